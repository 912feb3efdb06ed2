using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The on/off picture and words of the music button (<see cref="is_music"/>) or the sound button:
/// only a stored value of exactly 0 or exactly 1 switches them.
/// </summary>
public sealed class sprite_switch : Behaviour
{
    public bool is_music;
    public Sprite? image_1;
    public Sprite? image_2;
    public UiImage? image_com;
    public SceneObject? On_text;
    public SceneObject? Off_text;
    public UiText? text;

    protected override void OnActivate() => Apply();

    protected override void OnFirstFrame()
    {
        text ??= Object.GetComponentInChildren<UiText>(includeInactive: true);
        Apply();
    }

    public void sprite_swap() => Show(Prefs.GetFloat(PrefKeys.music_value));

    public void sprite_swap2() => Show(Prefs.GetFloat(PrefKeys.sound_value));

    private void Apply()
    {
        if (is_music) sprite_swap();
        else sprite_swap2();
    }

    private void Show(float v)
    {
        if (v == 0f)
        {
            if (image_com != null && image_2 != null) image_com.Sprite = image_2;
            Off_text?.SetActive(true);
            On_text?.SetActive(false);
        }
        else if (v == 1f)
        {
            if (image_com != null && image_1 != null) image_com.Sprite = image_1;
            Off_text?.SetActive(false);
            On_text?.SetActive(true);
        }
    }
}
