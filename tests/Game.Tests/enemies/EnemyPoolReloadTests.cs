using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;
using static DeadshotOps.Game.Tests.EnemyFixtures;

namespace DeadshotOps.Game.Tests;

public sealed class EnemyPoolReloadTests
{
    public static TheoryData<string> Kinds() => new() { "Terrorist", "Zombie" };

    private static Prefab Template(string kind) => kind == "Terrorist" ? EnemyTemplates.Terrorist : EnemyTemplates.Zombie;

    private static readonly Vector3 FirstSpot = new(-6f, 0f, 4f);
    private static readonly Vector3 SecondSpot = new(5f, 0f, 9f);

    // A floor, a player 12 away and a level controller, as a scene that can load again, and an empty one beside it.
    private static TestWorld Arena()
    {
        var tw = new TestWorld(seed: 11);
        tw.World.Scenes.Register(new SceneDefinition("Arena", _ =>
        {
            Floor();
            var p = Target(new Vector3(0f, 0f, -8f));
            Level(p.transform);
        }));
        tw.World.Scenes.Register(new SceneDefinition("Elsewhere", _ => Floor()));
        tw.World.Scenes.LoadSceneNow("Arena");
        return tw;
    }

    // An enemy fights a while, the level loads again, and an enemy of the same kind spawns in the new level and
    // fights. Carried, the new one is the old one back from the pool; otherwise (the old one placed by hand, so the
    // load destroys it) it is a new build. Everything a player could tell apart must match.
    private static List<string> Play(string kind, bool carried)
    {
        using var tw = Arena();
        var pool = tw.World.GetSystem<EnemyPool>();
        var first = tw.Build(() => carried
            ? EnemyPool.Spawn(Template(kind), FirstSpot, Quaternion.Identity)
            : Component.Instantiate(Template(kind), FirstSpot, Quaternion.Identity));
        tw.Step(40);
        tw.World.Scenes.LoadSceneNow("Arena");
        var built = pool.Created;
        var second = tw.Build(() => EnemyPool.Spawn(Template(kind), SecondSpot, Quaternion.Identity));
        if (carried)
        {
            Assert.Same(first, second);
            Assert.Equal(built, pool.Created);
        }
        else Assert.True(first.IsDestroyed);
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
        // its body is hittable where it now stands
        var torso = second.GetComponentsInChildren<Game.BodyPartsDamage>().First(p => p.name == "Torso").transform.position;
        trace.Add("hit " + (Physics.Raycast(torso + new Vector3(0f, 0f, -3f), Vector3.UnitZ, out var hit, 6f) && hit.transform!.root.gameObject == second));
        // the same draws were taken from the world's randomness on the way
        trace.Add("next draw " + Engine.Random.Range(0f, 1f));
        return trace;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_enemy_kept_through_a_reload_of_its_level_plays_exactly_as_a_new_one(string kind)
    {
        var built = Play(kind, carried: false);
        var kept = Play(kind, carried: true);
        Assert.Equal(built.Count, kept.Count);
        for (var i = 0; i < built.Count; i++) Assert.Equal(built[i], kept[i]);
        Assert.Equal("hit True", kept[^2]);
    }

    [Fact]
    public void A_ragdoll_falling_as_its_level_reloads_comes_back_for_a_whole_lifetime()
    {
        using var tw = Arena();
        var enemy = tw.Build(() => EnemyPool.Spawn(EnemyTemplates.Zombie, FirstSpot, Quaternion.Identity));
        tw.Step(5);
        enemy.GetComponent<EnemyDamageController>()!.DamageMain(10_000f);
        tw.Step();
        var ragdoll = Assert.Single(Component.FindObjectsOfType<RagdollBody>()).gameObject;
        tw.StepSeconds(1f);
        tw.World.Scenes.LoadSceneNow("Arena");
        Assert.False(ragdoll.IsDestroyed);
        Assert.False(ragdoll.activeSelf);

        var back = tw.Build(() => EnemyPool.Spawn(EnemyTemplates.ZombieRagdoll, SecondSpot, Quaternion.Identity));
        Assert.Same(ragdoll, back);
        // the old level's removal two seconds on does not take it early
        tw.StepSeconds(2.5f);
        Assert.True(back.activeSelf);
    }

    [Fact]
    public void Another_scene_drops_the_kept_crowd_with_its_bodies()
    {
        using var tw = Arena();
        var pool = tw.World.GetSystem<EnemyPool>();
        var physics = tw.World.GetSystem<PhysicsSystem>();
        var enemies = new List<GameObject>();
        for (var i = 0; i < 3; i++) enemies.Add(tw.Build(() => EnemyPool.Spawn(EnemyTemplates.Zombie, FirstSpot + new Vector3(3f * i, 0f, 0f), Quaternion.Identity)));
        tw.Step(5);
        tw.World.Scenes.LoadSceneNow("Elsewhere");
        tw.Step();
        Assert.All(enemies, e => Assert.True(e.IsDestroyed));
        Assert.Equal(0, pool.CarriedCount);
        Assert.Equal(0, pool.FreeCount(EnemyTemplates.Zombie));
        Assert.Equal(0, physics.KeptBodyCount);
    }

    [Fact]
    public void A_level_that_loads_again_without_asking_for_its_crowd_drops_it_after_a_few_frames()
    {
        using var tw = Arena();
        var pool = tw.World.GetSystem<EnemyPool>();
        var enemy = tw.Build(() => EnemyPool.Spawn(EnemyTemplates.Zombie, FirstSpot, Quaternion.Identity));
        tw.Step(5);
        tw.World.Scenes.LoadSceneNow("Arena");
        Assert.Equal(1, pool.CarriedCount);
        tw.Step(EnemyPool.CarryWaitFrames + 2);
        Assert.True(enemy.IsDestroyed);
        Assert.Equal(0, pool.CarriedCount);
        Assert.Equal(0, tw.World.GetSystem<PhysicsSystem>().KeptBodyCount);
    }

    [Fact]
    public void The_reloaded_level_takes_its_kept_crowd_back_at_its_pre_warm_and_builds_none()
    {
        using var tw = Arena();
        var pool = tw.World.GetSystem<EnemyPool>();
        var crowd = new List<GameObject>();
        for (var i = 0; i < 3; i++) crowd.Add(tw.Build(() => EnemyPool.Spawn(EnemyTemplates.Zombie, FirstSpot + new Vector3(3f * i, 0f, 0f), Quaternion.Identity)));
        tw.Step(5);
        tw.World.Scenes.LoadSceneNow("Arena");
        var built = pool.Created;
        Assert.Equal(3, pool.CarriedCount);
        pool.Reserve(EnemyTemplates.Zombie, 3);
        tw.Step(2);
        Assert.Equal(0, pool.CarriedCount);
        // only the three ragdolls it never had are built, no zombie
        Assert.Equal(built + 3, pool.Created);
        Assert.Equal(3, pool.FreeCount(EnemyTemplates.Zombie));
        Assert.Equal(3, pool.FreeCount(EnemyTemplates.ZombieRagdoll));
        built = pool.Created;
        // they come back newest first, as from a pre-warm, and fight
        var back = new List<GameObject>();
        for (var i = 0; i < 3; i++) back.Add(tw.Build(() => EnemyPool.Spawn(EnemyTemplates.Zombie, SecondSpot + new Vector3(3f * i, 0f, 0f), Quaternion.Identity)));
        Assert.Equal(Enumerable.Reverse(crowd), back);
        Assert.Equal(built, pool.Created);
        tw.Step(3);
        Assert.All(back, e => Assert.True(e.GetComponent<ZombieAI>()!.tempDistance > 0f));
        Assert.Equal(3, tw.World.FindGameObjectsWithTag("Enemy").Length);
    }
}
