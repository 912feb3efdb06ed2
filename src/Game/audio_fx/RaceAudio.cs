using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>The race scene's sound objects: the sound-event player, the race music and the audio-source collector.</summary>
public static class RaceAudio
{
    private static bool _hooked;

    public static (interactive_sound_player sounds, ingame_music music, AudioSourcesCollector collector) Build(World world)
    {
        // Every audio source a car creates gets the sound-effect volume applier.
        if (!_hooked)
        {
            VehicleController.AudioObjectCreated += obj =>
            {
                if (obj.GetComponent<audiopausecsharp>() == null) obj.AddComponent(new audiopausecsharp { isMusic = false });
            };
            _hooked = true;
        }

        var collectorObj = new SceneObject(world, "Audio Sources Collector") { Tag = Tags.Objects_Collector };
        var collector = collectorObj.AddComponent<AudioSourcesCollector>();

        var musicObj = new SceneObject(world, "Race Music") { Tag = Tags.ingame_music };
        musicObj.AddComponent(new AudioSource { Clip = SoundBank.RaceMusic, Loop = true });
        musicObj.AddComponent(new audiopausecsharp { isMusic = true });
        var music = musicObj.AddComponent<ingame_music>();

        var soundObj = new SceneObject(world, "Sound Events");
        soundObj.AddComponent<AudioSource>();
        soundObj.AddComponent(new audiopausecsharp { isMusic = false });
        var sounds = soundObj.AddComponent(new interactive_sound_player
        {
            hitSound = SoundBank.BulletHit,
            fireSound = SoundBank.GunShot,
            checkPointSound = SoundBank.CheckpointChime,
            updateSound = SoundBank.CoinJingle,
            explodesound = SoundBank.Explosion,
            pickupItem = SoundBank.CoinJingle,
            wood_hit = SoundBank.BulletHit,
            barrel_blast = SoundBank.Explosion,
            fire_sound = SoundBank.GunShot,
        });
        return (sounds, music, collector);
    }
}
