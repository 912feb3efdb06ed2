using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Tunes the player's car when its vehicle controller is created: base values by the selected
/// vehicle, then the upgrade levels bought in the garage.
/// </summary>
public static class PlayerCarTuning
{
    /// <summary>Hooks the tuning into controller creation of <paramref name="world"/> (the running one when null); once per world.</summary>
    public static void Install(World? world = null) => (world ?? World.Current).PerWorld(static w => new Hook(w));

    /// <summary>The world's subscription; made once per world.</summary>
    private sealed class Hook
    {
        public Hook(World world) => VehicleRegistry.Of(world).Created += OnCreated;
    }

    private static void OnCreated(VehicleController controller)
    {
        var status = controller.Object.GetComponentInChildren<CarStatus>(includeInactive: true);
        if (status != null && status.Is_AiCar) return;
        Apply(controller);
    }

    public static void Apply(VehicleController controller) => Apply(controller, game_data.Instance.get_ist_weapon_no());

    /// <summary>Tunes <paramref name="controller"/> as vehicle <paramref name="n"/> with that vehicle's stored upgrades.</summary>
    public static void Apply(VehicleController controller, int n)
    {
        // Base values of the vehicle (its file), then the upgrades.
        if (VehicleTemplates.Vehicle(n) is { } v)
        {
            controller.TopSpeed = v.TopSpeed;
            controller.BrakeTorque = v.BrakeTorque;
            controller.NitrousReserve = v.Nitrous;
        }
        controller.TopSpeed += 5 * UpgradeLevel(n, PrefKeys.stat_clipsize);
        controller.BrakeTorque += 600 * UpgradeLevel(n, PrefKeys.stat_damage);
        controller.NitrousReserve += 10 * UpgradeLevel(n, PrefKeys.stat_nos);
    }

    /// <summary>The stored level of one stat of vehicle <paramref name="n"/>, as the upgrade panel shows it; 1 when none is stored.</summary>
    public static int UpgradeLevel(int n, string stat) => UpgradeLevels.Stored(n, stat);
}
