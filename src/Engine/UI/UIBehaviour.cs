namespace DeadshotOps.Engine;

/// <summary>
/// Base of every UI part. Each part binds itself to the <see cref="RectTransform"/> of its object when it wakes
/// (adding one if the object has none), so the UI walk finds an object's parts without searching.
/// A UI part counts as shown only while it is enabled and its object and every parent are active.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? rt;

    public RectTransform rectTransform
    {
        get
        {
            if (rt is null || rt.IsDestroyed) rt = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return rt;
        }
    }

    /// <summary>Shown: enabled, on an active object whose parents are all active.</summary>
    public bool IsShown => isActiveAndEnabled && gameObject.activeInHierarchy;

    protected internal sealed override void Awake()
    {
        rectTransform.Bind(this);
        Initialize();
    }

    protected internal sealed override void OnDestroy()
    {
        if (rt is { IsDestroyed: false }) rt.Unbind(this);
        Teardown();
    }

    /// <summary>Wake-up work of a part, after it is bound to its rectangle.</summary>
    private protected virtual void Initialize() { }

    private protected virtual void Teardown() { }

    private protected UISystem UI => rectTransform.UI;

    // ---- pointer handling, driven by the UI system ----

    /// <summary>True for parts that take presses (selectables, touch controls).</summary>
    internal virtual bool HandlesPointer => false;

    /// <summary>Whether a press may start on it now; false makes the hit test look past it.</summary>
    internal virtual bool CanTakePointer => false;

    internal virtual void PointerDown(int pointerId, Vector2 position) { }
    internal virtual void PointerDrag(int pointerId, Vector2 position, Vector2 delta) { }

    /// <summary>The press ended; <paramref name="over"/> when it ended over this same part.</summary>
    internal virtual void PointerUp(int pointerId, Vector2 position, bool over) { }

    /// <summary>The press was taken away (the part was hidden or disabled, the scene changed).</summary>
    internal virtual void PointerCancel(int pointerId) { }

    /// <summary>Colour multiplied into the graphic it drives (selection look, pressed touch button).</summary>
    internal virtual Color Tint => Color.white;
}

/// <summary>Something drawn in a rectangle: an image, a raw texture or a text label.</summary>
public abstract class Graphic : UIBehaviour
{
    public Color color = Color.white;

    /// <summary>Takes the pointer: it blocks what lies under it and passes presses to its button or control.</summary>
    public bool raycastTarget = true;

    /// <summary>The selectable or touch control whose look tints this graphic.</summary>
    internal UIBehaviour? tintSource;

    private bool warnedBadValue;

    private protected void WarnOnce(string message)
    {
        if (warnedBadValue) return;
        warnedBadValue = true;
        Debug.LogWarning(GetType().Name + " on '" + gameObject.name + "': " + message);
    }
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (by texture name; null draws a plain rectangle of the colour), optionally drawn partly filled.</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    /// <summary>The texture's name, resolved by the renderer; null for a plain coloured rectangle.</summary>
    public string? sprite;

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top; Radial360 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>Share shown when <see cref="type"/> is Filled, kept in 0..1 (a value above 1 shows full).</summary>
    public float fillAmount
    {
        get => fill;
        set
        {
            if (float.IsNaN(value))
            {
                WarnOnce("fill amount is not a number; keeping " + fill + ".");
                return;
            }
            fill = Mathf.Clamp01(value);
        }
    }
}

/// <summary>A texture drawn as it is, with a choice of the part of it shown.</summary>
public sealed class RawImage : Graphic
{
    public string? texture;

    /// <summary>The part of the texture shown, in 0..1 texture coordinates.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A text label. Unlike images, labels do not take the pointer unless asked, so HUD text never blocks a drag.</summary>
public sealed class Text : Graphic
{
    private string value = "";
    private int size = 14;

    public Text()
    {
        raycastTarget = false;
        color = new Color(0.196f, 0.196f, 0.196f);
    }

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>In canvas units; the renderer gets it scaled to pixels.</summary>
    public int fontSize
    {
        get => size;
        set
        {
            if (value <= 0)
            {
                WarnOnce("font size " + value + " is not positive; keeping " + size + ".");
                return;
            }
            size = value;
        }
    }

    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;

    public bool bold
    {
        get => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        set => fontStyle = value
            ? (fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? FontStyle.BoldAndItalic : FontStyle.Bold)
            : (fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? FontStyle.Italic : FontStyle.Normal);
    }
}

/// <summary>Fades, locks or lets clicks through a whole subtree.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? alphaValue : Mathf.Clamp01(value);
    }

    /// <summary>False greys out and locks every selectable and touch control below.</summary>
    public bool interactable = true;

    /// <summary>False lets the pointer pass through everything below.</summary>
    public bool blocksRaycasts = true;
}
