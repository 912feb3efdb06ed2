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
        BannerManager.ResetForTests();
        read_date.dev_release = false;
        read_date_starter.dev_release = false;
        Admob_Banner.is_admob_banner_shown = false;
        UtcDate.Set(null);
        FrontEndRun.ResetRunState();
        SaveNotice.Reset();
        Ads.PromoKit.ResetPromotion();
        // The ad service takes the promotion's custom-interstitial hook, so it comes after the promotion's reset.
        AdServices.UseMemory();
    }

    public EngineHost Host { get; }

    public World World => Host.World;

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs this much real time, whatever the game clock does.</summary>
    public void RealSeconds(float s) => Host.RunRealSeconds(s);

    public void Dispose() => Host.Dispose();
}
