using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The top-speed ("clipsize") level of a vehicle as lit blips, with the price of the next level.</summary>
public sealed class clip_size_controller : Behaviour
{
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public UiText? upgrade_price_text;
    public SceneObject? upgrade_btn;
    /// <summary>The blips by level; index 0 is not used.</summary>
    public SceneObject?[] blips = Array.Empty<SceneObject?>();
    public List<int> upgrade_prices = new();
    public string weapon_name = "";

    protected override void OnCreate()
    {
        weapon_name = PrefKeys.weapon_stat(weapon_number, PrefKeys.stat_clipsize);
        UpgradeLevels.EnsureDefault(weapon_name, initial_value);
    }

    protected override void OnActivate() => activate_blips();

    public void activate_blips()
    {
        int level = UpgradeLevels.Level(weapon_name, initial_value, final_value);
        for (int i = 1; i < blips.Length; i++) blips[i]?.SetActive(i <= level);
        var price = level < final_value ? UpgradeLevels.Price(upgrade_prices, level + 1) : null;
        upgrade_btn?.SetActive(price != null);
        if (upgrade_price_text != null) upgrade_price_text.Text = price == null ? "" : UpgradeLevels.Num(price.Value);
    }
}
