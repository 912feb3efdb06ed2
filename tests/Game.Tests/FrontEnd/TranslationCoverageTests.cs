using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

public class TranslationCoverageTests
{
    /// <summary>Texts that are no words: the name of the game, the pause sign and the gamepad's own labels.</summary>
    private static readonly string[] Symbols = { "AIRTIME RUSH", "II", "RT", "LT", "L-STICK" };

    private static bool IsWord(string text) => text.Count(char.IsLetter) >= 2 && !Symbols.Contains(text);

    [Theory]
    [InlineData(SceneNames.boot)]
    [InlineData(SceneNames.main_menu)]
    [InlineData(SceneNames.race)]
    [InlineData(SceneNames.character_showroom)]
    public void Every_text_a_player_reads_in_a_scene_has_a_translation(string scene)
    {
        using var f = new GameFixture();
        Log.Capture();
        Prefs.SetInt(PrefKeys.language_selected, 2);
        // A development build shows "Undefined" for any key without a translation.
        FrontEndRun.Development = true;
        GameApp.RegisterScenes(f.World.Scenes);
        f.World.Scenes.LoadNow(scene);
        f.Frames(2);
        var keys = LanguageCatalog.Keys;
        var untranslated = new List<string>();
        foreach (var t in f.World.FindAllComponents<UiText>(includeInactive: true))
        {
            if (t.Object.GetComponent<dynamic_text>() != null || t.Object.Parent?.GetComponent<rate_us_check>() != null) continue;
            // Each language is named in its own words.
            if (t.Object.Parent?.Name.StartsWith("lang_") == true) continue;
            // A key cap reads as the key or button is printed.
            if (t.Object.Name == DrivingKeysCard.CapName) continue;
            if (t.Object.GetComponent<Langauge_Changer_UI_Text>() is { } tr)
            {
                // Its key is known, and it shows the French text once it has been shown.
                Assert.Contains(tr.temp.Length > 0 ? tr.temp : t.Text, keys);
                continue;
            }
            if (IsWord(t.Text)) untranslated.Add(t.Object.Name + ": " + t.Text);
        }
        Assert.DoesNotContain(f.World.FindAllComponents<UiText>(includeInactive: true), t => t.Text.Contains(Language_Changer_Manager.Undefined));
        Assert.True(untranslated.Count == 0, "untranslated: " + string.Join(" | ", untranslated.Distinct()));
    }
}
