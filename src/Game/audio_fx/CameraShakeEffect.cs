using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// The shake itself: rides on the main camera's pose and jitters the eye with a decaying,
/// smoothly varying offset and a little roll.
/// </summary>
public sealed class CameraShakeEffect : Behaviour
{
    public Transform? Follow;
    public float Amplitude = 0.45f;
    public float RollDegrees = 2.5f;
    public float Frequency = 18f;
    public float Duration = shake_Camera.ShakeTime;

    private float _age;
    private Camera? _camera;
    private float _seed;
    private Camera? _followed;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        _followed = Follow?.Object.GetComponent<Camera>();
    }

    protected override void OnActivate()
    {
        _age = 0f;
        _seed = Rng.Range(0f, 100f);
        CopyLens();
    }

    protected override void OnLateFrame()
    {
        _age += Clock.DeltaTime;
        float fade = MathUtil.Clamp01(1f - _age / Duration);
        fade *= fade;
        float t = _age * Frequency + _seed;
        var offset = new Vector3(Noise(t), Noise(t + 31.7f), Noise(t + 57.3f) * 0.3f) * (Amplitude * fade);
        float roll = Noise(t + 91.1f) * RollDegrees * fade;
        if (Follow != null)
            Transform.SetPositionAndRotation(Follow.Position, Follow.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad));
        if (_camera != null) _camera.ShakeOffset = offset;
        CopyLens();
    }

    // The race camera widens its view with speed: the shaking view keeps whatever lens the main one has now.
    private void CopyLens()
    {
        if (_camera == null || _followed == null) return;
        _camera.FieldOfView = _followed.FieldOfView;
        _camera.Near = _followed.Near;
        _camera.Far = _followed.Far;
    }

    /// <summary>A smooth value in about -1..1 from layered sines (no allocation, no state).</summary>
    public static float Noise(float t) =>
        (MathF.Sin(t) + 0.6f * MathF.Sin(t * 2.31f + 1.3f) + 0.3f * MathF.Sin(t * 4.67f + 2.1f)) / 1.9f;
}
