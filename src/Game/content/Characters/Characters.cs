/*
 * Holds the shop's line-up as one table and turns an entry of it into a standing model. Build
 * looks the entry up with Get, makes a root with an animator and a skeleton, and hands both the
 * look and that character's materials to Dress, which hangs primitive shapes on the joints and
 * leaves the head to Head. The rifle node comes back up the same path, so the pose can be given
 * it. Materials are made lazily and kept in static fields, so building a character again adds
 * objects but no materials. The static fields depend on their textual order: the skin colours feed
 * the table, and the table feeds the material slots.
 */
namespace DeadshotOps.Game;

/// <summary>What a character wears on its head.</summary>
internal enum Headgear { PatrolCap, BoonieHat, VisorHelmet, FurHood, Bandana, NightVision, Beret }

/// <summary>How a character is dressed: colours of the uniform, the vest and the trim, and its headgear and gear.</summary>
internal sealed record CharacterLook(
    Color uniform,
    Color uniformPattern,
    SurfacePattern pattern,
    Color vest,
    Color trim,
    Color skin,
    Headgear headgear,
    bool backpack = false,
    bool bandolier = false,
    bool kneePads = false,
    bool shoulderPads = false);

/// <summary>One character of the shop: name, price, the four bars (per cent) and its look.</summary>
internal sealed record CharacterEntry(string name, int price, float range, float damage, float fireRate, float scope, CharacterLook look);

/// <summary>
/// The playable characters, in the shop's order (character 0 is every profile's own), and their models: primitive
/// humanoids from <see cref="Humanoid"/> that idle on the shop's stand with the soldier's pose.
/// </summary>
internal static class Characters
{
    /// <summary>
    /// Both skin tones have to stay above All: static initialisers run from top to bottom, and the
    /// table reads them while it is being built. Below it, each entry would receive a colour that
    /// is not set yet.
    /// </summary>
    private static readonly Color Skin = new(0.78f, 0.6f, 0.46f);
    private static readonly Color DarkSkin = new(0.45f, 0.32f, 0.24f);

    /// <summary>
    /// A character's number is its position here, and Get, Build and the material slots all go by
    /// it, so a row inserted in the middle changes what every later number means. The four figures
    /// after the price are range, damage, fire rate and scope: RECRUIT has 40, 35, 45 and 30.
    /// </summary>
    public static readonly CharacterEntry[] All =
    {
        new("RECRUIT", 0, 40f, 35f, 45f, 30f, new CharacterLook(
            new Color(0.36f, 0.4f, 0.26f), new Color(0.28f, 0.31f, 0.2f), SurfacePattern.Noise,
            new Color(0.3f, 0.27f, 0.2f), new Color(0.2f, 0.18f, 0.14f), Skin, Headgear.PatrolCap)),
        new("DESERT RANGER", 1500, 70f, 45f, 50f, 60f, new CharacterLook(
            new Color(0.74f, 0.63f, 0.44f), new Color(0.6f, 0.48f, 0.32f), SurfacePattern.Noise,
            new Color(0.55f, 0.45f, 0.3f), new Color(0.35f, 0.25f, 0.15f), Skin, Headgear.BoonieHat, backpack: true)),
        new("URBAN SWAT", 3000, 50f, 75f, 60f, 45f, new CharacterLook(
            new Color(0.12f, 0.14f, 0.2f), new Color(0.08f, 0.09f, 0.13f), SurfacePattern.None,
            new Color(0.06f, 0.06f, 0.07f), new Color(0.75f, 0.75f, 0.78f), DarkSkin, Headgear.VisorHelmet, kneePads: true, shoulderPads: true)),
        new("ARCTIC SCOUT", 4500, 85f, 50f, 55f, 80f, new CharacterLook(
            new Color(0.88f, 0.9f, 0.92f), new Color(0.66f, 0.7f, 0.74f), SurfacePattern.Noise,
            new Color(0.55f, 0.6f, 0.64f), new Color(0.3f, 0.34f, 0.4f), Skin, Headgear.FurHood, backpack: true)),
        new("JUNGLE COMMANDO", 6000, 60f, 80f, 75f, 50f, new CharacterLook(
            new Color(0.22f, 0.36f, 0.16f), new Color(0.1f, 0.2f, 0.08f), SurfacePattern.Noise,
            new Color(0.3f, 0.22f, 0.12f), new Color(0.7f, 0.1f, 0.08f), DarkSkin, Headgear.Bandana, bandolier: true)),
        new("NIGHT OPS", 8000, 75f, 85f, 85f, 90f, new CharacterLook(
            new Color(0.08f, 0.08f, 0.09f), new Color(0.14f, 0.14f, 0.16f), SurfacePattern.Stripes,
            new Color(0.16f, 0.17f, 0.16f), new Color(0.2f, 1f, 0.35f), Skin, Headgear.NightVision, kneePads: true)),
        new("MARINE OFFICER", 10000, 90f, 90f, 80f, 85f, new CharacterLook(
            new Color(0.1f, 0.16f, 0.34f), new Color(0.07f, 0.11f, 0.25f), SurfacePattern.None,
            new Color(0.85f, 0.85f, 0.82f), new Color(0.62f, 0.08f, 0.1f), Skin, Headgear.Beret, shoulderPads: true)),
    };

    public static int Count => All.Length;

    /// <summary>
    /// Shared by all characters, unlike the sets below, because boots and gun metal do not vary
    /// with the look.
    /// </summary>
    private static readonly Lazy<Material> boots = new(() => new Material("CharacterBoots", new Color(0.1f, 0.09f, 0.08f)));
    private static readonly Lazy<Material> gunMetal = new(() => new Material("CharacterRifle", new Color(0.14f, 0.14f, 0.15f)));
    /// <summary>
    /// The alpha of 0.55 goes with the transparent mode, so the stand stays visible through the
    /// glow.
    /// </summary>
    private static readonly Lazy<Material> glow = new(() => new Material("CharacterHighlight", new Color(1f, 0.62f, 0.1f, 0.55f), MaterialMode.Transparent)
    {
        emission = new Color(1f, 0.55f, 0.1f),
    });

    // one set of materials per character, made on first use and shared by every later build of it
    private static readonly Lazy<Material[]>[] materials = MakeMaterialSlots();

    /// <summary>
    /// These four numbers are the order of the array built in MakeMaterialSlots and read in Dress.
    /// Nothing checks one against the other, so reordering either alone would put, say, the vest's
    /// stripes on the skin.
    /// </summary>
    private const int UniformSlot = 0;
    private const int VestSlot = 1;
    private const int TrimSlot = 2;
    private const int SkinSlot = 3;

    /// <summary>
    /// Fills one lazy slot per table row, so only the characters that are really built cost
    /// materials. It reads All, which is why the materials field has to be declared after the
    /// table.
    /// </summary>
    private static Lazy<Material[]>[] MakeMaterialSlots()
    {
        var slots = new Lazy<Material[]>[All.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            // The entry is copied to a local inside the loop because the lambda runs much later.
            // Capturing i instead would share one variable between all the lambdas, and by then it
            // would equal All.Length and index past the end.
            var e = All[i];
            // The array order is uniform, vest, trim, skin, as the slot constants expect. Night
            // vision gets an unlit trim that emits its own colour, so the goggle tubes shine green
            // whatever the lighting; the other looks have a plain lit trim.
            slots[i] = new Lazy<Material[]>(() => new[]
            {
                new Material("Char" + e.name + "Uniform", e.look.uniform) { pattern = e.look.pattern, patternScale = 7f, patternColor = e.look.uniformPattern },
                new Material("Char" + e.name + "Vest", e.look.vest) { pattern = SurfacePattern.Stripes, patternScale = 10f, patternColor = Darker(e.look.vest) },
                e.look.headgear == Headgear.NightVision
                    ? new Material("Char" + e.name + "Trim", e.look.trim, MaterialMode.Unlit) { emission = e.look.trim }
                    : new Material("Char" + e.name + "Trim", e.look.trim),
                new Material("Char" + e.name + "Skin", e.look.skin),
            });
        }
        return slots;
    }

    /// <summary>
    /// Gives the vest its stripe colour by taking 80% of each channel: RECRUIT's (0.3, 0.27, 0.2)
    /// becomes (0.24, 0.216, 0.16). Alpha is not carried over from the input.
    /// </summary>
    private static Color Darker(Color c) => new(c.r * 0.8f, c.g * 0.8f, c.b * 0.8f);

    /// <summary>The character of a number; a number outside the table logs a warning and gives character 0.</summary>
    public static CharacterEntry Get(int index)
    {
        // The cast to uint folds both range checks into one: -1 turns into 4294967295, which fails
        // the comparison just as 7 does with seven rows.
        if ((uint)index < (uint)All.Length) return All[index];
        Debug.LogWarning("Character " + index + " is not in the shop's line-up; showing character 0.");
        return All[0];
    }

    /// <summary>
    /// A character's model standing at the origin, facing +Z, idling: the soldier's pose driven by an animator whose
    /// parameters stay at rest, so it breathes and holds its rifle low.
    /// </summary>
    public static GameObject Build(int index)
    {
        // Get has already warned and fallen back when the number is out of range, but the object's
        // name below keeps the number as asked: 9 gives "Character9 RECRUIT".
        var e = Get(index);
        var root = new GameObject("Character" + index + " " + e.name);
        var animator = root.AddComponent<Animator>();
        animator.AddParameter("isRun", AnimatorControllerParameterType.Bool);
        animator.AddParameter("isBackward", AnimatorControllerParameterType.Bool);
        animator.AddParameter("Shoot", AnimatorControllerParameterType.Float);
        var rig = Humanoid.Skeleton(root);
        // The materials are indexed directly, not through Get, so the same range test is repeated
        // here. Its fallback must stay the one Get uses, or a character would wear another's
        // colours.
        var rifle = Dress(rig, e.look, materials[(uint)index < (uint)All.Length ? index : 0].Value);
        Humanoid.Pose(rig, HumanoidStyle.Soldier).rifle = rifle;
        return root;
    }

    /// <summary>The glowing ring the shop puts under the character on view.</summary>
    public static GameObject BuildHighlight(string name)
    {
        // The caller gets an object without a parent and places it; the local offset below then
        // counts from whatever it is attached to.
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cylinder;
        r.material = glow.Value;
        // Squashing the cylinder to 0.01 in height leaves a flat disc 1.1 wide, and the small lift
        // keeps its centre off the ground plane.
        go.transform.localScale = new Vector3(1.1f, 0.01f, 1.1f);
        go.transform.localPosition = new Vector3(0f, 0.01f, 0f);
        return go;
    }

    /// <summary>
    /// Every piece is placed in its joint's own space, so it follows when the pose turns that
    /// joint. Returns the rifle node, not a renderer, so that moving it carries all the gun's
    /// pieces along.
    /// </summary>
    private static Transform Dress(HumanoidRig rig, CharacterLook look, Material[] m)
    {
        var cloth = m[UniformSlot];
        var vest = m[VestSlot];
        var trim = m[TrimSlot];
        var skin = m[SkinSlot];
        var boot = boots.Value;

        Humanoid.Look(rig.hips, Mesh.Cube, cloth, Vector3.Zero, new Vector3(0.36f, 0.18f, 0.22f));
        Humanoid.Look(rig.hips, Mesh.Cube, boot, new Vector3(0f, 0.08f, 0f), new Vector3(0.38f, 0.05f, 0.24f));

        var t = rig.torso;
        Humanoid.Look(t, Mesh.Cube, cloth, new Vector3(0f, 0.33f, 0f), new Vector3(0.38f, 0.54f, 0.21f));
        // The vest is larger than the shirt in width and depth, so it covers it: its front lies at
        // 0.14 against the shirt's 0.105. Faces at equal depth would flicker.
        Humanoid.Look(t, Mesh.Cube, vest, new Vector3(0f, 0.37f, 0.005f), new Vector3(0.42f, 0.34f, 0.27f));
        // Three pouches at x = -0.11, 0 and 0.11; at 0.09 wide they leave gaps of 0.02. Their
        // backs sink 0.02 into the vest, so no slit shows.
        for (var i = -1; i <= 1; i++)
        {
            Humanoid.Look(t, Mesh.Cube, vest, new Vector3(i * 0.11f, 0.25f, 0.145f), new Vector3(0.09f, 0.11f, 0.05f));
        }
        Humanoid.Look(t, Mesh.Capsule, skin, new Vector3(0f, 0.61f, 0f), new Vector3(0.1f, 0.05f, 0.1f));
        if (look.backpack)
        {
            // The model faces +Z, so the pack sits at negative Z. It reaches forward to -0.12,
            // just inside the vest's back at -0.13, which keeps it from floating.
            Humanoid.Look(t, Mesh.Cube, vest, new Vector3(0f, 0.36f, -0.2f), new Vector3(0.32f, 0.42f, 0.16f));
            Humanoid.Look(t, Mesh.Cylinder, trim, new Vector3(0f, 0.6f, -0.2f), new Vector3(0.1f, 0.16f, 0.1f), new Vector3(0f, 0f, 90f));
        }
        if (look.bandolier)
        {
            // One strap for the chest and one for the back, each just proud of the vest: 0.165
            // against 0.14 in front, -0.135 against -0.13 behind.
            Humanoid.Look(t, Mesh.Cube, trim, new Vector3(0f, 0.34f, 0.15f), new Vector3(0.07f, 0.62f, 0.03f), new Vector3(0f, 0f, 38f));
            Humanoid.Look(t, Mesh.Cube, trim, new Vector3(0f, 0.34f, -0.12f), new Vector3(0.07f, 0.62f, 0.03f), new Vector3(0f, 0f, -38f));
        }

        Head(rig.head, look.headgear, cloth, trim, skin);

        // Left and right share one body because no offset in it has an X part; a piece set to one
        // side would need its sign flipped for the other arm.
        foreach (var (upper, fore) in new[] { (rig.upperArmL, rig.forearmL), (rig.upperArmR, rig.forearmR) })
        {
            Humanoid.Limb(upper, cloth, 0.03f, 0.33f, 0.115f);
            Humanoid.Limb(fore, cloth, 0.02f, 0.27f, 0.1f);
            Humanoid.Look(fore, Mesh.Cube, skin, new Vector3(0f, -0.3f, 0f), new Vector3(0.08f, 0.09f, 0.09f));
            if (look.shoulderPads) Humanoid.Look(upper, Mesh.Sphere, trim, new Vector3(0f, 0.01f, 0f), new Vector3(0.17f, 0.12f, 0.17f));
        }
        foreach (var (thigh, shin) in new[] { (rig.thighL, rig.shinL), (rig.thighR, rig.shinR) })
        {
            Humanoid.Limb(thigh, cloth, 0.04f, 0.47f, 0.16f);
            Humanoid.Limb(shin, cloth, 0.02f, 0.38f, 0.13f);
            Humanoid.Look(shin, Mesh.Cube, boot, new Vector3(0f, -0.39f, 0.045f), new Vector3(0.12f, 0.1f, 0.26f));
            // The pad hangs on the shin, not the thigh, so it turns with the lower leg when the
            // knee bends.
            if (look.kneePads) Humanoid.Look(shin, Mesh.Cube, trim, new Vector3(0f, -0.02f, 0.07f), new Vector3(0.12f, 0.11f, 0.05f));
        }

        // The rifle is a child of the torso, not of a hand, so arm movement alone does not carry
        // it.
        var rifle = Humanoid.Node("Rifle", t, new Vector3(0.11f, 0.4f, 0.2f));
        var metal = gunMetal.Value;
        Humanoid.Look(rifle, Mesh.Cube, metal, new Vector3(0f, 0f, 0.1f), new Vector3(0.05f, 0.09f, 0.36f));
        Humanoid.Look(rifle, Mesh.Cylinder, metal, new Vector3(0f, 0.015f, 0.44f), new Vector3(0.025f, 0.13f, 0.025f), new Vector3(90f, 0f, 0f));
        Humanoid.Look(rifle, Mesh.Cube, metal, new Vector3(0f, -0.1f, 0.15f), new Vector3(0.04f, 0.16f, 0.07f), new Vector3(15f, 0f, 0f));
        // The stock takes the vest's material, which makes it the one part of the gun that differs
        // between characters.
        Humanoid.Look(rifle, Mesh.Cube, vest, new Vector3(0f, -0.02f, -0.17f), new Vector3(0.045f, 0.08f, 0.22f));
        return rifle;
    }

    /// <summary>
    /// The bare head is made first for every look, and the headgear goes over it, so each piece
    /// must reach beyond the skull to be seen. A new Headgear value without a case here would give
    /// a bare head and no error.
    /// </summary>
    private static void Head(Transform h, Headgear gear, Material cloth, Material trim, Material skin)
    {
        Humanoid.Look(h, Mesh.Sphere, skin, new Vector3(0f, 0.16f, 0f), new Vector3(0.21f, 0.25f, 0.23f));
        switch (gear)
        {
            case Headgear.PatrolCap:
                Humanoid.Look(h, Mesh.Cylinder, cloth, new Vector3(0f, 0.27f, 0f), new Vector3(0.23f, 0.05f, 0.24f));
                Humanoid.Look(h, Mesh.Cube, cloth, new Vector3(0f, 0.245f, 0.13f), new Vector3(0.17f, 0.02f, 0.08f), new Vector3(-8f, 0f, 0f));
                break;
            case Headgear.BoonieHat:
                Humanoid.Look(h, Mesh.Cylinder, cloth, new Vector3(0f, 0.245f, 0f), new Vector3(0.42f, 0.012f, 0.42f));
                Humanoid.Look(h, Mesh.Sphere, cloth, new Vector3(0f, 0.27f, 0f), new Vector3(0.24f, 0.13f, 0.25f));
                Humanoid.Look(h, Mesh.Cube, trim, new Vector3(0f, 0.262f, 0.118f), new Vector3(0.2f, 0.035f, 0.02f));
                break;
            case Headgear.VisorHelmet:
                Humanoid.Look(h, Mesh.Sphere, cloth, new Vector3(0f, 0.21f, -0.005f), new Vector3(0.27f, 0.26f, 0.28f));
                Humanoid.Look(h, Mesh.Cube, trim, new Vector3(0f, 0.19f, 0.125f), new Vector3(0.2f, 0.06f, 0.02f));
                break;
            case Headgear.FurHood:
                // The hood swallows the skull: its front is at 0.12, the skull's at 0.115. The
                // third sphere therefore puts a patch of skin back at 0.13, inside the fur edge.
                Humanoid.Look(h, Mesh.Sphere, cloth, new Vector3(0f, 0.18f, -0.03f), new Vector3(0.3f, 0.31f, 0.3f));
                Humanoid.Look(h, Mesh.Sphere, trim, new Vector3(0f, 0.17f, 0.07f), new Vector3(0.25f, 0.27f, 0.12f));
                Humanoid.Look(h, Mesh.Sphere, skin, new Vector3(0f, 0.16f, 0.1f), new Vector3(0.15f, 0.18f, 0.06f));
                break;
            case Headgear.Bandana:
                Humanoid.Look(h, Mesh.Cylinder, trim, new Vector3(0f, 0.22f, 0f), new Vector3(0.225f, 0.03f, 0.245f));
                Humanoid.Look(h, Mesh.Cube, trim, new Vector3(0.02f, 0.2f, -0.14f), new Vector3(0.04f, 0.1f, 0.02f), new Vector3(0f, 0f, 20f));
                break;
            case Headgear.NightVision:
                // A close mask slightly wider than the skull comes first, then the helmet; the two
                // tubes are turned by 90 degrees to point forward.
                Humanoid.Look(h, Mesh.Sphere, cloth, new Vector3(0f, 0.16f, -0.005f), new Vector3(0.225f, 0.265f, 0.24f));
                Humanoid.Look(h, Mesh.Sphere, cloth, new Vector3(0f, 0.23f, -0.01f), new Vector3(0.26f, 0.16f, 0.27f));
                Humanoid.Look(h, Mesh.Cylinder, trim, new Vector3(-0.045f, 0.2f, 0.14f), new Vector3(0.045f, 0.04f, 0.045f), new Vector3(90f, 0f, 0f));
                Humanoid.Look(h, Mesh.Cylinder, trim, new Vector3(0.045f, 0.2f, 0.14f), new Vector3(0.045f, 0.04f, 0.045f), new Vector3(90f, 0f, 0f));
                break;
            case Headgear.Beret:
                Humanoid.Look(h, Mesh.Sphere, trim, new Vector3(0.03f, 0.265f, -0.01f), new Vector3(0.26f, 0.07f, 0.25f), new Vector3(0f, 0f, -10f));
                Humanoid.Look(h, Mesh.Cube, trim, new Vector3(0f, 0.2f, 0.112f), new Vector3(0.02f, 0.02f, 0.01f));
                break;
        }
    }
}
