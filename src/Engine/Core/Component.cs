/*
 * Ties a component to the GameObject that owns it and forwards nearly everything there: tag,
 * lookups and messages run on the owner, and the transform is the owner's. The static helpers go
 * to World.Current instead and need no attached component. Attach has to come first, because
 * members that go through gameObject throw until an owner is set. GameObject does this while it
 * builds its transform and whenever it adds a component.
 */
namespace DeadshotOps.Engine;

/// <summary>A part attached to a <see cref="GameObject"/>. <see cref="Transform"/> and every <see cref="Behaviour"/> are components.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Written only by Attach and not cleared on destruction, so a destroyed component can still
    /// reach its object.
    /// </summary>
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached");

    public Transform transform => gameObject.transform;

    /// <summary>
    /// Reading before Attach gives the type's name instead of throwing. Writing renames the whole
    /// object, so its other components report the new name too.
    /// </summary>
    public override string name
    {
        get => owner?.name ?? GetType().Name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal void Attach(GameObject go) => owner = go;

    /// <summary>
    /// This uses EngineObject's overloaded test, so it turns false once the owner is destroyed,
    /// while gameObject, which tests the bare reference, still returns that owner.
    /// </summary>
    internal bool IsAttached => owner != null;

    /// <summary>
    /// Sets the flag only: the component then compares equal to null and the owner's lookups skip
    /// it, but its list entry stays until RemoveComponentEntry is called.
    /// </summary>
    internal void MarkDestroyed() => destroyed = true;

    /// <summary>Sequence number in creation order; ties in execution order are broken by it.</summary>
    internal long sequence;

    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>
    /// The search covers the owner's whole list, so a component can find itself when it matches T.
    /// </summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName) => gameObject.SendMessage(methodName);
    public void SendMessage<TArg>(string methodName, TArg value) => gameObject.SendMessage(methodName, value);
    public void SendMessageUpwards(string methodName) => gameObject.SendMessageUpwards(methodName);
    public void SendMessageUpwards<TArg>(string methodName, TArg value) => gameObject.SendMessageUpwards(methodName, value);
    public void BroadcastMessage(string methodName) => gameObject.BroadcastMessage(methodName);
    public void BroadcastMessage<TArg>(string methodName, TArg value) => gameObject.BroadcastMessage(methodName, value);

    // ---- world-wide helpers, as every component script expects them ----

    public static void Destroy(EngineObject? obj) => World.Current.Destroy(obj, 0f);
    public static void Destroy(EngineObject? obj, float delaySeconds) => World.Current.Destroy(obj, delaySeconds);
    public static void DestroyImmediate(EngineObject? obj) => World.Current.DestroyImmediate(obj);
    public static void DontDestroyOnLoad(EngineObject obj) => World.Current.DontDestroyOnLoad(obj);

    public static GameObject Instantiate(Prefab prefab) => World.Current.Instantiate(prefab);
    public static GameObject Instantiate(Prefab prefab, Transform? parent) => World.Current.Instantiate(prefab, parent);
    /// <summary>
    /// Passes a null parent, unlike the overload below, which takes one.
    /// </summary>
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation) =>
        World.Current.Instantiate(prefab, position, rotation, null);
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent) =>
        World.Current.Instantiate(prefab, position, rotation, parent);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);
}
