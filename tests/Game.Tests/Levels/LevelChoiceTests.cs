/*
 * Loads the race scene for a requested level number and checks which level, player car and
 * opponents come out of it, with the level files in the default folder as the reference. Most
 * tests go through Load, which passes the number in by the static GameManager.level_no and hands
 * back the starter. The landing test sets up the same way but keeps its fixture alive, because it
 * has to run frames after moving the car. Expected values are read from the level files, so most
 * cases follow the shipped set.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.Levels;

/// <summary>Which level the race scene plays for the requested number, and how the shipped levels race.</summary>
public class LevelChoiceTests
{
    /// <summary>
    /// The level number and weapon are static state and must be set before LoadNow builds the race.
    /// The fixture is disposed on return, so callers can only inspect what loading left behind and
    /// cannot run frames.
    /// </summary>
    private static (game_starter starter, SceneObject? level) Load(int requested, int seed)
    {
        using var f = new GameFixture(seed: seed);
        game_data.Instance.set_ist_weapon_no(1);
        GameManager.level_no = requested;
        RaceScene.Register(f.World.Scenes);
        f.World.Scenes.LoadNow(SceneNames.race);
        var starter = f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!;
        return (starter, starter.level);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(60)]
    public void A_shipped_level_number_plays_that_level(int n)
    {
        var (starter, level) = Load(n, 1);

        Assert.Equal(n, starter.level_no);
        Assert.Equal("Level " + n, level?.Name);
    }

    /// <summary>
    /// Levels without an opponent are left out, since the test that uses this list dereferences
    /// Opponent.
    /// </summary>
    public static TheoryData<int> LevelsWithOpponents()
    {
        var d = new TheoryData<int>();
        foreach (var l in LevelLoader.LoadAll(LevelLoader.DefaultFolder))
            if (l.Opponent != null) d.Add(l.Level);
        return d;
    }

    [Theory]
    [MemberData(nameof(LevelsWithOpponents))]
    public void Every_opponent_a_level_declares_is_in_the_race(int n)
    {
        var declared = LevelLoader.LoadAll(LevelLoader.DefaultFolder).Single(l => l.Level == n).Opponent!;
        var (starter, _) = Load(n, 1);

        // The start opponent, from its own template, at its spawn point.
        Assert.NotNull(starter.AI_car);
        Assert.Equal("Opponent " + declared.Template, starter.AI_car!.Name);
        Assert.True(Vector3.Distance(declared.Spawn.Position, starter.AI_car.Transform.Position) < 1.5f);
        // Every parked opponent, each from the template its entry names.
        var parked = starter.Level_Script!.Level_Ai_Cars;
        // Id is the index into the parked array, so equal lengths alone would not catch cars
        // placed in the wrong slots.
        Assert.Equal(declared.Dormant.Count, parked.Length);
        foreach (var d in declared.Dormant)
            Assert.Equal("Opponent " + d.Template, parked[d.Id]?.Name);
    }

    [Fact]
    public void A_car_standing_on_the_landing_eight_metres_past_level_2s_water_gap_is_not_failed_by_it()
    {
        var level = LevelLoader.LoadAll(LevelLoader.DefaultFolder).Single(l => l.Level == 2);
        var gap = level.Track.OfType<GapPiece>().Single();
        var along = LevelGeometry.Heading(gap.Box.Yaw);
        // Half the box length reaches the gap's far edge: a gap 10 long puts the spot 5 + 8 = 13
        // from its centre.
        var spot = gap.Box.Center + along * (gap.Box.Size.Z / 2 + 8f);
        Assert.True(level.Track.Any(p => p.Drivable && p.TryGetSurfaceHeight(spot with { Y = 0 }, out _)), "no ground past the gap");
        // Pieces not under the spot yield MinValue and lose to any real height; where pieces
        // overlap, the highest surface wins. The assertion above guarantees at least one real
        // height.
        float ground = level.Track.Where(p => p.Drivable).Select(p => p.TryGetSurfaceHeight(spot with { Y = 0 }, out float h) ? h : float.MinValue).Max();

        using var f = new GameFixture(seed: 1);
        game_data.Instance.set_ist_weapon_no(1);
        GameManager.level_no = 2;
        RaceScene.Register(f.World.Scenes);
        f.World.Scenes.LoadNow(SceneNames.race);
        var starter = f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!;
        var car = starter.Player_Car!;
        car.Transform.Position = new Vector3(spot.X, ground + 0.8f, spot.Z);
        car.Transform.Rotation = Engine.MathUtil.LookRotation(along, Vector3.UnitY);
        f.Seconds(2f);

        Assert.False(car.IsDestroyed);
        Assert.False(f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!.get_A_Life!.ActiveSelf);
    }

    /// <summary>
    /// The highest level number, not the count of files, so it holds even if the numbering has
    /// holes.
    /// </summary>
    private static int LastShipped => LevelLoader.LoadAll(LevelLoader.DefaultFolder).Max(l => l.Level);

    /// <summary>One and two past the last shipped level, and far past it.</summary>
    public static TheoryData<int> PastTheLast => new() { LastShipped + 1, LastShipped + 2, 250 };

    [Theory]
    [MemberData(nameof(PastTheLast))]
    public void A_number_past_the_last_level_plays_a_random_shipped_level(int requested)
    {
        int last = LastShipped;
        var drawn = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var (starter, level) = Load(requested, seed);

            // Load writes the requested number into GameManager.level_no on each pass, so equality
            // here means the race replaced it with the drawn one.
            Assert.InRange(starter.level_no, 1, last);
            // The drawn number is what the rest of the run plays (restart, next level).
            Assert.Equal(starter.level_no, GameManager.level_no);
            Assert.Equal("Level " + starter.level_no, level?.Name);
            Assert.NotNull(starter.Player_Car);
            drawn.Add(starter.level_no);
        }
        // A draw stuck on one valid level would pass every check in the loop; only the count of
        // distinct levels exposes it.
        Assert.True(drawn.Count >= 3, $"twelve draws gave only levels {string.Join(", ", drawn)}");
    }
}
