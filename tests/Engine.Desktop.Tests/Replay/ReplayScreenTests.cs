/*
 * Records one level at 1280x720 with a mouse click on the pause panel, then replays it in worlds
 * with other screen sizes. The click is stored as a position, so it only resumes the level if
 * playback uses the recorded screen size rather than the local one. Each case makes its own
 * recording first; that world is disposed before the playback world is built, which matters
 * because both are reached through the static GameManager.instance.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>A replay plays on the screen it was recorded on: clicks land on the same buttons whatever the size here.</summary>
[Collection(ReplayRecorderCollection.Name)]
public sealed class ReplayScreenTests : IDisposable
{
    private const int Seed = 9;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dso-screen-" + Guid.NewGuid().ToString("N")[..8]);

    public ReplayScreenTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Reads the button's rectangle at the current screen size and clicks its centre, then steps
    /// twice so the scripted click has been handled when the caller looks at the result. The button
    /// must exist in the world.
    /// </summary>
    private static void Click(World world, string button)
    {
        var rect = world.Find(button)!.GetComponent<RectTransform>()!.screenRect;
        world.GetSystem<InputSystem>().Scripted.Click(rect.center);
        for (var i = 0; i < 2; i++) world.Step(1f / 60f);
    }

    /// <summary>A bot-played level on a 1280×720 screen, paused on the way and resumed with the mouse.</summary>
    private string RecordAt1280x720()
    {
        var file = Path.Combine(dir, "clicks.rep");
        using var world = new World(new WorldOptions
        {
            DataDirectory = Path.Combine(dir, "rec"),
            Seed = Seed,
            EchoLogToConsole = false,
            Platform = new NullPlatform { ScreenWidth = 1280, ScreenHeight = 720 },
        });
        GameScenes.Register(world.Scenes);
        var recorder = world.GetSystem<ReplayRecorder>();
        // Has to come before the scene loads, or SaveLevel would lack the start of the level.
        recorder.KeepLevels(Seed);
        world.Prefs.SetInt(PrefKeys.ModeSelected, 1);
        world.Prefs.SetInt(PrefKeys.LevelNo, 0);
        world.Prefs.SetInt(PrefKeys.Level1, 1);
        world.GetSystem<PlayerBot>().Enable(Seed);
        world.Scenes.LoadSceneNow(GameplayScene.Name);
        for (var i = 0; i < 200; i++) world.Step(1f / 60f);
        // Escape pauses and frees the pointer; the panel's RESUME is clicked with the mouse
        world.GetSystem<InputSystem>().Scripted.Tap(KeyCode.Escape);
        for (var i = 0; i < 2; i++) world.Step(1f / 60f);
        Assert.True(GameManager.instance!.PausePanel!.activeSelf, "Escape did not pause the level");
        // Keeps the level paused for another 1.5 seconds, so the recording holds a real stretch of
        // paused frames.
        for (var i = 0; i < 90; i++) world.Step(1f / 60f);
        Click(world, "Resume");
        Assert.False(GameManager.instance!.PausePanel!.activeSelf, "the click did not resume the level");
        // Play goes on after the click, so that later checksums would show a level that stayed
        // paused.
        for (var i = 0; i < 200; i++) world.Step(1f / 60f);
        Assert.Equal(file, recorder.SaveLevel(file));
        return file;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 1280)]
    public void A_recording_made_at_1280x720_replays_with_every_checksum_matching_on_a_screen_of_any_size(int width, int height)
    {
        var rep = ReplayFile.Load(RecordAt1280x720());
        // The size travels in the file; playback has no other way to learn it.
        Assert.Equal((1280, 720), (rep.ScreenWidth, rep.ScreenHeight));
        using var world = new World(new WorldOptions
        {
            DataDirectory = Path.Combine(dir, "play"),
            Seed = rep.Seed,
            EchoLogToConsole = false,
            Platform = new NullPlatform { ScreenWidth = width, ScreenHeight = height },
        });
        GameScenes.Register(world.Scenes);
        var playback = ReplayPlayback.Start(world, rep);
        // -1 means not seen yet; each variable keeps only the first frame at which its change
        // shows.
        var pausedAt = -1;
        var resumedAt = -1;
        while (!playback.Done)
        {
            world.Step(playback.NextFrameTime);
            // The pattern is also false while there is no GameManager or no panel, so early frames
            // count as not paused.
            var up = GameManager.instance is { PausePanel.activeSelf: true };
            if (up && pausedAt < 0) pausedAt = playback.Frame;
            if (!up && pausedAt >= 0 && resumedAt < 0) resumedAt = playback.Frame;
        }
        // A click that missed leaves resumedAt at -1, which fails the first comparison.
        Assert.True(resumedAt > pausedAt && pausedAt > 0, "the recorded click on RESUME missed it");
        Assert.Null(playback.Divergence);
        // No divergence alone would also hold if nothing had been compared, so the number of
        // matches is checked as well.
        Assert.Equal(rep.Checksums.Count, playback.Matched);
    }
}
