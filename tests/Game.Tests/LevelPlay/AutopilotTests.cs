using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.LevelPlay;

/// <summary>
/// The demo driver (`--autopilot`, and the race benchmark) starts a race the way a player does: it
/// presses the start button where there is one, sits through the countdown where the level counts
/// down, and the race camera follows the car it drives.
/// </summary>
public class AutopilotTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_autopilot_presses_start_only_where_there_is_a_button_and_the_camera_follows_its_car(int level, bool countsDown)
    {
        using var f = new GameFixture();
        RaceScene.Autopilot = true;
        f.LoadRace(level);
        var starter = f.World.FindComponent<game_starter>()!;
        Assert.Equal(countsDown, f.World.FindComponent<Level_Start_Countdown>() != null);

        // The autopilot waits 1 s; the countdown starts the engine at 3.7 s.
        f.Seconds(2f);
        Assert.Equal(!countsDown, game_starter.is_Race_Begin);
        f.Seconds(2.5f);
        Assert.True(game_starter.is_Race_Begin);
        Assert.Equal(!countsDown, starter.once_called);

        var car = starter.Player_Car!;
        f.Seconds(2f);
        Assert.True(car.GetComponentInChildren<VehicleController>()!.Speed > 20f, "the autopilot drives off");
        Assert.Same(car, f.World.FindComponent<RaceCamera>()!.CurrentTarget);
    }
}
