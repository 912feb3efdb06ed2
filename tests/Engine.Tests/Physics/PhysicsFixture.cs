using System.Numerics;

namespace AirtimeRush.Engine.Tests.Physics;

/// <summary>A fresh headless world stepping one 50 Hz physics step per frame, with builders for bodies.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        // A new world has its own layer table, with the default names and nothing ignored.
        Host = new EngineHost(new HeadlessBackend(0.02f));
    }

    public EngineHost Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics => Host.World.Physics;

    /// <summary>Runs frames until <paramref name="n"/> more physics steps have run.</summary>
    public void Steps(int n)
    {
        World.WakePending();
        long target = World.PhysicsStepCount + n;
        Host.WaitUntil(() => World.PhysicsStepCount >= target, n * 4 + 10);
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s / 0.02f));

    /// <summary>A static slab whose top face is at y = 0.</summary>
    public SceneObject Ground(int layer = 0, float size = 40f)
    {
        var g = new SceneObject(World, "Ground") { Layer = layer };
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 1, size));
        return g;
    }

    public (SceneObject obj, Rigidbody body) Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool gravity = true, int layer = 0)
    {
        var o = new SceneObject(World, name) { Layer = layer };
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = gravity; });
        o.AddComponent<BoxCollider>(c => c.Size = size ?? Vector3.One);
        return (o, rb);
    }

    public (SceneObject obj, Rigidbody body) Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = true, int layer = 0)
    {
        var o = new SceneObject(World, name) { Layer = layer };
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>(r => r.UseGravity = gravity);
        o.AddComponent<SphereCollider>(c => c.Radius = radius);
        return (o, rb);
    }

    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(World, name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return o;
    }

    public void Dispose()
    {
        World.Physics.Dispose();
        Host.Dispose();
    }
}

/// <summary>Writes down every contact hook it receives, with the physics step it came in.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public readonly List<(string kind, Collider other, long step)> Triggers = new();
    public readonly List<Collision> Collisions = new();

    public int Count(string kind) => Triggers.Count(t => t.kind == kind);

    private long StepNow => World.PhysicsStepCount;

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(("enter", other, StepNow));

    protected internal override void OnTriggerStay(Collider other) => Triggers.Add(("stay", other, StepNow));

    protected internal override void OnTriggerExit(Collider other) => Triggers.Add(("exit", other, StepNow));

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}
