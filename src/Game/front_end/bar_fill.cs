using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>A level bar only: the stored level of one stat, five levels to a full bar.</summary>
public sealed class bar_fill : Behaviour
{
    public string inventory_name = "";
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public UiImage? bar_image;
    public string weapon_name = "";

    protected override void OnCreate()
    {
        weapon_name = PrefKeys.weapon_stat(weapon_number, inventory_name);
        UpgradeLevels.EnsureDefault(weapon_name, initial_value);
    }

    protected override void OnActivate()
    {
        int level = Prefs.GetInt(weapon_name);
        game_data.Instance.ist_clip_size = level;
        if (bar_image != null) bar_image.FillAmount = UpgradeLevels.Fill(level);
    }
}
