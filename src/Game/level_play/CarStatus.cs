using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// On the player's car: the air-time referee and the reaction to the level's trigger zones.
/// On an opponent: its health, hit flash and explosion, and whether it is ahead of the player.
/// </summary>
public sealed class CarStatus : Behaviour
{
    public const float AirSpeed = 50f;
    public const float EffectSpeed = 100f;
    public const int LandingBonusPoints = 550;
    /// <summary>Seconds of level flight between two air-time bonuses.</summary>
    public const float BonusInterval = 0.25f;

    // Scene references
    public bool Is_AiCar;
    public int Ai_CarHealth = 100;
    public Template? Explosion;
    public Template? Destroyed_Car;
    public SceneObject? Hit_Effect;
    public SceneObject?[] animation_Cameras = Array.Empty<SceneObject?>();
    public SceneObject? lights;
    public SceneObject? colliders;
    public SceneObject? checkRampCollider;
    public SceneObject? AirSpeedEffect;
    public SceneObject? boost1;

    // State
    public bool in_FrontOfPlayer;
    public float _timer;
    /// <summary>
    /// True from the moment a flight's air-time display opens until the landing. Not to be confused
    /// with _Once, which differs only in case and records that an end zone was reached.
    /// </summary>
    public bool _once;
    /// <summary>
    /// True once a landing has been handled; level flight clears it, so each landing is handled a
    /// single time.
    /// </summary>
    public bool check;
    public bool _Once;
    public MeshRenderer? SKR;
    public InGameGUI? gui_script;
    public GameManager? game_manager;
    public VehicleController? MyPlayer;

    // The hit flash: the material lit by the last hit and when it goes dark again (game time).
    private Material? _flashed;
    private float _flashEnds;

    /// <summary>Seconds of game time a hit lights the car.</summary>
    public const float HitFlashSeconds = 0.5f;

    private readonly Placement _revivePoint = new();
    private checkRamp? _probe;
    private Rigidbody? _body;
    private int _groundMask;
    // Seconds of counted air time since the car last stood on the ground.
    private float _airSeconds;

    /// <summary>Seconds of air time a landing needs to be heard: a bounce off a bump makes no thump.</summary>
    public const float LandingSoundAfter = BonusInterval;

    protected override void OnCreate()
    {
        // Layers 8 and 16 are GameLayers.Car and GameLayers.Debris: wrecks must not block cars.
        PhysicsLayers.IgnoreLayerCollision(8, 16, true);
        var gui = World.Find(Tags.ingamegui);
        gui_script = gui?.GetComponent<InGameGUI>();
        game_manager = gui?.GetComponent<GameManager>();
    }

    protected override void OnFirstFrame()
    {
        MyPlayer = Object.GetComponentInParent<VehicleController>() ?? Object.GetComponentInChildren<VehicleController>();
        _body = Object.GetComponentInParent<Rigidbody>();
        // The search includes inactive objects because the probe may be switched off at this
        // point. With no probe, AirTime treats the car as neither on the ground nor on a ramp.
        _probe = checkRampCollider?.GetComponent<checkRamp>() ?? Object.GetComponentInChildren<checkRamp>(includeInactive: true);
        _groundMask = PhysicsLayers.GetMask(Tags.Ground);
        if (!Is_AiCar) StartRoutine(EnableColliders());
    }

    private IEnumerator EnableColliders()
    {
        yield return Wait.Seconds(3f);
        colliders?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (_flashed != null && Clock.Time >= _flashEnds)
        {
            _flashed.SetFloat("_Brightness", 0f);
            _flashed = null;
        }
        // The flame shows this car's own boost: in a race with an opponent the newest controller in the
        // scene is the opponent's, which is spawned after the player's car.
        bool boosting = MyPlayer != null && !MyPlayer.IsDestroyed && MyPlayer.BoostActive;
        if (boost1 != null)
        {
            if (boosting && !boost1.ActiveSelf) boost1.SetActive(true);
            else if (!boosting && boost1.ActiveSelf) boost1.SetActive(false);
        }
        float speed = MyPlayer?.Speed ?? 0f;
        if (AirSpeedEffect != null)
        {
            if (speed > EffectSpeed) AirSpeedEffect.SetActive(true);
            else if (speed < EffectSpeed) AirSpeedEffect.SetActive(false);
        }
        if (Is_AiCar) return;
        AirTime(speed);
    }

    /// <summary>Pitch and roll, each read from 0 to 360, both below 15.</summary>
    private bool AnglesLevel()
    {
        var e = Transform.EulerAngles;
        return e.X < 15f && e.Z < 15f;
    }

    private void AirTime(float speed)
    {
        bool onGround = _probe != null && _probe._isOnGround;
        bool onRamp = _probe != null && _probe.onRamp;
        var gui = gui_script;

        bool rayHit = World.Physics.Raycast(Transform.Position, -Vector3.UnitY, out _, 1f, _groundMask);

        if (onGround && gui != null && gui.airTimePoints >= LandingBonusPoints)
        {
            _timer = 0;
            gui.Show_XP();
        }

        if (rayHit)
        {
            if (!check && onGround)
            {
                // Back on the wheels after air time is heard; a car set down by a reset is not.
                if (_airSeconds >= LandingSoundAfter && !(MyPlayer?.IsResetting ?? false)) World.Find(Tags.interactive_sound)?.Send(SoundEvents.play_landing);
                _airSeconds = 0f;
                if (MyPlayer != null) MyPlayer.IsResetting = false;
                _timer = 0;
                _once = false;
                check = true;
                gui?.Disable_AirTime();
                if (_body != null) _body.Constraints = RigidbodyConstraints.None;
            }
        }
        else if (!onGround && speed > AirSpeed && AnglesLevel())
        {
            check = false;
            bool racing = game_starter.is_Race_Begin && !onRamp;
            if (!_once && racing)
            {
                if (MyPlayer != null && MyPlayer.IsResetting) return;
                _timer = 0;
                gui?.Show_AirTime();
                _once = true;
            }
            if (racing)
            {
                _airSeconds += Clock.DeltaTime;
                // Level flight earns a bonus every quarter second of game time (nothing while paused).
                _timer += Clock.DeltaTime;
                if (_timer >= BonusInterval)
                {
                    _timer = 0;
                    gui?.Update_AirTime(Rng.Range(90, 170));
                    World.Find(Tags.interactive_sound)?.Send(SoundEvents.play_update);
                }
            }
            if (_body != null) _body.Constraints = RigidbodyConstraints.FreezeRotationY;
        }

        if (onGround) gui?.Disable_AirTime();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.Object.Tag;
        if (Is_AiCar)
        {
            // The last marker touched decides, and the value holds between contacts.
            if (tag == Tags.playerFront) in_FrontOfPlayer = true;
            else if (tag == Tags.playerBack) in_FrontOfPlayer = false;
            return;
        }
        switch (tag)
        {
            case Tags.win:
                // Win and lose share _Once, so only the first end zone reached counts.
                if (!_Once) { End_Game(); _Once = true; }
                break;
            case Tags.lose:
                if (!_Once) { End_Game_Fail(); _Once = true; }
                break;
            case Tags.XP:
                gui_script?.Show_XP();
                break;
            case Tags.checkPoint:
                other.Object.GetComponentInChildren<point_Checked>()?._checked();
                var starter = World.Find(Tags.gamestarter)?.GetComponent<game_starter>();
                if (starter != null)
                {
                    // This car's own revive point, moved to each checkpoint it enters.
                    _revivePoint.position = other.Object.Transform.Position;
                    _revivePoint.rotation = other.Object.Transform.Rotation;
                    starter.recentCheckPoint = _revivePoint;
                }
                break;
        }
    }

    public void make_damage(int damage)
    {
        // A car already blown up this frame (it goes at the frame's end) takes no second explosion.
        if (!Is_AiCar || Ai_CarHealth <= 0) return;
        Ai_CarHealth -= damage;
        if (Hit_Effect != null)
        {
            SKR = Hit_Effect.GetComponentInChildren<MeshRenderer>();
            var mat = SKR?.Material;
            if (SKR != null && mat != null)
            {
                if (mat.Shader != Material.GhostShader)
                {
                    // A car still beaming in keeps fading: its dissolve follows the material swapped in here.
                    mat = mat.Clone();
                    mat.Shader = Material.GhostShader;
                    SKR.Material = mat;
                }
                mat.SetFloat("_Brightness", 1.5f);
                // Timed here rather than by a routine per hit: a burst of hits makes no garbage, and the
                // flash lasts until the last hit's time is up.
                if (_flashed != null && _flashed != mat) _flashed.SetFloat("_Brightness", 0f);
                _flashed = mat;
                _flashEnds = Clock.Time + HitFlashSeconds;
            }
        }
        if (Ai_CarHealth <= 0)
        {
            var car = CarRoot();
            if (Explosion != null) World.Spawn(Explosion, car.Transform.Position, Quaternion.Identity);
            if (Destroyed_Car != null) World.Spawn(Destroyed_Car, car.Transform.Position, car.Transform.Rotation);
            World.Find(Tags.interactive_sound)?.Send(SoundEvents.play_explode);
            car.Destroy();
        }
    }

    /// <summary>The car this status belongs to: the object with the vehicle controller.</summary>
    private SceneObject CarRoot() => MyPlayer?.Object ?? Object.GetComponentInParent<VehicleController>()?.Object ?? Object;

    /// <summary>
    /// An index outside the array, such as -1, just switches all the cameras off.
    /// </summary>
    public void Enable_Animation_Camera(int cam_Index)
    {
        if (Is_AiCar) return;
        foreach (var c in animation_Cameras) c?.SetActive(false);
        if (cam_Index >= 0 && cam_Index < animation_Cameras.Length) animation_Cameras[cam_Index]?.SetActive(true);
    }

    public void off_Animation_Cam()
    {
        foreach (var c in animation_Cameras) c?.SetActive(false);
        DestroyLights();
    }

    private void DestroyLights()
    {
        if (lights != null) lights.Destroy();
    }

    /// <summary>
    /// Slows time and records the win first; the routine then switches the camera to cinematic and
    /// calls the game end after its wait.
    /// </summary>
    public void End_Game()
    {
        Clock.SetTimeScale(0.1f);
        if (game_manager != null) game_manager.is_game_status = true;
        StartRoutine(FinishDelay());
    }

    private IEnumerator FinishDelay()
    {
        var cam = World.FindComponent<RaceCamera>();
        if (cam != null) cam.Cinematic = true;
        yield return Wait.Seconds(0.5f);
        game_manager?.call_game_end();
    }

    /// <summary>
    /// Unlike a win, this does not end the game itself: it restores normal speed and leaves the
    /// next step to the GUI's paid life.
    /// </summary>
    public void End_Game_Fail()
    {
        Clock.SetTimeScale(1f);
        gui_script?.get_Paid_Life();
    }

    /// <summary>
    /// Drops pending waits for the colliders, the hit flash and the finish.
    /// </summary>
    protected override void OnDeactivate() => StopAllRoutines();

    protected override void OnDestroyed() => StopAllRoutines();
}
