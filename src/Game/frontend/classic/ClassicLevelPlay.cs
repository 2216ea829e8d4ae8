namespace DeadshotOps.Game;

/// <summary>
/// A classic level's run: the targets of the level that was built; when the last one is down the level is won,
/// its classic coins are paid, the next level opens and the result panel shows.
/// </summary>
public sealed class ClassicLevelRun : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static ClassicLevelRun? instance;

    public LevelLoader? loader;
    public GameObject? CompletePanel;
    public Text? TargetsText;
    public Text? RewardText;

    /// <summary>Set when the won level has a next one to go to.</summary>
    public GameObject? NextButton;

    private int total;
    private int down;

    public bool won { get; private set; }

    public int targetsLeft => total - down;

    protected override void Awake() => instance = this;

    // after the loader's first frame, which builds the level
    protected override void Start() => StartCoroutine(Count());

    private System.Collections.IEnumerator Count()
    {
        yield return null;
        total = loader?.level != null ? loader.level.GetComponentsInChildren<ClassicTarget>().Length : 0;
        ShowCount();
    }

    public void TargetDown()
    {
        if (won) return;
        down++;
        ShowCount();
        if (down < total) return;
        won = true;
        var n = Prefs.GetInt(PrefKeys.Level_No);
        var before = Prefs.GetInt(PrefKeys.Coins);
        CoinsWin.instance?.RewardWin();
        // winning a level opens the next one of the classic list
        if (Prefs.GetInt(PrefKeys.Levels) < n + 1) Prefs.SetInt(PrefKeys.Levels, n + 1);
        Debug.Log("Classic level " + (n + 1) + " won.");
        if (RewardText != null) RewardText.text = "+" + LabelFormat.Number(Prefs.GetInt(PrefKeys.Coins) - before) + " COINS";
        if (NextButton != null) NextButton.SetActive(loader != null && n + 1 < loader.Levels.Count);
        if (CompletePanel != null) CompletePanel.SetActive(true);
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    private void ShowCount()
    {
        if (TargetsText != null) TargetsText.text = "TARGETS " + LabelFormat.Number(targetsLeft);
    }

    /// <summary>The result panel's next button: the next classic level, behind the classic loading screen.</summary>
    public void NextLevel(LoadScene screen)
    {
        ClassicLinks.MenuClick();
        Prefs.SetInt(PrefKeys.Level_No, Prefs.GetInt(PrefKeys.Level_No) + 1);
        screen.StartLoading();
    }
}

/// <summary>A target of a classic level: it takes hits until its strength is gone, then falls and counts.</summary>
public sealed class ClassicTarget : Behaviour
{
    public float health = 100f;

    public bool isDown { get; private set; }

    public void Hit(float damage)
    {
        if (isDown) return;
        health -= damage;
        if (health > 0f) return;
        isDown = true;
        transform.localRotation *= Mathf.Euler(-80f, 0f, 0f);
        foreach (var c in GetComponentsInChildren<Collider>()) c.enabled = false;
        ClassicLevelRun.instance?.TargetDown();
    }
}

/// <summary>
/// The classic level's player: walks the yard round its crates (keyboard, left stick, the touch stick) and looks round with the
/// mouse while the pointer is held (Esc lets it go, Tab takes it back), the right stick or Q and E.
/// </summary>
public sealed class ClassicPlayer : Behaviour
{
    public float walkSpeed = 7f;
    public float lookSpeed = 3f;
    public float turnSpeed = 90f;
    public float bounds = 30f;
    public Transform? head;

    private float yaw;
    private float pitch;
    private CharacterController? body;

    protected override void Start()
    {
        body = GetComponent<CharacterController>();
        yaw = transform.eulerAngles.Y;
        Hold(true);
    }

    /// <summary>Turns the body and head to look at a point.</summary>
    public void Face(Vector3 point)
    {
        var eye = head != null ? head.position : transform.position;
        var d = point - eye;
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        pitch = Mathf.Clamp(-MathF.Atan2(d.Y, flat) * Mathf.Rad2Deg, -60f, 60f);
        transform.rotation = Mathf.Euler(0f, yaw, 0f);
        if (head != null) head.localRotation = Mathf.Euler(pitch, 0f, 0f);
    }

    public static void Hold(bool on)
    {
        Cursor.lockState = on ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.visible = !on;
    }

    protected override void Update()
    {
        if (ClassicLevelRun.instance is { won: true }) return;
        var held = Cursor.lockState == CursorLockMode.Locked;
        if (Input.GetKeyDown(KeyCode.Escape) && held) Hold(false);
        else if (Input.GetKeyDown(KeyCode.Tab) && !held) Hold(true);
        if (held)
        {
            yaw += TouchInput.GetAxis("Mouse X") * lookSpeed;
            pitch = Mathf.Clamp(pitch - TouchInput.GetAxis("Mouse Y") * lookSpeed, -60f, 60f);
        }
        if (Input.GetKey(KeyCode.Q)) yaw -= turnSpeed * Time.deltaTime;
        if (Input.GetKey(KeyCode.E)) yaw += turnSpeed * Time.deltaTime;
        yaw += Input.GetGamepadAxis(GamepadAxis.RightStickX) * turnSpeed * Time.deltaTime;
        pitch = Mathf.Clamp(pitch - Input.GetGamepadAxis(GamepadAxis.RightStickY) * turnSpeed * 0.6f * Time.deltaTime, -60f, 60f);
        transform.rotation = Mathf.Euler(0f, yaw, 0f);
        if (head != null) head.localRotation = Mathf.Euler(pitch, 0f, 0f);

        var h = TouchInput.GetAxis("Horizontal");
        var v = TouchInput.GetAxis("Vertical");
        var move = Vector3.Transform(new Vector3(h, 0f, v), transform.rotation) * (walkSpeed * Time.deltaTime);
        // the crates and walls stop the body; the yard's bounds hold it whatever happens
        if (body != null) body.Move(move + new Vector3(0f, -2f * Time.deltaTime, 0f));
        else transform.position += move;
        var p = transform.position;
        if (MathF.Abs(p.X) > bounds || MathF.Abs(p.Z) > bounds)
            transform.position = new Vector3(Mathf.Clamp(p.X, -bounds, bounds), p.Y, Mathf.Clamp(p.Z, -bounds, bounds));
    }
}

/// <summary>The classic level's trigger: a ray from the middle of the view at the gun's pace, with a small kick.</summary>
public sealed class ClassicGun : Behaviour
{
    public float damage = 50f;
    public float range = 100f;
    public float shotsPerSecond = 4f;

    private float nextShot;
    private float kick;
    private Vector3 rest;

    protected override void Start() => rest = transform.localPosition;

    protected override void Update()
    {
        kick = MathF.Max(0f, kick - Time.deltaTime * 8f);
        transform.localPosition = rest + new Vector3(0f, 0f, -0.04f * kick);
        if (ClassicLevelRun.instance is { won: true }) return;
        var pull = (TouchInput.GetButton("Fire1") && Cursor.lockState == CursorLockMode.Locked)
                   || Input.GetKey(KeyCode.Space) || Input.GetGamepadAxis(GamepadAxis.RightTrigger) > 0.5f;
        if (!pull || Time.time < nextShot) return;
        nextShot = Time.time + 1f / MathF.Max(0.5f, shotsPerSecond);
        Fire();
    }

    public void Fire()
    {
        kick = 1f;
        var cam = Camera.main;
        if (cam == null) return;
        var t = cam.transform;
        if (!Physics.Raycast(t.position, t.forward, out var hit, range)) return;
        hit.collider?.GetComponentInParent<ClassicTarget>()?.Hit(damage);
    }
}
