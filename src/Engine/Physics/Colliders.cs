using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace AirtimeRush.Engine;

/// <summary>
/// A collision shape on a scene object. It joins the nearest active <see cref="Rigidbody"/> on its
/// object or a parent as one of that body's shapes; without one it is a static collider.
/// The pose relative to the body is taken when the collider attaches (changing a shape property
/// rebuilds it). Triggers report overlaps and push nothing.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    internal readonly int Id = Interlocked.Increment(ref _nextId);

    /// <summary>The body this collider's shapes are on (its own static body, or its rigid body's).</summary>
    internal RigidBody? Body;

    /// <summary>The rigid body it joined, or null while static or unregistered.</summary>
    internal Rigidbody? Owner;

    internal readonly List<RigidBodyShape> Shapes = new(1);

    internal bool Registered;

    /// <summary>World matrix the static body was built from (static colliders only).</summary>
    internal Matrix4x4 BuiltMatrix;

    internal Vector3 BuiltScale;

    internal int BuiltVersion;

    internal int StaticIndex = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool wasLive = IsCreated && !IsDestroyed && Object.ActiveInHierarchy && _enabled;
            _enabled = value;
            if (!IsCreated || IsDestroyed || !Object.ActiveInHierarchy) return;
            if (wasLive && !value) Object.World.RaiseDeactivate(this);
            else if (!wasLive && value) Object.World.RaiseActivate(this);
        }
    }

    public override bool IsEnabledSelf => _enabled;

    /// <summary>
    /// Contacts with this collider push only sideways, as if it were a wall of unlimited height: a body
    /// that meets its top edge is pushed away, never lifted over it. The body it pushes learns the push
    /// (<see cref="Rigidbody.TryGetSideContact"/>). Contacts on a flat top are left as they are.
    /// </summary>
    public bool PushesSideways { get; set; }

    /// <summary>Triggers report overlaps and do not push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Mass comes from solid shapes only.
            if (Owner != null) Owner.World.Physics.RefreshMass(Owner);
        }
    }

    /// <summary>Offset of the shape's centre in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The nearest rigid body on this object or its parents, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Registered) return Owner;
            if (IsDestroyed) return null;
            return Object.GetComponentInParent<Rigidbody>();
        }
    }

    /// <summary>World-space bounds of the collider's shapes (empty box when not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0) return (Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in Shapes)
            {
                var b = s.WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToV());
                max = Vector3.Max(max, b.Max.ToV());
            }
            return (min, max);
        }
    }

    /// <summary>Rebuilds the shape after a size, centre or pose change (done automatically for property changes).</summary>
    public void Rebuild() => ShapeChanged();

    protected void ShapeChanged()
    {
        if (Registered) Object.World.Physics.RebuildCollider(this);
    }

    /// <summary>The primitive with the object's scale applied, centred on the collider's origin.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Mesh colliders are always static and built in world space.</summary>
    internal virtual bool StaticOnly => false;

    protected internal override void OnActivate() => Object.World.Physics.Register(this);

    protected internal override void OnDeactivate() => Object.World.Physics.Unregister(this);

    protected internal override void OnDestroyed()
    {
        if (Registered) Object.World.Physics.Unregister(this);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box of <see cref="Size"/> (full edge lengths) in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        if (!(s.X > 0 && s.Y > 0 && s.Z > 0) || !JitterMath.IsFinite(s)) return null;
        return new BoxProxy(this, s.ToJ());
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        float r = _radius * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        if (!(r > 0) || !float.IsFinite(r)) return null;
        return new SphereProxy(this, r);
    }
}

/// <summary>A capsule along the object's Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        float r = _radius * MaxAbs(scale.X, scale.Z);
        float h = _height * MathF.Abs(scale.Y);
        if (!(r > 0) || !float.IsFinite(r) || !float.IsFinite(h)) return null;
        return new CapsuleProxy(this, r, MathF.Max(0f, h - 2f * r));
    }
}

/// <summary>
/// A static triangle mesh from an engine <see cref="Mesh"/>, placed by the object's world matrix.
/// Triangles are one-sided for rays: they are hit from the side their counter-clockwise winding faces.
/// A rigid body on the object or a parent is ignored: mesh colliders never move with a body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }

    internal override bool StaticOnly => true;

    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;

    /// <summary>One shape per triangle, in world space.</summary>
    internal List<RigidBodyShape> CreateTriangles(Matrix4x4 world)
    {
        var list = new List<RigidBodyShape>();
        if (_mesh == null || _mesh.Indices.Length < 3) return list;
        var src = _mesh.Vertices;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = Vector3.Transform(src[i], world).ToJ();
        var idx = _mesh.Indices;
        int n = idx.Length - idx.Length % 3;
        var indices = new int[n];
        // A mirroring matrix turns the winding inside out: swap to keep it facing out.
        bool flip = world.GetDeterminant() < 0;
        for (int i = 0; i < n; i += 3)
        {
            indices[i] = idx[i];
            indices[i + 1] = flip ? idx[i + 2] : idx[i + 1];
            indices[i + 2] = flip ? idx[i + 1] : idx[i + 2];
        }
        for (int i = 0; i < n; i++)
            if ((uint)indices[i] >= (uint)verts.Length) throw new InvalidOperationException("Mesh " + _mesh.Name + " has an index out of range.");
        var tm = new TriangleMesh(verts, indices, ignoreDegenerated: true);
        int count = tm.Indices.Length;
        list.Capacity = count;
        for (int i = 0; i < count; i++) list.Add(new TriangleProxy(this, tm, i));
        return list;
    }
}

/// <summary>A shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class BoxProxy(Collider c, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = c;
}

internal sealed class SphereProxy(Collider c, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = c;
}

internal sealed class CapsuleProxy(Collider c, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = c;
}

internal sealed class OffsetProxy(Collider c, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = c;
}

internal sealed class TriangleProxy(Collider c, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = c;
}
