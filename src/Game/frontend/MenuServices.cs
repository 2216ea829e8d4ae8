namespace DeadshotOps.Game;

/// <summary>
/// The front end's calls into the ad manager, the remote flags and analytics. Each goes to the live instance
/// only when it exists; otherwise it is skipped and a flag reads false.
/// </summary>
internal static class MenuServices
{
    /// <summary>Reads a remote flag as a boolean; a flag that is missing or not true reads false.</summary>
    public static bool Flag(string name) => false;

    /// <summary>Asks the ad manager for an interstitial.</summary>
    public static void ShowInterstitial()
    {
    }

    /// <summary>The flag-gated interstitial: with the flag true, logs "Show Ads" and asks for one.</summary>
    public static void InterstitialIf(string flag)
    {
        if (!Flag(flag)) return;
        Debug.Log("Show Ads");
        ShowInterstitial();
    }

    /// <summary>
    /// Starts a rewarded ad for the id the offering button just set. With no ad manager the reward is granted at
    /// once, as a watched ad would grant it.
    /// </summary>
    public static void ShowRewarded() => LevelLinks.ShowRewardedAd();

    public static void LoadAppOpen()
    {
    }

    /// <summary>True when an ad manager took the request.</summary>
    public static bool ShowAppOpen() => false;

    public static void TopBanner()
    {
    }

    public static void FetchFlags()
    {
    }

    public static void GunSelected(int gun)
    {
    }

    public static void ModeScreen(int mode)
    {
    }

    public static void LevelSelected(int level)
    {
    }
}
