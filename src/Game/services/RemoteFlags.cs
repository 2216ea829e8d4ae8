using System.Globalization;
using System.Text.Json;

namespace DeadshotOps.Game;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavilableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableUpdating, UnavailableOther }

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>What the remote-flag service knows about its last fetch.</summary>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>A flag's value as the service holds it.</summary>
public readonly struct ConfigValue
{
    private readonly string? text;

    public ConfigValue(string? text) => this.text = text;

    /// <summary>"true", "1", "yes" and "on" read true; anything else, or no value, reads false.</summary>
    public bool BooleanValue => text != null && (text.Equals("true", StringComparison.OrdinalIgnoreCase) || text == "1" ||
        text.Equals("yes", StringComparison.OrdinalIgnoreCase) || text.Equals("on", StringComparison.OrdinalIgnoreCase));

    public string StringValue => text ?? "";
}

/// <summary>
/// The remote flags: defaults registered by the game, values fetched over HTTP(S) from "remoteConfigUrl" of
/// services.json, and the active values the menus read. A fetch runs off the main thread with a time-out and a cap
/// on the answer; its values become active on the main thread. The last good fetch is kept in the data folder
/// (written whole, then renamed into place) and is active from the next start until a fetch completes.
/// </summary>
public sealed class RemoteFlags
{
    public const string CacheFileName = "remote-flags.json";
    public const int MaxBodyBytes = 64 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>Fetches closer together than this are throttled.</summary>
    public static readonly TimeSpan MinimumFetchInterval = TimeSpan.FromSeconds(5);

    private readonly object gate = new();
    private readonly World world;
    private readonly string? url;
    private readonly string? cachePath;
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;
    private ConfigInfo info = new(LastFetchStatus.Failure, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    private DateTime lastFetchStarted = DateTime.MinValue;

    public RemoteFlags(World world, string? remoteConfigUrl)
    {
        this.world = world;
        url = remoteConfigUrl;
        cachePath = world.DataDirectory != null ? Path.Combine(world.DataDirectory, CacheFileName) : null;
        LoadCache();
    }

    /// <summary>The flags of the running world (made from services.json on first use).</summary>
    public static RemoteFlags Service => GameServices.Of(static w => new RemoteFlags(w, GameServices.Settings.remoteConfigUrl));

    public string? Url => url;

    public ConfigInfo Info
    {
        get { lock (gate) return info; }
    }

    /// <summary>Checks what the service needs; on the desktop that is the data folder, and it is always there.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public Task SetDefaultsAsync(IDictionary<string, object> values)
    {
        lock (gate)
        {
            foreach (var kv in values) defaults[kv.Key] = Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? "";
        }
        return Task.CompletedTask;
    }

    public ConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var v)) return new ConfigValue(v);
            return defaults.TryGetValue(key, out var d) ? new ConfigValue(d) : new ConfigValue(null);
        }
    }

    /// <summary>
    /// Asks the server for the flags. The task faults when the fetch fails (no URL, HTTP error, time-out, bad
    /// answer, throttled); <see cref="Info"/> then tells why. Each failure writes its own log line.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var now = DateTime.UtcNow;
        lock (gate)
        {
            if (now - lastFetchStarted < MinimumFetchInterval)
            {
                info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = lastFetchStarted + MinimumFetchInterval };
                return Task.FromException(new InvalidOperationException("throttled"));
            }
            lastFetchStarted = now;
            info = info with { LastFetchStatus = LastFetchStatus.Pending };
        }
        if (url == null)
        {
            Fail("Remote flags: no \"remoteConfigUrl\" in services.json; the defaults stand.");
            return Task.FromException(new InvalidOperationException("no remote config URL"));
        }
        return Task.Run(async () =>
        {
            var r = await HttpFetch.GetAsync(url, Timeout, MaxBodyBytes).ConfigureAwait(false);
            if (!r.Ok)
            {
                Fail("Remote flags: fetch from " + HttpFetch.Redact(url) + " failed: " + r.Error + ".");
                throw new InvalidOperationException(r.Error);
            }
            var values = Parse(r.Body, out var problem, out var warnings);
            foreach (var w in warnings) Post(w);
            if (values == null)
            {
                Fail("Remote flags: the answer from " + HttpFetch.Redact(url) + " " + problem + "; the flags in force stay.");
                throw new InvalidOperationException(problem);
            }
            lock (gate)
            {
                fetched = values;
                info = info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = DateTime.UtcNow };
            }
        });
    }

    /// <summary>Makes the last fetched values active; false when there was nothing new. Writes the cache.</summary>
    public Task<bool> ActivateAsync()
    {
        Dictionary<string, string>? values;
        DateTime when;
        lock (gate)
        {
            values = fetched;
            fetched = null;
            if (values == null) return Task.FromResult(false);
            active = values;
            when = info.FetchTime;
        }
        SaveCache(values, when);
        return Task.FromResult(true);
    }

    private void Fail(string line)
    {
        lock (gate) info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
        Post(line, LogLevel.Warning);
    }

    private void Post(string line, LogLevel level = LogLevel.Warning) =>
        world.MainThread.Post(() => world.Log.Write(level, line));

    /// <summary>The flags of a JSON object; each value must be true/false (or a number / text that reads as one).</summary>
    public static Dictionary<string, string>? Parse(string body, out string problem, out List<string> warnings)
    {
        warnings = new List<string>();
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "is not a JSON object";
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString() ?? ""; break;
                    default: warnings.Add("Remote flags: \"" + p.Name + "\" is not a true/false value; it is ignored."); break;
                }
            }
            return values;
        }
        catch (JsonException e)
        {
            problem = "is not valid JSON (" + e.Message + ")";
            return null;
        }
    }

    private void LoadCache()
    {
        if (cachePath == null || !File.Exists(cachePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(cachePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("values", out var v))
            {
                world.Log.Write(LogLevel.Warning, "Remote flags: the cached flags in " + CacheFileName + " are unreadable; the defaults stand.");
                return;
            }
            var values = Parse(v.GetRawText(), out _, out _);
            if (values == null)
            {
                world.Log.Write(LogLevel.Warning, "Remote flags: the cached flags in " + CacheFileName + " are unreadable; the defaults stand.");
                return;
            }
            active = values;
            if (doc.RootElement.TryGetProperty("fetchTime", out var t) && t.ValueKind == JsonValueKind.String && t.TryGetDateTime(out var when))
                info = info with { FetchTime = when };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            world.Log.Write(LogLevel.Warning, "Remote flags: the cached flags in " + CacheFileName + " are unreadable (" + e.Message + "); the defaults stand.");
        }
    }

    private void SaveCache(Dictionary<string, string> values, DateTime when)
    {
        if (cachePath == null) return;
        var tmp = AtomicJsonFile.TempOf(cachePath);
        try
        {
            AtomicJsonFile.Write(cachePath, w =>
            {
                w.WriteString("fetchTime", when.ToUniversalTime());
                w.WriteStartObject("values");
                foreach (var kv in values) w.WriteString(kv.Key, kv.Value);
                w.WriteEndObject();
            }, indented: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Write(LogLevel.Warning, "Remote flags: cannot keep the flags in " + CacheFileName + " (" + e.Message + ").");
            try { File.Delete(tmp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
