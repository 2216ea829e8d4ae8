namespace DeadshotOps.Game;

/// <summary>
/// A rocket or a launcher round: it bursts where it lands (or where its time runs out) into an instance of
/// <see cref="BurstingProjectile.explosion"/>, whose <see cref="explosionForce"/> does the pushing and the harm.
/// </summary>
public sealed class ExplosiveProjectile : BurstingProjectile
{
    /// <summary>The smoke trail; it is left behind to thin out instead of vanishing with the round.</summary>
    public ParticleSystem? trail;

    /// <summary>Seconds the left trail lingers.</summary>
    public float trailLinger = 1.5f;

    protected override float standOff => 0.15f;

    protected override void LeaveBehind(Vector3 at)
    {
        if (trail == null) return;
        trail.Stop();
        trail.transform.SetParent(null, true);
        Destroy(trail.gameObject, trailLinger);
    }
}
