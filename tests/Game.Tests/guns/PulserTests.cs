/*
 * Follows the pulse rifle's clip count through a burst, a full reload and a reload broken off by
 * switching weapons. Waits are worked out from the gun's own burstGap and clip lengths, so
 * retiming the gun does not break them. The reload is sampled partway as well as at its end,
 * because the count climbs during it.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The pulse rifle: a burst a pull and a new cell that charges up.
public sealed class PulserTests
{
    [Fact]
    public void A_pulse_rifle_put_away_while_its_cell_charges_comes_out_charged()
    {
        using var tw = new TestWorld();
        var (armed, gun) = GunFixtures.Holding<pulser>(tw);
        var index = GunFixtures.IndexOf(typeof(pulser));
        gun.currentammo = 10;
        var reserve = gun.ammo;
        GunFixtures.Press(tw, "Reload");
        tw.StepSeconds(gun.reloadAnim!.length * 0.6f);
        Assert.True(gun.isreloading);
        // Switches to slot 0 with the reload about 60 percent through, so the cell has to be
        // finished by the time the rifle is back.
        armed.kit.weapons.StartCoroutine(armed.kit.weapons.selectWeaponCustom(0));
        tw.StepSeconds(1f);
        armed.kit.weapons.StartCoroutine(armed.kit.weapons.selectWeaponCustom(index));
        tw.StepSeconds(1.5f);
        Assert.False(gun.isreloading);
        Assert.Equal(gun.clipSize, gun.currentammo);
        // A whole clip is taken from the reserve, not clipSize - 10: the 10 rounds in the old cell
        // are given up.
        Assert.Equal(reserve - gun.clipSize, gun.ammo);
        Assert.True(gun.cellGlow!.activeSelf);
    }

    [Fact]
    public void The_pulse_rifle_fires_a_burst_of_three_a_pull()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<pulser>(tw);
        var wall = tw.Build(() => GunScene.Target(8f));
        GunFixtures.Press(tw, "Fire1");
        // Three shots have two gaps between them, so the third is due at burstGap * 2.
        tw.StepSeconds(gun.burstGap * 2f + 0.05f);
        Assert.Equal(gun.clipSize - 3, gun.currentammo);
        Assert.Equal(3, wall.Count(gun.damage));
        // Once the fire clip has run, the count must not have moved: the pull is spent after
        // three.
        tw.StepSeconds(gun.fireAnim!.length + 0.1f);
        Assert.Equal(gun.clipSize - 3, gun.currentammo);
    }

    [Fact]
    public void The_pulse_rifle_charges_its_new_cell_up_over_the_end_of_the_reload()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<pulser>(tw);
        gun.currentammo = 20;
        GunFixtures.Press(tw, "Reload");
        // The old cell's 20 rounds go as soon as the reload starts, so the count below climbs from
        // 0.
        Assert.Equal(0, gun.currentammo);
        var length = gun.reloadAnim!.length;
        tw.StepSeconds(length * 0.7f);
        Assert.InRange(gun.currentammo, 1, gun.clipSize - 1);
        tw.StepSeconds(length * 0.4f);
        Assert.False(gun.isreloading);
        Assert.Equal(gun.clipSize, gun.currentammo);
    }
}
