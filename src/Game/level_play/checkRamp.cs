using AirtimeRush.Engine;
using System.Numerics;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// The ground probe on a child collider of the player's car: whether the car touches the ground
/// and whether it is on a ramp. Ramps switch the car's gravity off so that it sails off them.
/// </summary>
public sealed class checkRamp : Behaviour
{
    public bool isPlayer;
    public bool onRamp;
    public bool _isOnGround = true;

    private Rigidbody? _body;
    private VehicleController? _controller;

    private Rigidbody? Body => _body ??= Object.GetComponentInParent<Rigidbody>();

    private VehicleController? Controller => _controller ??= Object.GetComponentInParent<VehicleController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isPlayer) return;
        switch (other.Object.Tag)
        {
            case Tags.ramp:
                if (Body != null) Body.UseGravity = false;
                onRamp = true;
                break;
            case Tags.time2:
                Clock.SetTimeScale(1.8f);
                break;
            case Tags.time1:
                Clock.SetTimeScale(1f);
                break;
            case Tags.Ground:
                _isOnGround = true;
                break;
        }
    }

    /// <summary>
    /// On a ramp the car's course is turned toward the ramp's own direction at this rate (radians per
    /// second, within <see cref="RampAlignWithin"/> degrees), so a car that comes onto it a little askew
    /// out of a bend still flies down the track.
    /// </summary>
    public float RampAlignRate = 1.2f;

    public float RampAlignWithin = 30f;

    protected override void OnTriggerStay(Collider other)
    {
        if (!isPlayer) return;
        if (other.Object.Tag == Tags.Ground) _isOnGround = true;
        else if (other.Object.Tag == Tags.ramp) AlignToRamp(other.Object.Transform.Forward);
    }

    private void AlignToRamp(Vector3 rampForward)
    {
        var body = Body;
        if (body == null || RampAlignRate <= 0f) return;
        var v = body.Velocity;
        var flat = new Vector3(v.X, 0, v.Z);
        var dir = new Vector3(rampForward.X, 0, rampForward.Z);
        float speed = flat.Length();
        if (speed < 3f || dir.LengthSquared() < 1e-4f) return;
        dir = Vector3.Normalize(dir);
        if (Vector3.Dot(flat, dir) < 0f) dir = -dir; // driven the other way up the wedge
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(flat, dir), Vector3.UnitY), Vector3.Dot(flat, dir));
        if (MathF.Abs(angle) > RampAlignWithin * MathUtil.Deg2Rad) return;
        float turn = Math.Clamp(angle, -RampAlignRate * Clock.FixedDeltaTime, RampAlignRate * Clock.FixedDeltaTime);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        body.Velocity = Vector3.Transform(flat, q) + new Vector3(0, v.Y, 0);
        var w = body.AngularVelocity;
        body.AngularVelocity = new Vector3(w.X, w.Y + (turn / Clock.FixedDeltaTime - w.Y) * 0.2f, w.Z);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!isPlayer) return;
        switch (other.Object.Tag)
        {
            case Tags.ramp:
                onRamp = false;
                if (Body != null) Body.UseGravity = true;
                Clock.SetTimeScale(1f);
                break;
            case Tags.Ground:
                _isOnGround = false;
                break;
        }
    }

    protected override void OnFrame()
    {
        var body = Body;
        if (body != null && !body.UseGravity && (Controller?.Speed ?? 0f) < CarStatus.AirSpeed)
            body.UseGravity = true;
    }
}
