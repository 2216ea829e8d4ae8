namespace DeadshotOps.Engine;

/// <summary>
/// The placement of a UI element inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), a position of the pivot from the anchors and a size beyond the anchors' span, both in
/// canvas units (reference pixels). The object's transform adds its local scale (about the pivot) and its rotation
/// about Z (drawn, not hit-tested); its local position is not used by the UI.
/// Screen rectangles are in pixels from the bottom-left and are cached until anything in the UI changes.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private UISystem? ui;

    // the UI parts on this object, bound when they wake
    internal Graphic? graphic;
    internal Selectable? selectable;
    internal TouchControl? touchControl;
    internal CanvasGroup? group;
    internal Canvas? canvasHere;

    // layout cache, valid while stamp matches the UI's
    internal int stamp = -1;
    internal UILayoutFrame frame;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { anchorMinValue = Finite(value, anchorMinValue, nameof(anchorMin)); Changed(); }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { anchorMaxValue = Finite(value, anchorMaxValue, nameof(anchorMax)); Changed(); }
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set { pivotValue = Finite(value, pivotValue, nameof(pivot)); Changed(); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set { anchoredPositionValue = Finite(value, anchoredPositionValue, nameof(anchoredPosition)); Changed(); }
    }

    /// <summary>The size beyond the span of the anchors, in canvas units (the size itself when both anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set { sizeDeltaValue = Finite(value, sizeDeltaValue, nameof(sizeDelta)); Changed(); }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor, in canvas units.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var d = value - offsetMin;
            sizeDelta = sizeDeltaValue - d;
            anchoredPosition = anchoredPositionValue + d * (Vector2.One - pivotValue);
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor, in canvas units.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var d = value - offsetMax;
            sizeDelta = sizeDeltaValue + d;
            anchoredPosition = anchoredPositionValue + d * pivotValue;
        }
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public RectTransform Stretch()
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        anchoredPositionValue = Vector2.Zero;
        sizeDeltaValue = Vector2.Zero;
        Changed();
        return this;
    }

    /// <summary>Anchors both at one point of the parent (0..1), with the pivot there too, a position and a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMinValue = anchorMaxValue = pivotValue = Finite(anchor, new Vector2(0.5f), nameof(anchor));
        anchoredPositionValue = Finite(position, Vector2.Zero, nameof(position));
        sizeDeltaValue = Finite(size, Vector2.Zero, nameof(size));
        Changed();
        return this;
    }

    /// <summary>On-screen rectangle in pixels from the bottom-left (scale included, rotation not).</summary>
    public Rect screenRect
    {
        get
        {
            EnsureLayout();
            return frame.rect;
        }
    }

    /// <summary>The rectangle in canvas units about the pivot, as laid out (before the object's scale).</summary>
    public Rect rect
    {
        get
        {
            EnsureLayout();
            var s = frame.unit;
            var sx = MathF.Abs(s.X) < 1e-9f ? 1f : s.X;
            var sy = MathF.Abs(s.Y) < 1e-9f ? 1f : s.Y;
            var w = frame.rect.width / sx;
            var h = frame.rect.height / sy;
            return new Rect(-pivotValue.X * w, -pivotValue.Y * h, w, h);
        }
    }

    /// <summary>Screen pixels per canvas unit here (the canvas scale times every scale above and on this object).</summary>
    public Vector2 pixelsPerUnit
    {
        get
        {
            EnsureLayout();
            return frame.unit;
        }
    }

    public bool Contains(Vector2 screenPoint) => screenRect.Contains(screenPoint);

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>Makes a UI object under <paramref name="parent"/> with a centred 100×100 rectangle.</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    internal UISystem UI => ui ??= gameObject.World.GetSystem<UISystem>();

    private void EnsureLayout()
    {
        if (stamp != UI.layoutStamp) UI.LayoutOnDemand(this);
    }

    private void Changed()
    {
        if (owner != null) UI.layoutStamp++;
    }

    private GameObject? owner => IsAttached ? gameObject : null;

    private Vector2 Finite(Vector2 v, Vector2 keep, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return v;
        Debug.LogWarning("RectTransform " + SafeName + ": " + what + " " + v + " is not a number; keeping " + keep + ".");
        return keep;
    }

    private string SafeName => IsAttached ? gameObject.name : "(unattached)";

    /// <summary>Lays this rectangle out inside a parent frame.</summary>
    internal UILayoutFrame Layout(in UILayoutFrame parent)
    {
        var p = parent.rect;
        var aMin = new Vector2(p.x + anchorMinValue.X * p.width, p.y + anchorMinValue.Y * p.height);
        var aMax = new Vector2(p.x + anchorMaxValue.X * p.width, p.y + anchorMaxValue.Y * p.height);
        var size = aMax - aMin + sizeDeltaValue * parent.unit;
        var pivotPos = aMin + (aMax - aMin) * pivotValue + anchoredPositionValue * parent.unit;

        var t = transform;
        var ls = t.localScale;
        var scale = new Vector2(ls.X, ls.Y);
        size *= scale;
        size = Vector2.Max(size, Vector2.Zero);
        var min = pivotPos - size * pivotValue;

        var rotation = parent.rotation;
        var q = t.localRotation;
        if (q.Z != 0f) rotation += 2f * MathF.Atan2(q.Z, q.W) * Mathf.Rad2Deg;

        return new UILayoutFrame(new Rect(min.X, min.Y, size.X, size.Y), parent.unit * scale, rotation, pivotPos);
    }

    internal void Bind(UIBehaviour part)
    {
        switch (part)
        {
            case Graphic g:
                if (graphic is { IsDestroyed: false } && !ReferenceEquals(graphic, g))
                    Debug.LogWarning("'" + SafeName + "' has more than one graphic; only " + graphic.GetType().Name + " is drawn.");
                else graphic = g;
                break;
            case Selectable s:
                if (selectable is { IsDestroyed: false } && !ReferenceEquals(selectable, s))
                    Debug.LogWarning("'" + SafeName + "' has more than one selectable; only " + selectable.GetType().Name + " takes the pointer.");
                else selectable = s;
                break;
            case TouchControl tc:
                if (touchControl is { IsDestroyed: false } && !ReferenceEquals(touchControl, tc))
                    Debug.LogWarning("'" + SafeName + "' has more than one touch control; only " + touchControl.GetType().Name + " takes the pointer.");
                else touchControl = tc;
                break;
            case CanvasGroup cg:
                group ??= cg;
                break;
            case Canvas c:
                canvasHere ??= c;
                break;
        }
        Changed();
    }

    internal void Unbind(UIBehaviour part)
    {
        if (ReferenceEquals(graphic, part)) graphic = null;
        if (ReferenceEquals(selectable, part)) selectable = null;
        if (ReferenceEquals(touchControl, part)) touchControl = null;
        if (ReferenceEquals(group, part)) group = null;
        if (ReferenceEquals(canvasHere, part)) canvasHere = null;
        Changed();
    }
}

/// <summary>Where a laid-out rectangle sits on screen and how canvas units map to pixels there.</summary>
internal readonly struct UILayoutFrame
{
    public UILayoutFrame(Rect rect, Vector2 unit, float rotation, Vector2 pivot)
    {
        this.rect = rect;
        this.unit = unit;
        this.rotation = rotation;
        this.pivot = pivot;
    }

    public readonly Rect rect;
    public readonly Vector2 unit;
    public readonly float rotation;
    public readonly Vector2 pivot;
}
