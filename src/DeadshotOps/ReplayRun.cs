using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;
using DeadshotOps.Game;
using Raylib_cs;

namespace DeadshotOps;

/// <summary>
/// --replay FILE: plays a recorded level back on a throw-away profile (the player's own is never opened) with the
/// recorded input in place of the devices, checking every recorded checksum. In a window, Space pauses and 1-4 pick
/// ½×, 1×, 2× and 4×.
/// </summary>
public static class ReplayRun
{
    public static int Run(LaunchOptions o, TextWriter stdout, TextWriter stderr)
    {
        ReplayFile file;
        try { file = ReplayFile.Load(o.ReplayPath!); }
        catch (ReplayLoadException e)
        {
            stderr.WriteLine("replay: cannot play " + o.ReplayPath + ": " + e.Message);
            return Program.ExitBadReplay;
        }
        if (!file.Complete)
            stderr.WriteLine("replay: the recording was cut off after " + file.FrameCount + " frames (the game was stopped); playing what there is.");
        using var folder = ThrowAwayFolder.Create("replay");
        using var world = new World(new WorldOptions { DataDirectory = folder.Path, Seed = file.Seed });
        // the throw-away folder goes with the run, so a crash report goes to the player's data folder
        CrashReport.Watch(world.Log, o.DataDirectory ?? DataFolders.Default());
        GameScenes.Register(world.Scenes);
        if (world.Scenes.Resolve(file.Scene) == null)
        {
            stderr.WriteLine("replay: cannot play " + o.ReplayPath + ": it names a scene '" + file.Scene + "' this game does not have");
            return Program.ExitBadReplay;
        }
        using var signals = new QuitOnSignal(world);
        ReplayPlayback playback;
        if (o.Headless)
        {
            playback = ReplayPlayback.Start(world, file);
            while (!world.QuitRequested && !playback.Done) world.Step(playback.NextFrameTime);
        }
        else
        {
            DesktopHost host;
            // the window opens at the size the level was recorded at; the game inside plays at that size whatever the window
            var w = o.SizeGiven ? o.Width : file.ScreenWidth;
            var h = o.SizeGiven ? o.Height : file.ScreenHeight;
            try { host = new DesktopHost(new WindowOptions { Width = w, Height = h, SizeGiven = true, Fullscreen = o.Fullscreen }); }
            catch (InvalidOperationException e)
            {
                Debug.LogError(e.Message + " Run with --headless, or under xvfb-run.");
                return Program.ExitNoDisplay;
            }
            using (host)
            {
                // the window draws; the recorded input, not the mouse and keys, plays
                host.Attach(world);
                if (o.RenderScale is { } scale) host.RenderScale = scale / 100f;
                playback = ReplayPlayback.Start(world, file);
                var drawn = world.Renderer;
                var unseen = NullRenderer.Instance;
                var speed = 1f;
                var paused = false;
                while (!world.QuitRequested && !playback.Done && !Raylib.WindowShouldClose())
                {
                    if (Raylib.IsKeyPressed(KeyboardKey.Space)) paused = !paused;
                    if (Raylib.IsKeyPressed(KeyboardKey.One)) speed = 0.5f;
                    if (Raylib.IsKeyPressed(KeyboardKey.Two)) speed = 1f;
                    if (Raylib.IsKeyPressed(KeyboardKey.Three)) speed = 2f;
                    if (Raylib.IsKeyPressed(KeyboardKey.Four)) speed = 4f;
                    if (playback.Frame < file.WatchFrom)
                    {
                        // an instant replay: the level up to its last minute runs unseen, as fast as it goes
                        world.Renderer = unseen;
                        for (var n = 0; n < 600 && playback.Frame < file.WatchFrom && !playback.Done; n++) world.Step(playback.NextFrameTime);
                        world.Renderer = drawn;
                        Raylib.PollInputEvents();
                        continue;
                    }
                    if (paused)
                    {
                        // the frame drawn last stays on screen while paused
                        host.Renderer.Presenter.ShowPending();
                        Raylib.WaitTime(1.0 / 30);
                        Raylib.PollInputEvents();
                        continue;
                    }
                    host.Renderer.Presenter.FrameCap = (int)(60 * speed);
                    // --screenshot: the last frame of the replay, as it was drawn
                    if (o.ScreenshotPath != null && playback.Frame == file.FrameCount - 1) host.Renderer.RequestScreenshot(o.ScreenshotPath);
                    world.Step(playback.NextFrameTime);
                }
                world.Dispose();
            }
        }
        if (playback.Divergence != null)
        {
            stdout.WriteLine(playback.Divergence);
            return Program.ExitReplayDiverged;
        }
        if (!playback.Done)
        {
            stdout.WriteLine("replay: stopped at frame " + playback.Frame + " of " + file.FrameCount + ", " + playback.Matched + " checksums matched");
            return Program.ExitOk;
        }
        stdout.WriteLine("replay: " + playback.Frame + " frames, checksums matched");
        return Program.ExitOk;
    }
}
