/*
 * Fires the grenade launcher's only round and follows the reload that starts without a button,
 * stage by stage.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The grenade launcher: it breaks open to flip the case out and load.
public sealed class ThumperTests
{
    [Fact]
    public void The_grenade_launcher_breaks_open_to_flip_the_case_out_and_load()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<Thumper>(tw);
        GunFixtures.Press(tw, "Fire1");
        Assert.Equal(0, gun.currentammo);
        Assert.True(tw.StepUntil(() => gun.isreloading, 200));
        // The case in the gun is hidden before a separate shell appears in the world, and is shown
        // again once the new round is in.
        Assert.False(gun.clipShell!.activeSelf);
        Assert.True(tw.StepUntil(() => GunScene.Count<shell>(tw.World) == 1, 200));
        Assert.True(tw.StepUntil(() => !gun.isreloading, 300));
        Assert.True(gun.clipShell.activeSelf);
        Assert.Equal(1, gun.currentammo);
    }
}
