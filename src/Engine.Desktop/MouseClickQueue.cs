using System.Runtime.InteropServices;
using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// Keeps mouse clicks whose press and release fall between two frames. raylib keeps only the button's state at
/// the end of its event poll, so an instant click (a fast finger, a touchpad tap, a scripted click) leaves no trace;
/// keys have raylib's key queue for this, buttons have nothing. The window's mouse-button handler is wrapped: each
/// press and release is noted here, then handed on to raylib's own handler unchanged.
/// <para>
/// raylib links its windowing library in without exporting it, so the window's own setter for that handler is
/// found through the library's symbol table and called like any exported function: it installs our handler and
/// hands back raylib's, which we call on. No private record is read or written. Where the setter cannot be found
/// (another platform, a stripped library) the game logs it once and plays on with raylib's per-frame states.
/// </para>
/// </summary>
internal static class MouseClickQueue
{
    private const int Buttons = 3;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void MouseButtonFn(IntPtr window, int button, int action, int mods);

    // GLFWmousebuttonfun glfwSetMouseButtonCallback(GLFWwindow*, GLFWmousebuttonfun): returns the handler it replaced
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetMouseButtonFn(IntPtr window, IntPtr handler);

    private static readonly bool[] pressed = new bool[Buttons];
    private static readonly bool[] released = new bool[Buttons];
    private static MouseButtonFn? wrapper;
    private static MouseButtonFn? original;
    private static bool tried;

    /// <summary>True once the handler is wrapped and clicks are being kept.</summary>
    public static bool Active { get; private set; }

    /// <summary>Wraps the window's handler; call once the window exists. Safe to call again.</summary>
    public static void Install()
    {
        if (tried) return;
        tried = true;
        try
        {
            if (!OperatingSystem.IsLinux() || IntPtr.Size != 8)
            {
                Debug.Log("Mouse clicks inside one frame: kept by the platform's own events here.");
                return;
            }
            var window = WindowHandle();
            var setter = PrivateFunctionAddress(SetterSymbol);
            if (window == IntPtr.Zero || setter == IntPtr.Zero)
            {
                Debug.LogWarning("Mouse clicks inside one frame may be lost: the window's mouse handler setter was not found.");
                return;
            }
            var set = Marshal.GetDelegateForFunctionPointer<SetMouseButtonFn>(setter);
            wrapper = OnButton;
            var previous = set(window, Marshal.GetFunctionPointerForDelegate(wrapper));
            if (previous == IntPtr.Zero)
            {
                // raylib had no handler there: nothing to hand on to, so put things back as they were
                set(window, IntPtr.Zero);
                wrapper = null;
                Debug.LogWarning("Mouse clicks inside one frame may be lost: raylib had no mouse handler to wrap.");
                return;
            }
            original = Marshal.GetDelegateForFunctionPointer<MouseButtonFn>(previous);
            Active = true;
        }
        catch (Exception e)
        {
            Debug.LogWarning("Mouse clicks inside one frame may be lost: " + e.Message);
        }
    }

    private static unsafe IntPtr WindowHandle() => (IntPtr)Raylib.GetWindowHandle();

    /// <summary>Whether <paramref name="button"/> went down and up since the last call, then forgets both.</summary>
    public static void Take(int button, out bool wentDown, out bool wentUp)
    {
        wentDown = pressed[button];
        wentUp = released[button];
        pressed[button] = released[button] = false;
    }

    // runs inside raylib's event poll, on the main thread
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if ((uint)button < Buttons)
        {
            if (action == 1) pressed[button] = true;
            else if (action == 0) released[button] = true;
        }
        original!(window, button, action, mods);
    }

    /// <summary>The symbol of the windowing library's setter for the mouse-button handler.</summary>
    internal const string SetterSymbol = "glfwSetMouseButtonCallback";

    /// <summary>The exported function whose live address gives the library's load address.</summary>
    internal const string AnchorSymbol = "GetWindowHandle";

    // a private function's address is the library's load address plus its value in the symbol table; the load
    // address comes from an exported function whose value is known too
    private static IntPtr PrivateFunctionAddress(string symbol)
    {
        var path = LoadedLibraryPath("libraylib");
        if (path == null) return IntPtr.Zero;
        var symbols = ElfSymbols.Read(path, symbol, AnchorSymbol);
        if (!symbols.TryGetValue(symbol, out var value) || !symbols.TryGetValue(AnchorSymbol, out var exported))
            return IntPtr.Zero;
        var lib = NativeLibrary.Load(path);
        var live = NativeLibrary.GetExport(lib, AnchorSymbol);
        var loadAddress = (long)live - (long)exported;
        return (IntPtr)(loadAddress + (long)value);
    }

    private static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Reads named symbols' values from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7f || data[1] != (byte)'E' || data[4] != 2 || data[5] != 1) return result;
        var shoff = (long)BitConverter.ToUInt64(data, 0x28);
        int shentsize = BitConverter.ToUInt16(data, 0x3A), shnum = BitConverter.ToUInt16(data, 0x3C);
        for (var i = 0; i < shnum; i++)
        {
            var sh = shoff + (long)i * shentsize;
            if (sh + 64 > data.Length) break;
            var type = BitConverter.ToUInt32(data, (int)sh + 4);
            if (type != 2) continue; // SHT_SYMTAB
            var offset = (long)BitConverter.ToUInt64(data, (int)sh + 0x18);
            var size = (long)BitConverter.ToUInt64(data, (int)sh + 0x20);
            var link = BitConverter.ToUInt32(data, (int)sh + 0x28);
            var entsize = (long)BitConverter.ToUInt64(data, (int)sh + 0x38);
            var strSh = shoff + (long)link * shentsize;
            var strOffset = (long)BitConverter.ToUInt64(data, (int)strSh + 0x18);
            if (entsize <= 0) continue;
            for (var s = offset; s + entsize <= offset + size && s + entsize <= data.Length; s += entsize)
            {
                var nameAt = strOffset + BitConverter.ToUInt32(data, (int)s);
                var value = BitConverter.ToUInt64(data, (int)s + 8);
                if (value == 0 || nameAt >= data.Length) continue;
                var end = (int)nameAt;
                while (end < data.Length && data[end] != 0) end++;
                var name = System.Text.Encoding.ASCII.GetString(data, (int)nameAt, end - (int)nameAt);
                if (Array.IndexOf(names, name) >= 0) result.TryAdd(name, value);
            }
        }
        return result;
    }
}
