using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Where the backdrop's props must not stand: over the level's gaps (their water, lava or void) and on the
/// pieces that reach out from the road (platforms, ramps, kickers, landings, half-pipes), each a rectangle on
/// the ground. The level root carries it for the backdrop laid out around the level.
/// </summary>
public sealed class BackdropKeepOut : Behaviour
{
    /// <summary>A rectangle on the ground: its centre, half its width and length, and its heading.</summary>
    public readonly record struct Area(float X, float Z, float HalfWidth, float HalfLength, float Yaw);

    public IReadOnlyList<Area> Areas { get; init; } = Array.Empty<Area>();

    public static List<Area> Of(LevelData data)
    {
        var areas = new List<Area>();
        foreach (var piece in data.Track)
        {
            switch (piece)
            {
                case GapPiece gap:
                    areas.Add(new Area(gap.Box.Center.X, gap.Box.Center.Z, gap.Box.Size.X / 2, gap.Box.Size.Z / 2, gap.Box.Yaw));
                    break;
                case PlatformPiece p:
                    areas.Add(new Area(p.Pose.Position.X, p.Pose.Position.Z, p.Size.X / 2, p.Size.Z / 2, p.Pose.Yaw));
                    break;
                case RampPiece r:
                    areas.Add(Along(r.Pose, r.Width / 2, r.Length));
                    break;
                case HalfpipePiece h:
                    areas.Add(Along(h.Pose, h.Width / 2 + h.Radius, h.Length));
                    break;
            }
        }
        return areas;
    }

    /// <summary>A piece that starts at its pose and runs <paramref name="length"/> along it.</summary>
    private static Area Along(Pose pose, float halfWidth, float length)
    {
        var centre = pose.Position + pose.Forward * (length / 2);
        return new Area(centre.X, centre.Z, halfWidth, length / 2, pose.Yaw);
    }

    /// <summary>True when a prop reaching <paramref name="reach"/> metres round <paramref name="p"/> meets an area.</summary>
    public static bool Blocks(IReadOnlyList<Area>? areas, Vector3 p, float reach)
    {
        if (areas == null) return false;
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            var fwd = LevelGeometry.Heading(a.Yaw);
            var right = LevelGeometry.RightOf(fwd);
            var rel = new Vector3(p.X - a.X, 0, p.Z - a.Z);
            if (MathF.Abs(Vector3.Dot(rel, right)) <= a.HalfWidth + reach && MathF.Abs(Vector3.Dot(rel, fwd)) <= a.HalfLength + reach)
                return true;
        }
        return false;
    }
}
