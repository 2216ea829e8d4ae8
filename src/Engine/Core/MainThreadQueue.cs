namespace DeadshotOps.Engine;

/// <summary>
/// Work handed to the main thread by other threads (ad network callbacks, finished HTTP requests). Any thread may
/// post; the world drains the queue once a frame, at the start of the frame, so game state is only ever touched on
/// the main thread. Work posted while the queue drains runs in the next frame. An empty queue costs one read.
/// </summary>
public sealed class MainThreadQueue
{
    private struct Entry
    {
        public Action<object?> call;
        public object? state;
    }

    private static readonly Action<object?> RunAction = static s => ((Action)s!)();

    private readonly object gate = new();
    private Entry[] pending = new Entry[64];
    private Entry[] draining = new Entry[64];
    private int pendingCount;
    private volatile int count;

    /// <summary>Callbacks waiting for the next drain.</summary>
    public int Count => count;

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(RunAction, action);
    }

    /// <summary>Runs <paramref name="call"/> with <paramref name="state"/> on the main thread; with a static lambda nothing is allocated.</summary>
    public void Post(Action<object?> call, object? state)
    {
        ArgumentNullException.ThrowIfNull(call);
        lock (gate)
        {
            if (pendingCount == pending.Length) Array.Resize(ref pending, pending.Length * 2);
            pending[pendingCount].call = call;
            pending[pendingCount].state = state;
            pendingCount++;
            count = pendingCount;
        }
    }

    /// <summary>Runs everything posted so far, in posting order; returns how many ran. Main thread only.</summary>
    public int Drain()
    {
        if (count == 0) return 0;
        Entry[] batch;
        int n;
        lock (gate)
        {
            batch = pending;
            n = pendingCount;
            pending = draining;
            draining = batch;
            pendingCount = 0;
            count = 0;
        }
        for (var i = 0; i < n; i++)
        {
            var e = batch[i];
            batch[i] = default;
            try { e.call(e.state); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        return n;
    }
}
