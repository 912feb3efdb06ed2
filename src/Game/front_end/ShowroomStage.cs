using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The lit stage the showrooms show their cars on, behind the menu's panels. While a showroom is open
/// the main camera looks at the stage and the menu's flat backdrop is put away;
/// when the last one closes, both are as they were. Both showrooms share one stage.
/// </summary>
public sealed class ShowroomStage
{
    public SceneObject? Stage { get; init; }

    /// <summary>The menu's full-window picture, which would cover the stage.</summary>
    public SceneObject? Backdrop { get; init; }

    public Camera? Camera { get; init; }

    public Vector3 CameraPosition { get; init; }

    public Vector3 CameraLookAt { get; init; }

    public float FieldOfView { get; init; } = 48f;

    private int _open;
    private Vector3 _position;
    private Quaternion _rotation;
    private float _fov;

    public bool IsOpen => _open > 0;

    public void Open()
    {
        if (_open++ > 0) return;
        Backdrop?.SetActive(false);
        Stage?.SetActive(true);
        if (Camera == null) return;
        _position = Camera.Transform.Position;
        _rotation = Camera.Transform.Rotation;
        _fov = Camera.FieldOfView;
        Camera.FieldOfView = FieldOfView;
        Camera.Transform.Position = CameraPosition;
        Camera.Transform.LookAt(CameraLookAt);
    }

    public void Close()
    {
        if (_open == 0 || --_open > 0) return;
        // Also reached while the menu is being taken down for another scene.
        if (Stage is { IsDestroyed: false }) Stage.SetActive(false);
        if (Backdrop is { IsDestroyed: false }) Backdrop.SetActive(true);
        if (Camera == null || Camera.IsDestroyed) return;
        Camera.FieldOfView = _fov;
        Camera.Transform.Position = _position;
        Camera.Transform.Rotation = _rotation;
    }
}
