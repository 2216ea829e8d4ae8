namespace DeadshotOps.Engine;

/// <summary>
/// An on-screen control that turns presses inside its rectangle into named input for <see cref="TouchInput"/>.
/// A finger, or the mouse's left button while the cursor is free, presses it. Disabling it, hiding its object or
/// clearing <see cref="interactable"/> lets go at once and ignores presses until it is usable again.
/// Controls stay known to the input system from waking to destruction, so a disabled one can still speak for its name.
/// </summary>
public abstract class TouchControl : UIBehaviour
{
    internal const int NoPointer = int.MinValue;

    private bool interactableFlag = true;
    private InputSystem? input;

    /// <summary>False lets presses pass through its rectangle.</summary>
    public bool raycastTarget = true;

    public Color pressedTint = new(0.78f, 0.78f, 0.78f);
    public Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    internal bool groupInteractable = true;

    public bool interactable
    {
        get => interactableFlag;
        set
        {
            if (interactableFlag == value) return;
            interactableFlag = value;
            if (!value) Release();
        }
    }

    /// <summary>Enabled, shown and interactable (canvas groups included).</summary>
    public bool IsUsable => interactableFlag && groupInteractable && isActiveAndEnabled;

    /// <summary>A press is being held on it.</summary>
    public abstract bool isPressed { get; }

    private protected InputSystem InputState => input ??= gameObject.World.GetSystem<InputSystem>();

    private protected override void Initialize()
    {
        var g = GetComponent<Graphic>();
        if (g != null && g.tintSource == null) g.tintSource = this;
        InputState.Register(this);
    }

    private protected override void Teardown()
    {
        Release();
        InputState.Unregister(this);
    }

    protected internal override void OnDisable() => Release();

    /// <summary>Lets go of any held press and returns to rest.</summary>
    public abstract void Release();

    /// <summary>Adds this frame's output to the named inputs (called for disabled and hidden controls too).</summary>
    internal abstract void Contribute(InputSystem system);

    internal override bool HandlesPointer => true;
    internal override bool CanTakePointer => IsUsable;

    internal override void PointerCancel(int pointerId) => PointerUp(pointerId, default, false);

    internal override Color Tint => !IsUsable ? disabledTint : isPressed ? pressedTint : Color.white;

    /// <summary>Resolves a name once and again only when the field changes.</summary>
    private protected static VirtualInput? Entry(InputSystem system, string? name, InputAxisKind kind, ref VirtualInput? cached, ref string? cachedName)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (cached == null || !ReferenceEquals(cachedName, name))
        {
            cached = system.GetOrCreate(name, kind);
            cachedName = name;
        }
        return cached;
    }
}

/// <summary>
/// A named button held while a press that began on it lasts ("Fire1", "Jump", "Reload", ...). While it is shown but
/// disabled or not interactable it also holds back the desktop bindings of its name in <see cref="TouchInput"/>:
/// turning the on-screen fire button off stops the mouse and the trigger from firing too. A hidden button does not.
/// </summary>
public sealed class TouchButton : TouchControl
{
    private int pointer = NoPointer;
    private VirtualInput? entry;
    private string? entryName;

    public string buttonName = "";

    /// <summary>See the class notes; false leaves the desktop bindings alone.</summary>
    public bool locksDevicesWhenDisabled = true;

    public override bool isPressed => pointer != NoPointer;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (string.IsNullOrEmpty(buttonName)) Debug.LogWarning("Touch button on '" + gameObject.name + "' has no button name; it does nothing.");
    }

    public override void Release() => pointer = NoPointer;

    internal override void PointerDown(int pointerId, Vector2 position)
    {
        if (pointer == NoPointer && IsUsable) pointer = pointerId;
    }

    internal override void PointerUp(int pointerId, Vector2 position, bool over)
    {
        if (pointerId == pointer) pointer = NoPointer;
    }

    internal override void Contribute(InputSystem system)
    {
        if (!gameObject.activeInHierarchy) return;
        if (!IsUsable)
        {
            if (locksDevicesWhenDisabled) Entry(system, buttonName, InputAxisKind.Button, ref entry, ref entryName)?.LockDevices();
            return;
        }
        if (pointer == NoPointer) return;
        var e = Entry(system, buttonName, InputAxisKind.Button, ref entry, ref entryName);
        if (e == null) return;
        e.touchHeld = true;
        e.AddTouchAxis(1f);
    }
}

/// <summary>
/// A thumb stick: the press's offset from the stick's centre (or from where the press began, with
/// <see cref="snapsToTouch"/>) over <see cref="movementRange"/> gives the two axes, within the unit circle.
/// Full deflection reads 1, which runs.
/// </summary>
public sealed class VirtualStick : TouchControl
{
    private int pointer = NoPointer;
    private Vector2 origin;
    private VirtualInput? hEntry, vEntry;
    private string? hName, vName;

    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";

    /// <summary>The knob's travel for full deflection, in canvas units.</summary>
    public float movementRange = 100f;

    public bool snapsToTouch;

    /// <summary>Moved with the press (its anchored position is the knob offset); may be null.</summary>
    public RectTransform? knob;

    public Vector2 value { get; private set; }

    public override bool isPressed => pointer != NoPointer;

    public override void Release()
    {
        pointer = NoPointer;
        value = Vector2.Zero;
        if (knob is { IsDestroyed: false }) knob.anchoredPosition = Vector2.Zero;
    }

    internal override void PointerDown(int pointerId, Vector2 position)
    {
        if (pointer != NoPointer || !IsUsable) return;
        pointer = pointerId;
        origin = snapsToTouch ? position : rectTransform.screenRect.center;
        Follow(position);
    }

    internal override void PointerDrag(int pointerId, Vector2 position, Vector2 delta)
    {
        if (pointerId == pointer) Follow(position);
    }

    internal override void PointerUp(int pointerId, Vector2 position, bool over)
    {
        if (pointerId == pointer) Release();
    }

    private void Follow(Vector2 position)
    {
        var unit = rectTransform.pixelsPerUnit;
        var range = new Vector2(movementRange * unit.X, movementRange * unit.Y);
        if (!(range.X > 0f) || !(range.Y > 0f))
        {
            value = Vector2.Zero;
            return;
        }
        var v = (position - origin) / range;
        var m = v.Length();
        if (m > 1f) v /= m;
        value = v;
        if (knob is { IsDestroyed: false })
        {
            var centre = rectTransform.screenRect.center;
            knob.anchoredPosition = v * movementRange + (origin - centre) / unit;
        }
    }

    internal override void Contribute(InputSystem system)
    {
        if (pointer == NoPointer || !isActiveAndEnabled) return;
        Entry(system, horizontalAxisName, InputAxisKind.Button, ref hEntry, ref hName)?.AddTouchAxis(value.X);
        Entry(system, verticalAxisName, InputAxisKind.Button, ref vEntry, ref vName)?.AddTouchAxis(value.Y);
    }
}

/// <summary>
/// A look area: dragging a press across it gives "Mouse X"/"Mouse Y" deltas for that frame, in canvas units times
/// <see cref="sensitivity"/> and the player's look sensitivity, so the feel is the same on any screen size.
/// </summary>
public sealed class LookPad : TouchControl
{
    private int pointer = NoPointer;
    private Vector2 pending;
    private VirtualInput? hEntry, vEntry;
    private string? hName, vName;

    public string horizontalAxisName = "Mouse X";
    public string verticalAxisName = "Mouse Y";

    /// <summary>Look units per canvas unit dragged.</summary>
    public float sensitivity = 0.02f;

    /// <summary>What the pad gave in the current frame.</summary>
    public Vector2 lastDelta { get; private set; }

    public override bool isPressed => pointer != NoPointer;

    public override void Release()
    {
        pointer = NoPointer;
        pending = Vector2.Zero;
    }

    // the newest finger takes over the look, so a second thumb never feels dead
    internal override void PointerDown(int pointerId, Vector2 position)
    {
        if (IsUsable) pointer = pointerId;
    }

    internal override void PointerDrag(int pointerId, Vector2 position, Vector2 delta)
    {
        if (pointerId != pointer) return;
        var unit = rectTransform.pixelsPerUnit;
        if (!(unit.X > 0f) || !(unit.Y > 0f)) return;
        pending += new Vector2(delta.X / unit.X, delta.Y / unit.Y) * sensitivity;
    }

    internal override void PointerUp(int pointerId, Vector2 position, bool over)
    {
        if (pointerId == pointer) pointer = NoPointer;
    }

    internal override void Contribute(InputSystem system)
    {
        var d = pending * system.CurrentLookMultiplier;
        pending = Vector2.Zero;
        lastDelta = d;
        if (d == Vector2.Zero || !isActiveAndEnabled) return;
        var h = Entry(system, horizontalAxisName, InputAxisKind.Delta, ref hEntry, ref hName);
        if (h != null) h.touchDelta += d.X;
        var v = Entry(system, verticalAxisName, InputAxisKind.Delta, ref vEntry, ref vName);
        if (v != null) v.touchDelta += d.Y;
    }
}
