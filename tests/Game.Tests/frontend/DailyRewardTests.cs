/*
 * Tests the daily reward panel, the rule that decides when it opens, and the text form in which
 * the last claim time is saved. Two preferences carry the state: ClaimedDays is the position in
 * the row of seven, and sysString is the packed time of the last claim. Build replaces the static
 * DailyRewardClock.Now with a fixed time, so waiting is simulated by changing the clock or by
 * storing an older claim through Ago. A claim runs through RewardAddBtnAction, which pays and
 * saves, and then OK, which closes the panel.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class DailyRewardTests
{
    /// <summary>
    /// The offset is one hour, so this moment is 11:00 in universal time. Code that mixed local and
    /// universal time would be an hour out.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 26, 12, 0, 0, TimeSpan.FromHours(1));

    private sealed class Panel
    {
        public required DailyRewardController c;
        public required GameObject main;
    }

    private static Panel Build(TestWorld tw, bool open = true, DateTimeOffset? now = null)
    {
        var at = now ?? Noon;
        // The clock is static and stays replaced until something sets it again, so a test that
        // moves time on must do so after Build.
        DailyRewardClock.Now = () => at;
        return tw.Build(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var main = RectTransform.Create("MainMenuPanel", canvas.transform).gameObject;
            var panel = RectTransform.Create("DailyRewardPanel", canvas.transform).gameObject;
            // With open false the panel starts inactive, as the OpenIfDue tests need, since they
            // check whether that call activates it.
            panel.SetActive(open);
            var c = panel.AddComponent<DailyRewardController>();
            for (var i = 0; i < 7; i++)
            {
                var b = RectTransform.Create("Day" + i, panel.transform).gameObject.AddComponent<Button>();
                c.DailyRewardBtns.Add(b);
                c.Claim.Add(RectTransform.Create("Claim", b.transform).gameObject);
                c.Claimed.Add(RectTransform.Create("Claimed", b.transform).gameObject);
            }
            c.CongratulationsPanel = RectTransform.Create("Congratulations", panel.transform).gameObject;
            c.CongratulationsPanel.SetActive(false);
            c.NextRewardText = RectTransform.Create("Next", panel.transform).gameObject.AddComponent<Text>();
            return new Panel { c = c, main = main };
        });
    }

    /// <summary>
    /// A negative span gives a time after Noon, which is how the clock-set-back case is made.
    /// </summary>
    private static string Ago(TimeSpan t) => DailyRewardClock.Pack(Noon - t);

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_day_of_the_row_is_claimable_the_earlier_ones_claimed_and_the_later_ones_blank(int claimed)
    {
        using var tw = new TestWorld();
        if (claimed > 0) Prefs.SetInt(PrefKeys.ClaimedDays, claimed);
        // Thirty hours is more than a day, so the next reward is due. With 3 days claimed, entries
        // 0 to 2 show as claimed, 3 can be claimed and 4 to 6 stay blank.
        if (claimed > 0) Prefs.SetString(PrefKeys.sysString, Ago(TimeSpan.FromHours(30)));
        var p = Build(tw);
        tw.Step();
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(i < claimed, p.c.Claimed[i].activeSelf);
            Assert.Equal(i == claimed, p.c.Claim[i].activeSelf);
            Assert.Equal(i == claimed, p.c.DailyRewardBtns[i].interactable);
        }
        Assert.Equal("", p.c.NextRewardText!.text);
    }

    [Fact]
    public void Seven_claims_pay_each_day_and_the_seventh_wraps_the_row_to_day_zero()
    {
        using var tw = new TestWorld();
        var paid = 0;
        var now = Noon;
        for (var day = 0; day < 7; day++)
        {
            var p = Build(tw, true, now);
            tw.Step();
            Assert.True(p.c.DailyRewardBtns[day].interactable);
            p.c.RewardAddBtnAction(ShopPanels.DailyAmounts[day]);
            paid += ShopPanels.DailyAmounts[day];
            Assert.True(p.c.CongratulationsPanel!.activeSelf);
            // The button stays usable until OK is pressed, so paying twice has to be prevented
            // inside the claim itself.
            Assert.True(p.c.DailyRewardBtns[day].interactable);
            p.c.OK();
            Assert.False(p.c.gameObject.activeSelf);
            Assert.False(p.c.CongratulationsPanel.activeSelf);
            Assert.Equal(paid, Prefs.GetInt(PrefKeys.TotalCash));
            // The seventh claim (day 6) sets the position back to 0 instead of 7.
            Assert.Equal(day == 6 ? 0 : day + 1, Prefs.GetInt(PrefKeys.ClaimedDays));
            var stored = Prefs.GetString(PrefKeys.sysString);
            Assert.StartsWith("-", stored);
            Assert.True(DailyRewardClock.TryUnpack(stored, out var when));
            Assert.Equal(now.UtcDateTime, when);
            // Removes the whole canvas, so the panel of one day is gone before the next is built.
            Component.Destroy(p.c.transform.parent!.gameObject);
            tw.Step();
            // Five minutes over a day keeps each claim clearly due and lets the time of day drift,
            // as it would for a player.
            now = now.AddDays(1).AddMinutes(5);
        }
        Assert.Equal(2650, paid);
    }

    [Fact]
    public void A_second_press_of_the_day_pays_nothing_and_nothing_is_due_until_a_day_has_passed()
    {
        using var tw = new TestWorld();
        var p = Build(tw);
        tw.Step();
        p.c.RewardAddBtnAction(100);
        // The second press comes before OK. The balance must stay at 100 and the position at 1.
        p.c.RewardAddBtnAction(100);
        Assert.Equal(100, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ClaimedDays));
        p.c.OK();

        // shown again the same day: nothing to claim, and the wait is told
        DailyRewardClock.Now = () => Noon.AddHours(1.5);
        p.c.gameObject.SetActive(true);
        Assert.All(p.c.DailyRewardBtns, b => Assert.False(b.interactable));
        Assert.True(p.c.Claimed[0].activeSelf);
        Assert.False(p.c.Claim[1].activeSelf);
        Assert.Equal("NEXT REWARD IN 22H 30M", p.c.NextRewardText!.text);
        // Calls the handler directly, past the disabled button, to show that the claim checks the
        // waiting time itself.
        p.c.RewardAddBtnAction(150);
        Assert.Equal(100, Prefs.GetInt(PrefKeys.TotalCash));
    }

    /// <summary>
    /// The limit is inclusive: 23 hours is too early and exactly 24 is due. A gap of 40 days is
    /// simply due, and text that can't be read counts as due with a warning, so a damaged value
    /// doesn't lock the player out.
    /// </summary>
    public static TheoryData<string, bool, string> ClaimTimes() => new()
    {
        // (stored "sysString" or null for none, due, log line)
        { null!, true, "" },
        { Ago(TimeSpan.FromHours(23)), false, "" },
        { Ago(TimeSpan.FromHours(24)), true, "" },
        { Ago(TimeSpan.FromDays(40)), true, "" },
        { "not a time", true, "is not one; the next day can be claimed now" },
        { "", true, "is not one" },
        { Ago(TimeSpan.FromDays(-3)), false, "later than the clock" },
    };

    [Theory]
    [MemberData(nameof(ClaimTimes))]
    public void The_menu_opens_the_panel_when_the_last_claim_is_a_day_old_or_never_happened(string? stored, bool due, string logged)
    {
        using var tw = new TestWorld();
        if (stored != null) Prefs.SetString(PrefKeys.sysString, stored);
        var p = Build(tw, open: false);
        tw.Step();
        Assert.Equal(due, DailyRewardController.OpenIfDue(p.c.gameObject, p.main));
        Assert.Equal(due, p.c.gameObject.activeSelf);
        // Rows without an expected message must log nothing at warning level or above, so ordinary
        // claims stay quiet.
        if (logged != "") Assert.True(tw.Logged(logged, LogLevel.Warning));
        else Assert.DoesNotContain(tw.Log, l => l.Level >= LogLevel.Warning);
        if (logged == "later than the clock")
        {
            // the clock set back: the claim time comes back to now, so the wait is a day from here
            Assert.True(DailyRewardClock.TryUnpack(Prefs.GetString(PrefKeys.sysString), out var when));
            // Left at three days ahead, the saved time would mean a wait of four days. Moving it
            // to now cuts that to one.
            Assert.Equal(Noon.UtcDateTime, when);
        }
    }

    [Fact]
    public void The_panel_stays_closed_when_the_menu_opens_on_another_panel()
    {
        using var tw = new TestWorld();
        var p = Build(tw, open: false);
        // A reward is due, as nothing was ever claimed; the inactive main menu alone keeps the
        // panel closed.
        p.main.SetActive(false);
        tw.Step();
        Assert.False(DailyRewardController.OpenIfDue(p.c.gameObject, p.main));
        Assert.False(p.c.gameObject.activeSelf);
    }

    /// <summary>
    /// Valid positions are 0 to 6, so 7 is the first one past the end. After the restart, day 0 is
    /// claimed and the position becomes 1.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(1000)]
    public void A_claimed_day_outside_the_row_is_logged_and_starts_the_row_again(int stored)
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.ClaimedDays, stored);
        var p = Build(tw);
        tw.Step();
        Assert.True(tw.Logged("\"ClaimedDays\" was " + stored, LogLevel.Warning));
        Assert.True(p.c.DailyRewardBtns[0].interactable);
        p.c.RewardAddBtnAction(100);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ClaimedDays));
    }

    [Fact]
    public void A_claim_is_whole_before_the_congratulations_are_closed()
    {
        using var tw = new TestWorld();
        var p = Build(tw);
        tw.Step();
        // Writes the state before the claim to storage, so what the relaunch finds beyond it comes
        // from the claim.
        tw.World.Prefs.Flush();
        p.c.RewardAddBtnAction(100);
        // killed before the congratulations were closed: the relaunch has the whole claim
        tw.World.Prefs.Flush();
        var world = tw.Relaunch();
        // Prefs is read through static calls, so the relaunched world has to be made current
        // before the checks.
        world.MakeCurrent();
        Assert.Equal(100, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ClaimedDays));
        Assert.True(Prefs.HasKey(PrefKeys.sysString));
    }

    /// <summary>
    /// The offsets move the universal date both ways: 23:30 at -7 hours is 06:30 the next day, and
    /// 03:14:08 at +5:30 is 21:44:08 the day before.
    /// </summary>
    public static TheoryData<DateTimeOffset> Moments() => new()
    {
        new DateTimeOffset(2026, 12, 26, 12, 0, 0, TimeSpan.FromHours(1)),
        new DateTimeOffset(2026, 6, 1, 23, 30, 0, TimeSpan.FromHours(-7)),
        new DateTimeOffset(1999, 12, 31, 23, 59, 59, TimeSpan.Zero),
        new DateTimeOffset(2038, 1, 19, 3, 14, 8, new TimeSpan(5, 30, 0)),
    };

    // The stored form: universal ticks since year 1 with the local marker in the top bits, as negative decimal text.
    [Theory]
    [MemberData(nameof(Moments))]
    public void A_claim_time_is_stored_as_negative_decimal_text_of_the_marked_universal_ticks(DateTimeOffset local)
    {
        var text = DailyRewardClock.Pack(local);
        Assert.Matches("^-[0-9]+$", text);
        // Universal ticks are worked out by hand here, so Pack is checked against separate
        // arithmetic and not against itself.
        var ticks = local.Ticks - local.Offset.Ticks;
        // The ticks of any DateTime are below 2^62, so adding long.MinValue sets just the top bit
        // and the result is negative for each valid date.
        Assert.Equal(ticks + long.MinValue, long.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(DailyRewardClock.TryUnpack(text, out var utc));
        Assert.Equal(local.UtcDateTime, utc);
        // The kind matters as well as the value, since DateTime equality compares ticks and
        // ignores it.
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
    }
}
