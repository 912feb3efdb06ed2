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
