namespace DeadshotOps.Engine;

/// <summary>
/// A list of listeners a widget calls (a click). Scene builders wire buttons to component methods here.
/// A listener that throws is logged and the others still run; listeners added or removed while it runs take
/// effect from the next call.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool dirty;

    public int listenerCount => listeners.Count;

    public void AddListener(Action call)
    {
        if (call == null)
        {
            Debug.LogWarning("A null listener was not added.");
            return;
        }
        listeners.Add(call);
        dirty = true;
    }

    public void RemoveListener(Action call)
    {
        if (call != null && listeners.Remove(call)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        foreach (var call in snapshot)
        {
            try { call(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>A list of listeners that receive the widget's new value (a toggle's state, a slider's value).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool dirty;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> call)
    {
        if (call == null)
        {
            Debug.LogWarning("A null listener was not added.");
            return;
        }
        listeners.Add(call);
        dirty = true;
    }

    public void RemoveListener(Action<T> call)
    {
        if (call != null && listeners.Remove(call)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        foreach (var call in snapshot)
        {
            try { call(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
