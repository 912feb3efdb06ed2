using System.Numerics;
using AirtimeRush;
using AirtimeRush.Engine;

// Plays a fresh install's front door in the window by scripted input and saves a picture of every
// screen: consent, the boot bar, the language choice, the menu (with the keyboard focus), settings,
// driving controls, key bindings, the showroom (a car owned and one locked, the not-enough-coins
// notice, the running showroom, the free drive and its pause card, the keyboard focus), level selection
// (pages 1 and 2, with the keyboard, every level won), store, upgrades, the rating question, the menu,
// settings, showroom and level selection in Arabic, the longest translations (German, French,
// Portuguese), and the store over a held race; at each window size given (default 1280x720, 1920x1080 and 900x600).
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project tools/MenuTour -- OUTDIR [WxH ...]

string outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "menu_tour");
Directory.CreateDirectory(outDir);
var sizes = args.Length > 1
    ? args.Skip(1).Select(a => a.Split('x')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray()
    : new[] { (1280, 720), (1920, 1080), (900, 600) };

Log.ToConsole = false;
var backend = new RaylibBackend(new WindowOptions { VSync = false, Uncapped = true, KeepLastFrame = true, FixedFrameSeconds = 1f / 60f, ReadDeviceInput = false });
ShowcaseUi.EnsureFont();
int failures = 0;
foreach (var (width, height) in sizes)
{
    backend.Resize(width, height);
    string dataDir = Path.Combine(Path.GetTempPath(), "airtime_menu_tour_" + Environment.ProcessId + "_" + width);
    if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    // Each window size is a new run of the game, in its own session.
    GameSession.Start();
    Prefs.Open(dataDir);
    var host = new EngineHost(backend); // not disposed: it would close the window
    var w = host.World;
    GameApp.Start(host, new GameOptions());
    string suffix = "_" + width + "x" + height;

    void Frames(int n) => host.RunFrames(n);
    void Shot(string name)
    {
        Frames(2);
        backend.SaveScreenshot(Path.Combine(outDir, name + suffix + ".png"));
        Console.WriteLine(name + suffix + ".png");
    }
    UiButton? Find(string name) => w.FindAllComponents<UiButton>().FirstOrDefault(b => b.Object.Name == name);
    void Click(string name)
    {
        var b = Find(name);
        if (b == null) { Console.WriteLine("  no button " + name + " in " + w.Scenes.ActiveName); failures++; return; }
        w.Input.SetMousePosition(b.Rect!.ScreenRect.Center);
        Frames(1);
        w.Input.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        w.Input.SetMouseButton(MouseButton.Left, false);
        Frames(2);
    }
    void Press(Key k)
    {
        w.Input.SetKey(k, true);
        Frames(1);
        w.Input.SetKey(k, false);
        Frames(1);
    }

    Frames(3);
    Shot("01_consent");
    Click("consent_yes");
    Frames(90);
    Shot("02_boot_bar");
    host.RunUntil(() => w.Scenes.ActiveName == SceneNames.main_menu, 600);
    Frames(3);
    Shot("03_language");
    Click("lang_1");
    Shot("04_menu");
    Press(Key.Down);
    Shot("05_menu_keyboard_focus");
    w.Input.SetMousePosition(new Vector2(5, 5));
    Click("settings");
    Shot("06_settings");
    Click("driving_controls");
    Shot("07_driving_controls");
    Press(Key.Escape);
    Click("key_bindings");
    Click("bind_gas_0");
    Shot("08_key_bindings_waiting");
    Press(Key.Escape);
    Press(Key.Escape);
    Press(Key.Escape);
    Click("play");
    Frames(40);
    Shot("09_showroom");
    Click("showroom_next");
    Frames(40);
    Shot("09b_showroom_locked");
    Click("showroom_buy");
    Shot("09c_not_enough_coins");
    Click("notice_ok");
    Click("showroom_test_drive");
    Frames(90);
    Shot("09d_running_showroom");
    Click("running_drive");
    host.RunUntil(() => w.Scenes.ActiveName == SceneNames.character_showroom && w.FindComponent<FreeDriveControls>() != null, 600);
    Frames(60);
    Shot("09f_free_drive");
    Press(Key.Escape);
    Shot("09g_free_drive_paused");
    Click("free_showroom");
    host.RunUntil(() => w.Scenes.ActiveName == SceneNames.main_menu && w.FindComponent<weapon_selection>() != null, 600);
    Frames(40);
    Shot("09h_back_in_the_showroom");
    Click("showroom_prev");
    Press(Key.Down);
    Shot("09e_showroom_keyboard_focus");
    // Fifteen levels open: the selection slides to page 2, where level 15 is the furthest.
    Prefs.SetInt(PrefKeys.levels_unlocked, 15);
    w.Input.SetMousePosition(new Vector2(5, 5));
    Click("showroom_play");
    Frames(40);
    Shot("10_level_selection_page2");
    Click("levels_prev");
    Frames(40);
    Shot("10_level_selection_page1");
    Press(Key.PageDown);
    Press(Key.Right);
    Frames(40);
    Shot("10_level_selection_keyboard");
    // Every level won: all open, the second mission open, the detail panel says so.
    Prefs.SetInt(PrefKeys.levels_unlocked, 61);
    Press(Key.Escape);
    w.Input.SetMousePosition(new Vector2(5, 5));
    Click("showroom_play");
    Frames(40);
    Shot("10_level_selection_all_won");
    Prefs.SetInt(PrefKeys.levels_unlocked, 1);
    Press(Key.Escape);
    Press(Key.Escape);
    Click("store");
    Shot("11_store");
    Click("buy_air_strike_pack_2"); // 10 coins: the not-enough line
    Shot("11b_store_coins_short");
    Press(Key.Escape);
    // The upgrade panel from the showroom, on vehicle 1 with its bars part-filled.
    Prefs.SetInt(PrefKeys.weapon_stat(1, PrefKeys.stat_clipsize), 3);
    Prefs.SetInt(PrefKeys.weapon_stat(1, PrefKeys.stat_nos), 5);
    Click("play");
    Frames(40);
    Click("showroom_upgrade");
    Frames(20); // the card's pop-in
    Shot("11c_upgrades");
    Click("upgrade_damage");
    Frames(20);
    Shot("11d_upgrades_coins_short");
    Press(Key.Escape);
    Press(Key.Escape);
    Press(Key.Escape);
    Click("quit");
    Shot("12_rate_question");
    Press(Key.Escape);
    Click("language");
    Click("lang_5");
    Shot("13_menu_arabic");
    Click("settings");
    Shot("14_settings_arabic");
    Click("key_bindings");
    Shot("15_key_bindings_arabic");
    Press(Key.Escape);
    Press(Key.Escape);
    Click("play");
    Frames(40);
    Shot("16_showroom_arabic");
    Prefs.SetInt(PrefKeys.levels_unlocked, 61);
    Click("showroom_play");
    Frames(40);
    Shot("16_level_selection_arabic");
    // The longest translations: German, French and Portuguese (from the level selection back to the menu).
    Press(Key.Escape);
    Press(Key.Escape);
    Click("language");
    Click("lang_3");
    Shot("16_menu_german");
    Click("settings");
    Shot("17_settings_german");
    Click("key_bindings");
    Shot("18_key_bindings_german");
    Press(Key.Escape);
    Press(Key.Escape);
    Click("language");
    Click("lang_2");
    Click("settings");
    Shot("19_settings_french");
    Click("driving_controls");
    Shot("20_driving_controls_french");
    Press(Key.Escape);
    Press(Key.Escape);
    Click("language");
    Click("lang_6");
    Shot("21_menu_portuguese");
    Click("settings");
    Shot("22_settings_portuguese");
    Press(Key.Escape);
    Click("language");
    Click("lang_1");
    Prefs.SetInt(PrefKeys.levels_unlocked, 1);
    // The store inside a race: no air strikes left, the item button opens it over the held race.
    Prefs.SetInt(PrefKeys.air_strike_count, 0);
    Prefs.SetInt(PrefKeys.total_coins, 420);
    Click("play");
    Click("showroom_play");
    Click("level_play");
    host.RunUntil(() => w.Scenes.ActiveName == SceneNames.race && w.FindByName("start") != null, 1200);
    Frames(30);
    Click("start");
    host.RunUntil(() => game_starter.is_Race_Begin, 1200);
    w.Input.SetKey(Key.Up, true);
    Frames(150);
    w.Input.SetKey(Key.Up, false);
    Click("air strike button");
    Shot("17_race_store");
    Click("buy_air_strike_pack_1");
    Click("store_play");
    Press(Key.D1);
    Frames(112); // the first bombs land ahead
    Shot("18_race_air_strike");
    // The won race's doubled coins, with the x2 on its way up and near the top of its rise.
    var raceGui = w.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
    w.FindComponent<GameManager>()!.player_won();
    Frames(60);
    raceGui.level_coins = 480;
    raceGui.reward_video_add_coins();
    Frames(20);
    Shot("19_race_coins_doubled");
    Frames(40);
    Shot("19b_race_coins_doubled_late");
    Prefs.Close();
    try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
}
backend.Dispose();
return failures == 0 ? 0 : 1;
