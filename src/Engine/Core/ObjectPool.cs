using System.Numerics;

namespace AirtimeRush.Engine;

/// <summary>
/// Copies of one template kept for reuse in one world. <see cref="Get"/> takes a switched-off copy
/// (or builds one), places it and switches it on, which raises the activation hooks again but not
/// the creation or first-frame hooks: a pooled behaviour sets itself up for each use on activation.
/// <see cref="Release"/> switches it off and detaches it from its parent, so that destroying what it
/// was stuck to does not take a waiting copy with it. Copies destroyed meanwhile (a scene load
/// destroys everything) are dropped when met.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Marks a copy as belonging to a pool; <see cref="World.Recycle"/> reads it.</summary>
    public sealed class Member : Component
    {
        public ObjectPool? Pool { get; internal set; }

        internal bool Waiting;
    }

    private readonly World _world;
    private readonly Template _template;
    private readonly Stack<SceneObject> _free = new();
    private int _built;

    public ObjectPool(World world, Template template)
    {
        _world = world;
        _template = template;
    }

    /// <summary>Copies waiting to be used.</summary>
    public int FreeCount
    {
        get
        {
            Prune();
            return _free.Count;
        }
    }

    public SceneObject Get(Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        Prune();
        if (_free.Count == 0)
        {
            // Room for every copy to wait at once, made with the copy: putting copies back never grows the stack.
            _free.EnsureCapacity(++_built);
            var built = _template.Build(_world);
            built.AddComponent(new Member { Pool = this });
            if (parent != null) built.Transform.SetParent(parent.Transform, keepWorldPose: false);
            built.Transform.Position = position;
            built.Transform.Rotation = rotation;
            _world.Wake(built);
            return built;
        }
        var obj = _free.Pop();
        obj.GetComponent<Member>()!.Waiting = false;
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.SetActive(true);
        return obj;
    }

    public void Release(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var member = obj.GetComponent<Member>();
        if (member == null || member.Pool != this || member.Waiting) return;
        member.Waiting = true;
        obj.SetActive(false);
        if (obj.Parent != null) obj.Transform.SetParent(null, keepWorldPose: true);
        _free.Push(obj);
    }

    private void Prune()
    {
        while (_free.Count > 0 && _free.Peek().IsDestroyed) _free.Pop();
    }
}
