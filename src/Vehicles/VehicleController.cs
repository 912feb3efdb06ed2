using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles;

/// <summary>
/// An arcade car on a <see cref="Rigidbody"/>: four ray-cast wheels with springs, dampers and anti-roll
/// bars, tyre grip from a slip curve, all-wheel drive toward a top speed that is approached and never
/// passed on the flat, brakes, a hand-brake that parks the car, speed-sensitive steering, downforce and
/// a little air control so that jumps land cleanly.
///
/// Wheel, drive and grip forces are applied as impulses at the start of every physics substep (they act
/// at once; queued forces would act one step late and make the suspension bounce). Inputs are read there
/// too, so anything that sets them during a frame is seen by the next physics step.
///
/// A disabled controller ignores its inputs and keeps its wheels braked (a parked car).
/// </summary>
public sealed class VehicleController : Behaviour
{
    private VehicleRegistry? _registry;

    public const float MsToKmh = 3.6f;

    /// <summary>Name and tag of the child that holds the car's audio-source objects.</summary>
    public const string AudioHolderName = "All Audio Sources";
    public const string AudioHolderTag = "All_Audio_Sources";
    public const string CollectorTag = "Objects_Collector";
    public const string CollectorMessage = "Add_Object";

    private Rigidbody? _body;
    private Action<Rigidbody, float>? _onSubStep;
    private float _smoothedSteer;
    private bool _reversing;
    private float _upsideDownTime;
    private float _maxSlip;
    private float _airborneFor, _settleLeft, _airPitch, _airRoll, _airHeading;
    private Vector3[] _impulses = Array.Empty<Vector3>(), _impulsePoints = Array.Empty<Vector3>();
    private Vector3[] _tyreImpulses = Array.Empty<Vector3>(), _tyrePoints = Array.Empty<Vector3>();

    // ---- inputs ----

    /// <summary>Throttle, 0..1.</summary>
    public float GasInput { get; set; }

    /// <summary>Brake, 0..1; held when stopped it drives backwards.</summary>
    public float BrakeInput { get; set; }

    /// <summary>Hand-brake, 0..1; at 1 the car is held still and the throttle is cut.</summary>
    public float HandbrakeInput { get; set; }

    /// <summary>-1 full left .. +1 full right.</summary>
    public float SteerInput { get; set; }

    public bool NitrousInput { get; set; }

    /// <summary>In the air: -1 nose down .. +1 nose up, on top of the level attitude the car keeps by itself.</summary>
    public float PitchInput { get; set; }

    /// <summary>In the air: -1 roll left .. +1 roll right (the right side down), on top of the level attitude.</summary>
    public float RollInput { get; set; }

    // ---- tuning (the builder or the game sets these) ----

    /// <summary>Top speed in km/h on flat ground under full throttle, without the boost.</summary>
    public float TopSpeed { get; set; } = 200f;

    /// <summary>Brake strength; each unit gives <see cref="BrakeForcePerTorque"/> newtons at the wheels.</summary>
    public float BrakeTorque { get; set; } = 4000f;

    public float BrakeForcePerTorque { get; set; } = 2.5f;

    /// <summary>Acceleration from rest under full throttle, m/s²; it falls off toward the top speed.</summary>
    public float Acceleration { get; set; } = 9f;

    public float ReverseAcceleration { get; set; } = 4f;

    /// <summary>Top speed backwards, km/h.</summary>
    public float ReverseTopSpeed { get; set; } = 40f;

    /// <summary>Nitrous gauge, 0..100 (see <see cref="NitrousRules"/>).</summary>
    public float NitrousReserve { get; set; } = 100f;

    /// <summary>Taken from the reserve per second of boost; 0 keeps the reserve as a gauge only.</summary>
    public float NitrousConsumption { get; set; }

    public float BoostAcceleration { get; set; } = 6f;

    /// <summary>Extra top speed while boosting, km/h.</summary>
    public float BoostTopSpeedBonus { get; set; } = 40f;

    /// <summary>Rolling resistance, m/s², while on the wheels.</summary>
    public float RollingResistance { get; set; } = 0.25f;

    /// <summary>Air drag: deceleration in m/s² per (m/s)².</summary>
    public float AirDrag { get; set; } = 0.00012f;

    /// <summary>Downforce in newtons per (m/s)², while any wheel is on the ground.</summary>
    public float Downforce { get; set; } = 0.35f;

    public float SpringStiffness { get; set; } = 38000f;

    /// <summary>Damping while the spring is compressed, newtons per m/s.</summary>
    public float DamperStiffness { get; set; } = 4200f;

    /// <summary>Damping while the spring extends; stronger, so the car settles after a landing instead of hopping.</summary>
    public float ReboundDamperStiffness { get; set; } = 7000f;

    /// <summary>Suspension travel from full compression to full extension.</summary>
    public float RestLength { get; set; } = 0.45f;

    public float WheelRadius { get; set; } = 0.36f;

    /// <summary>Wheel rays start this far above the suspension tops.</summary>
    public float RayLift { get; set; } = 0.6f;

    /// <summary>Anti-roll bar stiffness per axle, newtons per metre of difference.</summary>
    public float AntiRoll { get; set; } = 22000f;

    public GripCurve LateralGrip { get; set; } = new();

    /// <summary>Friction coefficient for drive and braking.</summary>
    public float LongitudinalGrip { get; set; } = 1.6f;

    /// <summary>Share of rear grip kept with the hand-brake fully on at speed (drifts).</summary>
    public float HandbrakeRearGrip { get; set; } = 0.45f;

    /// <summary>Tyre forces act this share of the way from the contact up to the centre of mass (less roll).</summary>
    public float TyreForceLift { get; set; } = 0.6f;

    /// <summary>Steering angle of the front wheels at low speed, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 34f;

    /// <summary>Above walking pace the steering angle is limited so that it asks for at most this sideways acceleration, m/s².</summary>
    public float SteerLateralAcceleration { get; set; } = 24f;

    /// <summary>How fast the steering follows its input, full locks per second.</summary>
    public float SteerSpeed { get; set; } = 4.5f;

    /// <summary>
    /// Stability help on the ground: the car's yaw rate is held near what the steering asks for (and what
    /// the tyres can hold), so a short tap or a hard stop with the wheel turned never spins it. Per second;
    /// 0 switches it off. The hand-brake switches it off too, so hand-brake turns still swing the tail.
    /// </summary>
    public float YawStability { get; set; } = 6f;

    /// <summary>Body slip angle, degrees, past which the stability help turns the nose back toward the car's course.</summary>
    public float MaxSlipAngle { get; set; } = 10f;

    /// <summary>Sideways acceleration the stability help lets the car turn with, m/s².</summary>
    public float YawGripLimit { get; set; } = 15f;

    /// <summary>
    /// Against a wall (a collider that pushes sideways only), the car is turned to run along it at this
    /// rate, per second per radian of angle, and kept upright; 0 switches the help off.
    /// </summary>
    public float BarrierGuide { get; set; } = 5f;

    /// <summary>Turns toward upright (or the player's tilt) while airborne, rad/s per radian of tilt (0 switches air control off).</summary>
    public float AirLeveling { get; set; } = 3f;

    /// <summary>Fastest turn, rad/s, that air control asks for (a car far off level, say upside down, turns over no faster).</summary>
    public float AirMaxTurnRate { get; set; } = 4f;

    /// <summary>Degrees of nose-down attitude the car settles to in the air.</summary>
    public float AirNoseDown { get; set; } = 2f;

    /// <summary>How quickly air control reaches its target turn rate, per second; with <see cref="AirLeveling"/> it sets how the attitude settles (about twice the leveling: quickly, without swinging past).</summary>
    public float AirControlResponse { get; set; } = 6f;

    /// <summary>Yaw rate from steering while airborne, rad/s at full lock.</summary>
    public float AirSteer { get; set; } = 0.8f;

    /// <summary>Nose up or down, degrees, that a full <see cref="PitchInput"/> asks of the attitude in the air.</summary>
    public float AirPitchRange { get; set; } = 30f;

    /// <summary>Roll, degrees, that a full <see cref="RollInput"/> asks of the attitude in the air.</summary>
    public float AirRollRange { get; set; } = 25f;

    /// <summary>How fast the asked pitch and roll follow their inputs, full ranges per second (the player's tilt is eased, not snapped).</summary>
    public float AirTiltInputSpeed { get; set; } = 2.5f;

    /// <summary>
    /// After a flight of at least <see cref="LandingMinAirTime"/> seconds, for this many seconds from the
    /// first wheel down, the landing is settled: the body may not spring off the road faster than
    /// <see cref="LandingMaxRebound"/>, and its pitch and roll are steered square to the road. 0 switches it off.
    /// </summary>
    public float LandingSettleTime { get; set; } = 0.6f;

    public float LandingMinAirTime { get; set; } = 0.25f;

    /// <summary>Speed, m/s, off the road surface that a settling car is allowed.</summary>
    public float LandingMaxRebound { get; set; } = 0.8f;

    /// <summary>How quickly a settling car's pitch and roll rates are brought to what squares it to the road, per second.</summary>
    public float LandingTiltDamping { get; set; } = 12f;

    /// <summary>Keeps the body awake (the player's car must never sleep).</summary>
    public bool KeepAwake { get; set; } = true;

    /// <summary>The engine runs from creation.</summary>
    public bool EngineOnAtStart { get; set; } = true;

    /// <summary>Rights the car by itself after it has lain on its roof or side for <see cref="UpsideDownResetDelay"/> seconds.</summary>
    public bool AutoResetWhenUpsideDown { get; set; }

    public float UpsideDownResetDelay { get; set; } = 3f;

    /// <summary>Layers the wheel rays stand on.</summary>
    public int GroundMask { get; set; } = -1;

    // ---- collision hook ----

    /// <summary>Smallest relative speed (m/s) of a collision that counts as a crash.</summary>
    public float MinCollisionForce { get; set; } = 6f;

    public bool UseDamage { get; set; } = true;

    /// <summary>Layers of the objects whose collisions count as crashes.</summary>
    public int DamageLayerMask { get; set; } = -1;

    /// <summary>Raised for a collision with contacts, fast enough, with damage on and the other object on a damage layer.</summary>
    public event Action<VehicleController, Collision>? Crashed;

    // ---- audio ----

    public float EngineMinPitch { get; set; } = 0.55f;

    public float EngineMaxPitch { get; set; } = 1.9f;

    public float EngineVolume { get; set; } = 0.7f;

    public float SkidVolume { get; set; } = 0.8f;

    /// <summary>The player's sound-effect volume, 0 to 1: it scales the engine and skid loops, whose volume the car sets every frame.</summary>
    public float SoundVolume { get; set; } = 1f;

    /// <summary>Made for the engine loop and the skid loop at creation (null when the car has no audio).</summary>
    public AudioSource? EngineSound { get; private set; }

    public AudioSource? SkidSound { get; private set; }

    /// <summary>
    /// Raised for every audio-source object a car of the running world creates, after it is filed and
    /// registered (the game adds its volume applier here). Forwards to <see cref="VehicleRegistry.AudioObjectCreated"/>.
    /// </summary>
    public static event Action<SceneObject>? AudioObjectCreated
    {
        add => VehicleRegistry.Of(World.Current).AudioObjectCreated += value;
        remove => VehicleRegistry.Of(World.Current).AudioObjectCreated -= value;
    }

    /// <summary>Make the engine and skid audio sources (off for cars that are only scenery).</summary>
    public bool CreateAudio { get; set; } = true;

    // ---- wheels and visuals ----

    /// <summary>Front left, front right, rear left, rear right (the builder fills them; see <see cref="SetWheels"/>).</summary>
    public IReadOnlyList<Wheel> Wheels => _wheels;

    private Wheel[] _wheels = Array.Empty<Wheel>();

    /// <summary>Optional body model made by the builder; it is a child of the car and moves with it.</summary>
    public SceneObject? BodyVisual { get; set; }

    // ---- state ----

    public bool EngineRunning { get; private set; }

    /// <summary>Set by <see cref="KillEngine"/> until the next <see cref="StartEngine"/>.</summary>
    public bool EngineKilled { get; private set; }

    public bool BoostActive { get; private set; }

    public bool IsResetting { get; set; }

    /// <summary>Seconds of game time since the last reset.</summary>
    public float ResetTimer { get; set; }

    /// <summary>Forward speed in km/h, without sign.</summary>
    public float Speed => MathF.Abs(ForwardSpeed) * MsToKmh;

    /// <summary>Speed along the car's nose in m/s, negative when rolling backwards.</summary>
    public float ForwardSpeed => _body == null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);

    /// <summary>Engine revs as a share of the red line, 0..1 (for the sound and a rev counter).</summary>
    public float Revs { get; private set; }

    public int Gear { get; private set; } = 1;

    public int GearCount { get; set; } = 6;

    public int GroundedWheelCount { get; private set; }

    public bool IsGrounded => GroundedWheelCount > 0;

    /// <summary>Seconds the car has been off the ground with every wheel (0 while a wheel is down).</summary>
    public float AirborneTime => _airborneFor;

    /// <summary>True while a landing is being settled (see <see cref="LandingSettleTime"/>).</summary>
    public bool IsSettlingLanding => _settleLeft > 0f;

    /// <summary>Front wheels' steering angle now, degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }

    public Rigidbody? Body => _body;

    /// <summary>True while an enabled <see cref="AiDriver"/> on the car owns the inputs.</summary>
    public bool IsAiControlled => GetComponent<AiDriver>() is { DrivesCar: true } ai && ai.IsActiveAndEnabled;

    /// <summary>The car carries an AI driver at its wheel (enabled or not): it is an opponent, not the player's car. An AI that only advises does not count.</summary>
    public bool HasAiDriver => GetComponent<AiDriver>() is { DrivesCar: true };

    /// <summary>The most recently created controller of the running world (null once it is destroyed).</summary>
    public static VehicleController? MostRecent => World.HasCurrent ? VehicleRegistry.Of(World.Current).MostRecent : null;

    /// <summary>
    /// Raised when a controller of the running world is created, after <see cref="MostRecent"/> points at it.
    /// Forwards to <see cref="VehicleRegistry.Created"/>.
    /// </summary>
    public static event Action<VehicleController>? Created
    {
        add => VehicleRegistry.Of(World.Current).Created += value;
        remove => VehicleRegistry.Of(World.Current).Created -= value;
    }

    /// <summary>Live controllers of the running world, oldest first.</summary>
    public static IEnumerable<VehicleController> All =>
        World.HasCurrent ? VehicleRegistry.Of(World.Current).All : Array.Empty<VehicleController>();

    /// <summary>The newest live, enabled controller of the running world that has no AI driver.</summary>
    public static VehicleController? FindPlayer() => World.HasCurrent ? VehicleRegistry.Of(World.Current).FindPlayer() : null;

    /// <summary>Sets the four wheels: front left, front right, rear left, rear right.</summary>
    public void SetWheels(params Wheel[] wheels) => _wheels = wheels;

    // ---- engine ----

    public void StartEngine()
    {
        EngineRunning = true;
        EngineKilled = false;
    }

    public void StopEngine() => EngineRunning = false;

    /// <summary>Stops the engine at once (sound cut, boost off) until it is started again.</summary>
    public void KillEngine()
    {
        EngineRunning = false;
        EngineKilled = true;
        BoostActive = false;
        EngineSound?.Stop();
    }

    /// <summary>
    /// Rights the car where it stands: heading from <paramref name="startOrientation"/> with pitch and roll 0,
    /// raised 3 units, still. Marks the car as resetting until the game clears <see cref="IsResetting"/>.
    /// </summary>
    public void ResetCar(Quaternion startOrientation)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, startOrientation);
        fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f)
        {
            // Looking straight up or down: take the heading from the roof direction instead.
            fwd = Vector3.Transform(-Vector3.UnitY, startOrientation);
            fwd.Y = 0;
            if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
        }
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        Transform.Position += new Vector3(0, 3f, 0);
        if (_body != null)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }
        foreach (var w in _wheels) w.IsGrounded = false;
        _upsideDownTime = 0;
        _airborneFor = 0;
        _settleLeft = 0;
        _airPitch = _airRoll = 0;
        IsResetting = true;
        ResetTimer = 0;
    }

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        _body = GetComponent<Rigidbody>();
        if (_body == null) Log.Error("Vehicle controller has no rigid body on " + Name);
        else
        {
            if (KeepAwake) _body.NeverSleep = true;
            _onSubStep = OnSubStep;
            _body.PreSubStep += _onSubStep;
        }
        if (_wheels.Length == 0) Log.Error("Vehicle controller has no wheels on " + Name);
        EngineRunning = EngineOnAtStart;
        if (CreateAudio) MakeAudio();

        _registry = VehicleRegistry.Of(World);
        _registry.Add(this);
    }

    protected override void OnDeactivate()
    {
        BoostActive = false;
    }

    protected override void OnDestroyed()
    {
        if (_body != null && _onSubStep != null) _body.PreSubStep -= _onSubStep;
        _registry?.Remove(this);
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        ResetTimer += dt;

        float reserve = NitrousReserve;
        BoostActive = NitrousRules.Update(ref reserve, GasInput, NitrousInput, EngineRunning, NitrousConsumption, dt);
        NitrousReserve = reserve;

        UpdateRevs();
        UpdateAudio();

        if (AutoResetWhenUpsideDown && _body != null)
        {
            bool stuck = Transform.Up.Y < 0.2f && _body.Velocity.Length() < 3f;
            _upsideDownTime = stuck ? _upsideDownTime + dt : 0f;
            if (_upsideDownTime >= UpsideDownResetDelay) ResetCar(Transform.Rotation);
        }
    }

    protected override void OnLateFrame()
    {
        float dt = Clock.DeltaTime;
        foreach (var w in _wheels)
        {
            if (w.Visual == null || w.Visual.IsDestroyed) continue;
            float rolling = Vector3.Dot(_body?.PointVelocity(Transform.TransformPoint(w.LocalAnchor)) ?? Vector3.Zero, Transform.Forward);
            bool locked = w.IsGrounded && (HandbrakeInput >= 0.5f || !Enabled);
            if (!locked) w.SpinAngle = MathUtil.Wrap360(w.SpinAngle + rolling / WheelRadius * MathUtil.Rad2Deg * dt);
            var vt = w.Visual.Transform;
            vt.LocalPosition = w.LocalAnchor - new Vector3(0, w.IsGrounded ? w.SpringLength : RestLength, 0);
            // Steering right is a negative turn about +Y; the spin is about the axle (X).
            vt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.SteerAngle * MathUtil.Deg2Rad)
                               * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * MathUtil.Deg2Rad);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!UseDamage || collision.ContactCount == 0) return;
        if (collision.RelativeSpeed < MinCollisionForce) return;
        if ((DamageLayerMask & (1 << (collision.Object.Layer & 31))) == 0) return;
        Crashed?.Invoke(this, collision);
    }

    // ---- the physics ----

    private void OnSubStep(Rigidbody rb, float h)
    {
        if (IsDestroyed || !Object.ActiveInHierarchy || rb.IsKinematic || h <= 0) return;
        bool live = Enabled;

        float mass = rb.Mass;
        var rot = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var com = rb.WorldCenterOfMass;
        var gravity = rb.UseGravity ? World.Physics.Gravity : Vector3.Zero;
        var vel = rb.Velocity;
        float vFwd = Vector3.Dot(vel, fwd);

        // Inputs: a disabled controller is a parked car.
        float gas = live ? Math.Clamp(GasInput, 0f, 1f) : 0f;
        float brake = live ? Math.Clamp(BrakeInput, 0f, 1f) : 0f;
        float handbrake = live ? Math.Clamp(HandbrakeInput, 0f, 1f) : 1f;
        float steerIn = live ? Math.Clamp(SteerInput, -1f, 1f) : 0f;
        if (!EngineRunning) gas = 0f;
        _smoothedSteer = MathUtil.MoveTowards(_smoothedSteer, steerIn, SteerSpeed * h);

        // Speed-sensitive steering: never ask for more sideways pull than the tyres can give.
        SteerAngle = _smoothedSteer * MaxSteerAngleAt(MathF.Abs(vFwd));

        // Drive and reverse.
        float top = TopSpeed / MsToKmh;
        float accel = Acceleration;
        bool boost = live && BoostActive;
        if (boost)
        {
            top += BoostTopSpeedBonus / MsToKmh;
            accel += BoostAcceleration;
        }
        if (!live || gas > 0.05f || brake < 0.05f) _reversing = false;
        else if (vFwd < 0.8f && brake > 0.1f) _reversing = true;

        float driveAccel = 0f;
        if (_reversing && EngineRunning)
        {
            float vr = ReverseTopSpeed / MsToKmh;
            float back = -vFwd;
            if (back < vr) driveAccel = -brake * ReverseAcceleration * (1f - back * back / (vr * vr));
            brake = 0f;
        }
        else if (gas > 0f)
        {
            if (vFwd < 0f) driveAccel = gas * accel;
            else if (vFwd < top)
            {
                float x = vFwd / top;
                // Net push falls off as 1 - x², plus what the resistances take, so the car settles at the top speed.
                driveAccel = gas * (accel * (1f - x * x) + RollingResistance + AirDrag * vFwd * vFwd);
                // Never push past the top speed within one substep.
                driveAccel = MathF.Min(driveAccel, 0.5f * (top - vFwd) / h + 0.98f * (RollingResistance + AirDrag * vFwd * vFwd));
            }
        }
        driveAccel *= 1f - handbrake;

        // Wheels.
        int driven = 0, grounded = 0;
        for (int i = 0; i < _wheels.Length; i++)
        {
            CastWheel(_wheels[i], rb, rot, up, com);
            if (_wheels[i].IsGrounded)
            {
                grounded++;
                if (_wheels[i].Driven) driven++;
            }
        }
        GroundedWheelCount = grounded;
        if (grounded == 0)
        {
            if (_airborneFor == 0f) _airHeading = HeadingOf(fwd);
            _airborneFor += h;
        }
        else
        {
            if (_airborneFor >= LandingMinAirTime && LandingSettleTime > 0f) _settleLeft = LandingSettleTime;
            _airborneFor = 0f;
        }

        float weightShare = mass / MathF.Max(1, _wheels.Length);
        float driveForcePerWheel = driven > 0 ? driveAccel * mass / driven : 0f;
        float brakeForcePerWheel = brake * BrakeTorque * BrakeForcePerTorque / MathF.Max(1, _wheels.Length);
        float maxSlip = 0f;
        if (_impulses.Length != _wheels.Length)
        {
            _impulses = new Vector3[_wheels.Length];
            _impulsePoints = new Vector3[_wheels.Length];
            _tyreImpulses = new Vector3[_wheels.Length];
            _tyrePoints = new Vector3[_wheels.Length];
        }
        Array.Clear(_impulses);
        Array.Clear(_tyreImpulses);

        for (int i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            w.SteerAngle = w.Steers ? SteerAngle : 0f;
            if (!w.IsGrounded)
            {
                w.Load = 0;
                w.LateralSlip = 0;
                w.LongitudinalSlip = 0;
                continue;
            }

            var anchor = WheelAnchorWorld(w, rot, com, rb);
            var n = w.ContactNormal;

            // Spring, damper and anti-roll bar along the car's up axis.
            float compressionLen = RestLength - w.SpringLength;
            var pv = rb.PointVelocity(w.ContactPoint);
            float compressionSpeed = -Vector3.Dot(pv, up);
            float damper = compressionSpeed >= 0f ? DamperStiffness : ReboundDamperStiffness;
            float f = SpringStiffness * compressionLen + damper * compressionSpeed;
            f += AntiRollForce(i);
            // Bottomed out: the bump stop stops the compression within this substep, and no more, so a
            // hard landing is soaked up instead of thrown back (what the squashed tyre gives back after a
            // flight is taken out by the landing settle).
            if (w.SpringLength <= 0.001f)
            {
                f = MathF.Max(f, MathF.Max(0f, compressionSpeed) * weightShare / h);
                // Past the bump stop the tyre itself is squashed: push out of the ground.
                f += w.Penetration * SpringStiffness * 6f;
            }
            f = MathF.Max(0f, f);
            w.Load = f;
            _impulses[i] = up * (f * h);
            _impulsePoints[i] = anchor;

            // Tyre directions on the ground plane.
            var wheelFwd = fwd;
            if (w.SteerAngle != 0f)
                wheelFwd = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -w.SteerAngle * MathUtil.Deg2Rad));
            wheelFwd -= n * Vector3.Dot(wheelFwd, n);
            if (wheelFwd.LengthSquared() < 1e-8f) continue;
            wheelFwd = Vector3.Normalize(wheelFwd);
            var wheelRight = Vector3.Normalize(Vector3.Cross(wheelFwd, n));

            float vLong = Vector3.Dot(pv, wheelFwd);
            float vLat = Vector3.Dot(pv, wheelRight);
            // What gravity will add during this substep, so a parked car does not creep down a slope.

            float load = MathF.Max(f, 0f);
            var forcePoint = w.ContactPoint + up * (Vector3.Dot(com - w.ContactPoint, up) * TyreForceLift);

            // Sideways grip.
            float slipAngle = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), 3f)) * MathUtil.Rad2Deg;
            float mu = LateralGrip.Evaluate(slipAngle);
            if (!w.IsFront && handbrake > 0f)
            {
                float atSpeed = MathUtil.Clamp01(MathF.Abs(vLong) / 8f);
                mu *= 1f - (1f - HandbrakeRearGrip) * handbrake * atSpeed;
            }
            float latCancel = -vLat * weightShare * 0.9f;
            float latMax = mu * load * h;
            float jLat = Math.Clamp(latCancel, -latMax, latMax);

            // Along the wheel: drive, brakes, hand-brake, rolling resistance.
            float longMax = LongitudinalGrip * load * h;
            float jLong = w.Driven ? driveForcePerWheel * h : 0f;
            // Gravity of this substep is already in the velocity (the physics applies it first), so cancelling
            // the contact's velocity brings it to rest along the wheel.
            float stopImpulse = -vLong * weightShare;
            float hold = brakeForcePerWheel * h;
            float lockShare = w.IsFront ? handbrake * 0.6f : handbrake;
            if (handbrake >= 0.999f) lockShare = 1f;
            hold += lockShare * longMax;
            if (hold > 0f) jLong += Math.Clamp(stopImpulse, -hold, hold);
            jLong = Math.Clamp(jLong, -longMax, longMax);

            w.LateralSlip = MathF.Abs(vLat);
            w.LongitudinalSlip = hold > 0f && MathF.Abs(jLong) >= longMax * 0.99f ? MathF.Abs(vLong) : 0f;
            maxSlip = MathF.Max(maxSlip, MathF.Max(slipAngle > LateralGrip.PeakSlip * 1.5f ? w.LateralSlip : 0f, w.LongitudinalSlip));

            _tyreImpulses[i] = wheelRight * jLat + wheelFwd * jLong;
            _tyrePoints[i] = forcePoint;
        }
        _maxSlip = maxSlip;

        // Every wheel worked from the same velocities; apply them together so none sees another's push.
        for (int i = 0; i < _wheels.Length; i++)
        {
            if (_impulses[i] != Vector3.Zero) rb.ApplyImpulseNow(_impulses[i], _impulsePoints[i]);
            if (_tyreImpulses[i] != Vector3.Zero) rb.ApplyImpulseNow(_tyreImpulses[i], _tyrePoints[i]);
        }

        // Air drag on the whole body; downforce while on the wheels.
        float speed = vel.Length();
        if (speed > 0.01f) rb.ApplyImpulseNow(-vel / speed * (AirDrag * speed * speed * mass * h));
        if (grounded > 0 && RollingResistance > 0)
        {
            float roll = RollingResistance * mass * h * grounded / MathF.Max(1, _wheels.Length);
            rb.ApplyImpulseNow(fwd * Math.Clamp(-vFwd * mass, -roll, roll));
        }
        if (grounded > 0 && Downforce > 0)
            rb.ApplyImpulseNow(-up * (Downforce * vFwd * vFwd * h * grounded / MathF.Max(1, _wheels.Length)));

        if (grounded >= 2 && YawStability > 0 && handbrake < 0.5f) HoldYaw(rb, up, vFwd, h);
        if (BarrierGuide > 0 && rb.TryGetSideContact(out var wallNormal, out _)) GuideAlongWall(rb, up, fwd, wallNormal, steerIn, h);

        if (grounded > 0 && _settleLeft > 0f)
        {
            SettleLanding(rb, up, h);
            _settleLeft = MathF.Max(0f, _settleLeft - h);
        }

        // The player's tilt eases toward what is asked in the air, and back to level on the ground.
        float tiltStep = AirTiltInputSpeed * h;
        bool tilting = grounded == 0 && live;
        _airPitch = MathUtil.MoveTowards(_airPitch, tilting ? Math.Clamp(PitchInput, -1f, 1f) : 0f, tiltStep);
        _airRoll = MathUtil.MoveTowards(_airRoll, tilting ? Math.Clamp(RollInput, -1f, 1f) : 0f, tiltStep);
        if (grounded == 0 && live && AirLeveling > 0) AirControl(rb, up, h);
    }

    /// <summary>
    /// The first moments after a landing: the body is kept from springing off the road (what is left of
    /// the fall after the springs and the bump stops would otherwise throw it back up), and pitch and roll
    /// are steered square to the road under the wheels, so the car neither hops nor rocks into a wall.
    /// The wheels' ray contacts give the road's slope; with a wheel or two still in the air it is the
    /// slope under those that are down.
    /// </summary>
    private void SettleLanding(Rigidbody rb, Vector3 up, float h)
    {
        var groundUp = Vector3.Zero;
        foreach (var wh in _wheels)
            if (wh.IsGrounded) groundUp += wh.ContactNormal;
        if (groundUp.LengthSquared() < 1e-4f) return;
        groundUp = Vector3.Normalize(groundUp);
        // Only on an even surface: where the wheels stand on different slopes (the foot of a ramp) the
        // body must be free to climb and pitch with the road.
        foreach (var wh in _wheels)
            if (wh.IsGrounded && Vector3.Dot(wh.ContactNormal, groundUp) < 0.996f) return;
        var vel = rb.Velocity;
        float off = Vector3.Dot(vel, groundUp);
        if (off > LandingMaxRebound) rb.Velocity = vel - groundUp * (off - LandingMaxRebound);

        var w = rb.AngularVelocity;
        float spin = Vector3.Dot(w, up);
        var tiltRate = w - up * spin;
        var square = Vector3.Cross(up, groundUp) * 4f;
        tiltRate += (square - tiltRate) * MathUtil.Clamp01(LandingTiltDamping * h);
        rb.AngularVelocity = tiltRate + up * spin;
    }

    private void CastWheel(Wheel w, Rigidbody rb, Quaternion rot, Vector3 up, Vector3 com)
    {
        // The ray starts above the suspension top, so ground that rises faster than the spring can
        // follow (the foot of a ramp at speed) is still found and pushes the wheel up.
        var origin = WheelAnchorWorld(w, rot, com, rb) + up * RayLift;
        float reach = RayLift + RestLength + WheelRadius;
        if (World.Physics.Raycast(origin, -up, out var hit, reach, GroundMask, false, rb) && Vector3.Dot(hit.Normal, up) > 0.2f)
        {
            float fromAnchor = hit.Distance - RayLift;
            w.IsGrounded = true;
            w.Penetration = MathF.Max(0f, WheelRadius - fromAnchor);
            w.SpringLength = Math.Clamp(fromAnchor - WheelRadius, 0f, RestLength);
            w.Compression = 1f - w.SpringLength / RestLength;
            w.ContactPoint = hit.Point;
            w.ContactNormal = hit.Normal;
            w.Ground = hit.Collider;
        }
        else
        {
            w.IsGrounded = false;
            w.Penetration = 0;
            w.SpringLength = RestLength;
            w.Compression = 0;
            w.Ground = null;
        }
    }

    private Vector3 WheelAnchorWorld(Wheel w, Quaternion rot, Vector3 com, Rigidbody rb) =>
        com + Vector3.Transform(w.LocalAnchor - rb.CenterOfMass, rot);

    private float AntiRollForce(int index)
    {
        if (_wheels.Length != 4 || AntiRoll <= 0) return 0f;
        // Pairs: 0-1 front, 2-3 rear.
        int other = index ^ 1;
        var a = _wheels[index];
        var b = _wheels[other];
        if (!a.IsGrounded || !b.IsGrounded) return 0f;
        return (b.SpringLength - a.SpringLength) * AntiRoll;
    }

    /// <summary>Full-lock steering angle in degrees at a speed in m/s.</summary>
    public float MaxSteerAngleAt(float speedMs)
    {
        float wheelBase = WheelBase();
        float v = MathF.Abs(speedMs);
        if (v <= 1f || wheelBase <= 0) return MaxSteerAngle;
        return MathF.Min(MaxSteerAngle, MathF.Atan(SteerLateralAcceleration * wheelBase / (v * v)) * MathUtil.Rad2Deg);
    }

    private float WheelBase()
    {
        if (_wheels.Length < 4) return 2.6f;
        return MathF.Abs(_wheels[0].LocalAnchor.Z - _wheels[2].LocalAnchor.Z);
    }

    private void HoldYaw(Rigidbody rb, Vector3 up, float vFwd, float h)
    {
        float v = MathF.Abs(vFwd);
        if (v < 4f) return;
        var w = rb.AngularVelocity;
        float yaw = Vector3.Dot(w, up);
        // The yaw rate of the arc the front wheels point along (steering right turns negatively about up).
        float asked = -vFwd * MathF.Tan(SteerAngle * MathUtil.Deg2Rad) / MathF.Max(WheelBase(), 0.5f);
        float grip = YawGripLimit / v;
        asked = Math.Clamp(asked, -grip, grip);
        const float slack = 0.12f;
        float lo = MathF.Min(asked, 0f) - slack, hi = MathF.Max(asked, 0f) + slack;
        float excess = yaw - Math.Clamp(yaw, lo, hi);
        // Counter-steer help: once the tail steps out past a few degrees, the nose is turned back toward
        // where the car is going (what a driver catching a slide does), so braking hard with the wheel
        // turned, when the light rear lets go, does not end in a spin.
        var vel = rb.Velocity;
        var fwd = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        var flatVel = vel - up * Vector3.Dot(vel, up);
        if (vFwd > 4f && flatVel.LengthSquared() > 16f)
        {
            float slip = MathF.Atan2(Vector3.Dot(Vector3.Cross(fwd, flatVel), up), Vector3.Dot(fwd, flatVel));
            float over = slip - Math.Clamp(slip, -MaxSlipAngle * MathUtil.Deg2Rad, MaxSlipAngle * MathUtil.Deg2Rad);
            // Turning the nose toward the velocity is a positive yaw for a positive slip.
            excess -= over * 4f;
        }
        if (excess == 0f) return;
        rb.AngularVelocity = w - up * (excess * MathUtil.Clamp01(YawStability * h));
    }

    /// <summary>
    /// A car that meets a wall is turned to slide along it and held upright, instead of being stopped
    /// dead, flipped or climbing it: the wall takes the speed into it, the car keeps the rest. Nose-in
    /// and nearly stopped, it turns the way the player steers (else the way the nose leans), so a car
    /// against a wall at full throttle drives off along it.
    /// </summary>
    private void GuideAlongWall(Rigidbody rb, Vector3 up, Vector3 fwd, Vector3 n, float steer, float h)
    {
        var flatFwd = new Vector3(fwd.X, 0, fwd.Z);
        if (flatFwd.LengthSquared() < 1e-4f) return;
        flatFwd = Vector3.Normalize(flatFwd);
        var along = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
        var vel = rb.Velocity;
        var flatVel = new Vector3(vel.X, 0, vel.Z);
        float moving = Vector3.Dot(flatVel, along);
        float facing = Vector3.Dot(flatFwd, along);
        // Which way along the wall: the way the car moves; slow, the way it faces; nose-in, the way it steers.
        float way = MathF.Abs(moving) > 3f ? MathF.Sign(moving) : MathF.Abs(facing) > 0.25f ? MathF.Sign(facing) : 0f;
        if (way == 0f)
        {
            var right = Vector3.Transform(-Vector3.UnitX, Transform.Rotation);
            float steerSide = Vector3.Dot(right, along) * steer;
            way = MathF.Abs(steer) > 0.1f ? MathF.Sign(steerSide) : (facing >= 0f ? 1f : -1f);
        }
        // Backing along a wall keeps the tail to the way of travel.
        bool backwards = Vector3.Dot(flatVel, flatFwd) < -3f;
        var goal = along * way * (backwards ? -1f : 1f);
        // Only turn away from the wall or along it, never into it.
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(flatFwd, goal), Vector3.UnitY), Vector3.Dot(flatFwd, goal));
        var w = rb.AngularVelocity;
        // Nose against the wall and barely moving: the tyres would hold it there, so turn it outright.
        if (Vector3.Dot(flatFwd, n) < -0.5f && flatVel.Length() < 4f)
        {
            float turn = Math.Clamp(angle, -1f, 1f) * 1.5f * h;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * Transform.Rotation;
        }
        float yaw = w.Y;
        float wantYaw = Math.Clamp(angle * BarrierGuide, -3f, 3f);
        float k = MathUtil.Clamp01(8f * h);
        yaw += (wantYaw - yaw) * k;
        // Roll and pitch from the push high on the body side are taken out, and a car leaning on the wall
        // is stood back on its wheels (square to the road under it, or upright off the ground).
        var groundUp = Vector3.Zero;
        foreach (var wh in _wheels)
            if (wh.IsGrounded) groundUp += wh.ContactNormal;
        groundUp = groundUp.LengthSquared() > 1e-4f ? Vector3.Normalize(groundUp) : Vector3.UnitY;
        var lean = Vector3.Cross(up, groundUp);
        var level = new Vector3(lean.X, 0, lean.Z) * 4f;
        var tiltRate = new Vector3(w.X, 0, w.Z);
        tiltRate += (level - tiltRate) * MathUtil.Clamp01(BarrierGuide * 8f * h);
        rb.AngularVelocity = tiltRate + Vector3.UnitY * yaw;
        // Nothing keeps pushing into the wall.
        float into = Vector3.Dot(vel, n);
        if (into < 0f) rb.Velocity = vel - n * into;
    }

    private void AirControl(Rigidbody rb, Vector3 up, float h)
    {
        // Pitch about the level axis across the car and roll about its nose, each toward its target:
        // neither turn swings the nose sideways, so the car lands on the heading it took off with
        // (a shortest turn to upright from a pitched and rolled take-off would yaw it a little).
        // The target is slightly nose-down, so a flight reads as level rather than a climb, tilted by
        // the player's pitch and roll.
        var w = rb.AngularVelocity;
        var rot = Transform.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var carLeft = Vector3.Transform(Vector3.UnitX, rot);
        // Level and square to the nose's heading (a pitch about it keeps the nose in its vertical plane).
        var levelLeft = Vector3.Cross(Vector3.UnitY, fwd);
        levelLeft = levelLeft.LengthSquared() > 1e-6f ? Vector3.Normalize(levelLeft) : carLeft;
        float noseUp = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        float rollRight = MathF.Atan2(carLeft.Y, up.Y);
        float wantNoseUp = (_airPitch * AirPitchRange - AirNoseDown) * MathUtil.Deg2Rad;
        float wantRollRight = _airRoll * AirRollRange * MathUtil.Deg2Rad;
        // A turn about the car's left axis puts the nose down; about its nose, the right side down.
        var target = -levelLeft * ((wantNoseUp - noseUp) * AirLeveling) + fwd * (MathUtil.WrapSigned((wantRollRight - rollRight) * MathUtil.Rad2Deg) * MathUtil.Deg2Rad * AirLeveling);
        float rate = target.Length();
        if (rate > AirMaxTurnRate) target *= AirMaxTurnRate / rate;

        float k = MathUtil.Clamp01(AirControlResponse * h);
        var horizontal = new Vector3(w.X, 0, w.Z);
        horizontal += (new Vector3(target.X, 0, target.Z) - horizontal) * k;
        // About the vertical: kept when the game holds it; else the little air steering, what the roll about
        // a pitched nose needs, and a hold on the take-off heading (pitch and roll turned together would
        // otherwise yaw the car a little, and it would land running off its course).
        float yaw = w.Y;
        if ((rb.Constraints & RigidbodyConstraints.FreezeRotationY) == 0)
        {
            float heading = HeadingOf(fwd);
            if (MathF.Abs(SteerInput) > 0.05f) _airHeading = heading;
            float hold = MathUtil.WrapSigned((_airHeading - heading) * MathUtil.Rad2Deg) * MathUtil.Deg2Rad * AirLeveling;
            yaw = MathUtil.Lerp(w.Y, -SteerInput * AirSteer + target.Y + hold, AirControlResponse * h);
        }
        rb.AngularVelocity = horizontal + Vector3.UnitY * yaw;
    }

    /// <summary>Heading of a direction about the vertical, radians (a positive turn about +Y turns +Z toward +X).</summary>
    private static float HeadingOf(Vector3 dir) => MathF.Atan2(dir.X, dir.Z);

    // ---- revs and sound ----

    private void UpdateRevs()
    {
        float top = MathF.Max(TopSpeed + (BoostActive ? BoostTopSpeedBonus : 0f), 1f);
        float share = Math.Clamp(Speed / top, 0f, 1f);
        int gears = Math.Max(1, GearCount);
        // Gears spread evenly over the speed range; revs climb within each gear.
        float g = share * gears;
        Gear = Math.Min(gears, (int)g + 1);
        float within = g - (Gear - 1);
        float idle = 0.12f;
        float target = EngineRunning ? idle + (1f - idle) * (Gear == 1 ? within : 0.35f + 0.65f * within) : 0f;
        if (EngineRunning && !IsGrounded && GasInput > 0.1f) target = MathF.Max(target, 0.9f * GasInput);
        Revs = MathUtil.MoveTowards(Revs, Math.Clamp(target, 0f, 1f), Clock.DeltaTime * 3f);
    }

    private void MakeAudio()
    {
        var registry = VehicleRegistry.Of(World);
        EngineSound = MakeSource("Engine Sound", registry.EngineLoop);
        SkidSound = MakeSource("Skid Sound", registry.Skid);
    }

    private AudioSource MakeSource(string name, AudioClip? clip)
    {
        var holder = Transform.Find(AudioHolderName)?.Object;
        if (holder == null)
        {
            holder = new SceneObject(World, AudioHolderName, Object);
            holder.Tag = AudioHolderTag;
        }
        var obj = new SceneObject(World, name, holder);
        var src = obj.AddComponent(new AudioSource { Clip = clip, Loop = true, Volume = 0f });
        World.Find(CollectorTag)?.Send(CollectorMessage, obj);
        VehicleRegistry.Of(World).RaiseAudioObjectCreated(this, obj);
        return src;
    }

    private void UpdateAudio()
    {
        var engine = EngineSound;
        if (engine != null && !engine.IsDestroyed && engine.Clip != null)
        {
            if (EngineRunning)
            {
                if (!engine.IsPlaying) engine.Play();
                engine.Pitch = EngineMinPitch + (EngineMaxPitch - EngineMinPitch) * Revs;
                engine.Volume = SoundVolume * EngineVolume * (0.55f + 0.45f * Math.Clamp(GasInput, 0f, 1f));
            }
            else if (engine.IsPlaying) engine.Stop();
        }
        var skid = SkidSound;
        if (skid != null && !skid.IsDestroyed && skid.Clip != null)
        {
            float level = IsGrounded ? MathUtil.Clamp01((_maxSlip - 2f) / 8f) : 0f;
            if (level > 0.01f)
            {
                if (!skid.IsPlaying) skid.Play();
                skid.Volume = SoundVolume * SkidVolume * level;
            }
            else if (skid.IsPlaying) skid.Stop();
        }
    }
}
