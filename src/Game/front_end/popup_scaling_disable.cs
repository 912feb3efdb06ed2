using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The pop-in that reveals what is behind it half-way, stops growing at full size, and at 30 % of a
/// sound-paced pop-in only spawns its effect at a fixed place (so such a popup reveals nothing).
/// </summary>
public sealed class popup_scaling_disable : popup_scaling
{
    public float instantiate_x_pos = -22f;
    public float instantiate_y_pos = -22f;

    protected override float RevealAt => 0.5f;

    protected override void ScaleStep()
    {
        if (Transform.LocalScale.X >= 1f) return;
        base.ScaleStep();
        if (Transform.LocalScale.X > 1f) Transform.LocalScale = Vector3.One;
    }

    protected override void AtThirty()
    {
        if (once) return;
        once = true;
        SpawnEffect(new Vector3(instantiate_x_pos, instantiate_y_pos, instantiate_z_pos));
    }
}
