/*
 * Assembles the playable classic level in code, from the sky down to the result panel. BuildLevel
 * fills a LevelLoader with one yard and one spawn point per level, then makes the player, the
 * ClassicLevelRun and last the screen. The yards are handed over as delegates, so Yard, with its
 * helpers Block and Target, does its work when a prefab calls it. LevelHud needs the run to exist
 * already, because it stores the texts, the next button and the result panel in it. The player's
 * start at z -22 is a shared assumption: the crates keep clear of it and the targets turn towards
 * it.
 */
using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

// The classic level: a walled yard the loader builds for the chosen level, with targets to bring down, the
// player with the gun the spawner hands over, and the result panel.
public static partial class ClassicScenes
{
    /// <summary>Classic coins a won level pays, by level.</summary>
    public static readonly int[] LevelCoins = { 100, 150, 200, 250, 300, 400 };

    /// <summary>
    /// Builds the level scene from nothing each time it is loaded. It does not pick the level
    /// itself: the loader receives all the yards, in level order, and ClassicLevelRun is given that
    /// loader.
    /// </summary>
    public static void BuildLevel(World world)
    {
        // The time scale is static and outlives a scene, so a value left by the previous one would
        // otherwise slow or stop this level.
        Time.timeScale = 1f;
        SceneSky.Outdoor(new SkyMaterial("ClassicYardSky", new Color(0.4f, 0.56f, 0.8f), new Color(0.85f, 0.82f, 0.74f), new Color(0.35f, 0.32f, 0.28f)),
            new Color(0.82f, 0.8f, 0.74f), 0.01f, new Color(0.42f, 0.42f, 0.45f), new Vector3(52f, 30f, 0f), 1.1f);

        var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
        for (var i = 0; i < LevelCount; i++)
        {
            // The lambda captures the variable, not its value. Without this copy each prefab would
            // see i after the loop and build Yard(6).
            var n = i;
            loader.Levels.Add(new Prefab("ClassicYard" + (i + 1), () => Yard(n)));
            var at = new GameObject("SpawnPoint" + (i + 1));
            // Yaw grows by a quarter turn per level: 0, 90, 180 and 270 degrees, then 360 and 450,
            // so levels 5 and 6 face the same way as levels 1 and 2.
            at.transform.rotation = Mathf.Euler(0f, i * 90f, 0f);
            loader.SpawnPoints.Add(at.transform);
        }
        // Rewards are matched to levels by position, so LevelCoins needs one entry for each of the
        // LevelCount levels.
        new GameObject("CoinsWin").AddComponent<CoinsWin>().Level_Coins.AddRange(LevelCoins);

        Player();
        var run = new GameObject("ClassicLevelRun").AddComponent<ClassicLevelRun>();
        run.loader = loader;
        LevelHud(run);
    }

    /// <summary>
    /// Builds the player as a chain of objects: the body carries the capsule and ClassicPlayer, the
    /// head below it carries the main camera, and the weapon camera below that carries the gun
    /// spawner. A turn of the head therefore moves the gun with the view.
    /// </summary>
    private static void Player()
    {
        var weaponLayer = PlayerBuild.WeaponLayer;
        var player = new GameObject("ClassicPlayer");
        // Target repeats this z of -22 to work out its facing; move both together.
        player.transform.position = new Vector3(0f, 0f, -22f);
        var capsule = player.AddComponent<CharacterController>();
        // The capsule reaches from 0.02 to 1.82 above the feet (0.92 minus and plus half of 1.8),
        // which leaves a small gap over the ground at y 0.
        capsule.height = 1.8f;
        capsule.radius = 0.4f;
        capsule.center = new Vector3(0f, 0.92f, 0f);
        var body = player.AddComponent<ClassicPlayer>();
        var head = new GameObject("Main Camera", player.transform) { tag = Tags.MainCamera };
        head.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        var cam = head.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        cam.farClipPlane = 400f;
        // The main camera draws everything except the weapon layer; the weapon camera draws that
        // layer alone, so the gun is not drawn twice.
        cam.cullingMask = LayerMask.Everything & ~(1 << weaponLayer);
        body.head = head.transform;
        var weaponCam = new GameObject("WeaponCamera", head.transform);
        var wc = weaponCam.AddComponent<Camera>();
        // Clearing only depth keeps the yard's picture and forgets its distances, so the gun is
        // drawn over a wall even when it would reach into it. The higher camera depth makes this
        // pass come second.
        wc.clearFlags = CameraClearFlags.Depth;
        wc.depth = 1f;
        wc.fieldOfView = GunTuning.WeaponHipFOV;
        // The gun hangs only 0.42 in front of the camera, so the near plane has to be very close
        // or parts of it would be cut away.
        wc.nearClipPlane = 0.01f;
        wc.farClipPlane = 10f;
        wc.cullingMask = 1 << weaponLayer;
        var spawner = new GameObject("GunsSpawner", weaponCam.transform);
        spawner.transform.localPosition = new Vector3(0.11f, -0.1f, 0.42f);
        spawner.AddComponent<GunsSpawner>().gunsData.AddRange(GunsData.All);
    }

    /// <summary>Level n's yard: walls, cover and 3 + n targets, placed by a seed of the level's own.</summary>
    private static GameObject Yard(int n)
    {
        // All pieces hang below this root at local positions, so the yard can be placed or turned
        // as one.
        var root = new GameObject("ClassicYard" + (n + 1));
        var ground = new Material("YardGround", new Color(0.5f, 0.46f, 0.38f)) { pattern = SurfacePattern.Noise, patternScale = 0.3f, patternColor = new Color(0.44f, 0.4f, 0.33f) };
        var wall = new Material("YardWall", new Color(0.62f, 0.58f, 0.5f)) { pattern = SurfacePattern.Bricks, patternScale = 1.2f, patternColor = new Color(0.72f, 0.68f, 0.6f) };
        var crate = new Material("YardCrate", new Color(0.55f, 0.4f, 0.22f)) { pattern = SurfacePattern.Stripes, patternScale = 2f, patternColor = new Color(0.42f, 0.3f, 0.16f) };
        var t = root.transform;
        // The slab is 0.5 thick with its centre at -0.25, which puts the walking surface at y 0.
        // The walls stand on it, with inner faces 33.5 from the middle.
        Block(t, ground, new Vector3(0f, -0.25f, 0f), new Vector3(70f, 0.5f, 70f));
        Block(t, wall, new Vector3(0f, 2f, 34f), new Vector3(70f, 4f, 1f));
        Block(t, wall, new Vector3(0f, 2f, -34f), new Vector3(70f, 4f, 1f));
        Block(t, wall, new Vector3(34f, 2f, 0f), new Vector3(1f, 4f, 70f));
        Block(t, wall, new Vector3(-34f, 2f, 0f), new Vector3(1f, 4f, 70f));
        // The seed depends only on the level, so a level has the same layout on each visit. The
        // draws share one sequence: size, x and z per crate, then a radius per target. One more
        // draw, or a changed order, moves everything placed after it.
        var rng = new RandomSource(9000 + n);
        for (var i = 0; i < 10 + n * 2; i++)
        {
            // Half the size as height rests the crate on the ground. With z no lower than -12 and
            // a size up to 2.4, no crate reaches past about -13.2, so the start at -22 stays open.
            var s = rng.Range(1.2f, 2.4f);
            Block(t, crate, new Vector3(rng.Range(-28f, 28f), s * 0.5f, rng.Range(-12f, 28f)), new Vector3(s, s, s));
        }
        for (var i = 0; i < 3 + n; i++)
        {
            // Splits the half circle ahead of the player into equal slices and takes the middle of
            // each. Level index 0 has three targets, at -60, 0 and 60 degrees.
            var a = (i + 0.5f) / (3 + n) * MathF.PI - MathF.PI * 0.5f;
            var r = rng.Range(14f, 30f);
            // The arc is centred on z -6. Angle 0 with radius 20 gives (0, 0, 14). The cosine
            // stays positive, so each target stands beyond z -6, in front of the start. Health
            // runs from 60 at index 0 to 160 at index 5.
            Target(t, new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r - 6f), 60f + n * 20f);
        }
        return root;
    }

    /// <summary>
    /// Ground, walls and crates come through here because each needs a collider of its own; the
    /// parts of a target do not get one each.
    /// </summary>
    private static void Block(Transform parent, Material mat, Vector3 at, Vector3 size)
    {
        var r = RailRouteScene.Part(parent, mat, Mesh.Cube, at, size);
        r.gameObject.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Made when the first target asks for it and then shared by all targets, so a change to this
    /// material shows on each of them. The yard's own materials are new for every Yard call.
    /// </summary>
    private static readonly Lazy<Material> targetFace = new(() => new Material("TargetFace", new Color(0.9f, 0.88f, 0.84f)) { pattern = SurfacePattern.Stripes, patternScale = 4f, patternColor = new Color(0.8f, 0.15f, 0.12f) });
    private static readonly Lazy<Material> targetPost = new(() => new Material("TargetPost", new Color(0.25f, 0.25f, 0.27f)));

    /// <summary>
    /// The facing runs from the target to the start with y held at 0, so the target stays upright:
    /// from (0, 0, 14) it is (0, 0, -36), normalized to (0, 0, -1). A position exactly at the start
    /// would have no direction; Yard's placement rules that out.
    /// </summary>
    private static void Target(Transform parent, Vector3 at, float health)
    {
        var go = new GameObject("Target", parent);
        go.transform.localPosition = at;
        // it faces the player's start
        go.transform.localRotation = Mathf.LookRotation(Mathf.Normalized(new Vector3(-at.X, 0f, -22f - at.Z)));
        RailRouteScene.Part(go.transform, targetPost.Value, Mesh.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(0.2f, 1.2f, 0.2f));
        RailRouteScene.Part(go.transform, targetFace.Value, Mesh.Cube, new Vector3(0f, 1.6f, 0f), new Vector3(1.2f, 1.3f, 0.12f));
        RailRouteScene.Part(go.transform, targetFace.Value, Mesh.Sphere, new Vector3(0f, 2.55f, 0f), new Vector3(0.6f, 0.6f, 0.3f));
        // One box on the root, from 0.4 to 2.8 high, stands for the whole figure. It shares its
        // object with ClassicTarget, which holds the health.
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1.6f, 0f);
        box.size = new Vector3(1.2f, 2.4f, 0.4f);
        go.AddComponent<ClassicTarget>().health = health;
    }

    /// <summary>
    /// Builds the screen and fills the run's references. Overlays and the result panel are wired
    /// first and hidden afterwards, so they are complete when something shows them.
    /// </summary>
    private static void LevelHud(ClassicLevelRun run)
    {
        var canvas = Canvas("ClassicLevelCanvas", 0).transform;
        run.TargetsText = Label(canvas, "Targets", TopLeft, new Vector2(40f, -30f), new Vector2(500f, 70f), "", 52, Accent, TextAnchor.MiddleLeft, true);
        // The stored level number counts from zero, so 0 reads as level 1. It is read once, when
        // the scene is built.
        Label(canvas, "Level", TopLeft, new Vector2(40f, -100f), new Vector2(500f, 50f), "CLASSIC LEVEL " + LabelFormat.Number(Prefs.GetInt(PrefKeys.Level_No) + 1), 34, Ink, TextAnchor.MiddleLeft, true);
        Label(canvas, "Help", Bottom, new Vector2(0f, 30f), new Vector2(1700f, 44f), "WASD move   mouse look   click or Space fire   Esc frees the pointer, Tab takes it back", 28, Dim);
        Image(canvas, "CrossH", Center, Vector2.Zero, new Vector2(28f, 3f), Ink);
        Image(canvas, "CrossV", Center, Vector2.Zero, new Vector2(3f, 28f), Ink);
        CoinsLabel(canvas, new Vector2(-40f, -30f));

        var controls = new GameObject("gamecontrol1").AddComponent<gamecontrol1>();
        var loadScreen = LoadingOverlay(canvas, "LoadingScreen", "NEXT LEVEL", out var bar, out var progress);
        var load = new GameObject("LoadScene").AddComponent<LoadScene>();
        load.LoadingScreen = loadScreen;
        load.ProgressbarSlider = bar;
        load.progressText = progress;
        loadScreen.SetActive(false);
        var back = LoadingOverlay(canvas, "MenuLoading", "CLASSIC MENU", out _, out _);
        back.AddComponent<Loading>().scen_index = ClassicSceneIndex.Menu;
        back.SetActive(false);
        // Only shows the overlay; the change of scene is left to the Loading component on it,
        // which already has the menu's index. The corner button and the result panel share this
        // handler.
        void Menu()
        {
            ClassicLinks.MenuClick();
            back.SetActive(true);
        }
        void Restart()
        {
            ClassicLinks.MenuClick();
            controls.restart();
        }

        Btn(canvas, "Restart", TopRight, new Vector2(-40f, -110f), new Vector2(230f, 76f), "RESTART", ButtonFace, Restart, 30);
        Btn(canvas, "Menu", TopRight, new Vector2(-290f, -110f), new Vector2(230f, 76f), "MENU", ButtonFace, Menu, 30);
        // No handler is passed, only the button's identifier from gamecontrol1, unlike the two
        // buttons before it.
        TouchButton(canvas, "QuitButton", gamecontrol1.QuitButton, TopRight, new Vector2(-540f, -100f), 96f, "QUIT");

        var done = Panel(canvas, "CompletePanel", Shade);
        Label(done.transform, "Title", Center, new Vector2(0f, 200f), new Vector2(1200f, 120f), "LEVEL COMPLETE", 100, Accent, TextAnchor.MiddleCenter, true);
        run.RewardText = Label(done.transform, "Reward", Center, new Vector2(0f, 70f), new Vector2(900f, 90f), "", 64, Gold, TextAnchor.MiddleCenter, true);
        // The run decides what follows a win and gets the LoadScene whose overlay, bar and text
        // were set above.
        run.NextButton = Btn(done.transform, "Next", Center, new Vector2(0f, -80f), new Vector2(420f, 110f), "NEXT LEVEL", Go, () => run.NextLevel(load), 44).gameObject;
        Btn(done.transform, "Menu", Center, new Vector2(-230f, -230f), new Vector2(400f, 100f), "MENU", ButtonFace, Menu);
        Btn(done.transform, "Again", Center, new Vector2(230f, -230f), new Vector2(400f, 100f), "PLAY AGAIN", ButtonFace, Restart);
        FocusScope.On(done, "Next", "Menu");
        done.SetActive(false);
        run.CompletePanel = done;
    }

    /// <summary>
    /// Returns the overlay visible, so the caller must hide it after wiring. Its background is
    /// fully opaque and covers the yard. The menu overlay discards the bar and the text because
    /// nothing here drives them.
    /// </summary>
    private static GameObject LoadingOverlay(Transform canvas, string name, string caption, out Slider bar, out Text progress)
    {
        var p = Panel(canvas, name, new Color(0.02f, 0.03f, 0.04f, 1f));
        Label(p.transform, "Title", Center, new Vector2(0f, 140f), new Vector2(1200f, 120f), "LOADING", 90, Ink, TextAnchor.MiddleCenter, true);
        Label(p.transform, "Caption", Center, new Vector2(0f, 50f), new Vector2(1200f, 60f), caption, 40, Dim, TextAnchor.MiddleCenter, true);
        bar = Slider(p.transform, "ProgressbarSlider", Center, new Vector2(0f, -60f), new Vector2(1000f, 44f), Shade, Accent);
        progress = Label(p.transform, "progressText", Center, new Vector2(0f, -140f), new Vector2(600f, 60f), "", 40, Ink);
        return p;
    }
}
