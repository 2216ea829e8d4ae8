using Raylib_cs;
using RlRect = Raylib_cs.Rectangle;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// Where the 3-D pass draws: straight into the window at full scale, or into a smaller picture of the window's
/// shape that is then stretched over it (bilinear), so a slow rasterizer fills fewer pixels. What is drawn after it
/// (the HUD, the OnGUI pass) goes straight to the window at full resolution. Shared by the game's renderer and the
/// benchmark's bare replay, so both pay the same for it.
/// </summary>
public sealed class SceneTarget : IDisposable
{
    /// <summary>The smallest and largest share of the window's width and height the 3-D pass may be drawn at.</summary>
    public const float MinScale = 0.5f, MaxScale = 1f;

    private RenderTexture2D target;
    private int width, height;
    private bool drawing;
    private float scale = MaxScale;

    /// <summary>The share of the window's width and height the 3-D pass is drawn at, <see cref="MinScale"/>..1.</summary>
    public float Scale
    {
        get => scale;
        set => scale = Clamp(value);
    }

    /// <summary>A scale as it is used: within range, and 1 for anything that is not a number.</summary>
    public static float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : MaxScale;

    /// <summary>True when the 3-D pass goes into the smaller picture.</summary>
    public bool Scaled => scale < MaxScale - 0.001f;

    /// <summary>The size the 3-D pass draws at for a window of this size.</summary>
    public (int width, int height) SizeFor(int windowWidth, int windowHeight) => Scaled
        ? (Math.Max(1, (int)MathF.Round(windowWidth * scale)), Math.Max(1, (int)MathF.Round(windowHeight * scale)))
        : (windowWidth, windowHeight);

    /// <summary>Starts the 3-D pass; returns the size, in pixels, it draws at.</summary>
    public (int width, int height) Begin(int windowWidth, int windowHeight)
    {
        var (w, h) = SizeFor(windowWidth, windowHeight);
        if (!Scaled) return (w, h);
        if (target.Id == 0 || w != width || h != height)
        {
            Release();
            target = Raylib.LoadRenderTexture(w, h);
            if (target.Id == 0)
            {
                // no offscreen picture to be had: draw straight into the window from now on
                Debug.LogWarning("The 3-D pass cannot be drawn at " + w + "x" + h + "; drawing it at the window's size.");
                scale = MaxScale;
                return (windowWidth, windowHeight);
            }
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            width = w;
            height = h;
        }
        Raylib.BeginTextureMode(target);
        drawing = true;
        return (w, h);
    }

    /// <summary>Ends the 3-D pass and, when it went into the smaller picture, stretches that over the window.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        if (!drawing) return;
        drawing = false;
        Raylib.EndTextureMode();
        // copied, not blended: the transparent pass left its alpha in the picture, and the window below is stale;
        // GL's pictures are stored bottom row first, hence the negative height
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, new RlRect(0, 0, width, -height), new RlRect(0, 0, windowWidth, windowHeight),
            Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        width = height = 0;
    }

    public void Dispose() => Release();
}
