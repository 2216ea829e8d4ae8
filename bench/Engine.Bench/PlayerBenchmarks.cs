using System.Numerics;
using BenchmarkDotNet.Attributes;
using DeadshotOps.Engine;

namespace DeadshotOps.Bench;

/// <summary>
/// The engine paths the player's per-frame work leans on: the aim assist's search for tagged enemies (with and
/// without a reused list), a crosshair ray through a crowd, and the named "Damage" message up an enemy's tree.
/// </summary>
[MemoryDiagnoser]
public class PlayerBenchmarks
{
    private World world = null!;
    private readonly List<GameObject> found = new(64);
    private GameObject hitPart = null!;

    private sealed class Part : Behaviour
    {
        public float taken;
        public void Damage(float amount) => taken += amount;
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { EchoLogToConsole = false });
        // a level's worth of objects: 2,000 props, 30 enemies of 11 parts each
        for (var i = 0; i < 2_000; i++)
        {
            var prop = new GameObject("prop" + i);
            prop.transform.position = new Vector3(i % 50 * 2f, 0f, i / 50 * 2f + 30f);
            if (i % 4 == 0) prop.AddComponent<BoxCollider>();
        }
        for (var e = 0; e < 30; e++)
        {
            var root = new GameObject("enemy" + e) { tag = "Enemy" };
            root.transform.position = new Vector3(e * 3f - 45f, 0f, 12f);
            root.AddComponent<Part>();
            var parent = root.transform;
            for (var p = 0; p < 10; p++)
            {
                var part = new GameObject("part" + p, parent) { tag = "Body" };
                part.transform.localPosition = new Vector3(0f, 0.2f * p, 0f);
                part.AddComponent<Part>();
                part.AddComponent<SphereCollider>().radius = 0.15f;
                parent = part.transform;
                if (e == 15 && p == 9) hitPart = part;
            }
        }
        world.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public int EnemiesByTagIntoAList()
    {
        world.MakeCurrent();
        return world.FindGameObjectsWithTag("Enemy", found);
    }

    [Benchmark]
    public int EnemiesByTagAsAnArray()
    {
        world.MakeCurrent();
        return world.FindGameObjectsWithTag("Enemy").Length;
    }

    /// <summary>The crosshair test: one ray from the eye, 1000 units, triggers included.</summary>
    [Benchmark]
    public bool CrosshairRay()
    {
        world.MakeCurrent();
        return Physics.Raycast(new Vector3(0f, 1.7f, 0f), Vector3.UnitZ, out _, 1000f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);
    }

    /// <summary>The aim assist's line-of-sight ray: unlimited length, every layer.</summary>
    [Benchmark]
    public bool AssistRay()
    {
        world.MakeCurrent();
        return Physics.Raycast(new Vector3(0f, 1f, 11f), -Vector3.UnitZ, out _, float.PositiveInfinity, LayerMask.Everything, QueryTriggerInteraction.UseGlobal);
    }

    /// <summary>A hit part telling every level above it (11 objects), as a shot's "Damage" does.</summary>
    [Benchmark]
    public void DamageUpwards()
    {
        world.MakeCurrent();
        hitPart.SendMessageUpwards("Damage", 50f);
    }
}
