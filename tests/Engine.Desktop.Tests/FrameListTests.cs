using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;

namespace DeadshotOps.Engine.Desktop.Tests;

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
        Assert.Equal((3, 2), (cams[0].drawCount, cams[0].skyAfter));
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
        Assert.Equal(-1, list.Cameras[0].skyAfter);
    }

    private static Matrix4x4[] Batch(int n, float tag)
    {
        var m = new Matrix4x4[n];
        for (var i = 0; i < n; i++) m[i] = Matrix4x4.CreateTranslation(tag, i, 0);
        return m;
    }

    /// <summary>One frame of one camera with <paramref name="draws"/> draws of <paramref name="perDraw"/> instances, tagged in X.</summary>
    private static void Frame(FrameList list, int draws, int perDraw, float tag)
    {
        list.BeginFrame();
        list.Lights(Vector3.UnitY * tag, Vector3.One, Vector3.Zero, Vector3.Zero);
        list.Camera(Cam(CameraClearFlags.Skybox));
        for (var i = 0; i < draws; i++) list.Draw(Box, Paint, Batch(perDraw, tag));
        list.EndFrame();
    }

    [Fact]
    public void A_reset_empties_the_chunk_and_the_next_one_starts_from_the_front_of_the_same_buffers()
    {
        var list = new FrameList(4, 16, 32) { Recording = true };
        for (var f = 0; f < 3; f++) Frame(list, 2, 3, f);
        Assert.Equal(3, list.Count);
        Assert.Equal((3, 6, 18), (list.Cameras.Length, list.Draws.Length, list.Instances.Length));

        list.Reset();
        Assert.Equal((0, 0, 0, 0), (list.Count, list.Cameras.Length, list.Draws.Length, list.Instances.Length));
        Frame(list, 1, 2, 7);
        Frame(list, 2, 1, 8);

        Assert.Equal(2, list.Count);
        var frames = list.Frames;
        Assert.Equal((0, 1), (frames[0].firstCamera, frames[0].cameraCount));
        Assert.Equal((1, 1), (frames[1].firstCamera, frames[1].cameraCount));
        Assert.Equal(8f, frames[1].lightDir.Y);
        var cams = list.Cameras;
        Assert.Equal((0, 1), (cams[0].firstDraw, cams[0].drawCount));
        Assert.Equal((1, 2), (cams[1].firstDraw, cams[1].drawCount));
        var draws = list.Draws;
        Assert.Equal(new[] { (0, 2), (2, 1), (3, 1) }, draws.ToArray().Select(static d => (d.firstInstance, d.count)));
        // the new chunk's matrices, not the old chunk's left behind
        Assert.Equal(new[] { 7f, 7f, 8f, 8f }, list.Instances.ToArray().Select(static m => m.M41));
        Assert.Equal(1, list.Instances[1].M42);
    }

    [Theory]
    [InlineData(2, 100, 100)] // out of frames
    [InlineData(8, 5, 100)] // out of draws midway through the third frame
    [InlineData(8, 100, 13)] // out of instances: the third frame's first batch does not fit
    public void A_frame_that_does_not_fit_is_dropped_whole_and_the_chunk_takes_no_more(int frames, int draws, int instances)
    {
        var list = new FrameList(frames, draws, instances) { Recording = true };
        // frames of 2 draws of 3 instances: two fit every list above, the third does not
        for (var f = 0; f < 5; f++) Frame(list, 2, 3, f);
        Assert.True(list.Full);
        Assert.Equal(2, list.Count);
        Assert.Equal(3, list.Dropped);
        // the partial third frame left nothing behind: the spans end with the second frame
        Assert.Equal((2, 4, 12), (list.Cameras.Length, list.Draws.Length, list.Instances.Length));
        Assert.Equal(1f, list.Instances[^1].M41);

        // an empty frame might fit, but the chunk is closed: its frames stay consecutive
        Frame(list, 0, 0, 9);
        Assert.Equal((2, 4), (list.Count, list.Dropped));

        list.Reset();
        Assert.False(list.Full);
        Assert.Equal(0, list.Dropped);
        Frame(list, 2, 3, 5);
        Assert.Equal(1, list.Count);
        Assert.Equal(5f, list.Instances[0].M41);
    }

    [Fact]
    public void Frames_outside_the_measured_run_are_neither_kept_nor_counted_as_dropped()
    {
        var list = new FrameList(1, 16, 16);
        Frame(list, 1, 1, 0); // warm-up
        list.Recording = true;
        Frame(list, 1, 1, 1);
        Frame(list, 1, 1, 2); // does not fit
        list.Recording = false;
        Frame(list, 1, 1, 3);
        Assert.Equal((1, 1), (list.Count, list.Dropped));
        Assert.Equal(1f, list.Instances[0].M41);
    }

    [Fact]
    public void The_high_water_marks_outlast_a_reset()
    {
        var list = new FrameList(4, 16, 64) { Recording = true };
        Frame(list, 3, 4, 0);
        Frame(list, 2, 2, 1);
        list.Reset();
        Frame(list, 1, 1, 2);
        Assert.Equal((5, 16), (list.MostDraws, list.MostInstances));
    }
}
