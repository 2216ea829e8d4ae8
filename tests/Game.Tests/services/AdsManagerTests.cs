/*
 * Drives the ads manager through ServicesRig, which builds a world with two house networks that
 * answer without delay. StepSeconds moves game time past the waits before an ad, while
 * StepUntilReal and Settle also sleep, so that answers from the network thread can arrive. Most
 * tests call Ready to have an interstitial in hand, ask for an ad, and then read
 * HouseAdCard.Current and the log. A second class opens ad cards directly, without the manager.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not run beside
/// AnalyticsTests, which names the same collection.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class AdsManagerTests
{
    [Fact]
    public void Start_up_takes_the_test_units_from_the_shipped_asset_and_survives_scene_loads()
    {
        using var rig = new ServicesRig();
        var ads = rig.ads;
        Assert.Same(ads, AdsManager.Instance);
        Assert.True(ads.adsEnabled);
        Assert.True(ads.MarloTestAds);
        Assert.Equal(HouseAdNetworkA.Tests.Interstitial, ads.zorbyIntertestialID);
        Assert.Equal(HouseAdNetworkA.Tests.Banner, ads.zorbyBigBannerID);
        Assert.Equal(ads.RewardedPlacementId, ads._adUnitId);
        Assert.NotNull(events_manager.instance);
        Assert.NotNull(RemoteConfig.instance);
        rig.Ready();
        Assert.True(rig.tw.Logged("Interstitial ad loaded with response : "));
        Assert.True(rig.tw.Logged("Marlo Ads initialization complete."));
        // network B's own driver hears the same answer
        Assert.True(rig.tw.StepUntilReal(() => rig.tw.Logged("Init Success")));

        rig.tw.World.Scenes.Register(new SceneDefinition("Empty", _ => { }));
        Assert.True(rig.tw.World.Scenes.LoadSceneNow("Empty"));
        rig.tw.Step();
        Assert.Same(ads, AdsManager.Instance);
        // The same reference could also belong to a destroyed object, so the engine object's own
        // bool conversion is asserted as well.
        Assert.True(ads);
    }

    /// <summary>
    /// The first text cannot be parsed at all; the second is valid JSON but an array, so it gets
    /// past the parser and fails on its shape.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not valid JSON")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    public void A_broken_asset_in_the_data_folder_is_logged_and_the_scene_values_stand(string json, string line)
    {
        using var rig = new ServicesRig(adIds: json);
        Assert.True(rig.tw.Logged(line, LogLevel.Warning));
        Assert.False(rig.ads.adsEnabled);
        Assert.Equal("", rig.ads.zorbyIntertestialID);
        // With adsEnabled false neither request may put up its overlay, and Settle leaves time for
        // a late one to appear.
        rig.ads.ShowInterstialAds();
        rig.ads.ShowRewardedAds();
        rig.tw.Settle();
        Assert.False(rig.ads.AdsBreak!.activeSelf);
        Assert.False(rig.ads.Adsreward!.activeSelf);
    }

    [Fact]
    public void The_data_folders_asset_overrides_the_shipped_one_and_a_wrong_type_keeps_its_default()
    {
        // The id and TestAds are taken from the file. OpenApp holds a string where a bool belongs,
        // so showAppOpen stays true and a warning names the key.
        using var rig = new ServicesRig(adIds: """{ "TestAds": false, "zorbyIntertestialID": "house-a/mine", "OpenApp": "yes" }""");
        Assert.Equal("house-a/mine", rig.ads.zorbyIntertestialID);
        Assert.False(rig.ads.MarloTestAds);
        Assert.True(rig.ads.showAppOpen);
        Assert.True(rig.tw.Logged("\"OpenApp\"", LogLevel.Warning));
    }

    [Fact]
    public void An_interstitial_shows_a_second_after_the_break_overlay_pauses_the_game_and_is_replaced_after_it_closes()
    {
        using var rig = new ServicesRig().Ready();
        var tw = rig.tw;
        // Locked beforehand so the test can see the ad free the cursor and the close lock it
        // again.
        Cursor.lockState = CursorLockMode.Locked;
        var first = rig.ads.interstitial;
        rig.ads.ShowInterstialAds();
        tw.Step();
        Assert.True(rig.ads.AdsBreak!.activeSelf);
        Assert.Null(HouseAdCard.Current);
        // Just over the one-second wait; the frame before showed the overlay alone, with no card
        // yet.
        tw.StepSeconds(1.05f);
        var card = HouseAdCard.Current;
        Assert.NotNull(card);
        Assert.Equal(HouseAdKind.Interstitial, card!.kind);
        Assert.True(card.testAd);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        tw.StepSeconds(0.5f);
        Assert.False(rig.ads.AdsBreak.activeSelf);

        // not closable at first; Esc closes it after the delay
        Assert.False(card.CanClose);
        tw.Devices.Tap(KeyCode.Escape);
        tw.Step();
        Assert.NotNull(HouseAdCard.Current);
        // Time.timeScale is still 0 here, so the card's close delay has to run on unscaled time.
        tw.StepSeconds(HouseAdCard.InterstitialCloseDelay);
        tw.Devices.Tap(KeyCode.Escape);
        tw.Step(2);
        Assert.Null(HouseAdCard.Current);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        // The closing line and the replacement ad both arrive in real time, so the wait covers
        // both; comparing with first shows that a new ad was loaded.
        Assert.True(tw.StepUntilReal(() => tw.Logged("Interstitial ad full screen content closed.") && rig.ads.interstitial != first));
        Assert.True(tw.Logged("Interstitial ad full screen content opened."));
        Assert.True(tw.Logged("Interstitial ad recorded an impression."));
        Assert.True(tw.Logged("Interstitial ad paid 0 USD."));
    }

    [Fact]
    public void A_refused_network_b_start_is_logged_by_both_listeners()
    {
        // The rig runs configure before it builds the manager, so the refusal is in place when
        // network B is started. The two listeners word the same error differently, which lets the
        // log tell them apart.
        using var rig = new ServicesRig(configure: (_, b) => b.FailInitialization = true);
        Assert.True(rig.tw.StepUntilReal(() => rig.tw.Logged("Marlo Ads Initialization Failed: InvalidArgument - The game id was refused.")));
        Assert.True(rig.tw.StepUntilReal(() => rig.tw.Logged("Init Failed: [InvalidArgument]: The game id was refused.")));
    }

    [Fact]
    public void Nothing_ready_anywhere_shows_nothing_and_logs_nothing()
    {
        // Ready is not called, as it waits for network B to be initialised and that start is
        // refused here.
        using var rig = new ServicesRig(fill: 0, configure: (_, b) => b.FailInitialization = true);
        // every failed load has had its say before we count
        rig.tw.SettleQuiet();
        var lines = rig.tw.Log.Count;
        rig.ads.ShowInterstialAds();
        rig.tw.Settle();
        Assert.Equal(lines, rig.tw.Log.Count);
        Assert.False(rig.ads.AdsBreak!.activeSelf);
        Assert.Null(HouseAdCard.Current);
    }

    [Fact]
    public void Two_requests_within_a_second_show_one_ad_and_the_second_finds_it_used()
    {
        using var rig = new ServicesRig().Ready();
        rig.ads.ShowInterstialAds();
        rig.ads.ShowInterstialAds();
        rig.tw.StepSeconds(1.05f);
        Assert.NotNull(HouseAdCard.Current);
        Assert.True(rig.tw.StepUntilReal(() => rig.tw.Logged("Interstitial ad full screen content opened.")));
        // Gives a second opening time to reach the log before the lines are counted. The card
        // stays open, so the used ad has not been replaced and CanShowAd is false.
        rig.tw.Settle();
        Assert.Equal(1, rig.tw.CountLogged("Interstitial ad full screen content opened."));
        Assert.False(rig.ads.interstitial!.CanShowAd());
    }

    [Fact]
    public void A_shown_ad_cannot_be_shown_twice()
    {
        using var rig = new ServicesRig().Ready();
        // Held in a local because the manager swaps in a new ad after a close, and the second Show
        // must go to the used one.
        var ad = rig.ads.interstitial!;
        ad.Show();
        // Close is called directly and does not wait for the delay that Esc has to respect.
        HouseAdCard.Current!.Close();
        ad.Show();
        Assert.True(rig.tw.StepUntilReal(() => rig.tw.Logged("Interstitial ad failed to open full screen content with error : ", LogLevel.Error)));
        Assert.True(rig.tw.Logged("already been shown"));
    }

    [Fact]
    public void With_a_single_request_set_a_closed_interstitial_is_not_replaced_and_network_b_serves_the_next()
    {
        using var rig = new ServicesRig(adIds: """{ "MarloAdsID": "1", "InterstialPlaceMentID": "Interstitial_Android", "RewardedPlacementId": "Rewarded_Android", "ZorbySingelInterstialRequest": true }""").Ready();
        var tw = rig.tw;
        rig.ads.ShowInterstialAds();
        tw.StepSeconds(1.05f);
        HouseAdCard.Current!.Close();
        // Twenty rounds sleep at least 100 ms in all, time enough for a replacement from an
        // instant network to be logged. The count of 1 below shows that none was loaded.
        tw.Settle(20);
        Assert.False(rig.ads.interstitial!.CanShowAd());
        Assert.Equal(1, tw.CountLogged("Interstitial ad loaded with response : "));
        // Network A has only its used ad left, so the next request can be served by network B
        // alone, once its placement is ready.
        Assert.True(tw.StepUntilReal(() => rig.b.IsReady("Interstitial_Android")));
        rig.ads.ShowInterstialAds();
        tw.StepSeconds(1.05f);
        Assert.NotNull(HouseAdCard.Current);
        Assert.True(tw.Logged("OnMarloAdsShowStart: Interstitial_Android"));
    }

    [Fact]
    public void An_interstitial_after_a_win_covers_the_level()
    {
        using var rig = new ServicesRig().Ready();
        // The request goes through LevelLinks instead of the manager and must lead to a card after
        // the same one-second wait.
        LevelLinks.ShowInterstitial();
        rig.tw.StepSeconds(1.05f);
        Assert.NotNull(HouseAdCard.Current);
    }

    [Fact]
    public void App_open_ads_show_after_five_seconds_and_never_when_older_than_four_hours()
    {
        using var rig = new ServicesRig().Ready();
        var tw = rig.tw;
        rig.ads.ShowAppOpen();
        tw.Step();
        Assert.True(rig.ads.Adsfeature!.activeSelf);
        // The ad is loaded in real time while the wait before showing it runs on stepped frames,
        // so it must be in hand before the five seconds are stepped through.
        Assert.True(tw.StepUntilReal(() => rig.ads._appOpenAd != null));
        tw.StepSeconds(5.1f);
        Assert.Equal(HouseAdKind.AppOpen, HouseAdCard.Current!.kind);
        Assert.True(tw.Logged("Showing app open ad."));
        Assert.False(rig.ads.Adsfeature.activeSelf);
        HouseAdCard.Current.Close();
        // a close loads the next one at once
        Assert.True(tw.StepUntilReal(() => tw.CountLogged("App open ad loaded with response : ") >= 2));

        var now = DateTime.Now;
        // Moving the clock five hours ahead makes the ad loaded a moment ago count as older than
        // the four-hour limit, without any waiting. The time is captured once, so the clock stands
        // still.
        rig.ads.Clock = () => now.AddHours(5);
        rig.ads.ShowAdIfAvailable();
        Assert.True(tw.Logged("App open ad is not ready yet.", LogLevel.Error));
        Assert.Null(HouseAdCard.Current);
    }

    [Fact]
    public void Coming_to_the_foreground_shows_an_app_open_ad_only_with_internet()
    {
        using var rig = new ServicesRig().Ready();
        rig.Platform.IsNetworkReachable = false;
        rig.ads.OnAppStateChanged(AppState.Foreground);
        rig.tw.Step();
        Assert.False(rig.ads.Adsfeature!.activeSelf);
        rig.Platform.IsNetworkReachable = true;
        // Here the change comes from the world, by losing and regaining focus, and not from a
        // direct call to OnAppStateChanged.
        rig.tw.World.NotifyFocus(false);
        rig.tw.World.NotifyFocus(true);
        Assert.True(rig.tw.StepUntilReal(() => rig.ads.Adsfeature.activeSelf));
    }
}

/// <summary>
/// Opens cards without a manager or a network, so the close rules and the choice of creatives are
/// tested on their own.
/// </summary>
public sealed class HouseAdCardTests
{
    [Theory]
    [InlineData(HouseAdKind.Interstitial, true)]
    [InlineData(HouseAdKind.AppOpen, false)]
    [InlineData(HouseAdKind.Rewarded, false)]
    public void The_gamepads_back_button_closes_a_closable_card_and_the_game_runs_again(HouseAdKind kind, bool waitsFirst)
    {
        using var tw = new TestWorld();
        var closed = 0;
        // The callback counts, so a card that reported its close twice would give 2 and fail.
        HouseAdCard.Open(kind, HouseCreative.Pick(3), false, () => closed++);
        tw.Step();
        Assert.Equal(0f, Time.timeScale);
        // Only the interstitial is tried too early: Back must do nothing until its delay has
        // passed. The other kinds go straight to the wait below.
        if (waitsFirst)
        {
            tw.Devices.TapGamepad(GamepadButton.Back);
            tw.Step();
            Assert.Equal(0, closed);
        }
        tw.StepSeconds(HouseAdCard.InterstitialCloseDelay);
        tw.Devices.TapGamepad(GamepadButton.Back);
        tw.Step(2);
        Assert.Equal(1, closed);
        Assert.Null(HouseAdCard.Current);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Each case tests a neighbouring pair, 0 with 1 and 6 with 7; a gunIndex of zero or more marks
    /// the gun.
    /// </summary>
    [Theory]
    [InlineData(0, "SHIPYARD")]
    [InlineData(6, "BLACK OPS")]
    public void Even_picks_promote_a_map_and_odd_ones_a_gun(int pick, string map)
    {
        Assert.Equal(map, HouseCreative.Pick(pick).headline);
        var gun = HouseCreative.Pick(pick + 1);
        Assert.True(gun.gunIndex >= 0);
        Assert.Contains("gun shop", gun.copy);
    }
}
