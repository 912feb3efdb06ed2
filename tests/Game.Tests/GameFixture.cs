using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests;

/// <summary>A fresh headless world in a new session: an empty store, a seeded random source and the run-wide values of a fresh start.</summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(float frame = 1f / 60f, int seed = 1234)
    {
        Session = ResetGameState(seed);
        Host = new EngineHost(new HeadlessBackend(frame));
    }

    /// <summary>
    /// A new session with an empty store and the run-wide values of a fresh start, for a test that
    /// makes its own host. Links go to a recording opener: a test never opens the browser.
    /// </summary>
    public static GameSession ResetGameState(int seed)
    {
        Log.ToConsole = false;
        var session = GameSession.Start(seed: seed);
        session.Launcher = new Ads.RecordingLauncher();
        return session;
    }

    public GameSession Session { get; }

    public EngineHost Host { get; }

    public World World => Host.World;

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Loads the race at a level with the first vehicle, as the level selection does, and runs its first two frames.</summary>
    public void LoadRace(int level)
    {
        game_data.Instance.set_ist_weapon_no(1);
        GameManager.level_no = level;
        RaceScene.Register(World.Scenes);
        World.Scenes.LoadNow(SceneNames.race);
        Frames(2);
    }

    /// <summary>Runs this much real time, whatever the game clock does.</summary>
    public void RealSeconds(float s) => Host.RunRealSeconds(s);

    public void Dispose()
    {
        Host.Dispose();
        Session.Dispose();
    }
}
