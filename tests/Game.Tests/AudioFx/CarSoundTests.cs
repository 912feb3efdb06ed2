using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.AudioFx;

/// <summary>The race's cars sound when the race is the first scene their world builds (no test drive before it).</summary>
public class CarSoundTests
{
    [Fact]
    public void Every_car_of_a_race_opened_first_plays_the_engine_loop_and_carries_the_skid_loop()
    {
        using var f = new GameFixture();
        f.LoadRace(3);
        var starter = f.World.FindComponent<game_starter>()!;
        starter.start_Engine();
        f.Frames(30);

        var player = starter.Player_Car!.GetComponentInChildren<VehicleController>()!;
        var opponent = starter.AI_car!.GetComponentInChildren<VehicleController>()!;
        foreach (var car in new[] { player, opponent })
        {
            Assert.Same(SoundBank.EngineLoop, car.EngineSound?.Clip);
            Assert.Same(SoundBank.Skid, car.SkidSound?.Clip);
            Assert.True(car.EngineSound!.IsPlaying, car.Name + "'s engine is silent");
            // The volume applier of the race's sound setting is on each of them.
            Assert.NotNull(car.EngineSound.Object.GetComponent<audiopausecsharp>());
        }

        // A second race in the same world keeps them (the clips are the world's, filled once).
        f.World.Scenes.LoadNow(SceneNames.race);
        f.Frames(2);
        var again = f.World.FindComponent<game_starter>()!.Player_Car!.GetComponentInChildren<VehicleController>()!;
        Assert.NotSame(player, again);
        Assert.Same(SoundBank.EngineLoop, again.EngineSound?.Clip);
    }

    /// <summary>
    /// Opponents race on, or stand where a swap retired them, with their engines running: each car is
    /// heard from where it is, so one a long way off is not as loud as the car the camera follows.
    /// </summary>
    [Fact]
    public void A_car_is_heard_from_where_it_is_the_followed_car_at_full_a_far_one_not_at_all()
    {
        using var f = new GameFixture();
        f.LoadRace(3);
        var starter = f.World.FindComponent<game_starter>()!;
        starter.start_Engine();
        f.Frames(60);
        var listener = AudioListener.Find(f.World)!;
        var player = starter.Player_Car!.GetComponentInChildren<VehicleController>()!;
        var opponent = starter.AI_car!.GetComponentInChildren<VehicleController>()!;

        float GainAt(AudioSource s, System.Numerics.Vector3 from)
        {
            if (!s.Spatial) return 1f;
            AudioSpatial.Compute(from, listener.Rotation, s.Transform.Position, s.MinDistance, s.MaxDistance, out float gain, out _);
            return gain;
        }

        foreach (var s in new[] { player.EngineSound!, player.SkidSound!, opponent.EngineSound!, opponent.SkidSound! })
        {
            var at = s.Transform.Position;
            Assert.Equal(1f, GainAt(s, at + new System.Numerics.Vector3(0, 2.4f, -7f)), 3); // from a chase camera
            Assert.InRange(GainAt(s, at + new System.Numerics.Vector3(0, 0, 60f)), 0.05f, 0.6f); // fading
            Assert.Equal(0f, GainAt(s, at + new System.Numerics.Vector3(0, 0, 2000f))); // a retired car far behind
        }
        // The camera the player drives with hears the player's own car at full.
        Assert.Equal(1f, GainAt(player.EngineSound!, listener.Position), 3);
    }

    /// <summary>A driving scene other than the race gets the same car sounds by asking for them before its first car.</summary>
    [Fact]
    public void A_car_made_after_asking_for_the_car_sounds_obeys_the_sound_setting_in_a_world_that_never_raced()
    {
        using var f = new GameFixture();
        Prefs.SetFloat(PrefKeys.sound_value, 0f);
        RaceAudio.CarSounds(f.World);
        var car = VehicleTemplates.BuildFreeDrive(f.World, 1).GetComponent<VehicleController>()!;
        car.StartEngine();
        f.Frames(10);
        Assert.Same(SoundBank.EngineLoop, car.EngineSound!.Clip);
        Assert.NotNull(car.EngineSound.Object.GetComponent<audiopausecsharp>());
        Assert.True(car.EngineSound.Mute);
        Assert.Equal(0f, car.EngineSound.Volume);
        Assert.True(car.EngineSound.Spatial);
    }

    /// <summary>The free drive, with the sound turned off in the settings: its car is silent too.</summary>
    [Fact]
    public void The_free_drive_car_obeys_the_sound_setting()
    {
        using var f = new GameFixture();
        Prefs.SetFloat(PrefKeys.sound_value, 0f);
        GameApp.RegisterScenes(f.World.Scenes);
        f.World.Scenes.LoadNow(SceneNames.character_showroom);
        f.Frames(30);
        var car = f.World.FindComponent<FreeDriveControls>()!.car!;
        Assert.Same(SoundBank.EngineLoop, car.EngineSound!.Clip);
        Assert.Equal(0f, car.EngineSound.Volume);
        Assert.True(car.EngineSound.Spatial);
    }
}
