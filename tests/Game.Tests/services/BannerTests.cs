/*
 * Tests which banners are on screen, where they and their backdrops sit, and what they cost per
 * frame. BannerTests drives AdsManager through a ServicesRig and reads the result from the banner
 * layer's list and the log. BannerBackdropTests works on BannerBgManager directly, comparing sizes
 * and positions with sums for a 1920 by 1080 screen at 96 dpi. ServiceFrameCostTests measures
 * allocations once everything has come to rest. Ad answers arrive in real time, so the tests wait
 * with StepUntilReal before they assert.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

[Collection(ServicesCollection.Name)]
public sealed class BannerTests
{
    /// <summary>
    /// Counts visible banners only, as a banner in the list may be hidden or not yet filled.
    /// </summary>
    private static int LiveBanners() => HouseBannerLayer.Banners.Count(b => b.Visible);

    [Fact]
    public void The_adaptive_banner_twice_in_a_row_leaves_one_banner_and_a_requested_one_replaces_the_standard()
    {
        using var rig = new ServicesRig();
        var tw = rig.tw;
        // Two calls with no frame between them: the second must replace the first banner, not add
        // another. The count is checked again after Settle, when a late answer to the first
        // request would have shown up as a second banner.
        rig.ads.TopAdeptiveBanner();
        rig.ads.TopAdeptiveBanner();
        Assert.True(tw.StepUntilReal(() => LiveBanners() == 1 && tw.Logged("Banner view loaded an ad with response : ")));
        tw.Settle();
        Assert.Equal(1, LiveBanners());
        Assert.Equal(AdSize.Kind.Adaptive, rig.ads.bannerView!.Size.SizeKind);
        Assert.True(tw.Logged("Banner view recorded an impression."));

        // The standard banner is asked for and at once replaced by one with an explicit size and
        // corner.
        rig.ads.TopBannerZorby();
        rig.ads.RequestBanner(AdSize.Banner, AdPosition.BottomLeft);
        Assert.True(tw.Logged("ZOrby Banenr Id  =" + HouseAdNetworkA.Tests.Banner));
        Assert.True(tw.Logged("ZOrby Banenr Size  =320x50"));
        Assert.True(tw.Logged("ZOrby Banenr Position  =BottomLeft"));
        // The position is part of the condition because a count of one is also true while an
        // earlier banner is still up.
        Assert.True(tw.StepUntilReal(() => LiveBanners() == 1 && HouseBannerLayer.Banners.Any(b => b.Visible && b.Position == AdPosition.BottomLeft)));
        tw.Settle();
        Assert.Equal(1, LiveBanners());

        rig.ads.DestorySmallBanner();
        Assert.Equal(0, LiveBanners());
        // Destroying the banner must clear the backdrop's sizes too, both the standard width and
        // the adaptive height.
        Assert.Equal(0f, rig.ads.bannerBGScript!.bannerWidht);
        Assert.Equal(0f, rig.ads.bannerBGScript.adaptiveBannerHeight);
    }

    [Fact]
    public void A_failed_adaptive_banner_is_logged_and_the_flow_goes_on()
    {
        // A fill of 0 makes the network answer each request with a failure.
        using var rig = new ServicesRig(fill: 0);
        rig.ads.TopAdeptiveBanner();
        Assert.True(rig.tw.StepUntilReal(() => rig.tw.Logged("Banner view failed to load an ad with error : ", LogLevel.Error)));
        Assert.Equal(0, LiveBanners());
    }

    [Fact]
    public void A_big_banner_at_top_right_sits_in_the_corner_with_its_backdrop_and_goes_with_its_panel()
    {
        using var rig = new ServicesRig();
        var tw = rig.tw;
        // The object is inactive while the component is added, so adPosition is already TopRight
        // when the panel is switched on and the component asks for its banner.
        var panel = tw.Build(() =>
        {
            var go = new GameObject("ShopPanel");
            go.SetActive(false);
            go.AddComponent<ZorbyBigBannerAd>().adPosition = AdPosition.TopRight;
            return go;
        });
        panel.SetActive(true);
        Assert.True(tw.Logged("ZorbyBigBannerAd Script 300x250"));
        Assert.Equal(AdPosition.TopRight, rig.ads.bigBanneradPosition);
        Assert.True(tw.StepUntilReal(() => rig.ads.bigbannerview is { } v && HouseBannerLayer.Banners.Contains(v)));
        var view = HouseBannerLayer.Banners.Single(b => b.Size.Equals(AdSize.MediumRectangle));
        var r = view.ScreenRect(1920f, 1080f);
        // 300x250 at 96 dpi is 180x150 pixels
        Assert.Equal(new Rect(1920f - 180f, 0f, 180f, 150f), r);

        // the backdrop was painted on a drawing pass: its default size grown by 30 by 20, in the same corner
        var bg = rig.ads.bannerBGScript!;
        Assert.NotNull(bg.nativeTexture);
        // Width is 180 + 30 = 210 and height 96 * 255 / 160 + 20 = 153 + 20 = 173. The unpainted
        // default is 180 by 153, so these numbers also prove that the growth was applied exactly
        // once.
        Assert.Equal(180f + 30f, bg.nativeWidht);
        Assert.Equal(96f * 255f / 160f + 20f, bg.nativeHeight);
        // The grown width goes into the position: 1920 - 210 + 10 = 1720, which lets the backdrop
        // overhang the right edge by 10 pixels, as -10 does at the top.
        Assert.Equal(1920f - 210f + 10f, bg.nativePos.posX);
        Assert.Equal(-10f, bg.nativePos.posY);
        Assert.Equal(bg.nativePos.posX + bg.borderWidth, bg.nativePos.labelX);
        // The label is placed from the bottom of the backdrop: up by the border and one font size,
        // so changing either one moves it.
        Assert.Equal(-10f + bg.nativeHeight - bg.borderWidth - bg.label_FontSize, bg.nativePos.labelY);

        // Hiding the panel is enough to destroy the banner and zero its backdrop; nothing else is
        // called here.
        panel.SetActive(false);
        Assert.Null(rig.ads.bigbannerview);
        Assert.Equal(0f, bg.nativeWidht);
        Assert.Equal(0, LiveBanners());
    }

    [Fact]
    public void Network_b_shows_its_banner_at_the_top_centre_and_hides_it()
    {
        // Ready is needed here because network B has to be initialised before it can show a
        // banner.
        using var rig = new ServicesRig().Ready();
        rig.ads.TopBannerMarlo();
        Assert.True(rig.tw.StepUntilReal(() => HouseBannerLayer.MarloVisible));
        Assert.Equal(MarloBannerPosition.TopCenter, rig.b.BannerPosition);
        rig.ads.DestroyBannerMarlo();
        Assert.False(HouseBannerLayer.MarloVisible);
    }

    [Fact]
    public void Without_internet_no_backdrop_is_sized_but_the_banner_is_still_asked_for()
    {
        // Being offline stops only the sizing of the backdrop. The request still goes out, and the
        // test network answers it, so one banner appears with a backdrop width of 0.
        using var rig = new ServicesRig(online: false);
        rig.ads.TopBannerZorby();
        Assert.Equal(0f, rig.ads.bannerBGScript!.bannerWidht);
        Assert.True(rig.tw.StepUntilReal(() => LiveBanners() == 1));
    }
}

public sealed class BannerBackdropTests
{
    /// <summary>
    /// Returns a world with the services built and stepped once. The smart banner switch is set
    /// before that step. The caller owns the world and disposes it through its own using.
    /// </summary>
    private static (TestWorld tw, AdsManager ads, BannerBgManager bg) Rig(bool smart = false)
    {
        var tw = new TestWorld();
        var ads = tw.Build(GameServices.Ensure);
        ads.HasSmartbanner = smart;
        tw.Step();
        return (tw, ads, ads.bannerBGScript!);
    }

    /// <summary>
    /// Sizes are dpi * units / 160. At 96 dpi, 320 units give 192 pixels and 300 give 180; the
    /// heights of 55, 255 and 35 units give 33, 153 and 21. The smart switch changes the two widths
    /// to the full 1920 but leaves the heights alone, and the adaptive backdrop spans the screen in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 96f * 320f / 160f, 96f * 300f / 160f)]
    [InlineData(true, 1920f, 1920f)]
    public void Default_sizes_follow_the_screen_density_or_span_the_width_for_smart_banners(bool smart, float bannerW, float nativeW)
    {
        var (tw, _, bg) = Rig(smart);
        using var _ = tw;
        bg.SetDefaultBannerSize();
        bg.SetDefaultNativeSize();
        bg.SetDefaultAdaptiveBannerSize();
        Assert.Equal(bannerW, bg.bannerWidht);
        Assert.Equal(96f * 55f / 160f, bg.bannerHeight);
        Assert.Equal(nativeW, bg.nativeWidht);
        Assert.Equal(96f * 255f / 160f, bg.nativeHeight);
        Assert.Equal(1920f, bg.adaptiveBannerWidht);
        Assert.Equal(96f * 35f / 160f, bg.adaptiveBannerHeight);
        Assert.True(tw.Logged("1"));
    }

    [Fact]
    public void A_banner_of_zero_pixels_gives_its_backdrop_the_default_size()
    {
        var (tw, ads, bg) = Rig();
        using var _ = tw;
        // This banner comes from a network that stays silent, so it reports no pixel size and the
        // backdrop falls back to the adaptive default, the full 1920 width.
        var silent = new SilentAdNetworkA().CreateBanner("x", AdSize.Banner, AdPosition.Top);
        bg.SetAdaptivBannerSize(silent);
        Assert.Equal(1920f, bg.adaptiveBannerWidht);
        Assert.True(tw.Logged("2"));
        Assert.True(tw.Logged("1"));
    }

    /// <summary>
    /// For a 200 by 80 backdrop, centred x is 960 - 100 = 860, the right edge gives 1920 - 200 + 10
    /// = 1730 and the bottom 1080 - 80 + 5 = 1005. Edges overhang by 10 pixels, the bottom by 5,
    /// and only Center has no overhang at all.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 960f - 100f, -10f)]
    [InlineData(AdPosition.Bottom, 960f - 100f, 1080f - 80f + 5f)]
    [InlineData(AdPosition.TopLeft, -10f, -10f)]
    [InlineData(AdPosition.TopRight, 1920f - 200f + 10f, -10f)]
    [InlineData(AdPosition.BottomLeft, -10f, 1080f - 80f + 5f)]
    [InlineData(AdPosition.BottomRight, 1920f - 200f + 10f, 1080f - 80f + 5f)]
    [InlineData(AdPosition.Center, 960f - 100f, 540f - 40f)]
    public void Positions_of_a_standard_backdrop(AdPosition at, float x, float y)
    {
        var (tw, _, bg) = Rig();
        using var _ = tw;
        var p = bg.Position(at, 200f, 80f, BannerBgManager.Kind.Standard);
        Assert.Equal(x, p.posX);
        Assert.Equal(y, p.posY);
    }

    [Fact]
    public void Backdrops_are_painted_once_grown_and_not_at_all_with_the_switch_off()
    {
        var (tw, ads, bg) = Rig();
        using var _ = tw;
        // With the switch off a size alone must not lead to painting, so the texture is still null
        // after a full step.
        ads.showBannerBackground = false;
        bg.SetDefaultBannerSize();
        tw.Step();
        Assert.Null(bg.bannerTexture);
        ads.showBannerBackground = true;
        // The width is read before the painting step, because painting grows the field itself: 192
        // becomes 222.
        var w = bg.bannerWidht;
        tw.Step();
        var t = bg.bannerTexture!;
        Assert.Equal((int)(w + 30f), t.width);
        Assert.Equal(w + 30f, bg.bannerWidht);
        // Column 0 lies in the border and column 10 inside it, so this holds only while the border
        // is at most 10 pixels wide.
        Assert.Equal(bg.bannerBorderColor, t.GetPixel(0, 10));
        Assert.Equal(bg.BannerColor, t.GetPixel(10, 10));
        // A further step must reuse the texture. Painting again would create a new one on each
        // frame and grow the backdrop by another 30.
        tw.Step();
        Assert.Same(t, bg.bannerTexture);
        bg.DestroyNativeG();
        Assert.Equal(0f, bg.nativeWidht);
    }
}

[Collection(ServicesCollection.Name)]
public sealed class ServiceFrameCostTests
{
    [Fact]
    public void Idle_services_and_banners_on_screen_allocate_nothing_per_frame()
    {
        using var rig = new ServicesRig().Ready();
        var tw = rig.tw;
        rig.ads.TopAdeptiveBanner();
        rig.ads.Show_Big_Banner();
        Assert.True(tw.StepUntilReal(() => HouseBannerLayer.VisibleCount == 2));
        // let every answer still on its way arrive (a loaded machine delays them), then count
        tw.SettleQuiet();
        // past the one-off start-up steps (the reward bridge at 1 s, the flag set-up at 2 s)
        tw.StepSeconds(3f);
        // The counter covers the current thread only, the one that steps the frames. Equality is
        // exact: a single small object allocated in any of the 200 steps fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        tw.Step(200);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
