/*
 * Walks through the gun shop and the daily reward in the real menu scene and checks the money,
 * unlocks and gun choice they leave in the profile. Each test writes its keys first, since the
 * menu reads them as it loads, then goes in through OpenMenu or OpenGunShop and calls the same
 * actions as the buttons. One test carries on into the gameplay scene to see that the stored gun
 * is the one held. Panels, controllers and later scenes are tied together by the stored keys,
 * above all SelectedGun.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class ShopMenuTests
{
    /// <summary>
    /// Joins the world bounds of the visible mesh renderers into one box and returns the length of
    /// its diagonal. With nothing visible the result is 0, which falls below the range the caller
    /// accepts.
    /// </summary>
    private static float Diagonal(GameObject model)
    {
        var box = default(Bounds);
        var any = false;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy) continue;
            // The first renderer replaces the default box instead of growing it; otherwise the box
            // would also take in the world origin and come out too large.
            if (!any) box = r.bounds;
            else box.Encapsulate(r.bounds);
            any = true;
        }
        return box.size.Length();
    }

    [Fact]
    public void The_gun_shop_in_the_menu_shows_the_guns_at_the_common_size()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        // Without a claim for today the daily reward would open over the menu.
        Prefs.SetString(PrefKeys.sysString, DailyRewardClock.Pack(DateTimeOffset.Now));
        Assert.True(tw.World.Scenes.LoadSceneNow("MainMenu"));
        tw.Step(2);
        var menu = MainMenuController.instance!;
        menu.MainMenuBtnAction("start");
        tw.Step();
        menu.Mode_to_GunSelection();
        tw.Step(2);
        var shop = GunSelectionController.instance!;
        var previews = new List<GunPreviewModel>();
        foreach (var n in new[] { 0, 5, 1 })
        {
            shop.GunsBtn(n);
            // Frames must pass after a gun is chosen before its preview model is measured.
            tw.Step(3);
            var place = shop.Guns[n].GetComponent<GunPreviewModel>()!;
            Assert.True(place.Model!.activeInHierarchy);
            // One range serves all the guns, so a model left at its own scale, far larger or
            // smaller than the others, fails.
            Assert.InRange(Diagonal(place.Model), 0.4f, 1.25f);
            previews.Add(place);
        }
        // switching guns swaps the model at once: only the last one pressed is on the stand
        Assert.False(previews[0].gameObject.activeInHierarchy);
        Assert.False(previews[1].gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Loads the menu and steps two frames before reading the controller. Keys that matter at
    /// start-up must be written before this call.
    /// </summary>
    private static MainMenuController OpenMenu(TestWorld tw)
    {
        Assert.True(tw.World.Scenes.LoadSceneNow("MainMenu"));
        tw.Step(2);
        return MainMenuController.instance!;
    }

    // today's daily reward already claimed, so the menu opens straight onto its buttons; then start, and the gun shop
    private static (MainMenuController menu, GunSelectionController shop) OpenGunShop(TestWorld tw)
    {
        Prefs.SetString(PrefKeys.sysString, DailyRewardClock.Pack(DateTimeOffset.Now));
        var menu = OpenMenu(tw);
        menu.MainMenuBtnAction("start");
        menu.Mode_to_GunSelection();
        tw.Step();
        return (menu, GunSelectionController.instance!);
    }

    // Bought in the shop, chosen with its button, and the level that follows starts with it.
    [Fact]
    public void A_gun_bought_and_selected_in_the_shop_is_the_gun_the_next_level_starts_with()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        Prefs.SetInt(PrefKeys.TotalCash, 1500);
        Prefs.SetInt(PrefKeys.Level1, 1);
        var (menu, shop) = OpenGunShop(tw);
        shop.GunsBtn(GunLineup.RifleIndex);
        shop.BuyNow();
        // The price comes from the line-up rather than a fixed number, so a price change leaves
        // the test valid.
        Assert.Equal(1500 - GunLineup.Get(GunLineup.RifleIndex).price, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(LabelFormat.Number(Prefs.GetInt(PrefKeys.TotalCash)), menu.TotalCashTexts[0].text);
        // the shop's select button goes back to the road to a level
        menu.GunSelectionBtnAction("start");
        // Selecting closes the shop and returns to the modes, with the bought gun already stored
        // for the level to read.
        Assert.False(menu.GunsSelectionPanel!.activeSelf);
        Assert.True(menu.ModeSelectionPanel!.activeSelf);
        Assert.Equal(GunLineup.RifleIndex, Prefs.GetInt(PrefKeys.SelectedGun));

        Component.FindObjectOfType<ChapterSelectionController>()!.ModeBtnAction(0);
        menu.ModeSelectionBtnAction("gun");
        tw.Step();
        Component.FindObjectOfType<EpisodeSelectionController>()!.EpisodeSelect(0);
        // The level loads over several frames, so the world is stepped until the scene becomes
        // active, with a limit of 1000 that makes a stuck load fail.
        Assert.True(tw.StepUntil(() => SceneManager.GetActiveScene().name == "Gameplay", 1000));
        var selector = Component.FindObjectOfType<weaponselector>()!;
        // Time for the weapon selector to bring out the stored gun before it is examined.
        tw.StepSeconds(1.5f);
        Assert.Equal(GunLineup.RifleIndex, selector.currentweapon);
        Assert.True(selector.GamePlayGuns[GunLineup.RifleIndex].gameObject.activeInHierarchy);
        Assert.False(selector.GamePlayGuns[0].gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_locked_gun_left_on_view_in_the_shop_is_not_the_gun_the_level_starts_with()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        var (menu, shop) = OpenGunShop(tw);
        shop.GunsBtn(5);
        // Looking at a gun already writes it to SelectedGun, even when it is locked, so leaving
        // the shop has to undo that. Here 5 goes back to 0, the gun the profile began with.
        Assert.Equal(5, Prefs.GetInt(PrefKeys.SelectedGun));
        menu.BackBtnAction();
        Assert.False(menu.GunsSelectionPanel!.activeSelf);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.SelectedGun));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_daily_reward_opens_on_entering_the_menu_only_when_a_day_is_due(bool claimedToday, bool opens)
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        // With no claim written the key is absent, and a new profile counts as having a day due.
        if (claimedToday) Prefs.SetString(PrefKeys.sysString, DailyRewardClock.Pack(DateTimeOffset.Now.AddHours(-2)));
        var menu = OpenMenu(tw);
        Assert.Equal(opens, menu.DailyRewardPanel!.activeSelf);
        Assert.True(menu.MainMenuPanel!.activeSelf);
        if (!opens) return;
        var daily = menu.DailyRewardPanel.GetComponent<DailyRewardController>()!;
        daily.RewardAddBtnAction(ShopPanels.DailyAmounts[0]);
        daily.OK();
        // The profile starts without cash, so the total on the label is the first day's amount
        // alone.
        Assert.Equal("100", menu.TotalCashTexts[0].text);
        Assert.False(menu.DailyRewardPanel.activeSelf);
        Assert.True(menu.MainMenuPanel.activeSelf);
    }

    [Fact]
    public void A_return_from_a_level_does_not_open_the_daily_reward()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        // The static must be set before the scene loads. No claim is stored, so a reward is due,
        // and this flag is what holds it back and opens the level panel.
        MainMenuController.fromGameplay = true;
        var menu = OpenMenu(tw);
        Assert.False(menu.DailyRewardPanel!.activeSelf);
        Assert.True(menu.LevelSelectionPanel!.activeSelf);
    }

    [Fact]
    public void The_shops_ad_button_offers_reward_one_which_unlocks_the_gun_on_view()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        var (_, shop) = OpenGunShop(tw);
        shop.GunsBtn(4);
        var rewards = RewardManager.Instance!;
        // Cleared first, so the value found after the click can have come from nowhere but the
        // button.
        rewards._ID = 0;
        shop.rwdsbtn!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(ShopPanels.GunRewardId, rewards._ID);
        // the ad watched to the end
        rewards.OnEndRewardedAds();
        // The reward names no gun: it goes to the one on view, here 4, which is also selected. The
        // cash stays at 0 because the ad pays for it.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.GunUnlocked(4)));
        Assert.Equal(4, Prefs.GetInt(PrefKeys.SelectedGun));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.True(shop.UnlockedMessage!.activeSelf);
    }
}
