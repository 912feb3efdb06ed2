/*
 * Checks how the game starts: the consent question, the five-second loading bar, the coins of a
 * fresh install, the choice of first scene and the notice about a store that cannot be written.
 * Some tests get the boot scene's parts from the Boot helper, others register the scenes
 * themselves or go through GameApp.Start. Preferences and the development flag are static, so
 * tests set them after making the GameFixture and before the boot scene loads.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

public class BootTests
{
    /// <summary>
    /// The caller must dispose the returned fixture. The before action runs once the fixture exists
    /// and ahead of the load, so the boot scene finds the stored values in place.
    /// </summary>
    private static (GameFixture f, BootScene.Parts boot) Boot(Action? before = null)
    {
        var f = new GameFixture();
        before?.Invoke();
        GameApp.RegisterScenes(f.World.Scenes);
        BootScene.Parts? parts = null;
        // Registered after the game's own scenes so that this builder is the one used for the boot
        // scene. It keeps the parts, which are set once LoadNow has run it.
        f.World.Scenes.Register(SceneNames.boot, w => parts = BootScene.Build(w));
        f.World.Scenes.LoadNow(SceneNames.boot);
        f.Frames(1);
        return (f, parts!);
    }

    /// <summary>
    /// The stored answer here is 0, a "no". It must count as an answer, not as a missing value.
    /// </summary>
    [Fact]
    public void A_stored_consent_answer_skips_the_dialog_and_the_bar_fills_in_five_seconds_before_the_menu_comes_in()
    {
        var (f, boot) = Boot(() => Prefs.SetInt(PrefKeys.UserConsent, 0));
        using var _ = f;
        Assert.False(boot.Dialog.ActiveSelf);
        Assert.True(boot.Bar.Object.ActiveSelf);
        Assert.True(boot.Bar.canRun);
        Assert.Equal(5f, boot.Bar.originalTime);
        var load = boot.Boot.asyncOperation!;
        Assert.Equal(SceneNames.main_menu, load.Name);

        // The menu is built aside and held at 0.9 while the bar runs.
        int frames = 1;
        // The count starts at 1 because Boot has already run a frame. The limit of 400 ends the
        // loop if the bar never finishes, and the range check below then fails.
        while (boot.Bar.canRun && frames < 400)
        {
            Assert.Equal(SceneNames.boot, f.World.Scenes.ActiveName);
            // The first two frames are left out, since the menu may not have reached the holding
            // point yet.
            if (frames > 2) Assert.Equal(0.9f, load.Progress);
            f.Frames(1);
            frames++;
        }
        // About 300 frames of 1/60 s: the frame whose elapsed time passes 5 s lets the menu in.
        Assert.InRange(frames, 299, 302);
        Assert.True(boot.Bar.timeToLoad > 5f);
        Assert.Equal("100%", boot.Bar.PercentageText!.Text);
        Assert.True(load.AllowActivation);
        Assert.Equal(SceneNames.main_menu, f.World.Scenes.ActiveName);
    }

    /// <summary>
    /// 600 frames are ten seconds, twice the bar's time, so a hidden timeout as long as the bar
    /// would show. HasAnswer is checked before and after because a "no" and no answer must stay
    /// distinct.
    /// </summary>
    [Fact]
    public void Without_an_answer_the_boot_waits_on_the_dialog_however_long_and_the_answer_is_stored_for_the_ad_service()
    {
        var (f, boot) = Boot();
        using var _ = f;
        f.Frames(600);
        Assert.True(boot.Dialog.ActiveSelf);
        Assert.False(boot.Bar.Object.ActiveSelf);
        Assert.Equal(SceneNames.boot, f.World.Scenes.ActiveName);
        Assert.False(AdConsent.HasAnswer);

        boot.No.Click();
        Assert.False(boot.Dialog.ActiveSelf);
        Assert.True(boot.Bar.Object.ActiveSelf);
        Assert.True(AdConsent.HasAnswer);
        Assert.False(AdConsent.Personalised);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.CcpaConsent));
    }

    /// <summary>
    /// Only a development build without doNotIncreaseCoins gets 999999 coins; with the flag it gets
    /// 20. Whether the country is ignored follows the build alone.
    /// </summary>
    public static TheoryData<bool, bool, int, bool> Builds => new()
    {
        // development build, doNotIncreaseCoins, coins on a fresh install, country ignored
        { false, false, 10, false },
        { false, true, 10, false },
        { true, false, 999999, true },
        { true, true, 20, true },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void The_development_build_starts_a_fresh_install_rich_and_ignores_the_country(bool dev, bool doNotIncreaseCoins, int coins, bool ignored)
    {
        using var f = new GameFixture();
        FrontEndRun.Development = dev;
        // The boot loads the menu by name, so the name must exist. A bare object does, because
        // this test never looks at the menu.
        f.World.Scenes.Register(SceneNames.main_menu, w => new SceneObject(w, "menu"));
        f.World.Scenes.Register(SceneNames.boot, w =>
        {
            var parts = BootScene.Build(w);
            // Set while the scene is being built, so it is in place before the first frame runs.
            parts.Boot.doNotIncreaseCoins = doNotIncreaseCoins;
        });
        f.World.Scenes.LoadNow(SceneNames.boot);
        f.Frames(1);
        Assert.Equal(coins, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(ignored, preloadingscene.ignore_country);
    }

    [Fact]
    public void An_install_with_a_balance_keeps_it_in_a_development_build()
    {
        using var f = new GameFixture();
        // 37 matches none of the starting balances 10, 20 and 999999, so finding it afterwards
        // means that nothing replaced it.
        Prefs.SetInt(PrefKeys.total_coins, 37);
        FrontEndRun.Development = true;
        f.World.Scenes.Register(SceneNames.main_menu, w => new SceneObject(w, "menu"));
        f.World.Scenes.Register(SceneNames.boot, w => BootScene.Build(w));
        f.World.Scenes.LoadNow(SceneNames.boot);
        f.Frames(1);
        Assert.Equal(37, Prefs.GetInt(PrefKeys.total_coins));
    }

    /// <summary>
    /// A level leads to the race and a known scene name to that scene. An unknown name such as
    /// "nowhere" falls back to the boot.
    /// </summary>
    [Fact]
    public void The_command_line_starts_the_boot_unless_it_names_a_scene_or_a_level()
    {
        foreach (var (options, scene) in new[]
        {
            (new GameOptions(), SceneNames.boot),
            (new GameOptions { Level = 3 }, SceneNames.race),
            (new GameOptions { Scene = SceneNames.main_menu }, SceneNames.main_menu),
            (new GameOptions { Scene = "nowhere" }, SceneNames.boot),
        })
        {
            // Each case gets a fresh world, disposed at the end of its pass.
            using var f = new GameFixture();
            Log.Capture();
            GameApp.Start(f.Host, options);
            Assert.Equal(scene, f.World.Scenes.ActiveName);
        }
        Assert.True(GameOptions.Parse(new[] { "--dev" }, out _)!.Dev);
    }

    [Fact]
    public void A_store_that_cannot_be_written_is_told_at_the_boot_in_the_players_language()
    {
        string dir = Path.Combine(Path.GetTempPath(), "boot-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var f = new GameFixture();
            Log.Capture();
            string blocker = Path.Combine(dir, "blocker");
            File.WriteAllText(blocker, "");
            // The path runs through a plain file, so the folder cannot be created whatever rights
            // the user has.
            Prefs.Open(Path.Combine(blocker, "data"));
            // Set after the store is opened, so the language lands in the store the boot will
            // read. Language 3 selects the German text expected below.
            Prefs.SetInt(PrefKeys.language_selected, 3);
            GameApp.Start(f.Host, new GameOptions());
            f.Frames(2);
            // Only notices whose card is showing count, so one that exists but stays hidden fails
            // the test.
            var shown = f.World.FindAllComponents<SaveNotice>().Where(n => n.card!.ActiveSelf).Select(n => n.text!.Text).ToList();
            Assert.Equal(new[] { "Der Fortschritt kann in dieser Sitzung nicht gespeichert werden" }, shown);
            // The boot goes on as usual.
            Assert.True(f.World.FindByName("dialog") != null);
        }
        finally
        {
            // Prefs is shared by the whole test process, so it goes back to memory before the
            // folder behind it is deleted.
            Prefs.UseMemory();
            Directory.Delete(dir, recursive: true);
        }
    }
}
