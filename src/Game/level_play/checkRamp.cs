using AirtimeRush.Engine;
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

    protected override void OnTriggerStay(Collider other)
    {
        if (isPlayer && other.Object.Tag == Tags.Ground) _isOnGround = true;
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
