using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace DeadshotOps.Game;

/// <summary>
/// How every network A ad is heard: the load answer checked and the full-screen events logged, each line starting
/// with the ad's own name ("Interstitial ad", "Rewarded ad", ...). Events arrive on the network's thread; each line
/// is written on the main thread.
/// </summary>
public static class AdEventLog
{
    /// <summary>"{name} paid {value} {currency}."</summary>
    public static string Paid(string name, AdValue v) =>
        string.Format(CultureInfo.InvariantCulture, "{0} paid {1} {2}.", name, v.Value, v.CurrencyCode);

    /// <summary>
    /// True (and an error logged) when a load answer brought no ad: "{name} failed to load an ad with error : " and
    /// the error, or <paramref name="noAdNoError"/> when neither came.
    /// </summary>
    public static bool LoadFailed<T>([NotNullWhen(false)] T? ad, AdError? error, string name, string noAdNoError) where T : class
    {
        if (error != null)
        {
            Debug.LogError(name + " failed to load an ad with error : " + error);
            return true;
        }
        if (ad == null)
        {
            Debug.LogError(noAdNoError);
            return true;
        }
        return false;
    }

    /// <summary>Logs the ad's events; <paramref name="closed"/> runs after the closing line.</summary>
    public static void Listen(IFullScreenAd ad, string name, MainThreadQueue main, Action? closed = null)
    {
        ad.OnAdPaid += v => main.Post(() => Debug.Log(Paid(name, v)));
        ad.OnAdImpressionRecorded += () => main.Post(() => Debug.Log(name + " recorded an impression."));
        ad.OnAdClicked += () => main.Post(() => Debug.Log(name + " was clicked."));
        ad.OnAdFullScreenContentOpened += () => main.Post(() => Debug.Log(name + " full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => main.Post(() =>
        {
            Debug.Log(name + " full screen content closed.");
            closed?.Invoke();
        });
        ad.OnAdFullScreenContentFailed += e => main.Post(() => Debug.LogError(name + " failed to open full screen content with error : " + e));
    }
}
