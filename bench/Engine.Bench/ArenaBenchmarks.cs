using System.Numerics;
using BenchmarkDotNet.Attributes;
using DeadshotOps.Engine;

namespace DeadshotOps.Bench;

/// <summary>
/// What the benchmark's arena does to the physics queries every few frames: a body comes or goes (an enemy
/// spawns, a bullet or a shell appears) and the next ray must see the new set, among a crowd of kinematic parts.
/// </summary>
[MemoryDiagnoser]
public class ArenaBenchmarks
{
    private World world = null!;
    private GameObject churn = null!;

    [Params(200, 1500)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { EchoLogToConsole = false });
        var rng = new System.Random(3);
        for (var i = 0; i < Colliders; i++)
        {
            var go = new GameObject("part" + i);
            go.transform.position = new Vector3((float)rng.NextDouble() * 100f - 50f, (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * 100f - 50f);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>().isKinematic = true;
        }
        churn = new GameObject("bullet");
        churn.AddComponent<SphereCollider>().radius = 0.05f;
        world.Step(1f / 120f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public bool BodyComesOrGoesThenRay()
    {
        churn.SetActive(!churn.activeSelf);
        return Physics.Raycast(new Vector3(-60f, 1f, 0f), Vector3.UnitX, 200f);
    }
}
