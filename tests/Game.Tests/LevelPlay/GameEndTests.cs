/*
 * Checks how a game ends, how cars dissolve in and out, how environment settings reach the
 * renderer, and how small level components react. A test opens a GameFixture first, builds its
 * objects, steps frames or seconds by hand and then reads public state. The objects are created
 * without naming a world, yet tests find them again through f.World, so the fixture has to exist
 * before them. Static values such as GameManager.level_no and game_starter.is_Race_Begin, and
 * stored Prefs, are set directly as test input.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.LevelPlay;

public class GameEndTests
{
    /// <summary>
    /// Both components sit on one object tagged ingamegui. The tests call only the manager and read
    /// the outcome from the gui, and the scene-change test finds the manager again through that
    /// tag.
    /// </summary>
    private static (GameManager gm, InGameGUI gui) Hud()
    {
        var o = new SceneObject("hud") { Tag = Tags.ingamegui };
        var gui = o.AddComponent<InGameGUI>();
        var gm = o.AddComponent<GameManager>();
        return (gm, gui);
    }

    /// <summary>
    /// The win is reported first, then a loss and a death follow. The gui must still show the win,
    /// so the later calls may change neither the stored status nor the sounds.
    /// </summary>
    [Fact]
    public void The_first_outcome_wins_and_plays_one_jingle()
    {
        using var f = new GameFixture();
        var (gm, gui) = Hud();
        var sounds = MessageProbe.Sounds();
        f.Frames(1);
        Assert.False(gm.is_game_ended());

        gm.is_game_status = true;
        gm.call_game_end();
        gm.is_game_status = false;
        gm.call_game_end();
        gm.player_dead();

        Assert.True(gm.is_game_ended());
        Assert.True(gui.is_game_ended);
        Assert.True(gui.game_status);
        // Comparing the whole list checks the count as well as the name: a repeated jingle, or a
        // failure jingle from the two later calls, would fail here.
        Assert.Equal(new[] { "play_mission_accomplished" }, sounds.Got);
    }

    [Fact]
    public void A_loss_plays_the_failure_jingle_and_without_a_sound_player_the_result_still_shows()
    {
        using var f = new GameFixture();
        var (gm, gui) = Hud();
        f.Frames(1);
        gm.game_lost_called();
        Assert.True(gui.is_game_ended);
        Assert.False(gui.game_status);

        // The first half ran with no sound probe in place, and this half adds one. Both fixtures
        // stay open until the method ends and are then disposed in reverse order, f2 before f.
        using var f2 = new GameFixture();
        var (gm2, _) = Hud();
        var sounds = MessageProbe.Sounds();
        f2.Frames(1);
        gm2.player_dead();
        Assert.Equal(new[] { "play_generic_mission_fail" }, sounds.Got);
    }

    [Fact]
    public void Run_wide_values_survive_a_scene_change()
    {
        using var f = new GameFixture();
        f.World.Scenes.Register("2", w => Hud());
        f.World.Scenes.Register("main_menu", w => new SceneObject("menu"));
        f.World.Scenes.LoadNow("2");
        // The values are set after the first load, so they must outlast two changes, to the menu
        // and back. They are static, while the hud is built anew by each load of scene 2.
        GameManager.level_no = 7;
        GameManager.level_start_count = 3;
        f.World.Scenes.LoadNow("main_menu");
        f.World.Scenes.LoadNow("2");
        Assert.Equal(7, GameManager.level_no);
        Assert.Equal(3, GameManager.level_start_count);
        Assert.False(f.World.Find(Tags.ingamegui)!.GetComponent<GameManager>()!.game_end_called);
    }
}

public class BeamTests
{
    /// <summary>
    /// The controller goes on the root and the renderer and Beam on a child, so a call on the
    /// controller has to reach down to the child. The paint material is returned too, so that a
    /// test can see whether the fade touched it.
    /// </summary>
    private static (SceneObject car, Beam beam, Material mat) Car()
    {
        var car = new SceneObject("opponent");
        var body = new SceneObject("body", car);
        var mat = new Material("paint", Color.Red);
        body.AddComponent(new MeshRenderer { Material = mat });
        var beam = body.AddComponent<Beam>();
        car.AddComponent<BeamController>();
        return (car, beam, mat);
    }

    /// <summary>
    /// On this scale 0 is solid and 1 is dissolved; a finished beam-out goes slightly past the end,
    /// to 1.01.
    /// </summary>
    private static float Amount(Beam b) => b.EffectMaterials[0].GetFloat(Beam.DissolveParameter);

    /// <summary>
    /// Levels 2 and 3 sit on either side of the change in duration. For level 3 the first check
    /// comes at 1.5 s, where the amount is near 0.5, and the second at 3.05 s, where it must be
    /// exactly 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 3f)]
    [InlineData(12, 3f)]
    public void An_opponent_materialises_in_one_second_on_early_levels_and_three_later(int level, float seconds)
    {
        using var f = new GameFixture(0.02f);
        GameManager.level_no = level;
        var (car, beam, _) = Car();
        f.Frames(1);
        car.GetComponent<BeamController>()!.BeamIn();
        Assert.Equal(1f, Amount(beam), 3);
        f.Seconds(seconds * 0.5f);
        Assert.InRange(Amount(beam), 0.4f, 0.6f);
        f.Seconds(seconds * 0.5f + 0.05f);
        Assert.Equal(0f, Amount(beam));
    }

    /// <summary>
    /// If the fade wrote to the shared material, every renderer using that material would dissolve
    /// with this car. The shared one must therefore stay at 0 while the beam's own goes to 0.5.
    /// </summary>
    [Fact]
    public void The_fade_works_on_the_cars_own_materials()
    {
        using var f = new GameFixture();
        var (car, beam, shared) = Car();
        f.Frames(1);
        beam.SetMaterialParms(0.5f);
        Assert.Equal(0f, shared.GetFloat(Beam.DissolveParameter));
        Assert.Equal(0.5f, Amount(beam));
    }

    [Fact]
    public void A_sound_clip_sets_the_length_of_the_fade()
    {
        using var f = new GameFixture(0.02f);
        var (car, beam, _) = Car();
        beam.EffectSource = car.AddComponent<AudioSource>();
        beam.EffectSound = new AudioClip("beam", new short[44100 * 2]); // 2 s
        f.Frames(1);
        // The clip wins over the argument: 88200 samples last 2 s, so the 5 s asked for here is
        // replaced. After 2.1 s a 5 s fade would still be under way, but this one is finished.
        beam.BeamIn(5f);
        Assert.Equal(2f, beam.EffectLength, 3);
        f.Seconds(2.1f);
        Assert.Equal(0f, Amount(beam));
        Assert.Equal(1, beam.EffectSource.OneShotCount);
    }

    [Fact]
    public void A_zero_length_beam_in_is_solid_at_once()
    {
        using var f = new GameFixture();
        var (_, beam, _) = Car();
        f.Frames(1);
        // Starting from fully dissolved makes the final 0 meaningful. No frame runs after BeamIn,
        // so the value has to be set inside the call itself.
        beam.SetMaterialParms(1f);
        beam.BeamIn(0f);
        Assert.Equal(0f, Amount(beam));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Beam_out_ends_invisible_and_removes_the_object_only_when_asked(bool destroy)
    {
        using var f = new GameFixture(0.02f);
        var (car, beam, _) = Car();
        f.Frames(1);
        beam.BeamOut(1f, destroy);
        f.Seconds(1.1f);
        Assert.Equal(1.01f, Amount(beam), 4);
        // The object removed is the one holding the Beam, here the body child; the car root
        // survives in both cases.
        Assert.Equal(destroy, beam.Object.IsDestroyed);
        Assert.False(car.IsDestroyed);
    }
}

public class EnvironmentLookTests
{
    [Theory]
    [InlineData(1, FogMode.Linear, 150, 186, 205)]
    [InlineData(2, FogMode.Exponential, 87, 80, 67)]
    [InlineData(3, FogMode.Linear, 219, 199, 207)]
    [InlineData(4, FogMode.Linear, 228, 228, 238)]
    public void Each_environment_sets_its_fog_sky_and_ambient_light(int env, FogMode mode, int r, int g, int b)
    {
        using var f = new GameFixture();
        // Five entries make the environment number a direct index, so 4 is still in range. Each
        // entry differs, so an index off by one is caught: environment 2 must give sky2 and a red
        // of 0.2.
        var skies = Enumerable.Range(0, 5).Select(i => new Material("sky" + i, Color.White, Material.SkyShader)).ToArray();
        var ambient = Enumerable.Range(0, 5).Select(i => new Color(i / 10f, 0, 0)).ToArray();
        var meta = new SceneObject("meta").AddComponent(new env_start_meta { skyboxes = skies, ambient_color = ambient });
        var rs = f.World.RenderSettings;
        meta.Apply(rs, env);
        Assert.Equal(mode, rs.FogMode);
        Assert.Equal(Color.FromBytes(r, g, b), rs.FogColor);
        if (mode == FogMode.Linear)
        {
            Assert.Equal(-7f, rs.FogStart);
            Assert.Equal(129f, rs.FogEnd);
        }
        else Assert.Equal(0.01f, rs.FogDensity);
        Assert.Same(skies[env], rs.Skybox);
        Assert.Equal(ambient[env], rs.AmbientLight);
    }

    /// <summary>
    /// With 7, Apply must change the density and leave the other settings as they were, so the old
    /// values are saved first for comparison. No skyboxes or colours are supplied here.
    /// </summary>
    [Fact]
    public void An_unknown_environment_only_sets_the_density()
    {
        using var f = new GameFixture();
        var meta = new SceneObject("meta").AddComponent<env_start_meta>();
        var rs = f.World.RenderSettings;
        var sky = rs.Skybox;
        var fog = rs.FogColor;
        var mode = rs.FogMode;
        meta.Apply(rs, 7);
        Assert.Equal(0.006f, rs.FogDensity);
        Assert.Equal(fog, rs.FogColor);
        Assert.Equal(mode, rs.FogMode);
        Assert.Same(sky, rs.Skybox);
    }
}

public class SmallLevelComponentTests
{
    /// <summary>
    /// The gate opens from 6 upwards: 5 is the last value that keeps it hidden, and 0 stands for a
    /// player with nothing unlocked.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(0, false)]
    public void The_progress_gate_shows_only_past_its_level(int unlocked, bool shown)
    {
        using var f = new GameFixture();
        Prefs.SetInt("levels_unlocked", unlocked);
        var gate = new SceneObject("gate");
        gate.AddComponent<level_complete_check>();
        f.Frames(2);
        Assert.Equal(shown, gate.ActiveSelf);
    }

    [Fact]
    public void Passing_a_checkpoint_twice_chimes_once_and_changes_its_look()
    {
        using var f = new GameFixture();
        var sounds = MessageProbe.Sounds();
        var passed = new Material("passed", Color.Green);
        var marker = new SceneObject("marker");
        var renderer = marker.AddComponent(new MeshRenderer { Material = new Material("fresh", Color.Red) });
        var point = marker.AddComponent(new point_Checked { checkedMaterial = passed });
        f.Frames(1);
        point._checked();
        point._checked();
        Assert.Equal(new[] { "play_CheckPoint" }, sounds.Got);
        Assert.Same(passed, renderer.Material);
        // _mat still holds the look from before the first pass, so the second call has not
        // overwritten it with the passed material.
        Assert.Equal("fresh", point._mat!.Name);
    }

    [Fact]
    public void The_level_timer_counts_whole_seconds_once_the_race_has_begun()
    {
        using var f = new GameFixture(0.1f);
        var timer = new SceneObject("timer").AddComponent<time_controller>();
        f.Frames(1);
        f.Seconds(2f);
        Assert.Equal(90f, timer.total_time); // not running before the start
        game_starter.is_Race_Begin = true;
        f.Seconds(3.05f);
        Assert.InRange(timer.total_time, 84.8f, 85.0f);
        Assert.InRange(timer.time_change_at, 83.9f, 84.1f);
        // No frame runs between this call and the check, so the added seconds must show at once,
        // moving the expected range up by exactly 10.
        timer.add_time(10f);
        Assert.InRange(timer.total_time, 94.8f, 95.0f);
    }
}
