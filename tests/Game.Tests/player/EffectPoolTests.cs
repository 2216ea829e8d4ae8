/*
 * Exercises EffectPool inside a TestWorld that only moves on when it is stepped. Spawn hands out
 * an instance of a Prefab, Release or the instance's own life parks it inactive, and a later Spawn
 * of the same template brings the parked object back. Reuse can only be seen in which object comes
 * back, so the tests compare references with Same and NotSame. Parking happens while the world
 * steps, so checks on a released instance have to follow a Step or StepSeconds.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class EffectPoolTests
{
    /// <summary>
    /// A quarter turn about Y, unlike the identity of the earlier spawns, so a rotation left over
    /// from the first use would show.
    /// </summary>
    private static readonly Quaternion Turned = Mathf.Euler(0f, 90f, 0f);

    [Fact]
    public void A_given_back_instance_serves_the_next_spawn_and_one_still_out_is_never_handed_out()
    {
        using var tw = new TestWorld();
        tw.Step(1);
        var template = EffectsPrefabs.ImpactConcrete;
        var a = EffectPool.Spawn(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        var b = EffectPool.Spawn(template, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        Assert.NotSame(a, b);

        // given back at the end of the frame, as a destroy would be
        EffectPool.Release(a);
        // The release has not taken effect before the frame ends, so a is not on offer yet and
        // this spawn gets another instance.
        Assert.NotSame(a, EffectPool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        tw.Step(1);
        Assert.False(a.activeSelf);
        Assert.False(a.IsDestroyed);

        var c = EffectPool.Spawn(template, new Vector3(5f, 0f, 3f), Turned);
        Assert.Same(a, c);
        Assert.True(c.activeInHierarchy);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 3f), c.transform.position) < 1e-5f);
        // The absolute value is needed because q and -q are the same rotation; a dot product near
        // 1 or -1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(Turned, c.transform.rotation)) > 0.9999f);
        Assert.True(EffectPool.IsLive(c));
        // The parked instance is out again as c, so a pool that lost track of who is out could
        // only betray itself here by returning b.
        Assert.NotSame(b, EffectPool.Spawn(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_template_life_parks_a_pooled_instance_and_destroys_an_instantiated_one_after_the_same_time()
    {
        using var tw = new TestWorld(frameTime: 0.01f);
        tw.Step(1);
        var pooled = EffectPool.Spawn(EffectsPrefabs.Tracer, Vector3.Zero, Quaternion.Identity);
        var plain = tw.World.Instantiate(EffectsPrefabs.Tracer, Vector3.Zero, Quaternion.Identity);
        // The two steps straddle the end of the life: first 0.02 s before it, then 0.01 s after
        // it, so both instances must end within the same 0.03 s.
        tw.StepSeconds(EffectsPrefabs.TracerLife - 0.02f);
        Assert.True(pooled.activeSelf);
        Assert.False(plain.IsDestroyed);

        tw.StepSeconds(0.03f);
        Assert.False(pooled.activeSelf);
        Assert.False(pooled.IsDestroyed);
        Assert.True(plain.IsDestroyed);
    }

    [Fact]
    public void A_reused_instance_starts_over_its_burst_its_motion_and_its_layer()
    {
        using var tw = new TestWorld();
        tw.Step(1);
        var splash = EffectPool.Spawn(EffectsPrefabs.BloodSplash, Vector3.Zero, Quaternion.Identity);
        var spray = splash.GetComponentInChildren<ParticleSystem>()!;
        var burst = spray.particleCount;
        Assert.True(burst > 0);
        // The 0.2 s delay runs in world time; the 0.6 s stepped next covers it with room to spare.
        EffectPool.Release(splash, 0.2f);
        tw.StepSeconds(0.6f);
        Assert.False(splash.activeSelf);
        Assert.Same(splash, EffectPool.Spawn(EffectsPrefabs.BloodSplash, new Vector3(0f, 3f, 0f), Quaternion.Identity));
        // No step lies between the spawn and this count, so Spawn itself must clear the old
        // particles and emit again. Leftovers beside the new burst would raise the number.
        Assert.Equal(burst, spray.particleCount);
        for (var i = 0; i < spray.particleCount; i++)
        {
            Assert.True(spray.particles[i].age == 0f, "a fresh burst, not the tail of the last one");
            Assert.True(spray.particles[i].position.Y > 2.5f, "from where the effect now is");
        }

        var shell = EffectPool.Spawn(EffectsPrefabs.Shell, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        tw.Step(1);
        var body = shell.GetComponent<Rigidbody>()!;
        // Speed and layer are spoiled on purpose, so the next spawn has something to put back.
        body.velocity = new Vector3(3f, 4f, 0f);
        shell.layer = 0;
        // the case gives itself back after its wait
        tw.StepSeconds(shell.GetComponent<shell>()!.waitTime + 0.1f);
        Assert.False(shell.activeSelf);

        var again = EffectPool.Spawn(EffectsPrefabs.Shell, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        Assert.Same(shell, again);
        Assert.Equal(PlayerBuild.WeaponLayer, again.layer);
        Assert.True(body.velocity.Length() < 1e-4f, "no speed left from its last throw");
        // The second wait proves that the timer starts again on reuse; a timer that ran only for
        // the first life would leave the shell active.
        tw.StepSeconds(shell.GetComponent<shell>()!.waitTime + 0.1f);
        Assert.False(again.activeSelf);
    }

    [Fact]
    public void A_reused_enemy_round_is_live_again_and_hurts_the_player_a_second_time()
    {
        // At 30 units a second a round moves 0.3 units in a 0.01 s frame, less than the 0.5 depth
        // of the player's box.
        using var tw = new TestWorld(frameTime: 0.01f);
        var player = tw.Build(() =>
        {
            var p = new GameObject("Player") { tag = "Player" };
            p.transform.position = new Vector3(0f, 1f, 6f);
            p.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 0.5f);
            return p.AddComponent<DamageCounter>();
        });
        tw.Step(1);

        GameObject Shoot()
        {
            var round = EffectPool.Spawn(EnemyTemplates.Bullet, new Vector3(0f, 1f, 0f), Quaternion.Identity);
            round.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 30f);
            return round;
        }

        var first = Shoot();
        Assert.True(tw.StepUntil(() => !first.activeSelf, 200), "the round goes once it touched the player");
        Assert.Single(player.received);

        var second = Shoot();
        Assert.Same(first, second);
        Assert.True(tw.StepUntil(() => !second.activeSelf, 200));
        // Both hits came from one object, so a hit remembered from the first flight would leave
        // the count at 1.
        Assert.Equal(2, player.received.Count);
    }

    [Fact]
    public void An_instance_destroyed_with_what_it_was_stuck_to_is_forgotten()
    {
        using var tw = new TestWorld();
        var wall = tw.Build(() => new GameObject("Wall"));
        tw.Step(1);
        var impact = EffectPool.Spawn(EffectsPrefabs.ImpactWood, Vector3.Zero, Quaternion.Identity);
        // As a child of the wall, the impact is destroyed along with it, without the pool being
        // told.
        impact.transform.SetParent(wall.transform, true);
        tw.World.Destroy(wall, 0f);
        tw.Step(1);
        Assert.True(impact.IsDestroyed);

        // Releasing a dead instance must do nothing, and quietly: the log check at the end fails
        // on a warning.
        EffectPool.Release(impact);
        var next = EffectPool.Spawn(EffectsPrefabs.ImpactWood, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(impact, next);
        Assert.True(next.activeInHierarchy);
        tw.Step(1);
        Assert.DoesNotContain(tw.Log, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_template_not_marked_reusable_is_built_fresh_and_destroyed_on_release()
    {
        using var tw = new TestWorld();
        var builds = 0;
        var template = new Prefab("Plain", () =>
        {
            builds++;
            return new GameObject("Plain");
        });
        tw.Step(1);
        var a = EffectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        EffectPool.Release(a);
        tw.Step(1);
        Assert.True(a.IsDestroyed);
        var b = EffectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        // One run of the factory per Spawn: the count shows that the released object was not used
        // again.
        Assert.Equal(2, builds);
        Assert.False(EffectPool.IsReusable(template));
    }

    [Fact]
    public void Loading_a_scene_forgets_the_parked_instances_it_destroyed()
    {
        using var tw = new TestWorld(scenes: r => r.Register(new SceneDefinition("Range", _ => new GameObject("Ground"))));
        tw.Step(1);
        var tracer = EffectPool.Spawn(EffectsPrefabs.Tracer, Vector3.Zero, Quaternion.Identity);
        // Long enough for the tracer's own life to end, so it is parked, not in flight, when the
        // scene changes.
        tw.StepSeconds(0.2f);
        Assert.False(tracer.activeSelf);

        tw.World.Scenes.LoadSceneNow("Range");
        tw.Step(1);
        Assert.True(tracer.IsDestroyed);
        // Had the pool kept its reference, this spawn would hand out a destroyed object.
        var next = EffectPool.Spawn(EffectsPrefabs.Tracer, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(tracer, next);
        Assert.True(next.activeInHierarchy);
    }
}
