using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.RaceUi;

/// <summary>
/// The race interface as the race scene builds it, in a headless world with no level: stand-ins for
/// the level starter and the main camera (the message trace records what they are sent), and the
/// scenes the leaving buttons load.
/// </summary>
internal sealed class RaceUiFixture : IDisposable
{
    public RaceUiFixture(int level = 1, int coins = 0, int unlocked = 1, bool canShare = false)
    {
        Game = new GameFixture();
        PlatformServices.Share = canShare ? new Ads.RecordingShare() : null;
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
        Starter = MessageProbe.Place("Level Starter", Tags.gamestarter, w);
        Camera = MessageProbe.Place("Main Camera", Tags.MainCamera, w);
        var car = new SceneObject(w, "player car") { Tag = Tags.car };
        new SceneObject(w, "opponent") { Tag = Tags.AI_Car };
        _ = car;
    }

    public GameFixture Game { get; }

    public World World => Game.World;

    public RaceHud.Parts Parts { get; private set; } = null!;

    public InGameGUI Gui => Parts.Gui;

    public GameManager Manager => Parts.Manager;

    public MessageProbe Starter { get; private set; } = null!;

    public MessageProbe Camera { get; private set; } = null!;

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

    /// <summary>Presses a gamepad button for one frame and lets it go in the next.</summary>
    public void Press(PadButton button)
    {
        World.Input.SetPadButton(button, true);
        Frames(1);
        World.Input.SetPadButton(button, false);
        Frames(1);
    }

    public void Dispose() => Game.Dispose();
}
