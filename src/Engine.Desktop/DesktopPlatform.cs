using System.Diagnostics;
using System.Net.NetworkInformation;
using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>Window-related choices, kept in the profile under "Display.*" so F11 and the settings survive a restart.</summary>
public sealed class DisplaySettings
{
    public const string FullscreenKey = "Display.Fullscreen";
    public const string VSyncKey = "Display.VSync";
    public const string FrameCapKey = "Display.FrameCap";
    public const string MsaaKey = "Display.Msaa";

    public bool fullscreen;
    public bool vsync = true;

    /// <summary>Frames per second the loop is held to; 0 leaves it to vsync (or runs free).</summary>
    public int frameCap;

    /// <summary>4× multisampling: costs about 3× the frame time on software GL, so off unless asked for.</summary>
    public bool msaa;

    public static DisplaySettings Load(PreferenceStore prefs) => new()
    {
        fullscreen = prefs.GetInt(FullscreenKey, 0) == 1,
        vsync = prefs.GetInt(VSyncKey, 1) == 1,
        frameCap = Math.Clamp(prefs.GetInt(FrameCapKey, 0), 0, 1000),
        msaa = prefs.GetInt(MsaaKey, 0) == 1,
    };

    public void SaveFullscreen(PreferenceStore prefs) => prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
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
