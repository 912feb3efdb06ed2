/*
 * Checks how game sounds are silenced, scaled and brought back. The first class hangs a bare
 * engine source under a tagged holder, registers it with a collector and drives that collector
 * directly; it also covers the registration of a built opponent car and the timed horn. The second
 * class loads a race and goes through the pause, resume and toggle handlers of its interface, or
 * through stored volumes, then reads the sources on the cars and in the scene. Stored volumes take
 * effect only when a source's applier rereads them, so tests that change one trigger that refresh
 * themselves.
 */
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.AudioFx;

public class AudioCollectorTests
{
    /// <summary>
    /// Builds car, tagged holder and engine source as a three-level chain and registers the source
    /// object. Muting switches off the holder, not the source, which is why the holder is returned
    /// too. Pass the collector from an earlier call to put a second car under the same one; with
    /// null a new collector is made.
    /// </summary>
    private static (AudioSourcesCollector collector, SceneObject holder, AudioSource source) Car(GameFixture f, AudioSourcesCollector? collector = null)
    {
        collector ??= new SceneObject(f.World, "collector") { Tag = Tags.Objects_Collector }.AddComponent<AudioSourcesCollector>();
        var car = new SceneObject(f.World, "car");
        var holder = new SceneObject(f.World, "All Audio Sources", car) { Tag = Tags.All_Audio_Sources };
        var obj = new SceneObject(f.World, "engine", holder);
        var src = obj.AddComponent(new AudioSource { Clip = new AudioClip("engine", new short[4410]), Loop = true });
        obj.AddComponent<audiopausecsharp>();
        collector.Add_Object(obj);
        return (collector, holder, src);
    }

    [Fact]
    public void Muting_twice_keeps_the_first_batch_and_the_resume_brings_every_car_sound_back()
    {
        using var f = new GameFixture();
        var (collector, first, _) = Car(f);
        f.Frames(1);
        collector.mute_em_all();
        Assert.False(first.ActiveSelf);

        // A car spawned while paused (a revive), then a second pause without a resume.
        var (_, second, _) = Car(f, collector);
        f.Frames(1);
        collector.mute_em_all();
        Assert.False(second.ActiveSelf);

        // A single resume has to revive both holders. Had the second mute replaced the list of the
        // first, the first car would stay inactive here.
        collector.UnMute_em_all();
        Assert.True(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
    }

    [Fact]
    public void The_volume_refresh_applies_the_stored_sound_volume_and_skips_destroyed_sources()
    {
        using var f = new GameFixture();
        // Stored before the car exists, so the source's applier picks up 0.6 within the first
        // frame.
        Prefs.SetFloat(PrefKeys.sound_value, 0.6f);
        var (collector, gone, _) = Car(f);
        var (_, _, src) = Car(f, collector);
        f.Frames(1);
        Assert.Equal(0.6f, src.Volume);

        // The destroyed source was registered with the collector, and the refresh below must get
        // past it to reach the surviving one.
        gone.Destroy();
        f.Frames(1);
        Prefs.SetFloat(PrefKeys.sound_value, 0f);
        collector.Update_AudioPause();
        // A stored volume of 0 sets the mute flag as well, and a later value above 0 has to clear
        // it again.
        Assert.True(src.Mute);
        Assert.Equal(0f, GameManager1.sound_volume);
        Prefs.SetFloat(PrefKeys.sound_value, 1f);
        collector.Update_AudioPause();
        Assert.False(src.Mute);
        Assert.Equal(1f, src.Volume);
    }

    [Fact]
    public void A_race_car_registers_its_sources_with_the_collector_and_they_carry_the_volume_applier()
    {
        using var f = new GameFixture();
        var (_, _, collector) = RaceAudio.Build(f.World);
        // Nothing is added to the collector by hand here; the car's own start-up within the next
        // frame must do it.
        var car = VehicleTemplates.BuildOpponent(f.World, 0, null, null);
        f.Frames(1);
        Assert.NotEmpty(collector.objects);
        Assert.All(collector.objects, o => Assert.NotNull(o.GetComponent<audiopausecsharp>()));
        collector.mute_em_all();
        Assert.False(car.Transform.Find(VehicleController.AudioHolderName)!.Object.ActiveSelf);
        collector.UnMute_em_all();
        Assert.True(car.Transform.Find(VehicleController.AudioHolderName)!.Object.ActiveSelf);
    }

    [Fact]
    public void The_timed_horn_sounds_every_ten_seconds_of_game_time()
    {
        using var f = new GameFixture();
        var o = new SceneObject(f.World, "horn");
        var src = o.AddComponent(new AudioSource { Clip = SoundBank.Horn });
        o.AddComponent<auto_horn_after_time>();
        // Stops just short of the interval. The checks then fall at 9.9, 10.1 and 20.1 seconds,
        // giving 0, 1 and 2 soundings, so the horn neither sounds at the start nor only once.
        f.Seconds(9.9f);
        Assert.Equal(0, src.PlayCount);
        f.Seconds(0.2f);
        Assert.Equal(1, src.PlayCount);
        f.Seconds(10f);
        Assert.Equal(2, src.PlayCount);
    }
}

public class RaceVolumeToggleTests
{
    [Fact]
    public void The_sound_volume_set_in_the_settings_scales_the_cars_engine()
    {
        using var f = new GameFixture();
        Prefs.SetFloat(PrefKeys.sound_value, 1f);
        f.LoadRace(2);
        f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.start_Engine();
        var car = f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.Player_Car!
            .GetComponent<AirtimeRush.Vehicles.VehicleController>()!;
        f.Frames(5);
        float full = car.EngineSound!.Volume;
        // Without an audible level to begin with, the scaled comparison below would hold for a
        // silent engine too.
        Assert.True(full > 0.1f, "the engine is heard at full volume");

        // What the settings slider does: store the value and have every sound-effect source read it.
        Prefs.SetFloat(PrefKeys.sound_value, 0.3f);
        // Includes inactive objects, so a source that is switched off at the moment also gets the
        // new value. Music sources are left out because they follow a separate setting.
        foreach (var s in f.World.FindAllComponents<audiopausecsharp>(includeInactive: true))
            if (!s.isMusic) s.update_value();
        f.Frames(5);
        // The stored value multiplies the level the engine sets for itself: the same idle car at
        // 0.3 must give 0.3 times the volume measured at 1, to three decimals.
        Assert.Equal(0.3f * full, car.EngineSound.Volume, 3);
        Assert.False(car.EngineSound.Mute);
    }

    [Fact]
    public void The_car_sounds_stay_silent_for_the_whole_pause_and_come_back_on_resume()
    {
        using var f = new GameFixture();
        f.LoadRace(2); // with an opponent on the track
        var gui = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.start_Engine();
        f.Frames(10);
        // Collected before the pause and kept as a list, since the same sources must be checked
        // while silent and again after the resume. Cars without an engine sound drop out through
        // the type filter.
        var engines = f.World.FindAllComponents<AirtimeRush.Vehicles.VehicleController>()
            .Select(c => c.EngineSound).OfType<AudioSource>().Where(e => e.IsPlaying).ToList();
        Assert.True(engines.Count >= 2, "the player's and the opponent's engines run");

        gui.paused_btn_pressed();
        // The cars' own work goes on every frame while the clock stands still.
        f.Frames(30);
        // Inactive in the hierarchy is the lasting part: a car's frame work that asks its engine
        // to play must not make it heard during the pause.
        Assert.All(engines, e => Assert.False(e.Object.ActiveInHierarchy));
        Assert.All(engines, e => Assert.False(e.IsPlaying));

        gui.resume_pressed();
        f.Frames(2);
        Assert.All(engines, e => Assert.True(e.IsPlaying));
    }

    [Fact]
    public void The_race_toggles_reach_the_music_the_sound_events_the_countdown_and_the_cars()
    {
        using var f = new GameFixture();
        f.LoadRace(2); // a level that counts down, with an opponent
        var gui = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        var music = f.World.Find(Tags.ingame_music)!.GetComponent<AudioSource>()!;
        var events = f.World.FindComponent<interactive_sound_player>()!.GetComponent<AudioSource>()!;
        var countdown = f.World.FindComponent<Level_Start_Countdown>()!.GetComponent<AudioSource>()!;
        var engine = f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!.Player_Car!
            .GetComponent<AirtimeRush.Vehicles.VehicleController>()!.EngineSound!;
        // The click handlers take the pressed object as an argument; a bare one is enough here.
        var button = new SceneObject(f.World, "toggle");

        // Each click flips its setting. The first turns music off and must leave sound events
        // alone; the sound click then silences events, countdown and engine together. The second
        // pair of clicks must restore volume 1 and clear the mute flag on all four.
        gui.music_clicked(button);
        Assert.True(music.Mute);
        Assert.Equal(0f, music.Volume);
        Assert.False(events.Mute);

        gui.sound_clicked(button);
        Assert.True(events.Mute);
        Assert.True(countdown.Mute);
        Assert.True(engine.Mute);

        gui.music_clicked(button);
        gui.sound_clicked(button);
        Assert.Equal((1f, false), (music.Volume, music.Mute));
        Assert.Equal((1f, false), (events.Volume, events.Mute));
        Assert.Equal((1f, false), (countdown.Volume, countdown.Mute));
        Assert.Equal((1f, false), (engine.Volume, engine.Mute));
    }
}
