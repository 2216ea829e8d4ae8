namespace DeadshotOps.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial,

    /// <summary>No path: an end is off the walkable grid, or there is no grid.</summary>
    PathInvalid,
}

/// <summary>A planned route: its corners in order, start first.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] buffer = new Vector3[16];
    internal int count;
    private Vector3[]? published;
    private int version;
    private int publishedVersion = -1;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners, start first (a fresh array only when the path changed since the last read).</summary>
    public Vector3[] corners
    {
        get
        {
            if (published == null || publishedVersion != version)
            {
                published = count == 0 ? Array.Empty<Vector3>() : buffer.AsSpan(0, count).ToArray();
                publishedVersion = version;
            }
            return published;
        }
    }

    public int cornerCount => count;

    /// <summary>Copies as many corners as fit; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        var n = Math.Min(results.Length, count);
        Array.Copy(buffer, results, n);
        return n;
    }

    public void ClearCorners()
    {
        Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Clear()
    {
        count = 0;
        version++;
    }

    internal void Add(Vector3 p)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, count * 2);
        buffer[count++] = p;
        version++;
    }

    internal void SetLast(Vector3 p)
    {
        if (count == 0) return;
        buffer[count - 1] = p;
        version++;
    }

    /// <summary>Length along the corners from corner <paramref name="fromCorner"/> on.</summary>
    internal float LengthFrom(int fromCorner)
    {
        var sum = 0f;
        for (var i = Math.Max(fromCorner, 0) + 1; i < count; i++) sum += Vector3.Distance(buffer[i - 1], buffer[i]);
        return sum;
    }
}

/// <summary>The answer of a sample or a ray on the walkable grid.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}

/// <summary>Queries on the current world's walkable grid (baked on first use after a scene load).</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The area bit every walkable cell carries.</summary>
    public const int WalkableArea = 1;

    private static NavigationSystem System => World.Current.GetSystem<NavigationSystem>();

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        System.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    /// <summary>Plans a path; true when it is complete or partial.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        System.CalculatePath(sourcePosition, targetPosition, areaMask, path);

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path) =>
        System.CalculatePath(sourcePosition, targetPosition, AllAreas, path);

    /// <summary>Traces a straight walk along the ground; true when something blocks it (hit is where).</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
        System.Raycast(sourcePosition, targetPosition, out hit, areaMask);

    /// <summary>Bakes the grid now from the scene's static colliders (over their whole extent).</summary>
    public static bool Bake() => System.Bake();

    /// <summary>Bakes the grid now from the scene's static colliders inside <paramref name="bounds"/>.</summary>
    public static bool Bake(Bounds bounds, float cellSize = 0.5f) => System.Bake(bounds, cellSize);
}
