using System.Globalization;
using System.Runtime.InteropServices;

namespace DeadshotOps.Engine;

/// <summary>
/// The player's saved profile: int, float and string values under text keys, read with a default.
/// Reads and writes are served from memory; the file <c>prefs.json</c> in the data directory follows
/// behind them (see <see cref="Tick"/> and <see cref="Flush"/>).
/// </summary>
/// <remarks>
/// A key holds one value of one kind. Reading it as another kind returns the reader's default and logs a
/// warning once for that key; writing it with another kind replaces the old value (also warned once).
/// <para>
/// Saving replaces the whole file: the new content goes to <c>prefs.json.tmp</c>, is flushed to the disk,
/// and then takes the place of <c>prefs.json</c> while the previous file becomes <c>prefs.json.bak</c>.
/// Either file is complete at every instant, so a killed process leaves at least one good copy.
/// </para>
/// <para>
/// A file that cannot be used at start-up is moved to <c>prefs.json.corrupt-yyyyMMddTHHmmss</c> and the
/// backup (or, without one, a fresh profile) is loaded. Inside an otherwise good file, entries with the
/// wrong kind of value are left out and the original file is copied to such a name, so a mistyped hand
/// edit costs only those entries and the text is still there to repair. Delete both <c>prefs.json</c> and
/// <c>prefs.json.bak</c> to start over: a missing file with a good backup is restored from the backup.
/// </para>
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>Real seconds between the first unsaved write and the save that follows it.</summary>
    public const double SaveDelaySeconds = 0.5;

    /// <summary>After a failed save the frame loop waits this long before trying again (an explicit flush always tries).</summary>
    public const double RetryDelaySeconds = 5.0;

    private readonly Dictionary<string, PrefValue> values = new(64);
    private readonly LogSink log;
    private readonly Func<DateTime> utcNow;
    private readonly string? directory;
    private readonly string? path;
    private readonly string? tmpPath;
    private readonly string? bakPath;
    private HashSet<string>? warnedKeys;

    private bool dirty;
    private double dirtySince = double.NaN;
    private double lastTick;
    private double retryAt = double.NegativeInfinity;
    private bool saveFailureReported;

    // False while prefs.json holds something other than a file this store loaded or wrote (for example a
    // corrupt file that could not be moved aside); such a file must never be kept as the backup.
    private bool primaryIsGood;

    /// <param name="dataDirectory">Folder of <c>prefs.json</c>; null keeps everything in memory and writes nothing.</param>
    public PreferenceStore(string? dataDirectory, LogSink log)
        : this(dataDirectory, log, static () => DateTime.UtcNow)
    {
    }

    internal PreferenceStore(string? dataDirectory, LogSink log, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.utcNow = utcNow;
        if (dataDirectory == null) return;

        try
        {
            directory = Path.GetFullPath(dataDirectory);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Write(LogLevel.Warning, "Preferences folder \"" + dataDirectory + "\" is not a usable path (" + e.Message
                + "); preferences are kept in memory only.");
            return;
        }
        path = Path.Combine(directory, FileName);
        tmpPath = path + ".tmp";
        bakPath = path + ".bak";
        Load();
    }

    /// <summary>The saved file, or null in memory-only mode.</summary>
    internal string? FilePath => path;

    /// <summary>True while some write has not reached the disk yet.</summary>
    internal bool HasUnsavedChanges => dirty;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (values.TryGetValue(key, out var v))
        {
            if (v.Kind == PrefKind.Int) return v.Int;
            WarnReadMismatch(key, v.Kind, PrefKind.Int);
        }
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (values.TryGetValue(key, out var v))
        {
            if (v.Kind == PrefKind.Float) return v.Float;
            WarnReadMismatch(key, v.Kind, PrefKind.Float);
        }
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (values.TryGetValue(key, out var v))
        {
            if (v.Kind == PrefKind.String) return v.Text!;
            WarnReadMismatch(key, v.Kind, PrefKind.String);
        }
        return defaultValue;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Write(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Write(key, PrefValue.Of(value));

    public void SetString(string key, string value) => Write(key, PrefValue.Of(value ?? ""));

    /// <summary>
    /// Called once a frame with real seconds since start. Saves once the oldest unsaved write is
    /// <see cref="SaveDelaySeconds"/> old, so a burst of writes (a shop purchase, a level end) costs one save.
    /// </summary>
    public void Tick(double realtimeSeconds)
    {
        // A clock that went backwards (a new world on the same store) restarts the waits instead of stalling them.
        if (realtimeSeconds < lastTick)
        {
            retryAt = double.NegativeInfinity;
            if (realtimeSeconds < dirtySince) dirtySince = double.NaN;
        }
        lastTick = realtimeSeconds;
        if (!dirty) return;
        // Writes happen between frames, so the first frame after one stands for its time.
        if (double.IsNaN(dirtySince)) dirtySince = realtimeSeconds;
        if (realtimeSeconds - dirtySince < SaveDelaySeconds || realtimeSeconds < retryAt) return;
        if (!TrySave()) retryAt = realtimeSeconds + RetryDelaySeconds;
    }

    /// <summary>Saves now if anything is unsaved (scene loads and quitting call this).</summary>
    public void Flush()
    {
        if (dirty && !TrySave()) retryAt = lastTick + RetryDelaySeconds;
    }

    public void Dispose() => Flush();

    private void Write(string key, in PrefValue value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var existed);
        if (existed)
        {
            // Some screens store the same value every time they open; that need not touch the disk.
            if (slot.SameAs(value)) return;
            if (slot.Kind != value.Kind)
            {
                var old = slot.Kind;
                slot = value;
                WarnOnce(key, "Preference \"" + key + "\" held " + Article(old) + " and is overwritten with "
                    + Article(value.Kind) + ".");
                MarkDirty();
                return;
            }
        }
        slot = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (path == null || dirty) return;
        dirty = true;
        dirtySince = double.NaN;
    }

    private void WarnReadMismatch(string key, PrefKind stored, PrefKind asked) =>
        WarnOnce(key, "Preference \"" + key + "\" holds " + Article(stored) + " but is read as " + Article(asked)
            + "; the reader's default is used.");

    // Per key, so a component that reads a mistyped key every frame logs it only once.
    private void WarnOnce(string key, string text)
    {
        warnedKeys ??= new HashSet<string>(StringComparer.Ordinal);
        if (warnedKeys.Add(key)) log.Write(LogLevel.Warning, text);
    }

    private static string Article(PrefKind kind) => kind == PrefKind.Int ? "an int" : "a " + PrefValue.KindName(kind);

    // ---- saving ----

    private bool TrySave()
    {
        if (path == null) return true;
        var bytes = PrefsFile.Encode(values);
        try
        {
            Directory.CreateDirectory(directory!);
            using (var stream = new FileStream(tmpPath!, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // The bytes must be on the disk before the rename makes them the profile.
                stream.Flush(flushToDisk: true);
            }

            if (!primaryIsGood && File.Exists(path))
            {
                // Last chance to keep an unusable file that could not be moved aside at start-up.
                SetAside(path, copy: false, out _);
            }

            if (primaryIsGood && File.Exists(path))
            {
                // Links (or renames) the current file to the backup name before the new one takes its name,
                // so there is always a complete prefs.json or prefs.json.bak.
                File.Replace(tmpPath!, path, bakPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(tmpPath!, path, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(tmpPath!);
            if (!saveFailureReported)
            {
                saveFailureReported = true;
                log.Write(LogLevel.Warning, "Could not save preferences to " + path + " (" + e.Message
                    + "); they are kept in memory and saving will be retried.");
            }
            return false;
        }

        primaryIsGood = true;
        dirty = false;
        dirtySince = double.NaN;
        retryAt = double.NegativeInfinity;
        if (saveFailureReported)
        {
            saveFailureReported = false;
            log.Write(LogLevel.Info, "Preferences saved to " + path + " again.");
        }
        return true;
    }

    // ---- loading ----

    private enum FileState { Missing, Good, Unusable }

    private void Load()
    {
        // A temp file is what a killed save left behind; prefs.json or its backup is still complete.
        TryDelete(tmpPath!);

        var dropped = new List<string>();
        var state = ReadFile(path!, dropped, out var reason);
        if (state == FileState.Good)
        {
            primaryIsGood = true;
            ReportDropped(path!, dropped);
            return;
        }

        string message;
        if (state == FileState.Missing)
        {
            // The usual case is a first launch; a backup without its main file comes from a save that
            // was cut off on a system where the replace is not atomic, or from a person deleting it.
            if (!File.Exists(bakPath)) return;
            message = "Preferences file " + path + " is missing";
        }
        else
        {
            var aside = SetAside(path!, copy: false, out var error);
            message = "Preferences file " + path + " is unusable (" + reason + "); "
                + (aside != null ? "moved it to " + aside : "could not move it aside (" + error + ")");
        }

        var backupState = ReadFile(bakPath!, dropped, out var backupReason);
        switch (backupState)
        {
            case FileState.Good:
                message += "; loaded the backup " + bakPath + ".";
                break;
            case FileState.Missing:
                message += "; there is no backup, starting a fresh profile.";
                break;
            default:
                var bakAside = SetAside(bakPath!, copy: false, out var bakError);
                message += "; the backup " + bakPath + " is unusable as well (" + backupReason + "), "
                    + (bakAside != null ? "moved it to " + bakAside : "could not move it aside (" + bakError + ")")
                    + "; starting a fresh profile.";
                break;
        }
        log.Write(LogLevel.Warning, message);
        if (backupState == FileState.Good) ReportDropped(bakPath!, dropped);

        // Write a good prefs.json soon, so the next launch does not go through this again.
        MarkDirty();
    }

    private FileState ReadFile(string file, List<string> dropped, out string reason)
    {
        reason = "";
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return FileState.Missing;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileState.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = "it could not be read: " + e.Message;
            return FileState.Unusable;
        }

        var loaded = new Dictionary<string, PrefValue>(64);
        var skipped = new List<string>();
        var problem = PrefsFile.Decode(bytes, loaded, skipped);
        if (problem != null)
        {
            reason = problem;
            return FileState.Unusable;
        }
        foreach (var pair in loaded) values[pair.Key] = pair.Value;
        dropped.AddRange(skipped);
        return FileState.Good;
    }

    private void ReportDropped(string file, List<string> dropped)
    {
        if (dropped.Count == 0) return;
        var copy = SetAside(file, copy: true, out var error);
        log.Write(LogLevel.Warning, "Preferences file " + file + ": left out " + dropped.Count
            + (dropped.Count == 1 ? " entry: " : " entries: ") + string.Join(", ", dropped) + "; "
            + (copy != null ? "the original is kept as " + copy : "could not keep a copy of the original (" + error + ")")
            + ".");
        // Rewrite the file without them soon, so the warning does not come back on every launch.
        MarkDirty();
    }

    /// <summary>Moves or copies a file to a new "corrupt-" name; never overwrites. Returns the new path or null.</summary>
    private string? SetAside(string file, bool copy, out string error)
    {
        error = "";
        var stem = file + ".corrupt-" + PrefsFile.Stamp(utcNow());
        try
        {
            for (var n = 0; n < 1000; n++)
            {
                var target = n == 0 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
                if (File.Exists(target) || Directory.Exists(target)) continue;
                try
                {
                    if (copy) File.Copy(file, target, overwrite: false);
                    else File.Move(file, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Someone took the name in between; try the next one.
                }
            }
            error = "no free name";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
        }
        return null;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next save overwrites it.
        }
    }
}
