/*
 * Assembles in code the objects the guns send off and the blasts and fire that follow. Each public
 * prefab property reads a Lazy that makes its Prefab on first use and returns the same one
 * afterwards; the builder given to that Prefab puts together shapes, particles, sound and the
 * component that carries the behaviour. Builders of exploding things store their blast's Prefab in
 * that component, so references run from projectile to blast and not back. FlameLook and
 * MolotovLook are appearance steps shared with callers elsewhere, while FlameStream makes emitters
 * directly under a given parent, without a Prefab.
 */
using static DeadshotOps.Game.PlayerBuild;

namespace DeadshotOps.Game;

/// <summary>
/// What the guns send off and what it leaves: rockets, launcher rounds, bolts and arrows, fire bottles and remote
/// charges, their blasts (each an <see cref="explosionForce"/>), the patch of fire a bottle leaves (a
/// <see cref="triggerdamage"/> zone) and the flamethrower's flame systems.
/// </summary>
public static class Projectiles
{
    /// <summary>
    /// Static initialisers run in textual order, but these lambdas wait until Value is read, so a
    /// builder can use ProjectileLayer although that field is set further down. Keep the references
    /// between builders free of loops: a Lazy that asks for its own Value while being made throws.
    /// </summary>
    private static readonly Lazy<Prefab> rocket = new(() => new Prefab("Rocket", BuildRocket));
    private static readonly Lazy<Prefab> launcherRound = new(() => new Prefab("LauncherRound", BuildLauncherRound));
    /// <summary>
    /// The numbers are length, speed, damage and gravity. The bolt is shorter than the bow's arrow
    /// (0.42 against 0.7), faster (70 against 55), hits harder (150 against 120) and drops less
    /// (0.2 against 0.35).
    /// </summary>
    private static readonly Lazy<Prefab> bolt = new(() => new Prefab("CrossbowBolt", () => BuildArrow("CrossbowBolt", 0.42f, 70f, 150f, 0.2f)));
    private static readonly Lazy<Prefab> bowArrow = new(() => new Prefab("BowArrow", () => BuildArrow("BowArrow", 0.7f, 55f, 120f, 0.35f)));
    private static readonly Lazy<Prefab> bottle = new(() => new Prefab("MolotovBottle", BuildBottle));
    private static readonly Lazy<Prefab> charge = new(() => new Prefab("RemoteCharge", BuildCharge));
    /// <summary>
    /// The numbers are radius, power, damage and visual scale. The first three go to explosionForce
    /// and the last only shapes the look, so a blast can be made to look bigger without reaching
    /// further.
    /// </summary>
    private static readonly Lazy<Prefab> rocketBlast = new(() => new Prefab("RocketBlast", () => BuildBlast("RocketBlast", 6f, 400f, 200f, 1.3f)));
    private static readonly Lazy<Prefab> roundBlast = new(() => new Prefab("LauncherBlast", () => BuildBlast("LauncherBlast", 5f, 250f, 150f, 1f)));
    private static readonly Lazy<Prefab> chargeBlast = new(() => new Prefab("ChargeBlast", () => BuildBlast("ChargeBlast", 5.5f, 350f, 180f, 1.15f)));
    private static readonly Lazy<Prefab> fireBurst = new(() => new Prefab("FireBurst", BuildFireBurst));
    private static readonly Lazy<Prefab> firePatch = new(() => new Prefab("FirePatch", BuildFirePatch));

    /// <summary>The rocket launcher's rocket: straight and fast, a smoke trail behind it.</summary>
    public static Prefab Rocket => rocket.Value;

    /// <summary>The grenade launcher's round: it arcs under gravity and bursts where it lands.</summary>
    public static Prefab LauncherRound => launcherRound.Value;

    /// <summary>The crossbow's bolt (<see cref="arrow"/>).</summary>
    public static Prefab Bolt => bolt.Value;

    /// <summary>The bow's arrow (<see cref="arrow"/>), slower and lighter than a bolt.</summary>
    public static Prefab BowArrow => bowArrow.Value;

    public static Prefab Bottle => bottle.Value;
    public static Prefab Charge => charge.Value;
    public static Prefab RocketBlast => rocketBlast.Value;
    public static Prefab RoundBlast => roundBlast.Value;
    public static Prefab ChargeBlast => chargeBlast.Value;

    /// <summary>A fire bottle bursting: a small blast of flame.</summary>
    public static Prefab FireBurst => fireBurst.Value;

    /// <summary>The fire a bottle leaves on the ground: a damage zone that burns for a while.</summary>
    public static Prefab FirePatch => firePatch.Value;

    /// <summary>Seconds a patch of fire burns.</summary>
    public const float FirePatchLife = 7f;

    /// <summary>Damage per second of standing in a patch of fire.</summary>
    public const float FirePatchDamage = 25f;

    /// <summary>
    /// Looked up by name once. The builders put it on the root object of the projectiles and the
    /// fire patch; the blasts and the fire burst do not set it.
    /// </summary>
    private static readonly int ProjectileLayer = LayerMask.NameToLayer("Ignore Raycast");

    /// <summary>
    /// Makes a child node that holds nothing but a particle system, so its position and turn can
    /// differ from the parent's. Settings not assigned by the caller keep the particle system's
    /// defaults.
    /// </summary>
    private static ParticleSystem Emitter(Transform parent, string name, Vector3 at, Vector3? euler = null)
    {
        var go = Node(name, parent, at, euler);
        return go.AddComponent<ParticleSystem>();
    }

    private static ParticleSystem Trail(Transform parent, Vector3 at, Color color, float size, float rate)
    {
        // the trail points back along the flight; particles stay where they were left
        var ps = Emitter(parent, "trail", at, new Vector3(0f, 180f, 0f));
        // Rate times lifetime gives the number alive at once: the rocket's 70 × 0.9 is 63, below
        // the cap of 90. A rate above 100 would reach the cap and thin the trail.
        ps.rateOverTime = rate;
        ps.loop = true;
        ps.duration = 1f;
        ps.startLifetime = 0.9f;
        ps.startSpeed = 0.6f;
        ps.startSize = size;
        // Puffs swell to four times their starting size while the colour fades to zero alpha, so
        // they thin out instead of vanishing abruptly; the slightly negative gravity lets them
        // drift up.
        ps.endSizeMultiplier = 4f;
        ps.startColor = color;
        ps.endColor = color.WithAlpha(0f);
        ps.coneAngle = 10f;
        ps.maxParticles = 90;
        ps.gravityModifier = -0.03f;
        return ps;
    }

    private static GameObject BuildRocket()
    {
        var go = new GameObject("Rocket") { layer = ProjectileLayer };
        // Forward is +Z in these models. The cylinder's long axis is Y, so a turn of 90 degrees
        // about X lays it along the flight.
        Part("body", go.transform, Mesh.Cylinder, PlayerMaterials.GrenadeBody, Vector3.Zero, new Vector3(0.07f, 0.18f, 0.07f), new Vector3(90f, 0f, 0f));
        Part("warhead", go.transform, Mesh.Sphere, PlayerMaterials.GrenadeBody, new Vector3(0f, 0f, 0.2f), new Vector3(0.09f, 0.09f, 0.2f));
        Part("tip", go.transform, Mesh.Sphere, PlayerMaterials.Steel, new Vector3(0f, 0f, 0.29f), new Vector3(0.03f, 0.03f, 0.05f));
        for (var i = 0; i < 4; i++)
            Part("fin" + i, go.transform, Mesh.Cube, PlayerMaterials.Steel, new Vector3(0f, 0f, -0.16f), new Vector3(0.14f, 0.004f, 0.06f), new Vector3(0f, 0f, 45f + 90f * i));
        Part("exhaust", go.transform, Mesh.Sphere, PlayerMaterials.Flash, new Vector3(0f, 0f, -0.22f), new Vector3(0.06f, 0.06f, 0.12f));
        var trail = Trail(go.transform, new Vector3(0f, 0f, -0.25f), new Color(0.75f, 0.74f, 0.72f, 0.55f), 0.12f, 70f);
        var motor = Source(go, 0.7f, true);
        motor.clip = GunAudio.RocketFlight;
        motor.loop = true;
        // The setting is read when the builder runs, so a rocket built with effects off does not
        // start its motor sound by itself.
        motor.playOnAwake = PlayerSfx.On;
        var flight = go.AddComponent<ExplosiveProjectile>();
        flight.speed = 38f;
        // With no gravity the path stays level with the aim, and speed times lifetime gives the
        // reach: 38 × 6 = 228 units.
        flight.gravity = 0f;
        flight.lifetime = 6f;
        // Reading the property here creates the blast's Prefab if nothing has asked for it yet.
        flight.explosion = RocketBlast;
        flight.trail = trail;
        return go;
    }

    private static GameObject BuildLauncherRound()
    {
        var go = new GameObject("LauncherRound") { layer = ProjectileLayer };
        Part("shell", go.transform, Mesh.Capsule, PlayerMaterials.GrenadeBody, Vector3.Zero, new Vector3(0.045f, 0.03f, 0.045f), new Vector3(90f, 0f, 0f));
        Part("band", go.transform, Mesh.Cylinder, PlayerMaterials.Brass, new Vector3(0f, 0f, -0.02f), new Vector3(0.047f, 0.006f, 0.047f), new Vector3(90f, 0f, 0f));
        var trail = Trail(go.transform, new Vector3(0f, 0f, -0.04f), new Color(0.6f, 0.6f, 0.58f, 0.35f), 0.05f, 35f);
        var flight = go.AddComponent<ExplosiveProjectile>();
        flight.speed = 30f;
        // Full gravity on a slower round than the rocket (30 against 38) is what bends its path,
        // so a change to either value moves where it lands.
        flight.gravity = 1f;
        flight.lifetime = 8f;
        flight.explosion = RoundBlast;
        flight.trail = trail;
        return go;
    }

    /// <summary>
    /// Length changes only the model; speed, damage and gravity are passed on to the arrow
    /// component.
    /// </summary>
    private static GameObject BuildArrow(string name, float length, float speed, float damage, float gravity)
    {
        var go = new GameObject(name) { layer = ProjectileLayer };
        // The origin is the front end of the shaft, not its middle. The cylinder is centred half a
        // length back and scaled by half a length, which for a mesh two units tall spans z =
        // -length to 0, or -0.42 to 0 for the bolt.
        Part("shaft", go.transform, Mesh.Cylinder, PlayerMaterials.Tan, new Vector3(0f, 0f, -length * 0.5f), new Vector3(0.008f, length * 0.5f, 0.008f), new Vector3(90f, 0f, 0f));
        // Two thin plates crossed at 45 and -45 degrees form the head. They reach from z = -0.005
        // to 0.045, so they overlap the shaft slightly and leave no gap.
        Part("head", go.transform, Mesh.Cube, PlayerMaterials.Steel, new Vector3(0f, 0f, 0.02f), new Vector3(0.018f, 0.004f, 0.05f), new Vector3(0f, 0f, 45f));
        Part("headB", go.transform, Mesh.Cube, PlayerMaterials.Steel, new Vector3(0f, 0f, 0.02f), new Vector3(0.018f, 0.004f, 0.05f), new Vector3(0f, 0f, -45f));
        for (var i = 0; i < 3; i++)
            Part("fletch" + i, go.transform, Mesh.Cube, PlayerMaterials.RedCross, new Vector3(0f, 0f, -length + 0.04f), new Vector3(0.03f, 0.002f, 0.07f), new Vector3(0f, 0f, 120f * i));
        // No clip is assigned and playing on awake is off, so the source stays silent in flight;
        // the impact sound is handed to the arrow separately.
        var source = Source(go, 0.7f, true);
        source.playOnAwake = false;
        var a = go.AddComponent<arrow>();
        a.speed = speed;
        a.damage = damage;
        a.gravity = gravity;
        a.lifetime = 5f;
        a.hitSound = GunAudio.ArrowHit;
        return go;
    }

    private static GameObject BuildBottle()
    {
        var go = new GameObject("MolotovBottle") { layer = ProjectileLayer };
        MolotovLook(go.transform, 1f, 0);
        // The flame sits at the top of the rag, which is centred at 0.12 and 0.04 tall at scale 1.
        // This height is not scaled, so it must be changed along with the scale passed to
        // MolotovLook. The -90 turn about X points the emitter's forward axis up.
        var fire = Emitter(go.transform, "rag", new Vector3(0f, 0.14f, 0f), new Vector3(-90f, 0f, 0f));
        FlameLook(fire, 0.05f, 0.35f, 40f, 0.7f);
        var flight = go.AddComponent<MolotovBottle>();
        flight.gravity = 1f;
        flight.mass = 0.5f;
        flight.lifetime = 6f;
        // The bottle carries two prefabs: the brief burst, and the patch that goes on burning for
        // FirePatchLife seconds.
        flight.explosion = FireBurst;
        flight.firePatch = FirePatch;
        return go;
    }

    /// <summary>The bottle's shape, shared by the thrown one and the one in the hand.</summary>
    internal static void MolotovLook(Transform parent, float scale, int layer)
    {
        // Sizes and heights are both multiplied by scale, which keeps neck and rag seated on the
        // glass at any size. The layer goes to each part because the parent's own layer is left
        // untouched here.
        Part("glass", parent, Mesh.Cylinder, PlayerMaterials.GrenadeBody, Vector3.Zero, new Vector3(0.06f, 0.06f, 0.06f) * scale, null, layer);
        Part("neck", parent, Mesh.Cylinder, PlayerMaterials.GrenadeBody, new Vector3(0f, 0.08f * scale, 0f), new Vector3(0.025f, 0.03f, 0.025f) * scale, null, layer);
        Part("rag", parent, Mesh.Cube, PlayerMaterials.Tan, new Vector3(0f, 0.12f * scale, 0f), new Vector3(0.02f, 0.04f, 0.02f) * scale, new Vector3(0f, 0f, 12f), layer);
    }

    private static GameObject BuildCharge()
    {
        var go = new GameObject("RemoteCharge") { layer = ProjectileLayer };
        Part("block", go.transform, Mesh.Cube, PlayerMaterials.AmmoBox, Vector3.Zero, new Vector3(0.09f, 0.05f, 0.03f));
        // The strap is 0.002 larger than the block in height and depth, so it stands 0.001 proud
        // on each side and their surfaces do not coincide and flicker.
        Part("strap", go.transform, Mesh.Cube, PlayerMaterials.Polymer, Vector3.Zero, new Vector3(0.02f, 0.052f, 0.032f));
        // Centred just above the block's top face at 0.025, so the lamp is partly sunk in and
        // still visible. The same object is given to the charge below as its blinker.
        var light = Part("light", go.transform, Mesh.Sphere, GunLooks.Blink, new Vector3(0.03f, 0.028f, 0f), new Vector3(0.012f));
        var c = go.AddComponent<RemoteCharge>();
        c.gravity = 1f;
        c.mass = 0.4f;
        c.lifetime = 6f;
        c.explosion = ChargeBlast;
        c.blinker = light;
        return go;
    }

    /// <summary>
    /// Fixes the arguments that the blasts have in common, including the -90 turn that aims the
    /// cone upwards. It returns the system so that a caller can still adjust it, as the flames and
    /// sparks do with additive.
    /// </summary>
    private static ParticleSystem Burst(Transform at, string name, Color color, int count, float speed, float size, float life, float gravity, float cone) =>
        EffectsPrefabs.Burst(at.gameObject, name, color, count, speed, size, life, gravity, cone, false, new Vector3(-90f, 0f, 0f), 1.6f, 0.05f);

    // An explosion object: fireball, flames, smoke, debris and sparks, and the explosionForce that does the work.
    private static GameObject BuildBlast(string name, float radius, float power, float damage, float scale)
    {
        var go = new GameObject(name);
        var fire = Part("fireball", go.transform, Mesh.Sphere, PlayerMaterials.Flash, Vector3.Zero, Vector3.One);
        var fade = fire.AddComponent<FireballFade>();
        // Scale stretches the fireball, the particle speeds and the flame and smoke sizes, while
        // debris and spark sizes stay fixed. For the rocket's 1.3 the fireball grows from 0.78 to
        // 6.5 in half a second.
        fade.startSize = 0.6f * scale;
        fade.endSize = 5f * scale;
        fade.duration = 0.5f;
        var t = go.transform;
        // Negative gravity makes flames and smoke rise; the positive values on debris and sparks
        // pull them back down. Additive drawing only brightens what is behind it, so it suits the
        // glowing bursts and not the dark smoke.
        Burst(t, "flames", new Color(1f, 0.6f, 0.15f, 1f), 40, 7f * scale, 0.45f * scale, 0.6f, -0.1f, 80f).additive = true;
        Burst(t, "smoke", new Color(0.16f, 0.15f, 0.14f, 0.8f), 24, 2.5f * scale, 1.1f * scale, 2.4f, -0.08f, 70f);
        Burst(t, "debris", new Color(0.25f, 0.2f, 0.15f, 1f), 26, 11f * scale, 0.08f, 1.3f, 1.5f, 70f);
        Burst(t, "sparks", new Color(1f, 0.85f, 0.4f, 1f), 30, 14f * scale, 0.04f, 0.6f, 0.8f, 85f).additive = true;
        var source = Source(go, 1f, true);
        source.maxDistance = 140f;
        var boom = go.AddComponent<explosionForce>();
        boom.radius = radius;
        boom.power = power;
        boom.damage = damage;
        boom.explodeSounds = GunAudio.Blasts();
        return go;
    }

    private static GameObject BuildFireBurst()
    {
        var go = new GameObject("FireBurst");
        var fire = Part("fireball", go.transform, Mesh.Sphere, GunLooks.Ember, Vector3.Zero, Vector3.One);
        var fade = fire.AddComponent<FireballFade>();
        fade.startSize = 0.4f;
        fade.endSize = 3f;
        fade.duration = 0.6f;
        Burst(go.transform, "flames", new Color(1f, 0.5f, 0.1f, 1f), 36, 4f, 0.4f, 0.7f, -0.3f, 75f).additive = true;
        Burst(go.transform, "glass", new Color(0.6f, 0.75f, 0.6f, 1f), 14, 5f, 0.03f, 0.6f, 1.5f, 70f);
        var source = Source(go, 1f, true);
        source.maxDistance = 80f;
        var boom = go.AddComponent<explosionForce>();
        // Far weaker than the rocket's blast: radius 2.5 and damage 60 against 6 and 200. The
        // lasting harm comes from the fire patch, a separate object.
        boom.radius = 2.5f;
        boom.power = 60f;
        boom.damage = 60f;
        boom.waitTime = 3f;
        boom.explodeSounds = GunAudio.FireBursts();
        return go;
    }

    private static GameObject BuildFirePatch()
    {
        var go = new GameObject("FirePatch") { layer = ProjectileLayer };
        var zone = go.AddComponent<BoxCollider>();
        // A trigger reports overlaps without blocking movement, so players can walk into the fire.
        zone.isTrigger = true;
        zone.size = new Vector3(2.6f, 1.2f, 2.6f);
        // Half the height of 1.2, which puts the bottom of the zone at the object's origin; the
        // patch therefore has to be placed at ground level.
        zone.center = new Vector3(0f, 0.6f, 0f);
        go.AddComponent<triggerdamage>().damage = FirePatchDamage;
        var flames = Emitter(go.transform, "flames", new Vector3(0f, 0.05f, 0f), new Vector3(-90f, 0f, 0f));
        FlameLook(flames, 0.35f, 0.9f, 45f, 1.2f);
        // These settings must follow FlameLook, which sets its own radius, cone angle, duration
        // and looping and would overwrite them. The radius of 1.1 keeps the base of the flames
        // inside the zone's half-width of 1.3.
        flames.shape = ParticleShape.Cone;
        flames.radius = 1.1f;
        flames.coneAngle = 8f;
        // Emission ends a second before the object goes: the last flames start at 6 seconds, live
        // 0.9 and are out by 6.9, ahead of the removal at 7.
        flames.duration = FirePatchLife - 1f;
        flames.loop = false;
        var smoke = Emitter(go.transform, "smoke", new Vector3(0f, 0.8f, 0f), new Vector3(-90f, 0f, 0f));
        smoke.rateOverTime = 8f;
        smoke.duration = FirePatchLife - 1f;
        smoke.loop = false;
        smoke.startLifetime = 2.2f;
        smoke.startSpeed = 1.2f;
        smoke.startSize = 0.5f;
        smoke.endSizeMultiplier = 3f;
        smoke.startColor = new Color(0.12f, 0.11f, 0.1f, 0.5f);
        smoke.endColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        smoke.radius = 0.8f;
        smoke.maxParticles = 30;
        var crackle = Source(go, 0.6f, true);
        crackle.clip = GunAudio.FireCrackle;
        crackle.loop = true;
        crackle.playOnAwake = PlayerSfx.On;
        // The countdown starts when the builder runs, and removing the object ends the damage
        // zone, the particles and the looping crackle together.
        World.Current.Destroy(go, FirePatchLife);
        return go;
    }

    /// <summary>Flame particles: bright, additive, rising, growing as they burn out.</summary>
    internal static void FlameLook(ParticleSystem ps, float size, float life, float rate, float speed)
    {
        ps.loop = true;
        ps.duration = 1f;
        ps.rateOverTime = rate;
        ps.startLifetime = life;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.endSizeMultiplier = 2.2f;
        ps.startColor = new Color(1f, 0.72f, 0.25f, 0.95f);
        ps.endColor = new Color(0.8f, 0.15f, 0.02f, 0f);
        ps.gravityModifier = -0.35f;
        ps.coneAngle = 14f;
        ps.radius = 0.02f;
        ps.additive = true;
        // The cap is one and a half times the expected number alive, plus 4, and never below 8.
        // The fire patch gives 45 × 0.9 × 1.5 = 60.75, cut to 60, so 64; a rate of 0 gives 8.
        ps.maxParticles = Math.Max(8, (int)(rate * life * 1.5f) + 4);
    }

    /// <summary>
    /// The flamethrower's flame: two world-space systems drawn by the main camera (a hot core that does the harm
    /// through <see cref="flamedamage"/>, and a slower, redder outer tongue), emitted by the gun only while it burns.
    /// </summary>
    internal static List<ParticleSystem> FlameStream(Transform parent)
    {
        var core = Emitter(parent, "flameCore", Vector3.Zero);
        // Playing on awake is off and the rate is zero, so no flame appears until the gun emits
        // particles itself.
        core.playOnAwake = false;
        core.loop = false;
        core.rateOverTime = 0f;
        core.startLifetime = 0.55f;
        // Speed times lifetime sets the reach: 13 × 0.55 is about 7.2 units, matching the outer
        // tongue's 9 × 0.8. Change them together or one flame will outrun the other.
        core.startSpeed = 13f;
        core.startSize = 0.05f;
        core.endSizeMultiplier = 14f;
        core.startColor = new Color(1f, 0.78f, 0.35f, 0.45f);
        core.endColor = new Color(1f, 0.25f, 0.03f, 0f);
        core.gravityModifier = -0.25f;
        core.coneAngle = 6f;
        core.radius = 0.02f;
        core.additive = true;
        core.maxParticles = 48;
        // World space leaves particles on their own path once emitted; in local space the whole
        // flame would swing with the gun.
        core.simulationSpace = ParticleSpace.World;
        // Only the core gets the damage component, so changes to the outer tongue affect looks
        // alone.
        core.gameObject.AddComponent<flamedamage>();

        var outer = Emitter(parent, "flameOuter", Vector3.Zero);
        outer.playOnAwake = false;
        outer.loop = false;
        outer.rateOverTime = 0f;
        outer.startLifetime = 0.8f;
        outer.startSpeed = 9f;
        outer.startSize = 0.08f;
        outer.endSizeMultiplier = 14f;
        outer.startColor = new Color(1f, 0.42f, 0.08f, 0.6f);
        outer.endColor = new Color(0.3f, 0.12f, 0.06f, 0f);
        outer.gravityModifier = -0.45f;
        outer.coneAngle = 11f;
        outer.radius = 0.03f;
        outer.additive = false;
        // With a life of 0.8 seconds this cap sustains 80 particles a second; the core's 48 over
        // 0.55 seconds allows about 87. Emitting faster than that adds nothing.
        outer.maxParticles = 64;
        outer.simulationSpace = ParticleSpace.World;
        // The order is core first, then outer, which matters to a caller that picks them by index.
        return new List<ParticleSystem> { core, outer };
    }
}
