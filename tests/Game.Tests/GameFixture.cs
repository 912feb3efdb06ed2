using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests;

/// <summary>A fresh headless world with an empty store and the run-wide values of a fresh start.</summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(float frame = 1f / 60f, int seed = 1234)
    {
        ResetGameState(seed);
        Host = new EngineHost(new HeadlessBackend(frame));
    }

    /// <summary>An empty store and the run-wide values of a fresh start, for any test that builds game scenes.</summary>
    public static void ResetGameState(int seed)
    {
        Log.ToConsole = false;
        Prefs.UseMemory();
        Rng.Seed(seed);
        GameManager.ResetRunState();
        GameManager1.sound_volume = 1f;
        GameManager1.music_volume = 1f;
        GameManager1.make_character_selection = false;
        game_data.ResetForTests();
        game_data.is_game_end = false;
        game_starter.is_Race_Begin = false;
        game_starter.is_level_restart = false;
        InGameGUI.is_Waiting = false;
        FrontEndRun.ResetRunState();
        SaveNotice.Reset();
        Ads.PromoKit.ResetPromotion();
    }

    public EngineHost Host { get; }

    public World World => Host.World;

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Dispose() => Host.Dispose();
}
