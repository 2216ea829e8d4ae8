/*
 * Creates, loads and removes banner ads on both networks. A network A request empties its slot,
 * creates a view there and then calls LoadAd, so a slot holds at most one view. Unit ids come from
 * the AdsIDS asset for adaptive banners and from the manager's own fields for the others.
 * Backdrops are painted only while the internet is reachable, and removing a view does not by
 * itself remove its backdrop. Network B keeps no view here; it is driven by placement name.
 */
namespace DeadshotOps.Game;

// The banner side of the ad manager: the adaptive, standard and requested banners share one slot, the big banner
// has its own, and network B has one of its own. Backdrops are painted by the BannerBgManager when one is set.
public sealed partial class AdsManager
{
    public bool HasSmartbanner;
    public bool showBannerBackground = true;
    public BannerBgManager? bannerBGScript;
    public AdPosition smallBanneradPosition = AdPosition.Top;
    public AdPosition adeptiveBanneradPosition = AdPosition.Top;
    public AdPosition bigBanneradPosition = AdPosition.TopRight;

    public IBannerView? bannerView;
    public IBannerView? bigbannerview;

    public void TopAdeptiveBanner()
    {
        if (!adsEnabled) return;
        DestroySlot();
        RequestAdeptiveBanner();
    }

    /// <summary>
    /// Without an AdsIDS asset this returns before touching the slot, so a direct call leaves the
    /// current banner up. After TopAdeptiveBanner the slot is already empty and the second
    /// DestroySlot does nothing.
    /// </summary>
    public void RequestAdeptiveBanner()
    {
        var ids = AdsIDS.Instance;
        if (ids == null) return;
        var unit = ids.TestAds ? networkA.TestIds.Banner : ids.zorbyAdeptiveBannerID;
        DestroySlot();
        bannerView = networkA.CreateBanner(unit, networkA.FullWidthAdaptiveSize(), adeptiveBanneradPosition);
        // Subscribed before LoadAd so that an early load answer is still heard.
        ListenToAdEventsAdaptive(bannerView);
        bannerView.LoadAd();
        if (InternetReachable && bannerBGScript != null) bannerBGScript.SetAdaptivBannerSize(bannerView);
    }

    private void ListenToAdEventsAdaptive(IBannerView banner)
    {
        // Uses the parameter, not the bannerView field, which may hold another banner or null by
        // the time the queued line runs.
        banner.OnBannerAdLoaded += () => OnMain(() => Log("Banner view loaded an ad with response : " + banner.GetResponseInfo()));
        banner.OnBannerAdLoadFailed += e => OnMain(() => LogError("Banner view failed to load an ad with error : " + e));
        banner.OnAdPaid += v => OnMain(() => Log(AdEventLog.Paid("Banner view", v)));
        banner.OnAdImpressionRecorded += () => OnMain(() => Log("Banner view recorded an impression."));
        banner.OnAdClicked += () => OnMain(() => Log("Banner view was clicked."));
        banner.OnAdFullScreenContentOpened += () => OnMain(() => Log("Banner view full screen content opened."));
        banner.OnAdFullScreenContentClosed += () => OnMain(() => Log("Banner view full screen content closed."));
    }

    public void TopBannerZorby()
    {
        if (!adsEnabled) return;
        DestroySlot();
        bannerView = networkA.CreateBanner(zorbyBannerID, AdSize.Banner, smallBanneradPosition);
        if (InternetReachable && bannerBGScript != null) bannerBGScript.SetDefaultBannerSize();
        bannerView.LoadAd();
    }

    public void RequestBanner(AdSize size, AdPosition position)
    {
        if (!adsEnabled) return;
        // Any size other than AdSize.Banner takes the big banner's id, yet the view still goes
        // into the shared slot: a MediumRectangle requested here is removed by DestoryBanner, not
        // DestorybIGBanner.
        var unit = size.Equals(AdSize.Banner) ? zorbyBannerID : zorbyBigBannerID;
        Log("ZOrby Banenr Id  =" + unit);
        Log("ZOrby Banenr Size  =" + size);
        Log("ZOrby Banenr Position  =" + position);
        DestroySlot();
        bannerView = networkA.CreateBanner(unit, size, position);
        bannerView.LoadAd();
    }

    public void Show_Big_Banner()
    {
        if (InternetReachable && bannerBGScript != null) bannerBGScript.SetDefaultNativeSize();
        // one big banner at a time: the one it replaces leaves the screen with it
        bigbannerview?.Destroy();
        bigbannerview = networkA.CreateBanner(zorbyBigBannerID, AdSize.MediumRectangle, bigBanneradPosition);
        bigbannerview.LoadAd();
    }

    public void DestorybIGBanner()
    {
        if (bigbannerview != null)
        {
            bigbannerview.Destroy();
            bigbannerview = null;
        }
        // Runs even when no view exists, since the backdrop is painted separately from the ad.
        if (bannerBGScript != null) bannerBGScript.DestroyNativeG();
    }

    public void DestoryBanner() => DestroySlot();

    /// <summary>
    /// Clears both backdrop kinds because the slot does not record which kind of banner it held;
    /// DestoryBanner leaves backdrops alone.
    /// </summary>
    public void DestorySmallBanner()
    {
        DestroySlot();
        if (bannerBGScript == null) return;
        bannerBGScript.DestroyBannerBG();
        bannerBGScript.DestroyAdaptiveBannerBG();
    }

    public void TopBannerMarlo()
    {
        networkB.SetBannerPosition(MarloBannerPosition.TopCenter);
        var ids = AdsIDS.Instance;
        networkB.ShowBanner(ids != null ? ids.placementIdBanner : networkB.DefaultBannerPlacement);
    }

    public void DestroyBannerMarlo()
    {
        if (networkB.BannerIsLoaded) networkB.HideBanner();
    }

    /// <summary>
    /// Nulling the field makes repeated calls harmless and keeps a destroyed view from being used
    /// again.
    /// </summary>
    private void DestroySlot()
    {
        if (bannerView == null) return;
        bannerView.Destroy();
        bannerView = null;
    }
}
