/*
 * Plays the full player rig through injected input and reads the outcome from the rifle, the
 * weapon selector and the body. Tests start from Ready, which waits out the rig's start-up, and
 * then set the rounds they need directly on the gun. An injected button stays down until the test
 * injects its release, so a single press is inject, step, release. Rounds are kept in three places
 * that must agree: currentammo in the clip, ammo as the gun's reserve, and the selector's
 * WeaponsAmmo entry for that gun.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class GunTests
{
    // The real rig on a floor, its start-up (put away, brought out, ready clip) over and the rifle in hand.
    private static PlayerKit Ready(TestWorld tw)
    {
        tw.Build(() => PlayerFixtures.DormantLevel());
        var kit = PlayerFixtures.Rig(tw, Vector3.Zero);
        tw.StepSeconds(1.5f);
        // Guards the starting state the tests rely on, so a start-up longer than 1.5 s fails here
        // and not as a puzzling result later.
        Assert.True(kit.rifle.gameObject.activeInHierarchy);
        Assert.False(kit.rifle.myanimation!.isPlaying);
        return kit;
    }

    [Fact]
    public void Holding_the_trigger_fires_once_per_fire_clip_not_once_per_frame()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        var gun = kit.rifle;
        // The clip plays faster by fireAnimSpeed, so the time between shots is its length divided
        // by that speed.
        var shotTime = gun.fireAnim!.length / gun.fireAnimSpeed;
        var before = gun.currentammo;
        tw.Input.InjectButton("Fire1", true);
        const float seconds = 1f;
        tw.StepSeconds(seconds);
        var shots = before - gun.currentammo;
        // The lower bound grants two frames of delay per shot, the upper one an extra shot at the
        // edges. A shot time of 0.125 s with 0.02 s frames, for example, allows 6 to 9 shots in
        // the second.
        Assert.InRange(shots, (int)(seconds / (shotTime + 2 * tw.FrameTime)), (int)Math.Ceiling(seconds / shotTime) + 1);
        // With 0.02 s frames a second has 50 of them, so this allows at most 16 shots and rules
        // out one per frame.
        Assert.True(shots < seconds / tw.FrameTime / 3);
    }

    /// <summary>
    /// What is left in the clip is dropped, not carried over. In the first case 5 of 20 rounds
    /// remain, yet the reserve pays the full 20 and falls from 200 to 180, not to 185. In the
    /// second the reserve has only 12, so the clip ends at 12, not 17.
    /// </summary>
    [Theory]
    [InlineData(5, 20, 200, 20, 180)]
    [InlineData(5, 20, 12, 12, 0)]
    [InlineData(0, 20, 7, 7, 0)]
    public void A_reload_refills_the_clip_as_a_whole_from_the_reserve(int inClip, int clip, int reserve, int clipAfter, int reserveAfter)
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        var gun = kit.rifle;
        gun.clipSize = clip;
        gun.currentammo = inClip;
        gun.ammo = reserve;
        tw.Input.InjectButton("Reload", true);
        tw.Step();
        // Released after one frame, so the press cannot start another reload when this one ends.
        tw.Input.InjectButton("Reload", false);
        Assert.True(gun.isreloading);
        tw.StepSeconds(gun.reloadAnim!.length + 0.1f);
        Assert.False(gun.isreloading);
        Assert.Equal(clipAfter, gun.currentammo);
        Assert.Equal(reserveAfter, gun.ammo);
        // The selector holds its own copy of the reserve, which has to follow the gun's.
        Assert.Equal(reserveAfter, kit.weapons.WeaponsAmmo[PlayerRig.RifleIndex]);
    }

    [Fact]
    public void The_last_round_starts_a_reload_once_the_fire_clip_ends()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        var gun = kit.rifle;
        gun.currentammo = 1;
        tw.Input.InjectButton("Fire1", true);
        tw.Step();
        Assert.Equal(0, gun.currentammo);
        // An empty clip alone does not start the reload in the frame of the shot; the fire clip
        // has to finish first.
        Assert.False(gun.isreloading);
        tw.StepSeconds(gun.fireAnim!.length / gun.fireAnimSpeed + 0.05f);
        Assert.True(gun.isreloading);
        Assert.Equal(0, gun.currentammo);
        // The trigger goes up before the refill, so no fresh round is fired before the clip is
        // counted.
        tw.Input.InjectButton("Fire1", false);
        tw.StepSeconds(gun.reloadAnim!.length);
        Assert.Equal(gun.clipSize, gun.currentammo);
    }

    [Fact]
    public void Running_stops_the_trigger_and_tilts_the_gun()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        var gun = kit.rifle;
        tw.Input.InjectAxis("Vertical", 1f);
        // The body must already be running when the trigger goes down, or a first shot could still
        // leave the gun.
        tw.StepSeconds(0.5f);
        Assert.True(kit.body.running);
        var before = gun.currentammo;
        tw.Input.InjectButton("Fire1", true);
        tw.StepSeconds(0.5f);
        Assert.Equal(before, gun.currentammo);
        Assert.False(kit.weapons.AIM!.activeSelf);
        Assert.True(gun.transform.localEulerAngles.X > 5f);
    }

    [Fact]
    public void Every_aiming_frame_halves_the_kick_for_good()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        var gun = kit.rifle;
        var start = gun.recoil;
        tw.Input.InjectButton("Aim", true);
        tw.Step(4);
        // Four aiming frames halve the value four times, so start / 2^4 = start / 16 remains.
        Assert.Equal(start / 16f, gun.recoil, 5);
        tw.Input.InjectButton("Aim", false);
        tw.Step(4);
        // Four frames without aiming change nothing: the halving is written into recoil itself and
        // is not undone on release.
        Assert.Equal(start / 16f, gun.recoil, 5);
    }

    [Fact]
    public void The_crosshair_hides_while_aiming_and_while_reloading()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        var aim = kit.weapons.AIM!;
        tw.Step();
        Assert.True(aim.activeSelf);
        tw.Input.InjectButton("Aim", true);
        tw.Step(2);
        Assert.False(aim.activeSelf);
        tw.Input.InjectButton("Aim", false);
        tw.Step(2);
        Assert.True(aim.activeSelf);
        // Leaves rounds missing from the clip, so the reload has something to fill.
        kit.rifle.currentammo = 3;
        tw.Input.InjectButton("Reload", true);
        tw.Step(2);
        Assert.False(aim.activeSelf);
    }

    [Fact]
    public void A_dry_gun_clicks_and_takes_rounds_again_from_a_pickup()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        var gun = kit.rifle;
        gun.currentammo = 0;
        gun.ammo = 0;
        // The selector's copy is emptied too, so the 45 picked up below are the whole reserve on
        // both sides.
        kit.weapons.WeaponsAmmo[PlayerRig.RifleIndex] = 0;
        tw.Input.InjectButton("Fire1", true);
        tw.Step(3);
        Assert.False(gun.canreload);
        Assert.Same(gun.emptySound, gun.myAudioSource!.clip);
        tw.Input.InjectButton("Fire1", false);

        kit.weapons.PickAmmo(PlayerRig.RifleIndex, 45);
        Assert.Equal(45, gun.ammo);
        // Reload is not pressed here: the empty gun starts reloading by itself once the pickup has
        // given it a reserve.
        tw.StepSeconds(gun.reloadAnim!.length + 0.2f);
        Assert.Equal(gun.clipSize, gun.currentammo);
        Assert.Equal(45 - gun.clipSize, gun.ammo);
    }

    [Fact]
    public void A_gun_put_away_after_its_refill_takes_only_one_clip_from_the_reserve()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        var gun = kit.rifle;
        gun.currentammo = 4;
        var reserve = gun.ammo;
        tw.Input.InjectButton("Reload", true);
        tw.Step();
        tw.Input.InjectButton("Reload", false);
        // Just past the middle of the reload the reserve has already paid, while isreloading is
        // still true. This is the stretch in which a switch could make the gun pay twice.
        tw.StepSeconds(gun.reloadAnim!.length * 0.5f + 0.1f);
        Assert.True(gun.isreloading);
        Assert.Equal(reserve - gun.clipSize, gun.ammo);

        // Sets the selector's place in the cycle to the rifle, so that next leaves it and previous
        // comes back to it.
        kit.weapons.temp = PlayerRig.RifleIndex;
        kit.weapons.ChangeGunCustomNext();
        tw.StepSeconds(0.6f);
        kit.weapons.ChangeGunCustomPrevious();
        tw.StepSeconds(0.6f);
        Assert.True(gun.gameObject.activeSelf);
        Assert.False(gun.isreloading);
        Assert.Equal(gun.clipSize, gun.currentammo);
        // Finishing the reload on return must not refill again. With a reserve of 200 and a clip
        // of 20, for example, 180 is right and 160 would mean a second charge.
        Assert.Equal(reserve - gun.clipSize, gun.ammo);
    }

    [Fact]
    public void A_gun_put_away_mid_reload_comes_back_with_the_reload_done()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        var gun = kit.rifle;
        gun.currentammo = 4;
        tw.Input.InjectButton("Reload", true);
        tw.Step();
        tw.Input.InjectButton("Reload", false);
        tw.StepSeconds(0.2f);
        Assert.True(gun.isreloading);

        // nothing stops a switch during a reload: the next gun comes out, then the rifle again
        kit.weapons.temp = PlayerRig.RifleIndex;
        kit.weapons.ChangeGunCustomNext();
        tw.StepSeconds(0.6f);
        Assert.False(gun.gameObject.activeSelf);
        // While its object is inactive the gun keeps the flag, so the unfinished reload is settled
        // only when the rifle comes out again.
        Assert.True(gun.isreloading);
        kit.weapons.ChangeGunCustomPrevious();
        tw.StepSeconds(0.6f);
        Assert.True(gun.gameObject.activeSelf);
        Assert.False(gun.isreloading);
        Assert.Equal(gun.clipSize, gun.currentammo);
        // The interrupted reload must not leave switching or climbing locked.
        Assert.True(kit.weapons.canswitch);
        Assert.True(kit.body.canclimb);
    }

    [Fact]
    public void A_grenade_leaves_the_hand_clears_its_key_and_explodes_after_its_fuse()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        // Set to 1 first, so the 0 read later can only come from the throw.
        Prefs.SetInt(PrefKeys.Gernade, 1);
        tw.Input.InjectButton("ThrowGrenade", true);
        tw.Step();
        tw.Input.InjectButton("ThrowGrenade", false);
        Assert.Equal(9, kit.weapons.grenade);
        Assert.True(kit.grenadeThrower.activeSelf);
        // The count drops on the key press, but the grenade object appears some frames later, so
        // the test waits for it by name.
        Assert.True(tw.StepUntil(() => GameObject.Find("Grenade") != null, 200), "no grenade left the hand");
        tw.Step();
        // The fallback is 1, so a missing key would not pass for a cleared one.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Gernade, 1));
        Assert.True(tw.StepUntil(() => tw.Logged("Explosion Works"), 200));
        Assert.NotNull(GameObject.Find("Explosion"));
        Assert.True(tw.StepUntil(() => !kit.grenadeThrower.activeSelf, 100));
    }

    [Fact]
    public void A_second_grenade_within_a_second_is_refused()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        tw.Input.InjectButton("ThrowGrenade", true);
        // The button stays down for this half second, yet only one of the ten grenades is spent,
        // not one per frame.
        tw.StepSeconds(0.5f);
        Assert.Equal(9, kit.weapons.grenade);
        // With none left and the button still held, two more seconds must not push the count below
        // zero.
        kit.weapons.grenade = 0;
        tw.StepSeconds(2f);
        Assert.Equal(0, kit.weapons.grenade);
    }

    [Fact]
    public void A_melee_strike_hits_what_is_in_front_with_fifty_and_blood()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        var target = tw.Build(() =>
        {
            // The block's near face is at z = 1.4 and it spans heights 1 to 2.5, in front of the
            // standing player. Its flesh tag goes with the blood checked below.
            var t = PlayerFixtures.Block("Target", new Vector3(0f, 1.75f, 1.6f), new Vector3(1.5f, 1.5f, 0.4f), "flesh");
            t.AddComponent<DamageCounter>();
            return t.GetComponent<DamageCounter>()!;
        });
        Prefs.SetInt(PrefKeys.AutoShoot, 0);
        tw.Input.InjectButton("Melee", true);
        tw.Step();
        tw.Input.InjectButton("Melee", false);
        Assert.True(kit.meleeArm.activeSelf);
        tw.StepSeconds(0.4f);
        // Comparing the whole list also fails if one strike lands twice.
        Assert.Equal(new[] { 50f }, target.received);
        Assert.True(tw.Logged("Object instatiated"));
        Assert.True(target.transform.childCount >= 1);
        tw.StepSeconds(0.5f);
        Assert.False(kit.meleeArm.activeSelf);
    }

    [Fact]
    public void Switching_to_the_pistol_shows_its_own_rounds()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        // from the last place of the cycle, "next" wraps round to gun 0, the pistol
        kit.weapons.temp = GunLineup.Count - 1;
        kit.weapons.ChangeGunCustomNext();
        tw.StepSeconds(1.2f);
        Assert.True(kit.pistol.gameObject.activeInHierarchy);
        Assert.False(kit.rifle.gameObject.activeInHierarchy);
        Assert.Equal(PlayerRig.PistolIndex, kit.weapons.currentweapon);
        Assert.Equal(kit.pistol.ammo, kit.weapons.WeaponsAmmo[PlayerRig.PistolIndex]);
        // The label reads clip, then reserve; building the expected text from the pistol's own
        // fields catches a label still fed by the rifle.
        Assert.Equal(kit.pistol.currentammo + " / " + kit.pistol.ammo, ((Text)GetAmmoLabel(kit)).text);
    }

    private static Text GetAmmoLabel(PlayerKit kit) => kit.weapons.ammotext!;

    [Fact]
    public void A_barrel_in_the_sights_goes_up_after_a_shot()
    {
        using var tw = new TestWorld();
        var kit = Ready(tw);
        var barrel = tw.Build(() => tw.World.Instantiate(PickupsPrefabs.Barrel, new Vector3(0f, 0f, 4f), Quaternion.Identity));
        // Without spread the shot follows the line of sight, so the hit does not depend on chance.
        kit.rifle.spreadNormal = 0f;
        // Looks down at the barrel: over 4 units, 17 degrees lower the line of sight by about 1.2
        // units (4 x tan 17).
        kit.pitch.rotationY = -17f;
        tw.StepSeconds(0.5f);
        tw.Input.InjectButton("Fire1", true);
        tw.Step(3);
        tw.Input.InjectButton("Fire1", false);
        tw.Step(2);
        Assert.True(barrel.IsDestroyed);
        Assert.NotNull(GameObject.Find("Explosion"));
    }
}
