using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// On the player's car (the object tagged "Player"): a medic kit repairs the car on the spot. A car
/// on its side or roof is set back on its wheels, the nitrous is filled, and a green burst shows it.
/// </summary>
public sealed class car_repair : Behaviour
{
    public Template? effect;

    /// <summary>Below this, the car's roof points too far from the sky to drive on: it is set upright.</summary>
    public const float UprightLimit = 0.5f;

    /// <summary>Kits used on this car.</summary>
    public int Repairs { get; private set; }

    public void use_medic_kit()
    {
        var car = Object.GetComponentInParent<VehicleController>();
        if (car == null) return;
        if (car.Transform.Up.Y < UprightLimit) car.ResetCar(car.Transform.Rotation);
        car.NitrousReserve = MathF.Max(car.NitrousReserve, NitrousRules.FullReserve);
        if (effect != null) World.SpawnPooled(effect, car.Transform.Position + new Vector3(0, 0.8f, 0), Quaternion.Identity, car.Object);
        World.Find(Tags.interactive_sound)?.Send(SoundEvents.play_update);
        Repairs++;
    }

    /// <summary>The green-and-white burst of a repair.</summary>
    public static readonly Template RepairBurst = BurstEffect.Template("Repair Burst",
        new[] { new Color(0.3f, 1f, 0.45f), new Color(0.85f, 1f, 0.9f), new Color(0.1f, 0.8f, 0.3f) }, 30, 0.22f, 3.2f, 0.9f);
}
