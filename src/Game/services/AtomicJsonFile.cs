using System.Text.Json;

namespace DeadshotOps.Game;

/// <summary>
/// A small JSON file written whole or not at all: into "name.tmp" first, flushed to the disk, then renamed over the
/// old file, so a crash mid-write leaves the old one. Input/output errors reach the caller, who says what was lost.
/// </summary>
public static class AtomicJsonFile
{
    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TempOf(string path) => path + ".tmp";

    /// <summary>Writes one JSON object whose members <paramref name="members"/> writes.</summary>
    public static void Write(string path, Action<Utf8JsonWriter> members, bool indented = false)
    {
        var tmp = TempOf(path);
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new Utf8JsonWriter(f, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
            w.Flush();
            f.Flush(true);
        }
        File.Move(tmp, path, true);
    }
}
