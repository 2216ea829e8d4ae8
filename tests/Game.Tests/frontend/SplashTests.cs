/*
 * Drives the splash scene in a test world and checks when the privacy prompt, the loading panel
 * and the logged scene name appear. Launch sets the network flag and the stored consent, loads
 * scene 0 and takes one step, so a test starts with the splash already showing its first panel.
 * The tests then move time on with the step calls, and each disposes the world it was given.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class SplashTests
{
    private static TestWorld Launch(bool network, bool accepted)
    {
        var tw = new TestWorld(scenes: GameScenes.Register);
        tw.World.MakeCurrent();
        ((NullPlatform)tw.World.Platform).IsNetworkReachable = network;
        // The consent is stored before the scene loads, so the first step already sees it and
        // picks the loading panel over the prompt.
        if (accepted) Prefs.SetInt(PrefKeys.PrivacyChecked, 1);
        Assert.True(tw.World.Scenes.LoadSceneNow(0));
        tw.Step();
        return tw;
    }

    private static Splash Splash => Component.FindObjectOfType<Splash>()!;

    [Fact]
    public void A_first_launch_asks_once_and_then_warms_the_ads_up_even_without_a_network()
    {
        using var tw = Launch(network: false, accepted: false);
        Assert.True(Splash.PrivacypolicyPanel!.activeSelf);
        Assert.False(Splash.LoadingScreen!.activeSelf);
        // Ten seconds outlasts the warm-up timed below, so silence here shows that the unanswered
        // prompt holds it back.
        tw.StepSeconds(10f);
        Assert.False(tw.Logged("Scene Name is : Splash"));

        Splash.OK();
        Assert.True(Prefs.HasKey(PrefKeys.PrivacyChecked));
        Assert.False(Splash.PrivacypolicyPanel.activeSelf);
        Assert.True(Splash.LoadingScreen.activeSelf);
        tw.StepSeconds(8.1f);
        Assert.False(tw.Logged("Scene Name is : Splash"));
        tw.StepSeconds(0.2f);
        Assert.True(tw.Logged("Scene Name is : Splash"));
        Assert.True(tw.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 200));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 8.2f)]
    public void A_later_launch_skips_the_prompt_and_warms_up_only_with_a_network(bool network, float loadAfter)
    {
        using var tw = Launch(network, accepted: true);
        Assert.False(Splash.PrivacypolicyPanel!.activeSelf);
        Assert.True(Splash.LoadingScreen!.activeSelf);
        if (loadAfter > 0f)
        {
            // With 8.2 this checks at 8.1 seconds that nothing is logged, then at 8.3 that it is;
            // 0 expects the log line straight after Launch's single step.
            tw.StepSeconds(loadAfter - 0.1f);
            Assert.False(tw.Logged("Scene Name is : Splash"));
            tw.StepSeconds(0.2f);
        }
        Assert.True(tw.Logged("Scene Name is : Splash"));
        // the gate opens a second after the bar is full
        Assert.True(tw.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 200));
    }

    [Fact]
    public void The_privacy_prompt_answers_to_the_keyboard()
    {
        using var tw = Launch(network: false, accepted: false);
        tw.Devices.Tap(KeyCode.Return);
        tw.Step();
        Assert.True(Prefs.HasKey(PrefKeys.PrivacyChecked));
    }
}
