/*
 * Builds the templates for tracers, impacts, blood, cases, the explosion and the head-shot bullet
 * in code, out of particle bursts, simple meshes and components. Each template sits in a Lazy, so
 * it is made on first use and the same Prefab object is returned from then on. Most are marked
 * through EffectPool.Reusable, which lets the pool park and reuse their instances; the explosion
 * and the bullet are not, so the pool instantiates those afresh. Builders put an EffectLife on the
 * root through Expire when the effect should end after a fixed time, and the pool reads that time
 * on each spawn.
 */
using static DeadshotOps.Game.PlayerBuild;

namespace DeadshotOps.Game;

/// <summary>
/// The shot and explosion effects: tracers, impacts by surface, blood, the head-shot bullet, spent cases and
/// explosions. Each template removes itself after its effect has played (or goes back to the
/// <see cref="EffectPool"/> that made it).
/// </summary>
public static class EffectsPrefabs
{
    /// <summary>
    /// One Prefab per effect is a rule here, because EffectPool files spent instances by reference:
    /// a property that built a new Prefab on each call would never find an instance to reuse.
    /// </summary>
    private static readonly Lazy<Prefab> tracer = new(() => EffectPool.Reusable(new Prefab("Tracer", BuildTracer)));
    /// <summary>
    /// The arguments are colour, puff count, puff speed, hole and puff gravity. Concrete throws 10
    /// particles at 2.2 and leaves a hole, so it stays 8 seconds; the version without a decal is
    /// gone after 1.2.
    /// </summary>
    private static readonly Lazy<Prefab> concrete = new(() => Impact("ImpactConcrete", new Color(0.62f, 0.6f, 0.56f, 0.9f), 10, 2.2f, true, 0.35f));
    private static readonly Lazy<Prefab> nodecal = new(() => Impact("ImpactNoDecal", new Color(0.55f, 0.52f, 0.48f, 0.8f), 8, 1.8f, false, 0.3f));
    private static readonly Lazy<Prefab> metal = new(() => Sparks("ImpactMetal"));
    private static readonly Lazy<Prefab> wood = new(() => Impact("ImpactWood", new Color(0.45f, 0.3f, 0.15f, 1f), 9, 2.5f, true, 0.5f));
    private static readonly Lazy<Prefab> water = new(() => Impact("ImpactWater", new Color(0.75f, 0.85f, 0.95f, 0.7f), 16, 3.2f, false, 1.2f));
    private static readonly Lazy<Prefab> glass = new(() => Impact("ImpactGlass", new Color(0.8f, 0.9f, 0.95f, 0.8f), 12, 2.8f, true, 0.8f));
    private static readonly Lazy<Prefab> melee = new(() => Impact("ImpactMelee", new Color(0.6f, 0.58f, 0.55f, 0.8f), 6, 1.2f, false, 0.2f));
    private static readonly Lazy<Prefab> bloodMelee = new(() => Blood("ImpactBloodMelee", 10, 1.6f));
    private static readonly Lazy<Prefab> bloodShot = new(() => Blood("ImpactBlood", 14, 2.4f));
    private static readonly Lazy<Prefab> bloodSplash = new(() => EffectPool.Reusable(new Prefab("BloodSplash", BuildBloodSplash)));
    private static readonly Lazy<Prefab> headShotBurst = new(() => EffectPool.Reusable(new Prefab("HeadShotBurst", BuildHeadShotBurst)));
    private static readonly Lazy<Prefab> caseRifle = new(() => EffectPool.Reusable(new Prefab("ShellCase", () => BuildCase(0.011f, 0.03f))));
    /// <summary>
    /// Not marked reusable, so EffectPool.Take falls through to a plain Instantiate, and
    /// EffectPool.Release destroys the instance because it carries no PooledEffect record. The
    /// bullet below works the same way.
    /// </summary>
    private static readonly Lazy<Prefab> explosion = new(() => new Prefab("Explosion", BuildExplosion));
    private static readonly Lazy<Prefab> bullet = new(() => new Prefab("Bullet", BuildBullet));

    public static Prefab Tracer => tracer.Value;
    public static Prefab ImpactConcrete => concrete.Value;
    public static Prefab ImpactNoDecal => nodecal.Value;
    public static Prefab ImpactMetal => metal.Value;
    public static Prefab ImpactWood => wood.Value;
    public static Prefab ImpactWater => water.Value;
    public static Prefab ImpactGlass => glass.Value;
    public static Prefab ImpactMelee => melee.Value;

    /// <summary>Entry 0 for melee strikes, entry 1 for shots.</summary>
    public static Prefab?[] ImpactBlood() => new Prefab?[] { bloodMelee.Value, bloodShot.Value };

    public static Prefab BloodSplash => bloodSplash.Value;
    public static Prefab HeadShotBurst => headShotBurst.Value;
    public static Prefab Shell => caseRifle.Value;
    public static Prefab Explosion => explosion.Value;

    /// <summary>The head-shot bullet: tagged "ActionBullet", with its own camera and a bright trail.</summary>
    public static Prefab Bullet => bullet.Value;

    /// <summary>Seconds a tracer stays on screen.</summary>
    public const float TracerLife = 0.06f;

    /// <summary>
    /// The object must be the template's root, since the pool looks for EffectLife there and not in
    /// children. A pooled instance is given back after this many seconds; one made by plain
    /// Instantiate destroys itself.
    /// </summary>
    private static void Expire(GameObject go, float seconds) => go.AddComponent<EffectLife>().seconds = seconds;

    private static GameObject BuildTracer()
    {
        var go = new GameObject("Tracer");
        var line = go.AddComponent<LineRenderer>();
        // Only the number of points is set here; their positions are left to whoever spawns the
        // tracer. The second point is the wider and brighter one, with alpha rising from 0.15 to
        // 0.85.
        line.positionCount = 2;
        line.startWidth = 0.012f;
        line.endWidth = 0.02f;
        line.startColor = new Color(1f, 0.95f, 0.7f, 0.15f);
        line.endColor = new Color(1f, 0.9f, 0.55f, 0.85f);
        // The pool returns it at the end of the first frame whose clock reaches the due time: at
        // 60 frames a second, 0.06 seconds ends on the fourth frame after the spawn.
        Expire(go, TracerLife);
        return go;
    }

    /// <summary>A one-shot burst of particles: the building block of every impact and blast.</summary>
    internal static ParticleSystem Burst(GameObject at, string name, Color color, int count, float speed, float size,
        float life, float gravity, float cone, bool additive = false, Vector3? euler = null, float endSize = 1.4f, float radius = 0.02f)
    {
        // Each burst gets a child node of its own, so one effect can layer several with different
        // directions and settings. The pool finds them by searching the instance's children and
        // restarts them on reuse.
        var go = Node(name, at.transform, Vector3.Zero, euler);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        // With no steady rate and no looping, the burst is the only emission, and the particle cap
        // equals its count so that all of it fits.
        ps.rateOverTime = 0f;
        ps.burstCount = count;
        ps.maxParticles = count;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.startLifetime = life;
        ps.endSizeMultiplier = endSize;
        ps.startColor = color;
        // The end colour is the start colour at zero alpha, so particles fade out instead of
        // vanishing at the end of their life.
        ps.endColor = color.WithAlpha(0f);
        ps.gravityModifier = gravity;
        ps.coneAngle = cone;
        ps.radius = radius;
        ps.additive = additive;
        ps.duration = life;
        return ps;
    }

    // Every impact: a puff along the surface normal (the template's up) and, on hard surfaces, a hole.
    private static Prefab Impact(string name, Color color, int count, float speed, bool hole, float gravity) => EffectPool.Reusable(new(name, () =>
    {
        var go = new GameObject(name);
        // Turning by -90 degrees about X swings the node's forward axis onto the template's up,
        // which is the surface normal for impacts.
        Burst(go, "puff", color, count, speed, 0.05f, 0.45f, gravity, 35f, false, new Vector3(-90f, 0f, 0f));
        // The dust is half as opaque as the puff, slower and longer lived, and its slightly
        // negative gravity lets it drift up.
        Burst(go, "dust", color.WithAlpha(color.a * 0.5f), 4, speed * 0.3f, 0.12f, 0.8f, -0.05f, 50f, false, new Vector3(-90f, 0f, 0f));
        // The quad is turned to lie flat on the surface and lifted by 0.004, so that it does not
        // flicker against the wall it lies on.
        if (hole) Part("hole", go.transform, Mesh.Quad, PlayerMaterials.Decal, new Vector3(0f, 0.004f, 0f), new Vector3(0.05f, 0.05f, 1f), new Vector3(90f, 0f, 0f));
        // Without a hole the effect need only outlast its dust, which lives 0.8 seconds; with one
        // it stays long after the particles have gone so the mark remains visible.
        Expire(go, hole ? 8f : 1.2f);
        return go;
    }));

    private static Prefab Sparks(string name) => EffectPool.Reusable(new(name, () =>
    {
        var go = new GameObject(name);
        // Additive particles make the sparks glow, which Impact's puff cannot do; that and the two
        // fixed colours are why metal has a recipe of its own.
        Burst(go, "sparks", new Color(1f, 0.8f, 0.35f, 1f), 14, 4f, 0.025f, 0.3f, 1f, 45f, true, new Vector3(-90f, 0f, 0f));
        Burst(go, "smoke", new Color(0.5f, 0.5f, 0.5f, 0.5f), 3, 0.6f, 0.1f, 0.7f, -0.05f, 30f, false, new Vector3(-90f, 0f, 0f));
        Part("hole", go.transform, Mesh.Quad, PlayerMaterials.Decal, new Vector3(0f, 0.004f, 0f), new Vector3(0.04f, 0.04f, 1f), new Vector3(90f, 0f, 0f));
        Expire(go, 8f);
        return go;
    }));

    private static Prefab Blood(string name, int count, float speed) => EffectPool.Reusable(new(name, () =>
    {
        var go = new GameObject(name);
        Burst(go, "blood", new Color(0.55f, 0.02f, 0.02f, 1f), count, speed, 0.025f, 0.45f, 1.2f, 40f, false, new Vector3(-90f, 0f, 0f));
        Burst(go, "mist", new Color(0.6f, 0.05f, 0.05f, 0.35f), 3, speed * 0.3f, 0.08f, 0.5f, 0.1f, 60f, false, new Vector3(-90f, 0f, 0f));
        // One second covers the longest particle life here, the mist's 0.5.
        Expire(go, 1f);
        return go;
    }));

    // Faces along the surface normal: a spray out of the wound.
    private static GameObject BuildBloodSplash()
    {
        // No EffectLife is added, so the pool sets no return time for this one; an instance goes
        // back when EffectPool.Release is called on it. The bursts keep their forward direction,
        // so the spawn rotation must point forward, not up, along the normal.
        var go = new GameObject("BloodSplash");
        Burst(go, "spray", new Color(0.6f, 0.02f, 0.02f, 1f), 22, 3.2f, 0.025f, 0.55f, 1.4f, 28f);
        Burst(go, "cloud", new Color(0.5f, 0.03f, 0.03f, 0.35f), 4, 0.8f, 0.1f, 0.7f, 0.05f, 60f);
        return go;
    }

    private static GameObject BuildHeadShotBurst()
    {
        var go = new GameObject("HeadShotBurst");
        Burst(go, "spray", new Color(0.65f, 0.02f, 0.02f, 1f), 36, 4.5f, 0.03f, 0.8f, 1.2f, 35f);
        Burst(go, "cloud", new Color(0.55f, 0.03f, 0.03f, 0.45f), 6, 1f, 0.12f, 0.9f, 0.05f, 70f);
        // A very short additive flash, 0.12 seconds against the spray's 0.8, spread over the
        // widest cone of the three.
        Burst(go, "flash", new Color(1f, 0.9f, 0.7f, 0.9f), 6, 1.5f, 0.06f, 0.12f, 0f, 90f, true);
        Expire(go, 2f);
        return go;
    }

    // A spent case: brass, light, and on the weapon layer until it first touches the world.
    private static GameObject BuildCase(float diameter, float length)
    {
        var go = new GameObject("ShellCase") { layer = WeaponLayer };
        // The turn about Z lays the cylinder's long axis along X, matching the box below, whose x
        // is the full length. The scale takes half the length, 0.015 for a 0.03 case, as suits a
        // cylinder mesh two units tall.
        Part("brass", go.transform, Mesh.Cylinder, PlayerMaterials.Brass, Vector3.Zero, new Vector3(diameter, length * 0.5f, diameter), new Vector3(0f, 0f, 90f), WeaponLayer);
        return ThrownCase(go, new Vector3(length, diameter, diameter), 2f);
    }

    /// <summary>What makes a built case a spent one: a box to bounce on, a light body, its clinks, its lifetime.</summary>
    internal static GameObject ThrownCase(GameObject go, Vector3 boxSize, float waitTime)
    {
        // Collider and body go on the root, so the whole case tumbles as one. On reuse the pool
        // zeroes the body's velocity and spin, so a case does not start with the motion of its
        // last throw.
        var box = go.AddComponent<BoxCollider>();
        box.size = boxSize;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.6f;
        rb.drag = 0.1f;
        var source = Source(go, 0.5f, true);
        var s = go.AddComponent<shell>();
        s.myAudioSource = source;
        s.shellsounds = PlayerAudio.ShellClinks();
        // A mask holding layer 0 alone.
        s.desiredmask = 1 << 0;
        s.waitTime = waitTime;
        return go;
    }

    private static GameObject BuildExplosion()
    {
        var go = new GameObject("Explosion");
        var fire = Part("fireball", go.transform, Mesh.Sphere, PlayerMaterials.Flash, Vector3.Zero, Vector3.One);
        var fade = fire.AddComponent<FireballFade>();
        fade.startSize = 0.6f;
        fade.endSize = 5f;
        fade.duration = 0.5f;
        Burst(go, "flames", new Color(1f, 0.6f, 0.15f, 1f), 40, 7f, 0.45f, 0.6f, -0.1f, 80f, true, new Vector3(-90f, 0f, 0f));
        // The smoke lives 2.4 seconds, the longest of the four bursts, and hangs on after the
        // flames are gone at 0.6. Removing the object sooner would cut it off.
        Burst(go, "smoke", new Color(0.16f, 0.15f, 0.14f, 0.8f), 24, 2.5f, 1.1f, 2.4f, -0.08f, 70f, false, new Vector3(-90f, 0f, 0f));
        Burst(go, "debris", new Color(0.25f, 0.2f, 0.15f, 1f), 26, 11f, 0.08f, 1.3f, 1.5f, 70f, false, new Vector3(-90f, 0f, 0f));
        Burst(go, "sparks", new Color(1f, 0.85f, 0.4f, 1f), 30, 14f, 0.04f, 0.6f, 0.8f, 85f, true, new Vector3(-90f, 0f, 0f));
        var source = Source(go, 1f, true);
        source.maxDistance = 120f;
        var boom = go.AddComponent<explosionForce>();
        boom.explodeSounds = PlayerAudio.Explosions();
        return go;
    }

    // The slow-motion bullet: a brass round with a glowing trail and a camera riding just behind and above it.
    private static GameObject BuildBullet()
    {
        var go = new GameObject("Bullet") { tag = "ActionBullet" };
        Part("round", go.transform, Mesh.Capsule, PlayerMaterials.Bullet, Vector3.Zero, new Vector3(0.014f, 0.02f, 0.014f), new Vector3(90f, 0f, 0f));
        Part("tip", go.transform, Mesh.Sphere, PlayerMaterials.Steel, new Vector3(0f, 0f, 0.02f), new Vector3(0.012f, 0.012f, 0.02f));
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.9f;
        trail.startWidth = 0.009f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.04f;
        trail.startColor = new Color(1f, 0.95f, 0.8f, 0.75f);
        trail.endColor = new Color(0.9f, 0.8f, 0.6f, 0f);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.03f;
        // A trigger without gravity, drag or physics rotation: contacts are reported but do not
        // push the round, so nothing in the physics bends its path or tumbles its camera.
        sphere.isTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.02f;
        rb.useGravity = false;
        rb.drag = 0f;
        rb.freezeRotation = true;
        Source(go, 0.8f);

        // The camera hangs from this node at a fixed offset, so moving or turning the mount
        // carries the camera with it, independently of the round's meshes.
        var mount = Node("cameraMount", go.transform, Vector3.Zero);
        // just behind and above the round, looking down the flight line at what it will hit
        var camAt = new Vector3(0.03f, 0.035f, -0.17f);
        var camGo = Node("BulletCamera", mount.transform, camAt);
        // Aims at a point 1.4 ahead on the flight line. From the camera's place that direction is
        // (-0.03, -0.035, 1.57), a downward tilt of about 1.3 degrees.
        camGo.transform.localRotation = Mathf.LookRotation(new Vector3(0f, 0f, 1.4f) - camAt, Vector3.UnitY);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 48f;
        cam.nearClipPlane = 0.01f;
        cam.farClipPlane = 600f;
        cam.depth = 5f;
        // Draws each layer except the weapon layer, so the held weapon and fresh cases stay out of
        // this view.
        cam.cullingMask = ~(1 << WeaponLayer);

        var flight = go.AddComponent<ActionBulletFlight>();
        flight.cameraMount = mount.transform;
        flight.arrivalBurst = HeadShotBurst;
        flight.flyby = PlayerAudio.BulletFlyby;
        return go;
    }
}
