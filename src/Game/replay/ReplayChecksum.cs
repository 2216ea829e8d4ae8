namespace DeadshotOps.Game;

/// <summary>
/// What a replay checks every <see cref="ReplayFile.ChecksumEvery"/> frames: a hash of each part of the simulation
/// that a player would notice going wrong, kept apart so a difference can say which part drifted.
/// </summary>
public readonly record struct ReplayChecksum(uint Player, uint Enemies, uint Kills, uint Clock, uint Random)
{
    public const int Parts = 5;

    public uint this[int part] => part switch
    {
        0 => Player,
        1 => Enemies,
        2 => Kills,
        3 => Clock,
        _ => Random,
    };

    public static string PartName(int part) => part switch
    {
        0 => "player position or health",
        1 => "enemy positions or health",
        2 => "kills",
        3 => "level clock",
        _ => "random numbers",
    };

    /// <summary>The first part that differs, or -1.</summary>
    public int FirstDifference(ReplayChecksum other)
    {
        for (var i = 0; i < Parts; i++)
        {
            if (this[i] != other[i]) return i;
        }
        return -1;
    }
}

/// <summary>Takes a <see cref="ReplayChecksum"/> of the running level; reuses its look-ups, so a checksum allocates nothing.</summary>
public sealed class ReplayChecksummer
{
    private readonly List<GameObject> found = new();
    private readonly Dictionary<GameObject, EnemyDamageController?> health = new();

    public void Forget() => health.Clear();

    public ReplayChecksum Take(World world)
    {
        var player = ExactBitsHash.Start;
        if (playercontroller.instance is { } p)
        {
            var t = p.transform;
            player = ExactBitsHash.Add(ExactBitsHash.Add(ExactBitsHash.Add(player, t.position), t.rotation), p.hitpoints);
        }

        var enemies = ExactBitsHash.Start;
        world.FindGameObjectsWithTag("Enemy", found);
        for (var i = 0; i < found.Count; i++)
        {
            var go = found[i];
            if (!go.activeInHierarchy) continue;
            if (!health.TryGetValue(go, out var h))
            {
                if (health.Count > 4096) health.Clear();
                h = go.GetComponentInChildren<EnemyDamageController>(true);
                health[go] = h;
            }
            enemies = ExactBitsHash.Add(enemies, go.transform.position);
            if (h != null) enemies = ExactBitsHash.Add(ExactBitsHash.Add(enemies, h.Health), h.isDead ? 1u : 0u);
        }
        found.Clear();

        var kills = ExactBitsHash.Start;
        if (GameManager.instance is { } gm)
            kills = ExactBitsHash.Add(ExactBitsHash.Add(ExactBitsHash.Add(kills, (uint)gm.bodyShotsCount), (uint)gm.headShotsCount), (uint)gm.totalKills);

        var clock = ExactBitsHash.Start;
        if (TimerController.instance is { } timer) clock = ExactBitsHash.Add(clock, timer.GameTime);

        var (s0, s1, s2, s3) = world.Random.State;
        var random = ExactBitsHash.Add(ExactBitsHash.Add(ExactBitsHash.Add(ExactBitsHash.Add(ExactBitsHash.Start, s0), s1), s2), s3);
        return new ReplayChecksum(player, enemies, kills, clock, random);
    }
}
