/*
 * Keeps the latest loaded ad of a kind in a field and shows it from a coroutine that first raises
 * an overlay and waits in real time. Awake picks up the queue, the networks and the id asset,
 * OnEnable copies the ids and starts both networks, and Start preloads, so that order matters. A
 * load answer passes through Loaded, which stores the ad and attaches its event handlers; the show
 * methods then ask CanShowAd before using it. Interstitials and rewarded ads turn to network B
 * when network A has nothing to show. Rewards leave by two routes: the OnUserEarnedReward list for
 * network A, RewardManager for network B.
 */
using System.Collections;
using System.Globalization;

namespace DeadshotOps.Game;

/// <summary>
/// Owns every ad of the game but the continue offer: one interstitial, one rewarded and one app-open ad of network A
/// in hand, network B's placements as the fallback, the app-open ad on coming back to the foreground, the banners,
/// and the reward hand-off. Menus and the level call it only through <see cref="Instance"/>. Network A answers on a
/// thread of its own; each of its answers is handed to the main thread before anything here changes.
/// </summary>
public sealed partial class AdsManager : Behaviour, IMarloInitializationListener, IMarloLoadListener, IMarloShowListener
{
    /// <summary>
    /// ThreadStatic gives each thread its own slot, so this reads as null on a thread other than
    /// the one that ran Awake. Code on a network thread has to go through the queue instead of
    /// reaching for it.
    /// </summary>
    [ResetOnNewWorld, ThreadStatic] public static AdsManager? Instance;

    // ids, filled from "Ad ids" (scene values stand when the asset is missing)
    public string zorbyAapID = "";
    public string zorbyBannerID = "";
    public string zorbyBigBannerID = "";
    public string zorbyAdeptiveBannerID = "";
    public string zorbyIntertestialID = "";
    public string zorbyRewadedAdId = "";
    public string appOpenId = "";
    public string MarloAdsID = "";
    public string InterstialsAdsPlaceMentID = "";
    public string RewardedPlacementId = "";
    public string _adUnitId = "";
    public bool MarloTestAds;
    public bool adsEnabled;
    public bool showAppOpen;

    // overlays shown just before an interstitial, an app-open ad and a rewarded ad
    public GameObject? AdsBreak;
    public GameObject? Adsfeature;
    public GameObject? Adsreward;

    /// <summary>
    /// The three ad fields are null until a first load succeeds. Showing an ad does not clear its
    /// field, so test CanShowAd as well as null.
    /// </summary>
    public IInterstitialAd? interstitial;
    public IRewardedAd? ZorbyRewardVideo;
    public IAppOpenAd? _appOpenAd;

    /// <summary>
    /// An app-open ad counts as usable for this long after it arrives: one loaded at 10:00 is
    /// refused from 14:00 on.
    /// </summary>
    public readonly TimeSpan TIMEOUT = TimeSpan.FromHours(4);
    public DateTime _expireTime;

    /// <summary>Run once per reward network A grants (the <see cref="RewaredAdsEvents"/> subscribe here).</summary>
    public readonly List<Action> OnUserEarnedReward = new();

    private AdsIDS? adsIds;
    private MainThreadQueue queue = null!;
    private IAdNetworkA networkA = null!;
    private IAdNetworkB networkB = null!;
    /// <summary>
    /// True once the app-state handler is attached. It stops a second OnEnable from attaching it
    /// twice, which would start two app-open shows per return to the foreground.
    /// </summary>
    private bool appStateSubscribed;

    /// <summary>The local clock; tests move it to age an app-open ad.</summary>
    public Func<DateTime> Clock = static () => DateTime.Now;

    internal AdsIDS? AdsIds => adsIds;

    private static bool InternetReachable => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// OnEnable and Start use the queue, both networks and adsIds without setting them, so they
    /// must be assigned here. A later manager's Awake takes over Instance.
    /// </summary>
    protected override void Awake()
    {
        Instance = this;
        queue = World.Current.MainThread;
        networkA = AdNetworks.A;
        networkB = AdNetworks.B;
        adsIds = AdsIDS.Instance;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        // Without the asset this block is skipped whole, so adsEnabled keeps its scene value too
        // and decides whether the networks start at all.
        if (adsIds != null)
        {
            if (adsIds.TestAds)
            {
                // Test mode replaces network A's ids with the network's own test ids, one banner
                // id serving all three banner kinds. Network B keeps its real ids and gets the
                // test flag in Initialize instead.
                var t = networkA.TestIds;
                zorbyAapID = t.AppId;
                zorbyBannerID = t.Banner;
                zorbyBigBannerID = t.Banner;
                zorbyAdeptiveBannerID = t.Banner;
                zorbyIntertestialID = t.Interstitial;
                zorbyRewadedAdId = t.Rewarded;
                appOpenId = t.AppOpen;
            }
            else
            {
                zorbyAapID = adsIds.zorbyAapID;
                zorbyBannerID = adsIds.zorbyBannerID;
                zorbyBigBannerID = adsIds.zorbyBigBannerID;
                zorbyAdeptiveBannerID = adsIds.zorbyAdeptiveBannerID;
                zorbyIntertestialID = adsIds.zorbyIntertestialID;
                zorbyRewadedAdId = adsIds.zorbyRewadedAdId;
                appOpenId = adsIds.appOpenID;
            }
            MarloAdsID = adsIds.MarloAdsID;
            InterstialsAdsPlaceMentID = adsIds.InterstialPlaceMentID;
            RewardedPlacementId = adsIds.RewardedPlacementId;
            // OnMarloAdsShowComplete compares against this copy to recognise a rewarded show, so
            // it must stay equal to the placement that ShowMarloRewardedVideo shows.
            _adUnitId = RewardedPlacementId;
            MarloTestAds = adsIds.TestAds;
            adsEnabled = true;
            showAppOpen = adsIds.OpenApp;
        }
        if (!adsEnabled) return;
        networkA.Initialize(() => OnMain(() =>
        {
            // The answer can arrive after this object is destroyed or after an earlier answer has
            // subscribed; attaching then would leave a handler on a dead object or a duplicate.
            if (appStateSubscribed || IsDestroyed) return;
            networkA.AppStateChanged += OnAppStateChangedOffThread;
            appStateSubscribed = true;
        }));
        networkB.Initialize(MarloAdsID, MarloTestAds, this);
    }

    protected override void Start()
    {
        // Network A's rewarded ad is not preloaded here; ShowRewardedAds requests it when the
        // player asks. Network B's two placements are loaded now so that the fallback has
        // something to show.
        if (!adsEnabled) return;
        RequestInterstitial();
        networkB.Load(InterstialsAdsPlaceMentID, this);
        networkB.Load(RewardedPlacementId, this);
    }

    protected override void OnDestroy()
    {
        if (appStateSubscribed) networkA.AppStateChanged -= OnAppStateChangedOffThread;
        appStateSubscribed = false;
        // Cleared only when it still points here, so destroying an old manager does not wipe out a
        // newer one that has taken the slot.
        if (Instance == this) Instance = null;
    }

    /// <summary>Hands work from a network thread to the main thread.</summary>
    private void OnMain(Action work) => queue.Post(work);

    private static void Log(string text) => Debug.Log(text);

    private static void LogError(string text) => Debug.LogError(text);

    /// <summary>
    /// Network A's answer to a load, handed to the main thread: a failure is logged, an ad logs its response and goes
    /// to <paramref name="keep"/>.
    /// </summary>
    private Action<T?, AdError?> Loaded<T>(string name, string noAdNoError, Action<T> keep) where T : class, IFullScreenAd =>
        (ad, error) => OnMain(() =>
        {
            // A failed load returns before keep runs, so the field goes on holding the ad from the
            // previous load, if there was one.
            if (AdEventLog.LoadFailed(ad, error, name, noAdNoError)) return;
            Log(name + " loaded with response : " + ad.GetResponseInfo());
            keep(ad);
        });

    // ---- interstitials ----

    public void RequestInterstitial()
    {
        if (!adsEnabled) return;
        networkA.LoadInterstitial(zorbyIntertestialID, Loaded<IInterstitialAd>("Interstitial ad", "Unexpected error: Interstitial load event fired with null ad and null error.", ad =>
        {
            interstitial = ad;
            RegisterEventHandlers(ad);
        }));
    }

    public void ShowInterstialAds()
    {
        if (!adsEnabled) return;
        // Network A's ad goes first (0), network B's second (1). With neither ready no coroutine
        // starts, so the overlay does not flash up for nothing.
        if (interstitial != null && interstitial.CanShowAd()) StartCoroutine(WaitForAd(0));
        else if (networkB.isInitialized) StartCoroutine(WaitForAd(1));
    }

    public void ShowIntertitialMarlo()
    {
        if (adsEnabled && networkB.isInitialized) StartCoroutine(WaitForAd(1));
    }

    /// <summary>
    /// The overlay stands for one second before the show call and half a second after it, about 1.5
    /// seconds in all. The waits are in real time, so they also run out while the game's time scale
    /// is zero. Pass 1 for network B; other values show network A's interstitial.
    /// </summary>
    public IEnumerator WaitForAd(int i)
    {
        if (AdsBreak != null) AdsBreak.SetActive(true);
        yield return new WaitForSecondsRealtime(1f);
        if (i == 1)
        {
            // Network B's interstitial is shown through ZoRbyScript, not from here. If that
            // instance is null nothing is shown, but the overlay is still taken down below.
            var b = ZoRbyScript.Instance;
            if (b != null) b.ShowIntertitialMarlo();
        }
        else
        {
            MainZorby();
        }
        yield return new WaitForSecondsRealtime(0.5f);
        if (AdsBreak != null) AdsBreak.SetActive(false);
    }

    public void MainZorby()
    {
        // Checked again because a second has passed since ShowInterstialAds looked, and the ad may
        // have been used or replaced meanwhile.
        if (adsEnabled && interstitial != null && interstitial.CanShowAd()) interstitial.Show();
    }

    // ---- rewarded ----

    public void RequestRewardedVideo()
    {
        if (!adsEnabled) return;
        networkA.LoadRewarded(zorbyRewadedAdId, Loaded<IRewardedAd>("Rewarded ad", "Unexpected error: Rewarded load event fired with null ad and null error.", ad =>
        {
            ZorbyRewardVideo = ad;
            RegisterEventHandlers(ad);
        }));
    }

    /// <summary>
    /// Starts a fresh load and the five-second overlay together, so the load races the wait.
    /// Offline, neither starts.
    /// </summary>
    public void ShowRewardedAds()
    {
        if (!adsEnabled || !InternetReachable) return;
        RequestRewardedVideo();
        StartCoroutine(WaitforRewardAds());
    }

    public IEnumerator WaitforRewardAds()
    {
        if (Adsreward != null) Adsreward.SetActive(true);
        yield return new WaitForSecondsRealtime(5f);
        // Whatever the field holds after the wait is used: the new ad, or an older one that can
        // still be shown. If the load took longer than five seconds and there is no older ad,
        // network B steps in.
        if (ZorbyRewardVideo != null && ZorbyRewardVideo.CanShowAd()) ShowZorbyRewardAds();
        else ShowMarloRewardedVideo();
        yield return new WaitForSecondsRealtime(0.05f);
        if (Adsreward != null) Adsreward.SetActive(false);
    }

    public void ShowZorbyRewardAds()
    {
        var ad = ZorbyRewardVideo;
        if (!adsEnabled || ad == null || !ad.CanShowAd()) return;
        ad.Show(reward => OnMain(() =>
        {
            Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad granted a reward: {0} {1}", reward.Amount, reward.Type));
            if (OnUserEarnedReward.Count == 0) return;
            // a copy: a subscriber may unsubscribe while the reward runs
            foreach (var a in OnUserEarnedReward.ToArray())
            {
                // A subscriber that throws is logged and the loop goes on, so one bad handler does
                // not cost the others their call.
                try { a(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }));
    }

    public void ShowMarloRewardedVideo()
    {
        if (adsEnabled) networkB.Show(RewardedPlacementId, this);
    }

    // ---- app-open ----

    public void LoadAd()
    {
        networkA.LoadAppOpen(appOpenId, AdOrientation.LandscapeLeft, Loaded<IAppOpenAd>("App open ad", "Unexpected error: App open ad load event fired with  null ad and null error.", ad =>
        {
            _appOpenAd = ad;
            // The lifetime counts from the ad's arrival, not from the request, and is set together
            // with the ad so that AppOpenReady does not judge a new ad by an old time.
            _expireTime = Clock() + TIMEOUT;
            RegisterEventHandlers(ad);
        }));
    }

    public void ShowAppOpen()
    {
        LoadAd();
        StartCoroutine(waitForFeature());
    }

    public IEnumerator waitForFeature()
    {
        if (Adsfeature != null) Adsfeature.SetActive(true);
        yield return new WaitForSecondsRealtime(5f);
        // A load that has not answered within five seconds is not shown this time; its ad stays in
        // the field for a later call.
        if (AppOpenReady) ShowAdIfAvailable();
        yield return new WaitForSecondsRealtime(0.05f);
        if (Adsfeature != null) Adsfeature.SetActive(false);
    }

    private bool AppOpenReady => _appOpenAd != null && _appOpenAd.CanShowAd() && Clock() < _expireTime;

    /// <summary>
    /// Tests readiness itself because it is public and can be called without waitForFeature; an
    /// unready ad ends in an error log, not an exception.
    /// </summary>
    public void ShowAdIfAvailable()
    {
        if (AppOpenReady)
        {
            Log("Showing app open ad.");
            _appOpenAd!.Show();
        }
        else
        {
            LogError("App open ad is not ready yet.");
        }
    }

    private void OnAppStateChangedOffThread(AppState state) => OnMain(() => OnAppStateChanged(state));

    public void OnAppStateChanged(AppState state)
    {
        // Offline the overlay would cover the screen for five seconds with little hope of an ad,
        // so nothing starts.
        if (state == AppState.Foreground && InternetReachable) ShowAppOpen();
    }

    // the window's focus is the desktop's foreground / background
    private void OnApplicationFocus(bool focused)
    {
        if (networkA is HouseAdNetworkA house) house.NotifyAppState(focused ? AppState.Foreground : AppState.Background);
    }

    // ---- event handlers (network A's thread: log on the main thread) ----

    private void RegisterEventHandlers(IInterstitialAd ad) => AdEventLog.Listen(ad, "Interstitial ad", queue, () =>
    {
        // Requests the next interstitial unless the asset asks for a single request; with no asset
        // it does request one.
        if (adsIds == null || !adsIds.ZorbySingelInterstialRequest) RequestInterstitial();
    });

    private void RegisterEventHandlers(IRewardedAd ad) => AdEventLog.Listen(ad, "Rewarded ad", queue);

    private void RegisterEventHandlers(IAppOpenAd ad) => AdEventLog.Listen(ad, "App open ad", queue, LoadAd);

    // ---- network B's listener (main thread) ----

    public void OnInitializationComplete() => Log("Marlo Ads initialization complete.");

    public void OnInitializationFailed(MarloInitializationError error, string message) =>
        Log("Marlo Ads Initialization Failed: " + error + " - " + message);

    public void OnMarloAdsAdLoaded(string placementId) { }

    public void OnMarloAdsFailedToLoad(string placementId, MarloLoadError error, string message) =>
        Log("Error loading Ad Unit: " + placementId + " - " + error + " - " + message);

    public void OnMarloAdsShowFailure(string placementId, MarloShowError error, string message) =>
        Log("Error showing Ad Unit " + placementId + ": " + error + " - " + message);

    public void OnMarloAdsShowStart(string placementId) { }

    public void OnMarloAdsShowClick(string placementId) { }

    public void OnMarloAdsShowComplete(string placementId, MarloShowCompletionState state)
    {
        // Network B reports its interstitial here as well, so the placement must match, and a show
        // that was not completed earns nothing.
        if (placementId != _adUnitId || state != MarloShowCompletionState.Completed) return;
        var rewards = RewardManager.Instance;
        if (rewards != null) rewards.OnEndRewardedAds();
        // The finished show has used up the placement, so it is loaded again for the next
        // fallback.
        networkB.Load(_adUnitId, this);
    }
}
