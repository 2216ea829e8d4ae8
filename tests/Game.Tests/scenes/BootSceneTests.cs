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
        Assert.Same(scenes.Resolve("Gameplay"), scenes.Resolve("GamePlay"));
    }

    [Fact]
    public void The_splash_goes_to_the_menu_whose_play_button_starts_the_chosen_level()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        Assert.True(tw.World.Scenes.LoadSceneNow(0));
        tw.Step(3);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        var menu = Component.FindObjectOfType<MenuStandIn>()!;
        menu.SelectMode(2);
        menu.StepLevel(1);
        menu.StepLevel(1);
        tw.Step();
        menu.Play();
        Assert.Equal(2, Prefs.GetInt(PrefKeys.ModeSelected));
        Assert.Equal(2, Prefs.GetInt(PrefKeys.LevelNo));
        Assert.True(tw.Logged("Scene Name is : Gameplay"));
        // the loading screen's gate holds the level back for five seconds
        tw.StepSeconds(4.5f);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.True(tw.StepUntil(() => SceneManager.GetActiveScene().name == "Gameplay", 200));
        tw.Step();
        Assert.Equal("CONTAINERS", GameManager.instance!.modeTxt!.text);
        Assert.Equal("3", GameManager.instance.lvlTxt!.text);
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
        Assert.DoesNotContain(tw.Log, l => l.Level == LogLevel.Error);
    }
}
