/*
 * Checks what the game leaves behind after a crash: the report CrashReport.Write makes, the
 * message Program.TellCrash prints from its path, and how LeftByLastRun finds the report at the
 * next start. Each test works in its own temporary folder, made in the constructor and removed in
 * Dispose.
 */
using DeadshotOps.Engine;

namespace DeadshotOps.Engine.Desktop.Tests;

public sealed class CrashReportTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "h20-crash-" + Guid.NewGuid().ToString("N"));

    public CrashReportTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Throws and catches so that the exception carries a stack trace; one merely constructed has
    /// none, and the report is searched for this method's name.
    /// </summary>
    private static Exception Thrown()
    {
        try { throw new InvalidOperationException("the gun has no barrel"); }
        catch (InvalidOperationException e) { return e; }
    }

    [Fact]
    public void An_uncaught_exception_leaves_a_report_with_the_logs_tail_and_the_game_says_where()
    {
        using var log = new LogSink { EchoToConsole = false };
        // Writes TailLines + 11 lines with the warning, so the first 11, steps 0 to 10, drop out
        // and step 11 is the oldest kept. The space and newline in the checks below stop step 10
        // from matching step 100.
        for (var i = 0; i < LogSink.TailLines + 10; i++) log.Write(LogLevel.Info, "step " + i);
        log.Write(LogLevel.Warning, "the last words");
        var stderr = new StringWriter();
        var thrown = Thrown();
        Program.TellCrash(thrown, CrashReport.Write(thrown, DateTime.UtcNow, log, dir), stderr);

        var report = Assert.Single(Directory.GetFiles(dir, "crash-*.txt"));
        Assert.Matches(@"crash-\d{8}T\d{6}Z\.txt$", report);
        Assert.Contains("The details are in " + report, stderr.ToString());
        var text = File.ReadAllText(report);
        Assert.Contains("InvalidOperationException: the gun has no barrel", text);
        Assert.Contains(nameof(Thrown), text);
        Assert.Contains("warning: the last words", text);
        Assert.Contains(" step 11\n", text);
        Assert.DoesNotContain(" step 10\n", text);
    }

    [Fact]
    public void Without_a_usable_data_folder_the_report_goes_to_the_temp_folder()
    {
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        var path = CrashReport.Write(Thrown(), DateTime.UtcNow, null, blocker);
        try
        {
            Assert.NotNull(path);
            // GetTempPath ends with a separator and GetDirectoryName drops it, so it is put back
            // before comparing.
            Assert.Equal(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(Path.GetDirectoryName(path)!) + Path.DirectorySeparatorChar);
        }
        finally
        {
            if (path != null) File.Delete(path);
        }
    }

    [Fact]
    public void The_next_run_finds_the_report_the_last_run_left_but_not_an_older_one()
    {
        var lastLog = Path.Combine(dir, "log.1.txt");
        var older = Path.Combine(dir, "crash-20261201T000000Z.txt");
        File.WriteAllText(older, "an old crash");
        // Three days old, this report predates the last run's log from five minutes ago, so it
        // must not be offered; the one written now is newer than that log.
        File.SetLastWriteTimeUtc(older, DateTime.UtcNow.AddDays(-3));
        File.WriteAllText(lastLog, "the last run");
        File.SetLastWriteTimeUtc(lastLog, DateTime.UtcNow.AddMinutes(-5));
        Assert.Null(CrashReport.LeftByLastRun(dir));

        var report = CrashReport.Write(Thrown(), DateTime.UtcNow, null, dir);
        Assert.Equal(report, CrashReport.LeftByLastRun(dir));
    }
}
