using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.AudioFx;

/// <summary>A full-window ad brings its own sound: the game's waits under it and goes on after.</summary>
public class AdSoundTests
{
    /// <summary>A sound device that only notes when it is told to hold its voices or let them go.</summary>
    private sealed class HoldRecorder : IAudioDevice
    {
        public readonly List<bool> Changes = new();

        public bool IsPaused { get; private set; }

        public bool IsReady => false;

        public void SetPaused(bool paused)
        {
            if (paused == IsPaused) return;
            IsPaused = paused;
            Changes.Add(paused);
        }

        public void Play(AudioSource source) { }

        public void Stop(AudioSource source) { }

        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }

        public void Update(AudioSource source) { }

        public bool IsPlaying(AudioSource source) => false;
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void The_sound_is_held_while_a_full_window_ad_is_up_and_goes_on_once_it_closes(AdKind kind)
    {
        using var f = new GameFixture();
        var device = new HoldRecorder();
        AudioSource.Device = device;
        try
        {
            var ads = AdServices.UseMemory(new LocalAdSettings { InterstitialNetworks = new() { AdNetworks.admob } });
            ads.Initialise();
            var overlay = AdOverlay.Build(f.World);
            var music = new SceneObject(f.World, "music").AddComponent(new AudioSource { Clip = SoundBank.RaceMusic, Loop = true });
            f.World.WakePending();
            music.Play();
            f.Frames(5);
            Assert.Empty(device.Changes);

            if (kind == AdKind.Interstitial) AdPlacement.show_ad_without_date_checker("");
            else ads.ShowRewarded((_, _) => { });
            f.Frames(1);
            Assert.True(ads.FullScreenOpen);
            Assert.True(device.IsPaused);
            f.RealSeconds(2f);
            Assert.True(device.IsPaused);

            f.World.Input.SetKey(Key.Escape, true);
            f.Frames(1);
            f.World.Input.SetKey(Key.Escape, false);
            f.Frames(2);
            Assert.False(ads.FullScreenOpen);
            Assert.False(device.IsPaused);
            Assert.Equal(new[] { true, false }, device.Changes);
            // Held, not stopped: the music goes on from where it was, it is not started over.
            Assert.Equal(1, music.PlayCount);
        }
        finally
        {
            AudioSource.Device = null;
        }
    }
}
