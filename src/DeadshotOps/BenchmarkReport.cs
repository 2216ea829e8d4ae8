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
    private int kept;

    public FrameTimings(int capacity)
    {
        capacity = Math.Max(1, capacity);
        frame = new double[capacity];
        sim = new double[capacity];
        render = new double[capacity];
    }

    public int Frames { get; private set; }
    public double TotalMs { get; private set; }

    public void Add(double frameMs, double simMs, double renderMs)
    {
        Frames++;
        TotalMs += frameMs;
        if (kept == frame.Length) return;
        frame[kept] = frameMs;
        sim[kept] = simMs;
        render[kept] = renderMs;
        kept++;
    }

    /// <summary>Sorts the buffers in place and reads the figures; call once, at the end.</summary>
    public TimingFigures Summarise()
    {
        Array.Sort(frame, 0, kept);
        Array.Sort(sim, 0, kept);
        Array.Sort(render, 0, kept);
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
            SimP50 = Percentile(new ReadOnlySpan<double>(sim, 0, kept), 50),
            SimP99 = Percentile(new ReadOnlySpan<double>(sim, 0, kept), 99),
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
    public double SimP50 { get; init; }
    public double SimP99 { get; init; }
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
    public TimingFigures Timing { get; init; } = new();
    public double AllocBytesPerFrame { get; init; }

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

    /// <summary>Process start to the first frame on screen (or stepped, headless), in seconds.</summary>
    public double StartupSeconds { get; init; }

    public string Map { get; init; } = "";

    /// <summary>Process start to the first frame of the level itself (its map built and drawn or stepped once).</summary>
    public double FirstGameFrameSeconds { get; init; }

    /// <summary>Real time the measured frames took (the run steps fixed game time, so this differs from <see cref="Seconds"/>).</summary>
    public double WallSeconds { get; init; }

    /// <summary>The one-line JSON object that ends the benchmark's output.</summary>
    public string ToJson()
    {
        var t = Timing;
        var b = new StringBuilder(512);
        b.Append("{\"benchmark\":").Append(Quote(Benchmark));
        b.Append(",\"mode\":").Append(Quote(Mode));
        Num(b, "seconds", Seconds, 2);
        Int(b, "enemies", Enemies);
        Int(b, "frames", t.Frames);
        Num(b, "fps_avg", t.FpsAvg, 1);
        Num(b, "frame_ms_p50", t.FrameP50, 3);
        Num(b, "frame_ms_p95", t.FrameP95, 3);
        Num(b, "frame_ms_p99", t.FrameP99, 3);
        Num(b, "frame_ms_max", t.FrameMax, 3);
        Num(b, "fps_1pct_low", t.Fps1PctLow, 1);
        Num(b, "sim_ms_p50", t.SimP50, 3);
        Num(b, "sim_ms_p99", t.SimP99, 3);
        Num(b, "render_ms_p50", t.RenderP50, 3);
        Num(b, "alloc_bytes_per_frame", AllocBytesPerFrame, 1);
        Int(b, "gc_gen0", GcGen0);
        Int(b, "gc_gen1", GcGen1);
        Int(b, "gc_gen2", GcGen2);
        Num(b, "peak_working_set_mb", PeakWorkingSetMb, 1);
        Int(b, "kills", Kills);
        Int(b, "headshots", Headshots);
        Int(b, "deaths", Deaths);
        Int(b, "errors", Errors);
        return b.Append('}').ToString();
    }

    /// <summary>The lines a person reads before the JSON.</summary>
    public string ToSummary()
    {
        var t = Timing;
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.AppendLine(string.Create(c, $"{Benchmark} benchmark ({Mode}{(Map.Length > 0 ? ", " + Map : "")}, {Enemies} live enemies): {t.Frames} frames, {Seconds:0.0} s of play in {WallSeconds:0.0} s"));
        b.AppendLine(string.Create(c, $"  frame rate  {t.FpsAvg:0.0} fps average, 1% low {t.Fps1PctLow:0.0} fps"));
        b.AppendLine(string.Create(c, $"  frame time  p50 {t.FrameP50:0.000} ms, p95 {t.FrameP95:0.000} ms, p99 {t.FrameP99:0.000} ms, max {t.FrameMax:0.000} ms"));
        b.AppendLine(string.Create(c, $"  simulation  p50 {t.SimP50:0.000} ms, p99 {t.SimP99:0.000} ms; drawing p50 {t.RenderP50:0.000} ms"));
        b.AppendLine(string.Create(c, $"  memory      {AllocBytesPerFrame:0.0} bytes allocated per frame ({RenderAllocBytesPerFrame:0.0} of them drawing), GC {GcGen0}/{GcGen1}/{GcGen2} (gen 0/1/2), peak working set {PeakWorkingSetMb:0.0} MB"));
        b.AppendLine(string.Create(c, $"  play        {Kills} kills, {Headshots} head-shots, {Deaths} deaths; {Errors} errors"));
        b.Append(string.Create(c, $"  start-up    first frame {StartupSeconds:0.000} s after process start, first frame of the level {FirstGameFrameSeconds:0.000} s"));
        return b.ToString();
    }

    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    private static void Int(StringBuilder b, string name, long v) =>
        b.Append(",\"").Append(name).Append("\":").Append(v.ToString(CultureInfo.InvariantCulture));

    private static void Num(StringBuilder b, string name, double v, int decimals)
    {
        // JSON has no NaN or infinity: a figure that could not be measured is 0
        if (!double.IsFinite(v)) v = 0;
        b.Append(",\"").Append(name).Append("\":").Append(Math.Round(v, decimals).ToString("0.###", CultureInfo.InvariantCulture));
    }
}
