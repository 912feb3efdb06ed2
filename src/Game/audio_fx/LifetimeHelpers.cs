using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Wakes the own animator again whenever it is found switched off, unless the cross-promotion interstitial is up.</summary>
public sealed class check : Behaviour
{
    public Animator? anim;

    protected override void OnFirstFrame() => anim = GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (anim != null && !SlideStep.Held && !anim.Enabled) anim.Enabled = true;
    }
}

/// <summary>Leaves its parent on the first frame, keeping its place in the world.</summary>
public sealed class disbale_parent : Behaviour
{
    protected override void OnFirstFrame() => Transform.SetParent(null, keepWorldPose: true);
}

/// <summary>The first of these keeps its object for the whole run; every later one removes its own, so the object exists once.</summary>
public sealed class infinite_object : Behaviour
{
    public static bool objCreated
    {
        get => GameSession.Current.SurvivorCreated;
        set => GameSession.Current.SurvivorCreated = value;
    }

    protected override void OnCreate()
    {
        if (!objCreated)
        {
            objCreated = true;
            Object.DontDestroyOnLoad();
            return;
        }
        Object.Destroy();
    }
}

/// <summary>Removes its object a number of seconds (game time) after its first frame.</summary>
public sealed class destroy_after : Behaviour
{
    public int destroy_time;

    protected override void OnFirstFrame() => Object.Destroy(destroy_time);
}

/// <summary>A sound played after a wait, once or again and again.</summary>
public sealed class SoundPlayTime : Behaviour
{
    public bool playOnAwake;
    public bool loopCheck;
    public bool flag;
    public float timer;
    public float waitTime;
    public float loopTime;
    public float loopWaitTime;
    public AudioClip? sound01;
    public AudioSource? audioSource;

    protected override void OnFirstFrame()
    {
        audioSource = GetComponent<AudioSource>();
        loopTime = loopWaitTime;
        if (audioSource != null) audioSource.PlayOnStart = playOnAwake;
        if (!playOnAwake)
        {
            loopTime = 0;
            return;
        }
        Play();
        if (!loopCheck) Remove();
    }

    protected override void OnFrame()
    {
        if (_removed) return;
        loopTime -= Clock.DeltaTime;
        timer += Clock.DeltaTime;
        if (timer < waitTime || flag || loopTime > 0) return;
        Play();
        loopTime = loopWaitTime;
        if (!loopCheck) Remove();
    }

    private bool _removed;

    /// <summary>A one-time sound takes its component away once played (it goes at the end of the frame).</summary>
    private void Remove()
    {
        _removed = true;
        World.Destroy(this);
    }

    private void Play()
    {
        if (audioSource == null || sound01 == null) return;
        audioSource.Clip = sound01;
        audioSource.Play();
    }
}

/// <summary>On every activation, turns the object by a random whole number of degrees on each chosen axis.</summary>
public sealed class FPSRandomRotateAngle : Behaviour
{
    public bool RotateX;
    public bool RotateY;
    public bool RotateZ;
    public Transform? t;

    protected override void OnActivate()
    {
        t = Transform;
        var euler = new Vector3(RotateX ? Rng.Range(0, 360) : 0, RotateY ? Rng.Range(0, 360) : 0, RotateZ ? Rng.Range(0, 360) : 0);
        t.LocalRotation *= MathUtil.FromEuler(euler);
    }
}

/// <summary>Shows one of its texts, drawn at random on the first frame.</summary>
public sealed class show_random_texts : Behaviour
{
    public string[] texts = Array.Empty<string>();
    public UiText? my_text;
    public int random_number;

    protected override void OnFirstFrame()
    {
        my_text = GetComponent<UiText>();
        if (texts.Length == 0 || my_text == null) return;
        random_number = Rng.Range(0, texts.Length);
        my_text.Text = texts[random_number];
    }
}
