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
}
