using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace AirtimeRush.Engine;

public sealed partial class PhysicsWorld
{
    // ---- the order touching pairs are tested in ----
    //
    // Jitter finds the touching pairs by walking its broad-phase pair set, an open-addressing table whose
    // slots come from System.HashCode, and HashCode is seeded afresh in every process. A pair that starts
    // to touch gets its contacts appended to the solver's list in the order the walk finds it, and the
    // solver works through that list in order, so where several new contacts come in one step (a pile of
    // boxes, two cars side by side on the road) the outcome differed from one run of the program to the
    // next, though every run of one process agreed with itself. Before Jitter's walk, the same pairs are
    // put in the order of their shape ids (which follow the order the shapes were made in) and handed to
    // Jitter's own pair test one by one; Jitter's walk then finds each of them already done. The pairs are
    // found from the awake bodies' shapes through the tree: a second walk over Jitter's table (16,384 slots
    // at the least) cost more than the rest of a one-car step's own work.

    /// <summary>Jitter's own pair test (its broad-phase filter, exact test, contact filter and registration).</summary>
    private static readonly FieldInfo? JitterPairTest =
        typeof(JWorld).GetField("detect", BindingFlags.Instance | BindingFlags.NonPublic) is { } f
        && f.FieldType == typeof(Action<IDynamicTreeProxy, IDynamicTreeProxy>) ? f : null;

    private readonly struct OverlapPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        public readonly IDynamicTreeProxy A = a;
        public readonly IDynamicTreeProxy B = b;
        public readonly ulong Low = Math.Min(Id(a), Id(b));
        public readonly ulong High = Math.Max(Id(a), Id(b));

        private static ulong Id(IDynamicTreeProxy p) => p is Shape s ? s.ShapeId : 0;
    }

    // A cached delegate: sorting with it allocates nothing.
    private static readonly Comparison<OverlapPair> ByShapeIds = static (x, y) =>
    {
        int c = x.Low.CompareTo(y.Low);
        return c != 0 ? c : x.High.CompareTo(y.High);
    };

    private Action<IDynamicTreeProxy, IDynamicTreeProxy>? _pairTest;
    private JWorld.WorldStep? _onPreStep;
    // The pairs of this step, sorted; those tested and not yet offered again by Jitter's walk (by shape ids, lower first).
    private readonly List<OverlapPair> _sorted = new();
    private readonly HashSet<(ulong, ulong)> _tested = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    // True from the ordered tests until the substeps begin: Jitter's walk is offering its pairs.
    private bool _inWalk;

    /// <summary>True when touching pairs are tested in shape order; false if this Jitter has no pair test to call.</summary>
    public bool TestsPairsInShapeOrder => _pairTest != null;

    /// <summary>Hooks the ordered pair test into a new Jitter world.</summary>
    private void OrderPairTests(JWorld jw)
    {
        // Two static bodies never touch, yet Jitter keeps every overlapping pair of them in its table
        // until it prunes them, a few each step: a level starts with some 20,000 (scenery on the
        // roads), and both walks (Jitter's and the one here) would go over them for the first
        // seconds. They are left out of the table.
        var sameBody = jw.DynamicTree.Filter;
        jw.DynamicTree.Filter = (a, b) => sameBody(a, b) && !BothStatic(a, b);
        _pairTest = JitterPairTest?.GetValue(jw) as Action<IDynamicTreeProxy, IDynamicTreeProxy>;
        if (_pairTest == null)
        {
            Log.Error("Physics: Jitter's pair test was not found; contacts come in Jitter's own order, which changes from run to run");
            return;
        }
        _onPreStep ??= OnPreStep;
        jw.PreStep += _onPreStep;
    }

    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    /// <summary>
    /// Whether Jitter's test would look at the pair at all: something awake, and something that moves.
    /// Pairs it turns away (most of a level's scenery overlapping its roads) are left to its walk, where
    /// the order does not matter as nothing comes of them.
    /// </summary>
    private static bool Testable(RigidBody a, RigidBody b) =>
        (a.IsActive || b.IsActive) && (a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic);

    /// <summary>
    /// Jitter's step is about to walk its pairs: test them first, in shape order. The pairs are found from
    /// the awake bodies (every pair Jitter's test looks at has one) by asking the tree what overlaps each
    /// of their shapes, which costs far less than a second walk over Jitter's whole pair table.
    /// </summary>
    private void OnPreStep(TimeStep ts)
    {
        var jw = _jw;
        var test = _pairTest;
        if (jw == null || test == null) return;
        _inWalk = false;
        _tested.Clear();
        _sorted.Clear();
        var tree = jw.DynamicTree;
        var filter = tree.Filter;
        foreach (var body in jw.RigidBodies.Active)
        {
            if (body.MotionType == MotionType.Static) continue;
            foreach (var shape in body.Shapes)
            {
                var box = shape.WorldBoundingBox;
                _hits.Clear();
                tree.Query(_hits, box);
                foreach (var other in _hits)
                {
                    if (ReferenceEquals(other, shape) || other is not RigidBodyShape { RigidBody: { } otherBody }) continue;
                    if (!filter(shape, other) || JBoundingBox.Disjoint(box, other.WorldBoundingBox)) continue;
                    if (!Testable(body, otherBody)) continue;
                    // Handed over lower shape id first, whichever body found the pair.
                    var pair = shape.ShapeId < ((Shape)other).ShapeId ? new OverlapPair(shape, other) : new OverlapPair(other, shape);
                    if (_tested.Add((pair.Low, pair.High))) _sorted.Add(pair);
                }
            }
        }
        _hits.Clear();
        _sorted.Sort(ByShapeIds);
        foreach (var p in _sorted) test(p.A, p.B);
        _sorted.Clear();
        _inWalk = true;
    }

    /// <summary>
    /// Asked by the broad-phase filter: true when Jitter's own walk offers a pair already tested this step
    /// (each once: a second offer, such as the fast-body sweep after the walk, is filtered as usual).
    /// </summary>
    private bool AlreadyTested(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!_inWalk || _tested.Count == 0 || a is not Shape sa || b is not Shape sb) return false;
        ulong low = Math.Min(sa.ShapeId, sb.ShapeId), high = Math.Max(sa.ShapeId, sb.ShapeId);
        return _tested.Remove((low, high));
    }

    /// <summary>Jitter's walk is over (the substeps begin, or the step ended).</summary>
    private void EndPairWalk()
    {
        _inWalk = false;
        _tested.Clear();
    }
}
