using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// What the members of the gun family share or set apart by one rule each: the head-shot switch,
// projectiles instead of rays, a loaded round shown in the gun.
public sealed class GunFamilyTests
{
    public static TheoryData<Type> ProjectileGuns() => new() { typeof(RPG), typeof(crossbow), typeof(molotov), typeof(Thumper), typeof(bow) };

    [Theory]
    [MemberData(nameof(ProjectileGuns))]
    public void Projectile_guns_send_a_projectile_and_cast_no_ray(Type member)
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
    public void The_loaded_round_leaves_with_the_shot_and_comes_back_with_the_reload(Type member)
    {
        using var tw = new TestWorld();
        var armed = GunFixtures.Ready(tw, GunFixtures.IndexOf(member));
        var gun = armed.guns[GunFixtures.IndexOf(member)];
        var loaded = gun is RPG r ? r.rocket! : ((crossbow)gun).arrow!;
        Assert.True(loaded.activeSelf);
        GunFixtures.Press(tw, "Fire1");
        Assert.False(loaded.activeSelf);
        Assert.True(tw.StepUntil(() => gun.isreloading, 200));
        Assert.True(tw.StepUntil(() => !gun.isreloading, 500));
        Assert.True(loaded.activeSelf);
        Assert.Equal(1, gun.currentammo);
    }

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
    public void Each_member_sets_the_head_shot_switch_by_its_own_rule(Type member, bool afterFirstUse, bool? onEnable)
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
}
