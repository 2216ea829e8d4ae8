using System.Diagnostics;
using System.Globalization;
using DeadshotOps.Engine;

namespace DeadshotOps;

/// <summary>
/// Proves that a save can't be cut into a lost profile: a child process saves the profile in a loop and is
/// killed (SIGKILL, no chance to tidy up) at a random moment, again and again on the same folder. After every
/// kill both <c>prefs.json</c> and <c>prefs.json.bak</c> must be whole, and the profile must load without a
/// warning. <c>dotnet test</c> runs a few trials; <c>--kill-trial N</c> runs many.
/// </summary>
public static class KillTrial
{
    /// <summary>The hidden option that makes the game a saving child.</summary>
    public const string SaveLoopOption = "--prefs-save-loop";

    /// <summary>Printed by the child once it has saved twice, so a backup exists.</summary>
    public const string ReadyLine = "saving";

    public const string CounterKey = "SavesDone";

    public sealed record Result(int Trials, IReadOnlyList<string> Failures, double Seconds)
    {
        public bool Passed => Failures.Count == 0;
    }

    /// <summary>The child: saves a growing counter and a few kilobytes of text as fast as it can, for ever.</summary>
    public static int SaveLoop(string folder, TextWriter stdout)
    {
        var log = new LogSink { EchoToConsole = false };
        using var store = new PreferenceStore(folder, log);
        var payload = new string('x', 8192);
        var start = store.GetInt(CounterKey);
        for (var n = start + 1; ; n++)
        {
            store.SetInt(CounterKey, n);
            store.SetString("Payload", payload[..(n % 4096 + 4096)]);
            // every other save is a scene load's, written on a worker thread: a kill may land in either kind
            if (n % 2 == 0) store.SaveSoon();
            store.Flush();
            if (store.SavingFails) return 1;
            if (n == start + 2)
            {
                stdout.WriteLine(ReadyLine);
                stdout.Flush();
            }
        }
    }

    /// <summary>Runs <paramref name="trials"/> kills of children started by <paramref name="child"/> on <paramref name="folder"/>.</summary>
    public static Result Run(int trials, string folder, Func<string, ProcessStartInfo> child, int seed, TextWriter? progress = null)
    {
        var random = new System.Random(seed);
        var failures = new List<string>();
        var clock = Stopwatch.StartNew();
        Directory.CreateDirectory(folder);
        var lastCount = 0;
        for (var t = 1; t <= trials; t++)
        {
            var psi = child(folder);
            psi.UseShellExecute = false;
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            using (var proc = Process.Start(psi)!)
            {
                _ = proc.StandardError.ReadToEndAsync();
                var line = proc.StandardOutput.ReadLineAsync();
                if (!line.Wait(30_000) || line.Result != ReadyLine)
                {
                    failures.Add("trial " + t + ": the child did not start saving (" + (line.IsCompleted ? line.Result : "timed out") + ")");
                    KillAndWait(proc);
                    break;
                }
                // anywhere from mid-first-save to a few hundred saves in
                Thread.Sleep(random.Next(0, 40));
                KillAndWait(proc);
            }

            var count = Check(folder, t, failures);
            if (count < lastCount) failures.Add("trial " + t + ": the counter went back from " + lastCount + " to " + count);
            lastCount = Math.Max(lastCount, count);
            if (progress != null && (t % 50 == 0 || t == trials)) progress.WriteLine("kill trial: " + t + "/" + trials + ", " + failures.Count + " failed");
        }
        return new Result(trials, failures, clock.Elapsed.TotalSeconds);
    }

    private static void KillAndWait(Process proc)
    {
        try { proc.Kill(); }
        catch (InvalidOperationException) { }
        proc.WaitForExit();
    }

    /// <summary>Both files whole as the kill left them, and the profile loading cleanly; returns the saved counter.</summary>
    private static int Check(string folder, int trial, List<string> failures)
    {
        var prefs = Path.Combine(folder, PreferenceStore.FileName);
        var saved = -1;
        foreach (var file in new[] { prefs, prefs + ".bak" })
        {
            var n = LoadsCleanly(file, out var problem);
            if (problem != null) failures.Add("trial " + trial + ": " + Path.GetFileName(file) + " " + problem);
            if (file == prefs) saved = n;
        }
        var log = new LogSink { EchoToConsole = false, Capture = true };
        using (var store = new PreferenceStore(folder, log))
        {
            if (log.Lines.Count > 0) failures.Add("trial " + trial + ": loading the profile logged \"" + log.Lines[0].Text + "\"");
        }
        return saved;
    }

    private static int LoadsCleanly(string file, out string? problem)
    {
        problem = null;
        if (!File.Exists(file))
        {
            problem = "is missing";
            return -1;
        }
        var scratch = Path.Combine(Path.GetTempPath(), "deadshot-killcheck-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(scratch);
            File.Copy(file, Path.Combine(scratch, PreferenceStore.FileName));
            var log = new LogSink { EchoToConsole = false, Capture = true };
            var store = new PreferenceStore(scratch, log);
            if (log.Lines.Count > 0) problem = "does not load cleanly: " + log.Lines[0].Text;
            else if (!store.HasKey(CounterKey)) problem = "has no counter";
            return store.GetInt(CounterKey);
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>How this executable starts itself as a saving child.</summary>
    public static ProcessStartInfo SelfAsChild(string folder)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe);
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(KillTrial).Assembly.Location);
        psi.ArgumentList.Add(SaveLoopOption);
        psi.ArgumentList.Add(folder);
        return psi;
    }

    /// <summary>The maintainers' run (--kill-trial N): prints a summary line and returns the exit code.</summary>
    public static int RunFromCommandLine(int trials, int seed, TextWriter stdout)
    {
        var folder = Path.Combine(Path.GetTempPath(), "deadshot-killtrial-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var r = Run(trials, folder, SelfAsChild, seed, stdout);
            foreach (var f in r.Failures) stdout.WriteLine("  " + f);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kill trial: {r.Trials} kills during saves in {r.Seconds:0.0} s, {r.Failures.Count} lost or damaged profiles"));
            return r.Passed ? Program.ExitOk : Program.ExitCrashed;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
