using System.Globalization;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// The race's keys: two keyboard keys per action and, for the button actions, one gamepad button.
/// Stored in the store ("key_" action "_" slot, "pad_" action, as key codes); a stored code that is
/// not a key the game knows reads as the default. No key or button does two things: binding one that
/// another action holds swaps the two. Escape, Enter and F11 belong to the menus and the window.
/// </summary>
public static class KeyBindings
{
    public const int Slots = 2;

    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    /// <summary>Keys that cannot be bound: they go back, press buttons and switch full screen.</summary>
    public static readonly Key[] Reserved = { Key.Escape, Key.Enter, Key.F11 };

    /// <summary>The analog controls of the gamepad, which have no button to bind.</summary>
    public static bool HasPadButton(GameAction a) => a is GameAction.Handbrake or GameAction.Nitrous or GameAction.ResetCar or GameAction.Pause
        or GameAction.AirStrike or GameAction.MedicKit or GameAction.Grenade;

    public static Key DefaultKey(GameAction a, int slot) => (a, slot) switch
    {
        (GameAction.SteerLeft, 0) => Key.Left, (GameAction.SteerLeft, _) => Key.A,
        (GameAction.SteerRight, 0) => Key.Right, (GameAction.SteerRight, _) => Key.D,
        (GameAction.Gas, 0) => Key.Up, (GameAction.Gas, _) => Key.W,
        (GameAction.Brake, 0) => Key.Down, (GameAction.Brake, _) => Key.S,
        (GameAction.Handbrake, 0) => Key.Space, (GameAction.Handbrake, _) => Key.None,
        (GameAction.Nitrous, 0) => Key.LeftShift, (GameAction.Nitrous, _) => Key.N,
        (GameAction.ResetCar, 0) => Key.R, (GameAction.ResetCar, _) => Key.None,
        (GameAction.Pause, 0) => Key.P, (GameAction.Pause, _) => Key.None,
        (GameAction.AirStrike, 0) => Key.D1,
        (GameAction.MedicKit, 0) => Key.D2,
        (GameAction.Grenade, 0) => Key.D3,
        _ => Key.None,
    };

    public static PadButton DefaultPad(GameAction a) => a switch
    {
        GameAction.Handbrake => PadButton.B,
        GameAction.Nitrous => PadButton.A,
        GameAction.ResetCar => PadButton.Select,
        GameAction.Pause => PadButton.Start,
        GameAction.AirStrike => PadButton.X,
        GameAction.MedicKit => PadButton.Y,
        GameAction.Grenade => PadButton.RightBumper,
        _ => PadButton.None,
    };

    // The store keys, made once: the race reads the bindings every frame.
    private static readonly string[][] KeyPrefs = Actions.Select(a => Enumerable.Range(0, Slots)
        .Select(s => "key_" + a.ToString().ToLowerInvariant() + "_" + s.ToString(CultureInfo.InvariantCulture)).ToArray()).ToArray();
    private static readonly string[] PadPrefs = Actions.Select(a => "pad_" + a.ToString().ToLowerInvariant()).ToArray();

    public static string KeyPref(GameAction a, int slot) => KeyPrefs[(int)a][slot];

    public static string PadPref(GameAction a) => PadPrefs[(int)a];

    public static Key Get(GameAction a, int slot)
    {
        if (slot < 0 || slot >= Slots) return Key.None;
        string pref = KeyPref(a, slot);
        if (!Prefs.Has(pref)) return DefaultKey(a, slot);
        int code = Prefs.GetInt(pref);
        return IsBindable((Key)code) || code == 0 ? (Key)code : DefaultKey(a, slot);
    }

    public static PadButton GetPad(GameAction a)
    {
        if (!HasPadButton(a)) return PadButton.None;
        string pref = PadPref(a);
        if (!Prefs.Has(pref)) return DefaultPad(a);
        int code = Prefs.GetInt(pref);
        return Enum.IsDefined((PadButton)code) ? (PadButton)code : DefaultPad(a);
    }

    public static bool IsBindable(Key k) => k != Key.None && Enum.IsDefined(k) && Array.IndexOf(Reserved, k) < 0;

    /// <summary>Binds a key to one slot of an action; the action or slot that held it takes this slot's old key.</summary>
    public static bool Bind(GameAction action, int slot, Key key)
    {
        if (slot < 0 || slot >= Slots || !IsBindable(key)) return false;
        Key old = Get(action, slot);
        if (old == key) return true;
        Prefs.Transaction(() =>
        {
            foreach (var other in Actions)
                for (int s = 0; s < Slots; s++)
                    if ((other != action || s != slot) && Get(other, s) == key) Prefs.SetInt(KeyPref(other, s), (int)old);
            Prefs.SetInt(KeyPref(action, slot), (int)key);
        });
        return true;
    }

    /// <summary>Empties one slot (an action keeps working while its other slot or button is bound).</summary>
    public static void Clear(GameAction action, int slot)
    {
        if (slot >= 0 && slot < Slots) Prefs.SetInt(KeyPref(action, slot), 0);
    }

    /// <summary>Binds a gamepad button to a button action; the action that held it takes the old one.</summary>
    public static bool BindPad(GameAction action, PadButton button)
    {
        if (!HasPadButton(action) || button == PadButton.None || !Enum.IsDefined(button)) return false;
        var old = GetPad(action);
        if (old == button) return true;
        Prefs.Transaction(() =>
        {
            foreach (var other in Actions)
                if (other != action && HasPadButton(other) && GetPad(other) == button) Prefs.SetInt(PadPref(other), (int)old);
            Prefs.SetInt(PadPref(action), (int)button);
        });
        return true;
    }

    /// <summary>
    /// A save from before an action existed may already have its default key or button bound to another
    /// action (R, or the pad's Select, chosen for something else): that slot then starts empty, so no key
    /// does two things. Run at every start; it writes only where a default clashes.
    /// </summary>
    public static void SettleNewDefaults()
    {
        foreach (var a in Actions)
        {
            for (int s = 0; s < Slots; s++)
            {
                var d = DefaultKey(a, s);
                if (d == Key.None || Prefs.Has(KeyPref(a, s))) continue;
                foreach (var other in Actions)
                    for (int t = 0; t < Slots; t++)
                        if (other != a && Prefs.Has(KeyPref(other, t)) && Prefs.GetInt(KeyPref(other, t)) == (int)d)
                            Prefs.SetInt(KeyPref(a, s), 0);
            }
            var pad = DefaultPad(a);
            if (pad == PadButton.None || Prefs.Has(PadPref(a))) continue;
            foreach (var other in Actions)
                if (other != a && HasPadButton(other) && Prefs.Has(PadPref(other)) && Prefs.GetInt(PadPref(other)) == (int)pad)
                    Prefs.SetInt(PadPref(a), 0);
        }
    }

    public static void ResetToDefaults()
    {
        Prefs.Transaction(() =>
        {
            foreach (var a in Actions)
            {
                for (int s = 0; s < Slots; s++) Prefs.Delete(KeyPref(a, s));
                Prefs.Delete(PadPref(a));
            }
        });
    }

    /// <summary>The keys of an action, for a reader that takes a list (empty slots left out).</summary>
    public static Key[] KeysOf(GameAction a)
    {
        var list = new List<Key>(Slots);
        for (int s = 0; s < Slots; s++)
            if (Get(a, s) is var k && k != Key.None) list.Add(k);
        return list.ToArray();
    }

    /// <summary>True in the frame one of the action's keys or its button went down.</summary>
    public static bool WasPressed(Input input, GameAction a)
    {
        for (int s = 0; s < Slots; s++)
            if (Get(a, s) is var k && k != Key.None && input.WasPressed(k)) return true;
        var b = GetPad(a);
        return b != PadButton.None && input.WasPressed(b);
    }

    /// <summary>Gives the driving controls the stored keys and buttons.</summary>
    public static void ApplyTo(ControlReader reader)
    {
        reader.LeftKeys = KeysOf(GameAction.SteerLeft);
        reader.RightKeys = KeysOf(GameAction.SteerRight);
        reader.GasKeys = KeysOf(GameAction.Gas);
        reader.BrakeKeys = KeysOf(GameAction.Brake);
        reader.HandbrakeKeys = KeysOf(GameAction.Handbrake);
        reader.NitrousKeys = KeysOf(GameAction.Nitrous);
        reader.HandbrakeButtons = new[] { GetPad(GameAction.Handbrake) };
        reader.NitrousButtons = new[] { GetPad(GameAction.Nitrous) };
    }

    /// <summary>What an action does, as the key-binding panel and the race's key card name it.</summary>
    public static string ActionName(GameAction a) => a switch
    {
        GameAction.SteerLeft => "STEER LEFT",
        GameAction.SteerRight => "STEER RIGHT",
        GameAction.Gas => "ACCELERATE",
        GameAction.Brake => "BRAKE AND REVERSE",
        GameAction.Handbrake => "HAND-BRAKE",
        GameAction.Nitrous => "NITRO",
        GameAction.ResetCar => "RESET CAR",
        GameAction.Pause => "PAUSE",
        GameAction.AirStrike => "AIR STRIKE",
        GameAction.MedicKit => "MEDIC KIT",
        _ => "GRENADE",
    };

    /// <summary>The gamepad's fixed analog control of an action without a bindable button.</summary>
    public static string PadAxisName(GameAction a) => a switch
    {
        GameAction.Gas => "RT",
        GameAction.Brake => "LT",
        GameAction.SteerLeft or GameAction.SteerRight => "L-STICK",
        _ => "\u2014",
    };

    /// <summary>An action's keys as their caps read: "UP / W"; Escape pauses besides the bound key.</summary>
    public static string KeysText(GameAction a)
    {
        var first = Get(a, 0);
        var second = Get(a, 1);
        var names = new List<string>(3);
        if (a == GameAction.Pause) names.Add(KeyName(Key.Escape));
        if (first != Key.None) names.Add(KeyName(first));
        if (second != Key.None && second != first) names.Add(KeyName(second));
        return names.Count == 0 ? KeyName(Key.None) : string.Join(" / ", names);
    }

    /// <summary>An action's gamepad control: its bound button, or the fixed stick or trigger.</summary>
    public static string PadText(GameAction a) => HasPadButton(a) ? PadName(GetPad(a)) : PadAxisName(a);

    /// <summary>A key as its cap reads.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "\u2014",
        Key.Escape => "ESC",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        Key.LeftShift => "L-SHIFT", Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL", Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT", Key.RightAlt => "R-ALT",
        Key.PageUp => "PG UP", Key.PageDown => "PG DN",
        Key.Apostrophe => "'", Key.Comma => ",", Key.Minus => "-", Key.Period => ".", Key.Slash => "/",
        _ => k.ToString().ToUpperInvariant(),
    };

    public static string PadName(PadButton b) => b switch
    {
        PadButton.None => "\u2014",
        PadButton.LeftBumper => "LB", PadButton.RightBumper => "RB",
        PadButton.LeftTriggerButton => "LT", PadButton.RightTriggerButton => "RT",
        PadButton.LeftThumb => "L-STICK", PadButton.RightThumb => "R-STICK",
        _ => b.ToString().ToUpperInvariant(),
    };
}
