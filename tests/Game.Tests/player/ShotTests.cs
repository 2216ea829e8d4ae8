/*
 * Checks what raycastfire does with a shot: damage deliveries, impacts, tracers, the automatic
 * trigger and the slow-motion head-shot flight. Shooter builds the camera and gun; EnemyPart or
 * HeadShotSetup puts something in its line of fire, and a test steps the world before calling
 * fire(). Most results are read straight after that call, with no step between. Named messages are
 * counted by DamageCounter, while lost health also reveals direct calls. The AutoShoot preference
 * and Time.timeScale reach beyond a single object, so the flight tests check that they are put
 * back.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class ShotTests
{
    private sealed class Range
    {
        public required raycastfire shots;
        public required Camera camera;
    }

    // A camera with shot resolution at eye height, looking down +Z, with the real effect templates.
    private static Range Shooter(TestWorld tw, float damage = 30f) => tw.Build(() =>
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0f, 1.5f, 0f);
        var cam = go.AddComponent<Camera>();
        go.AddComponent<AudioSource>().playOnAwake = false;
        var s = go.AddComponent<raycastfire>();
        s.damage = damage;
        // With no spread the ray runs straight along +Z at height 1.5, so whatever stands on that
        // line is hit each time. The spread test raises this value itself.
        s.inaccuracy = 0f;
        s.lineprefab = EffectsPrefabs.Tracer;
        s.impactconcrete = EffectsPrefabs.ImpactConcrete;
        s.impactmetal = EffectsPrefabs.ImpactMetal;
        s.impactwood = EffectsPrefabs.ImpactWood;
        s.impactblood = EffectsPrefabs.ImpactBlood();
        s.BloodSplashPrefab = EffectsPrefabs.BloodSplash;
        s.Bullet = EffectsPrefabs.Bullet;
        return new Range { shots = s, camera = cam };
    });

    private sealed class Target
    {
        /// <summary>
        /// Hears only what climbs up from the part. Comparing it with partMessages tells a message
        /// sent upwards from one sent to the part alone.
        /// </summary>
        public required DamageCounter root;
        public required GameObject part;

        // the named messages that reach the part itself
        public required DamageCounter partMessages;

        // the enemy's health: every delivery to the real body part (message or direct call) costs it 50
        public required EnemyDamageController health;

        /// <summary>
        /// Turns lost health into a count: after four hits 99,800 is left, and 200 / 50 = 4.
        /// Rounding absorbs small float errors. It stays at zero when the part has no
        /// BodyPartsDamage.
        /// </summary>
        public int Deliveries => (int)MathF.Round((Health - health.Health) / BodyPartsDamage.HitDamage);
    }

    /// <summary>
    /// Large enough that no test here comes near to killing the enemy: the heaviest volley is 32
    /// deliveries, or 1,600 health.
    /// </summary>
    private const float Health = 100_000f;

    // An enemy-like tree: a root that hears messages from below and one hit part in the line of fire.
    private static Target EnemyPart(TestWorld tw, string tag, bool withBodyPart, float z = 8f) => tw.Build(() =>
    {
        var root = new GameObject("Enemy") { tag = "Enemy" };
        root.transform.position = new Vector3(0f, 0f, z);
        var counter = root.AddComponent<DamageCounter>();
        var health = root.AddComponent<EnemyDamageController>();
        health.Health = Health;
        var part = new GameObject("Part", root.transform) { tag = tag };
        // Same height as the camera, so an unspread ray meets the middle of the box. Its near face
        // is 0.25 in front of the root's z.
        part.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        part.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.5f);
        if (withBodyPart) part.AddComponent<BodyPartsDamage>();
        // Sits beside BodyPartsDamage on the same object, so a message by name reaches both: one
        // records the value, the other passes the hit on to the enemy's health.
        var messages = part.AddComponent<DamageCounter>();
        return new Target { root = counter, part = part, partMessages = messages, health = health };
    });

    [Fact]
    public void A_body_part_hit_hears_four_damage_deliveries()
    {
        using var tw = new TestWorld();
        var r = Shooter(tw);
        var t = EnemyPart(tw, "Body", true);
        tw.Step();
        r.shots.fire();
        // upwards with the gun's damage, the direct call, the part alone, then upwards with 50
        Assert.Equal(new[] { 30f, 30f, 50f }, t.partMessages.received);
        // One more than the three messages heard, because the direct call costs health but leaves
        // no entry in the list.
        Assert.Equal(4, t.Deliveries);
        // The second 30 is missing here since it was sent to the part alone and did not climb.
        Assert.Equal(new[] { 30f, 50f }, t.root.received);
        // the blood impact sticks to the part; the splash is left in the world for a moment
        Assert.Equal(1, t.part.transform.childCount);
        Assert.NotNull(GameObject.Find("BloodSplash"));
    }

    [Theory]
    [InlineData("metal")]
    [InlineData("Untagged")]
    [InlineData("concrete")]
    public void Any_other_surface_hears_two(string tag)
    {
        using var tw = new TestWorld();
        var r = Shooter(tw);
        var t = EnemyPart(tw, tag, true);
        tw.Step();
        r.shots.fire();
        // Both messages also cost health, so the list and the delivery count agree: there is no
        // direct call and no part-only message on these surfaces.
        Assert.Equal(new[] { 30f, 50f }, t.partMessages.received);
        Assert.Equal(2, t.Deliveries);
        // An untagged surface still takes the damage but gets no impact object, while metal and
        // concrete get one as a child.
        Assert.Equal(tag == "Untagged" ? 0 : 1, t.part.transform.childCount);
    }

    [Fact]
    public void An_impact_rides_along_with_what_was_hit()
    {
        using var tw = new TestWorld();
        var r = Shooter(tw);
        var t = EnemyPart(tw, "wood", false);
        tw.Step();
        r.shots.fire();
        // The part starts without children, so the first one is the impact left by the shot.
        var impact = t.part.transform.GetChild(0);
        var offset = impact.position - t.part.transform.position;
        t.root.transform.position += new Vector3(3f, 0f, 0f);
        // The root moved along X, so X is the axis to compare. An impact left behind in the world
        // would be off by 3.
        Assert.Equal(offset.X, impact.position.X - t.part.transform.position.X, 3);
        // its up axis lies along the surface normal (the face towards the shooter)
        Assert.Equal(-1f, impact.up.Z, 2);
    }

    [Fact]
    public void Eight_projectiles_are_eight_rays_each_with_its_own_spread()
    {
        using var tw = new TestWorld();
        var r = Shooter(tw);
        var t = EnemyPart(tw, "Body", true, 4f);
        // Widens the hit face to 4 by 4, so that rays spread by 0.08 still land on it at this
        // short range.
        t.part.transform.localScale = new Vector3(4f, 4f, 1f);
        tw.Step();
        r.shots.projectilecount = 8;
        r.shots.inaccuracy = 0.08f;
        r.shots.fire();
        // Each ray repeats the full flesh sequence of three messages and four deliveries, giving
        // 24 and 32 in all.
        Assert.Equal(8 * 3, t.partMessages.received.Count);
        Assert.Equal(8 * 4, t.Deliveries);
        var lines = tw.World.FindObjectsOfType<LineRenderer>();
        Assert.Equal(8, lines.Length);
        // A set keeps equal points once, so eight entries mean that no two tracers end at the same
        // place.
        var ends = new HashSet<Vector3>();
        foreach (var l in lines) ends.Add(l.GetPosition(1));
        Assert.Equal(8, ends.Count);
    }

    [Fact]
    public void A_miss_does_nothing()
    {
        using var tw = new TestWorld();
        var r = Shooter(tw);
        tw.Step();
        r.shots.fire();
        // Nothing with a collider was built, so the ray meets nothing, and no tracer may be left
        // behind.
        Assert.Empty(tw.World.FindObjectsOfType<LineRenderer>());
    }

    [Theory]
    [InlineData("Body", 1, true)]
    [InlineData("flesh", 1, true)]
    [InlineData("Body", 0, false)]
    [InlineData("metal", 1, false)]
    public void The_crosshair_pulls_the_trigger_only_on_flesh_with_AutoShoot_on(string tag, int autoShoot, bool detected)
    {
        using var tw = new TestWorld();
        // Stored before the gun exists, so its first frame already sees the chosen setting.
        Prefs.SetInt(PrefKeys.AutoShoot, autoShoot);
        var r = Shooter(tw);
        // Built without BodyPartsDamage, so the tag is what separates flesh from metal in these
        // cases.
        EnemyPart(tw, tag, false);
        tw.Step(2);
        // No shot is fired: stepping alone updates the flag, which is read from the type and not
        // from this gun.
        Assert.Equal(detected, raycastfire.playerDetected);
    }

    [Fact]
    public void Cover_in_front_of_an_enemy_clears_the_trigger()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.AutoShoot, 1);
        var r = Shooter(tw);
        EnemyPart(tw, "Body", false);
        tw.Step(2);
        // The trigger has to be on first, so that the false below shows it being cleared and not
        // merely never set.
        Assert.True(raycastfire.playerDetected);
        // The crate at z 4 crosses the line at height 1.5, well before the part at z 8, and its
        // wood tag is not flesh.
        tw.Build(() => PlayerFixtures.Block("Crate", new Vector3(0f, 1.5f, 4f), new Vector3(2f, 2f, 0.5f), "wood"));
        tw.Step(2);
        Assert.False(raycastfire.playerDetected);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void The_manual_fire_button_shows_when_AutoShoot_is_off(int autoShoot, bool shown)
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.AutoShoot, autoShoot);
        var r = Shooter(tw);
        var button = tw.Build(() => new GameObject("ShootingButton"));
        r.shots.ShootingButton = button;
        tw.Step();
        // The button's state is the reverse of the preference, and one step is enough to apply it.
        Assert.Equal(shown, button.activeSelf);
    }

    private sealed class HeadShotScene
    {
        public required Range range;
        public required PlayerFixtures.Body player;
        public required GameObject head;
        public required Animator enemyAnimator;
        public required EnemyAIController brain;
        public required TouchButton fireButton;
    }

    /// <summary>
    /// Builds the gun, then a level whose CanHeadShot decides whether a head hit starts the flight,
    /// a player body, a fire button and an enemy with a head on the firing line.
    /// </summary>
    private static HeadShotScene HeadShotSetup(TestWorld tw, bool canHeadShot)
    {
        var range = Shooter(tw);
        return tw.Build(() =>
        {
            PlayerFixtures.Floor();
            PlayerFixtures.DormantLevel(canHeadShot);
            // Placed behind the camera, so the player's own capsule is out of the ray's way.
            var player = PlayerFixtures.BareBody(new Vector3(0f, 0f, -3f));
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var fire = RectTransform.Create("FireButton", canvas.transform).gameObject;
            fire.tag = "FireButton";
            var touch = fire.AddComponent<TouchButton>();
            touch.buttonName = "Fire1";
            range.shots.FireButton = fire;

            var enemy = new GameObject("Soldier") { tag = "Enemy" };
            enemy.transform.position = new Vector3(0f, 0f, 10f);
            var animator = enemy.AddComponent<Animator>();
            var model = new GameObject("Model", enemy.transform);
            // The animator is on the root, the brain on the model and the head below that, so
            // freezing the enemy from a head hit has to reach two different levels above it.
            var brain = model.AddComponent<EnemyAIController>();
            var head = new GameObject("Head", model.transform) { tag = "Head", layer = LayerMask.NameToLayer("HeadShotNow") };
            // Puts the head's centre at the camera's height, ten units ahead. Its radius of 0.15
            // leaves little room for a ray that strays.
            head.transform.localPosition = new Vector3(0f, 1.5f, 0f);
            head.AddComponent<SphereCollider>().radius = 0.15f;
            head.AddComponent<BodyPartsDamage>();
            head.AddComponent<DamageCounter>();
            return new HeadShotScene { range = range, player = player, head = head, enemyAnimator = animator, brain = brain, fireButton = touch };
        });
    }

    [Fact]
    public void A_head_shot_freezes_everyone_and_flies_the_bullet_in_slow_motion()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.AutoShoot, 1);
        var s = HeadShotSetup(tw, true);
        tw.Step(2);
        s.range.shots.fire();

        Assert.False(s.range.camera.enabled);
        Assert.False(s.player.cc.enabled);
        Assert.False(s.player.pc.enabled);
        // The fallback of 1 makes a missing key fail, so a zero proves that the preference was
        // really written as off.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.AutoShoot, 1));
        // Remembers that auto-shoot was on before the flight, which is what allows it to be
        // switched back afterwards.
        Assert.True(raycastfire.AlreadyAutoShoot);
        Assert.True(tw.Logged("Active Back AutoShoot"));
        Assert.True(tw.Logged("VelocityAding"));
        Assert.False(s.fireButton.enabled);
        Assert.False(s.enemyAnimator.enabled);
        Assert.False(s.brain.enabled);
        Assert.Equal(0.6f, Time.timeScale);
        Assert.Same(s.head, s.range.shots.tempHead);
        // moved to "done" for the shot, and straight back to "now" by the fallback routine's first step
        Assert.Equal(LayerMask.NameToLayer("HeadShotNow"), s.head.layer);
        var bullet = GameObject.FindWithTag("ActionBullet");
        Assert.NotNull(bullet);
        // The enemy stands towards +Z, so a positive speed means the bullet flies at it.
        Assert.True(bullet!.GetComponent<Rigidbody>()!.velocity.Z > 0f);
        // no ordinary damage for a head-shot: the kill comes with the bullet
        Assert.Equal(new[] { 30f }, s.head.GetComponent<DamageCounter>()!.received);
        Assert.True(GameManager.HeadShotVisual);

        // The trail needs movement over several frames before it holds more than one point.
        tw.Step(10);
        var cam = bullet.GetComponentInChildren<Camera>();
        Assert.NotNull(cam);
        Assert.True(cam!.enabled);
        Assert.True(bullet.GetComponent<TrailRenderer>()!.positionCount > 1);
    }

    [Fact]
    public void Without_the_bullet_arriving_control_comes_back_after_four_game_seconds()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.AutoShoot, 1);
        var s = HeadShotSetup(tw, true);
        tw.Step(2);
        s.range.shots.fire();
        var t0 = Time.time;
        // Stops just short of the four seconds; the later check at 4.05 closes the bracket around
        // the moment control returns.
        tw.StepUntil(() => Time.time >= t0 + 3.9f);
        Assert.False(s.range.camera.enabled);
        Assert.Equal(0.6f, Time.timeScale);
        // Shows that the wait runs on game time: at a scale of 0.6, 3.9 game seconds take 3.9 /
        // 0.6 = 6.5 real ones.
        Assert.True(Time.unscaledTime - t0 > 6f);

        tw.StepUntil(() => Time.time >= t0 + 4.05f);
        Assert.True(tw.Logged("BackCamera On Miss Head Shot", LogLevel.Warning));
        Assert.True(s.range.camera.enabled);
        Assert.True(s.player.cc.enabled);
        Assert.True(s.player.pc.enabled);
        Assert.True(s.fireButton.enabled);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(GameObject.FindWithTag("ActionBullet"));
        // the enemy that was never hit stays frozen
        Assert.False(s.brain.enabled);
        // the flight only paused auto-shoot
        Assert.Equal(1, Prefs.GetInt(PrefKeys.AutoShoot, 0));
    }

    [Fact]
    public void When_the_bullet_arrives_switching_the_body_back_on_returns_its_capsule_too()
    {
        using var tw = new TestWorld();
        var s = HeadShotSetup(tw, true);
        tw.Step(2);
        s.range.shots.fire();
        Assert.False(s.player.cc.enabled);
        // the enemy side's arrival switches the body component back on, and only that
        s.player.pc.enabled = true;
        // Read without a step in between, so the capsule has to come back at the moment the
        // component is enabled, not on a later frame.
        Assert.True(s.player.cc.enabled);
        tw.Input.InjectAxis("Vertical", 0.5f);
        var before = s.player.go.transform.position;
        tw.Step(20);
        // An enabled flag alone would not show that control works, so the body must also walk more
        // than 0.5 under forward input.
        Assert.True(Vector3.Distance(before, s.player.go.transform.position) > 0.5f);
    }

    [Fact]
    public void With_AutoShoot_off_it_stays_off_after_the_flight()
    {
        using var tw = new TestWorld();
        Prefs.SetInt(PrefKeys.AutoShoot, 0);
        var s = HeadShotSetup(tw, true);
        tw.Step(2);
        s.range.shots.fire();
        Assert.False(raycastfire.AlreadyAutoShoot);
        // Long enough on either clock: four game seconds at a scale of 0.6 are about 6.7 real
        // ones, so the fallback has run by then.
        tw.StepSeconds(8f);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.AutoShoot, 1));
    }

    [Fact]
    public void A_head_hit_while_the_gun_allows_no_head_shot_is_an_ordinary_hit()
    {
        using var tw = new TestWorld();
        var s = HeadShotSetup(tw, false);
        tw.Step(2);
        s.range.shots.fire();
        Assert.True(s.range.camera.enabled);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(GameObject.FindWithTag("ActionBullet"));
        // The head is handled like a plain surface here: two messages, without the extra 30 that a
        // Body hit sends to the part alone, and no impact child.
        Assert.Equal(new[] { 30f, 50f }, s.head.GetComponent<DamageCounter>()!.received);
        Assert.Equal(0, s.head.transform.childCount);
    }

    [Fact]
    public void The_bullet_homes_on_the_head_it_was_fired_at()
    {
        using var tw = new TestWorld();
        var s = HeadShotSetup(tw, true);
        tw.Step(2);
        // the enemy steps aside after the shot: the bullet still finds the head
        s.range.shots.fire();
        // Two parents up is the Soldier root, so the whole enemy moves. The step of 0.6 is four
        // times the head's radius, so a bullet flying straight on would miss it.
        s.head.transform.parent!.parent!.position += new Vector3(0.6f, 0f, 0f);
        var bullet = GameObject.FindWithTag("ActionBullet")!;
        var flight = bullet.GetComponent<ActionBulletFlight>()!;
        Assert.True(tw.StepUntil(() => flight.hasArrived, 400), "the bullet never reached the head");
        // The limit of 0.5 is smaller than the side step, so arriving at the head's old position
        // would fail.
        Assert.True(Vector3.Distance(bullet.transform.position, s.head.transform.position) < 0.5f);
        Assert.NotNull(GameObject.Find("HeadShotBurst"));
    }
}
