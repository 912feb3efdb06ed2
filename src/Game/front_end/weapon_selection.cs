using System.Globalization;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The vehicle showroom: one entry per vehicle over its turning 3D model, browsed with next and
/// previous (wrapping, never showing entry 0), with buying, equipping, the upgrade panel and the way
/// on to the levels. Browsing never changes the stored selection; buying, equipping and going on do.
/// A vehicle the player does not own is never committed as the selection.
/// </summary>
public sealed class weapon_selection : Behaviour
{
    /// <summary>The showroom gravity: heavier than the world's, while the showroom is open.</summary>
    public static readonly Vector3 ShowroomGravity = new(0, -15f, 0);

    /// <summary>Per-vehicle entries; index = vehicle number, index 0 a placeholder.</summary>
    public List<SceneObject?> guns = new();
    public characer_selection_env? cars_obj_script;
    public SceneObject? main_menu;
    public SceneObject? level_Selection_Panel;
    public SceneObject? upgrade_panel;
    public SceneObject? weapon_selections;
    public UiText? total_coins_text;
    public SceneObject? not_enough_coinobj;
    public SceneObject? loading_panel;
    public int total_weapons = 4;
    public int current_weapon;
    public SceneObject? ads_obj;
    public Vector3 orignal_gravity;
    public play_btn_Sound? playButtonSound;
    public List<SceneObject?> Cars = new();

    /// <summary>The menu whose panels this one leads to (its fields are read on creation).</summary>
    public main_menu_1? menu;

    /// <summary>The stage the models stand on.</summary>
    public ShowroomStage? stage;

    /// <summary>The running showroom, opened by the test-drive button.</summary>
    public character_selection? running_showroom;

    /// <summary>Goes on to the levels: only with a vehicle the player owns on display.</summary>
    public UiButton? play_button;

    /// <summary>"2 / 4": where the vehicle on display is in the line.</summary>
    public UiText? position_text;

    /// <summary>When set, the next opening shows this vehicle instead of the selected one (back from a test drive).</summary>
    public int show_first;

    private bool _open;
    private bool _upgrading;
    private int _positionShown = -1;

    protected override void OnCreate()
    {
        ads_obj = World.Find(Tags.ads_obj);
        total_weapons = guns.Count - 1;
        if (menu != null)
        {
            main_menu ??= menu.main_menu_panel;
            level_Selection_Panel ??= menu.level_selection_panel;
            loading_panel ??= menu.loading_panel;
        }
    }

    protected override void OnActivate()
    {
        playButtonSound = World.Find(Camera.MainCameraTag)?.GetComponent<play_btn_Sound>();
        if (!_open)
        {
            orignal_gravity = World.Physics.Gravity;
            _open = true;
        }
        World.Physics.Gravity = ShowroomGravity;
        stage?.Open();
        ValueLabels.RefreshAll();
        activate_weapon();
        CopyLevels(game_data.Instance.get_ist_weapon_no());
    }

    protected override void OnDeactivate()
    {
        if (_open) World.Physics.Gravity = orignal_gravity;
        _open = false;
        cars_obj_script?.make_allcharater_off();
        stage?.Close();
    }

    protected override void OnFrame()
    {
        // A closed upgrade panel may have raised the figures on show.
        bool upgrading = upgrade_panel is { ActiveInHierarchy: true };
        if (_upgrading && !upgrading)
        {
            Refresh();
            on_character();
        }
        _upgrading = upgrading;
        // The gamepad's shoulder buttons browse, unless a panel is open over the showroom.
        if (Covered) return;
        var input = World.Input;
        if (input.WasPressed(PadButton.RightBumper) || input.WasPressed(Key.PageDown)) next_weapon_btn_click();
        else if (input.WasPressed(PadButton.LeftBumper) || input.WasPressed(Key.PageUp)) prev_weapon_btn_click();
    }

    private bool Covered => not_enough_coinobj is { ActiveSelf: true } || upgrade_panel is { ActiveInHierarchy: true };

    /// <summary>Shows the selected vehicle (a stored number that is no owned vehicle shows, and becomes, vehicle 1).</summary>
    public void activate_weapon()
    {
        int selected = VehicleOwnership.CheckedSelection(total_weapons, "the showroom shows");
        current_weapon = selected;
        if (show_first >= 1 && show_first <= total_weapons) current_weapon = show_first;
        show_first = 0;
        disable_all();
        Entry(current_weapon)?.SetActive(true);
        cars_obj_script?.make_charater_on(current_weapon);
        Refresh();
    }

    /// <summary>Commits the vehicle on display as the selection, when the player owns it, and copies its upgrade levels.</summary>
    public void set_game_data_values()
    {
        var data = game_data.Instance;
        if (VehicleOwnership.IsOwned(current_weapon) && current_weapon >= 1 && current_weapon <= total_weapons)
            data.set_ist_weapon_no(current_weapon);
        else
            Log.Info("Vehicle " + Num(current_weapon) + " is not owned; the selection stays vehicle " + Num(data.get_ist_weapon_no()));
        CopyLevels(data.get_ist_weapon_no());
    }

    private static void CopyLevels(int vehicle)
    {
        var data = game_data.Instance;
        data.ist_clip_size = PlayerCarTuning.UpgradeLevel(vehicle, PrefKeys.stat_clipsize);
        data.ist_damage = PlayerCarTuning.UpgradeLevel(vehicle, PrefKeys.stat_damage);
        data.zoom = PlayerCarTuning.UpgradeLevel(vehicle, PrefKeys.stat_zoom);
    }

    public void disable_all()
    {
        for (int i = 1; i < guns.Count; i++) guns[i]?.SetActive(false);
    }

    public void next_weapon_btn_click()
    {
        Entry(current_weapon)?.SetActive(false);
        current_weapon = current_weapon >= total_weapons ? 1 : current_weapon + 1;
        ShowCurrent();
    }

    public void prev_weapon_btn_click()
    {
        Entry(current_weapon)?.SetActive(false);
        current_weapon = current_weapon <= 1 ? total_weapons : current_weapon - 1;
        ShowCurrent();
    }

    /// <summary>Jumps to vehicle <paramref name="wep_no"/> (1 past the last); the models stay as they are.</summary>
    public void next_weapon_btn_click(int wep_no)
    {
        Entry(current_weapon)?.SetActive(false);
        current_weapon = wep_no > total_weapons || wep_no < 1 ? 1 : wep_no;
        Entry(current_weapon)?.SetActive(true);
        Refresh();
        playButtonSound?.Whoosh();
    }

    private void ShowCurrent()
    {
        Entry(current_weapon)?.SetActive(true);
        cars_obj_script?.make_allcharater_off();
        cars_obj_script?.make_charater_on(current_weapon);
        Refresh();
        playButtonSound?.Whoosh();
    }

    /// <summary>
    /// Buys the vehicle on display for the price its entry shows. Paid and owned land in one store
    /// transaction with the new selection; too few coins change nothing and show the notice.
    /// </summary>
    public void buy_weapon(UiText coins_req)
    {
        int vehicle = current_weapon;
        if (vehicle < 1 || vehicle > total_weapons) return;
        if (VehicleOwnership.IsOwned(vehicle))
        {
            // Its buy button is hidden once it is owned: a second purchase would be paid twice.
            Log.Info("Vehicle " + Num(vehicle) + " is owned already; nothing is bought");
            return;
        }
        if (!TryPrice(coins_req, out int price)) return;
        bool bought = CoinTransaction.TryBuy(price, () =>
        {
            Prefs.SetInt(PrefKeys.weapons_unlocked(vehicle), 1);
            game_data.Instance.set_ist_weapon_no(vehicle);
        });
        if (bought)
        {
            playButtonSound?.buy_btn_sound();
            disable_all();
            activate_weapon();
            ValueLabels.RefreshAll();
            return;
        }
        if (not_enough_coinobj == null) return;
        not_enough_coinobj.SetActive(true);
        // The models would cover the notice.
        cars_obj_script?.make_allcharater_off();
    }

    /// <summary>The whole number a price text shows; anything else is a content error, logged, and nothing is bought.</summary>
    public static bool TryPrice(UiText? text, out int price)
    {
        price = 0;
        string shown = text?.Text ?? "";
        if (int.TryParse(shown, NumberStyles.None, CultureInfo.InvariantCulture, out price)) return true;
        Log.Error("Price text \"" + shown + "\" is not a whole number of coins: nothing is bought");
        return false;
    }

    public void next_pressed()
    {
        set_game_data_values();
        cars_obj_script?.make_allcharater_off();
        Object.SetActive(false);
        level_Selection_Panel?.SetActive(true);
        playButtonSound?.Career();
    }

    public void back_pressed()
    {
        Object.SetActive(false);
        main_menu?.SetActive(true);
        cars_obj_script?.make_allcharater_off();
        playButtonSound?.Back();
    }

    /// <summary>Shows the model on display again (a panel that hid the models has closed).</summary>
    public void on_character()
    {
        if (Object.ActiveInHierarchy) cars_obj_script?.make_charater_on(current_weapon);
    }

    /// <summary>The coin labels show the stored balance again (an upgrade was bought).</summary>
    public void show_total_coins()
    {
        ValueLabels.RefreshAll();
        Refresh();
    }

    public void upgrade_weapon(int weapon_num)
    {
        GameManager.weapon_upgrade_no = weapon_num;
        upgrade_panel?.SetActive(true);
        playButtonSound?.Click();
    }

    public void rate_us_pressed()
    {
        playButtonSound?.Click();
        Prefs.SetInt(PrefKeys.rate_us_pressed, 1);
        RaceLinks.Open(RaceLinks.RateLink);
    }

    /// <summary>Closes the not-enough-coins notice and brings the model back.</summary>
    public void close_notice()
    {
        not_enough_coinobj?.SetActive(false);
        playButtonSound?.Click();
        on_character();
    }

    /// <summary>Opens the running showroom on the vehicle on display, for a test drive.</summary>
    public void test_drive_pressed()
    {
        if (running_showroom == null) return;
        playButtonSound?.Click();
        running_showroom.start_entry = current_weapon;
        Object.SetActive(false);
        running_showroom.Object.SetActive(true);
    }

    private SceneObject? Entry(int n) => n >= 1 && n < guns.Count ? guns[n] : null;

    /// <summary>The controls that follow the vehicle on display: the play button and the position.</summary>
    private void Refresh()
    {
        if (play_button != null) play_button.Interactable = VehicleOwnership.IsOwned(current_weapon);
        Entry(current_weapon)?.GetComponent<VehicleStats>()?.Refresh();
        if (position_text == null || _positionShown == current_weapon) return;
        _positionShown = current_weapon;
        position_text.Text = Num(current_weapon) + " / " + Num(total_weapons);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
