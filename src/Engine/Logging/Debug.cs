namespace DeadshotOps.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log, as tests capture it.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The game's log: console, <c>log.txt</c> in the data folder, and an in-memory list for tests.
/// </summary>
/// <remarks>
/// Each run starts a fresh <c>log.txt</c>; the files of the runs before move down one place
/// (<c>log.1.txt</c> is the last run, up to <c>log.5.txt</c>). Every line carries its UTC date and time.
/// A line that cannot be written (a full disk) closes the file; the next lines try to reopen it, waiting
/// longer after each miss, and once it is back the first line says how many lines were lost and when.
/// The last <see cref="TailLines"/> lines are kept in memory for a crash report.
/// </remarks>
public sealed class LogSink : IDisposable
{
    /// <summary>Runs kept beside the current one (<c>log.1.txt</c> to <c>log.5.txt</c>).</summary>
    public const int KeptRuns = 5;

    /// <summary>Lines a crash report carries.</summary>
    public const int TailLines = 200;

    /// <summary>Wait before the first attempt to reopen a file that failed; it doubles up to <see cref="MaxReopenSeconds"/>.</summary>
    public const double ReopenSeconds = 1.0;

    public const double MaxReopenSeconds = 30.0;

    private readonly object gate = new();
    private StreamWriter? file;
    private string? filePath;
    private readonly List<LogLine> captured = new();
    private readonly string[] tail = new string[TailLines];
    private int tailNext;
    private int tailCount;

    // after a failed write: when to try again, how long to wait after that, what was lost
    private double reopenAt;
    private double reopenWait = ReopenSeconds;
    private int lostLines;
    private DateTime lostSince;
    private string? lostReason;

    private readonly Func<DateTime> utcNow;
    private readonly Func<double> seconds;
    private readonly Func<string, FileMode, Stream> openStream;

    public LogSink()
        : this(static () => DateTime.UtcNow, static () => Environment.TickCount64 / 1000.0, OpenFileStream)
    {
    }

    /// <param name="utcNow">Stamps the lines.</param>
    /// <param name="seconds">A monotonic clock for the reopen waits.</param>
    /// <param name="openStream">Opens the file (tests give one that fails on demand).</param>
    internal LogSink(Func<DateTime> utcNow, Func<double> seconds, Func<string, FileMode, Stream> openStream)
    {
        this.utcNow = utcNow;
        this.seconds = seconds;
        this.openStream = openStream;
    }

    private static Stream OpenFileStream(string path, FileMode mode) =>
        new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite);

    /// <summary>Echo lines to the console (off in tests, so the runner's output stays readable).</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Keep every line in memory for tests to read.</summary>
    public bool Capture { get; set; }

    /// <summary>Error-level lines and caught exceptions seen so far (the benchmark reports it).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The log file in use, or null when none was asked for.</summary>
    public string? FilePath => filePath;

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (gate) return captured.ToArray(); }
    }

    /// <summary>The last lines written, oldest first, as they stand in the file.</summary>
    public string[] Tail()
    {
        lock (gate)
        {
            var lines = new string[tailCount];
            var first = (tailNext - tailCount + TailLines) % TailLines;
            for (var i = 0; i < tailCount; i++) lines[i] = tail[(first + i) % TailLines];
            return lines;
        }
    }

    /// <summary>Moves the earlier runs' files down one place and starts <paramref name="path"/> fresh.</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                Rotate(path);
                file = new StreamWriter(openStream(path, FileMode.Create)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only or full disk must not stop the game; the console still gets the lines.
                file = null;
                Lost(e.Message);
                var text = "Log file unavailable (" + path + "): " + e.Message;
                Remember(Stamp(LogLevel.Warning, text));
                Echo(LogLevel.Warning, text);
                lostLines = 0;
            }
        }
    }

    /// <summary>The name of the file <paramref name="run"/> runs back (0 is the current one).</summary>
    public static string RunFile(string path, int run)
    {
        if (run == 0) return path;
        var dir = Path.GetDirectoryName(path) ?? "";
        return Path.Combine(dir, Path.GetFileNameWithoutExtension(path) + "." + run + Path.GetExtension(path));
    }

    private static void Rotate(string path)
    {
        if (!File.Exists(path)) return;
        for (var run = KeptRuns; run >= 1; run--)
        {
            var from = RunFile(path, run - 1);
            if (File.Exists(from)) File.Move(from, RunFile(path, run), overwrite: true);
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            if (Capture) captured.Add(new LogLine(level, text));
            Echo(level, text);
            var line = Stamp(level, text);
            Remember(line);
            if (filePath == null) return;
            if (file == null && !TryReopen())
            {
                lostLines++;
                return;
            }
            try
            {
                file!.WriteLine(line);
            }
            catch (IOException e)
            {
                CloseQuietly();
                Lost(e.Message);
                lostLines++;
            }
        }
    }

    private void Echo(LogLevel level, string text)
    {
        if (!EchoToConsole) return;
        if (level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(Prefix(level) + text);
    }

    private string Stamp(LogLevel level, string text) =>
        utcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture) + " " + Prefix(level) + text;

    private void Remember(string line)
    {
        tail[tailNext] = line;
        tailNext = (tailNext + 1) % TailLines;
        if (tailCount < TailLines) tailCount++;
    }

    private void Lost(string reason)
    {
        if (lostReason == null)
        {
            lostSince = utcNow();
            lostReason = reason;
        }
        reopenAt = seconds() + reopenWait;
        reopenWait = Math.Min(MaxReopenSeconds, reopenWait * 2);
    }

    private bool TryReopen()
    {
        if (seconds() < reopenAt) return false;
        try
        {
            file = new StreamWriter(openStream(filePath!, FileMode.Append)) { AutoFlush = true };
            if (lostReason != null)
            {
                file.WriteLine(Stamp(LogLevel.Warning, "The log could not be written from "
                    + lostSince.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture)
                    + " (" + lostReason + "); " + lostLines + (lostLines == 1 ? " line is" : " lines are") + " missing here."));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseQuietly();
            Lost(e.Message);
            return false;
        }
        lostReason = null;
        lostLines = 0;
        reopenWait = ReopenSeconds;
        return true;
    }

    private void CloseQuietly()
    {
        try { file?.Dispose(); }
        catch (IOException)
        {
            // the buffered rest of the failed line cannot be written either
        }
        file = null;
    }

    public void ClearCaptured()
    {
        lock (gate) captured.Clear();
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };

    public void Dispose()
    {
        lock (gate)
        {
            CloseQuietly();
            filePath = null;
        }
    }
}

/// <summary>The log facade the game calls: <c>Debug.Log</c>, <c>LogWarning</c>, <c>LogError</c>.</summary>
public static class Debug
{
    private static LogSink? Sink => World.CurrentOrNull?.Log;

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);

    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    private static void Write(LogLevel level, object? message)
    {
        var text = message?.ToString() ?? "Null";
        var sink = Sink;
        if (sink != null) sink.Write(level, text);
        else if (level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(text);
    }
}
