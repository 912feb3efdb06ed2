using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The running showroom: the vehicle on show drives in from one side to the middle, and on next or
/// previous drives off the other way while the next one comes in. From here the player takes the car
/// on a free drive (scene "1") or goes on to the levels.
/// </summary>
public sealed class character_selection : Behaviour
{
    /// <summary>Heading of a model driving to the right of the screen, to the left, and standing in the middle.</summary>
    public static readonly Vector3 FacingRight = new(0, -90, 0), FacingLeft = new(0, 90, 0), FacingMiddle = new(0, 150, 0);

    public const string RunTrigger = "Run";
    public const string ShowTrigger = "PlayAnim";

    public float speed = 14f;
    public SceneObject? Right_Point, Left_Point, Mid_Point;
    public SceneObject? MainMenu_Panel;
    public int total_characters = 2;
    public int current_character;
    public List<SceneObject?> guns = new();
    public SceneObject? not_enough_coinobj;
    public SceneObject? loading_panel;
    public characer_selection_env? charac_env;
    public SceneObject? ads_obj;
    public List<SceneObject?> Players = new();
    public float min_Pos = 2f;
    public SceneObject? Character_Selected;
    public bool Move_Right, Move_Left, Move_Mid;
    public bool Cancel_Updates;
    public SceneObject? LevelSelectionPanel;
    public List<UiImage?> btns_Character = new();
    public Sprite? Normal_Char_Sprite, Selected_Char_Sprite;

    /// <summary>The menu whose panels this one leads to (read on creation).</summary>
    public main_menu_1? menu;

    public ShowroomStage? stage;

    /// <summary>The vehicle showroom, where back returns.</summary>
    public SceneObject? showroom_panel;

    /// <summary>The entry to open on (the vehicle on display in the showroom); the selected vehicle when 0.</summary>
    public int start_entry;

    /// <summary>On to the levels: only with a vehicle the player owns.</summary>
    public UiButton? race_button;

    private play_btn_Sound? _sound;

    protected override void OnCreate()
    {
        if (menu == null) return;
        LevelSelectionPanel ??= menu.level_selection_panel;
        loading_panel ??= menu.loading_panel;
        MainMenu_Panel ??= menu.main_menu_panel;
    }

    protected override void OnActivate()
    {
        _sound = World.Find(Camera.MainCameraTag)?.GetComponent<play_btn_Sound>();
        stage?.Open();
        foreach (var g in guns) g?.SetActive(false);
        foreach (var p in Players) p?.SetActive(false);
        ResetButtons();
        ads_obj = World.Find(Tags.ads_obj);
        ValueLabels.RefreshAll();
        activate_character();
    }

    protected override void OnDeactivate()
    {
        Move_Right = Move_Left = Move_Mid = false;
        charac_env?.make_allcharater_off();
        stage?.Close();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        // The page keys and shoulder buttons browse, unless the not-enough-coins notice is up over the showroom.
        if (not_enough_coinobj is not { ActiveSelf: true })
        {
            if (input.WasPressed(PadButton.RightBumper) || input.WasPressed(Key.PageDown)) Next_CharacterBtn_Clicked();
            else if (input.WasPressed(PadButton.LeftBumper) || input.WasPressed(Key.PageUp)) Prev_CharacterBtn_Clicked();
        }
        if (Cancel_Updates || Character_Selected == null) return;
        float step = speed * Clock.DeltaTime;
        if (Move_Right && Right_Point != null && RunTo(Right_Point, step, min_Pos))
        {
            Move_Right = false;
            Leave();
            current_character = current_character >= total_characters ? 1 : current_character + 1;
            Enter(Left_Point, FacingRight);
        }
        if (Move_Left && Left_Point != null && RunTo(Left_Point, step, min_Pos))
        {
            Move_Left = false;
            Leave();
            current_character = current_character <= 1 ? total_characters : current_character - 1;
            Enter(Right_Point, FacingLeft);
        }
        if (Move_Mid && Mid_Point != null && RunTo(Mid_Point, step, 0f))
        {
            Move_Mid = false;
            Character_Selected.Transform.LocalRotation = MathUtil.FromEuler(FacingMiddle);
            Character_Selected.GetComponent<Animator>()?.SetTrigger(ShowTrigger);
        }
    }

    /// <summary>Moves the model along x toward the point; true once it is within <paramref name="within"/> of it.</summary>
    private bool RunTo(SceneObject point, float step, float within)
    {
        var t = Character_Selected!.Transform;
        var at = t.LocalPosition;
        var target = point.Transform.LocalPosition;
        t.LocalPosition = MoveTowards(at, target, step);
        return MathF.Abs(t.LocalPosition.X - target.X) <= within;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len < 1e-6f ? to : from + d / len * step;
    }

    private void Leave()
    {
        Model(current_character)?.SetActive(false);
        foreach (var g in guns) g?.SetActive(false);
    }

    /// <summary>The current entry comes in: its panel shows, its model starts at the point facing along its run.</summary>
    private void Enter(SceneObject? from, Vector3 facing)
    {
        Panel(current_character)?.SetActive(true);
        RefreshButtons();
        var model = Model(current_character);
        Character_Selected = model;
        if (model == null) return;
        if (from != null) model.Transform.LocalPosition = from.Transform.LocalPosition;
        model.Transform.LocalRotation = MathUtil.FromEuler(facing);
        model.SetActive(true);
        FirstChild(model)?.SetActive(true);
        StartRun(model);
        Move_Mid = true;
    }

    private static void StartRun(SceneObject model)
    {
        model.GetComponent<character>()?.targetPos();
        model.GetComponent<Animator>()?.SetTrigger(RunTrigger);
    }

    private static SceneObject? FirstChild(SceneObject o) => o.Transform.Children.Count > 0 ? o.Transform.Children[0].Object : null;

    public void activate_character()
    {
        foreach (var g in guns) g?.SetActive(false);
        charac_env ??= World.Find(Tags.characters)?.GetComponent<characer_selection_env>();
        charac_env?.make_allcharater_off();
        int selected = VehicleOwnership.CheckedSelection(total_characters, "the running showroom shows");
        current_character = start_entry >= 1 && start_entry <= total_characters ? start_entry : selected;
        start_entry = 0;
        Move_Right = Move_Left = false;
        Enter(Left_Point, FacingRight);
    }

    public void Next_CharacterBtn_Clicked() => SendOff(FacingRight, right: true);

    public void Prev_CharacterBtn_Clicked() => SendOff(FacingLeft, right: false);

    private void SendOff(Vector3 facing, bool right)
    {
        Move_Right = Move_Left = Move_Mid = false;
        Cancel_Updates = true;
        Panel(current_character)?.SetActive(false);
        var model = Character_Selected ?? Model(current_character);
        if (model != null)
        {
            Character_Selected = model;
            model.Transform.LocalRotation = MathUtil.FromEuler(facing);
            if (FirstChild(model) is { } child) child.Transform.LocalPosition = Vector3.Zero;
            StartRun(model);
        }
        Cancel_Updates = false;
        if (right) Move_Right = true;
        else Move_Left = true;
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
    }

    public void next_character_btn_click() => Step(+1);

    public void prev_character_btn_click() => Step(-1);

    /// <summary>An instant change, without the runs.</summary>
    private void Step(int by)
    {
        Move_Right = Move_Left = Move_Mid = false;
        foreach (var g in guns) g?.SetActive(false);
        charac_env?.make_allcharater_off();
        current_character = by > 0
            ? (current_character >= total_characters ? 1 : current_character + 1)
            : (current_character <= 1 ? total_characters : current_character - 1);
        ShowStanding();
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
    }

    public void character_btn_click(int i)
    {
        if (i < 1 || i > total_characters) return;
        Move_Right = Move_Left = Move_Mid = false;
        foreach (var g in guns) g?.SetActive(false);
        charac_env?.make_allcharater_off();
        current_character = i;
        ShowStanding();
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
    }

    public void Character_Btn_Clicked(int no)
    {
        ResetButtons();
        if (no >= 0 && no < btns_Character.Count && btns_Character[no] is { } img) img.Sprite = Selected_Char_Sprite;
        character_btn_click(no);
    }

    /// <summary>The current entry's panel, and its model standing in the middle.</summary>
    private void ShowStanding()
    {
        Panel(current_character)?.SetActive(true);
        RefreshButtons();
        var model = Model(current_character);
        Character_Selected = model;
        if (model == null) return;
        if (Mid_Point != null) model.Transform.LocalPosition = Mid_Point.Transform.LocalPosition;
        model.Transform.LocalRotation = MathUtil.FromEuler(FacingMiddle);
        model.SetActive(true);
    }

    /// <summary>
    /// Buys the entry on show. It grants the vehicle itself (a bought entry that could not be raced
    /// would be coins for nothing), in one store transaction with the new selection.
    /// </summary>
    public void buy_character(UiText coins_req)
    {
        int n = current_character;
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
        if (n < 1 || n > total_characters || VehicleOwnership.IsOwned(n)) return;
        if (!weapon_selection.TryPrice(coins_req, out int price)) return;
        bool bought = CoinTransaction.TryBuy(price, () =>
        {
            Prefs.SetInt(PrefKeys.characters_unlocked(n), 1);
            Prefs.SetInt(PrefKeys.weapons_unlocked(n), 1);
            game_data.Instance.set_ist_weapon_no(n);
        });
        if (bought)
        {
            start_entry = n;
            activate_character();
            ValueLabels.RefreshAll();
        }
        else not_enough_coinobj?.SetActive(true);
    }

    /// <summary>Takes the car on show for a free drive in scene "1".</summary>
    public void next_pressed(SceneObject? obj)
    {
        Commit();
        GameSession.Current.FreeDriveVehicle = current_character;
        Object.SetActive(false);
        charac_env?.make_allcharater_off();
        if (loading_panel != null)
        {
            loading_panel.SetActive(true);
            loading_panel.Send(nameof(loading_text.start_loading), SceneNames.character_showroom);
        }
        World.Clock.SetTimeScale(0f);
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
    }

    /// <summary>On to the levels with the car on show.</summary>
    public void next_pressed_G3(SceneObject? obj)
    {
        Commit();
        Object.SetActive(false);
        charac_env?.make_allcharater_off();
        LevelSelectionPanel?.SetActive(true);
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
    }

    /// <summary>Back to the vehicle showroom, on the car that was on show here.</summary>
    public void back_pressed()
    {
        Object.SetActive(false);
        charac_env?.make_allcharater_off();
        if (showroom_panel?.GetComponent<weapon_selection>() is { } showroom) showroom.show_first = current_character;
        showroom_panel?.SetActive(true);
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
    }

    public void make_character_enable() => charac_env?.make_charater_on(current_character);

    public void make_character_disable() => charac_env?.make_allcharater_off();

    public void Show_FB_Banner()
    {
        if (ads_obj != null && read_date.dev_release) ads_obj.Send(MessageNames.show_banner, "fb");
    }

    public void Hide_Banner() => ads_obj?.Send(MessageNames.hide_banner);

    public void rate_us_pressed() => World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));

    public void open_store() { }

    public void Disable_All_Players() { }

    private void Commit()
    {
        if (VehicleOwnership.IsOwned(current_character)) game_data.Instance.set_ist_weapon_no(current_character);
        else Log.Info("Vehicle " + current_character.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not owned; the selection stays as it was");
    }

    private void ResetButtons()
    {
        foreach (var b in btns_Character)
            if (b != null) b.Sprite = Normal_Char_Sprite;
    }

    private void RefreshButtons()
    {
        if (race_button != null) race_button.Interactable = VehicleOwnership.IsOwned(current_character);
    }

    private SceneObject? Panel(int n) => n >= 0 && n < guns.Count ? guns[n] : null;

    private SceneObject? Model(int n) => n >= 0 && n < Players.Count ? Players[n] : null;
}
