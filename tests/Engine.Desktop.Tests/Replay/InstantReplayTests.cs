/*
 * Plays bot levels in this process or a child process, saves the recording kept in memory and
 * checks what the file holds. PlayLevel builds the world and steps it at 60 frames a second, so
 * the expected frame counts follow from the number of steps. A saved file is loaded to check its
 * counts, and in two tests it is also played by a separate game process with a data folder of its
 * own. The last test covers only how the crash drill is switched on.
 */
using DeadshotOps.Engine;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>The level kept in memory: F9 saves it to replays/, a crash report gets it beside it, and either plays back.</summary>
[Collection(ReplayRecorderCollection.Name)]
public sealed class InstantReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dso-instant-" + Guid.NewGuid().ToString("N")[..8]);

    public InstantReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A bot-played level in this process, set up as the game's demo sets one up.</summary>
    private static World PlayLevel(string data, int frames, out ReplayRecorder recorder)
    {
        // One seed serves the world, the recorder and the bot, so a run can be repeated. Recorder,
        // prefs and bot are set up before the scene loads, so the level is recorded from its first
        // frame. The caller owns the returned world and must dispose it.
        var world = new World(new WorldOptions { DataDirectory = data, Seed = 21 });
        GameScenes.Register(world.Scenes);
        recorder = world.GetSystem<ReplayRecorder>();
        recorder.KeepLevels(21);
        world.Prefs.SetInt(PrefKeys.ModeSelected, 1);
        world.Prefs.SetInt(PrefKeys.LevelNo, 0);
        // Marks the first level's hint as seen; it would wait for a tap that the bot does not
        // give.
        world.Prefs.SetInt(PrefKeys.Level1, 1);
        world.GetSystem<PlayerBot>().Enable(21);
        world.Scenes.LoadSceneNow(GameplayScene.Name);
        for (var i = 0; i < frames; i++) world.Step(1f / 60f);
        return world;
    }

    [Fact]
    public void F9_saves_the_level_so_far_to_the_replays_folder_and_it_replays_in_another_process()
    {
        var data = Path.Combine(dir, "data");
        string? saved;
        using (var world = PlayLevel(data, 250, out _))
        {
            // The tap takes effect in the next step, and that step is recorded too: 250 + 1 = 251
            // frames.
            world.GetSystem<InputSystem>().Scripted.Tap(KeyCode.F9);
            world.Step(1f / 60f);
            // Gives null when nothing was saved, which the next assertion reports, and throws if
            // one key press wrote two files.
            saved = Directory.GetFiles(Path.Combine(data, "replays"), "replay-*.rep").SingleOrDefault();
        }
        Assert.NotNull(saved);
        var file = ReplayFile.Load(saved);
        Assert.True(file.Complete);
        Assert.Equal(251, file.FrameCount);
        Assert.Equal(0, file.WatchFrom); // shorter than a minute: all of it is watched

        var r = GameProcess.Run(["--replay", saved, "--headless", "--data-dir", Path.Combine(dir, "play")]);
        Assert.True(r.ExitCode == Program.ExitOk, r.Stdout + r.Stderr);
        Assert.Contains("replay: 251 frames, checksums matched", r.Stdout);
    }

    [Fact]
    public void A_crash_report_gets_the_level_beside_it_marked_at_its_last_minute()
    {
        var report = Path.Combine(dir, "crash-20260101T000000Z.txt");
        // 3700 frames are a little over a minute at 60 a second, so the watch mark has to move off
        // zero. The world must still be alive for the save, because the static call is given no
        // recorder and uses the one kept per process.
        using (PlayLevel(Path.Combine(dir, "data"), 3700, out _))
        {
            File.WriteAllText(report, "boom");
            Assert.Equal(Path.ChangeExtension(report, ".rep"), ReplayRecorder.SaveBesideCrashReport(report));
        }
        var file = ReplayFile.Load(Path.ChangeExtension(report, ".rep"));
        Assert.Equal(3700, file.FrameCount);
        // The last minute is 3600 frames, so watching starts at frame 100.
        Assert.Equal(3700 - 3600, file.WatchFrom);
        Assert.Equal(3700 / ReplayFile.ChecksumEvery, file.Checksums.Count);
    }

    [Fact]
    public void The_crash_drill_leaves_a_crash_report_and_a_replay_of_the_level_beside_it_that_replays()
    {
        var data = Path.Combine(dir, "drilled");
        // The 3000 frames are only an upper limit: the drill is set to 3 seconds and should end
        // the run long before.
        var r = GameProcess.Run(["--headless", "--scene", GameplayScene.Name, "--frames", "3000", "--data-dir", data],
            environment: new Dictionary<string, string> { [CrashDrill.Variable] = "3" });
        Assert.True(r.ExitCode != Program.ExitOk, "the drill did not crash the game: " + r.Stdout + r.Stderr);
        Assert.Contains("CrashDrillException", r.Stderr);
        var report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        Assert.Contains("Crash drill", File.ReadAllText(report));
        var replay = Path.ChangeExtension(report, ".rep");
        Assert.True(File.Exists(replay), "no replay beside " + report + ": " + r.Stderr);
        // 3 seconds at 60 frames a second: the recording reaches right up to the crash.
        Assert.Equal(180, ReplayFile.Load(replay).FrameCount);

        var played = GameProcess.Run(["--replay", replay, "--headless", "--data-dir", Path.Combine(dir, "play-drill")]);
        Assert.True(played.ExitCode == Program.ExitOk, played.Stdout + played.Stderr);
        Assert.Contains("replay: 180 frames, checksums matched", played.Stdout);
    }

    [Theory]
    [InlineData(null, -1f)]
    [InlineData("", -1f)]
    [InlineData("soon", -1f)]
    [InlineData("-2", -1f)]
    [InlineData("NaN", -1f)]
    [InlineData("2.5", 2.5f)]
    [InlineData("0", 0f)]
    public void The_crash_drill_is_on_only_for_a_number_of_seconds(string? value, float after)
    {
        using var world = new World(new WorldOptions { DataDirectory = Path.Combine(dir, "env"), EchoLogToConsole = false });
        // The lookup is passed in as a function, so the test never changes the environment of its
        // own process.
        CrashDrill.ArmFromEnvironment(world, name => name == CrashDrill.Variable ? value : null);
        // No CrashDrill in the world counts as -1, since 0 is a valid delay that must switch the
        // drill on.
        Assert.Equal(after, world.FindSystem<CrashDrill>()?.After ?? -1f);
    }
}
