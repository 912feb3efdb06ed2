using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The physics layer of projectiles and aiming zones: they meet cars only.</summary>
public static class WeaponLayers
{
    public const int Projectiles = 11;

    public static void Setup()
    {
        PhysicsLayers.SetName(Projectiles, "Projectiles");
        for (int layer = 0; layer < 32; layer++)
            PhysicsLayers.IgnoreLayerCollision(Projectiles, layer, layer != GameLayers.Car);
    }
}
