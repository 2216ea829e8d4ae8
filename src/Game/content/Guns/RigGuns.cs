/*
 * Builds the rifle's and the pistol's view models as node trees of primitives and wires them into
 * playable guns. Rifle and Pistol pass their own poses, kick, sounds and part builder to Build,
 * which makes the root and its "model" child, runs the builder, and derives the animation clips
 * and the smoke from the parts it returns. GunModels.Assemble then adds the shooter. The clips
 * find nodes by name path from the root ("model", "model/magazine", "model/slide"), so renaming or
 * re-parenting one of those nodes detaches its motion.
 */
using static DeadshotOps.Game.PlayerBuild;

namespace DeadshotOps.Game;

/// <summary>
/// The guns the player starts with, built from primitives: the rifle and the pistol. Their handling is their
/// line-up entry's tuning; what is built here is how they look, move and sound.
/// </summary>
public static class RigGuns
{
    // Where each sits in the weapon camera's view, the kick of its fire clip, and its ready and put-away clips.
    private static readonly GunPoses RiflePoses = new(
        new Vector3(0.13f, -0.13f, 0.62f), new Vector3(0f, -0.066f, 0.3f), new Vector3(0.08f, -0.2f, 0.5f), new Vector3(0.13f, -0.5f, 0.45f));

    /// <summary>
    /// The second pose's y of -0.0485 belongs with the sights in PistolParts: their tops are at
    /// 0.043 + 0.01 / 2 = 0.048, just under the line the pose centres. Change both together.
    /// </summary>
    private static readonly GunPoses PistolPoses = new(
        new Vector3(0.11f, -0.1f, 0.42f), new Vector3(0f, -0.0485f, 0.3f), new Vector3(0.08f, -0.17f, 0.34f), new Vector3(0.11f, -0.4f, 0.3f),
        30f, -10f);

    /// <summary>
    /// kickBack is a distance along the model's -Z and kickPitch is in degrees; RigClips.Fire takes
    /// the upward shift and the roll as 15% of them. The two clip lengths are in seconds, and their
    /// defaults are the rifle's.
    /// </summary>
    private readonly record struct Motion(float kickBack, float kickPitch, float readyClip = 0.5f, float hideClip = 0.3f);

    private static readonly Motion RifleMotion = new(0.035f, 3.5f);
    /// <summary>
    /// At the peak of the shot this gives 0.02 back, 0.003 up, 9 degrees of pitch and 1.35 of roll,
    /// against the rifle's 0.035, 0.00525, 3.5 and 0.525.
    /// </summary>
    private static readonly Motion PistolMotion = new(0.02f, 9f, 0.4f, 0.25f);

    public static GunBuild Rifle(GunEntry e, Material arms, Material sleeves) =>
        Build("Rifle", e, RiflePoses, RifleMotion, PlayerAudio.RifleShot, PlayerAudio.RifleReload, arms, sleeves, RifleParts);

    public static GunBuild Pistol(GunEntry e, Material arms, Material sleeves) =>
        Build("Pistol", e, PistolPoses, PistolMotion, PlayerAudio.PistolShot, PlayerAudio.PistolReload, arms, sleeves, PistolParts);

    /// <summary>
    /// What a part builder hands back to Build, which needs these nodes to make the clips and place
    /// the smoke.
    /// </summary>
    private sealed class Parts
    {
        /// <summary>
        /// Must be a direct child of the model: Build forms its clip path as "model/" plus its name
        /// and takes its local position as the reload's rest point.
        /// </summary>
        public required GameObject magazine;
        /// <summary>
        /// Also a direct child of the model, since its local position is reused to place the smoke
        /// there.
        /// </summary>
        public required Transform muzzle;
        public required Transform shellPos;
        /// <summary>
        /// Path from the gun's root, not from the model; null leaves the slide keys out of the fire
        /// clip, and slideTravel is then ignored.
        /// </summary>
        public string? slidePath;
        public float slideTravel;
    }

    private static GunBuild Build(string name, GunEntry e, GunPoses poses, Motion motion, AudioClip fireSound, AudioClip reloadSound,
        Material arms, Material sleeves, Func<Transform, Material, Material, Parts> buildParts)
    {
        var root = new GameObject(name) { layer = WeaponLayer };
        var model = Node(RigClips.Model, root.transform, Vector3.Zero, null, WeaponLayer);
        // Has to run before the clips are made, because they read the magazine's name and rest
        // position and the slide's path.
        var p = buildParts(model.transform, arms, sleeves);
        var t = e.tuning;
        // The smoke hangs on the model rather than on the muzzle, because the muzzle node is
        // inactive between flashes.
        var parts = new ViewModelParts
        {
            fire = RigClips.Fire(name + "Fire", t.fireClip, motion.kickBack, motion.kickPitch, p.slidePath, p.slideTravel),
            reload = RigClips.Reload(name + "Reload", t.reloadClip, RigClips.Model + "/" + p.magazine.name, p.magazine.transform.localPosition),
            ready = RigClips.Ready(name + "Ready", motion.readyClip),
            hide = RigClips.Hide(name + "Hide", motion.hideClip),
            fireSound = fireSound,
            reloadSound = reloadSound,
            magazine = p.magazine,
            muzzle = p.muzzle,
            shellPos = p.shellPos,
            smoke = ViewModelKit.MuzzleSmoke(model.transform, p.muzzle.localPosition),
        };
        var s = GunModels.Assemble<genericShooter>(root, e, poses, parts);
        // The builders put most parts on layer 0, so the finished gun is moved to the weapon layer
        // here, after everything has been added.
        SetLayer(root, WeaponLayer);
        return new GunBuild { root = root, shooter = s };
    }

    // ---- the rifle: receiver, handguard, barrel, stock, grip, magazine, red-dot sight, two hands ----

    private static Parts RifleParts(Transform m, Material arms, Material sleeves)
    {
        const int L = 0;
        var metal = PlayerMaterials.Gunmetal;
        var poly = PlayerMaterials.Polymer;
        var tan = PlayerMaterials.Tan;
        var steel = PlayerMaterials.Steel;
        // Positions are part centres in the model's space: +Z towards the muzzle, +Y up, +X to the
        // right.
        Box("receiver", m, metal, new Vector3(0f, 0f, 0.02f), new Vector3(0.052f, 0.07f, 0.3f), null, L);
        Box("handguard", m, tan, new Vector3(0f, -0.004f, 0.27f), new Vector3(0.056f, 0.058f, 0.22f), null, L);
        Box("rail", m, poly, new Vector3(0f, 0.038f, 0.12f), new Vector3(0.03f, 0.01f, 0.44f), null, L);
        // Runs from z 0.36 to 0.54, so it starts inside the handguard (which ends at 0.38) and
        // ends inside the brake (from 0.535), leaving no gap.
        Tube("barrel", m, steel, new Vector3(0f, 0.008f, 0.45f), 0.02f, 0.18f, L);
        Tube("brake", m, poly, new Vector3(0f, 0.008f, 0.56f), 0.032f, 0.05f, L);
        Box("stock", m, tan, new Vector3(0f, -0.02f, -0.22f), new Vector3(0.044f, 0.085f, 0.2f), null, L);
        Box("butt", m, poly, new Vector3(0f, -0.025f, -0.325f), new Vector3(0.046f, 0.1f, 0.015f), null, L);
        Box("grip", m, poly, new Vector3(0f, -0.07f, -0.05f), new Vector3(0.034f, 0.085f, 0.04f), new Vector3(18f, 0f, 0f), L);
        // Its outer face is at x 0.029 while the receiver's side is at 0.026, so it stands proud
        // instead of being buried.
        Box("ejection", m, steel, new Vector3(0.027f, 0.012f, 0.05f), new Vector3(0.004f, 0.022f, 0.06f), null, L);
        // The reload clip keys only the magazine's position, so this 10 degree tilt holds while it
        // drops from y -0.085 to -0.245 and returns.
        var mag = Box("magazine", m, metal, new Vector3(0f, -0.085f, 0.09f), new Vector3(0.032f, 0.11f, 0.058f), new Vector3(10f, 0f, 0f), L);
        // an open red-dot sight: the eye looks through the frame at the dot (the aim pose centres it)
        Box("sightBase", m, poly, new Vector3(0f, 0.047f, 0.0f), new Vector3(0.034f, 0.01f, 0.06f), null, L);
        Box("sightPostL", m, poly, new Vector3(-0.0155f, 0.066f, 0.01f), new Vector3(0.003f, 0.03f, 0.035f), null, L);
        Box("sightPostR", m, poly, new Vector3(0.0155f, 0.066f, 0.01f), new Vector3(0.003f, 0.03f, 0.035f), null, L);
        Box("sightTop", m, poly, new Vector3(0f, 0.0815f, 0.01f), new Vector3(0.034f, 0.003f, 0.035f), null, L);
        // Height 0.066 is the middle of the opening (0.052 to 0.08) and matches the -0.066 in
        // RiflePoses; move one and the dot leaves the centre of the aimed view.
        Box("sightDot", m, PlayerMaterials.SightDot, new Vector3(0f, 0.066f, 0.0f), new Vector3(0.0022f, 0.0022f, 0.001f), null, L);
        Box("frontPost", m, poly, new Vector3(0f, 0.056f, 0.35f), new Vector3(0.006f, 0.03f, 0.006f), null, L);

        // right hand on the grip, left hand under the handguard; forearms run out of the view
        Box("rightHand", m, arms, new Vector3(0.01f, -0.075f, -0.045f), new Vector3(0.05f, 0.06f, 0.085f), new Vector3(18f, 0f, 0f), L);
        Part("rightForearm", m, Mesh.Capsule, sleeves, new Vector3(0.06f, -0.14f, -0.2f), new Vector3(0.07f, 0.12f, 0.07f), new Vector3(-62f, -18f, 0f), L);
        // The hands and forearms are fixed to the model and have no keys of their own, so they
        // follow its kick and tilt but not the magazine.
        Box("leftHand", m, arms, new Vector3(-0.012f, -0.04f, 0.29f), new Vector3(0.06f, 0.045f, 0.09f), new Vector3(0f, 0f, -12f), L);
        Part("leftForearm", m, Mesh.Capsule, sleeves, new Vector3(-0.11f, -0.13f, 0.17f), new Vector3(0.07f, 0.14f, 0.07f), new Vector3(-55f, 30f, 0f), L);

        var muzzle = MuzzleFlash(m, new Vector3(0f, 0.008f, 0.6f), 0.11f);
        // Level with the ejection plate and just outside its face (x 0.03 against 0.029).
        var shellPos = Node("shellPos", m, new Vector3(0.03f, 0.012f, 0.05f), null, WeaponLayer).transform;
        return new Parts { magazine = mag, muzzle = muzzle, shellPos = shellPos };
    }

    // ---- the pistol: slide, frame, grip with the magazine in it, sights, two hands ----

    private static Parts PistolParts(Transform m, Material arms, Material sleeves)
    {
        const int L = 0;
        var metal = PlayerMaterials.Gunmetal;
        var poly = PlayerMaterials.Polymer;
        var steel = PlayerMaterials.Steel;
        // Sits at zero because the fire clip's slide keys are absolute and start and end at zero;
        // an offset belongs on the children. The body and both sights hang here so they recoil as
        // one.
        var slide = Node("slide", m, Vector3.Zero, null, L);
        Box("slideBody", slide.transform, metal, new Vector3(0f, 0.02f, 0.065f), new Vector3(0.032f, 0.036f, 0.19f), null, L);
        Box("rearSight", slide.transform, poly, new Vector3(0f, 0.043f, -0.02f), new Vector3(0.026f, 0.01f, 0.008f), null, L);
        Box("frontSight", slide.transform, poly, new Vector3(0f, 0.043f, 0.15f), new Vector3(0.006f, 0.01f, 0.008f), null, L);
        Box("frame", m, poly, new Vector3(0f, -0.008f, 0.06f), new Vector3(0.03f, 0.024f, 0.16f), null, L);
        // A child of the model, not of the slide, so it stays put when the slide goes back.
        Tube("barrelTip", m, steel, new Vector3(0f, 0.02f, 0.162f), 0.013f, 0.012f, L);
        Box("trigger", m, steel, new Vector3(0f, -0.03f, 0.03f), new Vector3(0.006f, 0.022f, 0.006f), null, L);
        Box("grip", m, poly, new Vector3(0f, -0.06f, -0.02f), new Vector3(0.032f, 0.1f, 0.048f), new Vector3(14f, 0f, 0f), L);
        // Only a short stub, tilted like the grip; its lower end shows beneath the grip, as the
        // rest is hidden inside.
        var mag = Box("magazine", m, steel, new Vector3(0f, -0.1f, -0.03f), new Vector3(0.026f, 0.03f, 0.04f), new Vector3(14f, 0f, 0f), L);

        Box("rightHand", m, arms, new Vector3(0.008f, -0.062f, -0.02f), new Vector3(0.05f, 0.07f, 0.07f), new Vector3(14f, 0f, 0f), L);
        Part("rightForearm", m, Mesh.Capsule, sleeves, new Vector3(0.05f, -0.14f, -0.17f), new Vector3(0.07f, 0.12f, 0.07f), new Vector3(-60f, -15f, 0f), L);
        Box("leftHand", m, arms, new Vector3(-0.03f, -0.066f, -0.005f), new Vector3(0.04f, 0.065f, 0.075f), new Vector3(14f, 20f, 0f), L);
        Part("leftForearm", m, Mesh.Capsule, sleeves, new Vector3(-0.1f, -0.14f, -0.13f), new Vector3(0.07f, 0.12f, 0.07f), new Vector3(-60f, 25f, 0f), L);

        var muzzle = MuzzleFlash(m, new Vector3(0f, 0.02f, 0.17f), 0.07f);
        var shellPos = Node("shellPos", m, new Vector3(0.02f, 0.03f, 0.07f), null, WeaponLayer).transform;
        // The slide is 0.03 back at 0.6 * 0.28 = 16.8% of the fire clip, before the gun's own kick
        // peaks at 28%, and home again at 70%.
        return new Parts { magazine = mag, muzzle = muzzle, shellPos = shellPos, slidePath = RigClips.Model + "/slide", slideTravel = 0.03f };
    }

    // Crossed glowing blades facing forward; the gun spins it and shows it for 50 ms per shot.
    private static Transform MuzzleFlash(Transform parent, Vector3 at, float size)
    {
        // The blades are children of this node, so turning it or switching it on and off acts on
        // the whole flash.
        var muzzle = Node("muzzle", parent, at, null, WeaponLayer);
        var flash = PlayerMaterials.Flash;
        Part("flashCore", muzzle.transform, Mesh.Sphere, flash, new Vector3(0f, 0f, size * 0.25f), new Vector3(size * 0.45f, size * 0.45f, size * 0.9f), null, WeaponLayer);
        // Spans 0.1 to 0.6 of the size ahead of the muzzle, 0.011 to 0.066 for the rifle's 0.11.
        // Blade B is the same box with width and height swapped, which makes the cross.
        Part("flashBladeA", muzzle.transform, Mesh.Cube, flash, new Vector3(0f, 0f, size * 0.35f), new Vector3(size, size * 0.08f, size * 0.5f), null, WeaponLayer);
        Part("flashBladeB", muzzle.transform, Mesh.Cube, flash, new Vector3(0f, 0f, size * 0.35f), new Vector3(size * 0.08f, size, size * 0.5f), null, WeaponLayer);
        Part("flashStar", muzzle.transform, Mesh.Cube, flash, new Vector3(0f, 0f, size * 0.3f), new Vector3(size * 0.7f, size * 0.07f, size * 0.4f), new Vector3(0f, 0f, 45f), WeaponLayer);
        // Starts hidden, otherwise the flash would glow from the moment the gun is built.
        muzzle.SetActive(false);
        return muzzle.transform;
    }
}
