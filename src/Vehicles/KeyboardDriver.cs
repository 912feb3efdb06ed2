using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles;

/// <summary>
/// Drives a car the way a person at the keyboard does: it looks at what an advising <see cref="AiDriver"/>
/// (with <see cref="AiDriver.DrivesCar"/> off) would do, decides every <see cref="DecisionInterval"/> seconds
/// which keys to hold (left or right or neither, throttle, brake, nitrous: each fully on or off), and
/// presses them <see cref="ReactionDelay"/> seconds later through the input, where the car's controls
/// read them like any other key press. A part-way steer or throttle becomes taps: what was not pressed
/// this time is carried to the next decision, so the keys held over a second add up to what was asked.
/// </summary>
public sealed class KeyboardDriver : Behaviour
{
    private readonly Queue<(float Due, Keys Keys)> _pending = new();
    private float _nextDecision;
    private float _steerDebt, _gasDebt, _brakeDebt;
    private Keys _held;

    [Flags]
    public enum Keys
    {
        None = 0,
        Left = 1,
        Right = 2,
        Gas = 4,
        Brake = 8,
        Nitrous = 16,
    }

    /// <summary>The driver whose decisions are turned into key presses; the one on this object when not set.</summary>
    public AiDriver? Advisor { get; set; }

    public float DecisionInterval { get; set; } = 0.1f;

    public float ReactionDelay { get; set; } = 0.15f;

    /// <summary>Share of the advisor's cornering acceleration this driver turns with.</summary>
    public float CorneringShare { get; set; } = 0.85f;

    /// <summary>Use the nitrous on a straight while the car is well below the speed the advisor wants.</summary>
    public bool UseNitrous { get; set; } = true;

    /// <summary>How far below the wanted speed, km/h, the car must be for the nitrous.</summary>
    public float NitrousMargin { get; set; } = 10f;

    public Key LeftKey { get; set; } = Key.Left;
    public Key RightKey { get; set; } = Key.Right;
    public Key GasKey { get; set; } = Key.Up;
    public Key BrakeKey { get; set; } = Key.Down;
    public Key NitrousKey { get; set; } = Key.LeftShift;

    /// <summary>The keys held now.</summary>
    public Keys Held => _held;

    /// <summary>Key decisions made so far (for tests).</summary>
    public int Decisions { get; private set; }

    protected override void OnCreate()
    {
        Advisor ??= GetComponent<AiDriver>();
        if (Advisor == null) return;
        Advisor.DrivesCar = false;
        // A person looks ahead by about the time they take to act, and takes the turns a little slower
        // than the AI at the wheel, whose steering is exact.
        Advisor.LeadTime = ReactionDelay + DecisionInterval * 0.5f;
        Advisor.CorneringAcceleration *= CorneringShare;
    }

    protected override void OnFrame()
    {
        var ai = Advisor;
        if (ai == null || ai.IsDestroyed) return;
        float now = Clock.Time;
        if (now >= _nextDecision)
        {
            _nextDecision = (_nextDecision <= 0f ? now : _nextDecision) + DecisionInterval;
            if (_nextDecision <= now) _nextDecision = now + DecisionInterval;
            _pending.Enqueue((now + ReactionDelay, Decide(ai)));
            Decisions++;
        }
        // A key set now is seen from the next frame on, which starts one frame time later.
        while (_pending.Count > 0 && _pending.Peek().Due <= now + Clock.DeltaTime + 1e-4f) Press(InFlight(ai, _pending.Dequeue().Keys));
    }

    /// <summary>
    /// In the air the arrows tilt the car, and a person who wants it to land level leaves them alone:
    /// the throttle stays as it was at take-off and nothing new is pressed until the wheels are down.
    /// </summary>
    private Keys InFlight(AiDriver ai, Keys keys)
    {
        var car = ai.Car;
        // A wheel lifting for a moment over a crest is not a flight.
        if (car == null || car.AirborneTime < 0.1f) return keys;
        return _held & Keys.Gas;
    }

    protected override void OnDeactivate() => Press(Keys.None);

    protected override void OnDestroyed() => Press(Keys.None);

    private Keys Decide(AiDriver ai)
    {
        var d = ai.Decision;
        var k = Keys.None;
        int steer = Tap(ref _steerDebt, d.Steer);
        if (steer < 0) k |= Keys.Left;
        else if (steer > 0) k |= Keys.Right;
        if (Tap(ref _gasDebt, d.Gas) > 0) k |= Keys.Gas;
        if (Tap(ref _brakeDebt, d.Brake) > 0) k |= Keys.Brake;
        var car = ai.Car;
        if (UseNitrous && car != null && (k & Keys.Gas) != 0 && steer == 0 && MathF.Abs(d.Steer) < 0.15f
            && d.Gas >= 0.99f && ai.TargetSpeed - car.Speed > NitrousMargin && car.IsGrounded)
            k |= Keys.Nitrous;
        return k;
    }

    /// <summary>Whole presses for a part-way value: the share not pressed now is owed to the next decision.</summary>
    private static int Tap(ref float debt, float value)
    {
        debt = Math.Clamp(debt + value, -1.5f, 1.5f);
        int press = debt >= 0.5f ? 1 : debt <= -0.5f ? -1 : 0;
        debt -= press;
        // Asked for nothing: forget what was owed instead of tapping it off later.
        if (MathF.Abs(value) < 0.02f) debt = 0f;
        return press;
    }

    private void Press(Keys keys)
    {
        _held = keys;
        var input = World.Input;
        input.HoldKey(LeftKey, (keys & Keys.Left) != 0);
        input.HoldKey(RightKey, (keys & Keys.Right) != 0);
        input.HoldKey(GasKey, (keys & Keys.Gas) != 0);
        input.HoldKey(BrakeKey, (keys & Keys.Brake) != 0);
        input.HoldKey(NitrousKey, (keys & Keys.Nitrous) != 0);
    }
}
