using System.Text.Json;
using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>The bare replay can draw the HUD the game drew: the frame list keeps the widgets and OnGUI commands, the report both yardsticks.</summary>
public sealed class HudReplayTests
{
    private static readonly Matrix4x4[] One = [Matrix4x4.Identity];

    private static RecordedCamera Cam() =>
        new(Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero, 0f, CameraClearFlags.Skybox, Color.black, Color.white, Color.black, 0.7f, 300f);

    private static UIDrawItem Label(string text) => new() { kind = UIDrawKind.Text, text = text, color = Color.white, fontSize = 30 };

    /// <summary>Records one frame of a camera, a draw, and a widget and an OnGUI label for each text.</summary>
    private static void Frame(FrameList list, params string[] labels)
    {
        list.BeginFrame();
        list.Camera(Cam());
        list.Draw(Mesh.Cube, new Material("Paint", Color.white), One);
        foreach (var l in labels)
        {
            list.UiItem(Label(l), null);
            list.GuiCommand(new GuiCommand(GuiCommandKind.Label, new Rect(0, 0, 100, 20), l, Color.white, null, 20, TextAnchor.UpperLeft));
        }
        list.EndFrame();
    }

    [Fact]
    public void Each_frame_keeps_its_own_widgets_and_commands_and_a_frame_that_does_not_fit_is_dropped_whole()
    {
        var list = new FrameList(4, 16, 16, maxUi: 3) { Recording = true };
        Frame(list, "a", "b");
        Frame(list, "c");
        // two more widgets than are left: the frame goes, its draw with it, and the chunk takes no more
        Frame(list, "d", "e");
        Frame(list);

        Assert.Equal(2, list.Count);
        Assert.True(list.Full);
        Assert.Equal(2, list.Dropped);
        Assert.Equal(2, list.Draws.Length);
        var f = list.Frames;
        Assert.Equal((0, 2), (f[0].firstUi, f[0].uiCount));
        Assert.Equal((2, 1), (f[1].firstUi, f[1].uiCount));
        Assert.Equal(new[] { "a", "b", "c" }, list.Ui.ToArray().Select(static u => u.item.text));
        Assert.Equal((2, 1), (f[1].firstGui, f[1].guiCount));
        Assert.Equal(new[] { "a", "b", "c" }, list.Gui.ToArray().Select(static c => c.text));

        list.Reset();
        Assert.Equal(0, list.Ui.Length);
        Assert.Equal(0, list.Gui.Length);
        Frame(list, "f");
        Assert.Equal("f", list.Ui[0].item.text);
        Assert.Equal(3, list.MostUi);
    }

    [Theory]
    [InlineData(false, 0)] // warm-up: nothing is kept
    [InlineData(true, 0)] // a list made without room for the HUD keeps the 3-D frames only
    public void Widgets_are_kept_only_while_recording_into_a_list_with_room_for_them(bool recording, int maxUi)
    {
        var list = new FrameList(4, 16, 16, maxUi) { Recording = recording };
        Frame(list, "a");
        Assert.Equal(recording ? 1 : 0, list.Count);
        Assert.Equal(0, list.Ui.Length);
        Assert.Equal(0, list.Gui.Length);
        Assert.False(list.Full);
    }

    [Fact]
    public void The_ratios_against_the_replay_with_the_HUD_sit_beside_the_3D_only_ones_which_keep_their_meaning()
    {
        // 100 fps, 6 ms of each frame drawing, 20 ms of processor time a frame
        var game = new BenchmarkResult { Mode = "window", Timing = new TimingFigures { Frames = 1200, FpsAvg = 100, RenderMean = 6 }, CpuMsPerFrame = 20 };
        // the 3-D-only replay at 200 fps; with the HUD at 125 fps (8 ms) and 16 ms of processor time a frame
        var replay = new TimingFigures { Frames = 1000, FpsAvg = 200 };
        var withHud = new TimingFigures { Frames = 1000, FpsAvg = 125 };
        var hud = BenchmarkRun.HudFigures(game, withHud, cpuSeconds: 16);
        var b = BenchmarkRun.BaselineResult(game, replay, 5, 0, 0, 0, 0, 0, errors: 0, dropped: 0, peakMb: 300) with { Hud = hud };

        Assert.Null(BenchmarkRun.HudFigures(game, null, 0));
        Assert.Equal(0.5, b.FpsRatio, 9);
        Assert.Equal(5.0 / 6.0, b.DrawOnlyRatio, 9);
        using var doc = JsonDocument.Parse(b.ToJson());
        var j = doc.RootElement;
        Assert.Equal(0.5, j.GetProperty("fps_ratio").GetDouble());
        Assert.Equal(0.8, j.GetProperty("fps_ratio_hud_replayed").GetDouble());
        Assert.Equal(1.3333, j.GetProperty("draw_only_ratio_hud_replayed").GetDouble());
        Assert.Equal(0.8, j.GetProperty("cpu_ratio_hud_replayed").GetDouble());
        Assert.Equal(125, j.GetProperty("fps_avg_hud_replayed").GetDouble());
        var names = j.EnumerateObject().Select(static p => p.Name).ToArray();
        Assert.Equal("dropped_frames", names[^5]);
        Assert.Contains("with HUD", b.ToSummary(), StringComparison.Ordinal);

        // no replay with the HUD: the line is as it was
        using var plain = JsonDocument.Parse((b with { Hud = null }).ToJson());
        Assert.False(plain.RootElement.TryGetProperty("fps_ratio_hud_replayed", out _));
        Assert.DoesNotContain("with HUD", (b with { Hud = null }).ToSummary(), StringComparison.Ordinal);
    }
}
