using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class FrontEndLoopTests
{
    private static void Key(TestWorld tw, KeyCode key, int frames = 2)
    {
        tw.Devices.Tap(key);
        tw.Step(frames);
    }

    private static bool InScene(string name) => SceneManager.GetActiveScene().name == name;

    [Fact]
    public void A_new_player_goes_from_the_privacy_prompt_to_a_won_level_and_back_to_a_longer_level_list_with_the_keyboard()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        Assert.True(tw.World.Scenes.LoadSceneNow(0));
        tw.Step(2);

        // accept the privacy notice; the ad warm-up and the loading bar lead to the menu
        Key(tw, KeyCode.Return);
        Assert.True(Prefs.HasKey(PrefKeys.PrivacyChecked));
        Assert.True(tw.StepUntil(() => InScene("MainMenu"), 1000));
        tw.Step(2);
        var menu = MainMenuController.instance!;
        Assert.True(menu.MainMenuPanel!.activeInHierarchy);

        // a new player is greeted by the daily reward: claim day 1, close the congratulations
        Assert.True(menu.DailyRewardPanel!.activeInHierarchy);
        Key(tw, KeyCode.Return);
        Assert.Equal(ShopPanels.DailyAmounts[0], Prefs.GetInt(PrefKeys.TotalCash));
        Key(tw, KeyCode.Return);
        Assert.False(menu.DailyRewardPanel.activeInHierarchy);

        // PLAY, the first mode, the first level: each panel opens on its main action
        Key(tw, KeyCode.Return);
        Assert.True(menu.ModeSelectionPanel!.activeInHierarchy);
        Key(tw, KeyCode.Return);
        Assert.True(menu.LevelSelectionPanel!.activeInHierarchy);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.ModeSelected));
        Key(tw, KeyCode.Return);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.LevelNo));
        Assert.True(tw.StepUntil(() => InScene("Gameplay"), 600));
        tw.Step(2);

        // win with injected kills
        var gm = GameManager.instance!;
        var needed = gm.EnemiesNeeded;
        for (var i = 0; i < needed; i++) gm.CountDead(i < gm.HeadShotsNeeded);
        Assert.True(tw.StepUntil(() => gm.MissionCompPanel!.activeInHierarchy, 600));
        Assert.True(tw.StepUntil(() => UISystem.Current.currentSelectedGameObject?.name == "Next", 600));

        // "next" from the keyboard loads level 2; "home" from there goes back to the menu's level list
        Key(tw, KeyCode.Return);
        Assert.True(MainMenuController.fromGameplay);
        Assert.True(tw.StepUntil(() => GameManager.instance != null && GameManager.instance != gm, 600));
        tw.Step(2);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.LevelNo));
        GameManager.instance!.BtnAction("home");
        Assert.True(tw.StepUntil(() => InScene("MainMenu"), 10));
        tw.Step(2);

        menu = MainMenuController.instance!;
        Assert.True(menu.LevelSelectionPanel!.activeInHierarchy);
        Assert.False(menu.MainMenuPanel!.activeInHierarchy);
        var levels = EpisodeSelectionController.Instance!;
        Assert.True(levels.LevelBtns[1].interactable);
        Assert.False(levels.Locked[1].activeSelf);
        Assert.False(levels.LevelBtns[2].interactable);
        Assert.Equal(2, levels.gainedStars.Count(s => s.activeSelf));
        Assert.Same(levels.LevelBtns[1], UISystem.Current.currentSelected);
        Assert.DoesNotContain(tw.Log, l => l.Level == LogLevel.Error);
    }
}
