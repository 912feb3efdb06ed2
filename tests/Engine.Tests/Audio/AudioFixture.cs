namespace AirtimeRush.Engine.Tests.Audio;

/// <summary>A fresh headless host; the source device is put back to none afterwards.</summary>
internal sealed class AudioFixture : IDisposable
{
    public AudioFixture(IAudioDevice? device = null)
    {
        Host = new EngineHost(new HeadlessBackend(1f / 60f));
        AudioSource.Device = device;
    }

    public EngineHost Host { get; }

    public World World => Host.World;

    public AudioSource Source(AudioClip? clip, bool loop = false, string name = "source")
    {
        var o = new SceneObject(World, name);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        World.WakePending();
        return s;
    }

    /// <summary>A clip whose samples count up, so a test can see which part was played.</summary>
    public static AudioClip Ramp(string name, int frames, int channels = 1)
    {
        var s = new short[frames * channels];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(i % 30000);
        return new AudioClip(name, s, 44100, channels);
    }

    public void Dispose()
    {
        AudioSource.Device = null;
        Host.Dispose();
    }
}
