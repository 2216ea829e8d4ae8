namespace DeadshotOps.Game;

/// <summary>
/// A rocket or a launcher round: it bursts where it lands (or where its time runs out) into an instance of
/// <see cref="explosion"/>, whose <see cref="explosionForce"/> does the pushing and the harm.
/// </summary>
public sealed class ExplosiveProjectile : ProjectileFlight
{
    public Prefab? explosion;

    /// <summary>The smoke trail; it is left behind to thin out instead of vanishing with the round.</summary>
    public ParticleSystem? trail;

    /// <summary>Seconds the left trail lingers.</summary>
    public float trailLinger = 1.5f;

    protected override void Land(RaycastHit hit) => Burst(hit.point + hit.normal * 0.15f);

    protected override void Expire() => Burst(transform.position);

    private void Burst(Vector3 at)
    {
        if (explosion != null) Instantiate(explosion, at, Quaternion.Identity);
        if (trail != null)
        {
            trail.Stop();
            trail.transform.SetParent(null, true);
            Destroy(trail.gameObject, trailLinger);
        }
        Destroy(gameObject);
    }
}
