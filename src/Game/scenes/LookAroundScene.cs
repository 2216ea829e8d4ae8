/*
 * Builds a closed test room entirely in code and lets the user look, walk and change it while it
 * runs. Build makes the sky, the static shell, the props, the effects and two cameras, then calls
 * LookAroundHud.Build last, because the HUD looks up the spinner and the smoke among objects that
 * must already exist. After that the behaviours run by themselves: FreeLook turns and moves the
 * eye, Spin turns the centrepiece, and LookAroundHud draws the readout. The panel's widgets reach
 * back into the room by changing the spin rate, the global fog density and the smoke.
 */
using DeadshotOps.Engine;

namespace DeadshotOps.Game;

/// <summary>
/// A test room for the renderer: lit primitives under a foggy sky, a few hundred repeated props (instanced),
/// a spinning object, particles, a line, a first-person weapon camera and a HUD. Mouse/WASD look around.
/// </summary>
public static class LookAroundScene
{
    /// <summary>
    /// Counts of zero or below mean "not set", and Build then falls back to DefaultProps.
    /// </summary>
    public const string Name = "LookAround";

    /// <summary>Repeated crates and barrels; the benchmark raises it (--props).</summary>
    [ResetOnNewWorld] public static int PropCount;

    private const int DefaultProps = 300;

    /// <summary>
    /// Everything is created in one pass. The order matters at the end, where the HUD searches for
    /// things made earlier, and among the props, which share one random sequence.
    /// </summary>
    public static void Build(World world)
    {
        var props = PropCount > 0 ? PropCount : DefaultProps;
        // This index serves as a shift count in both camera masks and as the layer of the gun
        // parts, so it must be a real layer from 0 to 31. C# keeps just the low five bits of the
        // shift count, so a bad index would silently pick another layer instead of failing.
        var weaponLayer = LayerMask.NameToLayer("Weapon");

        // The fog takes the same colour as the sky's second colour, so far walls fade into the sky
        // without a visible edge. The density 0.012 is repeated in LookAroundHud.Build as the
        // slider's start value and label text; change them together.
        SceneSky.Outdoor(new SkyMaterial("LookAroundSky", new Color(0.22f, 0.42f, 0.75f), new Color(0.78f, 0.82f, 0.86f), new Color(0.30f, 0.28f, 0.25f)),
            new Color(0.78f, 0.82f, 0.86f), 0.012f, new Color(0.36f, 0.38f, 0.44f), new Vector3(50f, -30f, 0f), 1.1f);

        // the room: static, merged at load
        var floorMat = new Material("Floor", new Color(0.55f, 0.55f, 0.52f)) { pattern = SurfacePattern.Checker, patternScale = 0.5f, patternColor = new Color(0.40f, 0.40f, 0.38f) };
        var wallMat = new Material("Wall", new Color(0.72f, 0.45f, 0.32f)) { pattern = SurfacePattern.Bricks, patternScale = 1.5f, patternColor = new Color(0.85f, 0.82f, 0.75f) };
        var metalMat = new Material("Metal", new Color(0.45f, 0.50f, 0.56f)) { pattern = SurfacePattern.Stripes, patternScale = 0.8f, patternColor = new Color(0.35f, 0.38f, 0.42f) };
        var root = new GameObject("Room");
        // Centre -0.25 with height 0.5 puts the top of the floor at y = 0, the level that the
        // walls, pillars and props are placed against.
        Block(root, "Floor", floorMat, new Vector3(0, -0.25f, 0), new Vector3(80, 0.5f, 80));
        Block(root, "WallN", wallMat, new Vector3(0, 3, 40), new Vector3(80, 6, 1));
        Block(root, "WallS", wallMat, new Vector3(0, 3, -40), new Vector3(80, 6, 1));
        Block(root, "WallE", wallMat, new Vector3(40, 3, 0), new Vector3(1, 6, 80));
        // This wall is half as high as the other three: centre 1.5 and height 3 still put its foot
        // at 0.
        Block(root, "WallW", wallMat, new Vector3(-40, 1.5f, 0), new Vector3(1, 3, 80));
        for (var i = 0; i < 6; i++)
        {
            // The pillars stand at x = -25, -15, -5, 5, 15 and 25, with height 6 centred on 3 so
            // that they rest on the floor.
            Block(root, "Pillar" + i, metalMat, new Vector3(-25 + i * 10, 3, 12), new Vector3(1.2f, 6, 1.2f));
        }

        // repeated props: one batch per mesh and material, drawn instanced
        var crateMat = new Material("Crate", new Color(0.62f, 0.46f, 0.26f)) { pattern = SurfacePattern.Stripes, patternScale = 2f, patternColor = new Color(0.48f, 0.34f, 0.18f) };
        var barrelMat = new Material("Barrel", new Color(0.25f, 0.42f, 0.28f)) { pattern = SurfacePattern.Noise, patternScale = 3f, patternColor = new Color(0.18f, 0.30f, 0.20f) };
        var rockMat = new Material("Rock", new Color(0.5f, 0.5f, 0.5f)) { pattern = SurfacePattern.Noise, patternScale = 2f };
        // One draw from the world's generator seeds a private one for the props. Changing the
        // number of props therefore doesn't change how many values Build takes from world.Random.
        var rng = new RandomSource(world.Random.Range(0, int.MaxValue));
        var propsRoot = new GameObject("Props");
        for (var i = 0; i < props; i++)
        {
            // The kinds take turns, so the default 300 props give 100 crates, 100 barrels and 100
            // rocks.
            var kind = i % 3;
            var go = new GameObject("Prop" + i);
            go.transform.SetParent(propsRoot.transform, false);
            // The inner wall faces lie at 39.5 (centre 40, thickness 1), so 37 keeps props clear
            // of them. Position, shape and tint are drawn from one sequence, so an added or
            // removed draw shifts the values of all props after it.
            var x = rng.Range(-37f, 37f);
            var z = rng.Range(-37f, 37f);
            var r = go.AddComponent<MeshRenderer>();
            switch (kind)
            {
                case 0:
                    r.mesh = Mesh.Cube;
                    r.material = crateMat;
                    go.transform.localPosition = new Vector3(x, 0.5f, z);
                    // A quarter turn brings a cube's outline back onto itself, so 0 to 90 degrees
                    // covers the headings that look different.
                    go.transform.localRotation = Mathf.Euler(0, rng.Range(0f, 90f), 0);
                    break;
                case 1:
                    r.mesh = Mesh.Cylinder;
                    r.material = barrelMat;
                    // The centre height equals the vertical scale in the next line; change both
                    // together or the barrel leaves the floor or sinks into it.
                    go.transform.localPosition = new Vector3(x, 0.6f, z);
                    go.transform.localScale = new Vector3(0.8f, 0.6f, 0.8f);
                    break;
                default:
                    r.mesh = Mesh.Sphere;
                    r.material = rockMat;
                    // The rock is flattened to 0.8 of its width and its centre is at half that
                    // height. With s = 0.5 it is 0.4 high and centred at 0.2, so it touches the
                    // floor.
                    var s = rng.Range(0.3f, 0.9f);
                    go.transform.localPosition = new Vector3(x, s * 0.4f, z);
                    go.transform.localScale = new Vector3(s, s * 0.8f, s);
                    break;
            }
            // The variation goes into the renderer's colour and not into a new material, so props
            // of one kind keep sharing the material that their batch depends on.
            r.color = Color.Lerp(Color.white, new Color(0.7f, 0.7f, 0.7f), rng.Range(0f, 1f));
        }

        // the spinning centrepiece with a glowing ring
        var spinner = new GameObject("Spinner");
        spinner.transform.position = new Vector3(0, 2f, 6f);
        spinner.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        var sr = spinner.AddComponent<MeshRenderer>();
        sr.mesh = Mesh.Cube;
        sr.material = new Material("Spinner", new Color(0.9f, 0.75f, 0.2f)) { emission = new Color(0.15f, 0.1f, 0f) };
        // The HUD finds this component by its type and multiplies the rate on each click. A second
        // Spin in the room would make that search ambiguous.
        spinner.AddComponent<Spin>().degreesPerSecond = new Vector3(20f, 45f, 0f);
        var glass = new GameObject("Glass");
        glass.transform.position = new Vector3(3, 1.5f, 4f);
        glass.transform.localScale = new Vector3(1.5f, 3f, 0.2f);
        var gr = glass.AddComponent<MeshRenderer>();
        gr.mesh = Mesh.Cube;
        // The alpha of 0.35 needs the transparent mode to let the room show through.
        gr.material = new Material("Glass", new Color(0.5f, 0.8f, 1f, 0.35f), MaterialMode.Transparent);

        // smoke and sparks
        var smoke = new GameObject("Smoke");
        // LookAroundHud.Build finds this object by the name "Smoke", so renaming it here alone
        // would leave the toggle with nothing to switch.
        smoke.transform.position = new Vector3(-4, 0.2f, 8);
        // A pitch of -90 degrees turns the forward axis straight up, so the cone of smoke rises.
        smoke.transform.rotation = Mathf.Euler(-90f, 0, 0);
        var ps = smoke.AddComponent<ParticleSystem>();
        // At 30 particles a second living 2.5 seconds, about 75 are alive at once. Each grows from
        // 0.5 to 1.5 in size while its alpha goes to 0, so none vanishes abruptly.
        ps.rateOverTime = 30f;
        ps.startLifetime = 2.5f;
        ps.startSpeed = 1.5f;
        ps.startSize = 0.5f;
        ps.endSizeMultiplier = 3f;
        ps.startColor = new Color(0.6f, 0.6f, 0.62f, 0.6f);
        ps.endColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        ps.coneAngle = 15f;
        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(4, 1, 8);
        var sp = sparks.AddComponent<ParticleSystem>();
        sp.shape = ParticleShape.Sphere;
        // 60 a second for 0.8 seconds keeps about 48 sparks alive.
        sp.rateOverTime = 60f;
        sp.startLifetime = 0.8f;
        sp.startSpeed = 3f;
        sp.startSize = 0.08f;
        sp.gravityModifier = 0.6f;
        sp.additive = true;
        sp.startColor = new Color(1f, 0.8f, 0.3f);
        sp.endColor = new Color(1f, 0.3f, 0f, 0f);

        // a laser line across the room
        var laser = new GameObject("Laser").AddComponent<LineRenderer>();
        laser.SetPosition(0, new Vector3(-10, 1.2f, 20));
        laser.SetPosition(1, new Vector3(10, 1.8f, 3));
        laser.startWidth = 0.05f;
        laser.endWidth = 0.02f;
        laser.startColor = new Color(1f, 0.1f, 0.1f);
        laser.endColor = new Color(1f, 0.4f, 0.4f, 0.6f);

        // the player's eye, and the gun on a camera of its own
        var eye = new GameObject("Main Camera") { tag = Tags.MainCamera };
        eye.transform.position = new Vector3(0, 1.7f, -8f);
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        cam.farClipPlane = 300f;
        // Clears the weapon layer's bit and keeps the rest. Without this the main camera would
        // draw the gun too, and it would appear twice.
        cam.cullingMask = LayerMask.Everything & ~(1 << weaponLayer);
        // FreeLook writes the rotation in each Update, so a starting direction belongs in its yaw
        // and pitch, not in this transform.
        eye.AddComponent<FreeLook>();

        var weaponCamGo = new GameObject("WeaponCamera");
        // Parenting with false keeps the local pose at zero, so the weapon camera sits exactly at
        // the eye and follows it.
        weaponCamGo.transform.SetParent(eye.transform, false);
        var wc = weaponCamGo.AddComponent<Camera>();
        // Clearing just the depth keeps the room's picture and lets the gun draw over it, so a
        // near wall can't cut into the gun. For that this camera must draw after the main one,
        // hence its raised depth.
        wc.clearFlags = CameraClearFlags.Depth;
        wc.depth = 1f;
        wc.fieldOfView = 32f;
        // The gun reaches from about 0.45 to 1.3 units ahead of the eye, well within these planes.
        wc.nearClipPlane = 0.01f;
        wc.farClipPlane = 10f;
        wc.cullingMask = 1 << weaponLayer;
        var gunMat = new Material("Gun", new Color(0.18f, 0.18f, 0.2f)) { pattern = SurfacePattern.Stripes, patternScale = 12f, patternColor = new Color(0.12f, 0.12f, 0.13f) };
        var gun = new GameObject("Gun") { layer = weaponLayer };
        gun.transform.SetParent(weaponCamGo.transform, false);
        gun.transform.localPosition = new Vector3(0.28f, -0.25f, 0.7f);
        gun.transform.localRotation = Mathf.Euler(0, -4f, 0);
        GunPart(gun, gunMat, new Vector3(0, 0, 0), new Vector3(0.09f, 0.12f, 0.5f), weaponLayer);
        // The body ends at z = 0.25 and this part starts at 0.2, so the two overlap and leave no
        // gap.
        GunPart(gun, gunMat, new Vector3(0, 0.03f, 0.4f), new Vector3(0.04f, 0.04f, 0.4f), weaponLayer);
        GunPart(gun, gunMat, new Vector3(0, -0.12f, -0.08f), new Vector3(0.07f, 0.18f, 0.08f), weaponLayer);

        // Must stay after the spinner and the smoke are made, since the HUD searches for both at
        // once and doesn't look again.
        LookAroundHud.Build(world);
    }

    /// <summary>
    /// Scales a cube to the wanted size, so pos is the centre of the block and not its foot. The
    /// pose is set before the block is marked static; don't move such a block afterwards, as its
    /// geometry is merged.
    /// </summary>
    private static void Block(GameObject parent, string name, Material mat, Vector3 pos, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = pos;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cube;
        r.material = mat;
        r.isStatic = true;
    }

    /// <summary>
    /// Works like Block but leaves the part non-static, since it has to move with the camera. The
    /// layer is set on each part, because a part left on another layer would be drawn by the main
    /// camera instead.
    /// </summary>
    private static void GunPart(GameObject gun, Material mat, Vector3 pos, Vector3 size, int layer)
    {
        var go = new GameObject("GunPart") { layer = layer };
        go.transform.SetParent(gun.transform, false);
        go.transform.localPosition = pos;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cube;
        r.material = mat;
    }

    /// <summary>Turns its object at a steady rate (game time).</summary>
    internal sealed class Spin : Behaviour
    {
        public Vector3 degreesPerSecond;

        /// <summary>
        /// Scaling by the frame time makes the speed independent of the frame rate: 45 degrees a
        /// second gives 0.9 degrees in a frame of 0.02 seconds. World space keeps the axes fixed
        /// while the object tilts.
        /// </summary>
        protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime, Space.World);
    }
}

/// <summary>
/// Free look for the test room: hold the right mouse button (or press Tab to lock the pointer) and move the mouse to
/// look, WASD to walk. Until the first look or step it pans slowly, so screenshots show the room.
/// </summary>
internal sealed class FreeLook : Behaviour
{
    public float yaw;
    /// <summary>
    /// Degrees; positive values look down, so the view starts tilted slightly to the floor.
    /// </summary>
    public float pitch = 5f;
    public float panSpeed = 6f;
    /// <summary>
    /// Degrees per unit of mouse axis, unlike panSpeed and walkSpeed, which are per second.
    /// </summary>
    public float lookSpeed = 4f;
    public float walkSpeed = 6f;
    /// <summary>
    /// Once set it stays set, so the opening pan doesn't come back after the user stops.
    /// </summary>
    private bool touched;

    /// <summary>
    /// The pointer lock is settled first, because whether mouse movement counts as looking depends
    /// on it. Rotation comes before the step, so walking follows this frame's heading.
    /// </summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            var lockNow = Cursor.lockState != CursorLockMode.Locked;
            Cursor.lockState = lockNow ? CursorLockMode.Locked : CursorLockMode.None;
            Cursor.visible = !lockNow;
        }
        if (Input.GetKeyDown(KeyCode.Escape) && Cursor.lockState == CursorLockMode.Locked)
        {
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = true;
        }
        // Without a lock or the right button the mouse axes count as zero, so moving the pointer
        // to the HUD panel neither turns the view nor ends the pan.
        var looking = Cursor.lockState == CursorLockMode.Locked || Input.GetMouseButton(1);
        var mx = looking ? Input.GetAxis("Mouse X") : 0f;
        var my = looking ? Input.GetAxis("Mouse Y") : 0f;
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        if (mx != 0f || my != 0f || h != 0f || v != 0f) touched = true;
        // At 6 degrees a second a full turn takes a minute.
        if (!touched) yaw += panSpeed * Time.deltaTime;
        yaw += mx * lookSpeed;
        // Stopping at 80 degrees keeps the view from tipping over the vertical. From pitch 79, a
        // mouse move of -1 gives 83, which is cut to 80.
        pitch = Mathf.Clamp(pitch - my * lookSpeed, -80f, 80f);
        transform.rotation = Mathf.Euler(pitch, yaw, 0f);
        // The step uses yaw alone; with the pitch included, walking while looking down would push
        // the eye into the floor.
        var flat = Mathf.Euler(0f, yaw, 0f);
        var move = Vector3.Transform(new Vector3(h, 0f, v), flat) * (walkSpeed * Time.deltaTime);
        var p = transform.position + move;
        // The room has no colliders, so this clamp is what keeps the eye inside, 1.5 units short
        // of the wall faces at 39.5. The height stays as it was.
        transform.position = new Vector3(Mathf.Clamp(p.X, -38f, 38f), p.Y, Mathf.Clamp(p.Z, -38f, 38f));
    }
}

/// <summary>The test room's HUD: an immediate-mode corner readout and a UI panel whose widgets change the scene.</summary>
internal sealed class LookAroundHud : Behaviour
{
    private string fps = "";
    /// <summary>
    /// Starting at -1 lets the first Update pass the half-second test even at time 0, so the
    /// readout isn't blank at first.
    /// </summary>
    private float shownAt = -1f;
    public Text? clicksLabel;
    public Text? fogLabel;
    public LookAroundScene.Spin? spinner;
    public ParticleSystem? smoke;
    private int clicks;

    public static void Build(World world)
    {
        var hud = new GameObject("Hud").AddComponent<LookAroundHud>();
        // Both lookups may give null; the handlers check for it, so the panel still works without
        // the spinner or the smoke.
        hud.spinner = world.FindObjectOfType<LookAroundScene.Spin>();
        hud.smoke = GameObject.Find("Smoke")?.GetComponent<ParticleSystem>();

        var canvas = RectTransform.Create("Canvas", null);
        canvas.gameObject.AddComponent<Canvas>();
        canvas.Stretch();

        var panel = RectTransform.Create("Panel", canvas.transform).Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(460f, 380f));
        panel.gameObject.AddComponent<Image>().color = new Color(0.07f, 0.11f, 0.20f, 0.85f);
        Label(panel, "Title", "RENDERER CHECK", new Vector2(0f, -20f), 34, TextAnchor.UpperCenter).fontStyle = FontStyle.Bold;

        var button = RectTransform.Create("SpinButton", panel.transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(380f, 64f));
        var buttonImage = button.gameObject.AddComponent<Image>();
        buttonImage.color = new Color(0.85f, 0.55f, 0.12f);
        var b = button.gameObject.AddComponent<Button>();
        b.targetGraphic = buttonImage;
        b.onClick.AddListener(hud.OnSpinClicked);
        // Label centres its text when the parent has a Button component, so this call must come
        // after the Button has been added.
        Label(button, "Label", "SPIN FASTER", Vector2.Zero, 30, TextAnchor.MiddleCenter).color = Color.white;
        hud.clicksLabel = Label(panel, "Clicks", "Clicks: 0", new Vector2(0f, -170f), 26, TextAnchor.UpperCenter);

        hud.fogLabel = Label(panel, "FogLabel", "Fog density 0.012", new Vector2(0f, -215f), 24, TextAnchor.UpperCenter);
        var track = RectTransform.Create("FogSlider", panel.transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -265f), new Vector2(380f, 26f));
        track.gameObject.AddComponent<Image>().color = new Color(0.25f, 0.28f, 0.35f);
        var fill = RectTransform.Create("Fill", track.transform).Stretch();
        fill.gameObject.AddComponent<Image>().color = new Color(0.35f, 0.7f, 0.95f);
        var handle = RectTransform.Create("Handle", track.transform).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(22f, 40f));
        handle.gameObject.AddComponent<Image>().color = Color.white;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        // The range is set before the value, and the listener after it, so setting up doesn't call
        // OnFogChanged. The start of 0.012 lies 24 percent along the track.
        slider.minValue = 0f;
        slider.maxValue = 0.05f;
        slider.value = 0.012f;
        slider.onValueChanged.AddListener(hud.OnFogChanged);

        var toggleBox = RectTransform.Create("SmokeToggle", panel.transform).Place(new Vector2(0f, 1f), new Vector2(40f, -310f), new Vector2(40f, 40f));
        var box = toggleBox.gameObject.AddComponent<Image>();
        box.color = new Color(0.25f, 0.28f, 0.35f);
        var check = RectTransform.Create("Check", toggleBox.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        var checkImage = check.gameObject.AddComponent<Image>();
        checkImage.color = new Color(0.4f, 0.9f, 0.4f);
        var toggle = toggleBox.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = checkImage;
        // Set before the listener is added, so it matches the smoke that is already running
        // without calling OnSmokeToggled.
        toggle.isOn = true;
        toggle.onValueChanged.AddListener(hud.OnSmokeToggled);
        // The anchor is given explicitly because the default is the top centre, while this text
        // must line up with the box at the panel's left.
        Label(panel, "SmokeLabel", "Smoke", new Vector2(100f, -314f), 28, TextAnchor.UpperLeft, new Vector2(0f, 1f));
    }

    private static Text Label(RectTransform parent, string name, string text, Vector2 pos, int size, TextAnchor align, Vector2? anchor = null)
    {
        // An explicit anchor wins; otherwise text goes to the middle of a button or to the top
        // centre of other parents.
        var a = anchor ?? (parent.gameObject.GetComponent<Button>() != null ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 1f));
        var rt = RectTransform.Create(name, parent.transform).Place(a, pos, new Vector2(400f, size + 12f));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = new Color(0.92f, 0.94f, 0.97f);
        return t;
    }

    public void OnSpinClicked()
    {
        clicks++;
        if (clicksLabel != null) clicksLabel.text = "Clicks: " + clicks;
        Debug.Log("LookAround: spin button clicked (" + clicks + ")");
        // The factor compounds: the 45 degrees a second become 67.5 after one click and 101.25
        // after two.
        if (spinner != null) spinner.degreesPerSecond *= 1.5f;
    }

    public void OnFogChanged(float density)
    {
        RenderSettings.fogDensity = density;
        // The invariant culture keeps a decimal point on systems that write a comma, so 0.02 reads
        // "0.020".
        if (fogLabel != null) fogLabel.text = "Fog density " + density.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnSmokeToggled(bool on)
    {
        Debug.Log("LookAround: smoke " + (on ? "on" : "off"));
        if (smoke == null) return;
        if (on) smoke.Play();
        else smoke.Stop();
    }

    protected override void Update()
    {
        // a new string only twice a second
        if (Time.unscaledTime - shownAt < 0.5f) return;
        // Unscaled time keeps the readout going when game time is slowed or stopped.
        shownAt = Time.unscaledTime;
        var dt = Time.unscaledDeltaTime;
        // The rate comes from this single frame and isn't an average: 0.02 seconds gives 50. A
        // zero frame time shows a dash, which avoids dividing by zero.
        fps = dt > 0f ? "FPS " + Mathf.RoundToInt(1f / dt) : "FPS -";
    }

    protected override void OnGUI()
    {
        // GUI.color and GUI.fontSize stay in force for later calls, so each must be set before the
        // drawing that needs it.
        GUI.color = new Color(0f, 0f, 0f, 0.5f);
        GUI.DrawRect(new Rect(10, 10, 260, 70));
        GUI.color = Color.white;
        GUI.fontSize = 24;
        GUI.Label(new Rect(20, 16, 240, 30), "LOOK AROUND");
        GUI.fontSize = 20;
        GUI.Label(new Rect(20, 48, 240, 26), fps);
        // crosshair
        var cx = Screen.width * 0.5f;
        var cy = Screen.height * 0.5f;
        GUI.color = new Color(1f, 1f, 1f, 0.9f);
        // Half of each bar's size is subtracted to centre it: on a screen 1920 wide the flat bar
        // runs from 950 to 970.
        GUI.DrawRect(new Rect(cx - 10, cy - 1, 20, 2));
        GUI.DrawRect(new Rect(cx - 1, cy - 10, 2, 20));
    }
}
