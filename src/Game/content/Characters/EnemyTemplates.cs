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
    private static readonly Lazy<Prefab> terroristRagdoll = new(() => new Prefab("TerroristRagdoll", () => RagdollBuilder.Build("TerroristRagdoll", DressSoldier)));
    private static readonly Lazy<Prefab> zombieRagdoll = new(() => new Prefab("ZombieRagdoll", () => RagdollBuilder.Build("ZombieRagdoll", DressZombie, ReachOut)));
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
        DressSoldier(rig);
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

    private static void DressSoldier(HumanoidRig rig)
    {
        var cloth = EnemyMaterials.Uniform;
        var vest = EnemyMaterials.Vest;
        var dark = EnemyMaterials.Balaclava;
        Humanoid.Look(rig.hips, Mesh.Cube, cloth, new Vector3(0f, 0f, 0f), new Vector3(0.36f, 0.18f, 0.22f));
        Humanoid.Look(rig.hips, Mesh.Cube, EnemyMaterials.Boots, new Vector3(0f, 0.08f, 0f), new Vector3(0.38f, 0.05f, 0.24f));

        var t = rig.torso;
        Humanoid.Look(t, Mesh.Cube, cloth, new Vector3(0f, 0.33f, 0f), new Vector3(0.38f, 0.54f, 0.21f));
        Humanoid.Look(t, Mesh.Cube, vest, new Vector3(0f, 0.37f, 0.005f), new Vector3(0.42f, 0.34f, 0.27f));
        for (var i = -1; i <= 1; i++)
        {
            Humanoid.Look(t, Mesh.Cube, vest, new Vector3(i * 0.11f, 0.25f, 0.145f), new Vector3(0.09f, 0.11f, 0.05f));
        }
        Humanoid.Look(t, Mesh.Capsule, EnemyMaterials.Skin, new Vector3(0f, 0.61f, 0f), new Vector3(0.1f, 0.05f, 0.1f));

        // a black balaclava with an eye slit, under a field cap
        var h = rig.head;
        Humanoid.Look(h, Mesh.Sphere, dark, new Vector3(0f, 0.16f, 0f), new Vector3(0.22f, 0.26f, 0.24f));
        Humanoid.Look(h, Mesh.Cube, EnemyMaterials.Skin, new Vector3(0f, 0.19f, 0.108f), new Vector3(0.15f, 0.045f, 0.03f));
        Humanoid.Look(h, Mesh.Sphere, cloth, new Vector3(0f, 0.26f, -0.005f), new Vector3(0.245f, 0.11f, 0.26f));
        Humanoid.Look(h, Mesh.Cube, cloth, new Vector3(0f, 0.245f, 0.13f), new Vector3(0.17f, 0.02f, 0.08f), new Vector3(-8f, 0f, 0f));

        foreach (var (upper, fore) in new[] { (rig.upperArmL, rig.forearmL), (rig.upperArmR, rig.forearmR) })
        {
            Humanoid.Limb(upper, cloth, 0.03f, 0.33f, 0.115f);
            Humanoid.Limb(fore, cloth, 0.02f, 0.27f, 0.1f);
            Humanoid.Look(fore, Mesh.Cube, dark, new Vector3(0f, -0.3f, 0f), new Vector3(0.08f, 0.09f, 0.09f));
        }
        foreach (var (thigh, shin) in new[] { (rig.thighL, rig.shinL), (rig.thighR, rig.shinR) })
        {
            Humanoid.Limb(thigh, cloth, 0.04f, 0.47f, 0.16f);
            Humanoid.Limb(shin, cloth, 0.02f, 0.38f, 0.13f);
            Humanoid.Look(shin, Mesh.Cube, vest, new Vector3(0f, -0.02f, 0.06f), new Vector3(0.11f, 0.1f, 0.04f));
            Humanoid.Look(shin, Mesh.Cube, EnemyMaterials.Boots, new Vector3(0f, -0.39f, 0.045f), new Vector3(0.12f, 0.1f, 0.26f));
        }

        // the rifle at the chest; the muzzle sits clear of the body so its bullets start outside it
        var rifle = Humanoid.Node("Rifle", t, new Vector3(0.11f, 0.4f, 0.2f));
        var metal = EnemyMaterials.Rifle;
        var wood = EnemyMaterials.RifleWood;
        Humanoid.Look(rifle, Mesh.Cube, metal, new Vector3(0f, 0f, 0.1f), new Vector3(0.05f, 0.09f, 0.36f));
        Humanoid.Look(rifle, Mesh.Cylinder, metal, new Vector3(0f, 0.015f, 0.44f), new Vector3(0.025f, 0.13f, 0.025f), new Vector3(90f, 0f, 0f));
        Humanoid.Look(rifle, Mesh.Cube, metal, new Vector3(0f, -0.1f, 0.15f), new Vector3(0.04f, 0.16f, 0.07f), new Vector3(15f, 0f, 0f));
        Humanoid.Look(rifle, Mesh.Cube, wood, new Vector3(0f, -0.02f, -0.17f), new Vector3(0.045f, 0.08f, 0.22f));
        Humanoid.Look(rifle, Mesh.Cube, wood, new Vector3(0f, -0.005f, 0.31f), new Vector3(0.056f, 0.065f, 0.16f));
        var muzzle = Humanoid.Node("BulletInitializePoint", rifle, new Vector3(0f, 0.015f, 0.62f));
        // wired for the template's completeness; the brain does not drive it
        var flash = Humanoid.Look(muzzle, Mesh.Sphere, EnemyMaterials.Tracer, new Vector3(0f, 0f, 0.05f), new Vector3(0.09f, 0.09f, 0.16f)).gameObject;
        flash.name = "MuzzleFlash";
        flash.SetActive(false);
    }

    // ---- the zombie ----

    private static GameObject BuildZombie()
    {
        var root = EnemyRoot("ZombieEnemy", 2.7f, 1f);
        var rig = Humanoid.Skeleton(root);
        DressZombie(rig);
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

    private static void DressZombie(HumanoidRig rig)
    {
        var skin = EnemyMaterials.Rot;
        var rags = EnemyMaterials.Rags;
        var pants = EnemyMaterials.Trousers;
        var wound = EnemyMaterials.Wound;
        Humanoid.Look(rig.hips, Mesh.Cube, pants, Vector3.Zero, new Vector3(0.34f, 0.18f, 0.21f));

        var t = rig.torso;
        Humanoid.Look(t, Mesh.Cube, rags, new Vector3(0f, 0.34f, 0f), new Vector3(0.37f, 0.48f, 0.2f));
        Humanoid.Look(t, Mesh.Cube, skin, new Vector3(0.02f, 0.12f, 0f), new Vector3(0.33f, 0.14f, 0.18f));
        // torn strips hanging off the shirt, a wound through it
        Humanoid.Look(t, Mesh.Cube, rags, new Vector3(-0.12f, 0.08f, 0.095f), new Vector3(0.08f, 0.14f, 0.02f), new Vector3(0f, 0f, 8f));
        Humanoid.Look(t, Mesh.Cube, rags, new Vector3(0.1f, 0.06f, 0.095f), new Vector3(0.06f, 0.18f, 0.02f), new Vector3(0f, 0f, -12f));
        Humanoid.Look(t, Mesh.Cube, rags, new Vector3(0.05f, 0.07f, -0.095f), new Vector3(0.12f, 0.16f, 0.02f));
        Humanoid.Look(t, Mesh.Cube, wound, new Vector3(-0.09f, 0.42f, 0.102f), new Vector3(0.09f, 0.11f, 0.01f), new Vector3(0f, 0f, 20f));
        Humanoid.Look(t, Mesh.Capsule, skin, new Vector3(0f, 0.61f, 0f), new Vector3(0.1f, 0.05f, 0.1f));

        var h = rig.head;
        Humanoid.Look(h, Mesh.Sphere, skin, new Vector3(0f, 0.16f, 0.01f), new Vector3(0.215f, 0.25f, 0.23f));
        Humanoid.Look(h, Mesh.Sphere, EnemyMaterials.Eyes, new Vector3(-0.05f, 0.19f, 0.11f), new Vector3(0.04f, 0.035f, 0.03f));
        Humanoid.Look(h, Mesh.Sphere, EnemyMaterials.Eyes, new Vector3(0.05f, 0.19f, 0.11f), new Vector3(0.04f, 0.035f, 0.03f));
        Humanoid.Look(h, Mesh.Cube, wound, new Vector3(0f, 0.085f, 0.11f), new Vector3(0.1f, 0.035f, 0.03f));
        Humanoid.Look(h, Mesh.Cube, wound, new Vector3(0.06f, 0.27f, 0.07f), new Vector3(0.05f, 0.03f, 0.05f));

        foreach (var (upper, fore) in new[] { (rig.upperArmL, rig.forearmL), (rig.upperArmR, rig.forearmR) })
        {
            Humanoid.Limb(upper, rags, 0.03f, 0.15f, 0.12f);
            Humanoid.Limb(upper, skin, -0.1f, 0.22f, 0.085f);
            Humanoid.Limb(fore, skin, 0.02f, 0.27f, 0.08f);
            Humanoid.Look(fore, Mesh.Cube, skin, new Vector3(0f, -0.3f, 0.01f), new Vector3(0.08f, 0.1f, 0.05f));
        }
        foreach (var (thigh, shin) in new[] { (rig.thighL, rig.shinL), (rig.thighR, rig.shinR) })
        {
            Humanoid.Limb(thigh, pants, 0.04f, 0.47f, 0.16f);
            Humanoid.Limb(shin, pants, 0.02f, 0.2f, 0.135f);
            Humanoid.Limb(shin, skin, -0.14f, 0.28f, 0.095f);
            Humanoid.Look(shin, Mesh.Cube, skin, new Vector3(0f, -0.4f, 0.04f), new Vector3(0.1f, 0.07f, 0.22f));
        }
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
