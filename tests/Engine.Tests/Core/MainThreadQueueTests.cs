/*
 * Checks that MainThreadQueue carries callbacks from other threads to the main thread. Work goes
 * in through Post and is run by the world's next Step, or by a direct Drain call in the allocation
 * test. Callbacks posted during a drain wait for the one after it.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Callbacks_posted_from_pool_threads_run_on_the_main_thread_in_order_in_the_next_frame()
    {
        using var tw = new TestWorld();
        var main = Environment.CurrentManagedThreadId;
        var ran = new List<(int value, int thread, int frame)>();
        var posted = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Copies the loop variable, because the closures would otherwise share i and see
                // its later values.
                var v = i;
                tw.World.MainThread.Post(() => ran.Add((v, Environment.CurrentManagedThreadId, Time.frameCount)));
            }
            posted.Set();
        });
        // Blocks the main thread until the 100 posts are done, so the empty list that follows
        // shows that posting runs nothing.
        Assert.True(posted.Wait(TimeSpan.FromSeconds(10)));
        Assert.Empty(ran);
        tw.Step();
        Assert.Equal(Enumerable.Range(0, 100), ran.Select(r => r.value));
        Assert.All(ran, r => Assert.Equal(main, r.thread));
        Assert.Single(ran.Select(r => r.frame).Distinct());
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame_and_a_failing_callback_is_logged()
    {
        using var tw = new TestWorld();
        var order = new List<string>();
        tw.World.MainThread.Post(() =>
        {
            order.Add("first");
            tw.World.MainThread.Post(() => order.Add("posted during the drain"));
        });
        tw.World.MainThread.Post(() => throw new InvalidOperationException("boom"));
        // Sits behind the throwing callback to show that the drain carries on after a failure.
        tw.World.MainThread.Post(() => order.Add("after the failure"));
        tw.Step();
        Assert.Equal(new[] { "first", "after the failure" }, order);
        Assert.True(tw.Logged("boom", LogLevel.Error));
        tw.Step();
        Assert.Equal("posted during the drain", order[^1]);
        Assert.Equal(0, tw.World.MainThread.Count);
    }

    [Fact]
    public void A_burst_larger_than_the_buffer_keeps_every_callback()
    {
        using var tw = new TestWorld();
        var sum = 0;
        // Posts from several threads at once; the loop returns when the 1000 posts are finished.
        // They add nothing to sum, so the later 1000 account for its value while Count sees 2000.
        Parallel.For(0, 1000, i => tw.World.MainThread.Post(static s => { }, null));
        for (var i = 0; i < 1000; i++) tw.World.MainThread.Post(() => sum++);
        Assert.Equal(2000, tw.World.MainThread.Count);
        tw.Step();
        Assert.Equal(1000, sum);
    }

    [Fact]
    public void An_empty_queue_allocates_nothing_per_frame()
    {
        var q = new MainThreadQueue();
        // A first round lets the buffers grow and one-time allocations happen, so that the second
        // measures the steady state.
        Cycle(q);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(q);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Kept in a field so that the posting loop creates no delegate that would be counted against
    /// the queue.
    /// </summary>
    private static readonly Action<object?> Nothing = static _ => { };

    private static void Cycle(MainThreadQueue q)
    {
        for (var i = 0; i < 1000; i++) q.Drain();
        // post + drain of a cached callback reuses the buffers too
        for (var i = 0; i < 1000; i++)
        {
            q.Post(Nothing, null);
            q.Drain();
        }
    }
}
