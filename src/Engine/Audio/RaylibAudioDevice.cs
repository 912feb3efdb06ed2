using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// Plays <see cref="AudioSource"/>s through raylib. <see cref="Open"/> starts the sound device and
/// installs itself as <see cref="AudioSource.Device"/>; without a sound card it logs one line and
/// every call does nothing, while the sources keep their own state.
///
/// Each source gets one voice: a looping source a stream the device keeps fed (raylib's sounds do
/// not loop, and restarting one a frame late leaves a gap), a one-time source an alias of its
/// clip's sound. One-shots share a small pool of aliases; when all are busy the oldest is cut.
/// The windowed backend calls <see cref="Pump"/> once a frame, which feeds loops, moves spatial
/// sources with the listener and retires finished voices.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const string NotAvailableMessage = "Audio device not available; the game runs silent";

    public const string ReadyMessage = "Audio device ready";

    /// <summary>One-shots that can sound at the same time.</summary>
    public const int OneShotVoices = 16;

    private readonly IAudioOutput _output;
    private readonly List<Voice> _active = new();
    private readonly List<AudioClip> _uploaded = new();
    private readonly OneShotSlot[] _oneShots = new OneShotSlot[OneShotVoices];
    private readonly short[] _chunk;
    private float _masterVolume = 1f;
    private long _oneShotCounter;
    private long _frame;
    private Vector3 _listenerPosition;
    private Quaternion _listenerRotation = Quaternion.Identity;
    private bool _disposed;
    private bool _paused;

    internal RaylibAudioDevice(IAudioOutput output)
    {
        _output = output;
        _chunk = new short[output.StreamChunkFrames * 2];
        for (int i = 0; i < _oneShots.Length; i++) _oneShots[i] = new OneShotSlot();
    }

    /// <summary>
    /// Opens the sound device and makes it the device every source plays on (closing one opened
    /// before). Never throws: when the device cannot start the game runs silent.
    /// </summary>
    public static RaylibAudioDevice Open()
    {
        // Raylib has one sound device per process: a second open replaces the first.
        if (AudioSource.Device is RaylibAudioDevice previous) previous.Dispose();
        IAudioOutput output;
        try
        {
            output = new RaylibOutput();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            output = new SilentOutput();
        }
        var device = new RaylibAudioDevice(output);
        Log.Info(output.IsReady ? ReadyMessage : NotAvailableMessage);
        AudioSource.Device = device;
        return device;
    }

    public bool IsReady => !_disposed && _output.IsReady;

    /// <summary>Scales every voice (the player's overall volume). 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            if (!IsReady) return;
            for (int i = 0; i < _active.Count; i++) Apply(_active[i]);
        }
    }

    public bool IsPaused => _paused;

    /// <summary>
    /// Holds every playing voice, loops and one-shots alike, where it is, or lets them go on. While
    /// held, a source started is held from its first sample, a one-shot is not heard at all (it
    /// belongs to a moment that is gone by the time the sound comes back), and held sources still
    /// count as playing, so nothing restarts them.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (!IsReady) return;
        foreach (var v in _active)
        {
            if (paused) Hold(v);
            else if (v.Paused)
            {
                v.Paused = false;
                if (v.Looping) _output.ResumeStream(v.Stream);
                else _output.ResumeAlias(v.Alias);
            }
        }
        foreach (var slot in _oneShots)
        {
            if (paused)
            {
                if (slot.Alias < 0 || !_output.IsAliasPlaying(slot.Alias)) continue;
                _output.PauseAlias(slot.Alias);
                slot.Paused = true;
            }
            else if (slot.Paused)
            {
                slot.Paused = false;
                _output.ResumeAlias(slot.Alias);
            }
        }
    }

    private void Hold(Voice v)
    {
        if (v.Paused) return;
        if (v.Looping) _output.PauseStream(v.Stream);
        else if (_output.IsAliasPlaying(v.Alias)) _output.PauseAlias(v.Alias);
        else return;
        v.Paused = true;
    }

    /// <summary>Voices of sources currently playing (one-shots not counted).</summary>
    public int ActiveVoiceCount => _active.Count;

    public void Play(AudioSource source)
    {
        if (!IsReady || source.Clip == null) return;
        var v = VoiceOf(source);
        var clip = source.Clip;
        if (source.Loop)
        {
            FreeAlias(v);
            if (v.Stream >= 0 && (v.StreamRate != clip.SampleRate || v.StreamChannels != clip.Channels)) FreeStream(v);
            if (v.Stream < 0)
            {
                v.Stream = _output.CreateStream(clip.SampleRate, clip.Channels);
                v.StreamRate = clip.SampleRate;
                v.StreamChannels = clip.Channels;
            }
            _output.StopStream(v.Stream);
            v.Clip = clip;
            v.Cursor = 0;
            v.Looping = true;
            Apply(v);
            Feed(v);
            _output.PlayStream(v.Stream);
        }
        else
        {
            FreeStream(v);
            if (v.Alias >= 0 && v.Clip != clip) FreeAlias(v);
            if (v.Alias < 0) v.Alias = _output.CreateAlias(SoundOf(clip));
            v.Clip = clip;
            v.Looping = false;
            Apply(v);
            _output.PlayAlias(v.Alias);
        }
        v.Paused = false;
        if (!v.Active)
        {
            v.Active = true;
            _active.Add(v);
        }
        if (_paused) Hold(v);
    }

    public void Stop(AudioSource source)
    {
        if (!IsReady || source.Voice is not Voice v) return;
        if (v.Stream >= 0) _output.StopStream(v.Stream);
        if (v.Alias >= 0) _output.StopAlias(v.Alias);
        v.Paused = false;
        Deactivate(v);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!IsReady || _paused) return;
        Mix(source, Math.Clamp(volume, 0f, 1f), out float gain, out float pan);
        // The same clip started again on the same source in the same frame is heard once, as loud as
        // the loudest call: copies started together would add up into one louder, clipped sound.
        foreach (var s in _oneShots)
        {
            if (s.Alias < 0 || s.Clip != clip || s.Source != source || s.Frame != _frame || !_output.IsAliasPlaying(s.Alias)) continue;
            if (gain > s.Gain)
            {
                s.Gain = gain;
                _output.SetAlias(s.Alias, gain, source.Pitch, pan);
            }
            return;
        }
        int sound = SoundOf(clip);
        var slot = PickSlot(clip);
        if (slot.Alias >= 0 && slot.Clip != clip)
        {
            _output.StopAlias(slot.Alias);
            _output.DestroyAlias(slot.Alias);
            slot.Alias = -1;
        }
        if (slot.Alias < 0) slot.Alias = _output.CreateAlias(sound);
        slot.Clip = clip;
        slot.StartedAt = ++_oneShotCounter;
        slot.Source = source;
        slot.Frame = _frame;
        slot.Gain = gain;
        _output.SetAlias(slot.Alias, gain, source.Pitch, pan);
        _output.PlayAlias(slot.Alias);
    }

    public void Update(AudioSource source)
    {
        if (!IsReady || source.Voice is not Voice v || !v.Active) return;
        Apply(v);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!IsReady || source.Voice is not Voice v || !v.Active) return false;
        return v.Looping || v.Paused || _output.IsAliasPlaying(v.Alias);
    }

    public void Release(AudioSource source)
    {
        if (source.Voice is not Voice v) return;
        source.Voice = null;
        if (!IsReady) return;
        if (v.Stream >= 0) _output.StopStream(v.Stream);
        if (v.Alias >= 0) _output.StopAlias(v.Alias);
        v.Paused = false;
        Deactivate(v);
        FreeStream(v);
        FreeAlias(v);
    }

    /// <summary>
    /// Once a frame, from the windowed backend: keeps loops fed, follows the listener of
    /// <paramref name="world"/> (the current world when null) and retires voices that have ended.
    /// </summary>
    public void Pump(World? world = null)
    {
        if (!IsReady) return;
        _frame++;
        world ??= World.HasCurrent ? World.Current : null;
        var listener = world != null ? AudioListener.Find(world) : null;
        if (listener != null)
        {
            _listenerPosition = listener.Position;
            _listenerRotation = listener.Rotation;
        }
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var v = _active[i];
            if (v.Source.IsDestroyed)
            {
                Release(v.Source);
                continue;
            }
            // A held voice is left as it is: a held stream takes no data, a held alias is not over.
            if (v.Paused) continue;
            if (v.Looping)
            {
                Feed(v);
                if (v.Source.Spatial) Apply(v);
            }
            else if (!_output.IsAliasPlaying(v.Alias))
                Deactivate(v);
            else if (v.Source.Spatial)
                Apply(v);
        }
    }

    /// <summary>Stops every voice and closes the sound device; sources fall back to keeping their own state.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _active) v.Source.Voice = null;
        _active.Clear();
        foreach (var clip in _uploaded) clip.DeviceHandle = null;
        _uploaded.Clear();
        _output.Dispose();
        if (AudioSource.Device == this) AudioSource.Device = null;
    }

    // ---- internals ----

    private Voice VoiceOf(AudioSource source)
    {
        if (source.Voice is Voice v) return v;
        v = new Voice(source);
        source.Voice = v;
        return v;
    }

    private int SoundOf(AudioClip clip)
    {
        if (clip.DeviceHandle is ClipHandle h && h.Owner == this) return h.Sound;
        int sound = _output.LoadSound(clip);
        clip.DeviceHandle = new ClipHandle(this, sound);
        _uploaded.Add(clip);
        return sound;
    }

    private OneShotSlot PickSlot(AudioClip clip)
    {
        OneShotSlot? free = null, oldest = null;
        foreach (var s in _oneShots)
        {
            bool busy = s.Alias >= 0 && (s.Paused || _output.IsAliasPlaying(s.Alias));
            if (!busy)
            {
                if (s.Clip == clip) return s; // an idle alias of this clip: no reload needed
                free ??= s;
            }
            if (oldest == null || s.StartedAt < oldest.StartedAt) oldest = s;
        }
        return free ?? oldest!;
    }

    /// <summary>Final gain and pan of a source: its volume and mute, the master volume, distance and side.</summary>
    private void Mix(AudioSource source, float scale, out float gain, out float pan)
    {
        gain = source.Mute ? 0f : source.Volume * scale * _masterVolume;
        pan = 0f;
        if (!source.Spatial || source.IsDestroyed) return;
        AudioSpatial.Compute(_listenerPosition, _listenerRotation, source.Transform.Position,
            source.MinDistance, source.MaxDistance, out float fall, out pan);
        gain *= fall;
    }

    private void Apply(Voice v)
    {
        Mix(v.Source, 1f, out float gain, out float pan);
        if (v.Stream >= 0 && v.Looping) _output.SetStream(v.Stream, gain, v.Source.Pitch, pan);
        else if (v.Alias >= 0) _output.SetAlias(v.Alias, gain, v.Source.Pitch, pan);
    }

    /// <summary>Tops up a loop's stream from its clip, wrapping round at the end.</summary>
    private void Feed(Voice v)
    {
        var clip = v.Clip!;
        int frames = _output.StreamChunkFrames, ch = v.StreamChannels;
        var span = _chunk.AsSpan(0, frames * ch);
        int total = clip.Samples.Length;
        // Two sub-buffers at most want data at once.
        for (int round = 0; round < 2 && _output.StreamWantsData(v.Stream); round++)
        {
            int written = 0;
            while (written < span.Length && total > 0)
            {
                int n = Math.Min(span.Length - written, total - v.Cursor);
                clip.Samples.AsSpan(v.Cursor, n).CopyTo(span[written..]);
                written += n;
                v.Cursor += n;
                if (v.Cursor >= total) v.Cursor = 0;
            }
            _output.FeedStream(v.Stream, span);
        }
    }

    private void Deactivate(Voice v)
    {
        if (!v.Active) return;
        v.Active = false;
        int i = _active.IndexOf(v);
        if (i < 0) return;
        _active[i] = _active[^1];
        _active.RemoveAt(_active.Count - 1);
    }

    private void FreeStream(Voice v)
    {
        if (v.Stream < 0) return;
        _output.DestroyStream(v.Stream);
        v.Stream = -1;
    }

    private void FreeAlias(Voice v)
    {
        if (v.Alias < 0) return;
        _output.DestroyAlias(v.Alias);
        v.Alias = -1;
    }

    private sealed class Voice(AudioSource source)
    {
        public AudioSource Source { get; } = source;
        public AudioClip? Clip;
        public int Alias = -1;
        public int Stream = -1;
        public int StreamRate;
        public int StreamChannels = 1;
        public int Cursor;
        public bool Looping;
        public bool Active;
        public bool Paused;
    }

    private sealed class OneShotSlot
    {
        public int Alias = -1;
        public AudioClip? Clip;
        public long StartedAt;
        public AudioSource? Source;
        public long Frame = -1;
        public float Gain;
        public bool Paused;
    }

    private sealed record ClipHandle(RaylibAudioDevice Owner, int Sound);

    /// <summary>Stands in when raylib's native library is missing: nothing is ever ready.</summary>
    private sealed class SilentOutput : IAudioOutput
    {
        public bool IsReady => false;
        public int StreamChunkFrames => 1;
        public int LoadSound(AudioClip clip) => -1;
        public void UnloadSound(int sound) { }
        public int CreateAlias(int sound) => -1;
        public void DestroyAlias(int alias) { }
        public void PlayAlias(int alias) { }
        public void StopAlias(int alias) { }
        public bool IsAliasPlaying(int alias) => false;
        public void PauseAlias(int alias) { }
        public void ResumeAlias(int alias) { }
        public void PauseStream(int stream) { }
        public void ResumeStream(int stream) { }
        public void SetAlias(int alias, float volume, float pitch, float pan) { }
        public int CreateStream(int sampleRate, int channels) => -1;
        public void DestroyStream(int stream) { }
        public void PlayStream(int stream) { }
        public void StopStream(int stream) { }
        public bool StreamWantsData(int stream) => false;
        public void FeedStream(int stream, ReadOnlySpan<short> samples) { }
        public void SetStream(int stream, float volume, float pitch, float pan) { }
        public void Dispose() { }
    }
}
