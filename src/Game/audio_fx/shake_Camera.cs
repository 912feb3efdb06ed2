using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// On the main camera: a crash of the player's car hands the view to a shaking copy of the camera for
/// 0.8 s of game time. Opponents' crashes never shake it.
/// </summary>
public sealed class shake_Camera : Behaviour
{
    public const float ShakeTime = 0.8f;

    public SceneObject? shakingCam;

    private Camera? _camera;
    private AudioListener? _listener;
    private VehicleController? _hooked;
    private Action<VehicleController, Collision>? _onCrash;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        _listener = GetComponent<AudioListener>();
        _onCrash = (car, _) => Crashed(car);
    }

    /// <summary>Keeps listening to whichever car the player drives now (a revive brings a new one).</summary>
    protected override void OnFrame()
    {
        var controller = PlayerCar.Current(World);
        if (controller == _hooked) return;
        if (_hooked != null) _hooked.Crashed -= _onCrash;
        _hooked = controller;
        if (_hooked != null) _hooked.Crashed += _onCrash;
    }

    protected override void OnDestroyed()
    {
        if (_hooked != null) _hooked.Crashed -= _onCrash;
        _hooked = null;
    }

    /// <summary>The crash hook: only the player's car, and only while the main camera carries this shake.</summary>
    public static void Crashed(VehicleController car)
    {
        var status = car.GetComponent<CarStatus>() ?? car.Object.GetComponentInChildren<CarStatus>();
        if (status == null || status.Is_AiCar) return;
        // By tag: while a shake runs the main camera's camera is off, but a second crash still finds it.
        car.World.Find(Tags.MainCamera)?.GetComponent<shake_Camera>()?.shakeCam();
    }

    public void shakeCam()
    {
        if (shakingCam == null) return;
        shakingCam.SetActive(true);
        if (_camera != null) _camera.Enabled = false;
        if (_listener != null) _listener.Enabled = false;
        var effect = shakingCam.GetComponent<CameraShakeEffect>();
        if (effect != null) effect.Enabled = true;
        StartRoutine(Restore());
    }

    private IEnumerator Restore()
    {
        yield return Wait.Seconds(ShakeTime);
        if (_camera != null) _camera.Enabled = true;
        if (_listener != null) _listener.Enabled = true;
        if (shakingCam == null) yield break;
        shakingCam.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        shakingCam.SetActive(false);
    }
}
