using System.Globalization;
using DeadshotOps.Engine;

namespace DeadshotOps;

/// <summary>
/// An exception nobody caught ends the run with a report, <c>crash-yyyyMMddTHHmmssZ.txt</c> in the data
/// folder: what was thrown, where, and the last lines of the log before it. The game prints where it is.
/// </summary>
public static class CrashReport
{
    private static readonly object gate = new();
    private static LogSink? watchedLog;
    private static string? watchedFolder;
    private static int written;

    /// <summary>Where a crash of this run is reported, and the log whose tail goes with it.</summary>
    public static void Watch(LogSink? log, string? folder)
    {
        lock (gate)
        {
            watchedLog = log;
            watchedFolder = folder;
        }
    }

    /// <summary>
    /// The report the previous run in <paramref name="folder"/> left, or null: a crash report is written after
    /// the crashed run's last log line, so it is newer than that run's log (<c>log.1.txt</c> once this run's
    /// log has started).
    /// </summary>
    public static string? LeftByLastRun(string folder)
    {
        try
        {
            var lastLog = new FileInfo(LogSink.RunFile(Path.Combine(folder, "log.txt"), 1));
            if (!lastLog.Exists) return null;
            string? newest = null;
            var newestTime = lastLog.LastWriteTimeUtc;
            foreach (var file in Directory.GetFiles(folder, "crash-*.txt"))
            {
                var t = File.GetLastWriteTimeUtc(file);
                if (t < newestTime) continue;
                newest = file;
                newestTime = t;
            }
            return newest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The report's name for a crash at <paramref name="utc"/>.</summary>
    public static string FileNameFor(DateTime utc) =>
        "crash-" + utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + ".txt";

    /// <summary>Writes the report and returns its path (the temp folder when the data folder can't take it); null when none could be written.</summary>
    public static string? Write(Exception e, DateTime utcNow)
    {
        LogSink? log;
        string? folder;
        lock (gate)
        {
            // an exception on another thread while the first report is written would only repeat it
            if (written++ > 0) return null;
            log = watchedLog;
            folder = watchedFolder;
        }
        return Write(e, utcNow, log, folder);
    }

    /// <summary>Writes the report of <paramref name="e"/> with <paramref name="log"/>'s tail into <paramref name="folder"/> (else the temp folder).</summary>
    public static string? Write(Exception e, DateTime utcNow, LogSink? log, string? folder)
    {
        var text = Compose(e, utcNow, log?.Tail() ?? []);
        foreach (var dir in new[] { folder, Path.GetTempPath() })
        {
            if (string.IsNullOrEmpty(dir)) continue;
            string? path = null;
            try
            {
                Directory.CreateDirectory(dir);
                path = UniqueName(dir, utcNow);
                File.WriteAllText(path, text);
                return path;
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // a full disk leaves a cut-off report: remove it and try the next place
                try
                {
                    if (path != null) File.Delete(path);
                }
                catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            }
        }
        return null;
    }

    /// <summary>The report's text: the game, the time, the machine, the exception, then the log's last lines.</summary>
    public static string Compose(Exception e, DateTime utcNow, IReadOnlyList<string> logTail)
    {
        var b = new System.Text.StringBuilder(4096);
        b.Append("Deadshot Ops crashed at ").Append(utcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append('\n');
        b.Append("Version: ").Append(typeof(CrashReport).Assembly.GetName().Version).Append('\n');
        b.Append("System: ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription)
            .Append(", .NET ").Append(Environment.Version).Append('\n');
        b.Append('\n').Append(e).Append("\n\n");
        b.Append("Last ").Append(logTail.Count).Append(" lines of the log:\n");
        foreach (var line in logTail) b.Append(line).Append('\n');
        return b.ToString();
    }

    private static string UniqueName(string dir, DateTime utcNow)
    {
        var path = Path.Combine(dir, FileNameFor(utcNow));
        for (var n = 1; File.Exists(path); n++)
            path = Path.Combine(dir, Path.GetFileNameWithoutExtension(FileNameFor(utcNow)) + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt");
        return path;
    }
}
