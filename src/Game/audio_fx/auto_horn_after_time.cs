/*
 * A frame timer and a direct call, play_horn, both sound the same audio source; only the direct
 * call checks the shared sound volume.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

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
        // Restarting from zero drops the overshoot, so a horn at 10.02 s does not shorten the next
        // wait.
        timePassed = 0f;
        myAudioSource?.Play();
    }

    public void play_horn()
    {
        if (GameManager1.sound_volume > 0f) myAudioSource?.Play();
    }
}
