namespace DeadshotOps.Game;

/// <summary>The fight feedback's small textures, drawn in code once per run: the hit mark, a soft dot, the ground shadow.</summary>
public static class FeedbackArt
{
    private static readonly Lazy<Texture2D> hitMark = new(BuildHitMark);
    private static readonly Lazy<Texture2D> softDot = new(() => Radial("FeedbackDot", 32, 1f, 2f));
    private static readonly Lazy<Texture2D> shadow = new(() => Radial("BlobShadow", 64, 0.85f, 1.3f));
    private static readonly Lazy<Material> shadowMaterial = new(() => new Material("BlobShadow", new Color(0f, 0f, 0f, 0.9f), MaterialMode.Unlit) { mainTexture = Shadow, blendsInAnyOrder = true });

    /// <summary>Four diagonal ticks around an empty middle, white (tinted when drawn).</summary>
    public static Texture2D HitMark => hitMark.Value;

    /// <summary>A white dot fading to nothing at its rim: the damage arcs are strung from these.</summary>
    public static Texture2D SoftDot => softDot.Value;

    /// <summary>A black disc, darkest in the middle, gone at the rim.</summary>
    public static Texture2D Shadow => shadow.Value;

    /// <summary>The one material every blob shadow shares (so they batch and cost one look-up).</summary>
    public static Material ShadowMaterial => shadowMaterial.Value;

    private static Texture2D BuildHitMark()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "HitMark");
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = MathF.Abs(x - c);
                var dy = MathF.Abs(y - c);
                // distance from the diagonal, and how far along it, in pixels
                var off = MathF.Abs(dx - dy) * 0.7071f;
                var along = (dx + dy) * 0.7071f;
                var a = Mathf.Clamp01(2.2f - off) * Mathf.Clamp01(along - 9f) * Mathf.Clamp01(30f - along);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        t.Apply();
        return t;
    }

    private static Texture2D Radial(string name, int size, float peak, float power)
    {
        var t = new Texture2D(size, size, name);
        var c = (size - 1) * 0.5f;
        var white = name != "BlobShadow";
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x - c) / c;
                var dy = (y - c) / c;
                var r2 = Mathf.Clamp01(dx * dx + dy * dy);
                var a = peak * MathF.Pow(1f - r2, power);
                t.SetPixel(x, y, white ? new Color(1f, 1f, 1f, a) : new Color(0f, 0f, 0f, a));
            }
        }
        t.Apply();
        return t;
    }
}
