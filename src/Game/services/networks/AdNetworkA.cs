namespace DeadshotOps.Game;

/// <summary>An ad network's reason for a failed load or show.</summary>
public sealed class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public string GetMessage() => Message;

    public override string ToString() => "Code " + Code + ": " + Message;
}

/// <summary>What an impression earned: micros of <see cref="CurrencyCode"/>.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>What a rewarded view grants.</summary>
public readonly record struct AdReward(double Amount, string Type);

/// <summary>Network A banner positions, in the network's numbering.</summary>
public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

public enum AppState { Foreground, Background }

public enum AdOrientation { Landscape, LandscapeLeft, Portrait }

/// <summary>A banner size in density-independent units; a width of -1 means the full screen width.</summary>
public sealed class AdSize : IEquatable<AdSize>
{
    public enum Kind { Standard, MediumRectangle, SmartBanner, Adaptive }

    public static readonly AdSize Banner = new(320, 50, Kind.Standard);
    public static readonly AdSize MediumRectangle = new(300, 250, Kind.MediumRectangle);
    public static readonly AdSize SmartBanner = new(-1, 50, Kind.SmartBanner);

    public AdSize(int width, int height, Kind kind = Kind.Standard)
    {
        Width = width;
        Height = height;
        SizeKind = kind;
    }

    public int Width { get; }
    public int Height { get; }
    public Kind SizeKind { get; }

    /// <summary>The anchored adaptive size for the current orientation at <paramref name="widthDp"/>.</summary>
    public static AdSize AnchoredAdaptive(int widthDp, bool landscape)
    {
        // anchored adaptive banners are about a seventh of the width high, within the network's limits
        var h = landscape ? Math.Clamp(widthDp / 15, 32, 50) : Math.Clamp(widthDp / 7, 50, 90);
        return new AdSize(widthDp, h, Kind.Adaptive);
    }

    public bool Equals(AdSize? other) => other is not null && other.Width == Width && other.Height == Height && other.SizeKind == SizeKind;

    public override bool Equals(object? obj) => Equals(obj as AdSize);

    public override int GetHashCode() => HashCode.Combine(Width, Height, SizeKind);

    public override string ToString() => SizeKind switch
    {
        Kind.SmartBanner => "SmartBanner",
        Kind.Adaptive => "Adaptive " + Width + "x" + Height,
        _ => Width + "x" + Height,
    };
}

/// <summary>A loaded full-screen ad of network A. Events arrive on the network's own thread.</summary>
public interface IFullScreenAd
{
    bool CanShowAd();
    string GetResponseInfo();
    void Destroy();

    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}

/// <summary>A rewarded (or rewarded-interstitial) ad; <c>onReward</c> runs once when the viewer earns it.</summary>
public interface IRewardedAd : IFullScreenAd
{
    void Show(Action<AdReward> onReward);
}

/// <summary>A network A banner. Events arrive on the network's own thread.</summary>
public interface IBannerView
{
    AdSize Size { get; }
    AdPosition Position { get; }
    string UnitId { get; }
    bool IsDestroyed { get; }

    void LoadAd();
    void Show();
    void Hide();
    void Destroy();
    float GetHeightInPixels();
    float GetWidthInPixels();
    string GetResponseInfo();

    event Action? OnBannerAdLoaded;
    event Action<AdError>? OnBannerAdLoadFailed;
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
}

/// <summary>
/// Ad network A: banners, interstitials, rewarded, rewarded-interstitial and app-open ads. Every callback, load
/// result, ad event and the app-state notification arrives on a thread of the network's own; callers hand them to
/// the main thread before touching game state.
/// </summary>
public interface IAdNetworkA
{
    /// <summary>Application and unit ids of the network's test creatives.</summary>
    AdNetworkATestIds TestIds { get; }

    bool IsInitialized { get; }

    void Initialize(Action onComplete);

    /// <summary>Foreground / background changes of the app; available once initialised.</summary>
    event Action<AppState>? AppStateChanged;

    void LoadInterstitial(string unitId, Action<IInterstitialAd?, AdError?> done);
    void LoadRewarded(string unitId, Action<IRewardedAd?, AdError?> done);
    void LoadRewardedInterstitial(string unitId, Action<IRewardedAd?, AdError?> done);
    void LoadAppOpen(string unitId, AdOrientation orientation, Action<IAppOpenAd?, AdError?> done);

    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>The anchored adaptive banner size for the current orientation at the full screen width.</summary>
    AdSize FullWidthAdaptiveSize();
}

/// <summary>The ids network A serves its test creatives under.</summary>
public sealed record AdNetworkATestIds(string AppId, string Banner, string Interstitial, string Rewarded, string RewardedInterstitial, string AppOpen);
