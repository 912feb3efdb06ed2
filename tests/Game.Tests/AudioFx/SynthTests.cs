/*
 * Checks the synthesised sounds as raw 16-bit samples: length, loudness, clean edges,
 * repeatability, pitch, sharing and WAV encoding. Two data sources feed the per-sound theories, a
 * hand-written table of lengths and a list built from the enum, and one fact compares them so that
 * a new sound cannot miss the table. Clips come through SoundBank, which hands out one shared
 * instance per sound, except in the seed test, which calls Synth directly. The private helpers at
 * the end measure samples, and the seam check among them has a test of its own.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.AudioFx;

public class SynthTests
{
    /// <summary>
    /// Largest positive 16-bit sample; dividing by it turns a sample into a fraction of full scale.
    /// </summary>
    private const float FullScale = 32767f;

    /// <summary>
    /// Lengths in seconds. Music is bars * 4 beats * 60 / bpm, so 8 * 4 * 60 / 140 is about 13.714
    /// s, or 604800 samples.
    /// </summary>
    public static TheoryData<SynthSound, float> ClaimedLengths => new()
    {
        { SynthSound.EngineLoop, 0.4f },
        { SynthSound.Skid, 1.0f },
        { SynthSound.CountdownBeep, 0.25f },
        { SynthSound.CountdownGo, 0.7f },
        { SynthSound.Explosion, 1.6f },
        { SynthSound.GunShot, 0.3f },
        { SynthSound.BulletHit, 0.15f },
        { SynthSound.CheckpointChime, 0.6f },
        { SynthSound.CoinJingle, 0.8f },
        { SynthSound.UiClick, 0.05f },
        { SynthSound.Whoosh, 0.6f },
        { SynthSound.Horn, 0.8f },
        { SynthSound.WinFanfare, 1.6f },
        { SynthSound.FailTune, 1.5f },
        { SynthSound.MenuMusic, 16f },            // 8 bars at 120 bpm
        { SynthSound.RaceMusic, 8 * 4 * 60f / 140f }, // 8 bars at 140 bpm
        { SynthSound.Landing, 0.45f },
        { SynthSound.Crash, 0.7f },
        { SynthSound.NitrousLoop, 1.0f },
        { SynthSound.Smash, 0.6f },
    };

    public static TheoryData<SynthSound> AllSounds()
    {
        var data = new TheoryData<SynthSound>();
        foreach (var s in Enum.GetValues<SynthSound>()) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClaimedLengths))]
    public void Clip_has_the_length_it_claims(SynthSound sound, float seconds)
    {
        var clip = SoundBank.Get(sound);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // Rounded, because a float such as 0.15f is not exact and a bare cast would lose a sample
        // whenever the product fell just below the whole number.
        Assert.Equal((int)Math.Round(seconds * 44100), clip.Samples.Length);
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(seconds, Synth.LengthOf(sound), 4);
    }

    [Fact]
    public void Every_sound_has_a_claimed_length()
    {
        var claimed = ClaimedLengths.Select(row => (SynthSound)row[0]).ToHashSet();
        // Compared as sets, so the order of the rows does not matter, only that every enum value
        // has one.
        Assert.Equal(Enum.GetValues<SynthSound>().ToHashSet(), claimed);
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Clip_is_audible_and_does_not_clip(SynthSound sound)
    {
        var s = SoundBank.Get(sound).Samples;
        // Widened to int first: Math.Abs on a short throws for -32768.
        int peak = s.Max(v => Math.Abs((int)v));
        double rms = Math.Sqrt(s.Average(v => (double)v * v)) / FullScale;
        // Lets the peak lie between 16384 and 29490, which leaves headroom when sounds are mixed.
        Assert.InRange(peak / FullScale, 0.5f, 0.9f);
        Assert.True(rms > 0.03, $"{sound} is nearly silent: rms {rms:0.0000}");
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void One_shots_start_and_end_on_silence_and_loops_join_without_a_seam(SynthSound sound)
    {
        var s = SoundBank.Get(sound).Samples;
        // A loop may begin at any level as long as its end leads into it; a one-shot must sit
        // within 100 of zero (0.3% of full scale) at both ends, or it would click.
        if (Synth.IsLoop(sound))
            Assert.True(JoinsSmoothly(s, out string why), $"{sound}: {why}");
        else
        {
            Assert.InRange(Math.Abs((int)s[0]), 0, 100);
            Assert.InRange(Math.Abs((int)s[^1]), 0, 100);
        }
    }

    [Fact]
    public void Seam_check_catches_a_loop_that_jumps()
    {
        // 3.3 cycles in a second: the end is far from where the start picks up.
        var s = new short[44100];
        // The last sample is near 15200 and the first is 0, while neighbouring samples differ by
        // at most 8, so the limit is 8 * 1.5 + 30 = 42 and the join fails.
        for (int i = 0; i < s.Length; i++) s[i] = (short)(16000 * Math.Sin(2 * Math.PI * 3.3 * i / 44100));
        Assert.False(JoinsSmoothly(s, out _));
    }

    [Theory]
    [InlineData(SynthSound.EngineLoop)]
    [InlineData(SynthSound.Explosion)]
    [InlineData(SynthSound.RaceMusic)]
    public void Same_seed_gives_the_same_samples_another_seed_different_ones(SynthSound sound)
    {
        // Made by Synth rather than the bank, which would return the same object twice and prove
        // nothing.
        var a = Synth.Create(sound, 7).Samples;
        var b = Synth.Create(sound, 7).Samples;
        var c = Synth.Create(sound, 8).Samples;
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Go_is_higher_and_longer_than_the_countdown_beep()
    {
        var beep = SoundBank.CountdownBeep;
        var go = SoundBank.CountdownGo;
        Assert.True(go.Length > beep.Length);
        // The second window is exactly double the first, so the go signal sounds about an octave
        // above the beep.
        Assert.InRange(DominantHz(beep.Samples), 860, 900);
        Assert.InRange(DominantHz(go.Samples), 1720, 1800);
    }

    [Fact]
    public void Engine_loop_is_a_low_rumble()
    {
        // Most of its energy sits well below 1 kHz: compare it with a brighter sound.
        Assert.True(BrightnessHz(SoundBank.EngineLoop.Samples) < 600, "engine is too bright");
        Assert.True(BrightnessHz(SoundBank.Skid.Samples) > 900, "skid should squeal");
    }

    [Fact]
    public void Bank_makes_each_clip_once_even_when_asked_from_several_threads()
    {
        var seen = new AudioClip[8];
        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, seen.Length, i => seen[i] = SoundBank.Get(SynthSound.Whoosh));
        Assert.All(seen, c => Assert.Same(seen[0], c));
        Assert.True(SoundBank.IsMade(SynthSound.Whoosh));
        Assert.Same(seen[0], SoundBank.Whoosh);
    }

    [Fact]
    public async Task Background_warm_up_makes_every_clip_without_errors()
    {
        // Capture starts before the warm-up so that errors logged on the background thread are
        // caught too.
        using var log = Log.Capture();
        await SoundBank.WarmUpInBackground().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.All(Enum.GetValues<SynthSound>(), s => Assert.True(SoundBank.IsMade(s), s.ToString()));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Wav_file_has_a_pcm_header_and_the_samples()
    {
        var clip = SoundBank.UiClick;
        var bytes = WavFile.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(bytes, 40));
        // Samples follow the 44-byte header at two bytes each, so sample 100 starts at 44 + 200.
        Assert.Equal(clip.Samples[100], BitConverter.ToInt16(bytes, 44 + 200));
    }

    /// <summary>
    /// The jump from the last sample to the first must look like the steps on either side of it
    /// (a seam shows as a step far bigger than its neighbours).
    /// </summary>
    private static bool JoinsSmoothly(short[] s, out string why)
    {
        int wrap = Math.Abs(s[0] - s[^1]);
        int local = 0;
        // Takes 63 steps at each end, so the clip needs at least 64 samples.
        for (int i = 1; i < 64; i++)
        {
            local = Math.Max(local, Math.Abs(s[i] - s[i - 1]));
            local = Math.Max(local, Math.Abs(s[^i] - s[^(i + 1)]));
        }
        why = $"step across the join {wrap}, steps beside it up to {local}";
        // The constant 30 keeps a loop with flat, quiet edges from failing over a tiny step; with
        // local steps of 200 the join may jump 330.
        return wrap <= local * 1.5 + 30;
    }

    private static double DominantHz(short[] s)
    {
        // Zero crossings of the loud part (the beeps are nearly pure tones).
        int crossings = 0, n = s.Length / 2;
        for (int i = 1; i < n; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        // A tone crosses zero twice per cycle: 220 crossings in 5512 samples (0.125 s) give 110
        // cycles, about 880 Hz.
        return crossings / 2.0 / (n / 44100.0);
    }

    private static double BrightnessHz(short[] s)
    {
        // Mean rate of sign changes: a rough measure of where the energy lies.
        int crossings = 0;
        // Runs over the whole clip, unlike DominantHz. Zero counts as positive, so falling to
        // exactly 0 and rising again adds no crossing.
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings / 2.0 / (s.Length / 44100.0);
    }
}
