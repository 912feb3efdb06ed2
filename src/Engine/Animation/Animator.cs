namespace AirtimeRush.Engine;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }

/// <summary>Which clock an animation runs on: the game clock (stops when the time scale is 0) or real time.</summary>
public enum AnimationUpdateMode { Scaled, Unscaled }

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0);

/// <summary>A test on one parameter. Triggers and bools use If/IfNot; numbers compare with <see cref="Threshold"/>.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>
/// A way out of a state: taken when all its conditions hold and, with an exit time, once the state
/// has played that far (normalised: 1 = one full pass). Triggers it tests are used up when it is
/// taken. A duration above 0 cross-fades into the target over that many seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState target) => Target = target;

    public AnimatorState Target { get; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public float? ExitTime { get; set; }

    public float Duration { get; set; }

    public AnimatorTransition If(string parameter) { Conditions.Add(new(parameter, ConditionMode.If)); return this; }

    public AnimatorTransition IfNot(string parameter) { Conditions.Add(new(parameter, ConditionMode.IfNot)); return this; }

    public AnimatorTransition Greater(string parameter, float threshold) { Conditions.Add(new(parameter, ConditionMode.Greater, threshold)); return this; }

    public AnimatorTransition Less(string parameter, float threshold) { Conditions.Add(new(parameter, ConditionMode.Less, threshold)); return this; }

    public AnimatorTransition Equal(string parameter, int value) { Conditions.Add(new(parameter, ConditionMode.Equals, value)); return this; }

    public AnimatorTransition NotEqual(string parameter, int value) { Conditions.Add(new(parameter, ConditionMode.NotEqual, value)); return this; }

    public AnimatorTransition AfterExitTime(float normalizedTime) { ExitTime = normalizedTime; return this; }

    public AnimatorTransition FadeOver(float seconds) { Duration = seconds; return this; }
}

/// <summary>A state of an animator: a clip (or none, to hold still), a speed and its transitions.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip) { Name = name; Clip = clip; }

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorTransition To(AnimatorState target)
    {
        var t = new AnimatorTransition(target);
        Transitions.Add(t);
        return t;
    }
}

/// <summary>
/// The state machine an <see cref="Animator"/> runs, built in code and shareable between animators:
/// parameters with defaults, states, the default state and transitions from any state.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public List<AnimatorParameter> Parameters { get; } = new();

    public IReadOnlyCollection<AnimatorState> States => _states.Values;

    /// <summary>The state entered first; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions checked from whatever state is playing (never back into the state itself).</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorController Trigger(string name) { Parameters.Add(new(name, AnimatorParameterType.Trigger)); return this; }

    public AnimatorController Bool(string name, bool value = false) { Parameters.Add(new(name, AnimatorParameterType.Bool, value ? 1 : 0)); return this; }

    public AnimatorController Int(string name, int value = 0) { Parameters.Add(new(name, AnimatorParameterType.Int, value)); return this; }

    public AnimatorController Float(string name, float value = 0) { Parameters.Add(new(name, AnimatorParameterType.Float, value)); return this; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState(name, clip);
        _states[name] = s;
        DefaultState ??= s;
        return s;
    }

    /// <summary>A state named after its clip.</summary>
    public AnimatorState AddState(AnimationClip clip) => AddState(clip.Name, clip);

    public AnimatorState? GetState(string name) => _states.TryGetValue(name, out var s) ? s : null;

    public AnimatorTransition FromAnyState(AnimatorState target)
    {
        var t = new AnimatorTransition(target);
        AnyStateTransitions.Add(t);
        return t;
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: named parameters (triggers, bools,
/// ints, floats) drive transitions between states, each state plays its clip on the object and its
/// children and fires the clip's events as named messages to the object. It updates after the
/// frame's behaviours (so parameters set in a frame act in that frame), on the game clock unless
/// <see cref="UpdateMode"/> says real time. While disabled it holds still.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class Param
    {
        public AnimatorParameterType Type;
        public float Value;
    }

    private readonly Dictionary<string, Param> _params = new();
    private ClipPlayback _current = new();
    private ClipPlayback _previous = new();
    private AnimatorState? _state;
    private AnimatorState? _fadingFrom;
    private float _fadeElapsed, _fadeDuration;
    private AnimatorController? _controller;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _params.Clear();
            _state = null;
            _fadingFrom = null;
            if (value == null) return;
            foreach (var p in value.Parameters) _params[p.Name] = new Param { Type = p.Type, Value = p.Default };
            // Room for the largest clip now: a state change during the race (a flag that starts waving) makes no garbage.
            int tracks = 0;
            foreach (var s in value.States) tracks = Math.Max(tracks, s.Clip?.Tracks.Count ?? 0);
            _current.Reserve(tracks);
            _previous.Reserve(tracks);
        }
    }

    /// <summary>
    /// When clear (the default), showing the object again starts the animator afresh: default state,
    /// parameters at their defaults. Set it to carry on where it stopped.
    /// </summary>
    public bool KeepStateOnDisable { get; set; }

    private bool _activatedBefore;

    protected internal override void OnActivate()
    {
        if (_activatedBefore && !KeepStateOnDisable && _controller != null)
        {
            _state = null;
            _fadingFrom = null;
            _previous.Stop();
            _current.Stop();
            foreach (var p in _controller.Parameters)
                if (_params.TryGetValue(p.Name, out var v)) v.Value = p.Default;
        }
        _activatedBefore = true;
    }

    public float Speed { get; set; } = 1f;

    public AnimationUpdateMode UpdateMode { get; set; } = AnimationUpdateMode.Scaled;

    public string? CurrentStateName => _state?.Name;

    public bool IsInState(string name) => _state?.Name == name;

    /// <summary>How far the current state has played (1 = one pass).</summary>
    public float NormalizedTime => _current.NormalizedTime;

    public bool IsInTransition => _fadingFrom != null;

    // ---- parameters ----

    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterType.Trigger);

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterType.Bool);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public bool GetBool(string name) => Get(name) != 0;

    public int GetInteger(string name) => (int)Get(name);

    public float GetFloat(string name) => Get(name);

    /// <summary>True while a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name) != 0;

    public bool HasParameter(string name) => _params.ContainsKey(name);

    private void Set(string name, float value, AnimatorParameterType type)
    {
        if (!_params.TryGetValue(name, out var p))
        {
            Log.Error("animator on " + Object.Name + " has no parameter " + name);
            return;
        }
        if (p.Type != type && !(p.Type is AnimatorParameterType.Int or AnimatorParameterType.Float && type is AnimatorParameterType.Int or AnimatorParameterType.Float))
        {
            Log.Error("animator parameter " + name + " on " + Object.Name + " is a " + p.Type + ", not a " + type);
            return;
        }
        p.Value = p.Type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private float Get(string name) => _params.TryGetValue(name, out var p) ? p.Value : 0;

    // ---- states ----

    /// <summary>Jumps to a state at once (from its start unless told otherwise).</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        var s = _controller?.GetState(stateName);
        if (s == null) { Log.Error("animator on " + Object.Name + " has no state " + stateName); return; }
        Enter(s, 0, normalizedTime);
    }

    /// <summary>Blends into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        var s = _controller?.GetState(stateName);
        if (s == null) { Log.Error("animator on " + Object.Name + " has no state " + stateName); return; }
        Enter(s, seconds, 0);
    }

    private void Enter(AnimatorState s, float fade, float normalizedTime)
    {
        if (fade > 0 && _state != null)
        {
            (_previous, _current) = (_current, _previous);
            _fadingFrom = _state;
            _fadeElapsed = 0;
            _fadeDuration = fade;
            _state = s;
            _current.Start(s.Clip, Object, normalizedTime);
            _current.BeginFadeFrom(_previous);
        }
        else
        {
            _fadingFrom = null;
            _previous.Stop();
            _state = s;
            _current.Start(s.Clip, Object, normalizedTime);
        }
    }

    protected internal override void OnLateFrame()
    {
        if (_controller == null) return;
        if (_state == null)
        {
            if (_controller.DefaultState == null) return;
            Enter(_controller.DefaultState, 0, 0);
        }
        float dt = (UpdateMode == AnimationUpdateMode.Scaled ? Clock.DeltaTime : Clock.UnscaledDeltaTime) * Speed;

        var t = FindTransition();
        if (t != null)
        {
            ConsumeTriggers(t);
            Enter(t.Target, t.Duration, 0);
        }

        var state = _state!;
        _current.Advance(dt * state.Speed, Object, fireEvents: true);
        if (_state != state || !IsActiveAndEnabled) return; // an event changed state or hid the object
        if (_fadingFrom != null)
        {
            _previous.Advance(dt * _fadingFrom.Speed, Object, fireEvents: false);
            _fadeElapsed += dt;
            float w = _fadeDuration > 0 ? _fadeElapsed / _fadeDuration : 1;
            _current.ApplyBlended(_previous, w);
            if (w >= 1)
            {
                _fadingFrom = null;
                _previous.Stop();
            }
        }
        else _current.Apply();
    }

    private AnimatorTransition? FindTransition()
    {
        foreach (var t in _controller!.AnyStateTransitions)
            if (t.Target != _state && Holds(t)) return t;
        foreach (var t in _state!.Transitions)
            if (Holds(t)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is float exit && _current.NormalizedTime < exit) return false;
        if (t.Conditions.Count == 0 && t.ExitTime == null) return false; // nothing would ever hold it back
        foreach (var c in t.Conditions)
        {
            float v = Get(c.Parameter);
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (_params.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) p.Value = 0;
    }
}
