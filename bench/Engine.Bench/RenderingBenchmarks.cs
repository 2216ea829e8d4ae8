using System.Numerics;
using BenchmarkDotNet.Attributes;
using DeadshotOps.Engine;

namespace DeadshotOps.Bench;

/// <summary>
/// The engine-side drawing costs that run every frame (particles, trails, the main camera, point projection) and
/// the one-off static merge of a level; the per-frame ones must not allocate.
/// </summary>
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    private World world = null!;
    private ParticleSystem particles = null!;
    private Camera camera = null!;
    private World levelWorld = null!;
    private readonly Vector3[] points = new Vector3[256];

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { EchoLogToConsole = false });
        world.Build(() =>
        {
            var fx = new GameObject("smoke");
            particles = fx.AddComponent<ParticleSystem>();
            particles.maxParticles = 2000;
            particles.rateOverTime = 0f;
            particles.startLifetime = 1e6f;
            particles.gravityModifier = 0.5f;
            var eye = new GameObject("eye") { tag = Tags.MainCamera };
            camera = eye.AddComponent<Camera>();
            for (var i = 0; i < 3; i++) new GameObject("other" + i).AddComponent<Camera>();
        });
        world.Step(0.016f);
        particles.Emit(1000);
        for (var i = 0; i < points.Length; i++) points[i] = new Vector3(i % 16 - 8, i / 16 - 8, 20);

        levelWorld = new World(new WorldOptions { EchoLogToConsole = false });
        var mats = new[] { new Material("a"), new Material("b"), new Material("c"), new Material("d") };
        levelWorld.Build(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                var go = new GameObject("wall" + i);
                go.transform.position = new Vector3(i % 50 * 4, 0, i / 50 * 4);
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = Mesh.Cube;
                r.material = mats[i % mats.Length];
                r.isStatic = true;
            }
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        levelWorld.Dispose();
    }

    /// <summary>One frame of 1000 live particles.</summary>
    [Benchmark]
    public int SimulateThousandParticles()
    {
        particles.Simulate(1e-6f);
        return particles.particleCount;
    }

    /// <summary>The cached main-camera lookup game code does every frame.</summary>
    [Benchmark]
    public Camera? MainCamera()
    {
        world.MakeCurrent();
        return Camera.main;
    }

    /// <summary>256 world points to the viewport (aim assist, HUD markers).</summary>
    [Benchmark]
    public float ProjectPoints()
    {
        var sum = 0f;
        for (var i = 0; i < points.Length; i++) sum += camera.WorldToViewportPoint(points[i]).X;
        return sum;
    }

    /// <summary>A level of 2000 static blocks merged into per-material, per-cell meshes (scene-load cost).</summary>
    [Benchmark]
    public int MergeStaticLevel()
    {
        var reg = levelWorld.GetSystem<RenderRegistry>();
        reg.MarkStaticDirty();
        return reg.GetStaticGroups().Count;
    }
}
