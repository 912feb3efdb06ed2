using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Turns a prop towards the player's car, a tenth of the way each frame.</summary>
public sealed class look_at_player : Behaviour
{
    public SceneObject? player;

    protected override void OnFirstFrame() => player = World.Find(Tags.Player);

    protected override void OnFrame()
    {
        if (player == null || player.IsDestroyed) return;
        var to = player.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(to, Vector3.UnitY), 0.1f);
    }
}
