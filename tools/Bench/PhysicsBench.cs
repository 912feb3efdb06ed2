/*
 * Compares the cost of a physics step in the engine's own layer with the same scene built directly
 * on Jitter. Run warms both up, then alternates RunOurs and RunBare and prints medians, 99th
 * percentiles and allocation. Both take start positions, track mesh and suspension constants from
 * the same members, and the suspension formulas are written out twice, so a change to one side
 * must be made on the other or the ratio stops meaning anything. Timings collect in static lists
 * and a static tick counter, which have to be cleared between phases.
 */
using System.Diagnostics;
using System.Numerics;
using AirtimeRush.Engine;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace AirtimeRush.Bench;

/// <summary>
/// One 50 Hz physics step of a race-sized scene: 4 car-like boxes held up by 4 suspension rays each,
/// 50 loose boxes and a 20,000-triangle track, through our layer and on a bare Jitter world built the
/// same way. Options: --steps N (measured steps, default 3000), --awake (loose boxes never sleep).
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics";

    public string Description => "physics step: 4 ray cars, 50 boxes, 20k-triangle track; our layer vs bare Jitter";

    private const float Dt = 0.02f;
    private const int Cars = 4;
    private const int Boxes = 50;
    private const int GridCells = 100; // 100 x 100 quads = 20,000 triangles
    private const float CellSize = 2f;
    private const float CarMass = 1200f;
    private static readonly Vector3 CarSize = new(2f, 1f, 4f);
    private static readonly Vector3[] WheelOffsets =
    {
        new(0.8f, -0.3f, 1.5f), new(-0.8f, -0.3f, 1.5f), new(0.8f, -0.3f, -1.5f), new(-0.8f, -0.3f, -1.5f),
    };
    /// <summary>
    /// Also the length of the suspension ray: a wheel further than this from the ground gets no
    /// force at all.
    /// </summary>
    private const float RestLength = 0.9f;
    /// <summary>
    /// Chosen so that four springs carry the car at 0.35 m of compression: 1200 × 9.81 / 4 = 2943 N
    /// per wheel, divided by 0.35 is about 8409 N/m. At rest the ray then hits 0.55 m below its
    /// origin.
    /// </summary>
    private const float Stiffness = CarMass * 9.81f / 4f / 0.35f;
    private const float Damping = 2500f;
    /// <summary>
    /// Total for the car; a wheel on the ground gives a quarter, 625 N.
    /// </summary>
    private const float Drive = 2500f;
    /// <summary>
    /// The drive force is cut while forward speed is at or above this, which keeps the cars
    /// circling at a bounded pace.
    /// </summary>
    private const float MaxSpeed = 8f;
    private const float Grip = CarMass / 4f * 6f; // N per m/s of sideways slip, per wheel
    private const float Steer = 2500f; // N·m about the car's up axis: the cars drive in circles

    public void Run(string[] args)
    {
        int steps = 3000;
        bool awake = args.Contains("--awake");
        // A value that does not parse leaves the default, and anything under 100 becomes 100. The
        // three rounds take steps / 3 each in whole numbers, so 100 gives 33 per round and 99 in
        // all.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--steps" && int.TryParse(args[i + 1], out var n)) steps = Math.Max(100, n);

        // A throw-away run of both first, so that neither is measured on code the JIT has not optimised yet.
        for (int i = 0; i < 2; i++)
        {
            RunOurs(600, keepAwake: true);
            RunBare(600, keepAwake: true);
            // Gives the runtime's background compilation time to finish before the next pass.
            Thread.Sleep(300);
        }
        // The warm-up runs have filled these shared lists, and their samples would otherwise count
        // in the first report.
        OwnWork.Clear();
        OursRays.Clear();
        BareRays.Clear();
        Measure.Row("empty world frame (the core's own cost per frame), median ms", $"{Measure.Median(EmptyFrames()):F4}");

        // Without --awake both cases run, sleep first; with it only the case where boxes stay
        // awake.
        foreach (var keepAwake in awake ? new[] { true } : new[] { false, true })
        {
            string label = keepAwake ? "boxes kept awake" : "sleep allowed";
            // Alternate the two a few times so neither gets the warmer machine.
            var ours = new List<double>();
            var bare = new List<double>();
            long oursAlloc = 0, bareAlloc = 0;
            int oursAwake = 0, bareAwake = 0;
            for (int round = 0; round < 3; round++)
            {
                var (o, oa, ow) = RunOurs(steps / 3, keepAwake);
                var (b, ba, bw) = RunBare(steps / 3, keepAwake);
                ours.AddRange(o);
                bare.AddRange(b);
                oursAlloc += oa;
                bareAlloc += ba;
                // Overwritten, not summed: the report shows the count at the end of the last
                // round.
                oursAwake = ow;
                bareAwake = bw;
            }
            var oArr = ours.ToArray();
            var bArr = bare.ToArray();
            double oMed = Measure.Median(oArr), bMed = Measure.Median(bArr);
            Console.WriteLine($"  [{label}; {ours.Count} steps each; awake bodies at the end: ours {oursAwake}, bare {bareAwake}]");
            Measure.Row("our layer: median / p99 ms per step", $"{oMed:F3} / {Measure.Percentile(oArr, 99):F3}");
            Measure.Row("bare Jitter: median / p99 ms per step", $"{bMed:F3} / {Measure.Percentile(bArr, 99):F3}");
            Measure.Row("overhead ratio (median ours / bare)", $"{oMed / bMed:F2}");
            var ownArr = OwnWork.ToArray();
            OwnWork.Clear();
            Measure.Row("our layer's own work around the Jitter step: median / p99 ms", $"{Measure.Median(ownArr):F3} / {Measure.Percentile(ownArr, 99):F3}");
            Measure.Row("suspension rays and forces: median ms per step, ours / bare", $"{Measure.Median(OursRays.ToArray()):F3} / {Measure.Median(BareRays.ToArray()):F3}");
            OursRays.Clear();
            BareRays.Clear();
            // Divides by the samples actually collected, because a frame that runs more than one
            // step can take RunOurs past the number asked for.
            Measure.Row("allocated bytes per step: ours / bare", $"{(double)oursAlloc / ours.Count:F1} / {(double)bareAlloc / bare.Count:F1}");
        }
    }

    /// <summary>
    /// A world with one idle behaviour and no bodies. The 500 frames run by hand serve as the
    /// warm-up, hence warmup: 0.
    /// </summary>
    private static double[] EmptyFrames()
    {
        var world = new World();
        World.Current = world;
        new SceneObject(world, "Idle").AddComponent<IdleStepHook>();
        world.WakePending();
        for (int i = 0; i < 500; i++) world.RunFrame(Dt);
        return Measure.Samples(3000, () => world.RunFrame(Dt), warmup: 0);
    }

    /// <summary>A behaviour with a physics-step hook that does nothing, so the empty frame runs its loops.</summary>
    private sealed class IdleStepHook : Behaviour
    {
        protected override void OnPhysicsStep() { }
    }

    // ---- the scene through our layer ----

    /// <summary>Per step of our layer: its own work around the Jitter step (ms).</summary>
    private static readonly List<double> OwnWork = new();

    /// <summary>Time spent in the cars' suspension code (rays and forces), both worlds.</summary>
    private static long SuspensionTicks;

    private static readonly List<double> OursRays = new(), BareRays = new();

    /// <summary>
    /// Builds the scene from components, lets it settle for 300 frames (6 s) and then measures
    /// until enough physics steps have run. Returns the time per step, the bytes allocated by this
    /// thread and the number of bodies awake at the end.
    /// </summary>
    private static (double[] times, long allocated, int awake) RunOurs(int steps, bool keepAwake)
    {
        var world = new World();
        World.Current = world;
        var track = new SceneObject(world, "Track");
        track.AddComponent<MeshCollider>(c => c.Mesh = TrackMesh());
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < Cars; i++)
        {
            var car = new SceneObject(world, "Car" + i);
            car.Transform.Position = CarStart(i);
            // The centre of mass sits 0.3 m below the object's origin; RunBare has to reproduce
            // this by shifting body and shape.
            var rb = car.AddComponent<Rigidbody>(r => { r.Mass = CarMass; r.NeverSleep = true; r.CenterOfMass = new Vector3(0, -0.3f, 0); r.AngularDrag = 0; });
            car.AddComponent<BoxCollider>(c => c.Size = CarSize);
            car.AddComponent<RaySuspension>();
            bodies.Add(rb);
        }
        for (int i = 0; i < Boxes; i++)
        {
            var box = new SceneObject(world, "Box" + i);
            box.Transform.Position = BoxStart(i);
            var rb = box.AddComponent<Rigidbody>(r => { r.Mass = 20f; r.NeverSleep = keepAwake; r.AngularDrag = 0; });
            box.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f));
            bodies.Add(rb);
        }
        world.WakePending();

        // Frames of exactly one physics step each; frames that ran no step (float drift) are skipped.
        void Frame() => world.RunFrame(Dt);
        for (int i = 0; i < 300; i++) Frame();
        var times = new List<double>(steps);
        var own = OwnWork;
        // Room is reserved before the allocation count starts, so that growth of these lists is
        // not charged to the physics layer.
        own.Capacity = Math.Max(own.Capacity, own.Count + steps + 16);
        OursRays.Capacity = Math.Max(OursRays.Capacity, OursRays.Count + steps + 16);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        int done = 0;
        while (done < steps)
        {
            long before = world.PhysicsStepCount;
            // Reset for every frame; the four cars' suspension hooks add to it while the frame
            // runs.
            SuspensionTicks = 0;
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            double rays = SuspensionTicks * 1000.0 / Stopwatch.Frequency;
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long ran = world.PhysicsStepCount - before;
            if (ran <= 0) continue;
            // A frame that ran several steps is split evenly: two steps in 1.0 ms add two samples
            // of 0.5 ms, so the sample count equals the step count.
            for (int k = 0; k < ran; k++) times.Add(ms / ran);
            // The whole step less the simulation inside it leaves the layer's own share.
            own.Add(world.Physics.LastStepMilliseconds - world.Physics.LastSimulationMilliseconds);
            OursRays.Add(rays / ran);
            done += (int)ran;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        // Read before Dispose, while the bodies still exist.
        int awake = world.Physics.AwakeBodyCount;
        world.Physics.Dispose();
        return (times.ToArray(), allocated, awake);
    }

    /// <summary>A stand-in for the car controller: four spring-damper rays and a steady drive force.</summary>
    private sealed class RaySuspension : Behaviour
    {
        private Rigidbody _rb = null!;

        /// <summary>
        /// The rigid body must already be on the object, which is why RunOurs adds it before this
        /// component.
        /// </summary>
        protected override void OnCreate() => _rb = Object.GetComponent<Rigidbody>()!;

        protected override void OnPhysicsStep()
        {
            long t0 = Stopwatch.GetTimestamp();
            Suspend();
            // Adds up over the cars, since the counter is static and shared by them.
            SuspensionTicks += Stopwatch.GetTimestamp() - t0;
        }

        /// <summary>
        /// Applies spring, grip and drive for each wheel whose ray meets the ground, then the
        /// turning torque. RunBare repeats the same arithmetic with sums of its own.
        /// </summary>
        private void Suspend()
        {
            var t = Transform;
            var up = t.Up;
            var fwd = t.Forward;
            var side = t.TransformDirection(Vector3.UnitX);
            bool drive = Vector3.Dot(_rb.Velocity, fwd) < MaxSpeed;
            foreach (var offset in WheelOffsets)
            {
                var origin = t.TransformPoint(offset);
                // The ray starts inside the car's own box, so the car's body has to be ignored or
                // it would be in the way of the ground.
                if (!World.Physics.Raycast(origin, -up, out var hit, RestLength, ignore: _rb)) continue;
                float compression = RestLength - hit.Distance;
                var pv = _rb.PointVelocity(origin);
                // The spring can push but not pull. At 0.35 m of compression and no movement the
                // force is 2943 N; with the wheel point rising at 2 m/s damping takes off 5000 N,
                // and the result is held at 0.
                float fs = MathF.Max(0f, Stiffness * compression - Damping * Vector3.Dot(pv, up));
                _rb.AddForceAtPosition(up * fs, origin);
                // Sideways slip of 1 m/s is met by 1800 N the other way. Applied at the hit point
                // and not at the wheel origin, it also tilts the car.
                var ground = side * (-Vector3.Dot(pv, side) * Grip) + (drive ? fwd * (Drive / 4f) : Vector3.Zero);
                _rb.AddForceAtPosition(ground, hit.Point);
            }
            // Outside the wheel loop, so it acts even when no wheel touches the ground.
            _rb.AddTorque(up * Steer);
        }
    }

    // ---- the same scene on a bare Jitter world ----

    private static (double[] times, long allocated, int awake) RunBare(int steps, bool keepAwake)
    {
        var jw = new JWorld { SubstepCount = 2 };
        var mesh = TrackMesh();
        var verts = mesh.Vertices.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray();
        var tm = new TriangleMesh(verts, mesh.Indices, true);
        var ground = jw.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShapes(TriangleShape.CreateAllShapes(tm), MassInertiaUpdateMode.Preserve);

        var cars = new RigidBody[Cars];
        var carForce = new JVector[Cars];
        var carTorque = new JVector[Cars];
        for (int i = 0; i < Cars; i++)
        {
            var b = jw.CreateRigidBody();
            var p = CarStart(i);
            // A Jitter body's position is its centre of mass, so the body goes 0.3 m lower and its
            // box 0.3 m higher. From a start height of 3.5 the body is at 3.2 and the box centre
            // at 3.5, as in RunOurs.
            b.Position = new JVector(p.X, p.Y - 0.3f, p.Z);
            b.AddShape(new TransformedShape(new BoxShape(CarSize.X, CarSize.Y, CarSize.Z), new JVector(0, 0.3f, 0)));
            // Set after the shape is added, because adding a shape recomputes mass and inertia
            // from it.
            b.SetMassInertia(CarMass);
            // An endless deactivation time keeps the car from falling asleep, like NeverSleep in
            // RunOurs.
            b.DeactivationTime = TimeSpan.MaxValue;
            b.Damping = (0f, 0f);
            b.Friction = 0.5f; // our layer's default
            b.Restitution = 0f;
            cars[i] = b;
        }
        var boxes = new RigidBody[Boxes];
        for (int i = 0; i < Boxes; i++)
        {
            var b = jw.CreateRigidBody();
            var p = BoxStart(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.AddShape(new BoxShape(1f));
            b.SetMassInertia(20f);
            if (keepAwake) b.DeactivationTime = TimeSpan.MaxValue;
            b.Damping = (0f, 0f);
            b.Friction = 0.5f;
            b.Restitution = 0f;
            boxes[i] = b;
        }

        // The filter captures this variable, so setting it for each car switches the ignored body
        // without creating a new delegate per ray.
        RigidBody? ignore = null;
        DynamicTree.RayCastFilterPre pre = proxy => proxy is RigidBodyShape s && s.RigidBody != ignore;
        // Drops hits at distance zero, as from a ray that starts inside a shape.
        DynamicTree.RayCastFilterPost post = r => r.Lambda > 0f;
        // Runs before each full step and only stores force and torque per car; the substep handler
        // below applies them.
        jw.PreStep += step =>
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int c = 0; c < Cars; c++)
            {
                var b = cars[c];
                var q = b.Orientation;
                var up = JVector.Transform(JVector.UnitY, q);
                var fwd = JVector.Transform(JVector.UnitZ, q);
                var side = JVector.Transform(JVector.UnitX, q);
                var down = -1f * up;
                bool drive = JVector.Dot(b.Velocity, fwd) < MaxSpeed;
                // Steps back from the centre of mass to the object's origin, which the wheel
                // offsets are measured from: for an upright car at 3.2 this gives 3.5.
                var origin0 = b.Position - JVector.Transform(new JVector(0, -0.3f, 0), q);
                JVector force = JVector.Zero, torque = JVector.Zero;
                ignore = b;
                foreach (var offset in WheelOffsets)
                {
                    var origin = origin0 + JVector.Transform(new JVector(offset.X, offset.Y, offset.Z), q);
                    if (!jw.DynamicTree.RayCast(origin, down, RestLength, pre, post, out _, out _, out float lambda)) continue;
                    float compression = RestLength - lambda;
                    var r = origin - b.Position;
                    // Velocity of the wheel point: the body's own plus spin crossed with the lever
                    // arm, % being Jitter's cross product.
                    var pv = b.Velocity + (b.AngularVelocity % r);
                    float fs = MathF.Max(0f, Stiffness * compression - Damping * JVector.Dot(pv, up));
                    var hitPoint = origin + lambda * down;
                    var f1 = fs * up;
                    var f2 = (-JVector.Dot(pv, side) * Grip) * side + (drive ? (Drive / 4f) * fwd : JVector.Zero);
                    force += f1 + f2;
                    // Forces are summed at the centre of mass, so each needs its own lever arm:
                    // the ray origin for the spring, the hit point for grip and drive.
                    torque += (r % f1) + ((hitPoint - b.Position) % f2);
                }
                carForce[c] = force;
                carTorque[c] = torque + Steer * up;
            }
            SuspensionTicks += Stopwatch.GetTimestamp() - t0;
        };
        // Spreads the stored force over the substeps. With two substeps of 0.01 s, each gives
        // force × 0.01, which adds up to force × 0.02 for the step.
        jw.PreSubStep += ts =>
        {
            float h = ts.SubstepDt;
            for (int c = 0; c < Cars; c++)
            {
                var b = cars[c];
                var j = carForce[c] * h;
                b.ApplyImpulse(j, true);
                // Taken by reference so that the new spin is written to the body's own data and
                // not to a copy.
                ref var d = ref b.Data;
                d.AngularVelocity += JVector.Transform(carTorque[c] * h, d.InverseInertiaWorld);
            }
        };

        // The false keeps the step on this thread, so that the per-thread allocation count sees
        // its work. The 300 steps match the settling time in RunOurs.
        for (int i = 0; i < 300; i++) jw.Step(Dt, false);
        BareRays.Capacity = Math.Max(BareRays.Capacity, BareRays.Count + steps + 16);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var times = Measure.Samples(steps, () =>
        {
            SuspensionTicks = 0;
            jw.Step(Dt, false);
            BareRays.Add(SuspensionTicks * 1000.0 / Stopwatch.Frequency);
        }, warmup: 0);
        // The sample array holds one 8-byte double per step: 1000 steps take off 8000 bytes.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc0 - steps * 8L; // minus the sample array
        int awake = cars.Count(b => b.IsActive) + boxes.Count(b => b.IsActive);
        jw.Dispose();
        return (times, allocated, awake);
    }

    // ---- shared scene data ----

    // Each car circles in its own patch, away from the boxes.
    private static Vector3 CarStart(int i) => new(-60f + i * 40f, 3.5f, -50f);

    /// <summary>
    /// Five rows of ten, each row higher and further back than the last; i / 10 must stay a
    /// whole-number division. Box 0 starts at (-12, 2.5, 10) and box 49 at (11.4, 7.7, 20.4). The
    /// 2.6 m spacing keeps the 1 m boxes from overlapping at the start.
    /// </summary>
    private static Vector3 BoxStart(int i) => new(-12f + (i % 10) * 2.6f, 2.5f + (i / 10) * 1.3f, 10f + (i / 10) * 2.6f);

    /// <summary>A gently rolling 200 m square of 20,000 triangles, wound to face up.</summary>
    private static Mesh TrackMesh()
    {
        // A side of 100 cells needs 101 points, so neighbouring cells share vertices.
        int row = GridCells + 1;
        var verts = new Vector3[row * row];
        // Centres the square on the origin, so x and z run from -100 to 100.
        float half = GridCells * CellSize / 2f;
        for (int z = 0; z < row; z++)
            for (int x = 0; x < row; x++)
            {
                float px = x * CellSize - half, pz = z * CellSize - half;
                float h = 0.4f * MathF.Sin(px * 0.15f) * MathF.Cos(pz * 0.11f);
                verts[z * row + x] = new Vector3(px, h, pz);
            }
        var idx = new int[GridCells * GridCells * 6];
        int k = 0;
        for (int z = 0; z < GridCells; z++)
            for (int x = 0; x < GridCells; x++)
            {
                // The corners of one cell: a, its neighbour b along x, then c and d one row
                // further along z. The first cell has 0, 1, 101 and 102 and gives the triangles 0,
                // 101, 1 and 1, 101, 102. Swapping two indices of a triangle would turn its face
                // downwards.
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        return new Mesh("track", verts, idx);
    }
}
