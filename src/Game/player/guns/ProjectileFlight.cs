namespace DeadshotOps.Game;

/// <summary>
/// The flight of everything a gun sends off (rockets, launcher rounds, arrows, bottles, charges): it moves itself
/// every frame and sweeps a ray along the step, so nothing fast slips through a wall or an enemy between frames.
/// It starts along its own forward at <see cref="speed"/> unless the gun gives it a throw.
/// </summary>
public abstract class ProjectileFlight : Behaviour
{
    /// <summary>Launch speed along the forward, units per second.</summary>
    public float speed = 40f;

    /// <summary>Share of the world's gravity that bends the flight (0 flies straight).</summary>
    public float gravity;

    /// <summary>Mass that a throw's push is shared by (the push acts for one physics step, as on a body).</summary>
    public float mass = 0.5f;

    /// <summary>Seconds of flight before it gives up (see <see cref="Expire"/>).</summary>
    public float lifetime = 8f;

    /// <summary>What the flight can hit; the gun hands it its shot mask.</summary>
    public int mask = DefaultMask;

    /// <summary>Everything but the view models, the player's own body, pickups and the ignore-raycast layer.</summary>
    public static readonly int DefaultMask = LayerMask.DefaultRaycastLayers & ~(1 << LayerMask.NameToLayer("Weapon"))
        & ~(1 << LayerMask.NameToLayer("Player")) & ~(1 << LayerMask.NameToLayer("Pickup"));

    private Vector3 velocity;
    private bool launched;
    private bool landed;
    private float age;

    public Vector3 currentVelocity => velocity;

    /// <summary>True once it has hit something (or expired).</summary>
    public bool hasLanded => landed;

    /// <summary>Starts the flight with a velocity in world space.</summary>
    public void Launch(Vector3 worldVelocity)
    {
        velocity = worldVelocity;
        launched = true;
    }

    /// <summary>A throw: a push in the projectile's own axes, acting for one physics step on <see cref="mass"/>.</summary>
    public void Throw(Vector3 relativeForce)
    {
        var m = mass > 1e-4f ? mass : 1e-4f;
        Launch(transform.TransformDirection(relativeForce) * (Time.fixedDeltaTime / m));
    }

    protected override void Start()
    {
        if (!launched) Launch(transform.forward * speed);
    }

    protected override void Update()
    {
        if (landed) return;
        var dt = Time.deltaTime;
        if (dt <= 0f) return;
        age += dt;
        if (age >= lifetime)
        {
            landed = true;
            Expire();
            return;
        }
        velocity += Physics.gravity * (gravity * dt);
        var from = transform.position;
        var step = velocity * dt;
        var length = step.Length();
        if (length < 1e-6f) return;
        var dir = step / length;
        if (Physics.Raycast(from, dir, out var hit, length, mask, QueryTriggerInteraction.Ignore))
        {
            landed = true;
            transform.position = hit.point;
            Land(hit);
            return;
        }
        transform.SetPositionAndRotation(from + step, Mathf.LookRotation(dir, Vector3.UnitY));
    }

    /// <summary>It hit something; it sits at the hit point.</summary>
    protected abstract void Land(RaycastHit hit);

    /// <summary>Its time ran out in the air; by default it simply goes.</summary>
    protected virtual void Expire() => Destroy(gameObject);
}
