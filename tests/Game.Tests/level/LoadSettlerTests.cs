/*
 * Checks when LoadSettler performs a collection after the gameplay scene loads. Level() prepares a
 * world with the game's scenes, a stored profile and a benchmark crowd of eight; each test then
 * sets the threshold, loads or restarts, steps past the settle frame and compares the Collections
 * counter.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class LoadSettlerTests
{
    private static TestWorld Level()
    {
        var tw = new TestWorld(seed: 3, frameTime: 1f / 60f, scenes: GameScenes.Register);
        Prefs.SetInt(PrefKeys.ModeSelected, 3);
        Prefs.SetInt(PrefKeys.LevelNo, 4);
        Prefs.SetInt(PrefKeys.Level1, 1);
        tw.World.GetSystem<BenchmarkArena>().Enable(8, 3);
        return tw;
    }

    [Fact]
    public void A_level_built_anew_is_settled_once_its_crowd_is_built()
    {
        using var tw = Level();
        var settler = tw.World.GetSystem<LoadSettler>();
        settler.Threshold = 1L << 20;
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        // Stops one frame short, so the single step that follows is the one on which the count
        // must rise.
        tw.Step(LoadSettler.SettleFrame - 1);
        Assert.Equal(0, settler.Collections);
        // the crowd the level asked for on its first frame is there by now
        Assert.True(tw.World.GetSystem<EnemyPool>().FreeCount(EnemyTemplates.Zombie) + Component.FindObjectsOfType<ZombieAI>().Length >= 8);
        tw.Step();
        Assert.Equal(1, settler.Collections);
        tw.StepSeconds(2f);
        Assert.Equal(1, settler.Collections);
    }

    [Theory]
    [InlineData("restart", 0)]
    [InlineData("menu and back", 1)]
    public void A_restart_that_takes_its_level_back_is_left_alone_but_a_level_built_from_the_menu_is_not(string how, int more)
    {
        using var tw = Level();
        var settler = tw.World.GetSystem<LoadSettler>();
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        tw.StepSeconds(1f);
        // The first load ran under the default threshold and may or may not have collected, so
        // only the increase from here is compared.
        var before = settler.Collections;
        // a crowd of eight and its level come back for about a megabyte; from the menu all is built again
        settler.Threshold = 2L << 20;
        if (how == "restart") GameManager.instance!.BtnAction("restart");
        else
        {
            Assert.True(tw.World.Scenes.LoadSceneNow("MainMenu"));
            tw.Step(2);
            Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        }
        // Two frames beyond the settle frame leave room for the restart itself to take effect.
        tw.Step(LoadSettler.SettleFrame + 2);
        Assert.Equal(before + more, settler.Collections);
    }
}
