namespace DeadshotOps.Game;

/// <summary>On a button: asks the ad manager for network B's interstitial.</summary>
public sealed class IntersitailMarlo : Behaviour
{
    public void showAd()
    {
        var ads = AdsManager.Instance;
        if (ads != null) ads.ShowIntertitialMarlo();
    }
}
