/*
 * Checks where the UI layout puts rectangles on screen, in pixels counted from the lower left
 * corner. The tests build a canvas in a world with a chosen screen size, step a frame and compare
 * screenRect with positions worked out by hand. The canvas is designed for 1920 × 1080, where one
 * unit is one pixel; at other sizes offsets and sizes are multiplied by the canvas scale.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public class LayoutTests
{
    // canvas scale = 2^lerp(log2(w/1920), log2(h/1080), 0.5)
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6667f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(2560, 1080, 1.1547f)]
    [InlineData(1080, 1080, 0.75f)]
    public void Canvas_scales_with_the_geometric_blend_of_width_and_height(int w, int h, float scale)
    {
        // The blend is the square root of the two ratios multiplied: 2560 × 1080 gives √(1.3333 ×
        // 1) = 1.1547, and 1080 × 1080 gives √(0.5625 × 1) = 0.75.
        using var tw = new TestWorld();
        tw.SetScreen(w, h);
        var canvas = tw.Build(() => UiKit.Canvas());
        tw.Step();
        tw.World.GetSystem<UISystem>().BuildDrawList();
        Assert.Equal(scale, canvas.scaleFactor, 3);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Anchored_rectangles_follow_their_corner_and_stretched_ones_fill_the_parent(int w, int h)
    {
        using var tw = new TestWorld();
        tw.SetScreen(w, h);
        var (canvas, topRight, stretched, centred, child) = tw.Build(() =>
        {
            var c = UiKit.Canvas();
            var tr = RectTransform.Create("TopRight", c.transform).Place(Vector2.One, new Vector2(-20, -10), new Vector2(200, 100));
            var st = RectTransform.Create("Stretched", c.transform).Stretch();
            st.offsetMin = new Vector2(10, 20);
            st.offsetMax = new Vector2(-30, -40);
            var ce = RectTransform.Create("Centre", c.transform).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
            var ch = RectTransform.Create("Child", ce.transform).Place(Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50));
            return (c, tr, st, ce, ch);
        });
        tw.Step();
        var s = canvas.scaleFactor;

        // Anchor and pivot share the corner, so offset and size are both taken off the screen
        // edge: at 1280 × 720 the scale is 2/3 and the left side is 1280 - 13.33 - 133.33 =
        // 1133.33.
        AssertRect(new Rect(w - 20 * s - 200 * s, h - 10 * s - 100 * s, 200 * s, 100 * s), topRight.screenRect);
        AssertRect(Rect.MinMax(10 * s, 20 * s, w - 30 * s, h - 40 * s), stretched.screenRect);
        AssertRect(new Rect(w / 2f - 200 * s, h / 2f - 150 * s, 400 * s, 300 * s), centred.screenRect);
        // The child hangs from the lower left corner of its parent, so its place is that corner
        // plus 10 scaled units.
        AssertRect(new Rect(w / 2f - 200 * s + 10 * s, h / 2f - 150 * s + 10 * s, 50 * s, 50 * s), child.screenRect);
    }

    [Fact]
    public void Local_scale_grows_a_rectangle_about_its_pivot_and_carries_into_children()
    {
        using var tw = new TestWorld();
        var (box, child) = tw.Build(() =>
        {
            var c = UiKit.Canvas();
            var b = RectTransform.Create("Box", c.transform).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
            b.transform.localScale = new Vector3(2f, 2f, 1f);
            var ch = UiKit.Box(b, "Child", 0, 0, 10, 10);
            return (b, ch);
        });
        tw.Step();
        // The box is centred on (960, 540) and doubled from 100 to 200, so its corner lies at 960
        // - 100 = 860 and 540 - 100 = 440. The child has no scale of its own and still doubles.
        AssertRect(new Rect(860, 440, 200, 200), box.screenRect);
        AssertRect(new Rect(860, 440, 20, 20), child.screenRect);
        Assert.Equal(new Vector2(2f, 2f), child.pixelsPerUnit);
    }

    [Fact]
    public void A_change_inside_the_frame_is_seen_by_the_next_read_and_a_resize_by_the_next_frame()
    {
        using var tw = new TestWorld();
        var box = tw.Build(() => UiKit.Box(UiKit.Canvas(), "Box", 100, 100, 50, 50));
        tw.Step();
        AssertRect(new Rect(100, 100, 50, 50), box.screenRect);

        // No step between the write and the read: the rectangle must be worked out anew when it is
        // asked for.
        box.anchoredPosition = new Vector2(300, 100);
        AssertRect(new Rect(300, 100, 50, 50), box.screenRect);

        // Half the screen in both directions halves the scale, so 300, 100 and 50 become 150, 50
        // and 25, here after a step.
        tw.SetScreen(960, 540);
        tw.Step();
        AssertRect(new Rect(150, 50, 25, 25), box.screenRect);
    }

    [Fact]
    public void Bad_numbers_are_refused_with_a_warning()
    {
        using var tw = new TestWorld();
        var (box, img) = tw.Build(() =>
        {
            var b = UiKit.Box(UiKit.Canvas(), "Box", 100, 100, 50, 50);
            return (b, b.Add<Image>());
        });
        // One bad component rejects the whole vector: the valid 5 is not taken over either, and
        // the size stays (50, 50). A fill amount of 3 must read back as 1.
        box.sizeDelta = new Vector2(float.NaN, 5);
        img.fillAmount = float.NaN;
        img.fillAmount = 3f;
        tw.Step();
        Assert.Equal(new Vector2(50, 50), box.sizeDelta);
        Assert.Equal(1f, img.fillAmount);
        Assert.True(tw.Logged("sizeDelta", LogLevel.Warning));
        Assert.True(tw.Logged("fill amount is not a number", LogLevel.Warning));
    }

    [Fact]
    public void A_zero_sized_window_keeps_a_finite_layout()
    {
        using var tw = new TestWorld();
        // The logarithm of a zero ratio is minus infinity, so an unguarded scale would be 0 and
        // dividing by it would spread infinities or NaN through the layout.
        tw.SetScreen(0, 0);
        var box = tw.Build(() => UiKit.Box(UiKit.Canvas(), "Box", 100, 100, 50, 50));
        tw.Step();
        var r = box.screenRect;
        Assert.True(float.IsFinite(r.x) && float.IsFinite(r.width));
    }

    /// <summary>
    /// Two decimals leave room for rounding at scales such as 2/3.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
