/*
 * Plays from the boot scene through the consent and the menus with clicks, keys or gamepad buttons
 * only, and checks both the screen and the Prefs store along the way. StartGame stands for
 * starting the program: it resets the game's state, opens the store in a given directory and runs
 * the first frame. The first test calls it twice on one directory, closing the store in between,
 * so the second start knows the settings only from disk. The second test goes from the consent
 * into a race with the gamepad alone. Both put Prefs back in memory and delete their directory at
 * the end.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.FrontEnd;

/// <summary>The whole front door by input alone, on a real store file, across two starts of the game.</summary>
public class FrontDoorScenarioTests
{
    /// <summary>
    /// The order matters: the state is reset, then the store is opened, and only then does the game
    /// start, because the start already reads settings from it. The caller disposes the host and
    /// closes the store.
    /// </summary>
    private static EngineHost StartGame(string dir, HeadlessBackend backend)
    {
        GameFixture.ResetGameState(seed: 7);
        Prefs.Open(dir);
        var host = new EngineHost(backend);
        GameApp.Start(host, new GameOptions());
        host.RunFrames(1);
        return host;
    }

    [Fact]
    public void A_fresh_start_goes_boot_consent_bar_language_menu_and_every_setting_survives_quitting()
    {
        // A new name for each run keeps a store left by an earlier or parallel run from being read
        // as this one's.
        string dir = Path.Combine(Path.GetTempPath(), "airtime-front-door-" + Guid.NewGuid().ToString("N"));
        try
        {
            // ---- first start: a fresh install ----
            var backend = new HeadlessBackend();
            using (var host = StartGame(dir, backend))
            {
                var d = new FrontEndDriver(host);
                Assert.Equal(SceneNames.boot, d.World.Scenes.ActiveName);
                Assert.True(d.IsShown("dialog"));
                Assert.False(d.IsShown("loading_panel"));
                Assert.Equal(10, Prefs.GetInt(PrefKeys.total_coins));

                d.Click("consent_yes");
                Assert.False(d.IsShown("dialog"));
                Assert.True(d.IsShown("loading_panel"));
                Assert.Equal(1, Prefs.GetInt(PrefKeys.UserConsent));
                // The bar takes five seconds; the menu has been loading behind it.
                d.Frames(240);
                // The 240 frames fall short of the bar's five seconds, so the scene must not have
                // changed yet, even if the menu is ready.
                Assert.Equal(SceneNames.boot, d.World.Scenes.ActiveName);
                d.WaitForScene(SceneNames.main_menu);

                // First start: the language choice, not the menu.
                Assert.True(d.IsShown("languages_panel"));
                Assert.False(d.IsShown("main_menu_panel"));
                d.Press(Key.Down);
                d.Press(Key.Enter); // the first language, English
                Assert.True(d.IsShown("main_menu_panel"));
                Assert.Equal(1, Prefs.GetInt(PrefKeys.language_selected));

                // The keyboard player lands on the menu's first button, PLAY; SETTINGS is below it.
                Assert.Equal("play", MainMenuScene.Last!.Canvas.Navigator!.Focused?.Object.Name);
                d.Press(Key.Down);
                Assert.Equal("settings", MainMenuScene.Last!.Canvas.Navigator!.Focused?.Object.Name);
                d.Press(Key.Enter);
                Assert.True(d.IsShown("setting_menu_panel"));

                d.ClickSlider(Slider(d, "sound"), 0.6f);
                // The slider was clicked at 60% of its width. The range allows 0.03 either way,
                // because a click need not land on the exact share.
                Assert.InRange(Prefs.GetFloat(PrefKeys.sound_value), 0.57f, 0.63f);
                d.Click("music");
                d.Click("sound"); // both were on (music at 0.5, sound at 0.6): a press turns each off
                Assert.Equal(0f, Prefs.GetFloat(PrefKeys.music_value));
                Assert.Equal(0f, Prefs.GetFloat(PrefKeys.sound_value));
                // Moving the slider turns music on again from zero, while sound is left at zero.
                // The second start thus has to bring back both a level and an "off".
                d.ClickSlider(Slider(d, "music"), 0.3f);
                d.ClickSlider(Slider(d, "sensitivity"), 0.8f);
                Assert.InRange(Prefs.GetFloat(PrefKeys.music_value), 0.27f, 0.33f);
                Assert.InRange(Prefs.GetFloat(PrefKeys.sen_value), 0.77f, 0.83f);
                d.Click("full_screen");
                d.Click("vsync");
                d.Click("touch_controls"); // auto -> on
                d.Click("touch_controls"); // on -> off
                // The switches act on the running window at once, not only at the next start.
                Assert.True(backend.FullScreen);
                Assert.False(backend.VSync);

                d.Click("driving_controls");
                // The number in the button's name is the value stored as control_type, and also
                // the index of the tick looked at after the restart.
                d.Click("control_2");
                d.Press(Key.Escape);
                Assert.True(d.IsShown("setting_menu_panel"));
                Assert.Equal(2, Prefs.GetInt(PrefKeys.control_type));

                d.Click("key_bindings");
                d.Click("bind_gas_0");
                d.Press(Key.G);
                d.Click("bind_steerleft_1");
                // Steer-left's second box held A. W goes into it and A moves to the second gas
                // box, as the labels below show.
                d.Press(Key.W); // W was the second gas key: the two swap
                d.Click("bind_nitrous_pad");
                d.Press(PadButton.X);
                Assert.Equal("G", d.LabelOf("bind_gas_0").Text);
                Assert.Equal("A", d.LabelOf("bind_gas_1").Text);
                Assert.Equal("W", d.LabelOf("bind_steerleft_1").Text);
                // No box is waiting for a key now, so Escape goes back one panel; during a wait it
                // would only cancel.
                d.Press(Key.Escape);
                Assert.True(d.IsShown("setting_menu_panel"));

                d.Click("settings_language");
                // Choosing a language leads straight to the main menu, not back to the settings it
                // was opened from. From here on the labels are expected in Arabic.
                d.Click("lang_5");
                Assert.True(d.IsShown("main_menu_panel"));
                Assert.Equal(5, Prefs.GetInt(PrefKeys.language_selected));
                Assert.Equal("العب", d.LabelOf("play").Text);
                Assert.True(d.LabelOf("play").RightToLeft);

                // Quit: the rating question once; "no" quits at once.
                d.Press(Key.Escape);
                Assert.True(d.IsShown("want_to_rate"));
                // Escape has only opened the question; the quit request must wait for the answer.
                Assert.False(host.QuitRequested);
                d.Click("rate_no");
                Assert.True(host.QuitRequested);
                Assert.Equal(0, Prefs.GetInt(PrefKeys.yes_no_rate_us));
            }
            // The host is disposed by now. Closing the store ends the first session, so the next
            // StartGame opens it afresh from the directory.
            Prefs.Close();

            // ---- second start: everything kept ----
            var again = new HeadlessBackend();
            using (var host = StartGame(dir, again))
            {
                var d = new FrontEndDriver(host);
                // Checked before any menu is opened: both settings are applied during the start
                // itself.
                Assert.True(again.FullScreen);
                Assert.False(again.VSync);
                d.Frames(2);
                // The consent was stored, so the dialog is skipped and the loading bar shows
                // straight away.
                Assert.False(d.IsShown("dialog"));
                Assert.True(d.IsShown("loading_panel"));
                d.WaitForScene(SceneNames.main_menu);
                d.Frames(2);
                Assert.True(d.IsShown("main_menu_panel"));
                Assert.False(d.IsShown("languages_panel"));
                Assert.Equal("العب", d.LabelOf("play").Text);
                // After "no" to rating the button offers more games; it shows the shaped text.
                Assert.Equal(ArabicShaper.Shape("ألعاب أخرى"), d.LabelOf("rate").Text);

                d.Click("settings");
                // Opening the panel must show the stored values on the sliders, within the same
                // ranges as when they were set.
                Assert.InRange(Slider(d, "sensitivity").Value, 0.77f, 0.83f);
                Assert.InRange(Slider(d, "music").Value, 0.27f, 0.33f);
                Assert.Equal(0f, Slider(d, "sound").Value);
                Assert.True(d.IsShown("Off_text"));
                Assert.Equal(TouchControlsMode.Off, DesktopSettings.TouchControls);
                Assert.Equal("off", Prefs.GetString("onscreen_controls")); // as the race's controls read it
                Assert.Equal("إيقاف", d.LabelOf("touch_controls").Text); // "OFF", in Arabic
                d.Click("driving_controls");
                // control_type was stored as 2, so the tick at index 2 is on and the one at index
                // 0 is off.
                var ticks = MainMenuScene.Last!.Menu.control_Ticks;
                Assert.True(ticks[2]!.ActiveSelf);
                Assert.False(ticks[0]!.ActiveSelf);
                d.Press(Key.Escape);
                d.Click("key_bindings");
                Assert.Equal("G", d.LabelOf("bind_gas_0").Text);
                Assert.Equal("W", d.LabelOf("bind_steerleft_1").Text);
                Assert.Equal("X", d.LabelOf("bind_nitrous_pad").Text);
                // The labels show what the panel displays; these two lines check the bindings
                // themselves.
                Assert.Equal(PadButton.X, KeyBindings.GetPad(GameAction.Nitrous));
                Assert.Equal(Key.G, KeyBindings.Get(GameAction.Gas, 0));
            }
        }
        finally
        {
            // Runs after a failed assertion too. The store is closed before its directory is
            // deleted, and Prefs goes back to memory so that later tests do not write to disk. A
            // failed deletion is ignored, so it cannot hide the test's own result.
            Prefs.Close();
            Prefs.UseMemory();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Reads the menu built last, so it may only be used once the main menu scene is in.
    /// </summary>
    private static UiSlider Slider(FrontEndDriver d, string key) => MainMenuScene.Last!.Sliders[key];

    [Fact]
    public void A_gamepad_alone_goes_from_the_consent_through_the_menus_into_a_race_and_back_out_of_each_panel()
    {
        string dir = Path.Combine(Path.GetTempPath(), "airtime-front-door-pad-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block closes the
            // store and deletes the directory.
            using var host = StartGame(dir, new HeadlessBackend());
            var d = new FrontEndDriver(host);
            // The mouse is nowhere near: only the pad plays.
            d.World.Input.SetMousePosition(new System.Numerics.Vector2(-100, -100));
            // Looks through the navigators of the scene and takes the first that has a focus. With
            // none it gives "-", so a failed comparison prints something readable.
            string Focused() => d.World.FindAllComponents<UiNavigator>().Select(n => n.Focused?.Object.Name).FirstOrDefault(n => n != null) ?? "-";

            d.Press(PadButton.DpadDown);
            Assert.Equal("consent_yes", Focused());
            d.Press(PadButton.A);
            Assert.Equal(1, Prefs.GetInt(PrefKeys.UserConsent));
            d.WaitForScene(SceneNames.main_menu);

            Assert.True(d.IsShown("languages_panel"));
            Assert.Equal("lang_1", Focused()); // the language in use
            d.Press(PadButton.A);
            Assert.True(d.IsShown("main_menu_panel"));
            Assert.Equal("play", Focused());

            // Every panel of the menu opens with A and goes back with B.
            d.Press(PadButton.DpadDown);
            d.Press(PadButton.A);
            Assert.True(d.IsShown("setting_menu_panel"));
            d.Press(PadButton.B);
            Assert.True(d.IsShown("main_menu_panel"));
            // Going back returns the focus to the button that opened the panel. The next step
            // relies on this: one press down from "settings" reaches the store.
            Assert.Equal("settings", Focused());
            d.Press(PadButton.DpadDown);
            d.Press(PadButton.A);
            Assert.True(d.IsShown("store_penel_play"));
            d.Press(PadButton.B);
            Assert.True(d.IsShown("main_menu_panel"));

            // Two presses, from the store button past "settings" to "play".
            d.Press(PadButton.DpadUp);
            d.Press(PadButton.DpadUp);
            Assert.Equal("play", Focused());
            d.Press(PadButton.A);
            // Gives the showroom time to open before its focus is read.
            d.Frames(30);
            Assert.True(d.IsShown("character_Selection"));
            Assert.Equal("showroom_play", Focused());
            d.Press(PadButton.A);
            d.Frames(30);
            Assert.True(d.IsShown("level_selection_panel"));
            Assert.Equal("level_btn_1", Focused()); // the furthest open level
            d.Press(PadButton.A);
            d.WaitForScene(SceneNames.race);
            // The race must have taken the level from the focused button, level_btn_1.
            Assert.Equal(1, GameManager.level_no);
        }
        finally
        {
            Prefs.Close();
            Prefs.UseMemory();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
