using System.Globalization;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// The HUD's live read-outs: the player car's speed and nitrous, the item counts on their buttons,
/// and the coin balance on the revive offer. Texts are rebuilt only when the shown number changes.
/// </summary>
public sealed class RaceGauges : Behaviour
{
    public static readonly Color NitrousColor = new(0.25f, 0.8f, 1f);
    public static readonly Color BoostColor = new(0.55f, 1f, 1f);

    public InGameGUI? gui;
    public UiText? speedText;
    public UiImage? nitrousFill;
    public UiText? boostLabel;
    public UiText? airStrikeCount;
    public UiText? medicCount;
    public UiText? grenadeCount;
    public UiText? reviveBalance;

    private int _speed = -1, _air = -1, _medic = -1, _grenade = -1, _balance = -1;
    private bool _boost;

    protected override void OnFrame()
    {
        var car = DrivenCar();
        int speed = car == null ? 0 : (int)MathF.Round(car.Speed);
        Show(speedText, ref _speed, speed, "");
        if (nitrousFill != null) nitrousFill.FillAmount = car == null ? 0f : car.NitrousReserve / NitrousRules.FullReserve;
        bool boost = car != null && car.BoostActive;
        if (boost != _boost)
        {
            _boost = boost;
            if (nitrousFill != null) nitrousFill.Color = boost ? BoostColor : NitrousColor;
            if (boostLabel != null) boostLabel.Text = Language_Changer_Manager.Text(boost ? "BOOST" : "NITRO");
        }
        if (gui == null) return;
        Show(airStrikeCount, ref _air, gui.total_air_strikes, "x");
        Show(medicCount, ref _medic, gui.total_medic_packs, "x");
        Show(grenadeCount, ref _grenade, gui.total_grenade_packs, "x");
        if (reviveBalance != null && reviveBalance.Object.ActiveInHierarchy && Prefs.GetInt(PrefKeys.total_coins) is var balance && balance != _balance)
        {
            _balance = balance;
            Langauge_Changer_UI_Text.ShowLogical(reviveBalance, Language_Changer_Manager.LogicalText("YOUR COINS:") + " " + balance.ToString(CultureInfo.InvariantCulture));
        }
    }

    private VehicleController? _player;

    /// <summary>
    /// The car the player drives: the one under the object tagged "Player" (also while a demo or a
    /// test puts an AI driver at its wheel), else the newest car driven by input.
    /// </summary>
    private VehicleController? DrivenCar()
    {
        if (_player != null && !_player.IsDestroyed && _player.Object.ActiveInHierarchy) return _player;
        _player = AirtimeRush.PlayerCar.Current(World) ?? VehicleController.FindPlayer();
        return _player;
    }

    private static void Show(UiText? text, ref int shown, int value, string prefix)
    {
        if (text == null || value == shown) return;
        shown = value;
        text.Text = prefix.Length == 0 && value >= 0 && value < Numbers.Length
            ? Numbers[value]
            : prefix + value.ToString(CultureInfo.InvariantCulture);
    }

    // The speedometer's texts, built once: a changing speed then costs no allocation.
    private static readonly string[] Numbers = Enumerable.Range(0, 1000).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
}

/// <summary>
/// Keyboard and gamepad shortcuts of the race: Esc or the gamepad's Start pauses and resumes the running race and
/// closes the store over it; 1, 2 and 3 use the items. Menus inside the panels are worked by the panels' canvas navigator.
/// </summary>
public sealed class RaceHudKeys : Behaviour
{
    public InGameGUI? gui;
    public SceneObject? loading_obj;
    public SceneObject? store_panel;
    public SceneObject? revive_panel;

    protected override void OnFrame()
    {
        var g = gui;
        if (g == null) return;
        var input = World.Input;
        if (loading_obj != null && loading_obj.ActiveSelf) return;
        // A full-window ad covers the race and takes the keys.
        if (Clock.Suspended) return;
        bool pauseKey = input.WasPressed(Key.Escape) || KeyBindings.WasPressed(input, GameAction.Pause);
        // The store over the race: the pause key or the gamepad's B goes back.
        if (store_panel != null && store_panel.ActiveSelf)
        {
            if (pauseKey || input.WasPressed(PadButton.B)) store_panel.GetComponent<store_selection>()?.close_pressed();
            return;
        }
        if (g.IsPaused)
        {
            if (pauseKey) g.resume_pressed();
            return;
        }
        // Only a running race pauses: not before the start (the start would undo the pause), not over a result.
        bool playing = game_starter.is_Race_Begin && !g.is_game_ended
            && !(revive_panel != null && revive_panel.ActiveSelf) && !(store_panel != null && store_panel.ActiveSelf);
        if (!playing) return;
        if (pauseKey) { g.paused_btn_pressed(); return; }
        if (KeyBindings.WasPressed(input, GameAction.AirStrike)) g.air_strike_pressed();
        else if (KeyBindings.WasPressed(input, GameAction.MedicKit)) g.medi_kit_pressed();
        else if (KeyBindings.WasPressed(input, GameAction.Grenade)) g.grenade_pressed();
    }
}

/// <summary>Flips a toggle button's label between ON and OFF when the HUD tells it to ("sprite_swap", "sprite_swap2").</summary>
public sealed class ToggleLabel : Behaviour
{
    public UiText? label;
    public string title = "";
    public bool on = true;

    protected override void OnCreate() => Refresh();

    public void sprite_swap() => Flip();

    public void sprite_swap2() => Flip();

    private void Flip()
    {
        on = !on;
        Refresh();
    }

    private void Refresh()
    {
        if (label != null)
            Langauge_Changer_UI_Text.ShowLogical(label, Language_Changer_Manager.LogicalText(title) + "  " + Language_Changer_Manager.LogicalText(on ? "ON" : "OFF"));
    }
}
