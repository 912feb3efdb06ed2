using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// One clip being played on one object: its time, the objects its tracks drive, and which events
/// of the current pass have fired. An event fires once per pass when playback reaches or passes its
/// time, even when a long frame jumps over it; a looping clip fires its events again each pass.
/// </summary>
internal sealed class ClipPlayback
{
    private const float BeforeStart = -1e-4f;

    private SceneObject?[] _targets = Array.Empty<SceneObject?>();
    private Vector4[] _snapshot = Array.Empty<Vector4>();
    private int[] _match = Array.Empty<int>();
    private float _cursor;
    private int _version;

    public AnimationClip? Clip { get; private set; }

    /// <summary>Seconds into the current pass.</summary>
    public float Time { get; private set; }

    /// <summary>Completed passes of a looping clip.</summary>
    public int Passes { get; private set; }

    public bool Finished => Clip != null && !Clip.Loops && Time >= Clip.Length;

    /// <summary>Passes plus the fraction of the current one (1 at the end of a clip played once, and for no clip).</summary>
    public float NormalizedTime
    {
        get
        {
            if (Clip == null) return 1;
            float len = Clip.Length;
            if (len <= 0) return 1;
            return Passes + Time / len;
        }
    }

    /// <summary>Makes room for clips of up to <paramref name="tracks"/> tracks now, so starting one later makes no garbage.</summary>
    public void Reserve(int tracks)
    {
        if (_targets.Length >= tracks) return;
        _targets = new SceneObject?[tracks];
        _snapshot = new Vector4[tracks];
        _match = new int[tracks];
    }

    public void Start(AnimationClip? clip, SceneObject root, float normalizedTime = 0)
    {
        _version++;
        Clip = clip;
        Passes = 0;
        Time = clip == null ? 0 : MathUtil.Clamp01(normalizedTime) * clip.Length;
        _cursor = Time > 0 ? Time : BeforeStart;
        if (clip == null) return;
        int n = clip.Tracks.Count;
        Reserve(n);
        for (int i = 0; i < n; i++) _targets[i] = Resolve(root, clip.Tracks[i].Path);
    }

    public void Stop()
    {
        _version++;
        Clip = null;
    }

    private static SceneObject? Resolve(SceneObject root, string path)
    {
        if (path.Length == 0) return root;
        // Piece by piece without splitting: a state change (a flag that stops waving) makes no garbage.
        Transform? t = root.Transform;
        var rest = path.AsSpan();
        while (t != null)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            t = t.Find(part);
            if (slash < 0) break;
            rest = rest[(slash + 1)..];
        }
        return t?.Object;
    }

    /// <summary>Moves time on by <paramref name="dt"/> seconds, firing events on <paramref name="owner"/> when asked.</summary>
    public void Advance(float dt, SceneObject owner, bool fireEvents)
    {
        var clip = Clip;
        if (clip == null || dt < 0) return;
        int version = _version;
        float len = clip.Length;
        if (!clip.Loops || len <= 0)
        {
            float t = MathF.Min(Time + dt, MathF.Max(len, 0));
            if (fireEvents && !FireUpTo(clip, t, owner, version)) return;
            Time = t;
            _cursor = t;
            return;
        }
        float remaining = dt;
        int guard = 0;
        while (Time + remaining >= len && guard++ < 1000)
        {
            if (fireEvents && !FireUpTo(clip, len, owner, version)) return;
            remaining -= len - Time;
            Time = 0;
            _cursor = BeforeStart;
            Passes++;
        }
        float end = Time + remaining;
        if (fireEvents && !FireUpTo(clip, end, owner, version)) return;
        Time = end;
        _cursor = end;
    }

    /// <summary>Fires the events after the cursor up to <paramref name="t"/>; false when an event restarted playback.</summary>
    private bool FireUpTo(AnimationClip clip, float t, SceneObject owner, int version)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= _cursor || e.Time > t) continue;
            _cursor = e.Time;
            try
            {
                e.Fire(owner);
            }
            catch (Exception ex)
            {
                Log.Error("animation event " + e.Method + " failed on " + owner.Name + ": " + ex.Message);
            }
            if (version != _version) return false;
        }
        _cursor = t;
        return true;
    }

    /// <summary>Sets every track's property to its value at the current time.</summary>
    public void Apply()
    {
        var clip = Clip;
        if (clip == null) return;
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var o = _targets[i];
            if (o == null || o.IsDestroyed) continue;
            tracks[i].Apply(o, tracks[i].Sample(Time));
        }
    }

    /// <summary>Prepares a cross-fade from <paramref name="from"/>: remembers where each of this clip's properties starts.</summary>
    public void BeginFadeFrom(ClipPlayback? from)
    {
        var clip = Clip;
        if (clip == null) return;
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            _match[i] = -1;
            var o = _targets[i];
            if (o == null) continue;
            _snapshot[i] = clip.Tracks[i].Read(o);
            if (from?.Clip == null) continue;
            for (int j = 0; j < from.Clip.Tracks.Count; j++)
                if (from._targets[j] == o && from.Clip.Tracks[j].Property == clip.Tracks[i].Property) { _match[i] = j; break; }
        }
    }

    /// <summary>Applies a blend: <paramref name="from"/>'s values (or the values at the fade's start) toward this clip's by <paramref name="weight"/>.</summary>
    public void ApplyBlended(ClipPlayback? from, float weight)
    {
        var clip = Clip;
        if (clip == null) return;
        // Tracks only the old clip has keep playing until the fade ends.
        if (from?.Clip != null)
        {
            var ft = from.Clip.Tracks;
            for (int j = 0; j < ft.Count; j++)
            {
                var o = from._targets[j];
                if (o == null || o.IsDestroyed || Drives(o, ft[j].Property)) continue;
                ft[j].Apply(o, ft[j].Sample(from.Time));
            }
        }
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var o = _targets[i];
            if (o == null || o.IsDestroyed) continue;
            var to = tracks[i].Sample(Time);
            if (tracks[i].Property == TrackProperty.Active) { tracks[i].Apply(o, to); continue; }
            var start = _match[i] >= 0 && from?.Clip != null ? from.Clip.Tracks[_match[i]].Sample(from.Time) : _snapshot[i];
            tracks[i].Apply(o, Vector4.Lerp(start, to, MathUtil.Clamp01(weight)));
        }
    }

    private bool Drives(SceneObject o, TrackProperty p)
    {
        var clip = Clip!;
        for (int i = 0; i < clip.Tracks.Count; i++)
            if (_targets[i] == o && clip.Tracks[i].Property == p) return true;
        return false;
    }
}
