/*
 * Measures simulated frames of clip players, audio sources and tweens, and single parameter
 * changes on an animator. Setup builds a separate world for each kind of frame, so stepping one
 * doesn't pay for the others, and steps each once before measuring. A frame benchmark makes its
 * world current and advances it by 0.016 seconds. State carries on from call to call, so clips and
 * sources loop and the tweens in tweenWorld are made very long. The animator lives in clipWorld,
 * but its two benchmarks set and read a parameter without a step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DeadshotOps.Engine;

namespace DeadshotOps.Bench;

/// <summary>Per-frame costs of clip players, animator parameters, audio clocks and tweens.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    /// <summary>
    /// Also given as OperationsPerInvoke, by which BenchmarkDotNet divides the measured time, so
    /// the reported figures are already per object. Setup must build this many of each.
    /// </summary>
    private const int Rigs = 200;

    private World clipWorld = null!;
    private World audioWorld = null!;
    private World tweenWorld = null!;
    private World restartWorld = null!;
    private Animator animator = null!;
    private GameObject aimEdges = null!;
    /// <summary>
    /// Built once, so that creating the arguments is not part of the restart being measured.
    /// </summary>
    private readonly TweenArgs rotateToTop = TweenArgs.Hash("x", 180f);
    private int speedId;

    private static World NewWorld() => new(new WorldOptions { EchoLogToConsole = false });

    [GlobalSetup]
    public void Setup()
    {
        clipWorld = NewWorld();
        var fire = new AnimationClip("fire") { wrapMode = WrapMode.Loop, interpolation = KeyInterpolation.Smooth };
        // Paths start at the object that holds the Animation, with an empty path for that object
        // itself, so they must match the names Body and Slide given below. The last key is at 0.1
        // seconds, so at 0.016 a step the clip wraps about every six frames.
        fire.AddPositionKey("Body/Slide", 0f, Vector3.Zero).AddPositionKey("Body/Slide", 0.05f, new Vector3(0, 0, -0.05f))
            .AddPositionKey("Body/Slide", 0.1f, Vector3.Zero)
            .AddEulerKey("Body", 0f, Vector3.Zero).AddEulerKey("Body", 0.05f, new Vector3(-6f, 0, 0)).AddEulerKey("Body", 0.1f, Vector3.Zero)
            .AddPositionKey("", 0f, Vector3.Zero).AddPositionKey("", 0.1f, new Vector3(0, 0, -0.02f));
        clipWorld.Build(() =>
        {
            for (var i = 0; i < Rigs; i++)
            {
                var root = new GameObject("gun" + i);
                var body = new GameObject("Body", root.transform);
                _ = new GameObject("Slide", body.transform);
                var a = root.AddComponent<Animation>();
                a.clip = fire;
            }
            animator = new GameObject("soldier").AddComponent<Animator>();
        });
        clipWorld.Step(0.016f);
        speedId = Animator.StringToHash("speed");

        audioWorld = NewWorld();
        var loop = new AudioClip("step", new float[AudioSynth.DefaultRate / 2]);
        audioWorld.Build(() =>
        {
            for (var i = 0; i < Rigs; i++)
            {
                var s = new GameObject("speaker" + i).AddComponent<AudioSource>();
                s.clip = loop;
                s.loop = true;
                s.spatialBlend = i % 2;
            }
            new GameObject("ears").AddComponent<AudioListener>();
        });
        audioWorld.Step(0.016f);

        tweenWorld = NewWorld();
        var movers = new GameObject[Rigs];
        tweenWorld.Build(() =>
        {
            for (var i = 0; i < Rigs; i++) movers[i] = new GameObject("mover" + i);
        });
        foreach (var m in movers)
        {
            // At 0.016 seconds a step, a million seconds takes 62.5 million steps, so neither
            // tween should end and leave later calls with less to do.
            Tween.MoveTo(m, new Vector3(1e6f, 0, 0), new TweenOptions { time = 1e6f, easeType = EaseType.easeInOutSine });
            Tween.ShakeScale(m, Vector3.One, 1e6f);
        }
        tweenWorld.Step(0.016f);

        restartWorld = NewWorld();
        restartWorld.Build(() => aimEdges = new GameObject("AimEdges"));
        // Starts the same pair that the benchmark restarts, so its first call already meets
        // running tweens. The shake lasts 0.1 seconds, longer than one 0.016 step.
        Tween.ShakeScale(aimEdges, new Vector3(0, 1, 0), 0.1f);
        Tween.RotateTo(aimEdges, rotateToTop);
        restartWorld.Step(0.016f);
    }

    /// <summary>One frame of 200 gun rigs each playing a three-track smooth clip; divide by 200 per rig.</summary>
    [Benchmark(OperationsPerInvoke = Rigs)]
    public void ClipPlayerFramePerRig()
    {
        clipWorld.MakeCurrent();
        clipWorld.Step(0.016f);
    }

    /// <summary>A damped float parameter by name, as the player body sets "speed" every frame.</summary>
    [Benchmark]
    public float DampedSetFloatByName()
    {
        animator.SetFloat("speed", 3f, 2f, 0.1f);
        return animator.GetFloat("speed");
    }

    /// <summary>
    /// The id was hashed once in Setup, so the gap to the by-name version shows what passing a name
    /// costs.
    /// </summary>
    [Benchmark]
    public float DampedSetFloatById()
    {
        animator.SetFloat(speedId, 3f, 2f, 0.1f);
        return animator.GetFloat(speedId);
    }

    /// <summary>One frame of 200 looping sources (half of them 3-D); divide by 200 per source.</summary>
    [Benchmark(OperationsPerInvoke = Rigs)]
    public void AudioClockFramePerSource()
    {
        audioWorld.MakeCurrent();
        audioWorld.Step(0.016f);
    }

    /// <summary>One frame of 200 objects each with a running move and shake; divide by 200 per object.</summary>
    [Benchmark(OperationsPerInvoke = Rigs)]
    public void TweenFramePerObject()
    {
        tweenWorld.MakeCurrent();
        tweenWorld.Step(0.016f);
    }

    /// <summary>The crosshair's per-frame restart of a scale shake and a rotate-to, plus the frame that runs them.</summary>
    [Benchmark]
    public void TweenRestartEveryFrame()
    {
        restartWorld.MakeCurrent();
        Tween.ShakeScale(aimEdges, new Vector3(0, 1, 0), 0.1f);
        Tween.RotateTo(aimEdges, rotateToTop);
        restartWorld.Step(0.016f);
    }
}
