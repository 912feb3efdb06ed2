/*
 * Tests of the in-race screen: clock, gauges, item buttons, pause, shop, result panels and popups.
 * Apart from the pure clock formatting check, a test builds a disposable fixture holding a small
 * game world and then acts through public methods, button clicks, named messages or simulated
 * input. Many effects appear only after the world has been stepped, so tests advance frames or
 * seconds before reading widgets, the clock scale or stored preferences. The race-begun and
 * game-ended flags are static and preferences are reached statically, so a test sets the values it
 * needs after creating its fixture. Message probes and scripted ads record outgoing calls that
 * have no visible widget.
 */
using AirtimeRush.Game.Tests.Ads;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.RaceUi;

/// <summary>
/// The start flag is static, so tests that expect nothing to happen before the start rely on it
/// being false when their fixture is ready. Setting it does not show the controls; that takes a
/// separate call to enable_para_objs, which is why many tests do both.
/// </summary>
public class HudTests
{
    /// <summary>
    /// The string only picks the device: "Enter" takes the keyboard branch and any other value
    /// takes the pad branch, so a new case needs a new branch further down.
    /// </summary>
    [Theory]
    [InlineData("Enter")]
    [InlineData("pad A")]
    public void The_first_press_of_Enter_or_the_pads_A_starts_a_race_that_waits_for_its_button(string how)
    {
        using var f = new GameFixture(frame: 1f / 30f);
        f.LoadRace(3); // a level started with the START button
        var input = f.World.Input;
        // Nothing framed before the first key: the player may be on the mouse.
        var frame = f.World.FindByName("Start Canvas")!.GetComponent<UiFocusFrame>()!.Frame!;
        Assert.False(frame.ActiveInHierarchy);
        // Holds the input for one frame and releases it for one frame, so the game sees both the
        // press and the release. Taking the setter as a delegate lets keys and pad buttons share
        // the same timing.
        void Tap(Action<bool> set)
        {
            set(true);
            f.Frames(1);
            set(false);
            f.Frames(1);
        }
        // Space is the hand-brake: it never presses START.
        Tap(down => input.SetKey(Key.Space, down));
        // Gives a race wrongly started by Space time to begin, so that the next assertion would
        // catch it.
        f.Frames(30);
        Assert.False(game_starter.is_Race_Begin);
        Assert.True(frame.ActiveInHierarchy); // a key was used: START shows the focus

        if (how == "Enter") Tap(down => input.SetKey(Key.Enter, down));
        else Tap(down => input.SetPadButton(PadButton.A, down));
        f.Host.WaitUntil(() => game_starter.is_Race_Begin, 600);
        // Repeats the awaited condition, so the test fails on a race that never began however the
        // wait itself ends.
        Assert.True(game_starter.is_Race_Begin);
    }

    /// <summary>
    /// Seconds are not padded, hence "0:5" and not "0:05". For example, 125.7 is two whole minutes
    /// with 5.7 left, which is cut to 5 and gives "2:5". Negative time is held at zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:0")]
    [InlineData(0.99f, "0:0")]
    [InlineData(5f, "0:5")]
    [InlineData(59.6f, "0:59")]
    [InlineData(59.99f, "0:59")]
    [InlineData(60f, "1:0")]
    [InlineData(65f, "1:5")]
    [InlineData(125.7f, "2:5")]
    [InlineData(-3f, "0:0")]
    public void The_clock_shows_whole_minutes_and_whole_seconds_rounded_down(float elapsed, string text)
    {
        Assert.Equal(text, InGameGUI.ClockText(elapsed));
    }

    [Fact]
    public void The_clock_reads_zero_until_the_start_then_counts_game_time_from_it()
    {
        using var f = new RaceUiFixture();
        // These three seconds pass before the start and must not be counted. If they were, the
        // clock would already read 0:3 here and would be past a minute at the next check.
        f.Seconds(3f);
        Assert.Equal("0:0", f.Gui.timerText!.Text);

        game_starter.is_Race_Begin = true;
        // Stops 0.35 s short of the minute. The slowed stretch below has to fit into that gap: 60
        // frames at a tenth of the speed add little game time, while at full speed they could
        // carry the clock over to 1:0.
        f.Seconds(59.65f);
        Assert.Equal("0:59", f.Gui.timerText.Text);
        Assert.Equal("0:59", f.Gui.timeTaken!.Text);

        // Slow motion slows the clock down with the game.
        f.World.Clock.SetTimeScale(0.1f);
        f.Frames(60);
        Assert.Equal("0:59", f.Gui.timerText.Text);
        f.World.Clock.SetTimeScale(1f);
        // 59.65 + 5.5 is 65.15, and the slowed stretch adds a fraction more, still under 66, so
        // the reading is 1:5.
        f.Seconds(5.5f);
        Assert.Equal("1:5", f.Gui.timerText.Text);

        f.Gui.stop_Timer();
        // A clock still running would move on by three seconds here, to about 1:8.
        f.Seconds(3f);
        Assert.Equal("1:5", f.Gui.timerText.Text);
    }

    /// <summary>
    /// The timer text is active while the Hud object is not, so it must not be moved under Hud, or
    /// it would vanish before the start.
    /// </summary>
    [Fact]
    public void The_driving_controls_and_gauges_stay_hidden_until_the_start()
    {
        using var f = new RaceUiFixture();
        f.Frames(2);
        Assert.False(f.Parts.Hud.ActiveSelf);
        Assert.False(f.Parts.Controls.Object.ActiveSelf);
        Assert.True(f.Gui.timerText!.Object.ActiveInHierarchy);
        Assert.False(f.Parts.PauseButton.IsInteractable);

        f.Gui.enable_para_objs();
        f.Frames(1);

        Assert.True(f.Parts.Hud.ActiveSelf);
        Assert.True(f.Parts.Controls.Object.ActiveSelf);
        Assert.True(f.Parts.PauseButton.IsInteractable);
        Assert.All(f.Parts.ItemButtons, b => Assert.True(b.IsInteractable));
    }

    [Fact]
    public void The_start_message_from_the_level_starter_shows_the_controls()
    {
        using var f = new RaceUiFixture();
        // The method is reached by its name as text on the tagged object, so renaming
        // enable_para_objs would compile and break only at run time. No frame is stepped: the
        // message takes effect at once.
        f.World.Find(Tags.ingamegui)!.Send("enable_para_objs");
        Assert.True(f.Parts.Hud.ActiveSelf);
    }

    /// <summary>
    /// Covers both ways in: setting the scheme directly on the controls, and clicking a scheme
    /// button. The ticks have to follow either one.
    /// </summary>
    [Fact]
    public void Changing_the_control_scheme_ticks_only_its_button()
    {
        using var f = new RaceUiFixture();
        f.Gui.enable_para_objs();
        f.Frames(1);

        f.Parts.Controls.SetControlType(2);

        Assert.Equal(2, Prefs.GetInt(PrefKeys.control_type));
        // The scheme number is the index of the tick: 2 lights the third of four and leaves the
        // others dark.
        Assert.Equal(new[] { false, false, true, false }, f.Gui.control_ticks.Select(t => t!.ActiveSelf).ToArray());
        f.Parts.PauseButton.Click();
        f.Button("control_0").Click();
        Assert.Equal(new[] { true, false, false, false }, f.Gui.control_ticks.Select(t => t!.ActiveSelf).ToArray());
        // The click must reach the input reader as well as the ticks; button 0 selects
        // ControlScheme.Buttons.
        Assert.Equal(ControlScheme.Buttons, f.Parts.Controls.Reader.Scheme);
    }

    [Fact]
    public void Pause_freezes_the_game_mutes_and_asks_for_an_interstitial_every_time()
    {
        using var f = new RaceUiFixture();
        var (ads, _) = ScriptedAds.Install();
        // The mute messages go to the object with this tag, so the probe has to be in the scene
        // before the first pause to record them.
        var collector = MessageProbe.Place("collector", Tags.Objects_Collector);
        f.Gui.enable_para_objs();
        f.Frames(1);

        f.Parts.PauseButton.Click();
        Assert.True(f.Gui.pause_panel!.ActiveSelf);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        // The clock remembers who last set its scale. Checking the start and the end of that text
        // pins the class and the method without fixing what lies between them.
        Assert.StartsWith(nameof(InGameGUI), f.World.Clock.TimeScaleSetBy);
        Assert.EndsWith("." + nameof(InGameGUI.paused_btn_pressed), f.World.Clock.TimeScaleSetBy);
        f.Button("resume").Click();
        Assert.False(f.Gui.pause_panel.ActiveSelf);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        f.Parts.PauseButton.Click();

        // Two entries for two pauses: the resume between them asks for no ad, and the second pause
        // is not skipped for coming soon after the first.
        Assert.Equal(new string?[] { null, null }, ads.Interstitials);
        Assert.Equal(2, ads.BannerShows);
        // The banner goes up with each of the two pauses and comes down with the single resume.
        Assert.Equal(1, ads.BannerHides);
        Assert.Equal(new[] { "mute_em_all", "UnMute_em_all", "mute_em_all" }, collector.Got);
        Assert.Equal(3, f.Camera.Count("Click"));
    }

    /// <summary>A pause in a slow motion, a finish's slow motion or a speed zone gives the clock back at the speed it had.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(SlowMotion.SlowScale)]
    [InlineData(0.1f)]
    [InlineData(1.8f)]
    public void Resuming_gives_the_clock_back_at_the_speed_the_pause_found(float scale)
    {
        using var f = new RaceUiFixture();
        f.Gui.enable_para_objs();
        f.Frames(1);
        // The scale is set before the pause, because the pause must remember whatever speed it
        // finds and not assume 1.
        f.World.Clock.SetTimeScale(scale);
        f.Parts.PauseButton.Click();
        f.Gui.paused_btn_pressed(); // a second press over the panel does not take the paused clock for the race's
        Assert.Equal(0f, f.World.Clock.TimeScale);
        f.Button("resume").Click();
        // If the second press had stored the scale it found, that would be 0 and the game would
        // stay frozen after resume.
        Assert.Equal(scale, f.World.Clock.TimeScale);
    }

    [Fact]
    public void Escape_and_the_gamepad_start_button_pause_and_resume_the_running_race()
    {
        using var f = new RaceUiFixture();
        // Before the start Escape has nothing to pause, so this press must leave the state
        // unchanged.
        f.Press(Key.Escape);
        Assert.False(f.Gui.IsPaused);
        game_starter.is_Race_Begin = true;
        f.Gui.enable_para_objs();
        f.Frames(1);

        f.Press(Key.Escape);
        Assert.True(f.Gui.IsPaused);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        // The same key closes the panel, so the pair of presses ends with the clock back at 1.
        f.Press(Key.Escape);
        Assert.False(f.Gui.IsPaused);
        Assert.Equal(1f, f.World.Clock.TimeScale);

        f.World.Input.SetPadButton(PadButton.Start, true);
        f.Frames(1);
        f.World.Input.SetPadButton(PadButton.Start, false);
        f.Frames(1);
        Assert.True(f.Gui.IsPaused);
        // B goes back from the pause panel, as from a menu panel.
        f.World.Input.SetPadButton(PadButton.B, true);
        f.Frames(1);
        f.World.Input.SetPadButton(PadButton.B, false);
        f.Frames(1);
        Assert.False(f.Gui.IsPaused);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    /// <summary>
    /// Runs three cases in one race: lost focus pauses, losing an unused pad does not, and losing
    /// the pad in use does. Each case has to leave the race unpaused for the next one to mean
    /// anything.
    /// </summary>
    [Fact]
    public void Switching_to_another_window_or_losing_the_gamepad_in_use_pauses_the_running_race()
    {
        using var f = new RaceUiFixture();
        var (ads, _) = ScriptedAds.Install();
        var collector = MessageProbe.Place("collector", Tags.Objects_Collector);
        var input = f.World.Input;
        game_starter.is_Race_Begin = true;
        f.Gui.enable_para_objs();
        f.Frames(1);

        input.SetWindowFocused(false);
        f.Frames(1);
        Assert.True(f.Gui.IsPaused);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.Equal(new[] { "mute_em_all" }, collector.Got);
        // The same panel as the pause button, but no interstitial for a player who is not there.
        Assert.Empty(ads.Interstitials);
        Assert.Equal(1, ads.BannerShows);
        input.SetWindowFocused(true);
        f.Frames(1);
        Assert.True(f.Gui.IsPaused, "coming back leaves the pause panel up");
        f.Button("resume").Click();
        Assert.False(f.Gui.IsPaused);

        // A pad lying idle beside a keyboard player goes away: the race goes on.
        input.GamepadConnected = true;
        f.Frames(1);
        // A key press after the pad connects makes the keyboard the device in use, so the
        // disconnect that follows is ignored.
        f.Press(Key.Up);
        input.GamepadConnected = false;
        f.Frames(2);
        Assert.False(f.Gui.IsPaused);

        // The pad that steers drops out: paused.
        input.GamepadConnected = true;
        // Moving the stick makes the pad the device in use. It is centred again before the
        // disconnect, so what counts is which device was used last and not whether the stick is
        // still held over.
        input.SetAxis(PadAxis.LeftX, 1f);
        f.Frames(2);
        input.SetAxis(PadAxis.LeftX, 0f);
        input.GamepadConnected = false;
        f.Frames(2);
        Assert.True(f.Gui.IsPaused);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.Empty(ads.Interstitials);
    }

    [Fact]
    public void A_race_that_starts_while_the_player_is_in_another_window_opens_paused()
    {
        using var f = new RaceUiFixture();
        f.World.Input.SetWindowFocused(false);
        f.Frames(2);
        // Before the start there is nothing to pause.
        Assert.False(f.Gui.IsPaused);
        game_starter.is_Race_Begin = true;
        // Focus was lost well before this call and does not change again, so the pause must come
        // from checking the current focus state. Reacting only to the moment of losing focus would
        // miss this case.
        f.Gui.enable_para_objs();
        f.Frames(1);
        Assert.True(f.Gui.IsPaused);
        Assert.Equal(0f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void Losing_the_focus_over_a_result_does_not_pause()
    {
        using var f = new RaceUiFixture(level: 2, unlocked: 2);
        game_starter.is_Race_Begin = true;
        f.Gui.enable_para_objs();
        // Puts up the revive offer; giving it up leads to the failure panel, which is the state
        // this test needs before focus is lost.
        f.Gui.get_Paid_Life();
        f.Frames(1);
        f.Button("give_up").Click();
        f.World.Input.SetWindowFocused(false);
        f.Frames(2);
        Assert.False(f.Gui.IsPaused);
        Assert.True(f.Gui.level_fail_panel!.ActiveSelf);
    }

    [Fact]
    public void The_pause_panel_is_worked_with_the_arrows_and_enter()
    {
        using var f = new RaceUiFixture();
        game_starter.is_Race_Begin = true;
        f.Gui.enable_para_objs();
        f.Frames(1);
        // Esc is the keyboard in use: the panel opens with its first widget, resume, focused, and Enter takes it.
        f.Press(Key.Escape);
        f.Frames(30); // the card has popped in

        // The keyboard player sees where the focus is: a frame around the focused button.
        var canvas = f.World.FindByName("Panels Canvas")!;
        var frame = canvas.GetComponent<UiFocusFrame>()?.Frame;
        Assert.NotNull(frame);
        Assert.True(frame.ActiveInHierarchy);
        var focused = canvas.GetComponent<UiNavigator>()!.Focused!;
        Assert.Equal("resume", focused.Object.Name);
        var around = frame.GetComponent<UiRect>()!.ScreenRect;
        var button = focused.Rect!.ScreenRect;
        // The frame must extend past the button on all four sides. The comparisons are strict, so
        // a frame of exactly the button's size fails.
        Assert.True(around.X < button.X && around.Y < button.Y && around.XMax > button.XMax && around.YMax > button.YMax);
        // Enter is sent as a key and not as a click on the button, so only the navigator's focus
        // can bring about the resume.
        f.Press(Key.Enter);

        Assert.False(f.Gui.IsPaused);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void Escape_does_not_pause_over_a_result_or_the_revive_offer()
    {
        using var f = new RaceUiFixture(level: 2, unlocked: 2);
        game_starter.is_Race_Begin = true;
        f.Gui.enable_para_objs();
        f.Gui.get_Paid_Life();
        f.Frames(1);
        // First check, with the revive offer up. The second comes after giving up, with the
        // failure panel showing, and that panel must also survive the key.
        f.Press(Key.Escape);
        Assert.False(f.Gui.IsPaused);

        f.Button("give_up").Click();
        f.Press(Key.Escape);
        Assert.False(f.Gui.IsPaused);
        Assert.True(f.Gui.level_fail_panel!.ActiveSelf);
    }

    [Fact]
    public void The_music_toggle_shows_the_stored_state_and_turns_it_over()
    {
        using var f = new RaceUiFixture();
        game_starter.is_Race_Begin = true;
        // Stored before the pause panel opens, so the label has to come from the preference and
        // not from a default of ON.
        Prefs.SetFloat(PrefKeys.music_value, 0f);
        var collector = MessageProbe.Place("collector", Tags.Objects_Collector);
        f.Frames(1);
        f.Press(Key.Escape);
        var music = f.Button("music");
        // Music was switched off in an earlier race: the toggle says so, and its first press turns it on.
        Assert.Equal("MUSIC  OFF", music.Object.GetComponentInChildren<UiText>()!.Text);

        music.Click();
        Assert.Equal(1f, Prefs.GetFloat(PrefKeys.music_value));
        Assert.Equal(1f, GameManager1.music_volume);
        Assert.Equal("MUSIC  ON", music.Object.GetComponentInChildren<UiText>()!.Text);
        music.Click();
        Assert.Equal(0f, Prefs.GetFloat(PrefKeys.music_value));
        Assert.Equal(0f, GameManager1.music_volume);
        Assert.Equal("MUSIC  OFF", music.Object.GetComponentInChildren<UiText>()!.Text);
        // One message for each of the two music presses, so that running audio is told of both
        // changes.
        Assert.Equal(2, collector.Count("Update_AudioPause"));

        // Sound starts on here, so a single press stores 0, sets the static volume to 0 and turns
        // the label to OFF.
        f.Button("sound").Click();
        Assert.Equal(0f, Prefs.GetFloat(PrefKeys.sound_value));
        Assert.Equal(0f, GameManager1.sound_volume);
        Assert.Equal("SOUND  OFF", f.Button("sound").Object.GetComponentInChildren<UiText>()!.Text);
        // The music button clicks, the sound button does not (twice "Click" from music, once from the pause).
        Assert.Equal(3, f.Camera.Count("Click"));
    }

    /// <summary>
    /// Columns are the button's object name, the preference holding the stock, the message sent to
    /// the item controller, and the InGameGUI field with the shown total. The field uses nameof and
    /// follows a rename; the message is plain text and has to be kept in step by hand.
    /// </summary>
    public static TheoryData<string, string, string, string> Items => new()
    {
        { "air_strike", PrefKeys.air_strike_count, "consume_air_strike", nameof(InGameGUI.total_air_strikes) },
        { "medic", PrefKeys.medic_pack_count, "use_medic_kit", nameof(InGameGUI.total_medic_packs) },
        { "grenade", PrefKeys.grenade_count, "consume_grenade", nameof(InGameGUI.total_grenade_packs) },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void An_item_button_with_none_left_opens_the_shop_and_uses_nothing(string button, string key, string use, string field)
    {
        using var f = new RaceUiFixture();
        // The probe takes the item controller's place, so the test can count use messages without
        // running the item itself.
        var controller = MessageProbe.Place("items", SceneObject.Untagged);
        f.Gui.store_controller = controller.Object;
        Prefs.SetInt(key, 0);
        f.Gui.enable_para_objs();
        f.Frames(1);

        f.Button(button).Click();

        Assert.True(f.Gui.store_panel!.ActiveSelf);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.Equal(0, controller.Count(use));
        // GetField with only a name finds public fields, so making one of these totals private or
        // turning it into a property breaks this line at run time.
        Assert.Equal(0, (int)typeof(InGameGUI).GetField(field)!.GetValue(f.Gui)!);

        // Leaving a shop opened from the running race closes it and sets the clock going again.
        f.Button("store_play").Click();
        Assert.False(f.Gui.store_panel.ActiveSelf);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void An_item_button_with_stock_uses_one_through_the_item_controller(string button, string key, string use, string field)
    {
        using var f = new RaceUiFixture();
        var controller = MessageProbe.Place("items", SceneObject.Untagged);
        f.Gui.store_controller = controller.Object;
        Prefs.SetInt(key, 3);
        f.Gui.enable_para_objs();
        f.Frames(1);

        f.Button(button).Click();

        Assert.False(f.Gui.store_panel!.ActiveSelf);
        Assert.Equal(1, controller.Count(use));
        // The total stays at 3 because the button only sends the request. Lowering the stock is
        // left to the controller, and the probe does not do it; a GUI that also subtracted would
        // count one use twice.
        Assert.Equal(3, (int)typeof(InGameGUI).GetField(field)!.GetValue(f.Gui)!);
    }

    [Fact]
    public void The_item_buttons_show_the_counts_the_item_controller_reports()
    {
        using var f = new RaceUiFixture();
        Prefs.SetInt(PrefKeys.air_strike_count, 2);
        // Loads the saved stock into the GUI's totals, which the button then shows as "x2".
        f.Gui.set_item_values();
        f.Gui.enable_para_objs();
        f.Frames(2);
        Assert.Equal("x2", Count(f, 0));

        // Argument order matters: 5 goes to the first button, 4 to the second, 1 to shields, 0 to
        // rockets and 7 to the third button. The distinct values expose any two that are swapped.
        f.Gui.set_items_gui_values(5, 4, 1, 0, 7);
        f.Frames(1);

        Assert.Equal(new[] { "x5", "x4", "x7" }, new[] { Count(f, 0), Count(f, 1), Count(f, 2) });
        Assert.Equal(1, f.Gui.total_shields);
        Assert.Equal(0, f.Gui.total_rocket_pack);
    }

    /// <summary>
    /// Single throws unless the button has exactly one text named "count", so a renamed or doubled
    /// label fails here and not with a misleading value.
    /// </summary>
    private static string Count(RaceUiFixture f, int item) =>
        f.Parts.ItemButtons[item].Object.GetComponentsInChildren<UiText>().Single(t => t.Object.Name == "count").Text;

    [Fact]
    public void The_shop_button_of_the_failure_panel_opens_the_shop_which_returns_to_the_failure_panel()
    {
        using var f = new RaceUiFixture(level: 2, unlocked: 2);
        f.Manager.game_lost_called();
        f.Frames(1);

        f.Button("shop").Click();

        Assert.True(f.Gui.store_panel!.ActiveSelf);
        Assert.Equal(1, f.Camera.Count("play_click_sound"));
        // The shop is told which panel opened it, and that is how its play button knows where to
        // return.
        Assert.Same(f.Gui.level_fail_panel, f.Gui.store_panel.GetComponent<store_selection>()!.prev_panel);
        f.Button("store_play").Click();
        Assert.True(f.Gui.level_fail_panel!.ActiveSelf);
        // The clock stays frozen because the race is over; only a shop opened from the running
        // race restarts it.
        Assert.Equal(0f, f.World.Clock.TimeScale);
    }

    /// <summary>
    /// Lower bounds are inclusive: 450, 750 and 1000 each earn their grade while one point less
    /// does not. At 449 the text is left untouched, which the "before" marker shows.
    /// </summary>
    [Theory]
    [InlineData(449, "before")]
    [InlineData(450, InGameGUI.GoodAirTime)]
    [InlineData(749, InGameGUI.GoodAirTime)]
    [InlineData(750, InGameGUI.LongAirTime)]
    [InlineData(999, InGameGUI.LongAirTime)]
    [InlineData(1000, InGameGUI.InsaneAirTime)]
    [InlineData(5000, InGameGUI.InsaneAirTime)]
    public void The_air_time_grade_follows_the_total(int total, string grade)
    {
        using var f = new RaceUiFixture();
        f.Gui.Show_AirTime();
        int start = f.Gui.airTimePoints;
        // The opening points vary between flights, so the test reads them and adds only the
        // difference. With a start of 180, reaching 449 takes 269 more.
        Assert.InRange(start, 100, 249);
        f.Gui.AirTime_StatusText!.Text = "before";

        f.Gui.Update_AirTime(total - start);

        Assert.Equal(total, f.Gui.airTimePoints);
        Assert.Equal(total.ToString(), f.Gui.AirTime_points!.Text);
        Assert.Equal(grade, f.Gui.AirTime_StatusText.Text);
    }

    [Fact]
    public void A_new_flight_starts_without_a_grade_and_shows_one_only_past_its_threshold()
    {
        using var f = new RaceUiFixture();
        f.Gui.Show_AirTime();
        // The opening points are at least 100, so adding 1000 passes the top threshold whatever
        // the start was.
        f.Gui.Update_AirTime(1000);
        Assert.Equal(InGameGUI.InsaneAirTime, f.Gui.AirTime_StatusText!.Text);
        f.Gui.Disable_AirTime();

        // The next flight stays below the lowest grade: the last flight's grade must not come back.
        f.Gui.Show_AirTime();
        Assert.Equal("", f.Gui.AirTime_StatusText.Text);
        // Brings the total to exactly 449, one short of the lowest grade; the single point added
        // next reaches 450.
        f.Gui.Update_AirTime(449 - f.Gui.airTimePoints);
        Assert.Equal("", f.Gui.AirTime_StatusText.Text);
        f.Gui.Update_AirTime(1);
        Assert.Equal(InGameGUI.GoodAirTime, f.Gui.AirTime_StatusText.Text);
    }

    [Fact]
    public void Each_air_time_bonus_pops_the_points_and_a_landing_hides_the_popup()
    {
        using var f = new RaceUiFixture();
        f.Gui.Show_AirTime();
        f.Frames(1);
        var animator = f.Gui.AirTime_Panel!.GetComponentInChildren<Animator>()!;
        Assert.Equal("idle", animator.CurrentStateName);

        f.Gui.Update_AirTime(120);
        // The animation starts while frames are being stepped, not inside Update_AirTime, so the
        // state is read only afterwards.
        f.Frames(2);
        Assert.Equal("addition", animator.CurrentStateName);
        // Long enough for the pop to end and fall back to idle by itself, ready for the next
        // bonus.
        f.Frames(30);
        Assert.Equal("idle", animator.CurrentStateName);

        f.Gui.Disable_AirTime();
        // Landing also clears the points, so the next flight does not build on this one's total.
        Assert.Equal(0, f.Gui.airTimePoints);
        Assert.False(f.Gui.AirTime_Panel.ActiveSelf);
    }

    [Fact]
    public void The_xp_popup_hides_after_two_seconds_unless_the_game_has_ended()
    {
        using var f = new RaceUiFixture();
        f.Gui.Show_XP();
        int xp = int.Parse(f.Gui.XP_points!.Text);
        Assert.InRange(xp, 10, 24);
        // 1.9 s and then 0.2 s bracket the two-second limit: still visible just before it, gone at
        // 2.1 s.
        f.Seconds(1.9f);
        Assert.True(f.Gui.XP_Panel!.ActiveSelf);
        f.Seconds(0.2f);
        Assert.False(f.Gui.XP_Panel.ActiveSelf);

        // With the game ended the popup has to outlast its usual two seconds, and five are waited
        // to prove it.
        game_data.is_game_end = true;
        f.Gui.Show_XP();
        f.Seconds(5f);
        Assert.True(f.Gui.XP_Panel.ActiveSelf);
    }

    [Fact]
    public void An_xp_popup_shown_again_still_hides_two_seconds_after_the_first_showing()
    {
        using var f = new RaceUiFixture();
        f.Gui.Show_XP();
        f.Seconds(1.5f);
        f.Gui.Show_XP();
        // 1.5 + 0.6 is 2.1 s after the first showing but only 0.6 s after the second. A timer
        // restarted by the second call would keep the popup up until 3.5 s.
        f.Seconds(0.6f);
        Assert.False(f.Gui.XP_Panel!.ActiveSelf);
    }

    [Fact]
    public void The_speed_and_nitrous_gauges_follow_the_player_car()
    {
        using var f = new RaceUiFixture();
        f.Gui.enable_para_objs();
        f.Frames(1);
        var car = new SceneObject("car");
        // The player tag sits on a child of the car, not on the object with the VehicleController,
        // so the gauges have to get from the tagged object to the car that owns it.
        new SceneObject("marker", car) { Tag = Tags.Player };
        var controller = car.AddComponent(new VehicleController { CreateAudio = false });
        // An opponent made later, running its own reserve.
        var rival = new SceneObject("rival");
        var rivalController = rival.AddComponent(new VehicleController { CreateAudio = false });
        rival.AddComponent(new AiDriver());
        f.Frames(1);
        // Set once the cars are awake: a tuning hook may fill the reserve when a car is created.
        controller.NitrousReserve = 40f;
        rivalController.NitrousReserve = 90f;
        f.Frames(2);
        var gauges = f.World.FindComponent<RaceGauges>()!;
        Assert.Equal("0", gauges.speedText!.Text);
        // A reserve of 40 fills 0.4 of the gauge, so 100 is full. Following the rival by mistake
        // would show 0.9.
        Assert.Equal(0.4f, gauges.nitrousFill!.FillAmount, 3);

        // A demo puts the AI at the player's wheel: the gauges still follow the player's car.
        car.AddComponent(new AiDriver());
        f.Frames(2);
        Assert.Equal(0.4f, gauges.nitrousFill.FillAmount, 3);
    }

    /// <summary>
    /// Positions count from zero, so 0 is first place. Numbers outside 0 to 3 write nothing and
    /// leave both texts as they were.
    /// </summary>
    [Theory]
    [InlineData(0, "1ST")]
    [InlineData(1, "2ND")]
    [InlineData(2, "3RD")]
    [InlineData(3, "4TH")]
    [InlineData(4, "was")]
    [InlineData(-1, "was")]
    public void The_race_position_is_written_to_both_result_panels(int pos, string text)
    {
        using var f = new RaceUiFixture();
        f.Gui.victory_Position!.Text = "was";
        f.Gui.fail_Position!.Text = "was";
        f.Gui.Set_Position_In_Victory(pos);
        Assert.Equal(text, f.Gui.victory_Position.Text);
        Assert.Equal(text, f.Gui.fail_Position.Text);
    }

    /// <summary>
    /// No frame is stepped between a call and its check, so these methods must change their widgets
    /// at once and not on the next update.
    /// </summary>
    [Fact]
    public void The_other_race_widgets_show_laps_wrong_way_and_the_nitrous_button()
    {
        using var f = new RaceUiFixture();
        f.Gui.Update_Laps(3);
        Assert.Equal("3", f.Gui.current_Lap!.Text);
        f.Gui.Enable_WrongDirectionPanel();
        Assert.True(f.Gui.Wrong_Direction_Panel!.ActiveSelf);
        f.Gui.Disable_WrongDirectionPanel();
        Assert.False(f.Gui.Wrong_Direction_Panel.ActiveSelf);
        f.Gui.Make_NOS_Interactable_False();
        Assert.False(f.Gui.NOS_Button!.Interactable);
        f.Gui.Make_NOS_Interactable();
        Assert.True(f.Gui.NOS_Button.Interactable);
    }

    [Fact]
    public void First_frame_records_the_video_key_and_the_level_and_no_level_plays_as_level_one()
    {
        // Level 0 means none was chosen, and the GUI turns it into 1. The test steps no frame
        // itself, so the fixture must already have run the first one when it is returned.
        using var f = new RaceUiFixture(level: 0);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.video_watched));
        // A value of 0 alone would not show that the key was written, so its presence is checked
        // too.
        Assert.True(Prefs.Has(PrefKeys.video_watched));
        Assert.Equal(1, f.Gui.level_no);
        Assert.Equal(60, f.World.Clock.TargetFrameRate);
    }

    /// <summary>
    /// The saved count can only go down here: 5 saved with 3 remaining stores 3, and a later 9
    /// remaining leaves that 3 alone.
    /// </summary>
    [Fact]
    public void Check_for_rockets_keeps_the_smaller_of_the_saved_and_the_remaining_count()
    {
        using var f = new RaceUiFixture();
        f.Gui.rocket_remaining = 3;
        Prefs.SetInt(PrefKeys.saved_missiles, 5);
        f.Gui.check_for_rockets();
        Assert.Equal(3, Prefs.GetInt(PrefKeys.saved_missiles));
        f.Gui.rocket_remaining = 9;
        f.Gui.check_for_rockets();
        Assert.Equal(3, Prefs.GetInt(PrefKeys.saved_missiles));
    }
}
