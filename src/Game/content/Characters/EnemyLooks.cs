/*
 * Dresses enemy skeletons as soldiers or zombies and synthesises the soldiers' rifle shot. Soldier
 * and Zombie each take a rig whose joints already exist, gather shapes for those joints in a
 * LookSet, and finish with Build, which has to come after the last shape. The colours come from
 * EnemyMaterials, where each material is made on first use and then handed out as the same
 * instance. The shot follows the same lazy pattern: the first read of it mixes the clip, and later
 * reads return that clip.
 */
using static DeadshotOps.Engine.AudioSynth;

namespace DeadshotOps.Game;

/// <summary>
/// The enemies' materials, one instance each: every limb of every soldier and zombie shares them (and the unit
/// primitives), so the renderer draws each look in one instanced call however many enemies stand in the level.
/// Per-enemy variety comes from renderer tints, which keep the batches. They dress small pieces only, so their fog is
/// worked out per vertex (<see cref="Material.fogPerVertex"/>).
/// </summary>
internal static class EnemyMaterials
{
    /// <summary>
    /// Nothing is created until the property of the same name is first read, so a level without
    /// zombies, for one, does not make their materials.
    /// </summary>
    private static readonly Lazy<Material> uniform = new(() => new Material("EnemyUniform", new Color(0.36f, 0.38f, 0.27f))
    {
        pattern = SurfacePattern.Noise,
        patternScale = 6f,
        patternColor = new Color(0.22f, 0.24f, 0.16f),
        fogPerVertex = true,
    });
    private static readonly Lazy<Material> vest = new(() => new Material("EnemyVest", new Color(0.24f, 0.22f, 0.18f))
    {
        pattern = SurfacePattern.Stripes,
        patternScale = 10f,
        patternColor = new Color(0.18f, 0.17f, 0.14f),
        fogPerVertex = true,
    });
    private static readonly Lazy<Material> balaclava = new(() => new Material("EnemyBalaclava", new Color(0.08f, 0.08f, 0.09f)) { fogPerVertex = true });
    private static readonly Lazy<Material> skin = new(() => new Material("EnemySkin", new Color(0.72f, 0.55f, 0.42f)) { fogPerVertex = true });
    private static readonly Lazy<Material> boots = new(() => new Material("EnemyBoots", new Color(0.1f, 0.09f, 0.08f)) { fogPerVertex = true });
    private static readonly Lazy<Material> rifle = new(() => new Material("EnemyRifle", new Color(0.12f, 0.12f, 0.13f)) { fogPerVertex = true });
    private static readonly Lazy<Material> rifleWood = new(() => new Material("EnemyRifleWood", new Color(0.42f, 0.26f, 0.14f)) { fogPerVertex = true });

    private static readonly Lazy<Material> rot = new(() => new Material("ZombieSkin", new Color(0.47f, 0.58f, 0.36f))
    {
        pattern = SurfacePattern.Noise,
        patternScale = 5f,
        patternColor = new Color(0.34f, 0.42f, 0.27f),
        fogPerVertex = true,
    });
    private static readonly Lazy<Material> rags = new(() => new Material("ZombieRags", new Color(0.42f, 0.38f, 0.33f))
    {
        pattern = SurfacePattern.Noise,
        patternScale = 9f,
        patternColor = new Color(0.26f, 0.2f, 0.17f),
        fogPerVertex = true,
    });
    private static readonly Lazy<Material> trousers = new(() => new Material("ZombieTrousers", new Color(0.2f, 0.22f, 0.3f))
    {
        pattern = SurfacePattern.Noise,
        patternScale = 7f,
        patternColor = new Color(0.14f, 0.13f, 0.14f),
        fogPerVertex = true,
    });
    private static readonly Lazy<Material> wound = new(() => new Material("ZombieWound", new Color(0.42f, 0.06f, 0.05f)) { fogPerVertex = true });
    /// <summary>
    /// Unlit with emission, so the eyes stay bright where the rest of the head is in shadow.
    /// </summary>
    private static readonly Lazy<Material> eyes = new(() => new Material("ZombieEyes", new Color(1f, 0.85f, 0.3f), MaterialMode.Unlit) { emission = new Color(1f, 0.7f, 0.2f), fogPerVertex = true });

    /// <summary>
    /// The one material here that leaves fogPerVertex at its default. It also colours the muzzle
    /// flash in Soldier.
    /// </summary>
    private static readonly Lazy<Material> tracer = new(() => new Material("EnemyTracer", new Color(1f, 0.62f, 0.25f), MaterialMode.Unlit) { emission = new Color(1f, 0.5f, 0.15f) });

    /// <summary>
    /// These properties return the shared instance itself, so changing a colour through one
    /// recolours every enemy that wears it. Use renderer tints for a single enemy.
    /// </summary>
    public static Material Uniform => uniform.Value;
    public static Material Vest => vest.Value;
    public static Material Balaclava => balaclava.Value;
    public static Material Skin => skin.Value;
    public static Material Boots => boots.Value;
    public static Material Rifle => rifle.Value;
    public static Material RifleWood => rifleWood.Value;
    public static Material Rot => rot.Value;
    public static Material Rags => rags.Value;
    public static Material Trousers => trousers.Value;
    public static Material Wound => wound.Value;
    public static Material Eyes => eyes.Value;
    public static Material Tracer => tracer.Value;
}

/// <summary>
/// How the enemies are dressed, on the bare skeleton: the same dress for the live enemy and for its ragdoll, built
/// as one renderer per joint and material (<see cref="LookSet"/>).
/// </summary>
internal static class EnemyLooks
{
    /// <summary>
    /// Adds a uniformed soldier with his rifle to the rig. Pieces of one material on one joint end
    /// up in one renderer, so reusing a material is cheaper than bringing in another: the torso's
    /// six shapes use three materials and make three renderers.
    /// </summary>
    public static void Soldier(HumanoidRig rig)
    {
        var looks = new LookSet();
        var cloth = EnemyMaterials.Uniform;
        var vest = EnemyMaterials.Vest;
        var dark = EnemyMaterials.Balaclava;
        looks.Add(rig.hips, Mesh.Cube, cloth, new Vector3(0f, 0f, 0f), new Vector3(0.36f, 0.18f, 0.22f));
        looks.Add(rig.hips, Mesh.Cube, EnemyMaterials.Boots, new Vector3(0f, 0.08f, 0f), new Vector3(0.38f, 0.05f, 0.24f));

        var t = rig.torso;
        looks.Add(t, Mesh.Cube, cloth, new Vector3(0f, 0.33f, 0f), new Vector3(0.38f, 0.54f, 0.21f));
        looks.Add(t, Mesh.Cube, vest, new Vector3(0f, 0.37f, 0.005f), new Vector3(0.42f, 0.34f, 0.27f));
        // The pouches reuse the vest's material and joint, so they add shapes but no renderer.
        for (var i = -1; i <= 1; i++)
        {
            looks.Add(t, Mesh.Cube, vest, new Vector3(i * 0.11f, 0.25f, 0.145f), new Vector3(0.09f, 0.11f, 0.05f));
        }
        looks.Add(t, Mesh.Capsule, EnemyMaterials.Skin, new Vector3(0f, 0.61f, 0f), new Vector3(0.1f, 0.05f, 0.1f));

        // a black balaclava with an eye slit, under a field cap
        var h = rig.head;
        looks.Add(h, Mesh.Sphere, dark, new Vector3(0f, 0.16f, 0f), new Vector3(0.22f, 0.26f, 0.24f));
        // The strip of skin has its front at 0.123, just beyond the balaclava's 0.12; set any
        // deeper it would vanish inside the sphere.
        looks.Add(h, Mesh.Cube, EnemyMaterials.Skin, new Vector3(0f, 0.19f, 0.108f), new Vector3(0.15f, 0.045f, 0.03f));
        looks.Add(h, Mesh.Sphere, cloth, new Vector3(0f, 0.26f, -0.005f), new Vector3(0.245f, 0.11f, 0.26f));
        looks.Add(h, Mesh.Cube, cloth, new Vector3(0f, 0.245f, 0.13f), new Vector3(0.17f, 0.02f, 0.08f), new Vector3(-8f, 0f, 0f));

        // One body serves both arms because no offset has an X part. The hands take the
        // balaclava's material and so read as gloves.
        foreach (var (upper, fore) in new[] { (rig.upperArmL, rig.forearmL), (rig.upperArmR, rig.forearmR) })
        {
            looks.Limb(upper, cloth, 0.03f, 0.33f, 0.115f);
            looks.Limb(fore, cloth, 0.02f, 0.27f, 0.1f);
            looks.Add(fore, Mesh.Cube, dark, new Vector3(0f, -0.3f, 0f), new Vector3(0.08f, 0.09f, 0.09f));
        }
        foreach (var (thigh, shin) in new[] { (rig.thighL, rig.shinL), (rig.thighR, rig.shinR) })
        {
            looks.Limb(thigh, cloth, 0.04f, 0.47f, 0.16f);
            looks.Limb(shin, cloth, 0.02f, 0.38f, 0.13f);
            // The knee pad borrows the vest's material and hangs on the shin, so it moves with the
            // lower leg.
            looks.Add(shin, Mesh.Cube, vest, new Vector3(0f, -0.02f, 0.06f), new Vector3(0.11f, 0.1f, 0.04f));
            looks.Add(shin, Mesh.Cube, EnemyMaterials.Boots, new Vector3(0f, -0.39f, 0.045f), new Vector3(0.12f, 0.1f, 0.26f));
        }

        // the rifle at the chest; the muzzle sits clear of the body so its bullets start outside it
        var rifle = Humanoid.Node("Rifle", t, new Vector3(0.11f, 0.4f, 0.2f));
        var metal = EnemyMaterials.Rifle;
        var wood = EnemyMaterials.RifleWood;
        // Five shapes in metal and wood become two renderers on the rifle node. The barrel's
        // cylinder is turned by 90 degrees about X to lie along +Z.
        looks.Add(rifle, Mesh.Cube, metal, new Vector3(0f, 0f, 0.1f), new Vector3(0.05f, 0.09f, 0.36f));
        looks.Add(rifle, Mesh.Cylinder, metal, new Vector3(0f, 0.015f, 0.44f), new Vector3(0.025f, 0.13f, 0.025f), new Vector3(90f, 0f, 0f));
        looks.Add(rifle, Mesh.Cube, metal, new Vector3(0f, -0.1f, 0.15f), new Vector3(0.04f, 0.16f, 0.07f), new Vector3(15f, 0f, 0f));
        looks.Add(rifle, Mesh.Cube, wood, new Vector3(0f, -0.02f, -0.17f), new Vector3(0.045f, 0.08f, 0.22f));
        looks.Add(rifle, Mesh.Cube, wood, new Vector3(0f, -0.005f, 0.31f), new Vector3(0.056f, 0.065f, 0.16f));
        // In torso space the muzzle is at 0.2 + 0.62 = 0.82 forward, while the vest ends at 0.14
        // and the pouches at 0.17. It shares the barrel's height of 0.015, so shots leave in line
        // with it. Shortening the rifle means moving this point too.
        var muzzle = Humanoid.Node("BulletInitializePoint", rifle, new Vector3(0f, 0.015f, 0.62f));
        // wired for the template's completeness; the brain does not drive it
        var flash = Humanoid.Look(muzzle, Mesh.Sphere, EnemyMaterials.Tracer, new Vector3(0f, 0f, 0.05f), new Vector3(0.09f, 0.09f, 0.16f)).gameObject;
        // The flash is made through Humanoid.Look and not through the LookSet because it needs an
        // object of its own: merged with other shapes it could not be switched off alone.
        flash.name = "MuzzleFlash";
        flash.SetActive(false);
        // Turns the gathered shapes into renderers; without this call the soldier would have only
        // his nodes and the hidden flash.
        looks.Build();
    }

    /// <summary>
    /// Works as Soldier does, on the same joints, but adds no rifle or muzzle node, so code that
    /// looks for those must allow for a zombie having none.
    /// </summary>
    public static void Zombie(HumanoidRig rig)
    {
        var looks = new LookSet();
        var skin = EnemyMaterials.Rot;
        var rags = EnemyMaterials.Rags;
        var pants = EnemyMaterials.Trousers;
        var wound = EnemyMaterials.Wound;
        looks.Add(rig.hips, Mesh.Cube, pants, Vector3.Zero, new Vector3(0.34f, 0.18f, 0.21f));

        var t = rig.torso;
        looks.Add(t, Mesh.Cube, rags, new Vector3(0f, 0.34f, 0f), new Vector3(0.37f, 0.48f, 0.2f));
        // The belly is slightly shallower than the shirt and reaches lower, so it shows only
        // beneath the hem: the shirt ends at 0.10 and the skin goes on down to 0.05.
        looks.Add(t, Mesh.Cube, skin, new Vector3(0.02f, 0.12f, 0f), new Vector3(0.33f, 0.14f, 0.18f));
        // torn strips hanging off the shirt, a wound through it
        looks.Add(t, Mesh.Cube, rags, new Vector3(-0.12f, 0.08f, 0.095f), new Vector3(0.08f, 0.14f, 0.02f), new Vector3(0f, 0f, 8f));
        // The strips at the front reach 0.105, just past the shirt's 0.10, and the one behind
        // mirrors that at -0.105. Their different tilts and lengths make the hem look torn.
        looks.Add(t, Mesh.Cube, rags, new Vector3(0.1f, 0.06f, 0.095f), new Vector3(0.06f, 0.18f, 0.02f), new Vector3(0f, 0f, -12f));
        looks.Add(t, Mesh.Cube, rags, new Vector3(0.05f, 0.07f, -0.095f), new Vector3(0.12f, 0.16f, 0.02f));
        // A slab only 0.01 thick, with its front at 0.107, so it lies on the shirt without
        // sticking out.
        looks.Add(t, Mesh.Cube, wound, new Vector3(-0.09f, 0.42f, 0.102f), new Vector3(0.09f, 0.11f, 0.01f), new Vector3(0f, 0f, 20f));
        looks.Add(t, Mesh.Capsule, skin, new Vector3(0f, 0.61f, 0f), new Vector3(0.1f, 0.05f, 0.1f));

        var h = rig.head;
        looks.Add(h, Mesh.Sphere, skin, new Vector3(0f, 0.16f, 0.01f), new Vector3(0.215f, 0.25f, 0.23f));
        // Both eyes share one material and joint and so cost a single renderer.
        looks.Add(h, Mesh.Sphere, EnemyMaterials.Eyes, new Vector3(-0.05f, 0.19f, 0.11f), new Vector3(0.04f, 0.035f, 0.03f));
        looks.Add(h, Mesh.Sphere, EnemyMaterials.Eyes, new Vector3(0.05f, 0.19f, 0.11f), new Vector3(0.04f, 0.035f, 0.03f));
        looks.Add(h, Mesh.Cube, wound, new Vector3(0f, 0.085f, 0.11f), new Vector3(0.1f, 0.035f, 0.03f));
        looks.Add(h, Mesh.Cube, wound, new Vector3(0.06f, 0.27f, 0.07f), new Vector3(0.05f, 0.03f, 0.05f));

        foreach (var (upper, fore) in new[] { (rig.upperArmL, rig.forearmL), (rig.upperArmR, rig.forearmR) })
        {
            // Rags and skin on the same joint make a torn sleeve over a bare arm. The shins below
            // repeat this with trousers, and the feet are bare skin where the soldier has boots.
            looks.Limb(upper, rags, 0.03f, 0.15f, 0.12f);
            looks.Limb(upper, skin, -0.1f, 0.22f, 0.085f);
            looks.Limb(fore, skin, 0.02f, 0.27f, 0.08f);
            looks.Add(fore, Mesh.Cube, skin, new Vector3(0f, -0.3f, 0.01f), new Vector3(0.08f, 0.1f, 0.05f));
        }
        foreach (var (thigh, shin) in new[] { (rig.thighL, rig.shinL), (rig.thighR, rig.shinR) })
        {
            looks.Limb(thigh, pants, 0.04f, 0.47f, 0.16f);
            looks.Limb(shin, pants, 0.02f, 0.2f, 0.135f);
            looks.Limb(shin, skin, -0.14f, 0.28f, 0.095f);
            looks.Add(shin, Mesh.Cube, skin, new Vector3(0f, -0.4f, 0.04f), new Vector3(0.1f, 0.07f, 0.22f));
        }
        looks.Build();
    }
}

/// <summary>The enemies' sounds, synthesised once per run on first use.</summary>
internal static class EnemyAudio
{
    private static readonly Lazy<AudioClip> shot = new(() => RifleCrack("enemyShot", 301));

    /// <summary>A soldier's rifle crack, short enough to be heard whole before its bullet lands.</summary>
    public static AudioClip Shot => shot.Value;

    /// <summary>
    /// Builds the shot from three layers: low-passed noise for the body, high-passed noise for the
    /// sharp start, and a falling sine for the thump. The name only labels the clip; the seed picks
    /// the noise.
    /// </summary>
    private static AudioClip RifleCrack(string name, int seed)
    {
        // All three layers use this one length, so they begin and end together in the mix.
        const float seconds = 0.24f;
        var crack = LowPass(ExpDecay(Noise(seconds, seed, 1f), 0.03f), 3200f);
        // Takes seed + 1, here 302 beside 301, so that this layer is not the same noise as the
        // crack. Its decay value is the smallest of the three, which confines it to the first
        // instant.
        var snap = HighPass(ExpDecay(Noise(seconds, seed + 1, 0.7f), 0.01f), 2200f);
        // The pitch drops from 180 to 70 Hz over the clip and gives the weight that the filtered
        // noise lacks.
        var thump = ExpDecay(Sweep(Waveform.Sine, 180f, 70f, seconds, 0.8f), 0.05f);
        // The layers' levels of 1, 0.7 and 0.8 can add up to more than full scale, so the mix is
        // soft-clipped, which also roughens it. Normalising comes last because clipping changes
        // the peak; in this order the clip ends at 0.9 whatever the drive.
        return ToClip(name, Normalize(SoftClip(Mix(crack, snap, thump), 2f), 0.9f));
    }
}
