using System.Numerics;

namespace AirtimeRush.Game.Tests.Levels;

/// <summary>The backdrop keeps its trees, rocks and ice out of the gaps and off the pieces beside the road.</summary>
public class BackdropKeepOutTests
{
    private static readonly IReadOnlyList<LevelData> Shipped = LevelLoader.LoadAll(LevelLoader.DefaultFolder);

    /// <summary>The route as the race builds it.</summary>
    private static List<Vector3> Route(LevelData l) => l.Waypoints.Select(w => w.Position + new Vector3(0, 0.5f, 0)).ToList();

    /// <summary>What a prop standing at <paramref name="at"/> would be in, by the pieces' own shapes.</summary>
    private static string? StandsIn(LevelData l, Vector3 at)
    {
        foreach (var piece in l.Track)
        {
            if (piece is GapPiece gap && gap.Box.Contains(at with { Y = gap.Box.Center.Y })) return "a " + gap.Kind + " gap";
            if (piece is PlatformPiece or RampPiece or HalfpipePiece && piece.TryGetSurfaceHeight(at, out _)) return "a " + piece.Type;
        }
        return null;
    }

    [Fact]
    public void No_backdrop_prop_of_any_level_stands_in_a_gap_or_on_a_platform_ramp_or_landing()
    {
        var wrong = new List<string>();
        int kept = 0, dropped = 0;
        foreach (var l in Shipped)
        {
            var route = Route(l);
            var all = EnvBackdrop.Layout(l.Env, route);
            var props = EnvBackdrop.Layout(l.Env, route, BackdropKeepOut.Of(l));
            kept += props.Count;
            dropped += all.Count - props.Count;
            foreach (var p in props)
                if (StandsIn(l, p.At) is { } what) wrong.Add($"level {l.Level}: {p.Kind} at {p.At} in {what}");
            // Only the props in the way go: the rest stand where the level generator kept its own scenery clear of them.
            Assert.True(props.All(all.Contains), $"level {l.Level}: a prop moved");
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} props in the way, e.g. {string.Join("; ", wrong.Take(8))}");
        // The backdrop is still a backdrop.
        Assert.True(kept > 20 * dropped, $"kept {kept}, dropped {dropped}");
    }

    [Fact]
    public void The_race_lays_the_backdrop_out_clear_of_its_levels_gaps()
    {
        using var f = new GameFixture();
        f.LoadRace(16); // a void and a water gap, each with a landing platform after it
        var level = f.World.Find(Tags.Car_Level)!;
        var areas = level.GetComponent<BackdropKeepOut>()!.Areas;
        var data = LevelLoader.LoadAll(LevelLoader.DefaultFolder).Single(l => l.Level == 16);
        Assert.Equal(BackdropKeepOut.Of(data), areas);
        Assert.Contains(areas, a => data.Track.OfType<GapPiece>().Any(g => g.Box.Center.X == a.X && g.Box.Center.Z == a.Z));
    }
}
