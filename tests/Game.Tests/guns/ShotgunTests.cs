/*
 * Exercises the shotgun's two timed sequences: the shot followed by the pump, and the reload that
 * loads rounds singly. Expected times are built from the lengths of the gun's own animation clips.
 * The reload tests watch currentammo on every frame through the StepUntil condition, since a check
 * at the end alone would miss rounds going in together. Rounds must move between clip and reserve
 * without loss, even when the gun is put away midway.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The shotgun: the shot then the pump, the case at the pump, the reload a round at a time.
public sealed class ShotgunTests
{
    [Fact]
    public void A_shotgun_shot_casts_eight_rays_and_then_pumps_before_the_next()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<shotgun>(tw);
        var wall = tw.Build(() => GunScene.Target(5f));
        // The least time between two shots: the fire clip at its playing speed, then the whole
        // pump.
        var period = gun.fireAnim!.length / gun.fireAnimSpeed + gun.pumpAnim!.length;

        tw.Input.InjectButton("Fire1", true);
        tw.Step();
        Assert.Equal(8, wall.Count(gun.damage));
        Assert.Equal(gun.clipSize - 1, gun.currentammo);

        // held through the fire clip and most of the pump: no second shot
        tw.StepSeconds(period - 0.06f);
        Assert.Equal(gun.clipSize - 1, gun.currentammo);
        // The wait above ended 0.06 s short of the period; this carries on to 0.1 s past it, so
        // the second shot falls in between.
        tw.StepSeconds(0.16f);
        tw.Input.InjectButton("Fire1", false);
        Assert.Equal(gun.clipSize - 2, gun.currentammo);
        Assert.Equal(16, wall.Count(gun.damage));
    }

    [Fact]
    public void A_shotgun_cases_at_the_pump_not_at_the_shot()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<shotgun>(tw);
        GunFixtures.Press(tw, "Fire1");
        Assert.Equal(0, Hulls(tw));
        // The eject delay counts from the end of the fire clip, that is from the start of the
        // pump, not from the shot.
        tw.StepSeconds(gun.fireAnim!.length / gun.fireAnimSpeed + gun.shellejectdelay + 0.05f);
        Assert.Equal(1, Hulls(tw));
    }

    private static int Hulls(TestWorld tw)
    {
        var n = 0;
        foreach (var s in tw.World.FindObjectsOfType<shell>()) n++;
        return n;
    }

    /// <summary>
    /// Rows give clip and reserve before, then after. 5 and 20 takes three rounds to fill up at 8,
    /// leaving 17; 5 and 2 runs out of reserve at 7; 0 and 30 loads all eight and leaves 22.
    /// </summary>
    [Theory]
    [InlineData(5, 20, 8, 17)]
    [InlineData(5, 2, 7, 0)]
    [InlineData(0, 30, 8, 22)]
    public void A_shotgun_reloads_one_round_at_a_time_from_the_hand(int inClip, int reserve, int clipAfter, int reserveAfter)
    {
        using var tw = new TestWorld();
        var (armed, gun) = GunFixtures.Holding<shotgun>(tw);
        gun.currentammo = inClip;
        gun.ammo = reserve;
        // An empty gun gets no press, as it has to begin the reload itself.
        if (inClip > 0) GunFixtures.Press(tw, "Reload");
        var seen = new List<int> { gun.currentammo };
        var shellShown = false;
        Assert.True(tw.StepUntil(() =>
        {
            // Records changes only, so going from 5 to 8 gives 5, 6, 7, 8.
            if (gun.currentammo != seen[^1]) seen.Add(gun.currentammo);
            shellShown |= gun.handShell!.activeSelf;
            // Checked on each frame: switching must stay barred for as long as the reload runs.
            Assert.False(armed.kit.weapons.canswitch && gun.isreloading);
            // The clip count is needed too, because isreloading can still be false before an empty
            // gun has begun.
            return !gun.isreloading && gun.currentammo == clipAfter;
        }, 1000));
        Assert.Equal(clipAfter, gun.currentammo);
        Assert.Equal(reserveAfter, gun.ammo);
        // The slot's stored reserve must agree with the gun's own.
        Assert.Equal(reserveAfter, armed.kit.weapons.WeaponsAmmo[GunFixtures.IndexOf(typeof(shotgun))]);
        // one round a step, from where it was to where it ends
        for (var i = 1; i < seen.Count; i++) Assert.Equal(seen[i - 1] + 1, seen[i]);
        // The starting count is in the list as well, hence the + 1: from 5 to 8 makes four
        // entries.
        Assert.Equal(clipAfter - inClip + 1, seen.Count);
        Assert.True(shellShown);
        Assert.False(gun.handShell!.activeSelf);
        Assert.True(armed.kit.weapons.canswitch);
    }

    [Fact]
    public void Each_shotgun_round_takes_one_per_round_clip()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<shotgun>(tw);
        gun.currentammo = 4;
        // Pressed by hand with a single step, so begun is read one frame after the press goes
        // down.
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
        // The opening clip plays once, so it counts towards the first round only. Times are
        // compared to one decimal, since rounds can only be seen going in at frame ends.
        Assert.Equal(gun.reloadStartAnim!.length + each * shotgun.ShellInHand, times[0], 1);
        Assert.Equal(each, times[1] - times[0], 1);
        Assert.Equal(each, times[2] - times[1], 1);
    }

    [Fact]
    public void A_shotgun_put_away_mid_reload_keeps_the_rounds_it_loaded_and_comes_out_ready()
    {
        using var tw = new TestWorld();
        var (armed, gun) = GunFixtures.Holding<shotgun>(tw);
        var index = GunFixtures.IndexOf(typeof(shotgun));
        gun.currentammo = 2;
        gun.ammo = 20;
        GunFixtures.Press(tw, "Reload");
        Assert.True(tw.StepUntil(() => gun.currentammo == 4, 300));
        armed.kit.weapons.StartCoroutine(armed.kit.weapons.selectWeaponCustom(0));
        tw.StepSeconds(1f);
        Assert.False(gun.gameObject.activeSelf);
        armed.kit.weapons.StartCoroutine(armed.kit.weapons.selectWeaponCustom(index));
        tw.StepSeconds(1.5f);
        Assert.False(gun.isreloading);
        // A fifth round may still go in before the gun is away. Either way the 2 + 20 rounds must
        // add up: 4 leaves 18, 5 leaves 17.
        Assert.InRange(gun.currentammo, 4, 5);
        Assert.Equal(22 - gun.currentammo, gun.ammo);
        Assert.True(armed.kit.weapons.canswitch);
        var loaded = gun.currentammo;
        // A shot at once shows the broken-off reload left nothing that blocks firing.
        GunFixtures.Press(tw, "Fire1");
        Assert.Equal(loaded - 1, gun.currentammo);
    }
}
