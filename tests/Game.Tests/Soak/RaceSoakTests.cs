using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;
using Xunit.Abstractions;

namespace AirtimeRush.Game.Tests.Soak;

/// <summary>
/// A hundred races back to back in one headless game, across every level present. The player's car
/// is driven by the AI driver on the level's route, at a coarse 1/30 s frame. Each race is played
/// for a few seconds and then ended through the game's own operations: a win through the car's
/// finish (slow motion, then the game-end dispatcher), a loss through the wreck and the revive offer
/// running out, a revive through the offer taken, a restart by loading the race scene again.
/// Whatever the AI driver does on its own (a wreck, a real finish) is played out the same way.
/// </summary>
[Trait("Category", "Soak")]
public sealed class RaceSoakTests
{
    private const int Races = 100;
    private const float Frame = 1f / 30f;
    private const float PlaySeconds = 5f;

    private readonly ITestOutputHelper _output;

    public RaceSoakTests(ITestOutputHelper output) => _output = output;

    private enum Kind { Win, Loss, Revive, Restart }

    private static Kind KindOf(int race) => (race % 10) switch
    {
        3 => Kind.Loss,
        5 => Kind.Revive,
        7 => Kind.Restart,
        _ => Kind.Win,
    };

    [Fact]
    public void A_hundred_races_leave_no_error_and_no_growth_in_objects_or_memory()
    {
        using var log = Log.Capture();
        using var f = new GameFixture(Frame);
        RaceScene.Register(f.World.Scenes);
        var levels = RaceScene.Levels.Select(l => l.Level).OrderBy(n => n).ToArray();
        Assert.NotEmpty(levels);

        int wins = 0, losses = 0, revives = 0, restarts = 0;
        (int objects, long memory) afterFirst = default, afterLast = default;
        Assert.True(Races > levels.Length, "the soak plays every level and then goes round again");
        for (int race = 0; race < Races; race++)
        {
            int level = levels[race % levels.Length];
            var kind = KindOf(race);
            Load(f, level);
            Assert.Equal("Level " + level, f.World.Find(Tags.Car_Level)?.Name);

            if (kind == Kind.Restart)
            {
                Drive(f, PlaySeconds / 2);
                game_starter.is_level_restart = true;
                f.World.Scenes.Load(SceneNames.race);
                f.Frames(1);
                Assert.Equal(level, f.World.FindComponent<game_starter>()!.level_no);
                restarts++;
                StartDriving(f.World);
            }

            bool won = Play(f, kind, ref revives);
            if (won) wins++;
            else losses++;

            // The baseline is taken once every level has been played: what a level builds the first
            // time (its parsed file, meshes, materials) stays cached for the next visit, and is not growth.
            if (race == levels.Length - 1) afterFirst = Settle(f, levels[0]);
        }
        afterLast = Settle(f, levels[0]);

        _output.WriteLine($"levels {string.Join(",", levels)}: {wins} won, {losses} lost, {revives} revived, {restarts} restarted");
        _output.WriteLine($"after the first {levels.Length} races: {afterFirst.objects} objects, {afterFirst.memory / 1024} KB; after the last: {afterLast.objects} objects, {afterLast.memory / 1024} KB");

        Assert.Empty(log.Errors);
        Assert.Equal(Races, wins + losses);
        Assert.True(losses >= Races / 10, "losses: " + losses);
        Assert.True(revives >= Races / 10, "revives: " + revives);
        Assert.Equal(Races / 10, restarts);
        Assert.InRange(afterLast.objects, afterFirst.objects * 0.9, afterFirst.objects * 1.1);
        // Growth is what a leak looks like; less memory after the last race than after the first round is fine.
        Assert.True(afterLast.memory <= afterFirst.memory * 1.1, $"memory grew from {afterFirst.memory / 1024} KB to {afterLast.memory / 1024} KB");
    }

    /// <summary>Loads the race at a level and starts it under the AI driver.</summary>
    private static void Load(GameFixture f, int level)
    {
        GameManager.level_no = level;
        game_starter.is_level_restart = false;
        f.World.Scenes.LoadNow(SceneNames.race);
        f.Frames(1);
        StartDriving(f.World);
    }

    private static void StartDriving(World world)
    {
        var starter = world.FindComponent<game_starter>()!;
        Assert.NotNull(starter.Player_Car);
        GiveDriver(world, starter.Player_Car!);
        starter.start_the_game();
    }

    private static AiDriver GiveDriver(World world, SceneObject car)
    {
        var controller = car.GetComponentInChildren<VehicleController>()!;
        var route = LevelBuilder.Route(world)!;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < route.Count; i++)
        {
            float d = Vector3.DistanceSquared(route.Points[i].Transform.Position, controller.Transform.Position);
            if (d < best) { best = d; nearest = i; }
        }
        return controller.Object.AddComponent(new AiDriver { Route = route, CurrentWaypoint = nearest });
    }

    /// <summary>Runs the race for this much game time, or until it ends or the car is wrecked.</summary>
    private static void Drive(GameFixture f, float seconds)
    {
        var gm = f.World.FindComponent<GameManager>()!;
        float end = f.World.Clock.Time + seconds;
        f.Host.WaitUntil(() => gm.game_end_called || InGameGUI.is_Waiting || f.World.Clock.Time >= end, 10_000);
    }

    /// <summary>Plays the race to its end; true when it was won.</summary>
    private static bool Play(GameFixture f, Kind kind, ref int revives)
    {
        var world = f.World;
        var gm = world.FindComponent<GameManager>()!;
        var gui = world.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        var starter = world.FindComponent<game_starter>()!;
        Drive(f, PlaySeconds);

        if (!gm.game_end_called && (kind is Kind.Loss or Kind.Revive) && !InGameGUI.is_Waiting)
            PlayerStatus(starter).End_Game_Fail();
        if (InGameGUI.is_Waiting && kind == Kind.Revive)
        {
            gui.Give_The_Life(true);
            f.Frames(1);
            Assert.False(InGameGUI.is_Waiting);
            GiveDriver(world, starter.Player_Car!);
            revives++;
            Drive(f, PlaySeconds);
        }
        if (!gm.game_end_called && !InGameGUI.is_Waiting)
            PlayerStatus(starter).End_Game();

        // The finish's slow motion or the revive offer's countdown runs out into the result.
        f.Host.WaitUntil(() => gm.game_end_called, 10_000);
        f.Frames(30);
        Assert.True(gui.is_game_ended);
        return gm.is_game_status;
    }

    private static CarStatus PlayerStatus(game_starter starter)
    {
        var status = starter.Player_Car?.GetComponentInChildren<CarStatus>(includeInactive: true);
        Assert.NotNull(status);
        return status!;
    }

    /// <summary>Objects and managed memory with the first level freshly loaded and every collectable thing collected.</summary>
    private static (int objects, long memory) Settle(GameFixture f, int level)
    {
        GameManager.level_no = level;
        f.World.Scenes.LoadNow(SceneNames.race);
        f.Frames(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return (f.World.ObjectCount, GC.GetTotalMemory(forceFullCollection: true));
    }
}
