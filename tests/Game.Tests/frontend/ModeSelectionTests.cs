/*
 * Covers the mode selection panel: the progress label and bar, the locks, the stored choice and
 * the modes opened by a rewarded ad. OpenModes writes profile keys through the fixture, loads the
 * menu and presses start, so each test begins with the panel open. Progress is animated, so those
 * tests step time before they read the label, and Shown turns its text back into a number. The
 * unlock tests read button and lock states straight after opening.
 */
using DeadshotOps.Engine;

namespace DeadshotOps.Game.Tests;

public class ModeSelectionTests
{
    private static MenuFixture OpenModes(Action? prepare = null)
    {
        var f = new MenuFixture(prepare);
        f.menu.MainMenuBtnAction("start");
        return f;
    }

    /// <summary>
    /// Strips the percent sign and parses the rest, so "00%" gives 0 and "05%" gives 5.
    /// </summary>
    private static int Shown(Text label) => int.Parse(label.text.TrimEnd('%'));

    // a fresh profile reads 1 and shows 00%; 16 of 30 stops just below 50; past the end the label stops at 100
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(16, 46, 49)]
    [InlineData(4, 8, 9)]
    [InlineData(58, 100, 100)]
    public void The_percentage_counts_up_to_the_progress_and_stops_below_it(int? progress, int lowest, int highest)
    {
        // The share is the stored number less one, over 30: 16 gives 15/30, or 50%, and 4 gives
        // 3/30, or 10%. The count stops a little short of its target, hence the ranges 46 to 49
        // and 8 to 9. A null leaves the key unwritten and must read like 1.
        using var f = OpenModes(() =>
        {
            if (progress is { } u) Prefs.SetInt(PrefKeys.LevelsUnlocked(0), u);
        });
        // At one bar a second the largest case, 57/30 or 1.9 bars, is finished within three
        // seconds.
        f.tw.StepSeconds(3f);
        var label = f.modes.ChapterTextProgress[0];
        Assert.InRange(Shown(label), lowest, highest);
        Assert.Matches("^[0-9]{2,3}%$", label.text);
        // the other modes of a fresh profile never move
        Assert.Equal("00%", f.modes.ChapterTextProgress[1].text);
        Assert.Equal(0f, f.modes.ChapterImageProgress[1].fillAmount);
    }

    [Fact]
    public void The_bar_fills_at_one_bar_a_second_while_the_label_climbs()
    {
        using var f = OpenModes(() => Prefs.SetInt(PrefKeys.LevelsUnlocked(0), 40));
        f.tw.StepSeconds(0.5f);
        var mid = Shown(f.modes.ChapterTextProgress[0]);
        // Half a second fills about half a bar; the range leaves room for the frames in which the
        // count starts.
        Assert.InRange(mid, 40, 50);
        Assert.InRange(f.modes.ChapterImageProgress[0].fillAmount, 0.4f, 0.5f);
        // This brings the total to 1.5 seconds, enough for the 39/30, or 1.3 bars, that a stored
        // 40 stands for.
        f.tw.StepSeconds(1f);
        // 39 of 30 levels: the label stops at 100 while the bar value runs on past full
        Assert.Equal("100%", f.modes.ChapterTextProgress[0].text);
        Assert.True(f.modes.ChapterImageProgress[0].fillAmount >= 1f);
    }

    /// <summary>
    /// Truncation keeps 0.4999 at 49 instead of rounding it to 50, and the cap turns 1.7 into 100
    /// rather than 170.
    /// </summary>
    [Theory]
    [InlineData(0f, "00%")]
    [InlineData(0.05f, "05%")]
    [InlineData(0.4999f, "49%")]
    [InlineData(1f, "100%")]
    [InlineData(1.7f, "100%")]
    public void The_label_is_two_digits_at_least_truncated_and_capped(float j, string text) =>
        Assert.Equal(text, ChapterSelectionController.Label(j));

    // a mode counts as cleared past 28; each cleared mode opens every mode up to the one after it
    [Theory]
    [InlineData(0, 0, 0, false, false, false)]
    [InlineData(28, 0, 0, false, false, false)]
    [InlineData(29, 0, 0, true, false, false)]
    [InlineData(0, 29, 0, true, true, false)]
    [InlineData(0, 0, 40, true, true, true)]
    [InlineData(29, 29, 29, true, true, true)]
    public void Modes_unlock_in_order_of_progress(int u0, int u1, int u2, bool second, bool third, bool fourth)
    {
        // Keys 0, 1 and 2 drive the second, third and fourth buttons. With 0, 29, 0 the second
        // mode opens too, although the first has no progress, because a later cleared mode opens
        // those before it.
        using var f = OpenModes(() =>
        {
            Prefs.SetInt(PrefKeys.LevelsUnlocked(0), u0);
            Prefs.SetInt(PrefKeys.LevelsUnlocked(1), u1);
            Prefs.SetInt(PrefKeys.LevelsUnlocked(2), u2);
        });
        var m = f.modes;
        Assert.Equal(second, m.ModeTwoBtn!.GetComponent<Button>()!.interactable);
        // The lock is shown exactly when its button cannot be pressed, so both must change
        // together.
        Assert.Equal(!second, m.ModeTwoLock!.activeSelf);
        Assert.Equal(third, m.ModeThreeBtn!.GetComponent<Button>()!.interactable);
        Assert.Equal(!third, m.ModeThreeLock!.activeSelf);
        Assert.Equal(fourth, m.ModeFourBtn!.GetComponent<Button>()!.interactable);
        Assert.Equal(!fourth, m.ModeFourLock!.activeSelf);
    }

    [Fact]
    public void Choosing_a_mode_stores_it_and_moves_on_to_its_levels()
    {
        using var f = OpenModes();
        f.modes.ModeBtnAction(2);
        // With "gun" as its argument this call leads to the level panel, as the last assert shows.
        f.menu.ModeSelectionBtnAction("gun");
        Assert.Equal(2, Prefs.GetInt(PrefKeys.ModeSelected));
        Assert.Equal(2, Prefs.GetInt(PrefKeys.SelectedMode));
        Assert.True(f.tw.Logged("Selected Mode is:2"));
        Assert.True(f.tw.Logged("ModesBtnAction No2"));
        Assert.Equal("level", f.Visible());
    }

    [Fact]
    public void A_watched_ad_opens_the_second_then_the_third_mode_for_this_visit_only()
    {
        using var f = OpenModes();
        var rm = RewardManager.Instance!;
        // OnEndRewardedAds pays out by _ID, so it is set before each call: 6 opens the second mode
        // and 7 the third. The reward button stays up after the first and goes after the second.
        rm._ID = 6;
        rm.OnEndRewardedAds();
        Assert.False(f.modes.locked[0].activeSelf);
        Assert.True(f.modes.reward!.activeSelf);
        rm._ID = 7;
        rm.OnEndRewardedAds();
        Assert.False(f.modes.locked[1].activeSelf);
        Assert.False(f.modes.reward.activeSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.mode2free));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.mode3free));

        // a new visit to the menu locks them again: nothing reads the stored flags
        Assert.True(f.tw.World.Scenes.LoadSceneNow(MainMenuScene.Name));
        f.tw.Step(2);
        // The panel has to be open again, since activeInHierarchy is false for a lock under a
        // hidden panel.
        f.menu.MainMenuBtnAction("start");
        Assert.True(f.modes.locked[0].activeInHierarchy);
    }

    [Fact]
    public void The_overlay_canvas_follows_the_panel()
    {
        using var f = OpenModes();
        Assert.True(f.modes.cf_Canvas!.activeSelf);
        Assert.True(f.tw.Logged("cf_Canvas ON"));
        f.menu.ModeSelectionBtnAction("gun");
        Assert.False(f.modes.cf_Canvas.activeSelf);
        Assert.True(f.tw.Logged("cf_Canvas Off"));
    }
}
