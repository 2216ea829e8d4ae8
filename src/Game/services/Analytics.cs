using System.Globalization;
using System.Text;
using System.Text.Json;

namespace DeadshotOps.Game;

/// <summary>Named events with at most one integer parameter, and the predefined level-up event.</summary>
public interface IAnalyticsService
{
    string LevelUpEventName { get; }
    string LevelParameterName { get; }

    void LogEvent(string name);
    void LogEvent(string name, string parameter, long value);
}

/// <summary>
/// The analytics of the running world: every event becomes one JSON line with a UTC time stamp in "analytics.jsonl"
/// in the data folder (rotated at 1 MB, three files kept), and, with "analyticsUrl" in services.json, is uploaded
/// in batches off the main thread. "analytics": false in services.json records nothing.
/// </summary>
public static class Analytics
{
    public static IAnalyticsService Service => GameServices.Of<IAnalyticsService>(static w =>
    {
        var settings = GameServices.Settings;
        return settings.analytics && w.DataDirectory != null
            ? new FileAnalytics(w, Path.Combine(w.DataDirectory, FileAnalytics.FileName), settings.analyticsUrl)
            : new NoAnalytics();
    });

    /// <summary>The engine's own custom events (the older menus' reports) go through the same sink.</summary>
    public static void CustomEvent(string name, IReadOnlyDictionary<string, object>? data = null)
    {
        var s = Service;
        if (data != null)
        {
            foreach (var kv in data)
            {
                if (kv.Value is int or long or short or byte)
                {
                    s.LogEvent(name, kv.Key, Convert.ToInt64(kv.Value, CultureInfo.InvariantCulture));
                    return;
                }
            }
        }
        s.LogEvent(name);
    }
}

/// <summary>Analytics switched off: nothing is recorded or sent.</summary>
public sealed class NoAnalytics : IAnalyticsService
{
    public string LevelUpEventName => FileAnalytics.LevelUp;
    public string LevelParameterName => FileAnalytics.LevelParameter;

    public void LogEvent(string name) { }

    public void LogEvent(string name, string parameter, long value) { }
}

/// <summary>Events as JSON lines in the data folder, numbered so an upload knows what it has sent.</summary>
public sealed class FileAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const string LevelUp = "level_up";
    public const string LevelParameter = "level";
    public const long MaxBytes = 1024 * 1024;
    public const int KeepFiles = 3;

    private readonly RotatingFileSink sink;
    private readonly AnalyticsUploader? uploader;
    private long sequence;

    public FileAnalytics(World world, string path, string? uploadUrl, TimeSpan? batchDelay = null, TimeSpan? firstBackOff = null, long maxBytes = MaxBytes)
    {
        sink = new RotatingFileSink(path, maxBytes, KeepFiles);
        sequence = LastSequence(sink);
        if (uploadUrl != null) uploader = new AnalyticsUploader(world, sink, uploadUrl, batchDelay, firstBackOff);
    }

    public string LevelUpEventName => LevelUp;
    public string LevelParameterName => LevelParameter;

    public RotatingFileSink Sink => sink;
    public AnalyticsUploader? Uploader => uploader;

    public void LogEvent(string name) => Write(name, null, 0);

    public void LogEvent(string name, string parameter, long value) => Write(name, parameter, value);

    private void Write(string name, string? parameter, long value)
    {
        var seq = Interlocked.Increment(ref sequence);
        var sb = new StringBuilder(96);
        sb.Append("{\"seq\":").Append(seq.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"time\":\"").Append(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)).Append('"');
        sb.Append(",\"event\":\"").Append(JsonEncodedText.Encode(name).ToString()).Append('"');
        if (parameter != null)
        {
            sb.Append(",\"params\":{\"").Append(JsonEncodedText.Encode(parameter).ToString()).Append("\":")
                .Append(value.ToString(CultureInfo.InvariantCulture)).Append('}');
        }
        sb.Append('}');
        if (sink.Append(sb.ToString())) uploader?.Wake();
    }

    /// <summary>The highest sequence number in the kept files, so numbering goes on after a restart.</summary>
    internal static long LastSequence(RotatingFileSink sink)
    {
        for (var g = 0; g < sink.KeepFiles; g++)
        {
            var path = sink.FileOf(g);
            if (!File.Exists(path)) continue;
            long last = 0;
            try
            {
                foreach (var line in File.ReadLines(path))
                {
                    if (TrySequence(line, out var s) && s > last) last = s;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (last > 0) return last;
        }
        return 0;
    }

    internal static bool TrySequence(string line, out long seq)
    {
        seq = 0;
        const string prefix = "{\"seq\":";
        if (!line.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var end = line.IndexOf(',', prefix.Length);
        return end > prefix.Length && long.TryParse(line.AsSpan(prefix.Length, end - prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out seq);
    }
}
