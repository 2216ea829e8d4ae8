/*
 * Stands in for both ad networks with members that return at once and do no work. Callbacks and
 * listeners passed in are neither stored nor called, so code that continues from one does not run.
 * The two classes hold no state of their own; what can change is the destroyed flag of a banner
 * made by CreateBanner.
 */
namespace DeadshotOps.Game;

/// <summary>
/// The networks of a world without a window (tests, headless runs): requests go out and no answer ever comes back,
/// as with a network that cannot be reached, so nothing is shown or granted and nothing is logged.
/// </summary>
public sealed class SilentAdNetworkA : IAdNetworkA
{
    public AdNetworkATestIds TestIds => HouseAdNetworkA.Tests;
    public bool IsInitialized => false;

    /// <summary>
    /// Empty accessors mean there is no backing delegate: a subscriber is not kept alive by this
    /// object, and unsubscribing is harmless.
    /// </summary>
    public event Action<AppState>? AppStateChanged
    {
        add { }
        remove { }
    }

    public void Initialize(Action onComplete) { }

    /// <summary>
    /// Not even an AdError is reported, so a retry that starts from a failed load does not start
    /// here.
    /// </summary>
    public void LoadInterstitial(string unitId, Action<IInterstitialAd?, AdError?> done) { }

    public void LoadRewarded(string unitId, Action<IRewardedAd?, AdError?> done) { }

    public void LoadRewardedInterstitial(string unitId, Action<IRewardedAd?, AdError?> done) { }

    public void LoadAppOpen(string unitId, AdOrientation orientation, Action<IAppOpenAd?, AdError?> done) { }

    /// <summary>
    /// Unlike the loads, this answers with a real object, a new one per call, so callers can use
    /// the banner without a null check.
    /// </summary>
    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new SilentBanner(unitId, size, position);

    /// <summary>
    /// The width is a constant, not a measured screen, so the request is the same on every machine.
    /// </summary>
    public AdSize FullWidthAdaptiveSize() => AdSize.AnchoredAdaptive(1920, true);

    private sealed class SilentBanner : IBannerView
    {
        public SilentBanner(string unitId, AdSize size, AdPosition position)
        {
            UnitId = unitId;
            Size = size;
            Position = position;
        }

        public AdSize Size { get; }
        public AdPosition Position { get; }
        public string UnitId { get; }
        /// <summary>
        /// Goes from false to true once and stays there; repeated Destroy calls change nothing
        /// more.
        /// </summary>
        public bool IsDestroyed { get; private set; }

        public event Action? OnBannerAdLoaded { add { } remove { } }
        public event Action<AdError>? OnBannerAdLoadFailed { add { } remove { } }
        public event Action<AdValue>? OnAdPaid { add { } remove { } }
        public event Action? OnAdImpressionRecorded { add { } remove { } }
        public event Action? OnAdClicked { add { } remove { } }
        public event Action? OnAdFullScreenContentOpened { add { } remove { } }
        public event Action? OnAdFullScreenContentClosed { add { } remove { } }

        public void LoadAd() { }

        public void Show() { }

        public void Hide() { }

        public void Destroy() => IsDestroyed = true;

        /// <summary>
        /// Zero size means a layout that reserves room by these values leaves none.
        /// </summary>
        public float GetHeightInPixels() => 0f;

        public float GetWidthInPixels() => 0f;

        public string GetResponseInfo() => "";
    }
}

/// <summary>Network B without a window: it never finishes initialising, so nothing is loaded or shown.</summary>
public sealed class SilentAdNetworkB : IAdNetworkB
{
    public bool isSupported => true;
    public bool isInitialized => false;
    /// <summary>
    /// Constant: Initialize ignores its testMode argument, so passing false still reads back true.
    /// </summary>
    public bool testMode => true;
    public string DefaultBannerPlacement => "Banner_Android";
    public string DefaultInterstitialPlacement => "Interstitial_Android";
    public string DefaultRewardedPlacement => "Rewarded_Android";
    public bool BannerIsLoaded => false;

    public void Initialize(string gameId, bool testMode, IMarloInitializationListener? listener) { }

    public void Load(string placementId, IMarloLoadListener? listener) { }

    public void Show(string placementId, IMarloShowListener? listener) { }

    public void Show(string placementId) { }

    public void SetBannerPosition(MarloBannerPosition position) { }

    public void ShowBanner(string placementId) { }

    /// <summary>
    /// The destroy flag makes no difference, since ShowBanner creates nothing.
    /// </summary>
    public void HideBanner(bool destroy = false) { }
}
