using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;
using static DeadshotOps.Game.Tests.EnemyFixtures;

namespace DeadshotOps.Game.Tests;

public sealed class EnemyPoolTests
{
    public static TheoryData<string> Kinds() => new() { "Terrorist", "Zombie" };

    private static Prefab Template(string kind) => kind == "Terrorist" ? EnemyTemplates.Terrorist : EnemyTemplates.Zombie;

    private static readonly Vector3 FirstSpot = new(-6f, 0f, 4f);
    private static readonly Vector3 SecondSpot = new(5f, 0f, 9f);

    /// <summary>A floor, a player 12 away and a level controller: an enemy there chases and fights.</summary>
    private static TestWorld Arena(out PlayerDamageProbe player)
    {
        var tw = new TestWorld(seed: 7);
        player = tw.Build(() =>
        {
            Floor();
            var p = Target(new Vector3(0f, 0f, -8f));
            Level(p.transform);
            return p;
        });
        return tw;
    }

    // One enemy lives a while and dies; a second comes at another spot and fights. With the pool the second is the
    // first one back; without it, both are built. Everything a player could tell apart must match.
    private static List<string> Play(string kind, bool pooled)
    {
        using var tw = Arena(out _);
        GameObject Make(Vector3 at) => tw.Build(() => pooled
            ? EnemyPool.Spawn(Template(kind), at, Quaternion.Identity)
            : Component.Instantiate(Template(kind), at, Quaternion.Identity));
        var first = Make(FirstSpot);
        tw.Step(40);
        first.GetComponent<EnemyDamageController>()!.DamageMain(10_000f);
        tw.Step(3);
        var second = Make(SecondSpot);
        if (pooled) Assert.Same(first, second);
        var trace = new List<string>();
        for (var f = 0; f < 150; f++)
        {
            tw.Step();
            var t = second.transform;
            var animator = second.GetComponent<Animator>()!;
            var shootBlend = kind == "Terrorist" ? animator.GetFloat("Shoot") : (animator.GetBool("Shoot") ? 1f : 0f);
            trace.Add(f + ": " + t.position + " " + t.rotation + " run " + animator.GetBool("isRun") + " shoot " + shootBlend +
                      " health " + second.GetComponent<EnemyDamageController>()!.Health);
        }
        // the same draws were taken from the world's randomness on the way
        trace.Add("next draw " + Engine.Random.Range(0f, 1f));
        return trace;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_reused_enemy_plays_exactly_as_a_new_one(string kind)
    {
        var built = Play(kind, pooled: false);
        var reused = Play(kind, pooled: true);
        for (var i = 0; i < built.Count; i++) Assert.Equal(built[i], reused[i]);
    }

    // A head-shot's bullet is in the air when its enemy dies to something else, and the next enemy comes in beside
    // the bullet's line. A new build leaves the bullet holding a destroyed head, so it flies on and misses; with the
    // pool the next enemy is the same objects, head and all, and the bullet must not follow that head to its new place.
    private static List<string> HeadShotWhoseEnemyDiedFirst(bool pooled)
    {
        using var tw = new TestWorld();
        var kit = PlayerFixtures.Rig(tw, Vector3.Zero);
        var gm = PlayerFixtures.DormantLevel(canHeadShot: true);
        gm.LevelEnemies.Add(10);
        gm.LevelHeadShotsCount.Add(3);
        gm.enemiesSpawned = 100;
        var facing = Mathf.Euler(0f, 180f, 0f);
        GameObject Make(Vector3 at) => tw.Build(() => pooled
            ? EnemyPool.Spawn(EnemyTemplates.Zombie, at, facing)
            : Component.Instantiate(EnemyTemplates.Zombie, at, facing));
        var first = Make(new Vector3(0f, 0f, 9f));
        tw.StepSeconds(1f);
        var head = first.GetComponentsInChildren<Game.BodyPartsDamage>().Single(p => p.CompareTag("Head"));
        kit.mainCamera.transform.LookAt(head.GetComponent<Collider>()!.bounds.center);
        kit.shots.inaccuracy = 0f;
        kit.shots.fire();
        var bullet = GameObject.FindWithTag("ActionBullet");
        Assert.NotNull(bullet);
        // a grenade, say: the head the bullet flies at dies before it gets there
        first.GetComponent<EnemyDamageController>()!.DamageMain(10_000f);
        tw.Step();
        var second = Make(new Vector3(3f, 0f, 7f));
        if (pooled) Assert.Same(first, second);
        var health = second.GetComponent<EnemyDamageController>()!;
        var trace = new List<string>();
        for (var f = 0; f < 300; f++)
        {
            tw.Step();
            var at = bullet!.IsDestroyed ? "gone" : bullet.transform.position.ToString();
            trace.Add(f + ": bullet " + at + " enemy " + health.Health + (health.isDead ? " dead" : "") +
                      " kills " + gm.bodyShotsCount + " head-shots " + gm.headShotsCount);
        }
        return trace;
    }

    [Fact]
    public void A_head_shot_bullet_whose_enemy_died_first_leaves_the_next_enemy_from_the_pool_alone()
    {
        var built = HeadShotWhoseEnemyDiedFirst(pooled: false);
        var reused = HeadShotWhoseEnemyDiedFirst(pooled: true);
        // the fresh build's story: one kill, no head-shot, the next enemy unhurt
        Assert.EndsWith("kills 1 head-shots 0", built[^1]);
        Assert.DoesNotContain("dead", built[^1]);
        for (var i = 0; i < built.Count; i++) Assert.Equal(built[i], reused[i]);
    }

    // The bot stands still (the player frozen, as under a head-shot's bullet camera) while its target dies, and the
    // next enemy, the nearest as it is the only one, comes in. A new build is a new target for the bot (its aim
    // jitter drawn again, its path asked again); the same objects back from the pool must be one too.
    private static List<string> BotWhoseTargetCameBack(bool pooled)
    {
        using var tw = new TestWorld(seed: 3, frameTime: 1f / 60f);
        var kit = PlayerFixtures.Rig(tw, Vector3.Zero);
        tw.World.GetSystem<PlayerBot>().Enable(5);
        var facing = Mathf.Euler(0f, 180f, 0f);
        GameObject Make(Vector3 at) => tw.Build(() => pooled
            ? EnemyPool.Spawn(EnemyTemplates.Zombie, at, facing)
            : Component.Instantiate(EnemyTemplates.Zombie, at, facing));
        var first = Make(new Vector3(2f, 0f, 14f));
        tw.Step(30);
        kit.body.enabled = false;
        first.GetComponent<EnemyDamageController>()!.DamageMain(10_000f);
        tw.Step(3);
        var second = Make(new Vector3(-3f, 0f, 15f));
        if (pooled) Assert.Same(first, second);
        tw.Step(2);
        kit.body.enabled = true;
        var view = kit.mainCamera.transform;
        var trace = new List<string>();
        for (var f = 0; f < 90; f++)
        {
            tw.Step();
            trace.Add(f + ": view " + view.rotation + " player " + kit.body.transform.position);
        }
        return trace;
    }

    [Fact]
    public void The_bot_takes_an_enemy_back_from_the_pool_for_a_new_target()
    {
        var built = BotWhoseTargetCameBack(pooled: false);
        var reused = BotWhoseTargetCameBack(pooled: true);
        for (var i = 0; i < built.Count; i++) Assert.Equal(built[i], reused[i]);
    }

    public static TheoryData<string, string> Disturbances() => new()
    {
        { "Zombie", "nothing" },
        { "Zombie", "head layer" },
        { "Terrorist", "limb switched off" },
        { "Terrorist", "something stuck on the torso" },
        { "Zombie", "animator parameter" },
        { "Terrorist", "pose" },
    };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void A_dead_enemy_comes_back_from_the_pool_as_its_template(string kind, string disturbance)
    {
        using var tw = Arena(out _);
        var pool = tw.World.GetSystem<EnemyPool>();
        var enemy = tw.Build(() => EnemyPool.Spawn(Template(kind), FirstSpot, Quaternion.Identity));
        var head = enemy.GetComponentsInChildren<Game.BodyPartsDamage>().Single(p => p.CompareTag("Head"));
        var torso = enemy.GetComponentsInChildren<Game.BodyPartsDamage>().First(p => p.name == "Torso");
        var headLayer = head.gameObject.layer;
        // as built, before its first pose
        var torsoRest = torso.transform.localRotation;
        tw.Step(20);
        var health = enemy.GetComponent<EnemyDamageController>()!;
        var full = health.Health;
        GameObject? stranger = null;
        switch (disturbance)
        {
            case "head layer": head.gameObject.layer = LayerMask.NameToLayer("HeadShotDone"); break;
            case "limb switched off": torso.gameObject.SetActive(false); break;
            case "something stuck on the torso": stranger = new GameObject("Splash", torso.transform); break;
            case "animator parameter": enemy.GetComponent<Animator>()!.SetBool("isRun", true); break;
            case "pose": torso.transform.localRotation = Mathf.Euler(40f, 10f, 0f); break;
        }
        health.DamageMain(full * 0.5f);
        health.DamageMain(full);
        Assert.True(health.isDead);
        tw.Step();
        Assert.False(enemy.activeSelf);
        Assert.Equal(1, pool.FreeCount(Template(kind)));

        var back = tw.Build(() => EnemyPool.Spawn(Template(kind), SecondSpot, Quaternion.Identity));

        Assert.Same(enemy, back);
        Assert.Equal(1, pool.Reused);
        Assert.Equal(full, health.Health);
        Assert.False(health.isDead);
        Assert.Equal(SecondSpot, back.transform.position);
        Assert.Equal(headLayer, head.gameObject.layer);
        Assert.True(torso.gameObject.activeInHierarchy);
        Assert.Equal(torsoRest, torso.transform.localRotation);
        Assert.False(back.GetComponent<Animator>()!.GetBool("isRun"));
        if (stranger != null) Assert.True(stranger.IsDestroyed);
        Assert.Equal(10, back.GetComponentsInChildren<Game.BodyPartsDamage>().Length);
        // its body is hittable where it now stands, and it fights again from its first frame
        tw.Step();
        var aimAt = torso.transform.position;
        Assert.True(Physics.Raycast(aimAt + new Vector3(0f, 0f, -3f), Vector3.UnitZ, out var hit, 6f));
        Assert.Same(back, hit.transform!.root.gameObject);
        tw.Step(5);
        Assert.True(kind == "Terrorist" ? back.GetComponent<Game.EnemyAIController>()!.tempDistance > 0f : back.GetComponent<ZombieAI>()!.tempDistance > 0f);
    }

    [Fact]
    public void A_pre_warmed_level_spawns_without_building()
    {
        using var tw = Arena(out _);
        var pool = tw.World.GetSystem<EnemyPool>();
        pool.Reserve(EnemyTemplates.Zombie, 3);
        tw.Step(2);
        Assert.Equal(3, pool.FreeCount(EnemyTemplates.Zombie));
        Assert.Equal(3, pool.FreeCount(EnemyTemplates.ZombieRagdoll));
        var built = pool.Created;
        // a parked instance does nothing: no brain, no body in the physics world
        Assert.Empty(tw.World.FindGameObjectsWithTag("Enemy"));
        for (var i = 0; i < 3; i++) tw.Build(() => EnemyPool.Spawn(EnemyTemplates.Zombie, new Vector3(i * 3f, 0f, 6f), Quaternion.Identity));
        Assert.Equal(built, pool.Created);
        Assert.Equal(3, tw.World.FindGameObjectsWithTag("Enemy").Length);
        tw.Step(3);
        foreach (var e in tw.World.FindGameObjectsWithTag("Enemy")) Assert.True(e.GetComponent<ZombieAI>()!.tempDistance > 0f);

        // the first kill builds nothing: its ragdoll and pop-up were made with the level
        var effects = tw.World.GetSystem<EffectPool>();
        var effectsBuilt = effects.Created;
        var enemiesBuilt = pool.Created;
        var first = tw.World.FindGameObjectsWithTag("Enemy")[0];
        first.GetComponent<EnemyDamageController>()!.DamageMain(10_000f);
        Assert.Equal(effectsBuilt, effects.Created);
        Assert.Equal(enemiesBuilt, pool.Created);
        var popup = Assert.Single(Component.FindObjectsOfType<KillPopup>());
        // and the pre-warmed pop-up keeps its second, as a new one would
        tw.StepSeconds(0.9f);
        Assert.True(popup.gameObject.activeInHierarchy);
        tw.StepSeconds(0.2f);
        Assert.False(popup.gameObject.activeInHierarchy);
    }

    [Fact]
    public void An_enemy_placed_in_the_map_is_destroyed_at_death_not_kept()
    {
        using var tw = Arena(out _);
        var placed = tw.Build(() => Component.Instantiate(EnemyTemplates.Zombie, FirstSpot, Quaternion.Identity));
        tw.Step();
        placed.GetComponent<EnemyDamageController>()!.DamageMain(10_000f);
        tw.Step();
        Assert.True(placed.IsDestroyed);
        Assert.Equal(0, tw.World.GetSystem<EnemyPool>().FreeCount(EnemyTemplates.Zombie));
    }
}
