using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.RaceUi;

/// <summary>Records the named messages that partners of the race interface would receive.</summary>
internal sealed class MessageSpy : Behaviour
{
    public readonly List<string> Got = new();

    public int Count(string message) => Got.Count(g => g == message);

    public void revive_OnCheckPoint() => Got.Add("revive_OnCheckPoint");
    public void consume_air_strike() => Got.Add("consume_air_strike");
    public void use_medic_kit() => Got.Add("use_medic_kit");
    public void consume_grenade() => Got.Add("consume_grenade");
    public void bombard_enemies() => Got.Add("bombard_enemies");
    public void mute_em_all() => Got.Add("mute_em_all");
    public void UnMute_em_all() => Got.Add("UnMute_em_all");
    public void Update_AudioPause() => Got.Add("Update_AudioPause");
    public void show_banner() => Got.Add("show_banner");
    public void hide_banner() => Got.Add("hide_banner");
    public void show_ad_without_date_checker(string network) => Got.Add("interstitial:" + network);
    public void Click() => Got.Add("Click");
    public void Start_Game() => Got.Add("Start_Game");
    public void play_click_sound() => Got.Add("play_click_sound");

    public static MessageSpy Place(string name, string tag)
    {
        var o = new SceneObject(name) { Tag = tag };
        return o.AddComponent<MessageSpy>();
    }
}

/// <summary>
/// The race interface as the race scene builds it, in a headless world with no level: a level
/// starter stand-in that records revives, a main camera, and the scenes the leaving buttons load.
/// </summary>
internal sealed class RaceUiFixture : IDisposable
{
    public RaceUiFixture(int level = 1, int coins = 0, int unlocked = 1, bool canShare = false)
    {
        Game = new GameFixture();
        RaceLinks.Reset();
        PlatformServices.Share = canShare ? new Ads.RecordingShare() : null;
        InGameGUI.rate_us_iterator = 1;
        RewardedVideo.Service = new LocalRewardedVideo();
        GameManager.level_no = level;
        Prefs.SetInt(PrefKeys.total_coins, coins);
        Prefs.SetInt(PrefKeys.levels_unlocked, unlocked);
        Prefs.SetInt(PrefKeys.yes_no_rate_us, 0);
        Prefs.SetInt(PrefKeys.rate_us_pressed, 0);
        World.Scenes.Register(SceneNames.race, Build);
        World.Scenes.Register(SceneNames.main_menu, w => new SceneObject(w, "menu"));
        World.Scenes.LoadNow(SceneNames.race);
        Frames(1);
    }

    private void Build(World w)
    {
        Parts = RaceHud.BuildParts(w);
        Starter = MessageSpyOn(new SceneObject(w, "Level Starter") { Tag = Tags.gamestarter });
        Camera = MessageSpyOn(new SceneObject(w, "Main Camera") { Tag = Tags.MainCamera });
        var car = new SceneObject(w, "player car") { Tag = Tags.car };
        new SceneObject(w, "opponent") { Tag = Tags.AI_Car };
        _ = car;
    }

    private static MessageSpy MessageSpyOn(SceneObject o) => o.AddComponent<MessageSpy>();

    public GameFixture Game { get; }

    public World World => Game.World;

    public RaceHud.Parts Parts { get; private set; } = null!;

    public InGameGUI Gui => Parts.Gui;

    public GameManager Manager => Parts.Manager;

    public MessageSpy Starter { get; private set; } = null!;

    public MessageSpy Camera { get; private set; } = null!;

    public UiButton Button(string key) => Parts.Buttons[key];

    public void Frames(int n) => Game.Frames(n);

    public void Seconds(float s) => Game.Seconds(s);

    /// <summary>Presses a key for one frame and lets it go in the next.</summary>
    public void Press(Key key)
    {
        World.Input.SetKey(key, true);
        Frames(1);
        World.Input.SetKey(key, false);
        Frames(1);
    }

    public void Dispose()
    {
        RaceLinks.Reset();
        RewardedVideo.Service = new LocalRewardedVideo();
        Game.Dispose();
    }
}
