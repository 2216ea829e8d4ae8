using DeadshotOps.Engine;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>
/// A level recorded after other levels of the same game replays on its own, in a fresh world or process: nothing
/// the levels before it left behind reaches it.
/// </summary>
[Collection(ReplayRecorderCollection.Name)]
public sealed class LevelAfterLevelTests : IDisposable
{
    private const int Seed = 21;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dso-after-" + Guid.NewGuid().ToString("N")[..8]);

    public LevelAfterLevelTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>How the second level starts.</summary>
    public enum Start { Load, NextAfterWin, RestartFromPause, LoadAfterAHeadShotThatDidNotKill, FromTheMainMenu }

    public static TheoryData<int, int, Start, int, bool> Cases => new()
    {
        // mode A, frames of A, how B starts, mode B, recorded through --record armed during A (else the kept level, as F9 saves it)
        { 1, 400, Start.Load, 1, false },
        { 0, 777, Start.Load, 1, false },
        { 3, 1501, Start.Load, 2, true },
        { 2, 333, Start.Load, 0, false },
        { 1, 6000, Start.NextAfterWin, 1, false },
        { 0, 900, Start.RestartFromPause, 0, true },
        { 3, 500, Start.RestartFromPause, 3, false },
        { 1, 300, Start.LoadAfterAHeadShotThatDidNotKill, 1, true },
        // A is the main menu here: the level the menu starts is the first one played
        { 0, 60, Start.FromTheMainMenu, 0, false },
        { 0, 1, Start.FromTheMainMenu, 1, true },
    };

    private static World MakeWorld(string data, int mode)
    {
        var world = new World(new WorldOptions { DataDirectory = data, Seed = Seed, EchoLogToConsole = false });
        GameScenes.Register(world.Scenes);
        world.GetSystem<ReplayRecorder>().KeepLevels(Seed);
        world.Prefs.SetInt(PrefKeys.ModeSelected, mode);
        world.Prefs.SetInt(PrefKeys.LevelNo, 0);
        // the first-level hint waits for a tap the bot does not give
        world.Prefs.SetInt(PrefKeys.Level1, 1);
        world.GetSystem<PlayerBot>().Enable(Seed);
        return world;
    }

    private static void Steps(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(1f / 60f);
    }

    /// <summary>Plays level A, starts level B the way a player would, plays B and returns B's replay.</summary>
    private string RecordSecondLevel(int modeA, int framesA, Start how, int modeB, bool armed, int framesB = 900)
    {
        var file = Path.Combine(dir, "second-" + modeA + "-" + how + "-" + modeB + ".rep");
        using var world = MakeWorld(Path.Combine(dir, "rec-" + modeA + "-" + how + "-" + modeB), modeA);
        var recorder = world.GetSystem<ReplayRecorder>();
        if (how == Start.FromTheMainMenu) GameSettings.Install(world);
        world.Scenes.LoadSceneNow(how == Start.FromTheMainMenu ? MainMenuScene.Name : GameplayScene.Name);
        for (var i = 0; i < framesA; i++)
        {
            world.Step(1f / 60f);
            if (how == Start.NextAfterWin && GameManager.instance is { levelDone: true }) break;
        }
        if (armed) recorder.Arm(file, Seed);
        switch (how)
        {
            case Start.LoadAfterAHeadShotThatDidNotKill:
                // A ends on a head shot that did not kill: B's first kill is a body shot all the same
                EnemyDamageController.isHeadSot = true;
                world.Scenes.LoadScene(GameplayScene.Name);
                break;
            case Start.Load:
            case Start.FromTheMainMenu:
                world.Prefs.SetInt(PrefKeys.ModeSelected, modeB);
                world.Scenes.LoadScene(GameplayScene.Name);
                break;
            case Start.NextAfterWin:
                Assert.True(GameManager.instance!.levelDone, "the bot did not win level A");
                // the outcome panel is read for a while before "next" is pressed
                Steps(world, 200);
                GameManager.instance!.BtnAction("next");
                break;
            case Start.RestartFromPause:
                GameManager.instance!.BtnAction("pause");
                Steps(world, 30);
                GameManager.instance!.BtnAction("restart");
                break;
        }
        Steps(world, framesB);
        if (armed)
        {
            recorder.Finish();
            Assert.Equal(file, recorder.Finished);
        }
        else Assert.Equal(file, recorder.SaveLevel(file));
        return file;
    }

    /// <summary>Plays a replay in a fresh world of this process; returns the playback (its divergence, if any).</summary>
    private ReplayPlayback ReplayHere(string file)
    {
        var rep = ReplayFile.Load(file);
        using var world = new World(new WorldOptions { DataDirectory = Path.Combine(dir, "play-" + Path.GetFileName(file)), Seed = rep.Seed, EchoLogToConsole = false });
        GameScenes.Register(world.Scenes);
        var playback = ReplayPlayback.Start(world, rep);
        while (!playback.Done) world.Step(playback.NextFrameTime);
        return playback;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_started_after_another_replays_in_a_fresh_world_with_every_checksum_matching(int modeA, int framesA, Start how, int modeB, bool armed)
    {
        var file = RecordSecondLevel(modeA, framesA, how, modeB, armed);
        var recorded = ReplayFile.Load(file);
        Assert.True(recorded.Checksums.Count >= 5, "too short a level B to show anything: " + recorded);
        var playback = ReplayHere(file);
        Assert.Null(playback.Divergence);
        Assert.Equal(recorded.Checksums.Count, playback.Matched);
    }

    [Fact]
    public void A_stall_longer_than_the_longest_frame_replays_on_the_same_real_clock()
    {
        var file = Path.Combine(dir, "stall.rep");
        double recordedClock;
        using (var world = MakeWorld(Path.Combine(dir, "rec-stall"), 1))
        {
            var recorder = world.GetSystem<ReplayRecorder>();
            world.Scenes.LoadSceneNow(GameplayScene.Name);
            Steps(world, 30);
            // a window dragged for most of a second: the game simulates a third of it, the real clock gains all of it
            world.Step(0.9f);
            Steps(world, 330);
            recordedClock = world.Time.realtimeSinceStartupAsDouble;
            Assert.Equal(file, recorder.SaveLevel(file));
        }
        var rep = ReplayFile.Load(file);
        Assert.Equal(0.9f, rep.FrameTimes[30]);
        using var again = new World(new WorldOptions { DataDirectory = Path.Combine(dir, "play-stall"), Seed = rep.Seed, EchoLogToConsole = false });
        GameScenes.Register(again.Scenes);
        var playback = ReplayPlayback.Start(again, rep);
        while (!playback.Done) again.Step(playback.NextFrameTime);
        Assert.Null(playback.Divergence);
        Assert.Equal(recordedClock, again.Time.realtimeSinceStartupAsDouble);
    }

    [Fact]
    public void A_level_restarted_from_the_pause_panel_replays_in_another_process_with_every_checksum_matching()
    {
        var file = RecordSecondLevel(1, 700, Start.RestartFromPause, 1, armed: true);
        var frames = ReplayFile.Load(file).FrameCount;
        var r = GameProcess.Run(["--replay", file, "--headless", "--data-dir", Path.Combine(dir, "other-process")]);
        Assert.True(r.ExitCode == Program.ExitOk, r.Stdout + r.Stderr);
        Assert.Contains("replay: " + frames + " frames, checksums matched", r.Stdout);
    }
}
