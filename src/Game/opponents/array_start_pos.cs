/*
 * Copies the pose of a marker object onto the tagged player twice, on creation and on the first
 * frame, and on fly levels moves the companion in between. A missing object or marker leaves the
 * pose as it was.
 */
using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Places the player (and a flying companion on fly levels) at the level start.</summary>
public sealed class array_start_pos : Behaviour
{
    public SceneObject? player_start_pos;
    public SceneObject? player_fly_start_pos;
    public bool isFlyLevel = true;

    protected override void OnCreate()
    {
        // Clears the stored value at each level start, so a count left by an earlier level does
        // not carry over.
        Prefs.SetInt(PrefKeys.TankExplosives, 0);
        PlacePlayer();
    }

    protected override void OnFirstFrame()
    {
        if (isFlyLevel) PlaceFlyer();
        // Overrides whatever moved the player since OnCreate.
        PlacePlayer();
    }

    private void PlaceFlyer()
    {
        var flyer = World.Find(Tags.player_fly);
        if (flyer == null)
        {
            Log.Info("Flying Robot not fouund!");
            return;
        }
        if (player_fly_start_pos == null)
        {
            Log.Info("pos not fouund!");
            return;
        }
        flyer.Transform.SetPositionAndRotation(player_fly_start_pos.Transform.Position, player_fly_start_pos.Transform.Rotation);
    }

    private void PlacePlayer()
    {
        var player = World.Find(Tags.Player);
        if (player == null || player_start_pos == null) return;
        player.Transform.SetPositionAndRotation(player_start_pos.Transform.Position, player_start_pos.Transform.Rotation);
    }
}
