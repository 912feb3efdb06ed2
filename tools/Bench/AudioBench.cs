using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>Time to synthesise each clip; with --wav DIR also writes them as WAV files.</summary>
public sealed class AudioBench : IBench
{
    public string Name => "audio";

    public string Description => "synthesis time per clip (median of 7); --wav DIR writes the clips";

    public void Run(string[] args)
    {
        int wav = Array.IndexOf(args, "--wav");
        string? dir = wav >= 0 && wav + 1 < args.Length ? args[wav + 1] : null;
        if (dir != null) Directory.CreateDirectory(dir);
        foreach (var sound in Enum.GetValues<SynthSound>())
        {
            AudioClip? clip = null;
            var times = Measure.Samples(7, () => clip = Synth.Create(sound), warmup: 1);
            Measure.Row($"{sound} ({clip!.Length:0.000} s)", $"{Measure.Median(times),8:0.00} ms");
            if (dir != null) WavFile.Write(Path.Combine(dir, sound + ".wav"), clip);
        }
    }
}
