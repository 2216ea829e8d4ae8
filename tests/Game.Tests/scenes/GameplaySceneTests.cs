/*
 * Plays the gameplay scene as a whole: set-up of the four maps, winning, failing, reviving,
 * pausing and restarting. Most tests start a level through Level, drive it by stepping time and
 * calling the same buttons and messages the player would, and read the result from GameManager,
 * TimerController and the preferences. GameManager.instance belongs to the loaded scene, so after
 * a restart or a next level it must be read again; a variable kept from before still points at the
 * old controller.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class GameplaySceneTests
{
    /// <summary>
    /// mode picks the map and level the level within it, both counting from 0.
    /// </summary>
    private static TestWorld Level(int mode, int level, int progress = 0) => GameplayLevel.Start(mode, level, progress);

    /// <summary>
    /// Builds a fresh list on each call, so the caller may keep or search it while enemies come and
    /// go.
    /// </summary>
    private static List<GameObject> LiveEnemies()
    {
        var list = new List<GameObject>();
        World.Current.FindGameObjectsWithTag("Enemy", list);
        return list;
    }

    // shoots the enemies one after another until the level is won: body kills through the damage message, as the
    // player's shots deliver it (a tough one takes several); the first kills as head-shots reported straight to
    // the level controller, as the head-shot bullet's arrival does
    private static void PlayToWin(TestWorld tw, GameManager gm, int headShots)
    {
        var made = 0;
        // Enemies already dealt with. A dying one can stay in the scene for a while, and without
        // this set it would be picked and shot again.
        var done = new HashSet<GameObject>();
        GameObject? target = null;
        var kills = gm.bodyShotsCount;
        // The condition also does the work: it runs once per step and deals with at most one enemy
        // each time. The limit at the end stops a level that can't be won from running on for
        // ever.
        Assert.True(tw.StepUntil(() =>
        {
            if (gm.levelDone) return true;
            // A changed count means the last target has died, so it is struck off and another is
            // chosen below.
            if (gm.bodyShotsCount != kills && target != null) done.Add(target);
            kills = gm.bodyShotsCount;
            // a dead enemy the level keeps for reuse comes back as a new one
            done.RemoveWhere(x => x.activeInHierarchy && x.GetComponent<EnemyDamageController>() is { isDead: false });
            if (target == null || done.Contains(target) || !target.activeInHierarchy) target = LiveEnemies().Find(x => !done.Contains(x));
            // Nobody is left to shoot just now; wait for the next enemy to appear.
            if (target == null) return false;
            if (made < headShots)
            {
                made++;
                done.Add(target);
                gm.CountDead(true);
                // Reporting the kill does not remove the enemy here, so it is destroyed by hand
                // and can't be counted twice.
                Component.Destroy(target);
            }
            else
            {
                target.BroadcastMessage("Damage", 100f);
            }
            return gm.levelDone;
        }, 60 * 60));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_map_is_wired_and_set_up(int mode)
    {
        using var tw = Level(mode, 0);
        var gm = GameManager.instance!;
        Assert.NotNull(gm);
        Assert.Equal(4, gm.Maps.Count);
        Assert.Equal(4, gm.SkyBoxes.Count);
        Assert.Equal(4, gm.ModesPlayerPositions.Count);
        Assert.Equal(4, gm.ModesEnemySpawnObjects.Count);
        Assert.Equal(Levels.Count, gm.LevelEnemies.Count);
        Assert.Equal(Levels.Count, gm.LevelHeadShotsCount.Count);
        Assert.Equal(Levels.Count, gm.LevelTime.Count);
        // The spawn point test reads children 0 to 4 of these, so fewer than five would break it.
        Assert.All(gm.ModesPlayerPositions, p => Assert.True(p.childCount >= 5));
        Assert.NotNull(gm.curntPlayerSpwanPoint);
        Assert.NotNull(gm.TerroristEnemyPrefab);
        Assert.NotNull(gm.ZombieEnemyPrefab);
        Assert.NotNull(gm.Player);
        Assert.True(gm.Player!.CompareTag("Player"));
        Assert.Equal(3, gm.RewardTexts.Count);
        Assert.Equal(2, gm.thisSources.Length);
        Assert.NotNull(TimerController.instance);
        Assert.NotNull(RewardManager.Instance);
        Assert.NotNull(LoadingLevelController.instance);
        Assert.Same(gm.SkyBoxes[mode], RenderSettings.skybox);
        // The chosen map is on and the other three are off.
        for (var m = 0; m < 4; m++) Assert.Equal(m == mode, gm.Maps[m].activeInHierarchy);
        Assert.True(gm.ModesEnemySpawnObjects[mode].activeInHierarchy);
        Assert.NotEmpty(LiveEnemies());
        Assert.Equal(GameManager.ModeNames[mode], gm.modeTxt!.text);
        // No kills yet, out of five for the first level; the win test expects the same label to
        // end at 05/05.
        Assert.Equal("00/05", gm.BodyCountsText!.text);
        Assert.True(TimerController.instance!.TimerObject!.activeSelf);
        Assert.NotNull(Camera.main);
        Assert.Same(gm.thisSources[0].clip, LevelAudio.MusicFor(mode));
        Assert.DoesNotContain(tw.Log, l => l.Level == LogLevel.Error);
        // Warnings are let through in general, but one that mentions GameManager fails the test.
        Assert.DoesNotContain(tw.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("GameManager"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_start_point_has_eight_spawn_points_on_open_ground_inside_the_band(int mode)
    {
        using var tw = Level(mode, 0);
        var gm = GameManager.instance!;
        var spawns = SpawnPointsGetter.instance!;
        Assert.NotNull(spawns);
        // The spawn points in use must belong to the chosen map and not to one of the maps
        // switched off.
        Assert.True(spawns.transform.IsChildOf(gm.Maps[mode].transform));
        var points = Enumerable.Range(0, spawns.transform.childCount).Select(i => spawns.transform.GetChild(i).position).ToList();
        Assert.True(points.Count >= 24, "only " + points.Count + " spawn points");
        Assert.All(points, p => Assert.True(OnOpenGround(p), "spawn point " + p + " is not on open ground"));

        // For mode 3 only the start point the level has picked is checked; the other maps have all
        // five of theirs checked, whichever one this level uses.
        var starts = mode == 3
            ? new List<Vector3> { gm.curntPlayerSpwanPoint!.transform.position }
            : Enumerable.Range(0, 5).Select(i => gm.ModesPlayerPositions[mode].GetChild(i).position).ToList();
        foreach (var s in starts)
        {
            Assert.True(OnOpenGround(s), "start point " + s + " is not on open ground");
            // Straight-line distance, with both ends of the band excluded. Points too near or too
            // far don't count towards the eight.
            var inBand = points.Count(p => Vector3.Distance(s, p) is > GameManager.SpawnMinDistance and < GameManager.SpawnMaxDistance);
            Assert.True(inBand >= 8, "start " + s + " has " + inBand + " spawn points in the band");
        }
        foreach (var guard in gm.ModesEnemySpawnObjects[mode].transform.Children)
            Assert.True(OnOpenGround(guard.position), "pre-placed enemy at " + guard.position + " stands in something");
    }

    // standing room: floor under the point, no solid in the body's space, and a walkable cell of the navigation
    private static bool OnOpenGround(Vector3 p)
    {
        // Everything except these layers counts as solid, so characters standing on a point don't
        // make it fail.
        var solids = ~LayerMask.GetMask("Player", "Enemy", "HeadShotNow", "Ignore Raycast");
        // The ray starts 1 above the point and is 1.5 long, so it finds a floor down to 0.5 below
        // the point.
        if (!Physics.Raycast(p + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var floor, 1.5f, solids)) return false;
        // A surface more than 0.3 above the point means the point is sunk into something.
        if (floor.point.Y > p.Y + 0.3f) return false;
        // The sphere spans heights 0.45 to 1.35, which leaves the floor itself and low steps out
        // of the check.
        if (Physics.CheckSphere(p + new Vector3(0f, 0.9f, 0f), 0.45f, solids)) return false;
        return NavMesh.SamplePosition(p, out _, 0.6f, NavMesh.AllAreas);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_of_each_map_plays_to_a_win(int mode)
    {
        using var tw = Level(mode, 0);
        // A known purse before the win: the level adds 300, so 40 becomes 340 below.
        Prefs.SetInt(PrefKeys.TotalCash, 40);
        var gm = GameManager.instance!;
        PlayToWin(tw, gm, headShots: 1);
        Assert.Equal("05/05", gm.BodyCountsText!.text);
        Assert.True(gm.headShotsCount >= 1);
        // The result panel comes up some time after the last kill and its figures need time to
        // appear.
        tw.StepSeconds(12f);
        Assert.True(gm.MissionCompPanel!.activeSelf);
        Assert.Equal(340, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.Equal(new[] { "500", "100", "100" }, gm.RewardTexts.Select(t => t.text));
        // The sum of the three lines above: 500 + 100 + 100.
        Assert.Equal("700", gm.TotalReward!.text);
        Assert.DoesNotContain(tw.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Next_from_a_won_level_loads_the_following_one_behind_the_loading_screen()
    {
        using var tw = Level(1, 3, progress: 3);
        var gm = GameManager.instance!;
        PlayToWin(tw, gm, headShots: 3);
        tw.StepSeconds(8f);
        gm.BtnAction("next");
        Assert.True(gm.LoadingPanel!.activeSelf);
        // Level 3 was the furthest one reached, so winning it moves the stored progress to 4.
        Assert.Equal(4, Prefs.GetInt(PrefKeys.LevelsUnlocked(1)));
        // instance may be empty while the scenes change; the wait ends only when a different
        // controller has taken over.
        Assert.True(tw.StepUntil(() => GameManager.instance != null && GameManager.instance != gm, 600));
        tw.Step();
        Assert.Equal(4, GameManager.instance!.levelNo);
        Assert.Equal("5", GameManager.instance.lvlTxt!.text);
        Assert.Equal("00/09", GameManager.instance.BodyCountsText!.text);
    }

    [Fact]
    public void Death_fails_the_level_and_the_continue_offer_revives_the_player()
    {
        using var tw = Level(2, 0);
        // Set up before the player dies, so the offer finds its ad network ready when it opens.
        AdTestKit.InstantNetworks(tw);
        var gm = GameManager.instance!;
        playercontroller.instance!.hitpoints = 0f;
        // Death is noticed while the world runs, not at the moment the hitpoints are written.
        tw.Step(2);
        Assert.True(gm.MissionFailPanel!.activeSelf);
        Assert.False(GetPlayer<bool>("respondstoInput"));

        var cont = gm.MissionFailPanel.transform.Find("Continue")!.GetComponent<Button>()!;
        cont.onClick.Invoke();
        Assert.False(gm.MissionFailPanel.activeSelf);
        Assert.True(gm.rewardIntersitialPanal!.activeSelf);
        var offer = gm.rewardIntersitialPanal.GetComponent<RewardIntersitialAdController>()!;
        // Loading the ad is waited for in real time; the offer's countdown is stepped only once
        // the ad is there.
        Assert.True(tw.StepUntilReal(() => offer._rewardedInterstitialAd != null));
        tw.StepSeconds(5.2f);
        // the ad is up over the paused level; its reward arrives when its countdown ends
        Assert.NotNull(HouseAdCard.Current);
        Assert.True(tw.StepUntilReal(() => !gm.rewardIntersitialPanal.activeSelf));
        // The reward is given while the ad is still up, but control returns only after the card is
        // closed, as the next lines check.
        Assert.Equal(100f, GetPlayer<float>("hitpoints"));
        HouseAdCard.Current!.Close();
        tw.Step();
        Assert.True(GetPlayer<bool>("respondstoInput"));
        Assert.True(GetPlayer<bool>("checkR"));
        Assert.True(TimerController.instance!.checkRI);
        // The clock was set back to 100 and has run only briefly since, hence a range and not an
        // exact value.
        Assert.InRange(TimerController.instance.GameTime, 99f, 100f);
    }

    [Fact]
    public void Declining_the_offer_fails_for_good_and_restart_plays_the_level_again()
    {
        using var tw = Level(0, 2);
        var gm = GameManager.instance!;
        // This time the level fails because the clock runs out, not through death.
        TimerController.instance!.GameTime = 0.1f;
        tw.StepSeconds(0.5f);
        Assert.True(gm.MissionFailPanel!.activeSelf);
        // The panels are swapped by hand, which stands for pressing Continue.
        gm.MissionFailPanel.SetActive(false);
        gm.rewardIntersitialPanal!.SetActive(true);
        // Well short of the offer's countdown of about 5 seconds, so the refusal comes before an
        // ad can start.
        tw.StepSeconds(2f);
        gm.rewardIntersitialPanal.transform.Find("NoThanks")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(gm.rewardIntersitialPanal.activeSelf);
        Assert.True(gm.MissionFailPanel.activeSelf);
        Assert.True(gm.levelfailcheck);
        tw.StepSeconds(6f);
        Assert.True(TimerController.instance.timeOver);

        gm.MissionFailPanel.transform.Find("Restart")!.GetComponent<Button>()!.onClick.Invoke();
        tw.Step(2);
        Assert.NotSame(gm, GameManager.instance);
        Assert.False(GameManager.instance!.MissionFailPanel!.activeSelf);
        // Restart brings a new controller but keeps the level number.
        Assert.Equal(2, GameManager.instance.levelNo);
    }

    [Fact]
    public void Switching_away_from_the_window_pauses_the_level_once()
    {
        using var tw = Level(0, 0);
        var gm = GameManager.instance!;
        tw.Step(10);
        tw.World.NotifyFocus(false);
        tw.Step();
        Assert.True(gm.PausePanel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        // coming back leaves the pause panel up for the player to resume
        tw.World.NotifyFocus(true);
        tw.Step();
        // Gaining focus alone must not resume; only the button below sets time running again.
        Assert.True(gm.PausePanel.activeSelf);
        gm.BtnAction("resume");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Escape_pauses_and_resumes()
    {
        using var tw = Level(3, 0);
        var gm = GameManager.instance!;
        tw.Devices.Press(KeyCode.Escape);
        tw.Step();
        tw.Devices.Release(KeyCode.Escape);
        // The release needs a step of its own, or the second press would not count as a new one.
        tw.Step();
        Assert.True(gm.PausePanel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // The pointer must be free so that the panel's buttons can be clicked.
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        tw.Devices.Press(KeyCode.Escape);
        tw.Step();
        tw.Devices.Release(KeyCode.Escape);
        tw.Step();
        Assert.False(gm.PausePanel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_first_level_ever_shows_the_controls_hint_once()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        // Loaded straight by name without going through Level, so the test sets no mode, level or
        // progress.
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        tw.Step();
        var hint = GameManager.instance!.Level1Loading!;
        Assert.False(hint.activeSelf);
        tw.StepSeconds(0.4f);
        Assert.True(hint.activeSelf);
        tw.StepSeconds(8.2f);
        // The hint comes up within the first 0.4 seconds and is gone 8.2 seconds later; the flag
        // checked next is what keeps it away after a restart.
        Assert.False(hint.activeSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Level1));

        GameManager.instance.BtnAction("restart");
        tw.Step();
        tw.StepSeconds(1f);
        Assert.False(GameManager.instance!.Level1Loading!.activeSelf);
    }

    /// <summary>
    /// Reads a public member of the player by name, trying a field first and then a property. T
    /// must be the member's exact type, since the value is unboxed: asking for an int where a float
    /// is held throws. An unknown name throws as well.
    /// </summary>
    private static T GetPlayer<T>(string member)
    {
        var body = playercontroller.instance!;
        var t = body.GetType();
        var f = t.GetField(member);
        if (f != null) return (T)f.GetValue(body)!;
        return (T)t.GetProperty(member)!.GetValue(body)!;
    }
}
