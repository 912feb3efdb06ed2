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
