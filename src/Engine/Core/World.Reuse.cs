namespace DeadshotOps.Engine;

// Object trees kept for reuse: a template instance that is switched off and parked where a destroy would have removed
// it, and brought back later as if it had just been made, so a pool of enemies or ragdolls plays exactly as fresh
// builds would (same callbacks, same order, same first frame) without building anything.
public sealed partial class World
{
    private readonly List<GameObject> reuseObjects = new();
    private readonly List<EngineObject> reuseOrder = new();
    private readonly List<Behaviour> reuseBehaviours = new();

    private static readonly Comparison<EngineObject> BySequence = static (a, b) => SequenceOf(a).CompareTo(SequenceOf(b));

    private static long SequenceOf(EngineObject o) => o is GameObject go ? go.sequence : ((Component)o).sequence;

    /// <summary>
    /// Switches <paramref name="go"/> off and detaches it, keeping it for reuse, where and when a destroy would have
    /// removed it: at the end of this frame among the frame's destroys, or <paramref name="delaySeconds"/> of game
    /// time later. Its behaviours get OnDisable (not OnDestroy), its routines and delayed calls stop. A destroy of the
    /// same object in the same frame wins.
    /// </summary>
    public void Park(GameObject? go, float delaySeconds = 0f)
    {
        if (go is null || go.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            timedDestroys.Add((go, Time.timeD + delaySeconds - 1e-5, true));
            return;
        }
        if (go.pendingDestroy) return;
        go.pendingDestroy = true;
        go.parkPending = true;
        destroyQueue.Add(go);
    }

    private void ParkNow(GameObject go)
    {
        go.parkPending = false;
        go.pendingDestroy = false;
        go.SetActive(false);
        if (go.transform.parent != null) go.transform.SetParent(null, true);
        CollectTree(go);
        foreach (var o in reuseObjects)
        {
            Routines.StopAllOn(o);
            var n = o.ComponentCount;
            for (var i = 0; i < n; i++)
            {
                if (o.ComponentAt(i) is Behaviour b) Invokes.Cancel(b, null);
            }
        }
        reuseObjects.Clear();
    }

    /// <summary>
    /// Brings back a parked tree (switched off, no parent) at a pose, as <see cref="Instantiate(Prefab, Vector3, Quaternion, Transform?)"/>
    /// would bring a new one: its objects and components take the newest places in the creation order (keeping their
    /// order among themselves), so every per-frame list and every search meets it where it would meet a new build;
    /// its behaviours wake (Awake only the first time), are enabled in creation order and run Start again on the
    /// next frame. The caller has put back whatever state its components keep between lives. False (with a log
    /// line) for a tree that is not parked.
    /// </summary>
    public bool Revive(GameObject root, Vector3 position, Quaternion rotation)
    {
        if (root.IsDestroyed || root.activeSelf || root.transform.parent != null || root.pendingDestroy)
        {
            Debug.LogWarning("Revive needs a parked object (switched off, no parent, not being removed); '" + root.name + "' is not.");
            return false;
        }
        CollectTree(root);
        TakeNewestPlaces();

        root.transform.SetPositionAndRotation(position, rotation);
        // on as a build wakes: each behaviour in creation order, not object by object
        root.SetActiveFlagQuietly(true);
        foreach (var o in reuseObjects)
        {
            var parent = o.transform.parent;
            o.SetHierarchyFlag(o.activeSelf && (parent == null || parent.gameObject.HierarchyFlag));
        }
        foreach (var b in reuseBehaviours)
        {
            if (b.IsDestroyed || !b.gameObject.HierarchyFlag) continue;
            if (!b.awakened) Wake(b);
            else if (b.enabled && !b.enabledActive) EnableBehaviour(b);
        }
        reuseBehaviours.Clear();
        reuseObjects.Clear();
        return true;
    }

    /// <summary>
    /// Keeps a parked or live tree through the next scene load instead of letting the load destroy it: where the
    /// load would destroy it, it is switched off and parked instead (its bodies leave the simulation there, as they
    /// would, kept for its next life), its timed removals are dropped, and its behaviours will wake again as a new
    /// build's do (Awake, then OnEnable) when it is revived. False for a tree that cannot be kept (destroyed or on its way out, or not
    /// a root), which the load removes as usual.
    /// </summary>
    public bool CarryOverLoad(GameObject root)
    {
        // a destroy on its way wins, as it wins over a park
        if (root.IsDestroyed || root.transform.parent != null || (root.pendingDestroy && !root.parkPending)) return false;
        if (root.parkPending)
        {
            destroyQueue.Remove(root);
            root.parkPending = false;
            root.pendingDestroy = false;
        }
        for (var i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(timedDestroys[i].target, root)) timedDestroys.RemoveAt(i);
        }
        root.carryOnLoad = true;
        return true;
    }

    private void CarryNow(GameObject root)
    {
        root.carryOnLoad = false;
        ParkNow(root);
        root.survivesLoad = true;
        CollectTree(root);
        foreach (var o in reuseObjects)
        {
            var n = o.ComponentCount;
            for (var i = 0; i < n; i++)
            {
                if (o.ComponentAt(i) is Behaviour b && !b.enabledActive) b.awakened = false;
            }
        }
        reuseObjects.Clear();
    }

    /// <summary>
    /// True when nothing under <paramref name="root"/> has ever been switched on: it is switched off now and none of
    /// its behaviours has woken, so it stands exactly as its builder left it.
    /// </summary>
    public bool NeverWoke(GameObject root)
    {
        if (root.IsDestroyed || root.activeInHierarchy) return false;
        CollectTree(root);
        var untouched = true;
        foreach (var o in reuseObjects)
        {
            var n = o.ComponentCount;
            for (var i = 0; i < n && untouched; i++)
            {
                if (o.ComponentAt(i) is Behaviour b && b.awakened) untouched = false;
            }
            if (!untouched) break;
        }
        reuseObjects.Clear();
        return untouched;
    }

    /// <summary>
    /// A carried tree becomes the new scene's own: it is removed by loads again, and its objects take the newest
    /// places in the creation order (still switched off), where a build of it now would put them.
    /// </summary>
    public void AdoptCarried(GameObject root)
    {
        if (root.IsDestroyed) return;
        root.survivesLoad = false;
        CollectTree(root);
        TakeNewestPlaces();
        reuseBehaviours.Clear();
        reuseObjects.Clear();
    }

    /// <summary>
    /// <see cref="AdoptCarried(GameObject)"/> for many trees at once (a crowd taken back by its level), one after
    /// another in the order given, as builds of them in that order would place them.
    /// </summary>
    public void AdoptCarried(List<GameObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            root.survivesLoad = false;
            CollectTree(root);
            QueueTree();
        }
        // one pass over the list of objects for all of them: their old places go, then they come at the end
        PlaceQueued();
        reuseBehaviours.Clear();
        reuseObjects.Clear();
    }

    /// <summary>Takes the objects numbered <paramref name="first"/> and later out of the creation-ordered list, in one pass.</summary>
    private void DropFromObjectList(long first)
    {
        var k = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o != null && o.sequence >= first) continue;
            objects[k++] = o;
        }
        objects.RemoveRange(k, objects.Count - k);
    }

    // The collected tree's objects and components move to the end of the creation order, keeping their order
    // among themselves; its behaviours (in that order) are left in reuseBehaviours, ready to start again.
    private void TakeNewestPlaces()
    {
        QueueTree();
        PlaceQueued();
    }

    // The collected tree leaves the tag index under its old places and joins the queue, in its own creation order.
    private void QueueTree()
    {
        foreach (var o in reuseObjects)
        {
            if (o.tag != Tags.Untagged) OnTagChanged(o, o.tag, null);
        }
        var start = reuseOrder.Count;
        foreach (var o in reuseObjects)
        {
            reuseOrder.Add(o);
            var n = o.ComponentCount;
            for (var i = 1; i < n; i++) reuseOrder.Add(o.ComponentAt(i));
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(reuseOrder)[start..].Sort(BySequence);
    }

    // The queued trees take the newest places, one after another, with one pass over the list of objects.
    private void PlaceQueued()
    {
        var first = sequence + 1;
        foreach (var item in reuseOrder)
        {
            if (item is GameObject o) o.sequence = NextSequence();
            else ((Component)item).sequence = NextSequence();
            // a collider's id orders its trigger callbacks: a new one's comes when it is switched on
            if (item is Collider col) col.physicsId = 0;
        }
        // the creation-ordered list of objects: the tree moves to the end
        DropFromObjectList(first);
        reuseBehaviours.Clear();
        foreach (var item in reuseOrder)
        {
            if (item is GameObject o)
            {
                objects.Add(o);
                if (o.tag != Tags.Untagged) OnTagChanged(o, null, o.tag);
            }
            else if (item is Behaviour b && !b.IsDestroyed)
            {
                b.started = false;
                b.startQueued = false;
                if (b.listedMask != 0)
                {
                    updates.MarkResort();
                    lateUpdates.MarkResort();
                    fixedUpdates.MarkResort();
                    guis.MarkResort();
                }
                reuseBehaviours.Add(b);
            }
        }
        reuseOrder.Clear();
    }

    private static int frameCodeWarmed;

    /// <summary>
    /// Compiles now, once per process, the list code of the frame's bookkeeping that the ahead-of-time build leaves
    /// to the runtime (lists of value tuples and of our own structs): the first timed removal of a level and its
    /// first immediate-mode drawing would otherwise compile it in the frame.
    /// </summary>
    public static void WarmFrameCode()
    {
        if (Interlocked.Exchange(ref frameCodeWarmed, 1) != 0) return;
        var timed = new List<(EngineObject target, double due, bool park)>();
        var gui = new List<GuiCommand>();
        for (var i = 0; i < 40; i++)
        {
            timed.Add((null!, i, false));
            gui.Add(default);
        }
        timed.RemoveAt(0);
        timed.RemoveAll(static d => d.park);
        _ = gui[0];
        gui.Clear();
    }

    /// <summary>
    /// Reads now which callbacks a behaviour type overrides, as its first instance would on the spot: for a type
    /// only added in play (the head-shot camera's linger), so that moment reads no methods.
    /// </summary>
    public static void PrepareBehaviour(Type type)
    {
        if (type.IsSubclassOf(typeof(Behaviour))) BehaviourTypeInfo.Get(type);
    }

    /// <summary>
    /// Looks up now what each named message (with an argument of its type, or none) would reach on the components
    /// of every object there is, switched off or not, sending nothing: the first send of each in play (a level's
    /// first hit, the first blow to the player) then finds its handlers ready instead of reading each component
    /// type's methods on the spot. Each component type is looked at once.
    /// </summary>
    public void PrepareMessages(ReadOnlySpan<(string name, Type? arg)> messages)
    {
        var seen = new HashSet<Type>();
        foreach (var o in objects)
        {
            if (o == null || o.IsDestroyed) continue;
            var n = o.ComponentCount;
            for (var i = 0; i < n; i++)
            {
                var type = o.ComponentAt(i).GetType();
                if (!seen.Add(type)) continue;
                foreach (var (name, arg) in messages) MessageDispatcher.Prepare(type, name, arg);
            }
        }
    }

    // parents before children, so hierarchy flags can be worked out in one pass
    private void CollectTree(GameObject root)
    {
        reuseObjects.Clear();
        reuseObjects.Add(root);
        for (var i = 0; i < reuseObjects.Count; i++)
        {
            var t = reuseObjects[i].transform;
            for (var c = 0; c < t.childCount; c++) reuseObjects.Add(t.GetChild(c).gameObject);
        }
    }
}
