/*
 * Checks how a race is set up before and just after its start: which level and vehicle are chosen,
 * how the car is held and released, where a revive puts it, and when adverts are asked for. The
 * inputs are static fields such as GameManager.level_no and the stored preferences. They are set
 * before RaceFixture.Scene builds the race, because the choices are made during that call. The
 * tests then read the starter's public fields, and run frames only where the behaviour depends on
 * time.
 */
using AirtimeRush.Game.Tests.Ads;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.LevelPlay;

public class LevelSetupTests
{
    /// <summary>
    /// A request of 0, with no level chosen, falls back to level 1; 2 and 3 are played as asked.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(2, false, 2)]
    [InlineData(3, false, 3)]
    public void A_requested_level_with_a_template_is_played(int requested, bool restarted, int played)
    {
        using var f = new GameFixture();
        GameManager.level_no = requested;
        game_starter.is_level_restart = restarted;
        var s = RaceFixture.Scene(f.World, levelCount: 3);
        Assert.Equal(played, s.level_no);
        Assert.NotNull(s.level);
        Assert.NotNull(s.Player_Car);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a restart earlier in the run no longer leaves the race without a level
    public void A_level_without_a_template_is_drawn_from_the_ones_there_are(bool restarted)
    {
        // Collects the level drawn under each of thirty seeds, so the last check can show that all
        // three templates come up and not just one of them.
        var drawn = new HashSet<int>();
        for (int seed = 0; seed < 30; seed++)
        {
            using var f = new GameFixture(seed: seed);
            // One past the three templates the scene is given, so there is nothing to play under
            // that number.
            GameManager.level_no = 4;
            game_starter.is_level_restart = restarted;
            var label = new SceneObject(f.World, "label").AddComponent<UiText>();
            var s = RaceFixture.Scene(f.World, levelCount: 3, st => st.level_no_text = label);
            Assert.InRange(s.level_no, 1, 3);
            Assert.Equal(s.level_no, GameManager.level_no);
            // The label keeps the number the player asked for, although GameManager.level_no has
            // by now been overwritten with the drawn level.
            Assert.Equal("4", label.Text);
            Assert.NotNull(s.Player_Car);
            drawn.Add(s.level_no);
        }
        Assert.Equal(new[] { 1, 2, 3 }, drawn.OrderBy(x => x));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(5)] // one past the four vehicles
    [InlineData(99)]
    public void A_stored_vehicle_that_does_not_exist_is_repaired_to_vehicle_1_and_raced_with(int stored)
    {
        using var f = new GameFixture();
        Prefs.SetInt("weapon_sel_1", stored);
        // Capturing starts before the scene is built, since the repair is reported while the
        // vehicle is being chosen. One line is expected, so the repair may not be logged twice.
        using var log = Log.Capture();
        var s = RaceFixture.Scene(f.World);

        Assert.Equal(1, Prefs.GetInt("weapon_sel_1"));
        Assert.Equal(1, s.playerCarNum);
        Assert.NotNull(s.level);
        Assert.NotNull(s.Player_Car);
        Assert.Equal(1, log.Lines.Count(l => l.Text.Contains("vehicle", StringComparison.OrdinalIgnoreCase)));

        // The race runs to its end with that car.
        s.start_Engine();
        f.Frames(5);
        Assert.True(game_starter.is_Race_Begin);
        Assert.NotEmpty(f.World.FindAll(Tags.checkPoint));
    }

    [Theory]
    [InlineData(3, -1, 1)] // never bought
    [InlineData(3, 0, 1)] // stored as locked
    [InlineData(3, 1, 3)]
    [InlineData(1, -1, 1)] // the first vehicle is owned from the start
    public void Only_an_owned_vehicle_is_raced_and_a_locked_selection_is_repaired_to_vehicle_1(int stored, int ownedFlag, int raced)
    {
        using var f = new GameFixture();
        Prefs.SetInt(PrefKeys.weapon_sel_1, stored);
        // A flag of -1 writes nothing, which is how a vehicle that was never bought looks in the
        // store. That differs from a stored 0, yet both count as locked for vehicle 3.
        if (ownedFlag >= 0) Prefs.SetInt(PrefKeys.weapons_unlocked(stored), ownedFlag);
        var s = RaceFixture.Scene(f.World);

        Assert.Equal(raced, s.playerCarNum);
        Assert.Equal(raced, Prefs.GetInt(PrefKeys.weapon_sel_1));
        Assert.Equal(VehicleTemplates.Vehicle(raced)!.Name, s.Player_Car!.Name);
        // The car is tuned as the vehicle it is, not as the one that was stored.
        Assert.Equal(VehicleTemplates.Vehicle(raced)!.TopSpeed + 5, RaceFixture.PlayerController(s)!.TopSpeed);
    }

    [Fact]
    public void The_car_is_held_until_the_start_whatever_the_player_presses()
    {
        using var f = new GameFixture();
        var s = RaceFixture.Scene(f.World);
        var car = RaceFixture.PlayerController(s)!;
        f.World.Input.SetKey(Key.Up, true);
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            // Checked after each frame and not just at the end, so a handbrake released for a
            // single frame would fail the test.
            Assert.Equal(1f, car.HandbrakeInput);
        }
        Assert.True(car.Speed < 1f);
        Assert.False(game_starter.is_Race_Begin);
    }

    [Fact]
    public void The_start_button_starts_the_race_once_after_a_fifth_of_a_second_of_real_time()
    {
        // At 0.05 s a frame the 0.2 s wait is four frames long. Three frames stay short of it and
        // five are past it, so rounding at the exact boundary does not matter.
        using var f = new GameFixture(0.05f);
        var s = RaceFixture.Scene(f.World);
        f.Frames(2);
        f.World.Clock.SetTimeScale(0f); // real time still passes
        s.start_the_game();
        // The second press comes before any frame has run, while the first is still waiting.
        s.start_the_game();
        Assert.False(s.start_panel!.ActiveSelf);
        Assert.True(s.once_called);
        f.Frames(3); // 0.15 s
        Assert.False(game_starter.is_Race_Begin);
        f.Frames(2);
        Assert.True(game_starter.is_Race_Begin);
        // The test stopped the clock itself, so a scale of 1 shows that starting the race sets it
        // running again.
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.Equal(0f, RaceFixture.PlayerController(s)!.HandbrakeInput);
    }

    [Fact]
    public void A_revive_puts_a_new_car_at_the_last_checkpoint_and_the_start_button_works_again()
    {
        using var f = new GameFixture();
        var s = RaceFixture.Scene(f.World);
        s.start_the_game();
        // Longer than the 0.2 s start delay, so the race has begun before the car is lost.
        f.Host.RunRealSeconds(0.3f);
        var first = s.Player_Car!;
        var at = new Placement(new System.Numerics.Vector3(0, 1, 100), System.Numerics.Quaternion.Identity);
        s.recentCheckPoint = at;
        first.Destroy();
        f.Frames(1);
        s.revive_OnCheckPoint();
        Assert.NotSame(first, s.Player_Car);
        // Compared exactly, which works because no frame has run since the revive and the new car
        // has not moved or fallen yet.
        Assert.Equal(at.position, s.Player_Car!.Transform.Position);
        // This flag marks the start button as used, so it has to be cleared for the button to work
        // a second time.
        Assert.False(s.once_called);
        Assert.True(s.racing_Flag!.ActiveSelf);
        // The flag is shown at the revive and must be hidden again once 2.1 s have passed.
        f.Seconds(2.1f);
        Assert.False(s.racing_Flag.ActiveSelf);
    }

    [Fact]
    public void A_revive_before_any_checkpoint_puts_the_car_at_the_level_start()
    {
        using var f = new GameFixture();
        var s = RaceFixture.Scene(f.World);
        s.Player_Car!.Destroy();
        f.Frames(1);
        s.revive_OnCheckPoint();
        // No checkpoint was set on the starter, so the level's own start position is used instead.
        Assert.Equal(RaceFixture.Start, s.Player_Car!.Transform.Position);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void From_level_two_on_the_first_frame_asks_for_an_interstitial(int level, int requests)
    {
        using var f = new GameFixture();
        var (ads, _) = ScriptedAds.Install();
        GameManager.level_no = level;
        RaceFixture.Scene(f.World);
        f.Frames(1);
        Assert.Equal(requests, ads.Interstitials.Count);
        Assert.Equal(1, ads.BannerShows);
    }

    [Fact]
    public void Every_second_race_load_asks_for_more_promotion_images()
    {
        using var f = new GameFixture();
        var ads = MessageProbe.Place("ads", Tags.ads_obj, f.World);
        // Keeps the probe alive while scenes are replaced, so its count runs on over all four
        // loads.
        ads.Object.DontDestroyOnLoad();
        f.World.Scenes.Register("2", w => RaceFixture.Scene(w));
        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            f.World.Scenes.LoadNow("2");
            f.Frames(1);
            counts.Add(ads.Count(MessageNames.check_more_inst_images));
        }
        // Running totals after each load: the second and the fourth load each add one request, the
        // first and the third add none.
        Assert.Equal(new[] { 0, 1, 1, 2 }, counts);
        Assert.Equal(4, GameManager.level_start_count);
    }
}
