namespace DeadshotOps.Engine;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are reference pixels, scaled to the window by a blend of its width and height ratios.</summary>
    ScaleWithScreenSize,
    /// <summary>Canvas units are screen pixels times <see cref="Canvas.constantScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>
    /// Canvas units are reference pixels scaled by the smaller of the width and height ratios: the whole reference
    /// area always fits the window, which only adds room on its long side, so a layout made for the reference never
    /// overlaps or runs off the window; a small window shows it smaller.
    /// </summary>
    FitReference,
}

/// <summary>
/// The root of a screen-space UI tree: covers the whole window, lays its children out in reference pixels
/// (1920×1080 by default) and is drawn above the 3-D view. Canvases draw in ascending <see cref="sortingOrder"/>,
/// equal orders in the order they were enabled; a canvas under another canvas is part of its parent's tree.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private Vector2 reference = new(1920f, 1080f);
    private float match = 0.5f;
    private int order;

    internal long enableSequence;

    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public float constantScaleFactor = 1f;

    /// <summary>Lays out below and above the window edges the UI reserves for banners (<see cref="UISystem.reservedTop"/>); a full-window ad turns it off.</summary>
    public bool keepClearOfReservedEdges = true;

    public Vector2 referenceResolution
    {
        get => reference;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Debug.LogWarning("Canvas '" + gameObject.name + "': reference resolution " + value + " must be positive; keeping " + reference + ".");
                return;
            }
            reference = value;
            UI.layoutStamp++;
        }
    }

    /// <summary>0 scales with the window's width, 1 with its height, between blends the two (in log space).</summary>
    public float matchWidthOrHeight
    {
        get => match;
        set
        {
            match = float.IsNaN(value) ? match : Mathf.Clamp01(value);
            UI.layoutStamp++;
        }
    }

    public int sortingOrder
    {
        get => order;
        set => order = value;
    }

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    internal float ComputeScale(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
            return float.IsFinite(constantScaleFactor) && constantScaleFactor > 0f ? constantScaleFactor : 1f;
        // a minimised window reports 0×0: keep a sane scale instead of a NaN layout
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (scaleMode == CanvasScaleMode.FitReference) return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
        var logW = MathF.Log2(screenWidth / reference.X);
        var logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected internal override void OnEnable() => UI.AddCanvas(this);

    protected internal override void OnDisable() => UI.RemoveCanvas(this);
}
