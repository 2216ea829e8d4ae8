using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;
using DeadshotOps.Game;

namespace DeadshotOps;

/// <summary>
/// Attract mode: the bot plays the levels of the profile's mode in a loop, on a throw-away copy of the profile
/// (the player's own file is only read), until a key or a click. Windowed by default; --headless with --frames
/// runs it without a display.
/// </summary>
public static class DemoRun
{
    /// <summary>Seconds the outcome panel stays up before the next level.</summary>
    public const float PanelSeconds = 3f;

    /// <summary>Input in the first moments is the launch itself (the Enter that started it), not a request to stop.</summary>
    public const float IgnoreInputSeconds = 1f;

    public static int Run(LaunchOptions o, TextWriter stdout)
    {
        var playerDir = o.DataDirectory ?? DataFolders.Default();
        using var folder = ThrowAwayFolder.Create("demo");
        var dir = folder.Path;
        CopyProfile(playerDir, dir);
        return o.Headless ? RunHeadless(o, dir) : RunWindow(o, dir);
    }

    /// <summary>The player's profile, copied (never opened for writing) so the demo plays their mode.</summary>
    private static void CopyProfile(string from, string to)
    {
        var src = Path.Combine(from, PreferenceStore.FileName);
        try
        {
            if (File.Exists(src)) File.Copy(src, Path.Combine(to, PreferenceStore.FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // not fatal: the demo plays the first mode on an empty profile
            Console.Error.WriteLine("demo: the profile could not be read (" + e.Message + "); playing the first mode.");
        }
    }

    private static World MakeWorld(LaunchOptions o, string dir)
    {
        var world = new World(new WorldOptions { DataDirectory = dir, Seed = o.Seed });
        // the throw-away folder goes with the run, so a crash report goes to the player's data folder
        CrashReport.Watch(world.Log, o.DataDirectory ?? DataFolders.Default());
        GameScenes.Register(world.Scenes);
        if (o.RecordPath != null) world.GetSystem<ReplayRecorder>().Arm(o.RecordPath, o.Seed);
        var mode = world.Prefs.GetInt(PrefKeys.ModeSelected);
        if (mode is < 0 or > 3) mode = 0;
        world.Prefs.SetInt(PrefKeys.ModeSelected, mode);
        world.Prefs.SetInt(PrefKeys.LevelNo, 0);
        // the first-level hint waits for a tap the bot does not give
        world.Prefs.SetInt(PrefKeys.Level1, 1);
        world.GetSystem<PlayerBot>().Enable(o.Seed);
        world.GetSystem<DemoLoop>();
        return world;
    }

    private static int RunHeadless(LaunchOptions o, string dir)
    {
        using var world = MakeWorld(o, dir);
        using var signals = new QuitOnSignal(world);
        world.Scenes.LoadSceneNow(GameplayScene.Name);
        var frames = 0;
        while (!world.QuitRequested && (o.Frames == null || frames < o.Frames))
        {
            world.Step(1f / 60f);
            frames++;
        }
        return Program.ExitOk;
    }

    private static int RunWindow(LaunchOptions o, string dir)
    {
        var world = MakeWorld(o, dir);
        using var signals = new QuitOnSignal(world);
        DesktopHost host;
        try
        {
            host = new DesktopHost(new WindowOptions { Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen });
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError(e.Message + " Run with --headless, or under xvfb-run.");
            world.Dispose();
            return Program.ExitNoDisplay;
        }
        using (host)
        {
            using var devices = DesktopDevices.Attach(world, host);
            world.GetSystem<DemoLoop>().EndOnInput = true;
            world.Scenes.LoadSceneNow(GameplayScene.Name);
            host.Run(world, new RunOptions { Frames = o.Frames, ScreenshotPath = o.ScreenshotPath }, TextWriter.Null);
            world.Dispose();
        }
        return Program.ExitOk;
    }
}

/// <summary>Moves the demo on: the next level after a win, the same one again after a loss; a key or click quits.</summary>
public sealed class DemoLoop : WorldSystem
{
    private float outcomeSince = -1f;
    private bool loading;

    public bool EndOnInput { get; set; }

    public int LevelsPlayed { get; private set; }

    protected override void OnSceneUnloading()
    {
        outcomeSince = -1f;
        loading = false;
    }

    protected override void OnEndOfFrame()
    {
        if (EndOnInput && Time.unscaledTime > DemoRun.IgnoreInputSeconds && world.GetSystem<InputSystem>().AnyKeyDown)
        {
            world.RequestQuit();
            return;
        }
        var gm = GameManager.instance;
        if (gm == null || loading) return;
        var won = gm.levelDone;
        var lost = !won && (gm.MissionFailPanel != null && gm.MissionFailPanel.activeSelf ||
                            playercontroller.instance is { } p && p.hitpoints <= 0f);
        if (!won && !lost) return;
        if (outcomeSince < 0f) outcomeSince = Time.unscaledTime;
        if (Time.unscaledTime - outcomeSince < DemoRun.PanelSeconds) return;
        loading = true;
        LevelsPlayed++;
        if (won)
        {
            var next = gm.levelNo + 1;
            world.Prefs.SetInt(PrefKeys.LevelNo, next < gm.LevelEnemies.Count ? next : 0);
        }
        Time.timeScale = 1f;
        SceneManager.LoadScene(GameplayScene.Name);
    }
}
