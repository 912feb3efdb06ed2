using AirtimeRush.Engine;
using AirtimeRush.Game.Tests.RaceUi;

namespace AirtimeRush.Game.Tests.AudioFx;

/// <summary>The game in a window is heard: it opens the sound device, or says once that there is none.</summary>
[Collection(RaceWindowCollection.Name)]
public class GameSoundWindowTests
{
    [WindowFact]
    public void A_windowed_start_opens_the_sound_device_and_logs_the_outcome_once()
    {
        string dir = Path.Combine(Path.GetTempPath(), "airtime-sound-" + Guid.NewGuid().ToString("N"));
        using var display = DisplayLock.Acquire();
        try
        {
            Log.ToConsole = false;
            Assert.Equal(0, GameApp.Run(new GameOptions { Frames = 3, DataDir = dir }));
            var lines = File.ReadAllLines(Path.Combine(dir, "game.log"));
            int ready = lines.Count(l => l.EndsWith(RaylibAudioDevice.ReadyMessage));
            int none = lines.Count(l => l.EndsWith(RaylibAudioDevice.NotAvailableMessage));
            Assert.Equal(1, ready + none);
            // The device closes with the window: later sources fall back to their own timing.
            Assert.Null(AudioSource.Device);
        }
        finally
        {
            AudioSource.Device = null;
            GameSession.Start();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
