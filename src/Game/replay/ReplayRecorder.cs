namespace DeadshotOps.Game;

/// <summary>
/// Records the next level played (--record): how it started, then every frame's time and device input, and a
/// checksum every <see cref="ReplayFile.ChecksumEvery"/> frames. Written in chunks to FILE.part as the game runs and
/// renamed to FILE when the level ends or the game quits, so a killed game still leaves its last whole chunk.
/// Every buffer is reused: a recorded frame allocates nothing.
/// </summary>
public sealed class ReplayRecorder : WorldSystem
{
    private readonly ByteWriter records = new(64 * 1024);
    private readonly ByteWriter frame = new(1024);
    private readonly ByteWriter chunk = new(64 * 1024 + 16);
    private readonly InputNameTable names = new();
    private readonly ReplayChecksummer checksummer = new();
    private readonly Dictionary<string, ReplayPref> prefsRead = new(StringComparer.Ordinal);
    private readonly List<string> keysSeen = new();
    private Action<string>? onKeyRead;
    private string? path;
    private FileStream? output;
    private (uint, uint, uint, uint) randomAtStart;
    private bool levelStarting, recording;
    private int seed;

    /// <summary>Frames recorded in the level being recorded (or the last one).</summary>
    public int Frames { get; private set; }

    /// <summary>The finished replay, once the level has ended.</summary>
    public string? Finished { get; private set; }

    /// <summary>Records the next level to start; keys the game reads from now on are candidates for the file.</summary>
    public void Arm(string file, int seed)
    {
        path = Path.GetFullPath(file);
        this.seed = seed;
        onKeyRead ??= KeyRead;
        world.Prefs.KeyRead = onKeyRead;
    }

    private void KeyRead(string key)
    {
        if (!levelStarting)
        {
            if (!prefsRead.ContainsKey(key) && !keysSeen.Contains(key)) keysSeen.Add(key);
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
        if (path == null || Finished != null) return;
        // a level may be about to start: what was read so far is taken at today's value
        randomAtStart = world.Random.State;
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
            foreach (var p in prefsRead.Keys) if (!keysSeen.Contains(p)) keysSeen.Add(p);
            return;
        }
        Frames = 0;
        checksummer.Forget();
    }

    protected override void OnEndOfFrame()
    {
        if (!levelStarting && !recording) return;
        if (!recording)
        {
            // the first frame of the level is over: it has read what it reads at its start
            levelStarting = false;
            world.Prefs.KeyRead = null;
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
        records.Float(world.Time.unscaledDeltaTime);
        records.VarUInt((uint)frame.Length);
        records.Bytes(frame.Written);
        Frames++;
        if (Frames % ReplayFile.ChecksumEvery == 0)
        {
            ReplayFile.WriteChecksum(records, Frames, checksummer.Take(world));
            FlushChunk();
        }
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
            Flags = world.FindSystem<GameSettings>() != null ? ReplayFile.SettingsInstalledFlag : (byte)0,
            Prefs = new List<ReplayPref>(prefsRead.Values),
        };
        var w = new ByteWriter();
        ReplayFile.WriteHeader(w, header);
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
            path = null;
            output?.Dispose();
            output = null;
            return false;
        }
        recording = true;
        records.Clear();
        Debug.Log("Recording this level to " + path + ".");
        return true;
    }

    private void FlushChunk()
    {
        if (records.Length == 0 || output == null) return;
        chunk.Clear();
        ReplayFile.WriteChunk(chunk, records);
        records.Clear();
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
            recording = false;
        }
    }

    /// <summary>Writes the end and puts the file in place; the level has ended or the game quits.</summary>
    public void Finish()
    {
        if (!recording || output == null) return;
        recording = false;
        records.Byte(ReplayFile.EndTag);
        records.VarUInt((uint)Frames);
        FlushChunk();
        if (output == null) return;
        try
        {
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

    protected override void OnWorldDisposed() => Finish();
}
