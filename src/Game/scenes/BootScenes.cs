using DeadshotOps.Engine;

namespace DeadshotOps.Game;

/// <summary>Stand-in splash and menu until the front end exists: the splash goes straight on to the menu.</summary>
internal static class BootScenes
{
    public static void BuildSplash(World world)
    {
        var go = new GameObject("Splash");
        go.AddComponent<SplashStandIn>();
    }

    public static void BuildMainMenu(World world)
    {
        _ = new GameObject("MainMenu");
    }

    private sealed class SplashStandIn : Behaviour
    {
        protected override void Start() => SceneManager.LoadScene("MainMenu");
    }
}
