using AirtimeRush.Engine;
using static AirtimeRush.Engine.SynthDsp;

namespace AirtimeRush;

/// <summary>The sounds <see cref="Synth"/> can make.</summary>
public enum SynthSound
{
    EngineLoop,
    Skid,
    CountdownBeep,
    CountdownGo,
    Explosion,
    GunShot,
    BulletHit,
    CheckpointChime,
    CoinJingle,
    UiClick,
    Whoosh,
    Horn,
    WinFanfare,
    FailTune,
    MenuMusic,
    RaceMusic,
    Landing,
    Crash,
    NitrousLoop,
    Smash,
}

/// <summary>
/// Makes every sound of the game in code: 44100 Hz, mono, 16-bit clips, normalised to a peak of
/// <see cref="Peak"/> of full scale. One-shots fade in and out over a few milliseconds so they
/// never click; loops are built from parts that repeat exactly over the loop, so their end runs
/// into their start without a seam. The same seed always gives the same samples.
/// </summary>
public static partial class Synth
{
    public const int SampleRate = Rate;

    /// <summary>Peak level of every clip, as a fraction of full scale.</summary>
    public const float Peak = 0.85f;

    public const float EngineLoopSeconds = 0.4f;
    public const float SkidSeconds = 1.0f;
    public const float CountdownBeepSeconds = 0.25f;
    public const float CountdownGoSeconds = 0.7f;
    public const float ExplosionSeconds = 1.6f;
    public const float GunShotSeconds = 0.3f;
    public const float BulletHitSeconds = 0.15f;
    public const float CheckpointChimeSeconds = 0.6f;
    public const float CoinJingleSeconds = 0.8f;
    public const float UiClickSeconds = 0.05f;
    public const float WhooshSeconds = 0.6f;
    public const float HornSeconds = 0.8f;
    public const float WinFanfareSeconds = 1.6f;
    public const float FailTuneSeconds = 1.5f;
    public const float LandingSeconds = 0.45f;
    public const float CrashSeconds = 0.7f;
    public const float NitrousLoopSeconds = 1.0f;
    public const float SmashSeconds = 0.6f;

    /// <summary>8 bars of 4/4 at 120 beats per minute.</summary>
    public const float MenuMusicSeconds = 16f;

    /// <summary>8 bars of 4/4 at 140 beats per minute.</summary>
    public const float RaceMusicSeconds = 8 * 4 * 60f / 140f;

    /// <summary>The length in seconds the clip of this kind has.</summary>
    public static float LengthOf(SynthSound sound) => sound switch
    {
        SynthSound.EngineLoop => EngineLoopSeconds,
        SynthSound.Skid => SkidSeconds,
        SynthSound.CountdownBeep => CountdownBeepSeconds,
        SynthSound.CountdownGo => CountdownGoSeconds,
        SynthSound.Explosion => ExplosionSeconds,
        SynthSound.GunShot => GunShotSeconds,
        SynthSound.BulletHit => BulletHitSeconds,
        SynthSound.CheckpointChime => CheckpointChimeSeconds,
        SynthSound.CoinJingle => CoinJingleSeconds,
        SynthSound.UiClick => UiClickSeconds,
        SynthSound.Whoosh => WhooshSeconds,
        SynthSound.Horn => HornSeconds,
        SynthSound.WinFanfare => WinFanfareSeconds,
        SynthSound.FailTune => FailTuneSeconds,
        SynthSound.MenuMusic => MenuMusicSeconds,
        SynthSound.RaceMusic => RaceMusicSeconds,
        SynthSound.Landing => LandingSeconds,
        SynthSound.Crash => CrashSeconds,
        SynthSound.NitrousLoop => NitrousLoopSeconds,
        SynthSound.Smash => SmashSeconds,
        _ => throw new ArgumentOutOfRangeException(nameof(sound)),
    };

    /// <summary>Whether the clip is meant to loop (its end joins its start).</summary>
    public static bool IsLoop(SynthSound sound) =>
        sound is SynthSound.EngineLoop or SynthSound.Skid or SynthSound.MenuMusic or SynthSound.RaceMusic or SynthSound.NitrousLoop;

    public static AudioClip Create(SynthSound sound, int seed = 1) => sound switch
    {
        SynthSound.EngineLoop => EngineLoop(seed),
        SynthSound.Skid => Skid(seed),
        SynthSound.CountdownBeep => CountdownBeep(),
        SynthSound.CountdownGo => CountdownGo(),
        SynthSound.Explosion => Explosion(seed),
        SynthSound.GunShot => GunShot(seed),
        SynthSound.BulletHit => BulletHit(seed),
        SynthSound.CheckpointChime => CheckpointChime(),
        SynthSound.CoinJingle => CoinJingle(),
        SynthSound.UiClick => UiClick(seed),
        SynthSound.Whoosh => Whoosh(seed),
        SynthSound.Horn => Horn(),
        SynthSound.WinFanfare => WinFanfare(),
        SynthSound.FailTune => FailTune(),
        SynthSound.MenuMusic => MenuMusic(seed),
        SynthSound.RaceMusic => RaceMusic(seed),
        SynthSound.Landing => Landing(seed),
        SynthSound.Crash => Crash(seed),
        SynthSound.NitrousLoop => NitrousLoop(seed),
        SynthSound.Smash => Smash(seed),
        _ => throw new ArgumentOutOfRangeException(nameof(sound)),
    };

    private static AudioClip Clip(string name, float[] x) => new(name, ToPcm(x, Peak), Rate, 1);

    private static AudioClip OneShot(string name, float[] x, float fadeIn = 0.003f, float fadeOut = 0.02f)
    {
        Fade(x, fadeIn, fadeOut);
        return Clip(name, x);
    }

    /// <summary>
    /// Engine rumble at idle, <see cref="EngineLoopSeconds"/> long: 50 firing pulses a second over
    /// a harmonic series. Meant to loop with its source's pitch raised with the revs.
    /// </summary>
    public static AudioClip EngineLoop(int seed = 1)
    {
        int n = Frames(EngineLoopSeconds);
        const float f0 = 50f; // 20 whole cycles per loop
        int cycles = (int)Math.Round(f0 * EngineLoopSeconds);
        var rnd = new Noise(seed);
        var phases = new float[10];
        for (int k = 0; k < phases.Length; k++) phases[k] = rnd.Unit();
        var cycleGain = new float[cycles];
        for (int c = 0; c < cycles; c++) cycleGain[c] = 0.8f + 0.4f * rnd.Unit();

        var noise = WhiteNoise(n, seed + 17);
        LowPassLoop(noise, 700f);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            float v = 0;
            for (int k = 1; k <= phases.Length; k++)
                v += Osc(SineTable, k * f0 * t + phases[k - 1]) / MathF.Pow(k, 1.1f);
            v += 0.6f * Osc(SineTable, 0.5 * f0 * t); // half-order lope
            double cyc = f0 * t;
            int c = (int)cyc % cycles;
            float pulse = MathF.Exp(-5f * (float)(cyc - Math.Floor(cyc)));
            v += 2.5f * noise[i] * pulse * cycleGain[c];
            x[i] = v * (0.85f + 0.15f * pulse * cycleGain[c]);
        }
        LowPassLoop(x, 1800f);
        return Clip("EngineLoop", x);
    }

    /// <summary>Tyre squeal, <see cref="SkidSeconds"/> long, looping: wavering tones over hiss.</summary>
    public static AudioClip Skid(int seed = 1)
    {
        int n = Frames(SkidSeconds);
        var hiss = WhiteNoise(n, seed);
        var low = (float[])hiss.Clone();
        LowPassLoop(hiss, 3500f);
        LowPassLoop(low, 1200f);
        var x = new float[n];
        // Whole-number frequencies repeat exactly over one second.
        int[] tones = { 1130, 1710, 2290 };
        float[] gains = { 1f, 0.45f, 0.2f };
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            float wobble = 0.5f + 0.5f * Osc(SineTable, 3 * t) * Osc(SineTable, 5 * t + 0.25);
            float v = 0;
            for (int k = 0; k < tones.Length; k++)
            {
                // Phase modulation at 7 Hz: about 25 Hz of waver on each tone.
                double vibrato = 0.55 * Osc(SineTable, 7 * t + k * 0.3);
                v += gains[k] * Osc(SineTable, tones[k] * t + vibrato);
            }
            x[i] = v * (0.55f + 0.45f * wobble) + 0.9f * (hiss[i] - low[i]);
        }
        return Clip("Skid", x);
    }

    /// <summary>The "three, two, one" beep: 880 Hz, <see cref="CountdownBeepSeconds"/>.</summary>
    public static AudioClip CountdownBeep() =>
        OneShot("CountdownBeep", Beep(880f, CountdownBeepSeconds, 0.15f), 0.003f, 0.03f);

    /// <summary>The start signal: an octave above the beep and longer, <see cref="CountdownGoSeconds"/>.</summary>
    public static AudioClip CountdownGo() =>
        OneShot("CountdownGo", Beep(1760f, CountdownGoSeconds, 0.5f), 0.003f, 0.08f);

    private static float[] Beep(float hz, float seconds, float hold)
    {
        var x = new float[Frames(seconds)];
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            float env = t < hold ? 1f : MathF.Exp(-(float)(t - hold) * 18f);
            x[i] = env * (Osc(SineTable, hz * t) + 0.25f * Osc(SineTable, 2 * hz * t) + 0.1f * Osc(SineTable, 3 * hz * t));
        }
        return x;
    }

    /// <summary>Blast with a falling roar and a low rumble, <see cref="ExplosionSeconds"/>.</summary>
    public static AudioClip Explosion(int seed = 1)
    {
        int n = Frames(ExplosionSeconds);
        var noise = WhiteNoise(n, seed);
        var x = new float[n];
        var rnd = new Noise(seed + 5);
        float lp = 0, lp2 = 0, brown = 0;
        double rumblePhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The roar darkens as it dies away.
            float cutoff = 200f + 5000f * MathF.Exp(-t * 4f);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
            lp += a * (noise[i] - lp);
            lp2 += a * (lp - lp2);
            brown = 0.995f * brown + 0.05f * rnd.Next();
            float rumbleHz = 38f + 30f * MathF.Exp(-t * 3f);
            rumblePhase += rumbleHz / Rate;
            float rumble = Osc(SineTable, rumblePhase) * MathF.Exp(-t * 2.2f);
            float attack = MathF.Min(1f, t / 0.004f);
            float crack = noise[i] * MathF.Exp(-t * 40f);
            x[i] = attack * (1.6f * lp2 * MathF.Exp(-t * 2.6f) + 0.9f * rumble + 0.5f * brown * MathF.Exp(-t * 2f) + 0.6f * crack);
        }
        HighPass(x, 20f);
        return OneShot("Explosion", x, 0.002f, 0.1f);
    }

    /// <summary>A gun report: sharp crack and a short thump, <see cref="GunShotSeconds"/>.</summary>
    public static AudioClip GunShot(int seed = 1)
    {
        int n = Frames(GunShotSeconds);
        var crack = WhiteNoise(n, seed);
        HighPass(crack, 1500f);
        var body = WhiteNoise(n, seed + 3);
        LowPass(body, 900f);
        var x = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += (60f + 100f * MathF.Exp(-t * 30f)) / Rate;
            x[i] = 1.2f * crack[i] * MathF.Exp(-t * 60f)
                 + 2.2f * body[i] * MathF.Exp(-t * 18f)
                 + 0.9f * Osc(SineTable, phase) * MathF.Exp(-t * 14f);
        }
        HighPass(x, 25f);
        return OneShot("GunShot", x, 0.001f, 0.04f);
    }

    /// <summary>A bullet striking metal: a tick and a short inharmonic ping, <see cref="BulletHitSeconds"/>.</summary>
    public static AudioClip BulletHit(int seed = 1)
    {
        int n = Frames(BulletHitSeconds);
        var click = WhiteNoise(n, seed);
        HighPass(click, 2000f);
        float[] partials = { 2150f, 3420f, 5230f, 6870f };
        float[] decays = { 30f, 38f, 50f, 65f };
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float v = 0.8f * click[i] * MathF.Exp(-t * 120f);
            for (int k = 0; k < partials.Length; k++)
                v += 0.35f * Osc(SineTable, partials[k] * (double)t) * MathF.Exp(-t * decays[k]) / (k + 1);
            x[i] = v;
        }
        return OneShot("BulletHit", x, 0.001f, 0.02f);
    }

    /// <summary>Two bell notes a fifth apart, <see cref="CheckpointChimeSeconds"/>.</summary>
    public static AudioClip CheckpointChime()
    {
        var x = new float[Frames(CheckpointChimeSeconds)];
        AddBell(x, 0f, MidiToHz(88), 0.9f, 7f);    // E6
        AddBell(x, 0.1f, MidiToHz(95), 0.8f, 6f);  // B6
        return OneShot("CheckpointChime", x, 0.002f, 0.05f);
    }

    /// <summary>A rising major arpeggio for a reward, <see cref="CoinJingleSeconds"/>.</summary>
    public static AudioClip CoinJingle()
    {
        var x = new float[Frames(CoinJingleSeconds)];
        int[] notes = { 84, 88, 91, 96 }; // C6 E6 G6 C7
        for (int k = 0; k < notes.Length; k++)
            AddBell(x, k * 0.08f, MidiToHz(notes[k]), k == notes.Length - 1 ? 1f : 0.7f, k == notes.Length - 1 ? 5f : 12f);
        return OneShot("CoinJingle", x, 0.002f, 0.06f);
    }

    private static void AddBell(float[] x, float start, float hz, float gain, float decay)
    {
        int s = Frames(start);
        for (int i = s; i < x.Length; i++)
        {
            float t = (i - s) / (float)Rate;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * decay);
            x[i] += gain * env * (Osc(SineTable, hz * (double)t)
                                  + 0.3f * Osc(SineTable, 2.76 * hz * t) * MathF.Exp(-t * 10f)
                                  + 0.15f * Osc(SineTable, 5.4 * hz * t) * MathF.Exp(-t * 20f));
        }
    }

    /// <summary>A short tick for buttons, <see cref="UiClickSeconds"/>.</summary>
    public static AudioClip UiClick(int seed = 1)
    {
        int n = Frames(UiClickSeconds);
        var noise = WhiteNoise(n, seed);
        HighPass(noise, 3000f);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            x[i] = Osc(SineTable, 1900.0 * t) * MathF.Exp(-t * 90f) + 0.4f * noise[i] * MathF.Exp(-t * 400f);
        }
        return OneShot("UiClick", x, 0.0005f, 0.01f);
    }

    /// <summary>Air rushing past: noise through a band sweeping up and down, <see cref="WhooshSeconds"/>.</summary>
    public static AudioClip Whoosh(int seed = 1)
    {
        int n = Frames(WhooshSeconds);
        var noise = WhiteNoise(n, seed);
        var x = new float[n];
        float low = 0, band = 0;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            float shape = MathF.Sin(MathF.PI * u);
            float centre = 300f + 2200f * shape * shape;
            // Chamberlin state-variable band-pass; damping 0.7 keeps it broad.
            float f = 2f * MathF.Sin(MathF.PI * centre / Rate);
            low += f * band;
            float high = noise[i] - low - 0.7f * band;
            band += f * high;
            x[i] = band * shape * shape;
        }
        return OneShot("Whoosh", x, 0.01f, 0.05f);
    }

    /// <summary>A two-tone car horn, <see cref="HornSeconds"/>.</summary>
    public static AudioClip Horn()
    {
        var x = new float[Frames(HornSeconds)];
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)Rate;
            float v = Osc(SawTable, 415 * t) + 0.9f * Osc(SawTable, 523 * t) + 0.3f * Osc(SawTable, 415.7 * t);
            x[i] = Soft(1.5f * v);
        }
        LowPass(x, 2500f);
        return OneShot("Horn", x, 0.015f, 0.06f);
    }

    /// <summary>The level is won: a bright rising call held on its top note, <see cref="WinFanfareSeconds"/>.</summary>
    public static AudioClip WinFanfare()
    {
        var x = new float[Frames(WinFanfareSeconds)];
        // G4 C5 E5, then G5 and C6 together, held and dying away.
        AddHorn(x, 0.00f, 0.14f, MidiToHz(67), 0.8f, 0f);
        AddHorn(x, 0.13f, 0.14f, MidiToHz(72), 0.8f, 0f);
        AddHorn(x, 0.26f, 0.14f, MidiToHz(76), 0.85f, 0f);
        AddHorn(x, 0.40f, 1.15f, MidiToHz(79), 0.8f, 0.004f);
        AddHorn(x, 0.40f, 1.15f, MidiToHz(84), 0.6f, 0.004f);
        // Twice, so the saw's edges are rounded off: bright, not harsh.
        LowPass(x, 3000f);
        LowPass(x, 3000f);
        return OneShot("WinFanfare", x, 0.003f, 0.12f);
    }

    /// <summary>The level is lost: three falling steps and a long sagging note, <see cref="FailTuneSeconds"/>.</summary>
    public static AudioClip FailTune()
    {
        var x = new float[Frames(FailTuneSeconds)];
        // G4, F#4, F4, then a wavering E4.
        AddHorn(x, 0.00f, 0.24f, MidiToHz(67), 0.8f, 0f);
        AddHorn(x, 0.26f, 0.24f, MidiToHz(66), 0.8f, 0f);
        AddHorn(x, 0.52f, 0.24f, MidiToHz(65), 0.8f, 0f);
        AddHorn(x, 0.78f, 0.66f, MidiToHz(64), 0.85f, 0.012f);
        LowPass(x, 1800f);
        return OneShot("FailTune", x, 0.003f, 0.12f);
    }

    /// <summary>A brassy note from <paramref name="start"/> for <paramref name="length"/> seconds, with an optional vibrato (share of the pitch).</summary>
    private static void AddHorn(float[] x, float start, float length, float hz, float gain, float vibrato)
    {
        int s = Frames(start), e = Math.Min(x.Length, Frames(start + length));
        double phase = 0;
        for (int i = s; i < e; i++)
        {
            float t = (i - s) / (float)Rate, left = (e - i) / (float)Rate;
            float env = MathF.Min(1f, t / 0.015f) * MathF.Min(1f, left / 0.03f) * (0.75f + 0.25f * MathF.Exp(-t * 6f));
            phase += hz * (1f + vibrato * Osc(SineTable, 5.5 * t)) / Rate;
            x[i] += gain * env * Soft(1.8f * Osc(SawTable, phase));
        }
    }

    /// <summary>
    /// The car coming down on its wheels: a deep thump as the springs bottom out, a short knock of the
    /// body and a rattle dying away, <see cref="LandingSeconds"/>.
    /// </summary>
    public static AudioClip Landing(int seed = 1)
    {
        int n = Frames(LandingSeconds);
        var body = WhiteNoise(n, seed);
        LowPass(body, 500f);
        LowPass(body, 500f);
        var rattle = WhiteNoise(n, seed + 9);
        HighPass(rattle, 1800f);
        var x = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The thump falls from 95 Hz to 45 Hz as the suspension settles.
            phase += (45f + 50f * MathF.Exp(-t * 18f)) / Rate;
            float attack = MathF.Min(1f, t / 0.003f);
            float rattleEnv = MathF.Exp(-t * 22f) * (0.6f + 0.4f * Osc(SineTable, 31.0 * t));
            x[i] = attack * (1.3f * Osc(SineTable, phase) * MathF.Exp(-t * 9f)
                             + 2.4f * body[i] * MathF.Exp(-t * 16f)
                             + 0.35f * rattle[i] * rattleEnv);
        }
        HighPass(x, 25f);
        return OneShot("Landing", x, 0.002f, 0.06f);
    }

    /// <summary>
    /// A hard hit on a wall, a barrier or another car: a crunch of bent metal with a dull bang under
    /// it and a few clanging partials, <see cref="CrashSeconds"/>.
    /// </summary>
    public static AudioClip Crash(int seed = 1)
    {
        int n = Frames(CrashSeconds);
        var crunch = WhiteNoise(n, seed);
        var low = (float[])crunch.Clone();
        LowPass(crunch, 4500f);
        LowPass(low, 700f);
        var rnd = new Noise(seed + 21);
        float[] partials = { 410f, 655f, 1130f, 1720f, 2480f };
        var phases = new float[partials.Length];
        for (int k = 0; k < phases.Length; k++) phases[k] = rnd.Unit();
        var x = new float[n];
        double bang = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Crumpling: the noise comes in a few uneven bursts over the first tenth of a second.
            float bursts = MathF.Exp(-t * 14f) * (0.55f + 0.45f * MathF.Abs(Osc(SineTable, 23.0 * t + 0.3 * Osc(SineTable, 9.0 * t))));
            bang += (55f + 70f * MathF.Exp(-t * 25f)) / Rate;
            float v = 1.4f * (crunch[i] - low[i]) * bursts + 2.2f * low[i] * MathF.Exp(-t * 12f)
                      + 1.1f * Osc(SineTable, bang) * MathF.Exp(-t * 10f);
            for (int k = 0; k < partials.Length; k++)
                v += 0.22f * Osc(SineTable, partials[k] * (double)t + phases[k]) * MathF.Exp(-t * (7f + 3f * k)) / (1f + 0.5f * k);
            x[i] = MathF.Min(1f, t / 0.002f) * v;
        }
        HighPass(x, 30f);
        return OneShot("Crash", x, 0.001f, 0.08f);
    }

    /// <summary>
    /// Nitrous burning, <see cref="NitrousLoopSeconds"/> long, looping: a roaring jet of hiss over a
    /// low growl with a fast flutter. Every tone and wobble is a whole number of cycles per second, so
    /// the loop repeats exactly.
    /// </summary>
    public static AudioClip NitrousLoop(int seed = 1)
    {
        int n = Frames(NitrousLoopSeconds);
        var hiss = WhiteNoise(n, seed);
        var dark = (float[])hiss.Clone();
        // Two gentle low-passes keep the jet a roar rather than a bright hiss.
        LowPassLoop(hiss, 3500f);
        LowPassLoop(hiss, 3500f);
        HighPassLoop(hiss, 600f);
        LowPassLoop(dark, 350f);
        LowPassLoop(dark, 350f);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            float flutter = 0.75f + 0.25f * Osc(SineTable, 37 * t) * (0.6f + 0.4f * Osc(SineTable, 3 * t));
            float growl = Osc(SawTable, 72 * t) * 0.5f + Osc(SineTable, 36 * t) * 0.6f;
            x[i] = flutter * (1.6f * hiss[i] + 9.0f * dark[i]) + 0.35f * growl * flutter;
        }
        HighPassLoop(x, 30f);
        return Clip("NitrousLoop", x);
    }

    /// <summary>
    /// A prop driven through: a hollow knock, then splinters and pieces scattering in a few short
    /// cracks that die away, <see cref="SmashSeconds"/>.
    /// </summary>
    public static AudioClip Smash(int seed = 1)
    {
        int n = Frames(SmashSeconds);
        var noise = WhiteNoise(n, seed);
        var x = new float[n];
        var rnd = new Noise(seed + 13);
        // The knock: two damped wooden modes.
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            x[i] = 0.9f * Osc(SineTable, 180.0 * t) * MathF.Exp(-t * 30f) + 0.5f * Osc(SineTable, 410.0 * t) * MathF.Exp(-t * 45f);
        }
        // The cracks: short bursts of band-limited noise, each quieter and later than the last.
        float low = 0, band = 0;
        float at = 0f, gain = 1.3f;
        for (int k = 0; k < 7; k++)
        {
            int s0 = Frames(at), len = Frames(0.03f + 0.05f * rnd.Unit());
            float centre = 900f + 1800f * rnd.Unit();
            float f = 2f * MathF.Sin(MathF.PI * centre / Rate);
            for (int i = s0; i < Math.Min(n, s0 + len); i++)
            {
                float u = (i - s0) / (float)len;
                low += f * band;
                float high = noise[i] - low - 0.9f * band;
                band += f * high;
                x[i] += gain * (band + 0.3f * noise[i]) * MathF.Exp(-u * 4f);
            }
            at += 0.025f + 0.06f * rnd.Unit();
            gain *= 0.72f;
        }
        HighPass(x, 40f);
        return OneShot("Smash", x, 0.001f, 0.05f);
    }
}
