/*
 * Checks levels 13 to 60, which TrackGenerator lays out from a seed, both as text and as loaded
 * data. One test generates each level again and compares it with the JSON file in the source tree;
 * the others read the shipped levels once into a shared list and measure them. They cover variety
 * and rising difficulty, limits on size and counts, and whether barriers and scenery stand where
 * they should. The geometric tests work in the ground plane, projecting a point onto each stretch
 * of a route or road and measuring the distance to it.
 */
using System.Numerics;
using AirtimeRush.LevelGen;

namespace AirtimeRush.Game.Tests.Levels;

/// <summary>The generated levels: the files are the generator's output, and what it lays out holds together.</summary>
public class LevelGeneratorTests
{
    /// <summary>
    /// Loaded once for the class and only read by the tests, so they can share it.
    /// </summary>
    private static readonly IReadOnlyList<LevelData> Shipped = LevelLoader.LoadAll(LevelLoader.DefaultFolder);

    private static IEnumerable<LevelData> Generated() => Shipped.Where(l => l.Level >= TrackGenerator.FirstLevel && l.Level <= TrackGenerator.LastLevel);

    /// <summary>
    /// Finds the file in the source tree, not the copy beside the test binaries, by climbing from
    /// the output folder until a folder holds AirtimeRush.slnx. Comparing with the source file
    /// shows when the generator has changed but its files have not been written again.
    /// </summary>
    private static string SourceFile(int level)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "AirtimeRush.slnx"))) dir = dir.Parent;
        // The climb ends with null at the root of the drive, so this fails clearly when the tests
        // run outside the source tree.
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Game", "content", "levels", $"level_{level:00}.json");
    }

    [Fact]
    public void Every_generated_file_is_what_the_generator_writes_for_its_seed_and_the_same_seed_writes_the_same_file()
    {
        for (int level = TrackGenerator.FirstLevel; level <= TrackGenerator.LastLevel; level++)
        {
            // The comparison is of the exact text, so a change in number format, spacing or
            // property order fails the test just as a changed track does.
            string text = TrackGenerator.Generate(level, TrackGenerator.SeedOf(level), VehicleTemplates.OpponentCount);
            Assert.True(File.ReadAllText(SourceFile(level)) == text,
                $"level_{level:00}.json differs from the generator's output: run `dotnet run --project tools/LevelGen`");
            // A second run in the same process must give the same text, which would fail if the
            // generator kept state between calls or drew on an unseeded random source.
            Assert.Equal(text, TrackGenerator.Generate(level, TrackGenerator.SeedOf(level), VehicleTemplates.OpponentCount));
        }
        // Another seed lays another track.
        Assert.NotEqual(TrackGenerator.Generate(30, 1, 3), TrackGenerator.Generate(30, 2, 3));
    }

    /// <summary>
    /// Sums the straight distances between neighbouring waypoints, height included. The route is
    /// not closed back to its start, and a single waypoint gives 0.
    /// </summary>
    private static float RouteLength(LevelData l)
    {
        float length = 0;
        for (int i = 1; i < l.Waypoints.Count; i++) length += Vector3.Distance(l.Waypoints[i - 1].Position, l.Waypoints[i].Position);
        return length;
    }

    /// <summary>
    /// The lowest speed limit on the route stands for its sharpest curve. Waypoints with no speed
    /// or a speed of 0 are left out, and Min throws if none remain.
    /// </summary>
    private static float MinCurveLimit(LevelData l) => l.Waypoints.Where(w => w.Speed is > 0).Min(w => w.Speed!.Value);

    [Fact]
    public void Levels_13_to_60_rotate_through_the_environments_get_harder_and_are_all_different()
    {
        var levels = Generated().ToList();
        Assert.Equal(Enumerable.Range(13, 48), levels.Select(l => l.Level));
        // The environments repeat in fours: level 13 gives 12 % 4 + 1 = 1, level 16 gives 4, and
        // level 17 starts again at 1.
        Assert.All(levels, l => Assert.Equal((l.Level - 1) % 4 + 1, l.Env));
        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct().Count());
        // Two levels count as the same track when their first 40 waypoints have equal positions,
        // so differences further on do not count.
        Assert.Equal(levels.Count, levels.Select(l => string.Join(";", l.Waypoints.Take(40).Select(w => w.Position))).Distinct().Count());

        // Each measure is compared between the first and the last twelve generated levels.
        var first = levels.Take(12).ToList();
        var last = levels.TakeLast(12).ToList();
        // A higher number must mean a harder level. Measures where less is harder are negated: a
        // narrowest road going from 14 m to 10 m becomes -14 to -10, which is a rise.
        var measures = new (string name, Func<LevelData, float> of)[]
        {
            ("route length", RouteLength),
            ("widest gap", l => l.Track.OfType<GapPiece>().Max(g => g.Box.Size.Z)),
            ("gaps", l => l.Track.OfType<GapPiece>().Count()),
            ("ramps", l => l.Track.OfType<RampPiece>().Count(r => r.HasRampTrigger)),
            ("checkpoints", l => l.Checkpoints.Count),
            ("hazards", l => l.Hazards.Count),
            ("opponents", l => 1 + l.Opponent!.Dormant.Count),
            ("sharpest curve (lower limit)", l => -MinCurveLimit(l)),
            ("road narrowing", l => -l.Track.OfType<RoadPiece>().Min(r => r.Width)),
        };
        foreach (var (name, of) in measures)
            Assert.True(last.Average(of) > first.Average(of), $"{name}: levels 13-24 average {first.Average(of):0.0}, levels 49-60 {last.Average(of):0.0}");
    }

    /// <summary>Limits the level checker is to enforce on every level, kept by the generator already.</summary>
    [Fact]
    public void Generated_levels_stay_within_the_road_checkpoint_opponent_and_extent_limits()
    {
        foreach (var l in Generated())
        {
            // Adds up the road pieces only, joining each path point to the next; gaps and ramps do
            // not count towards the limit.
            float road = l.Track.OfType<RoadPiece>().Sum(r => r.Path.Zip(r.Path.Skip(1), Vector3.Distance).Sum());
            Assert.True(road <= TrackGenerator.MaxRoadLength, $"level {l.Level}: {road:0} m of road");
            Assert.InRange(l.Checkpoints.Count, 7, 12);
            // The 1 is the opponent that is active from the start; the dormant ones come on top,
            // so two or three of them are allowed.
            Assert.InRange(1 + l.Opponent!.Dormant.Count, 3, 4);
            Assert.Equal(l.Opponent.Dormant.Count, l.Opponent.Swaps.Count);
            // Template numbers index the opponent templates, so the highest valid one is the count
            // less one.
            Assert.All(l.Opponent.Dormant.Select(d => d.Template).Append(l.Opponent.Template), t => Assert.InRange(t, 0, VehicleTemplates.OpponentCount - 1));
            Assert.InRange(l.Scenery.Count, 60, 600);
            Assert.All(l.Waypoints, w => Assert.True(MathF.Abs(w.Position.X) < 20000 && MathF.Abs(w.Position.Z) < 20000, $"level {l.Level}: {w.Position}"));
        }
    }

    /// <summary>Whether a point lies right of the nearest stretch of the route.</summary>
    private static bool RightOfRoute(IReadOnlyList<Vector3> route, Vector3 p)
    {
        // Keeps the nearest stretch found so far. On a tie the strict comparison keeps the earlier
        // one, as happens at a corner shared by two stretches.
        int best = 0;
        float bestDist = float.MaxValue;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            float t = LevelGeometry.ProjectXZ(p, route[i], route[i + 1]);
            float d = LevelGeometry.Flat(p - Vector3.Lerp(route[i], route[i + 1], t)).Length();
            if (d < bestDist) { bestDist = d; best = i; }
        }
        var along = LevelGeometry.Flat(route[best + 1] - route[best]);
        // The dot product is positive when the point lies on the right-hand side; a point exactly
        // on the line gives 0 and counts as not right.
        return Vector3.Dot(LevelGeometry.Flat(p - route[best]), LevelGeometry.RightOf(Vector3.Normalize(along))) > 0;
    }

    [Fact]
    public void Generated_barriers_stand_on_the_track_they_close()
    {
        foreach (var l in Generated())
        {
            var barriers = l.Track.OfType<BarrierPiece>().ToList();
            Assert.NotEmpty(barriers);
            foreach (var b in barriers)
                for (int i = 0; i + 1 < b.Path.Count; i++)
                {
                    // The middle of every stretch of wall has the driving surface under its foot, not open air.
                    var mid = (b.Path[i] + b.Path[i + 1]) / 2;
                    // Looks for a drivable piece whose surface passes within 0.5 m of the wall's
                    // foot. The height test matters because a piece may cover the same spot at
                    // another level.
                    float? surface = null;
                    foreach (var piece in l.Track)
                        if (piece.Drivable && piece.TryGetSurfaceHeight(mid, out float h) && MathF.Abs(h - mid.Y) < 0.5f) surface = h;
                    Assert.True(surface != null, $"level {l.Level}: barrier from {b.Path[i]} to {b.Path[i + 1]} stands on nothing at {mid}");
                }
        }
    }

    [Fact]
    public void Generated_scenery_stands_on_the_ground_clear_of_the_road_the_backdrop_and_each_other()
    {
        foreach (var l in Generated())
        {
            var route = l.Waypoints.Select(w => w.Position + new Vector3(0, 0.5f, 0)).ToList();
            var ground = BackdropGround.Of(l.Env, route);
            var roads = l.Track.OfType<RoadPiece>().ToList();
            // Starts with the backdrop's own props and grows by each scenery prop checked, so each
            // new prop is compared with those before it and no pair is tested twice.
            var placed = EnvBackdrop.Layout(l.Env, route).Select(b => (b.At, r: SceneryProps.Footprint(b.Kind, b.Size), what: "backdrop " + b.Kind)).ToList();
            foreach (var prop in l.Scenery)
            {
                var at = prop.Pose.Position;
                float r = SceneryProps.Footprint(prop.Kind, prop.Scale);
                string where = $"level {l.Level}: {prop.Kind} at {at}";
                // Goalposts and emitter towers stand beside the road by design; everything else keeps off it.
                if (prop.Kind is not ("bridge_pillar" or "tower" or "grandstand"))
                {
                    foreach (var road in roads)
                        for (int i = 0; i + 1 < road.Path.Count; i++)
                        {
                            float t = LevelGeometry.ProjectXZ(at, road.Path[i], road.Path[i + 1]);
                            float off = LevelGeometry.Flat(at - Vector3.Lerp(road.Path[i], road.Path[i + 1], t)).Length();
                            // Both shapes are treated by their reach from the centre: beside a 14
                            // m road, a prop with a 2 m footprint must stand at least 7 + 2 = 9 m
                            // from the centre line.
                            Assert.True(off >= road.Width / 2 + r, $"{where} reaches {road.Width / 2 + r - off:0.0} m onto the road");
                        }
                    foreach (var (p, pr, what) in placed)
                        Assert.True(LevelGeometry.Flat(at - p).Length() >= pr + r, $"{where} overlaps {what} at {p}");
                }
                // Nothing floats: its lowest point is at or below the ground there (on the coast, the top of its beach).
                float foot = at.Y + prop.Kind switch
                {
                    "rock" => -0.25f * prop.Scale.Y,
                    "bridge_pillar" => -20f * prop.Scale.Y,
                    _ => 0f,
                };
                // On the coast the beach lies left of the road and the open sea right of it.
                float floor = l.Env == 1 && !RightOfRoute(route, at) ? -0.9f : ground.HeightAt(at);
                // Sinking into the ground is allowed; only standing more than 5 cm above it fails.
                Assert.True(foot <= floor + 0.05f, $"{where} floats {foot - floor:0.00} m above the ground");
                // Props excused from the clearance checks are added as well, so later props must
                // still keep clear of them.
                placed.Add((at, r, prop.Kind));
            }
        }
    }
}
