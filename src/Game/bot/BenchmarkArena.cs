namespace DeadshotOps.Game;

/// <summary>
/// Turns a level into an endless, steady load for the benchmark: the kill target and the clock never end it, a
/// fixed number of live enemies is kept in play (each dead one is replaced at a spawn point), and a dead player
/// restarts the level. Counts kills, head-shots and deaths over every level played.
/// </summary>
public sealed class BenchmarkArena : WorldSystem
{
    /// <summary>A kill target and wave budget no run reaches.</summary>
    private const int Unreachable = int.MaxValue / 4;

    /// <summary>Seconds a dead player lies before the level restarts (as a person reading the failed panel).</summary>
    public const float RestartDelay = 1.5f;

    private readonly List<GameObject> found = new();
    private readonly Dictionary<GameObject, EnemyDamageController?> health = new();
    private GameManager? tuned;
    private int killsBefore, headsBefore;
    private float deadSince = -1f;
    private bool restarting;
    private System.Random rng = new(1);

    public bool Active { get; private set; }

    /// <summary>The seed the spawn picks were started from.</summary>
    public int Seed { get; private set; } = 1;

    /// <summary>Spawn picks drawn so far: with <see cref="Seed"/>, where the picks stand (a replay resumes them there).</summary>
    public int Draws { get; private set; }

    /// <summary>Live enemies kept in play.</summary>
    public int LiveEnemies { get; private set; } = 8;

    public int Kills => killsBefore + (tuned != null ? tuned.bodyShotsCount : 0);
    public int Headshots => headsBefore + (tuned != null ? tuned.headShotsCount : 0);
    public int Deaths { get; private set; }

    /// <summary>Enemies alive at the end of the last frame.</summary>
    public int Alive { get; private set; }

    // after the level controller's own frame work, before anything is drawn
    public override int Order => 100;

    public void Enable(int liveEnemies, int seed, int draws = 0)
    {
        rng = new System.Random(seed);
        Seed = seed;
        // each pick takes one number from the generator, whatever its range
        for (Draws = 0; Draws < draws; Draws++) rng.Next();
        LiveEnemies = Math.Max(0, liveEnemies);
        Active = true;
    }

    private int Pick(int n)
    {
        Draws++;
        return rng.Next(n);
    }

    protected override void OnSceneUnloading()
    {
        if (tuned != null)
        {
            killsBefore += tuned.bodyShotsCount;
            headsBefore += tuned.headShotsCount;
        }
        tuned = null;
        health.Clear();
        deadSince = -1f;
        restarting = false;
    }

    protected override void OnAfterUpdate()
    {
        if (!Active || restarting) return;
        var gm = GameManager.instance;
        if (gm == null) return;
        if (!ReferenceEquals(gm, tuned))
        {
            tuned = gm;
            for (var i = 0; i < gm.LevelEnemies.Count; i++) gm.LevelEnemies[i] = Unreachable;
            // the controller's own waves stop: this keeps the count instead
            gm.enemiesSpawned = Unreachable;
            gm.RefreshCounters();
            // the crowd is built while the level loads, not one fighter a frame in play
            world.GetSystem<EnemyPool>().Reserve(gm.modePlayed == 0 ? gm.TerroristEnemyPrefab : gm.ZombieEnemyPrefab, LiveEnemies);
        }
        var clock = TimerController.instance;
        if (clock != null && clock.isStart && clock.GameTime < 600f) clock.AddTime(3600);

        var player = playercontroller.instance;
        if (player != null && player.hitpoints <= 0f || gm.levelfailcheck || (gm.MissionFailPanel != null && gm.MissionFailPanel.activeSelf))
        {
            if (deadSince < 0f)
            {
                deadSince = Time.unscaledTime;
                Deaths++;
            }
            else if (Time.unscaledTime - deadSince >= RestartDelay)
            {
                restarting = true;
                Time.timeScale = 1f;
                SceneManager.LoadScene(GameplayScene.Name);
            }
            return;
        }

        Alive = CountAlive();
        // one a frame at most, so a wave of replacements spreads over a few frames like a real wave
        if (Alive < LiveEnemies) SpawnOne(gm);
    }

    private static bool InBand(float d) => d > GameManager.SpawnMinDistance && d < GameManager.SpawnMaxDistance;

    private int CountAlive()
    {
        world.FindGameObjectsWithTag("Enemy", found);
        var n = 0;
        for (var i = 0; i < found.Count; i++)
        {
            var go = found[i];
            if (!go.activeInHierarchy) continue;
            if (!health.TryGetValue(go, out var h))
            {
                if (health.Count > 1024) health.Clear();
                h = go.GetComponentInChildren<EnemyDamageController>(true);
                health[go] = h;
            }
            if (h != null && !h.isDead) n++;
        }
        found.Clear();
        return n;
    }

    private void SpawnOne(GameManager gm)
    {
        var prefab = gm.modePlayed == 0 ? gm.TerroristEnemyPrefab : gm.ZombieEnemyPrefab;
        if (prefab == null) return;
        var at = Vector3.Zero;
        var getter = SpawnPointsGetter.instance;
        if (getter != null && getter.playerTransform != null)
        {
            // a seeded pick among the points in the level's band, so replacements come from all around
            var from = getter.playerTransform.position;
            var data = getter.PointsData;
            var n = 0;
            for (var i = 0; i < data.Count; i++)
            {
                if (InBand(Vector3.Distance(from, data[i].position))) n++;
            }
            if (n > 0)
            {
                var k = Pick(n);
                for (var i = 0; i < data.Count; i++)
                {
                    if (!InBand(Vector3.Distance(from, data[i].position))) continue;
                    if (k-- == 0)
                    {
                        at = data[i].position;
                        break;
                    }
                }
            }
            else if (data.Count > 0) at = data[Pick(data.Count)].position;
        }
        EnemyPool.Spawn(prefab, at, prefab.rotation);
    }
}
