namespace DeadshotOps.Game;

/// <summary>
/// The head-shot bullet's flight: it homes on the head the shot hit (so a slow bullet still lands where the ray
/// did), keeps its camera riding just behind it, hums past, and bursts on arrival. The kill itself comes from the
/// head's trigger volume, or the shot resolution's fallback when it never gets there.
/// </summary>
public sealed class ActionBulletFlight : Behaviour
{
    /// <summary>Game units a second when the shot gave it no speed.</summary>
    public float fallbackSpeed = 8f;

    /// <summary>Below this distance the bullet has reached the head.</summary>
    public float arriveDistance = 0.25f;

    /// <summary>Degrees a second the bullet camera rolls about the flight line.</summary>
    public float rollSpeed = 35f;

    /// <summary>This close to the head the camera lets the bullet go on alone and watches it strike.</summary>
    public float watchDistance = 1.1f;

    public Transform? cameraMount;
    public Prefab? arrivalBurst;
    public AudioClip? flyby;

    private Rigidbody? body;
    private GameObject? target;
    private Collider? targetCollider;
    private float speed;
    private bool arrived;
    private float roll;
    private Vector3 heading = Vector3.UnitZ;

    /// <summary>True once the bullet reached its head.</summary>
    public bool hasArrived => arrived;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        var main = GameObject.FindWithTag("MainCamera");
        var shots = main != null ? main.GetComponent<raycastfire>() : null;
        target = shots != null ? shots.tempHead : null;
        targetCollider = target != null ? target.GetComponent<Collider>() : null;
        speed = body != null ? body.velocity.Length() : 0f;
        if (speed < 1f) speed = fallbackSpeed;
        heading = transform.forward;
        var source = GetComponent<AudioSource>();
        if (source != null && flyby != null && PlayerSfx.On) source.PlayOneShot(flyby);
    }

    private Vector3 Aim() => targetCollider != null ? targetCollider.bounds.center : target!.transform.position;

    protected override void FixedUpdate()
    {
        if (arrived || target == null || body == null) return;
        var to = Aim() - transform.position;
        var d = to.Length();
        if (d < arriveDistance)
        {
            Arrive();
            return;
        }
        heading = to / d;
        body.velocity = heading * speed;
        transform.rotation = Mathf.LookRotation(heading, Vector3.UnitY);
        if (d < watchDistance) Watch();
    }

    // The camera stops short and stays a moment after the hit, so the strike itself is seen.
    private void Watch()
    {
        if (cameraMount == null || cameraMount.parent != transform) return;
        cameraMount.SetParent(null, true);
        cameraMount.gameObject.AddComponent<BulletCamLinger>().bullet = gameObject;
    }

    protected override void LateUpdate()
    {
        if (cameraMount == null || cameraMount.parent != transform) return;
        roll += rollSpeed * Time.deltaTime;
        cameraMount.localRotation = Mathf.Euler(0f, 0f, roll);
    }

    private void Arrive()
    {
        arrived = true;
        if (arrivalBurst != null) EffectPool.Spawn(arrivalBurst, transform.position, Mathf.LookRotation(-heading, Vector3.UnitY));
    }
}

/// <summary>
/// The bullet camera once it has let its bullet go: it holds its place while the bullet strikes and a moment
/// longer (real time, the flight's slow motion may already be over), then removes itself.
/// </summary>
public sealed class BulletCamLinger : Behaviour
{
    public GameObject? bullet;
    public float linger = 0.6f;
    public float longest = 3f;
    private float after;
    private float age;

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        age += dt;
        if (bullet == null) after += dt;
        if (after >= linger || age >= longest) Destroy(gameObject);
    }
}

/// <summary>An expanding glow that fades out (the explosion's fireball).</summary>
public sealed class FireballFade : Behaviour
{
    public float startSize = 0.5f;
    public float endSize = 4f;
    public float duration = 0.45f;
    public Color startTint = new(1f, 0.85f, 0.45f, 1f);

    private float age;
    private MeshRenderer? look;

    protected override void Start()
    {
        look = GetComponent<MeshRenderer>();
        transform.localScale = new Vector3(startSize);
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        var t = Mathf.Clamp01(age / duration);
        var eased = 1f - (1f - t) * (1f - t);
        transform.localScale = new Vector3(Mathf.LerpUnclamped(startSize, endSize, eased));
        if (look != null) look.color = startTint.WithAlpha(startTint.a * (1f - t));
        if (t >= 1f) gameObject.SetActive(false);
    }
}

/// <summary>Gives a crosshair's pieces the colour of its root image (the shot code colours only the root).</summary>
public sealed class CrosshairTint : Behaviour
{
    private Image? root;
    private readonly List<Image> pieces = new(8);
    private Color shown;

    protected override void Start()
    {
        root = GetComponent<Image>();
        GetComponentsInChildren(pieces);
        pieces.Remove(root!);
        shown = root != null ? root.color : Color.white;
        Apply();
    }

    private void GetComponentsInChildren(List<Image> into) => gameObject.GetComponentsInChildren(into, true);

    protected override void LateUpdate()
    {
        if (root == null || root.color == shown) return;
        shown = root.color;
        Apply();
    }

    private void Apply()
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p != null) p.color = new Color(shown.r, shown.g, shown.b, p.color.a);
        }
    }
}

/// <summary>
/// Walking bob of the head (the camera rides on it) from the body's animator: "speed" sets the stride, "grounded"
/// stops it in the air and gives a small dip on landing.
/// </summary>
public sealed class HeadBob : PoseDriver
{
    public float strideFrequency = 1.7f;
    public float bobHeight = 0.035f;
    public float bobSide = 0.02f;
    public float fullSpeed = 8f;

    private float phase;
    private float amount;
    private float dip;
    private bool wasGrounded = true;
    private Vector3 rest;

    protected override void Start() => rest = transform.localPosition;

    protected override void Pose(Animator animator, float deltaTime)
    {
        var speed = animator.GetFloat("speed");
        var grounded = animator.GetBool("grounded");
        var wanted = grounded ? Mathf.Clamp01(speed / fullSpeed) : 0f;
        amount = Mathf.Lerp(amount, wanted, deltaTime * 6f);
        phase += deltaTime * strideFrequency * (0.6f + speed * 0.25f) * MathF.PI * 2f;
        if (phase > MathF.PI * 4f) phase -= MathF.PI * 4f;
        if (grounded && !wasGrounded) dip = 0.06f;
        wasGrounded = grounded;
        dip = Mathf.Lerp(dip, 0f, deltaTime * 8f);
        var y = MathF.Abs(MathF.Sin(phase)) * bobHeight * amount - dip;
        var x = MathF.Sin(phase * 0.5f) * bobSide * amount;
        transform.localPosition = rest + new Vector3(x, y, 0f);
    }
}

/// <summary>The view model's sway: a lagging bob while walking, a slow breath standing, a drop on jumps.</summary>
public sealed class WeaponSway : PoseDriver
{
    public float bob = 0.012f;
    public float breath = 0.0025f;
    public float fullSpeed = 8f;

    private float phase;
    private float amount;
    private float time;
    private float lift;
    private Vector3 rest;

    protected override void Start() => rest = transform.localPosition;

    protected override void Pose(Animator animator, float deltaTime)
    {
        var speed = animator.GetFloat("speed");
        var grounded = animator.GetBool("grounded");
        var jumping = animator.GetBool("jump");
        amount = Mathf.Lerp(amount, grounded ? Mathf.Clamp01(speed / fullSpeed) : 0f, deltaTime * 5f);
        phase += deltaTime * (1.2f + speed * 0.45f) * MathF.PI * 2f;
        if (phase > MathF.PI * 4f) phase -= MathF.PI * 4f;
        time += deltaTime;
        lift = Mathf.Lerp(lift, jumping || !grounded ? -0.02f : 0f, deltaTime * 7f);
        var x = MathF.Sin(phase * 0.5f) * bob * amount;
        var y = -MathF.Abs(MathF.Sin(phase * 0.5f)) * bob * 0.7f * amount + MathF.Sin(time * 1.3f) * breath + lift;
        transform.localPosition = rest + new Vector3(x, y, 0f);
        transform.localRotation = Mathf.Euler(0f, 0f, MathF.Sin(phase * 0.5f) * 1.2f * amount);
    }
}
