using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

/// <summary>
/// The settings pages: video (window, vsync, frame cap, field of view, brightness, and the interface switches) and
/// controls (look and pad tuning, aim assist, and the binding table with its capture and conflict panels). Each
/// page fills the object it is built into, so the main menu's settings panel and the pause panel's overlay share them.
/// </summary>
public static class SettingsPages
{
    // every page fits a 1500 x 640 area round its centre: the main menu's settings frame is that size
    private const float RowHeight = 50f;
    private const float TopRow = 210f;
    private const float LeftColumn = -720f, RightColumn = 30f;

    /// <summary>Fills <paramref name="parent"/> with the video page: the window on the left, the interface on the right.</summary>
    public static SettingsPageView BuildVideoPage(Transform parent)
    {
        var root = Fill(parent, "VideoSettings").transform;
        var view = root.gameObject.AddComponent<SettingsPageView>();
        if (GameSettings.Current is not { } s) return NotInstalled(root, view);
        Caption(root, "VIDEO", LeftColumn);
        Rows(root, view, s.VideoPage, LeftColumn, 62f);
        Caption(root, "INTERFACE", RightColumn);
        Rows(root, view, s.InterfacePage, RightColumn, 62f);
        Prompt(root, view);
        return view;
    }

    /// <summary>Fills <paramref name="parent"/> with the controls page: tuning on the left, bindings on the right.</summary>
    public static SettingsPageView BuildControlsPage(Transform parent)
    {
        var root = Fill(parent, "ControlsSettings").transform;
        var view = root.gameObject.AddComponent<SettingsPageView>();
        if (GameSettings.Current is not { } s) return NotInstalled(root, view);

        Caption(root, "MOUSE AND GAMEPAD", LeftColumn);
        Rows(root, view, s.ControlsPage, LeftColumn, 55f);

        Caption(root, "CONTROLS", RightColumn);
        Button(root, "ResetBindings", Center, new Vector2(610f, 262f), new Vector2(260f, 40f), "RESET TO DEFAULTS", Stop, view.ResetBindings, 22);
        Label(root, "KeysHeader", Center, new Vector2(430f, 228f), new Vector2(220f, 26f), "KEYBOARD / MOUSE", 18, Dim);
        Label(root, "PadHeader", Center, new Vector2(645f, 228f), new Vector2(200f, 26f), "GAMEPAD", 18, Dim);
        for (var i = 0; i < ControlBindings.Actions.Count; i++)
        {
            var action = i;
            var a = ControlBindings.Actions[i];
            var y = 198f - i * 32f;
            Label(root, "Bind" + a.Id, Center, new Vector2(190f, y), new Vector2(240f, 30f), a.Label, 20, Ink, TextAnchor.MiddleLeft);
            var key = Button(root, "Bind" + a.Id + "Key", Center, new Vector2(430f, y), new Vector2(216f, 28f), "", ButtonFace, () => view.BeginCapture(action, false), 18);
            var pad = Button(root, "Bind" + a.Id + "Pad", Center, new Vector2(645f, y), new Vector2(200f, 28f), "", ButtonFace, () => view.BeginCapture(action, true), 18);
            view.bindingRows.Add((i, CaptionOf(key), CaptionOf(pad)));
        }

        // "press a key": a full-page catcher so the click that binds a mouse button presses nothing under it; its
        // own focus scope keeps Enter, the arrows and Escape away from the page's buttons while it waits
        view.capturePanel = Panel(root, "CapturePanel", new Color(0f, 0f, 0f, 0.8f));
        view.captureText = Label(view.capturePanel.transform, "CaptureText", Center, Vector2.Zero, new Vector2(1300f, 200f), "", 44, Accent, TextAnchor.MiddleCenter, true);
        var captureScope = view.capturePanel.AddComponent<FocusScope>();
        captureScope.priority = 100;
        captureScope.onBack.AddListener(view.BackFromCapture);
        view.capturePanel.SetActive(false);

        view.conflictPanel = Panel(root, "ConflictPanel", new Color(0f, 0f, 0f, 0.8f));
        var c = view.conflictPanel.transform;
        Image(c, "Frame", Center, Vector2.Zero, new Vector2(1100f, 420f), new Color(0.06f, 0.07f, 0.09f, 0.98f));
        Label(c, "Title", Center, new Vector2(0f, 140f), new Vector2(1000f, 70f), "ALREADY IN USE", 52, new Color(0.95f, 0.3f, 0.2f), TextAnchor.MiddleCenter, true);
        view.conflictText = Label(c, "ConflictText", Center, new Vector2(0f, 30f), new Vector2(1040f, 130f), "", 32, Ink);
        var swap = Button(c, "Swap", Center, new Vector2(-180f, -120f), new Vector2(300f, 90f), "SWAP", Go, view.Swap, 36);
        Button(c, "Cancel", Center, new Vector2(180f, -120f), new Vector2(300f, 90f), "CANCEL", ButtonFace, view.CloseConflict, 36);
        var conflictScope = view.conflictPanel.AddComponent<FocusScope>();
        conflictScope.priority = 100;
        conflictScope.firstSelected = swap;
        conflictScope.onBack.AddListener(view.BackFromConflict);
        view.conflictPanel.SetActive(false);

        Prompt(root, view);
        return view;
    }

    /// <summary>The overlay the pause panel opens: both pages behind two tabs, with a back button.</summary>
    public static SettingsOverlay BuildOverlay()
    {
        var canvas = Canvas("SettingsOverlay", 40);
        var overlay = canvas.gameObject.AddComponent<SettingsOverlay>();
        // over the pause panel's scope: arrows, Enter and Escape work the settings while they are up
        var scope = canvas.gameObject.AddComponent<FocusScope>();
        scope.priority = 10;
        scope.onBack.AddListener(overlay.Close);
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

    private static void Rows(Transform root, SettingsPageView view, Setting[] settings, float x0, float step)
    {
        for (var i = 0; i < settings.Length; i++) Row(root, view, settings[i], x0, TopRow - i * step);
    }

    // label, "<", the value, ">": 708 units wide from x0
    private static void Row(Transform root, SettingsPageView view, Setting setting, float x0, float y)
    {
        var id = setting.Key.Replace(".", "", StringComparison.Ordinal);
        Label(root, id + "Label", Center, new Vector2(x0 + 180f, y), new Vector2(360f, RowHeight), setting.Label, 24, Ink, TextAnchor.MiddleLeft);
        var less = Button(root, id + "Less", Center, new Vector2(x0 + 400f, y), new Vector2(56f, RowHeight - 6f), "<", ButtonFace, () => view.Step(setting, -1), 30);
        var value = Label(root, id + "Value", Center, new Vector2(x0 + 540f, y), new Vector2(200f, RowHeight), setting.Text, 22, Accent, TextAnchor.MiddleCenter, true);
        var more = Button(root, id + "More", Center, new Vector2(x0 + 680f, y), new Vector2(56f, RowHeight - 6f), ">", ButtonFace, () => view.Step(setting, 1), 30);
        view.rows.Add((setting, value, less, more));
    }

    private static void Caption(Transform root, string text, float x0) =>
        Label(root, text.Replace(" ", "", StringComparison.Ordinal) + "Caption", Center, new Vector2(x0 + 300f, 262f), new Vector2(600f, 40f), text, 28, Dim, TextAnchor.MiddleLeft, true);

    private static void Prompt(Transform root, SettingsPageView view) =>
        view.promptText = Label(root, "Prompt", Center, new Vector2(0f, -440f), new Vector2(1200f, 36f), "", 22, Dim);

    // the page may be built hidden (the menu's pages are): look among inactive children too
    private static Text CaptionOf(Button b) => b.GetComponentInChildren<Text>(true)!;

    private static SettingsPageView NotInstalled(Transform root, SettingsPageView view)
    {
        Label(root, "Unavailable", Center, Vector2.Zero, new Vector2(1200f, 80f), "SETTINGS ARE NOT AVAILABLE IN THIS RUN", 36, Dim);
        return view;
    }
}
