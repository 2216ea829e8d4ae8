using System.Numerics;
using BenchmarkDotNet.Attributes;
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Bench;

/// <summary>
/// Path planning on a 200 x 200 cell grid (a 100 x 100 unit map at half-unit cells), and a frame of agents
/// chasing a moving target. Every run after the first must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private NavPathfinder yard = null!;
    private NavPathfinder open = null!;
    private NavPathfinder maze = null!;
    private readonly NavMeshPath path = new();
    private int yardStart, yardGoal, openStart, openGoal, mazeStart, mazeGoal;

    private TestWorld tw = null!;
    private NavMeshAgent[] agents = null!;
    private int frame;

    private static readonly Vector3 From = new(-48f, 0f, -48f);
    private static readonly Vector3 To = new(48f, 0f, 48f);

    [GlobalSetup]
    public void Setup()
    {
        yard = Finder(Yard());
        open = Finder(Ground());
        maze = Finder(Maze());
        yardStart = Cell(yard, From);
        yardGoal = Cell(yard, To);
        openStart = Cell(open, From);
        openGoal = Cell(open, To);
        mazeStart = Cell(maze, From);
        mazeGoal = Cell(maze, To);

        tw = new TestWorld();
        tw.World.GetSystem<NavigationSystem>().Bake(Yard());
        agents = new NavMeshAgent[20];
        tw.Build(() =>
        {
            for (var i = 0; i < agents.Length; i++)
            {
                var go = new GameObject("Agent" + i);
                go.transform.position = new Vector3(-40f + (i % 5) * 3f, 0f, -40f + (i / 5) * 3f);
                agents[i] = go.AddComponent<NavMeshAgent>();
            }
            return 0;
        });
        for (var i = 0; i < 200; i++) ChaseFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => tw.Dispose();

    private static NavGeometry Ground() => new NavGeometry().AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));

    private static NavGeometry Block(NavGeometry g, float x0, float z0, float x1, float z1) =>
        g.AddBox(new Vector3((x0 + x1) * 0.5f, 1.5f, (z0 + z1) * 0.5f), new Vector3(x1 - x0, 3f, z1 - z0));

    /// <summary>Like a game map: containers, crates and walls strewn over the ground.</summary>
    private static NavGeometry Yard()
    {
        var g = Ground();
        var rng = new System.Random(7);
        for (var i = 0; i < 120; i++)
        {
            var x = rng.Next(-44, 44);
            var z = rng.Next(-44, 44);
            var long_ = rng.Next(2) == 0;
            var w = long_ ? rng.Next(4, 12) : rng.Next(1, 3);
            var d = long_ ? 1 : rng.Next(1, 3);
            if (rng.Next(2) == 0) (w, d) = (d, w);
            Block(g, x, z, x + w, z + d);
        }
        // a long wall across the middle with two gaps
        Block(g, -50f, -0.5f, -20f, 0.5f);
        Block(g, -16f, -0.5f, 30f, 0.5f);
        return g;
    }

    /// <summary>A worst case: walls across the map with a gap at alternate ends, so the path snakes through it all.</summary>
    private static NavGeometry Maze()
    {
        var g = Ground();
        for (var k = 0; k < 7; k++)
        {
            var z = -36f + k * 12f;
            if (k % 2 == 0) Block(g, -50f, z, 44f, z + 1f);
            else Block(g, -44f, z, 50f, z + 1f);
        }
        return g;
    }

    private static NavPathfinder Finder(NavGeometry g) =>
        new(NavGrid.Bake(g, null, new NavBakeSettings()) ?? throw new InvalidOperationException("no grid"));

    private static int Cell(NavPathfinder f, Vector3 p)
    {
        if (!f.Grid.FindNearestOpen(p, 5f, -1, out var c, out _)) throw new InvalidOperationException("no open cell near " + p);
        return c;
    }

    // the search the game uses: jumping along runs (moves follow the open cells on these maps)
    [Benchmark(Description = "Path search corner to corner, strewn map")]
    public bool SearchYard() => Search(yard, true, yardStart, yardGoal);

    [Benchmark(Description = "Path search corner to corner, open ground")]
    public bool SearchOpen() => Search(open, true, openStart, openGoal);

    [Benchmark(Description = "Path search corner to corner, snaking walls")]
    public bool SearchMaze() => Search(maze, true, mazeStart, mazeGoal);

    // plain cell-by-cell A*, used where heights decide the moves (a radius too small to keep off every ledge)
    [Benchmark(Description = "Plain A* corner to corner, strewn map")]
    public bool StepsYard() => Search(yard, false, yardStart, yardGoal);

    [Benchmark(Description = "Plain A* corner to corner, open ground")]
    public bool StepsOpen() => Search(open, false, openStart, openGoal);

    [Benchmark(Description = "Plain A* corner to corner, snaking walls")]
    public bool StepsMaze() => Search(maze, false, mazeStart, mazeGoal);

    [Benchmark(Description = "Plan + smooth corner to corner, strewn map")]
    public NavMeshPathStatus PlanYard()
    {
        yard.useJumps = true;
        return yard.Plan(From, To, path, 2f, 2f);
    }

    private static bool Search(NavPathfinder f, bool jumps, int start, int goal)
    {
        f.useJumps = jumps;
        return f.Search(start, goal);
    }

    [Benchmark(Description = "Frame of 20 agents chasing a moving target")]
    public void ChaseFrame()
    {
        frame++;
        var angle = frame * 0.01f;
        var target = new Vector3(MathF.Cos(angle) * 30f, 0f, MathF.Sin(angle) * 30f);
        for (var i = 0; i < agents.Length; i++) agents[i].SetDestination(target);
        tw.Step();
    }
}
