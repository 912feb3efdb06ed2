using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles;

/// <summary>
/// Clips every car of the running world plays (<see cref="VehicleRegistry"/>); the game fills these
/// before cars are made. Empty slots stay silent.
/// </summary>
public static class VehicleSounds
{
    /// <summary>A seamless engine loop at low revs; the car raises its pitch with the revs.</summary>
    public static AudioClip? EngineLoop
    {
        get => VehicleRegistry.Of(World.Current).EngineLoop;
        set => VehicleRegistry.Of(World.Current).EngineLoop = value;
    }

    /// <summary>A seamless tyre squeal loop, faded in with tyre slip.</summary>
    public static AudioClip? Skid
    {
        get => VehicleRegistry.Of(World.Current).Skid;
        set => VehicleRegistry.Of(World.Current).Skid = value;
    }
}
