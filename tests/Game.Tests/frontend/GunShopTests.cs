/*
 * Exercises the gun shop controller on a small shop assembled in code, with no scene loaded. Build
 * fills the controller's parallel lists from the Prices and Values tables and hands back the
 * objects a test needs to look at. A test writes the starting profile into Prefs, builds the shop,
 * presses buttons through calls such as GunsBtn and BuyNow, then reads the result from Prefs and
 * from which objects are active. Profile values that opening the shop depends on must be stored
 * before Build runs. Timed effects, the filling bars and the passing message, are checked by
 * stepping the world's clock.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class GunShopTests
{
    // Four guns: gun 0 free, then three priced ones with their five values in per cent.
    private static readonly int[] Prices = { 0, 500, 1000, 2000 };
    /// <summary>
    /// Columns are range, damage, fire rate, scope and ammo. Build relies on this order, and the
    /// bars and labels arrays use the same index, so moving a column here means moving it there
    /// too.
    /// </summary>
    private static readonly float[][] Values =
    {
        new[] { 20f, 30f, 40f, 10f, 50f },
        new[] { 53f, 59f, 100f, 0f, 25f },
        new[] { 90f, 10f, 10f, 10f, 10f },
        new[] { 30f, 80f, 60f, 70f, 40f },
    };

    /// <summary>
    /// Handles on one built shop. The holder and the price box are not passed to the controller by
    /// Build, so tests need them here to see what it does to them.
    /// </summary>
    private sealed class Shop
    {
        public required GunSelectionController c;
        public required GameObject panel;
        public required GameObject holder;
        public required GameObject priceBox;
        public required Image[] bars;
        public required Text[] labels;
    }

    /// <summary>
    /// Build adds one entry per gun to each list, so a gun's index means the same gun in all of
    /// them and in the Prefs keys. The panel gets its active state before the controller is added
    /// to it.
    /// </summary>
    private static Shop Build(TestWorld tw, bool open = true) => tw.Build(() =>
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = RectTransform.Create("GunsSelectionPanel", canvas.transform).gameObject;
        panel.SetActive(open);
        var c = panel.AddComponent<GunSelectionController>();
        var holder = new GameObject("GunDisplay");
        for (var i = 0; i < Prices.Length; i++)
        {
            // The guns hang under the holder, outside the panel, so closing the panel does not
            // hide them through the hierarchy.
            c.Guns.Add(new GameObject("Gun" + i, holder.transform));
            c.LocksImg.Add(RectTransform.Create("Lock" + i, panel.transform).gameObject);
            c.GunsName.Add("GUN " + i);
            c.GunsPrice.Add(Prices[i]);
            c.Range.Add(Values[i][0]);
            c.Damage.Add(Values[i][1]);
            c.FireRate.Add(Values[i][2]);
            c.Scope.Add(Values[i][3]);
            c.AmmoRate.Add(Values[i][4]);
        }
        var bars = new Image[5];
        var labels = new Text[5];
        for (var i = 0; i < 5; i++)
        {
            bars[i] = RectTransform.Create("Bar" + i, panel.transform).gameObject.AddComponent<Image>();
            labels[i] = RectTransform.Create("Label" + i, panel.transform).gameObject.AddComponent<Text>();
        }
        c.RangeSlider = bars[0];
        c.DamageSlider = bars[1];
        c.FireRateSlider = bars[2];
        c.ScopeSlider = bars[3];
        c.AmmoRateImage = bars[4];
        c.Rangetext = labels[0];
        c.DamageValue = labels[1];
        c.Firerate = labels[2];
        c.Mobility = labels[3];
        c.Ammo = labels[4];
        c.BuyBtn = RectTransform.Create("BuyBtn", panel.transform).gameObject;
        c.rwdsbtn = RectTransform.Create("rwdsbtn", panel.transform).gameObject;
        c.SelectBtn = RectTransform.Create("SelectBtn", panel.transform).gameObject;
        // The controller receives only the price text, yet tests expect this box to appear and
        // vanish, so it has to be reached as the text's parent. Keep the text directly inside it.
        var priceBox = RectTransform.Create("PriceBox", panel.transform).gameObject;
        c.GunPriceText = RectTransform.Create("Price", priceBox.transform).gameObject.AddComponent<Text>();
        c.GunNameText = RectTransform.Create("Name", panel.transform).gameObject.AddComponent<Text>();
        c.GunNameText1 = RectTransform.Create("Name1", panel.transform).gameObject.AddComponent<Text>();
        c.enoughcoins = RectTransform.Create("enoughcoins", panel.transform).gameObject.AddComponent<Text>();
        // Both messages start hidden, so a test that later finds one active knows that a purchase
        // attempt showed it.
        c.enoughcoins.gameObject.SetActive(false);
        c.UnlockedMessage = RectTransform.Create("Unlocked", panel.transform).gameObject;
        c.UnlockedMessage.SetActive(false);
        return new Shop { c = c, panel = panel, holder = holder, priceBox = priceBox, bars = bars, labels = labels };
    });

    /// <summary>
    /// A gun that was never stored reads 0 and so counts as not owned.
    /// </summary>
    private static bool Owned(int gun) => Prefs.GetInt(PrefKeys.GunUnlocked(gun)) == 1;

    // ---- the bars ----

    [Theory]
    [InlineData(53f, "52%")]
    [InlineData(59f, "58%")]
    [InlineData(100f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(50f, "50%")]
    [InlineData(29f, "29%")]
    public void A_bars_label_is_its_fill_times_a_hundred_in_single_precision_truncated(float percent, string label) =>
        Assert.Equal(label, GunSelectionController.BarLabel(GunSelectionController.BarTarget(percent)));

    /// <summary>
    /// BarTarget divides by 100 and BarLabel multiplies back and truncates. In single precision
    /// 0.53 times 100 comes to about 52.999996, which gives "52%", while 0.29 times 100 rounds to
    /// exactly 29. Doing the sum in double precision would change which values fall short, 29 among
    /// them, and fail this test.
    /// </summary>
    [Fact]
    public void Only_fifty_three_and_fifty_nine_read_below_themselves()
    {
        var off = new List<int>();
        for (var v = 0; v <= 100; v++)
        {
            if (GunSelectionController.BarLabel(GunSelectionController.BarTarget(v)) != v + "%") off.Add(v);
        }
        Assert.Equal(new[] { 53, 59 }, off);
    }

    /// <summary>
    /// Gun 3 is stored as owned and selected before the build, so opening the shop starts the bars
    /// towards 30, 80, 60, 70 and 40 per cent without a press.
    /// </summary>
    [Fact]
    public void The_bars_fill_at_one_bar_a_second_and_end_on_their_targets_with_the_longest_label_left_below()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.GunUnlocked(3), 1);
        Prefs.SetInt(PrefKeys.SelectedGun, 3);
        var s = Build(tw);
        tw.StepSeconds(0.5f);
        // after half a second every bar still moving stands near half full
        Assert.InRange(s.bars[1].fillAmount, 0.45f, 0.55f);
        // The range bar needs only 0.3 seconds, so it has finished by now. The comparison is exact
        // because a finished bar sits on its target and not a frame's step past it.
        Assert.Equal(0.3f, s.bars[0].fillAmount);
        // Two seconds in total outlast the longest fill, which takes about 0.8 seconds.
        tw.StepSeconds(1.5f);
        var v = Values[3];
        for (var i = 0; i < 5; i++) Assert.Equal(v[i] / 100f, s.bars[i].fillAmount);
        Assert.Equal("30%", s.labels[0].text);
        Assert.Equal("60%", s.labels[2].text);
        Assert.Equal("70%", s.labels[3].text);
        Assert.Equal("40%", s.labels[4].text);
        // the damage bar (80) moves longest: its label keeps its last value below the target
        Assert.Equal("79%", s.labels[1].text);
    }

    /// <summary>
    /// Fills started by different presses run side by side on the same bar, and the one that
    /// finishes last decides where the bar rests.
    /// </summary>
    [Fact]
    public void A_new_gun_does_not_stop_the_bars_still_moving_for_the_last_one()
    {
        using var tw = new TestWorld();
        var s = Build(tw);
        // Gun 0's longest fill is 50 per cent, so one second lets its bars settle before the first
        // press.
        tw.StepSeconds(1f);
        s.c.GunsBtn(2);
        tw.StepSeconds(0.2f);
        // Counted from empty bars, gun 2's range fill still has about 0.7 seconds to run here
        // against 0.53 for gun 1, so it ends last. Its damage fill, only 0.1 long, is already
        // over.
        s.c.GunsBtn(1);
        tw.StepSeconds(2f);
        // range: gun 2's 0.9 ends after gun 1's 0.53; damage: gun 1's 0.59 ends after gun 2's 0.1
        Assert.Equal(0.9f, s.bars[0].fillAmount);
        Assert.Equal(0.59f, s.bars[1].fillAmount);
    }

    // ---- opening and choosing ----

    [Fact]
    public void A_fresh_profile_owns_gun_zero_and_shows_every_other_gun_locked()
    {
        using var tw = new TestWorld();
        var s = Build(tw);
        tw.Step();
        Assert.Same(s.c, GunSelectionController.instance);
        Assert.True(Owned(0));
        Assert.False(s.c.LocksImg[0].activeSelf);
        // Skipping the first lock leaves the priced guns, none of which a fresh profile owns.
        Assert.All(s.c.LocksImg.Skip(1), l => Assert.True(l.activeSelf));
        Assert.True(s.c.SelectBtn!.activeSelf);
        Assert.False(s.c.rwdsbtn!.activeSelf);
        Assert.False(s.c.BuyBtn!.activeSelf);
        Assert.False(s.priceBox.activeSelf);
        Assert.True(s.c.Guns[0].activeSelf);
        Assert.Equal("GUN 0", s.c.GunNameText!.text);
    }

    /// <summary>
    /// SelectedGun follows whatever gun is on view, while ShowGun changes only for an owned one.
    /// The two keys let the shop display a locked gun without losing the last usable choice.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pressing_a_gun_stores_it_as_selected_but_only_an_owned_one_as_shown(bool owned)
    {
        using var tw = new TestWorld();
        if (owned) Prefs.SetInt(PrefKeys.GunUnlocked(2), 1);
        var s = Build(tw);
        tw.Step();
        s.c.GunsBtn(2);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.SelectedGun));
        Assert.Equal(owned ? 2 : 0, Prefs.GetInt(PrefKeys.ShowGun));
        // A missing ShowGun reads 0, the same as a stored gun 0, so the key's presence is checked
        // to prove that a locked gun wrote nothing.
        Assert.Equal(owned, Prefs.HasKey(PrefKeys.ShowGun));
        Assert.Equal(!owned, s.c.BuyBtn!.activeSelf);
        Assert.Equal(!owned, s.c.rwdsbtn!.activeSelf);
        Assert.Equal(!owned, s.priceBox.activeSelf);
        Assert.Equal(owned, s.c.SelectBtn!.activeSelf);
        if (!owned) Assert.Equal("1000", s.c.GunPriceText!.text);
        Assert.True(s.c.Guns[2].activeSelf);
        Assert.False(s.c.Guns[0].activeSelf);
        Assert.Equal("GUN 2", s.c.GunNameText1!.text);
    }

    /// <summary>
    /// Pressing gun 1 and then gun 3 leaves SelectedGun on 3, which is not owned. Closing the panel
    /// has to bring it back to 1, or the level would start with a locked gun.
    /// </summary>
    [Fact]
    public void Leaving_the_shop_on_a_locked_gun_starts_the_next_level_with_the_last_owned_one()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.GunUnlocked(1), 1);
        var s = Build(tw);
        tw.Step();
        s.c.GunsBtn(1);
        s.c.GunsBtn(3);
        Assert.Equal(3, Prefs.GetInt(PrefKeys.SelectedGun));
        s.panel.SetActive(false);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.SelectedGun));
        Assert.True(tw.Logged("gun 3 is not owned, so the next level starts with gun 1"));

        // a profile saved while a locked gun was on view opens on an owned one
        Prefs.SetInt(PrefKeys.SelectedGun, 2);
        // Reopening repairs the stored 2 in the same way, and the gun on view and the pointer must
        // agree with the repaired value.
        s.panel.SetActive(true);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.SelectedGun));
        Assert.True(s.c.Guns[1].activeSelf);
        Assert.Equal(1, s.c.pointer);
    }

    /// <summary>
    /// One index lies above the range and one below it. Each is logged once, and neither may move
    /// the pointer or write SelectedGun.
    /// </summary>
    [Fact]
    public void A_press_for_a_gun_not_in_the_shop_is_logged_and_ignored()
    {
        using var tw = new TestWorld();
        var s = Build(tw);
        tw.Step();
        s.c.GunsBtn(9);
        s.c.GunsBtn(-1);
        Assert.Equal(0, s.c.pointer);
        Assert.False(Prefs.HasKey(PrefKeys.SelectedGun));
        Assert.Equal(2, tw.CountLogged("Gun shop: there is no gun"));
    }

    // ---- buying ----

    [Theory]
    [InlineData(1000, true, 0)]
    [InlineData(999, false, 999)]
    [InlineData(5000, true, 4000)]
    [InlineData(-50, false, 0)]
    public void Buying_with_coins_takes_the_price_only_when_the_balance_covers_it(int balance, bool bought, int left)
    {
        // Gun 2 costs 1000, so a balance of exactly 1000 buys it and leaves 0, while 999 is
        // refused and left untouched. A balance of -50 is reported once, reads 0 afterwards and
        // buys nothing.
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.TotalCash, balance);
        var s = Build(tw);
        tw.Step();
        s.c.GunsBtn(2);
        s.c.BuyNow();
        Assert.Equal(left, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(bought, Owned(2));
        // A purchase sets two keys, GunUnlocked and GunPurchased, and they must change together.
        Assert.Equal(bought, Prefs.GetInt(PrefKeys.GunPurchased(2)) == 1);
        Assert.Equal(!bought, s.c.enoughcoins!.gameObject.activeSelf);
        Assert.Equal(bought, s.c.SelectBtn!.activeSelf);
        Assert.Equal(!bought, s.c.LocksImg[2].activeSelf);
        Assert.Equal(balance < 0 ? 1 : 0, tw.CountLogged("a balance cannot be negative"));
        Assert.Equal(bought, s.c.UnlockedMessage!.activeSelf);
        // A refused purchase shows no unlock message, so there is nothing to close.
        if (!bought) return;
        // closing the message confirms the gun and puts the price away
        s.c.GunUnlockedCongratulations();
        Assert.False(s.c.UnlockedMessage.activeSelf);
        Assert.False(s.priceBox.activeSelf);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.SelectedGun));
    }

    /// <summary>
    /// The presses come at 0 and 2 seconds. The message is still up at 2.9 and gone at 3.1, so the
    /// second press does not extend it to 5 seconds.
    /// </summary>
    [Fact]
    public void The_not_enough_message_stays_three_seconds_and_the_first_of_two_presses_to_end_hides_it()
    {
        using var tw = new TestWorld();
        var s = Build(tw);
        tw.Step();
        s.c.GunsBtn(3);
        s.c.BuyNow();
        tw.StepSeconds(2f);
        s.c.BuyNow();
        tw.StepSeconds(0.9f);
        Assert.True(s.c.enoughcoins!.gameObject.activeSelf);
        tw.StepSeconds(0.2f);
        Assert.False(s.c.enoughcoins.gameObject.activeSelf);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.False(Owned(3));
    }

    /// <summary>
    /// With 2500 coins a second charge of 1000 would be affordable, so the 1500 left shows that
    /// ownership stops it and not a lack of money.
    /// </summary>
    [Fact]
    public void A_second_press_of_buy_does_not_take_the_coins_twice()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.TotalCash, 2500);
        var s = Build(tw);
        tw.Step();
        s.c.GunsBtn(2);
        s.c.BuyNow();
        s.c.BuyNow();
        Assert.Equal(1500, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.True(Owned(2));
    }

    [Fact]
    public void The_rewarded_ad_unlocks_the_gun_on_view_without_coins()
    {
        using var tw = new TestWorld();
        var s = Build(tw);
        var rewards = tw.Build(() => new GameObject("Rewards").AddComponent<RewardManager>());
        tw.Step();
        s.c.GunsBtn(3);
        // Switched off first, so that finding the holder active afterwards proves the unlock
        // turned it on again.
        s.holder.SetActive(false);
        // the shop's ad button sets reward id 1; the watched ad pays out through the dispatcher
        rewards._ID = 1;
        // Called directly, as if the ad had just been watched to its end. The profile holds no
        // coins, so the unlock cannot have come from a normal purchase.
        rewards.OnEndRewardedAds();
        Assert.True(Owned(3));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.GunPurchased(3)));
        Assert.Equal(3, Prefs.GetInt(PrefKeys.SelectedGun));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.True(s.holder.activeSelf);
        Assert.False(s.c.BuyBtn!.activeSelf);
        Assert.True(s.c.SelectBtn!.activeSelf);
        Assert.False(s.c.LocksImg[3].activeSelf);
    }

    /// <summary>
    /// Gun 3 costs 2000, so the saved profile may hold either 3000 coins and no gun or 1000 coins
    /// and the gun. A pair such as 1000 and no gun would mean the two values reached the disk
    /// separately.
    /// </summary>
    [Fact]
    public void A_kill_at_any_frame_of_a_purchase_leaves_both_the_coins_and_the_gun_or_neither()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.TotalCash, 3000);
        // Puts the starting balance on disk, so that the first reading can find 3000 coins.
        tw.World.Prefs.Flush();
        var s = Build(tw);
        tw.Step();
        s.c.GunsBtn(3);
        s.c.BuyNow();
        var seen = new HashSet<(int cash, int owned)>();
        for (var frame = 0; frame <= 40; frame++)
        {
            // what a relaunch would find if the game died now (the last frame saves as quitting does)
            if (frame == 40) tw.World.Prefs.Flush();
            // Read before the step, so frame 0 catches the state right after the press, before
            // another frame has run.
            seen.Add(OnDisk(tw));
            tw.Step();
        }
        Assert.Subset(new HashSet<(int, int)> { (3000, 0), (1000, 1) }, seen);
        // The subset check alone would pass if the purchase were never saved, so the final state
        // is required as well.
        Assert.Equal((1000, 1), OnDisk(tw));

        // Opens a second store on the same directory, because the live Prefs would show values
        // that are not saved yet. Its own silent log keeps its messages out of the world's log.
        static (int, int) OnDisk(TestWorld tw)
        {
            using var log = new LogSink { EchoToConsole = false };
            using var disk = new PreferenceStore(tw.DataDirectory, log);
            return (disk.GetInt(PrefKeys.TotalCash), disk.GetInt(PrefKeys.GunUnlocked(3)));
        }
    }

    [Fact]
    public void PaintGun_puts_the_material_on_every_paint_part()
    {
        using var tw = new TestWorld();
        var s = Build(tw);
        var parts = tw.Build(() =>
        {
            var list = new List<MeshRenderer>();
            for (var i = 0; i < 3; i++)
            {
                var r = new GameObject("Part" + i).AddComponent<MeshRenderer>();
                r.mesh = Mesh.Cube;
                r.material = new Material("Factory");
                list.Add(r);
                s.c.PainPArts.Add(r.gameObject);
            }
            return list;
        });
        var desert = new Material("Desert", new Color(0.9f, 0.8f, 0.5f));
        s.c.PaintGun(desert);
        // Compares references: the parts share the one material passed in, so a copy per part
        // would fail.
        Assert.All(parts, r => Assert.Same(desert, r.material));
    }
}
