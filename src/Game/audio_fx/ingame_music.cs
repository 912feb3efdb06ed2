/*
 * Starts the source's own clip on the first frame; change_music later puts clip2 on that source
 * and marks the session as alarmed.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The race music; can switch once to the alarm music.</summary>
public sealed class ingame_music : Behaviour
{
    public AudioClip? clip2;
    public bool flag_alarm;
    public static bool is_alarm { get => GameSession.Current.IsAlarm; set => GameSession.Current.IsAlarm = value; }

    private AudioSource? _source;

    protected override void OnFirstFrame()
    {
        _source = GetComponent<AudioSource>();
        _source?.Play();
    }

    public void change_music()
    {
        if (flag_alarm) return;
        // Both flags are set before the source is checked, so a call that finds no source still
        // uses up the one switch.
        is_alarm = true;
        flag_alarm = true;
        _source ??= GetComponent<AudioSource>();
        if (_source == null) return;
        _source.Stop();
        _source.Clip = clip2;
        _source.Play();
    }
}
