/*
 * Damage only lowers the hitpoints; the blast waits for an Update that finds them at zero or
 * below, then spawns the prefabs, pushes nearby rigidbodies and destroys the object.
 */
#pragma warning disable CS8981 // the game's component names are lower case by design

namespace DeadshotOps.Game;

/// <summary>A prop that blows up (a barrel): takes "Damage", and at zero leaves a wreck and an explosion.</summary>
public sealed class explosive : Behaviour
{
    public float hitpoints = 100f;
    public float radius = 3f;
    public float power = 100f;
    public int layer = LayerMask.Everything;
    public Prefab? spawnobject;
    public Prefab? explosion;

    private bool blown;
    /// <summary>
    /// Caps the blast at 128 colliders; any beyond that get no push.
    /// </summary>
    private readonly Collider[] inReach = new Collider[128];

    public void Damage(float amount) => hitpoints -= amount;

    protected override void Update()
    {
        if (blown || hitpoints > 0f) return;
        // Set first, so a further Update cannot blow it up twice.
        blown = true;
        var here = transform.position;
        if (spawnobject != null) Instantiate(spawnobject, here, transform.rotation);
        if (explosion != null) Instantiate(explosion, here, Quaternion.Identity);
        var n = Physics.OverlapSphereNonAlloc(here, radius, inReach, layer);
        for (var i = 0; i < n; i++)
        {
            // Runs per collider, so a body with three colliders in reach is pushed three times.
            var body = inReach[i] != null ? inReach[i].attachedRigidbody : null;
            body?.AddExplosionForce(power, here, radius, 1f);
        }
        Array.Clear(inReach, 0, n);
        Destroy(gameObject);
    }
}
