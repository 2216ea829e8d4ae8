using DeadshotOps.Engine;

namespace DeadshotOps.Game.Tests;

/// <summary>The first level gives a new player time to find his feet.</summary>
public class FirstLevelTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_player_who_only_stands_there_on_the_first_level_lives_well_past_20_seconds(int mode)
    {
        using var tw = LevelEndTests.Level(mode, 0);
        // no auto fire: he does nothing at all
        Prefs.SetInt(PrefKeys.AutoShoot, 0);
        var body = playercontroller.instance!;
        tw.StepSeconds(25f);
        Assert.False(body.isDead, "dead within 25 s of standing still on map " + mode);
    }
}
