/*
 * Checks two habits of the machine pistol: its spread grows while the trigger is held, and the
 * bolt is worked only after an empty reload. Both tests take a held gun from the fixture and step
 * through time measured in seconds or clip lengths.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The machine pistol: spread that blooms through a burst, the bolt slapped only after running dry.
public sealed class AutoShooterTests
{
    [Fact]
    public void The_machine_pistols_spread_blooms_through_a_burst_and_settles_after()
    {
        using var tw = new TestWorld();
        var (armed, gun) = GunFixtures.Holding<AutoShooter>(tw);
        tw.Input.InjectButton("Fire1", true);
        tw.StepSeconds(0.5f);
        Assert.True(gun.currentBloom > 0.02f);
        Assert.True(armed.kit.shots.inaccuracy > gun.spreadNormal + 0.01f);
        tw.Input.InjectButton("Fire1", false);
        // A second without firing must bring the bloom back to exactly 0.
        tw.StepSeconds(1f);
        Assert.Equal(0f, gun.currentBloom);
    }

    [Fact]
    public void The_machine_pistol_slaps_the_bolt_only_after_running_dry()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<AutoShooter>(tw);
        var swap = gun.reloadAnim!.length;
        // Rounds are left in the clip, so the reload ends with the swap animation alone.
        gun.currentammo = 10;
        GunFixtures.Press(tw, "Reload");
        tw.StepSeconds(swap + 0.05f);
        Assert.False(gun.isreloading);

        gun.currentammo = 0;
        // An empty clip starts the reload without a button press. It lasts for the swap plus the
        // pump clip.
        tw.Step(2);
        Assert.True(gun.isreloading);
        tw.StepSeconds(swap + 0.05f);
        Assert.True(gun.isreloading);
        Assert.True(gun.GetComponent<Animation>()!.IsPlaying(gun.pumpAnim!.name));
        tw.StepSeconds(gun.pumpAnim.length);
        Assert.False(gun.isreloading);
        Assert.Equal(gun.clipSize, gun.currentammo);
    }
}
