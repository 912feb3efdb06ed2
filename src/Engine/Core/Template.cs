namespace AirtimeRush.Engine;

/// <summary>
/// A named factory that builds a fresh object hierarchy. The build must not wake anything:
/// <see cref="World.Spawn(Template, System.Numerics.Vector3, System.Numerics.Quaternion, SceneObject?)"/> places the copy and then wakes it.
/// </summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy, not yet woken. Objects are created in the given world.</summary>
    public SceneObject Build(World world)
    {
        var previous = World.HasCurrent ? World.Current : null;
        World.Current = world;
        try
        {
            var root = _build(world);
            if (root.Name == "Object") root.Name = Name;
            return root;
        }
        finally
        {
            if (previous != null) World.Current = previous;
        }
    }

    public override string ToString() => Name;
}
