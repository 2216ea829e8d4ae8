using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

/// <summary>
/// The long-lived service object of a run: the ad manager with its banner backdrop and network B's driver, the
/// analytics component, the remote flags, and the bridge that hands network A's rewards to the reward dispatcher.
/// It is made once, by the first scene that asks (the splash), and survives every scene load after that.
/// </summary>
public static class GameServices
{
    [ResetOnNewWorld, ThreadStatic] private static ServiceSettings? settings;

    /// <summary>services.json of the running world's data folder, read once per run.</summary>
    public static ServiceSettings Settings => settings ??= ServiceSettings.Load(World.CurrentOrNull?.DataDirectory);

    /// <summary>The running world's service of type <typeparamref name="T"/>, made by <paramref name="make"/> and kept on the world on first use.</summary>
    public static T Of<T>(Func<World, T> make) where T : class
    {
        var w = World.Current;
        var s = w.GetService<T>();
        if (s != null) return s;
        s = make(w);
        w.SetService(s);
        return s;
    }

    /// <summary>Makes the service object unless it is there already; returns its ad manager.</summary>
    public static AdsManager Ensure()
    {
        var live = AdsManager.Instance;
        if (live != null && live) return live;
        AdsManager ads = null!;
        World.Current.Build(() =>
        {
            var root = new GameObject("AdsManager");
            var overlays = Canvas("AdOverlays", 990);
            overlays.keepClearOfReservedEdges = false;
            overlays.transform.SetParent(root.transform, false);
            var o = overlays.transform;

            ads = root.AddComponent<AdsManager>();
            ads.AdsBreak = Overlay(o, "AdsBreak", "AD BREAK");
            ads.Adsfeature = Overlay(o, "Adsfeature", "LOADING");
            ads.Adsreward = Overlay(o, "Adsreward", "LOADING YOUR REWARD");
            ads.bannerBGScript = root.AddComponent<BannerBgManager>();

            root.AddComponent<events_manager>();
            root.AddComponent<RemoteConfig>();
            root.AddComponent<quilLonSetup>().enabled = false;
            root.AddComponent<ZoRbyScript>();

            // network A's rewards reach the game through here, the same dispatcher network B's use
            var bridge = root.AddComponent<RewaredAdsEvents>();
            bridge.onRewardedAdsDisplayed.Add(static () => RewardManager.Instance?.OnEndRewardedAds());
        });
        return ads;
    }

    private static GameObject Overlay(Transform parent, string name, string caption)
    {
        var panel = Panel(parent, name, new Color(0f, 0f, 0f, 0.7f));
        Label(panel.transform, "Caption", Center, Vector2.Zero, new Vector2(1200f, 120f), caption, 72, Accent, TextAnchor.MiddleCenter, true).raycastTarget = false;
        panel.SetActive(false);
        return panel;
    }
}
