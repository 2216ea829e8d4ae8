/*
 * Runs the classic menus, gun shop, loaders and level in a test world stepped at 30 frames a
 * second. xUnit makes a new instance for each test case, so cases do not share a world, and
 * Dispose ends it. A test usually stores preferences, loads the menu through Menu or the level by
 * its name, steps so that the scene's scripts start, and then finds its components by type. That
 * order matters, because the scenes read the preferences as they start.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>The classic menus, loaders and level, in the real classic scenes.</summary>
public sealed class ClassicFamilyTests : IDisposable
{
    private readonly TestWorld tw = new(frameTime: 1f / 30f, scenes: GameScenes.Register);

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// Steps one frame after the load before it reads the static Instance. Preferences that the
    /// menu reads on starting must be set before this call.
    /// </summary>
    private MainMenu Menu()
    {
        Assert.True(tw.World.Scenes.LoadSceneNow(ClassicScenes.MenuName));
        tw.Step();
        return MainMenu.Instance!;
    }

    /// <summary>
    /// Passing true includes inactive objects, so panels that are still closed can be found. A
    /// missing component comes back as null and fails only where the caller first uses it.
    /// </summary>
    private static T Find<T>() where T : class => Component.FindObjectOfType<T>(true)!;

    // the menu's play button opens the gun selection
    private GunsSelection GunShop()
    {
        Menu().PlayButton();
        tw.Step();
        return Find<GunsSelection>();
    }

    /// <summary>
    /// Raises the click event directly, without pointer input. Given a parent, it looks the name up
    /// under that transform instead of in the whole scene.
    /// </summary>
    private static void Press(string name, Transform? under = null)
    {
        var go = under != null ? under.Find(name)!.gameObject : GameObject.Find(name)!;
        go.GetComponent<Button>()!.onClick.Invoke();
    }

    [Fact]
    public void The_classic_scenes_sit_after_the_main_menu_and_the_demo_restart_reaches_the_classic_level()
    {
        var scenes = tw.World.Scenes;
        tw.World.MakeCurrent();
        Assert.Equal("MainMenu", scenes.Resolve(1)!.name);
        // The classic list has its own numbering: 0 is the menu and 1 the level. BuildIndex turns
        // these into positions in the full scene list.
        Assert.Equal(scenes.Resolve(ClassicScenes.MenuName)!.buildIndex, ClassicSceneIndex.BuildIndex(0));
        Assert.Equal(scenes.Resolve(ClassicScenes.LevelName)!.buildIndex, ClassicSceneIndex.BuildIndex(1));
        Assert.Same(scenes.Resolve(ClassicScenes.LevelName), scenes.Resolve("corridors"));
        Assert.True(ClassicSceneIndex.BuildIndex(1) > 1);
    }

    /// <summary>
    /// Covers a negative index as well as ones past the end. Each resolves to the menu's build
    /// index and logs a warning that names the refused number.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(99)]
    public void An_index_outside_the_classic_list_leads_back_to_the_classic_menu(int index)
    {
        tw.World.MakeCurrent();
        Assert.Equal(tw.World.Scenes.Resolve(ClassicScenes.MenuName)!.buildIndex, ClassicSceneIndex.BuildIndex(index));
        Assert.True(tw.Logged("Classic scene index " + index + " is not in the classic build list", LogLevel.Warning));
    }

    [Fact]
    public void The_held_load_of_mode_no_waits_for_its_go_ahead()
    {
        Prefs.SetInt(PrefKeys.Mode_no, 0);
        Menu();
        var loader = tw.Build(() => new GameObject("Held").AddComponent<Loading>());
        // A disabled component gets no per-frame updates, so only the two calls below drive the
        // load.
        loader.enabled = false;
        loader.StartLoadin();
        tw.Step(20);
        Assert.Equal(ClassicScenes.MenuName, SceneManager.GetActiveScene().name);
        // A load that is not yet allowed to activate stops at 0.9, so twenty steps leave it there
        // and the menu stays the active scene.
        Assert.Equal(0.9f, loader.operation!.progress, 3);
        Assert.False(loader.operation.isDone);
        loader.LoadScene();
        tw.Step(2);
        Assert.True(loader.operation.isDone);
    }

    /// <summary>
    /// The fraction is not multiplied by 100, so half way reads "0.5%" and not "50%".
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5%")]
    [InlineData(0.3f, "0.3%")]
    [InlineData(0f, "0%")]
    [InlineData(0.9f, "0.9%")]
    public void The_classic_progress_text_is_the_raw_fraction_and_a_percent_sign(float progress, string text) =>
        Assert.Equal(text, LoadScene.ProgressText(progress));

    [Fact]
    public void Prev_on_the_first_gun_shows_the_last_and_next_on_the_last_shows_the_first()
    {
        var guns = GunShop();
        Assert.Equal(0, GunsSelection.currentGun);
        guns.onClickPrev();
        // Going back from index 0 wraps to Count - 1; the step forward from there wraps to 0
        // again.
        var last = guns.gunData.Count - 1;
        Assert.Equal(last, GunsSelection.currentGun);
        Assert.Equal(guns.gunData[last].Name, guns.GunName!.text);
        Assert.NotNull(guns.GunsSpawnModel);
        Assert.True(guns.BuyButton!.activeSelf);
        tw.Step();
        guns.onClickNext();
        // A destroyed object leaves only when its frame ends, so the models are counted after a
        // step.
        tw.Step();
        Assert.Equal(0, GunsSelection.currentGun);
        Assert.False(guns.BuyButton.activeSelf);
        // the old model went, one model stands
        Assert.Single(guns.GunsSpawnPoint[0].GetComponentsInChildren<ClassicTurntable>());
    }

    [Fact]
    public void A_purchase_without_enough_coins_is_refused_without_a_message_and_one_with_exactly_enough_is_kept()
    {
        var guns = GunShop();
        guns.SelectGuns(1);
        tw.Step();
        var price = guns.gunData[1].Price;
        // One coin short is the closest refusal; the second attempt, with exactly the price, must
        // leave a balance of 0.
        Prefs.SetInt(PrefKeys.Coins, price - 1);
        // Taken before the attempt and compared afterwards: an equal string means that no widget
        // under the shop opened or closed.
        var shown = Shown(guns.transform);
        guns.BuyGuns();
        tw.Step();
        Assert.Equal(price - 1, Prefs.GetInt(PrefKeys.Coins));
        Assert.True(guns.gunData[1].locked);
        Assert.True(guns.BuyButton!.activeSelf);
        Assert.Equal(shown, Shown(guns.transform));

        Prefs.SetInt(PrefKeys.Coins, price);
        guns.BuyGuns();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Coins));
        Assert.True(guns.gunData[1].IsUnlocked);
        Assert.False(guns.BuyButton.activeSelf);
        Assert.True(guns.SelectButton!.activeSelf);
        // The shop spends Coins only; TotalCash is a separate balance that the purchase leaves
        // alone.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TotalCash));

        // the gun paid for is still owned after a relaunch
        tw.Relaunch();
        // The relaunched world is made current before the static gun list is read. Gun 2 is
        // checked too, to show that only the gun paid for was unlocked.
        tw.World.MakeCurrent();
        Assert.True(GunsData.All[1].IsUnlocked);
        Assert.False(GunsData.All[2].IsUnlocked);
    }

    /// <summary>The names of the shown widgets under a panel, in order.</summary>
    private static string Shown(Transform t)
    {
        var names = new System.Text.StringBuilder();
        // The search leaves out inactive objects, so hiding or showing a widget changes the
        // string.
        foreach (var r in t.GetComponentsInChildren<RectTransform>()) names.Append(r.name).Append(',');
        return names.ToString();
    }

    /// <summary>
    /// A level is locked when its index is greater than the stored number: with 3, indices 0 to 3
    /// are open while 4 and 5 are locked. A number past the end of the list, such as 9, opens all
    /// six.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, true, true, true, true, true })]
    [InlineData(3, new[] { false, false, false, false, true, true })]
    [InlineData(9, new[] { false, false, false, false, false, false })]
    public void The_classic_level_list_locks_every_level_above_levels(int levels, bool[] locked)
    {
        Prefs.SetInt(PrefKeys.Levels, levels);
        Menu();
        var list = Find<LevelSelection>();
        // No step follows, so the locks must already be right when SetActive returns.
        list.gameObject.SetActive(true);
        for (var i = 0; i < locked.Length; i++)
        {
            Assert.Equal(locked[i], list.Levels[i].transform.Find("Lock")!.gameObject.activeSelf);
            Assert.Equal(!locked[i], list.Levels[i].GetComponent<Button>()!.interactable);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_classic_menu_sets_first_volumes_and_play_shows_the_trophy_to_owners_of_gun_9(int owned, bool trophy)
    {
        // A stored volume of 0 is replaced when the menu starts, with 0.6 for music and 0.5 for
        // sound.
        Prefs.SetFloat(PrefKeys.musicSlider, 0f);
        Prefs.SetFloat(PrefKeys.soundSlider, 0f);
        Prefs.SetInt(PrefKeys.GunUnlocked(9), owned);
        // Time is stopped before the load, so the scale of 1 found afterwards shows that starting
        // the menu sets it going again.
        Time.timeScale = 0f;
        var menu = Menu();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.6f, Prefs.GetFloat(PrefKeys.musicSlider));
        Assert.Equal(0.5f, Prefs.GetFloat(PrefKeys.soundSlider));
        menu.PlayButton();
        Assert.Equal(trophy, menu.GunSpawnPoint!.activeSelf);
        Assert.False(menu.MainMenuPanel!.activeSelf);
        Assert.True(menu.GunsSelection!.activeSelf);

        // the mode list's overlay goes with it
        var modes = Find<ModeSelection>();
        modes.gameObject.SetActive(true);
        Assert.True(modes.cf_Canvas!.activeSelf);
        modes.BackButton();
        Assert.False(modes.cf_Canvas.activeSelf);
        Assert.True(tw.Logged("cf_Canvas Off"));
    }

    [Fact]
    public void The_keys_reach_the_classic_menu_and_escape_steps_back()
    {
        Menu();
        tw.Step();
        // Return acts as the play button and opens the gun selection; Escape then closes it and
        // brings the main panel back.
        tw.Devices.Tap(KeyCode.Return);
        tw.Step(2);
        var guns = Find<GunsSelection>();
        Assert.True(guns.gameObject.activeInHierarchy);
        tw.Devices.Tap(KeyCode.Escape);
        tw.Step(2);
        Assert.False(guns.gameObject.activeInHierarchy);
        Assert.True(MainMenu.Instance!.MainMenuPanel!.activeInHierarchy);
    }

    /// <summary>
    /// The pay is not a fixed sum per level number: level 2 gives 200 but level 5 gives 400.
    /// Starting from 30 coins, the balances become 230 and 430.
    /// </summary>
    [Theory]
    [InlineData(2, 200)]
    [InlineData(5, 400)]
    public void Coins_win_pays_the_classic_coins_of_the_stored_level(int level, int paid)
    {
        Prefs.SetInt(PrefKeys.Coins, 30);
        Prefs.SetInt(PrefKeys.TotalCash, 7);
        Prefs.SetInt(PrefKeys.Level_No, level);
        Assert.True(tw.World.Scenes.LoadSceneNow(ClassicScenes.LevelName));
        // The steps let the level scene start, so that CoinsWin.instance is set before it is used.
        tw.Step(2);
        CoinsWin.instance!.RewardWin();
        Assert.Equal(30 + paid, Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(7, Prefs.GetInt(PrefKeys.TotalCash));
    }

    [Fact]
    public void A_level_number_without_a_level_builds_the_first_one_and_pays_nothing()
    {
        // Level 40 does not exist. The loader still builds a level and logs a warning, but the
        // reward goes by the stored number and so pays nothing.
        Prefs.SetInt(PrefKeys.Level_No, 40);
        Assert.True(tw.World.Scenes.LoadSceneNow(ClassicScenes.LevelName));
        tw.Step(2);
        Assert.NotNull(Find<LevelLoader>().level);
        Assert.True(tw.Logged("there is no classic level 40", LogLevel.Warning));
        CoinsWin.instance!.RewardWin();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void The_classic_mode_list_counts_each_mode_up_from_its_progress()
    {
        Prefs.SetInt(PrefKeys.LevelsUnlocked(1), 16);
        Menu();
        var modes = Find<ModeSelection>();
        modes.gameObject.SetActive(true);
        // The figures climb over time, so the test waits a second and accepts a range: 45 to 49 in
        // the text and 0.45 to 0.5 in the bar.
        tw.StepSeconds(1f);
        Assert.Equal("00%", modes.ModesTextProgress[0].text);
        var shown = int.Parse(modes.ModesTextProgress[1].text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 45, 49);
        Assert.True(modes.ModesImageProgress[1].fillAmount is > 0.45f and < 0.5f);
    }

    [Fact]
    public void A_trip_from_the_classic_menu_into_a_level_and_back()
    {
        // The starting coins must cover the gun bought below, and the final balance is worked out
        // from them.
        Prefs.SetInt(PrefKeys.Coins, 60);
        var menu = Menu();
        var canvas = GameObject.Find("ClassicCanvas")!.transform;
        Press("Play", canvas.Find("MainMnu"));
        tw.Step();
        var guns = Find<GunsSelection>();
        Assert.True(guns.gameObject.activeInHierarchy);
        // buy the revolver with classic coins and take it
        guns.onClickNext();
        tw.Step();
        Press("BuyButton", guns.transform);
        Assert.Equal(60 - guns.gunData[1].Price, Prefs.GetInt(PrefKeys.Coins));
        Press("SelectButton", guns.transform);
        tw.Step();
        var modes = Find<ModeSelection>();
        Assert.True(modes.gameObject.activeInHierarchy);
        Press("Mode2", modes.transform);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.ModeSelected));
        var levels = Find<LevelSelection>();
        Assert.True(levels.gameObject.activeInHierarchy);
        Press("Level0", levels.transform);
        // The scene change takes several frames, so the test steps until the level is active, for
        // 60 steps at most.
        Assert.True(tw.StepUntil(() => SceneManager.GetActiveScene().name == ClassicScenes.LevelName, 60));
        // These steps give the level's scripts time to build the yard and put the gun in the
        // player's hands before both are looked up.
        tw.Step(3);

        // the chosen gun is in the player's hands, the first yard is built
        var spawner = Find<GunsSpawner>();
        Assert.NotNull(spawner.spawned);
        Assert.Equal("Revolver", spawner.spawned!.name);
        Assert.True(tw.Logged("Custom event \"GamePlay\": level Start = 0"));
        Assert.Contains("level Start", ReadAnalytics());
        var run = ClassicLevelRun.instance!;
        Assert.Equal(3, run.targetsLeft);

        // bring every target down, Space held on the trigger
        foreach (var target in Find<LevelLoader>().level!.GetComponentsInChildren<ClassicTarget>())
        {
            // walk up to it: it faces the yard's start
            var body = Find<ClassicPlayer>();
            var player = body.transform;
            // Stands the player four units in front of the target, on the side it faces. Only X
            // and Z come from the target; the height is fixed just above zero.
            var front = target.transform.position + target.transform.forward * 4f;
            player.position = new Vector3(front.X, 0.05f, front.Z);
            tw.Devices.Press(KeyCode.Space);
            // At 30 frames a second, 120 steps allow four seconds per target. The aim is set again
            // before each step, at a point 1.6 above the target's origin.
            for (var i = 0; i < 120 && !target.isDown; i++)
            {
                body.Face(target.transform.position + new Vector3(0f, 1.6f, 0f));
                tw.Step();
            }
            // Space is released before moving on, so the next target starts with a fresh press.
            tw.Devices.Release(KeyCode.Space);
            Assert.True(target.isDown, "target at " + target.transform.position + " still up");
        }
        Assert.True(run.won);
        // The balance is 60, less the revolver's price, plus the coins of level 0. The gun list
        // belongs to the menu scene that was left, but its prices can still be read.
        Assert.Equal(60 - guns.gunData[1].Price + ClassicScenes.LevelCoins[0], Prefs.GetInt(PrefKeys.Coins));
        // Winning level 0 raises Levels to 1, which is why index 1 is open in the list below and
        // index 2 is still locked.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Levels));
        Assert.True(run.CompletePanel!.activeSelf);

        // and back to the classic menu, where level 2 is now open
        Press("Menu", run.CompletePanel.transform);
        Assert.True(tw.StepUntil(() => SceneManager.GetActiveScene().name == ClassicScenes.MenuName, 60));
        tw.Step();
        var list = Find<LevelSelection>();
        list.gameObject.SetActive(true);
        Assert.False(list.Levels[1].transform.Find("Lock")!.gameObject.activeSelf);
        Assert.True(list.Levels[2].transform.Find("Lock")!.gameObject.activeSelf);
        _ = menu;
    }

    private string ReadAnalytics()
    {
        var path = Path.Combine(tw.DataDirectory, FileAnalytics.FileName);
        if (!File.Exists(path)) return "";
        // The wide sharing flags let the file be read while the analytics writer still has it
        // open.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(f).ReadToEnd();
    }

    [Fact]
    public void A_locked_gun_taken_into_a_level_falls_back_on_the_first_gun()
    {
        var guns = GunShop();
        // Gun 4 has not been bought. The shop still lets the player go on with it, and it is the
        // level's spawner that refuses it, logs a warning and hands out the pistol.
        guns.SelectGuns(4);
        guns.NextButton();
        Find<ModeSelection>().SelectMode(0);
        Find<LevelSelection>().SelectLevels(0);
        Assert.True(tw.StepUntil(() => SceneManager.GetActiveScene().name == ClassicScenes.LevelName, 60));
        tw.Step(2);
        Assert.Equal("Pistol", Find<GunsSpawner>().spawned!.name);
        Assert.True(tw.Logged("GunsSpawner: gun 4 is not chosen", LogLevel.Warning));
    }

    [Fact]
    public void The_next_level_button_goes_through_the_classic_loading_screen()
    {
        Prefs.SetInt(PrefKeys.Level_No, 1);
        Assert.True(tw.World.Scenes.LoadSceneNow(ClassicScenes.LevelName));
        tw.Step(2);
        var load = Find<LoadScene>();
        // The scene before and after has the same name, so the name cannot show that the reload
        // has happened. A different LevelLoader object can.
        var before = Find<LevelLoader>();
        ClassicLevelRun.instance!.NextLevel(load);
        tw.Step(2);
        Assert.True(load.LoadingScreen!.activeSelf);
        Assert.EndsWith("%", load.progressText!.text);
        Assert.True(tw.StepUntil(() => !ReferenceEquals(Find<LevelLoader>(), before), 30));
        tw.Step(2);
        // The stored level number goes from 1 to 2, and the start event logged by the new scene
        // carries the same number.
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Level_No));
        Assert.Equal(ClassicScenes.LevelName, SceneManager.GetActiveScene().name);
        Assert.True(tw.Logged("Custom event \"GamePlay\": level Start = 2"));
    }
}
