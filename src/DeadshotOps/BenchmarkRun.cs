using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;
using DeadshotOps.Game;
using Raylib_cs;
using Process = System.Diagnostics.Process;
using Stopwatch = System.Diagnostics.Stopwatch;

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

    /// <summary>Stopwatch ticks the last frame's start (the frame cap, the window's event poll) took: the window's share, not the simulation's.</summary>
    public long LastBeginTicks { get; private set; }

    public void BeginFrame()
    {
        var t0 = Stopwatch.GetTimestamp();
        try { inner.BeginFrame(); }
        finally { LastBeginTicks = Stopwatch.GetTimestamp() - t0; }
    }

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

    /// <summary>Game time the measured world plays before measuring starts: the arena fills and the first uploads go.</summary>
    public const float WarmupSeconds = 1f;

    /// <summary>
    /// Real time from the level's first frame to the first measured one, the same in a window and headless: a warm-up
    /// of game time alone is 1.5 s in a window but a few tens of milliseconds headless, too short for the runtime to
    /// have compiled the hot paths fully.
    /// </summary>
    public const double WarmupWallSeconds = 2.0;

    public static int Run(LaunchOptions o, TextWriter stdout)
    {
        using var folder = ThrowAwayFolder.Create("bench");
        var dir = folder.Path;
        return o.Headless ? RunHeadless(o, dir, stdout) : RunWindow(o, dir, stdout);
    }

    /// <summary>
    /// Plays a throw-away world of the same run until the warm-up's real time, less what the measured world's own
    /// warm-up frames will take, has gone: the code the run uses is compiled and warm, while the measured world
    /// still plays the very frames a seed always plays. Returns when the level's first frame went up, or -1 when
    /// the run was stopped.
    /// </summary>
    private static double WarmUp(LaunchOptions o, string dir, DesktopHost? host, out long warmStart)
    {
        using var warm = MakeWorld(o, Path.Combine(dir, "warm-up"));
        using var signals = new QuitOnSignal(warm);
        host?.Attach(warm);
        warm.Scenes.LoadSceneNow(GameplayScene.Name);
        warm.Step(FrameStep);
        var firstFrame = SecondsSinceProcessStart();
        warmStart = Stopwatch.GetTimestamp();
        var budget = (long)(WarmupWallSeconds * Stopwatch.Frequency);
        var settleFrames = (int)(WarmupSeconds / FrameStep);
        // the pace of the last few frames, not the mean since the start, which the first slow frames would swell
        const int Block = 30;
        var blockStart = warmStart;
        var blockFrames = 0;
        var perFrame = -1.0;
        while (!warm.QuitRequested && (host == null || !Raylib.WindowShouldClose()))
        {
            var now = Stopwatch.GetTimestamp();
            if (blockFrames == Block)
            {
                perFrame = (now - blockStart) / (double)Block;
                blockStart = now;
                blockFrames = 0;
            }
            // the measured world's warm-up frames cost about what this world's frames cost now; when they alone
            // fill the budget (a slow window), this world stops at once and the warm-up runs over, as it reports
            if (perFrame >= 0 && now - warmStart + settleFrames * perFrame >= budget) return firstFrame;
            warm.Step(FrameStep);
            blockFrames++;
        }
        return -1;
    }

    private static World MakeWorld(LaunchOptions o, string dir)
    {
        // the log still goes to log.txt and counts its errors; on the console it would only slow the run and bury the report
        var world = new World(new WorldOptions { DataDirectory = dir, Seed = o.Seed, EchoLogToConsole = false });
        // the throw-away folder goes with the run, so a crash report goes to the player's data folder
        CrashReport.Watch(world.Log, o.DataDirectory ?? DataFolders.Default());
        GameScenes.Register(world.Scenes);
        // --record beside --benchmark measures what recording costs; the file notes the arena, so it replays in one
        if (o.RecordPath != null) world.GetSystem<ReplayRecorder>().Arm(o.RecordPath, o.Seed);
        SetUpRun(world, o);
        return world;
    }

    /// <summary>The run's profile and players: the heaviest map, no music, the bot and the arena.</summary>
    private static void SetUpRun(World world, LaunchOptions o)
    {
        world.Prefs.SetInt(PrefKeys.ModeSelected, HeaviestMode);
        world.Prefs.SetInt(PrefKeys.LevelNo, Level);
        world.Prefs.SetInt(PrefKeys.Music, 0);
        world.Prefs.SetInt(PrefKeys.LevelsUnlocked(HeaviestMode), Level);
        // the first-level hint waits for a tap the bot does not give
        world.Prefs.SetInt(PrefKeys.Level1, 1);
        world.GetSystem<PlayerBot>().Enable(o.Seed);
        world.GetSystem<BenchmarkArena>().Enable(o.Enemies, o.Seed);
    }

    private static int RunHeadless(LaunchOptions o, string dir, TextWriter stdout)
    {
        var firstFrame = WarmUp(o, dir, null, out var warmStart);
        if (firstFrame < 0) return Program.ExitOk;
        using var world = MakeWorld(o, dir);
        using var signals = new QuitOnSignal(world);
        var timer = new TimingRenderer(world.Renderer);
        world.Renderer = timer;
        world.Scenes.LoadSceneNow(GameplayScene.Name);
        var m = new Measure(o, world, timer, "headless") { FirstLevelFrame = firstFrame, WarmStart = warmStart };
        using var trace = RunTrace.Open(o, Console.Error);
        while (!world.QuitRequested && !m.Done)
        {
            m.FrameStart();
            world.Step(FrameStep);
            m.FrameEnd();
            trace?.Frame(world);
        }
        m.Print(stdout);
        return Program.ExitOk;
    }

    private static int RunWindow(LaunchOptions o, string dir, TextWriter stdout)
    {
        // the level is built and played headless beside the window while it opens, so the first one drawn is built warm
        var rehearsal = SceneRehearsal.Start(GameplayScene.Name, 0, o.Seed, w => SetUpRun(w, o));
        DesktopHost host;
        try
        {
            host = new DesktopHost(new WindowOptions { Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen, Uncapped = true });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message + " Run with --headless, or under xvfb-run.");
            return Program.ExitNoDisplay;
        }
        // its physics bodies all come before the measured worlds' ones
        if (rehearsal.Join() is { } failed) Console.Error.WriteLine("The start-up rehearsal stopped early: " + failed.GetType().Name + ": " + failed.Message);
        using (host)
        {
            host.Renderer.Presenter.FrameCap = 0;
            // a benchmark is a fixed run: it draws at the scale asked for, never at one a profile chose
            host.RenderScale = (o.RenderScale ?? 100) / 100f;
            // the window's first frame is the level's own, drawn by the warm-up world
            var firstFrame = WarmUp(o, dir, host, out var warmStart);
            if (firstFrame < 0) return Program.ExitOk;
            // made after the warm-up world is gone: a new world resets the class-wide state the old one left
            var world = MakeWorld(o, dir);
            using var signals = new QuitOnSignal(world);
            // no sound device and no mouse or keys: the bot plays, and a person's hand on the mouse does not change the run
            host.Attach(world);
            var timer = new TimingRenderer(host.Renderer);
            world.Renderer = timer;
            world.Scenes.LoadSceneNow(GameplayScene.Name);
            var m = new Measure(o, world, timer, "window") { FirstLevelFrame = firstFrame, WarmStart = warmStart, RenderScale = host.RenderScale, Presenter = host.Renderer.Presenter, Drawn = host.Renderer };
            using var chunks = o.Baseline ? new Interleaved(world, host.Renderer, m.MeasuredFrames) : null;
            while (!world.QuitRequested && !m.Done && !Raylib.WindowShouldClose())
            {
                m.FrameStart();
                chunks?.BeforeStep(m.Measuring);
                world.Step(FrameStep);
                m.FrameEnd();
                chunks?.AfterStep(m);
            }
            // the last chunk: a run cut short, or one that is not a whole number of chunks long
            chunks?.Flush(m);
            var game = m.Result();
            stdout.WriteLine(game.ToSummary());
            stdout.WriteLine(m.PresentSummary());
            if (chunks != null && chunks.Replay.Timings.Frames > 0)
            {
                stdout.WriteLine(game.ToJson());
                var baseline = chunks.Result(game);
                stdout.WriteLine(baseline.ToSummary());
                var dropped = chunks.Dropped > 0 ? $" ({chunks.Dropped} frames did not fit the chunk's buffers and were not replayed)" : "";
                stdout.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"renderer: the game runs at {baseline.FpsRatio * 100:0.0} % of the bare replay's frame rate over {baseline.Timing.Frames} recorded frames, interleaved in {chunks.Replay.Chunks} chunks of {ChunkFrames} frames{dropped}; its drawing alone, HUD and effects included, at {baseline.DrawOnlyRatio * 100:0.0} % of the replay's"));
                stdout.WriteLine(baseline.ToJson());
            }
            else stdout.WriteLine(game.ToJson());
            // the throw-away profile is written (and deleted) before the window goes
            world.Dispose();
        }
        return Program.ExitOk;
    }

    /// <summary>Measured frames the game plays between two replays: 2 s of game time, short enough that the machine's pace barely drifts.</summary>
    public const int ChunkFrames = 240;

    // a frame of the heaviest map with 8 enemies averages about 70 draws and 320 instances: room for heavy scenes;
    // the level's HUD shows about 50 widgets, a panel over it a few dozen more
    private const int DrawsPerFrame = 400, InstancesPerFrame = 1200, UiPerFrame = 160;

    /// <summary>
    /// The baseline measured between the game's frames: the game's frames are recorded a chunk at a time, and each
    /// full chunk is replayed through the bare path right away, so the game and the replay meet the same machine.
    /// The replay's time, allocations and collections are taken out of the game's figures; the game's simulation
    /// does not see it (every frame steps the same game time).
    /// </summary>
    private sealed class Interleaved : IDisposable
    {
        private readonly RaylibRenderer renderer;
        private readonly UiDrawer? hud;
        private readonly FrameList list;
        private int chunkFrames;
        private readonly World world;
        private long alloc, allocAll;
        private int gc0, gc1, gc2, errors;
        private double cpuSeconds, hudCpuSeconds;

        public Interleaved(World world, RaylibRenderer renderer, int measuredFrames)
        {
            this.world = world;
            this.renderer = renderer;
            // taken once, up front, and reused chunk after chunk, so the recording allocates nothing while it runs
            list = new FrameList(ChunkFrames, ChunkFrames * DrawsPerFrame, ChunkFrames * InstancesPerFrame, ChunkFrames * UiPerFrame);
            // the replay draws at the game's scale: both fill the same number of pixels
            hud = renderer.Overlay as UiDrawer;
            Replay = new BaselineReplay(measuredFrames, renderer.RenderScale) { Hud = hud, Presenter = renderer.Presenter };
            renderer.Recorder = list;
            if (hud != null) hud.Recorder = list;
            renderer.GuiRecorder = hud != null ? list : null;
        }

        public BaselineReplay Replay { get; }

        /// <summary>Frames the game drew that the replay did not (they did not fit a chunk's buffers).</summary>
        public int Dropped { get; private set; }

        public void BeforeStep(bool measuring)
        {
            list.Recording = measuring;
        }

        public void AfterStep(Measure m)
        {
            if (list.Recording && ++chunkFrames == ChunkFrames) Play(m);
        }

        public void Flush(Measure m)
        {
            list.Recording = false;
            if (chunkFrames > 0) Play(m);
        }

        private void Play(Measure m)
        {
            // the game's last picture goes up on the game's clock, before the replay's starts
            renderer.Presenter.ShowPending();
            var t0 = Stopwatch.GetTimestamp();
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            // read inside the excluded window: the reading allocates
            var cpu0 = CpuSeconds();
            var all0 = GC.GetTotalAllocatedBytes(true);
            var e0 = world.Log.ErrorCount;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            Replay.Play(list);
            var cpuHud0 = CpuSeconds();
            var cpu = cpuHud0 - cpu0;
            cpuSeconds += cpu;
            // the same frames again with the HUD the game drew over them: the whole-frame yardstick
            Replay.Play(list, withHud: true);
            var cpuHud = CpuSeconds() - cpuHud0;
            hudCpuSeconds += cpuHud;
            cpu += cpuHud;
            Dropped += list.Dropped;
            list.Reset();
            chunkFrames = 0;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            var bytesAll = GC.GetTotalAllocatedBytes(true) - all0;
            errors += world.Log.ErrorCount - e0;
            allocAll += bytesAll;
            int d0 = GC.CollectionCount(0) - g0, d1 = GC.CollectionCount(1) - g1, d2 = GC.CollectionCount(2) - g2;
            alloc += bytes;
            gc0 += d0;
            gc1 += d1;
            gc2 += d2;
            m.Exclude(Stopwatch.GetTimestamp() - t0, bytes, bytesAll, d0, d1, d2, cpu);
        }

        /// <summary>The replay's own figures beside the game's: its play counts are none, its errors those logged while it drew.</summary>
        public BenchmarkResult Result(BenchmarkResult game) =>
            BaselineResult(game, Replay.Timings.Summarise(), Replay.Seconds, alloc, allocAll, gc0, gc1, gc2, errors, Dropped, PeakMb()) with
            {
                CpuMsPerFrame = Replay.Timings.Frames > 0 ? cpuSeconds * 1000.0 / Replay.Timings.Frames : 0,
                CpuRatio = cpuSeconds > 0 && game.CpuMsPerFrame > 0 ? cpuSeconds * 1000.0 / Math.Max(1, Replay.Timings.Frames) / game.CpuMsPerFrame : 0,
            } with
            {
                Hud = HudFigures(game, Replay.HudTimings.Frames > 0 ? Replay.HudTimings.Summarise() : null, hudCpuSeconds),
            };

        public void Dispose()
        {
            renderer.Recorder = null;
            if (hud != null) hud.Recorder = null;
            renderer.GuiRecorder = null;
            Replay.Dispose();
        }
    }

    /// <summary>
    /// The bare replay's report beside the game's: the run's settings and start-up are the game's, the figures the
    /// replay's own, with the game's frame rate over the replay's, and the game's drawing time against the replay's.
    /// </summary>
    public static BenchmarkResult BaselineResult(BenchmarkResult game, TimingFigures replay, double replaySeconds, long allocBytes,
        long allocBytesAllThreads, int gc0, int gc1, int gc2, int errors, int dropped, double peakMb)
    {
        var frames = Math.Max(1, replay.Frames);
        var replayMs = replay.FpsAvg > 0 ? 1000.0 / replay.FpsAvg : 0;
        return new BenchmarkResult
        {
            Benchmark = "baseline",
            Mode = game.Mode,
            Map = game.Map,
            Seconds = game.Seconds,
            Enemies = game.Enemies,
            RenderScale = game.RenderScale,
            WallSeconds = replaySeconds,
            Timing = replay,
            AllocBytesPerFrame = (double)allocBytes / frames,
            AllocBytesPerFrameAllThreads = (double)allocBytesAllThreads / frames,
            RenderAllocBytesPerFrame = (double)allocBytes / frames,
            GcGen0 = gc0,
            GcGen1 = gc1,
            GcGen2 = gc2,
            PeakWorkingSetMb = peakMb,
            Errors = errors,
            WarmupSeconds = game.WarmupSeconds,
            FirstLevelFrameSeconds = game.FirstLevelFrameSeconds,
            StartupSeconds = game.StartupSeconds,
            FpsRatio = replay.FpsAvg > 0 ? game.Timing.FpsAvg / replay.FpsAvg : 0,
            DrawOnlyRatio = game.Timing.RenderMean > 0 ? replayMs / game.Timing.RenderMean : 0,
            DroppedFrames = dropped,
        };
    }

    /// <summary>The ratios again against the replay that drew the recorded HUD over its frames; null when there was no such replay.</summary>
    public static HudReplayFigures? HudFigures(BenchmarkResult game, TimingFigures? replay, double cpuSeconds)
    {
        if (replay is not { } r || r.Frames == 0) return null;
        var replayMs = r.FpsAvg > 0 ? 1000.0 / r.FpsAvg : 0;
        return new HudReplayFigures(
            r.FpsAvg > 0 ? game.Timing.FpsAvg / r.FpsAvg : 0,
            game.Timing.RenderMean > 0 ? replayMs / game.Timing.RenderMean : 0,
            cpuSeconds > 0 && game.CpuMsPerFrame > 0 ? cpuSeconds * 1000.0 / r.Frames / game.CpuMsPerFrame : 0,
            r.FpsAvg);
    }

    /// <summary>Processor time the whole process has used, every thread (the rasterizer's too), in seconds.</summary>
    internal static double CpuSeconds()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalSeconds;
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

    /// <summary>The per-frame bookkeeping of one run.</summary>
    private sealed class Measure
    {
        private readonly World world;
        private readonly TimingRenderer timer;
        private readonly PhysicsSystem physics;
        private readonly LaunchOptions o;
        private readonly string mode;
        private readonly FrameTimings timings;
        private readonly int warmupFrames;
        private readonly int measuredFrames;
        private readonly double tickMs = 1000.0 / Stopwatch.Frequency;
        private int frame;
        private long frameStart, lastFrameStart, runStart;
        private long allocStart, allocAllStart, renderAllocStart;
        private long stepsBefore;
        private int gc0, gc1, gc2;
        private double startup = -1;
        private int killsStart, headsStart, deathsStart;
        private long excludedTicks, excludedBytes, excludedBytesAll;
        private double cpuStart, excludedCpu;
        private int excludedGc0, excludedGc1, excludedGc2;
        private double lastSim, lastRender;
        private double latency, latency0, rasterWait, rasterWait0, swap, swap0;
        private long latencyFrames, latencyFrames0;
        private bool lastPhysics;

        public Measure(LaunchOptions o, World world, TimingRenderer timer, string mode)
        {
            this.o = o;
            this.world = world;
            this.timer = timer;
            this.mode = mode;
            physics = world.GetSystem<PhysicsSystem>();
            warmupFrames = (int)(WarmupSeconds / FrameStep);
            measuredFrames = Math.Max(1, (int)Math.Round(o.BenchmarkSeconds / FrameStep));
            timings = new FrameTimings(measuredFrames);
        }

        /// <summary>When the level's first frame went up, in seconds after process start.</summary>
        public double FirstLevelFrame { get; init; }

        /// <summary>The stopwatch reading the warm-up started at (the level's first frame).</summary>
        public long WarmStart { get; init; }

        /// <summary>The share of the window the 3-D picture is drawn at (1 headless).</summary>
        public double RenderScale { get; init; } = 1;

        /// <summary>The window's renderer, when there is one: its draw calls, objects and triangles are counted over the measured frames.</summary>
        public RaylibRenderer? Drawn { get; init; }

        private long drawCalls, drawnObjects, triangles;

        /// <summary>The window's frame end, when there is one: its input-to-picture figures are counted over the game's measured frames.</summary>
        public FramePresenter? Presenter { get; init; }

        public bool Measuring => frame >= warmupFrames;

        public int MeasuredFrames => measuredFrames;

        public bool Done => frame >= warmupFrames + measuredFrames;

        public void FrameStart()
        {
            var now = Stopwatch.GetTimestamp();
            if (frame == warmupFrames)
            {
                runStart = now;
                cpuStart = CpuSeconds();
                startup = SecondsSinceProcessStart();
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                allocAllStart = GC.GetTotalAllocatedBytes(true);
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
                timings.Add(last, lastSim, lastRender, lastPhysics);
            }
            stepsBefore = physics.StepCount;
            if (Presenter != null && Measuring)
            {
                latency0 = Presenter.LatencySeconds;
                latencyFrames0 = Presenter.LatencyFrames;
                rasterWait0 = Presenter.RasterWaitSeconds;
                swap0 = Presenter.SwapSeconds;
            }
            lastFrameStart = now;
            frameStart = now;
        }

        /// <summary>
        /// Takes time spent between two frames on something else (the baseline's replay) out of the run: the frame
        /// before it ends where the pause began, the one after starts where it ended, and its allocations and
        /// collections are not the game's.
        /// </summary>
        public void Exclude(long ticks, long bytes, long bytesAllThreads, int collections0, int collections1, int collections2, double cpuSeconds = 0)
        {
            excludedCpu += cpuSeconds;
            lastFrameStart += ticks;
            excludedTicks += ticks;
            excludedBytes += bytes;
            excludedBytesAll += bytesAllThreads;
            excludedGc0 += collections0;
            excludedGc1 += collections1;
            excludedGc2 += collections2;
        }

        public void FrameEnd()
        {
            if (Presenter != null && Measuring)
            {
                // the replay between chunks shows its pictures through the same presenter: only the game's frames count here
                latency += Presenter.LatencySeconds - latency0;
                latencyFrames += Presenter.LatencyFrames - latencyFrames0;
                rasterWait += Presenter.RasterWaitSeconds - rasterWait0;
                swap += Presenter.SwapSeconds - swap0;
            }
            if (Drawn != null && Measuring)
            {
                drawCalls += Drawn.DrawCalls;
                drawnObjects += Drawn.DrawnObjects;
                triangles += Drawn.Triangles;
            }
            var step = (Stopwatch.GetTimestamp() - frameStart) * tickMs;
            lastRender = (timer.LastTicks + timer.LastBeginTicks) * tickMs;
            lastSim = Math.Max(0, step - lastRender);
            lastPhysics = physics.StepCount != stepsBefore;
            frame++;
            // the last measured frame's own time, closed here as the loop ends
            if (Done) timings.Add((Stopwatch.GetTimestamp() - lastFrameStart) * tickMs, lastSim, lastRender, lastPhysics);
        }

        public BenchmarkResult Result()
        {
            var end = Stopwatch.GetTimestamp();
            var alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart - excludedBytes;
            var allocAll = GC.GetTotalAllocatedBytes(true) - allocAllStart - excludedBytesAll;
            var arena = world.GetSystem<BenchmarkArena>();
            var t = timings.Summarise();
            return new BenchmarkResult
            {
                Mode = mode,
                Map = GameManager.ModeNames[HeaviestMode],
                // a run cut short (Ctrl+C, the window closed) reports what it did play
                Seconds = Math.Round(t.Frames * FrameStep, 3),
                Enemies = o.Enemies,
                RenderScale = Math.Round(RenderScale, 2),
                Timing = t,
                AllocBytesPerFrame = t.Frames > 0 ? (double)alloc / t.Frames : 0,
                AllocBytesPerFrameAllThreads = t.Frames > 0 ? (double)allocAll / t.Frames : 0,
                RenderAllocBytesPerFrame = t.Frames > 0 ? (double)(timer.AllocatedBytes - renderAllocStart) / t.Frames : 0,
                GcGen0 = GC.CollectionCount(0) - gc0 - excludedGc0,
                GcGen1 = GC.CollectionCount(1) - gc1 - excludedGc1,
                GcGen2 = GC.CollectionCount(2) - gc2 - excludedGc2,
                PeakWorkingSetMb = PeakMb(),
                Kills = arena.Kills - killsStart,
                Headshots = arena.Headshots - headsStart,
                Deaths = arena.Deaths - deathsStart,
                Errors = world.Log.ErrorCount,
                FirstLevelFrameSeconds = FirstLevelFrame,
                StartupSeconds = Math.Max(0, startup),
                WarmupSeconds = runStart > 0 ? (runStart - WarmStart) / (double)Stopwatch.Frequency : 0,
                WallSeconds = (end - runStart - excludedTicks) * tickMs / 1000.0,
                CpuMsPerFrame = t.Frames > 0 && runStart > 0 ? (CpuSeconds() - cpuStart - excludedCpu) * 1000.0 / t.Frames : 0,
                DrawCallsPerFrame = t.Frames > 0 ? (double)drawCalls / t.Frames : 0,
                ObjectsPerFrame = t.Frames > 0 ? (double)drawnObjects / t.Frames : 0,
                TrianglesPerFrame = t.Frames > 0 ? (double)triangles / t.Frames : 0,
            };
        }

        /// <summary>How the game's pictures reached the window over the measured frames: the frame end, input to picture, waits for the rasterizer.</summary>
        public string PresentSummary()
        {
            var p = Presenter;
            if (p == null) return "present     none (headless)";
            var frames = Math.Max(1, latencyFrames);
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"present     {(p.Pipelined ? "handed to the rasterizer, shown behind the next frame's update" : "shown at the end of each frame")}; input to picture {latency * 1000.0 / frames:0.000} ms mean over {latencyFrames} frames; waited {rasterWait * 1000.0 / frames:0.000} ms a frame for the rasterizer, swap {swap * 1000.0 / frames:0.000} ms, poll put off {p.PollDelay * 1000.0:0.000} ms at the end");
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
