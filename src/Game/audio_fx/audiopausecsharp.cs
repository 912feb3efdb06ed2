using AirtimeRush.Engine;

namespace AirtimeRush;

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

    /// <summary>The stored music or sound volume, from 0 (off) to 1.</summary>
    public static float StoredVolume(bool isMusic)
    {
        string key = isMusic ? PrefKeys.music_value : PrefKeys.sound_value;
        // Before the first run's defaults are stored, keep the volume the game already uses.
        float current = isMusic ? GameManager1.music_volume : GameManager1.sound_volume;
        float v = Prefs.Has(key) ? Prefs.GetFloat(key, current) : current;
        // A stored value out of range cannot make a source louder than full or negative; one that is
        // no number keeps the volume the game already uses.
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : float.IsFinite(current) ? Math.Clamp(current, 0f, 1f) : 1f;
    }

    /// <summary>What the music or sound toggle stores when pressed: off turns on (1), any other volume off (0).</summary>
    public static float ToggledVolume(bool isMusic) => StoredVolume(isMusic) <= 0f ? 1f : 0f;

    public void update_value()
    {
        float v = StoredVolume(isMusic);
        if (isMusic) GameManager1.music_volume = v;
        else GameManager1.sound_volume = v;
        var src = GetComponent<AudioSource>();
        if (src == null) return;
        src.Volume = v;
        src.Mute = v <= 0f;
        // A car sets its loops' volume every frame: it scales them by the volume instead.
        if (!isMusic && Object.GetComponentInParent<AirtimeRush.Vehicles.VehicleController>() is { } car) car.SoundVolume = v;
    }
}
