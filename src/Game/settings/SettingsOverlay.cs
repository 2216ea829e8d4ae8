using DeadshotOps.Engine;

namespace DeadshotOps.Game;

/// <summary>
/// The settings pages over whatever is on screen (the pause panel): tabs for the video and the controls page and a
/// back button; Escape (or the pad's back) closes it, unless a key capture is using it. Built on first use in the
/// current scene and kept hidden between uses.
/// </summary>
public sealed class SettingsOverlay : Behaviour
{
    public readonly List<GameObject> pages = new();
    public readonly List<SettingsPageView> views = new();
    public readonly List<Button> tabs = new();

    [ResetOnNewWorld, ThreadStatic] private static SettingsOverlay? instance;
    [ResetOnNewWorld, ThreadStatic] private static int closedFrame;

    /// <summary>The live overlay of this scene, if it was opened once.</summary>
    public static SettingsOverlay? Instance => instance is { IsDestroyed: false } i ? i : null;

    public static bool IsOpen => Instance is { } i && i.gameObject.activeSelf;

    /// <summary>True while Escape belongs to the overlay (open, or closed by it this very frame).</summary>
    public static bool TakesBack => IsOpen || closedFrame == Time.frameCount;

    public int CurrentPage { get; private set; }

    /// <summary>Shows the overlay (building it the first time) on the given page.</summary>
    public static SettingsOverlay Open(int page = 0)
    {
        var o = Instance ?? SettingsPages.BuildOverlay();
        instance = o;
        o.gameObject.SetActive(true);
        o.ShowPage(page);
        return o;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ShowPage(int page)
    {
        if (pages.Count == 0) return;
        page = Math.Clamp(page, 0, pages.Count - 1);
        CurrentPage = page;
        for (var i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
        for (var i = 0; i < tabs.Count; i++)
        {
            var face = tabs[i].targetGraphic;
            if (face != null) face.color = i == page ? HudKit.Accent : HudKit.ButtonFace;
        }
    }

    public void Close()
    {
        foreach (var v in views) v.CancelCapture();
        closedFrame = Time.frameCount;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        for (var i = 0; i < views.Count; i++)
        {
            if (views[i].IsBusy || views[i].ConsumedBackThisFrame) return;
        }
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.Back) || Input.GetGamepadButtonDown(GamepadButton.East)) Close();
    }
}
