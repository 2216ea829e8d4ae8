/*
 * Calls parameterless methods of behaviours by name after a delay on the game clock, once or at
 * intervals. Add looks up the handler and queues an entry, and Run calls the entries that have
 * come due. Cancel only flags entries and Run removes them after its loop, so handlers may add or
 * cancel calls while the list is being walked.
 */
namespace DeadshotOps.Engine;

/// <summary>Delayed calls by method name on game time (<c>Invoke</c>, <c>InvokeRepeating</c>).</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour owner;
        public required string method;
        public required Action<Component>? handler;
        public double due;
        public float repeat;
        public bool cancelled;
    }

    private readonly World world;
    private readonly List<Entry> entries = new();
    private bool dirty;

    public InvokeScheduler(World world) => this.world = world;

    public void Add(Behaviour owner, string method, float delay, float repeat)
    {
        if (owner.IsDestroyed) return;
        // Looked up here rather than when due, so an unknown name is logged at once and queues
        // nothing.
        var handler = MessageDispatcher.GetParameterless(owner.GetType(), method);
        if (handler == null)
        {
            Debug.LogError("Trying to Invoke method: " + owner.GetType().Name + "." + method + " couldn't be called.");
            return;
        }
        // A negative delay counts as zero. The 1e-5 absorbs rounding: fifty frames of 0.02f add up
        // to just under 1, yet a one-second call still comes on the fiftieth.
        entries.Add(new Entry
        {
            owner = owner,
            method = method,
            handler = handler,
            due = world.Time.timeD + Math.Max(0f, delay) - 1e-5,
            repeat = repeat,
        });
    }

    /// <summary>
    /// A null method matches every call of the owner.
    /// </summary>
    public void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in entries)
        {
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && (method == null || e.method == method))
            {
                e.cancelled = true;
                dirty = true;
            }
        }
    }

    public bool IsInvoking(Behaviour owner, string? method)
    {
        foreach (var e in entries)
        {
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && (method == null || e.method == method)) return true;
        }
        return false;
    }

    /// <summary>Calls are not tied to the enable flag: they go on until cancelled or the owner is destroyed.</summary>
    public void Run()
    {
        var now = world.Time.timeD;
        // Taken before the loop, so a call added by a handler waits for the next Run.
        var n = entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.cancelled) continue;
            if (e.owner.IsDestroyed) { e.cancelled = true; dirty = true; continue; }
            if (now < e.due) continue;
            // A late repeat catches up by one call per Run, since due moves by the interval and
            // not to now: at 2.2, a due of 1.0 with repeat 0.5 becomes 1.5.
            if (e.repeat > 0f) e.due += e.repeat;
            else { e.cancelled = true; dirty = true; }
            try { e.handler!(e.owner); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        if (dirty)
        {
            entries.RemoveAll(static e => e.cancelled);
            dirty = false;
        }
    }

    public void Clear() => entries.Clear();
}
