using System.Collections;
using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

// The race interface controller's pause, music and sound toggles.
public sealed partial class InGameGUI
{
    // ---------------------------------------------------------------- pause and sound

    private SceneObject? Collector()
    {
        if (audio_Collector == null || audio_Collector.IsDestroyed) audio_Collector = World.Find(Tags.Objects_Collector);
        return audio_Collector;
    }

    private SceneObject? MainCamera()
    {
        if (playButtonSound == null || playButtonSound.IsDestroyed) playButtonSound = World.Find(Tags.MainCamera);
        return playButtonSound;
    }

    private void PlayClick() => MainCamera()?.Send(MessageNames.Click);

    private void PlayStartSound() => MainCamera()?.Send(MessageNames.Start_Game);

    // The clock's speed when the pause came: a slow motion or a speed zone goes on after it.
    private float _scaleBeforePause = 1f;

    public void paused_btn_pressed() => Pause(pressed: true);

    /// <summary>
    /// The window lost the focus or the gamepad being played with went away: the pause panel comes up as
    /// for the pause button, without the interstitial and the click, so the player comes back to the panel.
    /// </summary>
    public void pause_while_away() => Pause(pressed: false);

    // Nobody is there to see an interstitial or hear the click while the player is away.
    private void Pause(bool pressed)
    {
        if (!IsPaused) _scaleBeforePause = Clock.TimeScale > 0f ? Clock.TimeScale : 1f;
        Collector()?.Send(MessageNames.mute_em_all);
        if (pressed) show_ad_without_date_checker("");
        Show_Banner();
        pause_panel?.SetActive(true);
        // Logged as the pause button's, whichever way the pause came.
        Clock.SetTimeScale(0f, nameof(paused_btn_pressed));
        if (pressed) PlayClick();
    }

    public void resume_pressed()
    {
        Hide_Banner();
        Collector()?.Send(MessageNames.UnMute_em_all);
        Clock.SetTimeScale(IsPaused ? _scaleBeforePause : 1f);
        pause_panel?.SetActive(false);
        PlayClick();
    }

    /// <summary>The pause panel is up (the keyboard's Esc resumes then).</summary>
    public bool IsPaused => pause_panel != null && pause_panel.ActiveSelf;

    /// <summary>
    /// The race is being driven: it has begun and not ended, and no full-window ad, loading panel, pause,
    /// revive offer or store is over it. The race's own keys (items, reset) and the hidden pointer hold only then.
    /// </summary>
    public bool IsDriving => game_starter.is_Race_Begin && !is_game_ended && !Clock.Suspended && !IsPaused
        && !Shown(loading_obj) && !Shown(get_A_Life) && !Shown(store_panel);

    private static bool Shown(SceneObject? panel) => panel != null && panel.ActiveSelf;

    public void music_clicked(SceneObject button)
    {
        MainCamera()?.Send(MessageNames.Click);
        // Off turns on and on turns off, as the label shows it.
        float v = audiopausecsharp.ToggledVolume(isMusic: true);
        isMusicMute = v == 0f;
        Prefs.SetFloat(PrefKeys.music_value, v);
        GameManager1.music_volume = v;
        RefreshSounds();
        button?.Send(MessageNames.sprite_swap);
    }

    public void sound_clicked(SceneObject button)
    {
        float v = audiopausecsharp.ToggledVolume(isMusic: false);
        isSoundMute = v == 0f;
        Prefs.SetFloat(PrefKeys.sound_value, v);
        GameManager1.sound_volume = v;
        RefreshSounds();
        button?.Send(MessageNames.sprite_swap2);
    }

    private void RefreshSounds()
    {
        foreach (var s in sound_objs) s?.Send(MessageNames.update_value);
        Collector()?.Send(MessageNames.Update_AudioPause);
    }
}
