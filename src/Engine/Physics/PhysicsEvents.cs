using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DeadshotOps.Engine;

// Trigger and collision callbacks: gathered while Jitter steps, handed to behaviours after it returns.
public sealed partial class PhysicsSystem
{
    internal struct TriggerPair
    {
        public long key;
        public Collider a; // lower id
        public Collider b;

        public TriggerPair(Collider x, Collider y)
        {
            if (x.physicsId > y.physicsId) (x, y) = (y, x);
            a = x;
            b = y;
            key = ((long)x.physicsId << 32) | (uint)y.physicsId;
        }
    }

    private enum EventKind : byte { Enter, Stay, Exit }

    private struct TriggerEvent
    {
        public EventKind kind;
        public Collider a;
        public Collider b;
    }

    private struct CollisionEvent
    {
        public Collider receiver;
        public Collision collision;
    }

    private static readonly Comparison<TriggerPair> ByKey = static (x, y) => x.key.CompareTo(y.key);

    /// <summary>A contact that began this step, with its shape pair taken while the arbiter was surely live.</summary>
    private readonly struct BegunContact(Arbiter arbiter)
    {
        public readonly Arbiter arbiter = arbiter;
        public readonly ulong key1 = arbiter.Handle.Data.Key.Key1;
        public readonly ulong key2 = arbiter.Handle.Data.Key.Key2;
    }

    // Jitter begins contacts in an order seeded per process; the first contact of two bodies is the one reported,
    // so they are taken in shape order
    private static readonly Comparison<BegunContact> ByShapes = static (x, y) =>
        x.key1 != y.key1 ? x.key1.CompareTo(y.key1) : x.key2.CompareTo(y.key2);

    private List<TriggerPair> activePairs = new();
    private List<TriggerPair> nextPairs = new();
    private readonly List<TriggerEvent> triggerEvents = new();
    private readonly List<TriggerEvent> removalExits = new();
    private readonly List<TriggerEvent> dispatchRemovals = new();

    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    private readonly List<BegunContact> begun = new();
    private readonly HashSet<Arbiter> begunSet = new();
    private readonly List<long> ended = new();
    private readonly HashSet<Arbiter> endedSet = new();
    private readonly Dictionary<long, int> touching = new();
    private readonly List<long> keyBuffer = new();
    private readonly List<CollisionEvent> collisionEvents = new();

    /// <summary>
    /// Applies the layer matrix and turns every pair with a trigger into an exact overlap test that is recorded
    /// and never solved. Runs on Jitter's threads: it only reads the world and locks its own list.
    /// </summary>
    private sealed class TriggerFilter(PhysicsSystem owner) : IBroadPhaseFilter
    {
        private readonly List<TriggerPair> found = new();

        public List<TriggerPair> Found => found;

        public void Clear() => found.Clear();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var ca = sa.Owner;
            var cb = sb.Owner;
            if (!owner.LayersMeet(ca.Layer, cb.Layer)) return false;
            var shapeA = (RigidBodyShape)proxyA;
            var shapeB = (RigidBodyShape)proxyB;
            var bodyA = shapeA.RigidBody;
            var bodyB = shapeB.RigidBody;
            if (bodyA == null || bodyB == null) return false;
            if (!ca.isTrigger && !cb.isTrigger)
            {
                // only a simulated body has contacts to solve (limbs of one enemy overlap all the time)
                return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
            }
            // parts of one rigid body never trigger each other
            var ra = ca.boundRigidbody;
            if (ra != null && ReferenceEquals(ra, cb.boundRigidbody)) return false;
            // two colliders without rigid bodies never report each other
            if (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static) return false;
            // the tree pairs shapes either way round; one order keeps a borderline test the same every run
            if (shapeB.ShapeId < shapeA.ShapeId)
            {
                (shapeA, shapeB) = (shapeB, shapeA);
                (bodyA, bodyB) = (bodyB, bodyA);
            }
            var oa = bodyA.Orientation;
            var ob = bodyB.Orientation;
            var pa = bodyA.Position;
            var pb = bodyB.Position;
            if (NarrowPhase.Overlap(shapeA, shapeB, oa, ob, pa, pb))
            {
                // the lock only matters when Jitter steps on its worker threads
                if (owner.MultiThreaded)
                {
                    lock (found) found.Add(new TriggerPair(ca, cb));
                }
                else
                {
                    found.Add(new TriggerPair(ca, cb));
                }
            }
            return false;
        }
    }

    // ---- triggers ----

    private void CollectTriggerEvents()
    {
        var found = broadPhaseFilter.Found;
        if (found.Count == 0 && activePairs.Count == 0) return;
        found.Sort(ByKey);
        nextPairs.Clear();
        int i = 0, j = 0;
        var prev = activePairs;
        while (i < found.Count || j < prev.Count)
        {
            // skip duplicates (several shapes of one collider)
            if (i > 0 && i < found.Count && found[i].key == found[i - 1].key)
            {
                i++;
                continue;
            }
            if (j >= prev.Count || (i < found.Count && found[i].key < prev[j].key))
            {
                var p = found[i++];
                if (!Live(p.a) || !Live(p.b)) continue;
                nextPairs.Add(p);
                triggerEvents.Add(new TriggerEvent { kind = EventKind.Enter, a = p.a, b = p.b });
            }
            else if (i >= found.Count || prev[j].key < found[i].key)
            {
                var p = prev[j++];
                // Jitter stops reporting pairs whose bodies sleep, and a body that has just woken may not be
                // paired again yet: only a failed overlap test of our own is an exit
                if (Live(p.a) && Live(p.b) && StillTriggering(p.a, p.b))
                {
                    nextPairs.Add(p);
                    triggerEvents.Add(new TriggerEvent { kind = EventKind.Stay, a = p.a, b = p.b });
                }
                else
                {
                    triggerEvents.Add(new TriggerEvent { kind = EventKind.Exit, a = p.a, b = p.b });
                }
            }
            else
            {
                var p = prev[j++];
                i++;
                nextPairs.Add(p);
                triggerEvents.Add(new TriggerEvent { kind = EventKind.Stay, a = p.a, b = p.b });
            }
        }
        (activePairs, nextPairs) = (nextPairs, activePairs);
        nextPairs.Clear();
        found.Clear();
    }

    private static bool Live(Collider c) => c.body != null && c.isActiveAndEnabled;

    /// <summary>The pair still counts as a trigger pair (settings may have changed) and its shapes still overlap.</summary>
    private bool StillTriggering(Collider a, Collider b)
    {
        if (!a.isTrigger && !b.isTrigger) return false;
        if (!LayersMeet(a.Layer, b.Layer)) return false;
        if (a.body!.kind == BodyKind.Static && b.body!.kind == BodyKind.Static) return false;
        return StillOverlapping(a, b);
    }

    private static bool StillOverlapping(Collider a, Collider b)
    {
        foreach (var sa in a.shapes)
        {
            var ba = sa.RigidBody;
            if (ba == null) continue;
            foreach (var sb in b.shapes)
            {
                var bb = sb.RigidBody;
                if (bb == null) continue;
                var oa = ba.Orientation;
                var ob = bb.Orientation;
                var pa = ba.Position;
                var pb = bb.Position;
                if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) return true;
            }
        }
        return false;
    }

    /// <summary>A collider left the simulation: every trigger it was in (or that it was) sees it exit.</summary>
    private void DropTriggerPairs(Collider c)
    {
        for (var i = activePairs.Count - 1; i >= 0; i--)
        {
            var p = activePairs[i];
            if (!ReferenceEquals(p.a, c) && !ReferenceEquals(p.b, c)) continue;
            activePairs.RemoveAt(i);
            removalExits.Add(new TriggerEvent { kind = EventKind.Exit, a = p.a, b = p.b });
        }
    }

    // ---- collisions ----

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (begunSet.Add(arbiter)) begun.Add(new BegunContact(arbiter));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (!endedSet.Add(arbiter)) return;
        if (arbiter.Body1.Tag is PhysicsBody b1 && arbiter.Body2.Tag is PhysicsBody b2) ended.Add(PairKey(b1, b2));
    }

    private static long PairKey(PhysicsBody x, PhysicsBody y)
    {
        var lo = Math.Min(x.id, y.id);
        var hi = Math.Max(x.id, y.id);
        return ((long)lo << 32) | (uint)hi;
    }

    private void CollectCollisionEvents()
    {
        // begins first: a shape pair that starts while another of the same two bodies ends is no new meeting
        if (begun.Count > 1) begun.Sort(ByShapes);
        foreach (var b in begun)
        {
            var arbiter = b.arbiter;
            if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2) continue;
            var key = PairKey(b1, b2);
            touching.TryGetValue(key, out var count);
            touching[key] = count + 1;
            if (count == 0) AddCollisionEvents(arbiter, b1, b2);
        }
        foreach (var key in ended)
        {
            if (!touching.TryGetValue(key, out var count)) continue;
            if (count <= 1) touching.Remove(key);
            else touching[key] = count - 1;
        }
        begun.Clear();
        begunSet.Clear();
        ended.Clear();
        endedSet.Clear();
    }

    private void AddCollisionEvents(Arbiter arbiter, PhysicsBody b1, PhysicsBody b2)
    {
        ref var data = ref arbiter.Handle.Data;
        var c1 = ColliderOf(b1, data.Key.Key1) ?? ColliderOf(b1, data.Key.Key2);
        var c2 = ColliderOf(b2, data.Key.Key2) ?? ColliderOf(b2, data.Key.Key1);
        if (c1 == null || c2 == null) return;
        Vector3 p1 = arbiter.Body1.Position;
        var n = 0;
        Span<Vector3> points = stackalloc Vector3[4];
        Span<Vector3> normals = stackalloc Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            var contact = i switch { 0 => data.Contact0, 1 => data.Contact1, 2 => data.Contact2, _ => data.Contact3 };
            points[n] = p1 + (Vector3)contact.RelativePosition1;
            normals[n] = contact.Normal;
            n++;
        }
        // Jitter's normal runs from body 1 to body 2; each side sees it pointing at itself
        var to1 = new ContactPoint[n];
        var to2 = new ContactPoint[n];
        for (var i = 0; i < n; i++)
        {
            to1[i] = new ContactPoint(points[i], -normals[i], 0f, c1, c2);
            to2[i] = new ContactPoint(points[i], normals[i], 0f, c2, c1);
        }
        collisionEvents.Add(new CollisionEvent { receiver = c1, collision = new Collision(c2, b2.preStepVelocity - b1.preStepVelocity, to1) });
        collisionEvents.Add(new CollisionEvent { receiver = c2, collision = new Collision(c1, b1.preStepVelocity - b2.preStepVelocity, to2) });
    }

    private static Collider? ColliderOf(PhysicsBody b, ulong shapeId)
    {
        if (b.single != null) return b.single;
        foreach (var c in b.colliders)
        {
            foreach (var s in c.shapes)
            {
                if (s.ShapeId == shapeId) return c;
            }
        }
        return null;
    }

    /// <summary>A body left the world: Jitter says nothing, so forget what it touched.</summary>
    private void DropContactPairs(PhysicsBody b)
    {
        if (touching.Count == 0) return;
        foreach (var key in touching.Keys)
        {
            if ((int)(key >> 32) == b.id || (int)(uint)key == b.id) keyBuffer.Add(key);
        }
        foreach (var key in keyBuffer) touching.Remove(key);
        keyBuffer.Clear();
        // pending begins of this step that name the body are dropped with it
        for (var i = begun.Count - 1; i >= 0; i--)
        {
            var a = begun[i].arbiter;
            if (ReferenceEquals(a.Body1.Tag, b) || ReferenceEquals(a.Body2.Tag, b)) begun.RemoveAt(i);
        }
    }

    // ---- handing out ----

    private void DispatchEvents()
    {
        if (triggerEvents.Count == 0 && removalExits.Count == 0 && collisionEvents.Count == 0) return;
        if (dispatching) return;
        dispatching = true;
        try
        {
            // exits of colliders that left between steps come first, then this step's trigger changes
            dispatchRemovals.AddRange(removalExits);
            removalExits.Clear();
            foreach (var e in dispatchRemovals) SendTrigger(e);
            dispatchRemovals.Clear();
            for (var i = 0; i < triggerEvents.Count; i++) SendTrigger(triggerEvents[i]);
            triggerEvents.Clear();
            for (var i = 0; i < collisionEvents.Count; i++)
            {
                var e = collisionEvents[i];
                Deliver(e.receiver, e.collision);
            }
            collisionEvents.Clear();
        }
        finally
        {
            triggerEvents.Clear();
            collisionEvents.Clear();
            dispatching = false;
        }
    }

    private void SendTrigger(in TriggerEvent e)
    {
        var which = e.kind switch
        {
            EventKind.Enter => Callbacks.TriggerEnter,
            EventKind.Stay => Callbacks.TriggerStay,
            _ => Callbacks.TriggerExit,
        };
        Deliver(e.a, e.b, which);
        Deliver(e.b, e.a, which);
    }

    /// <summary>Trigger callbacks go to the collider's object and, when it differs, its rigid body's object.</summary>
    private static void Deliver(Collider self, Collider other, Callbacks which)
    {
        if (self.gameObject.IsDestroyed) return;
        DeliverTo(self.gameObject, other, which);
        var rb = self.boundRigidbody;
        if (rb != null && !ReferenceEquals(rb.gameObject, self.gameObject)) DeliverTo(rb.gameObject, other, which);
    }

    private static void DeliverTo(GameObject go, Collider other, Callbacks which)
    {
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.ComponentAt(i) is not Behaviour b || !b.enabledActive || b.IsDestroyed || !b.info.Has(which)) continue;
            try
            {
                switch (which)
                {
                    case Callbacks.TriggerEnter: b.OnTriggerEnter(other); break;
                    case Callbacks.TriggerStay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    private static void Deliver(Collider self, Collision collision)
    {
        if (self.gameObject.IsDestroyed) return;
        DeliverTo(self.gameObject, collision);
        var rb = self.boundRigidbody;
        if (rb != null && !ReferenceEquals(rb.gameObject, self.gameObject)) DeliverTo(rb.gameObject, collision);
    }

    private static void DeliverTo(GameObject go, Collision collision)
    {
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.ComponentAt(i) is not Behaviour b || !b.enabledActive || b.IsDestroyed || !b.info.Has(Callbacks.CollisionEnter)) continue;
            try { b.OnCollisionEnter(collision); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}
