/*
 * Holds the sniper's aim button for several frames and checks that the sights flip once per press,
 * however many frames the press lasts.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// What every member built in the blaster's form shares.
public sealed class BlasterFormGunTests
{
    [Fact]
    public void Blaster_form_members_flip_their_sights_once_per_press()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<sniper>(tw);
        GunFixtures.Press(tw, "Aim", 4);
        Assert.True(gun.aiming);
        GunFixtures.Press(tw, "Aim", 3);
        Assert.False(gun.aiming);
    }
}
