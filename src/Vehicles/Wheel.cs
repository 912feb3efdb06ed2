using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles;

/// <summary>One ray-cast wheel of a <see cref="VehicleController"/>: where it hangs and what it touches.</summary>
public sealed class Wheel
{
    public Wheel(string name, Vector3 localAnchor, bool front)
    {
        Name = name;
        LocalAnchor = localAnchor;
        IsFront = front;
        Steers = front;
    }

    public string Name { get; }

    /// <summary>Top of the suspension travel in the car's local frame; the ray goes down the car's up axis from here.</summary>
    public Vector3 LocalAnchor { get; set; }

    public bool IsFront { get; }

    public bool Steers { get; set; }

    public bool Driven { get; set; } = true;

    /// <summary>Optional child object drawn as the wheel: it follows the suspension, steers and spins.</summary>
    public SceneObject? Visual { get; set; }

    // ---- state, refreshed every physics substep ----

    public bool IsGrounded { get; internal set; }

    /// <summary>Length of the spring now, 0 (fully compressed) to the rest length.</summary>
    public float SpringLength { get; internal set; }

    /// <summary>Spring compression as a share of the rest length, 0..1.</summary>
    public float Compression { get; internal set; }

    /// <summary>How far the ground reaches above the bottom of a fully compressed wheel, metres.</summary>
    public float Penetration { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; } = Vector3.UnitY;

    public Collider? Ground { get; internal set; }

    /// <summary>Suspension force of the last substep in newtons (the wheel's load).</summary>
    public float Load { get; internal set; }

    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Sideways sliding speed at the contact in m/s.</summary>
    public float LateralSlip { get; internal set; }

    /// <summary>Difference between wheel and ground speed along the wheel (spin or lock), m/s.</summary>
    public float LongitudinalSlip { get; internal set; }

    /// <summary>Rolling angle in degrees, for the visual.</summary>
    public float SpinAngle { get; internal set; }
}
