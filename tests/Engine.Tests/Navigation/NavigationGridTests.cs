using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class NavigationGridTests
{
    private static NavGrid Bake(NavGeometry g, NavBakeSettings? s = null, Bounds? area = null) =>
        NavGrid.Bake(g, area, s ?? new NavBakeSettings()) ?? throw new InvalidOperationException("no grid");

    private static bool OpenAt(NavGrid grid, float x, float z) => grid.TryCell(x, z, out var c) && grid.IsOpen(c);

    [Fact]
    public void Walls_and_their_margin_are_closed_while_open_ground_is_walkable_at_floor_height()
    {
        var grid = Bake(NavFixtures.WallMap());

        Assert.True(OpenAt(grid, 5f, 0f));
        Assert.Equal(0f, grid.heights[Cell(grid, 5f, 0f)], 3);
        Assert.False(OpenAt(grid, 0f, 0f));       // inside the wall
        Assert.False(OpenAt(grid, 0.75f, 0f));    // within the agent radius of it
        Assert.True(OpenAt(grid, 1.25f, 0f));
        Assert.False(OpenAt(grid, 19.9f, 0f));    // the slab's edge is kept clear as well
        // every open cell keeps its whole square at least a radius from the wall
        for (var i = 0; i < grid.CellCount; i++)
        {
            if (!grid.open[i]) continue;
            var c = grid.Center(i);
            var d = NavFixtures.DistanceToRect(c, -0.5f, -6f, 0.5f, 6f) - grid.cellSize * 0.5f * MathF.Sqrt(2f);
            Assert.True(d >= NavFixtures.Radius - 0.15f, "open cell at " + c + " is " + d + " from the wall");
        }
    }

    [Theory]
    // roof height, floor expected: the ground under a roof with head room, else the roof's top
    [InlineData(3.0f, 0f)]
    [InlineData(1.0f, 1.3f)]
    public void Of_stacked_floors_the_lowest_with_head_room_is_chosen(float roof, float floor)
    {
        var g = NavFixtures.Ground().Block(-3f, -3f, 3f, 3f, 0.3f, roof); // a roof slab over open ground
        var grid = Bake(g);
        var i = Cell(grid, 0f, 0f);
        Assert.True(grid.walkable[i]);
        Assert.Equal(floor, grid.heights[i], 3);
    }

    [Theory]
    // step height, climbable
    [InlineData(0.3f, true)]
    [InlineData(0.7f, false)]
    public void Steps_up_to_the_step_height_are_linked_higher_ones_are_walls(float step, bool climbable)
    {
        var g = NavFixtures.Ground().Block(2f, -5f, 10f, 5f, step);
        var grid = Bake(g);
        var low = Cell(grid, -2f, 0f);
        var high = Cell(grid, 6f, 0f);
        Assert.True(grid.IsOpen(low));
        Assert.True(grid.IsOpen(high));
        Assert.Equal(step, grid.heights[high], 3);
        Assert.Equal(climbable, grid.region[low] == grid.region[high]);
    }

    [Fact]
    public void A_ramp_joins_the_ground_to_a_platform_and_heights_climb_smoothly_along_it()
    {
        // platform 1.5 high from x = 8 to 14; a 20 degree ramp slab leading up to it from the -X side
        var g = NavFixtures.Ground().Block(8f, -4f, 14f, 4f, 1.5f);
        var angle = 20f * Mathf.Deg2Rad;
        var length = 1.5f / MathF.Sin(angle) + 1f;
        var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        var top = new Vector3(8.3f, 1.5f, 0f);
        var center = top - dir * (length * 0.5f) - new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f) * 0.1f;
        g.AddBox(center, new Vector3(length, 0.2f, 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        var grid = Bake(g);

        var ground = Cell(grid, 0f, 0f);
        var platform = Cell(grid, 11f, 0f);
        Assert.Equal(1.5f, grid.heights[platform], 2);
        Assert.Equal(grid.region[ground], grid.region[platform]);
        var previous = 0f;
        for (var x = 4.5f; x < 7.5f; x += 0.25f)
        {
            Assert.True(grid.TryCell(x, 0f, out var c) && grid.IsOpen(c), "ramp cell at x = " + x);
            var h = grid.HeightAt(x, 0f, c);
            Assert.True(h >= previous - 1e-3f && h - previous < 0.3f, "height " + h + " after " + previous + " at x = " + x);
            previous = h;
        }
    }

    [Fact]
    public void Diagonal_moves_need_both_side_cells_so_no_wall_corner_is_cut()
    {
        // zero radius: open cells are exactly the free ones, so only the corner rule keeps paths off corners
        var g = NavFixtures.Ground().Block(0f, 0f, 0.5f, 0.5f).Block(0.5f, 0.5f, 1f, 1f);
        var grid = Bake(g, new NavBakeSettings { agentRadius = 0f });
        var a = Cell(grid, 0.25f, 0.75f);
        var b = Cell(grid, 0.75f, 0.25f);
        Assert.True(grid.IsOpen(a) && grid.IsOpen(b));
        // diagonal (+X -Z) from a would squeeze between the two blocks touching at (0.5, 0.5)
        Assert.Equal(0, grid.links[a] & (1 << 7));
        Assert.False(grid.Segment(new Vector3(0.25f, 0f, 0.75f), new Vector3(0.75f, 0f, 0.25f), out _));
        // with both side cells free the same diagonal is allowed
        var open = Bake(NavFixtures.Ground(), new NavBakeSettings { agentRadius = 0f });
        Assert.NotEqual(0, open.links[Cell(open, 0.25f, 0.75f)] & (1 << 7));
    }

    [Fact]
    public void Line_of_sight_stops_at_walls_and_passes_over_open_ground()
    {
        var grid = Bake(NavFixtures.WallMap());
        Assert.True(grid.Segment(new Vector3(-5f, 0f, 8f), new Vector3(5f, 0f, 8f), out _));
        Assert.False(grid.Segment(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), out var t));
        // it stops where the wall's margin starts: a little before x = -0.5 - radius
        var stopX = -5f + 10f * t;
        Assert.InRange(stopX, -1.6f, -0.9f);
    }

    [Theory]
    // query point, max distance, expect hit, expected x, expected z (NaN: not checked)
    [InlineData(5f, 2f, 3f, 10f, true, 5f, 3f)]          // above open ground: straight down to the floor
    [InlineData(0.2f, 0f, 0f, 10f, true, 1.001f, 0f)]    // inside the wall: out to the nearest open side
    [InlineData(-0.2f, 0f, 0f, 10f, true, -1.001f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0.5f, false, float.NaN, float.NaN)]   // open floor farther than allowed
    [InlineData(60f, 0f, 0f, 10f, false, float.NaN, float.NaN)]     // far off the grid
    public void SamplePosition_snaps_to_the_nearest_walkable_point(float x, float y, float z, float max, bool hit, float ex, float ez)
    {
        var (tw, _) = NavFixtures.World(NavFixtures.WallMap());
        using var _tw = tw;
        Assert.Equal(hit, NavMesh.SamplePosition(new Vector3(x, y, z), out var h, max, NavMesh.AllAreas));
        Assert.Equal(hit, h.hit);
        if (!hit) return;
        Assert.Equal(ex, h.position.X, 2);
        Assert.Equal(ez, h.position.Z, 2);
        Assert.Equal(0f, h.position.Y, 3);
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), h.position), h.distance, 3);
    }

    [Fact]
    public void Bad_queries_and_bad_settings_get_a_log_line_and_a_safe_answer()
    {
        using var tw = new TestWorld();
        var nav = tw.World.GetSystem<NavigationSystem>();
        Assert.True(nav.Bake(NavFixtures.Ground(), null, new NavBakeSettings { cellSize = 2f, agentRadius = float.NaN }));
        Assert.True(tw.Logged("cell size 2 is out of range"));
        Assert.True(tw.Logged("agent radius NaN is out of range"));
        Assert.Equal(0.5f, nav.Grid!.cellSize);

        Assert.False(NavMesh.SamplePosition(new Vector3(float.NaN, 0f, 0f), out _, 5f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, -1f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 5f, 0));

        Assert.False(nav.Bake(new NavGeometry()));
        Assert.True(tw.Logged("no static geometry to bake"));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 5f, NavMesh.AllAreas));
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, null!));
        Assert.Equal(1, tw.World.Log.ErrorCount); // only the null path is an error
    }

    [Fact]
    public void An_area_too_large_for_the_grid_is_cut_to_its_middle_with_a_warning()
    {
        using var tw = new TestWorld();
        var grid = NavGrid.Bake(NavFixtures.Ground(400f), null, new NavBakeSettings());
        Assert.NotNull(grid);
        Assert.Equal(NavGrid.MaxCellsPerSide, grid!.width);
        Assert.True(tw.Logged("only its middle"));
        Assert.True(OpenAt(grid, 0f, 0f));
    }

    private static int Cell(NavGrid grid, float x, float z)
    {
        Assert.True(grid.TryCell(x, z, out var c));
        return c;
    }
}
