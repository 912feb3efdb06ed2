using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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
    // Jitter's own pair test one by one; Jitter's walk then finds each of them already done.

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
    private Action<IDynamicTreeProxy, IDynamicTreeProxy>? _collectPair;
    private JWorld.WorldStep? _onPreStep;
    // The pairs to test this step, in the order Jitter walks them; the same pairs sorted.
    private readonly List<OverlapPair> _walkOrder = new();
    private readonly List<OverlapPair> _sorted = new();
    // While Jitter walks its pairs after ours: the next of _walkOrder it will offer (-1 otherwise).
    private int _walkIndex = -1;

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
        _collectPair ??= CollectPair;
        _onPreStep ??= OnPreStep;
        jw.PreStep += _onPreStep;
    }

    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    private void CollectPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Pairs Jitter's test turns away before looking at them (nothing awake, or nothing that moves:
        // most of a level's scenery overlapping its roads) are left to Jitter's walk, where the order
        // does not matter as nothing comes of them.
        if (a is RigidBodyShape { RigidBody: { } ba } && b is RigidBodyShape { RigidBody: { } bb }
            && ((!ba.IsActive && !bb.IsActive) || (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic)))
            return;
        _walkOrder.Add(new OverlapPair(a, b));
    }

    /// <summary>Jitter's step is about to walk its pairs: test them first, in shape order.</summary>
    private void OnPreStep(TimeStep ts)
    {
        var jw = _jw;
        var test = _pairTest;
        if (jw == null || test == null) return;
        _walkIndex = -1;
        _walkOrder.Clear();
        jw.DynamicTree.EnumerateOverlaps(_collectPair!, multiThread: false);
        _sorted.Clear();
        _sorted.AddRange(_walkOrder);
        _sorted.Sort(ByShapeIds);
        foreach (var p in _sorted) test(p.A, p.B);
        _sorted.Clear();
        _walkIndex = 0;
    }

    /// <summary>
    /// Asked by the broad-phase filter: true when Jitter's own walk offers the next pair already tested
    /// (it offers them in the order collected, among those not collected). Anything else, such as the
    /// fast-body sweep after the walk, is filtered as usual.
    /// </summary>
    private bool AlreadyTested(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        int i = _walkIndex;
        if (i < 0 || i >= _walkOrder.Count) return false;
        var p = _walkOrder[i];
        if (!ReferenceEquals(p.A, a) || !ReferenceEquals(p.B, b)) return false;
        _walkIndex = i + 1;
        return true;
    }

    /// <summary>Jitter's walk is over (the substeps begin, or the step ended).</summary>
    private void EndPairWalk()
    {
        _walkIndex = -1;
        _walkOrder.Clear();
    }
}
