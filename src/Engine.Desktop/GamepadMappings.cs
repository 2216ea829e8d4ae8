using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// The player's own pad mappings: <c>gamecontrollerdb.txt</c> (SDL's text format, one pad per line) in the data
/// folder, handed to raylib once the window is open. A missing file is normal; a bad one is logged and skipped.
/// </summary>
public static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>Larger than any real database by far; a file this big is not a mapping list.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>The lines raylib can take: comments, blank lines and lines without a GUID and name go.</summary>
    public static string Filter(string text, out int kept, out int skipped)
    {
        kept = skipped = 0;
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(',');
            if (parts.Length < 3 || parts[0].Length != 32 || !IsHex(parts[0]) || parts[1].Trim().Length == 0)
            {
                skipped++;
                continue;
            }
            sb.Append(line).Append('\n');
            kept++;
        }
        return sb.ToString();
    }

    private static bool IsHex(string s)
    {
        foreach (var c in s)
        {
            if (!Uri.IsHexDigit(c)) return false;
        }
        return true;
    }

    /// <summary>Reads the data folder's file, if any, and passes its mappings to raylib; returns how many were given.</summary>
    public static int Load(string? dataDirectory)
    {
        if (string.IsNullOrEmpty(dataDirectory)) return 0;
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return 0;
        string text;
        try
        {
            if (new FileInfo(path).Length > MaxBytes)
            {
                Debug.LogWarning("Gamepad mappings " + path + " are larger than " + MaxBytes / (1024 * 1024) + " MB; not loaded.");
                return 0;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Could not read gamepad mappings " + path + ": " + e.Message);
            return 0;
        }
        var mappings = Filter(text, out var kept, out var skipped);
        if (skipped > 0) Debug.LogWarning("Gamepad mappings " + path + ": " + skipped + " line(s) are not mappings and were skipped.");
        if (kept == 0) return 0;
        var result = Raylib.SetGamepadMappings(mappings);
        if (result <= 0) Debug.LogWarning("raylib did not take the gamepad mappings in " + path + ".");
        else Debug.Log("Gamepad mappings: " + kept + " from " + path + ".");
        return kept;
    }
}
