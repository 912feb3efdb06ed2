namespace AirtimeRush.Engine;

/// <summary>
/// The synthesis primitives sounds are made from in code: noise, wavetables, filters, envelopes. The
/// game's own sounds and music are built from these (its Synth).
/// </summary>
public static class SynthDsp
{
    public const int Rate = 44100;
    private const int TableSize = 4096;
    private const int TableMask = TableSize - 1;

    /// <summary>Pure sine.</summary>
    public static readonly float[] SineTable = MakeTable(1f);

    /// <summary>Sine with a little second and third harmonic: soft, round tone for pads and keys.</summary>
    public static readonly float[] WarmTable = MakeTable(1f, 0.35f, 0.12f);

    /// <summary>Band-limited saw (six harmonics): brighter bass and plucks without aliasing.</summary>
    public static readonly float[] SawTable = MakeTable(1f, 1f / 2, 1f / 3, 1f / 4, 1f / 5, 1f / 6);

    private static float[] MakeTable(params float[] harmonics)
    {
        var t = new float[TableSize + 1];
        float peak = 0;
        for (int i = 0; i < TableSize; i++)
        {
            double x = 2 * Math.PI * i / TableSize;
            double v = 0;
            for (int k = 0; k < harmonics.Length; k++) v += harmonics[k] * Math.Sin((k + 1) * x);
            t[i] = (float)v;
            peak = MathF.Max(peak, MathF.Abs(t[i]));
        }
        for (int i = 0; i < TableSize; i++) t[i] /= peak;
        t[TableSize] = t[0];
        return t;
    }

    /// <summary>Table look-up with linear interpolation; <paramref name="phase"/> in cycles (any value).</summary>
    public static float Osc(float[] table, double phase)
    {
        double p = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)p;
        float f = (float)(p - i);
        i &= TableMask;
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    public static int Frames(float seconds) => (int)Math.Round(seconds * Rate);

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Small deterministic generator (xorshift32) so a seed fixes every sound.</summary>
    public struct Noise
    {
        private uint _state;

        public Noise(int seed) => _state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

        /// <summary>White noise in [-1, 1).</summary>
        public float Next()
        {
            uint x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return (x >> 8) * (2f / 16777216f) - 1f;
        }

        /// <summary>Uniform in [0, 1).</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
    }

    public static float[] WhiteNoise(int frames, int seed)
    {
        var n = new Noise(seed);
        var x = new float[frames];
        for (int i = 0; i < x.Length; i++) x[i] = n.Next();
        return x;
    }

    private static float OnePoleCoefficient(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);

    /// <summary>One-pole low-pass in place.</summary>
    public static void LowPass(float[] x, float cutoffHz)
    {
        float a = OnePoleCoefficient(cutoffHz), y = 0;
        for (int i = 0; i < x.Length; i++) x[i] = y += a * (x[i] - y);
    }

    /// <summary>
    /// One-pole low-pass treating the buffer as a loop: a first pass settles the filter on the
    /// tail, so the output's end runs smoothly into its start.
    /// </summary>
    public static void LowPassLoop(float[] x, float cutoffHz)
    {
        float a = OnePoleCoefficient(cutoffHz), y = 0;
        for (int i = 0; i < x.Length; i++) y += a * (x[i] - y);
        for (int i = 0; i < x.Length; i++) x[i] = y += a * (x[i] - y);
    }

    /// <summary>One-pole high-pass in place (removes rumble and DC).</summary>
    public static void HighPass(float[] x, float cutoffHz)
    {
        float a = OnePoleCoefficient(cutoffHz), low = 0;
        for (int i = 0; i < x.Length; i++)
        {
            low += a * (x[i] - low);
            x[i] -= low;
        }
    }

    public static void HighPassLoop(float[] x, float cutoffHz)
    {
        float a = OnePoleCoefficient(cutoffHz), low = 0;
        for (int i = 0; i < x.Length; i++) low += a * (x[i] - low);
        for (int i = 0; i < x.Length; i++)
        {
            low += a * (x[i] - low);
            x[i] -= low;
        }
    }

    /// <summary>Linear fade-in and fade-out so a one-shot starts and ends on silence (no clicks).</summary>
    public static void Fade(float[] x, float inSeconds, float outSeconds)
    {
        int fin = Math.Min(x.Length, Math.Max(1, Frames(inSeconds)));
        int fout = Math.Min(x.Length, Math.Max(1, Frames(outSeconds)));
        for (int i = 0; i < fin; i++) x[i] *= i / (float)fin;
        for (int i = 0; i < fout; i++) x[x.Length - 1 - i] *= i / (float)fout;
    }

    /// <summary>Scales to the given peak (of full scale) and converts to 16-bit samples.</summary>
    public static short[] ToPcm(float[] x, float peak)
    {
        float max = 0;
        for (int i = 0; i < x.Length; i++) max = MathF.Max(max, MathF.Abs(x[i]));
        float gain = max > 1e-9f ? peak / max : 0f;
        var s = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
            s[i] = (short)Math.Clamp(MathF.Round(x[i] * gain * 32767f), -32767f, 32767f);
        return s;
    }

    /// <summary>Gentle saturation that keeps small signals linear.</summary>
    public static float Soft(float v) => v / (1f + MathF.Abs(v));
}
