using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>An explosion of an item: damage and a push to every racing opponent near it, a fireball and its sound.</summary>
internal static class Blast
{
    // The opponents a blast caught, filled afresh for each blast (one list per world, kept to allocate nothing).
    private sealed class Caught
    {
        public readonly List<SceneObject> Near = new();
    }

    /// <summary>
    /// Opponents within <paramref name="radius"/> take <paramref name="damage"/> at the centre, half of it
    /// at the edge, and are thrown away from the blast. Returns how many were caught.
    /// </summary>
    public static int Explode(World world, Vector3 at, float radius, int damage, float push, Template? fireball)
    {
        var near = world.PerWorld(static _ => new Caught()).Near;
        near.Clear();
        foreach (var o in Projectiles.Opponents(world))
            if (Vector3.Distance(o.Transform.Position, at) <= radius) near.Add(o);
        foreach (var o in near)
        {
            float d = Vector3.Distance(o.Transform.Position, at);
            int hurt = (int)MathF.Round(damage * (1f - 0.5f * d / radius));
            o.GetComponentInParent<Rigidbody>()?.AddExplosionForce(push, at, radius * 1.5f, 1.5f, ForceMode.VelocityChange);
            o.Send(MessageNames.make_damage, hurt);
        }
        if (fireball != null) world.SpawnPooled(fireball, at, Quaternion.Identity);
        world.Find(Tags.interactive_sound)?.Send(SoundEvents.play_explode);
        int caught = near.Count;
        near.Clear();
        return caught;
    }

    /// <summary>The big fireball of a bomb or a grenade.</summary>
    public static readonly Template Fireball = BurstEffect.Template("Item Blast",
        new[] { new Color(1f, 0.55f, 0.1f), new Color(1f, 0.85f, 0.3f), new Color(0.35f, 0.33f, 0.3f), new Color(0.9f, 0.25f, 0.05f) }, 48, 0.55f, 8f, 0.9f);
}
