/*
 * Checks sound loading against real files on disk, and the opening of the real sound device. Each
 * loader test writes its bytes into a temp directory, loads them through AudioClipLoader and
 * compares the clip or the logged errors. xUnit builds a new instance for every test case, so each
 * case gets its own directory, which Dispose deletes again. The device test must pass on machines
 * with and without a sound card, so it branches on IsReady.
 */
namespace AirtimeRush.Engine.Tests.Audio;

public class AudioFileAndDeviceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "airtime-audio-" + Guid.NewGuid().ToString("N"));

    public AudioFileAndDeviceTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Wav_file_loads_back_as_the_same_clip()
    {
        // Interleaved stereo, so eight values make four frames; both 16-bit extremes are in it to
        // expose a wrong sign or scale.
        var samples = new short[] { 0, 1000, -1000, 32767, -32768, 5, 6, 7 };
        var original = new AudioClip("x", samples, 22050, 2);
        string path = Path.Combine(_dir, "stereo.wav");
        WavFile.Write(path, original);

        var clip = AudioClipLoader.Load(path);

        Assert.NotNull(clip);
        // The name comes from the file name without its extension, not from the "x" given to the
        // written clip.
        Assert.Equal("stereo", clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(samples, clip.Samples);
    }

    [Fact]
    public void Eight_bit_wav_is_widened_to_sixteen_bits_at_full_level()
    {
        string path = Path.Combine(_dir, "byte.wav");
        // Eight-bit WAV samples are unsigned with silence at 128, so these are silence, the
        // loudest positive, the loudest negative and silence.
        byte[] data = { 128, 255, 0, 128 };
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // The RIFF size counts what follows it: 4 for WAVE, 24 for the fmt chunk and 8 for the
            // data header make 36, plus the data.
            w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
            w.Write(8000); w.Write(8000); w.Write((short)1); w.Write((short)8);
            w.Write("data"u8); w.Write(data.Length); w.Write(data);
        }

        var clip = AudioClipLoader.Load(path);

        Assert.NotNull(clip);
        Assert.Equal(4, clip.Samples.Length);
        Assert.InRange((int)clip.Samples[0], -300, 300);
        Assert.True(clip.Samples[1] > 30000, $"loud sample came back as {clip.Samples[1]}");
        Assert.True(clip.Samples[2] < -30000, $"loud sample came back as {clip.Samples[2]}");
    }

    [Theory]
    [InlineData("missing.wav", false, "sound file not found: ")]
    [InlineData("garbage.wav", true, "sound file not readable: ")]
    [InlineData("garbage.ogg", true, "sound file not readable: ")]
    public void Unreadable_file_gives_no_clip_and_one_error_line(string name, bool create, string message)
    {
        string path = Path.Combine(_dir, name);
        if (create) File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 });
        using var log = Log.Capture();

        var clip = AudioClipLoader.Load(path);

        Assert.Null(clip);
        // Comparing the whole list also fails on a second error line.
        Assert.Equal(new[] { message + path }, log.Errors);
    }

    [Fact]
    public void Opening_the_sound_device_never_throws_and_without_a_card_says_so_once()
    {
        using var host = new EngineHost();
        // Capture starts before the device opens, so its one status line is recorded.
        using var log = Log.Capture();
        var device = RaylibAudioDevice.Open();
        try
        {
            Assert.Same(device, AudioSource.Device);
            var o = new SceneObject(host.World, "beeper");
            var s = o.AddComponent<AudioSource>();
            s.Clip = AudioFixture.Ramp("beep", 11025);
            host.RunFrames(1);
            s.Play();
            s.PlayOneShot(AudioFixture.Ramp("click", 2205));
            device.Pump(host.World);
            Assert.True(s.IsPlaying);
            if (!device.IsReady)
            {
                // The machine the tests run on has no sound card: one line, and a silent game.
                Assert.Equal(new[] { RaylibAudioDevice.NotAvailableMessage }, log.Lines.Select(l => l.Text));
                // 11025 frames at 44100 Hz last 0.25 s, so 0.3 s takes the silent source past its
                // end.
                host.RunRealSeconds(s.Clip!.Length + 0.05f);
                Assert.False(s.IsPlaying);
            }
            else
                Assert.Equal(new[] { RaylibAudioDevice.ReadyMessage }, log.Lines.Select(l => l.Text));
        }
        finally
        {
            device.Dispose();
        }
        // The device slot is static, so a device left in it would leak into other tests.
        Assert.Null(AudioSource.Device);
    }
}
