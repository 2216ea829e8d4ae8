/*
 * Checks the road from the start of the game into a level, using the real scene list. One test
 * checks the build order and names, one clicks through splash, menu and level choice as a new
 * player would, and one runs each scene for a while and looks for logged errors. Scene changes
 * take several frames, so the tests step until the active scene has the expected name, up to a
 * limit.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class BootSceneTests
{
    [Fact]
    public void The_build_list_starts_with_the_splash_and_the_menu_and_reaches_the_level_by_both_names()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        var scenes = tw.World.Scenes;
        Assert.Equal("Splash", scenes.Resolve(0)!.name);
        Assert.Equal("MainMenu", scenes.Resolve(1)!.name);
        // Both spellings must lead to one and the same scene entry, not to two copies.
        Assert.Same(scenes.Resolve("Gameplay"), scenes.Resolve("GamePlay"));
    }

    [Fact]
    public void A_fresh_profile_accepts_the_privacy_prompt_then_the_menu_level_button_starts_the_chosen_level()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        Assert.True(tw.World.Scenes.LoadSceneNow(0));
        tw.Step(3);
        var splash = Component.FindObjectOfType<Splash>()!;
        Assert.True(splash.PrivacypolicyPanel!.activeSelf);
        splash.OK();
        Assert.True(tw.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 1000));
        tw.Step(2);
        var menu = MainMenuController.instance!;
        Assert.True(menu.MainMenuPanel!.activeInHierarchy);
        menu.MainMenuBtnAction("start");
        ChapterSelectionController.instance!.ModeBtnAction(0);
        menu.ModeSelectionBtnAction("gun");
        // A frame lets the level choice panel come up before its controller is used.
        tw.Step();
        EpisodeSelectionController.Instance!.EpisodeSelect(0);
        // The level is stored counting from 0, while the level's own label below shows it as 1.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.LevelNo));
        Assert.True(tw.StepUntil(() => tw.Logged("Scene Name is : Gameplay"), 100));
        Assert.True(tw.StepUntil(() => SceneManager.GetActiveScene().name == "Gameplay", 600));
        tw.Step();
        Assert.Equal("SHIPYARD", GameManager.instance!.modeTxt!.text);
        Assert.Equal("1", GameManager.instance.lvlTxt!.text);
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("MainMenu")]
    [InlineData("Gameplay")]
    [InlineData("GamePlay")]
    public void Each_scene_builds_and_runs_without_errors(string name)
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        Assert.True(tw.World.Scenes.LoadSceneNow(name));
        tw.Step(30);
        // The log includes what was written during loading, so an error while the scene is being
        // built also fails here.
        Assert.DoesNotContain(tw.Log, l => l.Level == LogLevel.Error);
    }
}
