using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A settings slider bound to one stored value: shown on activation (a stored value out of range is
/// shown, and used, clamped), written (clamped) when the player moves it. The music and sound
/// sliders also set the shared volumes.
/// </summary>
public abstract class stored_slider : Behaviour
{
    public UiSlider? sen_slider;

    protected abstract string Key { get; }

    protected virtual float Default => 0.5f;

    protected abstract float Min { get; }

    protected virtual float Max => 1f;

    protected virtual void AlsoSet(float value) { }

    /// <summary>
    /// The audio sources that obey this volume take it at once, so that the player hears the slider
    /// while moving it rather than after the next scene.
    /// </summary>
    protected void ApplyToSources(bool music)
    {
        foreach (var source in World.FindAllComponents<audiopausecsharp>(includeInactive: true))
            if (source.isMusic == music) source.update_value();
    }

    protected override void OnCreate()
    {
        sen_slider ??= GetComponent<UiSlider>();
        sen_slider?.OnValueChanged.AddListener(_ => on_slider_change());
    }

    protected override void OnActivate() => set_value();

    protected override void OnFirstFrame() => set_value();

    public void set_value()
    {
        float v;
        if (!Prefs.Has(Key))
        {
            v = Default;
            Prefs.SetFloat(Key, v);
        }
        else v = Stored(Prefs.GetFloat(Key, Default));
        sen_slider?.SetValueWithoutNotify(v);
        AlsoSet(v);
    }

    /// <summary>A stored value as the slider may show it: within its range, a value that is no number read as the default.</summary>
    public float Stored(float v) => float.IsFinite(v) ? Math.Clamp(v, Min, Max) : Default;

    public void on_slider_change()
    {
        if (sen_slider == null) return;
        float v = sen_slider.Value;
        if (float.IsNaN(v)) v = Default;
        Prefs.SetFloat(Key, Math.Clamp(v, Min, Max));
        set_value();
    }
}
