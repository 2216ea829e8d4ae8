/*
 * Plays levels of the real gameplay scene frame by frame and reads the outcome from GameManager,
 * playercontroller, TimerController and Prefs. LevelEndTests covers winning, dying and reviving:
 * WinSparing wins a level while leaving one enemy alive, and Confront puts an enemy before the
 * player to prove the ended level ignores it. PauseAndFocusTests borrows the Level and Click
 * helpers to check input and focus changes that straddle a pause, a load or a death. Device input
 * is set first and takes effect on the following step. After a scene load GameManager.instance
 * must be read again, since the earlier one belongs to the old level.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>
/// The end of a level in the real gameplay scene: a win that stays won with an enemy still standing, a death that
/// freezes the level until the continue offer revives the player, and pause and focus holding the fight off.
/// </summary>
public class LevelEndTests
{
    internal static TestWorld Level(int mode, int level, int progress = 0) => GameplayLevel.Start(mode, level, progress);

    /// <summary>
    /// An enemy counts as live when it is active in the scene and has an EnemyDamageController
    /// whose isDead is false. The pattern also drops tagged objects without that component, because
    /// null does not match it.
    /// </summary>
    internal static List<GameObject> LiveEnemies()
    {
        var list = new List<GameObject>();
        World.Current.FindGameObjectsWithTag("Enemy", list);
        list.RemoveAll(e => !e.activeInHierarchy || e.GetComponent<EnemyDamageController>() is not { isDead: false });
        return list;
    }

    // kills enemies (body hits, as the player's shots deliver them) until the level is won, never touching the spared one
    private static void WinSparing(TestWorld tw, GameManager gm, GameObject spared)
    {
        // The condition doubles as the action: each check hits one enemy for 100 and lets a frame
        // pass. With none but the spared one about, target is null and the loop just waits for
        // more. It fails if 3600 steps bring no win.
        Assert.True(tw.StepUntil(() =>
        {
            if (gm.levelDone) return true;
            var target = LiveEnemies().Find(e => e != spared);
            target?.BroadcastMessage("Damage", 100f);
            return gm.levelDone;
        }, 60 * 60));
    }

    // puts an enemy right in front of the player, in plain sight, with every soldier alerted
    private static void Confront(GameObject enemy, Transform player, float distance)
    {
        var at = player.position + player.forward * distance;
        var agent = enemy.GetComponent<NavMeshAgent>();
        // The agent is warped as well, so that its own position agrees with the one set on the
        // transform.
        if (agent != null) agent.Warp(at);
        enemy.transform.position = at;
        // The target is taken at the enemy's own height, so it turns towards the player without
        // tilting up or down.
        enemy.transform.LookAt(new Vector3(player.position.X, at.Y, player.position.Z));
        Game.EnemyAIController.isPlayerDetected = true;
    }

    internal static void Click(TestWorld tw, Button button)
    {
        // The click goes through the pointer at the button's place on screen, not through onClick,
        // so a covered or unready button does not answer. The step lets the UI handle it.
        tw.Devices.Click(button.GetComponent<RectTransform>()!.screenRect.center);
        tw.Step();
    }

    [Fact]
    public void A_win_with_an_enemy_left_alive_stays_won_is_saved_and_next_goes_on()
    {
        using var tw = Level(0, 0);
        var gm = GameManager.instance!;
        var body = playercontroller.instance!;
        // The survivor must have an EnemyAIController, as Confront's alert flag belongs to that
        // type.
        var survivor = LiveEnemies().Find(e => e.GetComponent<Game.EnemyAIController>() != null)!;
        Assert.NotNull(survivor);
        WinSparing(tw, gm, survivor);
        Assert.True(survivor.activeInHierarchy);

        // the last enemy stands 6 units off, sees the player and is alerted: it must not fight on
        Confront(survivor, gm.Player!, 6f);
        // The health is set to a known 45, so any single hit shows as a lower value.
        body.hitpoints = 45f;
        var lowest = body.hitpoints;
        var failSeen = false;
        for (var i = 0; i < 15 * 50; i++)
        {
            tw.Step();
            // The minimum is kept over all 750 frames, so a hit that was healed afterwards would
            // still be found.
            lowest = MathF.Min(lowest, body.hitpoints);
            failSeen |= gm.MissionFailPanel!.activeSelf || gm.rewardIntersitialPanal!.activeSelf;
        }
        Assert.Equal(45f, lowest);
        Assert.False(failSeen);
        Assert.Empty(EnemyBulletsInFlight());

        // nothing else can end it either: harm, a fall, the clock, a late kill
        body.Damage(500f);
        // The clock is left with almost nothing, so it would run out at once if it still counted.
        TimerController.instance!.GameTime = 0.05f;
        gm.CountDead(false);
        gm.LevelFail();
        tw.Step(10);
        Assert.True(body.hitpoints > 0f);
        Assert.False(gm.MissionFailPanel!.activeSelf);
        Assert.False(body.isDead);
        // The late kill must not turn the count into 06/05, and the cash must stay at 300.
        Assert.Equal("05/05", gm.BodyCountsText!.text);
        Assert.Equal(300, Prefs.GetInt(PrefKeys.TotalCash));
        Assert.True(gm.MissionCompPanel!.activeSelf);
        Assert.Equal("600", gm.TotalReward!.text);

        // the win is in the profile before any button is pressed
        Assert.Equal(1, Prefs.GetInt(PrefKeys.LevelsUnlocked(0)));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.LevelNo));
        // The keys are read again after a relaunch, which shows that the win was stored and not
        // only held in memory.
        tw.Relaunch();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.LevelsUnlocked(0)));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.LevelNo));
    }

    [Fact]
    public void Next_on_the_complete_panel_answers_a_real_click_and_raises_the_progress_once()
    {
        using var tw = Level(0, 0);
        var gm = GameManager.instance!;
        var survivor = LiveEnemies()[0];
        WinSparing(tw, gm, survivor);
        Confront(survivor, gm.Player!, 6f);
        // The panel comes up some time after the win, so the test waits for it, then gives it one
        // more second before clicking.
        Assert.True(tw.StepUntil(() => gm.MissionCompPanel!.activeSelf, 400));
        tw.StepSeconds(1f);
        var next = gm.MissionCompPanel!.transform.Find("Next")!.GetComponent<Button>()!;
        Click(tw, next);
        Assert.True(gm.LoadingPanel!.activeSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.LevelsUnlocked(0)));
        // During the load the instance may be null or still the old one, so both are ruled out
        // before the new level is looked at.
        Assert.True(tw.StepUntil(() => GameManager.instance != null && GameManager.instance != gm, 600));
        tw.Step();
        Assert.Equal(1, GameManager.instance!.levelNo);
        // The win has already raised the progress to 1; a second raise by Next would make it 2.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.LevelsUnlocked(0)));
    }

    /// <summary>
    /// The two rows play the same level and differ only in one head shot, which alone decides
    /// whether the bonus is offered.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Three_stars_offer_the_doubled_reward_once(bool headShot)
    {
        using var tw = Level(0, 0);
        var gm = GameManager.instance!;
        Prefs.SetInt(PrefKeys.TotalCash, 0);
        var first = LiveEnemies()[0];
        if (headShot)
        {
            // the head-shot bullet's arrival reports the kill as one
            first.GetComponent<EnemyDamageController>()!.isDead = true;
            // The enemy is marked dead before it is counted, so LiveEnemies no longer returns it
            // and it cannot be killed a second time.
            gm.CountDead(true);
            Component.Destroy(first);
            tw.Step();
        }
        // With a head shot, first is already gone and spares nobody; without one it is the enemy
        // left standing.
        WinSparing(tw, gm, first);
        tw.StepSeconds(12f);
        var bonus = gm.MissionCompPanel!.transform.Find("StarBonus")!.gameObject;
        Assert.Equal(headShot, bonus.activeSelf);
        Assert.Equal(300, Prefs.GetInt(PrefKeys.TotalCash));
        if (!headShot) return;
        var button = bonus.GetComponent<Button>()!;
        Click(tw, button);
        // The offer adds 600 to the 300 already paid. The second click, half a second later, must
        // add nothing, or the total would be 1500.
        Assert.Equal(900, Prefs.GetInt(PrefKeys.TotalCash));
        tw.StepSeconds(0.5f);
        Click(tw, button);
        Assert.Equal(900, Prefs.GetInt(PrefKeys.TotalCash));
    }

    /// <summary>
    /// Inactive bullet objects are passed over, as they are not flying.
    /// </summary>
    private static List<GameObject> EnemyBulletsInFlight()
    {
        var list = new List<GameObject>();
        foreach (var b in Component.FindObjectsOfType<EnemyBullet>())
        {
            if (b.gameObject.activeInHierarchy) list.Add(b.gameObject);
        }
        return list;
    }

    [Fact]
    public void Death_freezes_the_level_until_the_continue_offer_revives_the_player()
    {
        using var tw = Level(1, 0);
        var gm = GameManager.instance!;
        var body = playercontroller.instance!;
        var arms = body.GetComponent<weaponselector>()!;
        var clock = TimerController.instance!;
        tw.StepSeconds(3f);
        var zombie = LiveEnemies()[0];
        // At 1.5 units the zombie is close enough to go on attacking the body through the whole
        // test.
        Confront(zombie, gm.Player!, 1.5f);
        tw.Step(5);

        // The health is set directly instead of through Damage, and the player's own update
        // notices the death within two frames.
        body.hitpoints = 0f;
        tw.Step(2);
        Assert.True(body.isDead);
        Assert.True(gm.MissionFailPanel!.activeSelf);
        Assert.Equal("0", body.healthLabel);
        Assert.Equal("0", body.healthtext!.text);

        // These values are taken after the death and before any input, so whatever changes later
        // must have come from the frozen level.
        var kills = gm.bodyShotsCount;
        var time = clock.GameTime;
        var played = gm.gameplayTime;
        var grenades = arms.grenade;
        var gun = arms.currentweapon;
        var where = gm.Player!.position;
        var victim = LiveEnemies().Find(e => e != zombie)!;

        // the player mashes everything he has, a grenade already in the air lands, the zombie keeps swinging
        KeyCode[] keys = { KeyCode.R, KeyCode.G, KeyCode.V, KeyCode.E, KeyCode.Q, KeyCode.W, KeyCode.Space, KeyCode.C, KeyCode.Mouse0 };
        // Each round holds all the keys for half a second and lets go for another half, so actions
        // on press, hold and release all get their chance.
        for (var round = 0; round < 6; round++)
        {
            foreach (var k in keys) tw.Devices.Press(k);
            tw.Devices.Scroll(1f);
            tw.StepSeconds(0.5f);
            foreach (var k in keys) tw.Devices.Release(k);
            tw.StepSeconds(0.5f);
        }
        // This hit would kill in a running level. Here the victim must stay active and the kill
        // count unchanged, so the same victim can serve again after the revive.
        victim.BroadcastMessage("Damage", 1000f);
        tw.StepSeconds(4f);

        Assert.True(body.isDead);
        Assert.Equal(0f, body.hitpoints);
        Assert.Equal("0", body.healthtext!.text);
        Assert.Equal(kills, gm.bodyShotsCount);
        Assert.True(victim.activeInHierarchy);
        // Exact equality is meant: a stopped clock does not lose even one frame. Only the position
        // below gets a small tolerance.
        Assert.Equal(time, clock.GameTime);
        Assert.Equal(played, gm.gameplayTime);
        Assert.Equal(grenades, arms.grenade);
        Assert.Equal(gun, arms.currentweapon);
        Assert.True(Vector3.Distance(where, gm.Player.position) < 0.05f, "the dead body moved");

        // the continue offer's reward, as it is given
        body.respondstoInput = true;
        body.checkR = true;
        body.hitpoints = 100f;
        clock.checkRI = true;
        clock.timeOver = false;
        // A round 100 makes it easy to see, one second later, that the clock is running again.
        clock.GameTime = 100f;
        gm.MissionFailPanel.SetActive(false);
        tw.StepSeconds(1f);
        Assert.False(body.isDead);
        Assert.True(clock.GameTime < 100f);
        Assert.NotEqual("0", body.healthtext.text);
        body.Damage(30f);
        Assert.True(body.hitpoints < 100f);
        // The hit that the frozen level ignored now counts, on the same enemy.
        victim.BroadcastMessage("Damage", 1000f);
        tw.Step();
        Assert.True(gm.bodyShotsCount > kills, "a kill after the revive counts again");
    }
}

/// <summary>
/// Input or a focus loss that begins in one state must not act wrongly in the next, so each test
/// changes state in the middle of a press or a load.
/// </summary>
public class PauseAndFocusTests
{
    [Theory]
    [InlineData(KeyCode.G)]
    [InlineData(KeyCode.R)]
    [InlineData(KeyCode.E)]
    public void A_key_pressed_while_paused_never_reaches_the_level(KeyCode key)
    {
        using var tw = LevelEndTests.Level(0, 0);
        var gm = GameManager.instance!;
        var arms = playercontroller.instance!.GetComponent<weaponselector>()!;
        var gun = arms.GamePlayGuns[arms.currentweapon].GetComponent<genericShooter>()!;
        // Three rounds leave room for a reload, so an R that got through would change the number.
        gun.currentammo = 3;
        tw.StepSeconds(1f);
        var grenades = arms.grenade;
        var weapon = arms.currentweapon;

        gm.BtnAction("pause");
        tw.Step(2);
        tw.Devices.Press(key);
        tw.Step(3);
        // still held as the player resumes, then let go
        gm.BtnAction("resume");
        tw.StepSeconds(1f);
        tw.Devices.Release(key);
        // Three seconds after the release give a late grenade, reload or gun change time to show.
        tw.StepSeconds(3f);
        Assert.Equal(grenades, arms.grenade);
        Assert.Equal(weapon, arms.currentweapon);
        Assert.Equal(3, gun.currentammo);

        // once let go, the key works again
        tw.Devices.Press(KeyCode.R);
        tw.StepSeconds(0.3f);
        tw.Devices.Release(KeyCode.R);
        tw.StepSeconds(4f);
        // All three rows end with R, whichever key they began with; the changed ammo shows that
        // the gun could be reloaded and that the earlier 3 was no accident.
        Assert.NotEqual(3, gun.currentammo);
    }

    [Fact]
    public void Focus_lost_while_a_panel_was_up_still_pauses_once_the_fight_runs_again()
    {
        using var tw = LevelEndTests.Level(0, 0);
        var gm = GameManager.instance!;
        gm.BtnAction("pause");
        tw.Step();
        // the window goes to the background behind the pause panel; the player... resumes by a pad button later
        tw.World.NotifyFocus(false);
        tw.Step();
        gm.BtnAction("resume");
        // Resume really does start the time; the pause for the lost focus comes on the step after
        // it.
        Assert.Equal(1f, Time.timeScale);
        tw.Step();
        Assert.True(gm.PausePanel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        var left = TimerController.instance!.GameTime;
        tw.StepSeconds(5f);
        Assert.Equal(left, TimerController.instance.GameTime);
    }

    [Fact]
    public void Focus_lost_during_the_load_of_the_next_level_pauses_that_level()
    {
        using var tw = LevelEndTests.Level(0, 0);
        // No step runs between the focus loss and the load, so the old level has no frame in which
        // to pause and the new one must do it.
        tw.World.NotifyFocus(false);
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        tw.Step(3);
        Assert.True(GameManager.instance!.PausePanel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_fire_click_that_kills_lands_on_no_button_of_the_failed_panel()
    {
        using var tw = LevelEndTests.Level(2, 0);
        var gm = GameManager.instance!;
        var body = playercontroller.instance!;
        tw.StepSeconds(1f);
        // firing as the player dies: the button is down when the panel comes up, released over CONTINUE
        var cont = gm.MissionFailPanel!.transform.Find("Continue")!.GetComponent<Button>()!;
        // The press starts away from the button and only the release happens over it, so neither
        // half of this click may count for CONTINUE.
        tw.Devices.Press(KeyCode.Mouse0);
        tw.Step();
        body.hitpoints = 0f;
        tw.Step(3);
        Assert.True(gm.MissionFailPanel.activeSelf);
        var centre = cont.GetComponent<RectTransform>()!.screenRect.center;
        tw.Devices.MovePointer(centre);
        tw.Step();
        tw.Devices.Release(KeyCode.Mouse0);
        tw.Step();
        // and the reflex click right after
        tw.Devices.Click(centre);
        tw.Step(2);
        Assert.True(gm.MissionFailPanel.activeSelf);
        Assert.False(gm.rewardIntersitialPanal!.activeSelf);

        // a deliberate click a moment later does work
        tw.StepSeconds(0.5f);
        // The same button at the same place now answers, so the earlier clicks were refused for
        // their timing and not for their aim.
        LevelEndTests.Click(tw, cont);
        Assert.True(gm.rewardIntersitialPanal.activeSelf);
    }

    [Fact]
    public void The_pads_jump_held_through_death_does_not_press_continue()
    {
        using var tw = LevelEndTests.Level(2, 0);
        var gm = GameManager.instance!;
        tw.Devices.GamepadConnected = true;
        tw.StepSeconds(1f);
        // South is both jump and the panels' press button
        tw.Devices.PressGamepad(GamepadButton.South);
        tw.Step();
        playercontroller.instance!.hitpoints = 0f;
        tw.Step(3);
        Assert.True(gm.MissionFailPanel!.activeSelf);
        tw.Devices.ReleaseGamepad(GamepadButton.South);
        tw.Step();
        // This is a whole new tap, not the held press, yet it comes too soon after the panel and
        // must be ignored as well.
        tw.Devices.TapGamepad(GamepadButton.South);
        tw.Step(2);
        Assert.False(gm.rewardIntersitialPanal!.activeSelf);

        // a moment later the pad works the panel
        tw.StepSeconds(0.5f);
        tw.Devices.TapGamepad(GamepadButton.South);
        tw.Step(2);
        Assert.True(gm.rewardIntersitialPanal.activeSelf);
    }
}
