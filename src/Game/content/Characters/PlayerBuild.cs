/*
 * Assembles simple models out of primitive meshes and supplies the materials they wear. Node makes
 * a placed, empty object; Part adds a renderer to one, and Box, Tube and Ball are Part with a
 * fixed mesh. Builders nest these calls, passing one result's transform as the next one's parent,
 * and can call SetLayer once the tree is complete. PlayerMaterials makes each shared look on first
 * read and returns that same instance afterwards, while its New methods return a separate material
 * per call.
 */
namespace DeadshotOps.Game;

/// <summary>Small helpers the player, gun, effect and pickup builders share: parts made of primitives.</summary>
internal static class PlayerBuild
{
    /// <summary>
    /// These are layer numbers, not masks: shift them, as in 1 &lt;&lt; WeaponLayer, before using
    /// them for a camera or a ray. They are looked up once, when the class is first used, so the
    /// layer names must be known by then.
    /// </summary>
    public static readonly int WeaponLayer = LayerMask.NameToLayer("Weapon");
    public static readonly int PlayerLayer = LayerMask.NameToLayer("Player");
    public static readonly int IgnoreRaycastLayer = LayerMask.NameToLayer("Ignore Raycast");
    public static readonly int PickupLayer = LayerMask.NameToLayer("Pickup");

    /// <summary>An empty child at a local placement.</summary>
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition, Vector3? localEuler = null, int layer = 0)
    {
        // The parent is given at construction, before the placement, so the position and angles
        // below are relative to it.
        var go = new GameObject(name, parent) { layer = layer };
        go.transform.localPosition = localPosition;
        // Without angles the rotation is left as the new object has it.
        if (localEuler is { } e) go.transform.localEulerAngles = e;
        return go;
    }

    /// <summary>A drawn primitive: <paramref name="size"/> is the local scale of the unit mesh.</summary>
    public static GameObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition,
        Vector3 size, Vector3? localEuler = null, int layer = 0)
    {
        var go = Node(name, parent, localPosition, localEuler, layer);
        // The scale sits on the object itself, so anything parented to a part is stretched with
        // it. Hang further pieces on an unscaled Node instead, as the rig does with its hand and
        // knife. Only a renderer is added here, no collider.
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return go;
    }

    /// <summary>
    /// Size gives full edge lengths along the box's own axes, before the optional rotation turns
    /// it.
    /// </summary>
    public static GameObject Box(string name, Transform parent, Material m, Vector3 pos, Vector3 size, Vector3? euler = null, int layer = 0) =>
        Part(name, parent, Mesh.Cube, m, pos, size, euler, layer);

    /// <summary>A cylinder lying along local +Z (diameter, length).</summary>
    public static GameObject Tube(string name, Transform parent, Material m, Vector3 pos, float diameter, float length, int layer = 0) =>
        Part(name, parent, Mesh.Cylinder, m, pos, new Vector3(diameter, length * 0.5f, diameter), new Vector3(90f, 0f, 0f), layer);

    /// <summary>
    /// One diameter fills all three axes, so the ball stays round as long as its parents are not
    /// scaled unevenly.
    /// </summary>
    public static GameObject Ball(string name, Transform parent, Material m, Vector3 pos, float diameter, int layer = 0) =>
        Part(name, parent, Mesh.Sphere, m, pos, new Vector3(diameter), null, layer);

    /// <summary>Sets the layer of a whole tree (view models live on the weapon camera's layer).</summary>
    public static void SetLayer(GameObject root, int layer)
    {
        // Overwrites the layer of the root and then of each descendant, whatever they had before.
        // Objects attached afterwards are not covered, so call it last, as the grenade and knife
        // arms do just before they are hidden.
        root.layer = layer;
        var t = root.transform;
        for (var i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i).gameObject, layer);
    }

    /// <summary>A quiet source for effects: it plays only when asked.</summary>
    public static AudioSource Source(GameObject go, float volume = 1f, bool spatial = false)
    {
        // Each call adds another source, even on the same object. The player relies on this to
        // have separate footstep and voice sources, each with its own volume and clip.
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.volume = volume;
        // Left out, the blend keeps the component's default, which suits sounds belonging to the
        // player's own view.
        if (spatial) s.spatialBlend = 1f;
        return s;
    }
}

/// <summary>The looks of guns, hands and effects; one instance each, shared so they batch.</summary>
internal static class PlayerMaterials
{
    /// <summary>
    /// Each material is created on first read, so looks that a level doesn't use cost nothing.
    /// </summary>
    private static readonly Lazy<Material> gunmetal = new(() => new Material("Gunmetal", new Color(0.3f, 0.31f, 0.33f)));
    private static readonly Lazy<Material> polymer = new(() => new Material("GunPolymer", new Color(0.16f, 0.16f, 0.17f)));
    private static readonly Lazy<Material> tan = new(() => new Material("GunTan", new Color(0.48f, 0.41f, 0.29f)));
    private static readonly Lazy<Material> steel = new(() => new Material("GunSteel", new Color(0.42f, 0.43f, 0.45f)));
    private static readonly Lazy<Material> brass = new(() => new Material("Brass", new Color(0.83f, 0.63f, 0.24f)) { emission = new Color(0.08f, 0.05f, 0.01f) });
    private static readonly Lazy<Material> sightDot = new(() => new Material("SightDot", new Color(1f, 0.1f, 0.05f), MaterialMode.Unlit));
    /// <summary>
    /// The flash and the bullet hole use the transparent mode along with an alpha below one, so
    /// what lies behind shows through: 10 percent for the flash, 15 for the hole.
    /// </summary>
    private static readonly Lazy<Material> flash = new(() => new Material("MuzzleFlash", new Color(1f, 0.78f, 0.35f, 0.9f), MaterialMode.Transparent) { emission = new Color(1f, 0.7f, 0.3f) });
    private static readonly Lazy<Material> tracer = new(() => new Material("Tracer", new Color(1f, 0.92f, 0.6f, 0.85f), MaterialMode.Unlit));
    private static readonly Lazy<Material> grenadeBody = new(() => new Material("GrenadeBody", new Color(0.22f, 0.27f, 0.16f)));
    /// <summary>
    /// The stripes come from the material's pattern settings, so the barrel needs no texture;
    /// patternColor is the second colour beside the red.
    /// </summary>
    private static readonly Lazy<Material> barrelRed = new(() => new Material("ExplosiveBarrel", new Color(0.62f, 0.09f, 0.06f)) { pattern = SurfacePattern.Stripes, patternColor = new Color(0.85f, 0.7f, 0.1f), patternScale = 3f });
    private static readonly Lazy<Material> wreck = new(() => new Material("BarrelWreck", new Color(0.12f, 0.1f, 0.09f)));
    private static readonly Lazy<Material> medkit = new(() => new Material("Medkit", new Color(0.93f, 0.93f, 0.9f)));
    private static readonly Lazy<Material> redCross = new(() => new Material("RedCross", new Color(0.85f, 0.05f, 0.05f)) { emission = new Color(0.25f, 0f, 0f) });
    private static readonly Lazy<Material> cash = new(() => new Material("Cash", new Color(0.25f, 0.62f, 0.27f)) { emission = new Color(0.03f, 0.08f, 0.03f) });
    private static readonly Lazy<Material> gold = new(() => new Material("Gold", new Color(0.95f, 0.75f, 0.2f)) { emission = new Color(0.2f, 0.14f, 0.02f) });
    private static readonly Lazy<Material> ammoBox = new(() => new Material("AmmoBox", new Color(0.3f, 0.33f, 0.2f)));
    private static readonly Lazy<Material> decal = new(() => new Material("BulletHole", new Color(0.05f, 0.05f, 0.05f, 0.85f), MaterialMode.Transparent));
    private static readonly Lazy<Material> bullet = new(() => new Material("ActionBullet", new Color(0.9f, 0.7f, 0.3f)) { emission = new Color(0.35f, 0.22f, 0.05f) });
    private static readonly Lazy<Material> blade = new(() => new Material("KnifeBlade", new Color(0.7f, 0.72f, 0.75f)) { emission = new Color(0.05f, 0.05f, 0.06f) });

    /// <summary>
    /// Callers get the shared instance, not a copy, so changing its colour changes each object that
    /// wears it. For a look that varies per character, add a method that makes a new material, like
    /// NewArms.
    /// </summary>
    public static Material Gunmetal => gunmetal.Value;
    public static Material Polymer => polymer.Value;
    public static Material Tan => tan.Value;
    public static Material Steel => steel.Value;
    public static Material Brass => brass.Value;
    public static Material SightDot => sightDot.Value;
    public static Material Flash => flash.Value;
    public static Material Tracer => tracer.Value;
    public static Material GrenadeBody => grenadeBody.Value;
    public static Material BarrelRed => barrelRed.Value;
    public static Material Wreck => wreck.Value;
    public static Material Medkit => medkit.Value;
    public static Material RedCross => redCross.Value;
    public static Material Cash => cash.Value;
    public static Material Gold => gold.Value;
    public static Material AmmoBox => ammoBox.Value;
    public static Material Decal => decal.Value;
    public static Material Bullet => bullet.Value;
    public static Material Blade => blade.Value;

    /// <summary>A fresh arms look per rig: the level swaps its colour or texture per character.</summary>
    public static Material NewArms() => new("PlayerArms", new Color(0.78f, 0.58f, 0.45f));

    /// <summary>Sleeves of the player's jacket.</summary>
    public static Material NewSleeves() => new("PlayerSleeves", new Color(0.2f, 0.24f, 0.17f));
}
