namespace AirtimeRush.Engine;

/// <summary>
/// The raw voices a <see cref="RaylibAudioDevice"/> mixes with. Sounds hold a clip's samples;
/// aliases are voices that play a sound (several may share one); streams are voices fed in chunks
/// by the device, used for loops so they repeat without a gap. Pan runs from -1 (left) to 1 (right).
/// Ids are small whole numbers handed out by the output and reused after release.
/// </summary>
internal interface IAudioOutput : IDisposable
{
    bool IsReady { get; }

    /// <summary>Frames the device must hand over in each <see cref="FeedStream"/>.</summary>
    int StreamChunkFrames { get; }

    int LoadSound(AudioClip clip);

    void UnloadSound(int sound);

    int CreateAlias(int sound);

    void DestroyAlias(int alias);

    void PlayAlias(int alias);

    void StopAlias(int alias);

    bool IsAliasPlaying(int alias);

    /// <summary>Holds a playing alias where it is; <see cref="ResumeAlias"/> goes on from there.</summary>
    void PauseAlias(int alias);

    void ResumeAlias(int alias);

    void SetAlias(int alias, float volume, float pitch, float pan);

    int CreateStream(int sampleRate, int channels);

    void DestroyStream(int stream);

    void PlayStream(int stream);

    void StopStream(int stream);

    void PauseStream(int stream);

    void ResumeStream(int stream);

    /// <summary>True while the stream has room for another chunk.</summary>
    bool StreamWantsData(int stream);

    /// <summary>Queues exactly <see cref="StreamChunkFrames"/> frames (interleaved samples).</summary>
    void FeedStream(int stream, ReadOnlySpan<short> samples);

    void SetStream(int stream, float volume, float pitch, float pan);
}

/// <summary>Raylib's audio device behind <see cref="IAudioOutput"/>. Only this class calls raylib's audio.</summary>
internal sealed unsafe class RaylibOutput : IAudioOutput
{
    // Per sub-buffer; raylib keeps two. 8192 frames is 186 ms at pitch 1 and still 46 ms at the
    // top pitch of 4, so a frame or two of hitch does not starve a loop.
    private const int ChunkFrames = 8192;

    private readonly Slots<Raylib_cs.Sound> _sounds = new();
    private readonly Slots<Raylib_cs.Sound> _aliases = new();
    private readonly Slots<Raylib_cs.AudioStream> _streams = new();
    private bool _open;

    public RaylibOutput()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        _open = true;
        IsReady = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (IsReady) Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
    }

    public bool IsReady { get; private set; }

    public int StreamChunkFrames => ChunkFrames;

    public int LoadSound(AudioClip clip)
    {
        fixed (short* data = clip.Samples)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // Raylib copies the samples, so the pin can end here.
            return _sounds.Add(Raylib_cs.Raylib.LoadSoundFromWave(wave));
        }
    }

    public void UnloadSound(int sound) => Raylib_cs.Raylib.UnloadSound(_sounds.Remove(sound));

    public int CreateAlias(int sound) => _aliases.Add(Raylib_cs.Raylib.LoadSoundAlias(_sounds[sound]));

    public void DestroyAlias(int alias) => Raylib_cs.Raylib.UnloadSoundAlias(_aliases.Remove(alias));

    public void PlayAlias(int alias) => Raylib_cs.Raylib.PlaySound(_aliases[alias]);

    public void StopAlias(int alias) => Raylib_cs.Raylib.StopSound(_aliases[alias]);

    public bool IsAliasPlaying(int alias) => Raylib_cs.Raylib.IsSoundPlaying(_aliases[alias]);

    public void PauseAlias(int alias) => Raylib_cs.Raylib.PauseSound(_aliases[alias]);

    public void ResumeAlias(int alias) => Raylib_cs.Raylib.ResumeSound(_aliases[alias]);

    public void SetAlias(int alias, float volume, float pitch, float pan)
    {
        var s = _aliases[alias];
        Raylib_cs.Raylib.SetSoundVolume(s, volume);
        Raylib_cs.Raylib.SetSoundPitch(s, pitch);
        Raylib_cs.Raylib.SetSoundPan(s, RaylibPan(pan));
    }

    public int CreateStream(int sampleRate, int channels) =>
        _streams.Add(Raylib_cs.Raylib.LoadAudioStream((uint)sampleRate, 16, (uint)channels));

    public void DestroyStream(int stream) => Raylib_cs.Raylib.UnloadAudioStream(_streams.Remove(stream));

    public void PlayStream(int stream) => Raylib_cs.Raylib.PlayAudioStream(_streams[stream]);

    public void StopStream(int stream) => Raylib_cs.Raylib.StopAudioStream(_streams[stream]);

    public void PauseStream(int stream) => Raylib_cs.Raylib.PauseAudioStream(_streams[stream]);

    public void ResumeStream(int stream) => Raylib_cs.Raylib.ResumeAudioStream(_streams[stream]);

    public bool StreamWantsData(int stream) => Raylib_cs.Raylib.IsAudioStreamProcessed(_streams[stream]);

    public void FeedStream(int stream, ReadOnlySpan<short> samples)
    {
        var s = _streams[stream];
        fixed (short* p = samples)
            Raylib_cs.Raylib.UpdateAudioStream(s, p, samples.Length / (int)s.Channels);
    }

    public void SetStream(int stream, float volume, float pitch, float pan)
    {
        var s = _streams[stream];
        Raylib_cs.Raylib.SetAudioStreamVolume(s, volume);
        Raylib_cs.Raylib.SetAudioStreamPitch(s, pitch);
        Raylib_cs.Raylib.SetAudioStreamPan(s, RaylibPan(pan));
    }

    /// <summary>Raylib 5.5 pans from 1 (left) through 0.5 (centre) to 0 (right).</summary>
    internal static float RaylibPan(float pan) => Math.Clamp(0.5f - 0.5f * pan, 0f, 1f);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        foreach (var a in _aliases.Live()) Raylib_cs.Raylib.UnloadSoundAlias(a);
        foreach (var s in _streams.Live()) Raylib_cs.Raylib.UnloadAudioStream(s);
        foreach (var s in _sounds.Live()) Raylib_cs.Raylib.UnloadSound(s);
        _aliases.Clear();
        _streams.Clear();
        _sounds.Clear();
        // Closing a device that never started only makes raylib complain.
        if (IsReady) Raylib_cs.Raylib.CloseAudioDevice();
        IsReady = false;
    }

    /// <summary>A list with reusable indices, so ids stay small and nothing is allocated once warm.</summary>
    private sealed class Slots<T>
    {
        private readonly List<T> _items = new();
        private readonly List<bool> _used = new();
        private readonly Stack<int> _free = new();

        public T this[int id] => _items[id];

        public int Add(T item)
        {
            if (_free.Count > 0)
            {
                int id = _free.Pop();
                _items[id] = item;
                _used[id] = true;
                return id;
            }
            _items.Add(item);
            _used.Add(true);
            return _items.Count - 1;
        }

        public T Remove(int id)
        {
            var item = _items[id];
            _items[id] = default!;
            _used[id] = false;
            _free.Push(id);
            return item;
        }

        public IEnumerable<T> Live()
        {
            for (int i = 0; i < _items.Count; i++)
                if (_used[i]) yield return _items[i];
        }

        public void Clear()
        {
            _items.Clear();
            _used.Clear();
            _free.Clear();
        }
    }
}
