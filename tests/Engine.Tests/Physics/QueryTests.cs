/*
 * Checks rays, sphere casts and overlap spheres, with their layer masks and trigger options, and
 * how collider changes and the clock affect the physics world. Many tests share Stack, three slabs
 * whose tops a ray from y = 10 meets after 3.5, 5.5 and 7.5 m. Queries need no physics step, only
 * WakePending, which makes newly added colliders visible to them. Grid builds the flat mesh for
 * the mesh collider tests, here and in ColliderTests. Rays skip triggers unless asked to hit them,
 * while overlap spheres include them unless told not to.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Three static slabs stacked under a ray from y = 10: layer 3 at y = 6, a trigger on layer 4 at y = 4, layer 5 at y = 2.</summary>
    private static PhysicsFixture Stack()
    {
        var f = new PhysicsFixture();
        PhysicsLayers.SetName(3, "Roof");
        PhysicsLayers.SetName(5, "Ground");
        f.StaticBox("Roof", new Vector3(0, 6, 0), new Vector3(4, 1, 4), layer: 3);
        f.StaticBox("Zone", new Vector3(0, 4, 0), new Vector3(4, 1, 4), trigger: true, layer: 4);
        f.StaticBox("Floor", new Vector3(0, 2, 0), new Vector3(4, 1, 4), layer: 5);
        // Without this the new slabs would still be pending when a test casts its first ray. The
        // caller disposes the returned fixture.
        f.World.WakePending();
        return f;
    }

    /// <summary>
    /// A mask holds one bit per layer, and -1 sets all of them. Layers 4 and 5 together give the
    /// floor at 7.5 when triggers are skipped, but the zone at 5.5 when they count. Layer 7 holds
    /// nothing, so that row expects no hit.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "Roof", 3.5f)]
    [InlineData(1 << 5, false, "Floor", 7.5f)]
    [InlineData((1 << 4) | (1 << 5), false, "Floor", 7.5f)]
    [InlineData((1 << 4) | (1 << 5), true, "Zone", 5.5f)]
    [InlineData(~(1 << 3), false, "Floor", 7.5f)]
    [InlineData(1 << 7, false, null, 0f)]
    public void Ray_with_a_layer_mask_hits_only_those_layers(int mask, bool triggers, string? expected, float distance)
    {
        using var f = Stack();
        // The direction is 2 long on purpose: distances must come out in metres, 3.5 for the roof,
        // and not in multiples of the direction's length.
        bool hit = f.Physics.Raycast(new Vector3(0.3f, 10, 0.2f), new Vector3(0, -2, 0), out var info, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.Object!.Name);
        Assert.Equal(distance, info.Distance, 0.001f);
        Assert.Equal(new Vector3(0.3f, 10 - distance, 0.2f), info.Point);
        Assert.True(Vector3.Dot(info.Normal, Vector3.UnitY) > 0.999f);
        Assert.Null(info.Rigidbody);
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        using var f = Stack();
        Assert.Equal(5, PhysicsLayers.NameToLayer("Ground"));
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Nowhere"));
        Assert.Equal(0, PhysicsLayers.NameToLayer("Default"));
        // An unknown name adds no bit to the mask, although NameToLayer gives -1 for it. The
        // result here is 8 + 32 = 40.
        Assert.Equal((1 << 3) | (1 << 5), PhysicsLayers.GetMask("Roof", "Ground", "Nowhere"));
        Assert.True(f.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 100f, PhysicsLayers.GetMask("Ground")));
        Assert.Equal("Floor", hit.Object!.Name);
    }

    [Fact]
    public void Ray_length_limits_the_hit()
    {
        using var f = Stack();
        // The roof's top is 3.5 m below the start, so 3.4 falls just short of it and 3.6 just
        // reaches it.
        Assert.False(f.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 3.4f));
        Assert.True(f.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 3.6f));
        Assert.True(f.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY)); // unlimited
        Assert.False(f.Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitY));
    }

    [Fact]
    public void Ray_starting_inside_a_shape_skips_it()
    {
        using var f = Stack();
        // The ray starts at the centre of the roof slab, which is therefore not reported. The zone
        // below it is a trigger and is skipped by default, so the floor is the first hit.
        Assert.True(f.Physics.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, out var hit, 100f));
        Assert.Equal("Floor", hit.Object!.Name);
    }

    [Fact]
    public void Wheel_ray_can_ignore_its_own_car_body()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (car, rb) = f.Box("Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4), gravity: false);
        f.Steps(1);
        // This point is at y = 2, half a metre above the car's top and within its length, so the
        // plain ray must hit the car before the ground.
        var from = car.Transform.Position + new Vector3(0, 1, 1);
        Assert.True(f.Physics.Raycast(from, -Vector3.UnitY, out var hit, 5f));
        Assert.Same(rb, hit.Rigidbody);
        // The ignored body does not end the ray, which goes on through the car to the ground 2 m
        // below its start.
        Assert.True(f.Physics.Raycast(from, -Vector3.UnitY, out hit, 5f, ignore: rb));
        Assert.Equal("Ground", hit.Object!.Name);
        Assert.Equal(2f, hit.Distance, 0.001f);
    }

    [Fact]
    public void Sphere_cast_stops_where_the_sphere_first_touches()
    {
        using var f = Stack();
        // Beside the slabs a ray misses, but a fat sphere clips the roof's edge.
        Assert.False(f.Physics.Raycast(new Vector3(2.3f, 10, 0), -Vector3.UnitY, out _, 100f));
        Assert.True(f.Physics.SphereCast(new Vector3(2.3f, 10, 0), 0.5f, -Vector3.UnitY, out var hit, 100f));
        Assert.Equal("Roof", hit.Object!.Name);
        Assert.Equal(3.1f, hit.Distance, 0.01f); // the edge at (2, 6.5) is 0.3 to the side: touched 0.4 above it
        Assert.True(f.Physics.SphereCast(new Vector3(0, 10, 0), 0.5f, -Vector3.UnitY, out hit, 100f, PhysicsLayers.GetMask("Ground")));
        Assert.Equal("Floor", hit.Object!.Name);
        // Distance is how far the sphere's centre travels: from y = 10 to 3, one radius above the
        // floor's top at 2.5. Point lies on the surface that was touched, not at the centre.
        Assert.Equal(7f, hit.Distance, 0.01f);
        Assert.Equal(2.5f, hit.Point.Y, 0.01f);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, "normal " + hit.Normal);
        Assert.False(f.Physics.SphereCast(new Vector3(0, 10, 0), 0.5f, -Vector3.UnitY, out _, 2.9f)); // the roof is touched after 3
    }

    [Fact]
    public void RaycastAll_lists_every_collider_nearest_first()
    {
        using var f = Stack();
        var all = f.Physics.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 100f, -1, hitTriggers: true);
        Assert.Equal(new[] { "Roof", "Zone", "Floor" }, all.Select(h => h.Object!.Name));
        var list = new List<RaycastHit>();
        // This overload fills the caller's list and returns the number of hits. Triggers are left
        // out by default, so the zone at 5.5 is missing.
        Assert.Equal(2, f.Physics.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, list, 100f));
        Assert.Equal(new[] { 3.5f, 7.5f }, list.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void Overlap_sphere_finds_colliders_it_touches_on_the_mask()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("Near", new Vector3(2.2f, 0, 0), Vector3.One); // face at 1.7
        f.StaticBox("Corner", new Vector3(2.4f, 2.4f, 0), Vector3.One); // nearest corner 2.6 away
        f.StaticBox("Other", new Vector3(-1.5f, 0, 0), Vector3.One, layer: 9);
        f.StaticBox("Zone", new Vector3(0, -1.5f, 0), Vector3.One, trigger: true);
        var (_, body) = f.Ball("Ball", new Vector3(0, 0, 1.5f), 0.5f, gravity: false);
        f.World.WakePending();
        // Sorting the names keeps the test independent of the order in which the query returns
        // colliders.
        string Names(IEnumerable<Collider> cs) => string.Join(",", cs.Select(c => c.Name).OrderBy(n => n));
        Assert.Equal("Ball,Near,Other,Zone", Names(f.Physics.OverlapSphere(Vector3.Zero, 2f)));
        Assert.Equal("Ball,Near,Zone", Names(f.Physics.OverlapSphere(Vector3.Zero, 2f, ~(1 << 9))));
        Assert.Equal("Ball,Near", Names(f.Physics.OverlapSphere(Vector3.Zero, 2f, ~(1 << 9), hitTriggers: false)));
        // The corner at (1.9, 1.9) is about 2.69 from the origin, so a radius of 2 misses it and
        // 2.7 just reaches it. A test by centre distance would fail here, as the box's centre is
        // about 3.4 away.
        Assert.Equal("Ball,Corner,Near,Other,Zone", Names(f.Physics.OverlapSphere(Vector3.Zero, 2.7f)));
        Assert.Empty(f.Physics.OverlapSphere(new Vector3(50, 0, 0), 3f));
        // The small sphere lies wholly inside the ball and still finds it, so an overlap counts
        // the inside of a solid shape and not just its surface.
        Assert.Same(body, f.Physics.OverlapSphere(new Vector3(0, 0, 1.5f), 0.1f).Single().AttachedRigidbody);
    }

    [Fact]
    public void Mesh_collider_holds_bodies_and_is_hit_by_rays_from_its_outer_side()
    {
        using var f = new PhysicsFixture();
        // A 20 x 20 grid of quads, tilted by the object's transform into a slight ramp.
        var mesh = Grid(20, 1f);
        var track = new SceneObject(f.World, "Track");
        // The transform only lifts the grid by 1 m and its surface stays level, so the box of half
        // height 0.5 comes to rest at y = 1.5.
        track.Transform.Position = new Vector3(0, 1, 0);
        track.AddComponent<MeshCollider>(c => c.Mesh = mesh);
        var (box, _) = f.Box("Box", new Vector3(0, 3, 0));
        f.Seconds(3);
        Assert.Equal(1.5f, box.Transform.Position.Y, 0.05f);

        Assert.True(f.Physics.Raycast(new Vector3(3.3f, 5, 2.6f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(track, hit.Object);
        Assert.Equal(4f, hit.Distance, 0.001f);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.999f);
        // An overlap sphere touching many triangles lists the mesh once; one above the surface finds nothing.
        Assert.Equal(new Collider[] { track.GetComponent<Collider>()! }, f.Physics.OverlapSphere(new Vector3(5, 1.2f, 5), 1.5f));
        // The sphere's lowest point is at y = 1.2, which is 0.2 above the mesh.
        Assert.Empty(f.Physics.OverlapSphere(new Vector3(5, 2.2f, 5), 1f));
        // One-sided: from below the surface the ray passes.
        Assert.False(f.Physics.Raycast(new Vector3(3.3f, -5, 2.6f), Vector3.UnitY, out _, 10f));

        // Moving the object moves the mesh.
        track.Transform.Position = new Vector3(0, -2, 0);
        // The step lets the physics world take over the new position before the next ray. The
        // surface is then at y = -2, 7 m below the ray's start.
        f.Steps(1);
        Assert.True(f.Physics.Raycast(new Vector3(3.3f, 5, 2.6f), -Vector3.UnitY, out hit, 10f));
        Assert.Equal(7f, hit.Distance, 0.001f);
    }

    /// <summary>A flat grid on y = 0 centred on the origin, wound counter-clockwise seen from above.</summary>
    internal static Mesh Grid(int cells, float cellSize)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        float half = cells * cellSize / 2;
        // Vertices are stored row by row along X, so the one at (x, z) has index z * row + x. The
        // loops include the far edge: 4 cells need 5 vertices a side, 25 in all.
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts.Add(new Vector3(x * cellSize - half, 0, z * cellSize - half));
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // The corners of one cell: a and b lie on its near edge in Z, c and d on its far
                // edge. With 4 cells, row is 5, and the cell at x = 1, z = 2 gets a = 11, b = 12,
                // c = 16, d = 17. Both triangles must keep the same winding, because rays hit the
                // mesh from one side only.
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                // (c - a) x (b - a) points up for +Z then +X.
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        return new Mesh("grid", verts.ToArray(), idx.ToArray());
    }

    [Fact]
    public void Collider_can_be_switched_off_and_on_at_run_time()
    {
        using var f = new PhysicsFixture();
        var floor = f.StaticBox("Floor", Vector3.Zero, new Vector3(10, 1, 10));
        var collider = floor.GetComponent<BoxCollider>()!;
        f.World.WakePending();
        Assert.True(f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        // No step runs between these changes and the rays, so switching a collider or its object
        // must take effect in queries at once.
        collider.Enabled = false;
        Assert.False(f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        collider.Enabled = true;
        collider.Size = new Vector3(10, 3, 10);
        Assert.True(f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        // The new height of 3 puts the top at y = 1.5, so the hit is 3.5 m below the ray's start.
        // The old size would have given 4.5.
        Assert.Equal(3.5f, hit.Distance, 0.001f);
        floor.SetActive(false);
        Assert.False(f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
    }

    [Fact]
    public void Dormant_car_with_its_collider_off_is_woken_by_switching_collider_and_body_on()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (car, rb) = f.Box("AI", new Vector3(0, 2, 0), new Vector3(2, 1, 4));
        var box = car.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        rb.IsKinematic = true;
        f.Seconds(1);
        // The body is kinematic and its collider is off, so it neither falls nor drifts and the
        // height can be compared exactly.
        Assert.Equal(2f, car.Transform.Position.Y);
        // The ray may well hit the ground. The check fails only if what it hits belongs to the
        // car's body.
        Assert.False(f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, layerMask: -1) && hit.Rigidbody == rb);
        box.Enabled = true;
        rb.IsKinematic = false;
        f.Seconds(2);
        Assert.Equal(0.5f, car.Transform.Position.Y, 0.05f);
        // Switching the collider and the kinematic state must leave the body's mass as it was.
        Assert.Equal(1f, rb.Mass);
    }

    [Fact]
    public void Physics_steps_follow_the_scaled_clock()
    {
        using var f = new PhysicsFixture();
        var clock = f.World.Clock;
        var (box, _) = f.Box("Box", new Vector3(0, 100, 0));
        f.World.WakePending();
        long s0 = f.World.PhysicsStepCount;
        clock.SetTimeScale(0);
        // Frames are run directly because the fixture's Steps waits for the step count to grow,
        // which it cannot do while time stands still.
        for (int i = 0; i < 60; i++) f.World.RunFrame(1f / 60f);
        Assert.Equal(s0, f.World.PhysicsStepCount);
        Assert.Equal(100f, box.Transform.Position.Y);

        clock.SetTimeScale(1f);
        for (int i = 0; i < 60; i++) f.World.RunFrame(1f / 60f);
        long atOne = f.World.PhysicsStepCount - s0;
        clock.SetTimeScale(1.8f);
        long s1 = f.World.PhysicsStepCount;
        for (int i = 0; i < 60; i++) f.World.RunFrame(1f / 60f);
        long atFast = f.World.PhysicsStepCount - s1;
        // 60 frames of 1/60 s make one second, or 50 steps of 0.02 s; at scale 1.8 they make 90.
        // One step either way is allowed for time left over between frames.
        Assert.InRange(atOne, 49, 51);
        Assert.InRange(atFast, 89, 91);
    }
}
