using DeadshotOps.Engine.Desktop;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>
/// The pieces that keep an instant mouse click: the window's private setter for the mouse handler and an exported function
/// are found in the shipped library's symbol table (the click itself is checked in a window, by hand, with xdotool).
/// </summary>
public sealed class MouseClickQueueTests
{
    [Fact]
    public void The_shipped_raylib_names_its_mouse_handler_setter_and_an_export_to_place_it_by()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return;
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        var found = ElfSymbols.Read(lib, MouseClickQueue.SetterSymbol, MouseClickQueue.AnchorSymbol, "NoSuchFunction");
        Assert.True(found.ContainsKey(MouseClickQueue.SetterSymbol));
        Assert.True(found.ContainsKey(MouseClickQueue.AnchorSymbol));
        Assert.False(found.ContainsKey("NoSuchFunction"));
        Assert.NotEqual(found[MouseClickQueue.SetterSymbol], found[MouseClickQueue.AnchorSymbol]);
    }

    [Fact]
    public void A_file_that_is_no_library_gives_no_symbols()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "not an ELF file at all, just text long enough to look at its header bytes.");
            Assert.Empty(ElfSymbols.Read(path, "MouseButtonCallback"));
        }
        finally { File.Delete(path); }
    }
}
