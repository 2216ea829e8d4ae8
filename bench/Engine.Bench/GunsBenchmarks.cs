using System.Numerics;
using BenchmarkDotNet.Attributes;
using DeadshotOps.Engine;

namespace DeadshotOps.Bench;

/// <summary>
/// The engine paths the gun family leans on every frame, in a level's worth of colliders: the flame's touch test
/// (a small sphere query per live particle of a 50-a-second stream), the flame system's own emit and step, and the
/// swept ray that moves each flying projectile.
/// </summary>
[MemoryDiagnoser]
public class GunsBenchmarks
{
    private World world = null!;
    private ParticleSystem flame = null!;
    private readonly Collider[] touched = new Collider[8];
    private readonly Vector3[] projectiles = new Vector3[20];

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { EchoLogToConsole = false });
        // 2,000 props (a quarter with colliders) and 30 enemies of 10 parts, as in the player benchmarks
        for (var i = 0; i < 2_000; i++)
        {
            var prop = new GameObject("prop" + i);
            prop.transform.position = new Vector3(i % 50 * 2f - 50f, 0f, i / 50 * 2f + 30f);
            if (i % 4 == 0) prop.AddComponent<BoxCollider>();
        }
        for (var e = 0; e < 30; e++)
        {
            var root = new GameObject("enemy" + e);
            root.transform.position = new Vector3(e * 0.6f - 9f, 0f, 4f + e % 3);
            var parent = root.transform;
            for (var p = 0; p < 10; p++)
            {
                var part = new GameObject("part" + p, parent);
                part.transform.localPosition = new Vector3(0f, 0.2f * p, 0f);
                part.AddComponent<SphereCollider>().radius = 0.15f;
                parent = part.transform;
            }
        }
        var nozzle = new GameObject("nozzle");
        nozzle.transform.position = new Vector3(0f, 1.6f, 0f);
        flame = nozzle.AddComponent<ParticleSystem>();
        flame.playOnAwake = false;
        flame.rateOverTime = 0f;
        flame.startLifetime = 0.55f;
        flame.startSpeed = 13f;
        flame.startSize = 0.05f;
        flame.endSizeMultiplier = 14f;
        flame.coneAngle = 6f;
        flame.maxParticles = 48;
        flame.simulationSpace = ParticleSpace.World;
        world.Step(0.02f);
        // a stream in full flow: 28 live particles spread along 7 units
        for (var i = 0; i < 28; i++)
        {
            flame.Emit(1);
            flame.Simulate(0.02f);
        }
        for (var i = 0; i < projectiles.Length; i++) projectiles[i] = new Vector3(i - 10f, 1.5f, 2f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>One frame of the flame's touch test: a sphere query at every live particle.</summary>
    [Benchmark(Baseline = true)]
    public int FlameTouchTest()
    {
        world.MakeCurrent();
        var hits = 0;
        var parts = flame.particles;
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            hits += Physics.OverlapSphereNonAlloc(p.position, flame.SizeAt(p.normalizedAge) * 0.5f, touched, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        }
        Array.Clear(touched);
        return hits;
    }

    /// <summary>One frame of a burning flame system: a particle in, all of them moved.</summary>
    [Benchmark]
    public int FlameEmitAndStep()
    {
        world.MakeCurrent();
        flame.Emit(1);
        flame.Simulate(0.02f);
        return flame.particleCount;
    }

    /// <summary>One frame of twenty projectiles in flight: a ray along each one's step.</summary>
    [Benchmark]
    public int ProjectileSweeps()
    {
        world.MakeCurrent();
        var hits = 0;
        for (var i = 0; i < projectiles.Length; i++)
        {
            if (Physics.Raycast(projectiles[i], Vector3.UnitZ, out _, 0.8f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) hits++;
        }
        return hits;
    }
}
