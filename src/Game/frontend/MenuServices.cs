namespace DeadshotOps.Game;

/// <summary>
/// The front end's calls into the ad manager, the remote flags and analytics. Each goes to the live instance
/// only when it exists; otherwise it is skipped and a flag reads false.
/// </summary>
internal static class MenuServices
{
    /// <summary>Reads a remote flag as a boolean; a flag that is missing or not true reads false.</summary>
    public static bool Flag(string name) => RemoteFlags.Service.GetValue(name).BooleanValue;

    /// <summary>Asks the ad manager for an interstitial.</summary>
    public static void ShowInterstitial() => AdsManager.Instance?.ShowInterstialAds();

    /// <summary>The flag-gated interstitial: with the flag true, logs "Show Ads" and asks for one.</summary>
    public static void InterstitialIf(string flag)
    {
        if (!Flag(flag)) return;
        Debug.Log("Show Ads");
        ShowInterstitial();
    }

    /// <summary>Starts a rewarded ad for the id the offering button just set; without an ad manager nothing happens.</summary>
    public static void ShowRewarded() => LevelLinks.ShowRewardedAd();

    public static void LoadAppOpen() => AdsManager.Instance?.LoadAd();

    /// <summary>True when an ad manager took the request.</summary>
    public static bool ShowAppOpen()
    {
        var ads = AdsManager.Instance;
        if (ads == null) return false;
        ads.ShowAppOpen();
        return true;
    }

    public static void TopBanner() => AdsManager.Instance?.TopAdeptiveBanner();

    public static void FetchFlags() => RemoteConfig.instance?.FetchDataAsync();

    public static void GunSelected(int gun) => events_manager.instance?.gun_selected_event(gun);

    public static void ModeScreen(int mode) => events_manager.instance?.mode_screen_event(mode);

    public static void LevelSelected(int level) => events_manager.instance?.level_selected_event(level);
}
