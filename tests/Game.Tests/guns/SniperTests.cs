/*
 * Checks that the sniper's scope view, which hides the gun's model, comes with the zoom and drops
 * out for the shot and the bolt.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The sniper rifle: the scope view once zoomed, not while the bolt is worked.
public sealed class SniperTests
{
    [Fact]
    public void The_sniper_looks_through_its_scope_once_zoomed_and_not_while_working_the_bolt()
    {
        using var tw = new TestWorld();
        var (armed, gun) = GunFixtures.Holding<sniper>(tw);
        var model = gun.transform.Find("model")!.gameObject;
        GunFixtures.Press(tw, "Aim");
        tw.StepSeconds(1f);
        Assert.True(gun.isScoped);
        Assert.False(model.activeSelf);
        Assert.True(armed.kit.mainCamera.fieldOfView < gun.scopedBelow);
        GunFixtures.Press(tw, "Fire1");
        Assert.False(gun.isScoped);
        Assert.True(model.activeSelf);
        tw.StepSeconds(gun.fireAnim!.length + gun.pumpAnim!.length + 0.1f);
        // Aim was not pressed again, so the scope must return by itself after the fire and pump
        // clips.
        Assert.True(gun.isScoped);
    }
}
