/*
 * Checks the rules that set the blaster apart: how it aims, pumps, kicks and sounds, and that it
 * ignores auto-shoot. The tests press buttons for a given number of frames and then read the gun's
 * state.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The blaster: sights flipped while "Aim" is held, the pump after every shot, no auto-shoot, no kick halving.
public sealed class BlasterTests
{
    [Fact]
    public void The_blaster_flips_its_sights_on_every_frame_Aim_is_held()
    {
        using var tw = new TestWorld();
        var (armed, gun) = GunFixtures.Holding<blaster>(tw);
        GunFixtures.Press(tw, "Aim");
        Assert.True(gun.aiming);
        tw.StepSeconds(1f);
        Assert.Equal(gun.weaponaimFOV, gun.weaponnextfield);
        Assert.True(armed.kit.mainCamera.fieldOfView < GunTuning.HipFOV - 5f);
        // Two held frames flip the sights twice, off and on again, so they end where they began.
        // The three frames below end on the other side.
        GunFixtures.Press(tw, "Aim", 2);
        Assert.True(gun.aiming);
        GunFixtures.Press(tw, "Aim", 3);
        Assert.False(gun.aiming);
        gun.AimToggle();
        Assert.True(gun.aiming);
    }

    [Fact]
    public void The_blaster_pumps_after_every_shot_at_the_fire_clips_own_pace()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<blaster>(tw);
        var anim = gun.GetComponent<Animation>()!;
        GunFixtures.Press(tw, "Fire1");
        // A speed of 1 means the fire clip is not stretched, so its own length tells when the pump
        // should follow.
        Assert.Equal(1f, anim[gun.fireAnim!.name].speed);
        tw.StepSeconds(gun.fireAnim.length + 0.03f);
        Assert.True(anim.IsPlaying(gun.pumpAnim!.name));
    }

    [Fact]
    public void The_blaster_ignores_auto_shoot_and_keeps_its_kick_while_aiming()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<blaster>(tw);
        tw.Build(() => GunScene.Target(5f)).gameObject.tag = "Body";
        Prefs.SetInt(PrefKeys.AutoShoot, 1);
        var kick = gun.recoil;
        var full = gun.currentammo;
        GunFixtures.Press(tw, "Aim");
        tw.StepSeconds(1f);
        // The ray must have found the target; otherwise the unchanged ammunition would prove
        // nothing about auto-shoot.
        Assert.True(raycastfire.playerDetected);
        Assert.Equal(full, gun.currentammo);
        Assert.Equal(kick, gun.recoil);
    }

    [Fact]
    public void Only_the_blaster_itself_plays_with_effects_switched_off()
    {
        using var tw = new TestWorld();
        var armed = GunFixtures.Ready(tw, GunFixtures.IndexOf(typeof(blaster)));
        Prefs.SetInt(PrefKeys.Sound, 0);
        var b = armed.Gun<blaster>();
        GunFixtures.Press(tw, "Fire1");
        Assert.True(b.fireAudioSource!.isPlaying);

        // The change of weapon runs as a coroutine over several frames, so time has to pass before
        // the revolver is used.
        armed.kit.weapons.StartCoroutine(armed.kit.weapons.selectWeaponCustom(GunFixtures.IndexOf(typeof(revolver))));
        tw.StepSeconds(1.5f);
        var r = armed.Gun<revolver>();
        GunFixtures.Press(tw, "Fire1");
        // The missing round proves that the revolver fired, so its silence comes from the sound
        // setting.
        Assert.Equal(r.clipSize - 1, r.currentammo);
        Assert.False(r.fireAudioSource!.isPlaying);
    }
}
