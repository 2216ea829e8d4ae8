namespace DeadshotOps.Game;

/// <summary>
/// Bridges a reward button, the ad manager and the scene's reward action: a reward network A grants runs
/// <see cref="onRewardedAdsDisplayed"/>, once this component has been enabled for a second.
/// </summary>
public sealed class RewaredAdsEvents : Behaviour
{
    public readonly List<Action> onRewardedAdsDisplayed = new();

    private Action? subscription;

    protected override void OnEnable() => Invoke(nameof(UserEnared), 1f);

    protected override void OnDisable()
    {
        CancelInvoke(nameof(UserEnared));
        var ads = AdsManager.Instance;
        if (ads != null && subscription != null) ads.OnUserEarnedReward.Remove(subscription);
        subscription = null;
    }

    public void ShowRewaredAd()
    {
        var ads = AdsManager.Instance;
        if (ads != null) ads.ShowRewardedAds();
    }

    public void UserEnared()
    {
        var ads = AdsManager.Instance;
        if (ads == null || subscription != null) return;
        subscription = OnRewardedAdsDisplayed;
        ads.OnUserEarnedReward.Add(subscription);
    }

    public void OnRewardedAdsDisplayed()
    {
        foreach (var a in onRewardedAdsDisplayed) a();
    }
}
