/*
 * Checks the content of the shipped level files as data, without building a scene. The files are
 * parsed once into a shared list, and each test picks its level from it by number. Levels 1 and 2
 * are pinned piece by piece, levels 2 to 60 are held to a difficulty curve that compares each with
 * the one before, and gaps are checked geometrically so that a ramp leads into them and nothing
 * drivable lies at their middle.
 */
using System.Numerics;

namespace AirtimeRush.Game.Tests.Levels;

/// <summary>The shipped level files: they load, pass the checker and hold what each level promises.</summary>
public class LevelFilesTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test; the files are read
    /// on first use only. If loading throws, Lazy keeps the exception and every test that asks for
    /// the list fails with it.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelData>> Files = new(() => LevelLoader.LoadAll(LevelLoader.DefaultFolder));

    private static IReadOnlyList<LevelData> Shipped() => Files.Value;

    [Fact]
    public void Every_shipped_level_loads_and_passes_the_checker()
    {
        var levels = Shipped();

        // Compares as a sequence, so a missing number, a duplicate or a wrong order fails. Other
        // tests rely on that order when they take the first and last entries.
        Assert.Equal(Enumerable.Range(1, 60), levels.Select(l => l.Level));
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
        // Max throws when the level has no landing wedge, so this also demands one. Only Z is
        // compared, which is enough on a straight that runs along +Z.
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
        // The limits tell the two legs apart: X below 50 is still on the +Z leg, X above 100 is
        // well along the +X leg.
        Assert.True(time2.X < 50 && time1.X > 100, $"time2 at {time2}, time1 at {time1}");
    }

    [Fact]
    public void The_gap_on_level_2_is_jumped_from_a_ramp_whose_lip_is_just_before_it()
    {
        var level = Shipped().Single(l => l.Level == 2);
        var gap = level.Track.OfType<GapPiece>().Single();
        // The edge where the gap begins: half its length back from the centre against the heading.
        // A 20 m gap centred at Z 100 and heading +Z starts at Z 90.
        var gapStart = gap.Box.Center - LevelGeometry.Heading(gap.Box.Yaw) * (gap.Box.Size.Z / 2);

        // Of the ramps with a trigger, the one whose lip is nearest to the gap's edge. Heights are
        // flattened away, so a high lip isn't counted as being farther off.
        var ramp = level.Track.OfType<RampPiece>().Where(r => r.HasRampTrigger)
            .MinBy(r => Vector3.Distance(LevelGeometry.Flat(r.Lip), LevelGeometry.Flat(gapStart)))!;
        float runOut = Vector3.Distance(LevelGeometry.Flat(ramp.Lip), LevelGeometry.Flat(gapStart));

        Assert.True(runOut < 5f, $"ramp lip {runOut} m before the gap");
        Assert.InRange(gap.Box.Size.Z, 15f, 35f);
        // Nothing drivable inside the gap: a car that falls short must reach the "lose" zone.
        var middle = gap.Box.Center with { Y = 0 };
        Assert.DoesNotContain(level.Track, p => p.Drivable && p.TryGetSurfaceHeight(middle, out _));
    }

    /// <summary>
    /// Sum of the straight lines between neighbouring waypoints, so curves count slightly short.
    /// Fewer than two waypoints give 0.
    /// </summary>
    private static float RouteLength(LevelData level)
    {
        float length = 0;
        for (int i = 1; i < level.Waypoints.Count; i++) length += Vector3.Distance(level.Waypoints[i - 1].Position, level.Waypoints[i].Position);
        return length;
    }

    [Fact]
    public void Fifteen_levels_in_each_environment_and_both_kinds_of_start()
    {
        var levels = Shipped();

        // Four environments of fifteen account for all 60 levels, so no level can have another
        // environment number.
        Assert.All(Enumerable.Range(1, 4), env => Assert.Equal(15, levels.Count(l => l.Env == env)));
        Assert.Contains(levels, l => l.StartMode == StartMode.Countdown);
        Assert.Contains(levels, l => l.StartMode == StartMode.Button);
    }

    /// <summary>
    /// Starts at 2 because the test compares each level with its predecessor, and level 1 has none.
    /// </summary>
    public static TheoryData<int> Levels2To60()
    {
        var d = new TheoryData<int>();
        for (int i = 2; i <= 60; i++) d.Add(i);
        return d;
    }

    /// <summary>What a level holds grows with its number: speed zones, XP and goalposts from 2, opponents from 3, hazards from 4.</summary>
    [Theory]
    [MemberData(nameof(Levels2To60))]
    public void Each_level_holds_the_features_of_its_place_in_the_curve(int n)
    {
        var level = Shipped().Single(l => l.Level == n);
        var tags = level.Zones.Select(z => z.Tag).ToList();

        Assert.Contains(ZoneTags.Time2, tags);
        Assert.Contains(ZoneTags.Time1, tags);
        Assert.Contains(ZoneTags.XP, tags);
        Assert.Contains(ZoneTags.Goalpost, tags);
        Assert.True(level.Checkpoints.Count >= 3, $"{level.Checkpoints.Count} checkpoints");
        Assert.Contains(level.Track, p => p is RampPiece { HasRampTrigger: true });
        // A longer route than the level before it, give or take a short one in between.
        var before = Shipped().Single(l => l.Level == n - 1);
        // A level may be up to a fifth shorter than the one before: after a 1000 m route the next
        // must exceed 800 m.
        Assert.True(RouteLength(level) > RouteLength(before) * 0.8f, $"route {RouteLength(level):0} m after {RouteLength(before):0} m");
        if (n >= 3)
        {
            // game_starter only sends the first opponent out when the level holds an AI car of its own.
            Assert.NotNull(level.Opponent);
            Assert.NotEmpty(level.Opponent!.Dormant);
            // One swap for each parked opponent; adding a parked car to a level file means adding
            // a swap too.
            Assert.Equal(level.Opponent.Dormant.Count, level.Opponent.Swaps.Count);
        }
        if (n >= 4)
        {
            // Counts distinct hazard classes, not hazards: three spinners and a barrel make two
            // kinds. Arrows are left out, so they can't help a level reach the minimum.
            var kinds = level.Hazards.Select(h => h.GetType()).Where(t => t != typeof(ArrowsHazard)).Distinct().Count();
            Assert.True(kinds >= 2, $"{kinds} kinds of hazard");
        }
        // Works in both directions: levels 6 and 10 must have arrows, and the others must not.
        Assert.Equal(n is 6 or 10, level.Hazards.OfType<ArrowsHazard>().Any());
    }

    [Fact]
    public void The_last_level_is_far_longer_than_the_first_and_every_gap_is_jumped_from_a_ramp()
    {
        var levels = Shipped();
        Assert.True(RouteLength(levels[^1]) > 4 * RouteLength(levels[0]));

        foreach (var level in levels)
            foreach (var gap in level.Track.OfType<GapPiece>())
            {
                var gapStart = gap.Box.Center - LevelGeometry.Heading(gap.Box.Yaw) * (gap.Box.Size.Z / 2);
                // Min throws on an empty sequence, so a level with a gap but no triggered ramp
                // fails here too, though without the message below.
                float runOut = level.Track.OfType<RampPiece>().Where(r => r.HasRampTrigger)
                    .Min(r => Vector3.Distance(LevelGeometry.Flat(r.Lip), LevelGeometry.Flat(gapStart)));
                Assert.True(runOut < 5f, $"level {level.Level}: nearest ramp lip {runOut:0} m before the gap at {gap.Box.Center}");
                var middle = gap.Box.Center with { Y = 0 };
                // Only the middle of the gap is sampled, which is where a road or platform laid
                // across it would show.
                Assert.DoesNotContain(level.Track, p => p.Drivable && p.TryGetSurfaceHeight(middle, out _));
            }
    }
}
