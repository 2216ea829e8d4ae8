using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>The real gameplay scene started on a stored mode, level and progress, the first-level hint already seen.</summary>
internal static class GameplayLevel
{
    public static TestWorld Start(int mode, int level, int progress = 0)
    {
        var tw = new TestWorld(scenes: GameScenes.Register);
        Prefs.SetInt(PrefKeys.ModeSelected, mode);
        Prefs.SetInt(PrefKeys.LevelNo, level);
        Prefs.SetInt(PrefKeys.LevelsUnlocked(mode), progress);
        Prefs.SetInt(PrefKeys.Level1, 1);
        Assert.True(tw.World.Scenes.LoadSceneNow(GameplayScene.Name));
        tw.Step();
        return tw;
    }
}
