using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace DeadshotOps.Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a ray or sweep hit.</summary>
public struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    public Vector3 point { get; set; }

    /// <summary>The surface normal at the hit point.</summary>
    public Vector3 normal { get; set; }

    /// <summary>From the ray's origin to the hit point.</summary>
    public float distance { get; set; }

    public Collider? collider { get; }

    /// <summary>The hit rigid body's transform, or the collider's own when it has none.</summary>
    public readonly Transform? transform
    {
        get
        {
            if (collider == null) return null;
            var rb = collider.attachedRigidbody;
            return rb != null ? rb.transform : collider.transform;
        }
    }

    public readonly Rigidbody? rigidbody => collider == null ? null : collider.attachedRigidbody;

    public override readonly string ToString() => collider == null ? "no hit" : collider.name + " at " + point + " (" + distance + ")";
}

// The queries behind Physics: all on the main thread, between steps, allocation-free unless they return an array.
public sealed partial class PhysicsSystem
{
    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.distance.CompareTo(b.distance);

    // Jitter finds contacts in an order seeded per process, and that order shapes its tree, so a tree query hands
    // shapes out in a different order every run: queries take them in shape order so a seed replays the same run
    private static readonly Comparison<IDynamicTreeProxy> ByShapeId = static (a, b) => IdOf(a).CompareTo(IdOf(b));

    private static ulong IdOf(IDynamicTreeProxy p) => p is RigidBodyShape s ? s.ShapeId : 0UL;

    // the sweep's best hit so far: of equally near hits the lowest shape wins, whatever order the tree visits them in
    private float sweepBestLambda;
    private ulong sweepBestId;

    private void ResetSweepBest()
    {
        sweepBestLambda = float.PositiveInfinity;
        sweepBestId = ulong.MaxValue;
    }

    /// <summary>Jitter only offers hits no farther than its best; a tie goes to the lower shape id.</summary>
    private bool KeepSweepHit(DynamicTree.SweepCastResult r)
    {
        var id = r.Entity != null ? IdOf(r.Entity) : ulong.MaxValue;
        if (r.Lambda == sweepBestLambda && id > sweepBestId) return false;
        sweepBestLambda = r.Lambda;
        sweepBestId = id;
        return true;
    }

    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;
    private DynamicTree.SweepCastFilterPost characterSweepPost = null!;
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<RaycastHit> hitList = new();
    private readonly List<Collider> overlapList = new();
    private int queryStampCounter;

    // the filter of the query in progress
    private int qMask;
    private bool qTriggers;
    private Collider? qSkip;

    private readonly RayTree rayTree = new();
    private readonly List<RigidBodyShape> rayCandidates = new();

    /// <summary>The filter of the query in progress, as a struct so the tree walk calls it directly.</summary>
    private readonly struct QueryFilter(PhysicsSystem owner) : IShapeFilter
    {
        public bool Accept(RigidBodyShape shape) => owner.AcceptProxy(shape);
    }
    private Action<List<RigidBodyShape>> collectShapes = null!;

    private void EnsureRayTree()
    {
        EnsureReady();
        rayTree.Update(collectShapes);
    }

    private void CollectShapes(List<RigidBodyShape> into)
    {
        foreach (var b in staticBodies) into.AddRange(b.single!.shapes);
        foreach (var b in movingBodies) into.AddRange(b.single!.shapes);
        foreach (var b in dynamicBodies)
        {
            foreach (var c in b.colliders) into.AddRange(c.shapes);
        }
    }

    private void InitQueries()
    {
        collectShapes = CollectShapes;
        sweepPre = AcceptProxy;
        // a ray or sweep that starts inside a shape does not hit it (Jitter reports those with a zero normal)
        sweepPost = r => r.Normal.LengthSquared() > 0f && KeepSweepHit(r);
        characterSweepPost = CharacterSweepPost;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (ReferenceEquals(c, qSkip)) return false;
        if (c.isTrigger && !qTriggers) return false;
        return (qMask & (1 << c.Layer)) != 0;
    }

    private void SetFilter(int layerMask, QueryTriggerInteraction q, Collider? skip)
    {
        qMask = layerMask;
        qTriggers = q switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => queriesHitTriggers,
        };
        qSkip = skip;
    }

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!PhysicsMath.Finite(origin) || !PhysicsMath.Finite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        var len = direction.Length();
        if (len < 1e-12f) return false;
        direction /= len;
        return true;
    }

    private static Vector3 SafeNormal(JVector n)
    {
        Vector3 v = n;
        var len = v.Length();
        return len > 1e-12f ? v / len : Vector3.UnitY;
    }

    // ---- rays ----

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        EnsureRayTree();
        SetFilter(layerMask, q, null);
        var filter = new QueryFilter(this);
        if (!rayTree.RayCast(origin, direction, maxDistance, ref filter, out var shape, out var normal, out var lambda)) return false;
        hit = new RaycastHit(origin + direction * lambda, SafeNormal(normal), lambda, ((IColliderShape)shape!).Owner);
        return true;
    }

    /// <summary>Every hit along the ray (one per collider, the nearest), sorted by distance, in <see cref="hitList"/>.</summary>
    private int CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hitList.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        EnsureRayTree();
        SetFilter(layerMask, q, null);
        rayCandidates.Clear();
        rayTree.Candidates(origin, direction, maxDistance, rayCandidates);
        JVector o = origin;
        JVector d = direction;
        var stamp = ++queryStampCounter;
        foreach (var shape in rayCandidates)
        {
            if (!AcceptProxy(shape)) continue;
            if (!shape.RayCast(o, d, out var n, out var lambda) || lambda > maxDistance || n.LengthSquared() <= 0f) continue;
            var c = ((IColliderShape)shape).Owner;
            var hit = new RaycastHit(origin + direction * lambda, SafeNormal(n), lambda, c);
            if (c.queryStamp == stamp)
            {
                if (lambda < hitList[c.queryIndex].distance) hitList[c.queryIndex] = hit;
                continue;
            }
            c.queryStamp = stamp;
            c.queryIndex = hitList.Count;
            hitList.Add(hit);
        }
        rayCandidates.Clear();
        if (hitList.Count > 1) hitList.Sort(ByDistance);
        return hitList.Count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        var n = CollectRayHits(origin, direction, maxDistance, layerMask, q);
        if (n == 0) return Array.Empty<RaycastHit>();
        var result = hitList.ToArray();
        hitList.Clear();
        return result;
    }

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[]? results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (results == null)
        {
            Debug.LogError("RaycastNonAlloc needs a results array.");
            return 0;
        }
        var n = Math.Min(CollectRayHits(origin, direction, maxDistance, layerMask, q), results.Length);
        for (var i = 0; i < n; i++) results[i] = hitList[i];
        hitList.Clear();
        return n;
    }

    /// <summary>A ray against one collider (triggers included).</summary>
    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        JVector o = origin;
        JVector d = direction;
        var best = float.PositiveInfinity;
        var bestNormal = JVector.Zero;
        foreach (var s in c.shapes)
        {
            if (!s.RayCast(o, d, out var n, out var lambda) || lambda > maxDistance || n.LengthSquared() <= 0f || lambda >= best) continue;
            best = lambda;
            bestNormal = n;
        }
        if (float.IsPositiveInfinity(best)) return false;
        hit = new RaycastHit(origin + direction * best, SafeNormal(bestNormal), best, c);
        return true;
    }

    // ---- sweeps ----

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance) || !float.IsFinite(radius) || radius <= 0f) return false;
        EnsureReady();
        SetFilter(layerMask, q, null);
        JVector o = origin;
        JVector d = direction;
        ResetSweepBest();
        var ok = jworld.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        if (!ok || proxy is not IColliderShape s) return false;
        // Jitter's sweep normal points from the swept shape into what it hit
        hit = new RaycastHit(pointB, -SafeNormal(normal), lambda, s.Owner);
        return true;
    }

    /// <summary>
    /// Sweeps an upright capsule for a character body: solid colliders only, the character's own layer matrix,
    /// itself skipped. Returns the distance travelled before contact. A shape already touching at the start
    /// blocks at distance 0 when it lies ahead, and is passed by when the motion leads away from it.
    /// </summary>
    internal bool SweepCharacter(Collider self, float radius, float halfLength, Vector3 center, Vector3 direction, float distance,
        out float lambda, out Vector3 surfaceNormal, out Vector3 point, out Collider? other)
    {
        SetFilter(CollisionMask(self.Layer), QueryTriggerInteraction.Ignore, self);
        csSupport = SupportPrimitives.CreateCapsule(radius, halfLength);
        csCenter = center;
        csHalfLength = halfLength;
        csDirection = direction;
        JVector c = center;
        JVector d = direction;
        var id = JQuaternion.Identity;
        ResetSweepBest();
        var ok = jworld.DynamicTree.SweepCastCapsule(radius, halfLength, id, c, d, distance, sweepPre, characterSweepPost,
            out var proxy, out _, out var pointB, out var normal, out lambda);
        if (!ok || proxy is not IColliderShape s)
        {
            surfaceNormal = Vector3.Zero;
            point = Vector3.Zero;
            other = null;
            return false;
        }
        if (normal.LengthSquared() > 0f)
        {
            surfaceNormal = -SafeNormal(normal);
            point = pointB;
        }
        else
        {
            ContactDirection((IDynamicTreeProxy)s, out var towards, out var at);
            surfaceNormal = -towards;
            point = at;
            lambda = 0f;
        }
        other = s.Owner;
        return true;
    }

    private SupportPrimitives.Capsule csSupport;
    private Vector3 csCenter;
    private float csHalfLength;
    private Vector3 csDirection;

    private bool CharacterSweepPost(DynamicTree.SweepCastResult r)
    {
        if (r.Normal.LengthSquared() > 0f) return KeepSweepHit(r);
        return r.Entity != null && ContactDirection(r.Entity, out var towards, out _) && Vector3.Dot(towards, csDirection) > 1e-3f && KeepSweepHit(r);
    }

    /// <summary>The direction from the swept capsule's start to a shape it already touches.</summary>
    private bool ContactDirection(IDynamicTreeProxy proxy, out Vector3 towards, out Vector3 point)
    {
        towards = Vector3.Zero;
        point = csCenter;
        if (proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) return false;
        var id = JQuaternion.Identity;
        var bo = body.Orientation;
        var bp = body.Position;
        JVector c = csCenter;
        if (NarrowPhase.MprEpa(csSupport, shape, id, bo, c, bp, out var pa, out var pb, out var n, out _))
        {
            towards = SafeNormal(n);
            point = pb;
            return true;
        }
        // exactly touching: neither test gives a direction, the collider's nearest point does
        if (proxy is not IColliderShape owned) return false;
        var nearest = owned.Owner.ClosestPoint(csCenter);
        var along = nearest - csCenter;
        var half = csHalfLength;
        along.Y = along.Y > half ? along.Y - half : along.Y < -half ? along.Y + half : 0f;
        if (along.LengthSquared() < 1e-12f) return false;
        towards = Vector3.Normalize(along);
        point = nearest;
        return true;
    }

    /// <summary>Pushes an upright capsule out of the solid shapes it overlaps; returns how far it moved.</summary>
    internal Vector3 Depenetrate(Collider self, float radius, float halfLength, Vector3 center, float margin)
    {
        SetFilter(CollisionMask(self.Layer), QueryTriggerInteraction.Ignore, self);
        var start = center;
        // a slightly fat capsule, so a body left touching a wall is eased back to the gap
        var support = SupportPrimitives.CreateCapsule(radius + margin * 0.5f, halfLength);
        var id = JQuaternion.Identity;
        for (var pass = 0; pass < 4; pass++)
        {
            candidates.Clear();
            var ext = new Vector3(radius + margin, halfLength + radius + margin, radius + margin);
            var box = new JBoundingBox(center - ext, center + ext);
            var sink = new ProxySink(candidates);
            jworld.DynamicTree.Query(ref sink, box);
            // each push moves the capsule for the next test: the order decides where it ends up
            if (candidates.Count > 1) candidates.Sort(ByShapeId);
            var moved = false;
            foreach (var p in candidates)
            {
                if (!AcceptProxy(p)) continue;
                var shape = (RigidBodyShape)p;
                var body = shape.RigidBody;
                if (body == null) continue;
                JVector cp = center;
                var bo = body.Orientation;
                var bp = body.Position;
                if (!NarrowPhase.MprEpa(support, shape, id, bo, cp, bp, out _, out _, out var n, out var penetration)) continue;
                if (penetration <= 1e-4f) continue;
                // the normal runs from the capsule into the other shape
                center -= SafeNormal(n) * penetration;
                moved = true;
            }
            if (!moved) break;
        }
        candidates.Clear();
        return center - start;
    }

    // ---- overlaps ----

    private int CollectOverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        overlapList.Clear();
        if (!PhysicsMath.Finite(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        EnsureReady();
        SetFilter(layerMask, q, null);
        candidates.Clear();
        var r = new Vector3(radius);
        var box = new JBoundingBox(center - r, center + r);
        var sink = new ProxySink(candidates);
        jworld.DynamicTree.Query(ref sink, box);
        if (candidates.Count > 1) candidates.Sort(ByShapeId);
        var stamp = ++queryStampCounter;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var id = JQuaternion.Identity;
        JVector at = center;
        foreach (var p in candidates)
        {
            if (!AcceptProxy(p)) continue;
            var c = ((IColliderShape)p).Owner;
            if (c.queryStamp == stamp) continue;
            var shape = (RigidBodyShape)p;
            var body = shape.RigidBody;
            if (body == null) continue;
            var bo = body.Orientation;
            var bp = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, id, bo, at, bp)) continue;
            c.queryStamp = stamp;
            overlapList.Add(c);
        }
        candidates.Clear();
        return overlapList.Count;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        var n = CollectOverlapSphere(center, radius, layerMask, q);
        if (n == 0) return Array.Empty<Collider>();
        var result = overlapList.ToArray();
        overlapList.Clear();
        return result;
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[]? results, int layerMask, QueryTriggerInteraction q)
    {
        if (results == null)
        {
            Debug.LogError("OverlapSphereNonAlloc needs a results array.");
            return 0;
        }
        var n = Math.Min(CollectOverlapSphere(center, radius, layerMask, q), results.Length);
        for (var i = 0; i < n; i++) results[i] = overlapList[i];
        overlapList.Clear();
        return n;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        var n = CollectOverlapSphere(center, radius, layerMask, q);
        overlapList.Clear();
        return n > 0;
    }

    /// <summary>How far <paramref name="point"/> is from the nearest collider of a body (0 inside).</summary>
    internal float DistanceToBody(PhysicsBody b, Vector3 point)
    {
        var best = float.PositiveInfinity;
        if (b.single != null) best = Vector3.Distance(b.single.ClosestPoint(point), point);
        foreach (var c in b.colliders) best = MathF.Min(best, Vector3.Distance(c.ClosestPoint(point), point));
        return float.IsPositiveInfinity(best) ? Vector3.Distance(b.jb.Position, point) : best;
    }
}
