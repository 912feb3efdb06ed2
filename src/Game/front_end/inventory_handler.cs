using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A level bar's value as text: fill 0.6 reads "360 KM/H" on a speed bar and "6 /10" on the others.
/// A speed bar that belongs to a vehicle reads the top speed that vehicle races with instead, the
/// figure the showroom shows: a level adds 5 km/h in the race, and a bar that claimed 60 a level
/// promised the player speed the car never gets. It follows the bar, so a level bought while it is
/// shown reads at once.
/// </summary>
public sealed class inventory_handler : Behaviour
{
    public UiImage? fill_bar;
    public UiText? percentage_txt;
    public bool is_speed;
    /// <summary>The vehicle whose top speed a speed bar shows; 0 for a bar of no vehicle.</summary>
    public int vehicle;

    private float _shown = -1f;

    /// <summary>The text for a fill amount.</summary>
    public static string ValueText(float fill, bool isSpeed)
    {
        // The integer part of fill ÷ 10 × 100; a hair of slack so that 0.6 in floating point still reads 6.
        int v = (int)(fill / 10f * 100f + 1e-4f);
        return isSpeed ? UpgradeLevels.Num(v * 60) + " KM/H" : UpgradeLevels.Num(v) + " /10";
    }

    protected override void OnFirstFrame() => Show();

    protected override void OnFrame()
    {
        if (fill_bar != null && fill_bar.FillAmount != _shown) Show();
    }

    private void Show()
    {
        if (fill_bar == null || percentage_txt == null) return;
        _shown = fill_bar.FillAmount;
        percentage_txt.Text = is_speed && VehicleStats.RaceTopSpeed(vehicle) is { } kmh
            ? UpgradeLevels.Num(kmh) + " KM/H"
            : ValueText(_shown, is_speed);
    }
}
