/*
 * Tests the character shop panel, the menu figure that shows the selected character and gun, and
 * the table of characters. Build makes a shop with three characters, and the tests press its
 * buttons by calling the controller directly: PlayersBtn shows a character, Buy opens one of two
 * pop-ups, and BuyNow or OK closes it. Money, ownership and selection live in the saved
 * preferences, so tests set them there beforehand and read results back from them. Being shown and
 * being selected are separate states, and many of the checks rest on that difference.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class CharacterShopTests
{
    /// <summary>
    /// The index is the character number. Character 0 costs nothing and is owned from the start, so
    /// purchase tests use 1 and 2.
    /// </summary>
    private static readonly int[] Prices = { 0, 1500, 3000 };

    private sealed class Shop
    {
        public required PlayerSelectionController c;
        public required GameObject panel;
        /// <summary>
        /// The holder is the parent of the figures and highlighters and sits outside the panel, so
        /// the controller has to hide and show it separately.
        /// </summary>
        public required GameObject holder;
        public required GameObject priceBox;
    }

    private static Shop Build(TestWorld tw) => tw.Build(() =>
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = RectTransform.Create("CharacterSelectionPanel", canvas.transform).gameObject;
        var c = panel.AddComponent<PlayerSelectionController>();
        var holder = new GameObject("PlayersDisplay");
        for (var i = 0; i < Prices.Length; i++)
        {
            c.Players.Add(new GameObject("Player" + i, holder.transform));
            c.HighLighters.Add(new GameObject("HighLighter" + i, holder.transform));
            c.PlayersBtns.Add(RectTransform.Create("Button" + i, panel.transform).gameObject.AddComponent<Button>());
            c.PlayersName.Add("CHARACTER " + i);
            c.PlayersPrice.Add(Prices[i]);
            // Stats grow with the index so that each character fills the bars differently. Bars
            // show the stat divided by 100: range 10 of character 0 gives 0.1, and damage 60 of
            // character 2 gives 0.6.
            c.Range.Add(10f * (i + 1));
            c.Damage.Add(20f * (i + 1));
            c.FireRate.Add(30f);
            c.Scope.Add(40f);
        }
        c.RangeSlider = RectTransform.Create("Range", panel.transform).gameObject.AddComponent<Image>();
        c.DamageSlider = RectTransform.Create("Damage", panel.transform).gameObject.AddComponent<Image>();
        c.FireRateSlider = RectTransform.Create("FireRate", panel.transform).gameObject.AddComponent<Image>();
        c.ScopeSlider = RectTransform.Create("Scope", panel.transform).gameObject.AddComponent<Image>();
        c.LockImage = RectTransform.Create("Lock", panel.transform).gameObject;
        c.BuyBtn = RectTransform.Create("Buy", panel.transform).gameObject;
        var priceBox = RectTransform.Create("PriceBox", panel.transform).gameObject;
        // The price text sits inside a box, and it is the box that AssertLocked watches, so the
        // controller must hide the parent of the text and not just the text.
        c.PlayerPriceText = RectTransform.Create("Price", priceBox.transform).gameObject.AddComponent<Text>();
        c.PlayerNameText = RectTransform.Create("Name", panel.transform).gameObject.AddComponent<Text>();
        c.AreYouSurePanel = RectTransform.Create("AreYouSure", panel.transform).gameObject;
        c.NotEnoughPanel = RectTransform.Create("NotEnough", panel.transform).gameObject;
        // Both pop-ups start closed, so an open one later is the result of a button press.
        c.AreYouSurePanel.SetActive(false);
        c.NotEnoughPanel.SetActive(false);
        return new Shop { c = c, panel = panel, holder = holder, priceBox = priceBox };
    });

    /// <summary>
    /// Only a stored 1 counts as owned; a missing key reads as 0 and means locked.
    /// </summary>
    private static bool Owned(int n) => Prefs.GetInt(PrefKeys.PlayerUnlocked(n)) == 1;

    /// <summary>
    /// Lock image, buy button and price box must agree, so a character can't look owned while still
    /// offering a price.
    /// </summary>
    private static void AssertLocked(Shop s, bool locked)
    {
        Assert.Equal(locked, s.c.LockImage!.activeSelf);
        Assert.Equal(locked, s.c.BuyBtn!.activeSelf);
        Assert.Equal(locked, s.priceBox.activeSelf);
    }

    [Fact]
    public void A_fresh_profile_shows_character_zero_owned_and_every_other_one_locked_with_its_price()
    {
        using var tw = new TestWorld();
        var s = Build(tw);
        tw.Step();
        // The test stored nothing, so opening the shop must itself have recorded character 0 as
        // owned.
        Assert.True(Owned(0));
        Assert.True(s.holder.activeSelf);
        Assert.True(s.c.Players[0].activeSelf);
        Assert.True(s.c.HighLighters[0].activeSelf);
        Assert.False(s.c.Players[1].activeSelf);
        Assert.True(s.c.PlayersBtns[0].isSelected);
        Assert.Equal("CHARACTER 0", s.c.PlayerNameText!.text);
        Assert.Equal(0.1f, s.c.RangeSlider!.fillAmount);
        AssertLocked(s, false);

        s.c.PlayersBtn(2);
        AssertLocked(s, true);
        Assert.Equal("3000", s.c.PlayerPriceText!.text);
        Assert.True(s.c.Players[2].activeSelf && s.c.HighLighters[2].activeSelf);
        Assert.False(s.c.Players[0].activeSelf || s.c.HighLighters[0].activeSelf);
        Assert.Equal(0.6f, s.c.DamageSlider!.fillAmount);
        // a locked character is shown, not chosen
        Assert.Equal(0, Prefs.GetInt(PrefKeys.SelectedPlayer));
    }

    /// <summary>
    /// The price is 1500. An exact balance is enough and leaves 0, one coin less is refused and
    /// stays at 1499, and 4000 leaves 2500.
    /// </summary>
    [Theory]
    [InlineData(1500, true, 0)]
    [InlineData(1499, false, 1499)]
    [InlineData(4000, true, 2500)]
    public void Buying_asks_first_and_takes_the_price_only_when_the_coins_cover_it(int balance, bool covers, int left)
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.TotalCash, balance);
        var s = Build(tw);
        tw.Step();
        s.c.PlayersBtn(1);
        s.c.Buy();
        // The figures are hidden while either pop-up is open and must come back after both BuyNow
        // and OK.
        Assert.False(s.holder.activeSelf);
        Assert.Equal(covers, s.c.AreYouSurePanel!.activeSelf);
        Assert.Equal(!covers, s.c.NotEnoughPanel!.activeSelf);
        if (covers)
        {
            s.c.BuyNow();
            Assert.False(s.c.AreYouSurePanel.activeSelf);
            AssertLocked(s, false);
        }
        else
        {
            s.c.OK();
            Assert.False(s.c.NotEnoughPanel.activeSelf);
            AssertLocked(s, true);
        }
        Assert.True(s.holder.activeSelf);
        Assert.Equal(left, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(covers, Owned(1));
        // Buying also selects the character, while a refused purchase leaves the selection on 0.
        Assert.Equal(covers ? 1 : 0, Prefs.GetInt(PrefKeys.SelectedPlayer));
    }

    [Fact]
    public void A_second_confirmation_takes_no_more_coins_and_a_confirmation_the_coins_no_longer_cover_buys_nothing()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.TotalCash, 3500);
        var s = Build(tw);
        tw.Step();
        s.c.PlayersBtn(1);
        s.c.Buy();
        s.c.BuyNow();
        // After the first purchase 2000 coins remain, enough to pay 1500 again. The balance would
        // not stop a second charge, so the check must be that the character is already owned.
        s.c.BuyNow();
        Assert.Equal(2000, Prefs.GetInt(PrefKeys.TotalCash));

        // the question was asked with enough coins, then the balance went (never below zero)
        s.c.PlayersBtn(2);
        s.c.Buy();
        Assert.True(s.c.NotEnoughPanel!.activeSelf);
        s.c.OK();
        Prefs.SetInt(PrefKeys.TotalCash, 3000);
        s.c.Buy();
        // The balance drops between question and answer. BuyNow has to check it again, or 100 -
        // 3000 would leave a negative balance.
        Prefs.SetInt(PrefKeys.TotalCash, 100);
        s.c.BuyNow();
        Assert.Equal(100, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.False(Owned(2));
        Assert.True(s.c.NotEnoughPanel.activeSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.SelectedPlayer));
    }

    [Fact]
    public void NewPlayerUnlockedCongo_selects_a_locked_character_which_the_next_opening_shows_without_its_lock()
    {
        using var tw = new TestWorld();
        var s = Build(tw);
        tw.Step();
        s.c.PlayersBtn(2);
        s.c.Buy();
        // This call selects the character on show and clears the pop-up and lock without taking
        // coins or recording ownership.
        s.c.NewPlayerUnlockedCongo();
        Assert.Equal(2, Prefs.GetInt(PrefKeys.SelectedPlayer));
        Assert.False(Owned(2));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.False(s.c.NotEnoughPanel!.activeSelf);
        AssertLocked(s, false);

        // Closing and reopening the panel reads the selection again and shows character 2 without
        // a lock. Pressing its button looks at ownership instead, so the lock returns.
        s.panel.SetActive(false);
        Assert.False(s.holder.activeSelf);
        s.panel.SetActive(true);
        Assert.True(s.c.Players[2].activeSelf);
        Assert.Equal("CHARACTER 2", s.c.PlayerNameText!.text);
        AssertLocked(s, false);
        s.c.PlayersBtn(2);
        AssertLocked(s, true);
    }

    [Fact]
    public void The_menus_character_follows_the_selection()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.SelectedPlayer, 3);
        var display = tw.Build(() => SelectedCharacterDisplay.Build(Vector3.Zero).GetComponent<SelectedCharacterDisplay>()!);
        tw.Step();
        Assert.Equal(3, display.Shown);
        Assert.StartsWith("Character3 ", display.transform.GetChild(0).name);
        Prefs.SetInt(PrefKeys.SelectedPlayer, 5);
        tw.Step(2);
        Assert.Equal(5, display.Shown);
        // A single child means that the old figure was removed and not left standing inside the
        // new one.
        Assert.Equal(1, display.transform.childCount);
        // No character has number 42, so the display falls back to character 0.
        Prefs.SetInt(PrefKeys.SelectedPlayer, 42);
        tw.Step(2);
        Assert.Equal(0, display.Shown);
    }

    [Fact]
    public void The_menus_character_holds_the_selected_gun_in_place_of_its_own_rifle()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.SelectedGun, 5);
        var display = tw.Build(() => SelectedCharacterDisplay.Build(Vector3.Zero).GetComponent<SelectedCharacterDisplay>()!);
        tw.Step();
        Assert.Equal(5, display.ShownGun);
        var held = display.GetComponentsInChildren<GunPreviewModel>(true);
        // Assert.Single also fails on a second gun model, so this checks the count as well as the
        // index. Passing true includes inactive objects, so a hidden leftover would be found too.
        Assert.Equal(5, Assert.Single(held).gunIndex);
        Assert.NotNull(held[0].Model);
        // nothing of the character's own rifle is drawn beside it
        var rifle = held[0].transform.parent!;
        // The gun hangs under the rifle's own transform, so its renderers have to be filtered out
        // before the rest are required to be off.
        var own = rifle.gameObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => !r.transform.IsChildOf(held[0].transform));
        Assert.All(own, r => Assert.False(r.enabled));
        // Guards against a pass in which everything is hidden: at least one part of the selected
        // gun must be drawn.
        Assert.Contains(held[0].gameObject.GetComponentsInChildren<MeshRenderer>(true), r => r.enabled);

        Prefs.SetInt(PrefKeys.SelectedGun, 9);
        tw.Step(2);
        Assert.Equal(9, Assert.Single(display.GetComponentsInChildren<GunPreviewModel>(true)).gunIndex);
        // A gun number out of range falls back to gun 0.
        Prefs.SetInt(PrefKeys.SelectedGun, 99);
        tw.Step(2);
        Assert.Equal(0, display.ShownGun);
    }

    // Each character is its own: no two share a name, and no two share uniform, headgear and gear.
    [Fact]
    public void At_least_six_characters_each_clearly_distinct()
    {
        var all = Characters.All;
        Assert.True(all.Length >= 6);
        // Name, uniform and headgear are compared one at a time, so two characters with the same
        // uniform fail even if their headgear differs.
        Assert.Equal(all.Length, all.Select(c => c.name).Distinct().Count());
        Assert.Equal(all.Length, all.Select(c => c.look.uniform).Distinct().Count());
        Assert.Equal(all.Length, all.Select(c => c.look.headgear).Distinct().Count());
        Assert.Equal(0, all[0].price);
        // The shop divides stats by 100 to fill its bars, so a range outside 0 to 100 would not
        // fit the bar.
        Assert.All(all, c => Assert.InRange(c.range, 0f, 100f));
    }
}
