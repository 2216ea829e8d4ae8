namespace DeadshotOps.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum SelectionTransition { None, ColorTint }

/// <summary>
/// A widget the pointer can press: it tints its target graphic by state (disabled, pressed, highlighted under the
/// mouse, selected, normal). A press on it selects it; <see cref="Select"/> does so from code.
/// </summary>
public abstract class Selectable : UIBehaviour
{
    private bool interactableFlag = true;
    private Graphic? target;

    public SelectionTransition transition = SelectionTransition.ColorTint;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    // written by the UI system: the enclosing canvas groups allow interaction; the pointer's relation this frame
    internal bool groupInteractable = true;
    internal bool pressedLook;
    internal bool hoveredLook;

    /// <summary>False greys it out and the pointer passes it by.</summary>
    public bool interactable
    {
        get => interactableFlag;
        set => interactableFlag = value;
    }

    /// <summary>The graphic tinted by the selection look; defaults to the graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => target;
        set
        {
            if (target != null && ReferenceEquals(target.tintSource, this)) target.tintSource = null;
            target = value;
            if (value != null) value.tintSource = this;
        }
    }

    public bool IsInteractable() => interactableFlag && groupInteractable && isActiveAndEnabled;

    public bool isSelected => ReferenceEquals(UI.selectedRaw, this);

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : pressedLook ? SelectionState.Pressed
        : hoveredLook ? SelectionState.Highlighted
        : isSelected ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>Makes this the selected widget, so it shows its selected look.</summary>
    public void Select() => UI.SetSelected(this);

    private protected override void Initialize()
    {
        if (target == null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        if (isSelected) UI.SetSelected(null);
        pressedLook = hoveredLook = false;
    }

    internal override bool HandlesPointer => true;
    internal override bool CanTakePointer => IsInteractable();

    internal override Color Tint
    {
        get
        {
            if (transition == SelectionTransition.None) return Color.white;
            return currentSelectionState switch
            {
                SelectionState.Disabled => disabledColor,
                SelectionState.Pressed => pressedColor,
                SelectionState.Highlighted => highlightedColor,
                SelectionState.Selected => selectedColor,
                _ => normalColor,
            };
        }
    }
}

/// <summary>Calls its listeners when pressed and released over itself.</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    internal override void PointerUp(int pointerId, Vector2 position, bool over)
    {
        if (over && IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off switch flipped by a click; its check graphic is shown only while on.</summary>
public sealed class Toggle : Selectable
{
    private bool on = true;
    private Graphic? check;

    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown while on (its enabled flag follows the state).</summary>
    public Graphic? graphic
    {
        get => check;
        set
        {
            check = value;
            ApplyLook();
        }
    }

    /// <summary>Setting a different value notifies the listeners, as a click does.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        ApplyLook();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ApplyLook()
    {
        if (check != null && !check.IsDestroyed) check.enabled = on;
    }

    private protected override void Initialize()
    {
        base.Initialize();
        ApplyLook();
    }

    internal override void PointerUp(int pointerId, Vector2 position, bool over)
    {
        if (over && IsInteractable()) isOn = !on;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set from code or by pressing and dragging.
/// The fill rectangle's anchors and the handle's anchors follow the value (give the fill a zero size delta).
/// </summary>
public sealed class Slider : Selectable
{
    private float min;
    private float max = 1f;
    private float current;
    private bool whole;
    private RectTransform? fill;
    private RectTransform? handle;
    private SliderDirection dir = SliderDirection.LeftToRight;
    private bool warnedBadValue;

    public UIEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect
    {
        get => fill;
        set { fill = value; UpdateVisuals(); }
    }

    public RectTransform? handleRect
    {
        get => handle;
        set { handle = value; UpdateVisuals(); }
    }

    public SliderDirection direction
    {
        get => dir;
        set { dir = value; UpdateVisuals(); }
    }

    public float minValue
    {
        get => min;
        set
        {
            if (!Finite(value, "minimum")) return;
            min = value;
            Set(current, true, true);
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            if (!Finite(value, "maximum")) return;
            max = value;
            Set(current, true, true);
        }
    }

    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, true, true);
        }
    }

    /// <summary>Kept within the range (rounded with whole numbers); a change notifies the listeners.</summary>
    public float value
    {
        get => current;
        set => Set(value, true, false);
    }

    /// <summary>The value as a share of the range, 0 at the minimum.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(min, max) ? 0f : Mathf.InverseLerp(min, max, current);
        set
        {
            if (!Finite(value, "normalised value")) return;
            Set(Mathf.Lerp(min, max, value), true, false);
        }
    }

    public void SetValueWithoutNotify(float input) => Set(input, false, false);

    private bool Finite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        if (!warnedBadValue) Debug.LogWarning("Slider '" + name + "': " + what + " " + v + " is not a number; ignored.");
        warnedBadValue = true;
        return false;
    }

    private void Set(float input, bool notify, bool force)
    {
        if (!Finite(input, "value")) return;
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        var v = Math.Clamp(input, lo, hi);
        if (whole) v = Mathf.Round(v);
        if (v == current && !force)
        {
            UpdateVisuals();
            return;
        }
        var changed = v != current;
        current = v;
        UpdateVisuals();
        if (notify && changed) onValueChanged.Invoke(v);
    }

    private bool Vertical => dir is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => dir is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = Vertical ? 1 : 0;
        if (fill is { IsDestroyed: false })
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            if (Reversed) Set(ref aMin, axis, 1f - n);
            else Set(ref aMax, axis, n);
            fill.anchorMin = aMin;
            fill.anchorMax = aMax;
        }
        if (handle is { IsDestroyed: false })
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            var at = Reversed ? 1f - n : n;
            Set(ref aMin, axis, at);
            Set(ref aMax, axis, at);
            handle.anchorMin = aMin;
            handle.anchorMax = aMax;
        }

        static void Set(ref Vector2 v, int axis, float value)
        {
            if (axis == 0) v.X = value;
            else v.Y = value;
        }
    }

    private protected override void Initialize()
    {
        base.Initialize();
        UpdateVisuals();
    }

    internal override void PointerDown(int pointerId, Vector2 position) => FollowPointer(position);

    internal override void PointerDrag(int pointerId, Vector2 position, Vector2 delta) => FollowPointer(position);

    // The value tracks the pointer across the area the handle (or the fill) moves in.
    private void FollowPointer(Vector2 position)
    {
        if (!IsInteractable()) return;
        var area = AreaOf(handle) ?? AreaOf(fill) ?? rectTransform;
        var r = area.screenRect;
        float t;
        if (Vertical)
        {
            if (r.height <= 0f) return;
            t = (position.Y - r.y) / r.height;
        }
        else
        {
            if (r.width <= 0f) return;
            t = (position.X - r.x) / r.width;
        }
        t = Mathf.Clamp01(t);
        if (Reversed) t = 1f - t;
        normalizedValue = t;
    }

    private static RectTransform? AreaOf(RectTransform? part)
    {
        if (part is null || part.IsDestroyed) return null;
        return part.transform.parent?.gameObject.GetComponent<RectTransform>();
    }
}
