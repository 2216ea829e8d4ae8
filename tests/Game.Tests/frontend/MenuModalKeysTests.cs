/*
 * Checks that a house ad card, or the daily reward, keeps Escape and Enter from the menu panels
 * below it. Each key test builds a MenuFixture, opens a card over a chosen panel, waits for or
 * stays short of the card's close delay, and taps a key. It then compares the current card and the
 * visible panels with what they were before. The last test covers the opening state the others
 * build on.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>A house ad or a prompt over the menu takes the keys: what closes it never reaches the panels beneath.</summary>
public sealed class MenuModalKeysTests
{
    /// <summary>
    /// The second step gives a reaction that comes one frame late the chance to show before the
    /// asserts run.
    /// </summary>
    private static void Tap(MenuFixture f, KeyCode key)
    {
        f.tw.Devices.Tap(key);
        f.tw.Step();
        f.tw.Step();
    }

    private static HouseAdCard OpenCard(MenuFixture f, HouseAdKind kind, Action? closed = null) =>
        f.tw.Build(() => HouseAdCard.Open(kind, HouseCreative.Pick(0), false, closed ?? (() => { })));

    [Theory]
    [InlineData(HouseAdKind.Interstitial, "level")]
    [InlineData(HouseAdKind.AppOpen, "level")]
    [InlineData(HouseAdKind.Interstitial, "mode")]
    [InlineData(HouseAdKind.AppOpen, "main")]
    public void Escape_closes_the_ad_and_leaves_the_panel_under_it(HouseAdKind kind, string panel)
    {
        // Today's reward is stored as claimed, which keeps the daily panel from opening and taking
        // the keys itself.
        using var f = new MenuFixture(() => Prefs.SetString(PrefKeys.sysString, DailyRewardClock.Pack(DailyRewardClock.Current)));
        f.ShowOnly(panel, panel != "main");
        f.tw.Step();
        var card = OpenCard(f, kind);
        // Half a second past the delay, so the card can be closed by the time the key arrives.
        f.tw.StepSeconds(HouseAdCard.InterstitialCloseDelay + 0.5f);
        Assert.NotNull(HouseAdCard.Current);

        Tap(f, KeyCode.Escape);

        Assert.Null(HouseAdCard.Current);
        // Closing may destroy the card or just deactivate it; both count as gone.
        Assert.True(card.IsDestroyed || !card.gameObject.activeInHierarchy);
        Assert.Equal(panel, f.Visible());
        // the next Escape is the menu's again
        Tap(f, KeyCode.Escape);
        Assert.NotEqual(panel, f.Visible());
    }

    [Fact]
    public void Enter_presses_the_app_open_cards_continue_and_nothing_beneath()
    {
        using var f = new MenuFixture(() => Prefs.SetString(PrefKeys.sysString, DailyRewardClock.Pack(DailyRewardClock.Current)));
        Assert.Equal("main", f.Visible());
        var closed = 0;
        OpenCard(f, HouseAdKind.AppOpen, () => closed++);
        f.tw.StepSeconds(HouseAdCard.AppOpenCloseDelay + 0.5f);

        Tap(f, KeyCode.Return);

        // Counting the calls, rather than setting a flag, also catches a callback that runs twice.
        Assert.Equal(1, closed);
        Assert.Null(HouseAdCard.Current);
        // PLAY, the main panel's first focus, was not pressed by the same Enter
        Assert.Equal("main", f.Visible());
    }

    [Fact]
    public void A_card_that_cannot_close_yet_still_takes_escape()
    {
        using var f = new MenuFixture(() => Prefs.SetString(PrefKeys.sysString, DailyRewardClock.Pack(DailyRewardClock.Current)));
        f.ShowOnly("level", false);
        f.tw.Step();
        OpenCard(f, HouseAdKind.Interstitial);
        // A single frame passes here, so the close delay is still running when Escape is tapped.
        f.tw.Step();

        Tap(f, KeyCode.Escape);

        Assert.NotNull(HouseAdCard.Current);
        Assert.Equal("level", f.Visible());
        HouseAdCard.Current!.Close();
    }

    [Fact]
    public void The_daily_reward_takes_escape_from_the_app_open_card_and_shows_its_focus()
    {
        // No claim is stored, so the daily reward opens with the menu and lies under the card.
        using var f = new MenuFixture();
        var daily = f.menu.DailyRewardPanel!;
        Assert.True(daily.activeInHierarchy);
        OpenCard(f, HouseAdKind.AppOpen);
        f.tw.StepSeconds(HouseAdCard.AppOpenCloseDelay + 0.5f);

        Tap(f, KeyCode.Escape);

        // the ad is gone, the daily reward is still up and its claim has the visible focus
        Assert.Null(HouseAdCard.Current);
        Assert.True(daily.activeInHierarchy);
        var nav = UISystem.Current.Navigation;
        Assert.True(nav.keyboardMode);
        Assert.Equal("Day1", UISystem.Current.currentSelected?.gameObject.name);
    }

    [Fact]
    public void A_new_players_first_menu_has_the_main_panel_behind_the_daily_reward()
    {
        using var f = new MenuFixture();
        Assert.True(f.menu.DailyRewardPanel!.activeInHierarchy);
        // Visible does not list the daily reward, so "main" is the whole answer even while that
        // panel is up.
        Assert.Equal("main", f.Visible());
        Assert.False(f.menu.GunsSelectionPanel!.activeInHierarchy);
    }
}
