/*
 * Builds the first-person view models of the weapons that throw or launch something, together with
 * their clips. Each builder hangs shapes and hands under a ViewModelKit's model node, makes clips
 * with lengths from e.tuning, and passes both through Finish to get the weapon component. It then
 * sets the projectile to spawn, the marker it leaves from and the parts the weapon handles itself,
 * before Done gives the GunBuild. Parts that move or vanish apart from the rest have their own
 * nodes, and clips address them by name. Sight heights are constants because geometry and poses
 * must agree on them.
 */
using static DeadshotOps.Game.PlayerBuild;

namespace DeadshotOps.Game;

// Everything that sends a projectile off: the bow, the crossbow, the fire bottle, the grenade and rocket
// launchers and the remote charges.
internal static partial class GunModels
{
    /// <summary>
    /// The string is the hard part: it is four stiff pieces, two hung from the limb tips and two
    /// from the nock, and the clips must turn them in step with the nock's travel. The draw hand is
    /// a separate node beside the nock, so it can follow the string and also leave it to fetch an
    /// arrow.
    /// </summary>
    public static GunBuild Bow(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        // held out in the left hand, left of and below the view's centre, so the arrow is seen running in towards
        // the crosshair; the string's nock is drawn back to the cheek. The model's space is the view's here.
        var m = k.model;
        const float x = -0.09f;
        const float y = -0.12f;
        const float riserZ = 0.7f;
        // limbs short enough that the drawn bow stays under the screen's top panels
        const float half = 0.22f;
        // The distance from the riser back to the resting nock. The limb tips stand another 0.05
        // ahead of the riser, which is why brace + 0.05 turns up wherever the string's length or
        // angle is worked out.
        const float brace = 0.2f;
        const float draw = 0.28f;
        var riser = k.Node("riser", m, new Vector3(x, y, riserZ));
        k.Box(riser, GunPaint.DarkWood, Vector3.Zero, new Vector3(0.026f, 0.14f, 0.028f));
        k.Bar(riser, GunPaint.Wood, new Vector3(0f, 0.07f, 0f), new Vector3(0f, 0.17f, 0.02f), 0.018f);
        k.Bar(riser, GunPaint.Wood, new Vector3(0f, 0.17f, 0.02f), new Vector3(0f, half, 0.05f), 0.014f);
        k.Bar(riser, GunPaint.Wood, new Vector3(0f, -0.07f, 0f), new Vector3(0f, -0.17f, 0.02f), 0.018f);
        k.Bar(riser, GunPaint.Wood, new Vector3(0f, -0.17f, 0.02f), new Vector3(0f, -half, 0.05f), 0.014f);
        k.Hand(riser, new Vector3(-0.004f, -0.008f, -0.004f), new Vector3(0.045f, 0.06f, 0.045f));
        k.Arm(riser, new Vector3(-0.01f, -0.025f, -0.02f), new Vector3(-0.4f, -0.22f, -0.3f), 0.05f);

        // each side of the string is two lengths, one from the limb tip and one from the nock, that always lie on
        // the line between them: overlapping at rest, just meeting at full draw
        var tipUp = new Vector3(x, y + half, riserZ + 0.05f);
        var tipDown = new Vector3(x, y - half, riserZ + 0.05f);
        var nockRest = new Vector3(x, y, riserZ - brace);
        // Half the distance from tip to nock at full draw, plus 0.01 so the halves still overlap
        // there. With half 0.22 and a reach of 0.2 + 0.05 + 0.28 = 0.53 the distance is about
        // 0.574, and each piece is about 0.297. At rest the distance is about 0.333, still longer
        // than one piece, so neither end pokes out past the tip or the nock.
        var segment = 0.5f * MathF.Sqrt(half * half + (brace + 0.05f + draw) * (brace + 0.05f + draw)) + 0.01f;
        var upper = k.Node("stringUp", m, tipUp);
        var lower = k.Node("stringDown", m, tipDown);
        k.Box(upper, GunPaint.White, new Vector3(0f, -segment * 0.5f, 0f), new Vector3(0.003f, segment, 0.003f));
        k.Box(lower, GunPaint.White, new Vector3(0f, segment * 0.5f, 0f), new Vector3(0.003f, segment, 0.003f));
        var nock = k.Node("nock", m, nockRest);
        var nockUp = k.Node("up", nock, Vector3.Zero);
        var nockDown = k.Node("down", nock, Vector3.Zero);
        k.Box(nockUp, GunPaint.White, new Vector3(0f, segment * 0.5f, 0f), new Vector3(0.003f, segment, 0.003f));
        k.Box(nockDown, GunPaint.White, new Vector3(0f, -segment * 0.5f, 0f), new Vector3(0.003f, segment, 0.003f));
        // A child of the nock, so the arrow rides back with the string without keys of its own.
        var nocked = k.Node("arrow", nock, Vector3.Zero);
        k.Tube(nocked, GunPaint.Tan, new Vector3(0f, 0f, 0.3f), 0.007f, 0.6f);
        k.Bar(nocked, GunPaint.Steel, new Vector3(0f, 0f, 0.6f), new Vector3(0f, 0f, 0.64f), 0.012f);
        k.Box(nocked, GunPaint.Red, new Vector3(0f, 0.007f, 0.05f), new Vector3(0.0015f, 0.012f, 0.06f));
        k.Box(nocked, GunPaint.Red, new Vector3(0f, -0.005f, 0.05f), new Vector3(0.0015f, 0.01f, 0.06f), new Vector3(0f, 0f, 60f));
        // Fixed to the arrow's point, so it moves with the draw: z is 0.5 + 0.64 = 1.14 at rest
        // and 0.86 at full draw.
        var tip = k.Marker("projectilePos", nocked, new Vector3(0f, 0f, 0.64f));
        var handRest = nockRest + new Vector3(0.012f, -0.01f, -0.02f);
        var hand = k.Node("drawHand", m, handRest);
        k.Hand(hand, Vector3.Zero, new Vector3(0.04f, 0.05f, 0.055f));
        k.Arm(hand, new Vector3(0.01f, -0.01f, -0.02f), new Vector3(0.4f, -0.32f, -0.05f), 0.05f);

        // string angles: from a tip to the nock at a draw of d
        float Tilt(float d) => MathF.Atan2(brace + 0.05f + d, half) * Mathf.Rad2Deg;
        var t = e.tuning;
        var back = new Vector3(0f, 0f, -draw);
        // Makes a clip that takes the string from one draw distance to another, reaching it at
        // snapAt, a fraction of the length, and holding it to the end. The nock's position and the
        // four angles share key times, and Tilt gives the angle for each distance: about 48.7
        // degrees at rest and 67.5 at full draw. Lower pieces take the negative angle as mirror
        // images of the upper ones. The hand arrives no sooner than 0.35, so on release the string
        // leaves it behind.
        AnimationClip Strung(string name, float length, float from, float to, float snapAt)
        {
            var c = new ClipKeys(name, length)
                .Ps(M("nock"), (0f, nockRest + new Vector3(0f, 0f, -from)), (snapAt, nockRest + new Vector3(0f, 0f, -to)), (1f, nockRest + new Vector3(0f, 0f, -to)))
                .Ps(M("drawHand"), (0f, handRest + new Vector3(0f, 0f, -from)), (Math.Max(snapAt, 0.35f), handRest + new Vector3(0f, 0f, -to)), (1f, handRest + new Vector3(0f, 0f, -to)))
                .Es(M("stringUp"), (0f, new Vector3(Tilt(from), 0f, 0f)), (snapAt, new Vector3(Tilt(to), 0f, 0f)), (1f, new Vector3(Tilt(to), 0f, 0f)))
                .Es(M("stringDown"), (0f, new Vector3(-Tilt(from), 0f, 0f)), (snapAt, new Vector3(-Tilt(to), 0f, 0f)), (1f, new Vector3(-Tilt(to), 0f, 0f)))
                .Es(M("nock/up"), (0f, new Vector3(Tilt(from), 0f, 0f)), (snapAt, new Vector3(Tilt(to), 0f, 0f)), (1f, new Vector3(Tilt(to), 0f, 0f)))
                .Es(M("nock/down"), (0f, new Vector3(-Tilt(from), 0f, 0f)), (snapAt, new Vector3(-Tilt(to), 0f, 0f)), (1f, new Vector3(-Tilt(to), 0f, 0f)));
            return c.Done();
        }
        // With snapAt at 1 the string and the hand travel together over the whole clip, reaching
        // full draw just as it ends.
        var drawClip = Strung(e.name + "Draw", t.pumpClip, 0f, draw, 1f);
        drawClip.AddEulerKey(Model, 0f, Vector3.Zero);
        // The slight roll at the end of the draw is the release clip's first key, so going from
        // one clip to the other does not jolt the bow. These keys are in seconds, unlike the 0 to
        // 1 fractions used inside Strung.
        drawClip.AddEulerKey(Model, t.pumpClip, new Vector3(0f, 0f, -1.5f));
        // The string is home after 8 percent of the clip, the hand after 35. For a clip of half a
        // second that is 0.04 and 0.175 seconds.
        var release = Strung(e.name + "Release", t.fireClip, draw, 0f, 0.08f);
        release.AddEulerKey(Model, 0f, new Vector3(0f, 0f, -1.5f));
        release.AddEulerKey(Model, t.fireClip * 0.15f, new Vector3(-2f, 0f, 1f));
        release.AddEulerKey(Model, t.fireClip, Vector3.Zero);
        // the hand drops to the quiver at the hip for the next arrow (over the shoulder it would cover the screen's
        // counters)
        var quiver = handRest + new Vector3(0.1f, -0.07f, -0.05f);
        // Moves only the hand and tips the bow a little; the string has no keys here and is
        // expected to be at rest already. The equal keys at 0.35 and 0.55 hold the hand at the
        // quiver, and it is back on the string by 0.9.
        var nockClip = new ClipKeys(e.name + "Nock", t.reloadClip)
            .Ps(M("drawHand"), (0f, handRest), (0.35f, quiver), (0.55f, quiver), (0.9f, handRest), (1f, handRest))
            .Es(Model, (0f, Vector3.Zero), (0.4f, new Vector3(3f, 0f, 0f)), (1f, Vector3.Zero))
            .Done();
        // the string starts at rest
        upper.localEulerAngles = new Vector3(Tilt(0f), 0f, 0f);
        lower.localEulerAngles = new Vector3(-Tilt(0f), 0f, 0f);
        nockUp.localEulerAngles = new Vector3(Tilt(0f), 0f, 0f);
        nockDown.localEulerAngles = new Vector3(-Tilt(0f), 0f, 0f);
        var parts = new ViewModelParts
        {
            fire = release,
            reload = nockClip,
            fireSound = GunAudio.BowTwang,
            reloadSound = GunAudio.Nock,
        };
        // The first pose is zero because the geometry is already laid out where the view wants it,
        // so the others are small shifts from there.
        var poses = new GunPoses(
            Vector3.Zero,
            new Vector3(0.015f, 0f, -0.03f),
            new Vector3(0.03f, -0.12f, -0.06f),
            new Vector3(0f, -0.45f, -0.06f),
            15f, 20f);
        var s = Finish<bow>(k, e, poses, parts);
        s.projectile = Projectiles.BowArrow;
        s.projectilePos = tip;
        s.drawAnim = drawClip;
        s.drawSound = GunAudio.StringDraw;
        // The same value as the draw clip's length, so the weapon's draw time and the picture of
        // it end together.
        s.drawTime = t.pumpClip;
        s.nockedArrow = nocked.gameObject;
        // The draw clip has no place in ViewModelParts, so it is added once the component exists.
        AddClips(s, drawClip);
        return Done(s);
    }

    /// <summary>
    /// Shows its two states by exchanging parts: one node holds the bolt with the drawn string,
    /// another the loose string. The fire clip brings the loose string in, the reload clip sends it
    /// away again, and the weapon is given the bolt's node to handle.
    /// </summary>
    public static GunBuild Crossbow(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        k.Box(m, GunPaint.Wood, new Vector3(0f, -0.01f, 0.04f), new Vector3(0.045f, 0.05f, 0.46f));
        k.Box(m, GunPaint.Wood, new Vector3(0f, -0.04f, -0.24f), new Vector3(0.04f, 0.08f, 0.14f), new Vector3(-8f, 0f, 0f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, 0.018f, 0.07f), new Vector3(0.02f, 0.008f, 0.4f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.07f, -0.07f), new Vector3(0.032f, 0.075f, 0.04f), new Vector3(20f, 0f, 0f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, 0.028f, -0.06f), new Vector3(0.03f, 0.014f, 0.04f));
        // the prod, swept back from the nose
        var nose = new Vector3(0f, 0.012f, 0.27f);
        // The tips lie 0.07 behind the nose. Both the drawn and the loose string end at them, so
        // moving the prod carries the strings along.
        var tipL = new Vector3(-0.19f, 0.012f, 0.2f);
        var tipR = new Vector3(0.19f, 0.012f, 0.2f);
        k.Bar(m, GunPaint.Dark, nose, tipL, 0.014f);
        k.Bar(m, GunPaint.Dark, nose, tipR, 0.014f);
        k.Box(m, GunPaint.Steel, nose, new Vector3(0.05f, 0.03f, 0.04f));
        k.OpenSight(m, GunPaint.Dark, PlayerMaterials.SightDot, CrossbowSight, -0.02f, 0.035f, 0.03f, 0.026f);
        // loaded: the bolt on the rail and the string drawn to the latch, both going with the shot
        var latch = new Vector3(0f, 0.02f, -0.03f);
        // Placed at zero, so its children use the model's coordinates. The bolt's tail, at z 0.17
        // - 0.2 = -0.03, touches the string at the latch. The drawn string is in the same node, so
        // hiding the node takes both away at once.
        var bolt = k.Node("bolt", m, Vector3.Zero);
        k.Tube(bolt, GunPaint.Tan, new Vector3(0f, 0.026f, 0.17f), 0.009f, 0.4f);
        k.Bar(bolt, GunPaint.Steel, new Vector3(0f, 0.026f, 0.37f), new Vector3(0f, 0.026f, 0.41f), 0.016f);
        k.Bar(bolt, GunPaint.White, tipL, latch, 0.002f);
        k.Bar(bolt, GunPaint.White, tipR, latch, 0.002f);
        // loosed: the string straight across the tips, parked out of sight until the shot brings it in
        var loose = k.Node("looseString", m, Parked);
        // Drawn in the model's coordinates, so moving the node to zero puts the string exactly
        // across the tips.
        k.Bar(loose, GunPaint.White, tipL, tipR, 0.002f);
        TwoHands(k, m, new Vector3(0f, -0.075f, -0.07f), new Vector3(0f, -0.035f, 0.12f), 20f);
        // Hung from the model rather than the bolt, 0.01 ahead of its point, so it does not depend
        // on the bolt's node being shown.
        var tip = k.Marker("projectilePos", m, new Vector3(0f, 0.026f, 0.42f));
        var t = e.tuning;
        var fire = FireClip(e.name + "Fire", t.fireClip, 0.03f, 5f);
        // The string comes up from its parking place in the first 2 percent of the clip, too short
        // for the climb to be noticed, and stays. The reload clip starts with it in that same
        // place.
        fire.AddPositionKey(M("looseString"), 0f, Parked);
        fire.AddPositionKey(M("looseString"), t.fireClip * 0.02f, Vector3.Zero);
        fire.AddPositionKey(M("looseString"), t.fireClip, Vector3.Zero);
        // nose dipped and canted towards the view, the string hauled back to the latch, level again; the loaded
        // bolt shows half-way. The whole bow stays in the view: only its nose goes low.
        var reload = new ClipKeys(e.name + "Reload", t.reloadClip)
            .Ps(M("looseString"), (0f, Vector3.Zero), (0.49f, Vector3.Zero), (0.5f, Parked), (1f, Parked))
            .Ps(Model, (0f, Vector3.Zero), (0.2f, new Vector3(-0.03f, -0.03f, -0.03f)), (0.8f, new Vector3(-0.03f, -0.03f, -0.03f)), (1f, Vector3.Zero))
            .Es(Model, (0f, Vector3.Zero), (0.2f, new Vector3(12f, -10f, 22f)), (0.45f, new Vector3(14f, -10f, 26f)), (0.8f, new Vector3(6f, -6f, 12f)), (1f, Vector3.Zero))
            .Done();
        // The reload clip holds the loose string until 0.49 and parks it by 0.5. Those two close
        // keys make it vanish almost at once; without the first it would sink slowly through the
        // view from the start.
        var parts = new ViewModelParts
        {
            fire = fire,
            reload = reload,
            fireSound = GunAudio.CrossbowTwang,
            reloadSound = GunAudio.CrossbowReload,
        };
        var s = Finish<crossbow>(k, e, GunPoses.Rifle(CrossbowSight, 0.55f, 0.3f), parts);
        s.projectile = Projectiles.Bolt;
        s.projectilePos = tip;
        s.arrow = bolt.gameObject;
        return Done(s);
    }

    /// <summary>
    /// Used for both the sight's height and the aiming pose; changing it in only one of them would
    /// put the dot off the view's centre.
    /// </summary>
    private const float CrossbowSight = 0.06f;

    // Where a part waits out of the view until a clip brings it in.
    private static readonly Vector3 Parked = new(0f, -2f, 0f);

    /// <summary>
    /// Bottle, rag, ember and flame hang from one node, which the weapon receives, so they appear
    /// and vanish together while the hand stays in view.
    /// </summary>
    public static GunBuild Molotov(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        var bottle = k.Node("bottle", m, Vector3.Zero);
        k.Post(bottle, GunPaint.Glass, Vector3.Zero, 0.045f, 0.09f);
        k.Ball(bottle, GunPaint.Glass, new Vector3(0f, 0.045f, 0f), new Vector3(0.045f, 0.02f, 0.045f));
        k.Post(bottle, GunPaint.Glass, new Vector3(0f, 0.07f, 0f), 0.018f, 0.04f);
        k.Bar(bottle, GunPaint.Canvas, new Vector3(0f, 0.085f, 0f), new Vector3(0.006f, 0.115f, 0f), 0.014f);
        k.Look(bottle, GunLooks.Ember, Mesh.Sphere, new Vector3(0.006f, 0.122f, 0f), new Vector3(0.016f, 0.026f, 0.016f));
        // The turn of -90 degrees about x points the node's forward axis up, so the flame rises
        // from the rag.
        var flame = PlayerBuild.Node("ragFlame", bottle, new Vector3(0.006f, 0.12f, 0f), new Vector3(-90f, 0f, 0f), WeaponLayer).AddComponent<ParticleSystem>();
        Projectiles.FlameLook(flame, 0.008f, 0.25f, 10f, 0.2f);
        // These settings come after FlameLook so that they have the last word over whatever look
        // it gives the particles.
        flame.startColor = new Color(1f, 0.5f, 0.1f, 0.6f);
        flame.additive = false;
        // In local space the particles move with the bottle. In world space they would trail
        // behind whenever the player walked or turned.
        flame.simulationSpace = ParticleSpace.Local;
        k.Hand(m, new Vector3(0.002f, -0.01f, -0.006f), new Vector3(0.05f, 0.06f, 0.055f));
        k.Arm(m, new Vector3(0.01f, -0.03f, -0.03f), new Vector3(0.12f, -0.25f, -0.3f));
        // A child of the model and not of the bottle, so the throwing point remains when the
        // bottle's node is switched off.
        var release = k.Marker("projectilePos", m, new Vector3(0f, 0.08f, 0.05f));
        var t = e.tuning;
        var parts = new ViewModelParts
        {
            fire = LobClip(e.name + "Throw", t.fireClip),
            reload = ReadyClip(e.name + "Reload", t.reloadClip, 0.03f, 8f),
            fireSound = GunAudio.BottleLight,
            reloadSound = GunAudio.BottleReady,
        };
        // The first two poses are the same, so aiming leaves the bottle where it is.
        var poses = new GunPoses(
            new Vector3(0.16f, -0.095f, 0.62f),
            new Vector3(0.16f, -0.095f, 0.62f),
            new Vector3(0.14f, -0.19f, 0.56f),
            new Vector3(0.16f, -0.45f, 0.56f),
            20f, 0f);
        var s = Finish<molotov>(k, e, poses, parts);
        s.projectile = Projectiles.Bottle;
        s.projectilePos = release;
        s.bottle = bottle.gameObject;
        return Done(s);
    }

    /// <summary>
    /// Measured in the barrel's space, not the model's. The barrel's node is 0.01 lower, so the
    /// sight line is at 0.066 - 0.01 = 0.056 above the model's origin, and that is what the pose
    /// gets.
    /// </summary>
    private const float LauncherSight = 0.066f;

    public static GunBuild GrenadeLauncher(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        k.Box(m, GunPaint.Gunmetal, new Vector3(0f, -0.005f, -0.01f), new Vector3(0.05f, 0.06f, 0.1f));
        k.Box(m, GunPaint.Wood, new Vector3(0f, -0.03f, -0.19f), new Vector3(0.044f, 0.075f, 0.22f), new Vector3(-10f, 0f, 0f));
        k.Box(m, GunPaint.Rubber, new Vector3(0f, -0.05f, -0.305f), new Vector3(0.046f, 0.09f, 0.02f), new Vector3(-10f, 0f, 0f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, -0.04f, 0.0f), new Vector3(0.006f, 0.006f, 0.04f));
        // The hinge of the break action. Sights, round, left hand, muzzle and smoke are its
        // children, so they swing with it while the stock and the right hand stay. If its height
        // changes, the 0.01 taken off in the call to GunPoses.Rifle must change as well.
        var barrel = k.Node("barrel", m, new Vector3(0f, -0.01f, 0.04f));
        k.Tube(barrel, GunPaint.Olive, new Vector3(0f, 0.02f, 0.16f), 0.055f, 0.32f);
        k.Tube(barrel, GunPaint.Dark, new Vector3(0f, 0.02f, 0.325f), 0.06f, 0.015f);
        k.Box(barrel, GunPaint.Wood, new Vector3(0f, -0.018f, 0.13f), new Vector3(0.046f, 0.03f, 0.16f));
        k.IronSights(barrel, GunPaint.Dark, LauncherSight, 0.04f, 0.3f, 0.045f, 0.045f);
        // Centred 0.002 below the sight line and 0.004 high, so its top edge lies exactly on that
        // line, at the front sight's distance.
        k.Box(barrel, GunPaint.Orange, new Vector3(0f, LauncherSight - 0.002f, 0.3f), new Vector3(0.005f, 0.004f, 0.007f));
        // The 0.02 is the height of the bore's axis in the barrel's space; the tube, the muzzle
        // and the shell marker use it too, so the round sits centred at the breech.
        var round = k.Node("round", barrel, new Vector3(0f, 0.02f, 0.0f));
        k.Tube(round, GunPaint.Brass, Vector3.Zero, 0.05f, 0.012f);
        k.Tube(round, GunPaint.Olive, new Vector3(0f, 0f, 0.03f), 0.044f, 0.05f);
        k.Hand(m, new Vector3(0.01f, -0.075f, -0.06f), new Vector3(0.05f, 0.06f, 0.085f), new Vector3(22f, 0f, 0f));
        k.Box(m, GunPaint.Wood, new Vector3(0f, -0.065f, -0.065f), new Vector3(0.034f, 0.075f, 0.04f), new Vector3(22f, 0f, 0f));
        k.Forearm(m, new Vector3(0.06f, -0.14f, -0.22f), new Vector3(-62f, -18f, 0f), 0.07f, 0.12f);
        k.Hand(barrel, new Vector3(-0.01f, -0.04f, 0.15f), new Vector3(0.06f, 0.045f, 0.09f), new Vector3(0f, 0f, -12f));
        k.Forearm(barrel, new Vector3(-0.1f, -0.11f, 0.03f), new Vector3(-55f, 30f, 0f), 0.07f, 0.14f);
        var muzzle = k.Muzzle(barrel, new Vector3(0f, 0.02f, 0.34f), 0.12f);
        var t = e.tuning;
        var parts = new ViewModelParts
        {
            muzzle = muzzle,
            smoke = k.Smoke(barrel, muzzle.localPosition, 0.08f),
            shellPos = k.Marker("shellPos", barrel, new Vector3(0f, 0.02f, -0.01f)),
            magazine = round.gameObject,
            fire = FireClip(e.name + "Fire", t.fireClip, 0.06f, 12f),
            reload = BreakClip(e.name + "Reload", t.reloadClip, "barrel", 35f),
            fireSound = GunAudio.LauncherThump,
            reloadSound = GunAudio.BreakOpen,
        };
        // the sights ride on the barrel, which sits a little below the model's origin
        var s = Finish<Thumper>(k, e, GunPoses.Rifle(LauncherSight - 0.01f, 0.58f, 0.34f), parts);
        s.projectile = Projectiles.LauncherRound;
        // One marker serves both the flash and the round's starting point.
        s.projectilePos = muzzle;
        s.openSound = GunAudio.BreakOpen;
        s.insertSound = GunAudio.ShellIn;
        s.closeSound = GunAudio.BreakClose;
        return Done(s);
    }

    /// <summary>
    /// The sight sits to the left of the tube, so aiming shifts the launcher sideways as well as up
    /// or down. The rocket is a node of its own, for the reload clip to move and the weapon to
    /// handle.
    /// </summary>
    public static GunBuild RocketLauncher(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        k.Tube(m, GunPaint.Olive, new Vector3(0f, 0f, 0.16f), 0.08f, 0.8f);
        k.Tube(m, GunPaint.Dark, new Vector3(0f, 0f, 0.56f), 0.095f, 0.03f);
        k.Tube(m, GunPaint.Dark, new Vector3(0f, 0f, -0.22f), 0.1f, 0.05f);
        k.Tube(m, GunPaint.Olive, new Vector3(0f, 0f, -0.26f), 0.11f, 0.04f);
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.075f, -0.02f), new Vector3(0.034f, 0.08f, 0.04f), new Vector3(15f, 0f, 0f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.075f, 0.24f), new Vector3(0.03f, 0.07f, 0.035f), new Vector3(-10f, 0f, 0f));
        k.Tube(m, GunPaint.Yellow, new Vector3(0f, 0f, 0.44f), 0.082f, 0.02f);
        // an open sight on a bracket at the left of the tube
        k.Box(m, GunPaint.Dark, new Vector3(-0.05f, 0.03f, 0.08f), new Vector3(0.03f, 0.01f, 0.03f));
        k.OpenSight(m, GunPaint.Dark, PlayerMaterials.SightDot, RocketSight, 0.08f, 0.035f, 0.03f, 0.03f, -RocketSightSide);
        // The rocket's body reaches from 0.53 to 0.71 in z, and the tube ends at 0.56, so its tail
        // is inside and the nose shows. The reload clip's keys are offsets from this point and end
        // on it.
        var rocketRest = new Vector3(0f, 0f, 0.58f);
        var rocket = k.Node("rocket", m, rocketRest);
        k.Ball(rocket, GunPaint.Olive, new Vector3(0f, 0f, 0.04f), new Vector3(0.09f, 0.09f, 0.18f));
        k.Ball(rocket, GunPaint.Steel, new Vector3(0f, 0f, 0.12f), new Vector3(0.026f, 0.026f, 0.045f));
        k.Hand(m, new Vector3(0.008f, -0.08f, -0.015f), new Vector3(0.05f, 0.06f, 0.085f), new Vector3(15f, 0f, 0f));
        k.Arm(m, new Vector3(0.01f, -0.1f, -0.05f), new Vector3(0.14f, -0.3f, -0.35f));
        k.Hand(m, new Vector3(-0.005f, -0.075f, 0.24f), new Vector3(0.05f, 0.065f, 0.06f), new Vector3(-10f, 0f, -10f));
        k.Arm(m, new Vector3(-0.01f, -0.1f, 0.22f), new Vector3(-0.2f, -0.3f, -0.05f));
        var muzzle = k.Muzzle(m, new Vector3(0f, 0f, 0.58f), 0.2f);
        var t = e.tuning;
        // The rocket drops away by 0.2, comes up in front of the tube by 0.55, at z 0.58 + 0.3 =
        // 0.88, and slides straight back in by 0.7. The launcher stays dipped until 0.8, so it
        // levels only once the rocket is seated.
        var reload = new ClipKeys(e.name + "Reload", t.reloadClip)
            .Ps(M("rocket"), (0f, rocketRest), (0.2f, rocketRest + new Vector3(0.05f, -0.35f, 0.1f)), (0.55f, rocketRest + new Vector3(0f, -0.05f, 0.3f)), (0.7f, rocketRest), (1f, rocketRest))
            .Ps(Model, (0f, Vector3.Zero), (0.2f, new Vector3(-0.03f, -0.03f, -0.04f)), (0.8f, new Vector3(-0.03f, -0.03f, -0.04f)), (1f, Vector3.Zero))
            .Es(Model, (0f, Vector3.Zero), (0.2f, new Vector3(10f, -8f, 6f)), (0.8f, new Vector3(10f, -8f, 6f)), (1f, Vector3.Zero))
            .Done();
        // The smoke does not share the muzzle's position as it does on the grenade launcher: it
        // comes out at z -0.28, the open rear end of the tube.
        var parts = new ViewModelParts
        {
            muzzle = muzzle,
            smoke = k.Smoke(m, new Vector3(0f, 0f, -0.28f), 0.15f),
            fire = FireClip(e.name + "Fire", t.fireClip, 0.1f, 5f),
            reload = reload,
            fireSound = GunAudio.RocketLaunch,
            reloadSound = GunAudio.RocketReload,
        };
        // The second pose is the aimed one and cancels the sight's offset: the sight is at
        // (-0.065, 0.07) on the model, and a shift of (0.065, -0.07) brings it to the view's
        // centre.
        var poses = new GunPoses(
            new Vector3(0.15f, -0.12f, 0.55f),
            new Vector3(RocketSightSide, -RocketSight, 0.38f),
            new Vector3(0.1f, -0.2f, 0.45f),
            new Vector3(0.15f, -0.5f, 0.45f),
            15f, -30f);
        var s = Finish<RPG>(k, e, poses, parts);
        s.projectile = Projectiles.Rocket;
        s.projectilePos = muzzle;
        s.rocket = rocket.gameObject;
        return Done(s);
    }

    private const float RocketSight = 0.07f;
    /// <summary>
    /// A distance to the left, kept positive. The sight is built at its negative, and the aiming
    /// pose uses it as it stands to move the launcher right.
    /// </summary>
    private const float RocketSightSide = 0.065f;

    /// <summary>
    /// Two separate assemblies: the charge in the right hand, which is thrown, and the detonator in
    /// the left, whose button has its own press clip.
    /// </summary>
    public static GunBuild RemoteCharges(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        // Only the charge itself is in this node. The right hand hangs from the model, so it stays
        // when the weapon hides the charge.
        var held = k.Node("charge", m, new Vector3(0f, 0.02f, 0.02f));
        k.Box(held, GunPaint.Olive, Vector3.Zero, new Vector3(0.09f, 0.05f, 0.03f));
        k.Box(held, GunPaint.Polymer, Vector3.Zero, new Vector3(0.02f, 0.052f, 0.032f));
        k.Look(held, GunLooks.Blink, Mesh.Sphere, new Vector3(0.03f, 0.028f, 0f), new Vector3(0.01f));
        k.Hand(m, new Vector3(0.0f, -0.01f, 0.0f), new Vector3(0.06f, 0.06f, 0.07f));
        k.Arm(m, new Vector3(0.01f, -0.03f, -0.03f), new Vector3(0.12f, -0.25f, -0.3f));
        // the detonator in the left hand, its button under the thumb
        var det = k.Node("detonator", m, new Vector3(-0.19f, -0.02f, 0.05f), new Vector3(0f, 0f, 10f));
        k.Box(det, GunPaint.Dark, Vector3.Zero, new Vector3(0.04f, 0.07f, 0.025f));
        k.Post(det, GunPaint.Steel, new Vector3(-0.012f, 0.07f, 0f), 0.004f, 0.08f);
        // A child of the detonator, so it shares its 10 degree tilt. The press clip finds it by
        // the path detonator/button, which must follow if either node is renamed.
        var button = k.Node("button", det, new Vector3(0f, 0.038f, 0f));
        k.Post(button, GunPaint.Red, Vector3.Zero, 0.016f, 0.01f);
        k.Hand(det, new Vector3(0f, -0.02f, -0.005f), new Vector3(0.05f, 0.06f, 0.04f));
        k.Arm(det, new Vector3(0f, -0.045f, -0.01f), new Vector3(-0.1f, -0.3f, -0.3f));
        var release = k.Marker("projectilePos", m, new Vector3(0f, 0.05f, 0.06f));
        var t = e.tuning;
        var parts = new ViewModelParts
        {
            fire = LobClip(e.name + "Throw", t.fireClip),
            reload = ReadyClip(e.name + "Reload", t.reloadClip, 0.03f, 8f),
            fireSound = GunAudio.ChargeToss,
            reloadSound = GunAudio.ChargeReady,
        };
        var poses = new GunPoses(
            new Vector3(0.12f, -0.065f, 0.45f),
            new Vector3(0.08f, -0.05f, 0.45f),
            new Vector3(0.1f, -0.15f, 0.4f),
            new Vector3(0.12f, -0.4f, 0.4f),
            20f, 0f);
        var s = Finish<remoter>(k, e, poses, parts);
        s.projectile = Projectiles.Charge;
        s.projectilePos = release;
        s.heldCharge = held.gameObject;
        // The press has a fixed length of 0.4 seconds and does not follow e.tuning as the throw
        // and the reload do. It is added by hand below because ViewModelParts is not given it.
        s.pumpAnim = PressClip(e.name + "Detonate", 0.4f, "detonator/button");
        s.pumpSound = GunAudio.DetonatorBeep;
        AddClips(s, s.pumpAnim);
        return Done(s);
    }
}
