/*
 * Plays one clip per kind of menu event: the instance methods pass their clip to Play, which finds
 * the audio source and plays it once. Some callers hold the component, as main_menu_1 does, while
 * others send "Click" or "Back" by name to the camera's object, so those methods must stay free of
 * parameters. Standard builds a component with its clips already filled in.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The button sounds, on the main camera's object (also reached by the "Click" message).</summary>
public sealed class play_btn_Sound : Behaviour
{
    public AudioSource? asource;
    public AudioClip? btn_click;
    public AudioClip? start_Sound;
    public AudioClip? career_Sound;
    public AudioClip? back_Sound;
    public AudioClip? whoosh_Sound;
    public AudioClip? level_btn_Sound;
    public AudioClip? buy_sound;
    public AudioClip? Car_Select;

    protected override void OnFirstFrame() => asource ??= GetComponent<AudioSource>();

    public void Click() => Play(btn_click);

    public void Start_Game() => Play(start_Sound);

    public void Career() => Play(career_Sound);

    public void Back() => Play(back_Sound);

    public void Whoosh() => Play(whoosh_Sound);

    public void level_btn_click() => Play(level_btn_Sound);

    public void buy_btn_sound() => Play(buy_sound);

    public void Car_Select_btn() => Play(Car_Select);

    private void Play(AudioClip? clip)
    {
        // Looked up here as well, because a sound may be asked for before the first frame. A
        // missing source or clip means silence, not an error.
        asource ??= GetComponent<AudioSource>();
        if (asource != null && clip != null) asource.PlayOneShot(clip);
    }

    /// <summary>The menus' sounds made in code.</summary>
    public static play_btn_Sound Standard() => new()
    {
        btn_click = SoundBank.UiClick,
        start_Sound = SoundBank.CountdownGo,
        career_Sound = SoundBank.UiClick,
        back_Sound = SoundBank.Whoosh,
        whoosh_Sound = SoundBank.Whoosh,
        level_btn_Sound = SoundBank.CountdownGo,
        buy_sound = SoundBank.CoinJingle,
        Car_Select = SoundBank.UiClick,
    };
}
