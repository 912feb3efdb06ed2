using System.Numerics;

namespace AirtimeRush.Game.Tests.Levels;

/// <summary>The shapes the builder and the checker share: wedge surfaces, their triggers, banked roads.</summary>
public class LevelGeometryTests
{
    [Fact]
    public void A_ramp_turned_left_rises_along_its_yaw_and_its_trigger_covers_the_slope()
    {
        // Yaw 90 looks along +X (positive yaw turns left).
        var ramp = new RampPiece(new Pose(new Vector3(100, 0, 0), 90), Length: 15, Width: 12, Height: 3, WedgeKind.Ramp);

        // The pose marks the foot of the ramp, so x = 107.5 is 7.5 m along a 15 m slope and gives
        // half of the 3 m height. The two refused points lie behind the foot and 7 m to the side,
        // beyond the half width of 6.
        Assert.True(ramp.TryGetSurfaceHeight(new Vector3(107.5f, 0, 0), out float mid));
        Assert.Equal(1.5f, mid, 3);
        Assert.False(ramp.TryGetSurfaceHeight(new Vector3(92.5f, 0, 0), out _));
        Assert.False(ramp.TryGetSurfaceHeight(new Vector3(107.5f, 0, 7), out _));
        Assert.Equal(new Vector3(115, 3, 0), ramp.Lip, new Vector3Comparer());

        var trigger = ramp.RampTrigger;
        Assert.True(trigger.Contains(new Vector3(101, 0.5f, 0)));
        Assert.True(trigger.Contains(new Vector3(114, 4f, 5)));
        Assert.False(trigger.Contains(new Vector3(117, 3f, 0)));
    }

    [Fact]
    public void Only_ramps_bring_a_ramp_trigger_gaps_bring_lose_and_the_finish_brings_win()
    {
        var level = new LevelData
        {
            Level = 1, Env = 1, Name = "fixture", TimeBudget = 30,
            Start = new Pose(Vector3.Zero, 0),
            Finish = new Gate(new Pose(new Vector3(0, 0, 300), 0), Gate.DefaultSize),
            Track =
            [
                new RampPiece(new Pose(new Vector3(0, 0, 50), 0), 15, 12, 3, WedgeKind.Ramp),
                new RampPiece(new Pose(new Vector3(0, 0, 100), 0), 4, 12, 0.8f, WedgeKind.Kicker),
                new RampPiece(new Pose(new Vector3(0, 0, 180), 180), 30, 12, 3, WedgeKind.Landing),
                new GapPiece(new Box(new Vector3(0, -5, 120), new Vector3(30, 10, 20), 0), GapKind.Void),
            ],
            Checkpoints = [new Gate(new Pose(new Vector3(0, 0, 200), 0), Gate.DefaultSize)],
        };

        var tags = level.AllZones().Select(z => z.Tag).ToList();

        // The comparison is by sequence: track zones in track order, then the checkpoint, then the
        // finish. The kicker and the landing add nothing.
        Assert.Equal([ZoneTags.Ramp, ZoneTags.Lose, ZoneTags.CheckPoint, ZoneTags.Win], tags);
        var win = level.AllZones().Single(z => z.Tag == ZoneTags.Win).Box;
        Assert.True(win.Contains(new Vector3(0, 1, 300)), "a car at the finish stands in the win gate");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 1.0577f)]   // 6 m right of the centre on a 10° bank: 6 × tan 10°
    [InlineData(-10f, -1.0577f)]
    public void A_banked_road_lifts_its_right_edge_for_a_positive_bank(float bank, float expectedHeight)
    {
        var road = new RoadPiece([new Vector3(0, 0, 0), new Vector3(0, 0, 100)], 14, [bank, bank], true, true);

        // Looking along +Z, right is -X.
        Assert.True(road.TryGetSurfaceHeight(new Vector3(-6, 0, 50), out float h));
        Assert.Equal(expectedHeight, h, 3);
        // Half of the 14 m width is 7, so a point 8 m to the side is off the road.
        Assert.False(road.TryGetSurfaceHeight(new Vector3(-8, 0, 50), out _));
    }

    /// <summary>
    /// The grain of a noise texture comes from its name through a hash that is the same in every run
    /// (a string's own hash code is seeded afresh in each process): the published FNV-1a vectors.
    /// </summary>
    [Theory]
    [InlineData("", 0x811c9dc5u)]
    [InlineData("a", 0xe40c292cu)]
    [InlineData("foobar", 0xbf9cf968u)]
    public void Noise_textures_are_seeded_from_their_name_the_same_way_in_every_run(string name, uint expected)
    {
        Assert.Equal(expected, LevelKit.StableHash(name));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal can still differ in their last bits, so a hash of the
        /// coordinates could separate them; a constant cannot.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
