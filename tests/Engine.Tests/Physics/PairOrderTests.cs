using System.Numerics;

namespace AirtimeRush.Engine.Tests.Physics;

/// <summary>
/// A simulation comes out the same whatever the physics library's pair table looks like inside. The
/// table's slots are hashed with a seed that changes with every process, so from one run of the program
/// to the next the touching pairs were met in another order, new contacts reached the solver in another
/// order, and a pile of boxes (or two cars side by side) ended up elsewhere. Within one process the seed
/// is fixed; what moves a pair to other slots here is the table's history: bodies that came and went
/// before the pile leave their entries free to be reused, so the pile's pairs are numbered, hashed and
/// walked differently, as a fresh seed would have them.
/// </summary>
public class PairOrderTests
{
    private sealed class HitLog : Behaviour
    {
        public List<string> Lines = null!;

        protected internal override void OnCollisionEnter(Collision collision) =>
            Lines.Add(World.PhysicsStepCount + " " + Object.Name + "-" + collision.Collider.Object.Name);
    }

    /// <summary>Twelve tilted boxes stacked loosely over a slab, dropped and left for two seconds.</summary>
    private static (List<string> Poses, List<string> Hits, float Moved) DropPile(int bodiesBefore)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var before = new List<SceneObject>();
        for (int i = 0; i < bodiesBefore; i++)
            before.Add(f.Box("before " + i, new Vector3(i % 5 * 3f - 6f, 0.5f + i / 5 * 1.5f, 8f)).obj);
        f.Steps(1);
        foreach (var o in before) o.Destroy();
        f.Steps(1);

        var hits = new List<string>();
        var pile = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            float a = i * 2.39996f;
            var (o, rb) = f.Box("box " + i, new Vector3(MathF.Cos(a) * 0.45f * (i % 3), 0.31f + 0.62f * (i / 4), MathF.Sin(a) * 0.45f * (i % 3)), new Vector3(0.6f, 0.6f, 0.6f), mass: 3f);
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.07f, i * 0.05f);
            o.AddComponent(new HitLog { Lines = hits });
            pile.Add(rb);
        }
        var start = pile.Select(b => b.Transform.Position).ToList();
        f.Seconds(2f);

        var poses = pile.Select(b =>
        {
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            return string.Join(",", new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(v => BitConverter.SingleToInt32Bits(v).ToString("x8")));
        }).ToList();
        float moved = pile.Select((b, i) => Vector3.Distance(b.Transform.Position, start[i])).Sum();
        return (poses, hits, moved);
    }

    [Fact]
    public void A_pile_of_boxes_falls_to_the_same_bits_and_reports_its_hits_in_the_same_order_whatever_came_before_it()
    {
        var fresh = DropPile(0);
        // The boxes fell onto each other and the slab, with many contacts starting in the same steps.
        Assert.True(fresh.Moved > 1f, $"the pile hardly moved ({fresh.Moved} m in all)");
        Assert.True(fresh.Hits.Count >= 12, $"only {fresh.Hits.Count} collisions began");

        foreach (int count in new[] { 7, 23 })
        {
            var other = DropPile(count);
            Assert.Equal(fresh.Poses, other.Poses);
            Assert.Equal(fresh.Hits, other.Hits);
        }
    }

    /// <summary>A box driven into the corner of two side walls (barrier pieces at a bend) for a second; the side contact it reads each step.</summary>
    private static List<string> PressIntoCorner(int bodiesBefore)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var before = new List<SceneObject>();
        for (int i = 0; i < bodiesBefore; i++)
            before.Add(f.Box("before " + i, new Vector3(i % 5 * 3f - 6f, 0.5f + i / 5 * 1.5f, -8f)).obj);
        f.Steps(1);
        foreach (var o in before) o.Destroy();
        f.Steps(1);

        foreach (var (name, turn) in new[] { ("left wall", 0.5f), ("right wall", -0.5f) })
        {
            var wall = f.StaticBox(name, new Vector3(MathF.Sin(turn) * -2.5f, 0.6f, 4f + MathF.Cos(turn) * 0.6f), new Vector3(0.3f, 1.2f, 6f));
            wall.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(turn, 0, 0);
            wall.GetComponent<BoxCollider>()!.PushesSideways = true;
        }
        var (_, box) = f.Box("box", new Vector3(0.3f, 0.5f, 0f), mass: 2f);
        var reads = new List<string>();
        for (int step = 0; step < 50; step++)
        {
            box.AddForce(new Vector3(0f, 0f, 40f));
            f.Steps(1);
            reads.Add(box.TryGetSideContact(out var n, out var p)
                ? string.Join(",", new[] { n.X, n.Z, p.X, p.Z }.Select(v => BitConverter.SingleToInt32Bits(v).ToString("x8")))
                : "none");
        }
        Assert.Contains(reads, r => r != "none");
        return reads;
    }

    [Fact]
    public void A_box_pressed_into_the_corner_of_two_side_walls_reads_the_same_wall_whatever_came_before_it()
    {
        // Each world's shapes are numbered on from the last one's, so every run below hashes its pairs afresh.
        var fresh = PressIntoCorner(0);
        for (int count = 1; count <= 12; count++)
            Assert.Equal(fresh, PressIntoCorner(count));
    }
}
