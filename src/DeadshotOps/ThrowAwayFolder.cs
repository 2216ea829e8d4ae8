namespace DeadshotOps;

/// <summary>
/// The temporary data folder of a demo or benchmark run, locked while the run lives and removed after it.
/// A run that was killed leaves its folder behind; the next throw-away run removes every such folder whose
/// lock nobody holds.
/// </summary>
public sealed class ThrowAwayFolder : IDisposable
{
    /// <summary>Every throw-away folder's name starts with this, followed by the kind of run.</summary>
    public const string Prefix = "deadshot-";

    public static readonly string[] Kinds = ["demo", "bench"];

    /// <summary>A folder without a lock file (one just being made) is left alone until it is this old.</summary>
    public static readonly TimeSpan UnlockedGrace = TimeSpan.FromMinutes(10);

    private readonly DataFolderLock? held;

    private ThrowAwayFolder(string path, DataFolderLock? held)
    {
        Path = path;
        this.held = held;
    }

    public string Path { get; }

    /// <summary>Cleans up stale folders in <paramref name="parent"/> (the temp folder), then makes and locks a new one.</summary>
    public static ThrowAwayFolder Create(string kind, string? parent = null)
    {
        parent ??= System.IO.Path.GetTempPath();
        RemoveStale(parent, DateTime.UtcNow);
        var dir = System.IO.Path.Combine(parent, Prefix + kind + "-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        DataFolderLock.TryTake(dir, out var taken, out _);
        return new ThrowAwayFolder(dir, taken);
    }

    /// <summary>Removes the throw-away folders in <paramref name="parent"/> that no live run holds; returns how many.</summary>
    public static int RemoveStale(string parent, DateTime utcNow)
    {
        var removed = 0;
        foreach (var kind in Kinds)
        {
            string[] found;
            try { found = Directory.GetDirectories(parent, Prefix + kind + "-*"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var dir in found)
            {
                try
                {
                    var hasLock = File.Exists(System.IO.Path.Combine(dir, DataFolderLock.FileName));
                    if (hasLock ? DataFolderLock.IsHeld(dir) : utcNow - Directory.GetLastWriteTimeUtc(dir) < UnlockedGrace) continue;
                    Directory.Delete(dir, recursive: true);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // someone else's, or in use: the next run tries again
                }
            }
        }
        return removed;
    }

    public void Dispose()
    {
        held?.Dispose();
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
