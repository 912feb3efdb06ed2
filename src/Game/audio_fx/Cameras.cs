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

    protected override void OnCreate() => _camera = GetComponent<Camera>();

    protected override void OnActivate()
    {
        _age = 0f;
        _seed = Rng.Range(0f, 100f);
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
    }

    /// <summary>A smooth value in about -1..1 from layered sines (no allocation, no state).</summary>
    public static float Noise(float t) =>
        (MathF.Sin(t) + 0.6f * MathF.Sin(t * 2.31f + 1.3f) + 0.3f * MathF.Sin(t * 4.67f + 2.1f)) / 1.9f;
}

/// <summary>Bullet time: a request toggles the clock between 1 and 0.3; an episode runs out by itself.</summary>
public sealed class SlowMotion : Behaviour
{
    public const float SlowScale = 0.3f;

    public float currentBulletTimer;
    public float bulletTimeAllowed = 1f;
    public float speed = 5f;
    public static bool is_slowmo { get => GameSession.Current.IsSlowmo; set => GameSession.Current.IsSlowmo = value; }
    public static bool is_slowmo_in_process { get => GameSession.Current.IsSlowmoInProcess; set => GameSession.Current.IsSlowmoInProcess = value; }

    protected override void OnFirstFrame()
    {
        is_slowmo = false;
        is_slowmo_in_process = false;
        speed = 5f;
    }

    public void StartSlowMo(float N_speed)
    {
        is_slowmo = true;
        speed = N_speed;
    }

    protected override void OnFrame()
    {
        if (is_slowmo)
        {
            if (Clock.TimeScale != 1f) Clock.SetTimeScale(1f);
            else
            {
                Clock.SetTimeScale(SlowScale);
                is_slowmo_in_process = true;
            }
            is_slowmo = false;
        }
        if (Clock.TimeScale == SlowScale) currentBulletTimer += Clock.DeltaTime * speed;
        if (currentBulletTimer > bulletTimeAllowed)
        {
            currentBulletTimer = 0f;
            Clock.SetTimeScale(1f);
            is_slowmo_in_process = false;
        }
        if (is_slowmo_in_process && Clock.TimeScale == 1f) is_slowmo_in_process = false;
    }
}
