using System.Numerics;

namespace AirtimeRush.Game.Tests.Levels;

/// <summary>The shipped level files: they load, pass the checker and hold what each level promises.</summary>
public class LevelFilesTests
{
    private static IReadOnlyList<LevelData> Shipped() => LevelLoader.LoadAll(LevelLoader.DefaultFolder);

    [Fact]
    public void Every_shipped_level_loads_and_passes_the_checker()
    {
        var levels = Shipped();

        Assert.Equal([1, 2], levels.Select(l => l.Level));
        foreach (var level in levels)
            Assert.Empty(LevelChecker.Check(level, $"level_{level.Level:00}.json"));
    }

    [Fact]
    public void Level_1_is_a_short_straight_with_one_ramp_a_checkpoint_an_XP_zone_and_the_finish()
    {
        var level = Shipped().Single(l => l.Level == 1);
        var zones = level.AllZones().ToList();

        Assert.Equal(1, level.Env);
        Assert.Single(level.Track.OfType<RampPiece>(), r => r.HasRampTrigger);
        var checkpoint = Assert.Single(level.Checkpoints);
        Assert.Single(zones, z => z.Tag == ZoneTags.XP);
        Assert.Single(zones, z => z.Tag == ZoneTags.Win);
        Assert.Null(level.Opponent);

        // The checkpoint is past the landing, so a revive never lands the car on the jump.
        var landingEnd = level.Track.OfType<RampPiece>().Where(r => r.Kind == WedgeKind.Landing).Max(r => r.Pose.Position.Z);
        Assert.True(checkpoint.Pose.Position.Z > landingEnd);
    }

    [Fact]
    public void Level_2_has_two_ramps_a_speed_zone_pair_a_gap_a_goalpost_and_an_opponent()
    {
        var level = Shipped().Single(l => l.Level == 2);

        Assert.Equal(2, level.Env);
        Assert.Equal(2, level.Track.OfType<RampPiece>().Count(r => r.HasRampTrigger));
        Assert.Single(level.Track.OfType<GapPiece>());
        Assert.Contains(level.Zones, z => z.Tag == ZoneTags.Goalpost);
        Assert.NotNull(level.Opponent);
        Assert.NotEmpty(level.Opponent!.Dormant);
        Assert.NotEmpty(level.Opponent.Swaps);

        // "time2" must come first on the route, "time1" later: the route here runs +Z then +X.
        var time2 = level.Zones.Single(z => z.Tag == ZoneTags.Time2).Box.Center;
        var time1 = level.Zones.Single(z => z.Tag == ZoneTags.Time1).Box.Center;
        Assert.True(time2.X < 50 && time1.X > 100, $"time2 at {time2}, time1 at {time1}");
    }

    [Fact]
    public void The_gap_on_level_2_is_jumped_from_a_ramp_whose_lip_is_just_before_it()
    {
        var level = Shipped().Single(l => l.Level == 2);
        var gap = level.Track.OfType<GapPiece>().Single();
        var gapStart = gap.Box.Center - LevelGeometry.Heading(gap.Box.Yaw) * (gap.Box.Size.Z / 2);

        var ramp = level.Track.OfType<RampPiece>().Where(r => r.HasRampTrigger)
            .MinBy(r => Vector3.Distance(LevelGeometry.Flat(r.Lip), LevelGeometry.Flat(gapStart)))!;
        float runOut = Vector3.Distance(LevelGeometry.Flat(ramp.Lip), LevelGeometry.Flat(gapStart));

        Assert.True(runOut < 5f, $"ramp lip {runOut} m before the gap");
        Assert.InRange(gap.Box.Size.Z, 15f, 35f);
        // Nothing drivable inside the gap: a car that falls short must reach the "lose" zone.
        var middle = gap.Box.Center with { Y = 0 };
        Assert.DoesNotContain(level.Track, p => p.Drivable && p.TryGetSurfaceHeight(middle, out _));
    }
}
