using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>Time to synthesise each clip; with --wav DIR also writes them as WAV files.</summary>
public sealed class AudioBench : IBench
{
    public string Name => "audio";

    public string Description => "synthesis time per clip (median of 7); --wav DIR writes the clips; --pump times the device";

    public void Run(string[] args)
    {
        int wav = Array.IndexOf(args, "--wav");
        // If --wav is the last argument there is no directory to read, so dir stays null and no
        // files are written.
        string? dir = wav >= 0 && wav + 1 < args.Length ? args[wav + 1] : null;
        if (dir != null) Directory.CreateDirectory(dir);
        foreach (var sound in Enum.GetValues<SynthSound>())
        {
            AudioClip? clip = null;
            // The lambda keeps its latest result in clip, so the length printed and the file
            // written come from the last timed run without another synthesis.
            var times = Measure.Samples(7, () => clip = Synth.Create(sound), warmup: 1);
            Measure.Row($"{sound} ({clip!.Length:0.000} s)", $"{Measure.Median(times),8:0.00} ms");
            if (dir != null) WavFile.Write(Path.Combine(dir, sound + ".wav"), clip);
        }
        if (Array.IndexOf(args, "--pump") >= 0) Pump();
    }

    /// <summary>
    /// Per-frame cost of the device with a few voices: two looping cars (one spatial), music and
    /// a one-shot every tenth frame. Needs a sound device (for example ALSA's null device).
    /// </summary>
    private static void Pump()
    {
        using var host = new EngineHost();
        using var device = RaylibAudioDevice.Open();
        Measure.Row("device ready", device.IsReady.ToString());
        if (!device.IsReady) return;
        new SceneObject(host.World, "camera").AddComponent<AudioListener>();
        AudioSource Make(AudioClip clip, bool spatial)
        {
            var s = new SceneObject(host.World, clip.Name).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Spatial = spatial;
            return s;
        }
        var car = Make(SoundBank.EngineLoop, spatial: false);
        var rival = Make(SoundBank.EngineLoop, spatial: true);
        var music = Make(SoundBank.RaceMusic, spatial: false);
        host.RunFrames(1);
        car.Play();
        rival.Play();
        music.Play();
        int frame = 0;
        void Step()
        {
            frame++;
            car.Pitch = 1f + (frame % 120) / 60f;
            rival.Transform.Position = new System.Numerics.Vector3(MathF.Sin(frame * 0.05f) * 20f, 0, 10f);
            if (frame % 10 == 0) car.PlayOneShot(SoundBank.GunShot);
            device.Pump(host.World);
        }
        for (int i = 0; i < 1200; i++) Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var times = Measure.Samples(600, Step, warmup: 0);
        Measure.Row("Pump + pitch + move + one-shot/10 frames, median", $"{Measure.Median(times) * 1000,8:0.0} us");
        Measure.Row("  99th percentile", $"{Measure.Percentile(times, 99) * 1000,8:0.0} us");
        Measure.Row("  managed bytes allocated over 600 frames", allocated.ToString());

        // Held as under a full-window ad: nothing is fed, every source still counts as playing, and
        // the loops go on when released.
        device.SetPaused(true);
        var held = Measure.Samples(300, Step, warmup: 0);
        Measure.Row("Pump while held, median", $"{Measure.Median(held) * 1000,8:0.0} us");
        Measure.Row("  sources playing while held", $"{new[] { car, rival, music }.Count(s => s.IsPlaying)} of 3");
        device.SetPaused(false);
        for (int i = 0; i < 60; i++) Step();
        Measure.Row("  sources playing after release", $"{new[] { car, rival, music }.Count(s => s.IsPlaying)} of 3");
    }
}
