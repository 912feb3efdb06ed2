using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A showroom entry's numbers: the top speed, brake torque and nitrous reserve the car races with
/// (its base values and its bought upgrades), each as a bar and a figure. Shown afresh when the entry
/// is shown and when an upgrade has been bought.
/// </summary>
public sealed class VehicleStats : Behaviour
{
    public int vehicle;
    public UiImage? speed_bar, brake_bar, nitro_bar;
    public UiText? speed_text, brake_text, nitro_text;

    /// <summary>The values that fill a bar.</summary>
    public float full_speed = 600f, full_brake = 10000f, full_nitro = 120f;

    private int _speed = int.MinValue, _brake = int.MinValue, _nitro = int.MinValue;

    protected override void OnActivate() => Refresh();

    public void Refresh()
    {
        if (VehicleTemplates.Vehicle(vehicle) is not { } v) return;
        int speed = RaceTopSpeed(v, vehicle);
        int brake = (int)MathF.Round(v.BrakeTorque + 600 * PlayerCarTuning.UpgradeLevel(vehicle, PrefKeys.stat_damage));
        int nitro = (int)MathF.Round(v.Nitrous + 10 * PlayerCarTuning.UpgradeLevel(vehicle, PrefKeys.stat_nos));
        Show(speed, ref _speed, speed_bar, speed_text, full_speed);
        Show(brake, ref _brake, brake_bar, brake_text, full_brake);
        Show(nitro, ref _nitro, nitro_bar, nitro_text, full_nitro);
    }

    /// <summary>The top speed in km/h that <paramref name="vehicle"/> races with: its base and its bought levels.</summary>
    public static int? RaceTopSpeed(int vehicle) => VehicleTemplates.Vehicle(vehicle) is { } v ? RaceTopSpeed(v, vehicle) : null;

    private static int RaceTopSpeed(VehicleData v, int vehicle) =>
        (int)MathF.Round(v.TopSpeed + 5 * PlayerCarTuning.UpgradeLevel(vehicle, PrefKeys.stat_clipsize));

    private static void Show(int value, ref int shown, UiImage? bar, UiText? text, float full)
    {
        if (value == shown) return;
        shown = value;
        if (bar != null) bar.FillAmount = MathUtil.Clamp01(value / MathF.Max(1f, full));
        if (text != null) text.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
