using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The coin store of consumables: packs of medic kits and air strikes. It opens over the menu's
/// panels or, inside a race, over the race (which is held at time scale 0 while it is open), and
/// returns to the panels it was given.
/// </summary>
public sealed class store_selection : Behaviour
{
    /// <summary>True inside a race (set by the race's builder).</summary>
    public bool is_game_play;
    public int total_coins;
    public int total_medi_pack;
    public int total_air_strike_pack;
    public int total_rocket_pack;
    public SceneObject? prev_panel;
    public SceneObject? prev_panel_1;
    public int panel_to_activate;

    /// <summary>Shown when a pack costs more than the balance; hidden again at the next opening or purchase.</summary>
    public SceneObject? coins_short;

    private float _timeScale = 1f;
    private bool _holding;

    protected override void OnFirstFrame()
    {
        // Set by the builder: the showroom's display cars in the menu must not make the menu's store a race's.
        read_counts();
        if (is_game_play) Hold();
    }

    protected override void OnActivate()
    {
        coins_short?.SetActive(false);
        if (is_game_play) Hold();
        read_counts();
        MenuBackKeys.Register(World, Object, close_pressed);
    }

    protected override void OnDeactivate()
    {
        if (!_holding) return;
        _holding = false;
        Clock.SetTimeScale(_timeScale);
    }

    /// <summary>Holds the race, remembering its pace (slow motion, a fast zone, a result already holding it) for the way back.</summary>
    private void Hold()
    {
        if (_holding) return;
        _holding = true;
        _timeScale = Clock.TimeScale;
        Clock.SetTimeScale(0f);
    }

    /// <summary>Copies the stored counts, refreshes the value labels and, inside a race, the item keeper's counts.</summary>
    public void read_counts()
    {
        total_coins = Prefs.GetInt(PrefKeys.total_coins);
        total_medi_pack = Prefs.GetInt(PrefKeys.medic_pack_count);
        total_air_strike_pack = Prefs.GetInt(PrefKeys.air_strike_count);
        total_rocket_pack = Prefs.GetInt(PrefKeys.rocket_count);
        show_values_function();
        if (is_game_play) World.FindComponent<store_item_controller>()?.calculate_variable_values();
    }

    public void buy_medic_pack(SceneObject obj_clicked) => Buy(obj_clicked, PrefKeys.medic_pack_count);

    public void buy_air_strike_pack(SceneObject obj_clicked) => Buy(obj_clicked, PrefKeys.air_strike_count);

    /// <summary>
    /// The balance and the stock are read inside the purchase's transaction: the copies above are for
    /// showing only, so a kit used in the race since the store opened is not given back by a purchase.
    /// </summary>
    private void Buy(SceneObject? clicked, string countKey)
    {
        var meta = clicked?.GetComponent<purchase_meta>();
        var result = PurchaseResult.Refused;
        if (meta is { IsValid: true })
        {
            int items = meta.number_of_items, price = meta.price;
            result = CoinTransaction.TryBuy(countKey, 0, stock => new Offer(price, Coins.Add(Math.Max(0, stock), items)), balanceFirst: true);
        }
        coins_short?.SetActive(result == PurchaseResult.CoinsShort);
        read_counts();
        World.Find(Camera.MainCameraTag)?.Send(MessageNames.Click);
    }

    public void set_prev_panel(SceneObject? obj) => prev_panel = obj;

    public void set_prev_1_panel(SceneObject? obj) => prev_panel_1 = obj;

    public void prev_panel_store(SceneObject? obj)
    {
        set_prev_panel(obj);
        back_simple();
    }

    public void prev_panel_1_store(SceneObject? obj)
    {
        set_prev_1_panel(obj);
        back_simple();
    }

    /// <summary>
    /// Back to the race: the remembered panels come back (the failure card the store was opened from
    /// stays reachable even after the race has ended), then the store closes.
    /// </summary>
    public void play_btn_pressed()
    {
        if (!is_game_play)
        {
            back_pressed();
            return;
        }
        ShowRemembered();
        back_simple();
        World.Find(Camera.MainCameraTag)?.Send(MessageNames.Click);
    }

    /// <summary>Back from the menu's store to the panel it was opened from.</summary>
    public void back_pressed()
    {
        if (is_game_play)
        {
            play_btn_pressed();
            return;
        }
        prev_panel?.SetActive(true);
        prev_panel = null;
        back_simple();
        World.Find(Camera.MainCameraTag)?.Send(MessageNames.Click);
    }

    /// <summary>The back key and the close button, wherever the store is.</summary>
    public void close_pressed()
    {
        if (is_game_play) play_btn_pressed();
        else back_pressed();
    }

    private void ShowRemembered()
    {
        prev_panel?.SetActive(true);
        prev_panel_1?.SetActive(true);
        prev_panel = prev_panel_1 = null;
    }

    public void back_simple() => Object.SetActive(false);

    public void header_off() => back_simple();

    public void show_values_function() => ValueLabels.RefreshAll();

    public void set_player_prefs() { }

    public void button_item_clicked(int no) { }

    public void open_store_panel_no(int temp) { }
}
