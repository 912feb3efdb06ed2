/*
 * Drives the real race scene to check the reset key: when its hint appears, when a press is obeyed
 * and how the car stands afterwards. Race loads a level and waits until the car is released, and
 * the tests then place the car by hand and press keys or pad buttons through Tap. Resets counts
 * the presses that were obeyed, so a refused press shows as an unchanged count. The fixture runs
 * at 30 frames a second, and the waits are in simulated time.
 */
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.RaceUi;

/// <summary>The race's reset key rights a stuck or overturned car, facing along the road where it stands.</summary>
public class CarResetTests
{
    /// <summary>
    /// Returns once the race has begun and one further second has passed. The caller owns the
    /// fixture and must dispose it.
    /// </summary>
    private static (GameFixture f, VehicleController car, CarResetKey reset) Race(int level)
    {
        var f = new GameFixture(frame: 1f / 30f);
        f.LoadRace(level);
        var starter = f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!;
        starter.start_the_game();
        f.Host.WaitUntil(() => game_starter.is_Race_Begin, 600);
        f.Seconds(1f);
        var car = starter.Player_Car!.GetComponentInChildren<VehicleController>()!;
        return (f, car, f.World.FindComponent<CarResetKey>()!);
    }

    /// <summary>
    /// Holds the input for one frame and releases it for another, so the next tap is seen as a new
    /// press.
    /// </summary>
    private static void Tap(GameFixture f, Action<bool> set)
    {
        set(true);
        f.Frames(1);
        set(false);
        f.Frames(1);
    }

    /// <summary>
    /// Angle in the ground plane, in radians: 0 along +Z and a quarter turn along +X. Height is
    /// ignored.
    /// </summary>
    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z);

    /// <summary>
    /// Takes the shorter way round the circle: headings of 3.1 and -3.1 differ by about 0.08, not
    /// 6.2.
    /// </summary>
    private static float AngleBetween(float a, float b) => MathF.Abs(MathF.IEEERemainder(a - b, MathF.Tau));

    [Fact]
    public void A_car_on_its_roof_past_a_bend_shows_the_key_and_the_reset_puts_it_on_its_wheels_along_the_road()
    {
        var (f, car, reset) = Race(13);
        using var _f = f;
        var route = LevelBuilder.Route(f.World)!;
        float start = Heading(Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation));
        // The middle of the first stretch of road that runs well away from the start's heading.
        Vector3 at = default, along = default;
        // Stops at the first stretch longer than 10 units that turns more than 0.8 radians, about
        // 46 degrees, from the start. On a straighter stretch a reset to the start's heading would
        // pass unnoticed.
        for (int i = 0; i + 1 < route.Count && along == default; i++)
        {
            var seg = route.Points[i + 1].Transform.Position - route.Points[i].Transform.Position;
            seg.Y = 0;
            if (seg.Length() > 10f && AngleBetween(Heading(seg), start) > 0.8f)
            {
                at = route.Points[i].Transform.Position + seg * 0.5f;
                along = Vector3.Normalize(seg);
            }
        }
        Assert.NotEqual(default, along);

        // On its roof, held there: the car's own air leveling would roll a free car back over, a wedged one it cannot.
        float leveling = car.AirLeveling;
        car.AirLeveling = 0f;
        car.Transform.Position = at + new Vector3(0, 1.2f, 0);
        // The half turn about Z points the car's up at the ground. The yaw comes from the start,
        // not from this stretch, so the reset has to find the road's direction itself.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, start);
        car.Body!.Velocity = Vector3.Zero;
        car.Body.AngularVelocity = Vector3.Zero;
        f.Seconds(0.5f);
        // Half a second overturned is too short for the hint; after three seconds in total it must
        // be up.
        Assert.False(reset.HintShown);
        f.Seconds(2.5f);
        var g = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        Assert.True(reset.HintShown, $"up {car.Transform.Up} pos {car.Transform.Position} at {at} begun {game_starter.is_Race_Begin} ended {g.is_game_ended} paused {g.IsPaused} player {PlayerCar.Current(f.World) == car}");
        Assert.Equal("R", reset.keyText!.Text);

        car.AirLeveling = leveling;
        Tap(f, down => f.World.Input.SetKey(Key.R, down));
        Assert.Equal(1, reset.Resets);
        Assert.False(reset.HintShown);
        f.Seconds(2f);
        Assert.True(car.Transform.Up.Y > 0.95f, "upright: " + car.Transform.Up.Y);
        Assert.True(car.IsGrounded);
        var fwd = Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation);
        Assert.True(AngleBetween(Heading(fwd), Heading(along)) < 0.1f, $"faces {Heading(fwd)}, the road runs {Heading(along)}");
        // Height is left out of the distance, since the car was dropped from above the road. The
        // reset must put it back near this spot, not at the start.
        Assert.True(Vector3.Distance(new Vector3(at.X, 0, at.Z), new Vector3(car.Transform.Position.X, 0, car.Transform.Position.Z)) < 3f);
    }

    [Fact]
    public void The_reset_leaves_a_car_at_speed_alone_waits_between_resets_and_answers_the_pad_and_a_rebound_key()
    {
        var (f, car, reset) = Race(1);
        using var _f = f;
        var input = f.World.Input;
        // At speed down the straight: nothing happens.
        car.Transform.Position = new Vector3(0, 0.6f, 40);
        // The speed is set again before each frame, so drag or contact cannot slow the car enough
        // to permit a reset.
        for (int i = 0; i < 5; i++) { car.Body!.Velocity = new Vector3(0, 0, 25); f.Frames(1); }
        input.SetKey(Key.R, true);
        car.Body!.Velocity = new Vector3(0, 0, 25);
        f.Frames(1);
        input.SetKey(Key.R, false);
        f.Frames(1);
        Assert.Equal(0, reset.Resets);

        // Stopped: the pad's button resets; a second press at once is too soon, one two seconds later is not.
        car.Body.Velocity = Vector3.Zero;
        f.Seconds(1f);
        Tap(f, down => input.SetPadButton(PadButton.Select, down));
        Assert.Equal(1, reset.Resets);
        f.Seconds(0.3f);
        Tap(f, down => input.SetKey(Key.R, down));
        Assert.Equal(1, reset.Resets);
        f.Seconds(2f);
        Assert.True(KeyBindings.Bind(GameAction.ResetCar, 0, Key.K));
        // Two seconds have passed, so the wait between resets is over and R is ignored only
        // because K took its slot.
        Tap(f, down => input.SetKey(Key.R, down));
        Assert.Equal(1, reset.Resets);
        Tap(f, down => input.SetKey(Key.K, down));
        Assert.Equal(2, reset.Resets);
    }
}
