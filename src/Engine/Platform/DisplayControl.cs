namespace DeadshotOps.Engine;

/// <summary>The profile keys of the window, shared by the desktop host (start-up, exit) and the game's settings.</summary>
public static class DisplayKeys
{
    /// <summary>int flag: 1 borderless fullscreen, 0 a window.</summary>
    public const string Fullscreen = "Display.Fullscreen";
    public const string Width = "Display.Width";
    public const string Height = "Display.Height";

    /// <summary>int: the window's top-left corner on the desktop; absent until the first run ends.</summary>
    public const string X = "Display.X";
    public const string Y = "Display.Y";
    public const string VSync = "Display.VSync";

    /// <summary>int: frames per second the loop is held to; 0 runs unlimited (or at vsync).</summary>
    public const string FrameCap = "Display.FrameCap";
    public const string Msaa = "Display.Msaa";

    /// <summary>int: the 3-D picture's size in percent of the window's (50..100); absent until measured on the first level.</summary>
    public const string RenderScale = "Display.RenderScale";

    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;
}

/// <summary>
/// What the game's settings can change about the window while it runs. The desktop host provides it as a world
/// service (<c>world.GetService&lt;IDisplayControl&gt;()</c>); headless runs have none and settings only store.
/// </summary>
public interface IDisplayControl
{
    bool IsFullscreen { get; }
    void SetFullscreen(bool on);

    /// <summary>Resizes the window (ignored in fullscreen until the window comes back).</summary>
    void SetWindowSize(int width, int height);

    void SetVSync(bool on);

    /// <summary>0 runs unlimited.</summary>
    void SetFrameCap(int framesPerSecond);

    /// <summary>1 leaves the picture alone; below darkens, above brightens.</summary>
    float Brightness { get; set; }

    /// <summary>The share of the window's width and height the 3-D picture is drawn at, 0.5..1, stretched to fill it; the HUD stays sharp.</summary>
    float RenderScale { get; set; }

    /// <summary>The size of the monitor the window is on, in pixels.</summary>
    (int width, int height) DesktopSize { get; }

    /// <summary>True when the backend can make the pad rumble.</summary>
    bool SupportsVibration { get; }

    void Vibrate(float strength, float seconds);
}
