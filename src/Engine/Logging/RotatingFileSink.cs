namespace DeadshotOps.Engine;

/// <summary>
/// Appends lines to a file that is rotated when it reaches <see cref="MaxBytes"/>: "name.ext" is the newest,
/// "name.1.ext" the one before, and so on; <see cref="KeepFiles"/> files are kept in all. Safe from any thread.
/// A disk that refuses writes turns the sink off with one warning instead of stopping the game.
/// </summary>
public sealed class RotatingFileSink
{
    private readonly object gate = new();
    private long size = -1;
    private bool broken;

    public RotatingFileSink(string path, long maxBytes = 1024 * 1024, int keepFiles = 3)
    {
        Path = path;
        MaxBytes = Math.Max(256, maxBytes);
        KeepFiles = Math.Max(1, keepFiles);
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int KeepFiles { get; }

    /// <summary>The file of rotation <paramref name="generation"/> (0 is the current one).</summary>
    public string FileOf(int generation)
    {
        if (generation == 0) return Path;
        var dir = System.IO.Path.GetDirectoryName(Path) ?? "";
        var stem = System.IO.Path.GetFileNameWithoutExtension(Path);
        var ext = System.IO.Path.GetExtension(Path);
        return System.IO.Path.Combine(dir, stem + "." + generation + ext);
    }

    /// <summary>Appends one line (a newline is added); false when the line could not be written.</summary>
    public bool Append(string line)
    {
        lock (gate)
        {
            if (broken) return false;
            try
            {
                if (size < 0) size = File.Exists(Path) ? new FileInfo(Path).Length : 0;
                var bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                if (size > 0 && size + bytes > MaxBytes) Rotate();
                var dir = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using (var f = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                using (var w = new StreamWriter(f))
                {
                    w.Write(line);
                    w.Write('\n');
                }
                size += bytes;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                broken = true;
                Debug.LogWarning("Cannot write " + Path + " (" + e.Message + "); it is no longer written this run.");
                return false;
            }
        }
    }

    private void Rotate()
    {
        var oldest = FileOf(KeepFiles - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var g = KeepFiles - 2; g >= 0; g--)
        {
            var from = FileOf(g);
            if (File.Exists(from)) File.Move(from, FileOf(g + 1), true);
        }
        size = 0;
    }
}
