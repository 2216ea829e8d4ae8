/*
 * Puts the profile's paths and its saving under strain and checks that no data is lost and that
 * play can go on. One group places folders, links, pipes or leftovers under the names the store
 * uses, then opens it and saves. The other makes saves fail or run long, and drives them through
 * Tick with made-up times, so nothing waits on a real clock. SaveAttempts, SavingFails,
 * SaveInFlight and the SaveProblem callback let the tests see what the store is doing between
 * calls.
 */
using System.Text.Json;

namespace DeadshotOps.Engine.Tests;

/// <summary>The profile's file is never lost: odd entries under its name, links, failing saves, large profiles.</summary>
public sealed class ProfileSafetyTests : ProfileFolder
{
    public ProfileSafetyTests() : base("deadshot-prefsafe-") { }

    /// <summary>
    /// Pairs each kind of entry with a piece of the reason that the warning must give; the empty
    /// file and the pipe share one.
    /// </summary>
    public static TheoryData<string, string> OddEntries => new()
    {
        { "folder", "it is a folder, not a file" },
        { "broken link", "which does not exist" },
        { "empty file", "it is empty or not a regular file" },
        { "pipe", "it is empty or not a regular file" },
    };

    private void MakeOddEntry(string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                // The file inside lets the test prove that the folder was moved whole and not
                // emptied.
                File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "kept");
                break;
            case "broken link":
                // The folder "gone" is never made, so the link leads nowhere.
                File.CreateSymbolicLink(PrefsPath, Path.Combine(dir, "gone", "prefs.json"));
                break;
            case "empty file":
                File.WriteAllBytes(PrefsPath, []);
                break;
            case "pipe":
                // a pipe would block a reader for ever; mkfifo is on every Linux and macOS
                using (var p = System.Diagnostics.Process.Start("mkfifo", PrefsPath)) p.WaitForExit();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(OddEntries))]
    public void Anything_but_a_file_under_the_name_is_set_aside_with_a_log_line_the_backup_loads_and_saves_work(string kind, string reason)
    {
        File.WriteAllText(BakPath, """{"int": {"TotalCash": 900}}""");
        MakeOddEntry(kind);

        using (var store = Open())
        {
            Assert.Equal(900, store.GetInt("TotalCash"));
            var warning = Assert.Single(Warnings);
            Assert.Contains(reason, warning);
            Assert.Contains("prefs.json.corrupt-" + Stamp, warning);
            // File.Exists would be false for the folder case, so the test asks whether anything at
            // all has the name.
            Assert.True(DurableFiles.Taken(PrefsPath + ".corrupt-" + Stamp));

            store.SetInt("TotalCash", 1200);
            store.Flush();
            Assert.False(store.SavingFails);
        }
        Assert.Equal(1200, SavedInt(PrefsPath, "TotalCash"));
        // The save must have left a regular file under the name, not written through the old link
        // or into the pipe.
        Assert.Equal(DurableFiles.EntryKind.File, DurableFiles.Inspect(PrefsPath, out _));
        if (kind == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(PrefsPath + ".corrupt-" + Stamp, "inside.txt")));
    }

    /// <summary>
    /// A save moves the previous prefs.json to the backup's name, so an entry that cannot be
    /// replaced there would make every save fail although prefs.json itself is fine.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_folder_or_dead_link_under_the_backups_name_is_set_aside_so_saves_keep_working(bool folder)
    {
        File.WriteAllText(PrefsPath, """{"int": {"TotalCash": 300}}""");
        if (folder) Directory.CreateDirectory(BakPath);
        else File.CreateSymbolicLink(BakPath, Path.Combine(dir, "gone"));

        using (var store = Open())
        {
            Assert.Contains("prefs.json.bak.corrupt-" + Stamp, Assert.Single(Warnings));
            store.SetInt("TotalCash", 600);
            store.Flush();
            Assert.False(store.SavingFails);
        }
        Assert.Equal(600, SavedInt(PrefsPath, "TotalCash"));
        // The 300 from the old file has reached the backup's name, which shows that the name is
        // usable again.
        Assert.Equal(300, SavedInt(BakPath, "TotalCash"));
    }

    [Fact]
    public void Linked_profile_stays_a_link_and_saves_write_through_to_its_target()
    {
        var elsewhere = Path.Combine(dir, "synced");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "my-profile.json");
        File.WriteAllText(target, """{"int": {"TotalCash": 300}}""");
        // Players may link the profile into a synced folder. Replacing prefs.json by renaming a
        // new file over it would turn the link into a plain file and leave the target out of date.
        File.CreateSymbolicLink(PrefsPath, target);

        using (var store = Open())
        {
            Assert.Equal(300, store.GetInt("TotalCash"));
            store.SetInt("TotalCash", 600);
            store.Flush();
            // A second save is needed to see the backup move on: after it the target holds 900 and
            // the backup 600.
            store.SetInt("TotalCash", 900);
            store.Flush();
        }

        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(900, SavedInt(target, "TotalCash"));
        // The backup stays in the profile folder beside the link, not beside the target.
        Assert.Equal(600, SavedInt(BakPath, "TotalCash"));
        Assert.False(File.Exists(target + ".tmp"));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// On Linux and macOS, .NET puts the system's error number into HResult, hence the small
    /// values. The hexadecimal one is above int.MaxValue, so the constant cast compiles only inside
    /// unchecked.
    /// </summary>
    [Theory]
    [InlineData(28, SaveFailureCause.DiskFull)]   // ENOSPC
    [InlineData(122, SaveFailureCause.DiskFull)]  // EDQUOT
    [InlineData(unchecked((int)0x80070070), SaveFailureCause.DiskFull)]
    [InlineData(30, SaveFailureCause.ReadOnly)]   // EROFS
    [InlineData(5, SaveFailureCause.Other)]       // EIO
    public void SaveFailures_are_sorted_by_what_the_player_can_do(int hresult, SaveFailureCause cause)
    {
        Assert.Equal(cause, SaveFailures.Classify(new IOException("x", hresult)));
        // This exception is not an IOException and is sorted by its type, whatever the number in
        // the case.
        Assert.Equal(SaveFailureCause.ReadOnly, SaveFailures.Classify(new UnauthorizedAccessException()));
    }

    [Fact]
    public void Failing_saves_tell_the_player_once_per_cause_back_off_and_say_when_saving_works_again()
    {
        // a file where the folder should be fails every save, whoever runs the tests
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var told = new List<string>();
        using var store = Open(blocker);
        // The callback collects what the player would be told, apart from the log, so the two can
        // be counted separately.
        store.SaveProblem = told.Add;

        var tries = new List<double>();
        store.Tick(0.0);
        store.SetInt("TotalCash", 300);
        // Steps of 0.25 are exact in binary, so the times can be compared without a tolerance.
        // Each wait adds to the last try: 0.5 + 5 = 5.5, then + 10 = 15.5, and so on; after 395.5
        // the next would be 475.5, past the end of the loop.
        for (var t = 0.0; t <= 400.0; t += 0.25)
        {
            // The counter rises for failed tries too, so a rise during Tick marks the moment of a
            // try.
            var before = store.SaveAttempts;
            store.Tick(t);
            if (store.SaveAttempts > before) tries.Add(t);
        }

        // first try half a second after the write, then waits of 5, 10, 20, 40 and 80 s (the cap)
        Assert.Equal(new[] { 0.5, 5.5, 15.5, 35.5, 75.5, 155.5, 235.5, 315.5, 395.5 }, tries);
        Assert.True(store.SavingFails);
        // Nine tries failed for the same cause, and the player heard of it once.
        var notice = Assert.Single(told);
        Assert.StartsWith("Progress can't be saved", notice);
        Assert.Contains(blocker, notice);
        Assert.Single(Warnings);
        Assert.Equal(300, store.GetInt("TotalCash"));

        File.Delete(blocker);
        // Flush does not wait for the back-off, under which the next try would be due only at
        // 475.5.
        store.Flush();
        Assert.False(store.SavingFails);
        Assert.Equal(300, SavedInt(Path.Combine(blocker, "prefs.json"), "TotalCash"));
        Assert.Equal("Progress is being saved again.", told[^1]);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Text == "Preferences saved to " + Path.Combine(blocker, "prefs.json") + " again.");

        // a new failure later is news again
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "not a folder");
        store.SetInt("TotalCash", 600);
        store.Flush();
        // The three messages are the first failure, the recovery and the new failure; the success
        // in between is what lets the same cause be told again.
        Assert.Equal(3, told.Count);
        Assert.StartsWith("Progress can't be saved", told[^1]);
    }

    [Fact]
    public void Large_profile_is_saved_from_a_snapshot_off_the_main_thread()
    {
        // The text alone is over the limit above which a save goes to the background.
        var big = new string('z', PreferenceStore.BackgroundSaveBytes + 1024);
        // This first save makes the store below open a profile that is already large, so that one
        // small write is enough to start a background save.
        using (var first = Open())
        {
            first.SetString("Notes", big);
            first.Flush();
        }

        using var gate = new ManualResetEventSlim(false);
        using var started = new ManualResetEventSlim(false);
        int? threadOfSave = null;
        // Declared after the two events, so it is disposed before them and a save still running
        // cannot meet a disposed event.
        using var store = Open();
        // The hook runs on the saving thread and holds it at the gate, so the save stays in flight
        // for as long as the test needs.
        store.BeforeBackgroundSave = () =>
        {
            threadOfSave = Environment.CurrentManagedThreadId;
            started.Set();
            gate.Wait();
        };
        store.Tick(1.0);
        store.SetInt("TotalCash", 300);
        store.Tick(1.1);
        // The write was first seen at 1.1, so at 1.7 it is 0.6 s old and due. Tick returns
        // although the save cannot finish yet.
        store.Tick(1.7);
        Assert.True(store.SaveInFlight);
        // The time limit turns a save that never starts into a failed test instead of a hang.
        Assert.True(started.Wait(10_000));

        // the frame goes on: a write during the save is kept for the next one
        store.SetInt("TotalCash", 600);
        store.Tick(1.8);
        Assert.True(store.SaveInFlight);
        gate.Set();

        // Flush waits for the running save and then writes the 600 set meanwhile. The gate has to
        // be open by now, or this thread would wait for a save that waits for it.
        store.Flush();
        Assert.False(store.SaveInFlight);
        Assert.False(store.HasUnsavedChanges);
        Assert.NotEqual(Environment.CurrentManagedThreadId, threadOfSave);
        Assert.Equal(600, SavedInt(PrefsPath, "TotalCash"));
        // The backup must hold the long text in full, so its length is compared.
        Assert.Equal(big.Length, JsonDocument.Parse(File.ReadAllBytes(BakPath)).RootElement.GetProperty("string").GetProperty("Notes").GetString()!.Length);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Small_profile_is_saved_on_the_spot()
    {
        using var store = Open();
        store.Tick(1.0);
        store.SetInt("TotalCash", 300);
        store.Tick(1.1);
        store.Tick(1.7);
        // The same timing as for the large profile, but the file is already written when Tick
        // returns, so no Flush is needed before reading it.
        Assert.False(store.SaveInFlight);
        Assert.Equal(300, SavedInt(PrefsPath, "TotalCash"));
    }

    [Fact]
    public void Leftover_temp_files_of_a_killed_save_are_removed_at_start()
    {
        File.WriteAllText(PrefsPath, """{"int": {"TotalCash": 1}}""");
        File.WriteAllText(BakPath, """{"int": {"TotalCash": 2}}""");
        File.WriteAllText(PrefsPath + ".tmp", "{\"int\": {\"Tot");
        // Both names get a leftover, because a save may be killed while writing either file. The
        // totals 1 and 2 tell the profile from its backup.
        File.WriteAllText(BakPath + ".tmp", "{\"in");

        using var store = Open();
        Assert.Equal(1, store.GetInt("TotalCash"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.False(File.Exists(BakPath + ".tmp"));
        Assert.Empty(log.Lines);
    }
}
