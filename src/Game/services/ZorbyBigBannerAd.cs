/*
 * Ties the big banner to the life of a scene object: enabling it passes the position to AdsManager
 * and shows the banner, disabling it destroys the banner. BigBanner is a separate entry that
 * requests a banner of the resolved size directly. Without an AdsManager these calls have no
 * effect on ads.
 */
namespace DeadshotOps.Game;

#pragma warning disable CS8981 // the scene files name the style enum this way
public enum adsize { banner = 0, smartbanner = 1, bigbanner = 2 }
#pragma warning restore CS8981

/// <summary>Shows the big banner while its object is enabled (a panel that wants a banner beside it).</summary>
public sealed class ZorbyBigBannerAd : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static ZorbyBigBannerAd? instance;

    public AdPosition adPosition = AdPosition.TopRight;
    public adsize bannerstyle = adsize.bigbanner;
    public AdSize size = AdSize.MediumRectangle;

    protected override void Start() => instance = this;

    /// <summary>
    /// Overwrites size from bannerstyle before each use, so a value set by hand in size does not
    /// last. Values outside the enum also give the medium rectangle.
    /// </summary>
    private void ResolveSize() => size = bannerstyle switch
    {
        adsize.banner => AdSize.Banner,
        adsize.smartbanner => AdSize.SmartBanner,
        _ => AdSize.MediumRectangle,
    };

    protected override void OnEnable()
    {
        ResolveSize();
        var ads = AdsManager.Instance;
        if (ads == null) return;
        // Show_Big_Banner takes no arguments, so the position has to be in the manager's field
        // before the call.
        ads.bigBanneradPosition = adPosition;
        ads.Show_Big_Banner();
        Debug.Log("ZorbyBigBannerAd Script " + size);
    }

    protected override void OnDisable()
    {
        var ads = AdsManager.Instance;
        if (ads == null) return;
        ads.DestorybIGBanner();
        if (ads.bannerBGScript != null) ads.bannerBGScript.DestroyNativeG();
    }

    public void BigBanner()
    {
        ResolveSize();
        var ads = AdsManager.Instance;
        if (ads == null) return;
        ads.bigBanneradPosition = adPosition;
        if (ads.bannerBGScript != null) ads.bannerBGScript.SetDefaultNativeSize();
        Debug.Log("ZorbyBigBannerAd Script " + size);
        ads.RequestBanner(size, adPosition);
    }
}
