namespace DeadshotOps.Game;

/// <summary>
/// The screen a replay plays on: the size it was recorded at, whatever the window (or none) here measures, so the
/// recorded pointer and touches land on the same buttons, and the views keep the recorded shape. The rest is the
/// machine's own.
/// </summary>
public sealed class ReplayScreen : IPlatform
{
    private readonly IPlatform machine;

    public ReplayScreen(IPlatform machine, int width, int height)
    {
        this.machine = machine;
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public float Dpi => machine.Dpi;

    // the recorded screen had no notches either: the game's own windows report the whole screen
    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    public bool IsNetworkReachable => machine.IsNetworkReachable;

    public string Clipboard
    {
        get => machine.Clipboard;
        set => machine.Clipboard = value;
    }

    public void OpenUrl(string url) => machine.OpenUrl(url);
}
