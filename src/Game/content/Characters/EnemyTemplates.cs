namespace DeadshotOps.Game;

/// <summary>
/// The enemy templates the level places and spawns: the soldier (<see cref="Terrorist"/>, the level's
/// TerroristEnemyPrefab) and the zombie (<see cref="Zombie"/>, its ZombieEnemyPrefab), with what they bring along:
/// the soldier's bullet, the ragdolls that replace them, the kill popup and the pickups they drop.
/// </summary>
public static class EnemyTemplates
{
    // ---- tuning ----

    public const float SoldierHealth = 200f;
    public const float ZombieHealth = 300f;
    public const float SoldierDetectDistance = 35f;
    public const float ZombieDetectDistance = 40f;
    public const float SoldierShootRange = 10f;
    public const float ZombieStrikeRange = 1.2f;
    public const float ZombieStrikeDamage = 6f;
    public const float BulletDamage = 1f;

    /// <summary>Heavy enough that the soldier's push of 100 sends it at a speed the eye can follow.</summary>
    public const float BulletMass = 2f;

    public const float BulletRadius = 0.05f;

    private static readonly Lazy<Prefab> terrorist = new(() => new Prefab("TerroristEnemy", BuildTerrorist));
    private static readonly Lazy<Prefab> zombie = new(() => new Prefab("ZombieEnemy", BuildZombie));
    private static readonly Lazy<Prefab> terroristRagdoll = new(() => new Prefab("TerroristRagdoll", () => RagdollBuilder.Build("TerroristRagdoll", EnemyLooks.Soldier)));
    private static readonly Lazy<Prefab> zombieRagdoll = new(() => new Prefab("ZombieRagdoll", () => RagdollBuilder.Build("ZombieRagdoll", EnemyLooks.Zombie, ReachOut)));
    private static readonly Lazy<Prefab> bullet = new(() => new Prefab("EnemyBullet", BuildBullet));
    private static readonly Lazy<Prefab> kill = new(() => new Prefab("Kill", BuildKillPopup));
    private static readonly Lazy<Prefab[]> drops = new(() => new[] { PickupsPrefabs.Health, PickupsPrefabs.Cash, PickupsPrefabs.Gun(PlayerRig.RifleIndex) });

    /// <summary>The soldier in uniform with a rifle: <see cref="EnemyAIController"/>, shooting bursts.</summary>
    public static Prefab Terrorist => terrorist.Value;

    /// <summary>The zombie, ragged and greenish, arms forward: <see cref="ZombieAI"/>, striking up close.</summary>
    public static Prefab Zombie => zombie.Value;

    public static Prefab TerroristRagdoll => terroristRagdoll.Value;
    public static Prefab ZombieRagdoll => zombieRagdoll.Value;

    /// <summary>The soldier's bullet: a glowing round with a tracer trail and the crack of its shot.</summary>
    public static Prefab Bullet => bullet.Value;

    /// <summary>The popup over a kill that was not a head-shot.</summary>
    public static Prefab KillPopup => kill.Value;

    /// <summary>What a dying enemy may drop: health, cash or a rifle.</summary>
    public static IReadOnlyList<Prefab> Drops => drops.Value;

    // ---- the soldier ----

    private static GameObject BuildTerrorist()
    {
        var root = EnemyRoot("TerroristEnemy", 3.6f, 0.5f);
        var rig = Humanoid.Skeleton(root);
        EnemyLooks.Soldier(rig);
        Humanoid.MakeHittable(rig);
        var rifle = rig.torso.Find("Rifle")!;
        var muzzle = rifle.Find("BulletInitializePoint")!;
        var back = Humanoid.Node("BackwardsPoint", rig.body, new Vector3(0f, 0f, -3f));

        var animator = root.GetComponent<Animator>()!;
        animator.AddParameter("isRun", AnimatorControllerParameterType.Bool);
        animator.AddParameter("isBackward", AnimatorControllerParameterType.Bool);
        animator.AddParameter("Shoot", AnimatorControllerParameterType.Float);

        var ai = root.AddComponent<EnemyAIController>();
        ai.LookAter = rig.body;
        ai.thisAnimator = animator;
        ai.BulletObj = Bullet;
        ai.BackwardsPoint = back;
        ai.BulletInitializePoint = muzzle;
        ai.MuzzleFlash = muzzle.Find("MuzzleFlash")!.gameObject;
        ai.PlayerDetectDistance = SoldierDetectDistance;
        ai.shootRange = SoldierShootRange;

        Health(root, SoldierHealth, TerroristRagdoll);
        Humanoid.Pose(rig, HumanoidStyle.Soldier).rifle = rifle;
        return root;
    }

    // ---- the zombie ----

    private static GameObject BuildZombie()
    {
        var root = EnemyRoot("ZombieEnemy", 2.7f, 1f);
        var rig = Humanoid.Skeleton(root);
        EnemyLooks.Zombie(rig);
        Humanoid.MakeHittable(rig);

        var animator = root.GetComponent<Animator>()!;
        animator.AddParameter("isRun", AnimatorControllerParameterType.Bool);
        animator.AddParameter("Shoot", AnimatorControllerParameterType.Bool);

        var ai = root.AddComponent<ZombieAI>();
        ai.thisAnimator = animator;
        ai.LookAter = rig.body;
        ai.PlayerDetectDistance = ZombieDetectDistance;
        ai.shootRange = ZombieStrikeRange;
        ai.damage = ZombieStrikeDamage;

        Health(root, ZombieHealth, ZombieRagdoll);
        Humanoid.Pose(rig, HumanoidStyle.Zombie);
        return root;
    }

    // The zombie falls as it walked: arms out in front.
    private static void ReachOut(HumanoidRig rig)
    {
        rig.upperArmL.localRotation = Mathf.Euler(-80f, 10f, 0f);
        rig.upperArmR.localRotation = Mathf.Euler(-80f, -10f, 0f);
    }

    // ---- shared parts ----

    private static GameObject EnemyRoot(string name, float speed, float stoppingDistance)
    {
        var root = new GameObject(name) { tag = "Enemy", layer = Humanoid.EnemyLayer };
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.angularSpeed = 360f;
        agent.acceleration = 12f;
        agent.stoppingDistance = stoppingDistance;
        agent.radius = 0.35f;
        agent.height = 1.8f;
        root.AddComponent<Animator>();
        root.AddComponent<Rigidbody>().isKinematic = true;
        return root;
    }

    private static void Health(GameObject root, float health, Prefab ragdoll)
    {
        var holder = root.AddComponent<EnemyDamageController>();
        holder.Health = health;
        holder.DeadbodyReplacement = ragdoll;
        holder.Kill = KillPopup;
        holder.RewardSpawnOnDeath.AddRange(Drops);
        // last among the root's children, after the skeleton
        BlobShadow.Attach(root, 0.5f);
        EnemyFootsteps.Attach(root);
    }

    private static GameObject BuildBullet()
    {
        var go = new GameObject("EnemyBullet");
        Humanoid.Look(go.transform, Mesh.Capsule, EnemyMaterials.Tracer, Vector3.Zero, new Vector3(0.035f, 0.06f, 0.035f), new Vector3(90f, 0f, 0f));
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.12f;
        trail.startWidth = 0.035f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.15f;
        trail.startColor = new Color(1f, 0.85f, 0.45f, 0.95f);
        trail.endColor = new Color(1f, 0.55f, 0.2f, 0f);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = BulletRadius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = BulletMass;
        rb.useGravity = false;
        rb.freezeRotation = true;
        var source = go.AddComponent<AudioSource>();
        source.clip = EnemyAudio.Shot;
        source.playOnAwake = true;
        source.spatialBlend = 1f;
        source.minDistance = 3f;
        source.maxDistance = 70f;
        source.volume = 0.75f;
        var b = go.AddComponent<EnemyBullet>();
        b.damage = BulletDamage;
        b.radius = BulletRadius;
        return go;
    }

    private static GameObject BuildKillPopup()
    {
        var root = RectTransform.Create("Kill", null).Stretch();
        // under the level's screen (and so under its panels): a kill's pop-up never sits over a panel's title
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = -1;
        canvas.scaleMode = CanvasScaleMode.FitReference;
        var popup = root.gameObject.AddComponent<KillPopup>();
        var label = RectTransform.Create("Label", root.transform);
        // between the crosshair and the head-shot banner
        label.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(560f, 80f));
        var text = label.gameObject.AddComponent<Text>();
        text.text = "+1 KILL";
        text.fontSize = 52;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(1f, 0.8f, 0.2f);
        popup.label = text;
        popup.rise = 30f;
        return root.gameObject;
    }
}
