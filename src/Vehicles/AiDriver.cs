using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles;

/// <summary>
/// Drives the <see cref="VehicleController"/> on its object along a <see cref="WaypointRoute"/>.
/// While enabled it owns the controller's gas, brake, steering and hand-brake inputs: it lets the
/// hand-brake off and drives while the car's engine runs, and waits with the engine off (so an
/// opponent made with <see cref="VehicleController.EngineOnAtStart"/> off stays put until its engine is started). It steers by pure pursuit toward the current waypoint, keeps to
/// each waypoint's speed limit, brakes early enough for the sharp turns ahead (the turn angle at each
/// waypoint gives its corner speed), and slows and swerves for a car in front.
/// </summary>
public sealed class AiDriver : Behaviour
{
    private VehicleController? _car;
    private int _current;
    private float _stuckTime;
    private float _reverseTime;
    private float _avoidHold;
    private float _avoidSide = 1f;
    private Vector3 _fwd = Vector3.UnitZ;

    public WaypointRoute? Route { get; set; }

    /// <summary>Index of the waypoint the car is heading for.</summary>
    public int CurrentWaypoint
    {
        get => _current;
        set
        {
            int n = Route?.Count ?? 0;
            _current = n > 0 ? ((value % n) + n) % n : Math.Max(0, value);
            Finished = false;
        }
    }

    /// <summary>Start again at waypoint 0 after the last one; otherwise stop there.</summary>
    public bool LoopRoute { get; set; } = true;

    /// <summary>When the driver first runs, head for the nearest waypoint in front of the car instead of <see cref="CurrentWaypoint"/>.</summary>
    public bool StartAtNearestWaypoint { get; set; }

    /// <summary>Times the car has passed the last waypoint of the route.</summary>
    public int LapsCompleted { get; private set; }

    /// <summary>Stopped at the end of a route that does not loop.</summary>
    public bool Finished { get; private set; }

    /// <summary>Speed the AI never asks for more than, km/h (0: the car's top speed).</summary>
    public float MaxSpeed { get; set; }

    /// <summary>Sideways acceleration the AI allows itself in turns, m/s² (lower is more careful).</summary>
    public float CorneringAcceleration { get; set; } = 11f;

    /// <summary>Deceleration it plans its braking with, m/s².</summary>
    public float PlannedBraking { get; set; } = 7f;

    /// <summary>How far ahead it looks for turns, metres.</summary>
    public float LookAheadDistance { get; set; } = 250f;

    /// <summary>A waypoint counts as reached inside this distance, plus <see cref="ReachPerSpeed"/> seconds of travel.</summary>
    public float ReachRadius { get; set; } = 6f;

    public float ReachPerSpeed { get; set; } = 0.25f;

    /// <summary>Layers searched for a car ahead.</summary>
    public int ObstacleMask { get; set; } = -1;

    /// <summary>Looks this far ahead for a car, plus 0.6 s of travel.</summary>
    public float AvoidDistance { get; set; } = 10f;

    /// <summary>Sideways offset of the aim point while passing a car, metres.</summary>
    public float PassingOffset { get; set; } = 5f;

    /// <summary>Keeps to the passing side this long after the car ahead was last seen, seconds.</summary>
    public float AvoidHoldTime { get; set; } = 1.5f;

    /// <summary>What the AI asks for now, km/h (for tests and debugging).</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>
    /// Sets the car's inputs itself (the default). Off, the driver only decides and leaves the car to
    /// whoever else drives it: <see cref="Decision"/> is then advice, for example for a <see cref="KeyboardDriver"/>.
    /// </summary>
    public bool DrivesCar { get; set; } = true;

    /// <summary>
    /// Decides for where the car will be this many seconds from now (its position and heading carried
    /// on at the present velocity and turn rate): advice for a driver who acts that much later.
    /// </summary>
    public float LeadTime { get; set; }

    /// <summary>What the driver decided in the last physics step.</summary>
    public DriverInput Decision { get; private set; }

    public VehicleController? Car => _car;

    protected override void OnCreate()
    {
        _car = GetComponent<VehicleController>();
        if (_car == null) Log.Error("AI driver has no vehicle controller on " + Name);
        CurrentWaypoint = _current;
    }

    protected override void OnFirstFrame()
    {
        if (StartAtNearestWaypoint) SelectNearestWaypointAhead();
    }

    /// <summary>Makes the nearest waypoint in front of the car the current one.</summary>
    public void SelectNearestWaypointAhead()
    {
        var points = Route?.Points;
        if (points == null || points.Count == 0) return;
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        int best = -1;
        float bestDist = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            var to = points[i].Transform.Position - pos;
            if (Vector3.Dot(to, fwd) <= ReachRadius) continue;
            float d = to.Length();
            if (d < bestDist) { bestDist = d; best = i; }
        }
        if (best >= 0) CurrentWaypoint = best;
    }

    protected override void OnActivate()
    {
        if (_car == null || !DrivesCar) return;
        if (_car.EngineRunning) _car.HandbrakeInput = 0f;
        _stuckTime = 0;
        _reverseTime = 0;
    }

    protected override void OnDeactivate()
    {
        if (_car == null || _car.IsDestroyed || !DrivesCar) return;
        _car.GasInput = 0f;
        _car.BrakeInput = 0f;
        _car.SteerInput = 0f;
    }

    protected override void OnPhysicsStep()
    {
        var car = _car;
        var route = Route;
        if (car == null || car.IsDestroyed) return;
        var points = route?.Points;
        if (points == null || points.Count == 0 || Finished)
        {
            Hold(car);
            return;
        }
        // With the engine off the car waits where it is (a car made with its engine off starts when told to).
        if (!car.EngineRunning)
        {
            Apply(car, new DriverInput());
            return;
        }
        if (DrivesCar) car.HandbrakeInput = 0f;

        float dt = Clock.DeltaTime;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        if (LeadTime > 0f && car.Body is { } body)
        {
            pos += body.Velocity * LeadTime;
            rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, body.AngularVelocity.Y * LeadTime) * rot;
        }
        _fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float speedMs = MathF.Max(0f, car.ForwardSpeed);

        AdvanceWaypoint(points, pos, speedMs);
        if (Finished)
        {
            Hold(car);
            return;
        }

        float target_kmh = PlanSpeed(points, pos, speedMs);
        float offset = Avoid(car, speedMs, dt, ref target_kmh);
        var target = points[_current].Transform.Position + Transform.Right * offset;
        // Pure pursuit: the steering angle that puts the car on an arc through the target.
        var local = Vector3.Transform(target - pos, Quaternion.Inverse(rot));
        float lookDist = MathF.Max(new Vector2(local.X, local.Z).Length(), 1f);
        float alpha = MathF.Atan2(-local.X, local.Z); // positive: target to the right
        float wheelBase = car.Wheels.Count >= 4 ? MathF.Abs(car.Wheels[0].LocalAnchor.Z - car.Wheels[2].LocalAnchor.Z) : 2.6f;
        float wantDeg = MathF.Atan2(2f * wheelBase * MathF.Sin(alpha), lookDist) * MathUtil.Rad2Deg;
        float maxDeg = MathF.Max(car.MaxSteerAngleAt(speedMs), 0.5f);
        float steer = Math.Clamp(wantDeg / maxDeg, -1f, 1f);
        // A target behind the car: turn round toward it at full lock (pure pursuit alone would go straight on).
        if (local.Z < 0f) steer = local.X <= 0f ? 1f : -1f;
        // The arc through the target has radius d / (2 sin a): slow to a speed that can hold it, so the car
        // never circles a waypoint it is turning too wide for.
        float sinA = MathF.Abs(MathF.Sin(alpha));
        if (sinA > 0.05f)
        {
            float arc = local.Z < 0f ? ReachRadius : lookDist / (2f * sinA);
            target_kmh = MathF.Min(target_kmh, MathF.Max(15f, MathF.Sqrt(CorneringAcceleration * arc) * VehicleController.MsToKmh));
        }

        TargetSpeed = target_kmh;

        float speed = car.Speed;
        float gas = 0f, brake = 0f;
        float error = target_kmh - speed;
        if (error > 0f) gas = Math.Clamp(0.3f + error / 12f, 0f, 1f);
        else if (error < -4f) brake = Math.Clamp(-error / 25f, 0.15f, 1f);

        // Wedged against something: back off for a moment with the wheel turned the other way.
        if (_reverseTime > 0f)
        {
            _reverseTime -= dt;
            gas = 0f;
            brake = 1f;
            steer = -steer;
        }
        else if (gas > 0.5f && speed < 3f)
        {
            _stuckTime += dt;
            if (_stuckTime > 2.5f)
            {
                _stuckTime = 0f;
                _reverseTime = 1.5f;
            }
        }
        else _stuckTime = 0f;

        Apply(car, new DriverInput { Gas = gas, Brake = brake, Steer = steer });
    }

    private void Apply(VehicleController car, DriverInput d)
    {
        Decision = d;
        if (!DrivesCar) return;
        car.GasInput = d.Gas;
        car.BrakeInput = d.Brake;
        car.SteerInput = d.Steer;
        if (d.Handbrake) car.HandbrakeInput = 1f;
    }

    private void Hold(VehicleController car) =>
        Apply(car, new DriverInput { Brake = 1f, Handbrake = car.Speed < 2f });

    private void AdvanceWaypoint(IReadOnlyList<Waypoint> points, Vector3 pos, float speedMs)
    {
        int n = points.Count;
        // At most one lap of waypoints per step, however densely they are placed.
        for (int guard = 0; guard < n; guard++)
        {
            var wp = points[_current].Transform.Position;
            var to = wp - pos;
            to.Y = 0;
            float reach = ReachRadius + ReachPerSpeed * speedMs;
            bool reached = to.Length() < reach;
            if (!reached)
            {
                // Passed it on the side: it lies behind and the next one is nearer along the route.
                var next = points[(_current + 1) % n].Transform.Position;
                var seg = next - wp;
                seg.Y = 0;
                reached = seg.LengthSquared() > 1e-4f && Vector3.Dot(pos - wp, seg) > 0 && to.Length() < reach * 3f;
                // Knocked past it: it is behind the car and the next one is nearer.
                if (!reached && Vector3.Dot(to, _fwd) < 0f && to.Length() < reach * 5f)
                    reached = Vector3.Distance(pos, next) < to.Length() + seg.Length();
            }
            if (!reached) return;
            if (_current == n - 1)
            {
                LapsCompleted++;
                if (!LoopRoute)
                {
                    Finished = true;
                    return;
                }
                _current = 0;
            }
            else _current++;
        }
    }

    /// <summary>The fastest speed now from which every turn and speed limit ahead can still be met.</summary>
    private float PlanSpeed(IReadOnlyList<Waypoint> points, Vector3 pos, float speedMs)
    {
        var car = _car!;
        float cap = MaxSpeed > 0 ? MaxSpeed : car.TopSpeed;
        int n = points.Count;
        float best = points[_current].SpeedLimit > 0 ? MathF.Min(cap, points[_current].SpeedLimit) : cap;
        float dist = Vector3.Distance(pos, points[_current].Transform.Position);
        var prevPos = pos;
        for (int k = 0; k < n && dist < LookAheadDistance; k++)
        {
            int i = (_current + k) % n;
            if (!LoopRoute && i < _current) break;
            var p = points[i].Transform.Position;
            if (k > 0) dist += Vector3.Distance(prevPos, p);
            float limit = points[i].SpeedLimit > 0 ? points[i].SpeedLimit : cap;

            bool hasNext = LoopRoute || i + 1 < n;
            if (hasNext)
            {
                var next = points[(i + 1) % n].Transform.Position;
                var inDir = p - prevPos;
                var outDir = next - p;
                inDir.Y = 0;
                outDir.Y = 0;
                if (inDir.LengthSquared() > 0.01f && outDir.LengthSquared() > 0.01f)
                {
                    float turn = MathUtil.Angle(inDir, outDir) * MathUtil.Deg2Rad;
                    if (turn > 0.05f)
                    {
                        // A turn of this angle over the shorter of the two legs gives the radius to plan with.
                        float radius = MathF.Min(inDir.Length(), outDir.Length()) / turn;
                        limit = MathF.Min(limit, MathF.Sqrt(CorneringAcceleration * radius) * VehicleController.MsToKmh);
                    }
                }
            }
            else limit = 0f; // the end of the route: stop there

            // Speed allowed now so that braking at the planned rate meets this limit in time.
            float limitMs = limit / VehicleController.MsToKmh;
            float allowed = MathF.Sqrt(limitMs * limitMs + 2f * PlannedBraking * MathF.Max(0f, dist - 2f)) * VehicleController.MsToKmh;
            best = MathF.Min(best, allowed);
            prevPos = p;
        }
        // Keep a little speed up so the car never crawls between close waypoints.
        return MathF.Max(best, MathF.Min(cap, 20f));
    }

    private float Avoid(VehicleController car, float speedMs, float dt, ref float targetKmh)
    {
        _avoidHold = MathF.Max(0f, _avoidHold - dt);
        if (car.Body == null) return 0f;
        var fwd = Transform.Forward;
        var right = Transform.Right;
        float half = car.Wheels.Count >= 4 ? MathF.Abs(car.Wheels[0].LocalAnchor.Z) + 1f : 2.5f;
        var origin = Transform.Position + fwd * half + Transform.Up * 0.3f;
        float reach = AvoidDistance + speedMs * 0.6f;
        if (World.Physics.Raycast(origin, fwd, out var hit, reach, ObstacleMask, false, car.Body)
            && hit.Object?.GetComponentInParent<VehicleController>() is { } other && other != car)
        {
            float theirs = MathF.Max(0f, Vector3.Dot(other.Body?.Velocity ?? Vector3.Zero, fwd)) * VehicleController.MsToKmh;
            float closeness = 1f - hit.Distance / reach;
            // Pass on the side with room; with none, fall in behind.
            bool rightFree = !World.Physics.Raycast(origin + right * 1.2f, Vector3.Normalize(fwd + right * 0.3f), reach, ObstacleMask);
            bool leftFree = !World.Physics.Raycast(origin - right * 1.2f, Vector3.Normalize(fwd - right * 0.3f), reach, ObstacleMask);
            if (rightFree || leftFree)
            {
                if (_avoidHold <= 0f || (_avoidSide > 0 ? !rightFree : !leftFree)) _avoidSide = rightFree ? 1f : -1f;
                _avoidHold = AvoidHoldTime;
                targetKmh = MathF.Min(targetKmh, theirs + 25f + (1f - closeness) * 40f);
            }
            else targetKmh = MathF.Min(targetKmh, MathF.Max(0f, theirs - 5f) + (1f - closeness) * 20f);
        }
        return _avoidHold > 0f ? _avoidSide * PassingOffset : 0f;
    }
}
