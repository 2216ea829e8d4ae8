/*
 * Runs LogSink against real files in a temporary folder and reads them back. Where time or a disk
 * failure matters, the sink is built with a date source, a seconds counter and a file opener of
 * the test's own. A test then moves time on by changing a local variable and fills the disk by
 * setting the flag on FullDisk, with no real waiting.
 */
namespace DeadshotOps.Engine.Tests;

/// <summary>The log file: one per run with the runs before kept, dated lines, and no lost rest of a run after a full disk.</summary>
public sealed class LogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder and no
    /// log left by one test counts as an earlier run in another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "deadshot-log-" + Guid.NewGuid().ToString("N"));

    public LogSinkTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private string LogPath => Path.Combine(dir, "log.txt");

    [Fact]
    public void Each_run_starts_a_fresh_log_and_the_five_runs_before_are_kept()
    {
        for (var run = 1; run <= 8; run++)
        {
            // Disposed at the end of each pass, so the file is closed before the next run opens
            // the same path.
            using var log = new LogSink { EchoToConsole = false };
            log.OpenFile(LogPath);
            log.Write(LogLevel.Info, "run " + run);
        }

        Assert.EndsWith(" run 8", Assert.Single(File.ReadAllLines(LogPath)));
        // After eight runs log.1.txt holds run 7 and log.5.txt holds run 3; runs 1 and 2 have
        // dropped off the end.
        for (var back = 1; back <= LogSink.KeptRuns; back++)
            Assert.EndsWith(" run " + (8 - back), Assert.Single(File.ReadAllLines(Path.Combine(dir, "log." + back + ".txt"))));
        Assert.False(File.Exists(Path.Combine(dir, "log.6.txt")));
    }

    [Fact]
    public void Lines_carry_their_UTC_date_and_time()
    {
        var at = new DateTime(2026, 12, 26, 1, 2, 3, 456, DateTimeKind.Utc);
        using var log = new LogSink(() => at, () => 0, static (p, m) => new FileStream(p, m, FileAccess.Write, FileShare.ReadWrite)) { EchoToConsole = false };
        log.OpenFile(LogPath);
        log.Write(LogLevel.Warning, "careful");
        log.Write(LogLevel.Info, "fine");

        // The sink is still open here, so a line must reach the file during Write, not on Dispose.
        // A warning is marked after the date, an info line is not.
        Assert.Equal(new[] { "2026-12-26T01:02:03.456Z warning: careful", "2026-12-26T01:02:03.456Z fine" }, File.ReadAllLines(LogPath));
    }

    /// <summary>A file stream that fails every write while the "disk" is full.</summary>
    private sealed class FullDisk
    {
        public bool Full;
        public int Opens;

        public Stream Open(string path, FileMode mode)
        {
            // Counted before the check, so a refused attempt counts too; the back-off test sees a
            // failed retry only through this.
            Opens++;
            if (Full) throw new IOException("No space left on device", 28);
            return new Switchable(new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite), this);
        }

        private sealed class Switchable(FileStream inner, FullDisk disk) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => inner.SetLength(value);

            public override void Write(byte[] buffer, int offset, int count)
            {
                // Looked up on each write, so setting the flag also breaks a stream that was
                // opened while there was room.
                if (disk.Full) throw new IOException("No space left on device", 28);
                inner.Write(buffer, offset, count);
            }

            protected override void Dispose(bool disposing)
            {
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    /// <summary>
    /// The write at 0 s fails, which sets a wait of 1 s. The retry at 1.0 s fails and doubles the
    /// wait, so the next is due at 1.0 + 2 = 3.0 s, just when "after" is written. The four lines in
    /// between are the ones the gap note counts.
    /// </summary>
    [Fact]
    public void After_a_full_disk_the_log_reopens_with_back_off_and_notes_the_gap()
    {
        var disk = new FullDisk();
        var now = 0.0;
        var at = new DateTime(2026, 12, 26, 1, 0, 0, DateTimeKind.Utc);
        using var log = new LogSink(() => at, () => now, disk.Open) { EchoToConsole = false };
        log.OpenFile(LogPath);
        log.Write(LogLevel.Info, "before");

        disk.Full = true;
        log.Write(LogLevel.Info, "lost 1");
        var opensAtFailure = disk.Opens;
        now = 0.5;
        log.Write(LogLevel.Info, "lost 2");
        Assert.Equal(opensAtFailure, disk.Opens);   // not yet: the first wait is a second
        now = 1.0;
        log.Write(LogLevel.Info, "lost 3");         // tried, still full
        Assert.Equal(opensAtFailure + 1, disk.Opens);
        now = 2.5;
        log.Write(LogLevel.Info, "lost 4");         // the wait doubled to 2 s
        Assert.Equal(opensAtFailure + 1, disk.Opens);

        disk.Full = false;
        now = 3.0;
        log.Write(LogLevel.Info, "after");

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" before", lines[0]);
        Assert.Contains("The log could not be written from 2026-12-26T01:00:00Z (No space left on device); 4 lines are missing here.", lines[1]);
        Assert.EndsWith(" after", lines[2]);

        // the tail for a crash report has every line, the lost ones too
        Assert.Equal(6, log.Tail().Length);
        // The six lines are "before", four lost ones and "after": the gap note goes to the file
        // but not into the tail. Index 2 is therefore "lost 2".
        Assert.EndsWith(" lost 2", log.Tail()[2]);
    }

    [Fact]
    public void The_tail_keeps_the_last_lines_in_order()
    {
        using var log = new LogSink { EchoToConsole = false };
        for (var i = 0; i < LogSink.TailLines + 50; i++) log.Write(LogLevel.Info, "line " + i);

        var tail = log.Tail();
        Assert.Equal(LogSink.TailLines, tail.Length);
        Assert.EndsWith(" line 50", tail[0]);
        Assert.EndsWith(" line " + (LogSink.TailLines + 49), tail[^1]);
    }
}
