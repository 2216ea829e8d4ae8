/*
 * Follows each reward from the ad to the saved value or game state it changes. Online builds the
 * world, then OpenMenu or Level loads the scene and waits until the reward bridge listens. A test
 * sets RewardManager's _ID, or presses a button that does so, because the id decides what the next
 * reward grants. WatchRewardedAd asks for the ad itself, while WatchRewardedAdStarted takes over
 * after a button has asked. Refused, skipped and unfilled ads are covered too, as is the continue
 * offer, which has its own controller and ad.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>Every reward id, from the rewarded ad of the house network through the dispatcher to what it grants.</summary>
[Collection(ServicesCollection.Name)]
public sealed class RewardFlowTests
{
    /// <summary>
    /// Hands out network A so that a test can change its fill rate. No frame is stepped here, which
    /// leaves room to set preferences before a scene loads.
    /// </summary>
    private static TestWorld Online(out HouseAdNetworkA a)
    {
        var tw = new TestWorld(scenes: GameScenes.Register);
        ((NullPlatform)tw.World.Platform).IsNetworkReachable = true;
        (a, _) = AdTestKit.InstantNetworks(tw);
        tw.Build(GameServices.Ensure);
        return tw;
    }

    /// <summary>Asks for a rewarded ad and watches it to the end; returns once the reward has been handed out.</summary>
    private static void WatchRewardedAd(TestWorld tw)
    {
        var ads = AdsManager.Instance!;
        // Earlier grants stay in the log, so the wait below looks for a higher count and not just
        // for the line.
        var granted = tw.CountLogged("Rewarded ad granted a reward: ");
        ads.ShowRewardedAds();
        tw.Step();
        // The reward panel has to be up one frame after the request, before any ad has arrived.
        Assert.True(ads.Adsreward!.activeSelf);
        tw.Settle();
        Assert.True(tw.StepUntilReal(() => HouseAdCard.Current != null));
        var card = HouseAdCard.Current!;
        Assert.Equal(HouseAdKind.Rewarded, card.kind);
        // The game is paused under the ad, yet the card still counts to its reward, so its
        // countdown cannot depend on scaled time.
        Assert.Equal(0f, Time.timeScale);
        tw.StepSeconds(HouseAdCard.RewardSeconds);
        Assert.True(tw.StepUntilReal(() => tw.CountLogged("Rewarded ad granted a reward: ") > granted));
        // The reward comes while the card is still open; closing it afterwards only resumes the
        // game.
        card.Close();
        tw.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    private static void OpenMenu(TestWorld tw)
    {
        Assert.True(tw.World.Scenes.LoadSceneNow("MainMenu"));
        Assert.True(tw.StepUntil(() => MainMenuController.instance != null && RewardManager.Instance != null, 200));
        // the reward bridge subscribes a second after it is enabled
        tw.StepSeconds(1.1f);
    }

    // the panel of a menu component, opened as its menu button would
    private static void Reveal(TestWorld tw, Component c)
    {
        // An object is active on screen only if all its ancestors are, so the loop switches on the
        // component's object and then each parent up to the root.
        var p = c.transform;
        while (p != null)
        {
            p.gameObject.SetActive(true);
            p = p.parent;
        }
        tw.Step();
    }

    [Fact]
    public void Id_0_pays_500_coins()
    {
        using var tw = Online(out _);
        OpenMenu(tw);
        var before = Prefs.GetInt(PrefKeys.TotalCash);
        RewardManager.Instance!._ID = 0;
        WatchRewardedAd(tw);
        Assert.Equal(before + RewardManager.CoinsReward, Prefs.GetInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void Id_1_gives_the_gun_on_view_in_the_shop()
    {
        using var tw = Online(out _);
        OpenMenu(tw);
        var shop = tw.World.FindObjectOfType<GunSelectionController>(true)!;
        Reveal(tw, shop);
        shop.pointer = 5;
        // Checked first, so the unlock found later must come from the ad. The reward itself
        // carries no gun number: it takes the one in the shop's pointer.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.GunUnlocked(5)));
        RewardManager.Instance!._ID = 1;
        WatchRewardedAd(tw);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.GunUnlocked(5)));
    }

    [Fact]
    public void Id_2_opens_the_next_level_of_the_mode()
    {
        using var tw = Online(out _);
        // Mode 1 starts with 3 levels open and is the selected mode; the reward raises its own
        // counter to 4.
        Prefs.SetInt(PrefKeys.ModeSelected, 1);
        Prefs.SetInt(PrefKeys.LevelsUnlocked(1), 3);
        OpenMenu(tw);
        RewardManager.Instance!._ID = 2;
        WatchRewardedAd(tw);
        Assert.Equal(4, Prefs.GetInt(PrefKeys.LevelsUnlocked(1)));
    }

    [Theory]
    [InlineData(6, PrefKeys.mode2free)]
    [InlineData(7, PrefKeys.mode3free)]
    public void Ids_6_and_7_unlock_their_mode_cards(int id, string key)
    {
        using var tw = Online(out _);
        OpenMenu(tw);
        // Opening the panel sets ChapterSelectionController.instance, which is checked before the
        // ad is watched.
        Reveal(tw, tw.World.FindObjectOfType<ChapterSelectionController>(true)!);
        Assert.NotNull(ChapterSelectionController.instance);
        RewardManager.Instance!._ID = id;
        WatchRewardedAd(tw);
        Assert.Equal(1, Prefs.GetInt(key));
    }

    /// <summary>
    /// Starts the gameplay scene with level 1 selected. The 1.1 seconds take the reward bridge past
    /// its one second delay; a reward granted earlier would find nobody listening.
    /// </summary>
    private static GameManager Level(TestWorld tw)
    {
        Prefs.SetInt(PrefKeys.Level1, 1);
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        tw.Step();
        tw.StepSeconds(1.1f);
        return GameManager.instance!;
    }

    /// <summary>
    /// Invokes the click handlers directly, without going through pointer input or layout.
    /// </summary>
    private static void Press(GameObject button) => button.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void Id_4_from_the_grenade_refill_gives_a_grenade_and_id_5_from_the_gun_offer_takes_the_offer_away()
    {
        using var tw = Online(out _);
        var gm = Level(tw);
        Prefs.SetInt(PrefKeys.Gernade, 0);
        // Looks for the button by name, then for any IdSetter including inactive ones. The check
        // for id 4 that follows confirms the right one was found.
        var refill = GameObject.Find("GrenadeRefill") ?? tw.World.FindObjectOfType<IdSetter>(true)!.gameObject;
        Assert.Equal(4, refill.GetComponent<IdSetter>()!.ID);
        Press(refill);
        // the button set the id; the manager's own routine goes on from here
        Assert.Equal(4, RewardManager.Instance!._ID);
        WatchRewardedAdStarted(tw);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Gernade));

        // The offer is switched on by hand, since the test does not play up to the point where the
        // game shows it. Its reward hides it again.
        gm.gerGunstn!.SetActive(true);
        Press(gm.gerGunstn);
        Assert.Equal(5, RewardManager.Instance._ID);
        WatchRewardedAdStarted(tw);
        Assert.False(gm.gerGunstn.activeSelf);
    }

    [Fact]
    public void Id_3_doubles_the_coins_of_a_won_level()
    {
        using var tw = Online(out _);
        var gm = Level(tw);
        // the level was won for 300 coins
        gm.getTotal = 300;
        // The reward pays the level's coins once more: 300 are added to the total, while the label
        // shows the doubled sum, 600. The button then goes dead, so the same win cannot be doubled
        // twice.
        var before = Prefs.GetInt(PrefKeys.TotalCash);
        gm.btn2x!.gameObject.SetActive(true);
        gm.btn2x.interactable = true;
        gm.btn2x.onClick.Invoke();
        Assert.Equal(3, RewardManager.Instance!._ID);
        WatchRewardedAdStarted(tw);
        Assert.Equal(before + 300, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal("600", gm.EarnedCoins!.text);
        Assert.False(gm.btn2x.interactable);
    }

    // the button already asked for the ad: wait for it and watch it to the end
    private static void WatchRewardedAdStarted(TestWorld tw)
    {
        // Taken after the button press, which is early enough because a reward needs the card to
        // be watched first.
        var granted = tw.CountLogged("Rewarded ad granted a reward: ");
        tw.Settle();
        Assert.True(tw.StepUntilReal(() => HouseAdCard.Current != null));
        var card = HouseAdCard.Current!;
        tw.StepSeconds(HouseAdCard.RewardSeconds);
        Assert.True(tw.StepUntilReal(() => tw.CountLogged("Rewarded ad granted a reward: ") > granted));
        card.Close();
        tw.Step();
    }

    [Fact]
    public void Without_internet_a_reward_button_does_nothing_and_grants_nothing()
    {
        using var tw = Online(out _);
        OpenMenu(tw);
        ((NullPlatform)tw.World.Platform).IsNetworkReachable = false;
        // The network goes away only after the menu is open, so the refusal comes from the state
        // at the moment of asking.
        var before = Prefs.GetInt(PrefKeys.TotalCash);
        RewardManager.Instance!._ID = 0;
        AdsManager.Instance!.ShowRewardedAds();
        tw.Settle();
        // Six seconds outlast the roughly five after which network B would step in, so a late
        // fallback would be caught too.
        tw.StepSeconds(6f);
        Assert.Null(HouseAdCard.Current);
        Assert.False(AdsManager.Instance.Adsreward!.activeSelf);
        Assert.Equal(before, Prefs.GetInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void A_rewarded_ad_closed_early_grants_nothing()
    {
        using var tw = Online(out _);
        OpenMenu(tw);
        var before = Prefs.GetInt(PrefKeys.TotalCash);
        RewardManager.Instance!._ID = 0;
        AdsManager.Instance!.ShowRewardedAds();
        tw.Settle();
        Assert.True(tw.StepUntilReal(() => HouseAdCard.Current != null));
        // Two seconds are less than RewardSeconds, and Escape then closes the card as a player
        // would.
        tw.StepSeconds(2f);
        tw.Devices.Tap(KeyCode.Escape);
        tw.Step();
        Assert.Null(HouseAdCard.Current);
        Assert.True(tw.StepUntilReal(() => tw.Logged("Rewarded ad full screen content closed.")));
        // Settling before the check gives a wrongly sent reward time to arrive.
        tw.Settle();
        Assert.Equal(before, Prefs.GetInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void Network_b_serves_the_reward_when_network_a_has_no_fill_and_a_skipped_view_grants_nothing()
    {
        using var tw = Online(out var a);
        // Network A stops filling before the menu opens, so the rewarded request fails there and
        // only network B can serve it.
        a.FillRate = 0;
        OpenMenu(tw);
        var b = (HouseAdNetworkB)AdNetworks.B;
        Assert.True(tw.StepUntilReal(() => b.IsReady("Rewarded_Android")));
        var before = Prefs.GetInt(PrefKeys.TotalCash);
        RewardManager.Instance!._ID = 0;

        // skipped: closed before the end
        AdsManager.Instance!.ShowRewardedAds();
        // Network B takes over about five seconds after the request; 5.1 seconds step just past
        // that.
        tw.StepSeconds(5.1f);
        Assert.True(tw.StepUntilReal(() => HouseAdCard.Current != null));
        Assert.True(tw.Logged("Rewarded ad failed to load an ad with error : ", LogLevel.Error));
        HouseAdCard.Current!.Close();
        tw.Settle();
        Assert.Equal(before, Prefs.GetInt(PrefKeys.TotalCash));

        // the rewarded placement is loaded again only after a completed view, so load it by hand
        b.Load("Rewarded_Android", null);
        Assert.True(tw.StepUntilReal(() => b.IsReady("Rewarded_Android")));
        AdsManager.Instance.ShowRewardedAds();
        tw.StepSeconds(5.1f);
        Assert.True(tw.StepUntilReal(() => HouseAdCard.Current != null));
        tw.StepSeconds(HouseAdCard.RewardSeconds);
        HouseAdCard.Current!.Close();
        tw.Step();
        // Equal to a single payment after two views, so the skipped one added nothing.
        Assert.Equal(before + RewardManager.CoinsReward, Prefs.GetInt(PrefKeys.TotalCash));
        // and the placement is asked for again
        Assert.True(tw.StepUntilReal(() => b.IsReady("Rewarded_Android")));
    }

    /// <summary>
    /// The rows start below, at and above the target. The last one, 999 hit points and 250 seconds,
    /// shows that the reward sets both values to 100: adding to them, or only topping them up,
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(-40f, 0f)]
    [InlineData(999f, 250f)]
    public void The_continue_offer_brings_hit_points_and_level_time_back_to_exactly_100(float hitpoints, float time)
    {
        using var tw = Online(out _);
        var gm = Level(tw);
        var player = playercontroller.instance!;
        // The fields are put by hand into the state of a lost level: input off, checks off and
        // time over. The reward has to turn each of them back.
        player.hitpoints = hitpoints;
        player.checkR = false;
        player.respondstoInput = false;
        var clock = TimerController.instance!;
        clock.GameTime = time;
        clock.checkRI = false;
        clock.timeOver = true;
        gm.rewardIntersitialPanal!.SetActive(true);
        var offer = gm.rewardIntersitialPanal.GetComponent<RewardIntersitialAdController>()!;
        // The ad must be loaded before the countdown ends, or the offer would find nothing to
        // show.
        Assert.True(tw.StepUntilReal(() => offer._rewardedInterstitialAd != null));
        var label = offer.timerchangeTxt!;
        Assert.StartsWith("Your Ad Begins In ", label.text);
        tw.StepSeconds(5.05f);
        Assert.Equal(HouseAdKind.RewardedInterstitial, HouseAdCard.Current!.kind);
        // The panel closes itself when the reward comes, while the ad card is still open; that is
        // why the card is closed last.
        Assert.True(tw.StepUntilReal(() => !gm.rewardIntersitialPanal.activeSelf));
        Assert.Equal(100f, player.hitpoints);
        Assert.Equal(100f, clock.GameTime);
        Assert.True(player.checkR && player.respondstoInput && clock.checkRI && !clock.timeOver);
        Assert.True(tw.Logged("Rewarded interstitial ad rewarded : 10"));
        HouseAdCard.Current!.Close();
    }

    [Fact]
    public void The_continue_offer_closed_within_five_seconds_shows_nothing_and_a_second_offer_finds_the_ad_used()
    {
        using var tw = Online(out _);
        var gm = Level(tw);
        var panel = gm.rewardIntersitialPanal!;
        panel.SetActive(true);
        var offer = panel.GetComponent<RewardIntersitialAdController>()!;
        Assert.True(tw.StepUntilReal(() => offer._rewardedInterstitialAd != null));
        tw.StepSeconds(3f);
        panel.SetActive(false);
        // Three more seconds bring the total to six, past the five second mark, so a countdown
        // that went on after closing would have opened an ad by now.
        tw.StepSeconds(3f);
        Assert.Null(HouseAdCard.Current);

        panel.SetActive(true);
        tw.StepSeconds(5.05f);
        // The card has been up for only a fraction of a second, so no reward is due.
        HouseAdCard.Current!.Close();
        tw.Settle();
        // closed before its reward: the panel stays; opened again, it finds its one ad used
        Assert.True(panel.activeSelf);
        // Switching the panel off and on starts the offer again. The ad was spent by the view just
        // closed and is not replaced, so the countdown ends in an error line and the panel stays.
        panel.SetActive(false);
        panel.SetActive(true);
        tw.StepSeconds(5.05f);
        Assert.True(tw.Logged("Rewarded interstitial ad is not ready yet.", LogLevel.Error));
        Assert.True(panel.activeSelf);
    }
}
