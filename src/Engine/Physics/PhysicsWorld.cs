namespace AirtimeRush.Engine;

/// <summary>The physics world of one game world, stepped at the fixed rate by the frame loop.</summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    public long StepCount { get; private set; }

    internal void Step(float dt)
    {
        StepCount++;
        StepWorld(dt);
    }

    partial void StepWorld(float dt);
}

/// <summary>A collision shape on a scene object.</summary>
public abstract partial class Collider : Component
{
    /// <summary>Triggers report overlaps and do not push anything.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>What a collision-enter hook receives.</summary>
public sealed partial class Collision
{
}
