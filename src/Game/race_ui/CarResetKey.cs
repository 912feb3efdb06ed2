using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// The race's reset: the reset key or gamepad button rights the player's car when it lies on its side or
/// roof or is nearly still, and a hint with the key comes up once the car has lain overturned, or been driven
/// without getting anywhere, for a moment.
/// A car moving at speed, in the air or on the road, is not reset, and resets are spaced out, so a reset
/// cannot lift a car step by step over a wall.
/// </summary>
public sealed class CarResetKey : Behaviour
{
    public game_starter? starter;
    public InGameGUI? gui;
    public SceneObject? hint;
    public UiText? keyText;

    /// <summary>Below this speed, m/s, an upright car counts as stuck.</summary>
    public const float StillSpeed = 3f;

    /// <summary>Seconds between two resets: the reset drops the car from 3 m, which takes under a second.</summary>
    public const float Cooldown = 2f;

    /// <summary>Seconds a car lies overturned, or stands stuck, before the hint shows.</summary>
    public const float HintAfter = 2f;

    private float _stuckFor;
    private float _lastReset = float.NegativeInfinity;

    /// <summary>Resets made in this race.</summary>
    public int Resets { get; private set; }

    public bool HintShown => hint != null && hint.ActiveSelf;

    protected override void OnFrame()
    {
        starter ??= World.Find(Tags.gamestarter)?.GetComponent<game_starter>();
        var car = gui is { IsDriving: true } ? PlayerCar.Current(World) : null;
        if (car == null || car.Body == null)
        {
            _stuckFor = 0f;
            ShowHint(false);
            return;
        }
        bool overturned = car.Transform.Up.Y < car_repair.UprightLimit;
        bool still = car.Body.Velocity.Length() < StillSpeed;
        // Stuck: driving, and going nowhere (nose in a wall, hung on a barrier); a car stopped on purpose is not.
        bool trying = car.GasInput > 0.1f || car.BrakeInput > 0.1f;
        bool stuck = overturned || (still && trying && !car.IsResetting);
        _stuckFor = stuck ? _stuckFor + Clock.DeltaTime : 0f;

        bool ready = (overturned || still) && Clock.Time - _lastReset >= Cooldown;
        if (ready && KeyBindings.WasPressed(World.Input, GameAction.ResetCar))
        {
            starter?.Reset_Player_Car();
            _lastReset = Clock.Time;
            _stuckFor = 0f;
            Resets++;
            World.Find(Tags.interactive_sound)?.Send(SoundEvents.play_update);
        }
        ShowHint(_stuckFor >= HintAfter && Clock.Time - _lastReset >= Cooldown);
    }

    private void ShowHint(bool show)
    {
        if (hint == null || hint.ActiveSelf == show) return;
        if (show && keyText != null) keyText.Text = KeyName(World.Input);
        hint.SetActive(show);
    }

    /// <summary>The reset's key, and its pad button when a pad is connected.</summary>
    private static string KeyName(Input input)
    {
        var key = KeyBindings.Get(GameAction.ResetCar, 0);
        if (key == Key.None) key = KeyBindings.Get(GameAction.ResetCar, 1);
        var pad = KeyBindings.GetPad(GameAction.ResetCar);
        string name = key != Key.None ? KeyBindings.KeyName(key) : "";
        if (input.GamepadConnected && pad != PadButton.None) name = name.Length > 0 ? name + " / " + KeyBindings.PadName(pad) : KeyBindings.PadName(pad);
        return name;
    }
}
