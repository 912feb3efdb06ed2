/*
 * Holds one level's placements and its environment and opponent numbers, which game_starter,
 * env_start_meta and Vehicle_ENV_Script read, and wakes dormant cars of the level on request.
 */
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>The level definition on the root of a level template (tagged "Car_Level").</summary>
public sealed class Vehicle_LevelScript : Behaviour
{
    public Placement player_start_pos = new();
    public int env_Num;
    public int ai_CarNum;
    public Placement Level_Win_Position = new();
    public Placement ai_Car_spawnPos = new();
    public SceneObject?[] Level_Ai_Cars = Array.Empty<SceneObject?>();

    /// <summary>Wakes a dormant opponent of this level and starts it at a waypoint.</summary>
    public void Enable_Next_AI_Car(int id, int waypointNum)
    {
        // An id out of range, an empty slot or a destroyed car is ignored. The lookups below
        // include inactive components, because the parts of a dormant car may be switched off.
        if (id < 0 || id >= Level_Ai_Cars.Length || Level_Ai_Cars[id] is not { IsDestroyed: false } car) return;
        var controller = car.GetComponentInChildren<VehicleController>(includeInactive: true);
        if (controller != null) controller.Enabled = true;
        var status = car.GetComponentInChildren<CarStatus>(includeInactive: true);
        if (status != null) status.Enabled = true;
        var box = car.GetComponentInChildren<BoxCollider>(includeInactive: true);
        if (box != null) box.Enabled = true;
        var body = car.GetComponentInChildren<Rigidbody>(includeInactive: true);
        // A kinematic body does not react to forces or gravity, so the car could not drive until
        // this is cleared.
        if (body != null) body.IsKinematic = false;
        var driver = car.GetComponentInChildren<AiDriver>(includeInactive: true);
        if (driver != null)
        {
            driver.Enabled = true;
            driver.CurrentWaypoint = waypointNum;
        }
        car.GetComponentInChildren<BeamController>(includeInactive: true)?.BeamIn();
    }
}
