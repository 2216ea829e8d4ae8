/*
 * Checks the flamethrower's use of fuel, its particle rate and its sound over time, and then where
 * the flame appears on screen. Both tests hold the trigger on a gun from the fixture and read its
 * first flame.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The flamethrower: fuel and flames by the second, the flame along the view.
public sealed class FlamethrowerTests
{
    [Fact]
    public void The_flamethrower_burns_five_rounds_a_second_and_emits_fifty_particles_a_second_per_flame()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<flamethrower>(tw);
        var damager = gun.flames[0].GetComponent<flamedamage>()!;
        var start = gun.currentammo;
        tw.Input.InjectButton("Fire1", true);
        tw.StepSeconds(2f);
        Assert.True(gun.burning);
        // Two seconds at five rounds a second is 10, and at fifty particles a second 100. The
        // lower bounds allow for a last tick that has not yet come due.
        Assert.InRange(start - gun.currentammo, 9, 10);
        Assert.InRange(damager.emittedCount, 98, 100);
        Assert.True(gun.fireAudioSource!.isPlaying);
        Assert.True(gun.fireAudioSource.loop);

        tw.Input.InjectButton("Fire1", false);
        tw.Step(2);
        Assert.False(gun.burning);
        Assert.False(gun.fireAudioSource.isPlaying);
        var left = gun.currentammo;
        tw.StepSeconds(1f);
        Assert.Equal(left, gun.currentammo);
    }

    [Fact]
    public void The_flame_starts_where_the_main_camera_shows_the_nozzle_and_streams_along_the_view()
    {
        using var tw = new TestWorld();
        var (armed, gun) = GunFixtures.Holding<flamethrower>(tw);
        tw.Input.InjectButton("Fire1", true);
        tw.Step(3);
        var cam = armed.kit.mainCamera;
        var flame = gun.flames[0];
        Assert.Equal(0, flame.gameObject.layer);
        // The nozzle is seen by the weapon camera and the flame by the main camera, so their world
        // positions need not match. Their places on the two viewports must, to two decimals.
        var nozzleOnWeaponView = armed.kit.weaponCamera.WorldToViewportPoint(gun.nozzle!.position);
        var flameOnMainView = cam.WorldToViewportPoint(flame.transform.position);
        Assert.Equal(nozzleOnWeaponView.X, flameOnMainView.X, 2);
        Assert.Equal(nozzleOnWeaponView.Y, flameOnMainView.Y, 2);
        // A dot product above 0.999 keeps the flame within about 2.6 degrees of the view
        // direction.
        Assert.True(Vector3.Dot(flame.transform.forward, cam.transform.forward) > 0.999f);
    }
}
