namespace AirtimeRush.Vehicles;

/// <summary>One frame of driver commands: what a person or the AI asks of the car.</summary>
public struct DriverInput
{
    /// <summary>-1 full left .. +1 full right.</summary>
    public float Steer;

    /// <summary>Throttle, 0..1.</summary>
    public float Gas;

    /// <summary>Brake pedal, 0..1 (also reverses once the car has stopped).</summary>
    public float Brake;

    /// <summary>The hand-brake is pulled.</summary>
    public bool Handbrake;

    public bool Nitrous;

    /// <summary>In the air: -1 nose down .. +1 nose up.</summary>
    public float Pitch;

    /// <summary>In the air: -1 roll left .. +1 roll right.</summary>
    public float Roll;

    /// <summary>Combines two sources: the larger pedal, the steer of larger size, either button.</summary>
    public static DriverInput Merge(DriverInput a, DriverInput b) => new()
    {
        Steer = Math.Clamp(MathF.Abs(a.Steer) >= MathF.Abs(b.Steer) ? a.Steer : b.Steer, -1f, 1f),
        Gas = Math.Clamp(MathF.Max(a.Gas, b.Gas), 0f, 1f),
        Brake = Math.Clamp(MathF.Max(a.Brake, b.Brake), 0f, 1f),
        Handbrake = a.Handbrake || b.Handbrake,
        Nitrous = a.Nitrous || b.Nitrous,
        Pitch = Math.Clamp(MathF.Abs(a.Pitch) >= MathF.Abs(b.Pitch) ? a.Pitch : b.Pitch, -1f, 1f),
        Roll = Math.Clamp(MathF.Abs(a.Roll) >= MathF.Abs(b.Roll) ? a.Roll : b.Roll, -1f, 1f),
    };

    public override readonly string ToString() =>
        $"steer {Steer:0.##} gas {Gas:0.##} brake {Brake:0.##}{(Handbrake ? " handbrake" : "")}{(Nitrous ? " nitrous" : "")}{(Pitch != 0 ? $" pitch {Pitch:0.##}" : "")}{(Roll != 0 ? $" roll {Roll:0.##}" : "")}";
}
