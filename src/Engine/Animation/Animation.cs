namespace AirtimeRush.Engine;

/// <summary>
/// The simple animation player: a set of named clips, one playing at a time, with cross-fades
/// between them. Plays <see cref="Clip"/> on activation when <see cref="PlayAutomatically"/> is set.
/// Events fire as named messages to the object, as with the <see cref="Animator"/>.
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private ClipPlayback _current = new();
    private ClipPlayback _previous = new();
    private float _fadeElapsed, _fadeDuration;
    private bool _fading;

    /// <summary>The default clip, played from its start each time the object is shown when <see cref="PlayAutomatically"/> is set.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public float Speed { get; set; } = 1f;

    public AnimationUpdateMode UpdateMode { get; set; } = AnimationUpdateMode.Scaled;

    /// <summary>True while a clip plays (a clip played once stops at its end; a looping one never does).</summary>
    public bool IsPlaying => _current.Clip != null && !_current.Finished;

    public string? CurrentClipName => _current.Clip?.Name;

    public bool IsClipPlaying(string name) => IsPlaying && _current.Clip!.Name == name;

    /// <summary>True while a cross-fade is blending.</summary>
    public bool IsFading => _fading;

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    public AnimationClip? GetClip(string name) =>
        _clips.TryGetValue(name, out var c) ? c : Clip?.Name == name ? Clip : null;

    protected internal override void OnActivate()
    {
        if (Clip != null) _clips.TryAdd(Clip.Name, Clip);
        if (PlayAutomatically && Clip != null) Play(Clip.Name);
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Clip != null && Play(Clip.Name);

    /// <summary>Stops everything else and plays the named clip from its start.</summary>
    public bool Play(string name)
    {
        var clip = Find(name);
        if (clip == null) return false;
        _fading = false;
        _previous.Stop();
        _current.Start(clip, Object);
        _current.Apply();
        return true;
    }

    /// <summary>Fades the named clip in (and the playing one out) over <paramref name="seconds"/>.</summary>
    public bool CrossFade(string name, float seconds = 0.3f)
    {
        var clip = Find(name);
        if (clip == null) return false;
        if (_current.Clip == null || seconds <= 0) return Play(name);
        (_previous, _current) = (_current, _previous);
        _current.Start(clip, Object);
        _current.BeginFadeFrom(_previous);
        _fading = true;
        _fadeElapsed = 0;
        _fadeDuration = seconds;
        return true;
    }

    public void Stop()
    {
        _fading = false;
        _current.Stop();
        _previous.Stop();
    }

    private AnimationClip? Find(string name)
    {
        var c = GetClip(name);
        if (c == null) Log.Error("animation on " + Object.Name + " has no clip " + name);
        return c;
    }

    protected internal override void OnLateFrame()
    {
        if (_current.Clip == null) return;
        float dt = (UpdateMode == AnimationUpdateMode.Scaled ? Clock.DeltaTime : Clock.UnscaledDeltaTime) * Speed;
        var clip = _current.Clip;
        _current.Advance(dt, Object, fireEvents: true);
        if (_current.Clip != clip || !IsActiveAndEnabled) return;
        if (_fading)
        {
            _previous.Advance(dt, Object, fireEvents: false);
            _fadeElapsed += dt;
            float w = _fadeElapsed / _fadeDuration;
            _current.ApplyBlended(_previous, w);
            if (w >= 1) { _fading = false; _previous.Stop(); }
        }
        else _current.Apply();
    }
}
