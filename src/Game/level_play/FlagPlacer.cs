using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Puts the start flag beside the level's start point when the race begins.</summary>
public sealed class FlagPlacer : Behaviour
{
    public Vector3 Offset = new(-9f, 0f, 6f);

    protected override void OnFirstFrame()
    {
        var level = World.Find(Tags.Car_Level)?.GetComponent<Vehicle_LevelScript>();
        if (level == null) return;
        var start = level.player_start_pos;
        Transform.Position = start.position + Vector3.Transform(Offset, start.rotation) - new Vector3(0, LevelBuilder.SpawnLift, 0);
        Transform.Rotation = start.rotation;
    }
}
