using System.Collections;
using System.Globalization;

namespace DeadshotOps.Game;

/// <summary>
/// The continue offer on the level's <c>rewardIntersitialPanal</c>: it loads one rewarded interstitial of network A
/// when the scene starts, counts "Your Ad Begins In 4" down to 0 on game time when the panel opens, then shows the
/// ad; the reward stands the player up with 100 hit points, gives the clock 100 s and closes the panel. Network A's
/// answers are handed to the main thread before they touch the level.
/// </summary>
public sealed class RewardIntersitialAdController : Behaviour
{
    public Text? timerchangeTxt;
    public GameObject? AdLoadedStatus;
    public IRewardedAd? _rewardedInterstitialAd;

    /// <summary>Network A unit of the rewarded interstitial (the network's test unit while the ads run in test mode).</summary>
    public string liveId = "house-a/deadshot-continue";

    private MainThreadQueue queue = null!;
    private IAdNetworkA network = null!;

    protected override void Awake()
    {
        queue = World.Current.MainThread;
        network = AdNetworks.A;
        var ids = AdsIDS.Instance;
        if (ids == null || ids.TestAds) liveId = network.TestIds.RewardedInterstitial;
    }

    protected override void Start() => LoadAd();

    protected override void OnEnable() => StartCoroutine(StartRewardAdTimer());

    protected override void OnDisable() => StopAllCoroutines();

    private void OnMain(Action work) => queue.Post(work);

    public void LoadAd()
    {
        if (_rewardedInterstitialAd != null) DestroyAd();
        Debug.Log("Loading rewarded interstitial ad.");
        network.LoadRewardedInterstitial(liveId, (ad, error) => OnMain(() =>
        {
            if (AdEventLog.LoadFailed(ad, error, "Rewarded interstitial ad", "Unexpected error: Rewarded interstitial load event fired with null ad and null error.")) return;
            if (IsDestroyed)
            {
                ad.Destroy();
                return;
            }
            Debug.Log("Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
            _rewardedInterstitialAd = ad;
            RegisterEventHandlers(ad);
            if (AdLoadedStatus != null) AdLoadedStatus.SetActive(true);
        }));
    }

    public void ShowAd()
    {
        var ad = _rewardedInterstitialAd;
        if (ad != null && ad.CanShowAd()) ad.Show(reward => OnMain(() => Rewarded(reward)));
        else Debug.LogError("Rewarded interstitial ad is not ready yet.");
        if (AdLoadedStatus != null) AdLoadedStatus.SetActive(false);
    }

    public void DestroyAd()
    {
        if (_rewardedInterstitialAd != null)
        {
            Debug.Log("Destroying rewarded interstitial ad.");
            _rewardedInterstitialAd.Destroy();
            _rewardedInterstitialAd = null;
        }
        if (AdLoadedStatus != null) AdLoadedStatus.SetActive(false);
    }

    public void LogResponseInfo()
    {
        if (_rewardedInterstitialAd != null) Debug.Log(_rewardedInterstitialAd.GetResponseInfo());
    }

    public IEnumerator StartRewardAdTimer()
    {
        for (var n = 4; n >= 0; n--)
        {
            if (timerchangeTxt != null) timerchangeTxt.text = "Your Ad Begins In " + LabelFormat.Number(n);
            yield return new WaitForSeconds(1f);
        }
        ShowAd();
    }

    private void Rewarded(AdReward reward)
    {
        Debug.Log("Rewarded interstitial ad rewarded : " + reward.Amount.ToString(CultureInfo.InvariantCulture));
        var player = playercontroller.instance;
        if (player != null)
        {
            player.respondstoInput = true;
            player.checkR = true;
            player.hitpoints = 100f;
        }
        var clock = TimerController.instance;
        if (clock != null)
        {
            clock.checkRI = true;
            clock.timeOver = false;
            clock.GameTime = 100f;
        }
        var gm = GameManager.instance;
        if (gm != null && gm.rewardIntersitialPanal != null) gm.rewardIntersitialPanal.SetActive(false);
    }

    private void RegisterEventHandlers(IRewardedAd ad) => AdEventLog.Listen(ad, "Rewarded interstitial ad", queue);
}
