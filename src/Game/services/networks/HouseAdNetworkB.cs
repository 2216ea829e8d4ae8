/*
 * Keeps a set of loaded placements and shows them as HouseAdCards, and draws a banner through
 * HouseBannerLayer. The working order is Initialize, Load, Show: the first two wait on the shared
 * ad thread, then Later posts their result to the main thread, where state changes and listeners
 * are called. Show acts immediately on its caller's thread and posts only its failures. The lock
 * covers the random source and the ready set; the other state has none and relies on calls coming
 * from the main thread.
 */
namespace DeadshotOps.Game;

/// <summary>
/// Network B on the desktop: house ads by placement name. Initialising and loading take a moment (timed on the ad
/// thread), but every answer is handed to the main thread, as this network promises. A rewarded placement (one whose
/// name mentions a reward) reports "completed" only when its countdown ran out before the card was closed.
/// </summary>
public sealed class HouseAdNetworkB : IAdNetworkB
{
    private readonly object gate = new();
    private readonly System.Random random;
    private readonly World world;
    /// <summary>
    /// Holds names, not counts: loading a placement twice still allows one show. Case matters here,
    /// unlike in IsRewardedPlacement.
    /// </summary>
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private bool initialising;
    /// <summary>
    /// Listeners waiting for the initialisation under way; emptied when its answer arrives.
    /// </summary>
    private readonly List<IMarloInitializationListener> initListeners = new();
    private string bannerPlacement = "";

    public HouseAdNetworkB(World world, int seed = 0)
    {
        this.world = world;
        random = seed == 0 ? new System.Random() : new System.Random(seed);
    }

    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromMilliseconds(300);
    public TimeSpan LoadJitter { get; set; } = TimeSpan.FromMilliseconds(300);
    public double FillRate { get; set; } = 0.9;

    /// <summary>Fails initialisation when set (for tests of that path).</summary>
    public bool FailInitialization { get; set; }

    public bool isSupported => true;
    public bool isInitialized { get; private set; }
    public bool testMode { get; private set; }
    public string GameId { get; private set; } = "";

    public string DefaultBannerPlacement => "Banner_Android";
    public string DefaultInterstitialPlacement => "Interstitial_Android";
    public string DefaultRewardedPlacement => "Rewarded_Android";

    public bool BannerIsLoaded { get; private set; }
    public MarloBannerPosition BannerPosition { get; private set; } = MarloBannerPosition.BottomCenter;

    /// <summary>
    /// Ignores case, so "Rewarded_Android" matches. The name must not be null; Show replaces null
    /// before calling this.
    /// </summary>
    public static bool IsRewardedPlacement(string placement) => placement.Contains("reward", StringComparison.OrdinalIgnoreCase);

    /// <summary>Placements loaded and not yet shown.</summary>
    public bool IsReady(string placement)
    {
        lock (gate) return ready.Contains(placement);
    }

    /// <summary>
    /// The ad thread serves only as a timer here; onMain itself runs on the main thread.
    /// </summary>
    private void Later(TimeSpan delay, Action onMain) =>
        AdNetworkThread.Shared.Run(() => world.MainThread.Post(onMain), delay);

    /// <summary>
    /// Draws the fill first, then the delay, from 300 up to just under 600 ms with the default
    /// times. Callers that discard the fill still use up both draws.
    /// </summary>
    private TimeSpan NextDelay(out bool fill)
    {
        lock (gate)
        {
            fill = random.NextDouble() < FillRate;
            return LoadDelay + TimeSpan.FromMilliseconds(random.NextDouble() * LoadJitter.TotalMilliseconds);
        }
    }

    public void Initialize(string gameId, bool testMode, IMarloInitializationListener? listener)
    {
        // a second caller while the first is under way hears the same answer; after it, at once
        if (isInitialized)
        {
            if (listener != null) world.MainThread.Post(listener.OnInitializationComplete);
            return;
        }
        if (listener != null) initListeners.Add(listener);
        // A call that joins a running initialisation only adds its listener; its game id and test
        // mode are ignored.
        if (initialising) return;
        initialising = true;
        this.testMode = testMode;
        GameId = gameId ?? "";
        Later(NextDelay(out _), () =>
        {
            initialising = false;
            // Copied and cleared before anyone is called, so a listener may call Initialize again
            // without disturbing this loop. As initialising is already false, such a call after a
            // failure starts a new attempt.
            var listeners = initListeners.ToArray();
            initListeners.Clear();
            if (FailInitialization || string.IsNullOrWhiteSpace(GameId))
            {
                var why = string.IsNullOrWhiteSpace(GameId) ? "The game id is empty." : "The game id was refused.";
                foreach (var l in listeners) l.OnInitializationFailed(MarloInitializationError.InvalidArgument, why);
                return;
            }
            // Set before the listeners run, so they find the network initialised when they are
            // called.
            isInitialized = true;
            foreach (var l in listeners) l.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IMarloLoadListener? listener)
    {
        placementId ??= "";
        var delay = NextDelay(out var fill);
        Later(delay, () =>
        {
            // Checked when the delay is over, not when Load was called. A load started during
            // initialisation therefore succeeds if initialisation finishes first.
            if (!isInitialized) listener?.OnMarloAdsFailedToLoad(placementId, MarloLoadError.Initialize_Failed, "Advertisement is not initialised.");
            else if (string.IsNullOrWhiteSpace(placementId)) listener?.OnMarloAdsFailedToLoad(placementId, MarloLoadError.Invalid_Argument, "The placement id is empty.");
            else if (!fill) listener?.OnMarloAdsFailedToLoad(placementId, MarloLoadError.No_Fill, "No fill for this placement.");
            else
            {
                // Added before the listener is told, so it can call Show straight from its
                // callback.
                lock (gate) ready.Add(placementId);
                listener?.OnMarloAdsAdLoaded(placementId);
            }
        });
    }

    public void Show(string placementId) => Show(placementId, null);

    public void Show(string placementId, IMarloShowListener? listener)
    {
        placementId ??= "";
        if (!isInitialized)
        {
            Fail(listener, placementId, MarloShowError.Not_Initialized, "Advertisement is not initialised.");
            return;
        }
        // Comes before the placement is taken from the ready set, so a refused show does not use
        // up the loaded ad.
        if (HouseAdCard.Current != null)
        {
            Fail(listener, placementId, MarloShowError.Already_Showing, "An ad is already on screen.");
            return;
        }
        bool wasReady;
        // Testing and removing in one step under the lock uses up the load; the next show needs a
        // new one.
        lock (gate) wasReady = ready.Remove(placementId);
        if (!wasReady)
        {
            Fail(listener, placementId, MarloShowError.Not_Ready, "Placement " + placementId + " is not ready.");
            return;
        }
        var rewardedPlacement = IsRewardedPlacement(placementId);
        // Borrows the milliseconds of a fresh delay as a random number. A delay of 412 ms makes
        // the pick 413, which is odd and so promotes a gun.
        var pick = NextDelay(out _).Milliseconds;
        // Declared ahead of the call because the onClosed lambda reads it later.
        HouseAdCard? card = null;
        card = HouseAdCard.Open(rewardedPlacement ? HouseAdKind.Rewarded : HouseAdKind.Interstitial, HouseCreative.Pick(pick + 1), testMode,
            onClosed: () =>
            {
                // Read as the card closes: Rewarded is true only once the countdown has run out.
                // Other placements count as completed however early they are closed.
                var done = !rewardedPlacement || (card != null && card.Rewarded);
                listener?.OnMarloAdsShowComplete(placementId, done ? MarloShowCompletionState.Completed : MarloShowCompletionState.Skipped);
            },
            onClicked: () => listener?.OnMarloAdsShowClick(placementId));
        listener?.OnMarloAdsShowStart(placementId);
    }

    // a failure is reported in the next frame, like the network's other answers
    private void Fail(IMarloShowListener? listener, string placement, MarloShowError error, string message)
    {
        if (listener != null) world.MainThread.Post(() => listener.OnMarloAdsShowFailure(placement, error, message));
    }

    public void SetBannerPosition(MarloBannerPosition position) => BannerPosition = position;

    public void ShowBanner(string placementId)
    {
        bannerPlacement = placementId ?? "";
        var delay = NextDelay(out var fill);
        // Placement and position are read when the delay ends, so changes made meanwhile count. A
        // banner that cannot be shown is skipped without a report, as there is no listener to
        // tell.
        Later(delay, () =>
        {
            if (!isInitialized || string.IsNullOrWhiteSpace(bannerPlacement) || !fill) return;
            BannerIsLoaded = true;
            var sw = world.Platform.ScreenWidth;
            var dpi = world.Platform.Dpi > 0 ? world.Platform.Dpi : 160f;
            // The banner is 320 by 50 at 160 dpi and scales with density: at 320 dpi it is 640 by
            // 100 pixels. Centred at the bottom of a 1920 by 1080 screen, it starts at x 640, y
            // 980.
            var w = 320f * dpi / 160f;
            var h = 50f * dpi / 160f;
            var x = BannerPosition switch
            {
                MarloBannerPosition.TopLeft or MarloBannerPosition.BottomLeft => 0f,
                MarloBannerPosition.TopRight or MarloBannerPosition.BottomRight => sw - w,
                _ => (sw - w) / 2f,
            };
            var y = BannerPosition is MarloBannerPosition.TopLeft or MarloBannerPosition.TopCenter or MarloBannerPosition.TopRight
                ? 0f
                : BannerPosition == MarloBannerPosition.Center ? (world.Platform.ScreenHeight - h) / 2f : world.Platform.ScreenHeight - h;
            HouseBannerLayer.SetMarlo(true, "DEADSHOT OPS  |  FREE GUNS INSIDE" + (testMode ? "  |  TEST AD" : ""), new Rect(x, y, w, h));
        });
    }

    public void HideBanner(bool destroy = false)
    {
        // Hiding leaves BannerIsLoaded as it was unless destroy is set. Showing the banner again
        // goes through ShowBanner, with a new delay and fill draw.
        HouseBannerLayer.SetMarlo(false, "", default);
        if (destroy) BannerIsLoaded = false;
    }
}
