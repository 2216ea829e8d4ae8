using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The player tests keep stand-ins named BodyPartsDamage and EnemyAIController in this namespace; the enemy tests
// mean the real ones, so they name them through Game.

/// <summary>Counts what reaches the player's object by the "Damage" message (a body of another kind).</summary>
public sealed class PlayerDamageProbe : Behaviour
{
    public readonly List<float> hits = new();

    public void Damage(float damage) => hits.Add(damage);
}

/// <summary>Small hand-wired worlds for the enemy tests: a floor, a player target, a level controller, enemies.</summary>
internal static class EnemyFixtures
{
    public static readonly int PlayerLayer = LayerMask.NameToLayer("Player");

    /// <summary>A walkable slab whose top is at y = 0.</summary>
    public static GameObject Floor(float size = 60f)
    {
        var go = new GameObject("Floor");
        go.transform.position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return go;
    }

    public static GameObject Wall(Vector3 center, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject("Wall") { tag = tag };
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A player-sized capsule tagged "Player" whose feet are at <paramref name="feet"/>, counting its damage.</summary>
    public static PlayerDamageProbe Target(Vector3 feet)
    {
        var go = new GameObject("playerController") { tag = "Player", layer = PlayerLayer };
        go.transform.position = feet;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        return go.AddComponent<PlayerDamageProbe>();
    }

    /// <summary>
    /// A level controller that never runs its own frames (its object stays hidden) but is the live instance the
    /// enemies read the player from and report their deaths to.
    /// </summary>
    public static GameManager Level(Transform? player, int enemies = 10, int headShots = 3)
    {
        var go = new GameObject("GameManager");
        go.SetActive(false);
        var gm = go.AddComponent<GameManager>();
        gm.Player = player;
        gm.LevelEnemies.Add(enemies);
        gm.LevelHeadShotsCount.Add(headShots);
        gm.LevelTime.Add(300f);
        gm.enemiesSpawned = 100; // no wave of its own follows a kill
        GameManager.instance = gm;
        return gm;
    }

    /// <summary>A bullet like the soldiers' (a ball with a rigid body), writing down when each one was made.</summary>
    public static Prefab Bullet(List<float>? made = null, float damage = 10f) => new("TestBullet", () =>
    {
        made?.Add(Time.time);
        var go = new GameObject("Bullet");
        go.AddComponent<SphereCollider>().radius = 0.05f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        go.AddComponent<EnemyBullet>().damage = damage;
        return go;
    });

    public sealed class Soldier
    {
        public required Game.EnemyAIController ai;
        public required NavMeshAgent agent;
        public required Animator animator;
        public required Transform backwards;
    }

    /// <summary>A soldier at <paramref name="at"/> facing +Z: brain, agent, animator, a retreat point 3 behind, a muzzle.</summary>
    public static Soldier MakeSoldier(Vector3 at, float detect = 20f, Prefab? bullet = null, bool muzzle = true)
    {
        var root = new GameObject("Soldier") { tag = "Enemy" };
        root.transform.position = at;
        var agent = root.AddComponent<NavMeshAgent>();
        var animator = root.AddComponent<Animator>();
        root.AddComponent<EnemyDamageController>();
        var body = new GameObject("Body", root.transform);
        var back = new GameObject("BackwardsPoint", body.transform);
        back.transform.localPosition = new Vector3(0f, 0f, -3f);
        var ai = root.AddComponent<Game.EnemyAIController>();
        ai.thisAnimator = animator;
        ai.LookAter = body.transform;
        ai.BackwardsPoint = back.transform;
        ai.PlayerDetectDistance = detect;
        ai.BulletObj = bullet ?? Bullet();
        if (muzzle)
        {
            var m = new GameObject("BulletInitializePoint", body.transform);
            m.transform.localPosition = new Vector3(0.2f, 1.4f, 0.6f);
            ai.BulletInitializePoint = m.transform;
        }
        return new Soldier { ai = ai, agent = agent, animator = animator, backwards = back.transform };
    }

    public sealed class Zombie
    {
        public required ZombieAI ai;
        public required NavMeshAgent agent;
        public required Animator animator;
    }

    public static Zombie MakeZombie(Vector3 at, float detect = 12f, float reach = 2f, float damage = 25f)
    {
        var root = new GameObject("Zombie") { tag = "Enemy" };
        root.transform.position = at;
        var agent = root.AddComponent<NavMeshAgent>();
        var animator = root.AddComponent<Animator>();
        root.AddComponent<EnemyDamageController>();
        var ai = root.AddComponent<ZombieAI>();
        ai.thisAnimator = animator;
        ai.LookAter = root.transform;
        ai.PlayerDetectDistance = detect;
        ai.shootRange = reach;
        ai.damage = damage;
        return new Zombie { ai = ai, agent = agent, animator = animator };
    }

    public sealed class Victim
    {
        public required EnemyDamageController health;
        public required Game.BodyPartsDamage torso;
        public required Game.BodyPartsDamage head;
        public required List<GameObject> ragdolls;
        public required List<GameObject> popups;
        public required List<GameObject> drops;
    }

    /// <summary>
    /// An enemy for the damage model: a health holder with a torso (factor <paramref name="torsoFactor"/>) and a
    /// head, both kinematic trigger volumes, and templates that record what its death makes.
    /// </summary>
    public static Victim MakeVictim(Vector3 at, float health = 100f, float torsoFactor = 1f, float headFactor = 2f)
    {
        var ragdolls = new List<GameObject>();
        var popups = new List<GameObject>();
        var drops = new List<GameObject>();
        var root = new GameObject("Enemy") { tag = "Enemy" };
        root.transform.position = at;
        var holder = root.AddComponent<EnemyDamageController>();
        holder.Health = health;
        holder.DeadbodyReplacement = new Prefab("TestRagdoll", () =>
        {
            var r = new GameObject("Ragdoll");
            for (var i = 0; i < 2; i++)
            {
                var limb = new GameObject("Limb" + i, r.transform);
                limb.transform.localPosition = new Vector3(i * 3f, 1f, 0f);
                limb.AddComponent<SphereCollider>().radius = 0.2f;
                limb.AddComponent<Rigidbody>().useGravity = false;
            }
            ragdolls.Add(r);
            return r;
        });
        holder.Kill = new Prefab("TestKill", () =>
        {
            var k = new GameObject("Kill");
            popups.Add(k);
            return k;
        });
        holder.RewardSpawnOnDeath.Add(new Prefab("TestDrop", () =>
        {
            var d = new GameObject("Drop");
            drops.Add(d);
            return d;
        }));

        var torso = Part(root.transform, "Torso", "Body", new Vector3(0f, 1.1f, 0f), 0.3f, torsoFactor);
        var head = Part(root.transform, "Head", "Head", new Vector3(0f, 1.75f, 0f), 0.18f, headFactor);
        head.gameObject.layer = LayerMask.NameToLayer("HeadShotNow");
        return new Victim { health = holder, torso = torso, head = head, ragdolls = ragdolls, popups = popups, drops = drops };
    }

    private static Game.BodyPartsDamage Part(Transform parent, string name, string tag, Vector3 local, float radius, float factor)
    {
        var go = new GameObject(name, parent) { tag = tag, layer = LayerMask.NameToLayer("Enemy") };
        go.transform.localPosition = local;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = true;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var part = go.AddComponent<Game.BodyPartsDamage>();
        part.DamageMultiplayer = factor;
        return part;
    }

    /// <summary>A small kinematic ball, tagged as asked, that the test moves into trigger volumes.</summary>
    public static GameObject Intruder(Vector3 at, string tag = "Untagged")
    {
        var go = new GameObject(tag == "ActionBullet" ? "Bullet" : "Intruder") { tag = tag };
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.radius = 0.05f;
        c.isTrigger = tag == "ActionBullet";
        go.AddComponent<Rigidbody>().isKinematic = true;
        return go;
    }

    /// <summary>The objects the head-shot flow looks up by tag: the main camera with its shot component, the fire button.</summary>
    public sealed class ShotSide
    {
        public required Camera camera;
        public required raycastfire shots;
        public required GameObject fireButton;
        public required TouchButton touch;
    }

    public static ShotSide MakeShotSide()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 1.7f, -20f);
        var camera = cam.AddComponent<Camera>();
        var shots = cam.AddComponent<raycastfire>();
        var canvas = new GameObject("Controls").AddComponent<Canvas>();
        var fire = RectTransform.Create("FireButton", canvas.transform).gameObject;
        fire.tag = "FireButton";
        var touch = fire.AddComponent<TouchButton>();
        touch.buttonName = "Fire1";
        return new ShotSide { camera = camera, shots = shots, fireButton = fire, touch = touch };
    }

    /// <summary>Steps until the condition holds, failing the test if it never does.</summary>
    public static void RunUntil(this TestWorld tw, Func<bool> condition, string what, int maxFrames = 1000)
    {
        Assert.True(tw.StepUntil(condition, maxFrames), what);
    }
}
