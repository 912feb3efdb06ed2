/*
 * Runs the race's items on a small scene and checks both their effect and their price. A test
 * builds an ItemRace, writes a stock count to the stored preferences, uses the item through the
 * keeper or its button, lets game time pass, then reads the count back. The counts live in Prefs,
 * which the tests and the keeper share, so a count has to be written before the item is used.
 * Opponents are bare hit boxes without a driver, so any damage or movement comes from the item.
 * The last two tests cover empty or negative stock and the keyboard and gamepad controls.
 */
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.LevelPlay;

/// <summary>The race's items: the keeper's stock, and what an air strike, a grenade and a medic kit do to the race.</summary>
public class ItemTests
{
    /// <summary>A race on the flat test level with the player's car on the road, the items and the sound player's stand-in.</summary>
    private sealed class ItemRace : IDisposable
    {
        /// <summary>
        /// The order matters: the scene creates the GUI object that is then found by its tag, and
        /// the items are built onto that GUI. Only then is everything woken, and ten frames run so
        /// that a test starts from a settled race.
        /// </summary>
        public ItemRace()
        {
            Game = new GameFixture(frame: 1f / 50f);
            Starter = RaceFixture.Scene(Game.World);
            Gui = Game.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
            Keeper = RaceItems.Build(Game.World, Gui);
            Sounds = MessageProbe.Sounds(Game.World);
            Game.World.WakePending();
            Game.Frames(10);
        }

        public GameFixture Game { get; }

        public World World => Game.World;

        public game_starter Starter { get; }

        public InGameGUI Gui { get; }

        public store_item_controller Keeper { get; }

        public MessageProbe Sounds { get; }

        /// <summary>
        /// Looked up from the starter at each use instead of being kept, so it follows whatever
        /// player car the starter holds at that moment.
        /// </summary>
        public VehicleController Car => RaceFixture.PlayerController(Starter)!;

        /// <summary>A racing opponent's hit box, floating at <paramref name="ahead"/> metres in front of the car.</summary>
        public CarStatus Opponent(float ahead, float side = 0f)
        {
            // The distance ahead follows the car's own heading, while the sideways offset is along
            // the world's X axis. The two are at right angles only while the car faces along Z.
            var o = new SceneObject(World, "opponent") { Tag = Tags.AI_Car, Layer = GameLayers.Car };
            o.Transform.Position = Car.Transform.Position + Car.Transform.Forward * ahead + new Vector3(side, 0.5f, 0);
            // Without gravity or a controller the box stays where it is put, so a later velocity
            // can only have come from a blast.
            o.AddComponent(new Rigidbody { UseGravity = false, Mass = 1200f });
            o.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.2f, 4.2f) });
            var status = o.AddComponent(new CarStatus { Is_AiCar = true });
            // Woken before it is returned, so the caller can hit it at once without running a
            // frame first.
            World.WakePending();
            return status;
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void An_air_strike_sends_the_jets_which_bomb_every_opponent_and_costs_one_strike()
    {
        using var r = new ItemRace();
        // Two in stock lets the repeated call be told apart: one strike spent leaves 1, while a
        // second one spent would leave 0.
        Prefs.SetInt(PrefKeys.air_strike_count, 2);
        var near = r.Opponent(40f);
        var far = r.Opponent(90f, side: 4f);
        // Inactive objects are included because the strike may not be active before it is called
        // in.
        var strike = r.World.FindAllComponents<AirStrike>(includeInactive: true).Single();

        r.Keeper.consume_air_strike();
        Assert.True(strike.Busy);
        // A second call while the jets are out waits for them: nothing is spent.
        r.Keeper.consume_air_strike();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.air_strike_count));
        Assert.Equal(1, r.Gui.total_air_strikes);

        r.Game.Seconds(5f);
        Assert.True(near.IsDestroyed && far.IsDestroyed, $"opponents left: near {near.Ai_CarHealth}, far {far.Ai_CarHealth}");
        Assert.False(strike.Busy);
        Assert.Equal(4, strike.Dropped);
        // A lower bound of one explosion per dropped bomb; further explosion sounds do not fail
        // the test.
        Assert.True(r.Sounds.Count(SoundEvents.play_explode) >= 4);
        // The pooled bombs are back in their pool, nothing left flying.
        Assert.Empty(r.World.FindAllComponents<air_strike_bomb>());
    }

    [Fact]
    public void A_grenade_is_thrown_ahead_and_its_blast_destroys_or_throws_aside_the_opponent_there()
    {
        using var r = new ItemRace();
        // A single grenade, so the first click empties the stock and the second click meets a
        // count of zero.
        Prefs.SetInt(PrefKeys.grenade_count, 1);
        var launcher = r.World.FindAllComponents<grenade_launcher>().Single();
        // Where the throw lands, on the road ahead.
        var victim = r.Opponent(32f);
        // Level with the victim but 15 m to the side. Its health must stay at exactly 100, which
        // limits how wide the blast may reach.
        var bystander = r.Opponent(32f, side: 15f);

        r.Gui.enable_para_objs();
        r.Game.Frames(1);
        r.World.FindByName("grenade button")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(1, launcher.Thrown);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.grenade_count));

        r.Game.Seconds(2.5f);
        Assert.True(victim.IsDestroyed || victim.Ai_CarHealth < 100, "the opponent in the blast was not hit");
        // The order of the condition matters: a destroyed opponent passes before its rigidbody is
        // asked for, and only a survivor needs a speed above 1 m/s.
        Assert.True(victim.IsDestroyed || victim.GetComponent<Rigidbody>()!.Velocity.Length() > 1f, "the opponent in the blast was not moved");
        Assert.Equal(100, bystander.Ai_CarHealth);
        Assert.Empty(r.World.FindAllComponents<thrown_grenade>());

        // None left: the button opens the store and nothing is thrown.
        r.World.FindByName("grenade button")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(1, launcher.Thrown);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.grenade_count));
        Assert.True(r.Gui.store_panel!.ActiveSelf);
    }

    [Fact]
    public void A_medic_kit_sets_a_car_on_its_roof_back_on_its_wheels_and_fills_the_nitro()
    {
        using var r = new ItemRace();
        Prefs.SetInt(PrefKeys.medic_pack_count, 1);
        var car = r.Car;
        // 0.95 of a half turn is 171 degrees of roll, which puts the car's up vector at about
        // -0.99 in Y: on its roof, but not perfectly balanced.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.95f);
        car.NitrousReserve = 20f;
        var repair = r.World.Find(Tags.Player)!.GetComponent<car_repair>()!;

        r.Keeper.use_medic_kit();

        Assert.Equal(1, repair.Repairs);
        // An up vector above 0.99 in Y means the car is within about 8 degrees of upright.
        Assert.True(car.Transform.Up.Y > 0.99f, "still upside down");
        Assert.True(car.NitrousReserve >= NitrousRules.FullReserve);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.medic_pack_count));
        Assert.Equal(0, r.Gui.total_medic_packs);
        Assert.NotNull(r.World.FindByName("Repair Burst"));

        // None left: nothing happens.
        car.NitrousReserve = 20f;
        r.Keeper.use_medic_kit();
        Assert.Equal(1, repair.Repairs);
        Assert.Equal(20f, car.NitrousReserve);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.medic_pack_count));
    }

    /// <summary>
    /// Pairs a stored count with the keeper method that spends it. The method is called by name as
    /// a message, and nameof keeps that text in step with a rename.
    /// </summary>
    public static TheoryData<string, string> Uses => new()
    {
        { PrefKeys.air_strike_count, nameof(store_item_controller.consume_air_strike) },
        { PrefKeys.medic_pack_count, nameof(store_item_controller.use_medic_kit) },
        { PrefKeys.grenade_count, nameof(store_item_controller.consume_grenade) },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void The_keeper_never_takes_a_count_below_zero_even_from_a_damaged_store(string key, string use)
    {
        using var r = new ItemRace();
        foreach (int stored in new[] { 0, -4 })
        {
            Prefs.SetInt(key, stored);
            // Recalculated after the write and before the use, so each pass starts from the count
            // just stored.
            r.Keeper.calculate_variable_values();
            r.Keeper.Object.Send(use);
            // The count must be left exactly as found: -4 may neither drop to -5 nor be raised to
            // 0.
            Assert.Equal(stored, Prefs.GetInt(key));
        }
        // Checked after both passes, so neither the empty nor the negative stock let an item take
        // effect.
        Assert.Equal(0, r.World.FindAllComponents<grenade_launcher>().Single().Thrown);
        Assert.Equal(0, r.World.Find(Tags.Player)!.GetComponent<car_repair>()!.Repairs);
        Assert.False(r.World.FindAllComponents<AirStrike>(includeInactive: true).Single().Busy);
    }

    public static TheoryData<Key, PadButton, string> Controls => new()
    {
        { Key.D1, PadButton.X, PrefKeys.air_strike_count },
        { Key.D2, PadButton.Y, PrefKeys.medic_pack_count },
        { Key.D3, PadButton.RightBumper, PrefKeys.grenade_count },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_item_is_used_by_its_key_and_by_its_gamepad_button_while_the_race_runs(Key key, PadButton pad, string count)
    {
        using var r = new ItemRace();
        Prefs.SetInt(count, 5);
        r.Starter.start_the_game();
        // The race begins a short while after the start call, so the test waits for the flag, for
        // 600 frames at most.
        r.Game.Host.WaitUntil(() => game_starter.is_Race_Begin, 600);
        r.Game.Frames(2);

        // The key is down for a single frame and then released, so that one press stands for one
        // use.
        r.World.Input.SetKey(key, true);
        r.Game.Frames(1);
        r.World.Input.SetKey(key, false);
        r.Game.Seconds(5f); // an air strike is over before the next
        r.World.Input.SetPadButton(pad, true);
        r.Game.Frames(1);
        r.World.Input.SetPadButton(pad, false);
        r.Game.Frames(1);

        // Five less one for the key and one for the gamepad button. A result of 4 would mean that
        // one of the two controls did nothing.
        Assert.Equal(3, Prefs.GetInt(count));
    }
}
