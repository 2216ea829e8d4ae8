namespace DeadshotOps.Engine;

/// <summary>
/// The world's navigation: the walkable grid baked from the scene's static colliders, path planning, and the
/// movement of every enabled <see cref="NavMeshAgent"/> right after Update (so a destination set in Update is
/// acted on in the same frame). Colliders join physics when they wake, after the scene is built, so the bake
/// waits for the first path request or agent update after a scene load.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    private NavGrid? grid;
    private NavPathfinder? finder;
    private bool dirty = true;
    private bool noGridLogged;
    private NavMeshAgent[] agents = new NavMeshAgent[16];
    private int agentCount;
    private int replanBudget;

    // the last bake kept for the next scene load: a level restart builds the same solids, and baking them again
    // would cost a frame and megabytes of large arrays (a full collection) for an identical grid
    private NavGrid? cachedGrid;
    private NavPathfinder? cachedFinder;
    private BakeKey cachedKey;
    private readonly NavGeometry sceneGeometry = new();

    private readonly record struct BakeKey(ulong geometry, float cellSize, float agentRadius, float agentHeight, float maxStepHeight, float maxSlope, Bounds? area);

    /// <summary>What the next automatic or explicit bake uses.</summary>
    public NavBakeSettings settings { get; } = new();

    /// <summary>How far a destination off the floor (inside a crate, up in the air) may be moved to the nearest walkable point.</summary>
    public float destinationSearchDistance = 10f;

    /// <summary>How far an agent may stand from the walkable floor and still be put on it.</summary>
    public float placementSearchDistance = 2f;

    /// <summary>Re-plans for moving destinations are spread out: at most this many a frame over all agents.</summary>
    public int maxReplansPerFrame = 8;

    /// <summary>The shortest time between two re-plans of one agent chasing a moving destination.</summary>
    public float replanInterval = 0.25f;

    /// <summary>Layers whose static colliders are floor and walls; bodies, weapons and pickups are left out.</summary>
    public int bakeLayerMask = ~LayerMask.GetMask("Player", "Enemy", "HeadShotNow", "HeadShotDone", "Weapon", "Ragdoll", "Pickup");

    /// <summary>Counts bakes; agents placed on an older grid place themselves again.</summary>
    public int gridVersion { get; private set; }

    /// <summary>True once a grid is baked for the current scene (an automatic bake may still be waiting).</summary>
    public bool isBaked => grid != null && !dirty;

    /// <summary>Where the automatic bake reads solids from: the scene's static colliders unless a test swaps it.</summary>
    internal Func<World, INavGeometrySource>? sceneSource;

    /// <summary>The grid, baking it first if the scene changed since the last bake.</summary>
    internal NavGrid? Grid
    {
        get
        {
            EnsureBaked();
            return grid;
        }
    }

    internal NavPathfinder? Finder
    {
        get
        {
            EnsureBaked();
            return finder;
        }
    }

    /// <summary>Forgets the grid; the next request bakes again.</summary>
    public void MarkDirty()
    {
        dirty = true;
        noGridLogged = false;
    }

    // ---- baking ----

    /// <summary>Bakes now from the scene's static colliders, over their whole extent.</summary>
    public bool Bake() => BakeFrom(SceneSource(), null, settings);

    /// <summary>Bakes now from the scene's static colliders inside <paramref name="bounds"/>.</summary>
    public bool Bake(Bounds bounds, float cellSize = 0.5f)
    {
        var s = settings.Clone();
        s.cellSize = cellSize;
        return BakeFrom(SceneSource(), bounds, s);
    }

    /// <summary>Bakes from given solids (tests, tools); null settings take <see cref="settings"/>.</summary>
    internal bool Bake(INavGeometrySource source, Bounds? area = null, NavBakeSettings? bakeSettings = null) =>
        BakeFrom(source, area, bakeSettings ?? settings);

    private bool BakeFrom(INavGeometrySource source, Bounds? area, NavBakeSettings bakeSettings)
    {
        dirty = false;
        noGridLogged = false;
        BakeKey? key = source is NavGeometry g
            ? new BakeKey(g.Fingerprint(), bakeSettings.cellSize, bakeSettings.agentRadius, bakeSettings.agentHeight, bakeSettings.maxStepHeight, bakeSettings.maxSlope, area)
            : null;
        if (key is { } k && cachedGrid != null && k == cachedKey)
        {
            grid = cachedGrid;
            finder = cachedFinder;
            gridVersion++;
            return true;
        }
        NavGrid? baked = null;
        try { baked = NavGrid.Bake(source, area, bakeSettings); }
        catch (Exception e) { Debug.LogError("Navigation: the bake failed: " + e); }
        grid = baked;
        finder = baked != null ? new NavPathfinder(baked) : null;
        finder?.Prepare();
        gridVersion++;
        cachedGrid = key != null ? baked : null;
        cachedFinder = key != null ? finder : null;
        cachedKey = key ?? default;
        return baked != null;
    }

    private INavGeometrySource SceneSource() => sceneSource?.Invoke(world) ?? SceneNavGeometry.Collect(world, bakeLayerMask, sceneGeometry);

    private void EnsureBaked()
    {
        if (dirty) BakeFrom(SceneSource(), null, settings);
    }

    // ---- queries ----

    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        hit.position = sourcePosition;
        hit.distance = float.PositiveInfinity;
        var g = Grid;
        if (g == null || (areaMask & NavMesh.WalkableArea) == 0) return false;
        if (!g.FindNearestOpen(sourcePosition, maxDistance, -1, out _, out var point)) return false;
        hit.position = point;
        hit.normal = Vector3.UnitY;
        hit.distance = Vector3.Distance(sourcePosition, point);
        hit.mask = NavMesh.WalkableArea;
        hit.hit = true;
        return true;
    }

    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath? path)
    {
        if (path == null)
        {
            Debug.LogError("NavMesh.CalculatePath: the path to fill is null.");
            return false;
        }
        var f = Finder;
        if (f == null || (areaMask & NavMesh.WalkableArea) == 0)
        {
            path.ClearCorners();
            return false;
        }
        var status = f.Plan(sourcePosition, targetPosition, path, placementSearchDistance, destinationSearchDistance);
        return status != NavMeshPathStatus.PathInvalid;
    }

    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        hit.position = sourcePosition;
        var g = Grid;
        if (g == null || (areaMask & NavMesh.WalkableArea) == 0 || !g.TryCell(sourcePosition.X, sourcePosition.Z, out var startCell) ||
            !g.IsOpen(startCell))
        {
            hit.hit = true;
            return true;
        }
        if (g.Segment(sourcePosition, targetPosition, out var t))
        {
            hit.position = targetPosition;
            hit.distance = Vector3.Distance(sourcePosition, targetPosition);
            hit.mask = NavMesh.WalkableArea;
            return false;
        }
        // stop just short of the edge, on the floor it walked on
        var along = Math.Max(0f, t - 1e-4f);
        var p = Vector3.Lerp(sourcePosition, targetPosition, along);
        if (g.TryCell(p.X, p.Z, out var cell) && g.IsOpen(cell)) p.Y = g.HeightAt(p.X, p.Z, cell);
        hit.position = p;
        hit.distance = Vector3.Distance(sourcePosition, p);
        var dir = targetPosition - sourcePosition;
        dir.Y = 0f;
        hit.normal = -Mathf.Normalized(dir);
        hit.mask = NavMesh.WalkableArea;
        hit.hit = true;
        return true;
    }

    // ---- agents ----

    internal void Register(NavMeshAgent agent)
    {
        if (agent.systemIndex >= 0) return;
        if (agentCount == agents.Length) Array.Resize(ref agents, agentCount * 2);
        agent.systemIndex = agentCount;
        agents[agentCount++] = agent;
    }

    internal void Unregister(NavMeshAgent agent)
    {
        var i = agent.systemIndex;
        if (i < 0 || i >= agentCount || !ReferenceEquals(agents[i], agent)) return;
        var last = agents[--agentCount];
        agents[i] = last;
        last.systemIndex = i;
        agents[agentCount] = null!;
        agent.systemIndex = -1;
    }

    /// <summary>One re-plan from this frame's shared allowance; false when it is used up.</summary>
    internal bool TakeReplan()
    {
        if (replanBudget <= 0) return false;
        replanBudget--;
        return true;
    }

    /// <summary>Logs the missing grid once per bake attempt (agents then stay put).</summary>
    internal void ReportNoGrid(string who)
    {
        if (noGridLogged) return;
        noGridLogged = true;
        Debug.LogWarning("Navigation: there is no walkable grid in this scene; " + who + " stays put.");
    }

    protected internal override void OnSceneBuilt() => MarkDirty();

    protected internal override void OnSceneUnloading()
    {
        grid = null;
        finder = null;
        MarkDirty();
    }

    protected internal override void OnWorldDisposed()
    {
        grid = null;
        finder = null;
        cachedGrid = null;
        cachedFinder = null;
        sceneGeometry.Clear();
        agentCount = 0;
    }

    protected internal override void OnAfterUpdate()
    {
        if (agentCount == 0) return;
        EnsureBaked();
        var dt = world.Time.deltaTime;
        var now = world.Time.timeD;
        replanBudget = Math.Max(1, maxReplansPerFrame);
        for (var i = 0; i < agentCount; i++) agents[i].Tick(this, dt, now);
        if (dt > 0f) Separate();
        for (var i = 0; i < agentCount; i++) agents[i].Commit(this, dt, now);
    }

    /// <summary>
    /// Agents closer than the sum of their radii are pushed apart, half each. An agent whose destination is taken
    /// by one that already stands there counts as arrived once it touches it, instead of shoving forever.
    /// </summary>
    // what the separation pass reads for every pair, laid out flat
    private Vector3[] sepPosition = new Vector3[16];
    private float[] sepRadius = new float[16];
    private float[] sepHeight = new float[16];
    private bool[] sepPlaced = new bool[16];

    /// <summary>
    /// From this many agents the separation looks for neighbours through a grid of cells instead of comparing every
    /// pair; either way the same pairs meet in the same order, so a seed plays the same game.
    /// </summary>
    internal int separationGridFrom = 24;

    // the neighbour grid: agents hashed by cell into buckets, each bucket a doubly linked list through the agent slots
    private int[] bucketHead = new int[64];
    private int[] cellNext = new int[16];
    private int[] cellPrev = new int[16];
    private int[] cellBucket = new int[16];
    private long[] cellX = new long[16];
    private long[] cellZ = new long[16];
    private int[] seenStamp = new int[16];
    private int[] candidates = new int[16];
    private int[] wild = new int[16];
    private int wildCount, stamp;
    private float cellSize;

    private void Separate()
    {
        var g = grid;
        if (g == null) return;
        if (sepPosition.Length < agentCount)
        {
            var n = agents.Length;
            sepPosition = new Vector3[n];
            sepRadius = new float[n];
            sepHeight = new float[n];
            sepPlaced = new bool[n];
        }
        for (var i = 0; i < agentCount; i++)
        {
            var a = agents[i];
            sepPosition[i] = a.simPosition;
            sepRadius[i] = a.radius;
            sepHeight[i] = a.height;
            sepPlaced[i] = a.placedOnGrid;
        }
        if (agentCount >= separationGridFrom) SeparateByCells(g);
        else SeparateAllPairs(g);
    }

    private void SeparateAllPairs(NavGrid g)
    {
        for (var i = 0; i < agentCount; i++)
        {
            if (!sepPlaced[i]) continue;
            for (var j = i + 1; j < agentCount; j++) SeparatePair(g, i, j);
        }
    }

    /// <summary>
    /// The all-pairs pass with the pairs that cannot touch left out. Agent i meets the j after it in index order,
    /// as in the all-pairs pass; while it does, only i and the j it meets move, so the neighbours gathered around
    /// i (with a margin) hold every j it can touch until i itself has moved by more than the margin, and then they
    /// are gathered again. The grid follows every push.
    /// </summary>
    private void SeparateByCells(NavGrid g)
    {
        var maxRadius = 0f;
        for (var i = 0; i < agentCount; i++)
        {
            if (sepPlaced[i] && sepRadius[i] > maxRadius) maxRadius = sepRadius[i];
        }
        if (!(maxRadius > 0f) || !float.IsFinite(maxRadius))
        {
            SeparateAllPairs(g);
            return;
        }
        // a neighbour within reach stands within 2 radii; a margin of one more lets i drift that far before a new look
        var margin = maxRadius;
        cellSize = 3f * maxRadius;
        BuildCells();
        for (var i = 0; i < agentCount; i++)
        {
            if (!sepPlaced[i]) continue;
            var from = sepPosition[i];
            if (!Finite(from))
            {
                // somewhere no cell holds: it meets everyone after it, as in the all-pairs pass
                for (var j = i + 1; j < agentCount; j++) SeparatePair(g, i, j);
                continue;
            }
            var count = Gather(i, i + 1);
            for (var k = 0; k < count; k++)
            {
                var j = candidates[k];
                SeparatePair(g, i, j);
                MoveInCells(j);
                var now = sepPosition[i];
                var dx = now.X - from.X;
                var dz = now.Z - from.Z;
                if (dx * dx + dz * dz <= margin * margin && Finite(now)) continue;
                MoveInCells(i);
                if (!Finite(now))
                {
                    for (var m = j + 1; m < agentCount; m++) SeparatePair(g, i, m);
                    break;
                }
                from = now;
                count = Gather(i, j + 1);
                k = -1;
            }
            MoveInCells(i);
        }
    }

    private static bool Finite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Z);

    private int CellOf(Vector3 p, out long cx, out long cz)
    {
        // far out of range the conversion saturates: distant agents may share a cell, which only adds candidates
        cx = (long)MathF.Floor(p.X / cellSize);
        cz = (long)MathF.Floor(p.Z / cellSize);
        return Bucket(cx, cz);
    }

    private int Bucket(long cx, long cz) => (int)((ulong)(cx * 73856093L ^ cz * 19349663L) & (ulong)(bucketHead.Length - 1));

    private void BuildCells()
    {
        if (cellNext.Length < agentCount)
        {
            var n = agents.Length;
            cellNext = new int[n];
            cellPrev = new int[n];
            cellBucket = new int[n];
            cellX = new long[n];
            cellZ = new long[n];
            seenStamp = new int[n];
            candidates = new int[n];
            wild = new int[n];
        }
        var buckets = bucketHead.Length;
        while (buckets < agentCount * 2) buckets *= 2;
        if (buckets != bucketHead.Length) bucketHead = new int[buckets];
        Array.Fill(bucketHead, -1);
        wildCount = 0;
        for (var i = 0; i < agentCount; i++)
        {
            cellBucket[i] = -1;
            if (!sepPlaced[i]) continue;
            var p = sepPosition[i];
            // an agent off any cell (a position gone to infinity) is everyone's neighbour, as in the all-pairs pass
            if (!Finite(p))
            {
                wild[wildCount++] = i;
                continue;
            }
            var b = CellOf(p, out cellX[i], out cellZ[i]);
            Link(i, b);
        }
    }

    private void Link(int i, int b)
    {
        cellBucket[i] = b;
        cellPrev[i] = -1;
        cellNext[i] = bucketHead[b];
        if (bucketHead[b] >= 0) cellPrev[bucketHead[b]] = i;
        bucketHead[b] = i;
    }

    private void Unlink(int i)
    {
        var b = cellBucket[i];
        if (b < 0) return;
        if (cellPrev[i] >= 0) cellNext[cellPrev[i]] = cellNext[i];
        else bucketHead[b] = cellNext[i];
        if (cellNext[i] >= 0) cellPrev[cellNext[i]] = cellPrev[i];
        cellBucket[i] = -1;
    }

    /// <summary>After a push: the agent moves to its new cell (or out of the grid, when it left the floor).</summary>
    private void MoveInCells(int i)
    {
        var p = sepPosition[i];
        if (!sepPlaced[i] || !Finite(p))
        {
            // off the floor it meets no one any more; gone wild it would meet everyone, which the pass does for it
            if (cellBucket[i] >= 0) Unlink(i);
            if (sepPlaced[i] && !Finite(p) && Array.IndexOf(wild, i, 0, wildCount) < 0) wild[wildCount++] = i;
            return;
        }
        var b = CellOf(p, out var cx, out var cz);
        if (cellBucket[i] >= 0 && cellX[i] == cx && cellZ[i] == cz) return;
        Unlink(i);
        cellX[i] = cx;
        cellZ[i] = cz;
        Link(i, b);
    }

    /// <summary>The agents from index <paramref name="first"/> on in the 3 by 3 cells round agent i, in index order.</summary>
    private int Gather(int i, int first)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            stamp = 1;
        }
        CellOf(sepPosition[i], out var cx, out var cz);
        var count = 0;
        for (var x = cx - 1; x <= cx + 1; x++)
        {
            for (var z = cz - 1; z <= cz + 1; z++)
            {
                // buckets are shared by cells that hash alike: the stamp keeps each agent once, the distance test sorts them out
                for (var j = bucketHead[Bucket(x, z)]; j >= 0; j = cellNext[j])
                {
                    if (j < first || seenStamp[j] == stamp) continue;
                    seenStamp[j] = stamp;
                    candidates[count++] = j;
                }
            }
        }
        for (var w = 0; w < wildCount; w++)
        {
            var j = wild[w];
            if (j < first || seenStamp[j] == stamp) continue;
            seenStamp[j] = stamp;
            candidates[count++] = j;
        }
        Array.Sort(candidates, 0, count);
        return count;
    }

    private void SeparatePair(NavGrid g, int i, int j)
    {
        // i's own flag is read once, before it meets anyone: pushed off the floor it still meets the rest
        if (!sepPlaced[j]) return;
        var pa = sepPosition[i];
        var pb = sepPosition[j];
        if (MathF.Abs(pa.Y - pb.Y) > MathF.Max(sepHeight[i], sepHeight[j])) return;
        var dx = pb.X - pa.X;
        var dz = pb.Z - pa.Z;
        var minD = sepRadius[i] + sepRadius[j];
        var d2 = dx * dx + dz * dz;
        if (d2 >= minD * minD) return;
        var a = agents[i];
        var b = agents[j];
        var d = MathF.Sqrt(d2);
        Vector3 n;
        if (d < 1e-4f)
        {
            // on top of each other: part them along a direction fixed by their slots
            var angle = (i * 0.618034f + j * 0.381966f) * MathF.Tau;
            n = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }
        else
        {
            n = new Vector3(dx / d, 0f, dz / d);
        }
        var push = (minD - d) * 0.5f;
        a.Push(g, -n * push);
        b.Push(g, n * push);
        sepPosition[i] = a.simPosition;
        sepPosition[j] = b.simPosition;
        sepPlaced[i] = a.placedOnGrid;
        sepPlaced[j] = b.placedOnGrid;
        a.ArriveIfBlockedBy(b, minD);
        b.ArriveIfBlockedBy(a, minD);
    }
}
