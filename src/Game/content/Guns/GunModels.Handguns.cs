/*
 * Assembles the view models of three guns and the clips that move them. Each builder fills a
 * ViewModelKit with shapes and named nodes, collects markers, clips and sounds in a
 * ViewModelParts, gets the shooter component from Finish, sets the fields special to it and
 * returns through Done. Clips reach their nodes by path text such as model/hammer, so a node's
 * name and the string in its clip must change together. Kit calls all come before Finish, and
 * clips that do not travel in the parts go to AddClips before Done.
 */
namespace DeadshotOps.Game;

// The revolver, the machine pistol and the akimbo pair.
internal static partial class GunModels
{
    /// <summary>
    /// The hammer, crane and cylinder are nodes of their own because they move apart from the
    /// frame; the fixed shapes and both hands hang straight on the model and follow its kick.
    /// </summary>
    public static GunBuild Revolver(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        var steel = GunPaint.Chrome;
        k.Box(m, GunPaint.Steel, new Vector3(0f, 0.012f, 0.03f), new Vector3(0.028f, 0.042f, 0.1f));
        k.Tube(m, steel, new Vector3(0f, 0.028f, 0.14f), 0.019f, 0.15f);
        k.Box(m, steel, new Vector3(0f, 0.04f, 0.13f), new Vector3(0.009f, 0.008f, 0.17f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, 0.016f, 0.15f), new Vector3(0.012f, 0.012f, 0.12f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, 0.05f, 0.205f), new Vector3(0.004f, 0.011f, 0.008f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, 0.046f, -0.008f), new Vector3(0.014f, 0.006f, 0.006f));
        k.Box(m, GunPaint.Wood, new Vector3(0f, -0.045f, -0.035f), new Vector3(0.03f, 0.085f, 0.045f), new Vector3(18f, 0f, 0f));
        k.Box(m, GunPaint.Steel, new Vector3(0f, -0.008f, -0.02f), new Vector3(0.03f, 0.02f, 0.04f), new Vector3(10f, 0f, 0f));
        k.Box(m, GunPaint.Steel, new Vector3(0f, -0.022f, 0.025f), new Vector3(0.006f, 0.004f, 0.045f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, -0.014f, 0.018f), new Vector3(0.004f, 0.018f, 0.005f), new Vector3(15f, 0f, 0f));
        var hammer = k.Node("hammer", m, new Vector3(0f, 0.03f, -0.02f));
        k.Box(hammer, GunPaint.Dark, new Vector3(0f, 0.01f, -0.004f), new Vector3(0.008f, 0.022f, 0.01f), new Vector3(-15f, 0f, 0f));
        // the crane swings the cylinder out to the left; the cylinder turns a chamber a shot
        var crane = k.Node("crane", m, new Vector3(-0.012f, -0.004f, 0.03f));
        // The offset undoes the crane's sideways one: -0.012 + 0.012 puts the cylinder on the
        // centre line, at height -0.004 + 0.016 = 0.012, level with the frame. The crane's pivot
        // stays low and to the left, so the reload's 80 degree roll carries the cylinder out in an
        // arc.
        var cylinder = k.Node("cylinder", crane, new Vector3(0.012f, 0.016f, 0f));
        k.Tube(cylinder, GunPaint.Steel, Vector3.Zero, 0.042f, 0.046f);
        for (var i = 0; i < 6; i++)
        {
            // The angle is needed in radians for the sine and cosine and in degrees for the box's
            // roll. For i = 1 it is 1.047, or 60 degrees, and the strip sits at about (0.0095,
            // 0.0165).
            var a = i * MathF.PI / 3f;
            k.Box(cylinder, GunPaint.Dark, new Vector3(MathF.Cos(a) * 0.019f, MathF.Sin(a) * 0.019f, 0f), new Vector3(0.006f, 0.006f, 0.044f), new Vector3(0f, 0f, i * 60f));
            // Adding 0.52 radians, about 30 degrees, sets each brass piece halfway between two
            // strips.
            k.Tube(cylinder, GunPaint.Brass, new Vector3(MathF.Cos(a + 0.52f) * 0.013f, MathF.Sin(a + 0.52f) * 0.013f, -0.02f), 0.009f, 0.008f);
        }
        k.Box(crane, GunPaint.Steel, new Vector3(0.004f, 0.004f, 0.026f), new Vector3(0.012f, 0.006f, 0.01f));

        // both hands on the grip, the left cupping the right
        k.Hand(m, new Vector3(0.008f, -0.045f, -0.03f), new Vector3(0.05f, 0.07f, 0.07f), new Vector3(18f, 0f, 0f));
        k.Forearm(m, new Vector3(0.05f, -0.12f, -0.17f), new Vector3(-60f, -15f, 0f));
        k.Hand(m, new Vector3(-0.03f, -0.05f, -0.012f), new Vector3(0.04f, 0.065f, 0.075f), new Vector3(18f, 20f, 0f));
        k.Forearm(m, new Vector3(-0.1f, -0.12f, -0.13f), new Vector3(-60f, 25f, 0f));

        var muzzle = k.Muzzle(m, new Vector3(0f, 0.028f, 0.22f), 0.09f);
        var fire = FireClip(e.name + "Fire", e.tuning.fireClip, 0.03f, 14f);
        // FireClip keyed only the model, so the hammer's keys are free to add. They take seconds,
        // not the fractions ClipKeys takes, hence the products with the clip's length: in a clip
        // of 0.5 s the hammer is back at 0.025 s and down at 0.06 s, and the last key holds it
        // there to the end.
        fire.AddEulerKey(M("hammer"), 0f, Vector3.Zero);
        fire.AddEulerKey(M("hammer"), e.tuning.fireClip * 0.05f, new Vector3(-45f, 0f, 0f));
        fire.AddEulerKey(M("hammer"), e.tuning.fireClip * 0.12f, Vector3.Zero);
        fire.AddEulerKey(M("hammer"), e.tuning.fireClip, Vector3.Zero);
        // The shell marker hangs on the cylinder, so it goes along when the crane swings out.
        var parts = new ViewModelParts
        {
            muzzle = muzzle,
            smoke = k.Smoke(m, new Vector3(0f, 0.028f, 0.22f), 0.04f),
            shellPos = k.Marker("shellPos", cylinder, new Vector3(0f, 0f, -0.03f)),
            fire = fire,
            reload = CylinderClip(e.name + "Reload", e.tuning.reloadClip, "crane"),
            ready = ReadyClip(e.name + "Ready", 0.45f),
            fireSound = GunAudio.RevolverShot,
            reloadSound = GunAudio.RevolverReload,
        };
        var s = Finish<revolver>(k, e, GunPoses.Handgun(0.054f), parts);
        // The clips built here key the crane but not the cylinder itself, so the component can
        // turn it without them writing over the angle.
        s.cylinder = cylinder;
        return Done(s);
    }

    public static GunBuild MachinePistol(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        k.Box(m, GunPaint.Polymer, new Vector3(0f, 0.01f, 0.04f), new Vector3(0.045f, 0.06f, 0.22f));
        k.Box(m, GunPaint.Gunmetal, new Vector3(0f, 0.044f, 0.04f), new Vector3(0.03f, 0.008f, 0.2f));
        k.Tube(m, GunPaint.Dark, new Vector3(0f, 0.018f, 0.19f), 0.032f, 0.1f);
        k.Tube(m, GunPaint.Gunmetal, new Vector3(0f, 0.018f, 0.245f), 0.02f, 0.014f);
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.055f, -0.03f), new Vector3(0.034f, 0.08f, 0.04f), new Vector3(15f, 0f, 0f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.032f, 0.03f), new Vector3(0.006f, 0.005f, 0.05f));
        k.IronSights(m, GunPaint.Dark, 0.062f, -0.04f, 0.13f, 0.048f, 0.048f);
        // a folded wire stock along the right side
        k.Box(m, GunPaint.Steel, new Vector3(0.026f, 0.0f, -0.06f), new Vector3(0.005f, 0.005f, 0.16f));
        k.Box(m, GunPaint.Steel, new Vector3(0.026f, -0.03f, -0.06f), new Vector3(0.005f, 0.005f, 0.16f));
        k.Box(m, GunPaint.Steel, new Vector3(0.026f, -0.015f, -0.14f), new Vector3(0.005f, 0.035f, 0.005f));
        // The node rests at the origin and the offset is in the box, since FireClip and the slap
        // below key the bolt from zero; a node placed elsewhere would jump when either plays.
        var bolt = k.Node("bolt", m, Vector3.Zero);
        k.Box(bolt, GunPaint.Steel, new Vector3(0.026f, 0.03f, 0.08f), new Vector3(0.012f, 0.01f, 0.012f));
        // This node does have an offset, so the reload clip is given its rest position: y runs
        // from -0.04 to -0.2 halfway through and is home again at 0.7 of the clip.
        var mag = k.Node("magazine", m, new Vector3(0f, -0.04f, 0.085f));
        k.Box(mag, GunPaint.Dark, new Vector3(0f, -0.05f, 0.005f), new Vector3(0.026f, 0.12f, 0.034f), new Vector3(-6f, 0f, 0f));
        TwoHands(k, m, new Vector3(0f, -0.06f, -0.03f), new Vector3(0f, -0.02f, 0.17f), 15f);

        var muzzle = k.Muzzle(m, new Vector3(0f, 0.018f, 0.255f), 0.08f);
        var t = e.tuning;
        // The last FireClip argument makes the roll 0.6 of the pitch, so 1.5 degrees for 2.5.
        var parts = new ViewModelParts
        {
            muzzle = muzzle,
            smoke = k.Smoke(m, new Vector3(0f, 0.018f, 0.255f)),
            shellPos = k.Marker("shellPos", m, new Vector3(0.025f, 0.03f, 0.06f)),
            magazine = mag.gameObject,
            fire = FireClip(e.name + "Fire", t.fireClip, 0.018f, 2.5f, "bolt", new Vector3(0f, 0f, -0.03f), 0.6f),
            reload = MagazineClip(e.name + "Reload", t.reloadClip, "magazine", mag.localPosition, new Vector3(4f, -6f, 26f), new Vector3(0f, -0.16f, 0.02f)),
            fireSound = GunAudio.SmgShot,
            reloadSound = GunAudio.SmgReload,
        };
        var s = Finish<AutoShooter>(k, e, GunPoses.Rifle(0.062f, 0.52f, 0.32f), parts);
        // The slap is a pump stroke with the bolt as its one moving part: back at 0.16 s, held
        // until 0.22 s, home at 0.36 s.
        s.pumpAnim = PumpClip(e.name + "BoltSlap", 0.4f, new Vector3(0f, 0f, -0.045f), ("bolt", Vector3.Zero));
        s.pumpSound = GunAudio.Pump;
        AddClips(s, s.pumpAnim);
        return Done(s);
    }

    // One pistol of the pair: slide, frame, grip with its magazine and the hand on it.
    private static (Transform gun, Transform muzzle, Transform port, Transform mag) Handgun(ViewModelKit k, string side, Vector3 at, float handSide)
    {
        // Both pistols have children called slide and magazine, so clip paths must go through the
        // pistol's own name, as in rightGun/slide.
        var g = k.Node(side, k.model, at);
        var slide = k.Node("slide", g, Vector3.Zero);
        k.Box(slide, GunPaint.Steel, new Vector3(0f, 0.02f, 0.065f), new Vector3(0.032f, 0.036f, 0.19f));
        k.Box(slide, GunPaint.Dark, new Vector3(0f, 0.043f, -0.02f), new Vector3(0.026f, 0.01f, 0.008f));
        k.Box(slide, GunPaint.Dark, new Vector3(0f, 0.043f, 0.15f), new Vector3(0.006f, 0.01f, 0.008f));
        k.Box(g, GunPaint.Polymer, new Vector3(0f, -0.008f, 0.06f), new Vector3(0.03f, 0.024f, 0.16f));
        k.Tube(g, GunPaint.Gunmetal, new Vector3(0f, 0.02f, 0.162f), 0.013f, 0.012f);
        k.Box(g, GunPaint.Polymer, new Vector3(0f, -0.06f, -0.02f), new Vector3(0.032f, 0.1f, 0.048f), new Vector3(14f, 0f, 0f));
        var mag = k.Node("magazine", g, new Vector3(0f, -0.1f, -0.03f));
        k.Box(mag, GunPaint.Gunmetal, Vector3.Zero, new Vector3(0.026f, 0.03f, 0.04f), new Vector3(14f, 0f, 0f));
        // The factor handSide is 1 or -1 and mirrors what lies off the centre line: the forearm
        // has x 0.06 and yaw -15 on the right, -0.06 and 15 on the left.
        k.Hand(g, new Vector3(0.008f * handSide, -0.062f, -0.02f), new Vector3(0.05f, 0.07f, 0.07f), new Vector3(14f, 0f, 0f));
        k.Forearm(g, new Vector3(0.06f * handSide, -0.14f, -0.17f), new Vector3(-60f, -15f * handSide, 0f));
        var muzzle = k.Muzzle(g, new Vector3(0f, 0.02f, 0.17f), 0.07f);
        var port = k.Marker("shellPos", g, new Vector3(0.02f * handSide, 0.03f, 0.07f));
        return (g, muzzle, port, mag);
    }

    // One pistol's kick, from and back to its own place in the pair.
    private static AnimationClip HandgunFire(string name, float length, string gun, Vector3 rest) =>
        new ClipKeys(name, length)
            .Ps(M(gun), (0f, rest), (0.28f, rest + new Vector3(0f, 0.004f, -0.025f)), (1f, rest))
            .Es(M(gun), (0f, Zero), (0.28f, new Vector3(-10f, 0f, 1.5f)), (1f, Zero))
            .Ps(M(gun + "/slide"), (0f, Zero), (0.17f, new Vector3(0f, 0f, -0.03f)), (0.7f, Zero), (1f, Zero))
            .Done();

    public static GunBuild AkimboPistols(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        // the root sits at the right hip like one pistol; the left gun mirrors it across the view
        var right = Handgun(k, "rightGun", Vector3.Zero, 1f);
        var left = Handgun(k, "leftGun", new Vector3(-0.24f, 0f, 0f), -1f);
        var t = e.tuning;
        // MagazineClip tilts the whole model, so this reload is keyed by hand to roll the pistols
        // opposite ways. The left magazine runs 0.05 of the clip behind the right: lowest at 0.45
        // against 0.4, home at 0.7 against 0.65.
        var reload = new ClipKeys(e.name + "Reload", t.reloadClip)
            .Es(M("rightGun"), (0f, Zero), (0.15f, new Vector3(10f, 0f, 35f)), (0.8f, new Vector3(10f, 0f, 35f)), (1f, Zero))
            .Es(M("leftGun"), (0f, Zero), (0.15f, new Vector3(10f, 0f, -35f)), (0.8f, new Vector3(10f, 0f, -35f)), (1f, Zero))
            .Ps(M("rightGun/magazine"), (0f, right.mag.localPosition), (0.4f, right.mag.localPosition + new Vector3(0f, -0.15f, 0f)), (0.65f, right.mag.localPosition), (1f, right.mag.localPosition))
            .Ps(M("leftGun/magazine"), (0f, left.mag.localPosition), (0.45f, left.mag.localPosition + new Vector3(0f, -0.15f, 0f)), (0.7f, left.mag.localPosition), (1f, left.mag.localPosition))
            .Ps(Model, (0f, Zero), (0.15f, new Vector3(0f, -0.03f, -0.02f)), (0.8f, new Vector3(0f, -0.03f, -0.02f)), (1f, Zero))
            .Done();
        // The parts have room for one gun and take the right pistol; the left one's pieces go onto
        // the component after Finish.
        var parts = new ViewModelParts
        {
            muzzle = right.muzzle,
            smoke = k.Smoke(right.gun, new Vector3(0f, 0.02f, 0.17f)),
            shellPos = right.port,
            magazine = right.mag.gameObject,
            fire = HandgunFire(e.name + "FireRight", t.fireClip, "rightGun", right.gun.localPosition),
            reload = reload,
            fireSound = GunAudio.AkimboShot,
            reloadSound = GunAudio.AkimboReload,
        };
        var leftSmoke = k.Smoke(left.gun, new Vector3(0f, 0.02f, 0.17f));
        // Each position has x 0.12, half the 0.24 between the pistols, which puts the left one at
        // -0.12 and centres the pair. Change the gap and these together.
        var poses = new GunPoses(
            new Vector3(0.12f, -0.11f, 0.42f),
            new Vector3(0.12f, -0.085f, 0.42f),
            new Vector3(0.12f, -0.19f, 0.34f),
            new Vector3(0.12f, -0.42f, 0.3f),
            25f, 0f);
        var s = Finish<akimboShooter>(k, e, poses, parts);
        s.leftmuzzle = left.muzzle;
        s.leftmuzzlesmoke = leftSmoke;
        s.leftshellPos = left.port;
        s.leftfireAudioSource = PlayerBuild.Source(s.gameObject, 0.75f);
        // Position keys replace the node's place, so the rest must be passed in: keyed from zero,
        // the left pistol would jump 0.24 onto the right one.
        s.leftfireAnim = HandgunFire(e.name + "FireLeft", t.fireClip, "leftGun", left.gun.localPosition);
        AddClips(s, s.leftfireAnim);
        return Done(s);
    }
}
