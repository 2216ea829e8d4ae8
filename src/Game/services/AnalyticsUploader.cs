using System.Text;
using System.Text.Json;

namespace DeadshotOps.Game;

/// <summary>
/// Sends recorded analytics events to "analyticsUrl" in batches, on a task of its own so no frame waits for it.
/// What has been confirmed is kept in "analytics.sent" beside the events (written whole, then renamed into place).
/// A batch is written down before it is sent, under an id of its own: a process killed mid-send sends the same
/// batch, with the same id, on its next start, so nothing is lost and the server can drop a copy it already has.
/// A failed send is logged and tried again later, waiting longer each time (up to five minutes).
/// </summary>
public sealed class AnalyticsUploader
{
    public const string StateFileName = "analytics.sent";
    public const int MaxBatch = 100;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan MaxBackOff = TimeSpan.FromMinutes(5);

    private readonly World world;
    private readonly RotatingFileSink sink;
    private readonly string url;
    private readonly string statePath;
    private readonly SemaphoreSlim wake = new(0, 1);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private int failures;

    public AnalyticsUploader(World world, RotatingFileSink sink, string url, TimeSpan? batchDelay = null, TimeSpan? firstBackOff = null)
    {
        this.world = world;
        this.sink = sink;
        this.url = url;
        statePath = Path.Combine(Path.GetDirectoryName(sink.Path) ?? "", StateFileName);
        BatchDelay = batchDelay ?? TimeSpan.FromSeconds(5);
        FirstBackOff = firstBackOff ?? TimeSpan.FromSeconds(2);
        loop = Task.Run(Loop);
        Wake();
    }

    public string Url => url;

    /// <summary>How long events gather after the first one before a batch goes.</summary>
    public TimeSpan BatchDelay { get; }

    public TimeSpan FirstBackOff { get; }

    /// <summary>Highest event number the server has confirmed.</summary>
    public long Confirmed => ReadState().sent;

    /// <summary>Batches confirmed by the server this run (for tests and diagnostics).</summary>
    public int BatchesSent { get; private set; }

    /// <summary>A new event was recorded.</summary>
    public void Wake()
    {
        try
        {
            if (wake.CurrentCount == 0) wake.Release();
        }
        catch (SemaphoreFullException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Ends the upload task and waits (briefly) for it to finish, so nothing it was doing writes the state file
    /// afterwards; the state on disk stays as it is.
    /// </summary>
    public void Stop()
    {
        stop.Cancel();
        try
        {
            loop.Wait(StopWait);
        }
        catch (AggregateException) { }
    }

    /// <summary>How long <see cref="Stop"/> waits for a send in flight to give up.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(2);

    private void Log(string line, LogLevel level = LogLevel.Warning) => world.MainThread.Post(() => world.Log.Write(level, line));

    private async Task Loop()
    {
        var token = stop.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                await wake.WaitAsync(token).ConfigureAwait(false);
                if (BatchDelay > TimeSpan.Zero) await Task.Delay(BatchDelay, token).ConfigureAwait(false);
                while (!token.IsCancellationRequested)
                {
                    var sent = await SendOne(token).ConfigureAwait(false);
                    if (sent == null) break; // nothing left
                    if (sent == true)
                    {
                        failures = 0;
                        continue;
                    }
                    failures++;
                    var wait = TimeSpan.FromTicks(Math.Min(MaxBackOff.Ticks, FirstBackOff.Ticks << Math.Min(failures - 1, 20)));
                    await Task.Delay(wait, token).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    // true: a batch went; false: it failed; null: nothing to send
    private async Task<bool?> SendOne(CancellationToken token)
    {
        var state = ReadState();
        var lines = Unsent(state.sent, out var last);
        if (lines.Count == 0) return null;
        string id;
        if (state.pendingId != null && state.pendingFirst == state.sent + 1)
        {
            // the same batch again after a failure or a kill: same events, same id
            id = state.pendingId;
            lines = lines.Where(l => FileAnalytics.TrySequence(l, out var s) && s <= state.pendingLast).ToList();
            last = state.pendingLast;
        }
        else
        {
            id = Guid.NewGuid().ToString("N");
            WriteState(state.sent, id, state.sent + 1, last);
        }
        var body = new StringBuilder(lines.Count * 96 + 64);
        body.Append("{\"batch\":\"").Append(id).Append("\",\"events\":[");
        for (var i = 0; i < lines.Count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(lines[i]);
        }
        body.Append("]}");
        var headers = new Dictionary<string, string> { ["Idempotency-Key"] = id };
        var r = await HttpFetch.PostAsync(url, body.ToString(), "application/json", headers, Timeout, 64 * 1024, token).ConfigureAwait(false);
        if (!r.Ok)
        {
            Log("Analytics: upload to " + HttpFetch.Redact(url) + " failed: " + r.Error + "; it is tried again later.");
            return false;
        }
        WriteState(last, null, 0, 0);
        BatchesSent++;
        return true;
    }

    /// <summary>Recorded events after <paramref name="sent"/>, oldest first, at most one batch.</summary>
    private List<string> Unsent(long sent, out long last)
    {
        var lines = new List<string>();
        last = sent;
        for (var g = sink.KeepFiles - 1; g >= 0 && lines.Count < MaxBatch; g--)
        {
            var path = sink.FileOf(g);
            if (!File.Exists(path)) continue;
            try
            {
                using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(f);
                string? line;
                while ((line = reader.ReadLine()) != null && lines.Count < MaxBatch)
                {
                    if (!FileAnalytics.TrySequence(line, out var seq) || seq <= sent || seq <= last) continue;
                    lines.Add(line);
                    last = seq;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return lines;
    }

    private (long sent, string? pendingId, long pendingFirst, long pendingLast) ReadState()
    {
        try
        {
            if (!File.Exists(statePath)) return (0, null, 0, 0);
            using var doc = JsonDocument.Parse(File.ReadAllText(statePath));
            var root = doc.RootElement;
            var sent = root.TryGetProperty("sent", out var s) && s.TryGetInt64(out var sv) ? sv : 0;
            if (root.TryGetProperty("pending", out var p) && p.ValueKind == JsonValueKind.Object &&
                p.TryGetProperty("id", out var pid) && pid.ValueKind == JsonValueKind.String &&
                p.TryGetProperty("first", out var pf) && pf.TryGetInt64(out var first) &&
                p.TryGetProperty("last", out var pl) && pl.TryGetInt64(out var lastSeq))
                return (sent, pid.GetString(), first, lastSeq);
            return (sent, null, 0, 0);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log("Analytics: " + StateFileName + " is unreadable (" + e.Message + "); the upload starts again from the oldest kept event.");
            return (0, null, 0, 0);
        }
    }

    private void WriteState(long sent, string? pendingId, long first, long last)
    {
        try
        {
            AtomicJsonFile.Write(statePath, w =>
            {
                w.WriteNumber("sent", sent);
                if (pendingId != null)
                {
                    w.WriteStartObject("pending");
                    w.WriteString("id", pendingId);
                    w.WriteNumber("first", first);
                    w.WriteNumber("last", last);
                    w.WriteEndObject();
                }
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log("Analytics: cannot write " + StateFileName + " (" + e.Message + ").");
        }
    }
}
