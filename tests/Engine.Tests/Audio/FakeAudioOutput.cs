/*
 * Stands in for the sound card as an in-memory IAudioOutput, so device tests can inspect voices
 * directly. Handles are list indexes, and entries are never removed, which keeps earlier handles
 * valid. No time passes here: a test raises Wants to ask for stream data and calls FinishAll to
 * end sounds. FeedStream throws when the device feeds at the wrong moment or in the wrong size, so
 * such a mistake fails the test at once.
 */
namespace AirtimeRush.Engine.Tests.Audio;

/// <summary>Records what the device asks of its voices; sounds end when a test says so.</summary>
internal sealed class FakeAudioOutput : IAudioOutput
{
    public sealed class Alias
    {
        public int Sound;
        public bool Playing;
        public int Plays;
        public int Stops;
        public bool Paused;
        public float Volume = 1, Pitch = 1, Pan;
    }

    public sealed class Stream
    {
        public int Channels;
        public bool Playing;
        public bool Paused;
        public int Wants = 2; // raylib keeps two sub-buffers, both empty at first
        public List<short> Fed = new();
        public float Volume = 1, Pitch = 1, Pan;
        public bool Destroyed;
    }

    public List<AudioClip> Sounds { get; } = new();
    /// <summary>
    /// A destroyed alias leaves null in its slot, so using its handle again throws.
    /// </summary>
    public List<Alias?> Aliases { get; } = new();
    public List<Stream> Streams { get; } = new();
    public int AliasesCreated { get; private set; }
    public bool Disposed { get; private set; }

    public bool IsReady { get; set; } = true;

    /// <summary>
    /// Counted in frames, not samples: filling both sub-buffers takes 2000 samples in mono and 4000
    /// in stereo.
    /// </summary>
    public int StreamChunkFrames { get; set; } = 1000;

    public IEnumerable<Alias> LiveAliases => Aliases.Where(a => a != null)!;

    public int LoadSound(AudioClip clip)
    {
        // Loading a clip twice adds it twice, so the count shows whether sources share one upload.
        Sounds.Add(clip);
        return Sounds.Count - 1;
    }

    public void UnloadSound(int sound) { }

    public int CreateAlias(int sound)
    {
        AliasesCreated++;
        Aliases.Add(new Alias { Sound = sound });
        return Aliases.Count - 1;
    }

    public void DestroyAlias(int alias) => Aliases[alias] = null;

    public void PlayAlias(int alias)
    {
        Aliases[alias]!.Playing = true;
        Aliases[alias]!.Paused = false;
        // Restarts count too, which lets a test tell a replay on the same voice from a new voice.
        Aliases[alias]!.Plays++;
    }

    public void StopAlias(int alias)
    {
        Aliases[alias]!.Playing = false;
        Aliases[alias]!.Stops++;
    }

    // As raylib: a held sound does not count as playing.
    public bool IsAliasPlaying(int alias) => Aliases[alias]!.Playing && !Aliases[alias]!.Paused;

    public void PauseAlias(int alias)
    {
        // Only a playing voice can be held; an idle one stays unpaused.
        if (Aliases[alias]!.Playing) Aliases[alias]!.Paused = true;
    }

    public void ResumeAlias(int alias) => Aliases[alias]!.Paused = false;

    public void PauseStream(int stream)
    {
        if (Streams[stream].Playing) Streams[stream].Paused = true;
    }

    public void ResumeStream(int stream) => Streams[stream].Paused = false;

    public void SetAlias(int alias, float volume, float pitch, float pan)
    {
        var a = Aliases[alias]!;
        (a.Volume, a.Pitch, a.Pan) = (volume, pitch, pan);
    }

    public int CreateStream(int sampleRate, int channels)
    {
        Streams.Add(new Stream { Channels = channels });
        return Streams.Count - 1;
    }

    /// <summary>
    /// The entry stays in the list with a flag, so a test can still read it afterwards.
    /// </summary>
    public void DestroyStream(int stream) => Streams[stream].Destroyed = true;

    public void PlayStream(int stream)
    {
        Streams[stream].Playing = true;
        // Starting clears a hold, so a stream started while the device is paused has to be paused
        // after this call.
        Streams[stream].Paused = false;
    }

    public void StopStream(int stream)
    {
        Streams[stream].Playing = false;
        Streams[stream].Paused = false;
        // Stopping empties both sub-buffers and the record, so after a replay Fed begins with the
        // first sample fed since the stop.
        Streams[stream].Wants = 2;
        Streams[stream].Fed.Clear();
    }

    public bool StreamWantsData(int stream) => Streams[stream].Wants > 0;

    public void FeedStream(int stream, ReadOnlySpan<short> samples)
    {
        var s = Streams[stream];
        if (s.Wants <= 0) throw new InvalidOperationException("fed a full stream");
        if (s.Paused) throw new InvalidOperationException("fed a held stream");
        // The span holds interleaved samples, so a stereo chunk of 1000 frames must be 2000 long;
        // a short last chunk is refused.
        if (samples.Length != StreamChunkFrames * s.Channels) throw new InvalidOperationException("wrong chunk size");
        s.Wants--;
        s.Fed.AddRange(samples.ToArray());
    }

    public void SetStream(int stream, float volume, float pitch, float pan)
    {
        var s = Streams[stream];
        (s.Volume, s.Pitch, s.Pan) = (volume, pitch, pan);
    }

    /// <summary>Every playing one-shot or one-time voice reaches its end.</summary>
    public void FinishAll()
    {
        // Held voices are skipped, as they make no progress, and streams are not touched.
        foreach (var a in LiveAliases)
            if (!a.Paused) a.Playing = false;
    }

    public void Dispose() => Disposed = true;
}
