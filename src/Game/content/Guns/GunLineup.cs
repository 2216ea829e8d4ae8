namespace DeadshotOps.Game;

/// <summary>The gun shop's five bars for a gun, in per cent (0 to 100).</summary>
public readonly record struct GunShopValues(float range, float damage, float fireRate, float scope, float ammo);

/// <summary>One gun of the line-up: its name, price, member of the gun family, tuning, and how its view model is built.</summary>
public sealed class GunEntry
{
    public required string name;
    public required int price;

    /// <summary>The gun component it carries (<see cref="genericShooter"/> or a member of the family).</summary>
    public required Type member;

    public required GunTuning tuning;

    /// <summary>Builds the view model with its clips and sounds, in the given arm and sleeve looks.</summary>
    public required Func<GunEntry, Material, Material, GunBuild> build;

    /// <summary>The shop's bars, worked out from the tuning.</summary>
    public GunShopValues shop => GunLineup.ShopValues(tuning);
}

/// <summary>A built gun: its object and its gun component.</summary>
public sealed class GunBuild
{
    public required GameObject root;
    public required genericShooter shooter;
}

/// <summary>What every gun of the player is wired to; the rig makes these before the guns.</summary>
public sealed class GunRig
{
    public required Material arms;
    public required Material sleeves;
    public Camera? weaponCamera;

    /// <summary>The main camera's transform: it carries the pitch (and its recoil) and shot resolution.</summary>
    public Transform? recoilCamera;

    public GameObject? grenadeThrower;
    public GameObject? meleeArm;
    public GameObject? rayfirer;
    public GameObject? player;
    public Prefab? shell;
    public Transform? mainBulletPos;
}

/// <summary>
/// The guns the player can carry, in the one order the weapon selector's <c>GamePlayGuns</c> and the gun shop
/// share: from the pistol every profile owns, through rifles and shotguns to the sniper rifle, the machine guns,
/// the akimbo pistols, the bows and the launchers, then the close-quarters weapons. Each entry carries its price,
/// its tuning (from which the shop's five bars are worked out) and the builder of its view model, clips and sounds.
/// </summary>
public static class GunLineup
{
    public const int PistolIndex = 0;
    public const int RifleIndex = 3;

    private static readonly Lazy<GunEntry[]> table = new(BuildTable, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every gun, gun 0 first.</summary>
    public static IReadOnlyList<GunEntry> Guns => table.Value;

    public static int Count => table.Value.Length;

    /// <summary>The gun of a number; a number outside the line-up logs a warning and gives gun 0.</summary>
    public static GunEntry Get(int index)
    {
        var t = table.Value;
        if ((uint)index < (uint)t.Length) return t[index];
        Debug.LogWarning("Gun " + index + " is not in the line-up; showing gun 0.");
        return t[0];
    }

    public static string[] Names()
    {
        var t = table.Value;
        var names = new string[t.Length];
        for (var i = 0; i < t.Length; i++) names[i] = t[i].name;
        return names;
    }

    public static int[] Prices()
    {
        var t = table.Value;
        var prices = new int[t.Length];
        for (var i = 0; i < t.Length; i++) prices[i] = t[i].price;
        return prices;
    }

    /// <summary>
    /// Builds every gun under <paramref name="weaponroot"/>, in line-up order, wired to the rig; gun 0 is left out
    /// and every other gun hidden, as the weapon selector expects at level start.
    /// </summary>
    public static List<genericShooter> BuildAll(Transform weaponroot, GunRig rig)
    {
        var t = table.Value;
        var guns = new List<genericShooter>(t.Length);
        for (var i = 0; i < t.Length; i++)
        {
            var built = Build(i, rig);
            built.root.transform.SetParent(weaponroot, false);
            if (i != 0) built.root.SetActive(false);
            guns.Add(built.shooter);
        }
        return guns;
    }

    /// <summary>Builds one gun of the line-up wired to the rig (not parented, left active).</summary>
    public static GunBuild Build(int index, GunRig rig)
    {
        var e = Get(index);
        var built = e.build(e, rig.arms, rig.sleeves);
        Wire(built.shooter, rig);
        return built;
    }

    private static void Wire(genericShooter s, GunRig rig)
    {
        s.weaponcamera = rig.weaponCamera;
        s.recoilCamera = rig.recoilCamera;
        s.grenadethrower = rig.grenadeThrower;
        s.meleeweapon = rig.meleeArm;
        s.rayfirer = rig.rayfirer;
        s.player = rig.player;
        // the cases of each gun come from its own template when it has one (the shotgun's shells)
        s.shell ??= rig.shell;
        s.MainBulletPos = rig.mainBulletPos;
    }

    // ---- the shop's bars ----

    /// <summary>Reach shown as full.</summary>
    public const float FullRange = 250f;

    /// <summary>Damage per pull (rays, burst and blast together) shown as full.</summary>
    public const float FullDamage = 400f;

    /// <summary>Rounds per second shown as full (the bar is logarithmic: slow guns still show a bar).</summary>
    public const float FullFireRate = 20f;

    /// <summary>Zoom (hip view over aimed view) shown as full.</summary>
    public const float FullZoom = 5f;

    /// <summary>Rounds carried (clip and reserve) shown as full, logarithmic; a weapon that needs none is full.</summary>
    public const float FullAmmo = 1000f;

    /// <summary>Damage one pull deals: every ray of every round of the burst, and the blast.</summary>
    public static float DamagePerPull(GunTuning t) => t.damage * t.projectiles * Math.Max(1, t.burst) * Math.Max(1, t.blows) + t.splash;

    /// <summary>
    /// Rounds per second the gun keeps up: a round each fire clip (at its speed) plus its pump; a burst spreads its
    /// vent over its rounds; a single-shot gun reloads between every two shots.
    /// </summary>
    public static float ShotsPerSecond(GunTuning t)
    {
        var speed = t.fireAnimSpeed > 0f ? t.fireAnimSpeed : 1f;
        var round = t.fireClip / speed + t.pumpClip;
        if (t.burst > 1) round = (t.fireClip / speed + (t.burst - 1) * t.burstGap) / t.burst;
        if (t.clip == 1 && !t.isMelee) round += t.reloadClip;
        return round > 1e-4f ? 1f / round : 1000f;
    }

    public static GunShopValues ShopValues(GunTuning t)
    {
        var zoom = t.aimFOV > 0f ? GunTuning.HipFOV / t.aimFOV : 1f;
        var rounds = t.isMelee ? FullAmmo : t.clip + t.reserve;
        return new GunShopValues(
            Percent(t.range / FullRange),
            Percent(DamagePerPull(t) / FullDamage),
            Percent(MathF.Log(1f + ShotsPerSecond(t)) / MathF.Log(1f + FullFireRate)),
            Percent((zoom - 1f) / (FullZoom - 1f)),
            Percent(MathF.Log(1f + Math.Max(0f, rounds)) / MathF.Log(1f + FullAmmo)));
    }

    // whole per cents, so the bars and their labels agree
    private static float Percent(float share) => MathF.Round(100f * Mathf.Clamp01(share));

    // ---- the table ----

    private static GunEntry[] BuildTable() => new[]
    {
        new GunEntry
        {
            name = "Pistol", price = 0, member = typeof(genericShooter),
            tuning = new GunTuning
            {
                damage = 50f, range = 80f, force = 350f, spreadNormal = 0.06f, spreadAim = 0.015f, clip = 12, reserve = 96,
                recoil = 7f, aimFOV = 45f, fireClip = 0.24f, fireAnimSpeed = 1.1f, reloadClip = 1.4f, shellDelay = 0.05f,
            },
            build = RigGuns.Pistol,
        },
        new GunEntry
        {
            name = "Revolver", price = 500, member = typeof(revolver),
            tuning = new GunTuning
            {
                damage = 90f, range = 90f, force = 700f, spreadNormal = 0.05f, spreadAim = 0.008f, clip = 6, reserve = 36,
                recoil = 12f, aimFOV = 40f, weaponAimFOV = 18f, fireClip = 0.42f, fireAnimSpeed = 1f, reloadClip = 1.6f,
            },
            build = GunModels.Revolver,
        },
        new GunEntry
        {
            name = "Machine Pistol", price = 900, member = typeof(AutoShooter),
            tuning = new GunTuning
            {
                damage = 30f, range = 60f, force = 250f, spreadNormal = 0.09f, spreadAim = 0.04f, clip = 30, reserve = 240,
                recoil = 3f, aimFOV = 50f, weaponAimFOV = 22f, fireClip = 0.07f, fireAnimSpeed = 1f, reloadClip = 1.5f, shellDelay = 0.03f,
            },
            build = GunModels.MachinePistol,
        },
        new GunEntry
        {
            name = "Assault Rifle", price = 1400, member = typeof(genericShooter),
            tuning = new GunTuning
            {
                damage = 50f, range = 100f, force = 500f, spreadNormal = 0.08f, spreadAim = 0.02f, clip = 30, reserve = 210,
                recoil = 4f, aimFOV = 45f, fireClip = 0.11f, fireAnimSpeed = 1.1f, reloadClip = 2f, shellDelay = 0.05f,
            },
            build = RigGuns.Rifle,
        },
        new GunEntry
        {
            name = "Shotgun", price = 2000, member = typeof(shotgun),
            tuning = new GunTuning
            {
                damage = 20f, range = 35f, force = 200f, spreadNormal = 0.12f, spreadAim = 0.09f, clip = 8, reserve = 48,
                recoil = 14f, aimFOV = 52f, weaponAimFOV = 24f, projectiles = 8, fireClip = 0.3f, fireAnimSpeed = 1.1f,
                reloadClip = 0.5f, pumpClip = 0.55f, shellDelay = 0.15f,
            },
            build = GunModels.Shotgun,
        },
        new GunEntry
        {
            name = "Slug Gun", price = 2600, member = typeof(slugger),
            tuning = new GunTuning
            {
                damage = 120f, range = 70f, force = 2500f, spreadNormal = 0.04f, spreadAim = 0.01f, clip = 6, reserve = 36,
                recoil = 16f, aimFOV = 42f, weaponAimFOV = 20f, fireClip = 0.35f, fireAnimSpeed = 1f, reloadClip = 0.7f,
                pumpClip = 0.6f, shellDelay = 0.15f,
            },
            build = GunModels.SlugGun,
        },
        new GunEntry
        {
            name = "Blaster", price = 3200, member = typeof(blaster),
            tuning = new GunTuning
            {
                damage = 40f, range = 70f, force = 400f, spreadNormal = 0.05f, spreadAim = 0.02f, clip = 12, reserve = 72,
                recoil = 8f, aimFOV = 45f, weaponAimFOV = 20f, projectiles = 3, fireClip = 0.3f, fireAnimSpeed = 1f,
                reloadClip = 2f, pumpClip = 0.45f, shellDelay = 0.05f,
            },
            build = GunModels.Blaster,
        },
        new GunEntry
        {
            name = "Sniper Rifle", price = 4000, member = typeof(sniper),
            tuning = new GunTuning
            {
                damage = 150f, range = 300f, force = 1200f, spreadNormal = 0.02f, spreadAim = 0f, clip = 5, reserve = 30,
                recoil = 10f, aimFOV = 13f, weaponAimFOV = 18f, fireClip = 0.4f, fireAnimSpeed = 1f, reloadClip = 2.2f,
                pumpClip = 0.9f, shellDelay = 0.3f,
            },
            build = GunModels.SniperRifle,
        },
        new GunEntry
        {
            name = "Pulse Rifle", price = 4800, member = typeof(pulser),
            tuning = new GunTuning
            {
                damage = 45f, range = 120f, force = 300f, spreadNormal = 0.05f, spreadAim = 0.015f, clip = 36, reserve = 216,
                recoil = 2.5f, aimFOV = 40f, weaponAimFOV = 18f, fireClip = 0.3f, fireAnimSpeed = 1f, reloadClip = 1.8f,
                burst = 3, burstGap = 0.07f,
            },
            build = GunModels.PulseRifle,
        },
        new GunEntry
        {
            name = "Machine Gun", price = 5600, member = typeof(machinegun),
            tuning = new GunTuning
            {
                damage = 55f, range = 120f, force = 600f, spreadNormal = 0.1f, spreadAim = 0.05f, clip = 100, reserve = 400,
                recoil = 3.5f, aimFOV = 50f, weaponAimFOV = 22f, fireClip = 0.09f, fireAnimSpeed = 1.1f, reloadClip = 3.6f,
                shellDelay = 0.03f,
            },
            build = GunModels.MachineGun,
        },
        new GunEntry
        {
            name = "Minigun", price = 6500, member = typeof(minigun),
            tuning = new GunTuning
            {
                damage = 40f, range = 100f, force = 400f, spreadNormal = 0.12f, spreadAim = 0.08f, clip = 200, reserve = 800,
                recoil = 1.5f, aimFOV = 55f, weaponAimFOV = 26f, fireClip = 0.06f, fireAnimSpeed = 1.1f, reloadClip = 4.2f,
                shellDelay = 0.02f,
            },
            build = GunModels.Minigun,
        },
        new GunEntry
        {
            name = "Akimbo Pistols", price = 7200, member = typeof(akimboShooter),
            tuning = new GunTuning
            {
                damage = 45f, range = 70f, force = 350f, spreadNormal = 0.08f, spreadAim = 0.05f, clip = 24, reserve = 192,
                recoil = 5f, aimFOV = 55f, weaponAimFOV = 26f, fireClip = 0.13f, fireAnimSpeed = 1.1f, reloadClip = 2.3f,
            },
            build = GunModels.AkimboPistols,
        },
        new GunEntry
        {
            name = "Bow", price = 7800, member = typeof(bow),
            tuning = new GunTuning
            {
                damage = 120f, range = 120f, force = 300f, spreadNormal = 0f, spreadAim = 0f, clip = 1, reserve = 20,
                recoil = 2f, aimFOV = 45f, weaponAimFOV = 22f, fireClip = 0.35f, fireAnimSpeed = 1f, reloadClip = 0.9f,
                pumpClip = 0.8f,
            },
            build = GunModels.Bow,
        },
        new GunEntry
        {
            name = "Crossbow", price = 8500, member = typeof(crossbow),
            tuning = new GunTuning
            {
                damage = 150f, range = 150f, force = 300f, spreadNormal = 0f, spreadAim = 0f, clip = 1, reserve = 24,
                recoil = 5f, aimFOV = 30f, weaponAimFOV = 14f, fireClip = 0.3f, fireAnimSpeed = 1f, reloadClip = 2f,
            },
            build = GunModels.Crossbow,
        },
        new GunEntry
        {
            name = "Molotov", price = 9000, member = typeof(molotov),
            tuning = new GunTuning
            {
                damage = 0f, range = 40f, force = 0f, spreadNormal = 0f, spreadAim = 0f, clip = 1, reserve = 6,
                recoil = 0f, aimFOV = GunTuning.HipFOV, weaponAimFOV = 28f, fireClip = 0.7f, fireAnimSpeed = 1f,
                reloadClip = 0.6f, splash = 60f,
            },
            build = GunModels.Molotov,
        },
        new GunEntry
        {
            name = "Flamethrower", price = 10000, member = typeof(flamethrower),
            tuning = new GunTuning
            {
                damage = 5f, range = 9f, force = 0f, spreadNormal = 0.05f, spreadAim = 0.03f, clip = 100, reserve = 300,
                recoil = 0f, aimFOV = 58f, weaponAimFOV = 28f, fireClip = 0.02f, fireAnimSpeed = 1f, reloadClip = 3f,
            },
            build = GunModels.Flamethrower,
        },
        new GunEntry
        {
            name = "Grenade Launcher", price = 11000, member = typeof(Thumper),
            tuning = new GunTuning
            {
                damage = 0f, range = 80f, force = 0f, spreadNormal = 0f, spreadAim = 0f, clip = 1, reserve = 12,
                recoil = 12f, aimFOV = 45f, weaponAimFOV = 20f, fireClip = 0.4f, fireAnimSpeed = 1f, reloadClip = 1.6f,
                splash = 150f,
            },
            build = GunModels.GrenadeLauncher,
        },
        new GunEntry
        {
            name = "Rocket Launcher", price = 12500, member = typeof(RPG),
            tuning = new GunTuning
            {
                damage = 0f, range = 150f, force = 0f, spreadNormal = 0f, spreadAim = 0f, clip = 1, reserve = 6,
                recoil = 18f, aimFOV = 40f, weaponAimFOV = 18f, fireClip = 0.5f, fireAnimSpeed = 1f, reloadClip = 3f,
                splash = 200f,
            },
            build = GunModels.RocketLauncher,
        },
        new GunEntry
        {
            name = "Combat Knife", price = 1000, member = typeof(knife),
            tuning = Melee(0.38f, 1),
            build = GunModels.CombatKnife,
        },
        new GunEntry
        {
            name = "Baseball Bat", price = 1800, member = typeof(baseballbat),
            tuning = Melee(0.85f, 2),
            build = GunModels.BaseballBat,
        },
        new GunEntry
        {
            name = "Flashlight", price = 2400, member = typeof(flashlight),
            tuning = Melee(0.55f, 1),
            build = GunModels.Flashlight,
        },
        new GunEntry
        {
            name = "Riot Shield", price = 3600, member = typeof(shield),
            tuning = Melee(0.6f, 1),
            build = GunModels.RiotShield,
        },
        new GunEntry
        {
            name = "Chainsaw", price = 6000, member = typeof(chainsaw),
            tuning = Melee(0.12f, 1),
            build = GunModels.Chainsaw,
        },
        new GunEntry
        {
            name = "Remote Charges", price = 8000, member = typeof(remoter),
            tuning = new GunTuning
            {
                damage = 0f, range = 25f, force = 0f, spreadNormal = 0f, spreadAim = 0f, clip = 3, reserve = 6,
                recoil = 0f, aimFOV = GunTuning.HipFOV, weaponAimFOV = 28f, fireClip = 0.6f, fireAnimSpeed = 1f,
                reloadClip = 1.2f, splash = 180f,
            },
            build = GunModels.RemoteCharges,
        },
    };

    // A strike of shot resolution's melee ray reaches 3 units and deals 50 a blow.
    private static GunTuning Melee(float strikeClip, int blows) => new()
    {
        damage = 50f,
        range = 3f,
        force = 500f,
        spreadNormal = 0.08f,
        spreadAim = 0.04f,
        clip = 1,
        reserve = -1,
        recoil = 4f,
        aimFOV = 58f,
        weaponAimFOV = 28f,
        fireClip = strikeClip,
        fireAnimSpeed = 1f,
        reloadClip = 0f,
        blows = blows,
    };
}
