/*
 * Launches projectiles from their prefabs without a gun, steps the world until they land, burst or
 * run out of time, and checks what they leave behind. Launch makes the projectile inside the
 * test's world; targets carry a HitCounter, whose received list holds the damage amounts sent to
 * them. Explosive things are destroyed and leave an explosionForce, so the tests look for that
 * object rather than the projectile. Fire patches and flame particles are tested in place, with a
 * victim put in their reach.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// What the guns send off, on its own: flight, what it does where it lands, and the zones and flames that harm.
public sealed class ProjectileTests
{
    /// <summary>
    /// The common launch point; with an identity rotation a projectile flies level along positive Z
    /// from here.
    /// </summary>
    private static readonly Vector3 Eye = new(0f, 1.75f, 0f);

    private static GameObject Floor()
    {
        var go = new GameObject("Floor");
        // Half the box's height below zero, so the top face lies at Y = 0, the ground level the
        // later height checks rely on.
        go.transform.position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        return go;
    }

    /// <summary>
    /// Building through the TestWorld puts the instance in this test's world. The template must
    /// carry a T: a missing one is not caught here but gives null, which fails at first use.
    /// </summary>
    private static T Launch<T>(TestWorld tw, Prefab template, Vector3 at, Quaternion facing) where T : ProjectileFlight =>
        tw.Build(() => Component.Instantiate(template, at, facing)).GetComponent<T>()!;

    // ---- arrows ----

    [Fact]
    public void An_arrow_sticks_where_it_hits_and_sends_its_damage_once()
    {
        using var tw = new TestWorld();
        var wall = tw.Build(() => GunScene.Target(10f));
        var bolt = Launch<arrow>(tw, Projectiles.Bolt, Eye, Quaternion.Identity);
        Assert.True(tw.StepUntil(() => bolt.hasLanded, 200));
        // The extra half second would let a stuck bolt that keeps hitting send a second message;
        // the next two checks together allow one message only, equal to the bolt's damage.
        tw.StepSeconds(0.5f);
        Assert.Equal(1, wall.Count(bolt.damage));
        Assert.Single(wall.received);
        Assert.Same(wall.transform, bolt.transform.parent);
        // The bolt may sit up to 0.1 beyond the target's distance, but not short of it.
        Assert.InRange(bolt.transform.position.Z, 10f, 10.1f);
    }

    [Fact]
    public void A_stuck_arrow_goes_where_what_it_hit_goes()
    {
        using var tw = new TestWorld();
        var wall = tw.Build(() => GunScene.Target(6f));
        var bolt = Launch<arrow>(tw, Projectiles.Bolt, Eye, Quaternion.Identity);
        Assert.True(tw.StepUntil(() => bolt.hasLanded, 200));
        // Taken after landing, so it is the offset the bolt must keep. The wall is moved without
        // being turned, so the same world-space offset still holds.
        var offset = bolt.transform.position - wall.transform.position;
        wall.transform.position += new Vector3(3f, 1f, 0f);
        tw.Step();
        Assert.True(Vector3.Distance(wall.transform.position + offset, bolt.transform.position) < 1e-3f);
    }

    [Fact]
    public void An_arrow_shoves_a_rigid_body_along_its_flight()
    {
        using var tw = new TestWorld();
        var body = tw.Build(() =>
        {
            var go = new GameObject("Crate");
            go.transform.position = Eye + new Vector3(0f, 0f, 5f);
            go.AddComponent<BoxCollider>().size = Vector3.One;
            var rb = go.AddComponent<Rigidbody>();
            // Without gravity the crate hangs at eye height in the bolt's path, and its speed
            // along Z can only come from the hit.
            rb.useGravity = false;
            return rb;
        });
        var bolt = Launch<arrow>(tw, Projectiles.Bolt, Eye, Quaternion.Identity);
        Assert.True(tw.StepUntil(() => bolt.hasLanded, 200));
        tw.Step(2);
        Assert.True(body.velocity.Z > 0.1f);
    }

    [Fact]
    public void Arrows_drop_under_gravity()
    {
        using var tw = new TestWorld();
        tw.Build(Floor);
        var a = Launch<arrow>(tw, Projectiles.BowArrow, Eye, Quaternion.Identity);
        // The launch is level, so lost height and downward speed come from gravity alone. Asking
        // for just 0.1 leaves the strength of the pull open.
        tw.StepSeconds(0.5f);
        Assert.True(a.transform.position.Y < Eye.Y - 0.1f);
        Assert.True(a.currentVelocity.Y < 0f);
    }

    // ---- rockets and launcher rounds ----

    [Fact]
    public void A_rocket_bursts_where_it_hits_into_a_blast_that_harms_all_but_the_player()
    {
        using var tw = new TestWorld();
        var wall = tw.Build(() => GunScene.Target(15f));
        // Both stand 2 units to the side and 1 unit short of the wall, clear of the rocket's line
        // with a radius of 0.4. They are equally far from a burst on that line, so only the
        // "Player" tag can account for a difference in harm.
        var (bystander, player) = tw.Build(() =>
        {
            var near = new GameObject("Bystander");
            near.transform.position = new Vector3(2f, 1.75f, 14f);
            near.AddComponent<SphereCollider>().radius = 0.4f;
            var p = new GameObject("Player") { tag = "Player" };
            p.transform.position = new Vector3(-2f, 1.75f, 14f);
            p.AddComponent<SphereCollider>().radius = 0.4f;
            return (near.AddComponent<HitCounter>(), p.AddComponent<HitCounter>());
        });
        var rocket = Launch<ExplosiveProjectile>(tw, Projectiles.Rocket, Eye, Quaternion.Identity);
        Assert.True(tw.StepUntil(() => rocket.IsDestroyed, 200));
        // The rocket's destruction ends the wait; these steps give the blast it leaves time to
        // deal its damage.
        tw.Step(2);
        var blast = Assert.Single(tw.World.FindObjectsOfType<explosionForce>());
        Assert.InRange(blast.transform.position.Z, 14.5f, 15.1f);
        Assert.Equal(1, bystander.Count(blast.damage));
        Assert.Equal(1, wall.Count(blast.damage));
        Assert.Empty(player.received);
    }

    [Fact]
    public void A_rocket_that_meets_nothing_bursts_in_the_air_when_its_time_is_up()
    {
        using var tw = new TestWorld();
        // Pitched 30 degrees upwards in a world with nothing to hit, so only the lifetime can end
        // the flight.
        var rocket = Launch<ExplosiveProjectile>(tw, Projectiles.Rocket, Eye, Mathf.Euler(-30f, 0f, 0f));
        var life = rocket.lifetime;
        // The burst is bracketed: none 0.2 s before the lifetime ends, one by 0.2 s after it.
        tw.StepSeconds(life - 0.2f);
        Assert.Empty(tw.World.FindObjectsOfType<explosionForce>());
        tw.StepSeconds(0.4f);
        var blast = Assert.Single(tw.World.FindObjectsOfType<explosionForce>());
        Assert.True(blast.transform.position.Y > 50f);
    }

    [Fact]
    public void A_launcher_round_arcs_down_and_bursts_on_the_ground()
    {
        using var tw = new TestWorld();
        tw.Build(Floor);
        var round = Launch<ExplosiveProjectile>(tw, Projectiles.LauncherRound, Eye, Quaternion.Identity);
        Assert.True(tw.StepUntil(() => round.IsDestroyed, 500));
        tw.Step();
        var blast = Assert.Single(tw.World.FindObjectsOfType<explosionForce>());
        // a level shot from eye height at 30 units a second falls for about 0.6 s
        Assert.InRange(blast.transform.position.Y, 0f, 0.3f);
        // 30 units a second for 0.6 s gives 18, with 4 units allowed either way.
        Assert.InRange(blast.transform.position.Z, 14f, 22f);
    }

    // ---- fire bottles and damage zones ----

    [Fact]
    public void A_bottle_bursts_into_flame_and_leaves_a_fire_on_the_ground_below_where_it_hit()
    {
        using var tw = new TestWorld();
        tw.Build(Floor);
        tw.Build(() => GunScene.Target(6f));
        var bottle = Launch<MolotovBottle>(tw, Projectiles.Bottle, Eye, Quaternion.Identity);
        bottle.Launch(new Vector3(0f, 1f, 14f));
        Assert.True(tw.StepUntil(() => bottle.IsDestroyed, 300));
        tw.Step();
        var burst = Assert.Single(tw.World.FindObjectsOfType<explosionForce>());
        Assert.InRange(burst.transform.position.Z, 5.5f, 6.05f);
        // The burst is looked for at the wall, the fire at the same Z but near Y = 0: the flames
        // have to be set down on the floor rather than left at the height where the bottle broke.
        var fire = Assert.Single(tw.World.FindObjectsOfType<triggerdamage>());
        Assert.InRange(fire.transform.position.Y, -0.05f, 0.1f);
        Assert.InRange(fire.transform.position.Z, 5.5f, 6.05f);
    }

    [Fact]
    public void A_damage_zone_harms_what_stays_in_it_by_its_damage_times_the_step()
    {
        using var tw = new TestWorld();
        var victim = tw.Build(() =>
        {
            Component.Instantiate(Projectiles.FirePatch, Vector3.Zero, Quaternion.Identity);
            var go = new GameObject("Victim");
            go.transform.position = new Vector3(0f, 0.5f, 0f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 0.5f);
            var rb = go.AddComponent<Rigidbody>();
            // Kinematic, so gravity does not move it and it stays in the zone for the full two
            // seconds.
            rb.isKinematic = true;
            return go.AddComponent<HitCounter>();
        });
        tw.StepSeconds(2f);
        // a message every physics step, each the step's share of the damage per second
        Assert.True(victim.received.Count >= 80);
        foreach (var d in victim.received) Assert.Equal(Projectiles.FirePatchDamage * tw.World.Time.fixedDeltaTime, d, 4);
        // Two seconds should add up to about twice the damage per second. The range tolerates some
        // steps lost before contact begins and about one step too many at the end.
        Assert.InRange(victim.received.Sum(), Projectiles.FirePatchDamage * 1.8f, Projectiles.FirePatchDamage * 2.05f);

        // out of the zone, no more harm
        victim.transform.position = new Vector3(10f, 0.5f, 0f);
        // Lets the move take effect before the count is taken, so a last message from the old
        // position is not mistaken for harm outside the zone.
        tw.StepSeconds(0.2f);
        var taken = victim.received.Count;
        tw.StepSeconds(0.5f);
        Assert.Equal(taken, victim.received.Count);
    }

    [Fact]
    public void A_fire_burns_out_after_its_time()
    {
        using var tw = new TestWorld();
        tw.Build(() => Component.Instantiate(Projectiles.FirePatch, Vector3.Zero, Quaternion.Identity));
        // Half a second before its life ends the fire must still be there; half a second after, it
        // must be gone.
        tw.StepSeconds(Projectiles.FirePatchLife - 0.5f);
        Assert.Single(tw.World.FindObjectsOfType<triggerdamage>());
        tw.StepSeconds(1f);
        Assert.Empty(tw.World.FindObjectsOfType<triggerdamage>());
    }

    // ---- flame ----

    private static (flamedamage flame, HitCounter counter, EnemyDamageController holder) FlameAt(TestWorld tw, float distance)
    {
        // Sets a nozzle at eye height and a target straight ahead at the given distance. The
        // target has both an EnemyDamageController and a HitCounter, so one hit can be checked as
        // lost health and as a message. The holder in the returned tuple is the target's
        // controller, not the nozzle.
        return tw.Build(() =>
        {
            var holder = new GameObject("Nozzle");
            holder.transform.position = Eye;
            var systems = Projectiles.FlameStream(holder.transform);
            var target = new GameObject("Burning");
            target.transform.position = Eye + new Vector3(0f, 0f, distance);
            target.AddComponent<BoxCollider>().size = new Vector3(2f, 3f, 0.5f);
            var enemy = target.AddComponent<EnemyDamageController>();
            // Far more than the 24 particles of a test can take at 5 each, 120 in all, so the
            // target outlasts it.
            enemy.Health = 100_000f;
            return (systems[0].GetComponent<flamedamage>()!, target.AddComponent<HitCounter>(), enemy);
        });
    }

    [Fact]
    public void Each_flame_particle_burns_what_it_touches_once_for_five()
    {
        using var tw = new TestWorld();
        var (flame, counter, holder) = FlameAt(tw, 3f);
        flame.Emit(12);
        tw.StepSeconds(1f);
        // Some particles may miss, so at least half of the twelve must hit; the exact checks that
        // follow are tied to this count, not to 12.
        Assert.InRange(flame.hits, 6, 12);
        Assert.Equal(flame.hits, counter.Count(5f));
        // With the line above, this rules out messages of another size and second hits by one
        // particle: 9 hits must mean nine messages of 5 and 45 health lost.
        Assert.Equal(flame.hits, counter.received.Count);
        Assert.Equal(100_000f - 5f * flame.hits, holder.Health, 2);

        // fresh particles burn again
        var first = flame.hits;
        flame.Emit(12);
        tw.StepSeconds(1f);
        // The counter runs on across both bursts, so the second one must add at least 6 hits of
        // its own.
        Assert.True(flame.hits > first + 5);
    }

    [Fact]
    public void Flame_that_falls_short_harms_nothing()
    {
        using var tw = new TestWorld();
        // The same burst and wait as in the test above, with the target at 25 units instead of 3.
        var (flame, counter, _) = FlameAt(tw, 25f);
        flame.Emit(12);
        tw.StepSeconds(1f);
        Assert.Equal(0, flame.hits);
        Assert.Empty(counter.received);
    }

    // ---- remote charges ----

    [Fact]
    public void A_remote_charge_clings_where_it_lands_and_goes_off_only_when_set_off()
    {
        using var tw = new TestWorld();
        var wall = tw.Build(() => GunScene.Target(3f));
        var charge = Launch<RemoteCharge>(tw, Projectiles.Charge, Eye, Quaternion.Identity);
        charge.Throw(new Vector3(0f, 40f, 160f));
        Assert.True(tw.StepUntil(() => charge.isStuck, 200));
        Assert.Same(wall.transform, charge.transform.parent);
        // Two quiet seconds after sticking show that landing does not start a countdown to a
        // blast.
        tw.StepSeconds(2f);
        Assert.Empty(tw.World.FindObjectsOfType<explosionForce>());

        // Read before Detonate, because the charge is destroyed by it and the blast must appear at
        // this spot.
        var at = charge.transform.position;
        charge.Detonate();
        tw.Step();
        Assert.True(charge.IsDestroyed);
        var blast = Assert.Single(tw.World.FindObjectsOfType<explosionForce>());
        Assert.True(Vector3.Distance(at, blast.transform.position) < 0.01f);
    }

    [Fact]
    public void A_charge_left_alone_goes_dead_without_a_blast()
    {
        using var tw = new TestWorld();
        tw.Build(() => GunScene.Target(3f));
        var charge = Launch<RemoteCharge>(tw, Projectiles.Charge, Eye, Quaternion.Identity);
        // Shortened so the 1.2 s waited after landing outlasts it.
        charge.armedTime = 1f;
        Assert.True(tw.StepUntil(() => charge.isStuck, 200));
        tw.StepSeconds(1.2f);
        Assert.True(charge.IsDestroyed);
        Assert.Empty(tw.World.FindObjectsOfType<explosionForce>());
    }
}
