/*
 * Creates the widgets of the HUD from code, so a screen can be written as a list of calls. Rect
 * and Fill create the bare rectangle, one placed by anchor, offset and size, the other stretched
 * over its parent; the other widget builders start from one of them and add components. Each
 * returns the part its caller needs to wire, which is not always the outermost object. Images
 * ignore the pointer unless asked otherwise, while buttons, panels and the slider frame take it.
 */
namespace DeadshotOps.Game;

/// <summary>Small builders for the level's widgets, laid out in the canvas's 1920×1080 reference pixels.</summary>
internal static class HudKit
{
    /// <summary>
    /// Anchors are fractions of the parent, with x running right and y running up. Offsets from a
    /// top anchor are therefore negative to move down, and those from a right anchor negative to
    /// move left.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static readonly Color PanelFace = new(0.05f, 0.06f, 0.08f, 0.82f);
    /// <summary>
    /// The fourth number is opacity: at 0.55 the level stays visible through plates and panels.
    /// </summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Accent = new(1f, 0.62f, 0.1f);
    public static readonly Color Ink = new(0.95f, 0.95f, 0.92f);
    public static readonly Color Dim = new(0.7f, 0.72f, 0.74f);
    public static readonly Color ButtonFace = new(0.18f, 0.2f, 0.24f, 0.9f);
    public static readonly Color Go = new(0.16f, 0.55f, 0.22f, 0.95f);
    public static readonly Color Stop = new(0.62f, 0.14f, 0.12f, 0.95f);
    public static readonly Color TouchFace = new(1f, 1f, 1f, 0.16f);

    public static Canvas Canvas(string name, int order)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        // Canvases with a higher order are drawn over those with a lower one.
        c.sortingOrder = order;
        // the 1920×1080 layout fits whole in any window shape: wide or tall windows get room, never overlaps
        c.scaleMode = CanvasScaleMode.FitReference;
        return c;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) =>
        RectTransform.Create(name, parent).Place(anchor, pos, size);

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Fill(Transform parent, string name) => RectTransform.Create(name, parent).Stretch();

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, bool takesPointer = false)
    {
        var img = Rect(parent, name, anchor, pos, size).gameObject.AddComponent<Image>();
        img.color = color;
        // Decoration must stay out of the pointer's way, or it would block the control beneath it.
        // Only a caller that wants presses passes true.
        img.raycastTarget = takesPointer;
        return img;
    }

    /// <summary>A bar that empties from its right end (health, clock).</summary>
    public static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color back, Color fill)
    {
        var frame = Image(parent, name, anchor, pos, size, back);
        // The fill is a child of the frame and is what the caller receives, named after it:
        // "HealthBar" yields "HealthBarFill". Changing its colour or fill amount leaves the frame
        // alone.
        var bar = FillImage(frame.transform, name + "Fill", fill);
        return bar;
    }

    private static Image FillImage(Transform parent, string name, Color color)
    {
        var rt = Fill(parent, name);
        // Insets the fill by 4 pixels on each side, so a 420×34 bar has a 412×26 fill and the
        // frame shows as a border.
        rt.offsetMin = new Vector2(4f, 4f);
        rt.offsetMax = new Vector2(-4f, -4f);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        // The fill amount only has an effect on an image of type Filled; with a plain image the
        // bar would stay full.
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        return img;
    }

    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, int fontSize,
        Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Rect(parent, name, anchor, pos, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        t.bold = bold;
        return t;
    }

    /// <summary>A clickable button with a caption; <paramref name="onClick"/> is its one binding.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string caption, Color face,
        Action? onClick, int fontSize = 40)
    {
        var img = Image(parent, name, anchor, pos, size, face, true);
        var b = img.gameObject.AddComponent<Button>();
        // A null action leaves the button without a listener, for callers that must attach one
        // later because it refers to the finished button.
        if (onClick != null) b.onClick.AddListener(onClick);
        var label = Label(img.transform, "Caption", Center, Vector2.Zero, size, caption, fontSize, Ink, TextAnchor.MiddleCenter, true);
        // The caption covers the whole face, so it must let the press through to the image that
        // carries the Button.
        label.raycastTarget = false;
        return b;
    }

    /// <summary>An on-screen control button held down like a key of the same name ("Jump", "Reload", ...).</summary>
    public static TouchButton TouchButton(Transform parent, string name, string buttonName, Vector2 anchor, Vector2 pos, float diameter, string caption)
    {
        var img = Image(parent, name, anchor, pos, new Vector2(diameter, diameter), TouchFace, true);
        var b = img.gameObject.AddComponent<TouchButton>();
        b.buttonName = buttonName;
        // The font follows the diameter and is cut to a whole number: 130 gives 31, 110 gives 26.
        Label(img.transform, "Caption", Center, Vector2.Zero, new Vector2(diameter, diameter), caption, (int)(diameter * 0.24f), Ink,
            TextAnchor.MiddleCenter, true);
        return b;
    }

    public static GameObject Panel(Transform parent, string name, Color shade)
    {
        // The panel is returned active, so callers that want it closed at the start must switch it
        // off after filling it.
        var rt = Fill(parent, name);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = shade;
        // a panel swallows clicks meant for the level under it
        img.raycastTarget = true;
        return rt.gameObject;
    }

    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color back, Color fill)
    {
        var frame = Image(parent, name, anchor, pos, size, back, true);
        var s = frame.gameObject.AddComponent<Slider>();
        var area = Fill(frame.transform, "Fill Area");
        area.offsetMin = new Vector2(4f, 4f);
        area.offsetMax = new Vector2(-4f, -4f);
        // The slider sizes this rectangle within the inset area rather than within the frame, so
        // the 4 pixel border remains even when the bar is full.
        var f = Fill(area.transform, "Fill");
        var img = f.gameObject.AddComponent<Image>();
        img.color = fill;
        img.raycastTarget = false;
        s.fillRect = f;
        // The slider only displays progress: it cannot be dragged, and without a transition the
        // disabled state does not tint it.
        s.interactable = false;
        s.transition = SelectionTransition.None;
        return s;
    }
}
