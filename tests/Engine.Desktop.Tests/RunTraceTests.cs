/*
 * Checks the per-frame trace of a headless benchmark, from the command line to the text it writes.
 * The option tests go through CommandLine.Parse and RunTrace.Open, while the rest call Traced,
 * which steps a small seeded world and returns the trace as lines. Comparing the lines of two such
 * runs shows the frame at which they part and the part of the world that differs. Each Traced call
 * builds and disposes its own world, so its runs have the seed in common and not a live world.
 */
using DeadshotOps.Engine.Testing;
using DeadshotOps.Game;

namespace DeadshotOps.Engine.Desktop.Tests;

public sealed class RunTraceTests
{
    [Fact]
    public void Trace_and_its_listed_frames_are_read_with_a_headless_benchmark()
    {
        var r = CommandLine.Parse(new[] { "--benchmark", "300", "--headless", "--trace", "/tmp/t.txt", "--trace-frames", "21490-21500" });
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal("/tmp/t.txt", o.TracePath);
        Assert.Equal((21490, 21500), (o.TraceFrom, o.TraceTo));
        var plain = CommandLine.Parse(new[] { "--benchmark", "--headless", "--trace=/tmp/t.txt" }).Options!;
        // An empty range is one whose end lies below its start, as with the defaults 0 and -1 of
        // Traced.
        Assert.True(plain.TraceTo < plain.TraceFrom, "no frames listed unless asked");
    }

    [Theory]
    [InlineData("--trace /tmp/t.txt")]
    [InlineData("--benchmark --trace /tmp/t.txt")]
    [InlineData("--benchmark --headless --trace")]
    [InlineData("--benchmark --headless --trace-frames 1-5")]
    [InlineData("--benchmark --headless --trace /tmp/t.txt --trace-frames 9-5")]
    [InlineData("--benchmark --headless --trace /tmp/t.txt --trace-frames 0-5")]
    [InlineData("--benchmark --headless --trace /tmp/t.txt --trace-frames 12")]
    public void Trace_without_a_headless_benchmark_or_with_a_bad_range_is_refused(string line)
    {
        var r = CommandLine.Parse(line.Split(' '));
        Assert.False(r.Ok);
        // This matches a message that names either option, since "--trace-frames" contains
        // "--trace" too.
        Assert.Contains("--trace", r.Error);
    }

    [Fact]
    public void A_trace_file_that_cannot_be_written_is_said_and_the_run_goes_on_untraced()
    {
        var o = CommandLine.Parse(new[] { "--benchmark", "--headless", "--trace", "/nonexistent-q/dir/trace.txt" }).Options!;
        var errors = new StringWriter();
        // Open answers null both when the file fails and when no trace was asked for; the failure
        // also leaves a message in the writer.
        Assert.Null(RunTrace.Open(o, errors));
        Assert.Contains("trace: cannot write '/nonexistent-q/dir/trace.txt'", errors.ToString());
        Assert.Null(RunTrace.Open(CommandLine.Parse(new[] { "--benchmark", "--headless" }).Options!, errors));
    }

    // Two enemies standing in a seeded world for a few frames; one run may nudge an enemy or draw a number on the way.
    private static List<string> Traced(string disturbance, int atFrame, int listFrom = 0, int listTo = -1)
    {
        using var tw = new TestWorld(seed: 11);
        var enemies = tw.Build(() => new[]
        {
            Component.Instantiate(EnemyTemplates.Zombie, new Vector3(0f, 0f, 6f), Quaternion.Identity),
            Component.Instantiate(EnemyTemplates.Zombie, new Vector3(4f, 0f, 9f), Quaternion.Identity),
        });
        var text = new StringWriter();
        // The trace is disposed before the text is read, so anything it writes on closing is
        // included.
        using (var trace = new RunTrace(text, listFrom, listTo))
        {
            for (var f = 1; f <= 12; f++)
            {
                if (f == atFrame && disturbance == "nudge") enemies[1].transform.position += new Vector3(0f, 0f, 1e-3f);
                if (f == atFrame && disturbance == "draw") _ = Random.Range(0f, 1f);
                tw.Step();
                trace.Frame(tw.World);
            }
        }
        return text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    [Theory]
    [InlineData("nudge", "enemies")]
    [InlineData("draw", "random")]
    public void Two_runs_of_one_seed_part_at_the_frame_and_the_part_that_differs(string disturbance, string part)
    {
        var same = Traced("none", 0);
        Assert.Equal(12, same.Count);
        Assert.Equal(same, Traced("none", 0));
        var other = Traced(disturbance, 7);
        // First throws when no line differs, so a trace blind to the disturbance fails here.
        var first = Enumerable.Range(0, same.Count).First(i => same[i] != other[i]);
        Assert.StartsWith("7 ", other[first]);
        // The value follows its label directly for "random", but one word later for "enemies".
        string Part(string line) => line.Split(' ')[Array.IndexOf(line.Split(' '), part) + (part == "random" ? 1 : 2)];
        Assert.NotEqual(Part(same[first]), Part(other[first]));
    }

    [Fact]
    public void Listed_frames_name_every_enemy_and_body_before_their_line()
    {
        var lines = Traced("none", 0, listFrom: 3, listTo: 3);
        var at = lines.FindIndex(l => l.StartsWith("3 ", StringComparison.Ordinal));
        // Details are indented by two spaces and precede their frame's line; SkipWhile drops the
        // lines of frames 1 and 2.
        var listing = lines.Take(at).SkipWhile(l => !l.StartsWith("  ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, listing.Count(l => l.StartsWith("  enemy ZombieEnemy at ", StringComparison.Ordinal)));
        Assert.Contains(listing, l => l.StartsWith("  body ZombieEnemy/Head at ", StringComparison.Ordinal));
        // only the asked-for frame is listed
        Assert.Equal(12, lines.Count(l => !l.StartsWith("  ", StringComparison.Ordinal)));
        Assert.All(lines.Skip(at + 1), l => Assert.False(l.StartsWith("  ", StringComparison.Ordinal)));
    }
}
