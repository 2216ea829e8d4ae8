namespace DeadshotOps.Game;

/// <summary>
/// A soldier's bullet: it hurts only the player, and dies on whatever it touches first or after 2 s (going back to
/// the <see cref="EffectPool"/> when it came from one).
/// </summary>
public sealed class EnemyBullet : Behaviour, IPooledEffect
{
    /// <summary>Seconds a bullet that touches nothing lives.</summary>
    public const float Lifetime = 2f;

    /// <summary>What the player loses when this bullet reaches him.</summary>
    public float damage;

    /// <summary>The bullet's own size, so the look-ahead ray reaches as far as its surface.</summary>
    public float radius = 0.05f;

    /// <summary>Closer than this to the main camera the bullet and its trail are not drawn.</summary>
    public const float CameraClearance = 2.5f;

    private Rigidbody? body;
    private bool spent;

    // where it was fired from, for the player's damage arc
    private Vector3 origin;
    private TrailRenderer? trail;
    private MeshRenderer? look;

    protected override void Start() => Begin();

    void IPooledEffect.OnReuse()
    {
        spent = false;
        Begin();
    }

    private void Begin()
    {
        origin = transform.position;
        if (Prefs.GetInt(PrefKeys.Sound, PrefKeys.SoundDefault) != 1)
        {
            var source = GetComponent<AudioSource>();
            if (source != null) source.Stop();
        }
        body ??= GetComponent<Rigidbody>();
        trail ??= GetComponent<TrailRenderer>();
        look ??= GetComponentInChildren<MeshRenderer>();
        EffectPool.Release(gameObject, Lifetime);
    }

    // A round passing within a hand's breadth of the eye would be drawn as a band across the whole view (its
    // ribbon and body are a few centimetres wide, right in front of the lens): near the camera it is heard,
    // not seen, and its trail starts afresh once it has gone by.
    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var near = Vector3.DistanceSquared(transform.position, cam.transform.position) < CameraClearance * CameraClearance;
        if (trail != null)
        {
            if (near && trail.positionCount > 0) trail.Clear();
            trail.emitting = !near;
        }
        if (look != null) look.enabled = !near;
    }

    // A bullet covers more than a body's width per physics step, so it looks along the stretch it is about to fly
    // and meets what lies there before the step could carry it through.
    protected override void FixedUpdate()
    {
        if (spent || body == null) return;
        var velocity = body.velocity;
        var reach = velocity.Length() * Time.fixedDeltaTime;
        if (reach < 1e-4f) return;
        if (Physics.Raycast(transform.position, velocity, out var ahead, reach + radius, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            Touch(ahead.collider!.gameObject);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.gameObject);

    private void Touch(GameObject other)
    {
        if (spent) return;
        spent = true;
        if (other.CompareTag("Player"))
        {
            other.SendMessageUpwards("Damage", damage);
            CombatFeedback.PlayerHurtFrom(origin);
        }
        EffectPool.Release(gameObject);
    }
}
