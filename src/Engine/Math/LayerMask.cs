namespace DeadshotOps.Engine;

/// <summary>
/// The one layer table of the game: names to numbers 0..31, and masks built from names.
/// </summary>
public static class LayerMask
{
    private static readonly string[] Names = BuildTable();

    private static string[] BuildTable()
    {
        var t = new string[32];
        for (var i = 0; i < t.Length; i++) t[i] = "";
        t[0] = "Default";
        t[1] = "TransparentFX";
        t[2] = "Ignore Raycast";
        t[4] = "Water";
        t[5] = "UI";
        t[8] = "Player";
        t[9] = "Enemy";
        t[10] = "HeadShotNow";
        t[11] = "HeadShotDone";
        t[12] = "Weapon";
        t[13] = "Ragdoll";
        t[14] = "Pickup";
        t[15] = "Ground";
        return t;
    }

    public const int Everything = ~0;
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>The layer's number, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i].Length > 0 && Names[i] == name) return i;
        }
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}

/// <summary>Tags the engine itself knows; the game adds its own strings freely.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
}
