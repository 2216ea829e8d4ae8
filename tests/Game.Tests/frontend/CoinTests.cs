/*
 * Tests the coin label and the purse behind it, both of which work on the saved TotalCash value.
 * Label builds a text with its manager, while the purse is called directly through CoinPurse.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class CoinTests
{
    private static CoinsManager Label(TestWorld tw) => tw.Build(() =>
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var t = RectTransform.Create("Coins", canvas.transform).gameObject.AddComponent<Text>();
        var m = canvas.gameObject.AddComponent<CoinsManager>();
        m.CoinsText = t;
        return m;
    });

    [Fact]
    public void The_coin_label_follows_every_change_within_one_frame_and_rewarded_coins_add_up()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.TotalCash, 250);
        var m = Label(tw);
        Assert.Equal("250", m.CoinsText!.text);
        Prefs.SetInt(PrefKeys.TotalCash, 1300);
        tw.Step();
        Assert.Equal("1300", m.CoinsText.text);
        m.RewardedCoins(500);
        // No frame is stepped here: a reward updates the label at once, 1300 + 500 = 1800, while a
        // change made straight in the preferences shows after the next step.
        Assert.Equal("1800", m.CoinsText.text);
        Assert.Equal(1800, Prefs.GetInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void A_negative_saved_balance_shows_zero_logs_once_and_purchases_see_zero()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.TotalCash, -75);
        var m = Label(tw);
        tw.Step(5);
        Assert.Equal("0", m.CoinsText!.text);
        // Five frames ran with the bad balance, yet it may be reported just once.
        Assert.Equal(1, tw.CountLogged("\"TotalCash\" was -75"));
        Assert.False(CoinPurse.TrySpend(1));
        Assert.True(CoinPurse.TrySpend(0));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TotalCash));
    }

    /// <summary>
    /// A sum past int.MaxValue stops there, a negative payout is ignored, and a negative balance
    /// counts as 0, so -20 plus 300 gives 300 and not 280.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 500)]
    [InlineData(int.MaxValue - 10, 500, int.MaxValue)]
    [InlineData(100, -40, 100)]
    [InlineData(-20, 300, 300)]
    public void Payouts_never_wrap_the_balance_below_zero(int start, int add, int expected)
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.TotalCash, start);
        Assert.Equal(expected, CoinPurse.Add(add));
        Assert.Equal(expected, Prefs.GetInt(PrefKeys.TotalCash));
    }
}
