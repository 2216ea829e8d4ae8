/*
 * Takes one gun per case through a scripted session of fixed waits and judges it by the log, read
 * once at the end, so a warning logged while the rig is set up fails the case too.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class LineupSmokeTests
{
    // Every gun comes out, fires, reloads and goes away again without an error or a warning in the log.
    [Theory]
    [MemberData(nameof(GunCases.EveryGun), MemberType = typeof(GunCases))]
    public void Every_gun_comes_out_fires_reloads_and_goes_away(int index)
    {
        using var tw = new TestWorld();
        var a = GunFixtures.Ready(tw, index);
        tw.Build(() => GunFixtures.Wall(12f));
        var gun = a[index];
        Assert.True(gun.gameObject.activeInHierarchy);
        GunFixtures.Hold(tw, "Fire1", 1.5f);
        GunFixtures.Hold(tw, "Reload", 0.1f);
        // Leaves time for the reload to finish before the gun is aimed and fired again.
        tw.StepSeconds(5f);
        GunFixtures.Tap(tw, "Aim");
        GunFixtures.Hold(tw, "Fire1", 0.5f);
        tw.StepSeconds(3f);
        a.kit.weapons.ChangeGunCustomNext();
        tw.StepSeconds(1f);
        foreach (var line in tw.Log)
        {
            Assert.True(line.Level < LogLevel.Warning, line.ToString());
        }
    }
}
