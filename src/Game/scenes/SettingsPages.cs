using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

/// <summary>
/// The settings pages: video (window, vsync, frame cap, field of view, brightness, and the interface switches) and
/// controls (look and pad tuning, aim assist, and the binding table with its capture and conflict panels). Each
/// page fills the object it is built into, so the main menu's settings panel and the pause panel's overlay share them.
/// </summary>
public static class SettingsPages
{
    private const float RowHeight = 62f;
    private const float RowGap = 8f;

    /// <summary>Fills <paramref name="parent"/> with the video page.</summary>
    public static SettingsPageView BuildVideoPage(Transform parent)
    {
        var root = Fill(parent, "VideoSettings").transform;
        var view = root.gameObject.AddComponent<SettingsPageView>();
        if (GameSettings.Current is not { } s) return NotInstalled(root, view);
        Caption(root, "VIDEO", new Vector2(-130f, 380f));
        var y = 310f;
        foreach (var setting in s.VideoPage) Row(root, view, setting, new Vector2(-360f, y -= RowHeight + RowGap) + new Vector2(0f, RowHeight));
        Caption(root, "INTERFACE", new Vector2(-130f, y - 40f));
        y -= 110f;
        foreach (var setting in s.InterfacePage) Row(root, view, setting, new Vector2(-360f, y -= RowHeight + RowGap) + new Vector2(0f, RowHeight));
        Prompt(root, view);
        return view;
    }

    /// <summary>Fills <paramref name="parent"/> with the controls page: tuning on the left, bindings on the right.</summary>
    public static SettingsPageView BuildControlsPage(Transform parent)
    {
        var root = Fill(parent, "ControlsSettings").transform;
        var view = root.gameObject.AddComponent<SettingsPageView>();
        if (GameSettings.Current is not { } s) return NotInstalled(root, view);

        Caption(root, "MOUSE AND GAMEPAD", new Vector2(-420f, 380f));
        var y = 310f;
        foreach (var setting in s.ControlsPage) Row(root, view, setting, new Vector2(-360f, y -= RowHeight + RowGap) + new Vector2(0f, RowHeight), compact: true);

        Caption(root, "CONTROLS", new Vector2(430f, 380f));
        Label(root, "KeysHeader", Center, new Vector2(450f, 335f), new Vector2(240f, 40f), "KEYBOARD / MOUSE", 22, Dim);
        Label(root, "PadHeader", Center, new Vector2(680f, 335f), new Vector2(220f, 40f), "GAMEPAD", 22, Dim);
        var by = 300f;
        for (var i = 0; i < ControlBindings.Actions.Count; i++)
        {
            var action = i;
            var a = ControlBindings.Actions[i];
            var rowY = by - i * 44f;
            Label(root, "Bind" + a.Id, Center, new Vector2(200f, rowY), new Vector2(240f, 40f), a.Label, 24, Ink, TextAnchor.MiddleLeft);
            var key = Button(root, "Bind" + a.Id + "Key", Center, new Vector2(450f, rowY), new Vector2(230f, 40f), "", ButtonFace, () => view.BeginCapture(action, false), 22);
            var pad = Button(root, "Bind" + a.Id + "Pad", Center, new Vector2(680f, rowY), new Vector2(210f, 40f), "", ButtonFace, () => view.BeginCapture(action, true), 22);
            view.bindingRows.Add((i, CaptionOf(key), CaptionOf(pad)));
        }
        Button(root, "ResetBindings", Center, new Vector2(565f, by - ControlBindings.Actions.Count * 44f - 14f), new Vector2(330f, 52f), "RESET TO DEFAULTS",
            Stop, view.ResetBindings, 24);

        // "press a key": a full-page catcher so the click that binds a mouse button presses nothing under it
        view.capturePanel = Panel(root, "CapturePanel", new Color(0f, 0f, 0f, 0.75f));
        view.captureText = Label(view.capturePanel.transform, "CaptureText", Center, Vector2.Zero, new Vector2(1300f, 200f), "", 48, Accent, TextAnchor.MiddleCenter, true);
        view.capturePanel.SetActive(false);

        view.conflictPanel = Panel(root, "ConflictPanel", new Color(0f, 0f, 0f, 0.75f));
        var c = view.conflictPanel.transform;
        Image(c, "Frame", Center, Vector2.Zero, new Vector2(1100f, 420f), PanelFace);
        Label(c, "Title", Center, new Vector2(0f, 140f), new Vector2(1000f, 70f), "ALREADY IN USE", 52, new Color(0.95f, 0.3f, 0.2f), TextAnchor.MiddleCenter, true);
        view.conflictText = Label(c, "ConflictText", Center, new Vector2(0f, 30f), new Vector2(1040f, 130f), "", 32, Ink);
        Button(c, "Swap", Center, new Vector2(-180f, -120f), new Vector2(300f, 90f), "SWAP", Go, view.Swap, 36);
        Button(c, "Cancel", Center, new Vector2(180f, -120f), new Vector2(300f, 90f), "CANCEL", ButtonFace, view.CloseConflict, 36);
        view.conflictPanel.SetActive(false);

        Prompt(root, view);
        return view;
    }

    /// <summary>The overlay the pause panel opens: both pages behind two tabs, with a back button.</summary>
    public static SettingsOverlay BuildOverlay()
    {
        var canvas = Canvas("SettingsOverlay", 40);
        var overlay = canvas.gameObject.AddComponent<SettingsOverlay>();
        var shade = Panel(canvas.transform, "Shade", new Color(0f, 0f, 0f, 0.7f));
        Image(shade.transform, "Frame", Center, Vector2.Zero, new Vector2(1600f, 1000f), PanelFace);
        Label(shade.transform, "Title", Top, new Vector2(-560f, -60f), new Vector2(400f, 80f), "SETTINGS", 60, Accent, TextAnchor.MiddleLeft, true);
        string[] names = { "VIDEO", "CONTROLS" };
        for (var i = 0; i < names.Length; i++)
        {
            var page = i;
            overlay.tabs.Add(Button(shade.transform, "Tab" + names[i], Top, new Vector2(-60f + i * 260f, -60f), new Vector2(240f, 70f), names[i], ButtonFace,
                () => overlay.ShowPage(page), 30));
        }
        Button(shade.transform, "Back", Top, new Vector2(620f, -60f), new Vector2(220f, 70f), "BACK", ButtonFace, overlay.Close, 30);
        var video = Fill(shade.transform, "VideoPage");
        overlay.views.Add(BuildVideoPage(video.transform));
        var controls = Fill(shade.transform, "ControlsPage");
        overlay.views.Add(BuildControlsPage(controls.transform));
        overlay.pages.Add(video.gameObject);
        overlay.pages.Add(controls.gameObject);
        overlay.ShowPage(0);
        return overlay;
    }

    private static void Row(Transform root, SettingsPageView view, Setting setting, Vector2 at, bool compact = false)
    {
        var id = setting.Key.Replace(".", "", StringComparison.Ordinal);
        // the controls page shares its width with the binding table: a narrower row there
        var labelWidth = compact ? 380f : 440f;
        var valueWidth = compact ? 210f : 260f;
        var x = compact ? -760f : -480f;
        Label(root, id + "Label", Center, new Vector2(x + labelWidth * 0.5f, at.Y), new Vector2(labelWidth, RowHeight), setting.Label, compact ? 26 : 30, Ink, TextAnchor.MiddleLeft);
        x += labelWidth + 40f;
        var less = Button(root, id + "Less", Center, new Vector2(x, at.Y), new Vector2(60f, RowHeight - 8f), "<", ButtonFace, () => view.Step(setting, -1), 34);
        x += 40f + valueWidth * 0.5f;
        var value = Label(root, id + "Value", Center, new Vector2(x, at.Y), new Vector2(valueWidth, RowHeight), setting.Text, compact ? 22 : 28, Accent, TextAnchor.MiddleCenter, true);
        x += valueWidth * 0.5f + 40f;
        var more = Button(root, id + "More", Center, new Vector2(x, at.Y), new Vector2(60f, RowHeight - 8f), ">", ButtonFace, () => view.Step(setting, 1), 34);
        view.rows.Add((setting, value, less, more));
    }

    private static void Caption(Transform root, string text, Vector2 at) =>
        Label(root, text.Replace(" ", "", StringComparison.Ordinal) + "Caption", Center, at, new Vector2(700f, 50f), text, 32, Dim, TextAnchor.MiddleLeft, true);

    private static void Prompt(Transform root, SettingsPageView view) =>
        view.promptText = Label(root, "Prompt", Bottom, new Vector2(0f, 70f), new Vector2(1200f, 44f), "", 26, Dim);

    private static Text CaptionOf(Button b) => b.GetComponentInChildren<Text>()!;

    private static SettingsPageView NotInstalled(Transform root, SettingsPageView view)
    {
        Label(root, "Unavailable", Center, Vector2.Zero, new Vector2(1200f, 80f), "SETTINGS ARE NOT AVAILABLE IN THIS RUN", 36, Dim);
        return view;
    }
}
