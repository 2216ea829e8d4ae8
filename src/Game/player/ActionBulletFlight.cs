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
    private EnemyLife targetLife;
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
        targetLife = EnemyLife.Of(target);
        speed = body != null ? body.velocity.Length() : 0f;
        if (speed < 1f) speed = fallbackSpeed;
        heading = transform.forward;
        var source = GetComponent<AudioSource>();
        if (source != null && flyby != null && PlayerSfx.On) source.PlayOneShot(flyby);
    }

    private Vector3 Aim() => targetCollider != null ? targetCollider.bounds.center : target!.transform.position;

    protected override void FixedUpdate()
    {
        // a head whose enemy died meanwhile is gone: destroyed, switched off to be reused, or back as another enemy
        if (target != null && targetLife.Ended) target = null;
        if (arrived || target == null || !target.activeInHierarchy || body == null) return;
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
