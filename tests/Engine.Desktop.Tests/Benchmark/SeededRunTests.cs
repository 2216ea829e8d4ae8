using System.Diagnostics;
using System.Text.Json;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>The benchmark's promise: a seed plays the very same game every time the program is started.</summary>
public sealed class SeededRunTests
{
    [Fact]
    public void Two_processes_from_one_seed_play_the_same_game()
    {
        // separate processes: some of .NET's hashing is seeded per process, so two worlds in one process can agree
        // where two runs of the game do not; 20 s of play has ragdolls piling up and the player pushed out of them
        string[] args = ["--benchmark", "20", "--headless", "--enemies", "12", "--seed", "9"];
        var first = Start(args);
        var second = Start(args);
        var a = Outcome(first);
        var b = Outcome(second);
        Assert.True(a.Kills > 0, "the bot killed nothing, so the run proves little");
        Assert.Equal(a, b);
    }

    private readonly record struct Counts(int Kills, int Headshots, int Deaths, int Errors);

    private static Process Start(string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(BenchmarkRun).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
    }

    private static Counts Outcome(Process p)
    {
        using (p)
        {
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(true);
                Assert.Fail("the benchmark did not finish");
            }
            Assert.True(p.ExitCode == 0, stdout + stderr.Result);
            using var doc = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
            var j = doc.RootElement;
            return new Counts(j.GetProperty("kills").GetInt32(), j.GetProperty("headshots").GetInt32(),
                j.GetProperty("deaths").GetInt32(), j.GetProperty("errors").GetInt32());
        }
    }
}
