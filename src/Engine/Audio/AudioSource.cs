namespace AirtimeRush.Engine;

/// <summary>A sound in memory: 16-bit mono or stereo samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>Set by the audio device once it has uploaded the clip.</summary>
    public object? DeviceHandle { get; set; }

    public override string ToString() => Name;
}

/// <summary>
/// The device that plays sources. Without one (headless, or no sound card) sources still keep
/// their state and report what they would play.
/// </summary>
public interface IAudioDevice
{
    bool IsReady { get; }

    /// <summary>Starts or restarts a looping or one-time voice for the source.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>Applies the source's current volume, pitch and mute to its voice.</summary>
    void Update(AudioSource source);

    /// <summary>Whether the source's voice is still sounding.</summary>
    bool IsPlaying(AudioSource source);

    /// <summary>The source is gone for good: free its voice.</summary>
    void Release(AudioSource source) { }

    /// <summary>
    /// Holds every voice where it is (true) or lets them all go on from there (false), as when
    /// something outside the game takes over the sound for a while. Sources keep their state: a
    /// held source still counts as playing, and one-shots asked for while held are not heard.
    /// </summary>
    void SetPaused(bool paused) { }

    /// <summary>Whether <see cref="SetPaused"/> holds the voices.</summary>
    bool IsPaused => false;
}

/// <summary>Plays a clip at the object's place: volume, pitch, mute, loop, play on start, one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _playing;
    private float _startedAt;

    /// <summary>The device every source plays on; null plays nothing.</summary>
    public static IAudioDevice? Device { get; set; }

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Heard from the listener's place: quieter with distance and panned to its side.</summary>
    public bool Spatial { get; set; }

    /// <summary>Within this distance a spatial source plays at full volume.</summary>
    public float MinDistance { get; set; } = 2f;

    /// <summary>Beyond this distance a spatial source is silent.</summary>
    public float MaxDistance { get; set; } = 200f;

    public bool PlayOnStart { get; set; }

    /// <summary>The clip most recently started with <see cref="PlayOneShot"/>.</summary>
    public AudioClip? LastOneShot { get; private set; }

    public float LastOneShotVolume { get; private set; }

    public int OneShotCount { get; private set; }

    public int PlayCount { get; private set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Device?.Update(this); }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(value, 0.05f, 4f); Device?.Update(this); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; Device?.Update(this); }
    }

    /// <summary>
    /// True while the clip plays. With a device this is the device's word; without one, a looping
    /// clip plays until stopped and a one-time clip for its length of real time.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip == null) return false;
            if (Device != null && Device.IsReady) return Device.IsPlaying(this);
            if (Loop) return true;
            return World.Clock.RealTime - _startedAt < Clip.Length / MathF.Max(_pitch, 0.05f);
        }
    }

    /// <summary>The device's own data for this source.</summary>
    public object? Voice { get; set; }

    /// <summary>Starts the clip; a source switched off (its object or itself) stays quiet, as it stops when switched off.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        _playing = true;
        _startedAt = World.Clock.RealTime;
        PlayCount++;
        Device?.Play(this);
    }

    public void Stop()
    {
        _playing = false;
        Device?.Stop(this);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        LastOneShot = clip;
        LastOneShotVolume = volumeScale;
        OneShotCount++;
        Device?.PlayOneShot(this, clip, volumeScale);
    }

    protected internal override void OnActivate()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDeactivate()
    {
        if (_playing) Stop();
    }

    protected internal override void OnDestroyed() => Device?.Release(this);

}
