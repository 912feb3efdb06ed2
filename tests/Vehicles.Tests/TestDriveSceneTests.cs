/*
 * Runs the complete test drive scene with both cars driving themselves, once headless with checks
 * on the lap and once in a window that saves pictures. Each test registers the scene under its
 * name, loads it at once and finds the cars by object name through Cars. The headless run gathers
 * its measurements inside the stop condition, which is evaluated as frames advance. The window run
 * is a fixed sequence in which each picture depends on the state left by the steps before it.
 */
using System.Numerics;
using AirtimeRush.Engine;
using Xunit.Abstractions;

namespace AirtimeRush.Vehicles.Tests;

public class TestDriveSceneTests
{
    private readonly ITestOutputHelper _out;

    public TestDriveSceneTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The object names must match those the scene builder gives the cars; otherwise the lookup
    /// gives no object and the test stops here with a null reference.
    /// </summary>
    private static (VehicleController player, VehicleController ai) Cars(World w)
    {
        var player = w.FindByName("Player Car")!.GetComponent<VehicleController>()!;
        var ai = w.FindByName("AI Car")!.GetComponent<VehicleController>()!;
        return (player, ai);
    }

    [Fact]
    public void On_autopilot_the_player_car_jumps_the_ramp_rides_the_banked_curve_and_laps_with_the_ai_car()
    {
        Prefs.UseMemory();
        using var host = new EngineHost(new HeadlessBackend(1f / 60f));
        host.World.Scenes.Register(TestDriveScene.Name, w => TestDriveScene.Build(w, autopilot: true));
        host.World.Scenes.LoadNow(TestDriveScene.Name);
        var (player, ai) = Cars(host.World);
        // The player car carries this driver because the scene is built with autopilot on.
        var playerAi = player.GetComponent<AiDriver>()!;
        var opponent = ai.GetComponent<AiDriver>()!;

        float airTime = 0, bankedHeight = 0, minUp = 1;
        bool done = host.RunUntil(() =>
        {
            var p = player.Transform.Position;
            // The 1/60 must equal the backend's step above, or the air time comes out wrong. It
            // sums all frames without wheel contact, so the 0.4 s limit needs more than 24 of
            // them.
            if (player.GroundedWheelCount == 0) airTime += 1f / 60f;
            // Only heights beyond the end of the straight count, so a jump on the straight cannot
            // pass for riding up the banking.
            if (p.Z > TestDriveScene.StraightHalfLength + 20) bankedHeight = MathF.Max(bankedHeight, p.Y);
            minUp = MathF.Min(minUp, player.Transform.Up.Y);
            // Ends early once both cars have a lap; otherwise the limit of 7200 frames, or 120 s,
            // makes the result false.
            return playerAi.LapsCompleted >= 1 && opponent.LapsCompleted >= 1;
        }, 60 * 120);
        _out.WriteLine($"lap at {host.World.Clock.Time:0.0} s; air {airTime:0.00} s; highest on the banked curve {bankedHeight:0.00} m; min up {minUp:0.00}");
        Assert.True(done, "a car did not finish a lap in two minutes");
        Assert.True(airTime > 0.4f, "no jump off the ramp");
        Assert.True(bankedHeight > 1.5f, "the car did not ride up the banking");
        // An up value of 0.7 is a lean of about 45 degrees, which leaves room for the banking and
        // the jump.
        Assert.True(minUp > 0.7f, "the car nearly rolled over");
    }

    [WindowFact]
    public void The_test_drive_scene_renders_in_a_window()
    {
        Prefs.UseMemory();
        // The pictures go to a fixed folder under the temp directory and are kept after the test
        // for viewing; their numbers follow the order of the steps.
        var dir = Path.Combine(Path.GetTempPath(), "airtime-vehicles-shots");
        Directory.CreateDirectory(dir);
        using var session = new WindowSession();
        var backend = session.Backend;
        var host = session.Host;
        host.World.Scenes.Register(TestDriveScene.Name, w => TestDriveScene.Build(w, autopilot: true));
        host.World.Scenes.LoadNow(TestDriveScene.Name);
        var (player, _) = Cars(host.World);
        var cam = host.World.FindComponent<RaceCamera>()!;

        host.RunFrames(90);
        backend.SaveScreenshot(Path.Combine(dir, "1-start.png"));
        // On the ramp and in the air.
        host.WaitUntil(() => player.Transform.Position.Z > TestDriveScene.RampPosition.Z + 6f && player.GroundedWheelCount == 0, 60 * 30);
        // The wait ends just after the wheels leave the ground, so these extra frames let the car
        // climb before the picture.
        host.RunFrames(25);
        backend.SaveScreenshot(Path.Combine(dir, "2-jump.png"));
        host.WaitUntil(() => player.Transform.Position.Z > TestDriveScene.StraightHalfLength + 40f, 60 * 30);
        backend.SaveScreenshot(Path.Combine(dir, "3-banked.png"));
        cam.Cinematic = true;
        host.RunFrames(60);
        backend.SaveScreenshot(Path.Combine(dir, "4-cinematic.png"));
        var controls = host.World.FindComponent<TouchControls>()!;
        // The chase view returns before the control pictures are taken.
        cam.Cinematic = false;
        controls.SetControlType(2);
        host.RunFrames(60);
        backend.SaveScreenshot(Path.Combine(dir, "5-wheel-scheme.png"));
        // The on-screen stick pushed up and to the right by the mouse.
        controls.SetControlType(3);
        var input = host.World.Input;
        input.SetMousePosition(new Vector2(190, 540));
        // The press and the move are separated by frames, so the controls see a touch at one point
        // and then a drag. The drag goes 70 pixels right and 70 up, since Y grows downward.
        input.SetMouseButton(MouseButton.Left, true);
        host.RunFrames(2);
        input.SetMousePosition(new Vector2(260, 470));
        host.RunFrames(2);
        backend.SaveScreenshot(Path.Combine(dir, "6-joystick.png"));
        // The stick is read while the button is still down, because letting go would end the drag.
        Assert.True(controls.Reader.StickValue.X > 0.5f);
        input.SetMouseButton(MouseButton.Left, false);
        _out.WriteLine("pictures in " + dir);

        // The sky is above the horizon and the road or field below: the picture is not blank.
        var top = backend.ReadPixel(640, 40);
        var bottom = backend.ReadPixel(640, 700);
        Assert.True(top.B > top.R, $"sky {top}");
        Assert.NotEqual(top, bottom);
    }
}
