/*
 * Builds the first-person models of the weapons that launch or throw something, and wires them to
 * their weapon scripts. A method assembles shapes under named nodes with a ViewModelKit, makes
 * animation clips that move those nodes, and gathers clips and sounds in a GunParts. Finish
 * attaches the script for the weapon's type and returns it; the method then fills in the
 * projectile, its launch point and the parts the script handles, and ends with Done. Clips find
 * nodes by name, so a node and the strings that refer to it must be renamed together. Clip lengths
 * come mostly from the entry's tuning, which keeps animation and weapon timing in step.
 */
using static DeadshotOps.Game.PlayerBuild;

namespace DeadshotOps.Game;

// Everything that sends a projectile off: the bow, the crossbow, the fire bottle, the grenade and rocket
// launchers and the remote charges.
internal static partial class GunModels
{
    /// <summary>
    /// Builds the bow with a draw clip besides the usual fire and reload. The string is two
    /// straight halves that pivot at the limb tips and follow the draw hand, so hand and string
    /// keys have to agree in distance and time.
    /// </summary>
    public static GunBuild Bow(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        // the bow stands upright in the left hand, a little left of the view's centre
        var riser = k.Node("riser", m, new Vector3(-0.06f, 0f, 0.22f));
        k.Box(riser, GunPaint.DarkWood, Vector3.Zero, new Vector3(0.03f, 0.16f, 0.03f));
        // The limbs below mirror those above: same sizes and depths, with Y and the tilt negated.
        // Change them in pairs to keep the bow symmetrical.
        k.Box(riser, GunPaint.Wood, new Vector3(0f, 0.13f, 0.01f), new Vector3(0.02f, 0.14f, 0.02f), new Vector3(-10f, 0f, 0f));
        k.Box(riser, GunPaint.Wood, new Vector3(0f, 0.25f, 0.04f), new Vector3(0.016f, 0.12f, 0.016f), new Vector3(-25f, 0f, 0f));
        k.Box(riser, GunPaint.Wood, new Vector3(0f, -0.13f, 0.01f), new Vector3(0.02f, 0.14f, 0.02f), new Vector3(10f, 0f, 0f));
        k.Box(riser, GunPaint.Wood, new Vector3(0f, -0.25f, 0.04f), new Vector3(0.016f, 0.12f, 0.016f), new Vector3(25f, 0f, 0f));
        k.Hand(riser, new Vector3(-0.005f, -0.01f, -0.005f), new Vector3(0.05f, 0.07f, 0.05f));
        k.Forearm(riser, new Vector3(-0.06f, -0.06f, -0.14f), new Vector3(-60f, 30f, 0f), 0.07f, 0.14f);
        // the string from each tip to the draw hand, turned as the hand comes back
        var tipUp = new Vector3(-0.06f, 0.3f, 0.28f);
        var tipDown = new Vector3(-0.06f, -0.3f, 0.28f);
        var upper = k.Node("stringUp", m, tipUp);
        var lower = k.Node("stringDown", m, tipDown);
        // Each half is offset by half its length, which puts its end on the node at the tip;
        // turning the node then swings the free end. At rest the halves pass the middle by 0.02
        // and so overlap behind the arrow.
        k.Box(upper, GunPaint.White, new Vector3(0f, -0.16f, 0f), new Vector3(0.002f, 0.32f, 0.002f));
        k.Box(lower, GunPaint.White, new Vector3(0f, 0.16f, 0f), new Vector3(0.002f, 0.32f, 0.002f));
        var hand = k.Node("drawHand", m, new Vector3(-0.06f, 0f, 0.28f));
        k.Hand(hand, new Vector3(0.02f, -0.01f, -0.03f), new Vector3(0.045f, 0.05f, 0.06f));
        k.Forearm(hand, new Vector3(0.07f, -0.06f, -0.16f), new Vector3(-60f, -25f, 0f), 0.07f, 0.13f);
        // As a child of the draw hand the arrow travels back and forth with it and needs no
        // position keys here.
        var nocked = k.Node("arrow", hand, Vector3.Zero);
        k.Tube(nocked, GunPaint.Tan, new Vector3(0f, 0f, 0.3f), 0.008f, 0.6f);
        k.Box(nocked, GunPaint.Steel, new Vector3(0f, 0f, 0.61f), new Vector3(0.016f, 0.004f, 0.04f), new Vector3(0f, 0f, 45f));
        k.Box(nocked, GunPaint.Red, new Vector3(0f, 0.008f, 0.05f), new Vector3(0.002f, 0.016f, 0.06f));
        // Parented to the arrow, so the launch point also moves back by the draw distance while
        // the bow is drawn.
        var tip = k.Marker("projectilePos", nocked, new Vector3(0f, 0f, 0.62f));
        var t = e.tuning;
        // Shared by the draw clip, the release clip and the string angle below; a different value
        // in one of them would pull the hand away from the string.
        const float draw = 0.22f;
        // the string's angle at full draw, from the tip to the drawn hand
        var full = MathF.Atan2(draw, 0.3f) * Mathf.Rad2Deg;
        var drawClip = DrawClip(e.name + "Draw", t.pumpClip, "drawHand", draw);
        // The halves turn by opposite angles because one hangs down from its tip and the other
        // rises from its tip; both must swing back towards the hand. They reach full angle at
        // pumpClip, the length also given to the draw clip.
        drawClip.AddEulerKey(M("stringUp"), 0f, Vector3.Zero);
        drawClip.AddEulerKey(M("stringUp"), t.pumpClip, new Vector3(full, 0f, 0f));
        drawClip.AddEulerKey(M("stringDown"), 0f, Vector3.Zero);
        drawClip.AddEulerKey(M("stringDown"), t.pumpClip, new Vector3(-full, 0f, 0f));
        var release = ReleaseClip(e.name + "Release", t.fireClip, "drawHand", draw);
        // Starts at the full angle, where the draw clip ended, so there is no jump between the
        // clips. The string is straight again after a tenth of the clip: 0.05 s when fireClip is
        // 0.5.
        release.AddEulerKey(M("stringUp"), 0f, new Vector3(full, 0f, 0f));
        release.AddEulerKey(M("stringUp"), t.fireClip * 0.1f, Vector3.Zero);
        release.AddEulerKey(M("stringDown"), 0f, new Vector3(-full, 0f, 0f));
        release.AddEulerKey(M("stringDown"), t.fireClip * 0.1f, Vector3.Zero);
        // No muzzle, smoke or shell position is set, since a bow has no flash and throws out no
        // case.
        var parts = new GunParts
        {
            fire = release,
            reload = NockClip(e.name + "Nock", t.reloadClip, "drawHand"),
            fireSound = GunAudio.BowTwang,
            reloadSound = GunAudio.Nock,
        };
        var poses = new GunPoses(
            new Vector3(0.05f, -0.06f, 0.36f),
            new Vector3(0.06f, -0.0f, 0.3f),
            new Vector3(0.06f, -0.16f, 0.3f),
            new Vector3(0.05f, -0.5f, 0.3f),
            15f, 20f);
        var s = Finish<bow>(k, e, poses, parts);
        s.projectile = Projectiles.BowArrow;
        s.projectilePos = tip;
        s.drawAnim = drawClip;
        s.drawSound = GunAudio.StringDraw;
        // The same value as the draw clip's length, so the script's draw time and the animation
        // end together.
        s.drawTime = t.pumpClip;
        s.nockedArrow = nocked.gameObject;
        // GunParts has just the fire and reload clips here, so the draw clip is added to the
        // weapon separately.
        AddClips(s, drawClip);
        return Done(s);
    }

    /// <summary>
    /// Builds the crossbow. Its string slides between two positions, cocked and forward, and the
    /// fire and reload clips hand it over from one to the other.
    /// </summary>
    public static GunBuild Crossbow(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        k.Box(m, GunPaint.Wood, new Vector3(0f, -0.01f, 0.02f), new Vector3(0.045f, 0.05f, 0.5f));
        k.Box(m, GunPaint.Wood, new Vector3(0f, -0.04f, -0.24f), new Vector3(0.04f, 0.08f, 0.14f), new Vector3(-8f, 0f, 0f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, 0.018f, 0.06f), new Vector3(0.02f, 0.008f, 0.42f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.07f, -0.07f), new Vector3(0.032f, 0.075f, 0.04f), new Vector3(20f, 0f, 0f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, 0.03f, -0.08f), new Vector3(0.03f, 0.02f, 0.04f));
        // the prod, swept back, with its string drawn to the latch
        k.Box(m, GunPaint.Dark, new Vector3(0.13f, 0.012f, 0.24f), new Vector3(0.26f, 0.012f, 0.025f), new Vector3(0f, 18f, 0f));
        k.Box(m, GunPaint.Dark, new Vector3(-0.13f, 0.012f, 0.24f), new Vector3(0.26f, 0.012f, 0.025f), new Vector3(0f, -18f, 0f));
        k.Box(m, GunPaint.Steel, new Vector3(0f, 0.012f, 0.28f), new Vector3(0.05f, 0.03f, 0.04f));
        // The string's rest position as well as the first key of the fire clip and the last of the
        // reload, so a loaded crossbow looks the same in all three.
        var cocked = new Vector3(0f, 0.02f, -0.05f);
        var str = k.Node("string", m, cocked);
        // Two slanted pieces form a V whose point lies near the node's origin. The node moves as a
        // whole, so the V keeps its shape when the string snaps forward.
        k.Box(str, GunPaint.White, new Vector3(0.13f, 0f, 0.1f), new Vector3(0.002f, 0.002f, 0.3f), new Vector3(0f, 52f, 0f));
        k.Box(str, GunPaint.White, new Vector3(-0.13f, 0f, 0.1f), new Vector3(0.002f, 0.002f, 0.3f), new Vector3(0f, -52f, 0f));
        // a red-dot on the rail
        k.Box(m, GunPaint.Dark, new Vector3(0f, 0.045f, -0.02f), new Vector3(0.03f, 0.03f, 0.05f));
        k.Look(m, GunLooks.ScopeGlass, Mesh.Cube, new Vector3(0f, 0.047f, 0.006f), new Vector3(0.022f, 0.02f, 0.002f));
        // Kept under a node of its own because the script receives it as its arrow and can handle
        // it apart from the stock.
        var bolt = k.Node("bolt", m, new Vector3(0f, 0.026f, -0.04f));
        k.Tube(bolt, GunPaint.Tan, new Vector3(0f, 0f, 0.2f), 0.009f, 0.4f);
        k.Box(bolt, GunPaint.Steel, new Vector3(0f, 0f, 0.41f), new Vector3(0.018f, 0.005f, 0.04f), new Vector3(0f, 0f, 45f));
        TwoHands(k, m, new Vector3(0f, -0.075f, -0.07f), new Vector3(0f, -0.035f, 0.14f), 20f);
        // On the model and not on the bolt, at the bolt's height of 0.026. The bolt's point ends
        // at z 0.39, so the projectile starts 0.03 ahead of it.
        var tip = k.Marker("projectilePos", m, new Vector3(0f, 0.026f, 0.42f));
        var t = e.tuning;
        // 0.25 ahead of the cocked position at the same height, so the string slides straight
        // along the rail.
        var forward = new Vector3(0f, 0.02f, 0.2f);
        var fire = FireClip(e.name + "Fire", t.fireClip, 0.03f, 5f);
        // The string snaps forward in the first 8 percent of the clip, 0.04 s for a clip of 0.5.
        // The repeated last key holds it there to the end, where the reload picks it up.
        fire.AddPositionKey(M("string"), 0f, cocked);
        fire.AddPositionKey(M("string"), t.fireClip * 0.08f, forward);
        fire.AddPositionKey(M("string"), t.fireClip, forward);
        // Key times are shares of the clip from 0 to 1, unlike the times in the fire clip above.
        // In a reload of 2 s the string waits forward until 0.5 s, is drawn back by 1.1 s and then
        // stays cocked. The model dips and tilts meanwhile, and starts and ends at zero so it
        // returns to its rest pose.
        var reload = new ClipKeys(e.name + "Reload", t.reloadClip)
            .Ps(M("string"), (0f, forward), (0.25f, forward), (0.55f, cocked), (1f, cocked))
            .Ps(Model, (0f, Zero), (0.2f, new Vector3(0f, -0.05f, -0.03f)), (0.8f, new Vector3(0f, -0.05f, -0.03f)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.2f, new Vector3(35f, 0f, 0f)), (0.6f, new Vector3(30f, 0f, 0f)), (0.8f, new Vector3(10f, 0f, 0f)), (1f, Zero))
            .Done();
        var parts = new GunParts
        {
            fire = fire,
            reload = reload,
            fireSound = GunAudio.CrossbowTwang,
            reloadSound = GunAudio.CrossbowReload,
        };
        var s = Finish<crossbow>(k, e, GunPoses.Rifle(0.047f, 0.55f, 0.28f), parts);
        s.projectile = Projectiles.Bolt;
        s.projectilePos = tip;
        s.arrow = bolt.gameObject;
        return Done(s);
    }

    /// <summary>
    /// Builds the fire bottle, a thrown weapon whose fire clip is a lob. Glass, rag and flame share
    /// one node, so the script can handle the whole bottle while the hand stays.
    /// </summary>
    public static GunBuild Molotov(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        var bottle = k.Node("bottle", m, Vector3.Zero);
        // The pieces overlap going up: the body ends at 0.06 and the neck starts at 0.05, the neck
        // ends at 0.11 and the rag starts at about 0.105. Moving one opens a gap unless its
        // neighbour follows.
        k.Post(bottle, GunPaint.Glass, Vector3.Zero, 0.06f, 0.12f);
        k.Post(bottle, GunPaint.Glass, new Vector3(0f, 0.08f, 0f), 0.025f, 0.06f);
        k.Box(bottle, GunPaint.Canvas, new Vector3(0f, 0.125f, 0f), new Vector3(0.02f, 0.04f, 0.02f), new Vector3(0f, 0f, 12f));
        k.Look(bottle, GunLooks.Ember, Mesh.Sphere, new Vector3(0f, 0.155f, 0f), new Vector3(0.025f, 0.04f, 0.025f));
        // The turn of -90 degrees about X makes the flame's forward axis point up out of the neck.
        // Being under the bottle, it goes wherever the bottle goes.
        var flame = PlayerBuild.Node("ragFlame", bottle, new Vector3(0f, 0.15f, 0f), new Vector3(-90f, 0f, 0f), WeaponLayer).AddComponent<ParticleSystem>();
        Projectiles.FlameLook(flame, 0.02f, 0.3f, 30f, 0.25f);
        // In local space the particles move along with the bottle and do not trail behind when the
        // view turns. It is set after FlameLook so that this value stands.
        flame.simulationSpace = ParticleSpace.Local;
        k.Hand(m, new Vector3(0.0f, -0.02f, -0.01f), new Vector3(0.06f, 0.07f, 0.07f));
        k.Forearm(m, new Vector3(0.04f, -0.1f, -0.14f), new Vector3(-60f, -15f, 0f));
        // Hangs from the model and not from the bottle, so the launch point does not depend on
        // what the script does with the bottle's object.
        var release = k.Marker("projectilePos", m, new Vector3(0f, 0.08f, 0.05f));
        var t = e.tuning;
        var parts = new GunParts
        {
            fire = LobClip(e.name + "Throw", t.fireClip),
            reload = ReadyClip(e.name + "Reload", t.reloadClip, 0.2f, 20f),
            fireSound = GunAudio.BottleLight,
            reloadSound = GunAudio.BottleReady,
        };
        var poses = new GunPoses(
            new Vector3(0.16f, -0.14f, 0.42f),
            new Vector3(0.16f, -0.14f, 0.42f),
            new Vector3(0.14f, -0.2f, 0.36f),
            new Vector3(0.16f, -0.45f, 0.36f),
            20f, 0f);
        var s = Finish<molotov>(k, e, poses, parts);
        s.projectile = Projectiles.Bottle;
        s.projectilePos = release;
        s.bottle = bottle.gameObject;
        return Done(s);
    }

    /// <summary>
    /// Builds a launcher that breaks open to load. What must swing with the barrel is parented to
    /// the barrel node; the receiver, the stock and the right hand stay on the model.
    /// </summary>
    public static GunBuild GrenadeLauncher(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        k.Box(m, GunPaint.Gunmetal, new Vector3(0f, -0.005f, -0.01f), new Vector3(0.05f, 0.06f, 0.1f));
        k.Box(m, GunPaint.Wood, new Vector3(0f, -0.03f, -0.19f), new Vector3(0.044f, 0.075f, 0.22f), new Vector3(-10f, 0f, 0f));
        k.Box(m, GunPaint.Rubber, new Vector3(0f, -0.05f, -0.305f), new Vector3(0.046f, 0.09f, 0.02f), new Vector3(-10f, 0f, 0f));
        k.Box(m, GunPaint.Dark, new Vector3(0f, -0.04f, 0.0f), new Vector3(0.006f, 0.006f, 0.04f));
        // The hinge of the reload: the tube runs from this node's origin to 0.32 ahead, so turning
        // the node tips the muzzle while the breech end stays by the receiver.
        var barrel = k.Node("barrel", m, new Vector3(0f, -0.01f, 0.04f));
        k.Tube(barrel, GunPaint.Olive, new Vector3(0f, 0.02f, 0.16f), 0.055f, 0.32f);
        k.Tube(barrel, GunPaint.Dark, new Vector3(0f, 0.02f, 0.325f), 0.06f, 0.015f);
        k.Box(barrel, GunPaint.Wood, new Vector3(0f, -0.018f, 0.13f), new Vector3(0.046f, 0.03f, 0.16f));
        k.Box(barrel, GunPaint.Dark, new Vector3(0f, 0.055f, 0.05f), new Vector3(0.024f, 0.03f, 0.006f));
        k.Box(barrel, GunPaint.Orange, new Vector3(0f, 0.055f, 0.3f), new Vector3(0.006f, 0.018f, 0.006f));
        // Sits at the barrel's breech and swings with it. It is passed on as the gun's magazine,
        // so it has to be an object separate from the tube.
        var round = k.Node("round", barrel, new Vector3(0f, 0.02f, 0.0f));
        k.Tube(round, GunPaint.Brass, Vector3.Zero, 0.05f, 0.012f);
        k.Tube(round, GunPaint.Olive, new Vector3(0f, 0f, 0.03f), 0.044f, 0.05f);
        k.Hand(m, new Vector3(0.01f, -0.075f, -0.06f), new Vector3(0.05f, 0.06f, 0.085f), new Vector3(22f, 0f, 0f));
        k.Box(m, GunPaint.Wood, new Vector3(0f, -0.065f, -0.065f), new Vector3(0.034f, 0.075f, 0.04f), new Vector3(22f, 0f, 0f));
        k.Forearm(m, new Vector3(0.06f, -0.14f, -0.22f), new Vector3(-62f, -18f, 0f), 0.07f, 0.12f);
        // The left hand and its forearm hold the barrel's wooden grip, so they are parented to the
        // barrel and follow it when it opens.
        k.Hand(barrel, new Vector3(-0.01f, -0.04f, 0.15f), new Vector3(0.06f, 0.045f, 0.09f), new Vector3(0f, 0f, -12f));
        k.Forearm(barrel, new Vector3(-0.1f, -0.11f, 0.03f), new Vector3(-55f, 30f, 0f), 0.07f, 0.14f);
        // 0.34 lies just past the front ring, which ends at about 0.333, so the flash starts clear
        // of the metal. The smoke below can reuse the local position because it has the same
        // parent.
        var muzzle = k.Muzzle(barrel, new Vector3(0f, 0.02f, 0.34f), 0.12f);
        var t = e.tuning;
        var parts = new GunParts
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
        var s = Finish<Thumper>(k, e, GunPoses.Rifle(0.06f, 0.58f), parts);
        s.projectile = Projectiles.LauncherRound;
        // The muzzle also serves as the launch point, so flash and projectile start from one
        // place.
        s.projectilePos = muzzle;
        // The stages of a reload have separate sounds for the script: opening, putting in a round
        // and closing.
        s.openSound = GunAudio.BreakOpen;
        s.insertSound = GunAudio.ShellIn;
        s.closeSound = GunAudio.BreakClose;
        return Done(s);
    }

    /// <summary>
    /// Builds the shoulder-fired rocket launcher, with flash and rocket at the front of the tube
    /// and smoke at the rear.
    /// </summary>
    public static GunBuild RocketLauncher(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        // Centred at z 0.1 and 0.9 long, the tube runs from -0.35 to 0.55. The collars, the rocket
        // and the smoke are placed by these ends, so a change of length has to move them too.
        k.Tube(m, GunPaint.Olive, new Vector3(0f, 0f, 0.1f), 0.085f, 0.9f);
        k.Tube(m, GunPaint.Dark, new Vector3(0f, 0f, 0.56f), 0.1f, 0.04f);
        k.Tube(m, GunPaint.Dark, new Vector3(0f, 0f, -0.36f), 0.11f, 0.06f);
        k.Tube(m, GunPaint.Olive, new Vector3(0f, 0f, -0.42f), 0.12f, 0.05f);
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.08f, -0.05f), new Vector3(0.034f, 0.08f, 0.04f), new Vector3(15f, 0f, 0f));
        k.Box(m, GunPaint.Polymer, new Vector3(0f, -0.08f, 0.22f), new Vector3(0.03f, 0.07f, 0.035f), new Vector3(-10f, 0f, 0f));
        k.Box(m, GunPaint.Yellow, new Vector3(0f, 0.043f, 0.1f), new Vector3(0.086f, 0.004f, 0.05f));
        // the optic on the left of the tube
        k.Box(m, GunPaint.Dark, new Vector3(-0.06f, 0.045f, 0.05f), new Vector3(0.012f, 0.02f, 0.03f));
        k.Tube(m, GunPaint.Dark, new Vector3(-0.07f, 0.07f, 0.05f), 0.03f, 0.12f);
        // The glass closes the optic's rear end, which lies at z -0.01. The turn of 90 degrees
        // lays the flat disc's axis along the tube so that its face looks at the player.
        k.Look(m, GunLooks.ScopeGlass, Mesh.Cylinder, new Vector3(-0.07f, 0.07f, -0.011f), new Vector3(0.026f, 0.002f, 0.026f), new Vector3(90f, 0f, 0f));
        // The loaded position, used by the node and by the reload's first and last keys. The
        // warhead's back end comes out at z 0.55, exactly the tube's mouth, so just the part that
        // sticks out is modelled.
        var rocketRest = new Vector3(0f, 0f, 0.6f);
        var rocket = k.Node("rocket", m, rocketRest);
        k.Ball(rocket, GunPaint.Olive, new Vector3(0f, 0f, 0.05f), new Vector3(0.1f, 0.1f, 0.2f));
        k.Ball(rocket, GunPaint.Steel, new Vector3(0f, 0f, 0.14f), new Vector3(0.03f, 0.03f, 0.05f));
        k.Hand(m, new Vector3(0.008f, -0.085f, -0.045f), new Vector3(0.05f, 0.06f, 0.085f), new Vector3(15f, 0f, 0f));
        k.Forearm(m, new Vector3(0.06f, -0.15f, -0.2f), new Vector3(-62f, -18f, 0f), 0.07f, 0.12f);
        k.Hand(m, new Vector3(-0.005f, -0.08f, 0.22f), new Vector3(0.05f, 0.065f, 0.06f), new Vector3(-10f, 0f, -10f));
        k.Forearm(m, new Vector3(-0.08f, -0.15f, 0.1f), new Vector3(-55f, 30f, 0f), 0.07f, 0.14f);
        var muzzle = k.Muzzle(m, new Vector3(0f, 0f, 0.6f), 0.2f);
        var t = e.tuning;
        // The rocket drops 0.35 below the tube, comes up 0.3 ahead of the mouth and slides back
        // into place. In a reload of 3 s these keys fall at 0.6, 1.65 and 2.1 s, and the model
        // stays tilted from 0.6 to 2.4 s before it levels out.
        var reload = new ClipKeys(e.name + "Reload", t.reloadClip)
            .Ps(M("rocket"), (0f, rocketRest), (0.2f, rocketRest + new Vector3(0.05f, -0.35f, 0.1f)), (0.55f, rocketRest + new Vector3(0f, -0.05f, 0.3f)), (0.7f, rocketRest), (1f, rocketRest))
            .Ps(Model, (0f, Zero), (0.2f, new Vector3(-0.04f, -0.06f, -0.04f)), (0.8f, new Vector3(-0.04f, -0.06f, -0.04f)), (1f, Zero))
            .Es(Model, (0f, Zero), (0.2f, new Vector3(25f, -10f, 0f)), (0.8f, new Vector3(25f, -10f, 0f)), (1f, Zero))
            .Done();
        // The smoke is placed at z -0.45, just behind the rear flare that ends at -0.445, so it
        // leaves from the back of the tube and not from the muzzle.
        var parts = new GunParts
        {
            muzzle = muzzle,
            smoke = k.Smoke(m, new Vector3(0f, 0f, -0.45f), 0.15f),
            fire = FireClip(e.name + "Fire", t.fireClip, 0.1f, 7f),
            reload = reload,
            fireSound = GunAudio.RocketLaunch,
            reloadSound = GunAudio.RocketReload,
        };
        var poses = new GunPoses(
            new Vector3(0.14f, -0.1f, 0.42f),
            new Vector3(0.07f, -0.07f, 0.3f),
            new Vector3(0.1f, -0.18f, 0.36f),
            new Vector3(0.14f, -0.5f, 0.35f),
            15f, -30f);
        var s = Finish<RPG>(k, e, poses, parts);
        s.projectile = Projectiles.Rocket;
        s.projectilePos = muzzle;
        // The script gets the rocket's node to handle apart from the tube, the same node the
        // reload clip moves.
        s.rocket = rocket.gameObject;
        return Done(s);
    }

    /// <summary>
    /// Builds the charge in the right hand and the detonator in the left. Fire tosses a charge; the
    /// press of the button is a third clip, held in the script's pump slot.
    /// </summary>
    public static GunBuild RemoteCharges(GunEntry e, Material arms, Material sleeves)
    {
        var k = new ViewModelKit(e.name, arms, sleeves);
        var m = k.model;
        var held = k.Node("charge", m, new Vector3(0f, 0.02f, 0.02f));
        k.Box(held, GunPaint.Olive, Vector3.Zero, new Vector3(0.09f, 0.05f, 0.03f));
        // A strap 0.002 larger than the charge in height and depth, so it stands out by 0.001 on
        // each side and does not flicker against the surface.
        k.Box(held, GunPaint.Polymer, Vector3.Zero, new Vector3(0.02f, 0.052f, 0.032f));
        k.Look(held, GunLooks.Blink, Mesh.Sphere, new Vector3(0.03f, 0.028f, 0f), new Vector3(0.01f));
        k.Hand(m, new Vector3(0.0f, -0.01f, 0.0f), new Vector3(0.06f, 0.06f, 0.07f));
        k.Forearm(m, new Vector3(0.04f, -0.09f, -0.13f), new Vector3(-60f, -15f, 0f));
        // the detonator in the left hand, its button under the thumb
        var det = k.Node("detonator", m, new Vector3(-0.2f, -0.03f, 0.05f));
        k.Box(det, GunPaint.Dark, Vector3.Zero, new Vector3(0.04f, 0.07f, 0.025f));
        k.Post(det, GunPaint.Steel, new Vector3(-0.012f, 0.07f, 0f), 0.004f, 0.08f);
        // A node of its own under the detonator, because the press clip addresses it by the path
        // detonator/button. Changing either name or the parent breaks that path, and the button
        // would no longer move.
        var button = k.Node("button", det, new Vector3(0f, 0.038f, 0f));
        k.Post(button, GunPaint.Red, Vector3.Zero, 0.016f, 0.01f);
        k.Hand(det, new Vector3(0f, -0.02f, -0.005f), new Vector3(0.05f, 0.06f, 0.04f));
        k.Forearm(det, new Vector3(-0.04f, -0.09f, -0.12f), new Vector3(-60f, 20f, 0f));
        // Placed on the model just above and ahead of the held charge, so it stays put whatever
        // the script does with that object.
        var release = k.Marker("projectilePos", m, new Vector3(0f, 0.05f, 0.06f));
        var t = e.tuning;
        var parts = new GunParts
        {
            fire = LobClip(e.name + "Throw", t.fireClip),
            reload = ReadyClip(e.name + "Reload", t.reloadClip, 0.2f, 20f),
            fireSound = GunAudio.ChargeToss,
            reloadSound = GunAudio.ChargeReady,
        };
        var poses = new GunPoses(
            new Vector3(0.14f, -0.13f, 0.42f),
            new Vector3(0.1f, -0.1f, 0.4f),
            new Vector3(0.12f, -0.2f, 0.36f),
            new Vector3(0.14f, -0.45f, 0.36f),
            20f, 0f);
        var s = Finish<remoter>(k, e, poses, parts);
        s.projectile = Projectiles.Charge;
        s.projectilePos = release;
        s.heldCharge = held.gameObject;
        // The press lasts a fixed 0.4 and, unlike the other clips here, does not take its length
        // from the tuning.
        s.pumpAnim = PressClip(e.name + "Detonate", 0.4f, "detonator/button");
        s.pumpSound = GunAudio.DetonatorBeep;
        // Must follow the assignment of pumpAnim, which it reads. The press clip is not part of
        // GunParts and so has to be added to the weapon here.
        AddClips(s, s.pumpAnim);
        return Done(s);
    }
}
