using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The fire bottle: thrown once the throw has run, no aiming pose.
public sealed class MolotovTests
{
    [Fact]
    public void The_molotov_leaves_the_hand_only_when_the_throw_has_run_and_has_no_aiming_pose()
    {
        using var tw = new TestWorld();
        var (armed, gun) = GunFixtures.Holding<molotov>(tw);
        tw.Input.InjectButton("Aim", true);
        tw.StepSeconds(0.5f);
        Assert.Equal(gun.weaponnormalFOV, gun.weaponnextfield);
        Assert.True(armed.kit.weapons.AIM!.activeSelf);
        tw.Input.InjectButton("Aim", false);
        GunFixtures.Press(tw, "Fire1");
        var throwTime = gun.fireAnim!.length / gun.fireAnimSpeed;
        tw.StepSeconds(throwTime - 0.08f);
        Assert.Equal(0, GunScene.Count<MolotovBottle>(tw.World));
        Assert.True(gun.bottle!.activeSelf);
        tw.StepSeconds(0.12f);
        var bottle = Assert.Single(tw.World.FindObjectsOfType<MolotovBottle>());
        // thrown forward and up, as a push of the throw force would
        Assert.True(bottle.currentVelocity.Z > 5f);
        Assert.True(bottle.currentVelocity.Y > 0f);
        Assert.False(gun.bottle.activeSelf);
    }
}
