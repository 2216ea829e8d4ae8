namespace DeadshotOps.Game;

/// <summary>
/// The classic gun list's records and models, made from the game's gun line-up: the list shows each gun bare on
/// its stand (no hands, turning slowly), a classic level hands the player the gun's view model with its arms and a
/// simple trigger of its own.
/// </summary>
public static class ClassicGunModels
{
    /// <summary>Classic coins are worth ten of the main game's.</summary>
    public const int PriceDivisor = 10;

    /// <summary>How much larger than in the hand a gun stands in the list.</summary>
    public const float StandScale = 3.2f;

    private static readonly Lazy<Material> arms = new(() => new Material("ClassicArms", new Color(0.78f, 0.6f, 0.48f)));
    private static readonly Lazy<Material> sleeves = new(() => new Material("ClassicSleeves", new Color(0.28f, 0.32f, 0.22f)));

    public static List<GunsData> Records()
    {
        var list = new List<GunsData>(GunLineup.Count);
        for (var i = 0; i < GunLineup.Count; i++)
        {
            var e = GunLineup.Get(i);
            var v = e.shop;
            var owned = i == 0 || Prefs.GetInt(GunsData.OwnedKey(i)) == 1;
            var index = i;
            list.Add(new GunsData
            {
                Name = e.name,
                Price = e.price / PriceDivisor,
                IsUnlocked = owned,
                locked = !owned,
                Damage = v.damage,
                FireRate = v.fireRate,
                Mobility = v.scope,
                Ammo = v.ammo,
                Range = v.range,
                SelectionModel = new Prefab("Classic" + e.name + "Stand", () => Stand(index)),
                GamePlayModel = new Prefab("Classic" + e.name + "Held", () => Held(index)),
            });
        }
        return list;
    }

    private static GameObject Bare(int index)
    {
        var e = GunLineup.Get(index);
        var built = e.build(e, arms.Value, sleeves.Value);
        // the model is shown and fired by the classic pieces; the full gun's own behaviour stays off
        built.shooter.enabled = false;
        return built.root;
    }

    /// <summary>The gun on the list's stand: on the default layer, without hands, turning.</summary>
    public static GameObject Stand(int index)
    {
        var holder = new GameObject("GunOnStand");
        var gun = Bare(index);
        gun.transform.SetParent(holder.transform, false);
        gun.transform.localScale = new Vector3(StandScale, StandScale, StandScale);
        gun.transform.localRotation = Mathf.Euler(0f, 90f, 0f);
        PlayerBuild.SetLayer(gun, 0);
        foreach (var r in gun.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (ReferenceEquals(r.sharedMaterial, arms.Value) || ReferenceEquals(r.sharedMaterial, sleeves.Value)) r.enabled = false;
        }
        holder.AddComponent<ClassicTurntable>();
        return holder;
    }

    /// <summary>The gun in the player's hands in a classic level, on the weapon layer, fired by <see cref="ClassicGun"/>.</summary>
    public static GameObject Held(int index)
    {
        var e = GunLineup.Get(index);
        var gun = Bare(index);
        var trigger = gun.AddComponent<ClassicGun>();
        trigger.damage = GunLineup.DamagePerPull(e.tuning);
        trigger.range = e.tuning.isMelee ? 3f : Math.Max(30f, e.tuning.range);
        trigger.shotsPerSecond = Math.Min(12f, GunLineup.ShotsPerSecond(e.tuning));
        return gun;
    }
}

/// <summary>Turns the gun on its stand.</summary>
public sealed class ClassicTurntable : Behaviour
{
    public float degreesPerSecond = 30f;

    protected override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f), Space.World);
}
