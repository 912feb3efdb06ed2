using System.Numerics;

namespace AirtimeRush.Engine.Tests.Audio;

/// <summary>The device's voice handling, on a recording output in place of the sound card.</summary>
public class RaylibAudioDeviceTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so handles start from zero every time.
    /// </summary>
    private readonly FakeAudioOutput _out = new();

    /// <summary>
    /// The fixture installs the device as AudioSource.Device. Callers dispose both; with the
    /// fixture declared first, the device goes before the host.
    /// </summary>
    private (AudioFixture, RaylibAudioDevice) Open()
    {
        var device = new RaylibAudioDevice(_out);
        return (new AudioFixture(device), device);
    }

    /// <summary>
    /// Held (a full-window ad over the game): loops, one-time sounds and one-shots all stop where
    /// they are and go on from there; the sources still count as playing, a loop started while held
    /// waits with the rest, and a one-shot asked for while held is not heard later.
    /// </summary>
    [Fact]
    public void Pausing_holds_every_voice_where_it_is_and_resuming_goes_on_from_there()
    {
        var (f, device) = Open();
        using var _ = f;
        using var __ = device;
        var music = f.Source(AudioFixture.Ramp("music", 2500), loop: true, name: "music");
        var jingle = f.Source(AudioFixture.Ramp("jingle", 3000), name: "jingle");
        var sfx = f.Source(null, name: "sfx");
        music.Play();
        jingle.Play();
        sfx.PlayOneShot(AudioFixture.Ramp("crash", 400));
        var stream = Assert.Single(_out.Streams);
        var jingleVoice = _out.Aliases[0]!;
        var crashVoice = _out.Aliases[1]!;
        Assert.Equal(2000, stream.Fed.Count);

        device.SetPaused(true);
        Assert.True(device.IsPaused);
        Assert.True(stream.Paused && jingleVoice.Paused && crashVoice.Paused);
        Assert.True(music.IsPlaying);
        Assert.True(jingle.IsPlaying);
        // Nothing is fed or retired while held (the fake output refuses to feed a held stream).
        stream.Wants++;
        _out.FinishAll();
        device.Pump(f.World);
        Assert.Equal(2000, stream.Fed.Count);
        Assert.True(jingle.IsPlaying);
        Assert.Equal(2, device.ActiveVoiceCount);
        // Asked for while held: a one-shot is dropped, a loop is made but held from its first sample.
        int plays = _out.LiveAliases.Sum(a => a.Plays);
        sfx.PlayOneShot(AudioFixture.Ramp("click", 100));
        Assert.Equal(plays, _out.LiveAliases.Sum(a => a.Plays));
        var engine = f.Source(AudioFixture.Ramp("engine", 1500), loop: true, name: "engine");
        engine.Play();
        Assert.True(_out.Streams[1].Paused);

        device.SetPaused(false);
        Assert.False(device.IsPaused);
        Assert.False(stream.Paused || jingleVoice.Paused || crashVoice.Paused || _out.Streams[1].Paused);
        Assert.True(jingleVoice.Playing && crashVoice.Playing);
        // The loop goes on from where it was held, not from its start.
        device.Pump(f.World);
        Assert.Equal(3000, stream.Fed.Count);
        Assert.Equal(AudioFixture.Ramp("music", 2500).Samples[2000 % 2500], stream.Fed[2000]);

        // A source stopped while held stays stopped when the rest go on.
        device.SetPaused(true);
        music.Stop();
        device.SetPaused(false);
        Assert.False(music.IsPlaying);
        Assert.False(stream.Playing);
    }

    [Fact]
    public void Loop_is_fed_from_its_clip_without_a_gap_across_the_join()
    {
        var (f, device) = Open();
        using var _ = f;
        using var __ = device;
        var clip = AudioFixture.Ramp("loop", 2500); // 2.5 chunks of 1000 frames
        var s = f.Source(clip, loop: true);
        s.Play();
        var stream = Assert.Single(_out.Streams);
        Assert.True(stream.Playing);
        // Play fills both empty sub-buffers itself, 2 * 1000 samples, without waiting for a Pump.
        Assert.Equal(2000, stream.Fed.Count);

        device.Pump(f.World);
        Assert.Equal(2000, stream.Fed.Count); // nothing asked for yet

        for (int i = 0; i < 3; i++)
        {
            // Plays the part of the sound card having used up one sub-buffer.
            stream.Wants++;
            device.Pump(f.World);
        }
        Assert.Equal(5000, stream.Fed.Count);
        // The third chunk crosses the join: samples 2000 to 2499, then 0 to 499. Five chunks make
        // exactly two passes through the clip.
        var expected = Enumerable.Range(0, 5000).Select(i => clip.Samples[i % 2500]);
        Assert.Equal(expected, stream.Fed);
        Assert.True(s.IsPlaying);
        Assert.Empty(_out.Aliases);
    }

    [Fact]
    public void Stereo_loop_is_fed_whole_frames()
    {
        var (f, device) = Open();
        using var _ = f;
        using var __ = device;
        var clip = AudioFixture.Ramp("stereo", 700, channels: 2);
        f.Source(clip, loop: true).Play();
        var stream = Assert.Single(_out.Streams);
        Assert.Equal(2, stream.Channels);
        // Two chunks of 1000 frames with two channels. The clip has only 700 frames, so a single
        // chunk already has to wrap.
        Assert.Equal(4000, stream.Fed.Count);
        // One pass is 1400 samples, so the second starts again with the left channel; a cursor
        // that counted frames as samples would miss this.
        Assert.Equal(clip.Samples[0], stream.Fed[1400]);
    }

    [Fact]
    public void Replaying_a_loop_starts_it_from_the_top_on_the_same_stream()
    {
        var (f, device) = Open();
        using var _ = f;
        using var __ = device;
        var clip = AudioFixture.Ramp("loop", 1700);
        var s = f.Source(clip, loop: true);
        s.Play();
        _out.Streams[0].Wants++;
        device.Pump(f.World); // three chunks fed: the clip's cursor is now at 1300
        Assert.Equal(clip.Samples[1299], _out.Streams[0].Fed[^1]);
        s.Play();
        Assert.Single(_out.Streams);
        // The restart discards the cursor at 1300: the two new chunks hold all 1700 samples and
        // the first 300 again.
        Assert.Equal(clip.Samples.Concat(clip.Samples.Take(300)), _out.Streams[0].Fed);
    }

    [Fact]
    public void One_time_sources_sharing_a_clip_share_its_sound_with_a_voice_each()
    {
        var (f, device) = Open();
        using var _ = f;
        using var __ = device;
        var clip = AudioFixture.Ramp("hit", 1000);
        var a = f.Source(clip, name: "a");
        var b = f.Source(clip, name: "b");
        a.Play();
        b.Play();
        a.Play();
        Assert.Single(_out.Sounds);
        Assert.Equal(2, _out.LiveAliases.Count());
        // Source "a" restarts its own alias instead of getting another, hence two plays on the
        // first and one on the second.
        Assert.Equal(new[] { 2, 1 }, _out.LiveAliases.Select(x => x.Plays));
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.Equal(2, device.ActiveVoiceCount);

        _out.FinishAll();
        // Already false before Pump, so the source asks the voice itself; the count of active
        // voices is checked only after Pump.
        Assert.False(a.IsPlaying);
        device.Pump(f.World);
        Assert.Equal(0, device.ActiveVoiceCount);
    }

    [Fact]
    public void Switching_a_source_from_loop_to_one_time_swaps_its_voice()
    {
        var (f, device) = Open();
        using var _ = f;
        using var __ = device;
        var s = f.Source(AudioFixture.Ramp("x", 1000), loop: true);
        s.Play();
        s.Loop = false;
        s.Play();
        // Streams and aliases are different kinds of voice, so the old one has to go, or the loop
        // would play on beside the new one.
        Assert.True(_out.Streams[0].Destroyed);
        Assert.Single(_out.LiveAliases);
        s.Stop();
        Assert.False(s.IsPlaying);
        // Stopping halts the alias but does not destroy it: it is still among the live ones.
        Assert.Equal(1, _out.LiveAliases.Single().Stops);
    }

    [Fact]
    public void Volume_is_the_source_volume_times_master_and_mute_silences()
    {
        var (f, device) = Open();
        using var _ = f;
        using var __ = device;
        var s = f.Source(AudioFixture.Ramp("engine", 1000), loop: true);
        s.Volume = 0.5f;
        s.Play();
        var stream = _out.Streams[0];
        Assert.Equal(0.5f, stream.Volume, 4);
        device.MasterVolume = 0.5f;
        // 0.5 * 0.5. No Pump runs in this test, so each change has to reach the voice directly.
        Assert.Equal(0.25f, stream.Volume, 4);
        s.Pitch = 1.8f;
        Assert.Equal(1.8f, stream.Pitch, 4);
        s.Mute = true;
        Assert.Equal(0f, stream.Volume);
        // Muting only takes the gain to zero; the loop keeps running and comes back at its old
        // level.
        Assert.True(s.IsPlaying);
        s.Mute = false;
        Assert.Equal(0.25f, stream.Volume, 4);
    }

    [Fact]
    public void One_shots_reuse_idle_voices_and_cut_the_oldest_when_all_are_busy()
    {
        var (f, device) = Open();
        using var _ = f;
        using var __ = device;
        var s = f.Source(null);
        s.Volume = 0.8f;
        var shot = AudioFixture.Ramp("shot", 100);
        s.PlayOneShot(shot, 0.5f);
        Assert.Equal(0.4f, _out.Aliases[0]!.Volume, 4);
        _out.FinishAll();
        s.PlayOneShot(shot);
        Assert.Equal(1, _out.AliasesCreated); // the idle voice of the same clip is used again

        for (int i = 1; i < RaylibAudioDevice.OneShotVoices; i++)
        {
            device.Pump(f.World); // one shot a frame: a repeat within a frame is merged (below)
            s.PlayOneShot(shot);
        }
        Assert.Equal(RaylibAudioDevice.OneShotVoices, _out.AliasesCreated);
        Assert.All(_out.LiveAliases, a => Assert.True(a.Playing));

        var other = AudioFixture.Ramp("boom", 100);
        s.PlayOneShot(other);
        Assert.Equal(RaylibAudioDevice.OneShotVoices, _out.LiveAliases.Count());
        // The first voice was the oldest: it was stopped and now plays the new clip.
        Assert.Null(_out.Aliases[0]);
        Assert.Equal(1, _out.LiveAliases.Count(a => a.Sound == 1));
        Assert.Equal(2, _out.Sounds.Count);
    }

    /// <summary>
    /// One press that sends the click three times, or a blast that kills a car and sends the explosion
    /// twice: copies of a clip started together add up sample for sample into one louder, clipped sound.
    /// </summary>
    [Fact]
    public void The_same_clip_started_again_on_a_source_within_a_frame_is_heard_once_as_loud_as_the_loudest()
    {
        var (f, device) = Open();
        using var _ = f;
        using var __ = device;
        var s = f.Source(null);
        var other = f.Source(null, name: "other");
        var click = AudioFixture.Ramp("click", 100);
        var boom = AudioFixture.Ramp("boom", 100);

        s.PlayOneShot(click, 0.5f);
        s.PlayOneShot(click, 0.9f);
        s.PlayOneShot(click, 0.3f);
        var voice = Assert.Single(_out.LiveAliases);
        Assert.Equal(1, voice.Plays);
        Assert.Equal(0.9f, voice.Volume, 4);
        Assert.Equal(3, s.OneShotCount); // the source still counts what it was asked for

        // Another clip, or the same clip from another source, sounds beside it.
        s.PlayOneShot(boom);
        other.PlayOneShot(click);
        Assert.Equal(3, _out.LiveAliases.Count(a => a.Playing));

        // In the next frame the same click is a new sound again.
        device.Pump(f.World);
        s.PlayOneShot(click);
        Assert.Equal(4, _out.LiveAliases.Count(a => a.Playing));
    }

    [Fact]
    public void Spatial_source_is_panned_and_quietened_from_the_listener_and_followed_each_pump()
    {
        var (f, device) = Open();
        using var _ = f;
        using var __ = device;
        // The listener stays at the origin facing +Z, which puts its right side at -X.
        var ears = new SceneObject(f.World, "camera").AddComponent<AudioListener>();
        var s = f.Source(AudioFixture.Ramp("engine", 1000), loop: true);
        s.Spatial = true;
        s.MinDistance = 2f;
        s.MaxDistance = 100f;
        s.Transform.Position = new Vector3(-10, 0, 0); // to the listener's right
        f.World.WakePending();
        // Lets the device read the listener's pose before the first voice starts.
        device.Pump(f.World);
        s.Play();
        var stream = _out.Streams[0];
        // Gain is the near distance over the actual distance: 2 / 10.
        Assert.Equal(0.2f, stream.Volume, 3);
        Assert.Equal(AudioSpatial.PanWidth, stream.Pan, 3);

        s.Transform.Position = new Vector3(0, 0, 4); // straight ahead, closer
        device.Pump(f.World);
        // Now 2 / 4. The move reaches the voice through Pump.
        Assert.Equal(0.5f, stream.Volume, 3);
        Assert.Equal(0f, stream.Pan, 3);

        // Turn the listener half round: ahead becomes behind, right becomes left.
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        s.Transform.Position = new Vector3(-10, 0, 0);
        device.Pump(f.World);
        // Facing -Z, the listener has -X on its left, so the same position pans the other way.
        Assert.Equal(-AudioSpatial.PanWidth, stream.Pan, 3);

        // A disabled listener (camera shake) keeps the last pose heard from.
        ears.Enabled = false;
        ears.Transform.Rotation = Quaternion.Identity;
        device.Pump(f.World);
        // The rotation was reset while disabled; reading it would already have flipped the pan
        // back.
        Assert.Equal(-AudioSpatial.PanWidth, stream.Pan, 3);
        ears.Enabled = true;
        device.Pump(f.World);
        Assert.Equal(AudioSpatial.PanWidth, stream.Pan, 3);
    }

    [Fact]
    public void Non_spatial_sources_ignore_the_listener()
    {
        var (f, device) = Open();
        using var _ = f;
        using var __ = device;
        new SceneObject(f.World, "camera").AddComponent<AudioListener>();
        var s = f.Source(AudioFixture.Ramp("music", 1000), loop: true);
        // Far to one side, so any use of the position would show in both gain and pan.
        s.Transform.Position = new Vector3(-500, 0, 0);
        f.World.WakePending();
        s.Play();
        device.Pump(f.World);
        Assert.Equal(1f, _out.Streams[0].Volume);
        Assert.Equal(0f, _out.Streams[0].Pan);
    }

    [Fact]
    public void Destroying_a_source_frees_its_voice()
    {
        var (f, device) = Open();
        using var _ = f;
        using var __ = device;
        var loop = f.Source(AudioFixture.Ramp("loop", 1000), loop: true, name: "loop");
        var once = f.Source(AudioFixture.Ramp("once", 1000), name: "once");
        loop.Play();
        once.Play();
        loop.Object.Destroy();
        once.Object.Destroy();
        // The checks wait for one frame, which leaves destruction free to take effect during it.
        f.Host.RunFrames(1);
        Assert.True(_out.Streams[0].Destroyed);
        Assert.Empty(_out.LiveAliases);
        Assert.Equal(0, device.ActiveVoiceCount);
    }

    [Fact]
    public void Dispose_closes_the_output_and_forgets_uploaded_clips()
    {
        var (f, device) = Open();
        // The device gets no using here, because the test disposes it halfway through.
        using var _ = f;
        var clip = AudioFixture.Ramp("c", 100);
        var s = f.Source(clip);
        s.Play();
        Assert.NotNull(clip.DeviceHandle);
        device.Dispose();
        Assert.True(_out.Disposed);
        // The handle belongs to the closed output; if it stayed, a later device could take it for
        // one of its own.
        Assert.Null(clip.DeviceHandle);
        Assert.Null(AudioSource.Device);
        Assert.False(device.IsReady);
        s.Play();
        Assert.True(s.IsPlaying); // back on its own timing
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.2f, 0f)]          // ahead
    [InlineData(-10f, 0f, 0f, 0.2f, 0.8f)]       // right (-X)
    [InlineData(10f, 0f, 0f, 0.2f, -0.8f)]       // left
    [InlineData(0f, 0f, -10f, 0.2f, 0f)]         // behind
    [InlineData(-1f, 0f, 0f, 1f, 0.4f)]          // inside the near distance: full volume, narrower pan
    [InlineData(0f, 0f, 0f, 1f, 0f)]             // on the listener
    [InlineData(-150f, 0f, 0f, 0f, 0.8f)]        // beyond the far distance
    public void Spatial_gain_and_pan(float x, float y, float z, float gain, float pan)
    {
        // Near distance 2, far distance 100. At 10 units the gain is 2 / 10 = 0.2; at 150 it is
        // cut to 0 while the pan stays full. At 1 unit the gain is held at 1 and the pan shrinks
        // to 0.8 * 1/2 = 0.4. At zero distance there is no direction, and the result must still be
        // 0 rather than NaN.
        AudioSpatial.Compute(Vector3.Zero, Quaternion.Identity, new Vector3(x, y, z), 2f, 100f, out float g, out float p);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }
}
