using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>A full-screen ad over a level in play: the Esc that closes it stays with it.</summary>
[Collection(ServicesCollection.Name)]
public sealed class AdOverLevelTests
{
    [Fact]
    public void Esc_that_closes_an_ad_over_play_neither_frees_the_pointer_nor_pauses()
    {
        using var tw = OnlineLevel();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        var gm = GameManager.instance!;

        AdsManager.Instance!.ShowInterstialAds();
        Assert.True(tw.StepUntilReal(() => HouseAdCard.Current != null));
        tw.StepSeconds(HouseAdCard.InterstitialCloseDelay + 0.1f);
        Assert.True(HouseAdCard.Current!.CanClose);
        tw.Devices.Press(KeyCode.Escape);
        tw.Step();
        tw.Devices.Release(KeyCode.Escape);
        tw.Step(3);

        Assert.Null(HouseAdCard.Current);
        Assert.False(gm.PausePanel!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void After_the_continue_offer_revives_the_player_the_pointer_is_locked_for_the_look_again()
    {
        using var tw = OnlineLevel();
        var gm = GameManager.instance!;
        var body = playercontroller.instance!;
        tw.Settle();

        body.hitpoints = 0f;
        tw.Step(2);
        Assert.True(gm.MissionFailPanel!.activeSelf);
        // the lost level's interstitial, closed with Esc once it can be
        Assert.True(tw.StepUntilReal(() => HouseAdCard.Current?.kind == HouseAdKind.Interstitial));
        tw.StepSeconds(HouseAdCard.InterstitialCloseDelay + 0.1f);
        EscapeTap(tw);
        Assert.Null(HouseAdCard.Current);
        tw.StepSeconds(1f);
        // the failed panel's CONTINUE, then the counted-down rewarded interstitial watched to its reward
        gm.MissionFailPanel.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "Continue").onClick.Invoke();
        tw.Step();
        Assert.True(gm.rewardIntersitialPanal!.activeSelf);
        Assert.True(tw.StepUntilReal(() => HouseAdCard.Current?.kind == HouseAdKind.RewardedInterstitial, 15));
        tw.StepSeconds(HouseAdCard.RewardSeconds + 0.2f);
        Assert.True(tw.StepUntilReal(() => tw.Logged("Rewarded interstitial ad rewarded : ")));
        EscapeTap(tw);
        tw.Step(5);

        Assert.Null(HouseAdCard.Current);
        Assert.False(body.isDead);
        Assert.False(gm.MissionFailPanel.activeSelf);
        Assert.False(gm.rewardIntersitialPanal.activeSelf);
        Assert.False(gm.PausePanel!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    // the first level with the services and house networks that answer at once, the first-level hint seen
    private static TestWorld OnlineLevel()
    {
        var tw = new TestWorld(scenes: GameScenes.Register);
        ((NullPlatform)tw.World.Platform).IsNetworkReachable = true;
        AdTestKit.InstantNetworks(tw);
        tw.Build(GameServices.Ensure);
        Prefs.SetInt(PrefKeys.Level1, 1);
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        tw.Step(10);
        return tw;
    }

    // held as a hand holds a key, for a few frames
    private static void EscapeTap(TestWorld tw)
    {
        tw.Devices.Press(KeyCode.Escape);
        tw.Step(6);
        tw.Devices.Release(KeyCode.Escape);
        tw.Step();
    }
}
