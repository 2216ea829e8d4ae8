namespace DeadshotOps.Game;

/// <summary>
/// A projectile that goes up where it lands, or where its time runs out, into an instance of <see cref="explosion"/>,
/// leaves what it leaves behind there and goes.
/// </summary>
public abstract class BurstingProjectile : ProjectileFlight
{
    public Prefab? explosion;

    /// <summary>How far off the struck surface, along its normal, it goes up.</summary>
    protected abstract float standOff { get; }

    protected override void Land(RaycastHit hit) => Burst(hit.point + hit.normal * standOff);

    protected override void Expire() => Burst(transform.position);

    /// <summary>What stays once it has gone up at <paramref name="at"/> (a trail thinning out, a patch of fire).</summary>
    protected abstract void LeaveBehind(Vector3 at);

    private void Burst(Vector3 at)
    {
        if (explosion != null) Instantiate(explosion, at, Quaternion.Identity);
        LeaveBehind(at);
        Destroy(gameObject);
    }
}
