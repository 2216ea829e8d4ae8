using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>House networks that answer at once and always fill, and stepping that gives their thread real time.</summary>
internal static class AdTestKit
{
    public static (HouseAdNetworkA a, HouseAdNetworkB b) InstantNetworks(TestWorld tw, double fill = 1.0)
    {
        var a = new HouseAdNetworkA(seed: 7) { LoadDelay = TimeSpan.Zero, LoadJitter = TimeSpan.Zero, FillRate = fill };
        var b = new HouseAdNetworkB(tw.World, seed: 7) { LoadDelay = TimeSpan.Zero, LoadJitter = TimeSpan.Zero, FillRate = fill };
        AdNetworks.Install(tw.World, a, b);
        return (a, b);
    }

    /// <summary>Steps frames until the condition holds, letting the network thread run between them; false after 10 s.</summary>
    public static bool StepUntilReal(this TestWorld tw, Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            tw.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Settles until no new log line has come for a few settles (answers of failed loads arrive late).</summary>
    public static void SettleQuiet(this TestWorld tw, double seconds = 5)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        var quiet = 0;
        var count = tw.Log.Count;
        while (quiet < 4 && DateTime.UtcNow < end)
        {
            tw.Settle();
            var now = tw.Log.Count;
            quiet = now == count ? quiet + 1 : 0;
            count = now;
        }
    }

    /// <summary>Lets answers already on their way arrive (a few real milliseconds and frames).</summary>
    public static void Settle(this TestWorld tw, int frames = 5)
    {
        for (var i = 0; i < frames; i++)
        {
            Thread.Sleep(5);
            tw.Step();
        }
    }
}

/// <summary>A world with the service object, instant house networks, an internet connection and a reward dispatcher.</summary>
internal sealed class ServicesRig : IDisposable
{
    public readonly TestWorld tw;
    public readonly HouseAdNetworkA a;
    public readonly HouseAdNetworkB b;
    public readonly AdsManager ads;
    public readonly RewardManager rewards;

    public ServicesRig(double fill = 1.0, bool online = true, string? adIds = null, Action<HouseAdNetworkA, HouseAdNetworkB>? configure = null)
    {
        tw = new TestWorld();
        ((NullPlatform)tw.World.Platform).IsNetworkReachable = online;
        if (adIds != null) File.WriteAllText(Path.Combine(tw.DataDirectory, "Ad ids.json"), adIds);
        (a, b) = AdTestKit.InstantNetworks(tw, fill);
        configure?.Invoke(a, b);
        ads = tw.Build(GameServices.Ensure);
        rewards = tw.Build(() => new GameObject("Rewards").AddComponent<RewardManager>());
        tw.Step();
    }

    public NullPlatform Platform => (NullPlatform)tw.World.Platform;

    /// <summary>Waits until both networks are up and the first interstitial is in hand.</summary>
    public ServicesRig Ready()
    {
        Assert.True(tw.StepUntilReal(() => b.isInitialized && (a.FillRate == 0 || ads.interstitial != null)));
        return this;
    }

    public void Dispose() => tw.Dispose();

}
