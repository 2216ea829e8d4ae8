namespace DeadshotOps.Engine;

/// <summary>A procedural surface pattern, drawn by the shader so no image files are needed.</summary>
public enum SurfacePattern { None, Checker, Stripes, Noise, Bricks }

/// <summary>How a material is shaded.</summary>
public enum MaterialMode
{
    /// <summary>Directional light, ambient and fog.</summary>
    Lit,

    /// <summary>Flat colour (still fogged); for effects, screens, the sky.</summary>
    Unlit,

    /// <summary>Lit, alpha-blended and drawn back to front after the opaque pass.</summary>
    Transparent,
}

/// <summary>
/// How a surface looks. Materials are shared by reference: every renderer holding the same instance is drawn
/// in the same batch, so make one per look (not one per object) and tint single objects with
/// <see cref="MeshRenderer.color"/> instead.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => this.name = name;

    public Material(string name, Color color, MaterialMode mode = MaterialMode.Lit)
    {
        this.name = name;
        this.color = color;
        this.mode = mode;
    }

    public string name { get; set; }
    public Color color = Color.white;
    public MaterialMode mode = MaterialMode.Lit;
    public SurfacePattern pattern = SurfacePattern.None;

    /// <summary>Pattern cells per world unit.</summary>
    public float patternScale = 1f;

    /// <summary>The second colour of the pattern (the first is <see cref="color"/>).</summary>
    public Color patternColor = new(0.6f, 0.6f, 0.6f);

    /// <summary>Light of its own, added after lighting (muzzle flashes, lamps, screens).</summary>
    public Color emission = Color.black;

    /// <summary>
    /// A see-through surface whose copies blend the same in any order (one colour over the ground, such as the blob
    /// shadows): every copy in view is drawn in one call before the sorted see-through things, not one call each.
    /// </summary>
    public bool blendsInAnyOrder;

    /// <summary>
    /// Drawn only on small pieces (an enemy's limbs and head): the fog is worked out at their corners instead of at
    /// every pixel, which no eye can tell apart across a piece that size; scenery's big faces keep it per pixel.
    /// </summary>
    public bool fogPerVertex;

    /// <summary>An optional texture; <see cref="textureName"/> names it for lookups and logs.</summary>
    public Texture2D? mainTexture;

    public string? textureName
    {
        get => mainTexture?.name ?? pendingTextureName;
        set => pendingTextureName = value;
    }

    private string? pendingTextureName;

    public bool isTransparent => mode == MaterialMode.Transparent || color.a < 0.999f;
    public bool isLit => mode != MaterialMode.Unlit;

    /// <summary>A copy that batches separately (for a look that must change on its own).</summary>
    public Material Clone(string? newName = null) => new(newName ?? name + " (Instance)")
    {
        color = color,
        mode = mode,
        pattern = pattern,
        patternScale = patternScale,
        patternColor = patternColor,
        emission = emission,
        blendsInAnyOrder = blendsInAnyOrder,
        fogPerVertex = fogPerVertex,
        mainTexture = mainTexture,
        pendingTextureName = pendingTextureName,
    };

    public override string ToString() => name;
}

/// <summary>RGBA pixels made in code; the backend uploads them once (again after <see cref="Apply"/>).</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            Debug.LogError("Texture '" + name + "' has size " + width + "x" + height + "; using 1x1.");
            width = 1;
            height = 1;
        }
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color[width * height];
        Array.Fill(pixels, Color.white);
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }

    /// <summary>Row by row from the bottom-left.</summary>
    public Color[] pixels { get; }

    public int version { get; private set; }

    /// <summary>Smooth (bilinear) or blocky (point) scaling.</summary>
    public bool smooth = true;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) pixels[y * width + x] = c;
    }

    public Color GetPixel(int x, int y) =>
        (uint)x < (uint)width && (uint)y < (uint)height ? pixels[y * width + x] : Color.clear;

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => version++;

    public override string ToString() => name;
}

/// <summary>A sky: a vertical gradient from the ground colour through the horizon to the zenith.</summary>
public sealed class SkyMaterial
{
    public SkyMaterial(string name, Color top, Color horizon, Color bottom)
    {
        this.name = name;
        this.top = top;
        this.horizon = horizon;
        this.bottom = bottom;
    }

    public string name { get; set; }
    public Color top;
    public Color horizon;
    public Color bottom;

    /// <summary>How sharply the colours change near the horizon (1 = linear in height).</summary>
    public float exponent = 1f;

    public override string ToString() => name;
}
