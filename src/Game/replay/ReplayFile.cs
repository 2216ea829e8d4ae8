using System.Text;

namespace DeadshotOps.Game;

/// <summary>Why a replay file could not be played.</summary>
public enum ReplayProblem { NotAReplay, OtherVersion, Truncated, Damaged, Unreadable }

/// <summary>A replay file that cannot be played, with a line a player can read.</summary>
public sealed class ReplayLoadException : Exception
{
    public ReplayLoadException(ReplayProblem problem, string message) : base(message) => Problem = problem;

    public ReplayProblem Problem { get; }
}

/// <summary>A profile key as the level read it at its start.</summary>
public readonly record struct ReplayPref(string Key, int Kind, int Int, float Float, string Text);

/// <summary>
/// A recorded level: how it started (seed, game version, scene, screen size, random state, the profile keys it read)
/// and, per frame, the frame time and the device input, with a checksum of the simulation every
/// <see cref="ChecksumEvery"/> frames.
/// <para>
/// On disk: the magic, a format byte, the header, then chunks ('C', byte length, records) written as the game runs.
/// Records: 'N' an input name, 'F' a frame (time, input bytes), 'S' a checksum (frame, five hashes), 'W' where an
/// instant replay's last minute starts, 'E' the end (frames).
/// A file with whole chunks but no end is a game that was killed: it plays up to its last chunk.
/// </para>
/// </summary>
public sealed class ReplayFile
{
    public static ReadOnlySpan<byte> Magic => "DSOREPLY"u8;
    public const byte FormatVersion = 2;
    public const int ChecksumEvery = 60;

    /// <summary>Larger than any level (hours of frames); a bigger file is not one of ours.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public const byte ChunkTag = (byte)'C', NameTag = (byte)'N', FrameTag = (byte)'F', ChecksumTag = (byte)'S', EndTag = (byte)'E', WatchTag = (byte)'W';
    public const byte SettingsInstalledFlag = 1;

    /// <summary>The level was activated inside a frame (a load from the game), not before the first one.</summary>
    public const byte MidFrameFlag = 2;

    /// <summary>The level was played in the benchmark's arena (<see cref="Arena"/> says how it stood).</summary>
    public const byte ArenaFlag = 4;

    /// <summary>This build's version: the assembly version and the identity of the compiled game and engine, so a replay
    /// never plays on code that could simulate it differently.</summary>
    public static string CurrentGameVersion { get; } = MakeVersion();

    private static string MakeVersion()
    {
        var game = typeof(GameManager).Assembly;
        var engine = typeof(World).Assembly;
        return game.GetName().Version + "+" + game.ManifestModule.ModuleVersionId.ToString("N")[..8]
            + engine.ManifestModule.ModuleVersionId.ToString("N")[..8];
    }

    public string GameVersion { get; init; } = CurrentGameVersion;
    public int Seed { get; init; }
    public string Scene { get; init; } = GameplayScene.Name;
    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;
    public (uint, uint, uint, uint) RandomState { get; init; }
    public byte Flags { get; init; }

    /// <summary>The world's clocks just before the level's first frame.</summary>
    public TimeState.Clocks Clocks { get; init; } = new(0, 0, 0, 0, 1f, 0.02f);
    public List<ReplayPref> Prefs { get; init; } = new();

    /// <summary>The benchmark's arena at the level's start (with <see cref="ArenaFlag"/>): live enemies kept, its seed and the picks drawn.</summary>
    public (int LiveEnemies, int Seed, int Draws) Arena { get; init; }

    /// <summary>What the input carried into the level's first frame (keys held through the load, the cursor); empty: nothing.</summary>
    public byte[] InputAtStart { get; init; } = [];

    public InputNameTable Names { get; } = new();
    public List<float> FrameTimes { get; } = new();
    public List<byte[]> FrameInputs { get; } = new();

    /// <summary>Checksums by 1-based frame number.</summary>
    public Dictionary<int, ReplayChecksum> Checksums { get; } = new();

    /// <summary>False for a recording that was cut off (the game was killed): it plays up to its last whole chunk.</summary>
    public bool Complete { get; private set; }

    public int FrameCount => FrameTimes.Count;

    /// <summary>An instant replay's mark: a window playback runs the frames before it unseen (0: watch it all).</summary>
    public int WatchFrom { get; set; }

    // ---- writing (the recorder streams the same layout; this writes a whole file at once, for tools and tests) ----

    public static void WriteHeader(ByteWriter w, ReplayFile h)
    {
        w.Bytes(Magic);
        w.Byte(FormatVersion);
        w.Text(h.GameVersion);
        w.Int(h.Seed);
        w.Text(h.Scene);
        w.VarUInt((uint)h.ScreenWidth);
        w.VarUInt((uint)h.ScreenHeight);
        var (a, b, c, d) = h.RandomState;
        w.UInt(a);
        w.UInt(b);
        w.UInt(c);
        w.UInt(d);
        w.Byte(h.Flags);
        w.Double(h.Clocks.Time);
        w.Double(h.Clocks.Unscaled);
        w.Double(h.Clocks.FixedAccumulator);
        w.Int(h.Clocks.FrameCount);
        w.Float(h.Clocks.Scale);
        w.Float(h.Clocks.FixedDelta);
        w.VarUInt((uint)h.Prefs.Count);
        foreach (var p in h.Prefs)
        {
            w.Text(p.Key);
            w.Byte((byte)p.Kind);
            if (p.Kind == 0) w.Int(p.Int);
            else if (p.Kind == 1) w.Float(p.Float);
            else w.Text(p.Text);
        }
        w.VarUInt((uint)h.InputAtStart.Length);
        w.Bytes(h.InputAtStart);
        if ((h.Flags & ArenaFlag) != 0)
        {
            w.VarUInt((uint)h.Arena.LiveEnemies);
            w.Int(h.Arena.Seed);
            w.VarUInt((uint)h.Arena.Draws);
        }
    }

    public static void WriteChecksum(ByteWriter w, int frame, ReplayChecksum c)
    {
        w.Byte(ChecksumTag);
        w.VarUInt((uint)frame);
        for (var i = 0; i < ReplayChecksum.Parts; i++) w.UInt(c[i]);
    }

    public static void WriteChunk(ByteWriter file, ByteWriter records)
    {
        file.Byte(ChunkTag);
        file.UInt((uint)records.Length);
        file.Bytes(records.Written);
    }

    /// <summary>The whole file in one go: one chunk per <see cref="ChecksumEvery"/> frames, as the recorder writes it.</summary>
    public void Save(string path)
    {
        var file = new ByteWriter();
        WriteHeader(file, this);
        var records = new ByteWriter();
        for (var i = 0; i < Names.Count; i++)
        {
            records.Byte(NameTag);
            records.Text(Names[i]);
        }
        for (var f = 0; f < FrameCount; f++)
        {
            records.Byte(FrameTag);
            records.Float(FrameTimes[f]);
            records.VarUInt((uint)FrameInputs[f].Length);
            records.Bytes(FrameInputs[f]);
            if (Checksums.TryGetValue(f + 1, out var c)) WriteChecksum(records, f + 1, c);
            if ((f + 1) % ChecksumEvery == 0)
            {
                WriteChunk(file, records);
                records.Clear();
            }
        }
        if (WatchFrom > 0)
        {
            records.Byte(WatchTag);
            records.VarUInt((uint)WatchFrom);
        }
        if (Complete)
        {
            records.Byte(EndTag);
            records.VarUInt((uint)FrameCount);
        }
        if (records.Length > 0) WriteChunk(file, records);
        File.WriteAllBytes(path, file.Written.ToArray());
    }

    // ---- reading: outside input, so every length, count and value is checked ----

    public static ReplayFile Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayLoadException(ReplayProblem.Unreadable, "there is no file " + path);
            if (info.Length > MaxFileBytes) throw new ReplayLoadException(ReplayProblem.NotAReplay, path + " is too large to be a replay");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayLoadException(ReplayProblem.Unreadable, "cannot read " + path + ": " + e.Message);
        }
        return Parse(bytes);
    }

    public static ReplayFile Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length + 1 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayLoadException(ReplayProblem.NotAReplay, "this is not a Deadshot Ops replay");
        var r = new ByteReader(bytes);
        r.Bytes(Magic.Length);
        var format = r.Byte();
        if (format != FormatVersion)
            throw new ReplayLoadException(ReplayProblem.OtherVersion, "the replay has format " + format + "; this game plays format " + FormatVersion);
        try
        {
            var version = r.Text(256);
            if (version != CurrentGameVersion)
                throw new ReplayLoadException(ReplayProblem.OtherVersion,
                    "the replay was recorded by game version " + version + "; this is " + CurrentGameVersion + " and could play it differently");
            var file = ReadHeader(ref r, version);
            file.ReadChunks(ref r);
            return file;
        }
        catch (BadBytesException e)
        {
            throw new ReplayLoadException(e.Truncated ? ReplayProblem.Truncated : ReplayProblem.Damaged,
                e.Truncated ? "the replay is truncated (" + e.Message + ")" : "the replay is damaged (" + e.Message + ")");
        }
    }

    private static ReplayFile ReadHeader(ref ByteReader r, string version)
    {
        var seed = r.Int();
        var scene = r.Text(256);
        var w = r.Count(16384);
        var h = r.Count(16384);
        var state = (r.UInt(), r.UInt(), r.UInt(), r.UInt());
        var flags = r.Byte();
        var clocks = new TimeState.Clocks(r.FiniteDouble(), r.FiniteDouble(), r.FiniteDouble(), r.Int(), r.FiniteFloat(), r.FiniteFloat());
        if (clocks.Scale is < 0f or > 100f || clocks.FixedDelta is < 0f or > 1f || clocks.FrameCount < 0)
            throw new BadBytesException("the clocks at the start are out of range", truncated: false);
        var count = r.Count(100_000);
        var prefs = new List<ReplayPref>(count);
        for (var i = 0; i < count; i++)
        {
            var key = r.Text(4096);
            var kind = r.Byte();
            prefs.Add(kind switch
            {
                0 => new ReplayPref(key, 0, r.Int(), 0f, ""),
                1 => new ReplayPref(key, 1, 0, r.FiniteFloat(), ""),
                2 => new ReplayPref(key, 2, 0, 0f, r.Text(1 << 20)),
                _ => throw new BadBytesException("a profile key of unknown kind " + kind, truncated: false),
            });
        }
        var input = r.Bytes(r.Count(1 << 20)).ToArray();
        if (input.Length > 0) new InputSystem().ReadCarried(input, apply: false);
        var arena = (flags & ArenaFlag) != 0 ? (r.Count(100_000), r.Int(), r.Count(10_000_000)) : (0, 0, 0);
        return new ReplayFile
        {
            Arena = arena,
            InputAtStart = input,
            GameVersion = version,
            Seed = seed,
            Scene = scene,
            ScreenWidth = Math.Max(1, w),
            ScreenHeight = Math.Max(1, h),
            RandomState = state,
            Flags = flags,
            Clocks = clocks,
            Prefs = prefs,
        };
    }

    private void ReadChunks(ref ByteReader r)
    {
        var check = new InputSample();
        while (r.Remaining > 0)
        {
            if (Complete) throw new BadBytesException("there is data after the end", truncated: false);
            if (r.Byte() != ChunkTag) throw new BadBytesException("a chunk does not start where one should", truncated: false);
            var length = r.UInt();
            if (length > r.Remaining) throw new BadBytesException("the last chunk is cut short", truncated: true);
            var chunk = new ByteReader(r.Bytes((int)length));
            while (chunk.Remaining > 0) ReadRecord(ref chunk, check);
        }
        if (FrameCount == 0) throw new BadBytesException("no frames were recorded", truncated: true);
    }

    private void ReadRecord(ref ByteReader r, InputSample check)
    {
        var tag = r.Byte();
        switch (tag)
        {
            case NameTag:
                var name = r.Text(256);
                if (name.Length == 0) throw new BadBytesException("an empty input name", truncated: false);
                Names.IdOf(name, out var added);
                if (!added) throw new BadBytesException("the input name '" + name + "' is defined twice", truncated: false);
                break;
            case FrameTag:
                var dt = r.FiniteFloat();
                // a stall (a window dragged, a machine asleep) is real time too; an hour is more than any
                if (dt is < 0f or > 3600f) throw new BadBytesException("a frame time of " + dt + " s", truncated: false);
                var input = r.Bytes(r.Count(64 * 1024)).ToArray();
                // checked once here, so playing it back cannot fail half-way
                var inner = new ByteReader(input);
                InputSampleCodec.Read(ref inner, Names, check);
                if (inner.Remaining != 0) throw new BadBytesException("a frame has bytes left over", truncated: false);
                FrameTimes.Add(dt);
                FrameInputs.Add(input);
                break;
            case ChecksumTag:
                var frame = r.VarUInt();
                if (frame != (uint)FrameCount) throw new BadBytesException("a checksum for frame " + frame + " follows frame " + FrameCount, truncated: false);
                Checksums[(int)frame] = new ReplayChecksum(r.UInt(), r.UInt(), r.UInt(), r.UInt(), r.UInt());
                break;
            case WatchTag:
                var from = r.VarUInt();
                if (from > (uint)FrameCount) throw new BadBytesException("the watch mark " + from + " lies past frame " + FrameCount, truncated: false);
                WatchFrom = (int)from;
                break;
            case EndTag:
                var total = r.VarUInt();
                if (total != (uint)FrameCount) throw new BadBytesException("the end says " + total + " frames but there are " + FrameCount, truncated: false);
                if (r.Remaining != 0) throw new BadBytesException("there is data after the end", truncated: false);
                Complete = true;
                break;
            default:
                throw new BadBytesException("unknown record '" + (char)tag + "'", truncated: false);
        }
    }

    /// <summary>Marks a file built in memory (tools and tests) as finished.</summary>
    public void MarkComplete() => Complete = true;

    public override string ToString() =>
        new StringBuilder().Append(Scene).Append(", seed ").Append(Seed).Append(", ").Append(FrameCount).Append(" frames").ToString();
}
