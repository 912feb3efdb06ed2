/*
 * Checks the engine's rigid bodies by building small scenes in a PhysicsFixture, advancing them by
 * fixed steps and comparing velocities and poses with values worked out by hand. Each test makes
 * and disposes its own fixture, so no bodies or settings pass from one test to another. The usual
 * path is to add a body, step, change the body, step again, then read the transform or the body. A
 * step lasts 0.02 s and runs as two substeps of 0.01 s; many expected numbers rest on that, so
 * changing either length means working them out again.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Box_falls_and_comes_to_rest_on_the_ground()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (box, rb) = f.Box("Box", new Vector3(0, 3, 0));
        f.Steps(10);
        // Ten steps are 0.2 s, a free fall of about 0.2 m, so Y should be near 2.8. The upper
        // bound fails if the transform is not updated, the lower one if the box has already
        // landed.
        Assert.InRange(box.Transform.Position.Y, 0.6f, 2.95f); // falling, written back to the transform
        // Falling 2.5 m takes about 0.7 s, which leaves more than three seconds to settle.
        f.Seconds(4);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        Assert.True(rb.Velocity.Length() < 0.05f, "still moving: " + rb.Velocity);
        // Comparing only the up axes rejects a tilted box but allows a turn about the vertical.
        Assert.True(MathUtil.Angle(box.Transform.Up, Vector3.UnitY) < 2f);
    }

    [Fact]
    public void Resting_body_falls_asleep_unless_told_never_to()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // Both boxes start at resting height, so NeverSleep is the only thing that can make them
        // end differently.
        var (_, sleeper) = f.Box("A", new Vector3(-3, 0.5f, 0));
        var (_, awake) = f.Box("B", new Vector3(3, 0.5f, 0));
        awake.NeverSleep = true;
        f.Seconds(4);
        Assert.True(sleeper.IsSleeping);
        Assert.False(awake.IsSleeping);
        // After waking, one still step must not be enough to send the body back to sleep.
        sleeper.WakeUp();
        f.Steps(1);
        Assert.False(sleeper.IsSleeping);
    }

    [Fact]
    public void Force_added_before_a_step_acts_in_that_step()
    {
        using var f = new PhysicsFixture();
        // Gravity is off so that the velocities below come from the added forces alone.
        var (_, rb) = f.Box("Box", new Vector3(0, 5, 0), gravity: false);
        f.Steps(1);
        rb.AddForce(new Vector3(50, 0, 0));
        f.Steps(1);
        // 1 kg, 50 N for 0.02 s.
        Assert.Equal(1.0f, rb.Velocity.X, 0.02f);
        // No force is added before this step. If the earlier one were kept, X would reach 2.0.
        f.Steps(1);
        Assert.Equal(1.0f, rb.Velocity.X, 0.02f); // the force lasted one step only

        // 2 N·s on 1 kg gives 2 m/s. It is read with no step in between, unlike the default mode
        // above, which waits for the next step.
        rb.AddForce(new Vector3(0, 0, 2), ForceMode.Impulse);
        Assert.Equal(2.0f, rb.Velocity.Z, 0.001f); // impulses act at once
        rb.AddForce(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        Assert.Equal(3.0f, rb.Velocity.Y, 0.001f);
    }

    [Fact]
    public void Mass_scales_the_response_to_forces()
    {
        using var f = new PhysicsFixture();
        var (_, light) = f.Box("Light", new Vector3(-3, 5, 0), mass: 1, gravity: false);
        var (_, heavy) = f.Box("Heavy", new Vector3(3, 5, 0), mass: 4, gravity: false);
        f.Steps(1);
        // The same impulse is divided by each mass: 10 / 1 = 10 m/s and 10 / 4 = 2.5 m/s.
        light.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        heavy.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        Assert.Equal(10f, light.Velocity.X, 0.01f);
        Assert.Equal(2.5f, heavy.Velocity.X, 0.01f);
    }

    [Fact]
    public void Kinematic_body_is_moved_by_neither_gravity_nor_contacts_but_follows_MovePosition()
    {
        using var f = new PhysicsFixture();
        var (wall, kin) = f.Box("Wall", new Vector3(0, 2, 0), new Vector3(1, 3, 3));
        kin.IsKinematic = true;
        var (ball, ballBody) = f.Ball("Ball", new Vector3(-4, 2, 0), gravity: false);
        // A heavy ball makes any reaction of the wall to the contact easy to see.
        ballBody.Mass = 50f;
        f.Steps(1);
        // From x = -4 at 10 m/s the ball reaches the wall in under 0.4 s, so the second that
        // follows covers the impact and its aftermath.
        ballBody.Velocity = new Vector3(10, 0, 0);
        f.Seconds(1);
        // Compared without tolerance: neither gravity nor the hit may shift the wall at all.
        Assert.Equal(new Vector3(0, 2, 0), wall.Transform.Position);
        Assert.Equal(Quaternion.Identity, wall.Transform.Rotation);
        // The wall is 1 wide, so its near face is at x = -0.5 and the ball's centre must stay to
        // the left of that by about its radius.
        Assert.True(ball.Transform.Position.X < -0.9f, "the ball went through: " + ball.Transform.Position);
        Assert.True(ballBody.Velocity.X < 1f, "the ball was not stopped: " + ballBody.Velocity);

        // A kinematic move pushes what stands in its way.
        ballBody.Velocity = Vector3.Zero;
        f.Steps(1);
        float ballX = ball.Transform.Position.X;
        // Fifty moves of 0.05 m take the wall from x = 0 to -2.5. Each target is computed from the
        // pose the last step wrote, so a move that did not finish within its step would leave the
        // wall short.
        for (int i = 0; i < 50; i++)
        {
            kin.MovePosition(wall.Transform.Position - new Vector3(0.05f, 0, 0));
            f.Steps(1);
        }
        Assert.Equal(-2.5f, wall.Transform.Position.X, 0.01f);
        // The near face travels from -0.5 to -3, through the place where the ball stood. The limit
        // of 1.5 m allows for a ball that had bounced some way off first.
        Assert.True(ball.Transform.Position.X < ballX - 1.5f, "the ball was not pushed: " + ball.Transform.Position);
        // Being driven by MovePosition does not show up as velocity on the body.
        Assert.Equal(Vector3.Zero, kin.Velocity);
    }

    [Fact]
    public void Switching_kinematic_off_lets_the_body_fall()
    {
        using var f = new PhysicsFixture();
        var (box, rb) = f.Box("Dormant", new Vector3(0, 5, 0));
        rb.IsKinematic = true;
        f.Seconds(0.5f);
        // No tolerance here, because a kinematic body must not respond to gravity even slightly.
        Assert.Equal(5f, box.Transform.Position.Y);
        // WakeUp is not called, so the switch alone must set the body moving. Half a second of
        // fall is about 1.2 m, which takes it from 5 to about 3.8, below the limit of 4.
        rb.IsKinematic = false;
        f.Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < 4f);
    }

    [Fact]
    public void Gravity_switched_off_leaves_a_body_floating_and_back_on_it_falls()
    {
        using var f = new PhysicsFixture();
        var (box, rb) = f.Box("Box", new Vector3(0, 10, 0));
        f.Steps(1);
        rb.UseGravity = false;
        // The first step ran with gravity on and left some downward speed. Without this reset the
        // body would keep drifting and the two heights would differ.
        rb.Velocity = Vector3.Zero;
        f.Seconds(1);
        float y = box.Transform.Position.Y;
        f.Seconds(1);
        Assert.Equal(y, box.Transform.Position.Y, 0.001f);
        // The body has been still for two seconds and WakeUp is not called, so turning gravity on
        // must start the fall by itself. One second gives about 4.9 m, well past the 3 m asked
        // for.
        rb.UseGravity = true;
        f.Seconds(1);
        Assert.True(box.Transform.Position.Y < y - 3f);
    }

    [Fact]
    public void World_gravity_can_be_changed()
    {
        using var f = new PhysicsFixture();
        // The defaults are read before anything changes them. Gravity for 2D physics is a property
        // of its own.
        Assert.Equal(new Vector3(0, -9.81f, 0), f.Physics.Gravity);
        Assert.Equal(new Vector2(0, -9.81f), f.Physics.Gravity2D);
        var (_, rb) = f.Box("Box", new Vector3(0, 10, 0));
        f.Physics.Gravity = new Vector3(0, -15, 0);
        // Fifty steps make one second, so an acceleration of -15 gives a speed of -15.
        f.Steps(50);
        Assert.Equal(-15f, rb.Velocity.Y, 0.2f);
        // Zero gravity stops the acceleration, not the motion: the speed already gained must
        // remain.
        f.Physics.Gravity = Vector3.Zero;
        f.Steps(10);
        Assert.Equal(-15f, rb.Velocity.Y, 0.2f);
    }

    [Fact]
    public void Freezing_rotation_about_the_vertical_axis_stops_yaw_but_not_pitch()
    {
        using var f = new PhysicsFixture();
        var (box, rb) = f.Box("Car", new Vector3(0, 10, 0), new Vector3(2, 1, 4), gravity: false);
        // With no angular drag, the spin depends only on the torques and the constraints.
        rb.AngularDrag = 0;
        f.Steps(1);
        // Set after a step has run, so the constraint must reach a body that is already being
        // simulated.
        rb.Constraints = RigidbodyConstraints.FreezeRotationY;
        for (int i = 0; i < 25; i++)
        {
            rb.AddTorque(new Vector3(0, 20, 0));
            // The lever (0, 0, 2) crossed with the force (5, 0, 0) is a torque of (0, 10, 0). Yaw
            // is thus driven both by a plain torque and by an off-centre force, and the constraint
            // must hold against both.
            rb.AddForceAtPosition(new Vector3(5, 0, 0), box.Transform.Position + new Vector3(0, 0, 2)); // a yawing push
            f.Steps(1);
        }
        Assert.Equal(0f, rb.AngularVelocity.Y, 0.001f);
        // Wrapping to a signed angle keeps a tiny negative turn from being read as nearly a full
        // circle.
        Assert.True(MathF.Abs(MathUtil.WrapSigned(box.Transform.EulerAngles.Y)) < 0.1f, "yawed: " + box.Transform.EulerAngles);

        // The same size of torque about X must still work. A solid 1 kg box of this size has an
        // inertia of about 1.4 about X, so half a second gives roughly 7 rad/s, far above the
        // limit of 0.5.
        for (int i = 0; i < 25; i++)
        {
            rb.AddTorque(new Vector3(20, 0, 0));
            f.Steps(1);
        }
        Assert.True(rb.AngularVelocity.X > 0.5f, "no pitch: " + rb.AngularVelocity);

        rb.Constraints = RigidbodyConstraints.None;
        // Clears the pitch spin so that the yaw measured next comes from the new torques alone.
        rb.AngularVelocity = Vector3.Zero;
        for (int i = 0; i < 10; i++)
        {
            rb.AddTorque(new Vector3(0, 20, 0));
            f.Steps(1);
        }
        Assert.True(rb.AngularVelocity.Y > 0.3f, "constraints were not removed: " + rb.AngularVelocity);
    }

    [Fact]
    public void Frozen_position_axis_holds()
    {
        using var f = new PhysicsFixture();
        var (box, rb) = f.Box("Box", new Vector3(0, 10, 0));
        // Gravity stays on, so without the constraint the box would drop about 4.9 m in the second
        // simulated below.
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        f.Steps(1);
        rb.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        f.Seconds(1);
        Assert.Equal(10f, box.Transform.Position.Y, 0.001f);
        // At 3 m/s for one second the box travels about 3 m along Z, which shows that the other
        // axes are still free.
        Assert.True(box.Transform.Position.Z > 2f);
    }

    [Fact]
    public void Explosion_pushes_bodies_inside_the_radius_and_none_outside()
    {
        using var f = new PhysicsFixture();
        var centre = new Vector3(0, 5, 0);
        // The bodies stand 2, 4 and 8 m from the centre. With a radius of 5, the first two are
        // inside and the third is outside.
        var near = f.Box("Near", centre + new Vector3(2, 0, 0), gravity: false).body;
        var mid = f.Box("Mid", centre + new Vector3(0, 0, -4), gravity: false).body;
        var far = f.Box("Far", centre + new Vector3(-8, 0, 0), gravity: false).body;
        f.Steps(1);
        // Impulse mode changes the velocity at once, so the results are read without another step.
        foreach (var rb in new[] { near, mid, far })
            rb.AddExplosionForce(500f, centre, 5f, 0f, ForceMode.Impulse);
        Assert.True(near.Velocity.X > 1f, "near: " + near.Velocity);
        Assert.True(mid.Velocity.Z < -0.1f, "mid: " + mid.Velocity);
        Assert.True(near.Velocity.Length() > mid.Velocity.Length(), "no fall-off with distance");
        Assert.Equal(Vector3.Zero, far.Velocity);

        // The upwards modifier lifts.
        var lifted = f.Box("Lifted", centre + new Vector3(0, 0, 3), gravity: false).body;
        f.Steps(1);
        // The box is level with the centre, so a plain blast would push it along Z only. Upward
        // speed can come only from the modifier of 2.
        lifted.AddExplosionForce(500f, centre, 10f, 2f, ForceMode.Impulse);
        Assert.True(lifted.Velocity.Y > 0.5f, "lifted: " + lifted.Velocity);
    }

    [Fact]
    public void Explosion_force_found_through_an_overlap_sphere()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var inside = f.Box("In", new Vector3(3, 0.5f, 0)).body;
        var outside = f.Box("Out", new Vector3(12, 0.5f, 0)).body;
        f.Seconds(0.5f);
        // A sphere of radius 6 reaches the box at x = 3 but not the one at x = 12.
        var hits = f.Physics.OverlapSphere(Vector3.Zero, 6f);
        // A collider with no body attached gives null and is skipped. The default force mode is
        // used, so the push shows only after the next step.
        foreach (var c in hits)
            c.AttachedRigidbody?.AddExplosionForce(2000f, Vector3.Zero, 6f, 1f);
        Assert.Contains(hits, c => c.AttachedRigidbody == inside);
        Assert.DoesNotContain(hits, c => c.AttachedRigidbody == outside);
        f.Steps(1);
        Assert.True(inside.Velocity.X > 0.5f, "inside: " + inside.Velocity);
        Assert.True(outside.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Teleport_by_game_code_moves_the_body()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (box, rb) = f.Box("Car", new Vector3(0, 0.5f, 0));
        f.Seconds(2);
        // The body has to be asleep here, because the test is also about the teleport waking it.
        Assert.True(rb.IsSleeping);
        box.Transform.Position = new Vector3(10, 3, 0);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        f.Steps(1);
        Assert.Equal(10f, box.Transform.Position.X, 0.01f);
        // One step of gravity lowers the box by only a few millimetres. Y just under 3 therefore
        // shows both that it starts from the new pose and that it is awake and falling.
        Assert.True(box.Transform.Position.Y is > 2.8f and < 3f, "y " + box.Transform.Position.Y);
        // The ray asks the physics world itself, so the collider must have moved along with the
        // transform.
        Assert.True(f.Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        f.Seconds(2);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Inside_a_substep_the_simulated_pose_runs_ahead_of_the_transform()
    {
        using var f = new PhysicsFixture();
        var (box, rb) = f.Box("Box", new Vector3(0, 50, 0));
        // Raising the centre of mass keeps it apart from the body's position, so mixing up the two
        // would fail the checks below.
        rb.CenterOfMass = new Vector3(0, 0.25f, 0);
        f.Steps(10);
        var seen = new List<(float body, float transform)>();
        // Records the simulated height and the transform's height side by side at the start of
        // each substep.
        rb.PreSubStep += (body, _) => seen.Add((body.Position.Y, body.Transform.Position.Y));
        f.Steps(1);
        Assert.Equal(2, seen.Count);
        Assert.Equal(seen[0].transform, seen[1].transform); // written once, after the step
        // Before the first substep nothing of this step has been simulated, so the two heights
        // still agree.
        Assert.Equal(seen[0].transform, seen[0].body, 1e-4f);
        // After 0.2 s of fall the speed is about 2 m/s, so one substep of 0.01 s moves the body
        // about 0.02 m.
        Assert.True(seen[1].body < seen[0].body - 0.01f, "the first substep moved the body down");
        Assert.Equal(box.Transform.Position.Y, rb.Position.Y, 1e-4f);
        Assert.Equal(rb.Position + new Vector3(0, 0.25f, 0), rb.WorldCenterOfMass);
        // BodyPoint measures from the body's position, not from its centre of mass. With no
        // rotation the local offset is simply added.
        Assert.Equal(rb.Position + new Vector3(1, 0, 0), rb.BodyPoint(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void Broken_pose_from_game_code_is_refused_and_logged()
    {
        using var f = new PhysicsFixture();
        var (box, rb) = f.Box("Box", new Vector3(1, 5, 0), gravity: false);
        f.Steps(1);
        using var log = Log.Capture();
        box.Transform.Position = new Vector3(float.NaN, 0, 0);
        f.Steps(2);
        // The last valid pose is put back into the transform. Gravity is off, so it is exactly the
        // starting pose even after two steps.
        Assert.Equal(new Vector3(1, 5, 0), box.Transform.Position);
        Assert.True(float.IsFinite(rb.Velocity.X));
        Assert.Contains(log.Errors, l => l.StartsWith("Invalid pose ignored on Box"));
    }

    [Fact]
    public void Body_on_a_child_object_writes_its_world_pose()
    {
        using var f = new PhysicsFixture();
        var parent = new SceneObject(f.World, "Holder");
        // The parent's shift and quarter turn make the child's local pose differ from its world
        // pose. The child starts at world (5, 10, 0), since a turn about Y leaves its local offset
        // along Y unchanged.
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new SceneObject(f.World, "Body", parent);
        child.Transform.LocalPosition = new Vector3(0, 10, 0);
        var rb = child.AddComponent<Rigidbody>();
        child.AddComponent<BoxCollider>();
        f.Steps(25);
        // Half a second of free fall: about 1.2 m down, in world coordinates.
        Assert.Equal(5f, child.Transform.Position.X, 0.01f);
        Assert.InRange(child.Transform.Position.Y, 8.5f, 9f);
        Assert.Equal(-4.9f, rb.Velocity.Y, 0.2f);
    }

    [Fact]
    public void Centre_of_mass_offset_changes_how_a_push_turns_the_body()
    {
        using var f = new PhysicsFixture();
        var (a, ra) = f.Box("Centred", new Vector3(-5, 5, 0), new Vector3(1, 1, 1), gravity: false);
        var (b, rb) = f.Box("Low", new Vector3(5, 5, 0), new Vector3(1, 1, 1), gravity: false);
        // Moves the centre of mass to the bottom face, half a metre below the transform's
        // position.
        rb.CenterOfMass = new Vector3(0, -0.5f, 0);
        f.Steps(1);
        Assert.Equal(new Vector3(5, 4.5f, 0), rb.WorldCenterOfMass);
        // Both boxes are pushed at their transform's position. For the first that is the centre of
        // mass, so there is no lever. For the second the lever is (0, 0.5, 0), and crossed with
        // (0, 0, 1) it gives a turn about X.
        ra.AddForceAtPosition(new Vector3(0, 0, 1), a.Transform.Position, ForceMode.Impulse);
        rb.AddForceAtPosition(new Vector3(0, 0, 1), b.Transform.Position, ForceMode.Impulse);
        Assert.True(ra.AngularVelocity.Length() < 1e-4f);
        Assert.True(MathF.Abs(rb.AngularVelocity.X) > 0.1f, "a push above the centre of mass must turn it: " + rb.AngularVelocity);
        // A push along Z and a turn about X leave X alone, so writing back an offset body must not
        // shift it sideways.
        f.Steps(5);
        Assert.Equal(5f, b.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void Drag_slows_a_body()
    {
        using var f = new PhysicsFixture();
        var (_, rb) = f.Box("Box", new Vector3(0, 5, 0), gravity: false);
        // Drag 1 times the step of 0.02 s gives the 0.02 in the divisor, and one second gives the
        // fifty divisions.
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        f.Seconds(1);
        // Divided by 1.02 fifty times: about 3.7.
        Assert.Equal(10f / MathF.Pow(1.02f, 50), rb.Velocity.X, 0.1f);
    }

    [Fact]
    public void Point_velocity_includes_spin()
    {
        using var f = new PhysicsFixture();
        var (box, rb) = f.Box("Spinner", new Vector3(0, 5, 0), gravity: false);
        f.Steps(1);
        rb.AngularVelocity = new Vector3(0, 2, 0);
        // The body itself stands still, so only the spin counts: (0, 2, 0) crossed with (1, 0, 0)
        // is (0, 0, -2).
        var v = rb.PointVelocity(box.Transform.Position + new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(0, 0, -2), v);
    }

    [Fact]
    public void Pre_substep_event_runs_every_substep_and_its_impulses_act_at_once()
    {
        using var f = new PhysicsFixture();
        var (_, rb) = f.Box("Hover", new Vector3(0, 5, 0));
        var lengths = new List<float>();
        // Gravity adds 9.81 × h of downward speed per substep, and the handler gives the opposite
        // impulse: 0.0981 N·s for 1 kg and h = 0.01. It acts at the centre of mass so that it does
        // not turn the body.
        rb.PreSubStep += (body, h) =>
        {
            lengths.Add(h);
            // Cancel gravity as a suspension would.
            body.ApplyImpulseNow(new Vector3(0, 9.81f * body.Mass * h, 0), body.WorldCenterOfMass);
        };
        f.Seconds(1);
        Assert.Equal(2 * 50, lengths.Count);
        // If the impulse came one substep late, the body would keep about 0.1 m/s of fall and sink
        // some 0.1 m in the second, failing both this check and the next.
        Assert.Equal(0f, rb.Velocity.Y, 0.01f);
        Assert.Equal(5f, rb.Position.Y, 0.01f);
        Assert.All(lengths, h => Assert.Equal(0.01f, h, 1e-5f));
        Assert.Equal(0f, rb.Velocity.Y, 0.01f);
    }
}
