/*
 * Drives network B from a scene object that survives scene changes and acts as the listener for
 * its own initialise, load and show calls. Awake takes the network and copies the ids from AdsIDS
 * when there is one; Start then initialises the network and publishes Instance. Answers come back
 * through the listener methods, which pass their text to DebugLog. A completed view of the
 * placement in _adUnitId also goes to RewardManager and starts the next load.
 */
namespace DeadshotOps.Game;

/// <summary>Network B's own driver: network B's interstitial is shown through it; its answers are logged.</summary>
public sealed class ZoRbyScript : Behaviour, IMarloInitializationListener, IMarloLoadListener, IMarloShowListener
{
    [ResetOnNewWorld, ThreadStatic] public static ZoRbyScript? Instance;

    /// <summary>Subscribers see every line before it is logged.</summary>
    [ResetOnNewWorld, ThreadStatic] public static List<Action<string>>? OnDebugLog;

    /// <summary>
    /// These values stand only while no AdsIDS is found; CopyIds overwrites the game id and the
    /// three placements.
    /// </summary>
    public string GAME_ID = "";
    public string BANNER_PLACEMENT = "Banner_Android";
    public string VIDEO_PLACEMENT = "Interstitial_Android";
    public string REWARDED_VIDEO_PLACEMENT = "Rewarded_Android";
    public string _adUnitId = "";
    public bool testMode = true;
    public bool showBanner;

    /// <summary>
    /// Set in Awake and used by the load, show and banner methods, so none of them may run before
    /// it.
    /// </summary>
    private IAdNetworkB network = null!;

    protected override void Awake()
    {
        network = AdNetworks.B;
        DontDestroyOnLoad(gameObject);
        network.Load(VIDEO_PLACEMENT, this);
        _adUnitId = REWARDED_VIDEO_PLACEMENT;
        if (AdsIDS.instance != null)
        {
            Debug.Log("AdsIDS.instance Has Been Found");
            CopyIds(AdsIDS.instance);
            return;
        }
        Debug.Log("AdsIDS.instance cannot be found");
        // Second attempt, through the other accessor; if that is null too, the ids already in the
        // fields stay in use.
        var loaded = AdsIDS.Instance;
        if (loaded == null) return;
        CopyIds(loaded);
        Debug.Log("AdsIDS.instance Has Been Re Assigned and Managed Successfully");
    }

    private void CopyIds(AdsIDS ids)
    {
        GAME_ID = ids.MarloAdsID;
        VIDEO_PLACEMENT = ids.InterstialPlaceMentID;
        REWARDED_VIDEO_PLACEMENT = ids.RewardedPlacementId;
        BANNER_PLACEMENT = ids.placementIdBanner;
    }

    protected override void Start()
    {
        Initialize();
        // Other code finds Instance null until Start has run, which is after the ids are settled
        // and Initialize has been called.
        Instance = this;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is this object's, so destroying an older driver leaves a
        // newer one registered.
        if (Instance == this) Instance = null;
    }

    public void Initialize()
    {
        // On an unsupported platform nothing is initialised and the rewarded placement is not
        // loaded here.
        if (!network.isSupported) return;
        DebugLog(Environment.OSVersion.Platform + " supported by Advertisement");
        network.Initialize(GAME_ID, testMode, this);
        network.Load(_adUnitId, this);
    }

    public void ShowIntertitialMarlo()
    {
        network.Show(VIDEO_PLACEMENT, this);
        // Asks for the next interstitial straight after showing this one, so that a later call has
        // an ad to show.
        network.Load(VIDEO_PLACEMENT, this);
    }

    public void LoadNonRewardedAd() => network.Load(VIDEO_PLACEMENT, this);

    public void LoadRewardedAd() => network.Load(REWARDED_VIDEO_PLACEMENT, this);

    public void ShowRewardedAd() => network.Show(REWARDED_VIDEO_PLACEMENT, this);

    public void ShowMarloRewardedVideo() => network.Show(REWARDED_VIDEO_PLACEMENT);

    public void ToggleBanner()
    {
        // showBanner records whether the banner was last asked to show: from false, the first call
        // shows it and the second hides it.
        if (showBanner) network.HideBanner();
        else network.ShowBanner(BANNER_PLACEMENT);
        showBanner = !showBanner;
    }

    /// <summary>
    /// Only stores the id; the network receives it at the next Initialize call.
    /// </summary>
    public void OnGameIDFieldChanged(string gameId) => GAME_ID = gameId;

    public void DebugLog(string message)
    {
        var subscribers = OnDebugLog;
        if (subscribers != null)
        {
            // Iterates over a copy, so a subscriber may add or remove entries while it runs. One
            // that throws stops the rest and the log line.
            foreach (var s in subscribers.ToArray()) s(message);
        }
        Debug.Log(message);
    }

    public void OnInitializationComplete() => DebugLog("Init Success");

    public void OnInitializationFailed(MarloInitializationError error, string message) => DebugLog($"Init Failed: [{error}]: {message}");

    public void OnMarloAdsAdLoaded(string placementId) => DebugLog("Load Success: " + placementId);

    public void OnMarloAdsFailedToLoad(string placementId, MarloLoadError error, string message) =>
        DebugLog($"Load Failed: [{error}:{placementId}] {message}");

    public void OnMarloAdsShowFailure(string placementId, MarloShowError error, string message) =>
        DebugLog($"OnMarloAdsShowFailure: [{error}]: {message}");

    public void OnMarloAdsShowStart(string placementId) => DebugLog("OnMarloAdsShowStart: " + placementId);

    public void OnMarloAdsShowClick(string placementId) => DebugLog("OnMarloAdsShowClick: " + placementId);

    public void OnMarloAdsShowComplete(string placementId, MarloShowCompletionState state)
    {
        // Only a full view of the rewarded unit pays out; a skipped view, an unknown state or an
        // interstitial's completion ends here.
        if (placementId != _adUnitId || state != MarloShowCompletionState.Completed) return;
        DebugLog("Marlo Ads Rewarded Ad Completed");
        var rewards = RewardManager.Instance;
        if (rewards != null) rewards.OnEndRewardedAds();
        network.Load(_adUnitId, this);
    }
}
