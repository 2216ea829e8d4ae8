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
        var player = Hash.Start;
        if (playercontroller.instance is { } p)
        {
            var t = p.transform;
            player = Hash.Add(Hash.Add(Hash.Add(player, t.position), t.rotation), p.hitpoints);
        }

        var enemies = Hash.Start;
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
            enemies = Hash.Add(enemies, go.transform.position);
            if (h != null) enemies = Hash.Add(Hash.Add(enemies, h.Health), h.isDead ? 1u : 0u);
        }
        found.Clear();

        var kills = Hash.Start;
        if (GameManager.instance is { } gm)
            kills = Hash.Add(Hash.Add(Hash.Add(kills, (uint)gm.bodyShotsCount), (uint)gm.headShotsCount), (uint)gm.totalKills);

        var clock = Hash.Start;
        if (TimerController.instance is { } timer) clock = Hash.Add(clock, timer.GameTime);

        var (s0, s1, s2, s3) = world.Random.State;
        var random = Hash.Add(Hash.Add(Hash.Add(Hash.Add(Hash.Start, s0), s1), s2), s3);
        return new ReplayChecksum(player, enemies, kills, clock, random);
    }

    /// <summary>FNV-1a over the exact bits, so the smallest drift shows.</summary>
    private static class Hash
    {
        public const uint Start = 2166136261u;

        public static uint Add(uint h, uint v)
        {
            for (var i = 0; i < 4; i++)
            {
                h = (h ^ (v & 0xFF)) * 16777619u;
                v >>= 8;
            }
            return h;
        }

        public static uint Add(uint h, float f) => Add(h, BitConverter.SingleToUInt32Bits(f));

        public static uint Add(uint h, Vector3 v) => Add(Add(Add(h, v.X), v.Y), v.Z);

        public static uint Add(uint h, Quaternion q) => Add(Add(Add(Add(h, q.X), q.Y), q.Z), q.W);
    }
}
