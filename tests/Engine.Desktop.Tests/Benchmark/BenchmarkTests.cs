/*
 * Tests the benchmark at two levels. BenchmarkReportTests feeds hand-made frame times to
 * FrameTimings and hand-made results to BenchmarkResult, so each expected figure can be worked out
 * on paper and the JSON line checked field by field. BenchmarkRunTests calls Program.Run in this
 * process with StringWriters for its output; the two benchmark runs parse the last line of
 * standard output as JSON, while the demo run compares a data folder before and after. Real runs
 * vary in speed, so their timings are checked only by bounds and ordering.
 */
using System.Text.Json;
using DeadshotOps.Engine;

namespace DeadshotOps.Engine.Desktop.Tests;

public sealed class BenchmarkReportTests
{
    /// <summary>
    /// Nearest rank takes p percent of the count, rounds up and returns that element, counting from
    /// 1, without interpolating. For four values, 50 percent is rank 2 exactly, while 51 percent is
    /// 2.04 and moves up to rank 3. For ten values, 95 percent is 9.5 and gives rank 10. An empty
    /// array gives 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 50, 0)]
    [InlineData(new double[] { 4 }, 99, 4)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 50, 2)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 51, 3)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 95, 10)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 90, 9)]
    public void Percentiles_are_nearest_rank(double[] sorted, double p, double expected) =>
        Assert.Equal(expected, FrameTimings.Percentile(sorted, p));

    [Fact]
    public void The_figures_come_from_the_frames_and_the_1pct_low_from_the_slowest()
    {
        var t = new FrameTimings(1000);
        // Arguments are the whole frame, simulation and drawing, in milliseconds. The frames total
        // 990 * 5 + 10 * 50 = 5450 ms, about 183.5 fps. The slowest 1 percent of 1000 frames is
        // the ten 50 ms ones, hence a low of 1000 / 50 = 20 fps.
        for (var i = 0; i < 990; i++) t.Add(5, 3, 2);
        for (var i = 0; i < 10; i++) t.Add(50, 40, 10);
        var f = t.Summarise();
        Assert.Equal(1000, f.Frames);
        Assert.Equal(1000 * 1000.0 / (990 * 5 + 500), f.FpsAvg, 6);
        Assert.Equal(5, f.FrameP50);
        Assert.Equal(50, f.FrameMax);
        Assert.Equal(20, f.Fps1PctLow, 6);
        Assert.Equal(3, f.SimP50);
        Assert.Equal(2, f.RenderP50);
    }

    [Fact]
    public void The_simulation_mean_counts_every_frame_and_the_physics_p50_only_the_frames_with_a_step()
    {
        // two light frames to every heavy one, as at 120 frames a second with a 50 Hz physics step
        var t = new FrameTimings(300);
        // Sorted, the simulation times are 200 ones and then 100 sixes. The median is rank 150, a
        // 1, which hides the physics cost; rank 297 for P99 is a 6. The mean is 800 / 300, about
        // 2.67 ms, and so does show it.
        for (var i = 0; i < 100; i++)
        {
            t.Add(2, 1, 1);
            t.Add(2, 1, 1);
            t.Add(7, 6, 1, physicsStep: true);
        }
        var f = t.Summarise();
        Assert.Equal(1, f.SimP50);
        Assert.Equal(6, f.SimP50PhysicsFrames);
        Assert.Equal(100, f.PhysicsFrames);
        Assert.Equal((200 * 1 + 100 * 6) / 300.0, f.SimMean, 9);
        Assert.Equal(6, f.SimP99);
        Assert.Equal(6, f.SimMax);
        Assert.Equal(1, f.RenderMean, 9);
    }

    [Fact]
    public void A_run_without_physics_steps_reports_a_zero_physics_p50()
    {
        var t = new FrameTimings(4);
        // physicsStep is left at its default, so no frame enters the physics set and its median
        // falls back to 0 instead of failing on an empty set.
        t.Add(1, 0.5, 0.5);
        var f = t.Summarise();
        Assert.Equal(0, f.PhysicsFrames);
        Assert.Equal(0, f.SimP50PhysicsFrames);
    }

    [Fact]
    public void The_baseline_report_has_its_own_errors_no_play_counts_and_both_ratios()
    {
        var game = new BenchmarkResult
        {
            Mode = "window",
            Enemies = 8,
            RenderScale = 0.7,
            Seconds = 10,
            Kills = 12,
            Headshots = 5,
            Deaths = 1,
            Errors = 3,
            FirstLevelFrameSeconds = 0.9,
            StartupSeconds = 3.2,
            WarmupSeconds = 2,
            // 100 fps, 6 ms of each 10 ms frame drawing
            Timing = new TimingFigures { Frames = 1200, FpsAvg = 100, RenderMean = 6 },
        };
        var replay = new TimingFigures { Frames = 1000, FpsAvg = 200 };
        // Gives the replay 2 errors where the game had 3, so a report that copied the game's count
        // would be caught. The 4000 and 8000 bytes are totals, divided by the replay's 1000 frames
        // to give 4 and 8.
        var b = BenchmarkRun.BaselineResult(game, replay, 5, 4000, 8000, 1, 0, 0, errors: 2, dropped: 7, peakMb: 300);
        Assert.Equal("baseline", b.Benchmark);
        // Game speed over replay speed: 100 / 200. A lower ratio means the game runs further
        // behind the bare replay.
        Assert.Equal(0.5, b.FpsRatio, 9);
        // the replay's 5 ms frame against the game's 6 ms of drawing
        Assert.Equal(5.0 / 6.0, b.DrawOnlyRatio, 9);
        Assert.Equal(4, b.AllocBytesPerFrame, 9);
        Assert.Equal(8, b.AllocBytesPerFrameAllThreads, 9);
        Assert.Equal(2, b.Errors);
        Assert.Equal(7, b.DroppedFrames);
        // Taken over from the game's result, since the replay is given no such figure.
        Assert.Equal(0.9, b.FirstLevelFrameSeconds);

        using var doc = JsonDocument.Parse(b.ToJson());
        var j = doc.RootElement;
        // The game result above has non-zero kills, headshots and deaths, so the fields are
        // missing because the baseline report leaves them out, not because they are zero.
        foreach (var copied in new[] { "kills", "headshots", "deaths" }) Assert.False(j.TryGetProperty(copied, out _), copied);
        Assert.Equal(2, j.GetProperty("errors").GetInt32());
        Assert.Equal(0.5, j.GetProperty("fps_ratio").GetDouble());
        // The JSON rounds this ratio to four decimals, while the property checked earlier keeps
        // full precision.
        Assert.Equal(0.8333, j.GetProperty("draw_only_ratio").GetDouble());
        Assert.Equal(7, j.GetProperty("dropped_frames").GetInt32());
        Assert.Equal(0.7, j.GetProperty("render_scale").GetDouble()); // the replay drew at the game's scale
        Assert.Contains("drawing only", b.ToSummary(), StringComparison.Ordinal);
    }

    [Fact]
    public void Frames_past_the_buffer_count_in_the_average_only()
    {
        // With room for two frames, the third is still counted and timed: 3 frames in 60 ms is 50
        // fps. Its 40 ms are not stored, so the maximum stays at 10.
        var t = new FrameTimings(2);
        t.Add(10, 0, 0);
        t.Add(10, 0, 0);
        t.Add(40, 0, 0);
        var f = t.Summarise();
        Assert.Equal(3, f.Frames);
        Assert.Equal(10, f.FrameMax);
        Assert.Equal(50, f.FpsAvg, 6);
    }

    [Fact]
    public void The_json_line_has_every_field_in_order_and_no_nonfinite_numbers()
    {
        var r = new BenchmarkResult
        {
            Mode = "headless",
            Seconds = 3,
            Enemies = 8,
            Kills = 4,
            Headshots = 1,
            Timing = new TimingFigures { Frames = 360, FpsAvg = double.NaN, FrameP99 = double.PositiveInfinity },
        };
        var json = r.ToJson();
        Assert.DoesNotContain('\n', json);
        using var doc = JsonDocument.Parse(json);
        var names = doc.RootElement.EnumerateObject().Select(static p => p.Name).ToArray();
        // Compares names and order together, so adding, renaming or moving a field in the report
        // means changing this list too. No draw-call fields appear, as this result leaves them
        // unset.
        Assert.Equal(new[]
        {
            "benchmark", "mode", "seconds", "enemies", "render_scale", "frames", "fps_avg", "frame_ms_p50", "frame_ms_p95", "frame_ms_p99",
            "frame_ms_max", "fps_1pct_low", "sim_ms_mean", "sim_ms_p50", "sim_ms_p50_physics_frames", "sim_ms_p99", "sim_ms_max",
            "physics_frames", "render_ms_mean", "render_ms_p50", "cpu_ms_per_frame", "alloc_bytes_per_frame", "alloc_bytes_per_frame_all_threads",
            "gc_gen0", "gc_gen1", "gc_gen2", "peak_working_set_mb", "kills", "headshots", "deaths", "errors", "warmup_s",
            "first_level_frame_s", "startup_s",
        }, names);
        Assert.Equal("deadshot", doc.RootElement.GetProperty("benchmark").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("fps_avg").GetDouble());
        Assert.Equal(0, doc.RootElement.GetProperty("frame_ms_p99").GetDouble());
    }

    [Fact]
    public void A_window_run_reports_its_draw_calls_objects_and_triangles_after_the_processor_time()
    {
        // The fractions show the rounding: 71.44 is written as 71.4 with one decimal, and 17582.4
        // triangles as the whole number 17582.
        var r = new BenchmarkResult { Mode = "window", Timing = new TimingFigures { Frames = 360 }, DrawCallsPerFrame = 71.44, ObjectsPerFrame = 488.2, TrianglesPerFrame = 17582.4 };
        using var doc = JsonDocument.Parse(r.ToJson());
        var names = doc.RootElement.EnumerateObject().Select(static p => p.Name).ToList();
        var at = names.IndexOf("cpu_ms_per_frame");
        Assert.Equal(new[] { "draw_calls_per_frame", "objects_per_frame", "triangles_per_frame" }, names.GetRange(at + 1, 3));
        Assert.Equal(71.4, doc.RootElement.GetProperty("draw_calls_per_frame").GetDouble());
        Assert.Equal(17582, doc.RootElement.GetProperty("triangles_per_frame").GetDouble());
    }
}

/// <summary>Short real runs of the benchmark and the demo, headless, in this process.</summary>
public sealed class BenchmarkRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two share this folder. Only the demo
    /// test creates it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "deadshot-benchtest-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that was never made throws DirectoryNotFoundException, which is an
        // IOException, so the benchmark tests pass through here quietly.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_headless_benchmark_ends_with_a_consistent_json_line()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--benchmark", "4", "--headless", "--enemies", "6", "--seed", "3" }, stdout, new StringWriter()));
        // Text for people comes first and the JSON is the last line; trimming the final newline
        // keeps lines[^1] from being empty.
        var lines = stdout.ToString().TrimEnd().Split('\n');
        Assert.Contains(lines, static l => l.Contains("start-up", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(lines[^1]);
        var j = doc.RootElement;
        Assert.Equal("deadshot", j.GetProperty("benchmark").GetString());
        Assert.Equal("headless", j.GetProperty("mode").GetString());
        Assert.Equal(6, j.GetProperty("enemies").GetInt32());
        Assert.Equal(4, j.GetProperty("seconds").GetDouble());
        Assert.True(j.GetProperty("frames").GetInt32() > 0);
        // A headshot is also counted as a kill, so headshots can't exceed kills.
        Assert.True(j.GetProperty("kills").GetInt32() >= j.GetProperty("headshots").GetInt32());
        Assert.True(j.GetProperty("frame_ms_p50").GetDouble() <= j.GetProperty("frame_ms_p99").GetDouble());
        Assert.True(j.GetProperty("frame_ms_p99").GetDouble() <= j.GetProperty("frame_ms_max").GetDouble());
        Assert.True(j.GetProperty("sim_ms_p50").GetDouble() <= j.GetProperty("frame_ms_max").GetDouble());
        Assert.True(j.GetProperty("peak_working_set_mb").GetDouble() > 0);
        Assert.True(j.GetProperty("errors").GetInt32() >= 0);
        Assert.True(j.GetProperty("physics_frames").GetInt32() > 0);
        Assert.True(j.GetProperty("alloc_bytes_per_frame_all_threads").GetDouble() >= 0);
        // the warm-up is real time, not a few tens of milliseconds of headless frames
        Assert.True(j.GetProperty("warmup_s").GetDouble() >= BenchmarkRun.WarmupWallSeconds * 0.5);
        Assert.True(j.GetProperty("first_level_frame_s").GetDouble() > 0);
        Assert.True(j.GetProperty("startup_s").GetDouble() > j.GetProperty("first_level_frame_s").GetDouble());
    }

    [Fact]
    public void The_benchmark_keeps_the_asked_number_of_enemies_alive_and_kills_some()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--benchmark", "8", "--headless", "--enemies", "5" }, stdout, new StringWriter()));
        using var doc = JsonDocument.Parse(stdout.ToString().TrimEnd().Split('\n')[^1]);
        // The whole output is passed as the failure message, to show what the run did when the bot
        // killed nobody.
        Assert.True(doc.RootElement.GetProperty("kills").GetInt32() > 0, stdout.ToString());
    }

    [Fact]
    public void The_demo_leaves_the_players_profile_untouched()
    {
        Directory.CreateDirectory(dir);
        // The world is disposed at the end of this block, before the file is read, so the snapshot
        // is of the finished profile and no later save can be mistaken for the demo's.
        using (var w = new World(new WorldOptions { DataDirectory = dir, EchoLogToConsole = false }))
        {
            w.Prefs.SetInt(PrefKeys.ModeSelected, 1);
            w.Prefs.SetInt(PrefKeys.LevelNo, 3);
            w.Prefs.SetInt(PrefKeys.Coins, 1234);
        }
        var file = Path.Combine(dir, PreferenceStore.FileName);
        // Three snapshots catch different damage: the bytes a changed value, the write time a
        // rewrite with the same content, and the folder listing an added or removed file. The
        // listing is sorted because the file system promises no order.
        var before = File.ReadAllBytes(file);
        var written = File.GetLastWriteTimeUtc(file);
        var entries = Directory.GetFileSystemEntries(dir).Order().ToArray();

        Assert.Equal(0, Program.Run(new[] { "--demo", "--headless", "--frames", "600", "--data-dir", dir }, new StringWriter(), new StringWriter()));

        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.Equal(entries, Directory.GetFileSystemEntries(dir).Order().ToArray());
    }
}
