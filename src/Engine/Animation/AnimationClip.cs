using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>How a clip behaves after its last key: stop there or start again.</summary>
public enum ClipWrap { Once, Loop }

/// <summary>
/// An animation made in code: tracks of keyed values over time, each aimed at the animated object
/// or a descendant (by a '/'-separated path of child names, "" for the object itself), and named
/// events at set times. Events call a method by name on the animated object, as a named message
/// (with an optional int, float or string argument).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = -1;

    public AnimationClip(string name, ClipWrap wrap = ClipWrap.Once)
    {
        Name = name;
        Wrap = wrap;
    }

    public string Name { get; }

    public ClipWrap Wrap { get; set; }

    public bool Loops => Wrap == ClipWrap.Loop;

    /// <summary>Seconds; the last key or event unless set.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0) return _length;
            float l = 0;
            foreach (var t in _tracks) l = MathF.Max(l, t.EndTime);
            foreach (var e in _events) l = MathF.Max(l, e.Time);
            return l;
        }
        set => _length = value;
    }

    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Add(ClipTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    public AnimationClip AddEvent(float time, string method) => AddEvent(new AnimationEvent(time, method));

    public AnimationClip AddEvent(float time, string method, int arg) => AddEvent(new AnimationEvent(time, method) { IntArg = arg, Arg = EventArg.Int });

    public AnimationClip AddEvent(float time, string method, float arg) => AddEvent(new AnimationEvent(time, method) { FloatArg = arg, Arg = EventArg.Float });

    public AnimationClip AddEvent(float time, string method, string arg) => AddEvent(new AnimationEvent(time, method) { StringArg = arg, Arg = EventArg.String });

    private AnimationClip AddEvent(AnimationEvent e)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    // ---- track short-hands ----

    public AnimationClip Move(string path, params (float Time, Vector3 Value)[] keys) => Add(new ClipTrack(path, TrackProperty.LocalPosition, Vec(keys)));

    /// <summary>Local rotation as Euler degrees.</summary>
    public AnimationClip Rotate(string path, params (float Time, Vector3 Value)[] keys) => Add(new ClipTrack(path, TrackProperty.LocalEuler, Vec(keys)));

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Add(new ClipTrack(path, TrackProperty.LocalScale, Vec(keys)));

    /// <summary>Alpha of the UI graphics (images, texts) on the object, or of its renderer's material colour.</summary>
    public AnimationClip Fade(string path, params (float Time, float Value)[] keys) =>
        Add(new ClipTrack(path, TrackProperty.Alpha, keys.Select(k => new ClipKey(k.Time, new Vector4(k.Value, 0, 0, 0))).ToArray()));

    /// <summary>Colour of the UI graphics on the object, or of its renderer's material.</summary>
    public AnimationClip Tint(string path, params (float Time, Color Value)[] keys) =>
        Add(new ClipTrack(path, TrackProperty.Color, keys.Select(k => new ClipKey(k.Time, k.Value.ToVector4())).ToArray()));

    /// <summary>Shows or hides the object; steps at each key.</summary>
    public AnimationClip Activate(string path, params (float Time, bool Value)[] keys) =>
        Add(new ClipTrack(path, TrackProperty.Active, keys.Select(k => new ClipKey(k.Time, new Vector4(k.Value ? 1 : 0, 0, 0, 0))).ToArray()));

    /// <summary>Local position, every segment eased alike.</summary>
    public AnimationClip Move(string path, Ease ease, params (float Time, Vector3 Value)[] keys) => Add(new ClipTrack(path, TrackProperty.LocalPosition, Vec(keys, ease)));

    /// <summary>Local scale, every segment eased alike.</summary>
    public AnimationClip Scale(string path, Ease ease, params (float Time, Vector3 Value)[] keys) => Add(new ClipTrack(path, TrackProperty.LocalScale, Vec(keys, ease)));

    /// <summary>Alpha, every segment eased alike.</summary>
    public AnimationClip Fade(string path, Ease ease, params (float Time, float Value)[] keys) =>
        Add(new ClipTrack(path, TrackProperty.Alpha, keys.Select(k => new ClipKey(k.Time, new Vector4(k.Value, 0, 0, 0), ease)).ToArray()));

    private static ClipKey[] Vec((float Time, Vector3 Value)[] keys, Ease ease = Ease.Linear) =>
        keys.Select(k => new ClipKey(k.Time, new Vector4(k.Value, 0), ease)).ToArray();
}

public enum EventArg { None, Int, Float, String }

/// <summary>A named method called on the animated object when playback passes <see cref="Time"/>.</summary>
public sealed record AnimationEvent(float Time, string Method)
{
    public EventArg Arg { get; init; }

    public int IntArg { get; init; }

    public float FloatArg { get; init; }

    public string? StringArg { get; init; }

    internal void Fire(SceneObject target)
    {
        switch (Arg)
        {
            case EventArg.Int: target.Send(Method, IntArg); break;
            case EventArg.Float: target.Send(Method, FloatArg); break;
            case EventArg.String: target.Send(Method, StringArg ?? ""); break;
            default: target.Send(Method); break;
        }
    }
}

public enum TrackProperty { LocalPosition, LocalEuler, LocalScale, Alpha, Color, Active }

/// <summary>A keyed value; the segment that starts at this key eases to the next one by <see cref="Ease"/>.</summary>
public readonly record struct ClipKey(float Time, Vector4 Value, Ease Ease = Ease.Linear);

/// <summary>Keys for one property of one object, linearly interpolated (the active flag steps).</summary>
public sealed class ClipTrack
{
    public ClipTrack(string path, TrackProperty property, ClipKey[] keys)
    {
        Path = path ?? "";
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    public ClipKey[] Keys { get; }

    public float EndTime => Keys.Length == 0 ? 0 : Keys[^1].Time;

    public Vector4 Sample(float t)
    {
        var k = Keys;
        if (k.Length == 0) return Vector4.Zero;
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        if (Property == TrackProperty.Active) return a.Value;
        float f = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1f;
        return Vector4.Lerp(a.Value, b.Value, Easing.Apply(a.Ease, f));
    }

    /// <summary>The property's current value on an object.</summary>
    internal Vector4 Read(SceneObject o)
    {
        var tr = o.Transform;
        switch (Property)
        {
            case TrackProperty.LocalPosition: return new Vector4(tr.LocalPosition, 0);
            case TrackProperty.LocalEuler: return new Vector4(tr.LocalEulerAngles, 0);
            case TrackProperty.LocalScale: return new Vector4(tr.LocalScale, 0);
            case TrackProperty.Active: return new Vector4(o.ActiveSelf ? 1 : 0, 0, 0, 0);
        }
        var g = o.GetComponent<UiGraphic>();
        var c = g?.Color ?? o.GetComponent<MeshRenderer>()?.Material?.Color ?? Color.White;
        return Property == TrackProperty.Alpha ? new Vector4(c.A, 0, 0, 0) : c.ToVector4();
    }

    internal void Apply(SceneObject o, Vector4 v)
    {
        var tr = o.Transform;
        switch (Property)
        {
            case TrackProperty.LocalPosition: tr.LocalPosition = new Vector3(v.X, v.Y, v.Z); return;
            case TrackProperty.LocalEuler: tr.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); return;
            case TrackProperty.LocalScale: tr.LocalScale = new Vector3(v.X, v.Y, v.Z); return;
            case TrackProperty.Active: o.SetActive(v.X >= 0.5f); return;
        }
        bool any = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g) continue;
            g.Color = Property == TrackProperty.Alpha ? g.Color.WithAlpha(v.X) : new Color(v.X, v.Y, v.Z, v.W);
            any = true;
        }
        if (any) return;
        var mat = o.GetComponent<MeshRenderer>()?.Material;
        if (mat != null) mat.Color = Property == TrackProperty.Alpha ? mat.Color.WithAlpha(v.X) : new Color(v.X, v.Y, v.Z, v.W);
    }
}
