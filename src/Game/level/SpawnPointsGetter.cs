namespace DeadshotOps.Game;

/// <summary>One recorded spawn point: its distance from the player when recorded, and its world position.</summary>
public sealed class spawnPointsData
{
    public float distance;
    public float x;
    public float y;
    public float z;

    public spawnPointsData(float distance, float x, float y, float z)
    {
        this.distance = distance;
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3 position => new(x, y, z);
}

/// <summary>
/// The spawn points of a map: the children of this object. On its first frame it records them nearest first;
/// <see cref="GetPoints"/> then picks those whose distance from the player, now, lies strictly inside a band.
/// </summary>
public sealed class SpawnPointsGetter : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static SpawnPointsGetter? instance;

    /// <summary>Not used: the band comes from the caller.</summary>
    public float minRange;

    /// <summary>Not used: the band comes from the caller.</summary>
    public float maxRange;

    public List<spawnPointsData> PointsData = new();
    public Transform? spawnPoints;
    public Transform? playerTransform;

    private static readonly Comparison<spawnPointsData> ByDistance = SortByDistance;

    protected override void OnEnable() => instance = this;

    protected override void Start()
    {
        spawnPoints = transform;
        var gm = GameManager.instance;
        playerTransform = gm != null ? gm.Player : null;
        if (playerTransform == null) Debug.LogWarning("SpawnPointsGetter: no player to measure from; distances are taken from the origin.");
        var from = PlayerPosition();
        for (var i = 0; i < spawnPoints.childCount; i++)
        {
            var p = spawnPoints.GetChild(i).position;
            PointsData.Add(new spawnPointsData(Vector3.Distance(from, p), p.X, p.Y, p.Z));
        }
        PointsData.Sort(ByDistance);
        // the waves' fighters and the ragdolls they leave are built while the level loads, not as they spawn
        if (gm != null) World.Current.GetSystem<EnemyPool>().Reserve(gm.modePlayed == 0 ? gm.TerroristEnemyPrefab : gm.ZombieEnemyPrefab, EnemyPool.WaveReserve);
    }

    public static int SortByDistance(spawnPointsData p1, spawnPointsData p2) => p1.distance.CompareTo(p2.distance);

    /// <summary>
    /// Exactly <paramref name="points"/> positions strictly between <paramref name="min"/> and <paramref name="max"/>
    /// from the player, nearest recorded first; slots nothing qualifies for stay at the origin.
    /// </summary>
    public Vector3[] GetPoints(int points, float min, float max)
    {
        if (points < 0)
        {
            Debug.LogWarning("SpawnPointsGetter.GetPoints asked for " + points + " points; returning none.");
            points = 0;
        }
        var result = new Vector3[points];
        var from = PlayerPosition();
        var filled = 0;
        for (var i = 0; i < PointsData.Count && filled < points; i++)
        {
            var p = PointsData[i].position;
            var d = Vector3.Distance(from, p);
            if (d > min && d < max) result[filled++] = p;
        }
        return result;
    }

    private Vector3 PlayerPosition() => playerTransform != null ? playerTransform.position : Vector3.Zero;
}
