/*
 * Builds the view models of two pump guns, a blaster, a sniper rifle and a pulse rifle from
 * primitive shapes. A builder hangs boxes and tubes under a ViewModelKit's model, makes clips from
 * the entry's tuning, gathers them in a ViewModelParts and passes that to Finish; the returned
 * form then gets its special fields, and Done wraps it. Clips are given moving nodes by name
 * together with their rest positions, so names and rests must stay in step with the nodes. Shell
 * prefabs, hull materials and the scope mask are lazy statics shared between builds.
 */
using static DeadshotOps.Game.PlayerBuild;

namespace DeadshotOps.Game;

// The pump guns, the blaster, the sniper rifle and the pulse rifle.
internal static partial class GunModels
{
    /// <summary>
    /// The colour given here only picks a material inside BuildHull; the tint that shows is set on
    /// redHull or yellowHull below, so a new shade belongs there.
    /// </summary>
    private static readonly Lazy<Prefab> shotShell = new(() => new Prefab("ShotShell", () => BuildHull("ShotShell", new Color(0.7f, 0.1f, 0.08f))));
    private static readonly Lazy<Prefab> slugShell = new(() => new Prefab("SlugShell", () => BuildHull("SlugShell", new Color(0.8f, 0.65f, 0.12f))));
    private static readonly Lazy<Material> redHull = new(() => new Material("ShotShellHull", new Color(0.7f, 0.1f, 0.08f)));
    private static readonly Lazy<Material> yellowHull = new(() => new Material("SlugShellHull", new Color(0.8f, 0.65f, 0.12f)));

    /// <summary>
    /// Built when the first sniper rifle asks for it, then shared by later ones. The thread mode
    /// lets one caller build while others wait, so two builds at once can't make two masks.
    /// </summary>
    private static readonly Lazy<Texture2D> scopeMask = new(BuildScopeMask, LazyThreadSafetyMode.ExecutionAndPublication);

    // Black with a clear round middle, the rim darkening towards it.
    private static Texture2D BuildScopeMask()
    {
        const int size = 128;
        var t = new Texture2D(size, size, "ScopeMask");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Adding a half samples the pixel's middle, then maps the texture to -1..1: x = 0
                // gives -0.996 and x = 127 gives 0.996. Sampling at the pixel's corner would put
                // the circle off centre.
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha is 0 up to radius 0.86 and 1 from 0.96 on, so r = 0.91 gives 0.5. The
                // middle of a side lies at about 0.996, so the mask is opaque along its whole
                // border; the corners, at about 1.41, need the clamp.
                var a = Mathf.Clamp01((r - 0.86f) / 0.1f);
                t.SetPixel(x, y, new Color(0f, 0f, 0f, a));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A spent shotgun hull: plastic with a brass head, thrown like a case.</summary>
    private static GameObject BuildHull(string name, Color hull)
    {
        var go = new GameObject(name) { layer = WeaponLayer };
        // Green alone decides: the shotgun's 0.1 takes the red material, the slug's 0.65 the
        // yellow one. A third colour would still land on one of these two.
        var look = hull.g > 0.5f ? yellowHull.Value : redHull.Value;
        Part("hull", go.transform, Mesh.Cylinder, look, new Vector3(0f, 0f, 0.006f), new Vector3(0.019f, 0.022f, 0.019f), new Vector3(90f, 0f, 0f), WeaponLayer);
        Part("head", go.transform, Mesh.Cylinder, PlayerMaterials.Brass, new Vector3(0f, 0f, -0.02f), new Vector3(0.02f, 0.006f, 0.02f), new Vector3(90f, 0f, 0f), WeaponLayer);
        return EffectsPrefabs.ThrownCase(go, new Vector3(0.02f, 0.02f, 0.055f), 2.5f);
    }

    /// <summary>
    /// Height of the sight line in the model. The iron sights in PumpGun and the pose from
    /// GunPoses.Rifle both take this constant, so the sights and the aim change together.
    /// </summary>
    private const float ShotgunSight = 0.05f;
    private const float SlugSight = 0.056f;

    // A pump gun's body: receiver, barrel over a magazine tube, the pump, a stock; the left hand rides the pump.
    private sealed class PumpBody
    {
        /// <summary>
        /// The compiler insists on the five nodes but not on the two vectors: leaving those out
        /// would give zero rests without an error, and the strokes would be built around the
        /// model's origin.
        /// </summary>
        public required Transform pump;
        public required Transform leftHand;
        public required Transform heldShell;
        public required Transform muzzle;
        public required Transform port;
        public Vector3 pumpRest;
        public Vector3 handRest;
    }

    /// <summary>
    /// Builds what the two pump guns share and returns the nodes their clips and effects need. The
    /// receiver, pump and hands have fixed places; the front ends of the tubes, the front sight and
    /// the muzzle are computed from barrelLength.
    /// </summary>
    private static PumpBody PumpGun(ViewModelKit k, Color furniture, Color metal, float barrelLength, float barrelDiameter, Color shellColor, float sightLine)
    {
        var m = k.model;
        k.Box(m, metal, new Vector3(0f, 0.005f, 0.02f), new Vector3(0.05f, 0.07f, 0.2f));
        // Adding half the length to 0.12 keeps the rear end at the receiver's front face and lets
        // the barrel grow forwards: a length of 0.42 ends at 0.54, the slug gun's 0.34 at 0.46.
        k.Tube(m, metal, new Vector3(0f, 0.022f, 0.12f + barrelLength * 0.5f), barrelDiameter, barrelLength);
        k.Tube(m, GunPaint.Dark, new Vector3(0f, -0.012f, 0.1f + barrelLength * 0.42f), 0.026f, barrelLength * 0.84f);
        k.Box(m, furniture, new Vector3(0f, -0.025f, -0.2f), new Vector3(0.042f, 0.07f, 0.22f), new Vector3(-6f, 0f, 0f));
        k.Box(m, GunPaint.Rubber, new Vector3(0f, -0.04f, -0.315f), new Vector3(0.045f, 0.095f, 0.016f), new Vector3(-6f, 0f, 0f));
        k.Box(m, furniture, new Vector3(0f, -0.065f, -0.06f), new Vector3(0.034f, 0.075f, 0.04f), new Vector3(20f, 0f, 0f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, -0.04f, 0.0f), new Vector3(0.006f, 0.006f, 0.05f));
        k.IronSights(m, GunPaint.Dark, sightLine, 0.0f, 0.12f + barrelLength * 0.96f, 0.04f, 0.022f + barrelDiameter * 0.5f);
        k.Box(m, GunPaint.Steel, new Vector3(0.026f, 0.012f, 0.03f), new Vector3(0.004f, 0.026f, 0.07f));
        var pumpRest = new Vector3(0f, -0.012f, 0.2f);
        var pump = k.Node("pump", m, pumpRest);
        k.Box(pump, furniture, Vector3.Zero, new Vector3(0.044f, 0.04f, 0.13f));
        for (var i = 0; i < 4; i++) k.Box(pump, GunPaint.Dark, new Vector3(0f, -0.021f, -0.045f + i * 0.03f), new Vector3(0.046f, 0.004f, 0.01f));
        // The hand is a sibling of the pump, not its child, so a reload can take it to the port
        // while the pump stays put. In return a pump stroke must name both nodes and move them by
        // the same travel, or the hand slips off.
        var handRest = new Vector3(-0.012f, -0.03f, 0.2f);
        var left = k.Node("leftHand", m, handRest);
        k.Hand(left, Vector3.Zero, new Vector3(0.06f, 0.045f, 0.09f), new Vector3(0f, 0f, -12f));
        k.Forearm(left, new Vector3(-0.09f, -0.09f, -0.12f), new Vector3(-55f, 30f, 0f), 0.07f, 0.14f);
        // the shell in the loading hand, shown only while it is on its way in
        var held = k.Node("heldShell", left, new Vector3(0.02f, 0.03f, 0f));
        // Hanging on leftHand, the shell is carried by the hand's keys and needs none of its own.
        // It is still active when PumpGun returns; the two callers switch it off.
        k.Tube(held, shellColor, new Vector3(0f, 0f, 0.006f), 0.019f, 0.045f);
        k.Tube(held, GunPaint.Brass, new Vector3(0f, 0f, -0.02f), 0.02f, 0.012f);
        k.Hand(m, new Vector3(0.01f, -0.07f, -0.055f), new Vector3(0.05f, 0.06f, 0.085f), new Vector3(20f, 0f, 0f));
        k.Forearm(m, new Vector3(0.06f, -0.135f, -0.21f), new Vector3(-62f, -18f, 0f), 0.07f, 0.12f);
        var muzzle = k.Muzzle(m, new Vector3(0f, 0.022f, 0.13f + barrelLength), 0.14f);
        var port = k.Marker("shellPos", m, new Vector3(0.03f, 0.012f, 0.03f));
        return new PumpBody { pump = pump, leftHand = left, heldShell = held, muzzle = muzzle, port = port, pumpRest = pumpRest, handRest = handRest };
    }

    /// <summary>
    /// The reload is split into three clips: one rolls the gun over, one feeds a single shell, and
    /// the last rolls back and racks the pump.
    /// </summary>
    public static GunBuild Shotgun(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var b = PumpGun(k, GunPaint.Wood, GunPaint.Gunmetal, 0.42f, 0.03f, GunPaint.Red, ShotgunSight);
        var t = e.tuning;
        var travel = new Vector3(0f, 0f, -0.07f);
        // These strings must equal the names given to k.Node in PumpGun; the compiler can't check
        // them. The closing clip and the pump clip share the array, so their strokes move the same
        // nodes.
        var pumped = new[] { ("pump", b.pumpRest), ("leftHand", b.handRest) };
        // A place for the left hand, not for the shell: heldShell sits (0.02, 0.03, 0) from the
        // hand, so a hand here holds the shell at (0.03, -0.02, 0.03), right below the shellPos
        // marker.
        var port = new Vector3(0.01f, -0.05f, 0.03f);
        var parts = new ViewModelParts
        {
            muzzle = b.muzzle,
            smoke = k.Smoke(k.model, b.muzzle.localPosition, 0.06f),
            shellPos = b.port,
            fire = FireClip(e.name + "Fire", t.fireClip, 0.05f, 9f),
            // the reload is round by round: the per-round clip stands for it
            reload = FeedClip(e.name + "ReloadShell", t.reloadClip, "leftHand", b.handRest, port),
            fireSound = GunAudio.ShotgunShot,
            reloadSound = GunAudio.ShellIn,
        };
        var start = RollClip(e.name + "ReloadStart", 0.35f, true);
        // The same clip goes to Finish as parts.reload and to the form as reloadShellAnim.
        // AddClips below therefore gets just the clips that parts doesn't hold.
        var feed = parts.reload;
        var end = RollClip(e.name + "ReloadEnd", 0.55f, false);
        // Works a pump stroke into the later part of the closing clip, so rolling back and racking
        // are one motion, and reloadEndSound can be the pump's sound.
        AddStroke(end, 0.3f, 1f, travel, pumped);
        var s = Finish<shotgun>(k, e, GunPoses.Rifle(ShotgunSight, 0.6f, 0.36f), parts);
        s.pumpAnim = PumpClip(e.name + "Pump", t.pumpClip, travel, pumped);
        s.pumpSound = GunAudio.Pump;
        s.reloadStartAnim = start;
        s.reloadShellAnim = feed;
        s.reloadEndAnim = end;
        s.shellInsertSound = GunAudio.ShellIn;
        s.reloadEndSound = GunAudio.Pump;
        s.handShell = b.heldShell.gameObject;
        s.handShell.SetActive(false);
        s.shell = shotShell.Value;
        AddClips(s, s.pumpAnim, start, end);
        return Done(s);
    }

    /// <summary>
    /// Reuses the pump body with a shorter, thicker barrel and loads two slugs a stroke. It has no
    /// closing reload clip, since the pump clip ends the reload.
    /// </summary>
    public static GunBuild SlugGun(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        // The bead's z of 0.45 below is a literal that fits this 0.34 barrel, whose front sight
        // stands at 0.12 + 0.34 * 0.96 = 0.446; another length has to move the bead too.
        var b = PumpGun(k, GunPaint.Olive, GunPaint.Dark, 0.34f, 0.034f, GunPaint.Yellow, SlugSight);
        var m = k.model;
        // a side saddle of slugs and a bright bead on the front sight
        k.Box(m, GunPaint.Orange, new Vector3(0f, SlugSight - 0.002f, 0.45f), new Vector3(0.005f, 0.004f, 0.007f));
        k.Box(m, GunPaint.Polymer, new Vector3(-0.028f, 0.01f, 0.0f), new Vector3(0.006f, 0.04f, 0.1f));
        // Slugs at z -0.035, -0.012, 0.011 and 0.034: the step of 0.023 leaves 0.005 between tubes
        // 0.018 wide. Tubes lie along Z unless turned, hence the -90 degrees that stands them
        // upright.
        for (var i = 0; i < 4; i++) k.Tube(m, GunPaint.Yellow, new Vector3(-0.034f, 0.01f, -0.035f + i * 0.023f), 0.018f, 0.045f, new Vector3(-90f, 0f, 0f));
        b.heldShell.localPosition += new Vector3(0f, 0f, 0.012f);
        var second = k.Node("heldShell2", b.leftHand, new Vector3(0.02f, 0.03f, -0.025f));
        k.Tube(second, GunPaint.Yellow, new Vector3(0f, 0f, 0.006f), 0.019f, 0.045f);
        var t = e.tuning;
        var travel = new Vector3(0f, 0f, -0.07f);
        var pumped = new[] { ("pump", b.pumpRest), ("leftHand", b.handRest) };
        var parts = new ViewModelParts
        {
            muzzle = b.muzzle,
            smoke = k.Smoke(m, b.muzzle.localPosition, 0.07f),
            shellPos = b.port,
            fire = FireClip(e.name + "Fire", t.fireClip, 0.06f, 11f),
            // the reload goes two slugs a stroke: the stroke's clip stands for it
            reload = FeedClip(e.name + "ReloadPair", t.reloadClip, "leftHand", b.handRest, new Vector3(0.01f, -0.05f, 0.03f)),
            fireSound = GunAudio.SlugShot,
            reloadSound = GunAudio.ShellIn,
        };
        var start = RollClip(e.name + "ReloadStart", 0.3f, true);
        var stroke = parts.reload;
        var s = Finish<slugger>(k, e, GunPoses.Rifle(SlugSight, 0.6f, 0.36f), parts);
        s.pumpAnim = PumpClip(e.name + "Pump", t.pumpClip, travel, pumped);
        s.pumpSound = GunAudio.Pump;
        s.reloadStartAnim = start;
        s.reloadPairAnim = stroke;
        s.shellInsertSound = GunAudio.ShellIn;
        s.shell = slugShell.Value;
        // the form plays the pump clip at the end of a reload from the rolled pose: roll back with it
        AddClips(s, s.pumpAnim, start);
        b.heldShell.gameObject.SetActive(false);
        second.gameObject.SetActive(false);
        return Done(s);
    }

    /// <summary>
    /// Has a pump and a hand riding it, built here rather than by PumpGun, but reloads by swapping
    /// a cell: the reload clip is given the cell node, not the left hand.
    /// </summary>
    public static GunBuild Blaster(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        var shell = GunPaint.White;
        k.Box(m, shell, new Vector3(0f, 0.01f, 0.04f), new Vector3(0.06f, 0.085f, 0.28f));
        k.Box(m, GunPaint.Blue, new Vector3(0f, 0.057f, 0.04f), new Vector3(0.04f, 0.012f, 0.26f));
        k.Box(m, shell, new Vector3(0f, -0.02f, -0.2f), new Vector3(0.046f, 0.07f, 0.2f), new Vector3(-5f, 0f, 0f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.07f, -0.05f), new Vector3(0.034f, 0.08f, 0.04f), new Vector3(18f, 0f, 0f));
        k.Tube(m, GunPaint.Gunmetal, new Vector3(0f, 0.02f, 0.26f), 0.036f, 0.2f);
        // emitter rings at the muzzle and coils glowing along the barrel
        for (var i = 0; i < 3; i++) k.Tube(m, GunPaint.Steel, new Vector3(0f, 0.02f, 0.3f + i * 0.045f), 0.05f, 0.012f);
        // k.Look takes a mesh and a raw scale, so the cylinders are turned onto the barrel's axis
        // by hand. At 0.042 across they stand 0.003 proud of the 0.036 barrel; any thinner than
        // that and they would vanish inside it.
        for (var i = 0; i < 4; i++) k.Look(m, GunLooks.Energy, Mesh.Cylinder, new Vector3(0f, 0.02f, 0.19f + i * 0.03f), new Vector3(0.042f, 0.005f, 0.042f), new Vector3(90f, 0f, 0f));
        k.Look(m, GunLooks.Energy, Mesh.Cube, new Vector3(0.031f, 0.01f, 0.02f), new Vector3(0.003f, 0.02f, 0.12f));
        k.Look(m, GunLooks.Energy, Mesh.Cube, new Vector3(-0.031f, 0.01f, 0.02f), new Vector3(0.003f, 0.02f, 0.12f));
        // The sight height 0.085 returns as a literal in GunPoses.Rifle below; the two must change
        // together or the eye misses the sight when aiming.
        k.OpenSight(m, GunPaint.Dark, GunLooks.Energy, 0.085f, -0.02f, 0.063f);
        var pumpRest = new Vector3(0f, -0.035f, 0.2f);
        var pump = k.Node("pump", m, pumpRest);
        k.Box(pump, GunPaint.Polymer, Vector3.Zero, new Vector3(0.05f, 0.035f, 0.11f));
        var handRest = new Vector3(-0.012f, -0.05f, 0.2f);
        var left = k.Node("leftHand", m, handRest);
        k.Hand(left, Vector3.Zero, new Vector3(0.06f, 0.045f, 0.09f), new Vector3(0f, 0f, -12f));
        k.Forearm(left, new Vector3(-0.09f, -0.09f, -0.12f), new Vector3(-55f, 30f, 0f), 0.07f, 0.14f);
        k.Hand(m, new Vector3(0.01f, -0.075f, -0.045f), new Vector3(0.05f, 0.06f, 0.085f), new Vector3(18f, 0f, 0f));
        k.Forearm(m, new Vector3(0.06f, -0.14f, -0.2f), new Vector3(-62f, -18f, 0f), 0.07f, 0.12f);
        // Used for the node and again as the rest given to CellClip, so the clip starts where the
        // cell was modelled.
        var cellRest = new Vector3(0f, -0.045f, 0.07f);
        var cell = k.Node("cell", m, cellRest);
        k.Box(cell, GunPaint.Dark, Vector3.Zero, new Vector3(0.04f, 0.05f, 0.07f));
        k.Look(cell, GunLooks.Energy, Mesh.Cube, new Vector3(0f, -0.005f, 0.036f), new Vector3(0.03f, 0.02f, 0.002f));
        var muzzle = k.Muzzle(m, new Vector3(0f, 0.02f, 0.4f), 0.12f);
        var t = e.tuning;
        var parts = new ViewModelParts
        {
            muzzle = muzzle,
            smoke = k.Smoke(m, muzzle.localPosition, 0.05f),
            shellPos = k.Marker("shellPos", m, new Vector3(0.032f, 0.02f, 0.06f)),
            magazine = cell.gameObject,
            fire = FireClip(e.name + "Fire", t.fireClip, 0.04f, 7f),
            reload = CellClip(e.name + "Reload", t.reloadClip, "cell", cellRest),
            fireSound = GunAudio.BlasterShot,
            reloadSound = GunAudio.BlasterReload,
        };
        var s = Finish<blaster>(k, e, GunPoses.Rifle(0.085f, 0.6f, 0.32f), parts);
        s.pumpAnim = PumpClip(e.name + "Pump", t.pumpClip, new Vector3(0f, 0f, -0.06f), ("pump", pumpRest), ("leftHand", handRest));
        s.pumpSound = GunAudio.Pump;
        AddClips(s, s.pumpAnim);
        return Done(s);
    }

    /// <summary>
    /// The bolt has two motions: the plain cycle from BoltClip, set as pumpAnim, and the longer
    /// reload keyed by hand, where a stripper clip is pressed in while the bolt is open.
    /// </summary>
    public static GunBuild SniperRifle(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        k.Box(m, GunPaint.Olive, new Vector3(0f, -0.02f, 0.05f), new Vector3(0.05f, 0.05f, 0.5f));
        k.Box(m, GunPaint.Olive, new Vector3(0f, -0.03f, -0.26f), new Vector3(0.044f, 0.08f, 0.2f), new Vector3(-4f, 0f, 0f));
        k.Box(m, GunPaint.Rubber, new Vector3(0f, -0.035f, -0.365f), new Vector3(0.046f, 0.1f, 0.016f));
        k.Box(m, GunPaint.Olive, new Vector3(0f, 0.01f, -0.2f), new Vector3(0.03f, 0.02f, 0.08f));
        k.Box(m, GunPaint.Olive, new Vector3(0f, -0.07f, -0.07f), new Vector3(0.034f, 0.075f, 0.04f), new Vector3(22f, 0f, 0f));
        k.Box(m, GunPaint.Gunmetal, new Vector3(0f, 0.012f, 0.0f), new Vector3(0.034f, 0.034f, 0.16f));
        k.Tube(m, GunPaint.Dark, new Vector3(0f, 0.012f, 0.45f), 0.022f, 0.55f);
        k.Tube(m, GunPaint.Dark, new Vector3(0f, 0.012f, 0.74f), 0.03f, 0.05f);
        k.Box(m, GunPaint.Dark, new Vector3(0f, -0.045f, 0.02f), new Vector3(0.022f, 0.03f, 0.05f));
        // the scope: rings, tube, bells and the lenses
        var scopeY = 0.085f;
        // The mounts run from y 0.02 to 0.07 and just reach the scope tube, whose underside is at
        // 0.085 - 0.016 = 0.069. They don't use scopeY, so raising the scope means making them
        // taller.
        k.Box(m, GunPaint.Dark, new Vector3(0f, 0.045f, -0.03f), new Vector3(0.012f, 0.05f, 0.016f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, 0.045f, 0.08f), new Vector3(0.012f, 0.05f, 0.016f));
        k.Tube(m, GunPaint.Dark, new Vector3(0f, scopeY, 0.03f), 0.032f, 0.26f);
        k.Tube(m, GunPaint.Dark, new Vector3(0f, scopeY, 0.18f), 0.048f, 0.06f);
        k.Tube(m, GunPaint.Dark, new Vector3(0f, scopeY, -0.11f), 0.042f, 0.05f);
        k.Tube(m, GunPaint.Dark, new Vector3(0f, scopeY + 0.022f, 0.03f), 0.014f, 0.02f, new Vector3(-90f, 0f, 0f));
        // The lenses sit 0.001 outside the bells' ends, 0.211 against 0.21 in front and -0.136
        // against -0.135 behind, so the tubes don't bury them.
        k.Look(m, GunLooks.ScopeGlass, Mesh.Cylinder, new Vector3(0f, scopeY, 0.211f), new Vector3(0.044f, 0.002f, 0.044f), new Vector3(90f, 0f, 0f));
        k.Look(m, GunLooks.ScopeGlass, Mesh.Cylinder, new Vector3(0f, scopeY, -0.136f), new Vector3(0.038f, 0.002f, 0.038f), new Vector3(90f, 0f, 0f));
        // The reload keys below read this rest back as bolt.localPosition, so the node has to be
        // at rest when they are made.
        var bolt = k.Node("bolt", m, new Vector3(0.02f, 0.015f, -0.04f));
        k.Box(bolt, GunPaint.Steel, new Vector3(0.01f, 0f, 0f), new Vector3(0.02f, 0.008f, 0.008f));
        k.Ball(bolt, GunPaint.Dark, new Vector3(0.024f, -0.004f, 0f), new Vector3(0.016f));
        // the stripper clip waits below the view and comes up into the action from the right: from above it
        // would cross the screen's counters
        var clipRest = new Vector3(0.12f, -0.35f, 0.01f);
        var stripper = k.Node("stripperClip", m, clipRest);
        k.Box(stripper, GunPaint.Steel, Vector3.Zero, new Vector3(0.016f, 0.004f, 0.06f));
        for (var i = 0; i < 5; i++) k.Tube(stripper, GunPaint.Brass, new Vector3(0f, -0.012f, -0.024f + i * 0.012f), 0.009f, 0.05f, new Vector3(-90f, 0f, 0f));
        TwoHands(k, m, new Vector3(0f, -0.075f, -0.07f), new Vector3(0f, -0.045f, 0.3f), 22f);

        var muzzle = k.Muzzle(m, new Vector3(0f, 0.012f, 0.78f), 0.12f);
        var t = e.tuning;
        // Key times are fractions of t.reloadClip: in a 2 second reload, 0.35 falls at 0.7
        // seconds. The order matters: the bolt turns up by 0.08, then slides back by 0.18; the
        // strip arrives by 0.35, is pressed down until 0.6 and is gone by 0.7, before the bolt
        // starts forwards at 0.72. It is home at 0.84 and turns down from 0.88. Overlapping these
        // spans would drive the bolt through the strip. Tracks end on the value they began with,
        // so nothing is left displaced.
        var reload = new ClipKeys(e.name + "Reload", t.reloadClip)
            .Es(M("bolt"), (0f, Zero), (0.08f, new Vector3(0f, 0f, 70f)), (0.88f, new Vector3(0f, 0f, 70f)), (0.96f, Zero), (1f, Zero))
            .Ps(M("bolt"), (0f, bolt.localPosition), (0.08f, bolt.localPosition), (0.18f, bolt.localPosition + new Vector3(0f, 0f, -0.06f)), (0.72f, bolt.localPosition + new Vector3(0f, 0f, -0.06f)), (0.84f, bolt.localPosition), (1f, bolt.localPosition))
            .Ps(M("stripperClip"), (0f, clipRest), (0.22f, clipRest), (0.35f, new Vector3(0f, 0.05f, 0.0f)), (0.6f, new Vector3(0f, 0.025f, 0.0f)), (0.7f, clipRest), (1f, clipRest))
            .Ps(Model, (0f, Zero), (0.15f, new Vector3(0.02f, -0.02f, 0f)), (0.85f, new Vector3(0.02f, -0.02f, 0f)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.15f, new Vector3(4f, -6f, -14f)), (0.85f, new Vector3(4f, -6f, -14f)), (1f, Zero))
            .Done();
        var parts = new ViewModelParts
        {
            muzzle = muzzle,
            smoke = k.Smoke(m, muzzle.localPosition, 0.06f),
            shellPos = k.Marker("shellPos", m, new Vector3(0.03f, 0.02f, 0.0f)),
            fire = FireClip(e.name + "Fire", t.fireClip, 0.05f, 3f),
            reload = reload,
            fireSound = GunAudio.SniperShot,
            reloadSound = GunAudio.SniperReload,
        };
        // the eye sits behind the scope's eyepiece when aiming
        var poses = new GunPoses(
            new Vector3(0.13f, -0.13f, 0.58f),
            new Vector3(0f, -scopeY, 0.5f),
            new Vector3(0.08f, -0.2f, 0.46f),
            new Vector3(0.13f, -0.5f, 0.41f));
        // The poses are written out rather than taken from GunPoses.Rifle. The aiming one has y =
        // -scopeY, which brings the scope's axis to height 0 before the eye and follows any change
        // of scopeY.
        var s = Finish<sniper>(k, e, poses, parts);
        s.scopeOverlay = scopeMask.Value;
        // The draw of 0.06 equals the one in the reload keys, so the bolt stops at the same place
        // in both.
        s.pumpAnim = BoltClip(e.name + "Bolt", t.pumpClip, "bolt", 0.06f);
        s.pumpSound = GunAudio.Bolt;
        AddClips(s, s.pumpAnim);
        return Done(s);
    }

    /// <summary>
    /// With no pump or bolt, the left hand is placed by TwoHands and there are no clips beyond the
    /// two in parts, so AddClips isn't called. Firing uses a shudder instead of FireClip, and
    /// shellPos stays unset.
    /// </summary>
    public static GunBuild PulseRifle(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        k.Box(m, GunPaint.Dark, new Vector3(0f, 0.005f, 0.06f), new Vector3(0.05f, 0.07f, 0.36f));
        k.Box(m, GunPaint.Gunmetal, new Vector3(0f, 0.045f, 0.08f), new Vector3(0.036f, 0.012f, 0.3f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, -0.02f, -0.2f), new Vector3(0.04f, 0.06f, 0.18f), new Vector3(-4f, 0f, 0f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.065f, -0.05f), new Vector3(0.034f, 0.075f, 0.04f), new Vector3(18f, 0f, 0f));
        k.Tube(m, GunPaint.Gunmetal, new Vector3(0f, 0.01f, 0.3f), 0.03f, 0.14f);
        k.Tube(m, GunPaint.Steel, new Vector3(0f, 0.01f, 0.375f), 0.04f, 0.02f);
        // glowing strips and vents
        k.Look(m, GunLooks.Energy, Mesh.Cube, new Vector3(0.026f, 0.02f, 0.08f), new Vector3(0.002f, 0.006f, 0.28f));
        k.Look(m, GunLooks.Energy, Mesh.Cube, new Vector3(-0.026f, 0.02f, 0.08f), new Vector3(0.002f, 0.006f, 0.28f));
        k.Look(m, GunLooks.Energy, Mesh.Cylinder, new Vector3(0f, 0.01f, 0.387f), new Vector3(0.024f, 0.003f, 0.024f), new Vector3(90f, 0f, 0f));
        for (var i = 0; i < 4; i++) k.Box(m, GunPaint.Steel, new Vector3(0f, 0.053f, 0.16f + i * 0.025f), new Vector3(0.04f, 0.006f, 0.008f));
        k.OpenSight(m, GunPaint.Dark, GunLooks.Energy, 0.078f, -0.02f, 0.051f, 0.03f, 0.026f);
        // The cell is 0.02 wide, so x 0.035 puts its inner face at 0.025, flush with the right
        // side of the 0.05 body.
        var cellRest = new Vector3(0.035f, -0.01f, 0.0f);
        var cell = k.Node("cell", m, cellRest);
        k.Box(cell, GunPaint.Gunmetal, Vector3.Zero, new Vector3(0.02f, 0.05f, 0.08f));
        // The glow has its own node under the cell: it travels with the cell in a reload, yet the
        // form can address it apart from the casing.
        var glow = k.Node("cellGlow", cell, new Vector3(0.011f, 0f, 0f));
        k.Look(glow, GunLooks.Energy, Mesh.Cube, Vector3.Zero, new Vector3(0.002f, 0.03f, 0.06f));
        TwoHands(k, m, new Vector3(0f, -0.07f, -0.05f), new Vector3(0f, -0.04f, 0.2f));
        var muzzle = k.Muzzle(m, new Vector3(0f, 0.01f, 0.4f), 0.08f);
        var t = e.tuning;
        var parts = new ViewModelParts
        {
            muzzle = muzzle,
            smoke = k.Smoke(m, muzzle.localPosition, 0.03f),
            magazine = cell.gameObject,
            fire = ShudderClip(e.name + "Vent", t.fireClip, 0.015f),
            reload = CellClip(e.name + "Reload", t.reloadClip, "cell", cellRest),
            fireSound = GunAudio.PulseShot,
            reloadSound = GunAudio.CellSwap,
        };
        var s = Finish<pulser>(k, e, GunPoses.Rifle(0.078f, 0.6f, 0.32f), parts);
        s.cellGlow = glow.gameObject;
        s.burst = t.burst;
        s.burstGap = t.burstGap;
        return Done(s);
    }
}
