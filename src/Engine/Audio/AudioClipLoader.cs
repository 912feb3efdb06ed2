namespace AirtimeRush.Engine;

/// <summary>Reads WAV and OGG files into 16-bit clips (raylib decodes; no sound device is needed).</summary>
public static unsafe class AudioClipLoader
{
    /// <summary>The clip in the file, named after it; null (and an error line) when it cannot be read.</summary>
    public static AudioClip? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error("sound file not found: " + path);
            return null;
        }
        var wave = Raylib_cs.Raylib.LoadWave(path);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0)
            {
                Log.Error("sound file not readable: " + path);
                return null;
            }
            int channels = (int)wave.Channels;
            int count = checked((int)wave.SampleCount * channels);
            if (wave.SampleSize == 16)
            {
                // Already what we keep: copy as is (the float route does not give back every value).
                var exact = new ReadOnlySpan<short>(wave.Data, count).ToArray();
                return new AudioClip(Path.GetFileNameWithoutExtension(path), exact, (int)wave.SampleRate, channels);
            }
            // Other depths (float MP3/FLAC decodes, 8-bit) come over as floats in [-1, 1].
            float* samples = Raylib_cs.Raylib.LoadWaveSamples(wave);
            if (samples == null)
            {
                Log.Error("sound file not readable: " + path);
                return null;
            }
            var pcm = new short[count];
            try
            {
                for (int i = 0; i < count; i++)
                    pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadWaveSamples(samples);
            }
            return new AudioClip(Path.GetFileNameWithoutExtension(path), pcm, (int)wave.SampleRate, channels);
        }
        finally
        {
            if (wave.Data != null) Raylib_cs.Raylib.UnloadWave(wave);
        }
    }
}
