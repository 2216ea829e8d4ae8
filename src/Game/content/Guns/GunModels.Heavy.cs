/*
 * Builds first-person view models for three heavy weapons from boxes and tubes and wires each to
 * its weapon component. The builders share one path: a ViewModelKit is made for the entry,
 * geometry and hands are hung under its model node, clip lengths come from e.tuning, and clips and
 * sounds are gathered in a ViewModelParts. Finish turns these into the component, whose own fields
 * are filled in afterwards, and Done gives the GunBuild. Clips find moving parts by node name, so
 * renaming a node means changing its clip too.
 */
using static DeadshotOps.Game.PlayerBuild;

namespace DeadshotOps.Game;

// The machine gun, the minigun and the flamethrower.
internal static partial class GunModels
{
    /// <summary>
    /// Height of the sight line above the model's origin. IronSights and GunPoses.Rifle both take
    /// it, so the sights and the pose that looks along them stay matched when it changes.
    /// </summary>
    private const float MgSight = 0.072f;

    /// <summary>
    /// The cover and the ammunition box get nodes of their own because the reload clips move them
    /// by name. The belt's rounds hang from the model, not from the box, so they do not follow the
    /// box when a clip moves it.
    /// </summary>
    public static GunBuild MachineGun(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        k.Box(m, GunPaint.Gunmetal, new Vector3(0f, 0.005f, 0.02f), new Vector3(0.06f, 0.08f, 0.3f));
        k.Tube(m, GunPaint.Dark, new Vector3(0f, 0.02f, 0.4f), 0.028f, 0.46f);
        k.Tube(m, GunPaint.Gunmetal, new Vector3(0f, 0.02f, 0.3f), 0.046f, 0.2f);
        // Six slots, 0.03 apart, from z 0.22 to 0.37. The jacket under them spans 0.2 to 0.4, so a
        // seventh slot would stick out over its front edge.
        for (var i = 0; i < 6; i++) k.Box(m, GunPaint.Dark, new Vector3(0f, 0.045f, 0.22f + i * 0.03f), new Vector3(0.03f, 0.004f, 0.012f));
        k.Tube(m, GunPaint.Dark, new Vector3(0f, 0.02f, 0.64f), 0.04f, 0.05f);
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.02f, -0.23f), new Vector3(0.048f, 0.08f, 0.18f));
        k.Box(m, GunPaint.Rubber, new Vector3(0f, -0.025f, -0.325f), new Vector3(0.05f, 0.1f, 0.014f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.075f, -0.06f), new Vector3(0.036f, 0.08f, 0.042f), new Vector3(18f, 0f, 0f));
        // the sights over the cover, a carry handle at the side and the folded bipod
        k.IronSights(m, GunPaint.Dark, MgSight, -0.1f, 0.58f, 0.056f, 0.034f);
        k.Box(m, GunPaint.Dark, new Vector3(-0.04f, 0.03f, 0.12f), new Vector3(0.012f, 0.012f, 0.1f));
        k.Box(m, GunPaint.Steel, new Vector3(0.012f, -0.005f, 0.52f), new Vector3(0.006f, 0.006f, 0.16f));
        k.Box(m, GunPaint.Steel, new Vector3(-0.012f, -0.005f, 0.52f), new Vector3(0.006f, 0.006f, 0.16f));
        // The node sits at the plate's rear edge: the plate is 0.16 long and centred 0.08 ahead,
        // so it spans 0 to 0.16 in the node's space and a turn of the node swings it open from the
        // back.
        var cover = k.Node("cover", m, new Vector3(0f, 0.047f, -0.05f));
        k.Box(cover, GunPaint.Gunmetal, new Vector3(0f, 0.004f, 0.08f), new Vector3(0.064f, 0.01f, 0.16f));
        k.Box(cover, GunPaint.Dark, new Vector3(0.03f, 0.012f, 0.02f), new Vector3(0.008f, 0.012f, 0.012f));
        // Kept in a variable because the node and both reload clips need the same rest position;
        // with different values the box would jump when a reload starts or ends.
        var boxRest = new Vector3(-0.06f, -0.06f, 0.06f);
        var box = k.Node("box", m, boxRest);
        k.Box(box, GunPaint.Olive, Vector3.Zero, new Vector3(0.06f, 0.1f, 0.12f));
        k.Box(box, GunPaint.Dark, new Vector3(-0.031f, 0.02f, 0f), new Vector3(0.004f, 0.02f, 0.05f));
        // the belt: eight rounds from the box up into the feed tray
        var bullets = new List<GameObject>(machinegun.BeltLength);
        for (var i = 0; i < machinegun.BeltLength; i++)
        {
            // Runs from 0 at the box to 1 at the feed tray, which also fixes the list's order.
            // BeltLength must be at least 2, as a single round would divide zero by zero and get a
            // NaN position. With eight rounds, the first lies at (-0.045, 0, 0.03) turned 90
            // degrees and the last at (-0.005, 0.05, 0.03) turned 30.
            var u = i / (float)(machinegun.BeltLength - 1);
            // The quarter sine makes the belt climb steeply out of the box and level off at the
            // tray: half-way along it is already at about 0.035 of its 0.05 rise.
            var at = new Vector3(-0.045f + 0.04f * u, 0.0f + 0.05f * MathF.Sin(u * MathF.PI * 0.5f), 0.03f + 0.0f * u);
            var round = Part("round" + i, m, Mesh.Cylinder, PlayerMaterials.Brass, at, new Vector3(0.009f, 0.02f, 0.009f), new Vector3(0f, 0f, 90f - 60f * u), WeaponLayer);
            bullets.Add(round);
        }
        TwoHands(k, m, new Vector3(0f, -0.08f, -0.06f), new Vector3(0f, -0.03f, 0.28f));
        var muzzle = k.Muzzle(m, new Vector3(0f, 0.02f, 0.67f), 0.16f);
        var t = e.tuning;
        var parts = new ViewModelParts
        {
            muzzle = muzzle,
            smoke = k.Smoke(m, muzzle.localPosition, 0.05f),
            shellPos = k.Marker("shellPos", m, new Vector3(0.035f, -0.02f, 0.04f)),
            magazine = box.gameObject,
            fire = FireClip(e.name + "Fire", t.fireClip, 0.02f, 2f),
            reload = MagazineClip(e.name + "Reload", t.reloadClip, "box", boxRest, new Vector3(4f, -8f, 22f), new Vector3(0f, -0.18f, 0f)),
            fireSound = GunAudio.MgShot,
            reloadSound = GunAudio.MgReload,
        };
        var s = Finish<machinegun>(k, e, GunPoses.Rifle(MgSight, 0.62f, 0.34f), parts);
        s.bullets = bullets;
        // The reload that also works the cover takes a third longer than the plain one, so a 3
        // second reload becomes 4 seconds. ViewModelParts is not given this clip, so it has to be
        // added to the finished component separately.
        s.reloadAnim2 = CoverClip(e.name + "Reload2", t.reloadClip * 4f / 3f, "cover", "box", boxRest);
        AddClips(s, s.reloadAnim2);
        return Done(s);
    }

    public static GunBuild Minigun(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        k.Box(m, GunPaint.Dark, new Vector3(0f, 0f, -0.04f), new Vector3(0.1f, 0.1f, 0.22f));
        k.Tube(m, GunPaint.Gunmetal, new Vector3(0f, 0f, 0.09f), 0.1f, 0.06f);
        k.Box(m, GunPaint.Polymer, new Vector3(0f, 0.08f, 0.0f), new Vector3(0.02f, 0.02f, 0.2f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, 0.065f, -0.08f), new Vector3(0.016f, 0.03f, 0.016f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, 0.065f, 0.08f), new Vector3(0.016f, 0.03f, 0.016f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.08f, -0.1f), new Vector3(0.034f, 0.08f, 0.04f), new Vector3(15f, 0f, 0f));
        k.Box(m, GunPaint.Olive, new Vector3(-0.07f, -0.05f, -0.1f), new Vector3(0.04f, 0.05f, 0.12f), new Vector3(0f, 0f, 20f));
        // the turning cluster: six barrels between two clamps
        var barrels = k.Node("barrels", m, new Vector3(0f, 0f, 0.12f));
        for (var i = 0; i < 6; i++)
        {
            // Steps of 60 degrees put the barrels on a circle of radius 0.028 round the node's
            // axis: the first at (0.028, 0), the second at about (0.014, 0.024). Because the
            // circle is centred on the node, turning it about z spins the cluster without a
            // wobble.
            var a = i * MathF.PI / 3f;
            k.Tube(barrels, GunPaint.Steel, new Vector3(MathF.Cos(a) * 0.028f, MathF.Sin(a) * 0.028f, 0.22f), 0.016f, 0.44f);
        }
        k.Tube(barrels, GunPaint.Dark, new Vector3(0f, 0f, 0.12f), 0.086f, 0.02f);
        k.Tube(barrels, GunPaint.Dark, new Vector3(0f, 0f, 0.4f), 0.08f, 0.02f);
        k.Tube(barrels, GunPaint.Gunmetal, new Vector3(0f, 0f, 0.22f), 0.022f, 0.44f);
        // This mark sits off the axis, so it circles with the node and makes the turning visible.
        k.Box(barrels, GunPaint.Yellow, new Vector3(0f, 0.045f, 0.02f), new Vector3(0.01f, 0.008f, 0.02f));
        var drumRest = new Vector3(-0.02f, -0.1f, 0.0f);
        var drum = k.Node("drum", m, drumRest);
        k.Box(drum, GunPaint.Olive, Vector3.Zero, new Vector3(0.09f, 0.08f, 0.12f));
        k.Tube(drum, GunPaint.Dark, new Vector3(0.03f, 0.045f, 0.0f), 0.02f, 0.06f, new Vector3(-60f, 0f, 0f));
        // carried low: right hand on the rear grip, left on a grip at the housing's side
        k.Hand(m, new Vector3(0.008f, -0.085f, -0.095f), new Vector3(0.05f, 0.06f, 0.085f), new Vector3(15f, 0f, 0f));
        k.Arm(m, new Vector3(0.01f, -0.1f, -0.13f), new Vector3(0.14f, -0.32f, -0.42f));
        k.Box(m, GunPaint.Polymer, new Vector3(-0.065f, -0.01f, 0.06f), new Vector3(0.022f, 0.07f, 0.028f), new Vector3(-10f, 0f, 0f));
        k.Hand(m, new Vector3(-0.07f, -0.015f, 0.055f), new Vector3(0.05f, 0.065f, 0.06f), new Vector3(-10f, 0f, 10f));
        k.Arm(m, new Vector3(-0.075f, -0.04f, 0.04f), new Vector3(-0.24f, -0.3f, -0.25f));
        // Hung from the model and not from the barrels, so the flash does not turn with them. The
        // barrels end at z 0.12 + 0.44 = 0.56, which leaves the muzzle 0.02 ahead.
        var muzzle = k.Muzzle(m, new Vector3(0f, 0f, 0.58f), 0.18f);
        var t = e.tuning;
        var parts = new ViewModelParts
        {
            muzzle = muzzle,
            smoke = k.Smoke(m, muzzle.localPosition, 0.05f),
            shellPos = k.Marker("shellPos", m, new Vector3(0.05f, -0.03f, 0.0f)),
            magazine = drum.gameObject,
            fire = ShudderClip(e.name + "Fire", t.fireClip, 0.01f),
            reload = MagazineClip(e.name + "Reload", t.reloadClip, "drum", drumRest, new Vector3(2f, -10f, 16f), new Vector3(0f, -0.22f, 0f)),
            fireSound = GunAudio.MinigunShot,
            reloadSound = GunAudio.MinigunReload,
        };
        var poses = new GunPoses(
            new Vector3(0.12f, -0.17f, 0.55f),
            new Vector3(0.05f, -0.13f, 0.5f),
            new Vector3(0.1f, -0.24f, 0.45f),
            new Vector3(0.12f, -0.55f, 0.4f),
            12f, -20f);
        var s = Finish<minigun>(k, e, poses, parts);
        s.barrels = barrels;
        s.servoSound = GunAudio.Servo;
        // The sound source is put on the component's own object, which is at hand only once Finish
        // has returned.
        s.servoSource = Source(s.gameObject, 0.5f);
        return Done(s);
    }

    public static GunBuild Flamethrower(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        k.Box(m, GunPaint.Olive, new Vector3(0f, -0.005f, 0.02f), new Vector3(0.05f, 0.06f, 0.24f));
        k.Tube(m, GunPaint.Gunmetal, new Vector3(0f, 0.01f, 0.3f), 0.03f, 0.34f);
        k.Tube(m, GunPaint.Dark, new Vector3(0f, 0.01f, 0.49f), 0.05f, 0.06f);
        k.Tube(m, GunPaint.Copper, new Vector3(0f, -0.02f, 0.32f), 0.01f, 0.32f);
        for (var i = 0; i < 5; i++) k.Tube(m, GunPaint.Dark, new Vector3(0f, 0.01f, 0.2f + i * 0.05f), 0.036f, 0.012f);
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.065f, -0.04f), new Vector3(0.034f, 0.08f, 0.04f), new Vector3(15f, 0f, 0f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.06f, 0.22f), new Vector3(0.03f, 0.07f, 0.035f), new Vector3(-10f, 0f, 0f));
        k.Box(m, GunPaint.Olive, new Vector3(0f, -0.02f, -0.18f), new Vector3(0.04f, 0.06f, 0.16f));
        k.Box(m, GunPaint.Red, new Vector3(0f, 0.04f, 0.1f), new Vector3(0.012f, 0.02f, 0.03f));
        // the pilot flame at the tip never goes out
        k.Look(m, GunLooks.Ember, Mesh.Sphere, new Vector3(0f, -0.018f, 0.515f), new Vector3(0.012f, 0.012f, 0.025f));
        // Shared by the node and the reload clip, so the canister comes back to the place where it
        // was built.
        var canRest = new Vector3(0.05f, -0.01f, 0.04f);
        var can = k.Node("canister", m, canRest);
        k.Post(can, GunPaint.Red, Vector3.Zero, 0.05f, 0.14f, new Vector3(90f, 0f, 0f));
        k.Post(can, GunPaint.Steel, new Vector3(0f, 0f, 0.075f), 0.02f, 0.015f, new Vector3(90f, 0f, 0f));
        k.Hand(m, new Vector3(0.008f, -0.07f, -0.035f), new Vector3(0.05f, 0.06f, 0.085f), new Vector3(15f, 0f, 0f));
        k.Forearm(m, new Vector3(0.06f, -0.135f, -0.19f), new Vector3(-62f, -18f, 0f), 0.07f, 0.12f);
        k.Hand(m, new Vector3(-0.005f, -0.06f, 0.22f), new Vector3(0.05f, 0.065f, 0.06f), new Vector3(-10f, 0f, -10f));
        k.Forearm(m, new Vector3(-0.08f, -0.13f, 0.1f), new Vector3(-55f, 30f, 0f), 0.07f, 0.14f);
        var nozzle = k.Marker("nozzle", m, new Vector3(0f, 0.01f, 0.53f));
        var t = e.tuning;
        // There is no muzzle, smoke or fire clip here: the shot is shown by the flame stream
        // attached below, which starts from the component's transform, and the nozzle marker is
        // handed over on its own.
        var parts = new ViewModelParts
        {
            reload = MagazineClip(e.name + "Reload", t.reloadClip, "canister", canRest, new Vector3(2f, 8f, -20f), new Vector3(0.12f, -0.12f, 0f)),
            magazine = can.gameObject,
            fireSound = GunAudio.FlameLoop,
            reloadSound = GunAudio.CanisterSwap,
        };
        var s = Finish<flamethrower>(k, e, GunPoses.Rifle(0.06f, 0.6f), parts);
        s.nozzle = nozzle;
        // the flames live in the world, drawn by the main camera (after the bake, which set the view model's layer)
        s.flames = Projectiles.FlameStream(s.transform);
        // Has to follow Finish, or the view model's layer would be put back over this one.
        foreach (var f in s.flames) SetLayer(f.gameObject, 0);
        return Done(s);
    }
}
