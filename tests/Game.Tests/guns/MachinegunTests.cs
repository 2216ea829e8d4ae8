/*
 * Each test makes its own TestWorld, takes the gun from GunFixtures.Holding, sets the gun's fields
 * directly or injects buttons, and steps the world before reading the outcome. Results are read
 * off the gun, its Animation component or the kit it is held with.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The machine gun: its belt, its two reloads, no knife, the main camera's zoom.
public sealed class MachinegunTests
{
    [Theory]
    [InlineData(100, 8)]
    [InlineData(8, 8)]
    [InlineData(7, 7)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void The_machine_guns_belt_shows_what_is_left_up_to_eight_rounds(int inClip, int shown)
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<machinegun>(tw);
        // An empty clip can start a reload without a button, as the next test shows, so the
        // reserve is emptied to keep the 0 row at 0.
        gun.ammo = 0;
        gun.currentammo = inClip;
        tw.Step();
        Assert.Equal(machinegun.BeltLength, gun.bullets.Count);
        Assert.Equal(shown, gun.bullets.Count(b => b.activeSelf));
        // The count alone would pass with gaps; this pins the lit rounds to the front, so 3 in the
        // clip means indexes 0 to 2.
        for (var i = 0; i < shown; i++) Assert.True(gun.bullets[i].activeSelf);
    }

    [Fact]
    public void The_machine_gun_takes_the_long_reload_only_when_empty()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<machinegun>(tw);
        var anim = gun.GetComponent<Animation>()!;
        gun.currentammo = 40;
        GunFixtures.Press(tw, "Reload");
        Assert.True(anim.IsPlaying(gun.reloadAnim!.name));
        tw.StepSeconds(gun.reloadAnim.length + 0.2f);
        Assert.Equal(gun.clipSize, gun.currentammo);

        gun.currentammo = 0;
        // No button is pressed here: the empty clip alone sets the reload off.
        tw.Step(2);
        Assert.True(anim.IsPlaying(gun.reloadAnim2!.name));
        Assert.True(gun.reloadAnim2.length > gun.reloadAnim.length);
    }

    [Fact]
    public void The_machine_gun_has_no_knife_and_zooms_the_main_camera()
    {
        using var tw = new TestWorld();
        var (armed, _) = GunFixtures.Holding<machinegun>(tw);
        GunFixtures.Press(tw, "Melee");
        tw.StepSeconds(0.3f);
        Assert.False(armed.kit.meleeArm.activeSelf);

        tw.Input.InjectButton("Aim", true);
        tw.StepSeconds(1f);
        // The margin of 5 keeps a slight drift from passing as a zoom.
        Assert.True(armed.kit.mainCamera.fieldOfView < GunTuning.HipFOV - 5f);
    }
}
