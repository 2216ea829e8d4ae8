using System.Globalization;
using System.Text;

namespace DeadshotOps;

/// <summary>
/// Per-frame timings of a benchmark run, kept in buffers sized up front so recording them allocates nothing.
/// Frames past the capacity are still counted in the averages but not in the percentiles.
/// </summary>
public sealed class FrameTimings
{
    private readonly double[] frame;
    private readonly double[] sim;
    private readonly double[] render;
    private readonly double[] simPhysics;
    private int kept, keptPhysics;

    public FrameTimings(int capacity)
    {
        capacity = Math.Max(1, capacity);
        frame = new double[capacity];
        sim = new double[capacity];
        render = new double[capacity];
        simPhysics = new double[capacity];
    }

    public int Frames { get; private set; }
    public double TotalMs { get; private set; }
    public double TotalSimMs { get; private set; }
    public double TotalRenderMs { get; private set; }

    /// <summary>Frames that held at least one physics step.</summary>
    public int PhysicsFrames { get; private set; }

    /// <param name="physicsStep">Whether the frame held a physics step (at 120 frames a second only about every third does).</param>
    public void Add(double frameMs, double simMs, double renderMs, bool physicsStep = false)
    {
        Frames++;
        TotalMs += frameMs;
        TotalSimMs += simMs;
        TotalRenderMs += renderMs;
        if (physicsStep) PhysicsFrames++;
        if (kept == frame.Length) return;
        frame[kept] = frameMs;
        sim[kept] = simMs;
        render[kept] = renderMs;
        kept++;
        if (physicsStep) simPhysics[keptPhysics++] = simMs;
    }

    /// <summary>Sorts the buffers in place and reads the figures; call once, at the end.</summary>
    public TimingFigures Summarise()
    {
        Array.Sort(frame, 0, kept);
        Array.Sort(sim, 0, kept);
        Array.Sort(render, 0, kept);
        Array.Sort(simPhysics, 0, keptPhysics);
        var f = new ReadOnlySpan<double>(frame, 0, kept);
        // the 1 % low: the frame rate of the slowest 1 % of frames
        var slowest = Math.Max(1, kept / 100);
        var slowSum = 0.0;
        for (var i = kept - slowest; i < kept; i++) slowSum += frame[i];
        return new TimingFigures
        {
            Frames = Frames,
            FpsAvg = TotalMs > 0 ? Frames * 1000.0 / TotalMs : 0,
            FrameP50 = Percentile(f, 50),
            FrameP95 = Percentile(f, 95),
            FrameP99 = Percentile(f, 99),
            FrameMax = kept > 0 ? frame[kept - 1] : 0,
            Fps1PctLow = kept > 0 && slowSum > 0 ? slowest * 1000.0 / slowSum : 0,
            SimMean = Frames > 0 ? TotalSimMs / Frames : 0,
            SimP50 = Percentile(new ReadOnlySpan<double>(sim, 0, kept), 50),
            SimP50PhysicsFrames = Percentile(new ReadOnlySpan<double>(simPhysics, 0, keptPhysics), 50),
            SimP99 = Percentile(new ReadOnlySpan<double>(sim, 0, kept), 99),
            SimMax = kept > 0 ? sim[kept - 1] : 0,
            PhysicsFrames = PhysicsFrames,
            RenderMean = Frames > 0 ? TotalRenderMs / Frames : 0,
            RenderP50 = Percentile(new ReadOnlySpan<double>(render, 0, kept), 50),
        };
    }

    /// <summary>Nearest-rank percentile of sorted values (0 when there are none).</summary>
    public static double Percentile(ReadOnlySpan<double> sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}

public sealed record TimingFigures
{
    public int Frames { get; init; }
    public double FpsAvg { get; init; }
    public double FrameP50 { get; init; }
    public double FrameP95 { get; init; }
    public double FrameP99 { get; init; }
    public double FrameMax { get; init; }
    public double Fps1PctLow { get; init; }

    /// <summary>Simulation time over every frame: the figure to judge the simulation by (a p50 lands on frames without a physics step).</summary>
    public double SimMean { get; init; }
    public double SimP50 { get; init; }

    /// <summary>The p50 of the frames that held a physics step.</summary>
    public double SimP50PhysicsFrames { get; init; }
    public double SimP99 { get; init; }
    public double SimMax { get; init; }
    public int PhysicsFrames { get; init; }
    public double RenderMean { get; init; }
    public double RenderP50 { get; init; }
}

/// <summary>Everything one benchmark run reports.</summary>
public sealed record BenchmarkResult
{
    /// <summary>"deadshot" for the game, "baseline" for the bare replay.</summary>
    public string Benchmark { get; init; } = "deadshot";

    /// <summary>"window" or "headless".</summary>
    public string Mode { get; init; } = "window";

    public double Seconds { get; init; }
    public int Enemies { get; init; }

    /// <summary>The share of the window's width and height the 3-D picture was drawn at (1 headless: nothing is drawn).</summary>
    public double RenderScale { get; init; } = 1;

    public TimingFigures Timing { get; init; } = new();
    /// <summary>Bytes the main thread allocated per measured frame.</summary>
    public double AllocBytesPerFrame { get; init; }

    /// <summary>Bytes every thread together allocated per measured frame (physics workers, the loader and the runtime's own threads too).</summary>
    public double AllocBytesPerFrameAllThreads { get; init; }

    /// <summary>The part of <see cref="AllocBytesPerFrame"/> allocated while drawing.</summary>
    public double RenderAllocBytesPerFrame { get; init; }
    public int GcGen0 { get; init; }
    public int GcGen1 { get; init; }
    public int GcGen2 { get; init; }
    public double PeakWorkingSetMb { get; init; }
    public int Kills { get; init; }
    public int Headshots { get; init; }
    public int Deaths { get; init; }
    public int Errors { get; init; }

    /// <summary>Real time spent warming up before the first measured frame (the same in a window and headless).</summary>
    public double WarmupSeconds { get; init; }

    /// <summary>Process start to the first frame of the level drawn (or stepped, headless), in seconds.</summary>
    public double FirstLevelFrameSeconds { get; init; }

    /// <summary>Process start to the first measured frame: the runtime, the window, the level's build and the warm-up.</summary>
    public double StartupSeconds { get; init; }

    public string Map { get; init; } = "";

    /// <summary>Real time the measured frames took (the run steps fixed game time, so this differs from <see cref="Seconds"/>).</summary>
    public double WallSeconds { get; init; }

    /// <summary>The game's frame rate over the bare replay's (baseline only).</summary>
    public double FpsRatio { get; init; }

    /// <summary>
    /// The replay's mean frame time over the game's mean drawing time, the simulation left out (baseline only). The
    /// game's drawing also holds the HUD, particles, tracers and trails the replay does not draw.
    /// </summary>
    public double DrawOnlyRatio { get; init; }

    /// <summary>
    /// Processor time per measured frame, every thread of the process together (the rasterizer's threads do the
    /// pixel work): on a machine others load, this moves far less than the wall-clock figures do.
    /// </summary>
    public double CpuMsPerFrame { get; init; }

    /// <summary>
    /// Draw calls, objects (instances one by one) and mesh triangles per measured frame (window only): counts the clock
    /// does not move, and the software rasterizer's main-thread cost follows them.
    /// </summary>
    public double DrawCallsPerFrame { get; init; }
    public double ObjectsPerFrame { get; init; }
    public double TrianglesPerFrame { get; init; }

    /// <summary>The replay's processor time per frame over the game's (baseline only): the overhead ratio by work done, not by the clock.</summary>
    public double CpuRatio { get; init; }

    /// <summary>Frames the game drew that the replay did not (baseline only).</summary>
    public int DroppedFrames { get; init; }

    /// <summary>
    /// The ratios against the replay of the same frames with the HUD the game drew over them (baseline only; null
    /// when the HUD was not replayed). <see cref="FpsRatio"/> and the others stay against the 3-D-only replay.
    /// </summary>
    public HudReplayFigures? Hud { get; init; }

    public bool IsBaseline => Benchmark == "baseline";

    /// <summary>The one-line JSON object that ends the benchmark's output.</summary>
    public string ToJson()
    {
        var t = Timing;
        var b = new StringBuilder(512);
        b.Append("{\"benchmark\":").Append(Quote(Benchmark));
        b.Append(",\"mode\":").Append(Quote(Mode));
        Num(b, "seconds", Seconds, 2);
        Int(b, "enemies", Enemies);
        Num(b, "render_scale", RenderScale, 2);
        Int(b, "frames", t.Frames);
        Num(b, "fps_avg", t.FpsAvg, 1);
        Num(b, "frame_ms_p50", t.FrameP50, 3);
        Num(b, "frame_ms_p95", t.FrameP95, 3);
        Num(b, "frame_ms_p99", t.FrameP99, 3);
        Num(b, "frame_ms_max", t.FrameMax, 3);
        Num(b, "fps_1pct_low", t.Fps1PctLow, 1);
        Num(b, "sim_ms_mean", t.SimMean, 3);
        Num(b, "sim_ms_p50", t.SimP50, 3);
        Num(b, "sim_ms_p50_physics_frames", t.SimP50PhysicsFrames, 3);
        Num(b, "sim_ms_p99", t.SimP99, 3);
        Num(b, "sim_ms_max", t.SimMax, 3);
        Int(b, "physics_frames", t.PhysicsFrames);
        Num(b, "render_ms_mean", t.RenderMean, 3);
        Num(b, "render_ms_p50", t.RenderP50, 3);
        Num(b, "cpu_ms_per_frame", CpuMsPerFrame, 3);
        if (DrawCallsPerFrame > 0)
        {
            Num(b, "draw_calls_per_frame", DrawCallsPerFrame, 1);
            Num(b, "objects_per_frame", ObjectsPerFrame, 1);
            Num(b, "triangles_per_frame", TrianglesPerFrame, 0);
        }
        Num(b, "alloc_bytes_per_frame", AllocBytesPerFrame, 1);
        Num(b, "alloc_bytes_per_frame_all_threads", AllocBytesPerFrameAllThreads, 1);
        Int(b, "gc_gen0", GcGen0);
        Int(b, "gc_gen1", GcGen1);
        Int(b, "gc_gen2", GcGen2);
        Num(b, "peak_working_set_mb", PeakWorkingSetMb, 1);
        // the replay plays no game: it has no kills of its own to report
        if (!IsBaseline)
        {
            Int(b, "kills", Kills);
            Int(b, "headshots", Headshots);
            Int(b, "deaths", Deaths);
        }
        Int(b, "errors", Errors);
        Num(b, "warmup_s", WarmupSeconds, 3);
        Num(b, "first_level_frame_s", FirstLevelFrameSeconds, 3);
        Num(b, "startup_s", StartupSeconds, 3);
        if (IsBaseline)
        {
            Num(b, "fps_ratio", FpsRatio, 4);
            Num(b, "draw_only_ratio", DrawOnlyRatio, 4);
            Num(b, "cpu_ratio", CpuRatio, 4);
            Int(b, "dropped_frames", DroppedFrames);
            if (Hud is { } h)
            {
                Num(b, "fps_ratio_hud_replayed", h.FpsRatio, 4);
                Num(b, "draw_only_ratio_hud_replayed", h.DrawOnlyRatio, 4);
                Num(b, "cpu_ratio_hud_replayed", h.CpuRatio, 4);
                Num(b, "fps_avg_hud_replayed", h.FpsAvg, 1);
            }
        }
        return b.Append('}').ToString();
    }

    /// <summary>The lines a person reads before the JSON.</summary>
    public string ToSummary()
    {
        var t = Timing;
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.AppendLine(string.Create(c, $"{Benchmark} benchmark ({Mode}{(Map.Length > 0 ? ", " + Map : "")}, {Enemies} live enemies{(RenderScale < 1 ? $", 3-D at {RenderScale * 100:0} %" : "")}): {t.Frames} frames, {Seconds:0.0} s of play in {WallSeconds:0.0} s"));
        b.AppendLine(string.Create(c, $"  frame rate  {t.FpsAvg:0.0} fps average, 1% low {t.Fps1PctLow:0.0} fps"));
        b.AppendLine(string.Create(c, $"  frame time  p50 {t.FrameP50:0.000} ms, p95 {t.FrameP95:0.000} ms, p99 {t.FrameP99:0.000} ms, max {t.FrameMax:0.000} ms"));
        b.AppendLine(string.Create(c, $"  simulation  mean {t.SimMean:0.000} ms, p50 {t.SimP50:0.000} ms ({t.SimP50PhysicsFrames:0.000} ms on the {t.PhysicsFrames} frames with a physics step), p99 {t.SimP99:0.000} ms, max {t.SimMax:0.000} ms"));
        b.AppendLine(string.Create(c, $"  drawing     mean {t.RenderMean:0.000} ms, p50 {t.RenderP50:0.000} ms; processor time {CpuMsPerFrame:0.000} ms a frame, all threads"));
        b.AppendLine(string.Create(c, $"  memory      {AllocBytesPerFrame:0.0} bytes allocated per frame on the main thread ({RenderAllocBytesPerFrame:0.0} of them drawing), {AllocBytesPerFrameAllThreads:0.0} on all threads, GC {GcGen0}/{GcGen1}/{GcGen2} (gen 0/1/2), peak working set {PeakWorkingSetMb:0.0} MB"));
        if (!IsBaseline) b.AppendLine(string.Create(c, $"  play        {Kills} kills, {Headshots} head-shots, {Deaths} deaths; {Errors} errors"));
        else b.AppendLine(string.Create(c, $"  replay      {Errors} errors, {DroppedFrames} frames not replayed; the game at {FpsRatio:0.000} of its frame rate, {DrawOnlyRatio:0.000} drawing only, {CpuRatio:0.000} by processor time"));
        if (IsBaseline && Hud is { } hud)
        {
            b.AppendLine(string.Create(c, $"  with HUD    the replay drawing the game's HUD too ({hud.FpsAvg:0.0} fps): the game at {hud.FpsRatio:0.000} of its frame rate, {hud.DrawOnlyRatio:0.000} drawing only, {hud.CpuRatio:0.000} by processor time"));
        }
        b.Append(string.Create(c, $"  start-up    first frame of the level {FirstLevelFrameSeconds:0.000} s after process start, measuring from {StartupSeconds:0.000} s after a warm-up of {WarmupSeconds:0.000} s"));
        return b.ToString();
    }

    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    private static void Int(StringBuilder b, string name, long v) =>
        b.Append(",\"").Append(name).Append("\":").Append(v.ToString(CultureInfo.InvariantCulture));

    private static void Num(StringBuilder b, string name, double v, int decimals)
    {
        // JSON has no NaN or infinity: a figure that could not be measured is 0
        if (!double.IsFinite(v)) v = 0;
        b.Append(",\"").Append(name).Append("\":").Append(Math.Round(v, decimals).ToString(decimals > 3 ? "0.######" : "0.###", CultureInfo.InvariantCulture));
    }
}

/// <summary>The game against the bare replay that drew the recorded HUD over its frames too.</summary>
public readonly record struct HudReplayFigures(double FpsRatio, double DrawOnlyRatio, double CpuRatio, double FpsAvg);
