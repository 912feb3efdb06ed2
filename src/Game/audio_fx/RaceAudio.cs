using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>The race scene's sound objects: the sound-event player, the race music and the audio-source collector.</summary>
public static class RaceAudio
{
    public static (interactive_sound_player sounds, ingame_music music, AudioSourcesCollector collector) Build(World world)
    {
        CarSounds(world);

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
            landSound = SoundBank.Landing,
            pickupItem = SoundBank.CoinJingle,
            wood_hit = SoundBank.BulletHit,
            barrel_blast = SoundBank.Explosion,
            fire_sound = SoundBank.GunShot,
            mission_accom = new AudioClip?[] { SoundBank.WinFanfare },
            generic_mission_fail = new AudioClip?[] { SoundBank.FailTune },
        });
        return (sounds, music, collector);
    }

    /// <summary>
    /// Every car the world makes from now on (the player's, the opponents, a revived one) plays the
    /// synthesised engine and tyre loops at the stored sound volume, heard from where it is. The clips
    /// belong to the world's vehicle registry, so a scene fills them itself before its first car is
    /// made, whichever scene the world opened with; the hook is installed once per world. Each such car
    /// also gets its nitrous and hit sounds (<see cref="CarEffectSounds"/>).
    /// </summary>
    public static void CarSounds(World world)
    {
        world.PerWorld(static w => new VolumeHook(w));
        var cars = VehicleRegistry.Of(world);
        cars.EngineLoop ??= SoundBank.EngineLoop;
        cars.Skid ??= SoundBank.Skid;
    }

    /// <summary>Within this distance of the camera a car's engine and tyres sound at full volume (the chase camera sits 7 m back).</summary>
    public const float CarSoundFullWithin = 15f;

    /// <summary>Beyond this distance a car is not heard.</summary>
    public const float CarSoundReach = 300f;

    /// <summary>
    /// Every audio source a car of the world creates gets the sound-effect volume applier and is heard
    /// from the car's place, so opponents far ahead or left behind fade out; made once per world.
    /// </summary>
    private sealed class VolumeHook
    {
        public VolumeHook(World world)
        {
            var cars = VehicleRegistry.Of(world);
            cars.AudioObjectCreated += OnAudioObject;
            cars.Created += OnCar;
        }

        /// <summary>A car with sound also roars while its nitrous burns and crunches when it hits something hard.</summary>
        private static void OnCar(VehicleController car)
        {
            if (car.EngineSound != null && car.GetComponent<CarEffectSounds>() == null) car.Object.AddComponent<CarEffectSounds>();
        }

        private static void OnAudioObject(SceneObject obj)
        {
            if (obj.GetComponent<audiopausecsharp>() == null) obj.AddComponent(new audiopausecsharp { isMusic = false });
            if (obj.GetComponent<AudioSource>() is { } source)
            {
                source.Spatial = true;
                source.MinDistance = CarSoundFullWithin;
                source.MaxDistance = CarSoundReach;
            }
        }
    }
}
