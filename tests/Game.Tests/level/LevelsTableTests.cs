/*
 * Guards the balance of the level table by comparing each row with the one before it.
 */
namespace DeadshotOps.Game.Tests;

public class LevelsTableTests
{
    [Fact]
    public void Thirty_levels_rise_in_difficulty()
    {
        var t = Levels.Table;
        Assert.Equal(30, t.Length);
        for (var i = 0; i < t.Length; i++)
        {
            Assert.InRange(t[i].enemies, 1, 60);
            Assert.InRange(t[i].headShots, 0, t[i].enemies);
            Assert.True(t[i].seconds > 0f);
            if (i == 0) continue;
            Assert.True(t[i].enemies >= t[i - 1].enemies, "level " + (i + 1) + " needs fewer kills");
            Assert.True(t[i].headShots >= t[i - 1].headShots, "level " + (i + 1) + " needs fewer head-shots");
            // Time per kill may only stay equal or fall: after 120 seconds for 10 kills, 12 each,
            // the next level may give at most 12.
            Assert.True(t[i].seconds / t[i].enemies <= t[i - 1].seconds / t[i - 1].enemies, "level " + (i + 1) + " gives more time per kill");
        }
        Assert.True(t[^1].enemies >= 4 * t[0].enemies);
    }
}
