/*
 * Plays levels to a win or a failure on a LevelRig and checks the counters, waves, stars, panels
 * and stored cash that result. Started builds the rig and steps until the first wave is out; Kill
 * then shoots enemies through rig.KillOne, waiting between waves, while some tests call
 * rig.gm.CountDead to add a kill with no enemy behind it. After a win the results unfold over
 * seconds, so tests step about 2.5 s to see the panel and 12 s to see the finished star counts.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class OutcomeTests
{
    /// <summary>
    /// The single step runs start-up, and the 2.1 s outlasts the delay before the first wave, so
    /// callers can shoot at once. Those seconds also come off the level clock, which matters when
    /// seconds is small.
    /// </summary>
    private static LevelRig Started(TestWorld tw, int enemies = 10, int headShots = 3, float seconds = 120f, int level = 0)
    {
        var rig = LevelRig.Build(tw, enemies: enemies, headShots: headShots, seconds: seconds, level: level);
        tw.Step();
        tw.StepSeconds(2.1f);
        return rig;
    }

    // kills every live enemy, waiting out each wave's delay, until the level is won or n kills are made
    private static void Kill(TestWorld tw, LevelRig rig, int n, int headShots = 0)
    {
        for (var i = 0; i < n; i++)
        {
            // Between waves nobody is alive to shoot, so frames are stepped, 200 at most, until
            // the next wave stands. Asking for more kills than the waves supply fails this assert.
            if (rig.LiveEnemies() == 0) Assert.True(tw.StepUntil(() => rig.LiveEnemies() > 0, 200));
            // Head shots come first: with n = 5 and headShots = 1, kill 0 is the head shot and
            // kills 1 to 4 are body shots.
            rig.KillOne(i < headShots);
        }
    }

    [Fact]
    public void Three_head_shots_and_seven_kills_win_with_both_counters_green()
    {
        using var tw = new TestWorld();
        var rig = Started(tw, enemies: 10, headShots: 3);
        Kill(tw, rig, 10, headShots: 3);
        Assert.Equal("03/03", rig.headCount.text);
        Assert.Equal("10/10", rig.bodyCount.text);
        Assert.Equal(Color.green, rig.headCount.color);
        Assert.Equal(Color.green, rig.bodyCount.color);
        Assert.True(rig.gm.levelDone);
        Assert.False(playercontroller.instance!.respondstoInput);
        // A head shot is counted in both totals, so 10 kills with 3 head shots make 10 + 3 = 13.
        Assert.Equal(13, rig.gm.totalKills);
    }

    [Fact]
    public void A_head_shot_raises_both_counters_and_shows_the_banner_for_two_seconds()
    {
        using var tw = new TestWorld();
        var rig = Started(tw, enemies: 12, headShots: 5);
        rig.KillOne(true);
        Assert.Equal("01/05", rig.headCount.text);
        Assert.Equal("01/12", rig.bodyCount.text);
        Assert.NotEqual(Color.green, rig.headCount.color);
        Assert.True(rig.headShotBanner.activeSelf);
        tw.StepSeconds(1.9f);
        Assert.True(rig.headShotBanner.activeSelf);
        tw.StepSeconds(0.2f);
        Assert.False(rig.headShotBanner.activeSelf);
        rig.KillOne(true);
        rig.KillOne(true);
        Assert.Equal("03/05", rig.headCount.text);
        Assert.Equal("03/12", rig.bodyCount.text);
    }

    [Fact]
    public void The_next_wave_comes_only_when_the_kills_equal_the_spawned_count()
    {
        using var tw = new TestWorld();
        var rig = Started(tw, enemies: 7);
        // The first wave is 3 of the 7; the checks 1.9 s and 2.1 s after its last kill bracket the
        // two-second delay.
        Assert.Equal(3, rig.gm.enemiesSpawned);
        rig.KillOne();
        rig.KillOne();
        rig.KillOne();
        tw.StepSeconds(1.9f);
        Assert.Equal(3, rig.gm.enemiesSpawned);
        tw.StepSeconds(0.2f);
        Assert.Equal(6, rig.gm.enemiesSpawned);

        // a kill that is not one of the wave's (a pre-placed enemy) makes the count pass the spawned number
        rig.gm.CountDead(false);
        // The extra kill made the count 4, so these take it to 5, 6 and 7, and the win comes at 7
        // without waiting for another spawn.
        rig.KillOne();
        rig.KillOne();
        rig.KillOne();
        Assert.Equal(7, rig.gm.bodyShotsCount);
        Assert.True(rig.gm.levelDone);
    }

    [Fact]
    public void A_count_passing_the_spawned_number_without_equalling_it_starts_no_wave()
    {
        using var tw = new TestWorld();
        var rig = Started(tw, enemies: 20);
        // Killing the whole first wave of four makes kills equal spawns, 4 = 4, which sets the
        // next wave going.
        for (var i = 0; i < 4; i++) rig.KillOne();
        // the wave is due; five kills of pre-placed enemies come before it
        for (var i = 0; i < 5; i++) rig.gm.CountDead(false);
        tw.StepSeconds(2.1f);
        Assert.Equal(8, rig.gm.enemiesSpawned);
        // The count is already 4 + 5 = 9 against 8 spawned, and these kills take it to 13, so the
        // two numbers do not meet again and no wave follows.
        for (var i = 0; i < 4; i++) rig.KillOne();
        Assert.Equal(13, rig.gm.bodyShotsCount);
        tw.StepSeconds(3f);
        Assert.Equal(8, rig.gm.enemiesSpawned);
        Assert.Equal(0, rig.LiveEnemies());
    }

    [Fact]
    public void A_win_with_every_star_banks_300_and_counts_500_100_100_to_700()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.TotalCash, 1000);
        var rig = Started(tw, enemies: 5, headShots: 1);
        Kill(tw, rig, 5, headShots: 1);
        Assert.Equal("300", rig.earned.text);
        Assert.Equal("0", rig.levelNoShow.text);
        tw.StepSeconds(2.4f);
        Assert.False(rig.completePanel.activeSelf);
        tw.StepSeconds(0.2f);
        Assert.True(rig.completePanel.activeSelf);
        // The bank receives the level's 300, giving 1000 + 300; the 700 counted up below is for
        // display and leaves the balance alone.
        Assert.Equal(1300, Prefs.GetInt(PrefKeys.TotalCash));
        tw.StepSeconds(3.5f);
        // half-way through the first star the label shows a share of 500
        Assert.InRange(int.Parse(rig.stars[0].text), 1, 499);
        tw.StepSeconds(6f);
        Assert.Equal(new[] { "500", "100", "100" }, rig.stars.Select(s => s.text));
        Assert.Equal("700", rig.totalReward.text);
        Assert.Equal(1300, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.True(tw.Logged("Get Total in Complete 300"));
    }

    [Fact]
    public void A_missed_head_shot_target_shows_a_red_X_and_totals_600()
    {
        using var tw = new TestWorld();
        var rig = Started(tw, enemies: 5, headShots: 3);
        Kill(tw, rig, 5, headShots: 1);
        tw.StepSeconds(12f);
        Assert.Equal("X", rig.stars[1].text);
        Assert.Equal(Color.red, rig.stars[1].color);
        Assert.Equal(new[] { "500", "X", "100" }, rig.stars.Select(s => s.text));
        Assert.Equal("600", rig.totalReward.text);
    }

    [Fact]
    public void A_slow_win_misses_the_time_star()
    {
        using var tw = new TestWorld();
        // The 5 s are used up by the 2.1 s in Started and the 4 s below. A head-shot target of 0
        // counts as met, which is why the second star pays 100.
        var rig = Started(tw, enemies: 3, headShots: 0, seconds: 5f);
        tw.StepSeconds(4f);
        // the clock ran out; the continue offer gives the player another 100 s, and he wins in those
        Assert.True(rig.clock.timeOver);
        rig.clock.checkRI = true;
        rig.clock.timeOver = false;
        rig.clock.GameTime = 100f;
        Kill(tw, rig, 3);
        tw.StepSeconds(12f);
        // The extra 100 s lets the level be won but does not win back the time star.
        Assert.Equal(new[] { "500", "100", "X" }, rig.stars.Select(s => s.text));
        Assert.Equal("600", rig.totalReward.text);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_doubled_reward_is_offered_only_when_every_star_is_earned(bool headShotsMet, bool inTime, bool offered)
    {
        using var tw = new TestWorld();
        var rig = Started(tw, enemies: 3, headShots: 1);
        Kill(tw, rig, 3, headShots: headShotsMet ? 1 : 0);
        // the clock of a finished level stands still, so a late finish stays late when the stars are judged
        if (!inTime) rig.gm.gameplayTime = rig.gm.TimeAllowed + 1f;
        tw.StepSeconds(12f);
        Assert.Equal(offered, rig.starBonus.activeSelf);
        Assert.Equal(headShotsMet ? "100" : "X", rig.stars[1].text);
        Assert.Equal(inTime ? "100" : "X", rig.stars[2].text);
    }

    [Fact]
    public void Double_coins_after_a_win_shows_600_and_leaves_the_balance_600_higher()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.TotalCash, 250);
        var rig = Started(tw, enemies: 3);
        Kill(tw, rig, 3);
        tw.StepSeconds(6f);
        rig.rewards._ID = 3;
        rig.rewards.OnEndRewardedAds();
        // Reward 3 adds the level's 300 once more: 250 + 300 at the win + 300 here = 850.
        Assert.Equal("600", rig.earned.text);
        Assert.Equal(850, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.False(rig.btn2x.interactable);
    }

    [Fact]
    public void Double_reward_adds_twice_the_level_coins()
    {
        using var tw = new TestWorld();
        var rig = Started(tw, enemies: 3);
        Kill(tw, rig, 3);
        tw.StepSeconds(6f);
        rig.gm.DoubleReward();
        // Called directly, DoubleReward adds 600 on top of the banked 300, unlike reward 3, which
        // adds 300.
        Assert.Equal(900, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.True(tw.Logged("Coins after Double900"));
    }

    [Fact]
    public void A_kill_after_the_win_changes_nothing()
    {
        using var tw = new TestWorld();
        var rig = Started(tw, enemies: 3);
        Kill(tw, rig, 3);
        // These calls land before the stars are counted, so a kill that slipped through would show
        // in the counters or the cash below.
        rig.gm.CountDead(false);
        rig.gm.CountDead(true);
        tw.StepSeconds(12f);
        Assert.Equal(300, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal("03/03", rig.bodyCount.text);
        Assert.Equal(0, rig.gm.headShotsCount);
        Assert.Equal(new[] { "500", "X", "100" }, rig.stars.Select(s => s.text));
    }

    [Fact]
    public void Declining_the_continue_offer_fails_the_level()
    {
        using var tw = new TestWorld();
        var rig = Started(tw);
        rig.offerPanel.SetActive(true);
        // Music is silenced and the offer opened first, so the checks show that NoThanks itself
        // changed both.
        rig.music.Stop();
        rig.gm.NoThanks();
        Assert.False(rig.offerPanel.activeSelf);
        Assert.True(rig.failPanel.activeSelf);
        Assert.True(rig.gm.levelfailcheck);
        Assert.True(rig.music.isPlaying);
    }

    [Fact]
    public void The_players_death_shows_the_failed_panel_once()
    {
        using var tw = new TestWorld();
        var rig = Started(tw);
        var body = playercontroller.instance!;
        body.hitpoints = 0f;
        tw.Step();
        Assert.True(rig.failPanel.activeSelf);
        Assert.False(body.checkR);
        // Hiding the panel by hand while hitpoints stay at 0 shows that the death is handled once:
        // with checkR cleared, five more frames do not reopen it.
        rig.failPanel.SetActive(false);
        tw.Step(5);
        Assert.False(rig.failPanel.activeSelf);
    }
}
