using System.Runtime.InteropServices;
using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// Keeps mouse clicks whose press and release fall between two frames. raylib keeps only the button's state at
/// the end of its event poll, so an instant click (a fast finger, a touchpad tap, a scripted click) leaves no trace;
/// keys have raylib's key queue for this, buttons have nothing. The window's mouse-button handler is wrapped: each
/// press and release is noted here, then handed on to raylib's own handler unchanged.
/// <para>
/// The handler lives in raylib's private window record; it is found by value (raylib's own handler, located through
/// the library's symbol table), so no layout is assumed. Where that cannot be done (another platform, a stripped
/// library) the game logs it once and plays on with raylib's per-frame states.
/// </para>
/// </summary>
internal static class MouseClickQueue
{
    private const int Buttons = 3;
    private const int ScanBytes = 2048;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void MouseButtonFn(IntPtr window, int button, int action, int mods);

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
            var handler = RaylibHandlerAddress();
            if (window == IntPtr.Zero || handler == IntPtr.Zero)
            {
                Debug.LogWarning("Mouse clicks inside one frame may be lost: raylib's mouse handler was not found.");
                return;
            }
            var slot = FindSlot(window, handler);
            if (slot < 0)
            {
                Debug.LogWarning("Mouse clicks inside one frame may be lost: the window's mouse handler was not found.");
                return;
            }
            original = Marshal.GetDelegateForFunctionPointer<MouseButtonFn>(handler);
            wrapper = OnButton;
            Marshal.WriteIntPtr(window, slot, Marshal.GetFunctionPointerForDelegate(wrapper));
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

    private static int FindSlot(IntPtr window, IntPtr handler)
    {
        var found = -1;
        for (var offset = 0; offset < ScanBytes; offset += IntPtr.Size)
        {
            if (Marshal.ReadIntPtr(window, offset) != handler) continue;
            // raylib's handler must appear once: anything else and we leave the record alone
            if (found >= 0) return -1;
            found = offset;
        }
        return found;
    }

    // raylib's MouseButtonCallback is a private function: its address is the library's load address plus its
    // value in the symbol table; the load address comes from an exported function whose value is known too.
    private static IntPtr RaylibHandlerAddress()
    {
        var path = LoadedLibraryPath("libraylib");
        if (path == null) return IntPtr.Zero;
        var symbols = ElfSymbols.Read(path, "MouseButtonCallback", "GetWindowHandle");
        if (!symbols.TryGetValue("MouseButtonCallback", out var callback) || !symbols.TryGetValue("GetWindowHandle", out var exported))
            return IntPtr.Zero;
        var lib = NativeLibrary.Load(path);
        var live = NativeLibrary.GetExport(lib, "GetWindowHandle");
        var loadAddress = (long)live - (long)exported;
        return (IntPtr)(loadAddress + (long)callback);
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
