/*
 * Checks how colliders join rigid bodies, take their size and place from transforms, and report
 * contacts. Each test builds its own world through PhysicsFixture, lets it run with Steps or
 * Seconds, then compares positions, ray hits or the hooks logged by a ContactRecorder with numbers
 * worked out from the shapes. Steps wakes pending components before it counts physics steps, so a
 * test runs it before it reads results that depend on the simulation. Expected rest heights are
 * distances from an object's origin to its lowest point, because the ground's top is at y = 0.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.Physics;

public class ColliderTests
{
    [Fact]
    public void Child_collider_sits_on_the_body_at_its_local_pose()
    {
        using var f = new PhysicsFixture();
        var car = new SceneObject(f.World, "Car");
        car.Transform.Position = new Vector3(0, 5, 0);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // nose along +X
        var rb = car.AddComponent<Rigidbody>(r => r.UseGravity = false);
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 4));
        var roof = new SceneObject(f.World, "RoofBox", car);
        roof.Transform.LocalPosition = new Vector3(0, 1, 1.5f);
        var roofCollider = roof.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 1, 1); c.Center = new Vector3(0, 0.25f, 0); });
        // With gravity off, the car is still at y = 5 after this step, so the ray heights below
        // can be exact.
        f.Steps(1);
        Assert.Same(rb, roofCollider.AttachedRigidbody);
        // The roof box is 1.5 m ahead of the centre (world +X), its top at 5 + 1 + 0.25 + 0.5.
        Assert.True(f.Physics.Raycast(new Vector3(1.5f, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(roofCollider, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(6.75f, hit.Point.Y, 0.001f);
        // Behind the centre only the body box is there.
        Assert.True(f.Physics.Raycast(new Vector3(-1.5f, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Car", hit.Object!.Name);
        // The body box is 1 m high around y = 5, so its top is at 5.5. Its 4 m length now lies
        // along world X from -2 to 2, which puts x = -1.5 over it.
        Assert.Equal(5.5f, hit.Point.Y, 0.001f);
    }

    [Fact]
    public void Colliders_follow_rigid_bodies_that_come_and_go()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var crate = new SceneObject(f.World, "Crate");
        crate.Transform.Position = new Vector3(0, 3, 0);
        var box = crate.AddComponent<BoxCollider>();
        f.Steps(2);
        Assert.Null(box.AttachedRigidbody); // a static collider
        Assert.Equal(3f, crate.Transform.Position.Y);

        // The box was static until now. The link to the new body is checked before any step runs,
        // so it must not depend on the simulation. The crate then falls 2.5 m, which takes about
        // 0.7 s of the two seconds.
        var rb = crate.AddComponent<Rigidbody>();
        Assert.Same(rb, box.AttachedRigidbody);
        f.Seconds(2);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);

        f.World.Destroy(rb);
        f.Steps(2);
        Assert.Null(box.AttachedRigidbody);
        Assert.True(f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Null(hit.Rigidbody);
        // The ground and the crate's box both still exist as static colliders, so BodyCount must
        // leave those out.
        Assert.Equal(0, f.Physics.BodyCount);
    }

    [Fact]
    public void Capsule_and_sphere_rest_at_their_sizes()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pill = new SceneObject(f.World, "Pill");
        pill.Transform.Position = new Vector3(-2, 3, 0);
        var pillBody = pill.AddComponent<Rigidbody>();
        pillBody.Constraints = RigidbodyConstraints.FreezeRotation; // keep it standing
        // Height covers the whole capsule with its round ends, so a standing pill of height 2
        // rests with its centre at y = 1.
        pill.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 2f; });
        var (ball, _) = f.Ball("Ball", new Vector3(2, 3, 0), 0.4f);
        var scaled = new SceneObject(f.World, "Scaled");
        scaled.Transform.Position = new Vector3(6, 3, 0);
        // The scale multiplies the collider's radius: 0.5 x 2 gives a sphere of radius 1, which
        // rests at y = 1.
        scaled.Transform.LocalScale = new Vector3(2, 2, 2);
        scaled.AddComponent<Rigidbody>();
        scaled.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        f.Seconds(3);
        Assert.Equal(1f, pill.Transform.Position.Y, 0.05f);
        Assert.Equal(0.4f, ball.Transform.Position.Y, 0.05f);
        Assert.Equal(1f, scaled.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Trigger_probe_on_a_car_meets_a_trigger_zone()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox("Ramp", new Vector3(0, 1, 0), new Vector3(4, 2, 2), trigger: true);
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var car = new SceneObject(f.World, "Car");
        car.Transform.Position = new Vector3(0, 1, -5);
        var rb = car.AddComponent<Rigidbody>(r => r.UseGravity = false);
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 0.5f, 2));
        var probe = new SceneObject(f.World, "Probe", car);
        probe.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        var probeRec = probe.AddComponent<ContactRecorder>();
        f.Steps(1);
        rb.Velocity = new Vector3(0, 0, 5);
        // At 5 m/s the car covers 12.5 m, from z = -5 to about 7.5. The probe overlaps the zone
        // between z = -1.3 and 1.3 and the longer solid box between -2 and 2, so both are well
        // clear at the end.
        f.Seconds(2.5f);
        // The car's solid box and the probe each enter and leave the zone once.
        Assert.Equal(2, zoneRec.Count("enter"));
        Assert.Equal(2, zoneRec.Count("exit"));
        Assert.Equal(1, probeRec.Count("enter"));
        Assert.Equal(1, probeRec.Count("exit"));
        Assert.All(probeRec.Triggers, t => Assert.Same(zone.GetComponent<Collider>(), t.other));
    }

    [Fact]
    public void Mesh_collider_stays_static_under_a_rigid_body()
    {
        using var f = new PhysicsFixture();
        var holder = new SceneObject(f.World, "Holder");
        holder.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var part = new SceneObject(f.World, "Part", holder);
        var mc = part.AddComponent<MeshCollider>(c => c.Mesh = QueryTests.Grid(4, 1f));
        f.Steps(1);
        // A box on a child object attaches to the parent's body, but a mesh collider does not,
        // even when that body is kinematic.
        Assert.Null(mc.AttachedRigidbody);
        Assert.True(f.Physics.Raycast(new Vector3(0.3f, 2, 0.3f), -Vector3.UnitY, out var hit));
        Assert.Same(mc, hit.Collider);
    }

    [Fact]
    public void Collision_hooks_reach_disabled_behaviours_but_not_inactive_objects()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (a, _) = f.Box("A", new Vector3(-2, 1, 0));
        var recA = a.AddComponent<ContactRecorder>();
        // This turns off the behaviour only and leaves its object active, so the landing still
        // reaches it. The child below has its whole object switched off and must hear nothing.
        recA.Enabled = false;
        var (b, _) = f.Box("B", new Vector3(2, 1, 0));
        var child = new SceneObject(f.World, "Hidden", b);
        var recHidden = child.AddComponent<ContactRecorder>();
        child.SetActive(false);
        f.Seconds(1);
        Assert.Single(recA.Collisions);
        Assert.Empty(recHidden.Collisions);
    }
}
