using BenchmarkDotNet.Attributes;
using DeadshotOps.Engine;

namespace DeadshotOps.Bench;

/// <summary>
/// The main-thread hand-off: the cost per callback of posting and draining (a burst of 1,000, as a slow frame after a
/// stall of network answers might see), a post from another thread, and the empty drain every frame pays.
/// </summary>
[MemoryDiagnoser]
public class MainThreadQueueBenchmarks
{
    private const int Burst = 1000;
    private static readonly Action<object?> Count = static s => ((Counter)s!).n++;

    private sealed class Counter
    {
        public int n;
    }

    private readonly MainThreadQueue queue = new();
    private readonly Counter counter = new();

    [GlobalSetup]
    public void Setup()
    {
        // grow the buffers once, as a running game would have
        for (var i = 0; i < Burst; i++) queue.Post(Count, counter);
        queue.Drain();
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public int PostAndDrainPerCallback()
    {
        for (var i = 0; i < Burst; i++) queue.Post(Count, counter);
        return queue.Drain();
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public int PostFromAnotherThreadThenDrain()
    {
        var t = Task.Run(() =>
        {
            for (var i = 0; i < Burst; i++) queue.Post(Count, counter);
        });
        t.Wait();
        return queue.Drain();
    }

    [Benchmark]
    public int EmptyDrain() => queue.Drain();
}
