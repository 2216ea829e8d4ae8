/*
 * Times physics in three classes, each with its own world that Setup builds and Cleanup disposes:
 * rays against a still level, a step with swinging limbs and awake crates, and a character pressed
 * along a ring of obstacles. Random layouts use a fixed seed, so each run meets the same scene. In
 * the step and character classes a frame counter drives the motion; Setup runs the timed work
 * first, and the timed calls carry on from the count it reached.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DeadshotOps.Engine;

namespace DeadshotOps.Bench;

/// <summary>Shot rays against a level-sized set of colliders.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private const int LevelColliders = 2000;
    private const int Rays = 1000;

    private World rayWorld = null!;
    private readonly Vector3[] origins = new Vector3[Rays];
    private readonly Vector3[] directions = new Vector3[Rays];
    /// <summary>
    /// Shared by all rays of RaycastsNonAlloc, with room for 16 hits; each ray writes over the last
    /// one's, and only the counts are kept.
    /// </summary>
    private readonly RaycastHit[] hitBuffer = new RaycastHit[16];

    [GlobalSetup]
    public void Setup()
    {
        var rnd = new System.Random(7);
        // Scales a draw from 0 up to 1 into lo to hi. Each call advances the one generator, so
        // adding, dropping or reordering calls changes every later prop and ray.
        float R(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);

        // a 200 x 200 m level: floor, walls, crates, barrels and pillars
        rayWorld = new World(new WorldOptions { EchoLogToConsole = false });
        rayWorld.Build(() =>
        {
            var floor = new GameObject("Floor");
            // Centred half a unit down, the one-unit-thick floor has its top at y = 0.
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            // Starts at 1 because the floor is the first of the 2000 colliders, leaving 1999
            // props.
            for (var i = 1; i < LevelColliders; i++)
            {
                var go = new GameObject("Prop" + i);
                go.transform.position = new Vector3(R(-100f, 100f), R(0f, 4f), R(-100f, 100f));
                go.transform.rotation = Mathf.Euler(0f, R(0f, 360f), 0f);
                switch (i % 4)
                {
                    case 0: go.AddComponent<BoxCollider>().size = new Vector3(R(1f, 8f), R(1f, 4f), R(0.3f, 2f)); break;
                    case 1: go.AddComponent<BoxCollider>().size = new Vector3(R(0.5f, 2f)); break;
                    case 2: go.AddComponent<SphereCollider>().radius = R(0.3f, 1f); break;
                    default:
                        var c = go.AddComponent<CapsuleCollider>();
                        c.radius = R(0.2f, 0.6f);
                        c.height = R(1.5f, 4f);
                        break;
                }
            }
        });
        // The tracer has no collider, so moving it changes no ray's result, only the work around
        // the query.
        rayWorld.Build(() => tracer = new GameObject("Tracer").transform);
        rayWorld.Step(0.02f);
        for (var i = 0; i < Rays; i++)
        {
            // eye-height shots in every direction, slightly up or down
            origins[i] = new Vector3(R(-90f, 90f), 1.6f, R(-90f, 90f));
            var yaw = R(0f, MathF.Tau);
            // Normalised because the y part makes the vector slightly longer than 1. At the
            // steepest, -0.15, a shot from 1.6 up meets the floor about 10.7 units out if nothing
            // stops it sooner.
            directions[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), R(-0.15f, 0.1f), MathF.Cos(yaw)));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => rayWorld.Dispose();

    private Transform tracer = null!;

    [Benchmark(Description = "1000 rays, 2000 colliders, first hit")]
    public int Raycasts()
    {
        rayWorld.MakeCurrent();
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            if (Physics.Raycast(origins[i], directions[i], out var hit, 100f) && hit.distance >= 0f) hits++;
        }
        return hits;
    }

    [Benchmark(Description = "100 rays, each after some transform moved (a tracer placed)")]
    public int RaycastsAfterMoves()
    {
        rayWorld.MakeCurrent();
        var hits = 0;
        for (var i = 0; i < Rays / 10; i++)
        {
            // Moved before each ray rather than once, so every query follows a fresh transform
            // change.
            tracer.position = origins[i];
            if (Physics.Raycast(origins[i], directions[i], out var hit, 100f) && hit.distance >= 0f) hits++;
        }
        return hits;
    }

    [Benchmark(Description = "1000 rays, 2000 colliders, all hits into a buffer")]
    public int RaycastsNonAlloc()
    {
        rayWorld.MakeCurrent();
        var hits = 0;
        // Adds up hits, not rays: one ray through several colliders counts several times, so this
        // total is not comparable with that of Raycasts.
        for (var i = 0; i < Rays; i++) hits += Physics.RaycastNonAlloc(origins[i], directions[i], hitBuffer, 100f);
        return hits;
    }
}

/// <summary>One physics step with enemy limbs moving (kinematic) and loose props awake (dynamic).</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    /// <summary>
    /// Keep this a multiple of 10: Setup fills ten limbs per enemy, and any remainder would stay
    /// null in the array and throw in StepOnce.
    /// </summary>
    private const int Limbs = 500;
    private const int Props = 50;

    private World stepWorld = null!;
    private readonly Transform[] limbs = new Transform[Limbs];
    /// <summary>
    /// Local positions as built; the swing is added to these, not to the current position, so limbs
    /// never drift.
    /// </summary>
    private readonly Vector3[] limbRest = new Vector3[Limbs];
    private readonly Rigidbody[] props = new Rigidbody[Props];
    private int frame;

    /// <summary>Jitter on one thread (the default) or on its workers.</summary>
    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var rnd = new System.Random(7);
        float R(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);

        // 50 enemies of 10 limbs each, standing on the floor, with 50 crates lying about
        stepWorld = new World(new WorldOptions { EchoLogToConsole = false });
        // Params values are assigned before the global setup runs, so the chosen mode is in place
        // before any body exists.
        stepWorld.GetSystem<PhysicsSystem>().MultiThreaded = MultiThreaded;
        stepWorld.Build(() =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            for (var e = 0; e < Limbs / 10; e++)
            {
                var enemy = new GameObject("Enemy" + e);
                // Ten enemies to a row and five rows, 6 units apart: x runs from -30 to 24, z from
                // -15 to 9.
                enemy.transform.position = new Vector3((e % 10) * 6f - 30f, 0f, (e / 10) * 6f - 15f);
                enemy.AddComponent<Rigidbody>().isKinematic = true;
                for (var l = 0; l < 10; l++)
                {
                    var limb = new GameObject("Limb" + l, enemy.transform);
                    // Limbs cycle through x of -0.3, 0 and 0.3 while rising 0.17 each, from 0.2 to
                    // 1.73.
                    limb.transform.localPosition = new Vector3((l % 3 - 1) * 0.3f, 0.2f + l * 0.17f, 0f);
                    var cap = limb.AddComponent<CapsuleCollider>();
                    cap.radius = 0.1f;
                    cap.height = 0.4f;
                    // Flat index into both arrays: limb 4 of enemy 3 is 34.
                    var index = e * 10 + l;
                    limbs[index] = limb.transform;
                    limbRest[index] = limb.transform.localPosition;
                }
            }
            for (var p = 0; p < Props; p++)
            {
                var crate = new GameObject("Crate" + p);
                crate.transform.position = new Vector3(R(-40f, 40f), 0.5f, R(-40f, 40f));
                crate.AddComponent<BoxCollider>();
                props[p] = crate.AddComponent<Rigidbody>();
            }
        });
        for (var i = 0; i < 100; i++) StepOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => stepWorld.Dispose();

    [Benchmark(Description = "physics step, 500 moving kinematic limbs + 50 awake crates")]
    public void Step() => StepOnce();

    private void StepOnce()
    {
        stepWorld.MakeCurrent();
        frame++;
        // Uses the same 0.02 as the step below, so the swing keeps pace with simulated time.
        var t = frame * 0.02f;
        // Adding i to the phase puts the limbs at different points of the swing, each within 0.15
        // of its rest position.
        for (var i = 0; i < Limbs; i++)
        {
            // a walk cycle's worth of swinging
            limbs[i].localPosition = limbRest[i] + new Vector3(0f, 0f, 0.15f * MathF.Sin(t * 6f + i));
        }
        // Crates left to settle could fall asleep and make later steps cheaper; waking them before
        // each step keeps the load even.
        for (var p = 0; p < Props; p++) props[p].WakeUp();
        stepWorld.Step(0.02f);
    }
}

/// <summary>The player's body walking a loop past walls and crates, one move a frame.</summary>
[MemoryDiagnoser]
public class PhysicsCharacterBenchmarks
{
    private World world = null!;
    private CharacterController body = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { EchoLogToConsole = false });
        world.Build(() =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
            // A ring of radius 6 with a box about every 0.94 units. Every third is a step 0.3
            // high, the others walls 2 high, and the centre heights of 0.15 and 1 stand both on
            // the floor.
            for (var i = 0; i < 40; i++)
            {
                var wall = new GameObject("Wall" + i);
                var a = i * MathF.Tau / 40f;
                wall.transform.position = new Vector3(MathF.Sin(a) * 6f, i % 3 == 0 ? 0.15f : 1f, MathF.Cos(a) * 6f);
                wall.transform.rotation = Mathf.Euler(0f, a * Mathf.Rad2Deg, 0f);
                wall.AddComponent<BoxCollider>().size = i % 3 == 0 ? new Vector3(1f, 0.3f, 1f) : new Vector3(0.8f, 2f, 0.3f);
            }
            var player = new GameObject("Player");
            // Starts 1 unit inside the ring, facing the box at angle 0.
            player.transform.position = new Vector3(0f, 0f, 5f);
            body = player.AddComponent<CharacterController>();
            body.center = new Vector3(0f, 1f, 0f);
        });
        world.Step(0.02f);
        // At 0.02 radians a move, 200 moves cover 4 radians, roughly two thirds of a lap.
        for (var i = 0; i < 200; i++) Move();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "character Move along walls, ledges and floor")]
    public CollisionFlags Move()
    {
        world.MakeCurrent();
        frame++;
        // circle round the ring of walls and steps, pressing outwards so it slides and steps
        var a = frame * 0.02f;
        // The tangent of the circle at angle a plus 0.3 of the outward direction; at a = 0 that is
        // (1, 0, 0.3). It follows the counter, not the body's position, so a blocked body does not
        // delay the turn.
        var dir = new Vector3(MathF.Cos(a) + MathF.Sin(a) * 0.3f, 0f, -MathF.Sin(a) + MathF.Cos(a) * 0.3f);
        // Each move covers about 0.084 sideways, and the 0.05 downwards keeps pressing the body
        // onto the floor or a step.
        return body.Move(dir * 0.08f + new Vector3(0f, -0.05f, 0f));
    }
}
