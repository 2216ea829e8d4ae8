using System.Diagnostics;
using System.Net.NetworkInformation;
using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>Window-related choices, kept in the profile under "Display.*" so F11 and the settings survive a restart.</summary>
public sealed class DisplaySettings
{
    public const string FullscreenKey = DisplayKeys.Fullscreen;
    public const string VSyncKey = DisplayKeys.VSync;
    public const string FrameCapKey = DisplayKeys.FrameCap;
    public const string MsaaKey = DisplayKeys.Msaa;

    public bool fullscreen;
    public bool vsync = true;

    /// <summary>Frames per second the loop is held to; 0 leaves it to vsync (or runs free).</summary>
    public int frameCap;

    /// <summary>4× multisampling: costs about 3× the frame time on software GL, so off unless asked for.</summary>
    public bool msaa;

    /// <summary>The remembered window size; 0 until a run has ended in a window.</summary>
    public int width, height;

    /// <summary>The remembered top-left corner, when there is one.</summary>
    public int? x, y;

    public static DisplaySettings Load(PreferenceStore prefs)
    {
        var d = new DisplaySettings
        {
            fullscreen = prefs.GetInt(FullscreenKey, 0) == 1,
            vsync = prefs.GetInt(VSyncKey, 1) == 1,
            frameCap = Math.Clamp(prefs.GetInt(FrameCapKey, 0), 0, 1000),
            msaa = prefs.GetInt(MsaaKey, 0) == 1,
        };
        var w = prefs.GetInt(DisplayKeys.Width, 0);
        var h = prefs.GetInt(DisplayKeys.Height, 0);
        if (w >= DisplayKeys.MinWidth && h >= DisplayKeys.MinHeight && w <= DisplayKeys.MaxSide && h <= DisplayKeys.MaxSide)
        {
            d.width = w;
            d.height = h;
        }
        else if (prefs.HasKey(DisplayKeys.Width) || prefs.HasKey(DisplayKeys.Height))
        {
            Debug.LogWarning("Setting " + DisplayKeys.Width + "/" + DisplayKeys.Height + " = " + w + "x" + h + " is not a usable window size; using the default.");
        }
        if (prefs.HasKey(DisplayKeys.X) && prefs.HasKey(DisplayKeys.Y))
        {
            d.x = prefs.GetInt(DisplayKeys.X, 0);
            d.y = prefs.GetInt(DisplayKeys.Y, 0);
        }
        return d;
    }

    public void SaveFullscreen(PreferenceStore prefs) => prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);

    /// <summary>The window as it was last seen in windowed mode, for the next run.</summary>
    public void SaveWindow(PreferenceStore prefs, int left, int top, int w, int h)
    {
        if (w < DisplayKeys.MinWidth || h < DisplayKeys.MinHeight) return;
        prefs.SetInt(DisplayKeys.Width, w);
        prefs.SetInt(DisplayKeys.Height, h);
        prefs.SetInt(DisplayKeys.X, left);
        prefs.SetInt(DisplayKeys.Y, top);
    }
}

/// <summary>The machine as the game sees it through raylib's window: size, density, clipboard, links.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private bool? reachable;
    private double reachableCheckedAt = -100;

    public int ScreenWidth => Math.Max(1, Raylib.GetScreenWidth());
    public int ScreenHeight => Math.Max(1, Raylib.GetScreenHeight());

    public float Dpi
    {
        get
        {
            var scale = Raylib.GetWindowScaleDPI();
            return 96f * (scale.X > 0f ? scale.X : 1f);
        }
    }

    /// <summary>A desktop window has no notches or system bars inside it.</summary>
    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    public bool IsNetworkReachable
    {
        get
        {
            // asking the OS is slow-ish: at most every 10 s
            var now = Raylib.GetTime();
            if (reachable == null || now - reachableCheckedAt > 10)
            {
                reachableCheckedAt = now;
                try { reachable = NetworkInterface.GetIsNetworkAvailable(); }
                catch (NetworkInformationException) { reachable = false; }
            }
            return reachable.Value;
        }
    }

    public string Clipboard
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    /// <summary>Hands the link to the system's opener as one argument, never through a shell.</summary>
    public void OpenUrl(string url)
    {
        var psi = LinkOpener(url);
        try
        {
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning("Could not open link " + url + ": " + e.Message);
        }
    }

    /// <summary>The process that opens a link on this system (exposed for tests).</summary>
    public static ProcessStartInfo LinkOpener(string url)
    {
        string program;
        if (OperatingSystem.IsWindows()) program = "explorer.exe";
        else if (OperatingSystem.IsMacOS()) program = "open";
        else program = "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }
}
