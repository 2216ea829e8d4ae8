/*
 * Checks how FrameList records, for each camera, the number of its draws and the place of its sky
 * among them. The calls follow the order of a frame: BeginFrame, then each Camera with the Draw
 * and Sky calls that belong to it, then EndFrame, after which Cameras is read back. One mesh,
 * material and matrix serve all draws, since only counts and order are checked.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;

namespace DeadshotOps.Game.Tests;

/// <summary>The benchmark's frame list keeps where each camera's sky went, so the replay draws it at the same point.</summary>
public sealed class FrameListTests
{
    private static readonly Mesh Box = Mesh.Cube;
    private static readonly Material Paint = new("Paint", Color.white);
    private static readonly Matrix4x4[] One = [Matrix4x4.Identity];

    private static RecordedCamera Cam(CameraClearFlags clear) =>
        new(Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero, 0f, clear, Color.black, Color.white, Color.black, 0.7f, 300f);

    [Fact]
    public void The_sky_is_kept_after_the_draws_that_came_before_it()
    {
        var list = new FrameList(4, 16, 16) { Recording = true };
        list.BeginFrame();
        list.Camera(Cam(CameraClearFlags.Skybox));
        list.Draw(Box, Paint, One);
        list.Draw(Box, Paint, One);
        list.Sky();
        list.Draw(Box, Paint, One); // a transparent one, after the sky
        list.Camera(Cam(CameraClearFlags.Depth));
        list.Draw(Box, Paint, One);
        list.EndFrame();

        Assert.Equal(1, list.Count);
        var cams = list.Cameras;
        Assert.Equal(2, cams.Length);
        // The sky came after two of this camera's three draws, so a replay makes two draws, then
        // the sky, then the third.
        Assert.Equal((3, 2), (cams[0].drawCount, cams[0].skyAfter));
        // Without a sky the value is -1, as 0 would mean a sky ahead of the first draw.
        Assert.Equal((1, -1), (cams[1].drawCount, cams[1].skyAfter));
    }

    [Theory]
    [InlineData(false, false)] // warm-up: nothing is kept
    [InlineData(true, true)] // a sky before any camera belongs to none
    public void A_sky_with_nowhere_to_go_is_ignored(bool recording, bool beforeCamera)
    {
        var list = new FrameList(4, 16, 16) { Recording = recording };
        list.BeginFrame();
        if (beforeCamera) list.Sky();
        list.Camera(Cam(CameraClearFlags.Skybox));
        list.Draw(Box, Paint, One);
        if (!beforeCamera) list.Sky();
        list.EndFrame();

        if (!recording)
        {
            Assert.Equal(0, list.Count);
            return;
        }
        // The early sky must not be handed on to the camera that follows it.
        Assert.Equal(-1, list.Cameras[0].skyAfter);
    }
}
