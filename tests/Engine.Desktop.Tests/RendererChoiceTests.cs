using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>The renderer's two shortcuts: which cameras a frame can skip, and when a round shape is drawn coarse.</summary>
public sealed class RendererChoiceTests
{
    [Theory]
    // cameras by depth: S sky, C solid colour, D depth only, N nothing
    [InlineData("S", 0)]
    [InlineData("SD", 0)]           // the weapon camera draws over the world camera
    [InlineData("SDS", 2)]          // the head-shot camera hides the world and its gun
    [InlineData("SDSD", 2)]
    [InlineData("SC", 1)]
    [InlineData("DD", 0)]           // nothing clears: start at the first anyway
    [InlineData("SN", 0)]
    [InlineData("", 0)]
    public void A_frame_starts_at_the_last_camera_that_clears_the_colour(string cameras, int first)
    {
        using var tw = new TestWorld();
        var list = new List<Camera>();
        foreach (var c in cameras)
        {
            var cam = new GameObject("cam" + list.Count).AddComponent<Camera>();
            cam.clearFlags = c switch
            {
                'S' => CameraClearFlags.Skybox,
                'C' => CameraClearFlags.SolidColor,
                'D' => CameraClearFlags.Depth,
                _ => CameraClearFlags.Nothing,
            };
            list.Add(cam);
        }
        Assert.Equal(first, RaylibRenderer.FirstVisibleCamera(list));
    }

    [Theory]
    // radius 0.5 (a limb or a barrel top) in a 720-pixel window at 60 degrees: about 623 pixels per unit at 1 m
    [InlineData(0.5f, 5f, false)]
    [InlineData(0.5f, 19f, false)]      // a bounding radius of 16.4 px on screen: still the full mesh
    [InlineData(0.5f, 20f, true)]       // 15.6 px
    [InlineData(0.5f, 200f, true)]
    [InlineData(2f, 60f, false)]        // a big tank far off is still large
    public void Round_shapes_go_coarse_below_sixteen_pixels(float radius, float distance, bool coarse)
    {
        var ppu = OpaquePass.PixelsPerUnit(720, 60f);
        Assert.Equal(623.5f, ppu, 0.5f);
        Assert.Equal(coarse, OpaquePass.IsSmallOnScreen(radius, distance, ppu));
    }

    [Theory]
    [InlineData(0.5f, 19f, 0)]          // 16.4 px: the mesh itself
    [InlineData(0.5f, 20f, 1)]          // 15.6 px: its coarse stand-in
    [InlineData(0.5f, 51f, 1)]          // 6.1 px
    [InlineData(0.5f, 53f, 2)]          // 5.9 px: the coarsest, a crowd far off
    [InlineData(0.1f, 5f, 1)]           // an eye up close is small too
    [InlineData(2f, 220f, 2)]          // 5.7 px: a big tank very far off
    public void A_mesh_draws_ever_coarser_stand_ins_below_sixteen_and_six_pixels(float radius, float distance, int level)
    {
        var ppu = OpaquePass.PixelsPerUnit(720, 60f);
        Assert.Equal(level, OpaquePass.DetailLevel(radius, distance, ppu));
        Assert.Equal(level > 0, OpaquePass.IsSmallOnScreen(radius, distance, ppu));
    }
}
