/*
 * Spawns the End_Point template at the win position and rotation of the level tagged Car_Level on
 * its first frame, or nothing when the level script or the template is missing.
 */
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>On an environment: spawns the finish point where the level says.</summary>
public sealed class Vehicle_ENV_Script : Behaviour
{
    public Template? End_Point;
    public Vehicle_LevelScript? Level_Script;

    protected override void OnFirstFrame()
    {
        Level_Script = World.Find(Tags.Car_Level)?.GetComponent<Vehicle_LevelScript>();
        if (Level_Script == null || End_Point == null) return;
        World.Spawn(End_Point, Level_Script.Level_Win_Position.position, Level_Script.Level_Win_Position.rotation);
    }
}
