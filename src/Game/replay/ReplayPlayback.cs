namespace DeadshotOps.Game;

/// <summary>
/// Plays a <see cref="ReplayFile"/> back into a fresh world: the recorded input in place of the devices, and at each
/// recorded checksum a comparison with the simulation here. The first difference stops the playback.
/// </summary>
public sealed class ReplayPlayback : WorldSystem
{
    private readonly ReplayChecksummer checksummer = new();
    private ReplayFile? file;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Checksums compared and matched.</summary>
    public int Matched { get; private set; }

    /// <summary>Set at the first difference: which frame, and what differed.</summary>
    public string? Divergence { get; private set; }

    public bool Done => file == null || Divergence != null || Frame >= file.FrameCount;

    /// <summary>The recorded frame time of the next frame.</summary>
    public float NextFrameTime => file != null && Frame < file.FrameCount ? file.FrameTimes[Frame] : 0f;

    /// <summary>Sets the world up as the recording's did at the level start (profile keys, settings, random state) and loads the level.</summary>
    public static ReplayPlayback Start(World world, ReplayFile file)
    {
        foreach (var p in file.Prefs)
        {
            if (p.Kind == 0) world.Prefs.SetInt(p.Key, p.Int);
            else if (p.Kind == 1) world.Prefs.SetFloat(p.Key, p.Float);
            else world.Prefs.SetString(p.Key, p.Text);
        }
        world.MakeCurrent();
        // no ads: a house ad fills at random after a real-time wait, which no replay can repeat; silent networks play
        // the same in a window and headless
        if (world.GetService<IAdNetworkA>() == null) AdNetworks.Install(world, new SilentAdNetworkA(), new SilentAdNetworkB());
        if (world.Platform is not ReplayScreen) world.Platform = new ReplayScreen(world.Platform, file.ScreenWidth, file.ScreenHeight);
        if ((file.Flags & ReplayFile.SettingsInstalledFlag) != 0) GameSettings.Install(world);
        // a benchmark's level: the arena keeps its enemies coming as it did, from the same picks
        if ((file.Flags & ReplayFile.ArenaFlag) != 0) world.GetSystem<BenchmarkArena>().Enable(file.Arena.LiveEnemies, file.Arena.Seed, file.Arena.Draws);
        var playback = world.GetSystem<ReplayPlayback>();
        playback.file = file;
        var input = world.GetSystem<InputSystem>();
        input.Source = new RecordedInputSource(file.FrameInputs, file.Names);
        // checked when the file was read
        if (file.InputAtStart.Length > 0) input.ReadCarried(file.InputAtStart, apply: true);
        world.Time.Restore(file.Clocks);
        // a level the game loaded mid-frame is loaded the same way here; the random state is put back as it unloads
        if ((file.Flags & ReplayFile.MidFrameFlag) != 0) world.Scenes.LoadScene(file.Scene);
        else world.Scenes.LoadSceneNow(file.Scene);
        return playback;
    }

    protected override void OnSceneUnloading()
    {
        if (file != null && Frame == 0) world.Random.State = file.RandomState;
    }

    protected override void OnEndOfFrame()
    {
        if (file == null || Divergence != null) return;
        Frame++;
        if (!file.Checksums.TryGetValue(Frame, out var recorded)) return;
        var here = checksummer.Take(world);
        var part = recorded.FirstDifference(here);
        if (part < 0)
        {
            Matched++;
            return;
        }
        Divergence = "replay: diverged at frame " + Frame + ": " + ReplayChecksum.PartName(part) + " differ from the recording";
    }
}
