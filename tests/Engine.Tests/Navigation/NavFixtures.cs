using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

/// <summary>Small hand-made maps: a ground slab with walls and crates whose edges sit on cell borders.</summary>
internal static class NavFixtures
{
    public const float Radius = 0.4f;

    /// <summary>A 40 x 40 slab whose top is at y = 0.</summary>
    public static NavGeometry Ground(float half = 20f) =>
        new NavGeometry().AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(half * 2f, 1f, half * 2f));

    /// <summary>A solid block from (x0, z0) to (x1, z1), standing on the ground.</summary>
    public static NavGeometry Block(this NavGeometry g, float x0, float z0, float x1, float z1, float height = 3f, float baseY = 0f) =>
        g.AddBox(new Vector3((x0 + x1) * 0.5f, baseY + height * 0.5f, (z0 + z1) * 0.5f), new Vector3(x1 - x0, height, z1 - z0));

    /// <summary>The ground with a wall across x = 0 from z = -6 to z = 6 (half a unit thick each side).</summary>
    public static NavGeometry WallMap() => Ground().Block(-0.5f, -6f, 0.5f, 6f);

    /// <summary>A closed room (walls all round) with its inside from -2 to 2 around (10, 10).</summary>
    public static NavGeometry RoomMap() =>
        Ground()
            .Block(7.5f, 7.5f, 12.5f, 8f)
            .Block(7.5f, 12f, 12.5f, 12.5f)
            .Block(7.5f, 8f, 8f, 12f)
            .Block(12f, 8f, 12.5f, 12f);

    public static (TestWorld tw, NavigationSystem nav) World(NavGeometry geometry, NavBakeSettings? settings = null)
    {
        var tw = new TestWorld();
        var nav = tw.World.GetSystem<NavigationSystem>();
        Assert.True(nav.Bake(geometry, null, settings));
        return (tw, nav);
    }

    public static NavMeshAgent Agent(this TestWorld tw, Vector3 at, string name = "Walker", Action<NavMeshAgent>? setup = null) =>
        tw.Build(() =>
        {
            var go = new GameObject(name);
            go.transform.position = at;
            var agent = go.AddComponent<NavMeshAgent>();
            setup?.Invoke(agent);
            return agent;
        });

    /// <summary>Ground distance from a point to an axis-aligned rectangle (0 inside).</summary>
    public static float DistanceToRect(Vector3 p, float x0, float z0, float x1, float z1)
    {
        var dx = MathF.Max(0f, MathF.Max(x0 - p.X, p.X - x1));
        var dz = MathF.Max(0f, MathF.Max(z0 - p.Z, p.Z - z1));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The least ground distance from the segment a-b to the rectangle, sampled every 2 cm.</summary>
    public static float SegmentDistanceToRect(Vector3 a, Vector3 b, float x0, float z0, float x1, float z1)
    {
        var n = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.02f));
        var best = float.MaxValue;
        for (var i = 0; i <= n; i++) best = MathF.Min(best, DistanceToRect(Vector3.Lerp(a, b, i / (float)n), x0, z0, x1, z1));
        return best;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    public static float PathLength(Vector3[] corners)
    {
        var sum = 0f;
        for (var i = 1; i < corners.Length; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }
}
