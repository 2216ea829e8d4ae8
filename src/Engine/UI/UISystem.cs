namespace DeadshotOps.Engine;

/// <summary>
/// Lays out the canvases, hit-tests the pointers and delivers presses, drags, releases and clicks; builds the list
/// the renderer draws. The input system runs it at the start of every frame, after sampling the devices and before
/// the named inputs are resolved, so a touch control pressed this frame counts this frame.
/// <para>
/// Hit-testing looks only at shown elements (enabled, on an active object whose parents are all active) that take
/// the pointer (raycast-target graphics, touch controls), under canvas groups that block; it looks past selectables
/// and touch controls that are not interactable, and picks the topmost: the canvas drawn last (higher sorting order,
/// then later enabled), then the element later in hierarchy order. A plain raycast-target graphic (a panel) blocks
/// without handling anything. A click is a press and a release over the same widget.
/// </para>
/// Pointers: the mouse (its left button) while the cursor is not locked, and every touch.
/// </summary>
public sealed class UISystem : WorldSystem
{
    /// <summary>Pointer id of the mouse; touches keep their finger ids.</summary>
    public const int MousePointerId = -1;

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> roots = new();
    private readonly List<HitEntry> hits = new(128);
    private readonly UIDrawList drawList = new();
    private readonly PointerState[] pointers = new PointerState[InputSample.MaxTouches + 2];
    private readonly List<Selectable> lookFlagged = new();
    private long canvasSequence;
    private Selectable? selected;
    private InputSystem? input;
    private int screenW, screenH;
    private bool hitsBuilt;

    internal int layoutStamp;

    public UISystem()
    {
        for (var i = 0; i < pointers.Length; i++) pointers[i] = new PointerState();
        Navigation = new UINavigation(this);
    }

    /// <summary>Keyboard and gamepad focus over the shown <see cref="FocusScope"/>.</summary>
    public UINavigation Navigation { get; }

    public override int Order => -900;

    public static UISystem Current => World.Current.GetSystem<UISystem>();

    /// <summary>The selected widget, while it is shown.</summary>
    public Selectable? currentSelected => selected is { IsDestroyed: false } s && s.IsShown ? s : null;

    public GameObject? currentSelectedGameObject => currentSelected?.gameObject;

    internal Selectable? selectedRaw => selected;

    /// <summary>
    /// Screen pixels along the window's top and bottom edges that something drawn over the UI holds (a banner ad);
    /// every canvas that keeps clear of them (<see cref="Canvas.keepClearOfReservedEdges"/>) lays itself out in the
    /// rest of the window, so nothing on it hides behind the banner. Published by whoever draws there, every frame.
    /// </summary>
    public float reservedTop, reservedBottom;

    // the part of the window a root canvas lays out in, in screen pixels from the bottom-left
    private Rect CanvasScreen(Canvas c, int w, int h)
    {
        if (!c.keepClearOfReservedEdges) return new Rect(0f, 0f, w, h);
        var top = Math.Clamp(float.IsFinite(reservedTop) ? reservedTop : 0f, 0f, h * 0.4f);
        var bottom = Math.Clamp(float.IsFinite(reservedBottom) ? reservedBottom : 0f, 0f, h * 0.4f);
        return new Rect(0f, bottom, w, h - top - bottom);
    }

    public void SetSelected(Selectable? s)
    {
        if (s != null && s.IsDestroyed) s = null;
        selected = s;
    }

    // ---- canvases ----

    internal void AddCanvas(Canvas c)
    {
        input ??= world.GetSystem<InputSystem>();
        if (canvases.Contains(c)) return;
        c.enableSequence = ++canvasSequence;
        canvases.Add(c);
        layoutStamp++;
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (canvases.Remove(c)) layoutStamp++;
    }

    private void CollectRoots()
    {
        roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || HasCanvasAbove(c)) continue;
            // insertion keeps equal orders in enable order and allocates nothing
            var j = roots.Count;
            roots.Add(c);
            while (j > 0 && Before(c, roots[j - 1]))
            {
                roots[j] = roots[j - 1];
                j--;
            }
            roots[j] = c;
        }

        static bool Before(Canvas a, Canvas b) =>
            a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.enableSequence < b.enableSequence;
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
        {
            var other = t.gameObject.GetComponent<Canvas>();
            if (other != null && other.isActiveAndEnabled) return true;
        }
        return false;
    }

    // ---- layout walk ----

    private void Walk(bool draw)
    {
        layoutStamp++;
        screenW = world.Platform.ScreenWidth;
        screenH = world.Platform.ScreenHeight;
        hits.Clear();
        if (draw) drawList.Begin(screenW, screenH);
        CollectRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            var screen = CanvasScreen(c, screenW, screenH);
            var scale = c.ComputeScale((int)screen.width, (int)screen.height);
            c.scaleFactor = scale;
            var frame = new UILayoutFrame(screen, new Vector2(scale, scale), 0f, screen.center);
            var rt = c.rectTransform;
            rt.frame = frame;
            rt.stamp = layoutStamp;
            if (draw) drawList.BeginCanvas(c);
            Visit(c.transform, rt, frame, new Group(1f, true, true), null, c, draw);
            if (draw) drawList.EndCanvas();
        }
        hitsBuilt = true;
    }

    private readonly record struct Group(float alpha, bool interactable, bool blocks);

    private void Visit(Transform t, RectTransform? rt, in UILayoutFrame frame, Group group, UIBehaviour? handler, Canvas canvas, bool draw)
    {
        if (rt != null)
        {
            var cg = rt.group;
            if (cg is { IsDestroyed: false } && cg.isActiveAndEnabled)
                group = new Group(group.alpha * cg.alpha, group.interactable && cg.interactable, group.blocks && cg.blocksRaycasts);

            // the nearest selectable or touch control at or above a graphic handles presses on it
            var sel = rt.selectable;
            var ownSelectable = sel is { IsDestroyed: false } && sel.isActiveAndEnabled;
            if (ownSelectable)
            {
                sel!.groupInteractable = group.interactable;
                handler = sel;
            }

            var tc = rt.touchControl;
            if (tc is { IsDestroyed: false } && tc.isActiveAndEnabled)
            {
                tc.groupInteractable = group.interactable;
                if (!ownSelectable) handler = tc;
                if (tc.raycastTarget && group.blocks) hits.Add(new HitEntry(frame.rect, tc, tc));
            }

            var g = rt.graphic;
            if (g is { IsDestroyed: false } && g.isActiveAndEnabled)
            {
                if (draw) AddDrawItem(g, frame, group.alpha, canvas);
                if (g.raycastTarget && group.blocks) hits.Add(new HitEntry(frame.rect, handler, g));
            }
        }

        var n = t.childCount;
        for (var i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            var go = child.gameObject;
            if (!go.activeSelf || go.IsDestroyed) continue;
            var crt = go.GetComponent<RectTransform>();
            if (crt != null)
            {
                var cf = crt.Layout(frame);
                crt.frame = cf;
                crt.stamp = layoutStamp;
                Visit(child, crt, cf, group, handler, canvas, draw);
            }
            else
            {
                // a plain object inside a canvas is a pass-through: its children lay out in the parent's rectangle
                Visit(child, null, frame, group, handler, canvas, draw);
            }
        }
    }

    private void AddDrawItem(Graphic g, in UILayoutFrame frame, float alpha, Canvas canvas)
    {
        var tint = g.tintSource is { IsDestroyed: false } src && src.isActiveAndEnabled ? src.Tint : Color.white;
        var color = g.color * tint;
        color.a *= alpha;
        if (color.a <= 0f || frame.rect.width <= 0f || frame.rect.height <= 0f) return;

        var item = new UIDrawItem
        {
            graphic = g,
            canvas = canvas,
            rect = frame.rect,
            rotation = frame.rotation,
            pivot = frame.pivot,
            color = color,
            uvRect = new Rect(0f, 0f, 1f, 1f),
        };
        switch (g)
        {
            case Image img:
                item.kind = UIDrawKind.Image;
                item.texture = img.sprite;
                item.imageType = img.type;
                item.fillMethod = img.fillMethod;
                item.fillAmount = img.type == ImageType.Filled ? img.fillAmount : 1f;
                item.fillOrigin = img.fillOrigin;
                item.fillClockwise = img.fillClockwise;
                item.preserveAspect = img.preserveAspect;
                if (item.fillAmount <= 0f) return;
                break;
            case RawImage raw:
                item.kind = UIDrawKind.RawImage;
                item.texture = raw.texture;
                item.uvRect = raw.uvRect;
                item.fillAmount = 1f;
                break;
            case Text txt:
                if (txt.text.Length == 0) return;
                item.kind = UIDrawKind.Text;
                item.text = txt.text;
                item.fontSize = txt.fontSize * frame.unit.Y;
                item.alignment = txt.alignment;
                item.fontStyle = txt.fontStyle;
                item.fillAmount = 1f;
                break;
            default:
                return;
        }
        drawList.Add(item);
    }

    /// <summary>Lays a rectangle out outside the walk (a read after a change inside the frame).</summary>
    internal void LayoutOnDemand(RectTransform rt)
    {
        var parent = FrameAbove(rt.transform, rt);
        rt.frame = parent.isRoot ? parent.frame : rt.Layout(parent.frame);
        rt.stamp = layoutStamp;
    }

    private (UILayoutFrame frame, bool isRoot) FrameAbove(Transform t, RectTransform? rt)
    {
        var c = rt?.canvasHere;
        if (c is { IsDestroyed: false } && !HasCanvasAbove(c))
        {
            var screen = CanvasScreen(c, world.Platform.ScreenWidth, world.Platform.ScreenHeight);
            var s = c.ComputeScale((int)screen.width, (int)screen.height);
            return (new UILayoutFrame(screen, new Vector2(s, s), 0f, screen.center), true);
        }
        var p = t.parent;
        if (p == null)
        {
            int w = world.Platform.ScreenWidth, h = world.Platform.ScreenHeight;
            var screen = new Rect(0f, 0f, w, h);
            return (new UILayoutFrame(screen, Vector2.One, 0f, screen.center), false);
        }
        var prt = p.gameObject.GetComponent<RectTransform>();
        if (prt == null) return (FrameAbove(p, null).frame, false);
        if (prt.stamp != layoutStamp) LayoutOnDemand(prt);
        return (prt.frame, false);
    }

    // ---- drawing ----

    /// <summary>
    /// Lays everything out again and lists the shown widgets back to front, per canvas. The renderer calls it once a
    /// frame in its 2-D pass, before the immediate-mode pass. Allocates nothing once the lists have grown.
    /// </summary>
    public UIDrawList BuildDrawList()
    {
        Walk(true);
        return drawList;
    }

    // ---- hit-testing ----

    private readonly record struct HitEntry(Rect rect, UIBehaviour? handler, UIBehaviour target);

    /// <summary>The widget a press at this point would reach (its handler, or the blocking graphic's object), or null.</summary>
    public GameObject? HitTest(Vector2 screenPoint)
    {
        if (!hitsBuilt) Walk(false);
        var h = Hit(screenPoint, out var blocked, out var blocker);
        return h != null ? h.gameObject : blocked ? blocker?.gameObject : null;
    }

    /// <summary>True when a press at this point would be taken by the UI.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        if (!hitsBuilt) Walk(false);
        Hit(screenPoint, out var blocked, out _);
        return blocked;
    }

    private UIBehaviour? Hit(Vector2 p, out bool blocked, out UIBehaviour? blocker)
    {
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var e = hits[i];
            if (!e.rect.Contains(p)) continue;
            var h = e.handler;
            if (h != null && (h.IsDestroyed || !h.CanTakePointer)) continue;
            blocked = true;
            blocker = e.target;
            return h;
        }
        blocked = false;
        blocker = null;
        return null;
    }

    // ---- pointers ----

    private sealed class PointerState
    {
        public int id;
        public bool inUse, active, seen;
        public UIBehaviour? handler;
        public Vector2 last;
    }

    internal void ProcessPointers(InputSystem inputSystem)
    {
        input = inputSystem;
        for (var i = 0; i < lookFlagged.Count; i++) lookFlagged[i].pressedLook = lookFlagged[i].hoveredLook = false;
        lookFlagged.Clear();

        Walk(false);
        var s = inputSystem.CurrentSample;

        inputSystem.MouseButtonBits(out var held, out var down, out var up);
        if (!inputSystem.PointerLocked && s.PointerPresent)
        {
            Run(MousePointerId, s.PointerPosition, held, down, up, true);
            var hover = Hit(s.PointerPosition, out _, out _) as Selectable;
            if (hover != null) Flag(hover, hovered: true);
        }
        else
        {
            Cancel(MousePointerId);
            if (down) inputSystem.mouseOwnedByUI = false;
        }

        for (var i = 0; i < pointers.Length; i++) pointers[i].seen = false;
        for (var i = 0; i < s.touchCount; i++)
        {
            var r = s.touches[i];
            if (r.id == MousePointerId) continue;
            // a finger seen for the first time counts as touching down, even if the device missed the edge
            var fresh = Slot(r.id, false) == null;
            Run(r.id, r.position, !r.ended, r.began || fresh, r.ended, false);
        }
        for (var i = 0; i < pointers.Length; i++)
        {
            var p = pointers[i];
            if (p.inUse && p.id != MousePointerId && !p.seen) Cancel(p.id);
        }

        // pressed look: a selectable held by a pointer that is still over it
        for (var i = 0; i < pointers.Length; i++)
        {
            var p = pointers[i];
            if (p.active && p.handler is Selectable sel && ReferenceEquals(Hit(p.last, out _, out _), sel)) Flag(sel, hovered: false);
        }

        Navigation.Step(inputSystem, world.Time.unscaledDeltaTime);
    }

    private void Flag(Selectable s, bool hovered)
    {
        if (!s.pressedLook && !s.hoveredLook) lookFlagged.Add(s);
        if (hovered) s.hoveredLook = true;
        else s.pressedLook = true;
    }

    private PointerState? Slot(int id, bool create)
    {
        PointerState? free = null;
        for (var i = 0; i < pointers.Length; i++)
        {
            var p = pointers[i];
            if (p.inUse && p.id == id) return p;
            if (!p.inUse) free ??= p;
        }
        if (!create || free == null) return null;
        free.inUse = true;
        free.id = id;
        free.active = false;
        free.handler = null;
        return free;
    }

    private void Run(int id, Vector2 pos, bool held, bool down, bool up, bool isMouse)
    {
        var p = Slot(id, down || held);
        if (p == null) return;
        p.seen = true;

        if (p.active && down && up)
        {
            // released and pressed again inside one frame
            Release(p, pos);
            Press(p, pos, isMouse);
            if (!held) Release(p, pos);
            return;
        }
        if (!p.active)
        {
            if (down)
            {
                Press(p, pos, isMouse);
                if (!held) Release(p, pos);
            }
            else if (!held)
            {
                p.inUse = false;
            }
            return;
        }

        var h = p.handler;
        if (h != null && (h.IsDestroyed || !h.isActiveAndEnabled || !h.CanTakePointer))
        {
            p.handler = null;
            if (!h.IsDestroyed) h.PointerCancel(id);
            h = null;
        }
        if (pos != p.last)
        {
            var delta = pos - p.last;
            p.last = pos;
            h?.PointerDrag(id, pos, delta);
        }
        if (!held || up) Release(p, pos);
    }

    private void Press(PointerState p, Vector2 pos, bool isMouse)
    {
        var h = Hit(pos, out var blocked, out _);
        p.active = true;
        p.handler = h;
        p.last = pos;
        if (isMouse && input != null) input.mouseOwnedByUI = blocked;
        SetSelected(h as Selectable);
        h?.PointerDown(p.id, pos);
    }

    private void Release(PointerState p, Vector2 pos)
    {
        var h = p.handler;
        p.active = false;
        p.handler = null;
        p.inUse = false;
        if (h == null || h.IsDestroyed) return;
        var over = ReferenceEquals(Hit(pos, out _, out _), h);
        h.PointerUp(p.id, pos, over);
    }

    private void Cancel(int id)
    {
        var p = Slot(id, false);
        if (p == null) return;
        var h = p.handler;
        p.active = false;
        p.handler = null;
        p.inUse = false;
        if (h is { IsDestroyed: false }) h.PointerCancel(id);
    }

    /// <summary>Presses held on this frame's widgets, for diagnostics and tests.</summary>
    public int ActivePointerCount
    {
        get
        {
            var n = 0;
            foreach (var p in pointers)
            {
                if (p.active) n++;
            }
            return n;
        }
    }

    protected internal override void OnSceneUnloading()
    {
        // the scene's widgets are about to go: drop every press without calling them
        foreach (var p in pointers)
        {
            p.active = false;
            p.inUse = false;
            p.handler = null;
        }
        selected = null;
        Navigation.Reset();
        lookFlagged.Clear();
        hits.Clear();
        hitsBuilt = false;
    }
}
