using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

internal static class Projectiles
{
    /// <summary>
    /// The list every query fills afresh, one per world (projectiles run on the main thread only),
    /// emptied when a scene is loaded: the cars of the last query, and what their components point
    /// at, are not kept past their race.
    /// </summary>
    private sealed class Scratch
    {
        public readonly List<SceneObject> Found = new();

        public Scratch(World world) => world.Scenes.Loaded += _ => Found.Clear();
    }

    private static List<SceneObject> FoundIn(World world) => world.PerWorld(static w => new Scratch(w)).Found;

    /// <summary>
    /// An opponent still in the race: its status is switched on. A dormant opponent and one retired by a
    /// swap trigger have it off; they are no target for the guns and projectiles pass them.
    /// </summary>
    public static bool IsRacing(SceneObject hitBox) => hitBox.GetComponent<CarStatus>() is { Enabled: true, Is_AiCar: true };

    /// <summary>The racing opponents' hit boxes: objects tagged "AI_Car" with an opponent status switched on.</summary>
    public static List<SceneObject> Opponents(World world)
    {
        var found = FoundIn(world);
        world.FindAll(Tags.AI_Car, found);
        for (int i = found.Count - 1; i >= 0; i--)
            if (!IsRacing(found[i])) found.RemoveAt(i);
        return found;
    }

    public static List<SceneObject> Players(World world)
    {
        var found = FoundIn(world);
        world.FindAll(Tags.Player, found);
        return found;
    }

    /// <summary>
    /// The first opponent, along a projectile's flight from <paramref name="from"/> to <paramref name="to"/>,
    /// whose box collider meets the projectile's reach; null when it meets none.
    /// </summary>
    public static SceneObject? FirstHit(World world, Vector3 from, Vector3 to, in ProjectileReach reach)
    {
        var step = to - from;
        float len = step.Length();
        if (len < 1e-6f) return null;
        var dir = step / len;
        var down = new Vector3(0, reach.Drop, 0);
        var a = from - dir * reach.Back - down;
        var b = to + dir * reach.Ahead - down;
        var middle = (a + b) / 2;
        float halfLength = Vector3.Distance(a, b) / 2 + reach.HalfSize.Length();
        SceneObject? first = null;
        float firstT = float.MaxValue;
        var found = FoundIn(world);
        world.FindAll(Tags.AI_Car, found);
        foreach (var o in found)
        {
            var box = o.GetComponent<BoxCollider>();
            if (box == null || !box.Enabled || !IsRacing(o)) continue;
            var t = o.Transform;
            // Most projectiles are nowhere near a car: a sphere around each settles that cheaply.
            float boxRadius = (box.Size / 2).Length() + box.Center.Length();
            if (Vector3.DistanceSquared(t.Position, middle) > (halfLength + boxRadius) * (halfLength + boxRadius)) continue;
            var la = t.InverseTransformPoint(a);
            var lb = t.InverseTransformPoint(b);
            // The box grown by the reach; a car stands upright, so its vertical axis takes the height.
            var half = box.Size / 2 + reach.HalfSize;
            if (SegmentMeetsBox(la, lb, box.Center - half, box.Center + half, out float hitT) && hitT < firstT)
            {
                firstT = hitT;
                first = o;
            }
        }
        return first;
    }

    /// <summary>Slab test: where, as a fraction from a to b, the segment first enters the box.</summary>
    private static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max, out float t)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        t = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float delta = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(delta) < 1e-9f)
            {
                if (start < lo || start > hi) return false;
                continue;
            }
            float e0 = (lo - start) / delta, e1 = (hi - start) / delta;
            if (e0 > e1) (e0, e1) = (e1, e0);
            t0 = MathF.Max(t0, e0);
            t1 = MathF.Min(t1, e1);
            if (t0 > t1) return false;
        }
        t = t0;
        return true;
    }

    /// <summary>Damage, the hit sound and the impact effect, parented to what was hit.</summary>
    public static void Hit(Behaviour projectile, SceneObject victim, int damage, Template? particles)
    {
        var world = projectile.World;
        var at = projectile.Transform.Position;
        victim.Send(MessageNames.make_damage, damage);
        world.Find(Tags.interactive_sound)?.Send(SoundEvents.play_hit);
        if (particles != null) world.SpawnPooled(particles, at, Quaternion.Identity, victim.Parent);
    }
}
