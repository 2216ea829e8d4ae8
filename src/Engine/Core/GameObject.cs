/*
 * Holds a scene object's components, name, tag and active state, and is where lookups, messages
 * and activation start. Construction attaches a Transform and then registers the object with its
 * World; later components go through AddExisting, which numbers them and reports behaviours to
 * that World. Tree-wide methods follow the Transform's parent and child links. SetActive and
 * OnParentChanged work out the effective active state and call World.PropagateActive only when it
 * differs from the previous one. Instance methods report to the object's own World, while the
 * static finders search World.Current.
 */
namespace DeadshotOps.Engine;

/// <summary>A scene object: name, tag, layer, active flag, a <see cref="Transform"/> and its components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform in first and the rest follow in the order they were
    /// added, which is also the order lookups return them.
    /// </summary>
    private readonly List<Component> components = new(4);
    private string objectName;
    /// <summary>
    /// The object's own switch, kept apart from the cached result below. Under a switched-off
    /// parent this can be true while activeInHierarchyFlag is false.
    /// </summary>
    private bool activeSelfFlag = true;
    private bool activeInHierarchyFlag = true;

    internal readonly World World;
    internal bool pendingDestroy;
    // queued to be switched off and kept for reuse (see World.Park) rather than destroyed
    internal bool parkPending;
    internal bool survivesLoad;
    internal bool carryOnLoad;
    internal long sequence;

    public GameObject(string name = "GameObject")
        : this(World.Current, name)
    {
    }

    public GameObject(string name, Transform? parent)
        : this(World.Current, name)
    {
        // With false the local values stay as they are, so the new object sits at the parent's
        // origin. It was registered as an active root just before; SetParent then brings its
        // active state in line with the parent. A destroyed parent counts as null and leaves it a
        // root.
        if (parent != null) transform.SetParent(parent, false);
    }

    internal GameObject(World world, string name)
    {
        World = world;
        objectName = name;
        transform = new Transform(world.transformClock);
        transform.Attach(this);
        components.Add(transform);
        // Registration comes last, so the world receives an object whose name, transform and
        // component list are already in place.
        world.Register(this);
    }

    public override string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    public string tag
    {
        get => tagValue;
        set
        {
            // Setting the same tag again must not raise tagChanges, or caches that watch it would
            // look again for nothing.
            if (tagValue == value) return;
            var before = tagValue;
            tagValue = value;
            tagChanges++;
            World.OnTagChanged(this, before, value);
        }
    }

    /// <summary>
    /// Set directly, not through the property, so the starting tag is neither counted nor reported
    /// to the world.
    /// </summary>
    private string tagValue = Tags.Untagged;

    /// <summary>Counts tag changes in the process, so tag-based caches (the main camera) know when to look again.</summary>
    internal static int tagChanges;

    /// <summary>Layer number 0..31 (see <see cref="LayerMask"/>).</summary>
    public int layer { get; set; }

    public Transform transform { get; }

    public GameObject gameObject => this;

    public bool activeSelf => activeSelfFlag;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// Raw access for walking the list by index: entries already marked destroyed but not yet
    /// removed are included, unlike in the GetComponent methods.
    /// </summary>
    internal int ComponentCount => components.Count;
    internal Component ComponentAt(int i) => components[i];

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        // The constructor of T runs before Attach, so it cannot use gameObject or transform yet;
        // both work by the time this method returns.
        var c = new T();
        AddExisting(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Stricter than the generic overload: a component that is not a Behaviour is refused, and
        // so is an abstract type, which could not be created.
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("Not a behaviour type: " + type.Name, nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AddExisting(c);
        return c;
    }

    /// <summary>
    /// The order matters: owner, sequence number and list entry are all set before the world hears
    /// of the behaviour. The number breaks ties in DispatchList.Compare, so of two behaviours with
    /// order 0, the one numbered 7 runs before the one numbered 8.
    /// </summary>
    private void AddExisting(Component c)
    {
        if (destroyed) throw new InvalidOperationException("AddComponent on destroyed object " + name);
        c.Attach(this);
        c.sequence = World.NextSequence();
        components.Add(c);
        if (c is Behaviour b) World.OnBehaviourAdded(b);
    }

    /// <summary>
    /// Remove compares through EngineObject.Equals, which treats two destroyed components as equal;
    /// while c is not yet destroyed, only c itself matches.
    /// </summary>
    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            // The destroyed test has to be made here: callers compare the result as a plain T
            // reference, which does not use the overloaded null test.
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectOwn(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Earlier contents are dropped, so a caller can reuse one list without allocating an array
        // per call.
        results.Clear();
        CollectOwn(results);
    }

    private void CollectOwn<T>(List<T> list) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed) list.Add(t);
        }
    }

    /// <summary>This object first, then its children depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Stopping here skips the whole branch, which loses nothing because the children of an
        // inactive object are inactive in the hierarchy too.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            // Each child's branch is finished before the next child is tried, so a match on a
            // grandchild under child 0 wins over one on child 1 itself.
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Only appends, because the recursion shares one list; the public overloads supply it empty.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        CollectOwn(list);
        var t = transform;
        for (var i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then its parents upwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            // Skips this object but keeps climbing, since a switched-off object can still have an
            // active parent.
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t != null; t = t.parent)
        {
            if (includeInactive || t.gameObject.activeInHierarchy) t.gameObject.CollectOwn(list);
        }
        return list.ToArray();
    }

    // ---- activation ----

    /// <summary>Shows or hides the object; OnEnable/OnDisable cascade through every child whose state changes.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        // The parent's cached flag already covers everything above it, so one look is enough.
        var parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchyFlag;
        var now = value && parentActive;
        // Under an inactive parent only the object's own flag changes: now is false and so is the
        // cached flag, so nothing is propagated.
        if (now != activeInHierarchyFlag) World.PropagateActive(this, now);
    }

    /// <summary>
    /// Called by Transform.SetParent once the new parent is in place; wasActive was read before the
    /// move. An active object moved under an inactive parent gives now false against true, and the
    /// change is propagated.
    /// </summary>
    internal void OnParentChanged(bool wasActive)
    {
        var parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchyFlag;
        var now = activeSelfFlag && parentActive;
        if (now != wasActive) World.PropagateActive(this, now);
    }

    /// <summary>
    /// Stores the cached value only: no callback runs and no child is visited, so the caller must
    /// handle the rest of the tree.
    /// </summary>
    internal void SetHierarchyFlag(bool value) => activeInHierarchyFlag = value;

    /// <summary>Switches the object on without waking anything: the caller enables the tree's behaviours itself.</summary>
    internal void SetActiveFlagQuietly(bool value) => activeSelfFlag = value;
    /// <summary>
    /// The bare cached flag, without the destroyed test that activeInHierarchy adds.
    /// </summary>
    internal bool HierarchyFlag => activeInHierarchyFlag;

    internal void MarkDestroyed() => destroyed = true;

    // ---- named messages ----

    /// <summary>Calls <paramref name="methodName"/> on every component of this object that has it; nothing happens when none has.</summary>
    public void SendMessage(string methodName) => MessageDispatcher.Send(this, methodName);

    public void SendMessage<TArg>(string methodName, TArg value) => MessageDispatcher.Send(this, methodName, value);

    /// <summary>This object, then each parent up to the root.</summary>
    public void SendMessageUpwards(string methodName)
    {
        // Inactive objects get the message too, unlike in BroadcastMessage. The next parent is
        // read after the send, so a receiver that re-parents t changes the rest of the path.
        for (var t = transform; t != null; t = t.parent) MessageDispatcher.Send(t.gameObject, methodName);
    }

    public void SendMessageUpwards<TArg>(string methodName, TArg value)
    {
        for (var t = transform; t != null; t = t.parent) MessageDispatcher.Send(t.gameObject, methodName, value);
    }

    /// <summary>This object and every active child, depth-first.</summary>
    public void BroadcastMessage(string methodName)
    {
        if (!activeInHierarchy) return;
        MessageDispatcher.Send(this, methodName);
        var t = transform;
        // Each child checks its own active state when its turn comes, so a receiver that switches
        // one off beforehand keeps the message from that branch.
        for (var i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.BroadcastMessage(methodName);
    }

    public void BroadcastMessage<TArg>(string methodName, TArg value)
    {
        if (!activeInHierarchy) return;
        MessageDispatcher.Send(this, methodName, value);
        var t = transform;
        for (var i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.BroadcastMessage(methodName, value);
    }

    // ---- finding ----

    public static GameObject? Find(string name) => World.Current.Find(name);
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    /// <summary>
    /// Same lookup as FindWithTag under a second name.
    /// </summary>
    public static GameObject? FindGameObjectWithTag(string tag) => World.Current.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindGameObjectsWithTag(tag);
}
