namespace DeadshotOps.Game;

/// <summary>Reads of the profile's mode and level that the menu trusts only within their ranges.</summary>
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

    /// <summary>The chosen level; a value out of range gets one log line and reads as level 0.</summary>
    public static int Level()
    {
        var l = Prefs.GetInt(PrefKeys.LevelNo);
        if ((uint)l < (uint)Levels.Count) return l;
        WarnOnce("LevelNo", l, 0);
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
