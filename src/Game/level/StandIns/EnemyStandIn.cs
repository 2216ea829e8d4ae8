namespace DeadshotOps.Game;

/// <summary>
/// The smallest enemy for the level's own test fixtures: it takes the "Damage" message and, on death, reports to
/// the level controller's <c>CountDead</c>, the one thing the level needs of an enemy.
/// </summary>
public sealed class EnemyStandIn : Behaviour
{
    public float hitpoints = 100f;

    private bool dead;

    public bool isDead => dead;

    public void Damage(float amount)
    {
        if (dead || !float.IsFinite(amount)) return;
        hitpoints -= amount;
        if (hitpoints <= 0f) Kill(false);
    }

    /// <summary>A shot that found the head.</summary>
    public void HeadShotKill() => Kill(true);

    /// <summary>Dies once and reports the kill.</summary>
    public void Kill(bool headShot)
    {
        if (dead) return;
        dead = true;
        var gm = GameManager.instance;
        if (gm != null) gm.CountDead(headShot);
        Destroy(gameObject, 0.2f);
    }
}
