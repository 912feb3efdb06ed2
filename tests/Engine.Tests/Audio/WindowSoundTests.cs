/*
 * Ties the life of a real window to the sound device in the static AudioSource.Device. One test
 * lets the window open and close its own device; the other puts a device over a fake output there
 * and watches the frame loop refill it. Both hold the display lock while a window is open, and
 * both set the static back to null in a finally block, because a device left there would still be
 * in place for later tests.
 */
using AirtimeRush.Engine.Tests.Window;

namespace AirtimeRush.Engine.Tests.Audio;

/// <summary>The window and the sound device: who opens it, who keeps it fed, who closes it.</summary>
[Collection(WindowCollection.Name)]
public class WindowSoundTests
{
    private static WindowOptions Options(bool sound) => new()
    {
        Width = 320,
        Height = 180,
        Resizable = false,
        Uncapped = true,
        VSync = false,
        FixedFrameSeconds = 1f / 60f,
        ReadDeviceInput = false,
        Sound = sound,
    };

    [WindowFact]
    public void A_window_with_sound_opens_the_device_says_how_it_went_and_closes_it_with_itself()
    {
        using var display = DisplayLock.Acquire();
        using var log = Log.Capture();
        try
        {
            var backend = new RaylibBackend(Options(sound: true));
            using (var host = new EngineHost(backend))
            {
                Assert.NotNull(backend.Audio);
                Assert.Same(backend.Audio, AudioSource.Device);
                // Either message will do, so the test also passes on a machine that has no sound
                // card.
                string expected = backend.Audio!.IsReady ? RaylibAudioDevice.ReadyMessage : RaylibAudioDevice.NotAvailableMessage;
                Assert.Equal(1, log.Count(expected));
                host.RunFrames(2);
            }
            Assert.Null(AudioSource.Device);

            // Without the option the window stays silent and leaves the device alone.
            using var quiet = new EngineHost(new RaylibBackend(Options(sound: false)));
            Assert.Null(((RaylibBackend)quiet.Backend).Audio);
            Assert.Null(AudioSource.Device);
        }
        finally
        {
            AudioSource.Device = null;
        }
    }

    [WindowFact]
    public void Every_window_frame_tops_up_a_playing_loop()
    {
        using var display = DisplayLock.Acquire();
        var output = new FakeAudioOutput();
        var device = new RaylibAudioDevice(output);
        AudioSource.Device = device;
        try
        {
            // Sound is off so that the window leaves the device set above in place and feeds that
            // one.
            using var host = new EngineHost(new RaylibBackend(Options(sound: false)));
            var o = new SceneObject(host.World, "music");
            var s = o.AddComponent<AudioSource>();
            s.Clip = AudioFixture.Ramp("loop", 2500);
            s.Loop = true;
            host.World.WakePending();
            s.Play();
            var stream = Assert.Single(output.Streams);
            Assert.Equal(2000, stream.Fed.Count); // both sub-buffers filled at the start

            // The sound card has played one sub-buffer; the next frame of the window refills it.
            stream.Wants = 1;
            // One sub-buffer is 1000 samples (2000 for the two at the start), so a single refill
            // brings the total to 3000.
            host.RunFrames(1);
            Assert.Equal(3000, stream.Fed.Count);
            Assert.Equal(0, stream.Wants);
        }
        finally
        {
            device.Dispose();
            AudioSource.Device = null;
        }
    }
}
