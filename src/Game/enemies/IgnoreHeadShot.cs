namespace DeadshotOps.Game;

/// <summary>
/// A blocker that swallows the head-shot bullet (a helmet, a shield): the bullet is gone, no damage is dealt, and
/// the shot side's own fallback brings the camera back.
/// </summary>
public sealed class IgnoreHeadShot : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("ActionBullet")) Destroy(other.gameObject);
    }
}
