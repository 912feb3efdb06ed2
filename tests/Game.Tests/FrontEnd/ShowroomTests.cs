/*
 * Plays the vehicle showroom, the running showroom and the free drive through clicks, keys and pad
 * buttons, then checks stored preferences, active objects and world state. Most tests start in
 * OpenShowroom, which stores preferences and then clicks play, because the showroom decides from
 * them what it shows, owns and can pay for. Show finds the showroom component afresh at each use,
 * and OnShow turns the visible entry into a vehicle number. Browsing must leave the stored
 * selection alone; buying, equipping or going on to the levels changes it. Two tests stand apart:
 * one compares built models in a bare fixture, the other hosts the engine itself to follow a scene
 * change and back.
 */
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Game.Tests.LevelPlay;

namespace AirtimeRush.Game.Tests.FrontEnd;

/// <summary>The vehicle showroom and the running showroom in the real main menu, played by input.</summary>
public class ShowroomTests
{
    /// <summary>
    /// With a language already stored, the tests can click play on the main menu straight away.
    /// </summary>
    private static void Returning() => Prefs.SetInt(PrefKeys.language_selected, 1);

    /// <summary>
    /// The test's own preferences are written after the language, so a test could override it, and
    /// both are in place before play opens the showroom. The caller disposes the returned fixture.
    /// </summary>
    private static MenuFixture OpenShowroom(Action? store = null)
    {
        var m = new MenuFixture(() => { Returning(); store?.Invoke(); });
        m.Driver.Click("play");
        return m;
    }

    /// <summary>The parts of the showrooms, reached from the showroom's own fields.</summary>
    private sealed record Parts(weapon_selection Showroom)
    {
        public SceneObject Panel => Showroom.Object;
        /// <summary>
        /// Both showrooms use this one notice: the running showroom's purchase test finds it here
        /// too.
        /// </summary>
        public SceneObject Notice => Showroom.not_enough_coinobj!;
        public SceneObject UpgradePanel => Showroom.upgrade_panel!;
        public ShowroomStage Stage => Showroom.stage!;
        public characer_selection_env Models => Showroom.cars_obj_script!;
        public character_selection Running => Showroom.running_showroom!;
    }

    /// <summary>
    /// Looked up at each use, so it also finds the new component after the menu scene has been
    /// loaded again. Inactive objects count because tests read the showroom while another panel
    /// covers for it, and Single throws unless exactly one exists.
    /// </summary>
    private static Parts Show => new(World.Current.FindAllComponents<weapon_selection>(includeInactive: true).Single());

    /// <summary>The vehicle whose entry is shown, checking that exactly one is and that its model is the one model on.</summary>
    private static int OnShow()
    {
        var s = Show.Showroom;
        // The position in the list is the vehicle number. The pattern also passes over null slots,
        // so an empty entry counts as not shown.
        var shown = Enumerable.Range(0, s.guns.Count).Where(i => s.guns[i] is { ActiveSelf: true }).ToList();
        Assert.Single(shown);
        var models = Enumerable.Range(0, Show.Models.characters.Count).Where(i => Show.Models.characters[i] is { ActiveSelf: true }).ToList();
        // Comparing whole lists catches a second model left on as well as a wrong one: entry 2
        // with models 2 and 3 on fails here.
        Assert.Equal(shown, models);
        return shown[0];
    }

    /// <summary>
    /// Goes once round all vehicles forwards, steps back over the seam, then repeats the seam with
    /// the shoulder buttons. The selection stays at vehicle 1 throughout, so reopening can tell the
    /// stored number from the last one browsed.
    /// </summary>
    [Fact]
    public void Browsing_wraps_both_ways_never_shows_entry_0_and_back_keeps_the_selection()
    {
        using var m = OpenShowroom(() => Prefs.SetInt(PrefKeys.weapon_sel_1, 1));
        int count = VehicleTemplates.PlayerVehicleCount;
        // With a single vehicle, next and previous would lead to the same place and the wrap would
        // prove nothing.
        Assert.True(count >= 2);
        // The showroom runs under its own gravity. It belongs to the whole physics world, which is
        // why the ordinary value is checked again after going back.
        Assert.Equal(weapon_selection.ShowroomGravity, m.World.Physics.Gravity);
        Assert.True(Show.Stage.IsOpen);
        Assert.Equal(1, OnShow());

        var seen = new List<int>();
        for (int i = 0; i < count; i++)
        {
            m.Driver.Click("showroom_next");
            seen.Add(OnShow());
        }
        // From vehicle 1 with, say, 5 vehicles, the expected order is 2, 3, 4, 5, 1: the range
        // gives 2 to 5 and the appended 1 is the wrap past entry 0.
        Assert.Equal(Enumerable.Range(2, count - 1).Append(1), seen);
        m.Driver.Click("showroom_prev");
        Assert.Equal(count, OnShow());
        // The gamepad's shoulder buttons browse too.
        m.Driver.Press(PadButton.RightBumper);
        Assert.Equal(1, OnShow());
        m.Driver.Press(PadButton.LeftBumper);
        Assert.Equal(count, OnShow());
        // The display now stands on the last vehicle while the stored number is still 1, so
        // browsing alone has written nothing.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.weapon_sel_1));

        m.Driver.Click("showroom_back");
        Assert.True(m.Shown("main_menu_panel"));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.weapon_sel_1));
        // Leaving must undo everything the showroom changed in the shared world: gravity, the open
        // stage, the models and the hidden backdrop.
        Assert.Equal(new Vector3(0, -9.81f, 0), m.World.Physics.Gravity);
        Assert.False(Show.Stage.IsOpen);
        Assert.All(Show.Models.characters, c => Assert.False(c is { ActiveSelf: true }));
        Assert.True(m.World.FindByName("backdrop") != null, "the menu's backdrop is back");

        // Opened again, it shows the stored selection, not the last vehicle browsed.
        m.Driver.Click("play");
        Assert.Equal(1, OnShow());
    }

    /// <summary>
    /// Both ends fall back to vehicle 1 instead of clamping: 99 gives 1, not the last vehicle. The
    /// method is called directly, since the arrows only move by one step.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(99, 1)]
    public void A_jump_to_a_number_past_the_last_or_before_the_first_shows_vehicle_1(int asked, int shown)
    {
        using var m = OpenShowroom();
        Show.Showroom.next_weapon_btn_click(asked);
        Assert.Equal(shown, Show.Showroom.current_weapon);
        Assert.True(Show.Showroom.guns[shown]!.ActiveSelf);
    }

    /// <summary>
    /// The two rows lie on either side of the price: 1500 coins leave 0, while 1499 must leave
    /// coins, ownership and selection as they were.
    /// </summary>
    [Theory]
    [InlineData(1500, true)] // exactly the price: 0 left
    [InlineData(1499, false)]
    public void Buying_the_vehicle_on_display_pays_owns_and_selects_it_in_one_go_or_changes_nothing(int coins, bool bought)
    {
        int price = VehicleTemplates.Vehicle(2)!.Price;
        // The rows are written for a price of 1500. If the template's price changes, this fails
        // first and points at the rows.
        Assert.Equal(1500, price);
        using var m = OpenShowroom(() => Prefs.SetInt(PrefKeys.total_coins, coins));
        m.Driver.Click("showroom_next");
        Assert.False(m.Driver.Button("showroom_play").Interactable, "a locked vehicle cannot be taken on to the levels");
        m.Driver.Click("showroom_buy");

        // Coins, ownership, selection and the counter on screen have to move together. A purchase
        // that took the coins but did not unlock the vehicle would fail on the second check.
        Assert.Equal(bought ? 0 : coins, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(PrefKeys.weapons_unlocked(2)));
        Assert.Equal(bought ? 2 : 1, Prefs.GetInt(PrefKeys.weapon_sel_1));
        Assert.Equal(bought ? "0" : coins.ToString(), m.World.FindByName("coins value")!.GetComponent<UiText>()!.Text);
        if (bought)
        {
            Assert.Equal(2, OnShow());
            Assert.True(m.Shown("showroom_equipped"));
            Assert.False(m.Shown("showroom_buy"));
            Assert.True(m.Driver.Button("showroom_play").Interactable);
            // Paying again for what is owned is refused, whoever asks.
            Prefs.SetInt(PrefKeys.total_coins, 5000);
            // The buy button is hidden once the vehicle is owned, so the method is called directly
            // with the price label it charges from. 5000 coins would cover the price, so only the
            // ownership check can refuse.
            Show.Showroom.buy_weapon(Show.Showroom.guns[2]!.Transform.FindDeep("price")!.Object.GetComponent<UiText>()!);
            Assert.Equal(5000, Prefs.GetInt(PrefKeys.total_coins));
            return;
        }
        Assert.True(Show.Notice.ActiveSelf);
        // The models are switched off while the notice is up, and closing it has to bring back the
        // model of the vehicle that was on display.
        Assert.All(Show.Models.characters, c => Assert.False(c is { ActiveSelf: true }));
        m.Driver.Press(Key.Escape); // closes the notice, not the showroom
        Assert.False(Show.Notice.ActiveSelf);
        Assert.True(Show.Panel.ActiveSelf);
        Assert.Equal(2, OnShow());
    }

    /// <summary>
    /// The price charged comes from the label's text, so text that does not parse must stop the
    /// purchase. 99999999999 is all digits but lies beyond the largest int, 2147483647, and -5
    /// would hand out coins if it were accepted.
    /// </summary>
    [Theory]
    [InlineData("1500 coins")]
    [InlineData("-5")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void A_price_text_that_is_no_whole_number_of_coins_buys_nothing_and_is_logged(string text)
    {
        // Far more coins than the vehicle costs, so a refusal cannot come from being short of
        // them.
        using var m = OpenShowroom(() => Prefs.SetInt(PrefKeys.total_coins, 100_000));
        using var log = Log.Capture();
        m.Driver.Click("showroom_next");
        var price = Show.Showroom.guns[2]!.Transform.FindDeep("price")!.Object.GetComponent<UiText>()!;
        price.Text = text;
        m.Driver.Click("showroom_buy");
        Assert.Equal(100_000, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.weapons_unlocked(2)));
        Assert.Contains(log.Lines, l => l.IsError && l.Text.Contains("Price text"));
    }

    /// <summary>
    /// Tells browsing apart from committing: equip stores the vehicle and stays, play stores it and
    /// goes on to the levels, and for a locked vehicle neither stores anything.
    /// </summary>
    [Fact]
    public void Next_and_equip_commit_the_owned_vehicle_on_display_and_a_locked_one_is_never_committed()
    {
        using var m = OpenShowroom(() =>
        {
            Prefs.SetInt(PrefKeys.weapons_unlocked(2), 1);
            Prefs.SetInt(PrefKeys.weapons_unlocked(3), 1);
            Prefs.SetInt(PrefKeys.weapon_sel_1, 2);
        });
        Assert.Equal(2, OnShow());
        Assert.True(m.Shown("showroom_equipped"));
        m.Driver.Click("showroom_next");
        Assert.Equal(3, OnShow());
        Assert.Equal(2, Prefs.GetInt(PrefKeys.weapon_sel_1));
        m.Driver.Click("showroom_equip");
        Assert.Equal(3, Prefs.GetInt(PrefKeys.weapon_sel_1));
        Assert.True(m.Shown("showroom_equipped"));

        m.Driver.Click("showroom_next"); // vehicle 4, locked
        Assert.False(m.Shown("showroom_equip"));
        // Equip is hidden and play cannot be pressed for a locked vehicle, so the handlers are
        // called directly to show that they check ownership themselves. The second one still leads
        // on to the level selection, with 3 stored.
        Show.Showroom.set_game_data_values();
        Show.Showroom.next_pressed();
        Assert.Equal(3, Prefs.GetInt(PrefKeys.weapon_sel_1));

        m.Driver.Press(Key.Escape); // back from the level selection, which opens on the selection
        // Vehicle 4 was on display before, so showing 3 means the showroom went back to the stored
        // selection.
        Assert.Equal(3, OnShow());
        m.Driver.Click("showroom_prev");
        Assert.Equal(2, OnShow());
        m.Driver.Click("showroom_play");
        Assert.Equal(2, Prefs.GetInt(PrefKeys.weapon_sel_1));
        Assert.True(m.Shown("level_selection_panel"));
        Assert.All(Show.Models.characters, c => Assert.False(c is { ActiveSelf: true }));
    }

    /// <summary>
    /// Opening the showroom is enough to repair a bad number: the preference itself becomes 1, not
    /// just the display, and the log names the number that was rejected.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(3)] // a vehicle that exists but is not owned
    public void A_stored_selection_that_is_no_owned_vehicle_shows_and_becomes_vehicle_1(int stored)
    {
        // Capturing starts before the menu is built, because the message is written while the
        // showroom opens.
        using var log = Log.Capture();
        using var m = OpenShowroom(() => Prefs.SetInt(PrefKeys.weapon_sel_1, stored));
        Assert.Equal(1, OnShow());
        Assert.Equal(1, Prefs.GetInt(PrefKeys.weapon_sel_1));
        Assert.Contains(log.Lines, l => l.Text.Contains("Stored vehicle number " + stored));
    }

    /// <summary>
    /// Also checks that back closes one layer at a time: the first B closes the upgrade panel and
    /// leaves the showroom up, the second returns to the main menu.
    /// </summary>
    [Fact]
    public void The_keyboard_lands_on_play_and_the_upgrade_button_opens_the_upgrade_panel_for_that_vehicle()
    {
        using var m = OpenShowroom(() => { Prefs.SetInt(PrefKeys.weapons_unlocked(2), 1); Prefs.SetInt(PrefKeys.weapon_sel_1, 2); });
        m.Driver.Press(Key.Down);
        Assert.Equal("showroom_play", m.Parts.Canvas.Navigator!.Focused!.Object.Name);
        m.Driver.Click("showroom_upgrade");
        // The upgrade panel learns its vehicle from this static number, so it has to be that of
        // the vehicle on display.
        Assert.Equal(2, GameManager.weapon_upgrade_no);
        Assert.True(Show.UpgradePanel.ActiveSelf);
        m.Driver.Press(PadButton.B);
        Assert.False(Show.UpgradePanel.ActiveSelf);
        Assert.True(Show.Panel.ActiveSelf);
        m.Driver.Press(PadButton.B);
        Assert.True(m.Shown("main_menu_panel"));
    }

    /// <summary>
    /// A change of car takes time: the click only sets a movement flag, and the current number
    /// changes later, when the next car comes in. Hence the waits between a click and the checks on
    /// the new car.
    /// </summary>
    [Fact]
    public void The_running_showroom_brings_the_next_car_in_from_the_left_and_the_previous_from_the_right_wrapping()
    {
        int count = VehicleTemplates.PlayerVehicleCount;
        using var m = OpenShowroom();
        m.Driver.Click("showroom_prev"); // the last vehicle
        m.Driver.Click("showroom_test_drive");
        var run = Show.Running;
        Assert.True(run.Object.ActiveSelf);
        // The running showroom opens on the vehicle that was on display, here the last one, which
        // puts the wrap one click away.
        Assert.Equal(count, run.current_character);
        // Move_Mid stays true while a car drives in and drops when it stands at the middle point.
        m.Driver.WaitFor(() => !run.Move_Mid, "the car reaches the middle");
        var last = run.Players[count]!;
        Assert.Equal(run.Mid_Point!.Transform.LocalPosition, last.Transform.LocalPosition);

        m.Driver.Click("running_next");
        Assert.True(run.Move_Right);
        m.Driver.WaitFor(() => run.current_character == 1, "the next car comes in");
        var first = run.Players[1]!;
        // The selected object, the number and the active car must agree, and the car that left
        // must be off, or two would stand in the scene.
        Assert.Same(first, run.Character_Selected);
        Assert.False(last.ActiveSelf);
        Assert.True(first.ActiveSelf);
        // One unit of tolerance, since the car may already have moved a little in the frame in
        // which the wait sees the new number.
        Assert.True(MathF.Abs(first.Transform.LocalPosition.X - run.Left_Point!.Transform.LocalPosition.X) < 1f, "enters at the left point");
        Assert.True(run.guns[1]!.ActiveSelf);
        m.Driver.WaitFor(() => !run.Move_Mid, "the car reaches the middle");

        m.Driver.Click("running_prev");
        m.Driver.WaitFor(() => run.current_character == count, "the previous car comes in");
        Assert.True(MathF.Abs(run.Players[count]!.Transform.LocalPosition.X - run.Right_Point!.Transform.LocalPosition.X) < 1f, "enters at the right point");
        // Browsing here writes no selection either, although the display has gone from the last
        // car to 1 and back.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.weapon_sel_1));

        m.Driver.Press(Key.Escape);
        Assert.True(Show.Panel.ActiveSelf);
        Assert.False(run.Object.ActiveSelf);
    }

    /// <summary>
    /// The same two sides of the price as in the vehicle showroom, but a purchase here must set a
    /// second unlock preference for the car as well.
    /// </summary>
    [Theory]
    [InlineData(1500, true)] // exactly the price: 0 left
    [InlineData(1499, false)]
    public void Buying_in_the_running_showroom_owns_and_selects_the_car_or_shows_the_notice_over_it(int coins, bool bought)
    {
        using var m = OpenShowroom(() => Prefs.SetInt(PrefKeys.total_coins, coins));
        m.Driver.Click("showroom_next"); // vehicle 2, 1500 coins
        m.Driver.Click("showroom_test_drive");
        var run = Show.Running;
        m.Driver.WaitFor(() => !run.Move_Mid, "the car reaches the middle");
        Assert.False(m.Driver.Button("running_race").Interactable);
        m.Driver.Click("running_buy");

        Assert.Equal(bought ? 0 : coins, Prefs.GetInt(PrefKeys.total_coins));
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(PrefKeys.weapons_unlocked(2)));
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(PrefKeys.characters_unlocked(2)));
        Assert.Equal(bought ? 2 : 1, Prefs.GetInt(PrefKeys.weapon_sel_1));
        // Bought or not, the same car and its entry stay on display.
        Assert.Equal(2, run.current_character);
        Assert.True(run.guns[2]!.ActiveSelf);
        if (bought)
        {
            Assert.True(m.Driver.Button("running_race").Interactable);
            Assert.False(m.Shown("running_buy"));
            return;
        }
        Assert.True(Show.Notice.ActiveSelf);
        // The notice holds the showroom: the page keys and shoulder buttons do not send the car off behind it.
        m.Driver.Press(Key.PageDown);
        m.Driver.Press(PadButton.LeftBumper);
        // A second's worth of frames at 60 a second gives a wrongly accepted key time to show as
        // movement or a new number.
        m.Game.Frames(60);
        Assert.False(run.Move_Right || run.Move_Left);
        Assert.Equal(2, run.current_character);
        // Nor does the mouse: the notice lies over the running showroom's arrows, buy and drive buttons.
        m.Driver.Click("running_next");
        m.Driver.Click("running_drive");
        m.Game.Frames(60);
        Assert.False(run.Move_Right || run.Move_Left);
        Assert.Equal(2, run.current_character);
        Assert.True(run.Object.ActiveSelf);
        // The drive button would load another scene, so still being in the menu scene shows that
        // its click did not get through.
        Assert.Equal(SceneNames.main_menu, m.World.Scenes.ActiveName);
        m.Driver.Click("notice_ok");
        Assert.False(Show.Notice.ActiveSelf);
        Assert.True(run.Object.ActiveSelf);
        // The same key that did nothing before works now, so it was the notice that held it back
        // and not a dead key.
        m.Driver.Press(Key.PageDown);
        Assert.True(run.Move_Right, "browsing again once the notice is closed");
    }

    /// <summary>
    /// Builds both versions of each vehicle in one world and compares them part by part. Physics
    /// parts are searched for among inactive children too, because one that is merely switched off
    /// would still count as a fault.
    /// </summary>
    [Fact]
    public void The_display_models_are_the_race_cars_looks_with_no_physics()
    {
        using var f = new GameFixture();
        for (int n = 1; n <= VehicleTemplates.PlayerVehicleCount; n++)
        {
            var display = VehicleTemplates.BuildDisplay(f.World, n);
            var race = VehicleTemplates.BuildPlayer(f.World, n);
            Assert.Empty(display.GetComponentsInChildren<Rigidbody>(includeInactive: true));
            Assert.Empty(display.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(display.GetComponentsInChildren<Vehicles.VehicleController>(includeInactive: true));
            Assert.Equal(Looks(race, "Body Model"), Looks(display, "Body Model"));
            Assert.Equal(Looks(race, "gun"), Looks(display, "gun"));
            // Needed beside the comparison above: Looks gives an empty list for a missing part, so
            // a gun missing from both cars would compare equal.
            Assert.Equal(VehicleTemplates.Vehicle(n)!.Gun != VehicleGun.None, display.Transform.FindDeep("gun") != null);
            Assert.Equal(4, display.GetComponentsInChildren<MeshRenderer>().Count(r => r.Object.Name == "Tyre"));
        }
    }

    /// <summary>Mesh and colour of every part under the named child: what the eye sees of it.</summary>
    private static List<string> Looks(SceneObject car, string part)
    {
        var root = car.Transform.FindDeep(part)?.Object;
        if (root == null) return new List<string>();
        // The lists are compared in order, so both cars must hold the same parts in the same
        // sequence. Each line joins mesh name, triangle count and colour, so a difference in any
        // of them shows up.
        return root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Select(r => r.Mesh!.Name + " " + r.Mesh.TriangleCount + " " + r.Material!.Color).ToList();
    }

    /// <summary>
    /// Follows one trial from menu to drive and back in a single world. The car is never owned, so
    /// the stored selection has to be 1 both during the drive and after it.
    /// </summary>
    [Fact]
    public void A_not_owned_car_on_trial_drives_in_scene_1_and_pause_goes_back_to_the_showroom_on_it()
    {
        // The reset comes before the preferences, so that those written next are the ones the menu
        // starts with.
        GameFixture.ResetGameState(seed: 5);
        Returning();
        Prefs.SetInt(PrefKeys.total_coins, 10);
        using var host = new EngineHost(new HeadlessBackend());
        GameApp.RegisterScenes(host.World.Scenes);
        host.World.Scenes.LoadNow(SceneNames.main_menu);
        var d = new FrontEndDriver(host);
        d.WaitForScene(SceneNames.main_menu);
        d.Click("play");
        d.Click("showroom_next");
        d.Click("showroom_next"); // vehicle 3, not owned
        d.Click("showroom_test_drive");
        // Racing is locked for a car that is not owned, yet the drive button beside it works.
        Assert.False(d.Button("running_race").Interactable);
        d.Click("running_drive");
        // Waits for the scene's name and its controls together, as the lines below need the
        // component and not just the scene.
        d.WaitFor(() => host.World.Scenes.ActiveName == SceneNames.character_showroom && host.World.FindComponent<FreeDriveControls>() != null, "the free drive");
        d.Frames(10);
        var drive = host.World.FindComponent<FreeDriveControls>()!;
        Assert.Equal(3, drive.vehicle);
        Assert.Equal(VehicleTemplates.Vehicle(3)!.Name, drive.car!.Object.Name);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.weapon_sel_1));
        Assert.Equal(1f, host.World.Clock.TimeScale);

        host.World.Input.SetKey(Key.Up, true);
        d.Frames(120);
        host.World.Input.SetKey(Key.Up, false);
        Assert.True(drive.car.Speed > 20f, "the car drives: " + drive.car.Speed);

        // The race's reset key, as the player has bound it, rights the car here too.
        Assert.True(KeyBindings.Bind(GameAction.ResetCar, 0, Key.K));
        // The height is taken just before the key, because the reset is recognised by the car
        // being lifted more than 2 units above it.
        float y = drive.car.Transform.Position.Y;
        d.Press(Key.K);
        Assert.True(drive.car.Transform.Position.Y > y + 2f, $"reset: {y} -> {drive.car.Transform.Position.Y}");

        // Evaluated anew at each call, so the same question can be put while driving, paused and
        // resumed.
        bool CarHeard() => drive.car.Object.GetComponentsInChildren<AudioSource>(includeInactive: true).Any(s => s.IsPlaying);
        Assert.True(CarHeard(), "the engine runs");
        d.Press(Key.Escape);
        Assert.True(drive.Paused);
        // The car falls silent under the pause card, as it does in a race.
        Assert.False(CarHeard(), "the engine still runs behind the pause card");
        // The pause card names the reset key as bound.
        Assert.Equal("RESET CAR:  K", host.World.FindByName("reset hint")!.GetComponent<UiText>()!.Text);
        // The gamepad's B goes back from the pause card; Esc pauses again.
        d.Press(PadButton.B);
        Assert.False(drive.Paused);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        // The sound is given two frames to start again after the resume.
        d.Frames(2);
        Assert.True(CarHeard(), "the engine runs again after the resume");
        d.Press(Key.Escape);
        Assert.True(drive.Paused);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        // Switching to another window pauses the drive as Esc does.
        d.Press(PadButton.B);
        Assert.False(drive.Paused);
        host.World.Input.SetWindowFocused(false);
        // The change of focus is acted on during a frame, so one has to run before the check.
        d.Frames(1);
        Assert.True(drive.Paused);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        host.World.Input.SetWindowFocused(true);
        d.Frames(1);
        // Getting the focus back must not resume the drive by itself; the player has to do that.
        Assert.True(drive.Paused);
        d.Click("free_showroom");
        d.WaitForScene(SceneNames.main_menu);
        d.Frames(2);
        // The menu scene is loaded anew but opens straight on the showroom, at the trial car 3,
        // although the stored selection is still 1.
        Assert.True(d.IsShown("character_Selection"));
        Assert.False(d.IsShown("main_menu_panel"));
        Assert.Equal(3, Show.Showroom.current_weapon);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.weapon_sel_1));
    }
}
