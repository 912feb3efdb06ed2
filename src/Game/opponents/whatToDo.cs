using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Swap trigger: when the player's car drives through, an opponent that has fallen behind is
/// retired and the dormant opponent <see cref="collider_Id"/> is brought in at <see cref="newAI_WayPoint"/>.
/// </summary>
public sealed class whatToDo : Behaviour
{
    public int collider_Id;
    public int newAI_WayPoint;
    public SceneObject? currentAICar;

    protected override void OnTriggerEnter(Collider other)
    {
        var entering = other.Object;
        if (!entering.CompareTag(Tags.car)) return;
        var enteringStatus = StatusOf(entering);
        if (enteringStatus != null && enteringStatus.Is_AiCar) return;

        // The first enabled car in look-up order decides.
        bool bringIn = false;
        foreach (var car in World.FindAll(Tags.car))
        {
            var status = StatusOf(car);
            if (status == null || !status.Enabled) continue;
            if (status.Is_AiCar)
            {
                currentAICar = car;
                if (status.in_FrontOfPlayer) return;
                Retire(car, status);
            }
            bringIn = true;
            break;
        }
        if (!bringIn) return;
        World.Find(Tags.Car_Level)?.GetComponent<Vehicle_LevelScript>()?.Enable_Next_AI_Car(collider_Id, newAI_WayPoint);
    }

    /// <summary>Stops an opponent where it is, hand-brake on; it stays parked unless a trigger names it again.</summary>
    public static void Retire(SceneObject car, CarStatus status)
    {
        var driver = car.GetComponentInChildren<AiDriver>(includeInactive: true);
        if (driver != null) driver.Enabled = false;
        var controller = car.GetComponentInChildren<VehicleController>(includeInactive: true);
        if (controller != null)
        {
            controller.HandbrakeInput = 1f;
            controller.Enabled = false;
        }
        status.Enabled = false;
    }

    private static CarStatus? StatusOf(SceneObject car) => car.GetComponent<CarStatus>() ?? car.GetComponentInChildren<CarStatus>(includeInactive: true);
}
