using System.Text.Json;

namespace DeadshotOps.Engine.Tests;

/// <summary>
/// A fresh folder for one test's profile, a captured log and a clock stopped at <see cref="Now"/>; the folder goes
/// when the test ends.
/// </summary>
public abstract class ProfileFolder : IDisposable
{
    protected static readonly DateTime Now = new(2024, 3, 5, 14, 7, 9, DateTimeKind.Utc);

    /// <summary><see cref="Now"/> as it stands in the names of files set aside.</summary>
    protected const string Stamp = "20240305T140709";

    protected readonly string dir;
    protected readonly LogSink log = new() { Capture = true, EchoToConsole = false };

    protected ProfileFolder(string prefix)
    {
        dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        log.Dispose();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    protected string PrefsPath => Path.Combine(dir, "prefs.json");
    protected string BakPath => PrefsPath + ".bak";

    protected PreferenceStore Open(string? directory = null) => new(directory ?? dir, log, () => Now);

    protected string[] Warnings => log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();

    protected static int? SavedInt(string file, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.GetProperty("int").TryGetProperty(key, out var v) ? v.GetInt32() : null;
    }
}
