using System.Globalization;
using System.Numerics;

namespace AirtimeRush;

/// <summary>One thing wrong with a level: the file, the field path and what is wrong.</summary>
public sealed record LevelProblem(string File, string Field, string Message)
{
    public override string ToString() => Field.Length == 0 ? $"{File}: {Message}" : $"{File}: {Field}: {Message}";
}

/// <summary>
/// Content rules that a well-formed level file must also meet: a route that runs from the start
/// through every checkpoint to the finish, checkpoints that revive the car on the road facing
/// the route, opponents and swap triggers that point at things that exist.
/// </summary>
public static class LevelChecker
{
    /// <summary>How far a checkpoint may sit from the route polyline.</summary>
    public const float CheckpointRouteDistance = 6f;

    /// <summary>How far a checkpoint's heading may differ from the route's direction there.</summary>
    public const float CheckpointYawTolerance = 45f;

    /// <summary>How far the route's first and last points may be from the start and the finish.</summary>
    public const float RouteEndDistance = 15f;

    /// <summary>Longest step between two waypoints; the AI driver steers from point to point.</summary>
    public const float MaxWaypointSpacing = 120f;

    /// <summary>Sharpest turn between consecutive route segments before we call it a reversal.</summary>
    public const float MaxRouteTurn = 100f;

    /// <summary>A revive pose must have a drivable surface within this height of it.</summary>
    public const float SurfaceTolerance = 2f;

    /// <summary>How far an opponent spawn, a dormant opponent or a swap trigger may be from the route.</summary>
    public const float OpponentRouteDistance = 15f;

    public static IReadOnlyList<LevelProblem> Check(LevelData level, string fileName)
    {
        var problems = new List<LevelProblem>();
        void Add(string field, string message) => problems.Add(new LevelProblem(fileName, field, message));

        if (level.Level < 1) Add("level", "must be 1 or more");
        if (level.Env is < 1 or > 4) Add("env", $"must be 1 to 4, not {level.Env}");
        if (!(level.TimeBudget > 0)) Add("time_budget", "must be a positive number of seconds");
        if (level.Checkpoints.Count == 0) Add("checkpoints", "a level needs at least one checkpoint");
        // The loader already refuses unknown tags; levels put together in code get the same rule.
        for (int i = 0; i < level.Zones.Count; i++)
            if (!ZoneTags.All.Contains(level.Zones[i].Tag))
                Add($"zones[{i}].tag", $"unknown tag '{level.Zones[i].Tag}'");

        CheckPathLengths(level, Add);
        CheckSurface(level, level.Start.Position, "start.pos", Add);
        CheckSurface(level, level.Finish.Pose.Position, "finish.pos", Add);
        CheckNotInLoseZone(level, level.Start.Position, "start.pos", Add);

        var route = level.Waypoints.Select(w => w.Position).ToArray();
        if (route.Length < 2)
        {
            Add("waypoints", "the route needs at least 2 points");
            return problems;
        }

        for (int i = 1; i < route.Length; i++)
        {
            float step = Vector3.Distance(route[i], route[i - 1]);
            if (step < 0.5f) Add($"waypoints[{i}]", "repeats the point before it");
            else if (step > MaxWaypointSpacing)
                Add($"waypoints[{i}]", $"{F(step)} m from the point before it (at most {F(MaxWaypointSpacing)})");
            if (i >= 2)
            {
                var a = LevelGeometry.Flat(route[i - 1] - route[i - 2]);
                var b = LevelGeometry.Flat(route[i] - route[i - 1]);
                if (a.LengthSquared() > 1e-4f && b.LengthSquared() > 1e-4f)
                {
                    float turn = Engine.MathUtil.Angle(a, b);
                    if (turn > MaxRouteTurn)
                        Add($"waypoints[{i}]", $"the route turns back by {F(turn)}° (points out of order?)");
                }
            }
        }

        float startGap = Vector3.Distance(route[0], level.Start.Position);
        if (startGap > RouteEndDistance)
            Add("waypoints[0]", $"{F(startGap)} m from the start (at most {F(RouteEndDistance)})");
        else if (YawOff(level.Start.Yaw, Direction(route, 0)) is var off && off > CheckpointYawTolerance)
            Add("start.yaw", $"faces {F(off)}° away from the route (at most {F(CheckpointYawTolerance)})");
        float endGap = Vector3.Distance(route[^1], level.Finish.Pose.Position);
        if (endGap > RouteEndDistance)
            Add($"waypoints[{route.Length - 1}]", $"{F(endGap)} m from the finish (at most {F(RouteEndDistance)})");

        float previousAlong = -1f;
        for (int i = 0; i < level.Checkpoints.Count; i++)
        {
            var pose = level.Checkpoints[i].Pose;
            string field = $"checkpoints[{i}]";
            var near = Nearest(route, pose.Position);
            if (near.Distance > CheckpointRouteDistance)
            {
                Add($"{field}.pos", $"{F(near.Distance)} m off the route (at most {F(CheckpointRouteDistance)})");
            }
            else
            {
                float off = YawOff(pose.Yaw, Direction(route, near.Segment));
                if (off > CheckpointYawTolerance)
                    Add($"{field}.yaw", $"faces {F(off)}° away from the route (at most {F(CheckpointYawTolerance)}); a revive would point the car the wrong way");
                if (near.Along <= previousAlong)
                    Add(field, $"comes before checkpoints[{i - 1}] along the route");
                previousAlong = near.Along;
            }
            CheckSurface(level, pose.Position, $"{field}.pos", Add);
            CheckNotInLoseZone(level, pose.Position, $"{field}.pos", Add);
        }

        CheckSpeedZones(level, route, Add);
        if (level.Opponent is { } opponent) CheckOpponent(opponent, level, route, Add);
        return problems;
    }

    /// <summary>
    /// Roads and barriers are built in steps of a few metres along their paths: a very long one
    /// would take the level build minutes and gigabytes, and lose float precision on the way.
    /// </summary>
    private static void CheckPathLengths(LevelData level, Action<string, string> add)
    {
        float road = 0, barrier = 0;
        for (int p = 0; p < level.Track.Count; p++)
        {
            var path = level.Track[p] switch
            {
                RoadPiece r => r.Path,
                BarrierPiece b => b.Path,
                _ => null,
            };
            if (path == null) continue;
            float total = 0;
            for (int i = 1; i < path.Count; i++)
            {
                float step = Vector3.Distance(path[i], path[i - 1]);
                if (!(step <= LevelLimits.MaxSegmentLength))
                {
                    add($"track[{p}].path[{i}]", $"{F(step)} m from the point before it (at most {F(LevelLimits.MaxSegmentLength)})");
                    return;
                }
                total += step;
            }
            if (level.Track[p] is RoadPiece) road += total;
            else barrier += total;
        }
        if (road > LevelLimits.MaxRoadLength)
            add("track", $"{F(road)} m of road in all (at most {F(LevelLimits.MaxRoadLength)})");
        if (barrier > LevelLimits.MaxBarrierLength)
            add("track", $"{F(barrier)} m of barrier in all (at most {F(LevelLimits.MaxBarrierLength)})");
    }

    private static void CheckSpeedZones(LevelData level, Vector3[] route, Action<string, string> add)
    {
        // A "time2" zone speeds the clock up until a "time1" zone sets it back; without one after it
        // the rest of the level would run at the fast scale.
        var time1Along = level.Zones.Where(z => z.Tag == ZoneTags.Time1)
            .Select(z => Nearest(route, z.Box.Center).Along).ToList();
        for (int i = 0; i < level.Zones.Count; i++)
        {
            if (level.Zones[i].Tag != ZoneTags.Time2) continue;
            float along = Nearest(route, level.Zones[i].Box.Center).Along;
            if (!time1Along.Any(t => t > along))
                add($"zones[{i}]", "a \"time2\" zone needs a \"time1\" zone after it along the route");
        }
    }

    /// <summary>An opponent named by a template index that does not exist would never be in the race.</summary>
    private static void CheckTemplate(int template, string field, Action<string, string> add)
    {
        int count = VehicleTemplates.OpponentCount;
        if (template < 0 || template >= count)
            add(field, $"no opponent template {template} (there are 0 to {count - 1})");
    }

    private static void CheckOpponent(OpponentData opponent, LevelData level, Vector3[] route, Action<string, string> add)
    {
        CheckTemplate(opponent.Template, "opponent.template", add);
        for (int i = 0; i < opponent.Dormant.Count; i++)
            CheckTemplate(opponent.Dormant[i].Template, $"opponent.dormant[{i}].template", add);

        float spawnOff = Nearest(route, opponent.Spawn.Position).Distance;
        if (spawnOff > OpponentRouteDistance)
            add("opponent.spawn.pos", $"{F(spawnOff)} m off the route (at most {F(OpponentRouteDistance)})");

        var ids = new HashSet<int>();
        for (int i = 0; i < opponent.Dormant.Count; i++)
        {
            var d = opponent.Dormant[i];
            if (!ids.Add(d.Id)) add($"opponent.dormant[{i}].id", $"id {d.Id} is used twice");
            else if (d.Id >= opponent.Dormant.Count)
                add($"opponent.dormant[{i}].id", $"ids must run 0 to {opponent.Dormant.Count - 1} (they index Level_Ai_Cars), not {d.Id}");
            float off = Nearest(route, d.Pose.Position).Distance;
            if (off > OpponentRouteDistance)
                add($"opponent.dormant[{i}].pose.pos", $"{F(off)} m off the route (at most {F(OpponentRouteDistance)})");
        }

        for (int i = 0; i < opponent.Swaps.Count; i++)
        {
            var s = opponent.Swaps[i];
            string field = $"opponent.swaps[{i}]";
            if (!ids.Contains(s.ColliderId))
                add($"{field}.collider_id", $"no dormant opponent has id {s.ColliderId}");
            if (s.Waypoint >= route.Length)
                add($"{field}.waypoint", $"{s.Waypoint} is past the last waypoint ({route.Length - 1})");
            var near = Nearest(route, s.Box.Center);
            if (near.Distance > OpponentRouteDistance)
                add($"{field}.box", $"{F(near.Distance)} m off the route (at most {F(OpponentRouteDistance)}); the player would never enter it");
            // The trigger wakes a car parked further on: placed past it, the player meets a dead car first.
            else if (opponent.Dormant.FirstOrDefault(d => d.Id == s.ColliderId) is { } parked
                     && Nearest(route, parked.Pose.Position) is var at && at.Distance <= OpponentRouteDistance
                     && at.Along <= near.Along)
                add($"{field}.box", $"comes after the dormant opponent {s.ColliderId} it wakes along the route");
        }
    }

    private static void CheckSurface(LevelData level, Vector3 p, string field, Action<string, string> add)
    {
        foreach (var piece in level.Track)
        {
            if (piece.Drivable && piece.TryGetSurfaceHeight(p, out float h) && MathF.Abs(h - p.Y) <= SurfaceTolerance)
                return;
        }
        add(field, $"no road or platform within {F(SurfaceTolerance)} m of this point");
    }

    private static void CheckNotInLoseZone(LevelData level, Vector3 p, string field, Action<string, string> add)
    {
        for (int i = 0; i < level.Zones.Count; i++)
            if (level.Zones[i].Tag == ZoneTags.Lose && level.Zones[i].Box.Contains(p, 1f))
                add(field, $"inside the \"lose\" zone zones[{i}]");
        for (int i = 0; i < level.Track.Count; i++)
        {
            if (level.Track[i] is GapPiece gap && gap.Box.Contains(p, 1f))
                add(field, $"inside the gap track[{i}]");
            // A revive on a slope would start the car inside the ramp trigger, gravity off, at a standstill.
            else if (level.Track[i] is RampPiece { HasRampTrigger: true } ramp && ramp.RampTrigger.Contains(p))
                add(field, $"on the ramp track[{i}]; a revive must not start on a slope");
        }
    }

    private readonly record struct RoutePoint(float Distance, int Segment, float Along);

    /// <summary>Nearest point of the route polyline: distance to it, its segment and the route length up to it.</summary>
    private static RoutePoint Nearest(Vector3[] route, Vector3 p)
    {
        var best = new RoutePoint(float.MaxValue, 0, 0);
        float along = 0;
        for (int i = 0; i + 1 < route.Length; i++)
        {
            float t = LevelGeometry.Project(p, route[i], route[i + 1]);
            var c = Vector3.Lerp(route[i], route[i + 1], t);
            float d = Vector3.Distance(p, c);
            float len = Vector3.Distance(route[i], route[i + 1]);
            if (d < best.Distance) best = new RoutePoint(d, i, along + t * len);
            along += len;
        }
        return best;
    }

    private static Vector3 Direction(Vector3[] route, int segment) => LevelGeometry.Flat(route[segment + 1] - route[segment]);

    private static float YawOff(float yaw, Vector3 direction) =>
        direction.LengthSquared() < 1e-6f ? 0f : MathF.Abs(Engine.MathUtil.WrapSigned(yaw - LevelGeometry.YawOf(direction)));

    private static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
