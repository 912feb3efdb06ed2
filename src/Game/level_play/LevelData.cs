using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

// The in-memory form of a level file (content/levels/level_NN.json; the format is described in
// content/levels/README.md). Units are metres and degrees; +Y up, +Z forward, -X right, and a
// positive yaw turns left. The level builder turns one of these into a level template.

/// <summary>A position with a heading; pitch and roll are rarely used.</summary>
public sealed record Pose(Vector3 Position, float Yaw, float Pitch = 0f, float Roll = 0f)
{
    public Quaternion Rotation => MathUtil.FromEuler(new Vector3(Pitch, Yaw, Roll));

    /// <summary>Horizontal unit heading of the yaw (pitch and roll ignored).</summary>
    public Vector3 Forward => LevelGeometry.Heading(Yaw);

    /// <summary>Horizontal unit vector to the right of the heading.</summary>
    public Vector3 Right => LevelGeometry.RightOf(Forward);
}

/// <summary>An oriented box: centre, full size (x across, y up, z along the yaw), yaw in degrees.</summary>
public sealed record Box(Vector3 Center, Vector3 Size, float Yaw)
{
    public bool Contains(Vector3 point, float margin = 0f)
    {
        var rel = point - Center;
        var fwd = LevelGeometry.Heading(Yaw);
        var right = LevelGeometry.RightOf(fwd);
        return MathF.Abs(Vector3.Dot(rel, right)) <= Size.X / 2 + margin
            && MathF.Abs(rel.Y) <= Size.Y / 2 + margin
            && MathF.Abs(Vector3.Dot(rel, fwd)) <= Size.Z / 2 + margin;
    }
}

/// <summary>
/// A pose with a trigger gate standing on it: the finish and the checkpoints. The gate's box
/// rests on the pose (its bottom face at the pose height) and is turned by the pose's yaw.
/// </summary>
public sealed record Gate(Pose Pose, Vector3 Size)
{
    public static readonly Vector3 DefaultSize = new(16f, 6f, 3f);

    public Box Trigger => new(Pose.Position + new Vector3(0, Size.Y / 2, 0), Size, Pose.Yaw);
}

public enum StartMode { Button, Countdown }

/// <summary>The trigger-zone tags a level may place; the texts are the ones the car reacts to.</summary>
public static class ZoneTags
{
    public const string Win = "win";
    public const string Lose = "lose";
    public const string XP = "XP";
    public const string CheckPoint = "checkPoint";
    public const string Ramp = "ramp";
    public const string Time1 = "time1";
    public const string Time2 = "time2";
    public const string Ground = "Ground";
    public const string Goalpost = "goalpost";

    public static readonly IReadOnlyList<string> All = [Win, Lose, XP, CheckPoint, Ramp, Time1, Time2, Ground, Goalpost];
}

/// <summary>A trigger volume with its tag.</summary>
public sealed record Zone(string Tag, Box Box);

/// <summary>One point of the level's route; <see cref="Speed"/> is a km/h limit for the AI driver.</summary>
public sealed record Waypoint(Vector3 Position, float? Speed = null);

/// <summary>A dormant opponent parked in the level; <see cref="Id"/> is its index in Level_Ai_Cars.</summary>
public sealed record DormantOpponent(int Template, Pose Pose, int Id);

/// <summary>A swap trigger (whatToDo): brings dormant opponent <see cref="ColliderId"/> in at waypoint <see cref="Waypoint"/>.</summary>
public sealed record SwapTrigger(Box Box, int ColliderId, int Waypoint);

/// <summary>The opponent the level starter spawns, plus the dormant ones and their swap triggers.</summary>
public sealed record OpponentData(
    int Template,
    Pose Spawn,
    IReadOnlyList<DormantOpponent> Dormant,
    IReadOnlyList<SwapTrigger> Swaps);

// ---- Track pieces -------------------------------------------------------------------------

public abstract record TrackPiece
{
    /// <summary>The "type" text of the piece in the file.</summary>
    public abstract string Type { get; }

    /// <summary>True for pieces a car drives on: they sit on the "Ground" layer with a "Ground" trigger.</summary>
    public virtual bool Drivable => false;

    /// <summary>Height of the driving surface above the horizontal point, when the point is over this piece.</summary>
    public virtual bool TryGetSurfaceHeight(Vector3 point, out float height)
    {
        height = 0;
        return false;
    }
}

/// <summary>
/// A road along a centreline. <see cref="Bank"/> (degrees per path point, or null) tilts the
/// cross-section: a positive bank lifts the right-hand edge, as a left-hand curve wants.
/// </summary>
public sealed record RoadPiece(
    IReadOnlyList<Vector3> Path,
    float Width,
    IReadOnlyList<float>? Bank,
    bool Edges,
    bool Markings) : TrackPiece
{
    public override string Type => "road";
    public override bool Drivable => true;

    public float BankAt(int index) => Bank == null ? 0f : Bank[index];

    public override bool TryGetSurfaceHeight(Vector3 point, out float height)
    {
        height = 0;
        bool found = false;
        float best = float.MaxValue;
        for (int i = 0; i + 1 < Path.Count; i++)
        {
            var a = Path[i];
            var b = Path[i + 1];
            float t = LevelGeometry.ProjectXZ(point, a, b);
            var c = Vector3.Lerp(a, b, t);
            var along = LevelGeometry.Flat(b - a);
            if (along.LengthSquared() < 1e-6f) continue;
            var right = LevelGeometry.RightOf(Vector3.Normalize(along));
            float lateral = Vector3.Dot(LevelGeometry.Flat(point - c), right);
            float dist = LevelGeometry.Flat(point - c).Length();
            if (MathF.Abs(lateral) > Width / 2 || dist > Width / 2 + 0.01f || dist >= best) continue;
            float bank = MathUtil.Lerp(BankAt(i), BankAt(i + 1), t) * MathUtil.Deg2Rad;
            best = dist;
            height = c.Y + lateral * MathF.Tan(bank);
            found = true;
        }
        return found;
    }
}

public enum WedgeKind { Ramp, Kicker, Landing }

/// <summary>
/// A wedge whose foot is at the pose (centre of the low edge) and which rises along the yaw to
/// <see cref="Height"/> over <see cref="Length"/>. A ramp carries a "ramp" trigger over its slope
/// (gravity goes off while the car climbs it). A kicker is a short lip without one, so gravity
/// stays on; a landing is a wedge without one, laid facing back up the track to catch a jump.
/// </summary>
public sealed record RampPiece(Pose Pose, float Length, float Width, float Height, WedgeKind Kind) : TrackPiece
{
    /// <summary>Height of the "ramp" trigger above the slope.</summary>
    public const float TriggerHeight = 4f;

    public override string Type => Kind switch { WedgeKind.Kicker => "kicker", WedgeKind.Landing => "landing", _ => "ramp" };
    public override bool Drivable => true;
    public bool HasRampTrigger => Kind == WedgeKind.Ramp;

    /// <summary>Pitch of the slope in degrees (nose up).</summary>
    public float SlopeDegrees => MathF.Atan2(Height, Length) * MathUtil.Rad2Deg;

    /// <summary>The lip at the top of the slope, centre of the edge.</summary>
    public Vector3 Lip => Pose.Position + Pose.Forward * Length + new Vector3(0, Height, 0);

    /// <summary>The "ramp" trigger volume: the slope's footprint from its foot to its lip, and above it.</summary>
    public Box RampTrigger => new(
        Pose.Position + Pose.Forward * (Length / 2) + new Vector3(0, (Height + TriggerHeight) / 2, 0),
        new Vector3(Width, Height + TriggerHeight, Length),
        Pose.Yaw);

    public override bool TryGetSurfaceHeight(Vector3 point, out float height)
    {
        var rel = LevelGeometry.Flat(point - Pose.Position);
        float z = Vector3.Dot(rel, Pose.Forward);
        float x = Vector3.Dot(rel, Pose.Right);
        height = Pose.Position.Y + Height * Math.Clamp(z / Length, 0f, 1f);
        return z >= 0 && z <= Length && MathF.Abs(x) <= Width / 2;
    }
}

/// <summary>A flat slab whose top face is centred on the pose; <see cref="Size"/> is (width, thickness, length).</summary>
public sealed record PlatformPiece(Pose Pose, Vector3 Size) : TrackPiece
{
    public override string Type => "platform";
    public override bool Drivable => true;

    public override bool TryGetSurfaceHeight(Vector3 point, out float height)
    {
        var rel = LevelGeometry.Flat(point - Pose.Position);
        height = Pose.Position.Y;
        return MathF.Abs(Vector3.Dot(rel, Pose.Right)) <= Size.X / 2
            && MathF.Abs(Vector3.Dot(rel, Pose.Forward)) <= Size.Z / 2;
    }
}

/// <summary>A wall along a polyline (points at its foot), <see cref="Height"/> tall and <see cref="Thickness"/> thick.</summary>
public sealed record BarrierPiece(IReadOnlyList<Vector3> Path, float Height, float Thickness) : TrackPiece
{
    public override string Type => "barrier";
}

public enum GapKind { Water, Void, Lava }

/// <summary>
/// Open space the car must jump; <see cref="Box"/> is its "lose" trigger. Water and lava draw
/// their surface 1 m below the box's top face; a void draws nothing.
/// </summary>
public sealed record GapPiece(Box Box, GapKind Kind) : TrackPiece
{
    public override string Type => "gap";
}

/// <summary>A vertical loop entered at the pose (its lowest point), of the given radius and track width.</summary>
public sealed record LoopPiece(Pose Pose, float Radius, float Width) : TrackPiece
{
    public override string Type => "loop";
    public override bool Drivable => true;
}

/// <summary>A half-pipe starting at the pose and running along it: curved walls of the given radius either side of a flat floor.</summary>
public sealed record HalfpipePiece(Pose Pose, float Length, float Width, float Radius) : TrackPiece
{
    public override string Type => "halfpipe";
    public override bool Drivable => true;

    public override bool TryGetSurfaceHeight(Vector3 point, out float height)
    {
        var rel = LevelGeometry.Flat(point - Pose.Position);
        float z = Vector3.Dot(rel, Pose.Forward);
        height = Pose.Position.Y;
        return z >= 0 && z <= Length && MathF.Abs(Vector3.Dot(rel, Pose.Right)) <= Width / 2;
    }
}

// ---- Hazards ------------------------------------------------------------------------------

public abstract record Hazard
{
    public abstract string Type { get; }
}

/// <summary>A prop that shatters when a car drives into it and pushes nearby bodies away (Break).</summary>
public sealed record BreakableHazard(Pose Pose, string Kind, Vector3 Size, float Radius, float Power, float Upwards) : Hazard
{
    public override string Type => "breakable";
}

/// <summary>A pile of loose pieces that fly apart when it appears (ScatterParts).</summary>
public sealed record ScatterHazard(Pose Pose, int Count, bool X, bool Y, bool Z, float MinForce, float MaxForce) : Hazard
{
    public override string Type => "scatter";
}

/// <summary>A bullet stream emitter; the pose is its spawn point and its forward axis (GoForwardDirection).</summary>
public sealed record EmitterHazard(Pose Pose) : Hazard
{
    public override string Type => "emitter";
}

/// <summary>A rotating prop (rotate, degrees per second); with <see cref="Guard"/> the spin guard stops it (Disable_Component_After).</summary>
public sealed record SpinnerHazard(Pose Pose, Vector3 Size, float Spin, bool Guard) : Hazard
{
    public override string Type => "spinner";
}

/// <summary>Direction arrows (EnableArrows); their order is the Arrows array order.</summary>
public sealed record ArrowsHazard(IReadOnlyList<Pose> Arrows) : Hazard
{
    public override string Type => "arrows";
}

// ---- Scenery and the level ----------------------------------------------------------------

/// <summary>A decorative prop; it has no trigger and no gameplay effect.</summary>
public sealed record SceneryProp(string Kind, Pose Pose, Vector3 Scale)
{
    public static readonly IReadOnlyList<string> Kinds =
    [
        "palm", "cliff", "rock", "dune", "cactus", "building", "streetlight", "pine", "ice", "sea",
        "snowbank", "tree", "sign", "grandstand", "tower", "bridge_pillar",
    ];
}

public sealed record LevelData
{
    /// <summary>Level number, 1-based; matches NN in the file name.</summary>
    public required int Level { get; init; }

    /// <summary>Environment number 1–4 (env_Num).</summary>
    public required int Env { get; init; }

    public required string Name { get; init; }

    /// <summary>Where the player car is spawned and the first revive point (player_start_pos).</summary>
    public required Pose Start { get; init; }

    /// <summary>The finish point (Level_Win_Position); its gate is the "win" zone.</summary>
    public required Gate Finish { get; init; }

    public StartMode StartMode { get; init; } = StartMode.Button;

    /// <summary>Seconds a good run needs at most; the finish proof holds the level to it.</summary>
    public required float TimeBudget { get; init; }

    public OpponentData? Opponent { get; init; }

    public IReadOnlyList<TrackPiece> Track { get; init; } = [];

    /// <summary>Trigger zones placed by hand (ramps, gaps, checkpoints and the finish add their own).</summary>
    public IReadOnlyList<Zone> Zones { get; init; } = [];

    /// <summary>Each becomes a "checkPoint" trigger; its pose is where a revive puts the car.</summary>
    public IReadOnlyList<Gate> Checkpoints { get; init; } = [];

    /// <summary>The route from the start through every checkpoint to the finish.</summary>
    public IReadOnlyList<Waypoint> Waypoints { get; init; } = [];

    public IReadOnlyList<Hazard> Hazards { get; init; } = [];

    public IReadOnlyList<SceneryProp> Scenery { get; init; } = [];

    /// <summary>
    /// Every trigger zone of the level: the hand-placed zones, a "ramp" over each ramp's slope,
    /// a "lose" over each gap, a "checkPoint" per checkpoint and the "win" gate at the finish.
    /// ("Ground" volumes over drivable pieces are left to the builder, which owns their meshes.)
    /// </summary>
    public IEnumerable<Zone> AllZones()
    {
        foreach (var z in Zones) yield return z;
        foreach (var piece in Track)
        {
            if (piece is RampPiece { HasRampTrigger: true } ramp) yield return new Zone(ZoneTags.Ramp, ramp.RampTrigger);
            else if (piece is GapPiece gap) yield return new Zone(ZoneTags.Lose, gap.Box);
        }
        foreach (var c in Checkpoints) yield return new Zone(ZoneTags.CheckPoint, c.Trigger);
        yield return new Zone(ZoneTags.Win, Finish.Trigger);
    }
}

/// <summary>Small horizontal-plane helpers shared by the data, the loader and the checker.</summary>
public static class LevelGeometry
{
    /// <summary>Unit heading of a yaw: yaw 0 looks along +Z, yaw 90 along +X (to the left).</summary>
    public static Vector3 Heading(float yawDegrees)
    {
        float r = yawDegrees * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    /// <summary>Yaw in degrees of a horizontal direction.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;

    /// <summary>Right-hand side of a horizontal heading (forward × up).</summary>
    public static Vector3 RightOf(Vector3 forward) => new(-forward.Z, 0, forward.X);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Parameter in [0, 1] of the point on segment a–b nearest to p, in the horizontal plane.</summary>
    public static float ProjectXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        float len2 = ab.LengthSquared();
        if (len2 < 1e-9f) return 0;
        return Math.Clamp(Vector3.Dot(Flat(p - a), ab) / len2, 0f, 1f);
    }

    /// <summary>Parameter in [0, 1] of the point on segment a–b nearest to p, in 3D.</summary>
    public static float Project(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-9f) return 0;
        return Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }
}
