using Process = System.Diagnostics.Process;
using Stopwatch = System.Diagnostics.Stopwatch;
using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;
using DeadshotOps.Game;
using Raylib_cs;

namespace DeadshotOps;

/// <summary>Times the renderer it wraps, so a frame splits into simulation (the rest of the step) and drawing.</summary>
public sealed class TimingRenderer : IRenderer
{
    private readonly IRenderer inner;

    public TimingRenderer(IRenderer inner) => this.inner = inner;

    /// <summary>Stopwatch ticks the last <see cref="Render"/> took.</summary>
    public long LastTicks { get; private set; }

    /// <summary>Bytes the drawing has allocated on this thread so far (the allocation figure's share of drawing).</summary>
    public long AllocatedBytes { get; private set; }

    public void Render(World world)
    {
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        try { inner.Render(world); }
        finally
        {
            LastTicks = Stopwatch.GetTimestamp() - t0;
            AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
    }
}

/// <summary>
/// The benchmark: a fixed, seeded run of the bot on the heaviest map with a steady number of live enemies, on a
/// throw-away profile with no sound; every frame steps the same fixed game time, so a seed always plays the same
/// run and the window and headless runs simulate the same thing.
/// </summary>
public static class BenchmarkRun
{
    /// <summary>The map with the most geometry and props ("BLACK OPS").</summary>
    public const int HeaviestMode = 3;

    /// <summary>The level played (its tuning only sets the wave size: the arena keeps the count).</summary>
    public const int Level = 4;

    /// <summary>Game time every frame steps: the frame rate the targets ask for.</summary>
    public const float FrameStep = 1f / 120f;

    /// <summary>Game time before measuring starts: the scene build, first uploads and the JIT are not the game's pace.</summary>
    public const float WarmupSeconds = 1f;

    public static int Run(LaunchOptions o, TextWriter stdout)
    {
        var dir = Path.Combine(Path.GetTempPath(), "deadshot-bench-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try { return o.Headless ? RunHeadless(o, dir, stdout) : RunWindow(o, dir, stdout); }
        finally { TryDelete(dir); }
    }

    private static World MakeWorld(LaunchOptions o, string dir)
    {
        // the log still goes to log.txt and counts its errors; on the console it would only slow the run and bury the report
        var world = new World(new WorldOptions { DataDirectory = dir, Seed = o.Seed, EchoLogToConsole = false });
        GameScenes.Register(world.Scenes);
        world.Prefs.SetInt(PrefKeys.ModeSelected, HeaviestMode);
        world.Prefs.SetInt(PrefKeys.LevelNo, Level);
        world.Prefs.SetInt(PrefKeys.Music, 0);
        world.Prefs.SetInt(PrefKeys.LevelsUnlocked(HeaviestMode), Level);
        // the first-level hint waits for a tap the bot does not give
        world.Prefs.SetInt(PrefKeys.Level1, 1);
        world.GetSystem<PlayerBot>().Enable(o.Seed);
        world.GetSystem<BenchmarkArena>().Enable(o.Enemies, o.Seed);
        return world;
    }

    private static int RunHeadless(LaunchOptions o, string dir, TextWriter stdout)
    {
        using var world = MakeWorld(o, dir);
        using var signals = new QuitOnSignal(world);
        var timer = new TimingRenderer(world.Renderer);
        world.Renderer = timer;
        world.Scenes.LoadSceneNow(GameplayScene.Name);
        var m = new Measure(o, world, timer, "headless");
        while (!world.QuitRequested && !m.Done)
        {
            m.FrameStart();
            world.Step(FrameStep);
            m.FrameEnd();
        }
        m.Print(stdout);
        return Program.ExitOk;
    }

    private static int RunWindow(LaunchOptions o, string dir, TextWriter stdout)
    {
        var world = MakeWorld(o, dir);
        using var signals = new QuitOnSignal(world);
        DesktopHost host;
        try
        {
            host = new DesktopHost(new WindowOptions { Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen, Uncapped = true });
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError(e.Message + " Run with --headless, or under xvfb-run.");
            world.Dispose();
            return Program.ExitNoDisplay;
        }
        using (host)
        {
            // no sound device and no mouse or keys: the bot plays, and a person's hand on the mouse does not change the run
            host.Attach(world);
            DesktopDevices.AttachUi(host);
            Raylib.SetTargetFPS(0);
            // the window's first frame goes up before the map is built, as the game's own splash does
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Raylib.EndDrawing();
            var firstFrame = SecondsSinceProcessStart();
            var timer = new TimingRenderer(host.Renderer);
            world.Renderer = timer;
            FrameList? list = null;
            if (o.Baseline)
            {
                // taken once, up front, so the recording allocates nothing while it runs
                var frames = (int)Math.Min(o.BenchmarkSeconds / FrameStep + 16, 40_000);
                list = new FrameList(frames, Math.Min(frames * 400, 4_000_000), Math.Min(frames * 1200, 1_500_000));
                host.Renderer.Recorder = list;
            }
            world.Scenes.LoadSceneNow(GameplayScene.Name);
            var m = new Measure(o, world, timer, "window") { WindowFirstFrame = firstFrame };
            while (!world.QuitRequested && !m.Done && !Raylib.WindowShouldClose())
            {
                m.FrameStart();
                if (list != null) list.Recording = m.Measuring;
                world.Step(FrameStep);
                m.FrameEnd();
            }
            host.Renderer.Recorder = null;
            var game = m.Result();
            stdout.WriteLine(game.ToSummary());
            if (list != null && list.Count > 0)
            {
                stdout.WriteLine(game.ToJson());
                var baseline = Baseline(list, o, game);
                stdout.WriteLine(baseline.ToSummary());
                var ratio = baseline.Timing.FpsAvg > 0 ? game.Timing.FpsAvg / baseline.Timing.FpsAvg : 0;
                stdout.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"renderer: the game runs at {ratio * 100:0.0} % of the bare replay's frame rate over {list.Count} recorded frames{(list.Full ? " (the list filled up; the rest of the run was not recorded)" : "")}"));
                stdout.WriteLine(baseline.ToJson());
            }
            else stdout.WriteLine(game.ToJson());
            // the throw-away profile is written (and deleted) before the window goes
            world.Dispose();
        }
        return Program.ExitOk;
    }

    private static BenchmarkResult Baseline(FrameList list, LaunchOptions o, BenchmarkResult game)
    {
        var gc0 = GC.CollectionCount(0);
        var gc1 = GC.CollectionCount(1);
        var gc2 = GC.CollectionCount(2);
        var alloc = GC.GetAllocatedBytesForCurrentThread();
        var t = BaselineReplay.Run(list, out var seconds);
        var frames = Math.Max(1, t.Frames);
        return game with
        {
            Benchmark = "baseline",
            WallSeconds = seconds,
            Timing = t.Summarise(),
            AllocBytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - alloc) / frames,
            GcGen0 = GC.CollectionCount(0) - gc0,
            GcGen1 = GC.CollectionCount(1) - gc1,
            GcGen2 = GC.CollectionCount(2) - gc2,
            PeakWorkingSetMb = PeakMb(),
            Errors = 0,
        };
    }

    internal static double PeakMb()
    {
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    internal static double SecondsSinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalSeconds;
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The per-frame bookkeeping of one run.</summary>
    private sealed class Measure
    {
        private readonly World world;
        private readonly TimingRenderer timer;
        private readonly LaunchOptions o;
        private readonly string mode;
        private readonly FrameTimings timings;
        private readonly int warmupFrames;
        private readonly int measuredFrames;
        private readonly double tickMs = 1000.0 / Stopwatch.Frequency;
        private int frame;
        private long frameStart, lastFrameStart, runStart;
        private long allocStart, renderAllocStart;
        private int gc0, gc1, gc2;
        private double startup = -1;
        private int killsStart, headsStart, deathsStart;

        public Measure(LaunchOptions o, World world, TimingRenderer timer, string mode)
        {
            this.o = o;
            this.world = world;
            this.timer = timer;
            this.mode = mode;
            warmupFrames = (int)(WarmupSeconds / FrameStep);
            measuredFrames = Math.Max(1, (int)Math.Round(o.BenchmarkSeconds / FrameStep));
            timings = new FrameTimings(measuredFrames);
        }

        /// <summary>When the window first showed a frame (before the level was built); headless runs have none.</summary>
        public double WindowFirstFrame { get; init; } = -1;

        public bool Measuring => frame >= warmupFrames;

        public bool Done => frame >= warmupFrames + measuredFrames;

        public void FrameStart()
        {
            var now = Stopwatch.GetTimestamp();
            if (frame == warmupFrames)
            {
                runStart = now;
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                renderAllocStart = timer.AllocatedBytes;
                gc0 = GC.CollectionCount(0);
                gc1 = GC.CollectionCount(1);
                gc2 = GC.CollectionCount(2);
                var arena = world.GetSystem<BenchmarkArena>();
                killsStart = arena.Kills;
                headsStart = arena.Headshots;
                deathsStart = arena.Deaths;
            }
            else if (frame > warmupFrames)
            {
                // a frame is start to start: the step, the buffer swap and whatever the loop itself costs
                var last = (now - lastFrameStart) * tickMs;
                timings.Add(last, lastSim, lastRender);
            }
            lastFrameStart = now;
            frameStart = now;
        }

        private double lastSim, lastRender;

        public void FrameEnd()
        {
            var step = (Stopwatch.GetTimestamp() - frameStart) * tickMs;
            lastRender = timer.LastTicks * tickMs;
            lastSim = Math.Max(0, step - lastRender);
            if (startup < 0) startup = SecondsSinceProcessStart();
            frame++;
            // the last measured frame's own time, closed here as the loop ends
            if (Done) timings.Add((Stopwatch.GetTimestamp() - lastFrameStart) * tickMs, lastSim, lastRender);
        }

        public BenchmarkResult Result()
        {
            var end = Stopwatch.GetTimestamp();
            var alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            var arena = world.GetSystem<BenchmarkArena>();
            var t = timings.Summarise();
            return new BenchmarkResult
            {
                Mode = mode,
                Map = GameManager.ModeNames[HeaviestMode],
                // a run cut short (Ctrl+C, the window closed) reports what it did play
                Seconds = Math.Round(t.Frames * FrameStep, 3),
                Enemies = o.Enemies,
                Timing = t,
                AllocBytesPerFrame = t.Frames > 0 ? (double)alloc / t.Frames : 0,
                RenderAllocBytesPerFrame = t.Frames > 0 ? (double)(timer.AllocatedBytes - renderAllocStart) / t.Frames : 0,
                GcGen0 = GC.CollectionCount(0) - gc0,
                GcGen1 = GC.CollectionCount(1) - gc1,
                GcGen2 = GC.CollectionCount(2) - gc2,
                PeakWorkingSetMb = PeakMb(),
                Kills = arena.Kills - killsStart,
                Headshots = arena.Headshots - headsStart,
                Deaths = arena.Deaths - deathsStart,
                Errors = world.Log.ErrorCount,
                StartupSeconds = WindowFirstFrame >= 0 ? WindowFirstFrame : startup,
                FirstGameFrameSeconds = startup,
                WallSeconds = (end - runStart) * tickMs / 1000.0,
            };
        }

        public void Print(TextWriter stdout)
        {
            var r = Result();
            stdout.WriteLine(r.ToSummary());
            stdout.WriteLine(r.ToJson());
        }
    }
}

/// <summary>Ctrl+C and SIGTERM end a run like the window closing: it stops at the next frame and still reports and cleans up.</summary>
internal sealed class QuitOnSignal : IDisposable
{
    private readonly System.Runtime.InteropServices.PosixSignalRegistration sigint;
    private readonly System.Runtime.InteropServices.PosixSignalRegistration sigterm;

    public QuitOnSignal(World world)
    {
        sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => Quit(c, world));
        sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => Quit(c, world));
    }

    private static void Quit(System.Runtime.InteropServices.PosixSignalContext c, World world)
    {
        c.Cancel = true;
        world.RequestQuit();
    }

    public void Dispose()
    {
        sigint.Dispose();
        sigterm.Dispose();
    }
}
