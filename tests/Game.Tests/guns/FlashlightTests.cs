/*
 * Presses the torch's aim button twice and checks that the beam and lens glow come on with the
 * first press and the beam goes off with the second.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The torch: its beam comes on with its sights up.
public sealed class FlashlightTests
{
    [Fact]
    public void The_torchs_beam_comes_on_with_its_sights_up()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<flashlight>(tw);
        Assert.False(gun.beam!.activeSelf);
        GunFixtures.Press(tw, "Aim");
        Assert.True(gun.beam.activeSelf);
        Assert.True(gun.lensGlow!.activeSelf);
        GunFixtures.Press(tw, "Aim");
        Assert.False(gun.beam.activeSelf);
    }
}
