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

    public static void Apply(VehicleController controller)
    {
        var data = game_data.Instance;
        int n = data.get_ist_weapon_no();
        // Base values of the selected vehicle (its file), then the upgrades.
        if (VehicleTemplates.Vehicle(n) is { } v)
        {
            controller.TopSpeed = v.TopSpeed;
            controller.BrakeTorque = v.BrakeTorque;
            controller.NitrousReserve = v.Nitrous;
        }
        controller.TopSpeed += 5 * data.get_ist_clipsize();
        controller.BrakeTorque += 600 * data.get_ist_damage();
        controller.NitrousReserve += 10 * data.get_ist_Nos();
    }
}
