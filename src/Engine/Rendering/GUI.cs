namespace DeadshotOps.Engine;

public enum GuiCommandKind { Label, Box, Texture, Rectangle }

/// <summary>One immediate-mode drawing request, in screen pixels from the top-left.</summary>
public readonly record struct GuiCommand(
    GuiCommandKind kind, Rect rect, string? text, Color color, Texture2D? texture, int fontSize, TextAnchor alignment);

/// <summary>Collects <see cref="GUI"/> calls while the backend runs the OnGUI pass; outside it, calls are dropped.</summary>
internal sealed class GuiRecorder
{
    private readonly List<GuiCommand> commands = new(64);
    public bool recording;

    public void Begin()
    {
        commands.Clear();
        GUI.ResetStyle();
        recording = true;
    }

    public IReadOnlyList<GuiCommand> End()
    {
        recording = false;
        return commands;
    }

    public void Add(in GuiCommand c)
    {
        if (recording) commands.Add(c);
    }
}

/// <summary>
/// Immediate-mode drawing for OnGUI: rectangles are screen pixels from the top-left. Headless (or outside
/// OnGUI) nothing is recorded, so the calls cost next to nothing.
/// </summary>
public static class GUI
{
    /// <summary>Tint of what follows (reset to white each frame by the backend).</summary>
    public static Color color { get; set; } = Color.white;

    public static int fontSize { get; set; } = 20;

    public static TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    private static GuiRecorder? Recorder
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w == null) return null;
            var r = w.FindSystem<RenderRegistry>();
            return r != null && r.gui.recording ? r.gui : null;
        }
    }

    public static void Label(Rect position, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        Recorder?.Add(new GuiCommand(GuiCommandKind.Label, position, text, color, null, fontSize, alignment));
    }

    /// <summary>A framed, filled rectangle with optional centred text.</summary>
    public static void Box(Rect position, string? text = null) =>
        Recorder?.Add(new GuiCommand(GuiCommandKind.Box, position, text, color, null, fontSize, TextAnchor.MiddleCenter));

    public static void DrawTexture(Rect position, Texture2D? image)
    {
        if (image == null)
        {
            DrawRect(position);
            return;
        }
        Recorder?.Add(new GuiCommand(GuiCommandKind.Texture, position, null, color, image, 0, TextAnchor.UpperLeft));
    }

    /// <summary>A plain filled rectangle in <see cref="color"/>.</summary>
    public static void DrawRect(Rect position) =>
        Recorder?.Add(new GuiCommand(GuiCommandKind.Rectangle, position, null, color, null, 0, TextAnchor.UpperLeft));

    internal static void ResetStyle()
    {
        color = Color.white;
        fontSize = 20;
        alignment = TextAnchor.UpperLeft;
    }
}
