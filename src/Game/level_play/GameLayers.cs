using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The physics layers of the game's scenes.</summary>
public static class GameLayers
{
    public const int Default = 0;
    /// <summary>Cars' bodies.</summary>
    public const int Car = 8;
    /// <summary>Everything a car drives on; the air-time ray looks for it.</summary>
    public const int Ground = 9;
    /// <summary>Trigger zones.</summary>
    public const int Zones = 10;
    /// <summary>
    /// Side walls. Cars hit them, but the wheels never stand on them: a wheel ray that found the top
    /// of a wall beside the road would lift that side of the car and tip it over the wall.
    /// </summary>
    public const int Walls = 12;
    /// <summary>
    /// The markers a player's car carries ahead of and behind itself for the opponents. They meet
    /// cars only: a level zone that a marker reaches has not been entered by the car.
    /// </summary>
    public const int Markers = 13;
    /// <summary>Wrecks, debris and scattered parts: they never block a car.</summary>
    public const int Debris = 16;

    public const string GroundName = "Ground";

    /// <summary>Names the layers and keeps debris out of the cars' way.</summary>
    public static void Setup()
    {
        PhysicsLayers.SetName(Default, "Default");
        PhysicsLayers.SetName(Car, "Car");
        PhysicsLayers.SetName(Ground, GroundName);
        PhysicsLayers.SetName(Zones, "Zones");
        PhysicsLayers.SetName(Walls, "Walls");
        PhysicsLayers.SetName(Debris, "Debris");
        PhysicsLayers.SetName(Markers, "Markers");
        PhysicsLayers.IgnoreLayerCollision(Car, Debris, true);
        for (int layer = 0; layer < 32; layer++)
            PhysicsLayers.IgnoreLayerCollision(Markers, layer, layer != Car);
    }
}
