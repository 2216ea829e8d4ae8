namespace DeadshotOps.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log, as tests capture it.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The game's log: console, <c>log.txt</c> in the data folder, and an in-memory list for tests.</summary>
public sealed class LogSink : IDisposable
{
    private readonly object gate = new();
    private StreamWriter? file;
    private readonly List<LogLine> captured = new();

    /// <summary>Echo lines to the console (off in tests, so the runner's output stays readable).</summary>
    public bool EchoToConsole { get; set; } = true;

    /// <summary>Keep every line in memory for tests to read.</summary>
    public bool Capture { get; set; }

    /// <summary>Error-level lines and caught exceptions seen so far (the benchmark reports it).</summary>
    public int ErrorCount { get; private set; }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (gate) return captured.ToArray(); }
    }

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or full disk must not stop the game; the console still gets the lines.
            file = null;
            Write(LogLevel.Warning, "Log file unavailable (" + path + "): " + e.Message);
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            if (Capture) captured.Add(new LogLine(level, text));
            if (EchoToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(text);
                else Console.Error.WriteLine(Prefix(level) + text);
            }
            if (file != null)
            {
                try { file.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss.fff") + " " + Prefix(level) + text); }
                catch (IOException) { file = null; }
            }
        }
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
            file?.Dispose();
            file = null;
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
