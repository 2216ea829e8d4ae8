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
/// Saving replaces the whole file: the new content goes to <c>prefs.json.tmp</c> and is flushed to the disk;
/// the current file is copied to <c>prefs.json.bak.tmp</c>, flushed, and renamed over <c>prefs.json.bak</c>;
/// only then is the new file renamed over <c>prefs.json</c>, and the folder is synced. Each rename replaces a
/// complete file with a complete file, so from the second save on a complete <c>prefs.json</c> and a complete
/// <c>prefs.json.bak</c> exist at every instant, however the process is killed.
/// </para>
/// <para>
/// A <c>prefs.json</c> that is a link to a file is kept as a link: saves write through to the file it points
/// at (its temp file sits beside that file, so the rename stays atomic). A link to nothing, a folder, or
/// anything else that is not a file with content is set aside like a corrupt file.
/// </para>
/// <para>
/// A save that fails (a read-only folder, a full disk) keeps every value in memory, tells the player once
/// per cause through <see cref="SaveProblem"/>, and is retried with a growing wait
/// (<see cref="RetryDelaySeconds"/> doubling up to <see cref="MaxRetryDelaySeconds"/>); the log says when
/// saving works again. A profile whose file has grown past <see cref="BackgroundSaveBytes"/>, and any profile saved
/// for a scene load, is encoded and written from a snapshot on a worker thread, so a save never holds up a frame
/// for long.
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

    /// <summary>Each further failure doubles the wait, up to this.</summary>
    public const double MaxRetryDelaySeconds = 80.0;

    /// <summary>Profiles whose saved form is at least this big are saved off the main thread.</summary>
    public const int BackgroundSaveBytes = 256 * 1024;

    private readonly Dictionary<string, PrefValue> values = new(64);
    private readonly LogSink log;
    private readonly Func<DateTime> utcNow;
    private readonly string? directory;
    private readonly string? path;
    private readonly string? bakPath;
    private readonly string? bakTmpPath;

    // Where the bytes go: prefs.json itself, or the file it links to.
    private string? writePath;
    private string? tmpPath;
    private HashSet<string>? warnedKeys;

    private bool dirty;
    private long version;
    private double dirtySince = double.NaN;
    private double lastTick;
    private double retryAt = double.NegativeInfinity;
    private int failuresInARow;
    private readonly HashSet<SaveFailureCause> toldCauses = new();
    private long lastSavedSize;

    // a save running on a worker thread and the version of the values it holds
    private Task<Exception?>? inFlight;
    private long inFlightVersion;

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
        writePath = path;
        tmpPath = path + ".tmp";
        bakPath = path + ".bak";
        bakTmpPath = bakPath + ".tmp";
        Load();
    }

    /// <summary>
    /// The profile in <paramref name="dataDirectory"/> as it stands, read into a store in memory without changing
    /// any file: the window's size and place are read before the world (and its own store, which mends what it
    /// finds) is made. An unreadable file reads as its backup, or as an empty profile; what it writes stays in memory.
    /// </summary>
    public static PreferenceStore Peek(string? dataDirectory)
    {
        var store = new PreferenceStore(null, new LogSink { EchoToConsole = false });
        if (dataDirectory == null) return store;
        try
        {
            var file = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
            var dropped = new List<string>();
            if (store.ReadFile(file, dropped, out _) != FileState.Good) store.ReadFile(file + ".bak", dropped, out _);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
        {
            // the world's own store says what is wrong with the folder
        }
        return store;
    }

    /// <summary>
    /// Told, on the main thread, a short player-facing sentence the first time saving fails for a cause
    /// ("Progress can't be saved: the disk is full.") and once when saving works again.
    /// </summary>
    public Action<string>? SaveProblem { get; set; }

    /// <summary>True while saves keep failing (cleared by the first save that works).</summary>
    public bool SavingFails => failuresInARow > 0;

    /// <summary>True while a save runs on a worker thread.</summary>
    internal bool SaveInFlight => inFlight != null;

    /// <summary>Saves tried so far, good or failed (tests read it).</summary>
    internal int SaveAttempts => saveAttempts;

    private int saveAttempts;

    /// <summary>Test hook: runs on the worker thread before a background save touches the disk.</summary>
    internal Action? BeforeBackgroundSave { get; set; }

    /// <summary>The saved file, or null in memory-only mode.</summary>
    internal string? FilePath => path;

    /// <summary>True while some write has not reached the disk yet.</summary>
    internal bool HasUnsavedChanges => dirty;

    /// <summary>Told of every key read while set (a replay records what a level reads at its start); null costs nothing.</summary>
    public Action<string>? KeyRead { get; set; }

    /// <summary>The stored value of a key, for copying it elsewhere: kind 0 int, 1 float, 2 text.</summary>
    public bool TryGetStored(string key, out int kind, out int intValue, out float floatValue, out string text)
    {
        var found = values.TryGetValue(key, out var v);
        kind = (int)v.Kind;
        intValue = v.Int;
        floatValue = v.Float;
        text = v.Text ?? "";
        return found;
    }

    public int GetInt(string key, int defaultValue = 0) => TryRead(key, PrefKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => TryRead(key, PrefKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") => TryRead(key, PrefKind.String, out var v) ? v.Text! : defaultValue;

    // a stored value of the asked kind; one of another kind is warned about and read as missing
    private bool TryRead(string key, PrefKind asked, out PrefValue v)
    {
        KeyRead?.Invoke(key);
        if (!values.TryGetValue(key, out v)) return false;
        if (v.Kind == asked) return true;
        WarnReadMismatch(key, v.Kind, asked);
        return false;
    }

    public bool HasKey(string key)
    {
        KeyRead?.Invoke(key);
        return values.ContainsKey(key);
    }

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
        if (inFlight != null)
        {
            if (!inFlight.IsCompleted) return;
            CompleteBackgroundSave();
        }
        if (!dirty) return;
        // Writes happen between frames, so the first frame after one stands for its time.
        if (double.IsNaN(dirtySince)) dirtySince = realtimeSeconds;
        if (realtimeSeconds - dirtySince < SaveDelaySeconds || realtimeSeconds < retryAt) return;
        StartSave(allowBackground: true);
    }

    /// <summary>Saves now if anything is unsaved, and waits for it (quitting calls this).</summary>
    public void Flush()
    {
        if (inFlight != null)
        {
            // a fault is reported by CompleteBackgroundSave like any failed save
            ((IAsyncResult)inFlight).AsyncWaitHandle.WaitOne();
            CompleteBackgroundSave();
        }
        if (dirty) StartSave(allowBackground: false);
    }

    /// <summary>
    /// Starts a save now if anything is unsaved, on a worker thread whatever the profile's size (scene loads call
    /// this, so progress is on its way to the disk at every scene change, and the new scene's first frame does not
    /// wait for the disk). The file is replaced whole, as always: a run killed while it is written keeps the last
    /// good profile and its backup.
    /// </summary>
    public void SaveSoon()
    {
        if (inFlight != null)
        {
            if (!inFlight.IsCompleted) return;
            CompleteBackgroundSave();
        }
        if (dirty) StartSave(allowBackground: true, anySize: true);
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
        if (path == null) return;
        version++;
        if (dirty) return;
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

    private void StartSave(bool allowBackground, bool anySize = false)
    {
        if (path == null) return;
        if (allowBackground && (anySize || lastSavedSize >= BackgroundSaveBytes))
        {
            // The snapshot shares the strings; only a flat copy of the entries is made on this thread.
            var snapshot = Snapshot();
            var hook = BeforeBackgroundSave;
            inFlightVersion = version;
            inFlight = Task.Run(() =>
            {
                hook?.Invoke();
                return WriteFiles(snapshot);
            });
            return;
        }
        var savedVersion = version;
        FinishSave(WriteFiles(Snapshot()), savedVersion);
    }

    private KeyValuePair<string, PrefValue>[] Snapshot()
    {
        var entries = new KeyValuePair<string, PrefValue>[values.Count];
        ((ICollection<KeyValuePair<string, PrefValue>>)values).CopyTo(entries, 0);
        return entries;
    }

    private void CompleteBackgroundSave()
    {
        var task = inFlight!;
        inFlight = null;
        FinishSave(task.IsFaulted ? task.Exception!.GetBaseException() : task.Result, inFlightVersion);
    }

    /// <summary>Back on the main thread: marks the values clean, or reports the failure and plans the retry.</summary>
    private void FinishSave(Exception? failure, long savedVersion)
    {
        if (failure != null)
        {
            ReportFailure(failure);
            return;
        }
        if (version == savedVersion)
        {
            dirty = false;
            dirtySince = double.NaN;
        }
        else
        {
            // written to while a background save ran: those writes go in the next save
            dirtySince = lastTick;
        }
        retryAt = double.NegativeInfinity;
        if (failuresInARow > 0)
        {
            failuresInARow = 0;
            toldCauses.Clear();
            log.Write(LogLevel.Info, "Preferences saved to " + path + " again.");
            SaveProblem?.Invoke("Progress is being saved again.");
        }
    }

    private void ReportFailure(Exception e)
    {
        failuresInARow++;
        var wait = Math.Min(MaxRetryDelaySeconds, RetryDelaySeconds * Math.Pow(2, Math.Min(failuresInARow - 1, 16)));
        retryAt = lastTick + wait;
        var cause = SaveFailures.Classify(e);
        if (!toldCauses.Add(cause)) return;
        log.Write(LogLevel.Warning, "Could not save preferences to " + path + " (" + e.Message
            + "); they are kept in memory and saving will be retried.");
        SaveProblem?.Invoke(SaveFailures.Describe(cause, directory!, e.Message));
    }

    /// <summary>
    /// Writes the profile; returns the failure, or null. Runs on the main thread or, for a large profile,
    /// on a worker thread while the main thread keeps off the files and these fields.
    /// </summary>
    private Exception? WriteFiles(KeyValuePair<string, PrefValue>[] snapshot)
    {
        Interlocked.Increment(ref saveAttempts);
        try
        {
            var bytes = PrefsFile.Encode(snapshot);
            Directory.CreateDirectory(directory!);
            // The bytes must be on the disk before a rename makes them the profile.
            DurableFiles.Write(tmpPath!, bytes);

            if (!primaryIsGood && DurableFiles.Taken(path!))
            {
                // Last chance to keep an unusable entry that could not be moved aside at start-up.
                SetAside(path!, copy: false, out _);
                writePath = path;
                tmpPath = path + ".tmp";
            }

            if (primaryIsGood && File.Exists(writePath))
            {
                // The backup is replaced by a complete copy in one rename, never removed first, so a kill at
                // any point leaves both files whole.
                DurableFiles.Copy(writePath!, bakTmpPath!);
                File.Move(bakTmpPath!, bakPath!, overwrite: true);
                DurableFiles.SyncFolder(directory!);
            }
            File.Move(tmpPath!, writePath!, overwrite: true);
            DurableFiles.SyncFolder(Path.GetDirectoryName(writePath)!);
            primaryIsGood = true;
            Interlocked.Exchange(ref lastSavedSize, bytes.Length);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(tmpPath!);
            TryDelete(bakTmpPath!);
            return e;
        }
    }

    // ---- loading ----

    private enum FileState { Missing, Good, Unusable }

    private void Load()
    {
        // Temp files are what a killed save left behind; prefs.json and its backup are still complete.
        TryDelete(tmpPath!);
        TryDelete(bakTmpPath!);
        ClearBackupName();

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

    // A folder or a dead link under the backup's name would make every save's backup step fail, so it is
    // set aside now; the save then puts a real backup there.
    private void ClearBackupName()
    {
        var kind = DurableFiles.Inspect(bakPath!, out var target);
        if (kind is not (DurableFiles.EntryKind.Folder or DurableFiles.EntryKind.BrokenLink)) return;
        var what = kind == DurableFiles.EntryKind.Folder ? "is a folder" : "is a link to " + target + ", which does not exist";
        var aside = SetAside(bakPath!, copy: false, out var error);
        log.Write(LogLevel.Warning, "Preferences backup " + bakPath + " " + what + "; "
            + (aside != null ? "moved it to " + aside : "could not move it aside (" + error + ")") + ".");
    }

    private FileState ReadFile(string file, List<string> dropped, out string reason)
    {
        reason = "";
        byte[] bytes;
        switch (DurableFiles.Inspect(file, out var linkTarget))
        {
            case DurableFiles.EntryKind.None:
                return FileState.Missing;
            case DurableFiles.EntryKind.BrokenLink:
                reason = "it is a link to " + linkTarget + ", which does not exist";
                return FileState.Unusable;
            case DurableFiles.EntryKind.Folder:
                reason = "it is a folder, not a file";
                return FileState.Unusable;
            case DurableFiles.EntryKind.Other:
                reason = "it is empty or not a regular file";
                return FileState.Unusable;
        }
        try
        {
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
        lastSavedSize = bytes.Length;
        if (file == path && linkTarget != null)
        {
            // Keep the link: the saves go to the file it points at.
            writePath = linkTarget;
            tmpPath = linkTarget + ".tmp";
            TryDelete(tmpPath);
            log.Write(LogLevel.Info, "Preferences file " + path + " is a link to " + linkTarget + "; saves write there.");
        }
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
                if (DurableFiles.Taken(target)) continue;
                try
                {
                    if (copy) File.Copy(file, target, overwrite: false);
                    else if (Directory.Exists(file) && new FileInfo(file).LinkTarget == null) Directory.Move(file, target);
                    else File.Move(file, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (DurableFiles.Taken(target))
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
