/*
 * Measures laid-out screens in pixels and checks that neighbouring pieces stay apart. The tests
 * load a scene or build a card, step two frames for the layout to settle, then read screen
 * rectangles through RectOf. Y grows upward here, so a piece lies above another when its y exceeds
 * the other's y plus height.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>Screens where two pieces once sat on top of each other.</summary>
public sealed class OverlapTests
{
    /// <summary>
    /// The path is relative to root, and a renamed or missing child fails here with a null
    /// reference.
    /// </summary>
    private static Rect RectOf(Transform root, string path) =>
        root.Find(path)!.GetComponent<RectTransform>()!.screenRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that just share an edge do not touch: one from x 0
    /// with width 100 is clear of one starting at 100.
    /// </summary>
    private static bool Touch(Rect a, Rect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    public void The_splash_title_is_whole_above_the_privacy_prompt(int w, int h)
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        ((NullPlatform)tw.World.Platform).ScreenWidth = w;
        ((NullPlatform)tw.World.Platform).ScreenHeight = h;
        // The screen size is set before this load, so the splash is laid out at the tested size
        // from its first frame.
        Assert.True(tw.World.Scenes.LoadSceneNow(0));
        tw.Step(2);
        var canvas = tw.World.FindObjectsOfType<Canvas>().Single(c => c.gameObject.name == "SplashCanvas").transform;
        Assert.True(canvas.Find("PrivacypolicyPanel")!.gameObject.activeInHierarchy);
        Assert.False(Touch(RectOf(canvas, "Title"), RectOf(canvas, "PrivacypolicyPanel/Box")));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_gun_interstitials_bars_keep_clear_of_its_button_and_copy(int pick)
    {
        using var tw = new TestWorld();
        var creative = HouseCreative.Pick(pick);
        // Guards the picked numbers: the stat bars looked up below belong to a creative that shows
        // a gun.
        Assert.True(creative.gunIndex >= 0);
        var card = tw.Build(() => HouseAdCard.Open(HouseAdKind.Interstitial, creative, false, () => { }));
        tw.Step(2);
        var frame = card.transform.Find("Frame")!;
        var button = RectOf(frame, "Install");
        var copy = RectOf(frame, "Copy");
        foreach (var bar in new[] { "DAMAGE", "FIRE RATE", "RANGE" })
        {
            // Each stat has a label and a bar named after it, such as "RANGE" and "RANGEBar", and
            // both need the gap.
            foreach (var part in new[] { bar, bar + "Bar" })
            {
                var r = RectOf(frame, part);
                // a few pixels of air at least, never touching
                Assert.True(r.y - (button.y + button.height) >= 8f, part + " touches the button");
                Assert.True(copy.y - (r.y + r.height) >= 8f, part + " touches the copy line");
            }
        }
        card.Close();
    }

    [Theory]
    [InlineData(1920, 1080, 0f)]
    [InlineData(1280, 720, 50f)]
    [InlineData(800, 450, 50f)]
    public void The_gun_stands_disc_sits_above_the_paint_swatches(int w, int h, float banner)
    {
        using var f = new MenuFixture(() => Prefs.SetString(PrefKeys.sysString, DailyRewardClock.Pack(DailyRewardClock.Current)));
        ((NullPlatform)f.tw.World.Platform).ScreenWidth = w;
        ((NullPlatform)f.tw.World.Platform).ScreenHeight = h;
        UISystem.Current.reservedTop = banner;
        f.ShowOnly("gun", false);
        // Size, banner and panel were all changed after the menu loaded, so frames must pass
        // before positions are read.
        f.tw.Step(2);
        var cam = f.tw.World.FindObjectsOfType<Camera>().Single(c => c.gameObject.name == "GunShopStageCamera");
        // the front edge of the stand's rim, nearest the camera
        var rim = ShopPanels.GunStagePoint + new Vector3(0f, -0.02f, -0.4f * 1.03f);
        // The viewport height is a fraction of the screen, so 0.5 on a 720 pixel screen is 360,
        // comparable with the swatch rectangle.
        var onScreen = cam.WorldToViewportPoint(rim).Y * f.tw.World.Platform.ScreenHeight;
        var swatch = f.menu.GunsSelectionPanel!.transform.Find("Paint0")!.GetComponent<RectTransform>()!.screenRect;
        Assert.True(onScreen > swatch.y + swatch.height, "the rim at " + onScreen + " reaches the swatches at " + (swatch.y + swatch.height));
    }
}
