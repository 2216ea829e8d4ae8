using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>How the window starts.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Deadshot Ops";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>True when the size was asked for (--size); otherwise the size remembered from the last run wins.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Null keeps the stored setting.</summary>
    public bool? Fullscreen { get; init; }

    public DisplaySettings Display { get; init; } = new();

    /// <summary>Runs as fast as it can: no vsync, no frame cap (benchmarks).</summary>
    public bool Uncapped { get; init; }
}

/// <summary>What one run of the window loop should do.</summary>
public sealed class RunOptions
{
    /// <summary>Frames to run before quitting; null runs until the window is closed or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame drawn to this PNG.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Print the frame rate (after a short warm-up) when the run ends.</summary>
    public bool Benchmark { get; init; }
}

/// <summary>
/// The desktop window and its loop: opens the window, wires the renderer and platform into the world, steps the
/// world at the display rate, handles F11 (borderless fullscreen) and F12 (screenshot), and closes cleanly.
/// It is also the game's <see cref="IDisplayControl"/>: window mode, size, vsync, frame cap and brightness change
/// while it runs, and the window's size, place and mode are kept in the profile for the next run.
/// </summary>
public sealed class DesktopHost : IDisposable, IDisplayControl
{
    private readonly DisplaySettings display;
    private readonly bool uncapped;
    private int appliedFrameRate = int.MinValue;
    private bool closed;
    private int windowX, windowY, windowW, windowH;

    /// <summary>True when a window can be opened: on Linux a DISPLAY or WAYLAND_DISPLAY must be set.</summary>
    public static bool HasDisplay(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    public DesktopHost(WindowOptions options)
    {
        display = options.Display;
        uncapped = options.Uncapped;
        FontCache.BeginSystemFontSearch();
        // high-DPI aware: on a scaled desktop the window is sized in screen points and drawn at full resolution
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (display.vsync && !options.Uncapped) flags |= ConfigFlags.VSyncHint;
        if (display.msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var width = options.Width;
        var height = options.Height;
        if (!options.SizeGiven && display.width > 0)
        {
            width = display.width;
            height = display.height;
        }
        Raylib.InitWindow(Math.Max(160, width), Math.Max(120, height), options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        if (display.x is { } x && display.y is { } y && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        RememberWindow();
        // Escape belongs to the game (pause), not to raylib's quit
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Fonts = new FontCache();
        Renderer = new RaylibRenderer(Fonts);
        // the UI drawer belongs to the window: every world drawn in it shares the one
        Renderer.Overlay = new UiDrawer(Fonts, Renderer.Resources);
        Platform = new DesktopPlatform();
        var full = options.Fullscreen ?? display.fullscreen;
        if (full) SetFullscreen(true);
    }

    public RaylibRenderer Renderer { get; }
    public DesktopPlatform Platform { get; }
    public FontCache Fonts { get; }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless window over the whole monitor (true fullscreen draws into the wrong area under X servers without a WM).</summary>
    public void SetFullscreen(bool on)
    {
        if (IsFullscreen != on) Raylib.ToggleBorderlessWindowed();
        display.fullscreen = on;
    }

    /// <summary>
    /// Plugs the window's renderer, platform and display settings into <paramref name="world"/> (once: a world
    /// already wired to this window is left as it is, a renderer wrapped around ours included).
    /// </summary>
    public void Attach(World world)
    {
        if (ReferenceEquals(world.GetService<IDisplayControl>(), this)) return;
        world.Renderer = Renderer;
        world.Platform = Platform;
        world.SetService<IDisplayControl>(this);
    }

    // ---- the game's display settings ----

    public void SetWindowSize(int width, int height)
    {
        width = Math.Clamp(width, DisplayKeys.MinWidth, DisplayKeys.MaxSide);
        height = Math.Clamp(height, DisplayKeys.MinHeight, DisplayKeys.MaxSide);
        display.width = width;
        display.height = height;
        if (IsFullscreen) return;
        Raylib.SetWindowSize(width, height);
    }

    public void SetVSync(bool on)
    {
        display.vsync = on;
        if (uncapped) return;
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void SetFrameCap(int framesPerSecond) => display.frameCap = Math.Clamp(framesPerSecond, 0, 1000);

    public float Brightness
    {
        get => Renderer.Brightness;
        set => Renderer.Brightness = value;
    }

    public float RenderScale
    {
        get => Renderer.RenderScale;
        set => Renderer.RenderScale = value;
    }

    public (int width, int height) DesktopSize
    {
        get
        {
            var m = Raylib.GetCurrentMonitor();
            return (Math.Max(DisplayKeys.MinWidth, Raylib.GetMonitorWidth(m)), Math.Max(DisplayKeys.MinHeight, Raylib.GetMonitorHeight(m)));
        }
    }

    /// <summary>raylib's desktop (GLFW) backend has no rumble.</summary>
    public bool SupportsVibration => false;

    public void Vibrate(float strength, float seconds) { }

    private static bool OnSomeMonitor(int x, int y)
    {
        var n = Raylib.GetMonitorCount();
        for (var i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            if (x >= p.X - 32 && y >= p.Y - 32 && x < p.X + Raylib.GetMonitorWidth(i) - 64 && y < p.Y + Raylib.GetMonitorHeight(i) - 64) return true;
        }
        Debug.Log("The window's remembered place " + x + "," + y + " is on no monitor now; it opens where the desktop puts it.");
        return false;
    }

    // the windowed size and place, kept while in fullscreen so the next run gets the window back
    private void RememberWindow()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        windowX = (int)p.X;
        windowY = (int)p.Y;
        windowW = Raylib.GetScreenWidth();
        windowH = Raylib.GetScreenHeight();
    }

    /// <summary>
    /// Whether the player is looking at the game: focused, and neither minimised nor hidden. Some window managers
    /// (and none at all) send no focus-out when the window is minimised or covered by a grab, so the window's
    /// other states count too.
    /// </summary>
    private static bool WindowInFront() =>
        Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();

    /// <summary>Steps the world until the window closes, the game quits or the frame count is reached.</summary>
    public void Run(World world, RunOptions run, TextWriter output)
    {
        Attach(world);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var frame = 0;
        var shotTaken = false;
        Renderer.ScreenshotTaken += OnShot;
        const int warmup = 10;
        var benchStart = 0.0;
        var benchFrames = 0;
        long allocStart = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !world.QuitRequested && (run.Frames == null || frame < run.Frames))
            {
                HandleHotkeys(world);
                ApplyFrameRate(world);
                RememberWindow();
                world.NotifyFocus(WindowInFront());
                if (run.ScreenshotPath != null && run.Frames != null && frame == run.Frames - 1) Renderer.RequestScreenshot(run.ScreenshotPath);
                var now = clock.Elapsed.TotalSeconds;
                var dt = frame == 0 ? 1.0 / 60.0 : now - last;
                last = now;
                if (frame == warmup)
                {
                    benchStart = now;
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                }
                world.Step((float)dt);
                frame++;
                if (frame == 1)
                {
                    Debug.Log(string.Create(CultureInfo.InvariantCulture,
                        $"Window ready: {Platform.ScreenWidth}x{Platform.ScreenHeight}, scene {world.Scenes.activeScene.name}, first frame drawn {SecondsSinceProcessStart():0.000} s after process start"));
                }
                if (frame > warmup) benchFrames++;
            }
            // closed early (or no frame count): the last frame is the one we draw now
            if (run.ScreenshotPath != null && !shotTaken)
            {
                Renderer.RequestScreenshot(run.ScreenshotPath);
                world.Step((float)(clock.Elapsed.TotalSeconds - last));
            }
        }
        finally
        {
            // the last frame drawn is the one left on screen
            Renderer.Presenter.ShowPending();
            Renderer.ScreenshotTaken -= OnShot;
            // closing the window always leaves the profile written, with the window as it was
            display.SaveWindow(world.Prefs, windowX, windowY, windowW, windowH);
            display.fullscreen = IsFullscreen;
            display.SaveFullscreen(world.Prefs);
            world.Flush();
        }
        if (run.Benchmark)
        {
            var seconds = clock.Elapsed.TotalSeconds - benchStart;
            var fps = benchFrames > 0 && seconds > 0 ? benchFrames / seconds : 0;
            var perFrame = benchFrames > 0 ? (GC.GetAllocatedBytesForCurrentThread() - allocStart) / benchFrames : 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"benchmark: {benchFrames} frames in {seconds:0.00} s = {fps:0.0} fps at {Platform.ScreenWidth}x{Platform.ScreenHeight}; {Renderer.DrawCalls} draw calls, {Renderer.DrawnObjects} objects, {perFrame} bytes allocated per frame"));
        }

        void OnShot(string path, bool ok) => shotTaken |= ok && path == run.ScreenshotPath;
    }

    /// <summary>Wall time since the process started (the runtime's own start-up included).</summary>
    public static double SecondsSinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalSeconds;
    }

    /// <summary>The game's frame-rate request (Application.targetFrameRate) wins over the stored cap; benchmarks run free.</summary>
    private void ApplyFrameRate(World world)
    {
        var wanted = uncapped ? 0 : world.TargetFrameRate > 0 ? world.TargetFrameRate : display.frameCap;
        if (wanted == appliedFrameRate) return;
        appliedFrameRate = wanted;
        Renderer.Presenter.FrameCap = wanted;
    }

    // read from the world's input (last frame's keys): it sees a tap that went down and up inside one frame
    private void HandleHotkeys(World world)
    {
        var input = world.GetSystem<InputSystem>();
        if (input.GetKeyDown(KeyCode.F11))
        {
            SetFullscreen(!IsFullscreen);
            display.SaveFullscreen(world.Prefs);
        }
        if (input.GetKeyDown(KeyCode.F12))
        {
            var dir = Path.Combine(world.DataDirectory ?? Path.GetTempPath(), "screenshots");
            var file = "deadshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
            Renderer.RequestScreenshot(Path.Combine(dir, file));
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Renderer.Presenter.ShowPending();
        Renderer.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
    }
}
