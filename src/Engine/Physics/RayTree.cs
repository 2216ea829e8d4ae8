using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DeadshotOps.Engine;

/// <summary>Which shapes a walk of the <see cref="RayTree"/> tests (a struct, so the call is direct).</summary>
internal interface IShapeFilter
{
    bool Accept(RigidBodyShape shape);
}

/// <summary>
/// A bounding-volume tree over every collider shape, for rays. Jitter's own tree serves the simulation well but
/// walks far too many nodes for long shot rays across a flat level; this one is built with the surface-area
/// heuristic, walked nearest-first and cut at the closest hit. A few shapes that come are walked on their own
/// and those that go leave holes, until there are enough of either to pay for a rebuild; refitted when they
/// move, rebuilt again when refitting has let it grow loose.
/// </summary>
internal sealed class RayTree
{
    private const int LeafSize = 2;
    private const int Bins = 12;

    // boxes are kept as (x, y, z, 0) below and (x, y, z, +inf) above: see Enter
    private struct Node
    {
        public Vector128<float> lo;
        public Vector128<float> hi;
        public int right; // internal: index of the right child (the left one follows the node)
        public int first; // leaf: first entry in order
        public int count; // leaf: entries; 0 for an internal node
    }

    private readonly List<RigidBodyShape> shapes = new();
    private RigidBodyShape[] items = Array.Empty<RigidBodyShape>();
    private int[] order = Array.Empty<int>();
    private Vector3[] itemMin = Array.Empty<Vector3>();
    private Vector3[] itemMax = Array.Empty<Vector3>();
    private Vector3[] centroid = Array.Empty<Vector3>();
    private Vector128<float>[] itemLo = Array.Empty<Vector128<float>>();
    private Vector128<float>[] itemHi = Array.Empty<Vector128<float>>();
    private Node[] nodes = Array.Empty<Node>();
    private int nodeCount;
    private bool structureDirty = true;
    private bool moved;
    private bool nodesStale;
    private float builtCost;
    private int removed;

    // shapes that came since the build: walked one by one until there are enough of them to pay for a rebuild
    private readonly List<RigidBodyShape> extra = new();
    private const int MaxExtra = 24;
    private const int InExtra = -2;

    private readonly Vector3[] binMin = new Vector3[Bins];
    private readonly Vector3[] binMax = new Vector3[Bins];
    private readonly int[] binCount = new int[Bins];

    // the arrays grow with headroom and are reused: enemies, bullets and shells come and go every few frames
    private int count;

    public int Count => count;

    /// <summary>Shapes came or went: rebuild before the next ray.</summary>
    public void MarkStructureChanged() => structureDirty = true;

    /// <summary>A shape joined the world (a bullet fired, an enemy spawned): walked on its own until the next build.</summary>
    public void Add(RigidBodyShape shape)
    {
        if (structureDirty) return;
        if (shape is not IColliderShape owned || extra.Count >= MaxExtra)
        {
            structureDirty = true;
            return;
        }
        owned.RaySlot = InExtra;
        extra.Add(shape);
    }

    /// <summary>A shape left the world: its slot is emptied (the next build drops it).</summary>
    public void Remove(RigidBodyShape shape)
    {
        if (structureDirty) return;
        if (shape is not IColliderShape owned)
        {
            structureDirty = true;
            return;
        }
        var slot = owned.RaySlot;
        owned.RaySlot = -1;
        if (slot == InExtra)
        {
            extra.Remove(shape);
            return;
        }
        if ((uint)slot >= (uint)count || !ReferenceEquals(items[slot], shape))
        {
            structureDirty = true;
            return;
        }
        items[slot] = null!;
        itemLo[slot] = EmptyLo;
        itemHi[slot] = EmptyHi;
        nodesStale = true;
        // a tree of holes walks as slowly as a full one: build it again
        if (++removed > count / 4 + 8) structureDirty = true;
    }

    /// <summary>Shapes moved: refit before the next ray.</summary>
    public void MarkMoved() => moved = true;

    /// <summary>
    /// One shape moved and its box is fresh: the box is taken now, while the shape is at hand, and only the nodes
    /// are refitted before the next ray (no pass over every shape's box).
    /// </summary>
    public void MarkMoved(RigidBodyShape shape)
    {
        if (structureDirty || moved) return;
        var slot = shape is IColliderShape s ? s.RaySlot : -1;
        // a shape walked on its own is read as each ray comes
        if (slot == InExtra) return;
        if ((uint)slot >= (uint)count || !ReferenceEquals(items[slot], shape))
        {
            moved = true;
            return;
        }
        ReadBox(shape, out var min, out var max);
        itemLo[slot] = Lo(min);
        itemHi[slot] = Hi(max);
        nodesStale = true;
    }

    /// <summary>Brings the tree up to date with <paramref name="collect"/> filling the shape list when it must be rebuilt.</summary>
    public void Update(Action<List<RigidBodyShape>> collect)
    {
        if (structureDirty)
        {
            shapes.Clear();
            collect(shapes);
            Build();
            shapes.Clear();
            structureDirty = false;
            moved = false;
            nodesStale = false;
            return;
        }
        if (!moved && !nodesStale) return;
        if (moved) ReadBoxes();
        moved = false;
        nodesStale = false;
        var cost = RefitNodes();
        // a refit keeps the shape of the tree; once it has spread out, a fresh build pays for itself
        if (cost > builtCost * 1.5f + 1f)
        {
            for (var i = 0; i < count; i++)
            {
                if (items[i] is not null) shapes.Add(items[i]);
            }
            shapes.AddRange(extra);
            Build();
            shapes.Clear();
        }
    }

    // ---- building ----

    private void Build()
    {
        for (var i = 0; i < extra.Count; i++)
        {
            if (extra[i] is IColliderShape owned) owned.RaySlot = -1;
        }
        extra.Clear();
        removed = 0;
        var n = shapes.Count;
        if (items.Length < n) Grow(Math.Max(n, items.Length * 3 / 2 + 16));
        shapes.CopyTo(items);
        // the tail no longer holds removed shapes alive
        if (count > n) Array.Clear(items, n, count - n);
        count = n;
        for (var i = 0; i < n; i++)
        {
            if (items[i] is IColliderShape owned) owned.RaySlot = i;
            ReadBox(items[i], out itemMin[i], out itemMax[i]);
            itemLo[i] = Lo(itemMin[i]);
            itemHi[i] = Hi(itemMax[i]);
            centroid[i] = (itemMin[i] + itemMax[i]) * 0.5f;
            order[i] = i;
        }
        nodeCount = 0;
        if (n > 0) BuildRange(0, n);
        builtCost = Cost();
    }

    /// <summary>
    /// Room for <paramref name="n"/> shapes, taken now (while a level loads and builds what it will bring into
    /// play) instead of growing step by step as they join; the next ray builds the tree anew in it.
    /// </summary>
    public void Reserve(int n)
    {
        if (items.Length >= n) return;
        shapes.EnsureCapacity(n);
        Grow(n);
        structureDirty = true;
    }

    private void Grow(int cap)
    {
        items = new RigidBodyShape[cap];
        order = new int[cap];
        itemMin = new Vector3[cap];
        itemMax = new Vector3[cap];
        centroid = new Vector3[cap];
        itemLo = new Vector128<float>[cap];
        itemHi = new Vector128<float>[cap];
        nodes = new Node[Math.Max(1, 2 * cap)];
    }

    private static Vector128<float> Lo(Vector3 v) => Vector128.Create(v.X, v.Y, v.Z, 0f);

    // an emptied slot's box, inside out (the fourth lanes as every box has them): it widens no node when refitted;
    // the walks skip the slot itself
    private static readonly Vector128<float> EmptyLo = Vector128.Create(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, 0f);
    private static readonly Vector128<float> EmptyHi = Vector128.Create(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity);

    private static Vector128<float> Hi(Vector3 v) => Vector128.Create(v.X, v.Y, v.Z, float.PositiveInfinity);

    private static void ReadBox(RigidBodyShape s, out Vector3 min, out Vector3 max)
    {
        var box = s.WorldBoundingBox;
        min = box.Min;
        max = box.Max;
    }

    private int BuildRange(int start, int end)
    {
        var index = nodeCount++;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (var i = start; i < end; i++)
        {
            var it = order[i];
            min = Vector3.Min(min, itemMin[it]);
            max = Vector3.Max(max, itemMax[it]);
            cmin = Vector3.Min(cmin, centroid[it]);
            cmax = Vector3.Max(cmax, centroid[it]);
        }
        nodes[index].lo = Lo(min);
        nodes[index].hi = Hi(max);
        var count = end - start;
        if (count <= LeafSize || !Split(start, end, cmin, cmax, out var mid))
        {
            nodes[index].first = start;
            nodes[index].count = count;
            return index;
        }
        nodes[index].count = 0;
        BuildRange(start, mid);
        nodes[index].right = BuildRange(mid, end);
        return index;
    }

    /// <summary>Binned surface-area split along the widest centroid axis; falls back to the median.</summary>
    private bool Split(int start, int end, Vector3 cmin, Vector3 cmax, out int mid)
    {
        var extent = cmax - cmin;
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        var lo = Get(cmin, axis);
        var span = Get(extent, axis);
        mid = (start + end) / 2;
        if (span <= 1e-6f) return end - start > LeafSize * 4 && MedianSplit(start, end, axis, out mid);

        for (var b = 0; b < Bins; b++)
        {
            binMin[b] = new Vector3(float.PositiveInfinity);
            binMax[b] = new Vector3(float.NegativeInfinity);
            binCount[b] = 0;
        }
        var scale = Bins / span;
        for (var i = start; i < end; i++)
        {
            var it = order[i];
            var b = Math.Min(Bins - 1, (int)((Get(centroid[it], axis) - lo) * scale));
            binCount[b]++;
            binMin[b] = Vector3.Min(binMin[b], itemMin[it]);
            binMax[b] = Vector3.Max(binMax[b], itemMax[it]);
        }
        // sweep the split planes: cost = area(left) * count(left) + area(right) * count(right)
        Span<float> rightCost = stackalloc float[Bins];
        var rmin = new Vector3(float.PositiveInfinity);
        var rmax = new Vector3(float.NegativeInfinity);
        var rcount = 0;
        for (var b = Bins - 1; b > 0; b--)
        {
            rmin = Vector3.Min(rmin, binMin[b]);
            rmax = Vector3.Max(rmax, binMax[b]);
            rcount += binCount[b];
            rightCost[b] = rcount == 0 ? 0f : Area(rmin, rmax) * rcount;
        }
        var lmin = new Vector3(float.PositiveInfinity);
        var lmax = new Vector3(float.NegativeInfinity);
        var lcount = 0;
        var best = float.PositiveInfinity;
        var bestPlane = -1;
        for (var b = 0; b < Bins - 1; b++)
        {
            lmin = Vector3.Min(lmin, binMin[b]);
            lmax = Vector3.Max(lmax, binMax[b]);
            lcount += binCount[b];
            if (lcount == 0 || lcount == end - start) continue;
            var c = Area(lmin, lmax) * lcount + rightCost[b + 1];
            if (c < best)
            {
                best = c;
                bestPlane = b;
            }
        }
        if (bestPlane < 0) return MedianSplit(start, end, axis, out mid);

        // partition the entries around the chosen plane
        int i0 = start, i1 = end - 1;
        while (i0 <= i1)
        {
            var b = Math.Min(Bins - 1, (int)((Get(centroid[order[i0]], axis) - lo) * scale));
            if (b <= bestPlane) i0++;
            else
            {
                (order[i0], order[i1]) = (order[i1], order[i0]);
                i1--;
            }
        }
        mid = i0;
        if (mid == start || mid == end) return MedianSplit(start, end, axis, out mid);
        return true;
    }

    private bool MedianSplit(int start, int end, int axis, out int mid)
    {
        mid = (start + end) / 2;
        var span = order.AsSpan(start, end - start);
        var keys = centroid;
        span.Sort((a, b) => Get(keys[a], axis).CompareTo(Get(keys[b], axis)));
        return true;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(max - min, Vector3.Zero);
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    private float Cost()
    {
        var c = 0f;
        for (var i = 0; i < nodeCount; i++) c += Area(nodes[i].lo.AsVector3(), nodes[i].hi.AsVector3());
        return c;
    }

    /// <summary>Reads every shape's box again.</summary>
    private void ReadBoxes()
    {
        for (var i = 0; i < count; i++)
        {
            if (items[i] is null) continue;
            ReadBox(items[i], out var min, out var max);
            itemLo[i] = Lo(min);
            itemHi[i] = Hi(max);
        }
    }

    /// <summary>Grows (or shrinks) the nodes to fit the shapes' boxes; returns the tree's new cost.</summary>
    private float RefitNodes()
    {
        var cost = 0f;
        // children come after their parent, so a backwards pass sees them first
        for (var i = nodeCount - 1; i >= 0; i--)
        {
            ref var n = ref nodes[i];
            if (n.count > 0)
            {
                var lo = itemLo[order[n.first]];
                var hi = itemHi[order[n.first]];
                for (var k = 1; k < n.count; k++)
                {
                    var it = order[n.first + k];
                    lo = Vector128.Min(lo, itemLo[it]);
                    hi = Vector128.Max(hi, itemHi[it]);
                }
                n.lo = lo;
                n.hi = hi;
            }
            else
            {
                ref var l = ref nodes[i + 1];
                ref var r = ref nodes[n.right];
                n.lo = Vector128.Min(l.lo, r.lo);
                n.hi = Vector128.Max(l.hi, r.hi);
            }
            cost += Area(n.lo.AsVector3(), n.hi.AsVector3());
        }
        return cost;
    }

    // ---- walking ----

    /// <summary>Entry distance of the ray into a box, or +inf when it misses it within <paramref name="limit"/>.</summary>
    /// <summary>
    /// Entry distance of a ray into a box (0 when it starts inside), or +inf when it misses the box before
    /// <paramref name="limit"/>. Branch-free slab test on packed lanes: the fourth lane of every box is laid out
    /// so that it yields 0 for the entry and the limit for the exit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Enter(Vector128<float> lo, Vector128<float> hi, Vector128<float> oInv, Vector128<float> inv, Vector128<float> limit)
    {
        var t1 = lo * inv - oInv;
        var t2 = hi * inv - oInv;
        var near = Vector128.MinNative(t1, t2);
        var far = Vector128.MinNative(Vector128.MaxNative(t1, t2), limit);
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
        var tmin = near.ToScalar();
        return tmin <= far.ToScalar() ? tmin : float.PositiveInfinity;
    }

    private readonly struct RaySetup
    {
        public readonly Vector128<float> inv;
        public readonly Vector128<float> oInv;

        public RaySetup(Vector3 origin, Vector3 direction)
        {
            var i = Inverse(direction);
            inv = Vector128.Create(i.X, i.Y, i.Z, 1f);
            oInv = Vector128.Create(origin.X * i.X, origin.Y * i.Y, origin.Z * i.Z, 0f);
        }
    }

    private static Vector128<float> Limit(float limit) =>
        Vector128.Create(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, limit);

    private float EnterNode(int i, in RaySetup r, float limit) => Enter(nodes[i].lo, nodes[i].hi, r.oInv, r.inv, Limit(limit));

    private float EnterItem(int i, in RaySetup r, float limit) => Enter(itemLo[i], itemHi[i], r.oInv, r.inv, Limit(limit));

    /// <summary>Entry into a shape's own current box (the shapes walked one by one).</summary>
    private static float EnterBox(RigidBodyShape shape, in RaySetup r, float limit)
    {
        ReadBox(shape, out var min, out var max);
        return Enter(Lo(min), Hi(max), r.oInv, r.inv, Limit(limit));
    }

    private static Vector3 Inverse(Vector3 d) => new(
        MathF.Abs(d.X) > 1e-20f ? 1f / d.X : 1e20f,
        MathF.Abs(d.Y) > 1e-20f ? 1f / d.Y : 1e20f,
        MathF.Abs(d.Z) > 1e-20f ? 1f / d.Z : 1e20f);

    /// <summary>
    /// The nearest shape along a unit ray that <paramref name="filter"/> lets through, within <paramref name="maxDistance"/>.
    /// A shape the ray starts inside is passed over.
    /// </summary>
    public bool RayCast<TFilter>(Vector3 origin, Vector3 direction, float maxDistance, ref TFilter filter,
        out RigidBodyShape? hitShape, out Vector3 normal, out float distance) where TFilter : struct, IShapeFilter
    {
        hitShape = null;
        normal = Vector3.Zero;
        distance = maxDistance;
        var ray = new RaySetup(origin, direction);
        JVector jo = origin;
        JVector jd = direction;
        var best = maxDistance;
        RigidBodyShape? bestShape = null;
        var bestNormal = JVector.Zero;
        for (var i = 0; i < extra.Count; i++)
        {
            var shape = extra[i];
            if (float.IsPositiveInfinity(EnterBox(shape, ray, best)) || !filter.Accept(shape)) continue;
            if (!shape.RayCast(jo, jd, out var jn, out var lambda) || lambda > best || jn.LengthSquared() <= 0f) continue;
            best = lambda;
            bestNormal = jn;
            bestShape = shape;
        }
        Span<int> stack = stackalloc int[64];
        Span<float> enter = stackalloc float[64];
        var sp = 0;
        var t0 = nodeCount == 0 ? float.PositiveInfinity : EnterNode(0, ray, best);
        if (!float.IsPositiveInfinity(t0))
        {
            stack[sp] = 0;
            enter[sp++] = t0;
        }
        while (sp > 0)
        {
            sp--;
            if (enter[sp] > best) continue;
            var index = stack[sp];
            ref var n = ref nodes[index];
            if (n.count > 0)
            {
                for (var k = 0; k < n.count; k++)
                {
                    var it = order[n.first + k];
                    var shape = items[it];
                    if (shape is null || n.count > 1 && float.IsPositiveInfinity(EnterItem(it, ray, best))) continue;
                    if (!filter.Accept(shape)) continue;
                    if (!shape.RayCast(jo, jd, out var jn, out var lambda) || lambda > best || jn.LengthSquared() <= 0f) continue;
                    best = lambda;
                    bestNormal = jn;
                    bestShape = shape;
                }
                continue;
            }
            if (sp + 2 > stack.Length)
            {
                WalkDeep(index, ray, jo, jd, ref filter, ref bestShape, ref bestNormal, ref best);
                continue;
            }
            var left = index + 1;
            var right = n.right;
            var tl = EnterNode(left, ray, best);
            var tr = EnterNode(right, ray, best);
            // nearer child on top
            if (tl <= tr)
            {
                if (!float.IsPositiveInfinity(tr)) { stack[sp] = right; enter[sp++] = tr; }
                if (!float.IsPositiveInfinity(tl)) { stack[sp] = left; enter[sp++] = tl; }
            }
            else
            {
                if (!float.IsPositiveInfinity(tl)) { stack[sp] = left; enter[sp++] = tl; }
                if (!float.IsPositiveInfinity(tr)) { stack[sp] = right; enter[sp++] = tr; }
            }
        }
        if (bestShape == null) return false;
        hitShape = bestShape;
        normal = bestNormal;
        distance = best;
        return true;
    }

    /// <summary>A degenerate, very deep tree: finish that branch by recursion.</summary>
    private void WalkDeep<TFilter>(int index, in RaySetup ray, JVector jo, JVector jd, ref TFilter filter,
        ref RigidBodyShape? hitShape, ref JVector normal, ref float distance) where TFilter : struct, IShapeFilter
    {
        if (float.IsPositiveInfinity(EnterNode(index, ray, distance))) return;
        ref var n = ref nodes[index];
        if (n.count > 0)
        {
            for (var k = 0; k < n.count; k++)
            {
                var shape = items[order[n.first + k]];
                if (shape is null || !filter.Accept(shape)) continue;
                if (!shape.RayCast(jo, jd, out var jn, out var lambda) || lambda > distance || jn.LengthSquared() <= 0f) continue;
                distance = lambda;
                normal = jn;
                hitShape = shape;
            }
            return;
        }
        WalkDeep(index + 1, ray, jo, jd, ref filter, ref hitShape, ref normal, ref distance);
        WalkDeep(n.right, ray, jo, jd, ref filter, ref hitShape, ref normal, ref distance);
    }

    /// <summary>Every shape whose box the ray crosses within <paramref name="maxDistance"/>, into <paramref name="into"/>.</summary>
    public void Candidates(Vector3 origin, Vector3 direction, float maxDistance, List<RigidBodyShape> into)
    {
        var ray = new RaySetup(origin, direction);
        for (var i = 0; i < extra.Count; i++)
        {
            if (!float.IsPositiveInfinity(EnterBox(extra[i], ray, maxDistance))) into.Add(extra[i]);
        }
        if (nodeCount == 0) return;
        Span<int> stack = stackalloc int[64];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var index = stack[--sp];
            if (float.IsPositiveInfinity(EnterNode(index, ray, maxDistance))) continue;
            ref var n = ref nodes[index];
            if (n.count > 0)
            {
                for (var k = 0; k < n.count; k++)
                {
                    var it = order[n.first + k];
                    if (items[it] is null) continue;
                    if (n.count == 1 || !float.IsPositiveInfinity(EnterItem(it, ray, maxDistance))) into.Add(items[it]);
                }
                continue;
            }
            if (sp + 2 > stack.Length)
            {
                CandidatesDeep(index, ray, maxDistance, into);
                continue;
            }
            stack[sp++] = n.right;
            stack[sp++] = index + 1;
        }
    }

    private void CandidatesDeep(int index, in RaySetup ray, float maxDistance, List<RigidBodyShape> into)
    {
        if (float.IsPositiveInfinity(EnterNode(index, ray, maxDistance))) return;
        ref var n = ref nodes[index];
        if (n.count > 0)
        {
            for (var k = 0; k < n.count; k++)
            {
                var shape = items[order[n.first + k]];
                if (shape is not null) into.Add(shape);
            }
            return;
        }
        CandidatesDeep(index + 1, ray, maxDistance, into);
        CandidatesDeep(n.right, ray, maxDistance, into);
    }
}
