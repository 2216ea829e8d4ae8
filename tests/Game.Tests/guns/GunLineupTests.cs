/*
 * Checks GunLineup from two sides: facts read straight from its table and formulas, and guns
 * actually built and run in a TestWorld. The built guns come from GunLineup.Build or BuildAll on a
 * bare rig made by LooseRig, with a camera and a shell added just for the BuildAll test. Theories
 * over GunCases.EveryGun pass an index into the line-up, used both to read the entry and to build
 * its gun. The shop tests compare entries with one another, or feed hand-made GunTuning values
 * whose results can be worked out on paper.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The line-up table: its order, its guns' models, clips and sounds, and the shop's bars worked out from the tuning.
public sealed class GunLineupTests
{
    [Fact]
    public void The_line_up_rises_from_the_pistol_everyone_owns_to_the_rocket_launcher()
    {
        var guns = GunLineup.Guns;
        Assert.True(guns.Count >= 12);
        Assert.Equal(typeof(genericShooter), guns[0].member);
        Assert.Equal(0, guns[0].price);
        // Names must be unique because other tests find a gun by its name and would get the first
        // of two namesakes.
        Assert.Equal(guns.Count, guns.Select(g => g.name).Distinct().Count());
        Assert.All(guns, g => Assert.False(string.IsNullOrWhiteSpace(g.name)));
        Assert.All(guns.Skip(1), g => Assert.True(g.price > 0));

        int At(Type t) => GunFixtures.IndexOf(t);
        // At gives the first gun of an exact type, so only the earliest gun of each class is
        // ordered here. Neighbours are compared strictly, and other guns may stand between them.
        var rising = new[] { typeof(shotgun), typeof(sniper), typeof(machinegun), typeof(minigun), typeof(akimboShooter), typeof(crossbow), typeof(RPG) };
        for (var i = 1; i < rising.Length; i++) Assert.True(At(rising[i - 1]) < At(rising[i]), rising[i - 1].Name + " before " + rising[i].Name);
        // a rifle comes before the shotgun
        Assert.True(GunLineup.RifleIndex < At(typeof(shotgun)));
        // The rifle is a plain genericShooter like the pistol, so a lookup by type would return
        // gun 0; this is why it needs an index of its own.
        Assert.Equal(typeof(genericShooter), guns[GunLineup.RifleIndex].member);
        // Names and Prices must match the table position by position, since callers use one index
        // for all of them.
        Assert.Equal(GunLineup.Names(), guns.Select(g => g.name).ToArray());
        Assert.Equal(GunLineup.Prices(), guns.Select(g => g.price).ToArray());
    }

    [Fact]
    public void Every_member_of_the_gun_family_is_in_the_line_up()
    {
        // Reflection collects each concrete class of the family, the base included, so a new gun
        // class fails here until it gets an entry. Several entries may share one class.
        var members = typeof(genericShooter).Assembly.GetTypes()
            .Where(t => typeof(genericShooter).IsAssignableFrom(t) && !t.IsAbstract)
            .ToHashSet();
        var carried = GunLineup.Guns.Select(g => g.member).ToHashSet();
        Assert.Empty(members.Except(carried));
    }

    /// <summary>
    /// The least a gun is built from here: arms, sleeves and a player. Cameras, thrower and shell
    /// stay unset, so building must not depend on them.
    /// </summary>
    private static GunRig LooseRig(GameObject player) => new()
    {
        arms = new Material("Arms"),
        sleeves = new Material("Sleeves"),
        player = player,
    };

    [Theory]
    [MemberData(nameof(GunCases.EveryGun), MemberType = typeof(GunCases))]
    public void Every_gun_has_a_view_model_clips_and_sounds_and_its_tuning(int index)
    {
        using var tw = new TestWorld();
        var entry = GunLineup.Guns[index];
        var built = tw.Build(() => GunLineup.Build(index, LooseRig(new GameObject("player"))));
        var s = built.shooter;
        Assert.Equal(entry.member, s.GetType());
        Assert.Same(s.gameObject, built.root);

        // a model made of primitives, in few looks: its parts merge or batch
        var renderers = built.root.GetComponentsInChildren<MeshRenderer>(true);
        Assert.True(renderers.Length >= 3);
        // Counts distinct mesh and material pairs, not renderers: ten parts sharing one mesh in
        // two materials count as 2.
        var batches = renderers.Select(r => (r.mesh, r.material)).Distinct().Count();
        Assert.InRange(batches, 1, 16);
        Assert.All(renderers, r => Assert.True(r.mesh != null && r.material != null));

        var anim = built.root.GetComponent<Animation>()!;
        Assert.NotNull(s.readyAnim);
        Assert.NotNull(s.hideAnim);
        // These two are excused from having a fire clip, which is why the clip loop below skips
        // nulls. Their fire sound is still required.
        var continuous = s is flamethrower or chainsaw;
        if (!continuous)
        {
            Assert.NotNull(s.fireAnim);
            // the fire clip's length sets the rate of fire
            Assert.Equal(entry.tuning.fireClip, s.fireAnim!.length, 5);
        }
        if (!entry.tuning.isMelee) Assert.NotNull(s.reloadAnim);
        foreach (var clip in new[] { s.fireAnim, s.reloadAnim, s.readyAnim, s.hideAnim })
        {
            // Looking the clip up by name must give back the same object; two clips of one gun
            // sharing a name would make one of them fail here.
            if (clip != null) Assert.Same(clip, anim.GetClip(clip.name));
        }

        Assert.NotNull(s.fireSound);
        Assert.True(s.fireSound!.length > 0.05f);
        if (!entry.tuning.isMelee)
        {
            Assert.NotNull(s.reloadSound);
            Assert.True(s.reloadSound!.length > 0.05f);
        }

        var t = entry.tuning;
        Assert.Equal(t.damage, s.damage);
        Assert.Equal(t.range, s.range);
        Assert.Equal(t.projectiles, s.projectilecount);
        Assert.Equal(t.spreadNormal, s.spreadNormal);
        Assert.Equal(t.spreadAim, s.spreadAim);
        Assert.Equal(t.recoil, s.recoil);
        Assert.Equal(t.aimFOV, s.aimFOV);
        Assert.Equal(t.weaponAimFOV, s.weaponaimFOV);
        Assert.Equal(t.fireAnimSpeed, s.fireAnimSpeed);
        // Melee guns are left out: in play they hold 1 round and a reserve of -1, not a magazine
        // to compare.
        if (!t.isMelee)
        {
            Assert.Equal(t.clip, s.clipSize);
            Assert.Equal(t.reserve, s.ammo);
        }
    }

    [Theory]
    [MemberData(nameof(GunCases.EveryGun), MemberType = typeof(GunCases))]
    public void Every_clip_of_every_gun_moves_parts_that_exist(int index)
    {
        using var tw = new TestWorld();
        var built = tw.Build(() => GunLineup.Build(index, LooseRig(new GameObject("player"))));
        var anim = built.root.GetComponent<Animation>()!;
        // Iterates over a copy of the states while they are played, and steps 0.05 s past each
        // clip's length so that its end is reached too. The log is the only check, so a clip aimed
        // at a missing part has to show up there as a warning.
        foreach (var state in anim.clipStates.ToArray())
        {
            anim.Play(state.name);
            tw.StepSeconds(state.length + 0.05f);
        }
        Assert.DoesNotContain(tw.Log, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void BuildAll_puts_every_gun_under_the_weapon_root_with_only_gun_zero_out()
    {
        using var tw = new TestWorld();
        var (root, guns, camera) = tw.Build(() =>
        {
            var r = new GameObject("weaponroot");
            var cam = new GameObject("WeaponCamera").AddComponent<Camera>();
            var rig = LooseRig(new GameObject("player"));
            // The loose rig has neither camera nor shell; both are set so the checks below can see
            // them arrive on the guns.
            rig.weaponCamera = cam;
            rig.shell = EffectsPrefabs.Shell;
            return (r, GunLineup.BuildAll(r.transform, rig), cam);
        });
        Assert.Equal(GunLineup.Count, guns.Count);
        for (var i = 0; i < guns.Count; i++)
        {
            Assert.Same(root.transform, guns[i].transform.parent);
            Assert.Equal(i == 0, guns[i].gameObject.activeSelf);
            Assert.Same(camera, guns[i].weaponcamera);
            Assert.Equal(GunLineup.Guns[i].member, guns[i].GetType());
        }
        // the shotgun keeps its own hulls; the rest throw the rig's cases
        Assert.NotSame(EffectsPrefabs.Shell, guns[GunFixtures.IndexOf(typeof(shotgun))].shell);
        Assert.Same(EffectsPrefabs.Shell, guns[0].shell);
    }

    [Fact]
    public void A_gun_number_outside_the_line_up_shows_gun_zero_with_a_warning()
    {
        using var tw = new TestWorld();
        // Count is the first index past the end and -1 the last before the start, so both edges
        // are covered. Each call must log its own warning, which makes two.
        Assert.Same(GunLineup.Guns[0], GunLineup.Get(GunLineup.Count));
        Assert.Same(GunLineup.Guns[0], GunLineup.Get(-1));
        Assert.Equal(2, tw.CountLogged("not in the line-up"));
    }

    // ---- the shop's bars ----

    [Fact]
    public void Every_shop_value_is_a_whole_percent()
    {
        foreach (var g in GunLineup.Guns)
        {
            var v = g.shop;
            foreach (var x in new[] { v.range, v.damage, v.fireRate, v.scope, v.ammo })
            {
                Assert.InRange(x, 0f, 100f);
                // Rounding leaves a number unchanged only if it has no fraction, so 42.5 would
                // fail.
                Assert.Equal(MathF.Round(x), x);
            }
        }
    }

    // For every two guns of the line-up: the one with more of a thing in its tuning never shows less of it.
    public static TheoryData<string> Measures() => new() { "range", "damage", "fireRate", "scope", "ammo" };

    [Theory]
    [MemberData(nameof(Measures))]
    public void The_shops_bars_follow_the_tuning_across_the_line_up(string measure)
    {
        // The raw quantity behind each bar. Scope is a ratio, so a narrower aiming view gives a
        // larger value, and melee ammo is infinite so that it ranks above every magazine.
        float Tuned(GunTuning t) => measure switch
        {
            "range" => t.range,
            "damage" => GunLineup.DamagePerPull(t),
            "fireRate" => GunLineup.ShotsPerSecond(t),
            "scope" => GunTuning.HipFOV / t.aimFOV,
            _ => t.isMelee ? float.PositiveInfinity : t.clip + t.reserve,
        };
        float Shown(GunShopValues v) => measure switch
        {
            "range" => v.range,
            "damage" => v.damage,
            "fireRate" => v.fireRate,
            "scope" => v.scope,
            _ => v.ammo,
        };
        var guns = GunLineup.Guns;
        foreach (var a in guns)
        {
            foreach (var b in guns)
            {
                // Strictly more in the tuning needs only as much on the bar, because whole
                // percents can bring close tunings to the same value. Equal tunings, such as two
                // infinite ammo counts, are not compared.
                if (Tuned(a.tuning) > Tuned(b.tuning)) Assert.True(Shown(a.shop) >= Shown(b.shop), a.name + " shows less " + measure + " than " + b.name);
            }
        }
        // and the bar is not flat: the line-up spans a good part of it
        var shown = guns.Select(g => Shown(g.shop)).ToArray();
        // Without this, a bar showing the same value for every gun would pass the comparison
        // above.
        Assert.True(shown.Max() - shown.Min() >= 40f, measure + " spans " + shown.Min() + ".." + shown.Max());
    }

    [Theory]
    [InlineData("fire clip", 0.3f, 0.1f)]
    [InlineData("fire speed", 1f, 2f)]
    [InlineData("pump", 0.6f, 0f)]
    public void A_gun_that_fires_faster_shows_a_higher_fire_rate(string change, float slow, float fast)
    {
        // Changes one field of a common base, so any difference in rate comes from it alone. A
        // shorter clip or pump is faster, but a higher animation speed is, which is why slow and
        // fast swap size between the cases.
        GunTuning With(float v)
        {
            var t = new GunTuning { fireClip = 0.2f, fireAnimSpeed = 1f, clip = 30 };
            if (change == "fire clip") t.fireClip = v;
            else if (change == "fire speed") t.fireAnimSpeed = v;
            else t.pumpClip = v;
            return t;
        }
        Assert.True(GunLineup.ShotsPerSecond(With(fast)) > GunLineup.ShotsPerSecond(With(slow)));
        Assert.True(GunLineup.ShopValues(With(fast)).fireRate > GunLineup.ShopValues(With(slow)).fireRate);
    }

    [Fact]
    public void A_single_shot_guns_rate_counts_its_reload_and_a_burst_shares_its_vent()
    {
        // One shot plus its reload takes 0.5 + 2.5 = 3 s, giving a third of a shot per second.
        var single = new GunTuning { clip = 1, fireClip = 0.5f, fireAnimSpeed = 1f, reloadClip = 2.5f };
        Assert.Equal(1f / 3f, GunLineup.ShotsPerSecond(single), 4);
        // Three shots share one 0.3 s clip and the two 0.1 s gaps between them: 3 shots in 0.5 s,
        // or 6 per second.
        var burst = new GunTuning { clip = 30, fireClip = 0.3f, fireAnimSpeed = 1f, burst = 3, burstGap = 0.1f };
        Assert.Equal(3f / 0.5f, GunLineup.ShotsPerSecond(burst), 4);
        // With a reserve of -1 the 9 s reload is ignored although the clip is 1, so the rate is 1
        // / 0.5 = 2, and the ammo bar is full.
        var melee = new GunTuning { clip = 1, reserve = -1, fireClip = 0.5f, fireAnimSpeed = 1f, reloadClip = 9f };
        Assert.Equal(2f, GunLineup.ShotsPerSecond(melee), 4);
        Assert.Equal(100f, GunLineup.ShopValues(melee).ammo);
    }

    [Fact]
    public void A_blast_counts_towards_damage_and_rays_multiply_it()
    {
        var one = new GunTuning { damage = 20f, projectiles = 1 };
        var eight = new GunTuning { damage = 20f, projectiles = 8 };
        // Direct damage is zero, so the 50 on the bar comes from the splash of 200 alone.
        var rocket = new GunTuning { damage = 0f, splash = 200f };
        Assert.Equal(160f, GunLineup.DamagePerPull(eight));
        Assert.True(GunLineup.ShopValues(eight).damage > GunLineup.ShopValues(one).damage);
        Assert.Equal(50f, GunLineup.ShopValues(rocket).damage);
    }
}
