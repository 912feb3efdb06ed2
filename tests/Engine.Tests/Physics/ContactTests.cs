/*
 * Checks when trigger and collision hooks are raised, which objects receive them and what they
 * carry. The tests move bodies through zones or drop them on the ground in a PhysicsFixture world,
 * while ContactRecorder components log each hook with its physics step. Counts follow from
 * geometry and speed: the overlap distance divided by the distance covered in one 0.02 s step.
 * Stay counts are given as ranges, since the first and last overlapping steps can fall either way.
 * A hook on a child's collider is expected on the child and on the object that holds the body.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>A ball flying along +X at 5 m/s through a static trigger box 2 m wide around the origin.</summary>
    private static (PhysicsFixture f, ContactRecorder zone, ContactRecorder ball, Collider zoneCollider, Rigidbody ballBody) Flythrough()
    {
        // The caller owns this fixture and has to dispose it, which is why the tests wrap the
        // returned value in a using block.
        var f = new PhysicsFixture();
        var zone = f.StaticBox("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var (ball, rb) = f.Ball("Ball", new Vector3(-4, 0, 0), 0.25f, gravity: false);
        var ballRec = ball.AddComponent<ContactRecorder>();
        rb.Velocity = new Vector3(5, 0, 0);
        return (f, zoneRec, ballRec, zone.GetComponent<Collider>()!, rb);
    }

    [Fact]
    public void Body_passing_through_a_trigger_gets_enter_once_stay_while_inside_and_exit_once()
    {
        var (f, zone, ball, zoneCollider, rb) = Flythrough();
        using (f)
        {
            // The ball first touches the zone after 2.75 m, at 0.55 s, and is clear after 5.25 m,
            // at 1.05 s. Three seconds leave ample time for a second, unwanted enter or exit to
            // show up.
            f.Seconds(3);
            foreach (var rec in new[] { zone, ball })
            {
                Assert.Equal(1, rec.Count("enter"));
                Assert.Equal(1, rec.Count("exit"));
                // Inside from x = -1.25 to 1.25 at 5 m/s: about 25 steps.
                Assert.InRange(rec.Count("stay"), 20, 27);
                var kinds = rec.Triggers.Select(t => t.kind).ToList();
                Assert.Equal("enter", kinds[0]);
                Assert.Equal("exit", kinds[^1]);
                // With the first and last entries taken off, only stays may remain, so no stay can
                // come before the enter or after the exit.
                Assert.All(kinds.Skip(1).SkipLast(1), k => Assert.Equal("stay", k));
                // Stay comes once per step.
                var stays = rec.Triggers.Where(t => t.kind == "stay").Select(t => t.step).ToList();
                Assert.Equal(stays.Count, stays.Distinct().Count());
            }
            Assert.Same(zoneCollider, ball.Triggers[0].other);
            Assert.Same(rb.GetComponent<Collider>(), zone.Triggers[0].other);
            // The trigger pushed nothing.
            Assert.Equal(new Vector3(5, 0, 0), rb.Velocity);
        }
    }

    [Fact]
    public void Trigger_exit_is_raised_when_the_other_side_is_disabled_or_destroyed()
    {
        // Each way of removing the ball gets a new world, so the counts start from zero every
        // time.
        foreach (var how in new[] { "disable", "destroy", "deactivate" })
        {
            var (f, zone, ball, _, rb) = Flythrough();
            using (f)
            {
                // After 40 steps of 0.1 m the ball is at the zone's centre, so an exit seen from
                // here on comes from the removal and not from the ball flying out.
                f.Seconds(0.8f);
                Assert.Equal(1, zone.Count("enter"));
                var ballCollider = rb.GetComponent<Collider>()!;
                switch (how)
                {
                    case "disable": ballCollider.Enabled = false; break;
                    case "destroy": rb.Object.Destroy(); break;
                    default: rb.Object.SetActive(false); break;
                }
                f.Seconds(0.1f);
                Assert.Equal(1, zone.Count("exit"));
                Assert.Equal("exit", zone.Triggers[^1].kind);
                if (how == "disable")
                {
                    // The ball's own object is still live and hears the exit too; re-enabling enters again.
                    Assert.Equal(1, ball.Count("exit"));
                    // Only 0.9 s have passed, so the ball is near x = 0.5. Two more steps bring it
                    // to about 0.7, still inside the 1.25 limit, and the overlap must count as a
                    // new enter.
                    ballCollider.Enabled = true;
                    f.Steps(2);
                    Assert.Equal(2, zone.Count("enter"));
                }
            }
        }
    }

    [Fact]
    public void Kinematic_body_moved_through_a_static_trigger_enters_and_leaves_it()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var rec = zone.AddComponent<ContactRecorder>();
        var (mover, rb) = f.Box("Mover", new Vector3(-4, 0, 0), gravity: false);
        rb.IsKinematic = true;
        f.Steps(1);
        for (int i = 0; i < 80; i++)
        {
            // The target is worked out from the current position, so a step has to run after each
            // move or the next call would ask for the same place again. 80 moves of 0.1 m lead
            // from x = -4 to 4.
            rb.MovePosition(mover.Transform.Position + new Vector3(0.1f, 0, 0));
            f.Steps(1);
        }
        Assert.Equal(4f, mover.Transform.Position.X, 0.01f);
        Assert.Equal(1, rec.Count("enter"));
        Assert.Equal(1, rec.Count("exit"));
        // Inside while |x| < 1.5: about 30 steps of 0.1 m.
        Assert.InRange(rec.Count("stay"), 25, 31);
    }

    [Fact]
    public void Trigger_on_a_moving_body_sweeps_over_a_sleeping_body_without_waking_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (crate, crateBody) = f.Box("Crate", new Vector3(0, 0.5f, 0));
        var crateRec = crate.AddComponent<ContactRecorder>();
        // The crate starts exactly on the ground and needs time at rest to fall asleep. The rest
        // of the test means nothing unless it sleeps before the car comes.
        f.Seconds(3);
        Assert.True(crateBody.IsSleeping);

        var car = new SceneObject(f.World, "Car");
        car.Transform.Position = new Vector3(-5, 3, 0);
        var rb = car.AddComponent<Rigidbody>(r => r.UseGravity = false);
        // The solid box reaches down to y = 2.75 and the crate's top is at 1, so only the scanner
        // below the car can meet the crate.
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 0.5f, 1));
        var zone = new SceneObject(f.World, "Scanner", car);
        zone.Transform.LocalPosition = new Vector3(0, -2.4f, 0); // from y = 0.1 to 1.1, clear of the ground
        zone.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.IsTrigger = true; });
        var carRec = car.AddComponent<ContactRecorder>();
        f.Steps(1);
        rb.Velocity = new Vector3(3, 0, 0);
        // The car goes 12 m, from x = -5 to 7, so the scanner passes the crate completely.
        f.Seconds(4);

        // The recorder sits on the car while the trigger is on its child, so these entries also
        // show that the hooks reach the body's object.
        Assert.Equal(new[] { "enter", "exit" }, carRec.Triggers.Where(t => t.kind != "stay").Select(t => t.kind));
        // The ground must not appear here, which holds only while the scanner's lower face stays
        // above y = 0.
        Assert.All(carRec.Triggers, t => Assert.Same(crate, t.other.Object));
        // Overlapping while |dx| < 1 at 3 m/s: about 33 steps.
        Assert.InRange(carRec.Count("stay"), 30, 35);
        Assert.Equal(1, crateRec.Count("enter"));
        Assert.Equal(1, crateRec.Count("exit"));
        // Together with the check before the pass, this shows that the hooks reached a sleeping
        // body and left it asleep.
        Assert.True(crateBody.IsSleeping);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var zone = f.StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var rec = zone.AddComponent<ContactRecorder>();
        var (_, rb) = f.Box("Crate", new Vector3(0, 0.5f, 0));
        f.Seconds(4);
        Assert.True(rb.IsSleeping);
        Assert.Equal(1, rec.Count("enter"));
        // Falling asleep ends the movement but not the overlap, so it must not be taken for an
        // exit.
        Assert.Equal(0, rec.Count("exit"));
        // This wakes the crate at 30 m/s along Z. It has left the zone once its centre passes z =
        // 2.5, the zone's half size of 2 plus its own 0.5. Waking must not raise a second enter on
        // the way.
        rb.AddForce(new Vector3(0, 0, 30), ForceMode.VelocityChange);
        f.Seconds(1);
        Assert.True(rec.Count("enter") == 1, string.Join(",", rec.Triggers.Select(t => t.kind + "@" + t.step)));
        Assert.Equal(1, rec.Count("exit"));
    }

    [Fact]
    public void Trigger_on_a_child_collider_of_a_car_reaches_the_child_and_the_body_object()
    {
        using var f = new PhysicsFixture();
        var car = new SceneObject(f.World, "Car");
        car.Transform.Position = new Vector3(0, 1, -6);
        var rb = car.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Mass = 1200; });
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 4));
        var carRec = car.AddComponent<ContactRecorder>();
        var probe = new SceneObject(f.World, "FrontProbe", car);
        // The probe spans z = 2.5 to 3.5 in front of the car's centre, while the solid box ends at
        // 2. There is a gap of 0.5 m, so the probe meets the wall first.
        probe.Transform.LocalPosition = new Vector3(0, 0, 3);
        var probeCollider = probe.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 1, 1); c.IsTrigger = true; });
        var probeRec = probe.AddComponent<ContactRecorder>();

        var wall = f.StaticBox("Wall", new Vector3(0, 1, 0), new Vector3(6, 3, 1));
        var wallRec = wall.AddComponent<ContactRecorder>();
        f.Steps(1);
        Assert.Same(rb, probeCollider.AttachedRigidbody);
        // The trigger adds no mass.
        Assert.Equal(1200f, rb.Mass);
        rb.Velocity = new Vector3(0, 0, 4);
        // At 4 m/s the probe reaches the wall's face at z = -0.5 after 2 m, at 0.5 s. The solid
        // box follows after 3.5 m, at about 0.88 s, so both contacts fall within this time.
        f.Seconds(1.5f);

        var wallCollider = wall.GetComponent<Collider>()!;
        Assert.Equal(1, probeRec.Count("enter"));
        Assert.Same(wallCollider, probeRec.Triggers[0].other);
        Assert.Equal(1, carRec.Count("enter"));
        Assert.Same(wallCollider, carRec.Triggers[0].other);
        Assert.Equal(1, wallRec.Count("enter"));
        Assert.Same(probeCollider, wallRec.Triggers[0].other);
        // The probe poked into the wall but the car body stopped at it: the solid box hit, the trigger did not.
        Assert.Single(carRec.Collisions);
        Assert.Same(wallCollider, carRec.Collisions[0].Collider);
        // The car's nose is 2 m ahead of its centre, so it touches the wall with the centre at z =
        // -2.5. The limit allows 0.1 m of penetration.
        Assert.True(car.Transform.Position.Z < -2.4f, "the car went into the wall: " + car.Transform.Position);
        // The child has to keep its local place while the simulation moves and stops the parent.
        Assert.True(Vector3.Distance(car.Transform.TransformPoint(new Vector3(0, 0, 3)), probe.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// The first two rows swap the layers, because an ignored pair must work in either order. The
    /// last two show that a pair that was not named, and the default layer with itself, still
    /// collide.
    /// </summary>
    [Theory]
    [InlineData(8, 16, true)]
    [InlineData(16, 8, true)]
    [InlineData(8, 9, false)]
    [InlineData(0, 0, false)]
    public void Layers_set_to_ignore_each_other_pass_through_each_other(int groundLayer, int boxLayer, bool passes)
    {
        using var f = new PhysicsFixture();
        // The fixture comes first because a new world starts with no ignored pairs.
        PhysicsLayers.IgnoreLayerCollision(8, 16);
        Assert.True(PhysicsLayers.GetIgnoreLayerCollision(16, 8));
        f.Ground(layer: groundLayer);
        var (box, _) = f.Box("Box", new Vector3(0, 2, 0), layer: boxLayer);
        // The zone spans y = 0.5 to 3.5 around the box's starting point, so the box is inside from
        // the start. That gives one enter on colliding layers and none on ignored ones.
        var zone = f.StaticBox("Zone", new Vector3(0, 2, 0), new Vector3(3, 3, 3), trigger: true, layer: groundLayer);
        var zoneRec = zone.AddComponent<ContactRecorder>();
        f.Seconds(1.5f);
        if (passes)
        {
            // Free fall for 1.5 s covers about 11 m, so a box that nothing stops is far below this
            // limit.
            Assert.True(box.Transform.Position.Y < -2f, "the box did not fall through: " + box.Transform.Position);
            Assert.Empty(zoneRec.Triggers);
        }
        else
        {
            Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
            Assert.Equal(1, zoneRec.Count("enter"));
        }
    }

    [Fact]
    public void Layer_pairs_can_be_allowed_again()
    {
        using var f = new PhysicsFixture();
        PhysicsLayers.IgnoreLayerCollision(8, 16);
        // Passing false lifts the rule, and the swapped order shows that both orders name the same
        // pair.
        PhysicsLayers.IgnoreLayerCollision(16, 8, false);
        f.Ground(layer: 8);
        var (box, _) = f.Box("Box", new Vector3(0, 2, 0), layer: 16);
        f.Seconds(1.5f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Collision_enter_reports_contacts_normals_and_relative_speed_to_both_sides()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundRec = ground.AddComponent<ContactRecorder>();
        var (box, rb) = f.Box("Box", new Vector3(0, 5.5f, 0));
        var boxRec = box.AddComponent<ContactRecorder>();
        f.Seconds(3);

        // Dropped 5 m: sqrt(2 g h) ≈ 9.9 m/s at impact.
        var hit = Assert.Single(boxRec.Collisions);
        Assert.Same(ground.GetComponent<Collider>(), hit.Collider);
        Assert.Same(ground, hit.Object);
        Assert.Null(hit.Rigidbody);
        Assert.True(hit.ContactCount >= 1);
        Assert.Equal(hit.ContactCount, hit.Contacts.Count);
        Assert.InRange(hit.RelativeSpeed, 9.9f * 0.85f, 9.9f * 1.1f);
        // Velocity is that of the other side as seen from the receiver: 0 - (-9.9) gives about
        // +9.9 for the box.
        Assert.True(hit.RelativeVelocity.Y > 0, "the ground comes up at the box: " + hit.RelativeVelocity);
        foreach (var c in hit.Contacts)
        {
            Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, "normal " + c.Normal);
            Assert.InRange(c.Point.Y, -0.3f, 0.3f);
            Assert.InRange(c.Point.X, -0.6f, 0.6f);
        }

        var seen = Assert.Single(groundRec.Collisions);
        Assert.Same(box.GetComponent<Collider>(), seen.Collider);
        Assert.Same(rb, seen.Rigidbody);
        Assert.Equal(hit.RelativeSpeed, seen.RelativeSpeed, 0.001f);
        // Normals point towards the receiver, so the ground sees down where the box sees up. The
        // speed is the same for both.
        Assert.True(Vector3.Dot(seen.GetContact(0).Normal, -Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void Collision_enter_comes_again_only_after_the_bodies_parted()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (box, rb) = f.Box("Box", new Vector3(0, 1.5f, 0));
        var rec = box.AddComponent<ContactRecorder>();
        f.Seconds(2);
        Assert.Single(rec.Collisions);
        // 4 m/s upwards lifts the box about 0.8 m and brings it back after roughly 0.8 s, so it
        // parts from the ground and lands once more within the two seconds.
        rb.Velocity = new Vector3(0, 4, 0);
        f.Seconds(2);
        Assert.Equal(2, rec.Collisions.Count);
    }

    [Fact]
    public void Hooks_reach_child_collider_events_on_the_body_object_too()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var car = new SceneObject(f.World, "Car");
        car.Transform.Position = new Vector3(0, 3, 0);
        car.AddComponent<Rigidbody>();
        var carRec = car.AddComponent<ContactRecorder>();
        var bumper = new SceneObject(f.World, "Bumper", car);
        bumper.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        bumper.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 0.5f, 4));
        var bumperRec = bumper.AddComponent<ContactRecorder>();
        f.Seconds(2);
        Assert.Single(carRec.Collisions);
        Assert.Single(bumperRec.Collisions);
        // The car has no collider of its own. The bumper's underside is 0.5 + 0.25 below the car's
        // origin, which gives the rest height of 0.75.
        Assert.Equal(0.75f, car.Transform.Position.Y, 0.05f);
    }
}
