using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// One upgrade row: the level bar of a stat of a vehicle, the price of the next level and its buy
/// button, bound to the key "weapon_"+<see cref="weapon_number"/>+"_"+<see cref="inventory_name"/>.
/// </summary>
public sealed class inventory : Behaviour
{
    public SceneObject? weapon_upgrade_panel;
    public string inventory_name = "";
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public UiText? upgrade_price_text;
    public SceneObject? upgrade_btn;
    public SceneObject? not_enough_coinobj;
    public UiImage? bar_image;
    /// <summary>Price of each level, by level.</summary>
    public List<int> upgrade_prices = new();
    public string weapon_name = "";
    public int next_invent_no;

    protected override void OnCreate()
    {
        weapon_name = PrefKeys.weapon_stat(weapon_number, inventory_name);
        UpgradeLevels.EnsureDefault(weapon_name, initial_value);
    }

    protected override void OnActivate() => fill_bar();

    public void fill_bar()
    {
        int level = UpgradeLevels.Level(weapon_name, initial_value, final_value);
        if (bar_image != null) bar_image.FillAmount = UpgradeLevels.Fill(level);
        if (level < final_value)
        {
            next_invent_no = level + 1;
            var price = UpgradeLevels.Price(upgrade_prices, level + 1);
            bool forSale = price != null && UpgradeLevels.Owned(weapon_number);
            upgrade_btn?.SetActive(forSale);
            SetText(price == null ? "" : UpgradeLevels.Num(price.Value));
        }
        else
        {
            next_invent_no = level;
            upgrade_btn?.SetActive(false);
            SetText(Language_Changer_Manager.Text(UpgradeLevels.Upgraded));
        }
    }

    private void SetText(string text)
    {
        if (upgrade_price_text != null && upgrade_price_text.Text != text) upgrade_price_text.Text = text;
    }

    /// <summary>
    /// Buys the next level at the price shown. Inside one store transaction the stored level and the
    /// balance are read, and the shown price must be that level's price; a price that is no longer
    /// right (the level moved on elsewhere) buys nothing and the row shows the right one.
    /// </summary>
    public void upgrade_pressed()
    {
        World.Find(Camera.MainCameraTag)?.Send(MessageNames.Click);
        int? shown = UpgradeLevels.ParsePrice(upgrade_price_text?.Text);
        var result = PurchaseResult.Refused;
        if (shown != null && UpgradeLevels.Owned(weapon_number))
        {
            result = CoinTransaction.TryBuy(weapon_name, initial_value, stored =>
            {
                int level = UpgradeLevels.Clamp(stored, initial_value, final_value);
                if (level >= final_value) return null;
                var price = UpgradeLevels.Price(upgrade_prices, level + 1);
                if (price != shown) return null;
                return new Offer(price.Value, level + 1);
            });
        }
        fill_bar();
        if (result == PurchaseResult.Bought)
        {
            var root = Transform.Root.Object;
            root.Transform.FindDeep(WeaponSelectionName)?.Object.Send(MessageNames.show_total_coins);
            Object.GetComponentInParent<weapons_upgrade>()?.RefreshPage();
        }
        else if (result == PurchaseResult.CoinsShort && not_enough_coinobj != null)
        {
            not_enough_coinobj.SetActive(true);
            not_enough_coinobj.Send(MessageNames.set_prev_panel, weapon_upgrade_panel);
            not_enough_coinobj.Send(nameof(coins_short_notice.hide_models));
        }
    }

    /// <summary>The showroom object that refreshes its coin labels after a purchase.</summary>
    public const string WeaponSelectionName = "Weapon_Selection";
}
