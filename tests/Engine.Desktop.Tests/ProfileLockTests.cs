/*
 * Checks the lock on a data folder from both sides: a test takes it through DataFolderLock while a
 * real game process is refused, or a game process holds it until it is killed. The later tests
 * cover the throw-away folders built on that lock, and the profile saves that a kill interrupts.
 * Each test works below one temporary folder, made in the constructor and deleted in Dispose.
 * Where a lock is taken here, the checks that depend on it must run before its using block ends.
 */
using System.Diagnostics;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>One game per data folder; throw-away runs on folders of their own, cleaned up after a kill.</summary>
public sealed class ProfileLockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh GUID gives each its own folder and
    /// no test meets another's lock.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "h20-lock-" + Guid.NewGuid().ToString("N"));

    public ProfileLockTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An IOException, such as a file still open in a child process, must not fail a test that
        // has already passed; other exceptions still surface.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_second_game_on_the_same_folder_says_so_in_one_line_and_exits_with_its_own_code()
    {
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var held, out _));
        using (held)
        {
            // Written before the second game starts, so that a rewrite by that game would show in
            // the comparison below.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"int": {"TotalCash": 500}}""");
            var r = GameProcess.Run(new[] { "--headless", "--frames", "1", "--data-dir", dir }, withoutDisplay: true);

            Assert.Equal(Program.ExitFolderInUse, r.ExitCode);
            // Dropping empty entries removes the piece after the final newline, so Single means
            // exactly one line of text.
            var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("already running on the data folder " + dir, line);
            // it touched nothing: the first game's profile and log are its own
            Assert.Equal("""{"int": {"TotalCash": 500}}""", File.ReadAllText(Path.Combine(dir, "prefs.json")));
            Assert.False(File.Exists(Path.Combine(dir, "log.txt")));
        }

        // once the first is gone the folder is free again
        var after = GameProcess.Run(new[] { "--headless", "--frames", "1", "--data-dir", dir }, withoutDisplay: true);
        Assert.Equal(Program.ExitOk, after.ExitCode);
        // The usage text is wrapped, so line breaks and doubled spaces are flattened before the
        // phrase is looked for.
        Assert.Contains("3 another Deadshot Ops is already running", CommandLine.Usage.Replace("\n", " ").Replace("  ", " "));
    }

    [Fact]
    public void A_killed_game_leaves_no_lock_behind()
    {
        // The game is a dll and needs the dotnet host: the current process is reused if it is that
        // host, otherwise dotnet is found by name.
        var psi = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet");
        // No frame limit is passed, unlike in the test above, since the game has to be running
        // still when it is killed.
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--data-dir", dir }) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.Environment.Remove("DISPLAY");
        using var game = Process.Start(psi)!;
        // Both pipes are drained in the background; a full pipe would block the game, perhaps
        // before it takes its lock.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        bool held;
        try
        {
            // The wait ends on the lock, after 30 seconds or when the game exits early, so a
            // broken start fails instead of hanging.
            var waited = Stopwatch.StartNew();
            while (!DataFolderLock.IsHeld(dir) && waited.ElapsedMilliseconds < 30_000 && !game.HasExited) Thread.Sleep(20);
            // Asked again because the loop may have ended for one of the other reasons; the
            // assertion waits until the process has been cleaned up.
            held = DataFolderLock.IsHeld(dir);
        }
        finally
        {
            // SIGKILL: the game gets no chance to let go of anything itself
            if (!game.HasExited) game.Kill();
            // Kill returns before the process is gone, and the lock can be held until then.
            game.WaitForExit();
        }
        Assert.True(held, "the game never took its lock");

        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var taken, out _));
        taken!.Dispose();
    }

    [Fact]
    public void Stale_throw_away_folders_are_removed_live_and_fresh_ones_are_kept()
    {
        string Make(string name, bool withLock, bool old)
        {
            var d = Path.Combine(dir, name);
            Directory.CreateDirectory(d);
            File.WriteAllText(Path.Combine(d, "prefs.json"), "{}");
            if (withLock) File.WriteAllText(Path.Combine(d, DataFolderLock.FileName), "1\n");
            // Set last, because creating files inside the folder renews its write time.
            if (old) Directory.SetLastWriteTimeUtc(d, DateTime.UtcNow.AddHours(-2));
            return d;
        }

        // A lock file that nobody holds marks a dead run, so this folder goes although it is
        // fresh.
        var killedDemo = Make("deadshot-demo-1-aaaa", withLock: true, old: false);
        var killedBench = Make("deadshot-bench-2-bbbb", withLock: true, old: false);
        var oldWithoutLock = Make("deadshot-bench-3-cccc", withLock: false, old: true);
        // Fresh and without a lock file, as a folder is between being created and being locked, so
        // it has to stay.
        var beingMade = Make("deadshot-demo-4-dddd", withLock: false, old: false);
        var live = Make("deadshot-bench-5-eeee", withLock: false, old: false);
        // Old and with an unheld lock file, but the name matches neither the demo nor the bench
        // prefix, so it is left alone.
        var notOurs = Make("deadshot-test-6", withLock: true, old: true);
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(live, out var liveLock, out _));
        using (liveLock)
        {
            // The three are killedDemo, killedBench and oldWithoutLock. The call is made while
            // liveLock is held, which is what protects the live folder.
            Assert.Equal(3, ThrowAwayFolder.RemoveStale(dir, DateTime.UtcNow));
        }

        Assert.False(Directory.Exists(killedDemo));
        Assert.False(Directory.Exists(killedBench));
        Assert.False(Directory.Exists(oldWithoutLock));
        Assert.True(Directory.Exists(beingMade));
        Assert.True(Directory.Exists(live));
        Assert.True(Directory.Exists(notOurs));
    }

    [Fact]
    public void A_throw_away_folder_is_locked_while_in_use_and_gone_after()
    {
        string path;
        using (var folder = ThrowAwayFolder.Create("demo", dir))
        {
            path = folder.Path;
            Assert.StartsWith(Path.Combine(dir, "deadshot-demo-"), path);
            Assert.True(DataFolderLock.IsHeld(path));
            Assert.Equal(0, ThrowAwayFolder.RemoveStale(dir, DateTime.UtcNow));
        }
        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void Killed_during_saves_every_profile_and_its_backup_survive()
    {
        // a few kills keep the suite quick; `--kill-trial 500` runs the long form
        var r = KillTrial.Run(8, Path.Combine(dir, "profile"), static folder =>
        {
            // The lambda is static and captures nothing, so the child learns its profile folder
            // only from the argument KillTrial passes in.
            var psi = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet");
            psi.ArgumentList.Add(GameProcess.GameDll);
            psi.ArgumentList.Add(KillTrial.SaveLoopOption);
            psi.ArgumentList.Add(folder);
            return psi;
        }, seed: 20);

        Assert.True(r.Passed, string.Join("\n", r.Failures));
        // Guards against a pass reached with fewer kills than asked for.
        Assert.Equal(8, r.Trials);
    }
}
