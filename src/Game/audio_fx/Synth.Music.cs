using AirtimeRush.Engine;
using static AirtimeRush.Engine.SynthDsp;

namespace AirtimeRush;

public static partial class Synth
{
    // Pentatonic scales: a melody drawn from them never clashes with the chords.
    private static readonly int[] MajorPentatonic = { 0, 2, 4, 7, 9 };
    private static readonly int[] MinorPentatonic = { 0, 3, 5, 7, 10 };

    /// <summary>
    /// Calm menu loop, <see cref="MenuMusicSeconds"/>: soft pad, electric-piano arpeggio, round bass,
    /// light drums and a bell melody over C–Am–F–G–C–Am–Dm–G.
    /// </summary>
    public static AudioClip MenuMusic(int seed = 1)
    {
        var song = new Song(120, 8);
        // Roots (MIDI, octave 3) and minor flags.
        int[] roots = { 48, 45, 41, 43, 48, 45, 50, 43 };
        bool[] minor = { false, true, false, false, false, true, true, false };
        var drums = new DrumKit(seed);
        for (int bar = 0; bar < song.Bars; bar++)
        {
            var chord = Triad(roots[bar], minor[bar]);
            int barStart = song.BarStart(bar);
            foreach (int note in chord)
                song.Pad(barStart, song.BeatFrames * 4, note + 12, 0.09f);
            int[] arp = { chord[0] + 24, chord[1] + 24, chord[2] + 24, chord[0] + 36, chord[2] + 24, chord[1] + 24, chord[0] + 24, chord[1] + 24 };
            for (int e = 0; e < 8; e++)
                song.Pluck(barStart + e * song.BeatFrames / 2, song.BeatFrames / 2, arp[e], WarmTable, 0.07f, 5f, 0.3f);
            int bass = roots[bar] - 12;
            song.Pluck(barStart, song.BeatFrames * 2, bass, WarmTable, 0.32f, 1.2f, 0.1f);
            song.Pluck(barStart + song.BeatFrames * 2, song.BeatFrames * 3 / 2, bass, WarmTable, 0.28f, 1.2f, 0.1f);
            song.Pluck(barStart + song.BeatFrames * 7 / 2, song.BeatFrames / 2, bass + 7, WarmTable, 0.2f, 2f, 0.05f);
            for (int beat = 0; beat < 4; beat++)
            {
                int at = barStart + beat * song.BeatFrames;
                if (beat % 2 == 0) song.Add(drums.Kick, at, 0.45f);
                else song.Add(drums.Snare, at, 0.14f);
                song.Add(drums.Hat, at, 0.03f);
                song.Add(drums.Hat, at + song.BeatFrames / 2, 0.05f);
            }
        }
        song.Melody(seed, 72, MajorPentatonic, 0.6f, 2, 0.08f, 3f); // on C
        return Clip("MenuMusic", song.Finish(9000f));
    }

    /// <summary>
    /// Driving race loop, <see cref="RaceMusicSeconds"/>: eighth-note bass, four-on-the-floor drums,
    /// sixteenth arpeggio, pad and a lead over Am–F–C–G twice.
    /// </summary>
    public static AudioClip RaceMusic(int seed = 1)
    {
        var song = new Song(140, 8);
        int[] roots = { 45, 41, 48, 43, 45, 41, 48, 43 };
        bool[] minor = { true, false, false, false, true, false, false, false };
        int[] bassPattern = { 0, 0, 12, 0, 0, 12, 0, 12 };
        var drums = new DrumKit(seed);
        int eighth = song.BeatFrames / 2, sixteenth = song.BeatFrames / 4;
        for (int bar = 0; bar < song.Bars; bar++)
        {
            var chord = Triad(roots[bar], minor[bar]);
            int barStart = song.BarStart(bar);
            foreach (int note in chord)
                song.Pad(barStart, song.BeatFrames * 4, note + 12, 0.05f);
            int bass = roots[bar] - 12;
            for (int e = 0; e < 8; e++)
                song.Pluck(barStart + e * eighth, eighth, bass + bassPattern[e], SawTable, 0.2f, 9f, 0.03f);
            int[] arp = { chord[0] + 24, chord[1] + 24, chord[2] + 24, chord[1] + 24 };
            for (int s = 0; s < 16; s++)
                song.Pluck(barStart + s * sixteenth, sixteenth, arp[s % 4] + (s >= 8 ? 12 : 0), WarmTable, 0.045f, 12f, 0.12f);
            for (int beat = 0; beat < 4; beat++)
            {
                int at = barStart + beat * song.BeatFrames;
                song.Add(drums.Kick, at, 0.55f);
                if (beat % 2 == 1) song.Add(drums.Snare, at, 0.3f);
                song.Add(drums.Hat, at, 0.04f);
                if (beat == 3) song.Add(drums.OpenHat, at + eighth, 0.06f);
                else song.Add(drums.Hat, at + eighth, 0.06f);
            }
        }
        song.Melody(seed + 1, 69, MinorPentatonic, 0.7f, 1, 0.07f, 4f); // on A
        return Clip("RaceMusic", song.Finish(8000f));
    }

    private static int[] Triad(int root, bool minor) => new[] { root, root + (minor ? 3 : 4), root + 7 };

    /// <summary>
    /// A loop under construction. Notes that run past the end wrap round to the start, so the
    /// finished loop joins itself without a seam.
    /// </summary>
    private sealed class Song
    {
        public Song(int bpm, int bars)
        {
            BeatFrames = 60 * Rate / bpm;
            Bars = bars;
            Buffer = new float[BeatFrames * 4 * bars];
        }

        public int BeatFrames { get; }

        public int Bars { get; }

        public float[] Buffer { get; }

        public int BarStart(int bar) => bar * BeatFrames * 4;

        /// <summary>Adds a prepared sample (a drum) at a frame.</summary>
        public void Add(float[] sample, int at, float gain)
        {
            int n = Buffer.Length, idx = at % n;
            for (int j = 0; j < sample.Length; j++)
            {
                Buffer[idx] += gain * sample[j];
                if (++idx == n) idx = 0;
            }
        }

        /// <summary>A held chord tone: slow attack, slight chorus from two detuned copies, long release.</summary>
        public void Pad(int at, int length, int note, float gain)
        {
            float hz = MidiToHz(note);
            Tone(at, length, hz * 1.003f, WarmTable, gain, 0.25f, 0f, 0.6f);
            Tone(at, length, hz * 0.997f, WarmTable, gain, 0.25f, 0f, 0.6f);
        }

        /// <summary>A struck note: quick attack, exponential decay.</summary>
        public void Pluck(int at, int length, int note, float[] table, float gain, float decay, float release) =>
            Tone(at, length, MidiToHz(note), table, gain, 0.004f, decay, release);

        private void Tone(int at, int length, float hz, float[] table, float gain, float attack, float decay, float release)
        {
            int n = Buffer.Length, idx = at % n;
            int attackFrames = Math.Max(1, Frames(attack)), releaseFrames = Math.Max(1, Frames(release));
            int total = length + releaseFrames;
            double step = hz / Rate;
            float decayPerFrame = MathF.Exp(-decay / Rate), level = 1f;
            for (int j = 0; j < total; j++)
            {
                float env = level * (j < attackFrames ? j / (float)attackFrames : 1f);
                if (j >= length) env *= 1f - (j - length) / (float)releaseFrames;
                Buffer[idx] += gain * env * Osc(table, j * step);
                level *= decayPerFrame;
                if (++idx == n) idx = 0;
            }
        }

        /// <summary>
        /// A seeded melody on a pentatonic scale: a random walk over scale steps, one note per
        /// beat (or per half beat when <paramref name="perBeat"/> is 2), some beats left as rests.
        /// The last bar ends on the tonic so the loop resolves back into its start.
        /// </summary>
        public void Melody(int seed, int tonic, int[] scale, float density, int perBeat, float gain, float decay)
        {
            var rnd = new Noise(seed * 31 + 7);
            int slots = Bars * 4 * perBeat, slot = BeatFrames / perBeat;
            int degree = 5; // index into two octaves of the scale
            for (int s = 0; s < slots; s++)
            {
                bool last = s == slots - perBeat * 2;
                if (!last && (rnd.Unit() > density || s >= slots - perBeat * 2)) continue;
                degree = last ? 5 : Math.Clamp(degree + (int)MathF.Round((rnd.Unit() - 0.5f) * 4f), 0, 9);
                int note = tonic + scale[degree % 5] + 12 * (degree / 5) - 12;
                Tone(s * slot, slot * (last ? 2 : 1), MidiToHz(note), WarmTable, gain, 0.01f, decay, 0.25f);
            }
        }

        public float[] Finish(float lowPassHz)
        {
            LowPassLoop(Buffer, lowPassHz);
            HighPassLoop(Buffer, 25f);
            // A touch of saturation evens out drum peaks so the tune stays loud enough after normalising.
            for (int i = 0; i < Buffer.Length; i++) Buffer[i] = Soft(Buffer[i] * 1.2f);
            return Buffer;
        }
    }

    /// <summary>Drum hits made once per loop and mixed in where they fall.</summary>
    private sealed class DrumKit
    {
        public DrumKit(int seed)
        {
            Kick = new float[Frames(0.35f)];
            double phase = 0;
            for (int i = 0; i < Kick.Length; i++)
            {
                float t = i / (float)Rate;
                phase += (45f + 90f * MathF.Exp(-t * 35f)) / Rate;
                Kick[i] = Osc(SineTable, phase) * MathF.Exp(-t * 9f) * MathF.Min(1f, t / 0.001f);
            }
            Fade(Kick, 0.0005f, 0.02f);

            Snare = WhiteNoise(Frames(0.2f), seed + 101);
            HighPass(Snare, 1200f);
            for (int i = 0; i < Snare.Length; i++)
            {
                float t = i / (float)Rate;
                Snare[i] = Snare[i] * MathF.Exp(-t * 22f) + 0.5f * Osc(SineTable, 185.0 * t) * MathF.Exp(-t * 30f);
            }
            Fade(Snare, 0.0005f, 0.02f);

            Hat = Metal(Frames(0.05f), seed + 202, 90f);
            OpenHat = Metal(Frames(0.25f), seed + 303, 14f);
        }

        public float[] Kick { get; }

        public float[] Snare { get; }

        public float[] Hat { get; }

        public float[] OpenHat { get; }

        private static float[] Metal(int frames, int seed, float decay)
        {
            var x = WhiteNoise(frames, seed);
            HighPass(x, 7000f);
            for (int i = 0; i < x.Length; i++) x[i] *= MathF.Exp(-i / (float)Rate * decay);
            Fade(x, 0.0005f, 0.01f);
            return x;
        }
    }
}
