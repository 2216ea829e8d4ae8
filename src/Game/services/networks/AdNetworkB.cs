/*
 * Defines the contract between the game and ad network B: the calls the game makes and the
 * listeners that receive the answers. Initialize, Load and Show each take a listener for their own
 * outcome, and one object may implement all three, as ZoRbyScript does.
 */
namespace DeadshotOps.Game;

public enum MarloInitializationError { Unknown, InternalError, InvalidArgument, AdBlockerDetected }

public enum MarloLoadError { Unknown, Initialize_Failed, Internal_Error, Invalid_Argument, No_Fill, Timeout }

public enum MarloShowError { Unknown, Not_Initialized, Not_Ready, Video_Player_Error, Invalid_Argument, No_Connection, Already_Showing, Internal_Error, Timeout }

/// <summary>
/// Skipped is the zero value, so a default state is never taken for a completed view, the only one
/// ZoRbyScript rewards.
/// </summary>
public enum MarloShowCompletionState { Skipped, Completed, Unknown }

public enum MarloBannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

public interface IMarloInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(MarloInitializationError error, string message);
}

public interface IMarloLoadListener
{
    void OnMarloAdsAdLoaded(string placementId);
    void OnMarloAdsFailedToLoad(string placementId, MarloLoadError error, string message);
}

public interface IMarloShowListener
{
    void OnMarloAdsShowFailure(string placementId, MarloShowError error, string message);
    void OnMarloAdsShowStart(string placementId);
    void OnMarloAdsShowClick(string placementId);
    /// <summary>
    /// The placement id lets one listener serve several placements; ZoRbyScript compares it before
    /// granting a reward.
    /// </summary>
    void OnMarloAdsShowComplete(string placementId, MarloShowCompletionState state);
}

/// <summary>
/// Ad network B: placements loaded and shown by name, and one banner. Its callbacks arrive on the main thread.
/// </summary>
public interface IAdNetworkB
{
    bool isSupported { get; }
    bool isInitialized { get; }
    bool testMode { get; }

    /// <summary>The placement names the network knows out of the box.</summary>
    string DefaultBannerPlacement { get; }
    string DefaultInterstitialPlacement { get; }
    string DefaultRewardedPlacement { get; }

    void Initialize(string gameId, bool testMode, IMarloInitializationListener? listener);
    /// <summary>
    /// May come before Initialize: ZoRbyScript loads its interstitial in Awake and initialises in
    /// Start.
    /// </summary>
    void Load(string placementId, IMarloLoadListener? listener);
    void Show(string placementId, IMarloShowListener? listener);
    void Show(string placementId);

    bool BannerIsLoaded { get; }
    void SetBannerPosition(MarloBannerPosition position);
    void ShowBanner(string placementId);
    /// <summary>
    /// ZoRbyScript hides with the default and later shows again by placement name.
    /// </summary>
    void HideBanner(bool destroy = false);
}
