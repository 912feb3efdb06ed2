using AirtimeRush.Engine;
using AirtimeRush.Vehicles;
using Xunit.Abstractions;

namespace AirtimeRush.Game.Tests.Levels;

/// <summary>
/// Every shipped level can be finished: the player's car, driven along the level's route from the start,
/// reaches the "win" zone within the level's time budget and passes every checkpoint on the way, without
/// touching a "lose" zone. Two drivers: the AI driver at the wheel, and the same driver's decisions
/// turned into key presses as a person makes them (<see cref="KeyboardDriver"/>), through the controls.
/// Every level file found is driven, so a new level is covered when it is added.
/// </summary>
public class LevelFinishTests
{
    private readonly ITestOutputHelper _out;

    public LevelFinishTests(ITestOutputHelper output) => _out = output;

    public enum Driver { Ai, Keyboard }

    public static TheoryData<int, Driver> AllLevels()
    {
        var d = new TheoryData<int, Driver>();
        foreach (var level in RaceScene.Levels.Select(l => l.Level).Order())
        {
            d.Add(level, Driver.Ai);
            d.Add(level, Driver.Keyboard);
        }
        return d;
    }

    internal sealed class RunResult
    {
        public bool Won;
        public bool Lost;
        public float Time;
        public float AirTime;
        public int BestAirPoints;
        public int CheckpointsPassed;
        public int Checkpoints;
        public string Where = "";
        public List<string> Trace = new();
    }

    /// <summary>Loads the race at a level, starts it and lets the AI driver drive the player's car; <paramref name="eachFrame"/> looks on after every frame.</summary>
    internal static RunResult Drive(GameFixture f, int level, float budget, Driver driver = Driver.Ai, Action? eachFrame = null)
    {
        f.LoadRace(level);

        var starter = f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!;
        var car = starter.Player_Car ?? throw new InvalidOperationException("no player car");
        var levelObj = f.World.Find(Tags.Car_Level)!;
        var route = LevelBuilder.Route(levelObj)!;
        var gui = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        var gm = f.World.Find(Tags.ingamegui)!.GetComponent<GameManager>()!;
        var status = car.GetComponentInChildren<CarStatus>()!;

        starter.start_Engine();
        // The proof is about the track: the AI driver keeps its line instead of swerving round an opponent.
        // A person at the keyboard does look out for the opponent, so that driver's advice does too.
        car.AddComponent(new AiDriver { Route = route, LoopRoute = false, CurrentWaypoint = 1, ObstacleMask = driver == Driver.Ai ? 0 : -1, DrivesCar = driver == Driver.Ai });
        if (driver == Driver.Keyboard) car.AddComponent(new KeyboardDriver());

        var spy = status.Object.AddComponent<TriggerSpy>();
        var r = new RunResult();
        var controller = car.GetComponentInChildren<VehicleController>()!;
        var markers = levelObj.GetComponentsInChildren<point_Checked>(includeInactive: true).ToList();
        if (markers.Count == 0) markers = f.World.FindAll(Tags.checkPoint).SelectMany(c => c.GetComponentsInChildren<point_Checked>()).ToList();
        r.Checkpoints = markers.Count;
        float start = f.World.Clock.Time;
        float wasAirborneAt = -1;
        int maxFrames = (int)(budget * 2 * 30) + 300;
        for (int i = 0; i < maxFrames; i++)
        {
            f.Frames(1);
            eachFrame?.Invoke();
            float now = f.World.Clock.Time - start;
            if (status._Once && gm.is_game_status) { r.Won = true; r.Time = now; break; }
            if (status._Once || car.IsDestroyed)
            {
                r.Lost = true; r.Time = now;
                r.Trace.Add($"car destroyed: {car.IsDestroyed}; last zones entered: {string.Join(", ", spy.Tags.TakeLast(8))}");
                break;
            }
            if (!controller.IsGrounded)
            {
                if (wasAirborneAt < 0) wasAirborneAt = now;
            }
            else if (wasAirborneAt >= 0)
            {
                r.AirTime += now - wasAirborneAt;
                wasAirborneAt = -1;
            }
            r.BestAirPoints = Math.Max(r.BestAirPoints, gui.airTimePoints);
            // Where the car was every half second, printed when a level is not finished.
            if (i % 15 == 0)
                r.Trace.Add($"{now:0.0} s {car.Transform.Position.X:0.0},{car.Transform.Position.Y:0.0},{car.Transform.Position.Z:0.0} {controller.Speed:0} km/h waypoint {car.GetComponent<AiDriver>()?.CurrentWaypoint} wheels down {controller.GroundedWheelCount} steer {controller.SteerInput:0.00} opponent {starter.AI_car?.Transform.Position}");
            if (now > budget * 1.5f) { r.Time = now; break; }
        }
        r.CheckpointsPassed = markers.Count(m => m.is_checked);
        r.Where = $"at {car.Transform.Position}, heading for waypoint {car.GetComponent<AiDriver>()?.CurrentWaypoint}, {controller.Speed:0} km/h";
        return r;
    }

    /// <summary>The zones the car's probe has entered, for the report of a lost run.</summary>
    internal sealed class TriggerSpy : Behaviour
    {
        public List<string> Tags = new();
        protected override void OnTriggerEnter(Collider other) => Tags.Add(other.Object.Tag + "@" + other.Object.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_driver_finishes_the_level_within_its_time_budget_through_every_checkpoint(int level, Driver driver)
    {
        var data = RaceScene.Levels.Single(l => l.Level == level);
        using var f = new GameFixture(frame: 1f / 30f);
        var r = Drive(f, level, data.TimeBudget, driver);

        _out.WriteLine($"level {level}, {driver} driver: {(r.Won ? "won" : r.Lost ? "lost" : "timed out")} in {r.Time:0.00} s (budget {data.TimeBudget}), air time {r.AirTime:0.00} s, best air-time points {r.BestAirPoints}, checkpoints {r.CheckpointsPassed}/{r.Checkpoints}; {r.Where}");
        if (!r.Won) foreach (var t in r.Trace) _out.WriteLine(t);
        Assert.True(r.Won, $"level {level} not won: {(r.Lost ? "lost" : "timed out")} after {r.Time:0.0} s {r.Where}");
        Assert.True(r.Time <= data.TimeBudget, $"level {level} took {r.Time:0.0} s, budget {data.TimeBudget}");
        Assert.Equal(data.Checkpoints.Count, r.Checkpoints);
        Assert.Equal(r.Checkpoints, r.CheckpointsPassed);
    }

    /// <summary>
    /// A finish-proof run does not depend on what ran before it in the process: the same drive gives the
    /// same time and the same place to the millimetre after the physics library has numbered many other
    /// bodies (as earlier races and tests do).
    /// </summary>
    [Fact]
    public void A_drive_is_the_same_whatever_ran_before_it_in_the_process()
    {
        var data = RaceScene.Levels.Single(l => l.Level == 2);
        (float Time, System.Numerics.Vector3 At) Run()
        {
            using var f = new GameFixture(frame: 1f / 30f);
            var r = Drive(f, 2, data.TimeBudget, Driver.Keyboard);
            Assert.True(r.Won, $"level 2 not won: {r.Where}");
            return (r.Time, f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.Player_Car!.Transform.Position);
        }

        var first = Run();
        // What a few other races would have numbered before this one.
        Jitter2.World.RequestId(100_003);
        var second = Run();

        _out.WriteLine($"first {first.Time:0.000} s at {first.At}, second {second.Time:0.000} s at {second.At}");
        Assert.Equal(first.Time, second.Time);
        Assert.True(System.Numerics.Vector3.Distance(first.At, second.At) < 1e-3f, $"first ended at {first.At}, second at {second.At}");
    }
}
