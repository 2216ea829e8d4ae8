using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace DeadshotOps.Engine;

/// <summary>
/// The physics world of one <see cref="World"/>: Jitter bodies built from colliders and rigid bodies, stepped at the
/// fixed step, with trigger and collision callbacks handed out after each step, and the queries behind
/// <see cref="Physics"/>.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem
{
    private readonly JWorld jworld;
    private readonly TriggerFilter broadPhaseFilter;

    private readonly List<PhysicsBody> staticBodies = new();
    private readonly List<PhysicsBody> movingBodies = new(); // kinematic and character bodies
    private readonly List<PhysicsBody> dynamicBodies = new();
    private int nextBodyId;
    private int nextColliderId;

    private readonly List<Collider> pendingColliders = new();
    private readonly List<Rigidbody> pendingRigidbodies = new();
    private readonly List<Collider> colliderBuffer = new();
    private readonly List<RigidBodyShape> shapeBuffer = new();
    private readonly List<PhysicsBody> rebuildBuffer = new();
    // single bodies whose transforms changed since they were last synced, in no order; see SyncTransforms
    private readonly List<PhysicsBody> movedBodies = new();
    private readonly List<PhysicsBody> movedBuffer = new();
    // moved moving bodies marked by list index during a sync (see SyncMoved)
    private bool[] movedMarks = new bool[64];
    // sorted through a span with a cached delegate: a list's Sort with a comparer wraps it in a new delegate per call
    private static readonly Comparison<PhysicsBody> byListIndex = static (a, b) => a.listIndex.CompareTo(b.listIndex);
    private long syncedStamp = long.MinValue;
    private bool stepping;
    private bool dispatching;

    // layer matrix: bit j of ignoredLayers[i] set = layers i and j do not meet
    private readonly uint[] ignoredLayers = new uint[32];

    private float stepSeconds = 0.02f;

    public PhysicsSystem()
    {
        jworld = new JWorld();
        broadPhaseFilter = new TriggerFilter(this);
        jworld.BroadPhaseFilter = broadPhaseFilter;
        jworld.DynamicTree.Filter = KeepPair;
        // Jitter's broad phase lays its pair table out by System.HashCode, which is seeded per process, so contacts
        // are found in a different order every run; the regular solver works them in that order, this one sorts first
        jworld.SolveMode = Jitter2.SolveMode.Deterministic;
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        InitQueries();
    }

    /// <summary>Steps Jitter on its worker threads. Off by default: at this game's sizes one thread is faster and repeatable.</summary>
    public bool MultiThreaded { get; set; }

    public Vector3 gravity
    {
        get => jworld.Gravity;
        set
        {
            if (!PhysicsMath.Finite(value))
            {
                Debug.LogWarning("Physics.gravity must be finite; keeping " + (Vector3)jworld.Gravity + ".");
                return;
            }
            jworld.Gravity = value;
        }
    }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>The length of the last physics step (the fixed step).</summary>
    internal float StepSeconds => stepSeconds;

    /// <summary>Single bodies put at a new pose of their transform before a query, so far (diagnostics and tests).</summary>
    internal long SyncedBodyCount { get; private set; }

    /// <summary>Bodies in the simulation (for benchmarks and diagnostics).</summary>
    public int BodyCount => staticBodies.Count + movingBodies.Count + dynamicBodies.Count;

    // ---- layer matrix ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32)
        {
            Debug.LogError("IgnoreLayerCollision: layers must be 0..31 (got " + layer1 + ", " + layer2 + ").");
            return;
        }
        if (ignore)
        {
            ignoredLayers[layer1] |= 1u << layer2;
            ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            ignoredLayers[layer1] &= ~(1u << layer2);
            ignoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (ignoredLayers[layer1] & (1u << layer2)) != 0;

    /// <summary>The layers that <paramref name="layer"/> meets, as a mask.</summary>
    internal int CollisionMask(int layer) => (uint)layer < 32 ? (int)~ignoredLayers[layer] : 0;

    internal bool LayersMeet(int a, int b) => (uint)a < 32 && (uint)b < 32 && (ignoredLayers[a] & (1u << b)) == 0;

    // ---- registration (called by colliders and rigid bodies) ----

    internal void AddCollider(Collider c)
    {
        if (c.physicsId == 0) c.physicsId = ++nextColliderId;
        if (c.body != null || c.bindQueued) return;
        c.bindQueued = true;
        pendingColliders.Add(c);
    }

    internal void RemoveCollider(Collider c, bool emitExits, bool keep = false)
    {
        c.bindQueued = false;
        var b = c.body;
        if (keep && b != null && b.kind == BodyKind.Kinematic && b.single == c && c is not MeshCollider && b.jb.IsValid && !stepping)
        {
            Keep(c, b);
        }
        else
        {
            Unbind(c);
            DropKept(c);
        }
        if (emitExits) DropTriggerPairs(c);
    }

    /// <summary>A shape setting, the trigger flag or the mesh changed: rebuild the collider's part of its body.</summary>
    internal void OnColliderChanged(Collider c)
    {
        DropKept(c);
        if (c.body == null) return;
        Unbind(c);
        AddCollider(c);
    }

    internal void OnRigidbodyChanged(Rigidbody rb)
    {
        RemoveRigidbodyBody(rb);
        RebindSubtree(rb);
        if (rb.isActiveAndEnabled && !rb.isKinematic && !rb.bindQueued)
        {
            rb.bindQueued = true;
            pendingRigidbodies.Add(rb);
        }
    }

    internal void OnRigidbodyRemoved(Rigidbody rb)
    {
        rb.bindQueued = false;
        RemoveRigidbodyBody(rb);
        RebindSubtree(rb);
    }

    internal void RequestMassUpdate(Rigidbody rb)
    {
        if (rb.body != null && !stepping) UpdateMass(rb.body);
    }

    private void RemoveRigidbodyBody(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        rb.StoreVelocities(b.jb);
        for (var i = b.colliders.Count - 1; i >= 0; i--)
        {
            var c = b.colliders[i];
            c.body = null;
            foreach (var s in c.shapes) rayTree.Remove(s);
            c.shapes.Clear();
            c.boundRigidbody = null;
            if (c.isActiveAndEnabled) AddCollider(c);
        }
        b.colliders.Clear();
        RemoveBody(b);
        rb.body = null;
    }

    /// <summary>Colliders under a rigid body whose owner may have changed are rebuilt on the next use.</summary>
    private void RebindSubtree(Rigidbody rb)
    {
        if (rb.IsDestroyed && rb.gameObject.IsDestroyed) return;
        rb.gameObject.GetComponentsInChildren(colliderBuffer, true);
        foreach (var c in colliderBuffer)
        {
            if (c is CharacterController || !c.isActiveAndEnabled) continue;
            if (c.body != null && (c.boundRigidbody == rb || c.boundRigidbody == null || c.body.kind == BodyKind.Static))
            {
                Unbind(c);
            }
            if (c.body == null) AddCollider(c);
        }
        colliderBuffer.Clear();
    }

    // ---- building bodies ----

    /// <summary>Binds pending colliders and moves bodies whose transforms changed; cheap when nothing did.</summary>
    internal void EnsureReady()
    {
        if (stepping) return;
        if (pendingColliders.Count > 0 || pendingRigidbodies.Count > 0) ProcessBinds();
        if (syncedStamp != world.transformClock.changes) SyncTransforms(true);
    }

    private void ProcessBinds()
    {
        for (var i = 0; i < pendingRigidbodies.Count; i++)
        {
            var rb = pendingRigidbodies[i];
            if (!rb.bindQueued) continue;
            rb.bindQueued = false;
            if (rb.isActiveAndEnabled && !rb.isKinematic && rb.body == null) CreateDynamic(rb);
        }
        pendingRigidbodies.Clear();
        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            if (!c.bindQueued) continue;
            c.bindQueued = false;
            if (c.isActiveAndEnabled && c.body == null) Bind(c);
        }
        pendingColliders.Clear();
        foreach (var d in dynamicBodies)
        {
            if (d.massDirty) UpdateMass(d);
        }
        // new bodies start from their transforms; a full sync pass then only finds moved ones
        syncedStamp = world.transformClock.changes - 1;
    }

    private void Bind(Collider c)
    {
        try
        {
            if (c is CharacterController)
            {
                BindSingle(c, BodyKind.Character, null);
                return;
            }
            var rb = c.FindRigidbody();
            if (rb != null && !rb.isKinematic)
            {
                if (c is MeshCollider)
                {
                    Debug.LogWarning("MeshCollider on '" + c.name + "' under a moving Rigidbody stays static.");
                    BindSingle(c, BodyKind.Static, null);
                    return;
                }
                if (rb.body == null) CreateDynamic(rb);
                AddToCompound(rb.body!, c);
            }
            else if (rb != null)
            {
                if (c.kept == null || !Restore(c, rb)) BindSingle(c, BodyKind.Kinematic, rb);
            }
            else
            {
                BindSingle(c, BodyKind.Static, null);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Debug.LogError("Collider on '" + c.name + "' could not be added to the physics world: " + e.Message);
            Unbind(c);
        }
    }

    private void BindSingle(Collider c, BodyKind kind, Rigidbody? rb)
    {
        DropKept(c);
        var t = c.transform;
        var scale = t.lossyScale;
        c.shapes.Clear();
        c.BuildShapes(scale, c.shapes);
        if (c.shapes.Count == 0) return;
        c.GetBodyPose(t, out var pos, out var rot);
        var jb = jworld.CreateRigidBody();
        jb.MotionType = kind == BodyKind.Static ? MotionType.Static : MotionType.Kinematic;
        jb.Position = pos;
        jb.Orientation = rot;
        jb.AffectedByGravity = false;
        // a character must keep meeting the triggers it stands in, so it never sleeps
        if (kind == BodyKind.Character) jb.DeactivationTime = TimeSpan.FromDays(3650);
        var body = new PhysicsBody(++nextBodyId, kind, jb, t, c, rb)
        {
            syncedMatrix = t.localToWorldMatrix,
            syncedVersion = t.version,
            stepVersion = t.version,
            syncedScale = scale,
            stepPosition = pos,
            stepRotation = rot,
            trigger = c.isTrigger,
        };
        // tagged before the shapes go in: the broad phase's pair filter reads the body as each shape is inserted
        jb.Tag = body;
        foreach (var s in c.shapes) jb.AddShape(s, MassInertiaUpdateMode.Preserve);
        AddToList(body);
        LinkToTransform(body);
        c.body = body;
        c.boundRigidbody = rb;
        foreach (var s in c.shapes) rayTree.Add(s);
    }

    private void CreateDynamic(Rigidbody rb)
    {
        var t = rb.transform;
        var jb = jworld.CreateRigidBody();
        jb.MotionType = MotionType.Dynamic;
        jb.Position = t.position;
        jb.Orientation = PhysicsMath.SafeRotation(t.rotation);
        var body = new PhysicsBody(++nextBodyId, BodyKind.Dynamic, jb, t, null, rb)
        {
            writtenPosition = t.position,
            writtenRotation = t.rotation,
            massDirty = true,
        };
        jb.Tag = body;
        rb.ApplySettings(jb);
        jb.BeginCollide += onBeginCollide;
        jb.EndCollide += onEndCollide;
        AddToList(body);
        rb.body = body;
    }

    private void AddToCompound(PhysicsBody body, Collider c)
    {
        DropKept(c);
        var rbT = body.transform;
        var colT = c.transform;
        shapeBuffer.Clear();
        c.BuildShapes(colT.lossyScale, shapeBuffer);
        c.GetBodyPose(colT, out var wpos, out var wrot);
        var inv = Quaternion.Inverse(PhysicsMath.SafeRotation(rbT.rotation));
        var localPos = Vector3.Transform(wpos - rbT.position, inv);
        var localRot = Quaternion.Normalize(inv * wrot);
        var plain = localPos.LengthSquared() < 1e-12f && MathF.Abs(localRot.W) > 1f - 1e-7f;
        var jb = body.jb;
        foreach (var inner in shapeBuffer)
        {
            RigidBodyShape s = plain ? inner : new ColliderTransformedShape(c, inner, localPos, JMatrix.CreateFromQuaternion(localRot));
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(s);
        }
        shapeBuffer.Clear();
        foreach (var s in c.shapes) rayTree.Add(s);
        body.colliders.Add(c);
        body.massDirty = true;
        c.body = body;
        c.boundRigidbody = body.rigidbody;
    }

    private void UpdateMass(PhysicsBody b)
    {
        b.massDirty = false;
        if (b.rigidbody == null || !b.jb.IsValid) return;
        try { b.jb.SetMassInertia(b.rigidbody.mass); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Debug.LogWarning("Rigidbody on '" + b.rigidbody.name + "': shapes give no usable inertia (" + e.Message + "); using a unit one.");
            var inertia = JSymmetricMatrix.Identity;
            b.jb.SetMassInertia(inertia, b.rigidbody.mass);
        }
    }

    private void Unbind(Collider c)
    {
        var body = c.body;
        if (body == null) return;
        c.body = null;
        c.boundRigidbody = null;
        if (body.kind == BodyKind.Dynamic)
        {
            if (body.jb.IsValid)
            {
                foreach (var s in c.shapes) body.jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            foreach (var s in c.shapes) rayTree.Remove(s);
            body.colliders.Remove(c);
            body.massDirty = true;
            if (!stepping) UpdateMass(body);
        }
        else
        {
            RemoveBody(body);
        }
        c.shapes.Clear();
    }

    private void AddToList(PhysicsBody b)
    {
        var list = ListOf(b.kind);
        b.listIndex = list.Count;
        list.Add(b);
    }

    private List<PhysicsBody> ListOf(BodyKind kind) => kind switch
    {
        BodyKind.Static => staticBodies,
        BodyKind.Dynamic => dynamicBodies,
        _ => movingBodies,
    };

    /// <summary>Takes <paramref name="b"/> out of <paramref name="list"/>, its last body moving into the gap.</summary>
    private static void SwapOut(List<PhysicsBody> list, PhysicsBody b)
    {
        var i = b.listIndex;
        if (i < list.Count && ReferenceEquals(list[i], b))
        {
            var last = list[^1];
            list[i] = last;
            last.listIndex = i;
            list.RemoveAt(list.Count - 1);
        }
        b.listIndex = -1;
    }

    private void RemoveBody(PhysicsBody b)
    {
        SwapOut(ListOf(b.kind), b);
        UnlinkFromTransform(b);
        if (b.jb.IsValid) jworld.Remove(b.jb);
        if (b.single != null)
        {
            foreach (var s in b.single.shapes) rayTree.Remove(s);
        }
        foreach (var c in b.colliders)
        {
            foreach (var s in c.shapes) rayTree.Remove(s);
        }
        DropContactPairs(b);
    }

    // ---- following transforms ----

    /// <summary>
    /// Moves bodies to their transforms. Before a step, kinematic and character bodies are left where they are:
    /// the step drives them there by velocity.
    /// </summary>
    private void SyncTransforms(bool moving)
    {
        syncedStamp = world.transformClock.changes;
        SyncMoved(moving);
        foreach (var d in dynamicBodies)
        {
            var t = d.transform;
            var pos = t.position;
            var rot = t.rotation;
            if (Vector3.DistanceSquared(pos, d.writtenPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, d.writtenRotation)) < 1f - 1e-7f)
            {
                TeleportDynamic(d, pos, rot);
            }
        }
    }

    internal void NoteMoved(PhysicsBody b) => movedBodies.Add(b);

    /// <summary>Chains a single body on its transform, which notes it as moved from then on.</summary>
    private void LinkToTransform(PhysicsBody b)
    {
        var t = b.transform;
        // versions are kept only while linked: a pose taken before means nothing now
        b.poseVersion = int.MinValue;
        b.owner = this;
        b.nextOnTransform = t.physicsBodies;
        t.physicsBodies = b;
        t.AddBodies(1);
    }

    private static void UnlinkFromTransform(PhysicsBody b)
    {
        // only single bodies are linked (and owned)
        if (b.owner == null) return;
        var t = b.transform;
        if (ReferenceEquals(t.physicsBodies, b)) t.physicsBodies = b.nextOnTransform;
        else
        {
            for (var p = t.physicsBodies; p != null; p = p.nextOnTransform)
            {
                if (!ReferenceEquals(p.nextOnTransform, b)) continue;
                p.nextOnTransform = b.nextOnTransform;
                break;
            }
        }
        b.nextOnTransform = null;
        b.owner = null;
        t.AddBodies(-1);
    }

    /// <summary>
    /// Syncs the moved static bodies, then (unless the step drives them) the moved kinematic and character ones,
    /// each in the order of its list, as a scan of every body would meet them: only where it looks differs.
    /// </summary>
    private void SyncMoved(bool moving)
    {
        if (movedBodies.Count == 0) return;
        world.transformClock.versionReads++;
        movedBuffer.Clear();
        var keep = 0;
        var marked = false;
        if (moving && movedMarks.Length < movingBodies.Count) movedMarks = new bool[movingBodies.Count * 2];
        for (var i = 0; i < movedBodies.Count; i++)
        {
            var b = movedBodies[i];
            if (b.listIndex < 0)
            {
                b.queued = false;
                continue;
            }
            if (b.kind == BodyKind.Static)
            {
                movedBuffer.Add(b);
                b.queued = false;
            }
            else if (moving)
            {
                // marked by its place in the list, so the pass below meets it in list order without a sort
                movedMarks[b.listIndex] = true;
                marked = true;
                b.queued = false;
            }
            else
            {
                movedBodies[keep++] = b;
            }
        }
        movedBodies.RemoveRange(keep, movedBodies.Count - keep);
        // the static ones go first, then the moving ones, each in the order of its list, as a scan of both lists
        // would meet them
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(movedBuffer).Sort(byListIndex);
        SyncSingles(movedBuffer, 0, movedBuffer.Count);
        movedBuffer.Clear();
        if (!marked) return;
        // a pass over the marks (bytes in a row) rather than over the bodies: only the moved ones are touched
        var marks = movedMarks;
        var n = Math.Min(movingBodies.Count, marks.Length);
        for (var i = 0; i < n; i++)
        {
            if (!marks[i]) continue;
            marks[i] = false;
            SyncSingle(movingBodies[i]);
        }
        RebuildQueued();
    }

    private void SyncSingles(List<PhysicsBody> list, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var b = list[i];
            // a body rebuilt by an earlier one's resize is gone from its list
            if (b.listIndex < 0) continue;
            SyncSingle(b);
        }
        RebuildQueued();
    }

    /// <summary>Puts a listed single body at its transform's pose, if that changed; a resize that cannot be done in place queues a rebuild.</summary>
    private void SyncSingle(PhysicsBody b)
    {
        var t = b.transform;
        if (t.version == b.syncedVersion) return;
        b.syncedVersion = t.version;
        var m = t.localToWorldMatrix;
        if (m == b.syncedMatrix) return;
        b.syncedMatrix = m;
        var c = b.single!;
        var scale = t.lossyScale;
        if (scale != b.syncedScale)
        {
            b.syncedScale = scale;
            if (!c.TryResize(scale))
            {
                rebuildBuffer.Add(b);
                return;
            }
        }
        c.GetBodyPose(t, out var pos, out var rot);
        SyncedBodyCount++;
        if (b.kind == BodyKind.Static) SetPose(b.jb, pos, rot);
        else
        {
            PlaceMoving(b.jb, pos, rot);
            b.posePosition = pos;
            b.poseRotation = rot;
            b.poseVersion = b.syncedVersion;
        }
        for (var k = 0; k < c.shapes.Count; k++) rayTree.MarkMoved(c.shapes[k]);
    }

    /// <summary>
    /// Pairs the broad phase keeps: two bodies the solver never moves only matter to each other as a trigger pair,
    /// so the tree does not track the overlaps of an enemy's limbs with each other or with the level. Reads only
    /// what is fixed for a shape's life (bodies and the trigger flag are rebuilt when either changes).
    /// </summary>
    private static bool KeepPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ja = sa.RigidBody;
        var jb = sb.RigidBody;
        if (ja == null || jb == null) return true;
        // shapes of one body never meet (Jitter's own rule)
        if (ReferenceEquals(ja, jb)) return false;
        if (ja.Tag is not PhysicsBody pa || jb.Tag is not PhysicsBody pb) return true;
        if (pa.kind == BodyKind.Dynamic || pb.kind == BodyKind.Dynamic) return true;
        if (pa.kind == BodyKind.Static && pb.kind == BodyKind.Static) return false;
        return pa.trigger || pb.trigger;
    }

    /// <summary>
    /// Puts a kinematic or character body at a pose without Jitter's forced re-insert of its shapes: the shapes'
    /// boxes are refreshed, and only a shape that left its fattened box in the tree is re-inserted. The broad phase
    /// pairs by the fattened boxes, so a move inside them changes nothing there; the next step refits as usual.
    /// </summary>
    private void PlaceMoving(RigidBody jb, JVector position, JQuaternion rotation)
    {
        ref var d = ref jb.Data;
        d.Position = position;
        d.Orientation = rotation;
        var tree = jworld.DynamicTree;
        var shapes = jb.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            s.UpdateWorldBoundingBox(0f);
            var ptr = ((IDynamicTreeProxy)s).NodePtr;
            var nodes = tree.Nodes;
            if ((uint)ptr < (uint)nodes.Length)
            {
                var box = s.WorldBoundingBox;
                if (nodes[ptr].ExpandedBox.Contains(box)) continue;
            }
            tree.Update(s);
        }
    }

    /// <summary>Single bodies whose scale changed beyond what an in-place resize can do get built anew.</summary>
    private void RebuildQueued()
    {
        if (rebuildBuffer.Count == 0) return;
        foreach (var b in rebuildBuffer)
        {
            var c = b.single!;
            Unbind(c);
            if (c.isActiveAndEnabled) Bind(c);
        }
        rebuildBuffer.Clear();
    }

    /// <summary>
    /// Puts a body at a pose with one broad-phase update instead of two (each of Jitter's pose setters refits the
    /// body's bounds in the tree): the position goes in raw, then the orientation's setter refits for both.
    /// </summary>
    private static void SetPose(RigidBody jb, JVector position, JQuaternion rotation)
    {
        ref var d = ref jb.Data;
        var q = d.Orientation;
        if (q.X == rotation.X && q.Y == rotation.Y && q.Z == rotation.Z && q.W == rotation.W)
        {
            jb.Position = position;
            return;
        }
        d.Position = position;
        jb.Orientation = rotation;
    }

    internal void TeleportDynamic(PhysicsBody d, JVector position, JQuaternion rotation)
    {
        d.jb.Position = position;
        d.jb.Orientation = rotation;
        d.writtenPosition = position;
        d.writtenRotation = rotation;
        if (!d.jb.IsActive) d.jb.SetActivationState(true);
        rayTree.MarkMoved();
    }

    /// <summary>Puts a character body where its controller has just moved it.</summary>
    internal void PlaceCharacter(PhysicsBody b, Vector3 center)
    {
        b.jb.Position = center;
        b.syncedMatrix = b.transform.localToWorldMatrix;
        b.syncedVersion = b.transform.version;
        b.poseVersion = int.MinValue;
        var shapes = b.single!.shapes;
        for (var k = 0; k < shapes.Count; k++) rayTree.MarkMoved(shapes[k]);
    }

    /// <summary>After a size change of a single-collider body: refit the shape, or rebuild it.</summary>
    internal void RefreshSingle(Collider c)
    {
        var b = c.body;
        if (b == null || stepping) return;
        if (b.kind == BodyKind.Dynamic || !c.TryResize(b.transform.lossyScale))
        {
            Unbind(c);
            AddCollider(c);
            return;
        }
        c.GetBodyPose(b.transform, out var pos, out var rot);
        b.jb.Position = pos;
        b.jb.Orientation = rot;
        // the centre or size changed under an unchanged transform
        b.poseVersion = int.MinValue;
        rayTree.MarkMoved();
    }

    // ---- the step ----

    /// <summary>Physics steps taken so far (the benchmark tells the frames that held one from those that did not).</summary>
    public long StepCount { get; private set; }

    protected internal override void OnFixedStep(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt)) return;
        StepCount++;
        if (stepSeconds != dt)
        {
            stepSeconds = dt;
            foreach (var d in dynamicBodies) d.rigidbody?.RefreshDamping(d.jb);
        }
        if (pendingColliders.Count > 0 || pendingRigidbodies.Count > 0) ProcessBinds();
        if (syncedStamp != world.transformClock.changes) SyncTransforms(false);
        DriveMovingBodies(dt);
        foreach (var d in dynamicBodies)
        {
            d.rigidbody?.ApplyPendingForces(d.jb, dt);
            d.preStepVelocity = d.jb.Velocity;
        }

        // Jitter is tuned for steps of at most 1/60 s
        var substeps = Math.Max(1, (int)MathF.Ceiling(dt * 60f - 1e-3f));
        if (jworld.SubstepCount != substeps) jworld.SubstepCount = substeps;

        broadPhaseFilter.Clear();
        stepping = true;
        try { jworld.Step(dt, MultiThreaded); }
        finally { stepping = false; }

        var wasSynced = syncedStamp == world.transformClock.changes;
        WriteBack();
        if (movingBodies.Count > 0 || dynamicBodies.Count > 0) rayTree.MarkMoved();
        if (wasSynced) syncedStamp = world.transformClock.changes;

        CollectTriggerEvents();
        CollectCollisionEvents();
        DispatchEvents();
    }

    /// <summary>Kinematic and character bodies travel to their transforms' poses by velocity, so they push dynamic bodies.</summary>
    private void DriveMovingBodies(float dt)
    {
        var inv = 1f / dt;
        foreach (var k in movingBodies)
        {
            var t = k.transform;
            var jb = k.jb;
            var version = t.version;
            if (version == k.stepVersion && !k.driven) continue;
            k.stepVersion = version;
            Vector3 pos;
            Quaternion rot;
            if (k.poseVersion == version)
            {
                // a query put it at this very pose already (its matrix and size taken too): the same numbers again
                pos = k.posePosition;
                rot = k.poseRotation;
            }
            else
            {
                var c = k.single!;
                c.GetBodyPose(t, out pos, out rot);
                // the step brings the body to this pose; a query until the transform moves again has nothing to redo
                k.syncedVersion = version;
                var m = t.localToWorldMatrix;
                if (m != k.syncedMatrix)
                {
                    k.syncedMatrix = m;
                    var scale = t.lossyScale;
                    if (scale != k.syncedScale)
                    {
                        k.syncedScale = scale;
                        if (!c.TryResize(scale)) rebuildBuffer.Add(k);
                    }
                }
                k.posePosition = pos;
                k.poseRotation = rot;
                k.poseVersion = version;
            }
            if (!PhysicsMath.SamePose(pos, k.stepPosition, rot, k.stepRotation))
            {
                var v = (pos - k.stepPosition) * inv;
                jb.Velocity = v;
                jb.AngularVelocity = k.kind == BodyKind.Character ? JVector.Zero : PhysicsMath.AngularVelocity(k.stepRotation, rot, dt);
                if (!jb.IsActive) jb.SetActivationState(true);
                k.preStepVelocity = v;
                k.driven = true;
                k.stepPosition = pos;
                k.stepRotation = rot;
            }
            else if (k.driven)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                k.preStepVelocity = Vector3.Zero;
                k.driven = false;
            }
        }
        RebuildQueued();
    }

    private void WriteBack()
    {
        foreach (var k in movingBodies)
        {
            if (!k.driven) continue;
            // land exactly on the transform's pose (a query between steps may have put the body there already,
            // so the step carried it past)
            var jb = k.jb;
            if (!PhysicsMath.SamePose(jb.Position, k.stepPosition, jb.Orientation, k.stepRotation)) PlaceMoving(jb, k.stepPosition, k.stepRotation);
        }
        foreach (var d in dynamicBodies)
        {
            var jb = d.jb;
            Vector3 pos = jb.Position;
            Quaternion rot = jb.Orientation;
            if (pos == d.writtenPosition && rot == d.writtenRotation) continue;
            d.transform.SetPositionAndRotation(pos, rot);
            d.writtenPosition = pos;
            d.writtenRotation = rot;
        }
    }

    protected internal override void OnWorldDisposed()
    {
        try { jworld.Dispose(); }
        catch (ObjectDisposedException) { }
    }
}
