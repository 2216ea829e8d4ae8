namespace DeadshotOps.Engine;

/// <summary>What the game asks of the machine it runs on: the screen, links, the clipboard, quitting.</summary>
public interface IPlatform
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float Dpi { get; }

    /// <summary>The part of the screen free of notches and system bars, in pixels from the bottom-left.</summary>
    Rect SafeArea { get; }

    bool IsNetworkReachable { get; }

    /// <summary>Opens an outside link with the system's handler; the link is never passed through a shell.</summary>
    void OpenUrl(string url);

    string Clipboard { get; set; }
}

/// <summary>Draws the world once a frame. The desktop backend draws with Raylib; tests use <see cref="NullRenderer"/>.</summary>
public interface IRenderer
{
    /// <summary>Called in the frame's drawing step. Must call <see cref="World.RunOnGUI"/> once, inside its 2-D pass.</summary>
    void Render(World world);

    /// <summary>Called first in a frame, before its input is read: a backend that shows its pictures late takes the window's events here.</summary>
    void BeginFrame() { }
}

/// <summary>A fixed 1920×1080 screen with nothing behind it.</summary>
public sealed class NullPlatform : IPlatform
{
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public float Dpi { get; set; } = 96f;
    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);
    public bool IsNetworkReachable { get; set; }
    public string Clipboard { get; set; } = "";

    /// <summary>Links the game asked to open, for tests to read.</summary>
    public List<string> OpenedUrls { get; } = new();

    public void OpenUrl(string url) => OpenedUrls.Add(url);
}

/// <summary>Draws nothing, but still runs the immediate-mode pass so its logic behaves the same headless.</summary>
public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();

    public void Render(World world) => world.RunOnGUI();
}

/// <summary>Screen facts of the current world.</summary>
public static class Screen
{
    private static IPlatform P => World.Current.Platform;

    public static int width => P.ScreenWidth;
    public static int height => P.ScreenHeight;
    public static float dpi => P.Dpi;
    public static Rect safeArea => P.SafeArea;
}

public enum NetworkReachability { NotReachable, ReachableViaLocalAreaNetwork }

/// <summary>The application: data folder, links, quitting.</summary>
public static class Application
{
    public static string persistentDataPath => World.Current.DataDirectory ?? "";

    public static bool isPlaying => World.CurrentOrNull != null;

    public static NetworkReachability internetReachability =>
        World.Current.Platform.IsNetworkReachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    /// <summary>A target frame rate request; the desktop host reads it, 0 or less means uncapped.</summary>
    public static int targetFrameRate
    {
        get => World.Current.TargetFrameRate;
        set => World.Current.TargetFrameRate = value;
    }

    public static void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != "market" && uri.Scheme != "mailto"))
        {
            Debug.LogWarning("Refusing to open link: " + url);
            return;
        }
        World.Current.Platform.OpenUrl(uri.AbsoluteUri);
    }

    /// <summary>Asks the host to end the run after this frame; the profile is flushed on the way out.</summary>
    public static void Quit() => World.Current.RequestQuit();
}
