using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace DeadshotOps.Engine;

// Kinematic bodies kept for reuse. A switched-off kinematic collider (a pooled enemy's limb) keeps its Jitter body
// asleep outside the simulation, with its shapes out of it, and gets it back when it is switched on; a pooled
// enemy waiting for its first life has its bodies made ahead the same way. A body that comes back takes fresh
// Jitter ids, drawn in the order a new build draws them (its shapes', then its own), so contacts and queries meet
// it exactly where they would meet a body built then: Jitter's deterministic solver and our queries sort by them.
public sealed partial class PhysicsSystem
{
    private readonly List<Collider> keptColliders = new();
    private readonly List<Collider> keptScratch = new();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong BodyIdOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodes")]
    private static extern ref DynamicTree.Node[] TreeNodesOf(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> TreeFreeNodesOf(DynamicTree tree);

    /// <summary>Jitter bodies waiting outside the simulation for their colliders (diagnostics and tests).</summary>
    public int KeptBodyCount => keptColliders.Count;

    /// <summary>
    /// Makes the bodies of the switched-off kinematic colliders under <paramref name="root"/> now, kept outside the
    /// simulation until each collider is switched on: a pooled object built while a level loads then brings no
    /// allocation to its first spawn.
    /// </summary>
    public void PrebuildBodies(GameObject root)
    {
        if (stepping) return;
        root.GetComponentsInChildren(keptScratch, true);
        foreach (var c in keptScratch)
        {
            if (c.body != null || c.kept != null || c.bindQueued || c.isActiveAndEnabled || !c.enabled) continue;
            if (c is CharacterController or MeshCollider) continue;
            var rb = OwnerWhenOn(c);
            if (rb == null || rb.isKinematic) Prebuild(c, rb);
        }
        keptScratch.Clear();
    }

    /// <summary>
    /// Makes room now for every body kept or made ahead to come into play at once, so the lists and the query tree
    /// they join do not grow (and leave their old arrays behind) while a level is played.
    /// </summary>
    public void ReserveForKept()
    {
        var shapes = 0;
        foreach (var c in keptColliders) shapes += c.shapes.Count;
        movingBodies.EnsureCapacity(movingBodies.Count + keptColliders.Count);
        movedBodies.EnsureCapacity(movingBodies.Count + keptColliders.Count);
        var all = jworld.DynamicTree.Proxies.Count + shapes;
        rayTree.Reserve(all);
        // Jitter's broad-phase tree doubles its node array as proxies join (two nodes a proxy at most): grown
        // once now, it keeps every node where it is
        ref var nodes = ref TreeNodesOf(jworld.DynamicTree);
        var need = 2 * all + 16;
        if (nodes != null && nodes.Length < need) Array.Resize(ref nodes, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)need));
        // and the stack of its freed nodes, which a reload that parks a whole crowd fills at once
        TreeFreeNodesOf(jworld.DynamicTree)?.EnsureCapacity(need);
    }

    // The rigid body a collider will belong to once its tree is switched on (enabled ones only, as the bind finds them).
    private static Rigidbody? OwnerWhenOn(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.enabled) return rb;
        }
        return null;
    }

    private void Prebuild(Collider c, Rigidbody? rb)
    {
        // a collider with no rigid body binds static, which keeps nothing
        if (rb == null) return;
        var t = c.transform;
        var scale = t.lossyScale;
        c.shapes.Clear();
        c.BuildShapes(scale, c.shapes);
        if (c.shapes.Count == 0) return;
        var jb = jworld.CreateRigidBody();
        jb.MotionType = MotionType.Kinematic;
        jb.AffectedByGravity = false;
        var body = new PhysicsBody(0, BodyKind.Kinematic, jb, t, c, rb) { syncedScale = scale, trigger = c.isTrigger, listIndex = -1 };
        jb.Tag = body;
        jb.SetActivationState(false);
        AddKept(c, body);
    }

    private void AddKept(Collider c, PhysicsBody body)
    {
        c.kept = body;
        c.keptIndex = keptColliders.Count;
        keptColliders.Add(c);
    }

    private void RemoveKept(Collider c)
    {
        c.kept = null;
        var i = c.keptIndex;
        c.keptIndex = -1;
        if ((uint)i >= (uint)keptColliders.Count || !ReferenceEquals(keptColliders[i], c)) return;
        var last = keptColliders[^1];
        keptColliders[i] = last;
        last.keptIndex = i;
        keptColliders.RemoveAt(keptColliders.Count - 1);
    }

    // Out of the simulation and the queries as a removal would take it, but the Jitter body and its shapes stay
    // made, to be put back by the next bind.
    private void Keep(Collider c, PhysicsBody b)
    {
        c.body = null;
        c.boundRigidbody = null;
        SwapOut(movingBodies, b);
        UnlinkFromTransform(b);
        foreach (var s in c.shapes)
        {
            rayTree.Remove(s);
            b.jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        DropContactPairs(b);
        b.jb.Velocity = JVector.Zero;
        b.jb.AngularVelocity = JVector.Zero;
        b.jb.SetActivationState(false);
        AddKept(c, b);
    }

    private void DropKept(Collider c)
    {
        var k = c.kept;
        if (k == null) return;
        RemoveKept(c);
        if (k.jb.IsValid) jworld.Remove(k.jb);
    }

    // The kept body back in the world at the collider's pose, as a new one would come; false when it does not fit.
    private bool Restore(Collider c, Rigidbody? rb)
    {
        var b = c.kept!;
        RemoveKept(c);
        var t = c.transform;
        var scale = t.lossyScale;
        if (b.rigidbody != rb || b.trigger != c.isTrigger || !b.jb.IsValid || c.shapes.Count == 0 || (scale != b.syncedScale && !c.TryResize(scale)))
        {
            if (b.jb.IsValid) jworld.Remove(b.jb);
            c.shapes.Clear();
            return false;
        }
        // the ids a new build would draw now, in its order: the shapes as they are made, then the body
        foreach (var s in c.shapes) ShapeIdOf(s) = JWorld.RequestId();
        BodyIdOf(b.jb) = JWorld.RequestId();
        c.GetBodyPose(t, out var pos, out var rot);
        var jb = b.jb;
        jb.Position = pos;
        jb.Orientation = rot;
        b.id = ++nextBodyId;
        b.syncedMatrix = t.localToWorldMatrix;
        b.syncedVersion = t.version;
        b.stepVersion = t.version;
        b.syncedScale = scale;
        b.stepPosition = pos;
        b.stepRotation = rot;
        b.driven = false;
        b.preStepVelocity = Vector3.Zero;
        b.queued = false;
        foreach (var s in c.shapes) jb.AddShape(s, MassInertiaUpdateMode.Preserve);
        // awake, as a new body starts
        jb.SetActivationState(true);
        AddToList(b);
        LinkToTransform(b);
        c.body = b;
        c.boundRigidbody = rb;
        foreach (var s in c.shapes) rayTree.Add(s);
        return true;
    }

    /// <summary>Lets go of the bodies kept for the colliders under <paramref name="root"/> (a kept tree about to be removed).</summary>
    public void DropKeptBodies(GameObject root)
    {
        root.GetComponentsInChildren(keptScratch, true);
        foreach (var c in keptScratch) DropKept(c);
        keptScratch.Clear();
    }

    // Kept bodies whose colliders went without a destroy callback (a tree removed before it ever woke) leave Jitter.
    private void DropOrphanedKept()
    {
        for (var i = keptColliders.Count - 1; i >= 0; i--)
        {
            var c = keptColliders[i];
            if (!c.IsDestroyed) continue;
            var k = c.kept;
            RemoveKept(c);
            if (k != null && k.jb.IsValid) jworld.Remove(k.jb);
        }
    }

    protected internal override void OnSceneBuilt() => DropOrphanedKept();
}
