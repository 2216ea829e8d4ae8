/*
 * Holds the chainsaw's trigger in front of a target and counts the hits it takes. The engine sound
 * must change from idling to cutting, and the hits must stop on release.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The chainsaw: it cuts again and again while the trigger is held.
public sealed class ChainsawTests
{
    [Fact]
    public void The_chainsaw_cuts_again_and_again_while_the_trigger_is_held()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<chainsaw>(tw);
        var wall = tw.Build(() => GunScene.Target(1.5f));
        Assert.True(gun.idleSource!.isPlaying);
        tw.Input.InjectButton("Fire1", true);
        tw.StepSeconds(1f);
        Assert.True(gun.isCutting);
        // Counts hits of 50 damage; a range allows for where the first and last cuts fall within
        // the second.
        Assert.InRange(wall.Count(50f), 6, 9);
        Assert.True(gun.fireAudioSource!.isPlaying);
        Assert.False(gun.idleSource.isPlaying);
        tw.Input.InjectButton("Fire1", false);
        tw.Step(2);
        Assert.False(gun.isCutting);
        var cuts = wall.Count(50f);
        tw.StepSeconds(0.5f);
        Assert.Equal(cuts, wall.Count(50f));
    }
}
