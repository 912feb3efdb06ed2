/*
 * Shows how an audio source behaves when nothing can be heard: it times its clip against real
 * time, using length and pitch, and counts what it was asked to play. Each test makes an
 * AudioFixture, gets a woken source from it and advances the host by real seconds or frames. The
 * last test attaches a device that is not ready and expects the same behaviour.
 */
namespace AirtimeRush.Engine.Tests.Audio;

/// <summary>Without a sound device, sources keep their state and say what they would play.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// Ramp makes clips at 44100 Hz, so 22050 frames last half a second.
    /// </summary>
    private static readonly AudioClip HalfSecond = AudioFixture.Ramp("half", 22050);

    [Fact]
    public void One_time_clip_plays_for_its_length_of_real_time()
    {
        using var f = new AudioFixture();
        var s = f.Source(HalfSecond);
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(1, s.PlayCount);
        f.Host.RunRealSeconds(0.4f);
        Assert.True(s.IsPlaying);
        f.Host.RunRealSeconds(0.15f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Raised_pitch_shortens_a_one_time_clip_and_game_time_scale_does_not()
    {
        using var f = new AudioFixture();
        var s = f.Source(HalfSecond);
        // Double pitch halves the length to 0.25 s, which the checks at 0.2 s and 0.3 s straddle.
        // With game time frozen, only real time can end the clip.
        s.Pitch = 2f;
        f.World.Clock.SetTimeScale(0f);
        s.Play();
        f.Host.RunRealSeconds(0.2f);
        Assert.True(s.IsPlaying);
        f.Host.RunRealSeconds(0.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Looping_clip_plays_until_stopped()
    {
        using var f = new AudioFixture();
        var s = f.Source(HalfSecond, loop: true);
        s.Play();
        // Six times the clip's length, so a source that ignored Loop would have stopped.
        f.Host.RunRealSeconds(3f);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Nothing_plays_without_a_clip()
    {
        using var f = new AudioFixture();
        var s = f.Source(null);
        s.Play();
        s.PlayOneShot(null);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.PlayCount);
        Assert.Equal(0, s.OneShotCount);
    }

    [Fact]
    public void One_shots_are_recorded_and_leave_the_main_clip_alone()
    {
        using var f = new AudioFixture();
        var s = f.Source(HalfSecond);
        var shot = AudioFixture.Ramp("shot", 13230);
        var hit = AudioFixture.Ramp("hit", 6615);
        s.PlayOneShot(shot, 0.6f);
        s.PlayOneShot(hit);
        Assert.Equal(2, s.OneShotCount);
        Assert.Same(hit, s.LastOneShot);
        // The second call gave no volume, so the default of 1 replaces the 0.6 of the first.
        Assert.Equal(1f, s.LastOneShotVolume);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_start_plays_when_woken_and_deactivation_stops()
    {
        using var f = new AudioFixture();
        var o = new SceneObject(f.World, "music");
        var s = o.AddComponent<AudioSource>();
        s.Clip = HalfSecond;
        s.Loop = true;
        s.PlayOnStart = true;
        // Setting PlayOnStart does nothing by itself; the clip starts when the first frame wakes
        // the component.
        Assert.False(s.IsPlaying);
        f.Host.RunFrames(1);
        Assert.True(s.IsPlaying);
        o.SetActive(false);
        Assert.False(s.IsPlaying);
        o.SetActive(true);
        // Reactivation starts the clip at once, without a frame, and counts as a second play.
        Assert.True(s.IsPlaying);
        Assert.Equal(2, s.PlayCount);
    }

    [Fact]
    public void A_device_that_is_not_ready_leaves_sources_on_their_own_timing()
    {
        // With the output not ready, the device must neither upload clips nor create voices, which
        // the empty lists below confirm.
        var output = new FakeAudioOutput { IsReady = false };
        using var device = new RaylibAudioDevice(output);
        using var f = new AudioFixture(device);
        var s = f.Source(HalfSecond);
        s.Play();
        s.PlayOneShot(AudioFixture.Ramp("click", 2205));
        s.Volume = 0.3f;
        Assert.True(s.IsPlaying);
        // Longer than the clip's 0.5 s, so the source's own timing has to end it.
        f.Host.RunRealSeconds(0.6f);
        Assert.False(s.IsPlaying);
        Assert.Empty(output.Sounds);
        Assert.Empty(output.Aliases);
        Assert.Equal(1, s.OneShotCount);
    }
}
