using System.Runtime.InteropServices;

namespace DeadshotOps.Engine;

public enum UIDrawKind : byte { Image, RawImage, Text }

/// <summary>
/// One shown widget as the renderer needs it, in drawing order. Rectangles are screen pixels from the bottom-left
/// (see <see cref="TopLeftRect"/>); <see cref="color"/> already carries the selection tint and canvas-group fade.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind kind;
    public Graphic graphic;
    public Canvas canvas;
    public Rect rect;

    /// <summary>Degrees counter-clockwise about <see cref="pivot"/> (screen pixels, bottom-left origin).</summary>
    public float rotation;
    public Vector2 pivot;
    public Color color;

    /// <summary>Sprite (Image) or texture (RawImage) name; null for a plain rectangle.</summary>
    public string? texture;
    public ImageType imageType;
    public FillMethod fillMethod;
    public float fillAmount;
    public int fillOrigin;
    public bool fillClockwise;
    public bool preserveAspect;
    public Rect uvRect;

    public string? text;

    /// <summary>Font size in screen pixels (canvas scale applied).</summary>
    public float fontSize;
    public TextAnchor alignment;
    public FontStyle fontStyle;

    /// <summary>The rectangle with a top-left origin, as window libraries draw.</summary>
    public readonly Rect TopLeftRect(int screenHeight) => new(rect.x, screenHeight - rect.y - rect.height, rect.width, rect.height);
}

/// <summary>A canvas's run of items inside <see cref="UIDrawList.Items"/>.</summary>
public readonly record struct UICanvasRun(Canvas canvas, int start, int count, float scaleFactor, int sortingOrder);

/// <summary>Everything the UI shows this frame, back to front; rebuilt in place, so keep no spans across frames.</summary>
public sealed class UIDrawList
{
    private readonly List<UIDrawItem> items = new(256);
    private readonly List<UICanvasRun> canvases = new(8);
    private int runStart;
    private Canvas? runCanvas;
    private float runScale;
    private int runOrder;

    public int screenWidth { get; private set; }
    public int screenHeight { get; private set; }

    public ReadOnlySpan<UIDrawItem> Items => CollectionsMarshal.AsSpan(items);
    public ReadOnlySpan<UICanvasRun> Canvases => CollectionsMarshal.AsSpan(canvases);
    public int Count => items.Count;

    internal void Begin(int width, int height)
    {
        items.Clear();
        canvases.Clear();
        screenWidth = width;
        screenHeight = height;
    }

    internal void BeginCanvas(Canvas canvas)
    {
        runCanvas = canvas;
        runStart = items.Count;
        runScale = canvas.scaleFactor;
        runOrder = canvas.sortingOrder;
    }

    internal void EndCanvas()
    {
        if (runCanvas != null) canvases.Add(new UICanvasRun(runCanvas, runStart, items.Count - runStart, runScale, runOrder));
        runCanvas = null;
    }

    internal void Add(in UIDrawItem item) => items.Add(item);
}
