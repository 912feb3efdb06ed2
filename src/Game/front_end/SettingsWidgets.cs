/*
 * Behaviours behind the settings and menu widgets, linked mainly through values stored in Prefs.
 * The sliders write a value when moved, read it back, and pass music and sound levels on to
 * GameManager1. The switches, counters and rate button only read Prefs, on activation or when
 * called, so whoever changes a value must call them to update what is shown. The sound player and
 * the rate panel act directly on calls from buttons.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// A settings slider bound to one stored value: shown on activation, written (clamped) when the
/// player moves it. The music and sound sliders also set the shared volumes.
/// </summary>
public abstract class stored_slider : Behaviour
{
    public UiSlider? sen_slider;

    protected abstract string Key { get; }

    /// <summary>
    /// Used when nothing is stored yet and when the slider reports NaN.
    /// </summary>
    protected virtual float Default => 0.5f;

    /// <summary>
    /// Lower bound applied when a moved slider is written; set_value does not clamp what it reads.
    /// </summary>
    protected abstract float Min { get; }

    protected virtual float Max => 1f;

    /// <summary>
    /// Called at the end of every set_value, so a shared volume is also set on activation, before
    /// the player touches the slider.
    /// </summary>
    protected virtual void AlsoSet(float value) { }

    protected override void OnCreate()
    {
        sen_slider ??= GetComponent<UiSlider>();
        sen_slider?.OnValueChanged.AddListener(_ => on_slider_change());
    }

    protected override void OnActivate() => set_value();

    protected override void OnFirstFrame() => set_value();

    /// <summary>
    /// Brings slider and shared value in line with Prefs. A missing key is first written with the
    /// default, so on a fresh profile the music slider stores 0.5, shows 0.5 and sets music_volume
    /// to 0.5.
    /// </summary>
    public void set_value()
    {
        float v;
        if (!Prefs.Has(Key))
        {
            v = Default;
            Prefs.SetFloat(Key, v);
        }
        else v = Prefs.GetFloat(Key);
        // The change event must stay silent here: on_slider_change calls this method, so a
        // notification would lead straight back into it.
        sen_slider?.SetValueWithoutNotify(v);
        AlsoSet(v);
    }

    public void on_slider_change()
    {
        if (sen_slider == null) return;
        float v = sen_slider.Value;
        // Replaced before clamping because Math.Clamp lets NaN through, and it would then be
        // stored.
        if (float.IsNaN(v)) v = Default;
        Prefs.SetFloat(Key, Math.Clamp(v, Min, Max));
        // Reads the clamped value back so the handle matches it: dragging sensitivity to 0.03
        // stores 0.1 and moves the slider to 0.1.
        set_value();
    }
}

/// <summary>Steering sensitivity, kept between 0.1 and 1.</summary>
public sealed class sensitivity_value : stored_slider
{
    protected override string Key => PrefKeys.sen_value;

    protected override float Min => 0.1f;
}

/// <summary>Music volume.</summary>
public sealed class music_value : stored_slider
{
    protected override string Key => PrefKeys.music_value;

    /// <summary>
    /// Zero is allowed here, and it is the value at which sprite_switch shows the off state.
    /// </summary>
    protected override float Min => 0f;

    protected override void AlsoSet(float value) => GameManager1.music_volume = value;
}

/// <summary>Sound-effect volume.</summary>
public sealed class sound_value : stored_slider
{
    protected override string Key => PrefKeys.sound_value;

    protected override float Min => 0f;

    protected override void AlsoSet(float value) => GameManager1.sound_volume = value;
}

/// <summary>
/// The on/off picture and words of the music button (<see cref="is_music"/>) or the sound button:
/// only a stored value of exactly 0 or exactly 1 switches them.
/// </summary>
public sealed class sprite_switch : Behaviour
{
    public bool is_music;
    /// <summary>
    /// Shown for a stored 1; image_2 is shown for a stored 0.
    /// </summary>
    public Sprite? image_1;
    public Sprite? image_2;
    public UiImage? image_com;
    public SceneObject? On_text;
    public SceneObject? Off_text;
    public UiText? text;

    protected override void OnActivate() => Apply();

    protected override void OnFirstFrame()
    {
        text ??= Object.GetComponentInChildren<UiText>();
        Apply();
    }

    /// <summary>
    /// Shows the stored value rather than toggling it, so a new value has to be in Prefs before
    /// this is called.
    /// </summary>
    public void sprite_swap() => Show(Prefs.GetFloat(PrefKeys.music_value));

    public void sprite_swap2() => Show(Prefs.GetFloat(PrefKeys.sound_value));

    private void Apply()
    {
        if (is_music) sprite_swap();
        else sprite_swap2();
    }

    /// <summary>
    /// A value in between changes nothing: after 0 the off picture stays while the slider is moved
    /// to 0.4, and changes only at 1.
    /// </summary>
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
        // Looked up again here because a click can arrive before the first frame has filled the
        // field; without a source or clip the call is silent.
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

/// <summary>A label that shows a stored count: coins, stars, medic packs, air strikes or grenades.</summary>
public sealed class show_values : Behaviour, IValueLabel
{
    /// <summary>
    /// The values type can take; show logs any other and leaves the label alone.
    /// </summary>
    public const int coins = 0, stars = 1, medic = 2, airstrike = 3, grenade = 4;

    public int type;
    public int coins_count, medic_count, airstrike_count, grenade_count;
    public UiText? text;
    /// <summary>
    /// The last star total, updated only when type is stars.
    /// </summary>
    public int total_str;

    /// <summary>
    /// Starts at a value no count is expected to have, so a first count of 0 is still written over
    /// the label's initial text.
    /// </summary>
    private int _shown = int.MinValue;

    protected override void OnActivate() => show();

    public void show()
    {
        text ??= GetComponent<UiText>();
        coins_count = Prefs.GetInt(PrefKeys.total_coins);
        airstrike_count = Prefs.GetInt(PrefKeys.air_strike_count);
        medic_count = Prefs.GetInt(PrefKeys.medic_pack_count);
        grenade_count = Prefs.GetInt(PrefKeys.grenade_count);
        int value;
        switch (type)
        {
            case coins: value = coins_count; break;
            case medic: value = medic_count; break;
            case airstrike: value = airstrike_count; break;
            case grenade: value = grenade_count; break;
            case stars: value = total_str = StarTotal(); break;
            default: Log.Info("select your type"); return;
        }
        // Returns before _shown is updated, so a value that found no label is still written once
        // there is one.
        if (text == null || value == _shown) return;
        _shown = value;
        text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The digits at positions 1 to 30 of the three star strings, added up; a shorter string adds what it has, a character that is no digit adds nothing.</summary>
    public static int StarTotal()
    {
        int total = 0;
        foreach (var key in new[] { PrefKeys.stars_value1, PrefKeys.stars_value2, PrefKeys.stars_value3 })
        {
            string s = Prefs.GetString(key);
            // Starts at index 1, so "0312" adds 3, 1 and 2 to make 6; the length test also covers
            // an empty string.
            for (int i = 1; i <= 30 && i < s.Length; i++)
                if (char.IsAsciiDigit(s[i])) total += s[i] - '0';
        }
        return total;
    }
}

/// <summary>The main menu's rate-or-more-games button: "RATE US" until the player said no to rating, then "MORE GAMES".</summary>
public sealed class rate_us_check : Behaviour, IRateOrMoreGamesButton, ITranslatable
{
    public UiText? text;
    public UiImage? icon;
    public Sprite? rate_us;
    public Sprite? more_Games;

    private bool _listening;

    protected override void OnActivate() => Reactivate();

    protected override void OnFirstFrame() => Reactivate();

    public void Refresh() => Reactivate();

    /// <summary>
    /// Can run repeatedly: it refreshes picture and words each time but hooks up the click only
    /// once. The English label doubles as the translation key and is shown as it is when there is
    /// no language manager.
    /// </summary>
    public void Reactivate()
    {
        text ??= Object.GetComponentInChildren<UiText>();
        bool rate = Prefs.GetInt(PrefKeys.yes_no_rate_us) != 0;
        string label = rate ? "RATE US" : "MORE GAMES";
        // Without a sprite for the current state the earlier icon stays.
        if (icon != null && (rate ? rate_us : more_Games) is Sprite s) icon.Sprite = s;
        if (text != null)
        {
            var manager = Language_Changer_Manager.Instance;
            text.RightToLeft = false;
            text.Text = manager != null ? manager.GetText(label) : label;
        }
        var button = GetComponent<UiButton>();
        // The flag is set only when a button was found, so a later call can still connect it.
        // Connecting removes all listeners already on the button; any others have to be added
        // afterwards.
        if (button != null && !_listening)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(call_listner);
            _listening = true;
        }
    }

    public void call_listner()
    {
        // Reads the setting again at the click, so the link follows the stored value even if the
        // label has not been refreshed since it changed.
        if (Prefs.GetInt(PrefKeys.yes_no_rate_us) != 0) RaceLinks.Open(RaceLinks.RateLink);
        else RaceLinks.Open(RaceLinks.MoreGamesLink);
    }
}

/// <summary>The rate-us panel shown when quitting (and after a race).</summary>
public sealed class rate_us_panel : Behaviour
{
    public void rate_us_pressed()
    {
        RaceLinks.Open(RaceLinks.RateLink);
        Object.SetActive(false);
    }

    /// <summary>
    /// Unlike rate_us_pressed, this also stores that the player pressed it.
    /// </summary>
    public void rate_us_ingame_pressed()
    {
        RaceLinks.Open(RaceLinks.RateLink);
        Prefs.SetInt(PrefKeys.rate_us_pressed, 1);
        Object.SetActive(false);
    }

    public void close_ingame_pressed() => Object.SetActive(false);

    /// <summary>
    /// Asks the application to quit and leaves the panel as it is.
    /// </summary>
    public void close_main_menu_pressed() => World.App?.Quit();
}
