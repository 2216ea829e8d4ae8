namespace DeadshotOps.Game;

/// <summary>
/// The two ad networks of the running world. Unless something else was installed (tests install their own), the
/// house networks serve a world with a window, and silent ones a world without (tests, headless runs).
/// </summary>
public static class AdNetworks
{
    public static IAdNetworkA A =>
        GameServices.Of<IAdNetworkA>(static w => w.Platform is NullPlatform ? new SilentAdNetworkA() : new HouseAdNetworkA());

    public static IAdNetworkB B =>
        GameServices.Of<IAdNetworkB>(static w => w.Platform is NullPlatform ? new SilentAdNetworkB() : new HouseAdNetworkB(w));

    public static void Install(World world, IAdNetworkA a, IAdNetworkB b)
    {
        world.SetService(a);
        world.SetService(b);
    }
}
