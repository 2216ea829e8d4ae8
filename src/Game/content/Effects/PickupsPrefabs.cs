/*
 * Builds the pickups, the thrown grenade and the explosive barrel in code, out of primitive
 * shapes, colliders and behaviour scripts. Lazy fields hand a Build method to a Prefab as a
 * delegate, so that Prefab is created on the first read of its property and shared by later reads;
 * Gun and Ammo return a new Prefab per call instead. Pickups start from Trigger, and Pickup adds
 * the sound and the PickUpHandler for health, cash and guns, while ammunition and grenades bring
 * scripts of their own. The barrel's build reads Wreck and so holds a reference to the wreck's
 * prefab.
 */
using static DeadshotOps.Game.PlayerBuild;

namespace DeadshotOps.Game;

/// <summary>
/// Things to pick up and things that blow up: the health, cash, gun, ammunition and grenade pickups, the thrown
/// grenade and the explosive barrel with its wreck. Pickups are trigger boxes on the pickup layer.
/// </summary>
public static class PickupsPrefabs
{
    /// <summary>
    /// The lambdas name their Build methods without calling them, so the order of these fields does
    /// not matter, even though the barrel's build refers to the wreck.
    /// </summary>
    private static readonly Lazy<Prefab> health = new(() => new Prefab("HealthPickup", BuildHealth));
    private static readonly Lazy<Prefab> cash = new(() => new Prefab("CashPickup", BuildCash));
    private static readonly Lazy<Prefab> grenadeBox = new(() => new Prefab("GrenadePickup", BuildGrenadePickup));
    private static readonly Lazy<Prefab> thrown = new(() => new Prefab("Grenade", BuildThrownGrenade));
    private static readonly Lazy<Prefab> barrel = new(() => new Prefab("ExplosiveBarrel", BuildBarrel));
    private static readonly Lazy<Prefab> wreck = new(() => new Prefab("BarrelWreck", BuildWreck));

    /// <summary>A medikit: a <see cref="PickUpHandler"/> of type Health.</summary>
    public static Prefab Health => health.Value;

    /// <summary>A bundle of notes: a <see cref="PickUpHandler"/> of type CashReward.</summary>
    public static Prefab Cash => cash.Value;

    /// <summary>One grenade (<see cref="grenadepickup"/>).</summary>
    public static Prefab GrenadeBox => grenadeBox.Value;

    /// <summary>The thrown grenade (<see cref="grenade"/>), exploding 2 s after it leaves the hand.</summary>
    public static Prefab ThrownGrenade => thrown.Value;

    /// <summary>
    /// The explosive drum, linked to Wreck through its explosive script when it is built.
    /// </summary>
    public static Prefab Barrel => barrel.Value;
    public static Prefab Wreck => wreck.Value;

    /// <summary>A gun lying on the ground (<see cref="PickUpHandler"/> of type Guns for gun <paramref name="index"/>).</summary>
    public static Prefab Gun(int index) => new("GunPickup" + index, () =>
    {
        var go = Pickup("GunPickup" + index, PickUpType.Guns, new Vector3(0.6f, 0.4f, 0.6f));
        // The null-forgiving mark holds because Pickup adds a PickUpHandler to the object it
        // returns.
        go.GetComponent<PickUpHandler>()!.Index = index;
        // The shapes hang from a child that carries the rotation script, so turning them leaves
        // the trigger box on the root where it is.
        var look = Node("look", go.transform, new Vector3(0f, 0.25f, 0f));
        look.AddComponent<LocalRotate>();
        // Any index but the pistol's gets the long shape: a body 0.45 deep instead of 0.2, the
        // grip set further back, and a stock.
        var long_ = index != PlayerRig.PistolIndex;
        Box("body", look.transform, PlayerMaterials.Gunmetal, Vector3.Zero, new Vector3(0.05f, 0.07f, long_ ? 0.45f : 0.2f));
        Box("grip", look.transform, PlayerMaterials.Polymer, new Vector3(0f, -0.06f, long_ ? -0.08f : -0.05f), new Vector3(0.035f, 0.09f, 0.04f));
        // The stock spans z -0.39 to -0.21 and the body ends at -0.225, so the two overlap by
        // 0.015 and show no gap.
        if (long_) Box("stock", look.transform, PlayerMaterials.Tan, new Vector3(0f, -0.02f, -0.3f), new Vector3(0.045f, 0.08f, 0.18f));
        return go;
    });

    /// <summary>A box of rounds for gun <paramref name="weaponNumber"/> (<see cref="TriggerClip"/>).</summary>
    public static Prefab Ammo(int weaponNumber, int rounds) => new("AmmoPickup" + weaponNumber, () =>
    {
        // Starts from Trigger and not Pickup, so the box has no AudioSource or PickUpHandler;
        // TriggerClip holds the gun number and the round count.
        var go = Trigger("AmmoPickup" + weaponNumber, new Vector3(0.5f, 0.4f, 0.5f));
        var clip = go.AddComponent<TriggerClip>();
        clip.weaponNumber = weaponNumber;
        clip.ammo = rounds;
        var look = Node("look", go.transform, new Vector3(0f, 0.15f, 0f));
        look.AddComponent<LocalRotate>();
        Box("box", look.transform, PlayerMaterials.AmmoBox, Vector3.Zero, new Vector3(0.34f, 0.2f, 0.2f));
        Box("lid", look.transform, PlayerMaterials.Gunmetal, new Vector3(0f, 0.105f, 0f), new Vector3(0.35f, 0.02f, 0.21f));
        // The stripe reaches from z 0.0985 to 0.1035 and the box's face lies at 0.1, so it stands
        // slightly proud and does not flicker against that face.
        Box("stripe", look.transform, PlayerMaterials.Gold, new Vector3(0f, 0f, 0.101f), new Vector3(0.2f, 0.04f, 0.005f));
        return go;
    });

    /// <summary>
    /// Common base of the pickups: a trigger box on the pickup layer whose root sits at ground
    /// level. Callers add the script that reacts to the touch and the visible shapes.
    /// </summary>
    private static GameObject Trigger(string name, Vector3 size)
    {
        var go = new GameObject(name) { layer = PickupLayer };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        // Raising the centre by half the height puts the box's underside at the root: a box 0.6
        // high is centred at 0.3 and spans 0 to 0.6.
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        BlobShadow.Attach(go, 0.3f);
        return go;
    }

    /// <summary>
    /// Extends Trigger with a sleeping sound source and a PickUpHandler of the given type. A gun
    /// pickup must still set the handler's Index afterwards.
    /// </summary>
    private static GameObject Pickup(string name, PickUpType type, Vector3 size)
    {
        var go = Trigger(name, size);
        // enabled when taken: it plays its clip once as it wakes
        var source = go.AddComponent<AudioSource>();
        source.clip = PlayerAudio.Pickup;
        source.playOnAwake = true;
        // Has to stay off here: with playOnAwake set, an enabled source would sound when the
        // pickup appears, not when it is taken.
        source.enabled = false;
        var handler = go.AddComponent<PickUpHandler>();
        handler.Type = type;
        return go;
    }

    private static GameObject BuildHealth()
    {
        var go = Pickup("HealthPickup", PickUpType.Health, new Vector3(0.7f, 0.6f, 0.7f));
        var look = Node("medkit", go.transform, new Vector3(0f, 0.3f, 0f));
        look.AddComponent<MediKitRotation>();
        Box("case", look.transform, PlayerMaterials.Medkit, Vector3.Zero, new Vector3(0.36f, 0.26f, 0.14f));
        Box("handle", look.transform, PlayerMaterials.Polymer, new Vector3(0f, 0.16f, 0f), new Vector3(0.12f, 0.04f, 0.04f));
        // Two crossed bars make the cross on the front face and two more repeat it on the back, so
        // it shows from both sides as the case turns. The case's faces lie at 0.07 and the bars
        // reach 0.0745.
        Box("crossA", look.transform, PlayerMaterials.RedCross, new Vector3(0f, 0f, 0.072f), new Vector3(0.16f, 0.05f, 0.005f));
        Box("crossB", look.transform, PlayerMaterials.RedCross, new Vector3(0f, 0f, 0.072f), new Vector3(0.05f, 0.16f, 0.005f));
        Box("crossC", look.transform, PlayerMaterials.RedCross, new Vector3(0f, 0f, -0.072f), new Vector3(0.16f, 0.05f, 0.005f));
        Box("crossD", look.transform, PlayerMaterials.RedCross, new Vector3(0f, 0f, -0.072f), new Vector3(0.05f, 0.16f, 0.005f));
        return go;
    }

    private static GameObject BuildCash()
    {
        var go = Pickup("CashPickup", PickUpType.CashReward, new Vector3(0.7f, 0.6f, 0.7f));
        var look = Node("cash", go.transform, new Vector3(0f, 0.25f, 0f));
        look.AddComponent<CashRotating>();
        // Bundles are 0.04 thick and 0.045 apart, and turn by 0, 12 and 24 degrees, which makes
        // the stack look loosely piled.
        for (var i = 0; i < 3; i++)
            Box("notes" + i, look.transform, PlayerMaterials.Cash, new Vector3(0f, i * 0.045f, 0f), new Vector3(0.3f, 0.04f, 0.15f), new Vector3(0f, i * 12f, 0f));
        // Centred on the middle bundle, the band spans y -0.025 to 0.115 around a stack that spans
        // -0.02 to 0.11. Adding a bundle means resizing it.
        Box("band", look.transform, PlayerMaterials.Gold, new Vector3(0f, 0.045f, 0f), new Vector3(0.06f, 0.14f, 0.16f));
        return go;
    }

    private static GameObject BuildGrenadePickup()
    {
        var go = Trigger("GrenadePickup", new Vector3(0.5f, 0.5f, 0.5f));
        go.AddComponent<grenadepickup>();
        var look = Node("look", go.transform, new Vector3(0f, 0.2f, 0f));
        look.AddComponent<LocalRotate>();
        // Drawn at 1.6 times the thrown grenade's size, which makes it easier to spot on the
        // ground; the trigger box does not depend on this scale.
        GrenadeLook(look.transform, 1.6f);
        return go;
    }

    /// <summary>The grenade's shape, shared by the thrown one, the pickup and the hand.</summary>
    internal static void GrenadeLook(Transform parent, float scale, int layer = 0)
    {
        // Sizes and offsets are multiplied by the same scale, so the parts keep their places on
        // the body at any size.
        Ball("body", parent, PlayerMaterials.GrenadeBody, Vector3.Zero, 0.07f * scale, layer);
        // Zeroing the angles afterwards clears whatever turn Tube gave the cylinder, so the fuse
        // stands along the parent's Y axis.
        Tube("fuse", parent, PlayerMaterials.Steel, new Vector3(0f, 0.04f * scale, 0f), 0.025f * scale, 0.03f * scale, layer)
            .transform.localEulerAngles = Vector3.Zero;
        Box("lever", parent, PlayerMaterials.Steel, new Vector3(0.012f * scale, 0.03f * scale, 0f), new Vector3(0.008f, 0.05f, 0.015f) * scale, new Vector3(0f, 0f, -15f), layer);
    }

    /// <summary>
    /// A physics body: the Rigidbody and the solid sphere let it fly and bounce, while the grenade
    /// script holds the explosion prefab.
    /// </summary>
    private static GameObject BuildThrownGrenade()
    {
        var go = new GameObject("Grenade");
        GrenadeLook(go.transform, 1f);
        var col = go.AddComponent<SphereCollider>();
        // Tied to the shadow offset below: the ball reaches 0.04 under the centre and the ray
        // starts at 0.06. A radius above 0.06 would put that start inside the grenade's own
        // collider.
        col.radius = 0.04f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.4f;
        rb.drag = 0.05f;
        rb.angularDrag = 0.5f;
        var g = go.AddComponent<grenade>();
        g.explosion = EffectsPrefabs.Explosion;
        // the ray starts under the grenade's own ball
        BlobShadow.Attach(go, 0.12f, -0.06f);
        return go;
    }

    /// <summary>
    /// The root is at the drum's foot. The cylinder mesh is 2 units tall, so a Y scale of 0.45
    /// gives a drum 0.9 high, matching the collider, and the lid at 0.91 rests on its top.
    /// </summary>
    private static GameObject BuildBarrel()
    {
        var go = new GameObject("ExplosiveBarrel");
        Part("drum", go.transform, Mesh.Cylinder, PlayerMaterials.BarrelRed, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.45f, 0.6f));
        Part("lid", go.transform, Mesh.Cylinder, PlayerMaterials.Gunmetal, new Vector3(0f, 0.91f, 0f), new Vector3(0.56f, 0.01f, 0.56f));
        Part("ringLow", go.transform, Mesh.Cylinder, PlayerMaterials.Gunmetal, new Vector3(0f, 0.25f, 0f), new Vector3(0.62f, 0.015f, 0.62f));
        Part("ringHigh", go.transform, Mesh.Cylinder, PlayerMaterials.Gunmetal, new Vector3(0f, 0.65f, 0f), new Vector3(0.62f, 0.015f, 0.62f));
        var col = go.AddComponent<CapsuleCollider>();
        col.radius = 0.3f;
        col.height = 0.9f;
        col.center = new Vector3(0f, 0.45f, 0f);
        go.tag = "metal";
        var boom = go.AddComponent<explosive>();
        boom.spawnobject = Wreck;
        boom.explosion = EffectsPrefabs.Explosion;
        return go;
    }

    private static GameObject BuildWreck()
    {
        var go = new GameObject("BarrelWreck");
        Part("drum", go.transform, Mesh.Cylinder, PlayerMaterials.Wreck, new Vector3(0f, 0.2f, 0f), new Vector3(0.66f, 0.2f, 0.66f), new Vector3(0f, 0f, 4f));
        Part("shard", go.transform, Mesh.Cube, PlayerMaterials.Wreck, new Vector3(0.35f, 0.05f, 0.2f), new Vector3(0.3f, 0.02f, 0.2f), new Vector3(10f, 35f, 20f));
        var col = go.AddComponent<CapsuleCollider>();
        col.radius = 0.33f;
        // Twice the radius, the least height a capsule can have, so the collider is in effect a
        // sphere resting on the ground.
        col.height = 0.66f;
        col.center = new Vector3(0f, 0.33f, 0f);
        Burst(go);
        return go;
    }

    // the wreck smoulders for a while
    private static void Burst(GameObject go)
    {
        // Particles leave along the node's forward axis, so the -90 degree turn about X points the
        // cone upward.
        var smoke = Node("smoke", go.transform, new Vector3(0f, 0.45f, 0f), new Vector3(-90f, 0f, 0f));
        var ps = smoke.AddComponent<ParticleSystem>();
        // At 6 a second with a life of 3 seconds about 18 puffs are alive at once, well under the
        // cap of 40. Emission ends after 12 seconds and the last puffs fade out by about 15.
        ps.rateOverTime = 6f;
        ps.duration = 12f;
        ps.loop = false;
        ps.startLifetime = 3f;
        ps.startSpeed = 0.8f;
        ps.startSize = 0.4f;
        ps.endSizeMultiplier = 3f;
        ps.startColor = new Color(0.15f, 0.14f, 0.13f, 0.6f);
        ps.endColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        ps.coneAngle = 12f;
        ps.maxParticles = 40;
    }
}
