namespace DeadshotOps.Game;

/// <summary>Reads of the profile's mode and progress that the menu trusts only within their ranges.</summary>
public static class MenuProgress
{
    /// <summary>The chosen mode; a value out of 0..3 gets one log line and reads as mode 0, as a level does.</summary>
    public static int Mode()
    {
        var m = Prefs.GetInt(PrefKeys.ModeSelected);
        if ((uint)m < (uint)ChapterSelectionController.ModeCount) return m;
        WarnOnce("ModeSelected", m, 0);
        return 0;
    }

    /// <summary>
    /// The progress value of a mode for the level grid (0 when absent). It only grows, so a negative one is a
    /// damaged profile: one log line, and it reads as 0 (the first level open), as a fresh profile does.
    /// </summary>
    public static int Progress(int mode)
    {
        var key = PrefKeys.LevelsUnlocked(mode);
        var u = Prefs.GetInt(key);
        if (u >= 0) return u;
        WarnOnce(key, u, 0);
        return 0;
    }

    [ResetOnNewWorld, ThreadStatic] private static HashSet<string>? warned;

    private static void WarnOnce(string key, int value, int fallback)
    {
        warned ??= new HashSet<string>();
        if (!warned.Add(key)) return;
        Debug.LogWarning("Profile \"" + key + "\" = " + value + " is out of range; the menu uses " + fallback + ".");
    }
}
