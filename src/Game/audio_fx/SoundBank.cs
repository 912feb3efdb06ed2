using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The synthesised clips, each made once on first use and shared afterwards. Safe to call from
/// several threads, so a loading screen can <see cref="WarmUp"/> on a worker while the game asks
/// for clips on the main thread (a clip asked for during warm-up waits for it, it is never made twice).
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip>[] Clips = CreateAll();

    private static Lazy<AudioClip>[] CreateAll()
    {
        var values = Enum.GetValues<SynthSound>();
        var clips = new Lazy<AudioClip>[values.Length];
        foreach (var sound in values)
            clips[(int)sound] = new Lazy<AudioClip>(() => Synth.Create(sound), LazyThreadSafetyMode.ExecutionAndPublication);
        return clips;
    }

    public static AudioClip Get(SynthSound sound) => Clips[(int)sound].Value;

    public static bool IsMade(SynthSound sound) => Clips[(int)sound].IsValueCreated;

    /// <summary>Makes every clip not made yet (a second or so of work, mostly the music).</summary>
    public static void WarmUp()
    {
        foreach (var clip in Clips) _ = clip.Value;
    }

    /// <summary>Starts <see cref="WarmUp"/> on the thread pool; errors are logged, never thrown.</summary>
    public static Task WarmUpInBackground() => Task.Run(() =>
    {
        try
        {
            WarmUp();
        }
        catch (Exception e)
        {
            Log.Error("sound warm-up failed: " + e.Message);
        }
    });

    public static AudioClip EngineLoop => Get(SynthSound.EngineLoop);
    public static AudioClip Skid => Get(SynthSound.Skid);
    public static AudioClip CountdownBeep => Get(SynthSound.CountdownBeep);
    public static AudioClip CountdownGo => Get(SynthSound.CountdownGo);
    public static AudioClip Explosion => Get(SynthSound.Explosion);
    public static AudioClip GunShot => Get(SynthSound.GunShot);
    public static AudioClip BulletHit => Get(SynthSound.BulletHit);
    public static AudioClip CheckpointChime => Get(SynthSound.CheckpointChime);
    public static AudioClip CoinJingle => Get(SynthSound.CoinJingle);
    public static AudioClip UiClick => Get(SynthSound.UiClick);
    public static AudioClip Whoosh => Get(SynthSound.Whoosh);
    public static AudioClip Horn => Get(SynthSound.Horn);
    public static AudioClip WinFanfare => Get(SynthSound.WinFanfare);
    public static AudioClip FailTune => Get(SynthSound.FailTune);
    public static AudioClip MenuMusic => Get(SynthSound.MenuMusic);
    public static AudioClip RaceMusic => Get(SynthSound.RaceMusic);
    public static AudioClip Landing => Get(SynthSound.Landing);
    public static AudioClip Crash => Get(SynthSound.Crash);
    public static AudioClip NitrousLoop => Get(SynthSound.NitrousLoop);
    public static AudioClip Smash => Get(SynthSound.Smash);
}
