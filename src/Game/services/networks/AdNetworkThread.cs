using System.Diagnostics;

namespace DeadshotOps.Game;

/// <summary>
/// The thread a house ad network answers on: work runs in due-time order after its delay, as a remote ad server's
/// answers would arrive. One thread serves every world of the process; a failing callback is reported on stderr and
/// the thread goes on.
/// </summary>
public sealed class AdNetworkThread
{
    private readonly object gate = new();
    private readonly List<(long due, long seq, Action work)> queue = new();
    private readonly Thread thread;
    private long sequence;

    public static AdNetworkThread Shared { get; } = new("Ad network");

    private AdNetworkThread(string name)
    {
        thread = new Thread(Loop) { IsBackground = true, Name = name };
        thread.Start();
    }

    public bool IsCurrent => Thread.CurrentThread == thread;

    /// <summary>Runs <paramref name="work"/> on the network's thread after <paramref name="delay"/>.</summary>
    public void Run(Action work, TimeSpan delay = default)
    {
        var due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);
        lock (gate)
        {
            var item = (due, ++sequence, work);
            var i = queue.Count;
            while (i > 0 && (queue[i - 1].due > due)) i--;
            queue.Insert(i, item);
            Monitor.Pulse(gate);
        }
    }

    private void Loop()
    {
        while (true)
        {
            Action work;
            lock (gate)
            {
                while (true)
                {
                    if (queue.Count > 0)
                    {
                        var wait = queue[0].due - Stopwatch.GetTimestamp();
                        if (wait <= 0) break;
                        Monitor.Wait(gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                    }
                    else
                    {
                        Monitor.Wait(gate);
                    }
                }
                work = queue[0].work;
                queue.RemoveAt(0);
            }
            try { work(); }
            catch (Exception e) { Console.Error.WriteLine("Ad network callback failed: " + e); }
        }
    }
}
