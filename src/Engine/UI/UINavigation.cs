namespace DeadshotOps.Engine;

/// <summary>
/// Keyboard and gamepad focus for the shown <see cref="FocusScope"/>: arrows and the pad move the focus to the
/// nearest widget that way, Tab (Shift+Tab back) walks the widgets in reading order (rows top to bottom, each left
/// to right), Enter or South presses, Escape or East is back. On a focused slider, left and right change its value.
/// The focus frame shows while the keys or the pad are in use and hides once the mouse moves or clicks.
/// Runs in the UI's input step; allocates nothing on frames without a navigation key.
/// </summary>
public sealed class UINavigation
{
    /// <summary>A stick pushed past this counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Real seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.14f;

    /// <summary>Slider steps per full range for left and right.</summary>
    public const int SliderSteps = 10;

    private readonly UISystem ui;
    private readonly List<FocusScope> scopes = new();
    private readonly List<Selectable> candidates = new();
    private long sequence;
    private FocusScope? activeScope;
    private Vector2 lastMouse;
    private bool mouseSeen;
    private int heldDirection = -1;
    private float heldFor;
    private bool repeating;
    private bool movedInScope;
    private GameObject? frame;

    /// <summary>The colour of the focus frame.</summary>
    public Color frameColor = new(1f, 0.78f, 0.2f, 1f);

    /// <summary>Thickness of the focus frame in reference pixels.</summary>
    public float frameWidth = 6f;

    internal UINavigation(UISystem ui) => this.ui = ui;

    /// <summary>True while the keys or the pad drive the menu (the focus frame shows).</summary>
    public bool keyboardMode { get; private set; }

    /// <summary>The scope that takes the keys now, or null.</summary>
    public FocusScope? ActiveScope => activeScope;

    internal void AddScope(FocusScope s)
    {
        s.enableSequence = ++sequence;
        if (!scopes.Contains(s)) scopes.Add(s);
    }

    internal void RemoveScope(FocusScope s) => scopes.Remove(s);

    internal void Reset()
    {
        activeScope = null;
        heldDirection = -1;
        frame = null;
    }

    private FocusScope? TopScope()
    {
        FocusScope? best = null;
        for (var i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (s.IsDestroyed || !s.isActiveAndEnabled) continue;
            if (best == null || s.priority > best.priority || (s.priority == best.priority && s.enableSequence > best.enableSequence)) best = s;
        }
        return best;
    }

    internal void Step(InputSystem input, float unscaledDelta)
    {
        TrackMouse(input);
        var scope = TopScope();
        if (scope == null)
        {
            activeScope = null;
            ShowFrame(null);
            return;
        }
        if (!ReferenceEquals(scope, activeScope))
        {
            activeScope = scope;
            movedInScope = false;
            ui.SetSelected(First(scope));
            // a prompt shows at once what Enter would press
            if (scope.modal) keyboardMode = true;
        }
        else if (!Usable(ui.selectedRaw, scope))
        {
            ui.SetSelected(First(scope));
        }
        else if (!movedInScope && scope.firstSelected == null && scope.firstNames.Length > 0 && ui.selectedRaw!.gameObject.name != scope.firstNames[0])
        {
            // a main action that shows up late (a close button after a delay) takes the focus until the player moves it
            ui.SetSelected(First(scope));
        }

        var shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        if (input.GetKeyDown(KeyCode.Tab)) Walk(scope, shift ? -1 : 1, input);
        var dir = Direction(input, unscaledDelta);
        if (dir >= 0) Move(scope, dir, input);
        if (input.GetKeyDown(KeyCode.Return) || input.GetGamepadButtonDown(GamepadButton.South))
        {
            UseKeys(input);
            Press(ui.selectedRaw, scope);
        }
        else if (input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.East)
                 || (scope.modal && input.GetGamepadButtonDown(GamepadButton.Back)))
        {
            if (scope.onBack.listenerCount > 0)
            {
                UseKeys(input);
                scope.onBack.Invoke();
            }
        }
        // nothing pressed while a prompt is up reaches what lies beneath it, the press that closed it included
        if (scope.modal) input.SwallowPresses();
        ShowFrame(keyboardMode ? ui.currentSelected : null);
    }

    // ---- input ----

    private void TrackMouse(InputSystem input)
    {
        var s = input.CurrentSample;
        if (!s.PointerPresent) return;
        input.MouseButtonBits(out _, out var down, out _);
        var moved = mouseSeen && (s.PointerPosition - lastMouse).LengthSquared() > 4f;
        lastMouse = s.PointerPosition;
        mouseSeen = true;
        if ((moved || down) && !input.PointerLocked) keyboardMode = false;
    }

    private void UseKeys(InputSystem input)
    {
        keyboardMode = true;
        lastMouse = input.CurrentSample.PointerPosition;
    }

    // 0 up, 1 down, 2 left, 3 right; -1 none. A held key or stick repeats after a pause.
    private int Direction(InputSystem input, float unscaledDelta)
    {
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DPadUp)) return Start(0);
        if (input.GetKeyDown(KeyCode.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DPadDown)) return Start(1);
        if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DPadLeft)) return Start(2);
        if (input.GetKeyDown(KeyCode.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DPadRight)) return Start(3);

        var held = HeldDirection(input);
        if (held < 0)
        {
            heldDirection = -1;
            return -1;
        }
        if (held != heldDirection) return Start(held);
        heldFor += unscaledDelta;
        var wait = repeating ? RepeatInterval : RepeatDelay;
        if (heldFor < wait) return -1;
        heldFor -= wait;
        repeating = true;
        return held;

        int Start(int d)
        {
            heldDirection = d;
            heldFor = 0f;
            repeating = false;
            return d;
        }
    }

    private static int HeldDirection(InputSystem input)
    {
        var x = input.GetGamepadAxis(GamepadAxis.LeftStickX);
        var y = input.GetGamepadAxis(GamepadAxis.LeftStickY);
        if (input.GetKey(KeyCode.UpArrow) || input.GetGamepadButton(GamepadButton.DPadUp) || y > StickThreshold) return 0;
        if (input.GetKey(KeyCode.DownArrow) || input.GetGamepadButton(GamepadButton.DPadDown) || y < -StickThreshold) return 1;
        if (input.GetKey(KeyCode.LeftArrow) || input.GetGamepadButton(GamepadButton.DPadLeft) || x < -StickThreshold) return 2;
        if (input.GetKey(KeyCode.RightArrow) || input.GetGamepadButton(GamepadButton.DPadRight) || x > StickThreshold) return 3;
        return -1;
    }

    // ---- moving the focus ----

    private static bool Usable(Selectable? s, FocusScope scope) =>
        s is { IsDestroyed: false } && s.IsShown && s.IsInteractable() && scope.Contains(s);

    private Selectable? First(FocusScope scope)
    {
        if (Usable(scope.firstSelected, scope)) return scope.firstSelected;
        Collect(scope);
        for (var n = 0; n < scope.firstNames.Length; n++)
        {
            for (var i = 0; i < candidates.Count; i++)
            {
                if (candidates[i].gameObject.name == scope.firstNames[n]) return candidates[i];
            }
        }
        return candidates.Count > 0 ? candidates[0] : null;
    }

    // the scope's usable widgets in reading order
    private void Collect(FocusScope scope)
    {
        candidates.Clear();
        scope.gameObject.GetComponentsInChildren(candidates);
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            if (!Usable(candidates[i], scope)) candidates.RemoveAt(i);
        }
        candidates.Sort(ReadingOrder);
    }

    private static readonly Comparison<Selectable> ReadingOrder = (a, b) =>
    {
        var ra = Row(a);
        var rb = Row(b);
        if (ra != rb) return ra.CompareTo(rb);
        return a.rectTransform.screenRect.center.X.CompareTo(b.rectTransform.screenRect.center.X);
    };

    // rows of 24 px from the top: widgets whose centres are that close read as one row
    private static int Row(Selectable s) => (int)MathF.Floor(-s.rectTransform.screenRect.center.Y / 24f);

    private void Walk(FocusScope scope, int by, InputSystem input)
    {
        var wasKeyboard = keyboardMode;
        UseKeys(input);
        // the first key press only shows where the focus is
        if (!wasKeyboard && Usable(ui.selectedRaw, scope)) return;
        Collect(scope);
        if (candidates.Count == 0) return;
        var at = ui.selectedRaw is { } cur ? candidates.IndexOf(cur) : -1;
        var next = at < 0 ? (by > 0 ? 0 : candidates.Count - 1) : (at + by + candidates.Count) % candidates.Count;
        ui.SetSelected(candidates[next]);
        movedInScope = true;
    }

    private void Move(FocusScope scope, int dir, InputSystem input)
    {
        var wasKeyboard = keyboardMode;
        UseKeys(input);
        var cur = ui.selectedRaw;
        // the first key press only shows where the focus is
        if (!wasKeyboard && Usable(cur, scope)) return;
        if (cur is Slider slider && Usable(cur, scope) && dir >= 2)
        {
            var step = (slider.maxValue - slider.minValue) / SliderSteps;
            slider.value += dir == 2 ? -step : step;
            return;
        }
        Collect(scope);
        if (cur == null || !Usable(cur, scope))
        {
            if (candidates.Count > 0) ui.SetSelected(candidates[0]);
            return;
        }
        var best = Nearest(cur, dir);
        if (best == null) return;
        ui.SetSelected(best);
        movedInScope = true;
    }

    private Selectable? Nearest(Selectable from, int dir)
    {
        var c = from.rectTransform.screenRect.center;
        var d = dir switch { 0 => new Vector2(0f, 1f), 1 => new Vector2(0f, -1f), 2 => new Vector2(-1f, 0f), _ => new Vector2(1f, 0f) };
        Selectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var s = candidates[i];
            if (ReferenceEquals(s, from)) continue;
            var delta = s.rectTransform.screenRect.center - c;
            var along = Vector2.Dot(delta, d);
            if (along <= 1f) continue;
            var across = MathF.Abs(delta.X * d.Y - delta.Y * d.X);
            // straight ahead wins over off to the side
            var score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    private static void Press(Selectable? s, FocusScope scope)
    {
        if (!Usable(s, scope)) return;
        switch (s)
        {
            case Button b:
                b.onClick.Invoke();
                break;
            case Toggle t:
                t.isOn = !t.isOn;
                break;
        }
    }

    // ---- the focus frame ----

    private void ShowFrame(Selectable? target)
    {
        if (target == null)
        {
            if (frame is { IsDestroyed: false } && frame.activeSelf) frame.SetActive(false);
            return;
        }
        if (frame == null || frame.IsDestroyed) frame = BuildFrame();
        var rt = target.rectTransform;
        if (!ReferenceEquals(frame.transform.parent, rt.transform))
        {
            frame.transform.SetParent(rt.transform, false);
            frame.transform.localRotation = Quaternion.Identity;
            frame.transform.localScale = Vector3.One;
        }
        else if (frame.transform.GetSiblingIndex() != rt.transform.childCount - 1)
        {
            // drawn over the widget's own children
            frame.transform.SetAsLastSibling();
        }
        if (!frame.activeSelf) frame.SetActive(true);
    }

    private GameObject BuildFrame()
    {
        var root = RectTransform.Create("FocusFrame", null);
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        root.offsetMin = new Vector2(-frameWidth - 4f, -frameWidth - 4f);
        root.offsetMax = new Vector2(frameWidth + 4f, frameWidth + 4f);
        Edge(root, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, frameWidth));
        Edge(root, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, frameWidth));
        Edge(root, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(frameWidth, 0f));
        Edge(root, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(frameWidth, 0f));
        return root.gameObject;
    }

    private void Edge(RectTransform parent, string name, Vector2 min, Vector2 max, Vector2 size)
    {
        var e = RectTransform.Create(name, parent.transform);
        e.anchorMin = min;
        e.anchorMax = max;
        e.pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        e.anchoredPosition = Vector2.Zero;
        e.sizeDelta = size;
        var img = e.gameObject.AddComponent<Image>();
        img.color = frameColor;
        img.raycastTarget = false;
    }
}
