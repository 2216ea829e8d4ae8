/*
 * Imitates a remote ad service with local dice. Load draws the delay, fill result and creative at
 * the time of the call, and a timed job on the shared ad thread then turns that draw into an ad or
 * an error. A filled load yields a HouseFullScreenAd, which opens a HouseAdCard when shown and
 * sends the card's callbacks back through Deliver. Banners draw from the same random source
 * through NextBannerLoad, so a seed fixes one common sequence. Show builds UI and has to be called
 * on the main thread.
 */
namespace DeadshotOps.Game;

/// <summary>
/// Network A on the desktop: house ads of our own. Loads answer after a few hundred milliseconds on the network's
/// thread and can come back empty (no fill); every callback and ad event is delivered on that thread, as a remote
/// network's would be. The cards themselves are drawn in the game window on the main thread.
/// </summary>
public sealed class HouseAdNetworkA : IAdNetworkA
{
    public static readonly AdNetworkATestIds Tests = new(
        "house-a~test-app", "house-a/test-banner", "house-a/test-interstitial", "house-a/test-rewarded",
        "house-a/test-rewarded-interstitial", "house-a/test-app-open");

    /// <summary>
    /// System.Random cannot be shared between threads without a lock, so each draw is made while
    /// holding this one.
    /// </summary>
    private readonly object gate = new();
    private readonly System.Random random;
    private readonly AdNetworkThread thread = AdNetworkThread.Shared;
    /// <summary>
    /// Written on the ad thread and read from others; volatile keeps a reader from holding on to an
    /// old false.
    /// </summary>
    private volatile bool initialized;

    /// <summary>
    /// Zero gives a different sequence each time. Another seed repeats the same delays, fills and
    /// creatives, provided the loads are made in the same order.
    /// </summary>
    public HouseAdNetworkA(int seed = 0) => random = seed == 0 ? new System.Random() : new System.Random(seed);

    /// <summary>Shortest time a load takes.</summary>
    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Up to this much more, at random.</summary>
    public TimeSpan LoadJitter { get; set; } = TimeSpan.FromMilliseconds(350);

    /// <summary>Share of loads that come back with an ad (the rest: "No fill.").</summary>
    public double FillRate { get; set; } = 0.9;

    public AdNetworkATestIds TestIds => Tests;

    public bool IsInitialized => initialized;

    public event Action<AppState>? AppStateChanged;

    /// <summary>
    /// The flag is raised before onComplete runs, so the callback already sees IsInitialized as
    /// true. The wait is LoadDelay without jitter, which leaves the seeded sequence untouched.
    /// </summary>
    public void Initialize(Action onComplete) => thread.Run(() =>
    {
        initialized = true;
        onComplete();
    }, LoadDelay);

    /// <summary>The platform's foreground / background report, passed on on the network's thread.</summary>
    public void NotifyAppState(AppState state)
    {
        // A state reported before initialisation is dropped, not kept for later.
        if (!initialized) return;
        thread.Run(() => AppStateChanged?.Invoke(state));
    }

    internal void Deliver(Action work) => thread.Run(work);

    /// <summary>
    /// Load calls exactly one of the two lambdas, so the caller gets either an ad or an error and
    /// null for the other.
    /// </summary>
    public void LoadInterstitial(string unitId, Action<IInterstitialAd?, AdError?> done) =>
        Load(unitId, HouseAdKind.Interstitial, ad => done(ad, null), e => done(null, e));

    public void LoadRewarded(string unitId, Action<IRewardedAd?, AdError?> done) =>
        Load(unitId, HouseAdKind.Rewarded, ad => done(ad, null), e => done(null, e));

    public void LoadRewardedInterstitial(string unitId, Action<IRewardedAd?, AdError?> done) =>
        Load(unitId, HouseAdKind.RewardedInterstitial, ad => done(ad, null), e => done(null, e));

    public void LoadAppOpen(string unitId, AdOrientation orientation, Action<IAppOpenAd?, AdError?> done) =>
        Load(unitId, HouseAdKind.AppOpen, ad => done(ad, null), e => done(null, e));

    private void Load(string unitId, HouseAdKind kind, Action<HouseFullScreenAd> ok, Action<AdError> failed)
    {
        TimeSpan delay;
        bool fill;
        int pick;
        // The order of the draws is part of what a seed reproduces. With the default times, a
        // first draw of 0.5 gives 250 + 175 = 425 ms. NextDouble stays below 1, so a FillRate of 1
        // fills every load and 0 fills none.
        lock (gate)
        {
            delay = LoadDelay + TimeSpan.FromMilliseconds(random.NextDouble() * LoadJitter.TotalMilliseconds);
            fill = random.NextDouble() < FillRate;
            pick = random.Next(0, 1 << 16);
        }
        thread.Run(() =>
        {
            // A blank id is reported ahead of a missing fill, and only after the delay, so the
            // caller needs no separate path for it.
            if (string.IsNullOrWhiteSpace(unitId)) failed(new AdError(1, "Invalid request: the ad unit id is empty."));
            else if (!fill) failed(new AdError(3, "No fill."));
            else ok(new HouseFullScreenAd(this, kind, unitId, IsTestUnit(unitId), HouseCreative.Pick(pick)));
        }, delay);
    }

    /// <summary>
    /// An exact, case-sensitive match. It puts the test mark on the ad and makes its paid value 0.
    /// </summary>
    public bool IsTestUnit(string unitId) =>
        unitId == Tests.Banner || unitId == Tests.Interstitial || unitId == Tests.Rewarded ||
        unitId == Tests.RewardedInterstitial || unitId == Tests.AppOpen;

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) =>
        new HouseBannerView(this, unitId, size, position, IsTestUnit(unitId));

    public AdSize FullWidthAdaptiveSize()
    {
        var w = World.CurrentOrNull;
        var width = w != null ? w.Platform.ScreenWidth : 1920;
        var dpi = w != null && w.Platform.Dpi > 0 ? w.Platform.Dpi : 160f;
        var landscape = w == null || w.Platform.ScreenWidth >= w.Platform.ScreenHeight;
        // Converts pixels to units of 1/160 inch: 1920 pixels at 320 dpi give 960. Without a world
        // the fallbacks give 1920, landscape.
        return AdSize.AnchoredAdaptive((int)(width * 160f / dpi), landscape);
    }

    /// <summary>
    /// Takes two draws where Load takes three, so under a seed a banner load shifts the results of
    /// the loads after it.
    /// </summary>
    internal (TimeSpan delay, bool fill) NextBannerLoad()
    {
        lock (gate)
        {
            return (LoadDelay + TimeSpan.FromMilliseconds(random.NextDouble() * LoadJitter.TotalMilliseconds), random.NextDouble() < FillRate);
        }
    }
}

/// <summary>One loaded house ad of network A; it can be shown once.</summary>
internal sealed class HouseFullScreenAd : IInterstitialAd, IRewardedAd, IAppOpenAd
{
    private readonly HouseAdNetworkA network;
    private readonly HouseAdKind kind;
    private readonly string unitId;
    private readonly bool test;
    private readonly HouseCreative creative;
    private volatile int state; // 0 loaded, 1 shown, 2 destroyed

    public HouseFullScreenAd(HouseAdNetworkA network, HouseAdKind kind, string unitId, bool test, HouseCreative creative)
    {
        this.network = network;
        this.kind = kind;
        this.unitId = unitId;
        this.test = test;
        this.creative = creative;
    }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => state == 0;

    public string GetResponseInfo() => "house network A, unit " + unitId + ", creative " + creative.headline + (test ? " (test)" : "");

    /// <summary>
    /// Only marks the ad. A card already on screen stays up and its callbacks still arrive.
    /// </summary>
    public void Destroy() => state = 2;

    public void Show() => Show(null);

    public void Show(Action<AdReward>? onReward)
    {
        if (state != 0)
        {
            var why = state == 1 ? "The ad has already been shown." : "The ad has been destroyed.";
            network.Deliver(() => OnAdFullScreenContentFailed?.Invoke(new AdError(4, why)));
            return;
        }
        // Tested before the state changes, so the ad remains loaded and can be shown once there is
        // a window.
        if (World.CurrentOrNull == null)
        {
            network.Deliver(() => OnAdFullScreenContentFailed?.Invoke(new AdError(0, "Internal error: no window to show the ad in.")));
            return;
        }
        state = 1;
        // Without an onReward the card still counts down, but no reward is reported to the caller.
        HouseAdCard.Open(kind, creative, test,
            onClosed: () => network.Deliver(() => OnAdFullScreenContentClosed?.Invoke()),
            onReward: onReward == null ? null : () => network.Deliver(() => onReward(new AdReward(10, "Reward"))),
            onClicked: () => network.Deliver(() => OnAdClicked?.Invoke()));
        // One job raises all three, which keeps them in this order.
        network.Deliver(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(new AdValue(test ? 0 : 1200, "USD"));
        });
    }
}
