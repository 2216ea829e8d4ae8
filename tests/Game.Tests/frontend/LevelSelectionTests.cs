/*
 * Checks the level list of the menu: which levels are open, current, offered for an ad or locked,
 * and what choosing one does. OpenLevels seeds the profile through MenuFixture and walks the menu
 * to the list, then Grid and Stars condense what is on screen into a string and a count. What is
 * shown derives from the stored progress of the selected mode, which is the zero-based index of
 * the level to play next.
 */
using DeadshotOps.Engine;

namespace DeadshotOps.Game.Tests;

public class LevelSelectionTests
{
    /// <summary>
    /// A null progress leaves the key unset, which is a different case from a stored 0. The
    /// callback runs before the menu reads the profile.
    /// </summary>
    private static MenuFixture OpenLevels(int? progress, int mode = 0)
    {
        var f = new MenuFixture(() =>
        {
            Prefs.SetInt(PrefKeys.ModeSelected, mode);
            if (progress is { } u) Prefs.SetInt(PrefKeys.LevelsUnlocked(mode), u);
        });
        f.menu.MainMenuBtnAction("start");
        // Opens the list for the mode already stored in ModeSelected, so a test that asks for mode
        // 1 stays in mode 1.
        f.menu.ModeSelectionBtnAction("gun");
        f.tw.Step();
        return f;
    }

    // each level's state as one letter: C current (open, spinning), O open, R locked with the reward button, L locked
    private static string Grid(EpisodeSelectionController e)
    {
        var chars = new char[e.LevelBtns.Count];
        for (var i = 0; i < chars.Length; i++)
        {
            // A tile counts as open only if it can be pressed and its lock is hidden; either one
            // alone is not enough.
            var open = e.LevelBtns[i].interactable && !e.Locked[i].activeSelf;
            var spinning = e.LockRing[i].GetComponent<rotating>()!.enabled && e.LevelArrow[i].GetComponent<rotating>()!.enabled;
            // Openness is decided before the reward button is looked at, so an open level that
            // still carries its button reads O or C and not R.
            chars[i] = open ? (spinning ? 'C' : 'O') : e.rwdBtn[i].activeSelf ? 'R' : 'L';
        }
        return new string(chars);
    }

    private static int Stars(EpisodeSelectionController e) => e.gainedStars.Count(s => s.activeSelf);

    /// <summary>
    /// With progress 5, levels 0 to 4 are open, 5 is current, 6 is offered and the rest are locked,
    /// with 6 stars. Stars number progress plus one but stop at 29, one fewer than the levels.
    /// Progress 29 leaves no level to offer, and 58 lies past the end, so no level is current.
    /// </summary>
    [Theory]
    [InlineData(null, "CRLLLLLLLLLLLLLLLLLLLLLLLLLLLL", 1)]
    [InlineData(0, "CRLLLLLLLLLLLLLLLLLLLLLLLLLLLL", 1)]
    [InlineData(5, "OOOOOCRLLLLLLLLLLLLLLLLLLLLLLL", 6)]
    [InlineData(28, "OOOOOOOOOOOOOOOOOOOOOOOOOOOOCR", 29)]
    [InlineData(29, "OOOOOOOOOOOOOOOOOOOOOOOOOOOOOC", 29)]
    [InlineData(58, "OOOOOOOOOOOOOOOOOOOOOOOOOOOOOO", 29)]
    public void The_grid_shows_open_current_offered_and_locked_levels(int? progress, string grid, int stars)
    {
        using var f = OpenLevels(progress);
        Assert.Equal(30, f.levels.LevelBtns.Count);
        Assert.Equal(29, f.levels.gainedStars.Count);
        Assert.Equal(grid, Grid(f.levels));
        Assert.Equal(stars, Stars(f.levels));
    }

    [Fact]
    public void A_watched_ad_opens_the_next_level_and_offers_the_one_after()
    {
        using var f = OpenLevels(3, mode: 1);
        // Reward id 2 opens a level, where the gun shop's ad uses id 1.
        RewardManager.Instance!._ID = 2;
        RewardManager.Instance.OnEndRewardedAds();
        Assert.Equal(4, Prefs.GetInt(PrefKeys.LevelsUnlocked(1)));
        // the level opened by the ad keeps its reward button: the redraw leaves open levels' buttons alone
        Assert.True(f.levels.rwdBtn[4].activeSelf);
        Assert.True(f.levels.LevelBtns[4].interactable);
        Assert.True(f.levels.rwdBtn[5].activeSelf);
        Assert.False(f.levels.LevelBtns[5].interactable);
        Assert.Equal(5, Stars(f.levels));
    }

    /// <summary>
    /// The level number is stored at once and only the scene load waits. Checks at 0.4 and 0.6
    /// seconds bracket the half second.
    /// </summary>
    [Fact]
    public void Choosing_a_level_stores_it_and_starts_the_gameplay_load_half_a_second_later()
    {
        using var f = OpenLevels(5);
        f.levels.EpisodeSelect(3);
        Assert.Equal(3, Prefs.GetInt(PrefKeys.LevelNo));
        f.tw.StepSeconds(0.4f);
        Assert.False(f.tw.Logged("Scene Name is : Gameplay"));
        f.tw.StepSeconds(0.2f);
        Assert.True(f.tw.Logged("Scene Name is : Gameplay"));
        Assert.False(f.tw.Logged("Show Ads"));
    }

    [Fact]
    public void The_keys_start_on_the_level_to_play_next()
    {
        using var f = OpenLevels(5);
        // The scope's starting choice and the actual focus are separate values, and both must
        // point at the current level.
        Assert.Same(f.levels.LevelBtns[5], f.levels.GetComponent<FocusScope>()!.firstSelected);
        Assert.Same(f.levels.LevelBtns[5], UISystem.Current.currentSelected);
    }

    /// <summary>
    /// Progress 4 is stored under mode 0, so five stars prove that the bad mode fell back to that
    /// one.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void A_mode_out_of_range_in_the_profile_is_logged_once_and_read_as_the_first(int stored, int used)
    {
        using var f = new MenuFixture(() =>
        {
            Prefs.SetInt(PrefKeys.ModeSelected, stored);
            Prefs.SetInt(PrefKeys.LevelsUnlocked(used), 4);
        });
        f.menu.MainMenuBtnAction("start");
        f.menu.ModeSelectionBtnAction("gun");
        f.tw.Step();
        // A second redraw reads the bad value again, which is what makes the single log entry
        // below worth checking.
        f.levels.refreshlevels();
        Assert.Equal(5, Stars(f.levels));
        Assert.Single(f.tw.Log, l => l.Text.Contains("\"ModeSelected\" = " + stored));
    }

    [Fact]
    public void The_ring_spins_only_on_the_current_level()
    {
        using var f = OpenLevels(2);
        var ring = f.levels.LockRing[2].transform;
        var before = ring.localEulerAngles.Z;
        f.tw.Step(10);
        Assert.NotEqual(before, ring.localEulerAngles.Z);
        // Level 1 is open but not current, so its ring must keep this angle over the next ten
        // frames.
        var other = f.levels.LockRing[1].transform.localEulerAngles.Z;
        f.tw.Step(10);
        Assert.Equal(other, f.levels.LockRing[1].transform.localEulerAngles.Z);

        // and only that ring is seen: the open and the locked tiles carry no pale ring or disc
        for (var i = 0; i < f.levels.LockRing.Count; i++)
        {
            var alpha = f.levels.LockRing[i].GetComponent<Image>()!.color.a;
            if (i == 2) Assert.True(alpha > 0.5f);
            else Assert.True(alpha == 0f, "the ring of level " + (i + 1) + " shows with alpha " + alpha);
        }
    }

    [Fact]
    public void A_negative_progress_in_the_profile_is_logged_once_and_opens_the_first_level()
    {
        using var f = OpenLevels(-5);
        // Redraws once more, so a warning repeated on each read would be caught. The -5 gives the
        // same grid as a progress of 0.
        f.levels.refreshlevels();
        Assert.Equal("CRLLLLLLLLLLLLLLLLLLLLLLLLLLLL", Grid(f.levels));
        Assert.Single(f.tw.Log, l => l.Text.Contains("\"LevelsUnlocked0\" = -5"));
    }
}
