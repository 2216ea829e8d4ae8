using System.Collections;
using BenchmarkDotNet.Attributes;
using DeadshotOps.Engine;

namespace DeadshotOps.Bench;

/// <summary>The per-frame costs of the core: Update dispatch, named messages, routine steps.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private World updateWorld = null!;
    private World messageWorld = null!;
    private World routineWorld = null!;
    private GameObject target = null!;

    private sealed class Ticker : Behaviour
    {
        public int ticks;
        protected internal override void Update() => ticks++;
    }

    private sealed class Receiver : Behaviour
    {
        public float total;
        public void Damage(float amount) => total += amount;
    }

    private sealed class RoutineHost : Behaviour;

    [GlobalSetup]
    public void Setup()
    {
        updateWorld = new World(new WorldOptions { EchoLogToConsole = false });
        for (var i = 0; i < 10_000; i++) new GameObject("t" + i).AddComponent<Ticker>();
        updateWorld.Step(0.016f);

        messageWorld = new World(new WorldOptions { EchoLogToConsole = false });
        target = new GameObject("enemy");
        for (var i = 0; i < 10; i++) target.AddComponent<Receiver>();
        target.SendMessage("Damage", 1f);

        routineWorld = new World(new WorldOptions { EchoLogToConsole = false });
        var host = new GameObject("host").AddComponent<RoutineHost>();
        for (var i = 0; i < 10_000; i++) host.StartCoroutine(Forever());
        routineWorld.Step(0.016f);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>One frame of a world with 10,000 updating behaviours; divide by 10,000 for the cost per behaviour.</summary>
    [Benchmark(OperationsPerInvoke = 10_000)]
    public void UpdateDispatchPerBehaviour()
    {
        updateWorld.MakeCurrent();
        updateWorld.Step(0.016f);
    }

    /// <summary>A "Damage" message to an object with 10 receivers; divide by 10 for the cost per receiver.</summary>
    [Benchmark(OperationsPerInvoke = 10)]
    public void SendMessagePerReceiver()
    {
        messageWorld.MakeCurrent();
        target.SendMessage("Damage", 2f);
    }

    /// <summary>One frame with 10,000 live routines each yielding null; divide for the cost per routine step.</summary>
    [Benchmark(OperationsPerInvoke = 10_000)]
    public void RoutineStep()
    {
        routineWorld.MakeCurrent();
        routineWorld.Step(0.016f);
    }
}
