using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>Follows an object at the offset it had on the first frame; never turns.</summary>
public sealed class cameraMotor : Behaviour
{
    public SceneObject? player;
    public Vector3 offset;

    protected override void OnFirstFrame()
    {
        if (player != null) offset = Transform.Position - player.Transform.Position;
    }

    protected override void OnLateFrame()
    {
        if (player == null || player.IsDestroyed) return;
        Transform.Position = player.Transform.Position + offset;
    }
}
