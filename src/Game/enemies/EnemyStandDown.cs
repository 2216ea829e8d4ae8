namespace DeadshotOps.Game;

/// <summary>
/// Whether the enemies are out of the fight: the level is won, or lost for now (the player dead or the clock run
/// out, waiting on the continue offer), or failed. They stop attacking, and nothing kills them, until the level goes on (a revive) or is left.
/// </summary>
internal static class EnemyStandDown
{
    public static bool Now()
    {
        var gm = GameManager.instance;
        return gm != null && gm.levelOver;
    }
}
