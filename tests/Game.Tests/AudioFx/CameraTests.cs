/*
 * Checks the race's camera helpers and the slow-motion clock. The minimap, the follower and slow
 * motion are each tried on a bare object, with a frame run first so the component can start. The
 * crash shake needs a main camera with a listener, which a shared helper builds together with the
 * shaking one. Timed tests use a frame of 0.01 s so that moments between two events can be hit
 * closely.
 */
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.AudioFx;

public class CameraTests
{
    /// <summary>
    /// Both starting values are needed: with fog off, a script that simply switched fog on after
    /// drawing would be caught.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_minimap_draws_without_fog_and_gives_the_scene_back_its_own_fog(bool fog)
    {
        using var f = new GameFixture();
        f.World.RenderSettings.Fog = fog;
        var cam = new SceneObject(f.World, "minimap");
        var camera = cam.AddComponent(new Camera { Target = new RenderTarget("map", 64, 64) });
        cam.AddComponent<Minimap_Cam_Script>();
        f.Frames(1);
        // The two events are raised by hand to stand for one drawing of the map, so the scene's
        // fog can be read between them.
        camera.RaisePreRender();
        Assert.False(f.World.RenderSettings.Fog);
        camera.RaisePostRender();
        Assert.Equal(fog, f.World.RenderSettings.Fog);
    }

    [Fact]
    public void The_minimap_looks_down_from_above_the_player_turned_with_its_heading_and_stays_put_without_one()
    {
        using var f = new GameFixture();
        var cam = new SceneObject(f.World, "minimap");
        cam.Transform.Position = new Vector3(1, 2, 3);
        cam.AddComponent(new Camera());
        var map = cam.AddComponent<Minimap_Cam_Script>();
        // No player is assigned yet, so these frames must leave the camera where it was placed.
        f.Frames(2);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);

        var player = new SceneObject(f.World, "player");
        player.Transform.SetPositionAndRotation(new Vector3(10, 1, 20), MathUtil.FromEuler(new Vector3(0, 30, 0)));
        map.player_obj = player;
        f.Frames(1);
        // The player stands at height 1 and the map camera 170 above it, hence 171; x and z are
        // copied unchanged.
        Assert.Equal(new Vector3(10, 171, 20), cam.Transform.Position);
        Assert.True(Vector3.Distance(cam.Transform.Forward, -Vector3.UnitY) < 1e-3f);
        // The top of the map points along the player's heading.
        var up = cam.Transform.Up;
        Assert.True(Vector3.Distance(up, player.Transform.Forward) < 1e-3f);
    }

    /// <summary>
    /// Builds a tagged main camera with its listener, then the race cameras around it. The frame
    /// lets the components start before the shaking camera is read and returned. The main camera's
    /// enabled flag is what the tests use to tell whether a shake is running.
    /// </summary>
    private static (shake_Camera shake, Camera main, AudioListener ears, SceneObject shaking) Shake(GameFixture f)
    {
        var camObj = new SceneObject(f.World, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent(new Camera());
        camObj.AddComponent<AudioListener>();
        var (shake, _, _) = RaceCameras.Build(f.World, camObj);
        f.Frames(1);
        return (shake, camObj.GetComponent<Camera>()!, camObj.GetComponent<AudioListener>()!, shake.shakingCam!);
    }

    [Fact]
    public void Two_shakes_half_a_second_apart_each_restore_the_main_camera_after_their_own_time()
    {
        using var f = new GameFixture(frame: 0.01f);
        var (shake, main, ears, shaking) = Shake(f);
        Assert.False(shaking.ActiveSelf);

        // A shake swaps views: the main camera and its listener go off, and the shaking object
        // comes on and becomes the world's main camera.
        shake.shakeCam();
        Assert.False(main.Enabled);
        Assert.False(ears.Enabled);
        Assert.True(shaking.ActiveSelf);
        Assert.True(shaking.GetComponent<CameraShakeEffect>()!.Enabled);
        Assert.Same(shaking.GetComponent<Camera>(), Camera.MainOf(f.World));
        // Timeline from the first shake: the second starts at 0.5 s, the view is still swapped at
        // 0.75 s and back at 0.85 s. The second shake's own end would fall at about 1.3 s, so the
        // last checks at 1.35 s show that it leaves the restored state intact.
        f.Seconds(0.5f);
        shake.shakeCam();
        f.Seconds(0.25f);
        Assert.False(main.Enabled);
        f.Seconds(0.1f);
        // The first routine hands back at 0.8 s although the second shake is still running.
        Assert.True(main.Enabled);
        Assert.True(ears.Enabled);
        Assert.False(shaking.ActiveSelf);
        f.Seconds(0.5f);
        Assert.True(main.Enabled);
        Assert.False(shaking.ActiveSelf);
        Assert.Equal(main.Transform.Position, shaking.Transform.Position);
    }

    [Fact]
    public void The_shaking_view_keeps_the_lens_the_race_camera_has_at_the_moment_of_the_crash()
    {
        using var f = new GameFixture();
        var (shake, main, _, shaking) = Shake(f);
        // The race camera widens the view with speed after the scene is built.
        main.FieldOfView = 71.5f;
        main.Near = 0.5f;
        main.Far = 650f;
        shake.shakeCam();
        f.Frames(1);
        var view = shaking.GetComponent<Camera>()!;
        Assert.Same(view, Camera.MainOf(f.World));
        Assert.Equal((71.5f, 0.5f, 650f), (view.FieldOfView, view.Near, view.Far));
        // The lens is not only copied when the shake begins: a change to the main camera during
        // the shake reaches the shaking view by the next frame.
        main.FieldOfView = 66f;
        f.Frames(1);
        Assert.Equal(66f, view.FieldOfView);
    }

    [Fact]
    public void Only_the_players_crash_shakes_the_camera()
    {
        using var f = new GameFixture();
        var (_, main, _, _) = Shake(f);
        var opponent = VehicleTemplates.BuildOpponent(f.World, 0, null, null);
        var player = VehicleTemplates.BuildPlayer(f.World, 1);
        f.Frames(1);
        // Both crashes go through the same static entry, opponent first, because the player's
        // crash would leave the main camera disabled and hide a wrong reaction to the opponent.
        shake_Camera.Crashed(opponent.GetComponent<VehicleController>()!);
        Assert.True(main.Enabled);
        shake_Camera.Crashed(player.GetComponent<VehicleController>()!);
        Assert.False(main.Enabled);
    }

    [Fact]
    public void Slow_motion_starts_on_a_request_runs_out_by_itself_and_a_second_request_ends_it()
    {
        using var f = new GameFixture(frame: 0.01f);
        var slow = new SceneObject(f.World, "slow").AddComponent<SlowMotion>();
        f.Frames(1);
        slow.StartSlowMo(5f);
        f.Frames(1);
        Assert.Equal(0.3f, f.World.Clock.TimeScale);
        Assert.True(SlowMotion.is_slowmo_in_process);
        float start = f.World.Clock.RealTime;
        // The wait ends when the clock is back at normal speed without another request. With 5 as
        // the argument and a time scale of 0.3 that takes 1 / 1.5, about 0.667 s of real time, and
        // the range leaves room for whole frames.
        f.Host.WaitUntil(() => f.World.Clock.TimeScale == 1f, 500);
        // 1 / (5 x 0.3) of real time.
        Assert.InRange(f.World.Clock.RealTime - start, 0.62f, 0.70f);
        Assert.False(SlowMotion.is_slowmo_in_process);

        slow.StartSlowMo(5f);
        // Ten frames are about 0.1 s, well inside the 0.667 s run, so the return to normal speed
        // below comes from the second request and not from the timer.
        f.Frames(10);
        Assert.Equal(0.3f, f.World.Clock.TimeScale);
        slow.StartSlowMo(5f);
        f.Frames(1);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(SlowMotion.is_slowmo_in_process);
    }

    [Fact]
    public void Slow_motion_leaves_another_clock_speed_alone_but_a_request_resets_it_to_normal()
    {
        using var f = new GameFixture();
        var slow = new SceneObject(f.World, "slow").AddComponent<SlowMotion>();
        f.Frames(1);
        // A speed set by someone else must survive: the timer stays at 0 and nothing resets the
        // clock for two seconds.
        f.World.Clock.SetTimeScale(1.8f);
        f.Seconds(2f);
        Assert.Equal(1.8f, f.World.Clock.TimeScale);
        Assert.Equal(0f, slow.currentBulletTimer);
        // A request starts slow motion only from normal speed. At 1.8 it takes the ending branch
        // instead, so the result is 1 and not 0.3.
        slow.StartSlowMo(5f);
        f.Frames(1);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void The_follower_keeps_its_first_offset_and_never_turns()
    {
        using var f = new GameFixture();
        var player = new SceneObject(f.World, "player");
        var cam = new SceneObject(f.World, "follower");
        cam.Transform.SetPositionAndRotation(new Vector3(0, 5, -10), MathUtil.FromEuler(new Vector3(20, 0, 0)));
        var rot = cam.Transform.Rotation;
        cam.AddComponent(new cameraMotor { player = player });
        // The offset (0, 5, -10) is taken here, while the player is still at the origin; moving
        // the player before this frame would change it.
        f.Frames(1);
        player.Transform.SetPositionAndRotation(new Vector3(30, 0, 40), MathUtil.FromEuler(new Vector3(0, 90, 0)));
        f.Frames(1);
        // The player's position (30, 0, 40) plus the offset gives (30, 5, 30). The player has also
        // turned by 90 degrees, which must neither swing the offset around nor rotate the camera.
        Assert.Equal(new Vector3(30, 5, 30), cam.Transform.Position);
        Assert.Equal(rot, cam.Transform.Rotation);
    }
}
