using System.Globalization;
using System.Runtime.InteropServices;
using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;
using DeadshotOps.Game;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace DeadshotOps;

/// <summary>The executable: command line, world creation, main loop.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 1;
    public const int ExitBadArguments = 2;
    public const int ExitFolderInUse = 3;
    public const int ExitCrashed = 4;
    public const int ExitReplayDiverged = 5;
    public const int ExitBadReplay = 6;

    public static int Main(string[] args)
    {
        // a thread of our own that throws ends the process: leave the report before it goes
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) TellCrash(ex, Console.Error);
        };
        try
        {
            if (args.Length == 2 && args[0] == KillTrial.SaveLoopOption) return KillTrial.SaveLoop(args[1], Console.Out);
            return Run(args, Console.Out, Console.Error);
        }
        catch (Exception e)
        {
            TellCrash(e, Console.Error);
            return ExitCrashed;
        }
    }

    /// <summary>Writes the crash report and says where it is.</summary>
    internal static void TellCrash(Exception e, TextWriter stderr)
    {
        var report = CrashReport.Write(e, DateTime.UtcNow);
        TellCrash(e, report, stderr);
        if (report != null && ReplayRecorder.SaveBesideCrashReport(report) is { } replay)
            stderr.WriteLine("A replay of the level it crashed in is beside it: " + replay);
    }

    internal static void TellCrash(Exception e, string? report, TextWriter stderr)
    {
        stderr.WriteLine("Deadshot Ops crashed: " + e.GetType().Name + ": " + e.Message);
        stderr.WriteLine(report != null ? "The details are in " + report : "No crash report could be written: " + e);
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            stderr.WriteLine("error: " + parsed.Error);
            stderr.WriteLine(CommandLine.Usage);
            return ExitBadArguments;
        }
        var o = parsed.Options!;
        if (o.ShowHelp)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (o.KillTrials is { } trials) return KillTrial.RunFromCommandLine(trials, o.Seed, stdout);
        if (!o.Headless && !DesktopHost.HasDisplay())
        {
            stderr.WriteLine("No display found (DISPLAY and WAYLAND_DISPLAY are unset): run with --headless, or under xvfb-run.");
            return ExitNoDisplay;
        }
        // every run from here plays a level sooner or later: its sounds are made while the window opens
        AudioWarmup.Begin();

        // both play on throw-away profiles: the player's own is never opened for writing
        if (o.Benchmark && o.Scene == null) return BenchmarkRun.Run(o, stdout);
        if (o.Demo) return DemoRun.Run(o, stdout);
        if (o.ReplayPath != null) return ReplayRun.Run(o, stdout, stderr);

        var dataDir = o.DataDirectory ?? DataFolders.Default();
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("error: cannot use data folder " + dataDir + ": " + e.Message);
            return ExitBadArguments;
        }
        // the profile and the log are this run's alone until it ends; the OS drops the lock if it is killed
        var lockOutcome = DataFolderLock.TryTake(dataDir, out var folderLock, out var lockError);
        if (lockOutcome == DataFolderLock.Outcome.HeldByAnother)
        {
            stderr.WriteLine("Deadshot Ops is already running on the data folder " + dataDir
                + "; close that one first, or give this one another --data-dir.");
            return ExitFolderInUse;
        }
        using var heldLock = folderLock;

        // a window run opens its window first, at the size and place the profile keeps, while a headless copy of its
        // first scene is built and played beside it; the world is made once the window is up
        SceneRehearsal? rehearsal = null;
        DesktopHost? host = null;
        if (!o.Headless)
        {
            rehearsal = SceneRehearsal.Start(o.Scene, 0, o.Seed);
            host = OpenWindow(o, DisplaySettings.Load(PreferenceStore.Peek(dataDir)), stderr);
            if (host == null) return ExitNoDisplay;
        }
        using var window = host;
        rehearsal?.WaitForItsWorld();
        using var world = new World(new WorldOptions { DataDirectory = dataDir, Seed = o.Seed });
        CrashReport.Watch(world.Log, dataDir);
        if (CrashReport.LeftByLastRun(dataDir) is { } lastCrash)
        {
            Debug.LogWarning("The last run crashed; its report is " + lastCrash + ".");
            world.Notices.Post("The last run crashed. The report is in " + lastCrash);
        }
        if (lockOutcome == DataFolderLock.Outcome.Unavailable)
            Debug.LogWarning("Could not lock the data folder " + dataDir + " (" + lockError + "); a second game on it would not be stopped.");
        // after the world: a new world resets class-wide state
        if (o.Props is { } props) LookAroundScene.PropCount = props;
        GameScenes.Register(world.Scenes);
        if (o.Scene != null && world.Scenes.Resolve(o.Scene) == null)
        {
            var names = string.Join(", ", world.Scenes.buildList.Select(static s => s.name));
            Debug.LogError("Unknown scene '" + o.Scene + "'. Scenes: " + names + ".");
            return ExitBadArguments;
        }
        // Ctrl+C and SIGTERM end the loop like a window close, so the profile is still written
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Quit(c, world));
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Quit(c, world));
        if (host != null) return RunWindow(world, host, o, rehearsal, stdout);
        SetUpPlay(world, o);
        return RunHeadless(world, o, stdout);
    }

    /// <summary>The replay recorder and the player's settings; a window run makes them once the window is open.</summary>
    private static void SetUpPlay(World world, LaunchOptions o)
    {
        if (o.RecordPath != null) world.GetSystem<ReplayRecorder>().Arm(o.RecordPath, o.Seed);
        world.GetSystem<ReplayRecorder>().KeepLevels(o.Seed);
        GameSettings.Install(world);
    }

    private static void Quit(PosixSignalContext context, World world)
    {
        context.Cancel = true;
        world.RequestQuit();
    }

    private static void LoadStartScene(World world, LaunchOptions o)
    {
        if (o.Scene != null) world.Scenes.LoadSceneNow(o.Scene);
        else world.Scenes.LoadSceneNow(0);
    }

    private static int RunHeadless(World world, LaunchOptions o, TextWriter stdout)
    {
        if (o.ScreenshotPath != null) Debug.LogWarning("--screenshot is ignored with --headless (nothing is drawn).");
        LoadStartScene(world, o);
        const float dt = 1f / 60f;
        var clock = Stopwatch.StartNew();
        var frames = 0;
        long alloc = 0;
        while (!world.QuitRequested && (o.Frames == null || frames < o.Frames))
        {
            // the first frames warm caches up; count allocations after them
            if (frames == 10) alloc = GC.GetAllocatedBytesForCurrentThread();
            world.Step(dt);
            frames++;
        }
        if (o.Benchmark)
        {
            var s = clock.Elapsed.TotalSeconds;
            var perFrame = frames > 10 ? (GC.GetAllocatedBytesForCurrentThread() - alloc) / (frames - 10) : 0;
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"benchmark (headless): {frames} frames in {s:0.00} s = {(s > 0 ? frames / s : 0):0.0} frames/s, {perFrame} bytes allocated per frame"));
        }
        return ExitOk;
    }

    /// <summary>The game's window, or null (with the reason on stderr) when none can be opened.</summary>
    private static DesktopHost? OpenWindow(LaunchOptions o, DisplaySettings display, TextWriter stderr)
    {
        try
        {
            return new DesktopHost(new WindowOptions
            {
                Width = o.Width,
                Height = o.Height,
                SizeGiven = o.SizeGiven,
                Fullscreen = o.Fullscreen,
                Display = display,
                Uncapped = o.Benchmark,
            });
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine(e.Message + " Run with --headless, or under xvfb-run.");
            return null;
        }
    }

    private static int RunWindow(World world, DesktopHost host, LaunchOptions o, SceneRehearsal? rehearsal, TextWriter stdout)
    {
        // made after the window opened, while the rehearsal had their code warm: they need nothing of it before the
        // devices are attached
        SetUpPlay(world, o);
        using var devices = DesktopDevices.Attach(world, host);
        var settings = world.FindSystem<GameSettings>();
        settings?.ApplyDisplay();
        // --render-scale holds for this run; otherwise a profile without a scale gets one from its first level
        if (o.RenderScale is { } scale) host.RenderScale = scale / 100f;
        else settings?.MeasureRenderScale();
        // the real scene's physics bodies come after every one the rehearsal made
        rehearsal?.JoinAndReport();
        LoadStartScene(world, o);
        host.Run(world, new RunOptions { Frames = o.Frames, ScreenshotPath = o.ScreenshotPath, Benchmark = o.Benchmark }, stdout);
        // the profile is written before the sound device and the window go
        world.Dispose();
        return ExitOk;
    }
}
