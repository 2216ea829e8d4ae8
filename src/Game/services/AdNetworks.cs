namespace DeadshotOps.Game;

/// <summary>
/// The two ad networks of the running world. Unless something else was installed (tests install their own), the
/// house networks serve a world with a window, and silent ones a world without (tests, headless runs).
/// </summary>
public static class AdNetworks
{
    public static IAdNetworkA A
    {
        get
        {
            var w = World.Current;
            var a = w.GetService<IAdNetworkA>();
            if (a != null) return a;
            a = w.Platform is NullPlatform ? new SilentAdNetworkA() : new HouseAdNetworkA();
            w.SetService(a);
            return a;
        }
    }

    public static IAdNetworkB B
    {
        get
        {
            var w = World.Current;
            var b = w.GetService<IAdNetworkB>();
            if (b != null) return b;
            b = w.Platform is NullPlatform ? new SilentAdNetworkB() : new HouseAdNetworkB(w);
            w.SetService(b);
            return b;
        }
    }

    public static void Install(World world, IAdNetworkA a, IAdNetworkB b)
    {
        world.SetService(a);
        world.SetService(b);
    }
}
