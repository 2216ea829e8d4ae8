/*
 * Checks on screen geometry that the top banner, its backdrop and the strip the UI reserves for
 * them are one rectangle, and that the menu keeps out of it. MenuWithBanner builds a world with
 * the services, opens the menu and waits for a visible banner; Shown then yields the rectangles to
 * compare. The last test builds its own world, because MenuWithBanner would wait for a banner that
 * never comes. Instances such as AdsManager and the banner layer are reached through statics, so
 * the class joins the shared services collection, whose tests xUnit does not run in parallel with
 * each other.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>The menu's top banner sits in its backdrop, and nothing of the menu or a full-window ad hides behind it.</summary>
[Collection(ServicesCollection.Name)]
public sealed class BannerLayoutTests
{
    private static TestWorld MenuWithBanner(int w, int h)
    {
        // Screen size, network state and ad networks are set before the services are built, so
        // start-up already sees them. The three extra steps let the layout follow once the banner
        // is visible.
        var tw = new TestWorld(scenes: GameScenes.Register);
        var platform = (NullPlatform)tw.World.Platform;
        platform.IsNetworkReachable = true;
        platform.ScreenWidth = w;
        platform.ScreenHeight = h;
        AdTestKit.InstantNetworks(tw);
        tw.Build(GameServices.Ensure);
        Assert.True(tw.World.Scenes.LoadSceneNow(MainMenuScene.Name));
        Assert.True(tw.StepUntilReal(() => HouseBannerLayer.VisibleCount > 0));
        tw.Step(3);
        return tw;
    }

    // every shown widget and label of the menu's canvas, with where it is on screen
    private static IEnumerable<(string name, Rect rect)> Shown(TestWorld tw)
    {
        var canvas = tw.World.FindObjectsOfType<Canvas>().Single(c => c.gameObject.name == "MenuCanvas");
        foreach (var g in canvas.GetComponentsInChildren<Graphic>())
        {
            // Nearly transparent graphics are skipped, since they cover nothing a player could
            // see.
            if (!g.gameObject.activeInHierarchy || g is not (Text or Image) || g.color.a < 0.05f) continue;
            // An Image counts only when it belongs to a control; decorative pictures and panel
            // backgrounds may run behind the banner.
            if (g is Image && g.GetComponent<Selectable>() == null) continue;
            yield return (g.gameObject.name, g.rectTransform.screenRect);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    public void The_menus_buttons_and_labels_stay_below_the_top_banner(int w, int h)
    {
        using var tw = MenuWithBanner(w, h);
        var menu = MainMenuController.instance!;
        var reserved = UISystem.Current.reservedTop;
        Assert.True(reserved > 0f);

        // the banner and its backdrop are one rectangle, and it is the reserved strip
        var banner = HouseBannerLayer.Banners.Single(b => b.Visible);
        var drawn = HouseBannerLayer.RectOf(banner, w, h, out var framed, out _, out _);
        Assert.True(framed);
        Assert.Equal(0f, drawn.y);
        Assert.Equal(reserved, drawn.y + drawn.height, 1);
        Assert.Equal((float)w, drawn.width, 1);

        // One panel is shown at a time. The daily reward panel is only in the inner list, so it is
        // switched off on each pass and never measured.
        foreach (var panel in new[] { menu.MainMenuPanel!, menu.ModeSelectionPanel!, menu.LevelSelectionPanel!, menu.GunsSelectionPanel! })
        {
            foreach (var p in new[] { menu.MainMenuPanel!, menu.ModeSelectionPanel!, menu.LevelSelectionPanel!, menu.GunsSelectionPanel!, menu.DailyRewardPanel! })
                p.SetActive(ReferenceEquals(p, panel));
            tw.Step(2);
            // Widget rectangles measure y from the bottom of the screen while the banner's starts
            // at 0 at the top, hence the subtraction: on a 720 high screen a reserve of 60 would
            // allow top edges up to 660.5, half a pixel being rounding slack.
            foreach (var (name, rect) in Shown(tw))
                Assert.True(rect.y + rect.height <= h - reserved + 0.5f, panel.name + "/" + name + " reaches up to " + (rect.y + rect.height) + " of " + h + " under a banner of " + reserved);
        }
    }

    [Fact]
    public void A_full_window_ad_covers_the_banner_strip_too()
    {
        using var tw = MenuWithBanner(1280, 720);
        var card = tw.Build(() => HouseAdCard.Open(HouseAdKind.AppOpen, HouseCreative.Pick(0), false, () => { }));
        tw.Step(2);
        var canvas = card.GetComponent<Canvas>()!;
        var rect = canvas.rectTransform.screenRect;
        Assert.Equal(720f, rect.y + rect.height, 1);
        Assert.Equal(0f, rect.y, 1);
        card.Close();
    }

    [Fact]
    public void Without_a_banner_nothing_is_reserved()
    {
        using var tw = MenuWithBanner(1280, 720);
        AdsManager.Instance!.DestorySmallBanner();
        tw.Step(2);
        Assert.Equal(0f, UISystem.Current.reservedTop);
    }

    [Fact]
    public void A_backdrop_whose_banner_never_fills_is_kept_clear_of_too()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        var platform = (NullPlatform)tw.World.Platform;
        platform.IsNetworkReachable = true;
        platform.ScreenWidth = 1280;
        platform.ScreenHeight = 720;
        AdTestKit.InstantNetworks(tw, fill: 0);
        tw.Build(GameServices.Ensure);
        Assert.True(tw.World.Scenes.LoadSceneNow(MainMenuScene.Name));
        // Pending ad requests must be answered first; otherwise a count of zero could just mean
        // that the answer is still on its way.
        tw.Settle();
        tw.Step(3);
        Assert.Equal(0, HouseBannerLayer.VisibleCount);
        // With no banner to measure, the reserve has to come from the backdrop's own bottom edge.
        Assert.True(AdsManager.Instance!.bannerBGScript!.TryGetBackdrop(BannerBgManager.Kind.Adaptive, out var backdrop, out _));
        Assert.Equal(backdrop.y + backdrop.height, UISystem.Current.reservedTop, 1);
    }
}
