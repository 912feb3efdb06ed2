using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Demo and test drive: presses start (or, on a level that counts down, waits for the countdown, as a
/// player does) and lets the AI driver steer the player's car along the level's route, handing it to
/// every new car after a revive; or, by keys, turns the AI's decisions into key presses that the
/// driving controls read as the player's.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public float StartDelay = 1f;

    /// <summary>Drive through key presses as a person would (a <see cref="KeyboardDriver"/>), not at the AI's wheel.</summary>
    public bool ByKeys;
    private float _waited;
    private SceneObject? _driven;

    /// <summary>The AI driver of the car being driven; null before the race begins.</summary>
    public AiDriver? Driver { get; private set; }

    protected override void OnFrame()
    {
        var starter = GetComponent<game_starter>();
        if (starter == null) return;
        _waited += Clock.UnscaledDeltaTime;
        // A level that counts down has no start button to press (the countdown hides the start panel).
        bool hasStartButton = starter.start_panel is { ActiveSelf: true };
        if (hasStartButton && !starter.once_called && !game_starter.is_Race_Begin && _waited >= StartDelay) starter.start_the_game();
        var car = starter.Player_Car;
        if (car == null || car.IsDestroyed || car == _driven || !game_starter.is_Race_Begin) return;
        var route = LevelBuilder.Route(World);
        if (route == null) return;
        var driver = car.GetComponent<AiDriver>() ?? car.AddComponent(new AiDriver { LoopRoute = false, DrivesCar = !ByKeys });
        driver.Route = route;
        driver.CurrentWaypoint = NearestAhead(route, car.Transform.Position);
        if (ByKeys) car.AddComponent(new KeyboardDriver { Advisor = driver });
        else
        {
            // A car with an AI driver is no longer "the player's" to the camera and the controls.
            var cam = World.FindComponent<RaceCamera>();
            if (cam != null) cam.Target = car;
        }
        _driven = car;
        Driver = driver;
    }

    private static int NearestAhead(WaypointRoute route, System.Numerics.Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < route.Count; i++)
        {
            float d = System.Numerics.Vector3.DistanceSquared(route.Points[i].Transform.Position, p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return Math.Min(best + 1, route.Count - 1);
    }
}
