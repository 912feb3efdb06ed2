using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles;

/// <summary>
/// The driving camera, on an object with a <see cref="Camera"/>. In chase mode it sits behind and above
/// the car, turns with the direction of travel, looks a little ahead along the velocity, pulls back and
/// widens the view with speed, and never ends up inside the ground or a wall (a ray from the car to the
/// wanted place against <see cref="GroundMask"/>). Smoothing works on the offset from the car, so the
/// camera does not fall behind at high speed. <see cref="Cinematic"/> switches to a cycle of shots:
/// an orbit, a fixed track-side camera the car drives past, and a low shot from ahead.
///
/// Other shots (the start countdown, for example) need nothing from this class: they are cameras of a
/// higher <see cref="Camera.Depth"/> that are enabled while they should show; the renderer draws cameras
/// by depth, so an enabled higher one covers this view, and disabling it brings this view back.
/// Everything runs on real time, so the camera stays smooth in slow motion and settles while paused.
/// </summary>
public sealed class RaceCamera : Behaviour
{
    private Vector3 _offset;
    private Vector3 _heading = Vector3.UnitZ;
    private bool _placed;
    private float _shotTime;
    private int _shot;
    private Vector3 _shotPoint;
    private float _orbitAngle;
    private bool _wasCinematic;

    /// <summary>The object followed; null follows the player's car (<see cref="VehicleController.FindPlayer"/>).</summary>
    public SceneObject? Target { get; set; }

    public float Distance { get; set; } = 7f;

    public float Height { get; set; } = 2.4f;

    /// <summary>Height above the car's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.0f;

    /// <summary>The look point leads the car by this many seconds of its velocity (at most <see cref="MaxLookAhead"/> metres).</summary>
    public float LookAheadTime { get; set; } = 0.12f;

    public float MaxLookAhead { get; set; } = 12f;

    /// <summary>Extra distance at 300 km/h.</summary>
    public float SpeedPullBack { get; set; } = 2.5f;

    /// <summary>How quickly the camera settles on its place and its heading, per second.</summary>
    public float PositionDamping { get; set; } = 5f;

    public float HeadingDamping { get; set; } = 4f;

    public float RotationDamping { get; set; } = 10f;

    /// <summary>Layers the camera may not pass into (ground and walls).</summary>
    public int GroundMask { get; set; } = -1;

    /// <summary>Gap kept between the camera and a surface in its way.</summary>
    public float ClipMargin { get; set; } = 0.4f;

    public float BaseFieldOfView { get; set; } = 60f;

    /// <summary>Field of view added at 300 km/h.</summary>
    public float SpeedFieldOfView { get; set; } = 14f;

    /// <summary>The cycle of cinematic shots instead of the chase view.</summary>
    public bool Cinematic { get; set; }

    /// <summary>Seconds per cinematic shot.</summary>
    public float ShotLength { get; set; } = 4f;

    public float OrbitRadius { get; set; } = 9f;

    public float OrbitHeight { get; set; } = 2.5f;

    /// <summary>Degrees per second.</summary>
    public float OrbitSpeed { get; set; } = 30f;

    /// <summary>Index of the cinematic shot now: 0 orbit, 1 track-side, 2 low from ahead.</summary>
    public int CinematicShot => _shot;

    public SceneObject? CurrentTarget => Target is { IsDestroyed: false } t ? t : VehicleController.FindPlayer()?.Object;

    /// <summary>Puts the camera at its chase place at once (after a reset or a scene start).</summary>
    public void Snap() => _placed = false;

    protected override void OnLateFrame()
    {
        var target = CurrentTarget;
        if (target == null) return;
        float dt = Clock.UnscaledDeltaTime;
        var car = target.GetComponent<VehicleController>();
        var body = car?.Body ?? target.GetComponent<Rigidbody>();
        var velocity = body?.Velocity ?? Vector3.Zero;
        var pivot = target.Transform.Position + Vector3.UnitY * LookHeight;

        if (Cinematic != _wasCinematic)
        {
            _wasCinematic = Cinematic;
            _shotTime = 0;
            _shot = 0;
            if (!Cinematic) _placed = false;
            else StartShot(target, velocity);
        }

        Vector3 position, look;
        if (Cinematic) CinematicPose(target, velocity, dt, out position, out look);
        else ChasePose(target, velocity, dt, out position, out look);

        position = Unclip(pivot, position, body);
        Transform.Position = position;
        var wanted = MathUtil.LookRotation(look - position, Vector3.UnitY);
        float k = _placed && !Cinematic ? 1f - MathF.Exp(-RotationDamping * dt) : 1f;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, k);
        if (Cinematic) Transform.Rotation = wanted;
        _placed = true;

        var cam = GetComponent<Camera>();
        if (cam != null)
        {
            float kmh = Vector3.Dot(velocity, _heading) * VehicleController.MsToKmh;
            cam.FieldOfView = BaseFieldOfView + SpeedFieldOfView * Math.Clamp(kmh / 300f, 0f, 1.3f);
        }
    }

    private void ChasePose(SceneObject target, Vector3 velocity, float dt, out Vector3 position, out Vector3 look)
    {
        var t = target.Transform;
        var fwd = Flat(t.Forward, _heading);
        var flatVel = new Vector3(velocity.X, 0, velocity.Z);
        float speed = flatVel.Length();
        // Follow the direction of travel once the car really moves, the nose otherwise.
        var wantHeading = fwd;
        if (speed > 3f)
        {
            float w = MathUtil.Clamp01((speed - 3f) / 10f);
            var travel = flatVel / speed;
            if (Vector3.Dot(travel, fwd) > -0.2f) wantHeading = Vector3.Normalize(Vector3.Lerp(fwd, travel, w * 0.7f));
        }
        if (!_placed) _heading = wantHeading;
        else _heading = Flat(Vector3.Lerp(_heading, wantHeading, 1f - MathF.Exp(-HeadingDamping * dt)), wantHeading);

        float kmh = speed * VehicleController.MsToKmh;
        float dist = Distance + SpeedPullBack * MathF.Min(kmh / 300f, 1.5f);
        var wantOffset = -_heading * dist + Vector3.UnitY * Height;
        _offset = !_placed ? wantOffset : Vector3.Lerp(_offset, wantOffset, 1f - MathF.Exp(-PositionDamping * dt));
        position = t.Position + _offset;

        var lead = velocity * LookAheadTime;
        if (lead.Length() > MaxLookAhead) lead = Vector3.Normalize(lead) * MaxLookAhead;
        look = t.Position + Vector3.UnitY * LookHeight + lead;
    }

    private void StartShot(SceneObject target, Vector3 velocity)
    {
        var t = target.Transform;
        var dir = Flat(velocity.LengthSquared() > 4f ? velocity : t.Forward, t.Forward);
        var side = Vector3.Cross(dir, Vector3.UnitY); // right of the direction of travel
        // Where the car will be half-way through the shot, on the game clock: in a slow motion the
        // car covers a tenth of the ground, and a point picked at full speed would leave it a dot.
        float lead = Math.Clamp(velocity.Length() * Clock.TimeScale * ShotLength * 0.5f, 15f, 80f);
        _shotPoint = t.Position + dir * lead + side * 7f + Vector3.UnitY * 2f;
        // The orbit starts from behind the car.
        _orbitAngle = MathF.Atan2(-t.Forward.X, -t.Forward.Z) * MathUtil.Rad2Deg;
    }

    private void CinematicPose(SceneObject target, Vector3 velocity, float dt, out Vector3 position, out Vector3 look)
    {
        var t = target.Transform;
        _shotTime += dt;
        if (_shotTime >= ShotLength || (_shot == 1 && Vector3.Distance(_shotPoint, t.Position) > 90f))
        {
            _shotTime = 0;
            _shot = (_shot + 1) % 3;
            StartShot(target, velocity);
        }
        look = t.Position + Vector3.UnitY * LookHeight * 0.8f;
        switch (_shot)
        {
            case 1:
                position = _shotPoint;
                break;
            case 2:
            {
                var fwd = Flat(t.Forward, Vector3.UnitZ);
                var side = Vector3.Cross(fwd, Vector3.UnitY);
                position = t.Position + fwd * 6f + side * 1.5f + Vector3.UnitY * 0.7f;
                break;
            }
            default:
            {
                _orbitAngle += OrbitSpeed * dt;
                float a = _orbitAngle * MathUtil.Deg2Rad;
                position = t.Position + new Vector3(MathF.Sin(a) * OrbitRadius, OrbitHeight, MathF.Cos(a) * OrbitRadius);
                break;
            }
        }
    }

    /// <summary>Pulls the camera in front of the first surface between the car and the wanted place.</summary>
    private Vector3 Unclip(Vector3 pivot, Vector3 wanted, Rigidbody? ignore)
    {
        var d = wanted - pivot;
        float len = d.Length();
        if (len < 1e-3f) return wanted;
        var dir = d / len;
        if (World.Physics.Raycast(pivot, dir, out var hit, len + ClipMargin, GroundMask, false, ignore))
            return pivot + dir * MathF.Max(0.2f, hit.Distance - ClipMargin);
        return wanted;
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0;
        if (v.LengthSquared() < 1e-6f)
        {
            fallback.Y = 0;
            return fallback.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(fallback);
        }
        return Vector3.Normalize(v);
    }
}
