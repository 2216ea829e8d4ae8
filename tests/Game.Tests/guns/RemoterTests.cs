/*
 * Takes the remote charges through their cycle: a press throws one, chargesOut goes to 1, and the
 * next press sets it off after detonateDelay and brings chargesOut back to 0. A target 4 units
 * ahead gives the charge something to stick to, and both tests wait for that before pressing
 * again.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The remote charges: thrown one press, set off the next.
public sealed class RemoterTests
{
    [Fact]
    public void Remote_charges_are_thrown_one_press_and_set_off_the_next()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<remoter>(tw);
        tw.Build(() => GunScene.Target(4f));
        // held on after the throw: one press, one action
        tw.Input.InjectButton("Fire1", true);
        Assert.True(tw.StepUntil(() => tw.World.FindObjectsOfType<RemoteCharge>().Any(c => c.isStuck), 200));
        // Held for another second after the charge has stuck, so a gun that acts on a held button
        // would set it off here.
        tw.StepSeconds(1f);
        tw.Input.InjectButton("Fire1", false);
        tw.Step();
        Assert.Equal(1, gun.chargesOut);
        Assert.Equal(gun.clipSize - 1, gun.currentammo);

        var blasts = GunScene.Count<explosionForce>(tw.World);
        GunFixtures.Press(tw, "Fire1");
        tw.StepSeconds(gun.detonateDelay + 0.05f);
        Assert.Equal(0, gun.chargesOut);
        Assert.Equal(blasts + 1, GunScene.Count<explosionForce>(tw.World));
        // Same clip count as after the throw: setting a charge off costs no round.
        Assert.Equal(gun.clipSize - 1, gun.currentammo);
    }

    [Fact]
    public void The_last_charge_can_still_be_set_off_with_the_bag_empty()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<remoter>(tw);
        tw.Build(() => GunScene.Target(4f));
        gun.currentammo = 1;
        // The throw leaves neither clip nor reserve, so the second press must work without
        // ammunition and must not be lost to a reload.
        gun.ammo = 0;
        GunFixtures.Press(tw, "Fire1");
        // chargesOut is tested first, so the array is not indexed before a charge is out.
        Assert.True(tw.StepUntil(() => gun.chargesOut == 1 && tw.World.FindObjectsOfType<RemoteCharge>()[0].isStuck, 200));
        tw.StepSeconds(0.5f);
        GunFixtures.Press(tw, "Fire1");
        tw.StepSeconds(gun.detonateDelay + 0.05f);
        Assert.Equal(0, gun.chargesOut);
        Assert.Equal(1, GunScene.Count<explosionForce>(tw.World));
    }
}
