namespace DeadshotOps.Game;

/// <summary>
/// Records the next level played (--record): how it started, then every frame's time and device input, and a
/// checksum every <see cref="ReplayFile.ChecksumEvery"/> frames. Written in chunks to FILE.part as the game runs and
/// renamed to FILE when the level ends or the game quits, so a killed game still leaves its last whole chunk.
/// Every buffer is reused: a recorded frame allocates nothing.
/// <para>
/// With instant replays on, every level is also kept in memory from its start, in one buffer taken once: F9 saves
/// it to replays/ in the data folder, and a crash saves it beside the crash report. The whole level is kept, not only
/// the last minute, because input replays only from the level's start; the file marks where its last
/// <see cref="InstantSeconds"/> seconds begin, and a window playback runs up to there unseen.
/// </para>
/// </summary>
public sealed class ReplayRecorder : WorldSystem
{
    private readonly ByteWriter records = new(64 * 1024);
    private readonly ByteWriter frame = new(1024);
    private readonly ByteWriter chunk = new(64 * 1024 + 16);
    private byte[] inputAtStart = [];
    private InputNameTable names = new();
    private readonly ReplayChecksummer checksummer = new();
    private readonly Dictionary<string, ReplayPref> prefsRead = new(StringComparer.Ordinal);
    private readonly HashSet<string> keysSeen = new(StringComparer.Ordinal);
    private int keptFrames;
    private ByteWriter? level;
    private byte[]? header;
    private bool levelFull;
    private Action<string>? onKeyRead;
    private string? path;
    private FileStream? output;
    private (uint, uint, uint, uint) randomAtStart;
    private bool levelStarting, recording, fileArmed, inFrame, midFrame;
    private TimeState.Clocks clocksAtStart;
    private int seed;
    private (int, int, int)? arenaAtStart;

    /// <summary>Frames recorded in the level being recorded (or the last one).</summary>
    public int Frames { get; private set; }

    /// <summary>The finished replay, once the level has ended.</summary>
    public string? Finished { get; private set; }

    /// <summary>Seconds an instant replay shows.</summary>
    public const float InstantSeconds = 60f;

    /// <summary>Memory kept for the level in play: at about 35 bytes a frame, over an hour at 60 frames a second.</summary>
    public const int LevelBufferBytes = 8 * 1024 * 1024;

    /// <summary>The recorder of the running game whose level a crash report gets (set by <see cref="KeepLevels"/>).</summary>
    public static volatile ReplayRecorder? ForCrashes;

    /// <summary>Records the next level to start; keys the game reads from now on are candidates for the file.</summary>
    public void Arm(string file, int seed)
    {
        path = Path.GetFullPath(file);
        fileArmed = true;
        Listen(seed);
    }

    /// <summary>Keeps every level in memory for F9 and for crash reports.</summary>
    public void KeepLevels(int seed)
    {
        // grows by doubling to its cap: a handful of allocations in a long level, none in a frame otherwise
        level ??= new ByteWriter(512 * 1024);
        ForCrashes = this;
        Listen(seed);
        // a maintainer may have asked for a crash to check what it leaves
        CrashDrill.ArmFromEnvironment(world);
    }

    private void Listen(int seed)
    {
        this.seed = seed;
        // a level loaded inside a frame starts from what the input carried into that frame
        world.GetSystem<InputSystem>().KeepCarried = true;
        onKeyRead ??= KeyRead;
        world.Prefs.KeyRead = onKeyRead;
    }

    private bool Wanted => fileArmed || level != null;

    private void KeyRead(string key)
    {
        if (!levelStarting)
        {
            keysSeen.Add(key);
            return;
        }
        Capture(key);
    }

    private void Capture(string key)
    {
        if (prefsRead.ContainsKey(key)) return;
        var prefs = world.Prefs;
        // read without telling ourselves again
        prefs.KeyRead = null;
        if (prefs.TryGetStored(key, out var kind, out var i, out var f, out var s)) prefsRead[key] = new ReplayPref(key, kind, i, f, s);
        prefs.KeyRead = onKeyRead;
    }

    protected override void OnSceneUnloading()
    {
        if (recording) Finish();
        if (!Wanted) return;
        // a level may be about to start: what was read so far is taken at today's value
        randomAtStart = world.Random.State;
        midFrame = inFrame;
        arenaAtStart = world.FindSystem<BenchmarkArena>() is { Active: true } arena ? (arena.LiveEnemies, arena.Seed, arena.Draws) : null;
        // loaded inside a frame, the level starts from what that frame started from; between frames, from now
        clocksAtStart = inFrame ? world.Time.FrameStartClocks : world.Time.Snapshot();
        var input = world.GetSystem<InputSystem>();
        var w = new ByteWriter(1024);
        if (inFrame) input.WriteCarriedBeforeFrame(w);
        else input.WriteCarried(w);
        inputAtStart = w.Written.ToArray();
        prefsRead.Clear();
        levelStarting = true;
        foreach (var key in keysSeen) Capture(key);
    }

    protected override void OnSceneBuilt()
    {
        if (!levelStarting) return;
        if (SceneManager.GetActiveScene().name != GameplayScene.Name)
        {
            levelStarting = false;
            foreach (var p in prefsRead.Keys) keysSeen.Add(p);
            world.Prefs.KeyRead = onKeyRead;
            return;
        }
        Frames = 0;
        checksummer.Forget();
    }

    protected override void OnFrameStart() => inFrame = true;

    protected override void OnEndOfFrame()
    {
        inFrame = false;
        if (!levelStarting && !recording) return;
        if (!recording)
        {
            // the first frame of the level is over: it has read what it reads at its start
            levelStarting = false;
            foreach (var p in prefsRead.Keys) keysSeen.Add(p);
            if (!Begin()) return;
        }
        var sample = world.GetSystem<InputSystem>().FrameSample;
        var before = names.Count;
        InputSampleCodec.AddNames(sample, names);
        for (var i = before; i < names.Count; i++)
        {
            records.Byte(ReplayFile.NameTag);
            records.Text(names[i]);
        }
        frame.Clear();
        InputSampleCodec.Write(sample, names, frame);
        records.Byte(ReplayFile.FrameTag);
        // the real step, a stall longer than a frame may be included: the real clock moved by all of it
        records.Float(world.Time.FrameRealDelta);
        records.VarUInt((uint)frame.Length);
        records.Bytes(frame.Written);
        Frames++;
        if (Frames % ReplayFile.ChecksumEvery == 0)
        {
            ReplayFile.WriteChecksum(records, Frames, checksummer.Take(world));
            FlushChunk();
        }
        // the frame F9 went down in is part of what it saves
        if (level != null && Input.GetKeyDown(KeyCode.F9)) SaveInstantReplay();
    }

    private bool Begin()
    {
        var header = new ReplayFile
        {
            Seed = seed,
            Scene = GameplayScene.Name,
            ScreenWidth = world.Platform.ScreenWidth,
            ScreenHeight = world.Platform.ScreenHeight,
            RandomState = randomAtStart,
            Flags = (byte)((world.FindSystem<GameSettings>() != null ? ReplayFile.SettingsInstalledFlag : 0) | (midFrame ? ReplayFile.MidFrameFlag : 0)
                | (arenaAtStart != null ? ReplayFile.ArenaFlag : 0)),
            Arena = arenaAtStart ?? default,
            Clocks = clocksAtStart,
            Prefs = new List<ReplayPref>(prefsRead.Values),
            InputAtStart = inputAtStart,
        };
        var w = new ByteWriter();
        ReplayFile.WriteHeader(w, header);
        this.header = w.Written.ToArray();
        level?.Clear();
        levelFull = false;
        keptFrames = 0;
        records.Clear();
        // each level's file names its own inputs from the start
        names = new InputNameTable();
        recording = true;
        if (!fileArmed) return true;
        try
        {
            var dir = Path.GetDirectoryName(path!);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            output = new FileStream(path + ".part", FileMode.Create, FileAccess.Write, FileShare.Read);
            output.Write(w.Written);
            output.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("Cannot record the replay to " + path + ": " + e.Message);
            fileArmed = false;
            output?.Dispose();
            output = null;
            recording = level != null;
            return recording;
        }
        Debug.Log("Recording this level to " + path + ".");
        return true;
    }

    private void FlushChunk()
    {
        if (records.Length == 0) return;
        chunk.Clear();
        ReplayFile.WriteChunk(chunk, records);
        records.Clear();
        if (level != null && !levelFull)
        {
            if (level.Length + chunk.Length <= LevelBufferBytes)
            {
                level.Bytes(chunk.Written);
                keptFrames = Frames;
            }
            else
            {
                levelFull = true;
                Debug.LogWarning("This level has outrun the instant-replay memory; F9 saves it up to here.");
            }
        }
        if (output == null) return;
        try
        {
            output.Write(chunk.Written);
            output.Flush();
        }
        catch (IOException e)
        {
            Debug.LogError("The replay " + path + " could not be written further: " + e.Message);
            output.Dispose();
            output = null;
            fileArmed = false;
        }
    }

    /// <summary>Writes the end and puts the file in place; the level has ended or the game quits.</summary>
    public void Finish()
    {
        if (!recording) return;
        recording = false;
        FlushChunk();
        if (output == null) return;
        fileArmed = false;
        // the end goes to the file alone: the level kept in memory gets its own when it is saved
        records.Byte(ReplayFile.EndTag);
        records.VarUInt((uint)Frames);
        chunk.Clear();
        ReplayFile.WriteChunk(chunk, records);
        records.Clear();
        try
        {
            output.Write(chunk.Written);
            output.Flush(flushToDisk: true);
            output.Dispose();
            output = null;
            File.Move(path + ".part", path!, overwrite: true);
            Finished = path;
            Debug.Log("Replay of " + Frames + " frames written to " + path + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The replay could not be put in place at " + path + ": " + e.Message + " (it is in " + path + ".part)");
        }
    }

    // the level stays for a crash report: a crash unwinds through the world's disposal before the report is written
    protected override void OnWorldDisposed() => Finish();

    /// <summary>F9: the level so far to replays/ in the data folder; returns the file, or null when nothing was saved.</summary>
    public string? SaveInstantReplay()
    {
        var dir = world.DataDirectory;
        if (dir == null) return null;
        var name = "replay-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture) + ".rep";
        var file = SaveLevel(Path.Combine(dir, "replays", name));
        world.Notices.Post(file != null ? "Instant replay saved: " + file : "No instant replay: no level is being played.");
        return file;
    }

    /// <summary>Writes the level in memory next to a crash report (crash-….txt gets crash-….rep).</summary>
    public static string? SaveBesideCrashReport(string report)
    {
        var r = ForCrashes;
        if (r == null) return null;
        try { return r.WriteLevel(Path.ChangeExtension(report, ".rep"), out _); }
        catch (Exception) { return null; } // a crash report must not fail because of its replay
    }

    /// <summary>The header, the kept chunks and the frames since the last chunk, with a mark where the last minute starts.</summary>
    public string? SaveLevel(string file)
    {
        var saved = WriteLevel(file, out var error);
        if (saved != null) Debug.Log("Instant replay of " + Frames + " frames saved to " + saved + ".");
        else if (error != null) Debug.LogError("The instant replay could not be saved to " + file + ": " + error);
        return saved;
    }

    private string? WriteLevel(string file, out string? error)
    {
        error = null;
        if (header == null || level == null) return null;
        var w = new ByteWriter(header.Length + level.Length + records.Length + 64);
        w.Bytes(header);
        w.Bytes(level.Written);
        // frames since the last kept chunk follow it, unless the memory ran out in between
        var frames = levelFull ? keptFrames : Frames;
        var tail = new ByteWriter(records.Length + 16);
        if (!levelFull && recording) tail.Bytes(records.Written);
        else frames = keptFrames;
        tail.Byte(ReplayFile.WatchTag);
        tail.VarUInt((uint)Math.Max(0, frames - (int)(InstantSeconds * 60)));
        tail.Byte(ReplayFile.EndTag);
        tail.VarUInt((uint)frames);
        ReplayFile.WriteChunk(w, tail);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + ".part";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                f.Write(w.Written);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }
}
