/*
 * Presses the level's buttons through GameManager.BtnAction, or calls its methods directly, and
 * checks what each leaves in Prefs, Time.timeScale, the panels and the active scene. Tests that
 * change scene start from Level, which loads a nearly empty Gameplay scene and builds a LevelRig
 * into it; the last three build the rig in a plain TestWorld. Keys and time scale are read right
 * after the press, but a scene change needs at least one step before it shows.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class ButtonTests
{
    /// <summary>
    /// Each scene builds at most one marker object and no GameManager. Level has already loaded
    /// Gameplay once, so after a restart it is the missing GameManager, more than the marker, that
    /// shows the old scene is gone.
    /// </summary>
    private static void Scenes(SceneRegistry r)
    {
        r.Register(new SceneDefinition("Splash", _ => { }));
        r.Register(new SceneDefinition("MainMenu", w => { new GameObject("MenuMarker"); }));
        // Gameplay also carries the spelling GamePlay, which is the one the next button's load
        // writes to the log.
        r.Register(new SceneDefinition("Gameplay", w => { new GameObject("LevelMarker"); }, "GamePlay"));
    }

    /// <summary>
    /// The scene is loaded before the rig is built, so the rig belongs to it and goes when another
    /// load replaces it. The progress is stored before the rig exists. The caller owns the returned
    /// world and must dispose it.
    /// </summary>
    private static (TestWorld tw, LevelRig rig) Level(int mode, int level, int progress)
    {
        var tw = new TestWorld(scenes: Scenes);
        tw.World.Scenes.LoadSceneNow("Gameplay");
        Prefs.SetInt(PrefKeys.LevelsUnlocked(mode), progress);
        var rig = LevelRig.Build(tw, mode: mode, level: level);
        tw.Build(() =>
        {
            var loader = new GameObject("LevelLoader").AddComponent<LoadingLevelController>();
            // The loader gets the rig's own panel, so a test can watch the loading screen through
            // rig.loadingPanel.
            loader.LoadingImage = rig.loadingPanel;
            return loader;
        });
        tw.Step();
        return (tw, rig);
    }

    /// <summary>
    /// Level 3 at progress 3 is the highest open one, so both become 4. Level 1 at progress 3 is a
    /// replay: the progress stays 3 and only the level moves, to 2.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4, 4)]
    [InlineData(1, 3, 3, 2)]
    [InlineData(0, 0, 1, 1)]
    public void Next_raises_the_progress_only_from_the_highest_open_level(int level, int progress, int progressAfter, int levelAfter)
    {
        var (tw, rig) = Level(0, level, progress);
        using (tw)
        {
            rig.gm.BtnAction("next");
            // No step lies between the press and these checks, so BtnAction itself must write the
            // keys and show the panel.
            Assert.Equal(progressAfter, Prefs.GetInt(PrefKeys.LevelsUnlocked(0)));
            Assert.Equal(levelAfter, Prefs.GetInt(PrefKeys.LevelNo));
            Assert.True(rig.loadingPanel.activeSelf);
            Assert.Equal(1f, Time.timeScale);
            // the loading screen holds the new level back one second after the load is ready
            Assert.True(tw.StepUntil(() => GameObject.Find("LevelMarker") != null && GameManager.instance == null, 200));
            Assert.True(tw.Logged("Scene Name is : GamePlay"));
        }
    }

    [Fact]
    public void Next_after_the_last_level_goes_to_the_menu()
    {
        // Levels count from 0, so 29 is the thirtieth and last.
        var (tw, rig) = Level(2, 29, 29);
        using (tw)
        {
            rig.gm.BtnAction("next");
            Assert.True(tw.Logged("LoadMainMenu"));
            // Both keys still move on to 30, although the menu is loaded in place of a level.
            Assert.Equal(30, Prefs.GetInt(PrefKeys.LevelsUnlocked(2)));
            Assert.Equal(30, Prefs.GetInt(PrefKeys.LevelNo));
            tw.Step();
            Assert.NotNull(GameObject.Find("MenuMarker"));
            // A level load started alongside the menu would come in late, after the loading
            // screen's delay, so the menu is checked again three seconds on.
            tw.StepSeconds(3f);
            Assert.NotNull(GameObject.Find("MenuMarker"));
            Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        }
    }

    /// <summary>
    /// The steps count from the stored progress of 3, not from level 7: homenext gives 5,
    /// homeClearPanel 4, home leaves 3. Only homeClearPanel sets FromGamePlayHome.
    /// </summary>
    [Theory]
    [InlineData("homenext", 5, 0)]
    [InlineData("homeClearPanel", 4, 1)]
    [InlineData("home", 3, 0)]
    public void Home_buttons_move_the_progress_and_load_the_menu(string button, int progressAfter, int fromHome)
    {
        var (tw, rig) = Level(1, 7, 3);
        using (tw)
        {
            // Pausing first puts the time scale at 0, so the later check that home brings it back
            // to 1 means something.
            rig.gm.BtnAction("pause");
            rig.gm.BtnAction(button);
            Assert.Equal(progressAfter, Prefs.GetInt(PrefKeys.LevelsUnlocked(1)));
            Assert.Equal(fromHome, Prefs.GetInt(PrefKeys.FromGamePlayHome));
            tw.Step();
            Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
            if (button == "home") Assert.Equal(1f, Time.timeScale);
        }
    }

    [Fact]
    public void Clear_level_restart_leaves_every_key_and_the_time_scale()
    {
        // Level 2 with progress 6 keeps the two keys apart, so a write to either one would be
        // noticed.
        var (tw, rig) = Level(0, 2, 6);
        using (tw)
        {
            rig.gm.BtnAction("pause");
            rig.gm.BtnAction("clearlevelrestart");
            Assert.Equal(6, Prefs.GetInt(PrefKeys.LevelsUnlocked(0)));
            Assert.Equal(2, Prefs.GetInt(PrefKeys.LevelNo));
            // This restart keeps the pause's time scale of 0, unlike the plain restart; the scene
            // must load on the next step all the same.
            Assert.Equal(0f, Time.timeScale);
            tw.Step();
            Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
            Assert.NotNull(GameObject.Find("LevelMarker"));
        }
    }

    [Fact]
    public void Restart_reloads_the_level_at_full_speed_and_clears_the_fail_flag()
    {
        var (tw, rig) = Level(0, 2, 6);
        using (tw)
        {
            // Failing and then pausing gives restart both a fail flag and a stopped clock to undo.
            rig.gm.LevelFail();
            rig.gm.BtnAction("pause");
            rig.gm.BtnAction("restart");
            Assert.False(rig.gm.levelfailcheck);
            Assert.Equal(1f, Time.timeScale);
            tw.Step();
            Assert.NotNull(GameObject.Find("LevelMarker"));
            Assert.True(GameManager.instance == null);
        }
    }

    [Fact]
    public void Pause_stops_the_clock_and_resume_starts_it_again()
    {
        var (tw, rig) = Level(0, 0, 0);
        using (tw)
        {
            tw.StepSeconds(1f);
            rig.gm.BtnAction("pause");
            Assert.True(rig.pausePanel.activeSelf);
            Assert.Equal(0f, Time.timeScale);
            // Ten seconds of frames are stepped at time scale 0, so the clock must stay exactly
            // equal, not just close.
            var left = rig.clock.GameTime;
            tw.StepSeconds(10f);
            Assert.Equal(left, rig.clock.GameTime);
            rig.gm.BtnAction("resume");
            Assert.False(rig.pausePanel.activeSelf);
            Assert.Equal(1f, Time.timeScale);
            tw.StepSeconds(1f);
            Assert.True(rig.clock.GameTime < left);
        }
    }

    /// <summary>
    /// A name that matches no button clicks too, so the sound does not depend on the button's
    /// action. With sound off even pause, which does act, stays silent.
    /// </summary>
    [Theory]
    [InlineData(1, "later", true)]
    [InlineData(1, "no such button", true)]
    [InlineData(0, "later", false)]
    [InlineData(0, "pause", false)]
    public void Buttons_click_only_with_sound_on(int sound, string button, bool clicks)
    {
        var (tw, rig) = Level(0, 0, 0);
        using (tw)
        {
            Prefs.SetInt(PrefKeys.Sound, sound);
            rig.gm.BtnAction(button);
            Assert.Equal(clicks, rig.clicks.isPlaying);
            Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
        }
    }

    [Fact]
    public void Rate_us_is_remembered()
    {
        var (tw, rig) = Level(0, 0, 0);
        using (tw)
        {
            rig.gm.BtnAction("rateus");
            Assert.Equal(1, Prefs.GetInt(PrefKeys.Rated));
        }
    }

    /// <summary>
    /// The index moves on before a gun is shown, so from 0 the first call shows gun 1; with three
    /// guns it then wraps from 2 to 0.
    /// </summary>
    [Fact]
    public void Guns_change_cycles_one_two_zero_one_and_outlives_a_restart()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw);
        var guns = new List<GameObject>();
        var icons = new List<GameObject>();
        tw.Build(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                guns.Add(new GameObject("Gun" + i));
                icons.Add(new GameObject("Icon" + i));
            }
            return 0;
        });
        rig.gm.Guns.AddRange(guns);
        rig.gm.GunsImage.AddRange(icons);
        tw.Step();
        var shown = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            rig.gm.GunsChange();
            shown.Add(guns.FindIndex(g => g.activeSelf));
            // Counting the active ones catches a gun or icon left on from the previous turn, which
            // FindIndex alone could miss.
            Assert.Equal(1, guns.Count(g => g.activeSelf));
            Assert.Equal(1, icons.Count(g => g.activeSelf));
            Assert.Equal(shown[^1], icons.FindIndex(g => g.activeSelf));
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, shown);
        // Both are read through the type and not through the rig, so the choice does not hang on
        // one GameManager object.
        Assert.Equal(1, GameManager.gunsIndex);
        Assert.Equal(1, GameManager.getgunIndex);
    }

    [Fact]
    public void The_grenade_refill_button_shows_while_the_grenade_is_gone()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw);
        tw.Step();
        Assert.False(rig.grenadeButton.activeSelf);
        // Only the key is changed; the button follows on the next frame without being told.
        Prefs.SetInt(PrefKeys.Gernade, 0);
        tw.Step();
        Assert.True(rig.grenadeButton.activeSelf);
        // Ending a rewarded ad with id 4 gives the grenade back, which hides the button again.
        rig.rewards._ID = 4;
        rig.rewards.OnEndRewardedAds();
        tw.Step();
        Assert.False(rig.grenadeButton.activeSelf);
    }

    [Fact]
    public void Auto_shoot_switch_and_small_operations()
    {
        using var tw = new TestWorld();
        var rig = LevelRig.Build(tw);
        var toggle = tw.Build(() => new GameObject("Toggle").AddComponent<Toggle>());
        rig.gm.AutoShootToggle = toggle;
        tw.Step();
        rig.gm.ShootToggle(false);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.AutoShoot));
        // The switch is set against the stored value on purpose: ChechShootToggle must bring it
        // back to what the key says.
        toggle.isOn = true;
        rig.gm.ChechShootToggle();
        Assert.False(toggle.isOn);
        rig.gm.ShootToggle(true);
        rig.gm.ChechShootToggle();
        Assert.True(toggle.isOn);

        Assert.Equal(1, rig.gm.shoter);
        // Setting shoter writes straight through to its key.
        rig.gm.shoter = 4;
        Assert.Equal(4, Prefs.GetInt(PrefKeys.shoter));

        Time.timeScale = 0f;
        rig.gm.SetTimeScale();
        Assert.Equal(1f, Time.timeScale);

        var hint = tw.Build(() => new GameObject("Level1Hint"));
        hint.SetActive(false);
        rig.gm.Level1Loading = hint;
        // The first run shows the hint. Once level1 has been called, a second run within the same
        // 0.4 seconds hides it.
        rig.gm.StartCoroutine(rig.gm.WaitLoaing());
        tw.StepSeconds(0.4f);
        Assert.True(hint.activeSelf);
        rig.gm.level1();
        rig.gm.StartCoroutine(rig.gm.WaitLoaing());
        tw.StepSeconds(0.4f);
        Assert.False(hint.activeSelf);
        // Nothing is checked after this call; it only has to return without throwing.
        rig.gm.interstitialads();
    }
}
