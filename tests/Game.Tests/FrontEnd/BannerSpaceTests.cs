/*
 * Walks the menu to one named screen by clicks, then compares the rectangles of that screen's
 * widgets with the rectangle of the ad banner. The theory method turns each name into a path of
 * clicks and keeps the last panel opened, and AssertClearOfTheStrip does the geometry on that
 * panel. The banner has to be up before anything is measured, so frames run between the last click
 * and the check.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

/// <summary>
/// The menu keeps the ad strip up along the bottom of the window (it lets clicks through): every
/// menu screen keeps its buttons and texts clear of it.
/// </summary>
public class BannerSpaceTests
{
    /// <summary>
    /// These names only select a path in the switch below. "main menu" and "showroom, owned" have
    /// no case there: the panel found before the switch is already the right one. A name added here
    /// without a path would measure the main menu again and still pass.
    /// </summary>
    public static TheoryData<string> Screens => new()
    {
        "main menu", "settings", "driving controls", "key bindings", "language", "store",
        "showroom, owned", "showroom, locked", "running showroom", "upgrades", "level selection",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_of_the_screen_is_under_the_menus_ad_strip(string screen)
    {
        using var m = new MenuFixture(() =>
        {
            // With a language stored, the menu opens on its main panel and not on the language
            // choice, so the lookup of main_menu_panel below finds it.
            Prefs.SetInt(PrefKeys.language_selected, 1);
            Prefs.SetInt(PrefKeys.levels_unlocked, 1);
            AdServices.UseMemory(new LocalAdSettings { BannerLoadSeconds = 0.05f }).Initialise();
        });
        var overlay = AdOverlay.Build(m.World);
        SceneObject panel = m.World.FindByName("main_menu_panel")!;
        // Replaces the captured panel, so after several calls the check measures the last screen
        // opened.
        void Open(string button, string name)
        {
            m.Driver.Click(button);
            panel = m.World.FindByName(name)!;
        }
        // All these screens lie behind PLAY. "running showroom" does not start with "showroom", so
        // the pattern has to name it.
        if (screen.StartsWith("showroom", StringComparison.Ordinal) || screen is "running showroom" or "upgrades" or "level selection")
            Open("play", "character_Selection");
        switch (screen)
        {
            case "settings":
                Open("settings", "setting_menu_panel");
                break;
            case "driving controls":
                Open("settings", "setting_menu_panel");
                Open("driving_controls", "car_Control_Panel");
                break;
            case "key bindings":
                Open("settings", "setting_menu_panel");
                Open("key_bindings", "key_bindings_panel");
                break;
            case "language":
                Open("language", "languages_panel");
                break;
            case "store":
                Open("store", "store_penel_play");
                break;
            case "upgrades":
                Open("showroom_upgrade", UpgradePanel.ObjectName);
                break;
            case "showroom, locked":
                m.Driver.Click("showroom_next");
                break;
            case "running showroom":
                m.Driver.Click("showroom_next");
                m.Driver.Click("showroom_test_drive");
                panel = m.World.FindByName("character_selection_panel")!;
                break;
            case "level selection":
                m.Driver.Click("showroom_play");
                panel = m.World.FindByName("level_selection_panel")!;
                break;
        }
        // Gives the banner, which takes 0.05 seconds to load, time to come up.
        m.Game.Frames(40);
        Assert.True(overlay.banner!.ActiveInHierarchy, "the menu's banner is up");
        AssertClearOfTheStrip(panel, overlay);
    }

    /// <summary>
    /// No button, no text and no card (the box a panel's content sits on) of <paramref name="panel"/>
    /// meets the ad strip, which is up.
    /// </summary>
    internal static void AssertClearOfTheStrip(SceneObject panel, AdOverlay overlay)
    {
        var strip = overlay.banner!.GetComponent<UiRect>()!.ScreenRect;
        // A strip without height would intersect nothing, and the test would pass without checking
        // anything.
        Assert.True(strip.Height > 0);
        var widgets = panel.GetComponentsInChildren<UiRect>()
            .Where(r => r.Object.GetComponent<UiSelectable>() != null || r.Object.GetComponent<UiText>() is { Text.Length: > 0 }
                || (r.Object.Name == "card" && r.Object.ActiveInHierarchy && r.Object.GetComponent<UiImage>() != null))
            .ToList();
        // Guards against an empty or wrong panel: with no button found, the overlap check would
        // have nothing to fail on.
        Assert.Contains(widgets, r => r.Object.GetComponent<UiSelectable>() != null);
        // Y grows downwards, so a widget's bottom is YMax. With a strip from 640, a button ending
        // at 650 overlaps and is listed, while one ending at exactly 640 shares no area and
        // passes.
        var under = widgets.Where(r => r.ScreenRect.Intersect(strip).Area > 0).Select(r => $"{r.Object.Name} (bottom {r.ScreenRect.YMax:0}, strip from {strip.Y:0})").ToList();
        Assert.True(under.Count == 0, "under the ad strip: " + string.Join(", ", under));
    }
}
