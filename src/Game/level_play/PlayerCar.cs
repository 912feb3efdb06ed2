using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>The car the player drives now: the one above the object tagged "Player" (a revive brings a new one).</summary>
public static class PlayerCar
{
    public static VehicleController? Current(World world) => world.Find(Tags.Player)?.GetComponentInParent<VehicleController>();
}
