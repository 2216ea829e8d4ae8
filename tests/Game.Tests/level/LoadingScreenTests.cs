/*
 * Exercises the loading screen from LoadLevel to the moment the new scene takes over. Build wires
 * a loader of either kind to an image, a slider and a continue button; LoadLevel shows the image,
 * hides the button and starts a load whose activation is held back. Once the bar counts as ready
 * the button appears and a gate runs in game time before the scene is let in. The last test covers
 * LoadMainMenu, which updates the mode's progress when its panel opens.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class LoadingScreenTests
{
    /// <summary>
    /// The marker objects reveal which scene is live. "GamePlay" is a second name for "Gameplay",
    /// so a load by either spelling ends with "Gameplay" as the active scene.
    /// </summary>
    private static void Scenes(SceneRegistry r)
    {
        r.Register(new SceneDefinition("Splash", _ => { }));
        r.Register(new SceneDefinition("MainMenu", w => { new GameObject("MenuMarker"); }));
        r.Register(new SceneDefinition("Gameplay", w => { new GameObject("LevelMarker"); }, "GamePlay"));
    }

    private sealed class Screen
    {
        public GameObject image = null!, tab = null!;
        public Slider slider = null!;
    }

    /// <summary>
    /// The image starts hidden and the button visible, the reverse of what LoadLevel must leave, so
    /// the later checks cannot pass by default.
    /// </summary>
    private static (T loader, Screen s) Build<T>(TestWorld tw) where T : SceneLoadingScreen, new()
    {
        var s = new Screen();
        var loader = tw.Build(() =>
        {
            s.image = new GameObject("LoadingImage");
            s.image.SetActive(false);
            s.tab = new GameObject("TapToContinue");
            s.slider = new GameObject("Bar").AddComponent<Slider>();
            var l = new GameObject("Loader").AddComponent<T>();
            l.LoadingImage = s.image;
            l.LoadingSlider = s.slider;
            l.TabToContinueBtn = s.tab;
            return l;
        });
        tw.Step();
        return (loader, s);
    }

    /// <summary>
    /// Progress is divided by 0.9, the value at which a held load stops: 0.45 gives 0.5. A progress
    /// of 1 would give about 1.11 and is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_bar_shows_progress_over_the_held_maximum(float progress, float bar) =>
        Assert.Equal(bar, SceneLoadingScreen.BarValue(progress), 4);

    [Fact]
    public void A_bar_of_0_95_is_the_first_ready_value()
    {
        Assert.True(SceneLoadingScreen.IsReady(SceneLoadingScreen.BarValue(0.95f * 0.9f)));
        Assert.False(SceneLoadingScreen.IsReady(SceneLoadingScreen.BarValue(0.949f * 0.9f)));
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 5f)]
    public void The_new_scene_takes_over_the_gate_time_after_the_load_is_ready(bool toGameplay, float gate)
    {
        using var tw = new TestWorld(scenes: Scenes);
        tw.World.Scenes.LoadSceneNow("MainMenu");
        // One simulated frame makes the load ready on the first step, so the gate's start is known
        // exactly.
        tw.World.Scenes.simulatedLoadFrames = 1;
        SceneLoadingScreen loader;
        Screen s;
        if (toGameplay)
        {
            var (l, sc) = Build<LoadingLevelToGameplay>(tw);
            Assert.Same(l, LoadingLevelToGameplay.instance);
            l.LoadLevel("Gameplay");
            (loader, s) = (l, sc);
        }
        else
        {
            var (l, sc) = Build<LoadingLevelController>(tw);
            Assert.Same(l, LoadingLevelController.instance);
            l.LoadLevel("GamePlay");
            (loader, s) = (l, sc);
        }
        Assert.False(s.tab.activeSelf);
        Assert.True(s.image.activeSelf);
        Assert.NotNull(loader.operations);
        Assert.False(loader.operations!.allowSceneActivation);
        // ready on its first frame: a full bar and the gate starts at once
        tw.Step();
        Assert.Equal(1f, s.slider.value);
        Assert.True(s.tab.activeSelf);
        // Checked 0.1 seconds before and after the gate ends, which pins its length to 1 or 5
        // seconds.
        tw.StepSeconds(gate - 0.1f);
        Assert.Null(GameObject.Find("LevelMarker"));
        tw.StepSeconds(0.2f);
        Assert.NotNull(GameObject.Find("LevelMarker"));
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// With the time scale at zero, five seconds of frames do not use up the one-second gate; it
    /// runs out only after the scale is restored.
    /// </summary>
    [Fact]
    public void The_gate_waits_on_game_time()
    {
        using var tw = new TestWorld(scenes: Scenes);
        tw.World.Scenes.LoadSceneNow("MainMenu");
        var (l, s) = Build<LoadingLevelController>(tw);
        l.LoadLevel("GamePlay");
        tw.Step(5);
        Assert.True(s.tab.activeSelf);
        Time.timeScale = 0f;
        tw.StepSeconds(5f);
        Assert.Null(GameObject.Find("LevelMarker"));
        Time.timeScale = 1f;
        tw.StepSeconds(1.1f);
        Assert.NotNull(GameObject.Find("LevelMarker"));
    }

    /// <summary>
    /// With no such scene there is no operation to wait on, so operations stays null and stepping
    /// on must not throw.
    /// </summary>
    [Fact]
    public void Loading_an_unknown_scene_leaves_the_screen_up()
    {
        using var tw = new TestWorld(scenes: Scenes);
        var (l, s) = Build<LoadingLevelController>(tw);
        l.LoadLevel("Nowhere");
        tw.Step(10);
        Assert.True(s.image.activeSelf);
        Assert.Null(l.operations);
        Assert.True(tw.Logged("Scene Name is : Nowhere"));
    }

    /// <summary>
    /// Index 29 is the last of thirty levels. Opening the panel there adds 29 to the stored
    /// progress, 6 + 29 = 35, and shows the new button; index 28 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(28, false, 6, 0)]
    [InlineData(29, true, 35, 1)]
    public void The_last_level_hands_the_mode_over_when_the_panel_opens(int levelNo, bool offered, int progress, int showMode)
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.ModeSelected, 2);
        Prefs.SetInt(PrefKeys.LevelsUnlocked(2), 6);
        Prefs.SetInt(PrefKeys.LevelNo, levelNo);
        var (panel, newNext) = tw.Build(() =>
        {
            var p = new GameObject("CompletePanel");
            p.SetActive(false);
            var n = new GameObject("NewNext", p.transform);
            p.AddComponent<LoadMainMenu>().NewNext = n;
            return (p, n);
        });
        // The results are read without a step, so the work has to happen inside the activation
        // itself.
        panel.SetActive(true);
        Assert.Equal(offered, newNext.activeSelf);
        Assert.Equal(progress, Prefs.GetInt(PrefKeys.LevelsUnlocked(2)));
        Assert.Equal(showMode, Prefs.GetInt(PrefKeys.ShowModePanel));
        Assert.True(tw.Logged("LevelNo:" + levelNo));
        // every opening while on the last level adds again
        panel.SetActive(false);
        panel.SetActive(true);
        // The second opening adds 29 once more: 35 + 29 = 64.
        Assert.Equal(offered ? 64 : 6, Prefs.GetInt(PrefKeys.LevelsUnlocked(2)));
    }
}
