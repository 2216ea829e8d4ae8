/*
 * Covers how an enemy takes harm and dies. Harm arrives as a "Damage" message, as a trigger
 * contact or through DamageMain, and lowers the health held by the enemy's damage controller; a
 * death is counted on the GameManager and builds a ragdoll, a popup and a drop, which MakeVictim
 * records in lists. Head shots also pass through static state, isHeadSot and the raycastfire
 * flags, so one enemy's hit can affect another's death. Every test steps the world at least once
 * before dealing harm.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;
using static DeadshotOps.Game.Tests.EnemyFixtures;

namespace DeadshotOps.Game.Tests;

public sealed class DamageModelTests
{
    /// <summary>
    /// The first two rows differ only in the argument, 7 against 5000, and both cost 50 × 2 = 100;
    /// a factor of 0.5 costs 25. The head row expects no loss at all, even with a factor of 2.
    /// </summary>
    [Theory]
    [InlineData("Torso", 2f, 7f, 100f)]
    [InlineData("Torso", 2f, 5000f, 100f)]
    [InlineData("Torso", 0.5f, 50f, 25f)]
    [InlineData("Head", 2f, 50f, 0f)]
    public void A_damage_message_costs_fifty_times_the_part_factor_whatever_its_argument(string part, float factor, float argument, float loss)
    {
        using var tw = new TestWorld();
        var v = tw.Build(() => MakeVictim(Vector3.Zero, health: 1000f, torsoFactor: factor, headFactor: factor));
        tw.Step(1);
        var target = part == "Head" ? v.head : v.torso;
        target.SendMessage("Damage", argument);
        Assert.Equal(1000f - loss, v.health.Health, 3);
    }

    [Fact]
    public void Any_harm_raises_the_soldiers_alert_even_when_it_does_not_kill()
    {
        using var tw = new TestWorld();
        var v = tw.Build(() => MakeVictim(Vector3.Zero, health: 1000f));
        tw.Step(1);
        // The flag is static and shared by all enemies, so its starting value is checked first.
        // The head is tried before the torso because a torso hit would leave the flag raised and
        // hide what the head did.
        Assert.False(Game.EnemyAIController.isPlayerDetected);
        v.head.SendMessage("Damage", 50f);
        Assert.False(Game.EnemyAIController.isPlayerDetected, "a message on the head is nothing at all");
        v.torso.SendMessage("Damage", 1f);
        Assert.True(Game.EnemyAIController.isPlayerDetected);
        Assert.False(v.health.isDead);
    }

    [Fact]
    public void The_second_hit_on_a_hundred_health_enemy_kills_it_exactly_at_zero()
    {
        using var tw = new TestWorld();
        var (gm, v) = tw.Build(() =>
        {
            var level = Level(null);
            // With a factor of 1 each message costs 50, so 100 health goes to 50 and then to
            // exactly 0, the boundary at which the enemy must count as dead.
            return (level, MakeVictim(new Vector3(3f, 0f, 4f), health: 100f, torsoFactor: 1f));
        });
        tw.Step(1);
        v.torso.SendMessage("Damage", 50f);
        Assert.False(v.health.isDead);
        Assert.Equal(50f, v.health.Health);
        v.torso.SendMessage("Damage", 50f);

        Assert.True(v.health.isDead);
        Assert.Equal(0f, v.health.Health);
        Assert.Equal(1, gm.bodyShotsCount);
        Assert.Equal(0, gm.headShotsCount);
        // The lists grow each time a template is built, so a single entry means that the death
        // made one of each.
        Assert.Single(v.popups);
        Assert.Single(v.ragdolls);
        Assert.Single(v.drops);
        // The drop appears half a unit above the enemy's position and unrotated, while the ragdoll
        // takes the position itself.
        Assert.Equal(new Vector3(3f, 0.5f, 4f), v.drops[0].transform.position);
        Assert.Equal(Quaternion.Identity, v.drops[0].transform.rotation);
        Assert.Equal(new Vector3(3f, 0f, 4f), v.ragdolls[0].transform.position);

        // The asserts above read the enemy in the same frame as its death; its object is expected
        // to be gone after one more step.
        tw.Step(1);
        Assert.True(v.health.gameObject.IsDestroyed);
    }

    [Fact]
    public void Harm_after_death_is_ignored()
    {
        using var tw = new TestWorld();
        var (gm, v) = tw.Build(() => (Level(null), MakeVictim(Vector3.Zero, health: 50f)));
        tw.Step(1);
        // The first message costs all 50 health. The second one and the 500 then reach a dead
        // enemy before any frame has passed, and health must stay at 0 instead of falling to -550.
        v.torso.SendMessage("Damage", 1f);
        v.torso.SendMessage("Damage", 1f);
        v.health.DamageMain(500f);
        Assert.Equal(0f, v.health.Health);
        Assert.Equal(1, gm.bodyShotsCount);
        Assert.Single(v.ragdolls);
        Assert.Single(v.drops);
    }

    [Fact]
    public void Death_leaves_a_popup_for_a_second_a_ragdoll_for_three_and_a_pickup_for_ten()
    {
        using var tw = new TestWorld();
        var (canvas, v) = tw.Build(() =>
        {
            Level(null);
            // The popup is expected to hang under the object with this tag, so that object has to
            // exist before the kill.
            var c = new GameObject("Popups") { tag = "CanvasToChild" };
            return (c, MakeVictim(Vector3.Zero, health: 10f));
        });
        tw.Step(1);
        v.health.DamageMain(10f);
        var popup = v.popups[0];
        Assert.Same(canvas.transform, popup.transform.parent);
        Assert.True(MathF.Abs(Quaternion.Dot(popup.transform.rotation, Mathf.Euler(45f, 0f, 0f))) > 0.9999f, "tilted 45 degrees about x");

        // The waits add up from the moment of death: 1.05 s for the popup, 3.05 s for the ragdoll
        // and 10.05 s for the drop, each just past its limit.
        tw.StepSeconds(1.05f);
        Assert.True(popup.IsDestroyed);
        Assert.True(v.ragdolls[0].activeInHierarchy);
        tw.StepSeconds(2f);
        // gone from play: kept switched off for the next death
        Assert.False(v.ragdolls[0].activeInHierarchy);
        Assert.False(v.drops[0].IsDestroyed);
        tw.StepSeconds(7f);
        Assert.True(v.drops[0].IsDestroyed);
    }

    [Fact]
    public void Every_ragdoll_limb_gets_the_same_push_along_the_enemy_forward()
    {
        using var tw = new TestWorld(seed: 7);
        var v = tw.Build(() => MakeVictim(Vector3.Zero, health: 10f));
        // Turning the enemy away from the default +Z makes a push along world forward show up in
        // push.Z, where the test would reject it.
        v.health.transform.rotation = Mathf.Euler(0f, 90f, 0f);
        tw.Step(1);
        v.health.DamageMain(10f);
        // The two limbs sit three units apart, so equal velocities also rule out a push that
        // varies with position, as an explosion's would.
        var limbs = v.ragdolls[0].GetComponentsInChildren<Rigidbody>();
        Assert.Equal(2, limbs.Length);
        var push = limbs[0].velocity;
        Assert.Equal(push, limbs[1].velocity);
        // along +X (the enemy's forward), at most 25 × 2 for a body of mass 1
        Assert.True(MathF.Abs(push.Y) < 1e-4f && MathF.Abs(push.Z) < 1e-4f, "along forward: " + push);
        Assert.InRange(MathF.Abs(push.X), 0f, 50f);
    }

    /// <summary>
    /// A contact costs 10 × factor, so 1.5 gives 15 and 2 gives 20. Unlike the message, a contact
    /// on the head does count.
    /// </summary>
    [Theory]
    [InlineData("Torso", 1.5f, 15f)]
    [InlineData("Head", 2f, 20f)]
    public void Anything_but_the_head_shot_bullet_entering_a_part_costs_ten_times_its_factor(string part, float factor, float loss)
    {
        using var tw = new TestWorld();
        var v = tw.Build(() => MakeVictim(Vector3.Zero, health: 1000f, torsoFactor: factor, headFactor: factor));
        var intruder = tw.Build(() => Intruder(new Vector3(0f, 1.4f, -3f)));
        tw.Step(2);
        var at = (part == "Head" ? v.head : v.torso).transform.position;
        // The ball settles outside first, so this move makes it enter the volume. The torso ends
        // at y = 1.4 and the head begins at 1.57, so a ball of radius 0.05 at either centre
        // touches one part only. It stays inside for three steps, yet the loss is charged once.
        intruder.transform.position = at;
        tw.Step(3);
        Assert.Equal(1000f - loss, v.health.Health, 3);
    }

    [Fact]
    public void A_head_shot_bullet_kill_counts_on_both_counters_without_a_popup_and_gives_the_view_back()
    {
        using var tw = new TestWorld();
        var (gm, v, side, body) = tw.Build(() =>
        {
            Floor();
            var player = PlayerFixtures.BareBody(new Vector3(0f, 0.05f, -20f));
            var level = Level(player.go.transform);
            return (level, MakeVictim(Vector3.Zero, health: 100f), MakeShotSide(), player);
        });
        var bullet = tw.Build(() => Intruder(new Vector3(0f, 1.75f, -3f), "ActionBullet"));
        tw.Step(2);

        // the state the shot side leaves while the bullet flies
        side.camera.enabled = false;
        side.shots.enabled = false;
        body.pc.enabled = false;
        side.touch.enabled = false;
        Time.timeScale = 0.6f;

        bullet.transform.position = v.head.transform.position;
        // at the bullet's time scale a frame is less than a physics step
        tw.Step(5);

        Assert.True(tw.Logged("PlayerShould Die"));
        Assert.True(bullet.IsDestroyed);
        Assert.True(v.health.isDead);
        Assert.Equal(1, gm.headShotsCount);
        Assert.Equal(1, gm.bodyShotsCount);
        Assert.Empty(v.popups);
        Assert.Single(v.ragdolls);
        // The death uses up the flag, so the next kill starts as an ordinary one.
        Assert.False(EnemyDamageController.isHeadSot);
        Assert.True(raycastfire.GunCameraState);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(side.camera.enabled);
        Assert.True(side.shots.enabled);
        Assert.True(body.pc.enabled);
        Assert.True(side.touch.enabled);

        // the follow-ups outlive the enemy
        raycastfire.BulletClonned = true;
        side.fireButton.SetActive(false);
        tw.StepSeconds(0.85f);
        Assert.True(side.fireButton.activeSelf);
        Assert.False(raycastfire.BulletClonned);
    }

    [Fact]
    public void A_head_shot_that_does_not_kill_leaves_the_flag_for_the_next_death_of_any_enemy()
    {
        using var tw = new TestWorld();
        var (gm, tough, weak) = tw.Build(() =>
        {
            var level = Level(null);
            MakeShotSide();
            return (level, MakeVictim(Vector3.Zero, health: 1000f), MakeVictim(new Vector3(10f, 0f, 0f), health: 50f));
        });
        var bullet = tw.Build(() => Intruder(new Vector3(0f, 1.75f, -3f), "ActionBullet"));
        tw.Step(2);
        bullet.transform.position = tough.head.transform.position;
        tw.Step(2);
        // The bullet takes 500 of the 1000 health, so no death follows to clear the static flag.
        Assert.Equal(500f, tough.health.Health);
        Assert.True(EnemyDamageController.isHeadSot);
        Assert.Equal(0, gm.bodyShotsCount);

        // an ordinary body-shot kill elsewhere is counted as the head-shot, and shows no popup
        weak.torso.SendMessage("Damage", 50f);
        Assert.Equal(1, gm.headShotsCount);
        Assert.Equal(1, gm.bodyShotsCount);
        Assert.Empty(weak.popups);
        Assert.False(EnemyDamageController.isHeadSot);
    }

    [Fact]
    public void A_head_shot_bullet_touching_two_pieces_at_once_is_caught_once()
    {
        using var tw = new TestWorld();
        var (gm, v, other) = tw.Build(() =>
        {
            var level = Level(null);
            MakeShotSide();
            return (level, MakeVictim(Vector3.Zero, health: 100f), MakeVictim(new Vector3(10f, 0f, 0f), health: 50f));
        });
        var bullet = tw.Build(() => Intruder(new Vector3(0f, 1.45f, -3f), "ActionBullet"));
        // At this radius the bullet spans y = 1.15 to 1.75 and overlaps the torso, which ends at
        // 1.4, and the head, which begins at 1.57. The usual 0.05 would not reach the head.
        bullet.GetComponent<SphereCollider>()!.radius = 0.3f;
        tw.Step(2);
        // at the neck: in the torso's volume and the head's
        bullet.transform.position = new Vector3(0f, 1.45f, 0f);
        tw.Step(3);
        Assert.Equal(1, tw.CountLogged("PlayerShould Die"));
        Assert.Equal(1, gm.headShotsCount);
        Assert.False(EnemyDamageController.isHeadSot);

        // A second catch would have raised the flag again after the first death cleared it. This
        // kill would then count as a head shot and show no popup, so it must add to the body count
        // alone.
        other.torso.SendMessage("Damage", 50f);
        Assert.Equal(1, gm.headShotsCount);
        Assert.Equal(2, gm.bodyShotsCount);
        Assert.Single(other.popups);
    }

    [Fact]
    public void A_blocker_swallows_the_head_shot_bullet_and_nothing_is_dealt()
    {
        using var tw = new TestWorld();
        var (v, blocker) = tw.Build(() =>
        {
            var victim = MakeVictim(Vector3.Zero, health: 100f);
            var shield = new GameObject("Helmet");
            // The shield stands one unit in front of the head, so a bullet moved to its centre is
            // inside the box but well short of the head's volume.
            shield.transform.position = new Vector3(0f, 1.75f, -1f);
            var box = shield.AddComponent<BoxCollider>();
            box.size = new Vector3(1f, 1f, 0.2f);
            box.isTrigger = true;
            shield.AddComponent<Rigidbody>().isKinematic = true;
            shield.AddComponent<IgnoreHeadShot>();
            return (victim, shield);
        });
        var bullet = tw.Build(() => Intruder(new Vector3(0f, 1.75f, -3f), "ActionBullet"));
        var stray = tw.Build(() => Intruder(new Vector3(3f, 1.75f, -3f)));
        tw.Step(2);
        bullet.transform.position = blocker.transform.position;
        // The stray is 0.3 off centre, still within the box's half width of 0.5, so it enters the
        // same trigger and differs by its tag.
        stray.transform.position = blocker.transform.position + new Vector3(0.3f, 0f, 0f);
        tw.Step(2);
        Assert.True(bullet.IsDestroyed);
        Assert.False(stray.IsDestroyed, "only the head-shot bullet is swallowed");
        Assert.Equal(100f, v.health.Health);
        Assert.False(EnemyDamageController.isHeadSot);
    }

    [Fact]
    public void An_enemy_without_pickups_logs_and_still_dies()
    {
        using var tw = new TestWorld();
        var (gm, v) = tw.Build(() => (Level(null), MakeVictim(Vector3.Zero, health: 10f)));
        // MakeVictim adds one drop template; clearing it leaves an empty list, not a null one.
        v.health.RewardSpawnOnDeath.Clear();
        tw.Step(1);
        v.health.DamageMain(10f);
        Assert.True(tw.Logged("has no RewardSpawnOnDeath"));
        Assert.Equal(1, gm.bodyShotsCount);
        // The ragdoll and the count show that the missing drop does not cut the rest of the death
        // short.
        Assert.Single(v.ragdolls);
    }
}
