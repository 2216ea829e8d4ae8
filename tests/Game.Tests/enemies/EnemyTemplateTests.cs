/*
 * Checks the enemy prefabs as they come from the templates, with nothing pooled: their structure
 * first, then how the built objects behave once frames run. Each test opens its own TestWorld,
 * instantiates inside tw.Build, and then reads components straight away or advances the world with
 * Step and StepSeconds. Tests run for both kinds pass a kind name through Template to get the
 * prefab, and branch on that name where the soldier's and the zombie's brains differ. Floor,
 * Target, Level and Intruder come in through the static import and supply the surroundings. The
 * behaviour tests depend on their order of steps, since poses, contacts and deaths show only after
 * frames have passed.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;
using static DeadshotOps.Game.Tests.EnemyFixtures;

namespace DeadshotOps.Game.Tests;

public sealed class EnemyTemplateTests
{
    /// <summary>
    /// These names are also the keys that Template and the branches inside the tests compare
    /// against. Whatever is not "Terrorist" is handled as the zombie, so a third kind needs its own
    /// branch there as well as an entry here.
    /// </summary>
    public static TheoryData<string> Kinds() => new() { "Terrorist", "Zombie" };

    private static Prefab Template(string kind) => kind == "Terrorist" ? EnemyTemplates.Terrorist : EnemyTemplates.Zombie;

    private static List<Game.BodyPartsDamage> Parts(GameObject root) => root.GetComponentsInChildren<Game.BodyPartsDamage>().ToList();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_enemy_is_a_root_with_brain_health_agent_animator_and_body_over_ten_hit_pieces(string kind)
    {
        using var tw = new TestWorld();
        var enemy = tw.Build(() => Component.Instantiate(Template(kind), new Vector3(2f, 0f, 3f), Quaternion.Identity));

        Assert.Equal("Enemy", enemy.tag);
        Assert.NotNull(enemy.GetComponent<NavMeshAgent>());
        Assert.NotNull(enemy.GetComponent<Animator>());
        Assert.True(enemy.GetComponent<Rigidbody>()!.isKinematic);
        var health = enemy.GetComponent<EnemyDamageController>()!;
        Assert.True(health.Health > 0f);
        Assert.NotNull(health.DeadbodyReplacement);
        Assert.NotNull(health.Kill);
        Assert.NotEmpty(health.RewardSpawnOnDeath);
        if (kind == "Terrorist")
        {
            var ai = enemy.GetComponent<Game.EnemyAIController>()!;
            Assert.NotNull(ai.LookAter);
            Assert.NotNull(ai.BackwardsPoint);
            Assert.NotNull(ai.BulletInitializePoint);
            Assert.NotNull(ai.BulletObj);
            // Same compares references: the brain must drive the animator on this very copy, not
            // one left on the prefab or on another enemy.
            Assert.Same(enemy.GetComponent<Animator>(), ai.thisAnimator);
            // the retreat point is behind the body
            Assert.True(enemy.transform.InverseTransformPoint(ai.BackwardsPoint!.position).Z < -1f);
        }
        else
        {
            var ai = enemy.GetComponent<ZombieAI>()!;
            Assert.NotNull(ai.LookAter);
            Assert.True(ai.damage > 0f);
            Assert.Null(enemy.GetComponent<Game.EnemyAIController>());
        }

        // Ten is a shared number: the ragdoll test further down expects the same count of falling
        // pieces, so adding or removing a hit piece means changing both.
        var parts = Parts(enemy);
        Assert.Equal(10, parts.Count);
        foreach (var part in parts)
        {
            // every piece answers for itself: its own kinematic body, so a hit names the piece
            var body = part.GetComponent<Rigidbody>();
            Assert.True(body != null && body.isKinematic, part.name + " has its own kinematic body");
            Assert.NotNull(part.GetComponent<Collider>());
        }
        // Single fails on no match as well as on two, so this also proves that exactly one piece
        // is tagged as the head.
        var head = Assert.Single(parts, p => p.CompareTag("Head"));
        Assert.Equal(LayerMask.NameToLayer("HeadShotNow"), head.gameObject.layer);
        // Together with the next check this demands at least two colliders on the head.
        // GetComponent returns the first one, which must be solid, so the trigger has to be added
        // after it; swapping the two would break whatever aims through GetComponent.
        Assert.Contains(head.GetComponents<Collider>(), c => c.isTrigger);
        Assert.False(head.GetComponent<Collider>()!.isTrigger, "the head's first collider is solid: the bullet camera aims at it");
        var torso = Assert.Single(parts, p => p.name == "Torso");
        Assert.Equal("Body", torso.tag);
        // Covers the eight pieces left once torso and head are taken out of the ten. The
        // comparison is strict, so a limb worth as much as the torso fails.
        Assert.All(parts.Where(p => p != torso && p != head), p =>
        {
            Assert.Contains(p.tag, new[] { "Body", "flesh" });
            Assert.True(p.DamageMultiplayer < torso.DamageMultiplayer, p.name + " is worth less than the torso");
        });
    }

    [Fact]
    public void Soldiers_and_zombies_look_different_and_every_copy_shares_meshes_and_materials()
    {
        using var tw = new TestWorld();
        var (s1, s2, z) = tw.Build(() => (
            Component.Instantiate(EnemyTemplates.Terrorist, Vector3.Zero, Quaternion.Identity),
            Component.Instantiate(EnemyTemplates.Terrorist, new Vector3(3f, 0f, 0f), Quaternion.Identity),
            Component.Instantiate(EnemyTemplates.Zombie, new Vector3(6f, 0f, 0f), Quaternion.Identity)));

        // the body's own look: the ground shadow under it is one shared disc for everybody
        static IEnumerable<MeshRenderer> Looks(GameObject go) => go.GetComponentsInChildren<MeshRenderer>().Where(r => r.GetComponent<BlobShadow>() == null);
        // A set drops repeats, so the counts checked below are of distinct materials, however many
        // renderers use them.
        static HashSet<Material> Materials(GameObject go) => Looks(go).Select(r => r.material!).ToHashSet();
        static HashSet<Mesh> Meshes(GameObject go) => Looks(go).Select(r => r.mesh!).ToHashSet();

        // SetEquals ignores order and repeats but not identity of content: a material made anew
        // for each copy would leave the two sets different.
        Assert.True(Materials(s1).SetEquals(Materials(s2)), "two soldiers draw with the very same materials");
        Assert.True(Meshes(s1).SetEquals(Meshes(s2)), "two soldiers draw the very same meshes: their merged pieces are made once");
        // Works only because Looks leaves out the shadow disc; that shared material would
        // otherwise turn up in both sets.
        Assert.Empty(Materials(s1).Intersect(Materials(z)));
        // a modest number of looks: each one is one instanced call for all enemies
        Assert.InRange(Materials(s1).Count, 3, 10);
        Assert.InRange(Materials(z).Count, 3, 10);
    }

    [Fact]
    public void The_bullet_template_is_a_round_with_a_body_a_tracer_and_its_shot_sound()
    {
        using var tw = new TestWorld();
        var bullet = tw.Build(() => Component.Instantiate(EnemyTemplates.Bullet, Vector3.Zero, Quaternion.Identity));
        var body = bullet.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        Assert.False(body.useGravity);
        Assert.False(bullet.GetComponent<Collider>()!.isTrigger);
        Assert.True(bullet.GetComponent<EnemyBullet>()!.damage > 0f);
        Assert.NotNull(bullet.GetComponent<TrailRenderer>());
        var source = bullet.GetComponent<AudioSource>()!;
        Assert.NotNull(source.clip);
        Assert.True(source.playOnAwake);
    }

    [Fact]
    public void The_kill_popup_carries_its_own_canvas_and_a_label()
    {
        using var tw = new TestWorld();
        var popup = tw.Build(() => Component.Instantiate(EnemyTemplates.KillPopup));
        Assert.NotNull(popup.GetComponent<Canvas>());
        var label = popup.GetComponentInChildren<Text>()!;
        Assert.False(string.IsNullOrWhiteSpace(label.text));
        // Stops just short of the full second, while the label is still there to be read part-way
        // through its fade.
        tw.StepSeconds(0.9f);
        Assert.True(label.color.a < 0.5f, "fading out by the end of its second");
    }

    [Fact]
    public void Every_drop_is_a_pickup_the_player_can_walk_into()
    {
        using var tw = new TestWorld();
        foreach (var drop in EnemyTemplates.Drops)
        {
            var go = tw.Build(() => Component.Instantiate(drop));
            Assert.NotNull(go.GetComponent<PickUpHandler>());
            Assert.Contains(go.GetComponents<Collider>(), c => c.isTrigger);
        }
    }

    [Theory]
    [InlineData("Terrorist", 2.5f)]
    [InlineData("Terrorist", 7f)]
    [InlineData("Terrorist", 14f)]
    [InlineData("Zombie", 1.6f)]
    [InlineData("Zombie", 9f)]
    public void An_enemy_sees_past_its_own_body_to_the_player(string kind, float distance)
    {
        using var tw = new TestWorld();
        var enemy = tw.Build(() =>
        {
            Floor();
            // The target stands straight ahead: an unrotated enemy faces +Z, as the retreat point
            // at negative Z in the structure test shows. Nothing but the enemy's own limbs is
            // placed between the two.
            Level(Target(new Vector3(0f, 0f, distance)).transform);
            return Component.Instantiate(Template(kind), Vector3.Zero, Quaternion.Identity);
        });
        // long enough for the legs and arms to be posed and moving
        for (var i = 0; i < 60; i++)
        {
            tw.Step();
            // Read after each of the 60 frames, not once at the end, so a limb that swings across
            // the sight ray for a single frame is caught.
            var seen = kind == "Terrorist" ? enemy.GetComponent<Game.EnemyAIController>()!.isPlayerOnFront : enemy.GetComponent<ZombieAI>()!.isPlayerOnFront;
            Assert.True(seen, "frame " + i + ": the sight ray was blocked");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_running_posed_enemy_never_hurts_itself_or_its_neighbours(string kind)
    {
        using var tw = new TestWorld();
        var enemies = tw.Build(() =>
        {
            Floor();
            Level(Target(new Vector3(0f, 0f, 25f)).transform);
            // The three stand at x = -0.7, 0 and 0.7, from i * 0.7 - 0.7, so the middle one has a
            // neighbour on both sides.
            var list = new List<GameObject>();
            // shoulder to shoulder, so their limbs brush each other's heads on the way
            for (var i = 0; i < 3; i++) list.Add(Component.Instantiate(Template(kind), new Vector3(i * 0.7f - 0.7f, 0f, 0f), Quaternion.Identity));
            return list;
        });
        tw.Step(1);
        // The flag is static, so one assignment does for the whole group.
        Game.EnemyAIController.isPlayerDetected = true;
        tw.StepSeconds(4f);
        Assert.All(enemies, e =>
        {
            var health = e.GetComponent<EnemyDamageController>()!;
            // Exact equality with the starting health: one stray contact during the four seconds,
            // however small its damage, fails the test.
            Assert.Equal(kind == "Terrorist" ? EnemyTemplates.SoldierHealth : EnemyTemplates.ZombieHealth, health.Health);
        });
    }

    [Fact]
    public void Standing_in_a_pickup_costs_an_enemy_nothing_but_a_thrown_object_in_its_head_does()
    {
        using var tw = new TestWorld();
        var enemy = tw.Build(() => Component.Instantiate(EnemyTemplates.Zombie, Vector3.Zero, Quaternion.Identity));
        tw.Step(2);
        // a dropped medkit right at its feet: its legs are inside the pickup's volume
        tw.Build(() => Component.Instantiate(PickupsPrefabs.Health, new Vector3(0.1f, 0f, 0f), Quaternion.Identity));
        tw.Step(5);
        var health = enemy.GetComponent<EnemyDamageController>()!;
        Assert.Equal(EnemyTemplates.ZombieHealth, health.Health);
        // The pickup must not pass for a hit in the other sense either, by raising the alarm.
        Assert.False(Game.EnemyAIController.isPlayerDetected);

        var head = enemy.GetComponentsInChildren<Game.BodyPartsDamage>().Single(p => p.CompareTag("Head"));
        // The rock first spends two frames outside the head, 2 units off along Z, and is then
        // moved into it, so the contact begins while the world is running.
        var rock = Intruder(head.transform.position + new Vector3(0f, 0.16f, -2f));
        tw.Step(2);
        rock.transform.position = head.GetComponent<Collider>()!.bounds.center;
        tw.Step(3);
        // The rock stays in the head for three frames, yet the loss is 10 times the head's
        // multiplier just once: entering counts, remaining inside does not.
        Assert.Equal(EnemyTemplates.ZombieHealth - 10f * head.DamageMultiplayer, health.Health);
    }

    [Fact]
    public void A_shot_on_a_limb_names_the_limb_so_every_damage_message_reaches_its_piece()
    {
        using var tw = new TestWorld();
        var enemy = tw.Build(() => Component.Instantiate(EnemyTemplates.Terrorist, Vector3.Zero, Quaternion.Identity));
        tw.Step(2);
        Assert.True(Physics.Raycast(new Vector3(0f, 1.15f, -5f), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Torso", hit.collider!.name);
        // Holds because the torso has a rigid body of its own. Were the root's the only one, the
        // hit would report the root's transform and the message below would start above the piece,
        // missing its multiplier.
        Assert.Same(hit.collider.transform, hit.transform);
        hit.transform!.gameObject.SendMessageUpwards("Damage", 1f);
        // A message of 1 costs 50 health here, so the torso scaled it on the way up, and it was
        // counted once.
        Assert.Equal(EnemyTemplates.SoldierHealth - 50f, enemy.GetComponent<EnemyDamageController>()!.Health);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_dead_enemy_falls_as_a_ragdoll_that_holds_together(string kind)
    {
        using var tw = new TestWorld(seed: 3);
        var enemy = tw.Build(() =>
        {
            Floor();
            return Component.Instantiate(Template(kind), Vector3.Zero, Quaternion.Identity);
        });
        tw.Step(2);
        enemy.GetComponent<EnemyDamageController>()!.DamageMain(10_000f);
        tw.Step(1);
        var ragdoll = Component.FindObjectsOfType<RagdollBody>().Single();
        var pieces = ragdoll.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(10, pieces.Length);
        Assert.All(pieces, p => Assert.False(p.isKinematic));
        // Nine joints are the fewest that can link ten pieces into one body; with one less, some
        // piece would fall away on its own.
        Assert.Equal(9, ragdoll.jointCount);

        tw.StepSeconds(2f);
        // fallen, on the floor, and still in one piece
        var torso = pieces.Single(p => p.name == "Torso");
        var head = pieces.Single(p => p.name == "Head");
        // The shot test above hits a standing torso at a height of 1.15, so a centre at or below
        // 0.9 means the body went down, and one at or above 0 that it did not sink through the
        // floor.
        Assert.InRange(torso.position.Y, 0f, 0.9f);
        Assert.True(Vector3.Distance(torso.position, head.position) < 0.75f, "the head stays on: " + Vector3.Distance(torso.position, head.position));
        foreach (var p in pieces) Assert.True(Vector3.Distance(p.position, torso.position) < 1.5f, p.name + " stays with the body");
        Assert.True(Component.FindObjectsOfType<PickUpHandler>().Length == 1, "one pickup dropped");
        // Brings the time since death to a little over three seconds, by which point the ragdoll
        // must be switched off.
        tw.StepSeconds(1.1f);
        Assert.False(ragdoll.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_head_shot_bullet_entering_a_real_head_counts_a_head_shot_kill()
    {
        using var tw = new TestWorld();
        var (gm, enemy) = tw.Build(() =>
        {
            Floor();
            MakeShotSide();
            return (Level(null), Component.Instantiate(EnemyTemplates.Zombie, Vector3.Zero, Quaternion.Identity));
        });
        tw.Step(2);
        var head = enemy.GetComponentsInChildren<Game.BodyPartsDamage>().Single(p => p.CompareTag("Head"));
        // Set up like the rock in the pickup test except for "ActionBullet", and that alone turns
        // entering the head from a measured loss of health into a kill.
        var bullet = Intruder(head.transform.position + new Vector3(0f, 0.16f, -2f), "ActionBullet");
        tw.Step(2);
        bullet.transform.position = head.GetComponent<Collider>()!.bounds.center;
        tw.Step(3);
        Assert.Equal(1, gm.headShotsCount);
        // A head shot raises both counters, so bodyShotsCount includes head-shot kills too.
        Assert.Equal(1, gm.bodyShotsCount);
        // The enemy was instantiated directly, not spawned from the pool, so its death destroys it
        // instead of parking it for reuse.
        Assert.True(enemy.IsDestroyed);
    }
}
