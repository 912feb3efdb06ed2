using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Keeps every audio source of the race that carries a volume applier (the cars', the countdown's,
/// the music's), silences the car sounds on pause and brings them back on resume, and re-applies the
/// stored volumes after the HUD changed them.
/// </summary>
public sealed class AudioSourcesCollector : Behaviour
{
    public List<SceneObject> objects = new();
    public List<SceneObject> all = new();

    public void Add_Object(SceneObject obj)
    {
        if (obj != null && !objects.Contains(obj)) objects.Add(obj);
    }

    /// <summary>
    /// Switches off every active holder of car sounds. A second mute without a resume adds to what
    /// is remembered instead of forgetting the first batch.
    /// </summary>
    public void mute_em_all()
    {
        foreach (var holder in World.FindAll(Tags.All_Audio_Sources))
        {
            if (!all.Contains(holder)) all.Add(holder);
            holder.SetActive(false);
        }
    }

    /// <summary>Brings back every holder remembered since the last resume.</summary>
    public void UnMute_em_all()
    {
        foreach (var holder in all)
            if (!holder.IsDestroyed) holder.SetActive(true);
        all.Clear();
    }

    public void Update_AudioPause()
    {
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed) continue;
            obj.GetComponent<audiopausecsharp>()?.update_value();
        }
    }
}

/// <summary>Applies the stored music or sound volume to the audio source beside it.</summary>
public sealed class audiopausecsharp : Behaviour
{
    public bool isMusic;

    protected override void OnCreate() => update_value();

    protected override void OnFirstFrame()
    {
        // Whatever source it sits on (a car's, the countdown's, the music's), a volume change reaches
        // it through the collector.
        World.Find(Tags.Objects_Collector)?.GetComponent<AudioSourcesCollector>()?.Add_Object(Object);
        update_value();
    }

    public void update_value()
    {
        string key = isMusic ? PrefKeys.music_value : PrefKeys.sound_value;
        // Before the first run's defaults are stored, keep the volume the game already uses.
        float v = Prefs.Has(key) ? Prefs.GetFloat(key) : isMusic ? GameManager1.music_volume : GameManager1.sound_volume;
        if (isMusic) GameManager1.music_volume = v;
        else GameManager1.sound_volume = v;
        var src = GetComponent<AudioSource>();
        if (src == null) return;
        src.Volume = v;
        src.Mute = v <= 0f;
    }
}

/// <summary>Sounds its horn every <see cref="playEverySeconds"/> seconds of game time.</summary>
public sealed class auto_horn_after_time : Behaviour
{
    public float playEverySeconds = 10f;
    public float timePassed;
    public AudioSource? myAudioSource;

    protected override void OnCreate() => myAudioSource ??= GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        timePassed += Clock.DeltaTime;
        if (timePassed < playEverySeconds) return;
        timePassed = 0f;
        myAudioSource?.Play();
    }

    public void play_horn()
    {
        if (GameManager1.sound_volume > 0f) myAudioSource?.Play();
    }
}
