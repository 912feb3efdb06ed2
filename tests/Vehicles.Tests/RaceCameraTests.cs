/*
 * Checks the race camera in its chase and cinematic modes against a car that is really being
 * simulated. Rig builds the car and the camera that targets it, and each test then drives or
 * places objects and compares the camera's position and direction with the car's. The caller of
 * Rig owns the returned fixture, which is why each test binds it to a using variable.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles.Tests;

public class RaceCameraTests
{
    private static (DriveFixture f, RaceCamera cam) Rig(Action<RaceCamera>? configure = null, float topSpeed = 300f)
    {
        var f = new DriveFixture(configure: c => c.TopSpeed = topSpeed);
        var camObj = new SceneObject(f.World, "Camera");
        camObj.AddComponent(new Camera());
        var cam = new RaceCamera { Target = f.CarObject };
        // Settings are applied before the component joins the scene, so it never runs a frame with
        // the defaults in their place.
        configure?.Invoke(cam);
        camObj.AddComponent(cam);
        f.Host.RunFrames(2);
        return (f, cam);
    }

    [Fact]
    public void The_chase_camera_sits_behind_and_above_the_car_and_looks_at_it()
    {
        var (f, cam) = Rig();
        using var _ = f;
        var car = f.Position;
        var p = cam.Transform.Position;
        // The car faces +Z, so behind it means a smaller Z.
        Assert.Equal(car.Z - cam.Distance, p.Z, 1);
        Assert.Equal(car.Y + cam.Height, p.Y, 1);
        Assert.Equal(car.X, p.X, 1);
        var toCar = Vector3.Normalize(car + Vector3.UnitY * cam.LookHeight - p);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toCar) > 0.99f);
    }

    [Fact]
    public void At_top_speed_the_camera_keeps_up_and_widens_the_view()
    {
        var (f, cam) = Rig();
        using var _ = f;
        f.Car.GasInput = 1f;
        float worst = 0;
        // 1500 frames are 30 s, and the distance is sampled throughout, so lagging during
        // acceleration fails as well as lagging at full speed.
        for (int i = 0; i < 1500; i++)
        {
            f.Host.Frame();
            worst = MathF.Max(worst, Vector3.Distance(cam.Transform.Position, f.Position));
        }
        Assert.True(f.Car.Speed > 250f);
        // The farthest planned offset is the diagonal of the pulled-back distance and the height;
        // 1.5 is allowed on top for lag.
        float expected = new Vector2(cam.Distance + cam.SpeedPullBack, cam.Height).Length();
        Assert.True(worst < expected + 1.5f, $"fell {worst} m behind");
        Assert.True(cam.Transform.Position.Z < f.Position.Z);
        Assert.True(cam.GetComponent<Camera>()!.FieldOfView > cam.BaseFieldOfView + 8f);
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_camera_in_front_of_it()
    {
        var (f, cam) = Rig();
        using var _ = f;
        var wall = new SceneObject(f.World, "Wall");
        wall.AddComponent(new BoxCollider { Size = new Vector3(20, 10, 0.5f) });
        wall.Transform.Position = f.Position + new Vector3(0, 2, -3.5f);
        f.Host.RunFrames(3);
        // The wall is 0.5 thick, so its face toward the car lies 0.25 ahead of its centre. The
        // camera has to be past that face, not just past the centre.
        Assert.True(cam.Transform.Position.Z > wall.Transform.Position.Z + 0.25f, $"camera at {cam.Transform.Position.Z}, wall at {wall.Transform.Position.Z}");
    }

    [Fact]
    public void Cinematic_mode_cycles_shots_that_keep_the_car_in_view()
    {
        var (f, cam) = Rig(c => c.ShotLength = 1f);
        using var _ = f;
        f.Car.GasInput = 0.4f;
        cam.Cinematic = true;
        var shots = new HashSet<int>();
        // 200 frames are 4 s, enough for three shots of 1 s each with one to spare.
        for (int i = 0; i < 200; i++)
        {
            f.Host.Frame();
            shots.Add(cam.CinematicShot);
            var toCar = Vector3.Normalize(f.Position - cam.Transform.Position);
            // A dot product of 0.9 allows the car to be about 26 degrees off the view's centre.
            Assert.True(Vector3.Dot(cam.Transform.Forward, toCar) > 0.9f, $"shot {cam.CinematicShot} looks away");
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, shots);

        cam.Cinematic = false;
        f.Host.RunFrames(2);
        // A positive dot product means that the car lies ahead of the camera along its own
        // heading, so the camera is behind it.
        Assert.True(Vector3.Dot(f.CarObject.Transform.Forward, f.Position - cam.Transform.Position) > 0f, "back behind the car");
    }

    [Theory]
    [InlineData(1f, 91f)]  // at full speed the shot ends once the car is 90 m past
    [InlineData(0.1f, 30f)] // the finish's slow motion: the car must not be left a dot in the distance
    public void The_track_side_shot_is_placed_where_the_car_gets_to_during_the_shot(float timeScale, float farthest)
    {
        var (f, cam) = Rig();
        using var _ = f;
        f.Car.GasInput = 1f;
        f.Host.RunFrames(600);
        Assert.True(f.Car.Speed > 150f);
        // The scale changes only after the car is up to speed; slowing time earlier would leave it
        // far slower after the same 600 frames.
        f.World.Clock.SetTimeScale(timeScale);
        cam.Cinematic = true;
        // Shot 1 is the track-side one, and the distance is measured from the moment it begins
        // until the camera leaves it.
        f.Host.WaitUntil(() => cam.CinematicShot == 1, 2000);
        float worst = 0;
        while (cam.CinematicShot == 1)
        {
            f.Host.Frame();
            worst = MathF.Max(worst, Vector3.Distance(cam.Transform.Position, f.Position));
        }
        Assert.True(worst < farthest, $"the car was {worst:0} m from the camera");
        f.World.Clock.SetTimeScale(1f);
    }
}
