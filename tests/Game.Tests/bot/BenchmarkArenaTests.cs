/*
 * Checks, on a level made by LevelEndTests, that enabling BenchmarkArena leaves the kill label
 * with a bare two-digit count and no slash.
 */
namespace DeadshotOps.Game.Tests;

public class BenchmarkArenaTests
{
    [Fact]
    public void The_endless_arenas_kill_label_shows_the_kills_alone()
    {
        using var tw = LevelEndTests.Level(0, 0);
        tw.World.GetSystem<BenchmarkArena>().Enable(4, 1);
        tw.Step(2);
        var gm = GameManager.instance!;
        Assert.Equal("00", gm.BodyCountsText!.text);
        var enemy = LevelEndTests.LiveEnemies()[0];
        // The damage is enough to kill outright, so one step later the count is 1.
        enemy.BroadcastMessage("Damage", 1000f);
        tw.Step();
        Assert.Equal("01", gm.BodyCountsText.text);
        Assert.DoesNotContain("/", gm.BodyCountsText.text);
    }
}
