/*
 * Checks two pieces of desktop start-up data: window settings must survive a save and relaunch
 * through the world's prefs, and gamepad mapping text must be cut down to well-formed lines. The
 * two tests share no state.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Desktop.Tests;

public class DisplaySettingsTests
{
    [Fact]
    public void The_window_comes_back_at_its_size_and_place_and_a_silly_size_is_dropped()
    {
        using var tw = new TestWorld();
        var d = DisplaySettings.Load(tw.World.Prefs);
        Assert.Equal(0, d.width);
        Assert.Null(d.x);

        d.SaveWindow(tw.World.Prefs, 40, 60, 1600, 900);
        d.fullscreen = true;
        d.SaveFullscreen(tw.World.Prefs);
        tw.Relaunch();
        var back = DisplaySettings.Load(tw.World.Prefs);
        Assert.Equal((1600, 900, 40, 60), (back.width, back.height, back.x!.Value, back.y!.Value));
        Assert.True(back.fullscreen);

        // An unusable stored width loads as 0, the same value as when nothing was saved, and
        // leaves a log message.
        tw.World.Prefs.SetInt(DisplayKeys.Width, 99999);
        var silly = DisplaySettings.Load(tw.World.Prefs);
        Assert.Equal(0, silly.width);
        Assert.True(tw.Logged("is not a usable window size"));
    }

    [Fact]
    public void Only_mapping_lines_go_to_the_backend()
    {
        // Two lines are kept. The prose line and the one whose id starts with the non-hex "zz"
        // count as skipped; the comment and blank line count as neither.
        const string text = "# a comment\n\n"
            + "030000005e0400008e02000010010000,Xbox 360 Controller,a:b0,b:b1,platform:Linux,\r\n"
            + "not a mapping line\n"
            + "zz0000005e0400008e02000010010000,Bad guid,a:b0,\n"
            + "030000004c050000c405000011010000,PS4 Controller,a:b1,b:b2,platform:Linux,\n";
        var kept = GamepadMappings.Filter(text, out var n, out var skipped);
        Assert.Equal(2, n);
        Assert.Equal(2, skipped);
        Assert.StartsWith("030000005e0400008e02000010010000,Xbox 360 Controller", kept);
        Assert.DoesNotContain("\r", kept);
    }
}
