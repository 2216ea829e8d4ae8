/*
 * Builds the view models of a knife, bat, torch, shield and chainsaw, and the cone mesh of the
 * torch's beam. A builder shapes weapon, hands and arms in a ViewModelKit, makes its strike clips
 * from the tuning's fireClip and goes through FinishMelee, which calls Finish and then stores the
 * strike delay; Done closes the build. The chainsaw departs from this: it has no strike clip and
 * takes fireClip as its strike interval. Nodes the form needs later, such as the chain, lens and
 * beam, are handed over once FinishMelee has returned it.
 */
using static DeadshotOps.Game.PlayerBuild;

namespace DeadshotOps.Game;

// The close-quarters weapons: knife, bat, torch, shield and chainsaw.
internal static partial class GunModels
{
    private static readonly Lazy<Mesh> beamCone = new(() => Cone("TorchBeamCone", 16), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A cone along +Z from its apex at the origin to a unit-radius rim at z = 1, open at the rim.</summary>
    private static Mesh Cone(string name, int sides)
    {
        // One apex plus one rim vertex a side, and six indices a side for two triangles: 16 sides
        // make 17 vertices and 96 indices.
        var v = new Vector3[sides + 1];
        var n = new Vector3[sides + 1];
        var tris = new int[sides * 6];
        v[0] = Vector3.Zero;
        n[0] = -Vector3.UnitZ;
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.PI * 2f / sides;
            v[i + 1] = new Vector3(MathF.Cos(a), MathF.Sin(a), 1f);
            // Points outwards and a little back towards the apex. The inner triangles reuse these
            // vertices, so they carry the same outward normals.
            n[i + 1] = Mathf.Normalized(new Vector3(MathF.Cos(a), MathF.Sin(a), -0.3f));
        }
        for (var i = 0; i < sides; i++)
        {
            var a = i + 1;
            // Closes the rim: with 16 sides, i = 15 gives a = 16 and b = 16 % 16 + 1 = 1. Without
            // the remainder b would be 17, past the last vertex.
            var b = (i + 1) % sides + 1;
            // both faces: the beam is seen from inside as well as outside
            tris[i * 6] = 0;
            tris[i * 6 + 1] = b;
            tris[i * 6 + 2] = a;
            tris[i * 6 + 3] = 0;
            tris[i * 6 + 4] = a;
            tris[i * 6 + 5] = b;
        }
        var mesh = new Mesh(name) { vertices = v, normals = n, triangles = tris };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The last two poses are offsets from the normal one, so moving it carries them along: the
    /// knife's (0.12, -0.08, 0.4) gives (0.09, -0.14, 0.34) and (0.12, -0.43, 0.35).
    /// </summary>
    private static GunPoses MeleePoses(Vector3 normal, Vector3 aim) => new(
        normal,
        aim,
        normal + new Vector3(-0.03f, -0.06f, -0.06f),
        normal + new Vector3(0f, -0.35f, -0.05f),
        25f, -15f);

    /// <summary>
    /// strikeDelay is in the same unit as the clip's length, so callers can pass a fraction of
    /// t.fireClip; a fixed number, as the knife passes, doesn't follow when that length is changed.
    /// </summary>
    private static T FinishMelee<T>(ViewModelKit k, GunEntry e, GunPoses poses, ViewModelParts parts, float strikeDelay) where T : MeleeFormGun, new()
    {
        var s = Finish<T>(k, e, poses, parts);
        s.strikeDelay = strikeDelay;
        return s;
    }

    /// <summary>
    /// Has two strikes made with the same length, so the single delay of 0.12 can serve both.
    /// </summary>
    public static GunBuild CombatKnife(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        // held blade up and forward, turned a little towards the view
        var g = k.Node("grip", k.model, Vector3.Zero, new Vector3(-35f, -15f, 12f));
        k.Box(g, GunPaint.Rubber, new Vector3(0f, 0f, 0.03f), new Vector3(0.022f, 0.026f, 0.08f));
        k.Box(g, GunPaint.Steel, new Vector3(0f, 0f, 0.075f), new Vector3(0.05f, 0.012f, 0.008f));
        k.Box(g, GunPaint.Chrome, new Vector3(0f, 0.002f, 0.15f), new Vector3(0.006f, 0.03f, 0.14f));
        k.Box(g, GunPaint.Steel, new Vector3(0f, 0.016f, 0.13f), new Vector3(0.004f, 0.004f, 0.1f));
        k.Hand(g, new Vector3(0f, -0.005f, 0.02f), new Vector3(0.055f, 0.06f, 0.075f));
        k.Arm(g, new Vector3(0f, -0.01f, -0.01f), new Vector3(0.02f, -0.1f, -0.3f), 0.075f);
        var t = e.tuning;
        var thrust = ThrustClip(e.name + "Thrust", t.fireClip, 0.18f, new Vector3(-15f, 0f, 10f));
        var slash = SlashClip(e.name + "Slash", t.fireClip, 70f, 0.1f);
        var parts = new ViewModelParts { fire = thrust, fireSound = GunAudio.KnifeSwish };
        var s = FinishMelee<knife>(k, e, MeleePoses(new Vector3(0.12f, -0.08f, 0.4f), new Vector3(0.06f, -0.075f, 0.42f)), parts, 0.12f);
        // The thrust is both parts.fire and the first of the strikes; the slash is not in parts,
        // hence the AddClips call after this.
        s.strikes = new List<AnimationClip> { thrust, slash };
        AddClips(s, slash);
        return Done(s);
    }

    public static GunBuild BaseballBat(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        // cocked at the right shoulder, the barrel end leaning up and in across the view (straight up it would
        // cover the screen's counters)
        var bat = k.Node("bat", m, Vector3.Zero, new Vector3(-32f, -18f, 28f));
        // The grip and the three wooden tubes meet or overlap end to end: -0.06 to 0.06, 0.06 to
        // 0.24, 0.23 to 0.37 and 0.36 to 0.52. Shortening or moving one opens a gap unless its
        // neighbours follow.
        k.Tube(bat, GunPaint.Rubber, new Vector3(0f, 0f, 0.0f), 0.03f, 0.12f);
        k.Tube(bat, GunPaint.Wood, new Vector3(0f, 0f, 0.15f), 0.034f, 0.18f);
        k.Tube(bat, GunPaint.Wood, new Vector3(0f, 0f, 0.3f), 0.048f, 0.14f);
        k.Tube(bat, GunPaint.Wood, new Vector3(0f, 0f, 0.44f), 0.06f, 0.16f);
        k.Ball(bat, GunPaint.Wood, new Vector3(0f, 0f, 0.52f), new Vector3(0.06f, 0.06f, 0.03f));
        k.Tube(bat, GunPaint.Rubber, new Vector3(0f, 0f, -0.065f), 0.04f, 0.012f);
        k.Hand(bat, new Vector3(0f, 0f, -0.03f), new Vector3(0.055f, 0.06f, 0.06f));
        k.Hand(bat, new Vector3(0f, 0f, 0.035f), new Vector3(0.055f, 0.06f, 0.06f));
        k.Arm(bat, new Vector3(0.01f, -0.03f, -0.04f), new Vector3(0.12f, -0.3f, -0.2f), 0.075f);
        k.Arm(bat, new Vector3(-0.01f, -0.03f, 0.03f), new Vector3(-0.2f, -0.3f, -0.05f), 0.075f);
        var t = e.tuning;
        var parts = new ViewModelParts { fire = SwingClip(e.name + "Swing", t.fireClip), fireSound = GunAudio.BatSwoosh };
        // The delay is 0.45 of the swing, so a 0.6 second clip gives 0.27 and a retimed swing
        // keeps the blow at the same point.
        var s = FinishMelee<baseballbat>(k, e, MeleePoses(new Vector3(0.21f, -0.19f, 0.5f), new Vector3(0.15f, -0.16f, 0.5f)), parts, t.fireClip * 0.45f);
        s.blows = t.blows;
        return Done(s);
    }

    public static GunBuild Flashlight(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        k.Tube(m, GunPaint.Dark, new Vector3(0f, 0f, 0.0f), 0.036f, 0.22f);
        k.Tube(m, GunPaint.Dark, new Vector3(0f, 0f, 0.14f), 0.054f, 0.06f);
        k.Tube(m, GunPaint.Steel, new Vector3(0f, 0f, 0.172f), 0.058f, 0.008f);
        for (var i = 0; i < 5; i++) k.Tube(m, GunPaint.Polymer, new Vector3(0f, 0f, -0.06f + i * 0.025f), 0.038f, 0.006f);
        k.Box(m, GunPaint.Rubber, new Vector3(0f, 0.02f, 0.05f), new Vector3(0.01f, 0.008f, 0.016f));
        k.Look(m, GunLooks.ScopeGlass, Mesh.Cylinder, new Vector3(0f, 0f, 0.171f), new Vector3(0.046f, 0.002f, 0.046f), new Vector3(90f, 0f, 0f));
        // The lit lens lies 0.002 in front of a glass disc of the same size, so showing it covers
        // the dull one and hiding it uncovers it again.
        var lens = k.Node("lens", m, new Vector3(0f, 0f, 0.173f));
        k.Look(lens, GunLooks.Lens, Mesh.Cylinder, Vector3.Zero, new Vector3(0.046f, 0.002f, 0.046f), new Vector3(90f, 0f, 0f));
        k.Hand(m, new Vector3(0f, -0.005f, 0.0f), new Vector3(0.055f, 0.06f, 0.075f));
        k.Arm(m, new Vector3(0f, -0.01f, -0.03f), new Vector3(0.06f, -0.12f, -0.32f), 0.075f);
        var t = e.tuning;
        var parts = new ViewModelParts { fire = ClubClip(e.name + "Club", t.fireClip), fireSound = GunAudio.TorchSwish };
        var s = FinishMelee<flashlight>(k, e, MeleePoses(new Vector3(0.13f, -0.085f, 0.42f), new Vector3(0.06f, -0.05f, 0.42f)), parts, t.fireClip * 0.45f);
        lens.gameObject.SetActive(false);
        s.lensGlow = lens.gameObject;
        s.switchSound = GunAudio.TorchClick;
        // the beam: a long pale cone in the world, drawn by the main camera
        var beam = new GameObject("beam", s.transform);
        var cone = PlayerBuild.Node("cone", beam.transform, Vector3.Zero);
        // Stretches the unit cone to a radius of 1.6 at a distance of 9, a half angle of about 10
        // degrees. The scale is on the child, so the beam object that the form holds stays
        // unscaled.
        cone.transform.localScale = new Vector3(1.6f, 1.6f, 9f);
        var r = cone.AddComponent<MeshRenderer>();
        r.mesh = beamCone.Value;
        r.material = GunLooks.Beam;
        beam.SetActive(false);
        s.beam = beam;
        return Done(s);
    }

    public static GunBuild RiotShield(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        // Height of the window's middle. Frame, glass and the aiming pose's y of -window all use
        // it, so they move as one. The opening runs from y 0.05 to 0.09 and from x -0.04 to 0.04,
        // exactly the size of the glass.
        const float window = 0.07f;
        // a small round-topped shield: solid below, a clear window across the top third
        k.Box(m, GunPaint.Dark, new Vector3(0f, -0.02f, 0f), new Vector3(0.14f, 0.13f, 0.01f));
        k.Box(m, GunPaint.Dark, new Vector3(-0.055f, window, 0f), new Vector3(0.03f, 0.04f, 0.01f));
        k.Box(m, GunPaint.Dark, new Vector3(0.055f, window, 0f), new Vector3(0.03f, 0.04f, 0.01f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, window + 0.03f, 0f), new Vector3(0.14f, 0.02f, 0.01f));
        // Reaches up to y 0.0475, just under the window's lower edge at 0.05; a taller backing
        // would block the view.
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.02f, -0.007f), new Vector3(0.145f, 0.135f, 0.004f));
        k.Box(m, GunPaint.White, new Vector3(0f, -0.05f, 0.006f), new Vector3(0.1f, 0.016f, 0.002f));
        k.Box(m, GunPaint.Steel, new Vector3(0f, -0.02f, -0.016f), new Vector3(0.016f, 0.05f, 0.012f));
        k.Look(m, GunLooks.ScopeGlass, Mesh.Cube, new Vector3(0f, window, 0.001f), new Vector3(0.08f, 0.04f, 0.003f));
        k.Hand(m, new Vector3(0f, -0.02f, -0.03f), new Vector3(0.04f, 0.05f, 0.035f));
        k.Arm(m, new Vector3(0f, -0.04f, -0.045f), new Vector3(-0.12f, -0.28f, -0.35f), 0.06f);
        var t = e.tuning;
        var parts = new ViewModelParts { fire = BashClip(e.name + "Bash", t.fireClip, 0.24f), fireSound = GunAudio.ShieldBash };
        // carried low in the lower-left corner, its top edge and window in view; "Aim" brings it up before the face,
        // the view through its window
        var poses = new GunPoses(
            new Vector3(-0.21f, -0.18f, 0.6f),
            new Vector3(0f, -window, 0.5f),
            new Vector3(-0.23f, -0.25f, 0.55f),
            new Vector3(-0.21f, -0.5f, 0.55f),
            10f, 25f);
        var s = FinishMelee<shield>(k, e, poses, parts, t.fireClip * 0.35f);
        return Done(s);
    }

    public static GunBuild Chainsaw(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        // held at the right hip, the bar angled up and in towards the middle of the view: straight ahead it would
        // hide behind the engine
        var m = k.Node("saw", k.model, Vector3.Zero, new Vector3(-12f, -16f, 0f));
        // From here m is the tilted saw node, not k.model as in the torch and the shield, so
        // engine, bar, hands and arms share its angles.
        k.Box(m, GunPaint.Orange, new Vector3(0f, 0f, -0.05f), new Vector3(0.1f, 0.11f, 0.2f));
        k.Box(m, GunPaint.Dark, new Vector3(0.051f, 0.01f, -0.05f), new Vector3(0.004f, 0.07f, 0.12f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, 0.075f, -0.05f), new Vector3(0.02f, 0.02f, 0.18f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, 0.04f, 0.04f), new Vector3(0.02f, 0.08f, 0.02f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.01f, -0.18f), new Vector3(0.03f, 0.06f, 0.08f));
        k.Box(m, GunPaint.White, new Vector3(-0.051f, 0.02f, -0.08f), new Vector3(0.004f, 0.02f, 0.04f));
        k.Box(m, GunPaint.Steel, new Vector3(0f, -0.01f, 0.25f), new Vector3(0.012f, 0.06f, 0.42f));
        k.Ball(m, GunPaint.Steel, new Vector3(0f, -0.01f, 0.46f), new Vector3(0.012f, 0.06f, 0.04f));
        var chain = k.Node("chain", m, Vector3.Zero);
        // Links from z 0.06 to 0.424 stay within the bar, which runs from 0.04 to 0.46. The two
        // rows lie 0.032 above and below the bar's middle at y -0.01, astride its edges at 0.02
        // and -0.04.
        for (var i = 0; i < 14; i++)
        {
            var z = 0.06f + i * 0.028f;
            k.Box(chain, GunPaint.Dark, new Vector3(0f, 0.022f, z), new Vector3(0.014f, 0.008f, 0.016f));
            k.Box(chain, GunPaint.Dark, new Vector3(0f, -0.042f, z), new Vector3(0.014f, 0.008f, 0.016f));
        }
        k.Hand(m, new Vector3(0.005f, -0.01f, -0.18f), new Vector3(0.05f, 0.06f, 0.07f));
        k.Arm(m, new Vector3(0.005f, -0.03f, -0.2f), new Vector3(0.12f, -0.3f, -0.45f));
        k.Hand(m, new Vector3(-0.01f, 0.08f, -0.02f), new Vector3(0.05f, 0.04f, 0.08f), new Vector3(0f, 0f, -80f));
        k.Arm(m, new Vector3(-0.03f, 0.07f, -0.03f), new Vector3(-0.24f, -0.2f, -0.3f));
        // The fire clip stays unset: the saw has no strike motion, and the tuning's fireClip
        // becomes the time between strikes below.
        var parts = new ViewModelParts { fireSound = GunAudio.ChainsawRev };
        var poses = MeleePoses(new Vector3(0.14f, -0.15f, 0.55f), new Vector3(0.06f, -0.12f, 0.55f));
        var s = FinishMelee<chainsaw>(k, e, poses, parts, 0.1f);
        s.strikeInterval = e.tuning.fireClip;
        s.chain = chain;
        s.idleSound = GunAudio.ChainsawIdle;
        // Attached to the form's own object, so it can't be made until FinishMelee has returned
        // the form.
        s.idleSource = Source(s.gameObject, 0.5f);
        return Done(s);
    }
}
