using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// The minimap camera: looks straight down from 170 m above the player, turned with the player's
/// heading, and draws without fog while the main view keeps its own.
/// </summary>
public sealed class Minimap_Cam_Script : Behaviour
{
    public const float Height = 170f;

    public SceneObject? player_obj;
    public bool doWeHaveFogInScene;

    private Camera? _camera;
    private Action<Camera>? _pre, _post;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        _pre = _ => World.RenderSettings.Fog = false;
        _post = _ => World.RenderSettings.Fog = doWeHaveFogInScene;
    }

    protected override void OnActivate()
    {
        if (_camera == null) return;
        _camera.PreRender += _pre;
        _camera.PostRender += _post;
    }

    protected override void OnDeactivate()
    {
        if (_camera == null) return;
        _camera.PreRender -= _pre;
        _camera.PostRender -= _post;
    }

    protected override void OnFirstFrame() => doWeHaveFogInScene = World.RenderSettings.Fog;

    protected override void OnLateFrame()
    {
        if (player_obj == null || player_obj.IsDestroyed) return;
        var p = player_obj.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + Height, p.Z);
        Transform.Rotation = MathUtil.FromEuler(new Vector3(90f, player_obj.Transform.EulerAngles.Y, 0f));
    }
}
