using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// What sets each member of the gun family apart, on the real rig carrying the whole line-up.
public sealed class GunFamilyTests
{
    private static (GunFixtures.Armed armed, T gun) Holding<T>(TestWorld tw) where T : genericShooter
    {
        var armed = GunFixtures.Ready(tw, GunFixtures.IndexOf(typeof(T)));
        var gun = armed.Gun<T>();
        Assert.True(gun.gameObject.activeInHierarchy);
        return (armed, gun);
    }

    private static void Press(TestWorld tw, string button, int frames = 1)
    {
        tw.Input.InjectButton(button, true);
        tw.Step(frames);
        tw.Input.InjectButton(button, false);
        tw.Step();
    }

    // ---- shotgun ----

    [Fact]
    public void AShotgunShotCastsEightRaysAndThenPumpsBeforeTheNext()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<shotgun>(tw);
        var wall = tw.Build(() => GunScene.Target(5f));
        var period = gun.fireAnim!.length / gun.fireAnimSpeed + gun.pumpAnim!.length;

        tw.Input.InjectButton("Fire1", true);
        tw.Step();
        Assert.Equal(8, wall.Count(gun.damage));
        Assert.Equal(gun.clipSize - 1, gun.currentammo);

        // held through the fire clip and most of the pump: no second shot
        tw.StepSeconds(period - 0.06f);
        Assert.Equal(gun.clipSize - 1, gun.currentammo);
        tw.StepSeconds(0.16f);
        tw.Input.InjectButton("Fire1", false);
        Assert.Equal(gun.clipSize - 2, gun.currentammo);
        Assert.Equal(16, wall.Count(gun.damage));
    }

    [Fact]
    public void AShotgunCasesAtThePumpNotAtTheShot()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<shotgun>(tw);
        Press(tw, "Fire1");
        Assert.Equal(0, Hulls(tw));
        tw.StepSeconds(gun.fireAnim!.length / gun.fireAnimSpeed + gun.shellejectdelay + 0.05f);
        Assert.Equal(1, Hulls(tw));
    }

    private static int Hulls(TestWorld tw)
    {
        var n = 0;
        foreach (var s in tw.World.FindObjectsOfType<shell>()) n++;
        return n;
    }

    [Theory]
    [InlineData(5, 20, 8, 17)]
    [InlineData(5, 2, 7, 0)]
    [InlineData(0, 30, 8, 22)]
    public void AShotgunReloadsOneRoundAtATimeFromTheHand(int inClip, int reserve, int clipAfter, int reserveAfter)
    {
        using var tw = new TestWorld();
        var (armed, gun) = Holding<shotgun>(tw);
        gun.currentammo = inClip;
        gun.ammo = reserve;
        if (inClip > 0) Press(tw, "Reload");
        var seen = new List<int> { gun.currentammo };
        var shellShown = false;
        Assert.True(tw.StepUntil(() =>
        {
            if (gun.currentammo != seen[^1]) seen.Add(gun.currentammo);
            shellShown |= gun.handShell!.activeSelf;
            Assert.False(armed.kit.weapons.canswitch && gun.isreloading);
            return !gun.isreloading && gun.currentammo == clipAfter;
        }, 1000));
        Assert.Equal(clipAfter, gun.currentammo);
        Assert.Equal(reserveAfter, gun.ammo);
        Assert.Equal(reserveAfter, armed.kit.weapons.WeaponsAmmo[GunFixtures.IndexOf(typeof(shotgun))]);
        // one round a step, from where it was to where it ends
        for (var i = 1; i < seen.Count; i++) Assert.Equal(seen[i - 1] + 1, seen[i]);
        Assert.Equal(clipAfter - inClip + 1, seen.Count);
        Assert.True(shellShown);
        Assert.False(gun.handShell!.activeSelf);
        Assert.True(armed.kit.weapons.canswitch);
    }

    [Fact]
    public void EachShotgunRoundTakesOnePerRoundClip()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<shotgun>(tw);
        gun.currentammo = 4;
        tw.Input.InjectButton("Reload", true);
        tw.Step();
        tw.Input.InjectButton("Reload", false);
        Assert.True(gun.isreloading);
        var begun = tw.World.Time.time;
        var times = new List<float>();
        var last = gun.currentammo;
        Assert.True(tw.StepUntil(() =>
        {
            if (gun.currentammo != last) times.Add(tw.World.Time.time - begun);
            last = gun.currentammo;
            return times.Count == 3;
        }, 500));
        // the first round goes in 0.4 of the way through the first per-round clip, each next one a clip later
        var each = gun.reloadShellAnim!.length;
        Assert.Equal(gun.reloadStartAnim!.length + each * shotgun.ShellInHand, times[0], 1);
        Assert.Equal(each, times[1] - times[0], 1);
        Assert.Equal(each, times[2] - times[1], 1);
    }

    [Fact]
    public void AShotgunPutAwayMidReloadKeepsTheRoundsItLoadedAndComesOutReady()
    {
        using var tw = new TestWorld();
        var (armed, gun) = Holding<shotgun>(tw);
        var index = GunFixtures.IndexOf(typeof(shotgun));
        gun.currentammo = 2;
        gun.ammo = 20;
        Press(tw, "Reload");
        Assert.True(tw.StepUntil(() => gun.currentammo == 4, 300));
        armed.kit.weapons.StartCoroutine(armed.kit.weapons.selectWeaponCustom(0));
        tw.StepSeconds(1f);
        Assert.False(gun.gameObject.activeSelf);
        armed.kit.weapons.StartCoroutine(armed.kit.weapons.selectWeaponCustom(index));
        tw.StepSeconds(1.5f);
        Assert.False(gun.isreloading);
        Assert.InRange(gun.currentammo, 4, 5);
        Assert.Equal(22 - gun.currentammo, gun.ammo);
        Assert.True(armed.kit.weapons.canswitch);
        var loaded = gun.currentammo;
        Press(tw, "Fire1");
        Assert.Equal(loaded - 1, gun.currentammo);
    }

    [Fact]
    public void APulseRiflePutAwayWhileItsCellChargesComesOutCharged()
    {
        using var tw = new TestWorld();
        var (armed, gun) = Holding<pulser>(tw);
        var index = GunFixtures.IndexOf(typeof(pulser));
        gun.currentammo = 10;
        var reserve = gun.ammo;
        Press(tw, "Reload");
        tw.StepSeconds(gun.reloadAnim!.length * 0.6f);
        Assert.True(gun.isreloading);
        armed.kit.weapons.StartCoroutine(armed.kit.weapons.selectWeaponCustom(0));
        tw.StepSeconds(1f);
        armed.kit.weapons.StartCoroutine(armed.kit.weapons.selectWeaponCustom(index));
        tw.StepSeconds(1.5f);
        Assert.False(gun.isreloading);
        Assert.Equal(gun.clipSize, gun.currentammo);
        Assert.Equal(reserve - gun.clipSize, gun.ammo);
        Assert.True(gun.cellGlow!.activeSelf);
    }

    // ---- machine gun ----

    [Theory]
    [InlineData(100, 8)]
    [InlineData(8, 8)]
    [InlineData(7, 7)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void TheMachineGunsBeltShowsWhatIsLeftUpToEightRounds(int inClip, int shown)
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<machinegun>(tw);
        gun.ammo = 0;
        gun.currentammo = inClip;
        tw.Step();
        Assert.Equal(machinegun.BeltLength, gun.bullets.Count);
        Assert.Equal(shown, gun.bullets.Count(b => b.activeSelf));
        for (var i = 0; i < shown; i++) Assert.True(gun.bullets[i].activeSelf);
    }

    [Fact]
    public void TheMachineGunTakesTheLongReloadOnlyWhenEmpty()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<machinegun>(tw);
        var anim = gun.GetComponent<Animation>()!;
        gun.currentammo = 40;
        Press(tw, "Reload");
        Assert.True(anim.IsPlaying(gun.reloadAnim!.name));
        tw.StepSeconds(gun.reloadAnim.length + 0.2f);
        Assert.Equal(gun.clipSize, gun.currentammo);

        gun.currentammo = 0;
        tw.Step(2);
        Assert.True(anim.IsPlaying(gun.reloadAnim2!.name));
        Assert.True(gun.reloadAnim2.length > gun.reloadAnim.length);
    }

    [Fact]
    public void TheMachineGunHasNoKnifeAndZoomsTheMainCamera()
    {
        using var tw = new TestWorld();
        var (armed, _) = Holding<machinegun>(tw);
        Press(tw, "Melee");
        tw.StepSeconds(0.3f);
        Assert.False(armed.kit.meleeArm.activeSelf);

        tw.Input.InjectButton("Aim", true);
        tw.StepSeconds(1f);
        Assert.True(armed.kit.mainCamera.fieldOfView < GunTuning.HipFOV - 5f);
    }

    // ---- minigun ----

    [Fact]
    public void TheMinigunFiresOnlyOnceItsBarrelsAreUpToSpeed()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<minigun>(tw);
        gun.wantedspeed = 0f;
        var full = gun.currentammo;
        tw.Input.InjectButton("Fire1", true);
        var frames = 0;
        Assert.True(tw.StepUntil(() =>
        {
            frames++;
            return gun.currentammo < full;
        }, 500));
        Assert.True(gun.wantedspeed >= minigun.FiringSpeed);
        // half a second or more of spinning up before the first round
        Assert.True(frames * tw.FrameTime > 0.5f);
        Assert.True(gun.servoSource!.isPlaying);
        Assert.True(gun.servoSource.loop);
    }

    [Fact]
    public void RunningWindsTheMinigunDownAndSilencesTheServo()
    {
        using var tw = new TestWorld();
        var (armed, gun) = Holding<minigun>(tw);
        tw.Input.InjectAxis("Vertical", 1f);
        tw.StepSeconds(4f);
        Assert.True(armed.kit.body.running);
        Assert.Equal(0f, gun.barrelsrotatespeed);
        Assert.True(gun.wantedspeed < minigun.ServoAudible);
        Assert.False(gun.servoSource!.isPlaying);
    }

    [Fact]
    public void TheServoPitchRisesWhileAiming()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<minigun>(tw);
        tw.StepSeconds(2f);
        Assert.InRange(gun.servoSource!.pitch, 0.25f, 0.4f);
        tw.Input.InjectButton("Aim", true);
        tw.StepSeconds(2f);
        Assert.Equal(1f, gun.pitchspeed);
        Assert.True(gun.servoSource.pitch > 0.9f);
    }

    // ---- akimbo ----

    [Fact]
    public void AkimboShotsAlternateBetweenTheTwoGuns()
    {
        using var tw = new TestWorld();
        var (armed, gun) = Holding<akimboShooter>(tw);
        var muzzles = new List<Transform?>();
        var sources = new List<AudioSource?>();
        var shot = armed.kit.shots;
        for (var i = 0; i < 4; i++)
        {
            var before = gun.currentammo;
            tw.Input.InjectButton("Fire1", true);
            Assert.True(tw.StepUntil(() => gun.currentammo < before, 100));
            tw.Input.InjectButton("Fire1", false);
            muzzles.Add(shot.currentmuzzle);
            sources.Add(gun.fireAudioSource!.isPlaying && !gun.leftfireAudioSource!.isPlaying ? gun.fireAudioSource
                : gun.leftfireAudioSource!.isPlaying && !gun.fireAudioSource.isPlaying ? gun.leftfireAudioSource : null);
            tw.StepSeconds(0.35f);
        }
        Assert.Equal(new[] { gun.muzzle, gun.leftmuzzle, gun.muzzle, gun.leftmuzzle }, muzzles);
        Assert.Equal(new[] { gun.fireAudioSource, gun.leftfireAudioSource, gun.fireAudioSource, gun.leftfireAudioSource }, sources);
    }

    // ---- projectiles instead of rays ----

    public static TheoryData<Type> ProjectileGuns() => new() { typeof(RPG), typeof(crossbow), typeof(molotov), typeof(Thumper), typeof(bow) };

    [Theory]
    [MemberData(nameof(ProjectileGuns))]
    public void ProjectileGunsSendAProjectileAndCastNoRay(Type member)
    {
        using var tw = new TestWorld();
        var armed = GunFixtures.Ready(tw, GunFixtures.IndexOf(member));
        var gun = armed.guns[GunFixtures.IndexOf(member)];
        var wall = tw.Build(() => GunScene.Target(30f));
        var tracers = GunScene.Count<LineRenderer>(tw.World);
        // the bow needs a draw and a release; the others one pull
        tw.Input.InjectButton("Fire1", true);
        tw.StepSeconds(member == typeof(bow) ? 0.5f : 0.05f);
        tw.Input.InjectButton("Fire1", false);
        Assert.True(tw.StepUntil(() => GunScene.Count<ProjectileFlight>(tw.World) == 1, 100));
        Assert.Equal(tracers, GunScene.Count<LineRenderer>(tw.World));
        Assert.Empty(wall.received);
        Assert.Equal(gun.clipSize - 1, gun.currentammo);
    }

    [Theory]
    [InlineData(typeof(RPG))]
    [InlineData(typeof(crossbow))]
    public void TheLoadedRoundLeavesWithTheShotAndComesBackWithTheReload(Type member)
    {
        using var tw = new TestWorld();
        var armed = GunFixtures.Ready(tw, GunFixtures.IndexOf(member));
        var gun = armed.guns[GunFixtures.IndexOf(member)];
        var loaded = gun is RPG r ? r.rocket! : ((crossbow)gun).arrow!;
        Assert.True(loaded.activeSelf);
        Press(tw, "Fire1");
        Assert.False(loaded.activeSelf);
        Assert.True(tw.StepUntil(() => gun.isreloading, 200));
        Assert.True(tw.StepUntil(() => !gun.isreloading, 500));
        Assert.True(loaded.activeSelf);
        Assert.Equal(1, gun.currentammo);
    }

    [Fact]
    public void TheMolotovLeavesTheHandOnlyWhenTheThrowHasRunAndHasNoAimingPose()
    {
        using var tw = new TestWorld();
        var (armed, gun) = Holding<molotov>(tw);
        tw.Input.InjectButton("Aim", true);
        tw.StepSeconds(0.5f);
        Assert.Equal(gun.weaponnormalFOV, gun.weaponnextfield);
        Assert.True(armed.kit.weapons.AIM!.activeSelf);
        tw.Input.InjectButton("Aim", false);
        Press(tw, "Fire1");
        var throwTime = gun.fireAnim!.length / gun.fireAnimSpeed;
        tw.StepSeconds(throwTime - 0.08f);
        Assert.Equal(0, GunScene.Count<MolotovBottle>(tw.World));
        Assert.True(gun.bottle!.activeSelf);
        tw.StepSeconds(0.12f);
        var bottle = Assert.Single(tw.World.FindObjectsOfType<MolotovBottle>());
        // thrown forward and up, as a push of the throw force would
        Assert.True(bottle.currentVelocity.Z > 5f);
        Assert.True(bottle.currentVelocity.Y > 0f);
        Assert.False(gun.bottle.activeSelf);
    }

    // ---- flamethrower ----

    [Fact]
    public void TheFlamethrowerBurnsFiveRoundsASecondAndEmitsFiftyParticlesASecondPerFlame()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<flamethrower>(tw);
        var damager = gun.flames[0].GetComponent<flamedamage>()!;
        var start = gun.currentammo;
        tw.Input.InjectButton("Fire1", true);
        tw.StepSeconds(2f);
        Assert.True(gun.burning);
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
    public void TheFlameStartsWhereTheMainCameraShowsTheNozzleAndStreamsAlongTheView()
    {
        using var tw = new TestWorld();
        var (armed, gun) = Holding<flamethrower>(tw);
        tw.Input.InjectButton("Fire1", true);
        tw.Step(3);
        var cam = armed.kit.mainCamera;
        var flame = gun.flames[0];
        Assert.Equal(0, flame.gameObject.layer);
        var nozzleOnWeaponView = armed.kit.weaponCamera.WorldToViewportPoint(gun.nozzle!.position);
        var flameOnMainView = cam.WorldToViewportPoint(flame.transform.position);
        Assert.Equal(nozzleOnWeaponView.X, flameOnMainView.X, 2);
        Assert.Equal(nozzleOnWeaponView.Y, flameOnMainView.Y, 2);
        Assert.True(Vector3.Dot(flame.transform.forward, cam.transform.forward) > 0.999f);
    }

    // ---- blaster ----

    [Fact]
    public void TheBlasterFlipsItsSightsOnEveryFrameAimIsHeld()
    {
        using var tw = new TestWorld();
        var (armed, gun) = Holding<blaster>(tw);
        Press(tw, "Aim");
        Assert.True(gun.aiming);
        tw.StepSeconds(1f);
        Assert.Equal(gun.weaponaimFOV, gun.weaponnextfield);
        Assert.True(armed.kit.mainCamera.fieldOfView < GunTuning.HipFOV - 5f);
        Press(tw, "Aim", 2);
        Assert.True(gun.aiming);
        Press(tw, "Aim", 3);
        Assert.False(gun.aiming);
        gun.AimToggle();
        Assert.True(gun.aiming);
    }

    [Fact]
    public void BlasterFormMembersFlipTheirSightsOncePerPress()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<sniper>(tw);
        Press(tw, "Aim", 4);
        Assert.True(gun.aiming);
        Press(tw, "Aim", 3);
        Assert.False(gun.aiming);
    }

    [Fact]
    public void TheBlasterPumpsAfterEveryShotAtTheFireClipsOwnPace()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<blaster>(tw);
        var anim = gun.GetComponent<Animation>()!;
        Press(tw, "Fire1");
        Assert.Equal(1f, anim[gun.fireAnim!.name].speed);
        tw.StepSeconds(gun.fireAnim.length + 0.03f);
        Assert.True(anim.IsPlaying(gun.pumpAnim!.name));
    }

    [Fact]
    public void TheBlasterIgnoresAutoShootAndKeepsItsKickWhileAiming()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<blaster>(tw);
        tw.Build(() => GunScene.Target(5f)).gameObject.tag = "Body";
        Prefs.SetInt(PrefKeys.AutoShoot, 1);
        var kick = gun.recoil;
        var full = gun.currentammo;
        Press(tw, "Aim");
        tw.StepSeconds(1f);
        Assert.True(raycastfire.playerDetected);
        Assert.Equal(full, gun.currentammo);
        Assert.Equal(kick, gun.recoil);
    }

    [Fact]
    public void OnlyTheBlasterItselfPlaysWithEffectsSwitchedOff()
    {
        using var tw = new TestWorld();
        var armed = GunFixtures.Ready(tw, GunFixtures.IndexOf(typeof(blaster)));
        Prefs.SetInt(PrefKeys.Sound, 0);
        var b = armed.Gun<blaster>();
        Press(tw, "Fire1");
        Assert.True(b.fireAudioSource!.isPlaying);

        armed.kit.weapons.StartCoroutine(armed.kit.weapons.selectWeaponCustom(GunFixtures.IndexOf(typeof(revolver))));
        tw.StepSeconds(1.5f);
        var r = armed.Gun<revolver>();
        Press(tw, "Fire1");
        Assert.Equal(r.clipSize - 1, r.currentammo);
        Assert.False(r.fireAudioSource!.isPlaying);
    }

    // ---- the head-shot switch ----

    // The value each member leaves on first use, and what it does to a value set behind its back when it is put
    // away and brought out again (null: it leaves the switch alone).
    public static TheoryData<Type, bool, bool?> HeadShotRules() => new()
    {
        { typeof(genericShooter), true, null },
        { typeof(shotgun), false, false },
        { typeof(machinegun), false, null },
        { typeof(minigun), false, false },
        { typeof(akimboShooter), true, true },
        { typeof(RPG), false, false },
        { typeof(revolver), true, true },
        { typeof(sniper), true, true },
        { typeof(crossbow), true, null },
        { typeof(molotov), true, null },
        { typeof(flamethrower), true, null },
        { typeof(blaster), true, null },
        { typeof(AutoShooter), true, null },
        { typeof(pulser), true, null },
        { typeof(slugger), true, null },
        { typeof(Thumper), true, null },
        { typeof(bow), true, null },
        { typeof(knife), true, null },
        { typeof(chainsaw), true, null },
        { typeof(remoter), true, null },
    };

    [Theory]
    [MemberData(nameof(HeadShotRules))]
    public void EachMemberSetsTheHeadShotSwitchByItsOwnRule(Type member, bool afterFirstUse, bool? onEnable)
    {
        using var tw = new TestWorld();
        // gun 0, the pistol, is out first and allows head-shots on its first frame
        var armed = GunFixtures.Ready(tw, GunFixtures.IndexOf(member));
        var gun = armed.guns[GunFixtures.IndexOf(member)];
        Assert.Equal(afterFirstUse, armed.level.CanHeadShot);

        foreach (var forced in new[] { true, false })
        {
            armed.level.CanHeadShot = forced;
            gun.gameObject.SetActive(false);
            gun.gameObject.SetActive(true);
            gun.gameObject.BroadcastMessage("doNormal");
            tw.Step(2);
            Assert.Equal(onEnable ?? forced, armed.level.CanHeadShot);
        }
    }

    // ---- the members of the blaster's form ----

    [Fact]
    public void TheMachinePistolsSpreadBloomsThroughABurstAndSettlesAfter()
    {
        using var tw = new TestWorld();
        var (armed, gun) = Holding<AutoShooter>(tw);
        tw.Input.InjectButton("Fire1", true);
        tw.StepSeconds(0.5f);
        Assert.True(gun.currentBloom > 0.02f);
        Assert.True(armed.kit.shots.inaccuracy > gun.spreadNormal + 0.01f);
        tw.Input.InjectButton("Fire1", false);
        tw.StepSeconds(1f);
        Assert.Equal(0f, gun.currentBloom);
    }

    [Fact]
    public void TheMachinePistolSlapsTheBoltOnlyAfterRunningDry()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<AutoShooter>(tw);
        var swap = gun.reloadAnim!.length;
        gun.currentammo = 10;
        Press(tw, "Reload");
        tw.StepSeconds(swap + 0.05f);
        Assert.False(gun.isreloading);

        gun.currentammo = 0;
        tw.Step(2);
        Assert.True(gun.isreloading);
        tw.StepSeconds(swap + 0.05f);
        Assert.True(gun.isreloading);
        Assert.True(gun.GetComponent<Animation>()!.IsPlaying(gun.pumpAnim!.name));
        tw.StepSeconds(gun.pumpAnim.length);
        Assert.False(gun.isreloading);
        Assert.Equal(gun.clipSize, gun.currentammo);
    }

    [Fact]
    public void TheRevolverTurnsAChamberAShotAndKeepsItsUnfiredRoundsThroughAReload()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<revolver>(tw);
        var start = gun.cylinder!.localRotation;
        gun.ammo = 36;
        for (var i = 0; i < 2; i++)
        {
            Press(tw, "Fire1");
            tw.StepSeconds(gun.fireAnim!.length + 0.05f);
        }
        var turned = Quaternion.Inverse(start) * gun.cylinder.localRotation;
        Assert.Equal(120f, Mathf.ToEuler(turned).Z, 0);
        Assert.Equal(4, gun.currentammo);
        Assert.Equal(0, GunScene.Count<shell>(tw.World));

        Press(tw, "Reload");
        tw.StepSeconds(gun.reloadAnim!.length + 0.1f);
        Assert.Equal(6, gun.currentammo);
        Assert.Equal(34, gun.ammo);
    }

    [Fact]
    public void ThePulseRifleFiresABurstOfThreeAPull()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<pulser>(tw);
        var wall = tw.Build(() => GunScene.Target(8f));
        Press(tw, "Fire1");
        tw.StepSeconds(gun.burstGap * 2f + 0.05f);
        Assert.Equal(gun.clipSize - 3, gun.currentammo);
        Assert.Equal(3, wall.Count(gun.damage));
        tw.StepSeconds(gun.fireAnim!.length + 0.1f);
        Assert.Equal(gun.clipSize - 3, gun.currentammo);
    }

    [Fact]
    public void ThePulseRifleChargesItsNewCellUpOverTheEndOfTheReload()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<pulser>(tw);
        gun.currentammo = 20;
        Press(tw, "Reload");
        Assert.Equal(0, gun.currentammo);
        var length = gun.reloadAnim!.length;
        tw.StepSeconds(length * 0.7f);
        Assert.InRange(gun.currentammo, 1, gun.clipSize - 1);
        tw.StepSeconds(length * 0.4f);
        Assert.False(gun.isreloading);
        Assert.Equal(gun.clipSize, gun.currentammo);
    }

    [Fact]
    public void TheSlugGunFeedsTwoSlugsAStroke()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<slugger>(tw);
        gun.currentammo = 1;
        Press(tw, "Reload");
        var seen = new List<int> { gun.currentammo };
        Assert.True(tw.StepUntil(() =>
        {
            if (gun.currentammo != seen[^1]) seen.Add(gun.currentammo);
            return !gun.isreloading;
        }, 1000));
        Assert.Equal(new[] { 1, 3, 5, 6 }, seen);
    }

    [Fact]
    public void TheSniperLooksThroughItsScopeOnceZoomedAndNotWhileWorkingTheBolt()
    {
        using var tw = new TestWorld();
        var (armed, gun) = Holding<sniper>(tw);
        var model = gun.transform.Find("model")!.gameObject;
        Press(tw, "Aim");
        tw.StepSeconds(1f);
        Assert.True(gun.isScoped);
        Assert.False(model.activeSelf);
        Assert.True(armed.kit.mainCamera.fieldOfView < gun.scopedBelow);
        Press(tw, "Fire1");
        Assert.False(gun.isScoped);
        Assert.True(model.activeSelf);
        tw.StepSeconds(gun.fireAnim!.length + gun.pumpAnim!.length + 0.1f);
        Assert.True(gun.isScoped);
    }

    [Fact]
    public void TheBowsArrowFliesFasterAndHarderTheLongerTheDraw()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<bow>(tw);
        var speeds = new List<(float speed, float damage)>();
        foreach (var hold in new[] { 0.1f, gun.drawTime + 0.2f })
        {
            Assert.True(tw.StepUntil(() => !gun.isreloading && gun.currentammo == 1, 500));
            tw.StepSeconds(0.2f);
            tw.Input.InjectButton("Fire1", true);
            tw.StepSeconds(hold);
            Assert.True(gun.isDrawing);
            tw.Input.InjectButton("Fire1", false);
            tw.Step();
            var a = tw.World.FindObjectsOfType<arrow>().Single(x => !x.hasLanded);
            speeds.Add((a.speed, a.damage));
            Component.Destroy(a.gameObject);
            tw.Step();
        }
        Assert.True(speeds[1].speed > speeds[0].speed * 1.5f);
        Assert.True(speeds[1].damage > speeds[0].damage * 1.5f);
    }

    [Fact]
    public void RunningWithTheStringDrawnLetsItDownWithoutAShot()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<bow>(tw);
        tw.Input.InjectButton("Fire1", true);
        tw.StepSeconds(0.3f);
        Assert.True(gun.isDrawing);
        tw.Input.InjectAxis("Vertical", 1f);
        tw.StepSeconds(0.5f);
        Assert.False(gun.isDrawing);
        Assert.Equal(1, gun.currentammo);
        Assert.Equal(0, GunScene.Count<arrow>(tw.World));
    }

    [Fact]
    public void TheGrenadeLauncherBreaksOpenToFlipTheCaseOutAndLoad()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<Thumper>(tw);
        Press(tw, "Fire1");
        Assert.Equal(0, gun.currentammo);
        Assert.True(tw.StepUntil(() => gun.isreloading, 200));
        Assert.False(gun.clipShell!.activeSelf);
        Assert.True(tw.StepUntil(() => GunScene.Count<shell>(tw.World) == 1, 200));
        Assert.True(tw.StepUntil(() => !gun.isreloading, 300));
        Assert.True(gun.clipShell.activeSelf);
        Assert.Equal(1, gun.currentammo);
    }

    [Fact]
    public void RemoteChargesAreThrownOnePressAndSetOffTheNext()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<remoter>(tw);
        tw.Build(() => GunScene.Target(4f));
        // held on after the throw: one press, one action
        tw.Input.InjectButton("Fire1", true);
        Assert.True(tw.StepUntil(() => tw.World.FindObjectsOfType<RemoteCharge>().Any(c => c.isStuck), 200));
        tw.StepSeconds(1f);
        tw.Input.InjectButton("Fire1", false);
        tw.Step();
        Assert.Equal(1, gun.chargesOut);
        Assert.Equal(gun.clipSize - 1, gun.currentammo);

        var blasts = GunScene.Count<explosionForce>(tw.World);
        Press(tw, "Fire1");
        tw.StepSeconds(gun.detonateDelay + 0.05f);
        Assert.Equal(0, gun.chargesOut);
        Assert.Equal(blasts + 1, GunScene.Count<explosionForce>(tw.World));
        Assert.Equal(gun.clipSize - 1, gun.currentammo);
    }

    [Fact]
    public void TheLastChargeCanStillBeSetOffWithTheBagEmpty()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<remoter>(tw);
        tw.Build(() => GunScene.Target(4f));
        gun.currentammo = 1;
        gun.ammo = 0;
        Press(tw, "Fire1");
        Assert.True(tw.StepUntil(() => gun.chargesOut == 1 && tw.World.FindObjectsOfType<RemoteCharge>()[0].isStuck, 200));
        tw.StepSeconds(0.5f);
        Press(tw, "Fire1");
        tw.StepSeconds(gun.detonateDelay + 0.05f);
        Assert.Equal(0, gun.chargesOut);
        Assert.Equal(1, GunScene.Count<explosionForce>(tw.World));
    }

    // ---- melee ----

    public static TheoryData<Type, int> Strikes() => new()
    {
        { typeof(knife), 1 },
        { typeof(baseballbat), 2 },
        { typeof(flashlight), 1 },
        { typeof(shield), 1 },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void AMeleeWeaponLandsItsBlowsAfterItsDelayAndSpendsNothing(Type member, int blows)
    {
        using var tw = new TestWorld();
        var index = GunFixtures.IndexOf(member);
        var armed = GunFixtures.Ready(tw, index);
        var gun = (MeleeFormGun)armed.guns[index];
        var wall = tw.Build(() => GunScene.Target(1.5f));
        Press(tw, "Fire1");
        Assert.Empty(wall.received);
        tw.StepSeconds(gun.strikeDelay + 0.05f);
        // each blow is a strike of shot resolution: "Damage" 50 upwards
        Assert.Equal(blows, wall.Count(50f));
        Assert.Equal(1, gun.currentammo);
        Assert.Equal(-1, armed.kit.weapons.WeaponsAmmo[index]);
    }

    [Fact]
    public void TheMeleeButtonSwingsTheWeaponInHandInsteadOfTheKnife()
    {
        using var tw = new TestWorld();
        var (armed, gun) = Holding<baseballbat>(tw);
        var wall = tw.Build(() => GunScene.Target(1.5f));
        Press(tw, "Melee");
        tw.StepSeconds(gun.strikeDelay + 0.05f);
        Assert.False(armed.kit.meleeArm.activeSelf);
        Assert.Equal(gun.blows, wall.Count(50f));
    }

    [Fact]
    public void TheChainsawCutsAgainAndAgainWhileTheTriggerIsHeld()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<chainsaw>(tw);
        var wall = tw.Build(() => GunScene.Target(1.5f));
        Assert.True(gun.idleSource!.isPlaying);
        tw.Input.InjectButton("Fire1", true);
        tw.StepSeconds(1f);
        Assert.True(gun.isCutting);
        Assert.InRange(wall.Count(50f), 6, 9);
        Assert.True(gun.fireAudioSource!.isPlaying);
        Assert.False(gun.idleSource.isPlaying);
        tw.Input.InjectButton("Fire1", false);
        tw.Step(2);
        Assert.False(gun.isCutting);
        var cuts = wall.Count(50f);
        tw.StepSeconds(0.5f);
        Assert.Equal(cuts, wall.Count(50f));
    }

    [Fact]
    public void TheTorchsBeamComesOnWithItsSightsUp()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<flashlight>(tw);
        Assert.False(gun.beam!.activeSelf);
        Press(tw, "Aim");
        Assert.True(gun.beam.activeSelf);
        Assert.True(gun.lensGlow!.activeSelf);
        Press(tw, "Aim");
        Assert.False(gun.beam.activeSelf);
    }

    [Fact]
    public void TheShieldsBashShovesWhatItMeets()
    {
        using var tw = new TestWorld();
        var (_, gun) = Holding<shield>(tw);
        var crate = tw.Build(() =>
        {
            var go = new GameObject("Crate");
            go.transform.position = new Vector3(0f, 1.75f, 1.3f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            return rb;
        });
        Press(tw, "Fire1");
        tw.StepSeconds(gun.strikeDelay + 0.1f);
        Assert.True(crate.velocity.Z > 0.5f);
    }
}
