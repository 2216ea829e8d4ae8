/*
 * Fires two of the revolver's six rounds and reloads, checking the cylinder's turn, the absence of
 * ejected cases and the count of rounds.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The revolver: a chamber a shot, unfired rounds kept through a reload.
public sealed class RevolverTests
{
    [Fact]
    public void The_revolver_turns_a_chamber_a_shot_and_keeps_its_unfired_rounds_through_a_reload()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<revolver>(tw);
        var start = gun.cylinder!.localRotation;
        gun.ammo = 36;
        for (var i = 0; i < 2; i++)
        {
            GunFixtures.Press(tw, "Fire1");
            tw.StepSeconds(gun.fireAnim!.length + 0.05f);
        }
        // The turn relative to the starting pose: two shots at 60 degrees each make 120.
        var turned = Quaternion.Inverse(start) * gun.cylinder.localRotation;
        Assert.Equal(120f, Mathf.ToEuler(turned).Z, 0);
        Assert.Equal(4, gun.currentammo);
        Assert.Equal(0, GunScene.Count<shell>(tw.World));

        GunFixtures.Press(tw, "Reload");
        tw.StepSeconds(gun.reloadAnim!.length + 0.1f);
        Assert.Equal(6, gun.currentammo);
        // Only the two fired rounds are replaced, 36 - 2 = 34; dropping the four unfired ones
        // would leave 30.
        Assert.Equal(34, gun.ammo);
    }
}
