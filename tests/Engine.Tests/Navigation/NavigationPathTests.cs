/*
 * Checks routes over a baked grid at two levels. Some tests call the static NavMesh queries, which
 * write status and corners into a NavMeshPath or a hit; others drive the finder cell by cell and
 * inspect its raw steps. NavFixtures.World comes first in each test, because the NavMesh calls
 * name no world of their own, and the world stays alive until the test ends. Expected values come
 * from the block coordinates, so moving a block means working out the numbers beside it again.
 */
namespace DeadshotOps.Engine.Tests;

public sealed class NavigationPathTests
{
    [Fact]
    public void A_path_around_a_wall_is_complete_short_and_keeps_a_radius_off_the_wall()
    {
        var (tw, nav) = NavFixtures.World(NavFixtures.WallMap());
        // A deconstructed tuple can't be declared with using, so the world gets a second local
        // that disposes it when the test ends, also when an assertion throws.
        using var _tw = tw;
        var from = new Vector3(-5f, 0f, 0f);
        var to = new Vector3(5f, 0f, 0f);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        Assert.InRange(corners.Length, 3, 5);  // pulled tight: round one end of the wall, not a stair of cells
        // the shortest way round passes an end of the wall at z = +-6, about a radius out
        var ideal = 2f * MathF.Sqrt(4.5f * 4.5f + 6.5f * 6.5f) + 1f;
        // The ideal is 2 * 7.91 + 1, about 16.8, so lengths from 16.3 to 18.3 pass.
        Assert.InRange(NavFixtures.PathLength(corners), ideal - 0.5f, ideal + 1.5f);  // a stair of cells would be ~19
        for (var i = 1; i < corners.Length; i++)
        {
            // Each leg is tested twice: against the grid's open cells, and below against the
            // wall's true rectangle, so an error in the bake can't hide one in the path.
            Assert.True(nav.Grid!.Segment(corners[i - 1], corners[i], out _), "leg " + i + " leaves the open cells");
            var d = NavFixtures.SegmentDistanceToRect(corners[i - 1], corners[i], -0.5f, -6f, 0.5f, 6f);
            Assert.True(d >= NavFixtures.Radius, "leg " + i + " passes " + d + " from the wall");
        }
    }

    [Fact]
    public void Open_ground_gives_a_straight_two_corner_path()
    {
        var (tw, _) = NavFixtures.World(NavFixtures.Ground());
        using var _tw = tw;
        var path = new NavMeshPath();
        // The line runs 25 along X and 16.3 along Z, matching neither a cell row nor a diagonal,
        // so a path that kept to the eight cell directions would need a third corner.
        Assert.True(NavMesh.CalculatePath(new Vector3(-12f, 0f, -9f), new Vector3(13f, 0f, 7.3f), path));
        Assert.Equal(2, path.corners.Length);
    }

    [Theory]
    [InlineData(0f, false)]      // with no radius the tops of the blocks are floors: moves depend on heights, no jumping
    [InlineData(0.4f, false)]
    [InlineData(0.4f, true)]
    public void Paths_go_round_touching_corners_instead_of_through_them(float radius, bool jumps)
    {
        // a diagonal line of blocks touching at their corners: a wall with no gaps
        var g = NavFixtures.Ground();
        // Each half-unit block starts where the last one ends: the first covers x -3 to -2.5 and z
        // 3 to 3.5, the second x -2.5 to -2 and z 2.5 to 3, so they share only the point (-2.5,
        // 3).
        for (var k = 0; k < 12; k++) g.Block(-3f + k * 0.5f, 3f - k * 0.5f, -2.5f + k * 0.5f, 3.5f - k * 0.5f);
        var (tw, nav) = NavFixtures.World(g, new NavBakeSettings { agentRadius = radius });
        using var _tw = tw;
        var finder = nav.Finder!;
        finder.useJumps = jumps;
        // Read back so that a case can't pass while the finder runs in the other mode.
        Assert.Equal(jumps, finder.useJumps);
        var grid = nav.Grid!;
        Assert.True(grid.TryCell(-2f, -2f, out var a));
        Assert.True(grid.TryCell(2f, 2f, out var b));

        Assert.True(finder.Search(a, b));

        var cells = finder.Cells;
        for (var i = 1; i < cells.Length; i++)
        {
            // A cell index is z * width + x, so the remainder gives the column and the quotient
            // the row; with a width of 80, cell 165 is x 5, z 2.
            int ax = cells[i - 1] % grid.width, az = cells[i - 1] / grid.width;
            int bx = cells[i] % grid.width, bz = cells[i] / grid.width;
            // Holds with jumps on as well: the cells between two jump points must be in the list,
            // not just the points.
            Assert.True(Math.Abs(bx - ax) <= 1 && Math.Abs(bz - az) <= 1);
            if (bx != ax && bz != az)
            {
                // The two side cells of a diagonal step mix the ends' coordinates: (bx, az) and
                // (ax, bz). Both must be open, or the step would squeeze past a block's corner.
                Assert.True(grid.IsOpen(az * grid.width + bx) && grid.IsOpen(bz * grid.width + ax), "diagonal step " + i + " cuts a corner");
            }
        }
        // the way round an end of the line is much longer than straight through it
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-2f, 0f, -2f), new Vector3(2f, 0f, 2f), path));
        // Straight through would be only about 5.7, the length of a 4 by 4 diagonal.
        Assert.True(NavFixtures.PathLength(path.corners) > 8f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Jumping_along_runs_finds_paths_as_short_as_plain_search_on_a_strewn_map(int seed)
    {
        // The fixed seed makes blocks and queries repeat, so a failing case can be run again.
        var rng = new System.Random(seed);
        var g = NavFixtures.Ground();
        for (var i = 0; i < 60; i++)
        {
            var x = rng.Next(-18, 17) * 0.5f * 2f;
            var z = rng.Next(-18, 17) * 0.5f * 2f;
            g.Block(x, z, x + rng.Next(1, 8) * 0.5f, z + rng.Next(1, 8) * 0.5f);
        }
        var (tw, nav) = NavFixtures.World(g);
        using var _tw = tw;
        var grid = nav.Grid!;
        // The comparison is meant for maps with uniform links; a change to the layout that loses
        // them fails here, before any search.
        Assert.True(grid.uniformLinks);
        var finder = nav.Finder!;
        for (var k = 0; k < 60; k++)
        {
            int a, b;
            // Draws until an open cell turns up, so the map must leave some open. The two cells
            // may lie in different regions, which covers failed searches too.
            do { a = rng.Next(grid.CellCount); } while (!grid.open[a]);
            do { b = rng.Next(grid.CellCount); } while (!grid.open[b]);

            finder.useJumps = false;
            var plain = finder.Search(a, b);
            // The finder holds the result of its latest search, so this cost must be read before
            // the second search replaces it.
            var plainCost = finder.Cost;
            finder.useJumps = true;
            var jumped = finder.Search(a, b);

            Assert.Equal(grid.region[a] == grid.region[b], plain);
            Assert.Equal(plain, jumped);
            if (!plain) continue;
            // The slack grows with length because float sums made in a different order drift
            // apart: a cost of 100 may differ by 0.201.
            Assert.Equal(plainCost, finder.Cost, plainCost * 2e-3f + 1e-3f);
            var cells = finder.Cells;
            Assert.Equal(a, cells[0]);
            Assert.Equal(b, cells[^1]);
            var walked = 0f;
            for (var i = 1; i < cells.Length; i++)
            {
                // The place of an offset in neighbourOffset is also its bit in links. IndexOf
                // gives -1 for cells that aren't neighbours, so d is tested before it is used as a
                // shift.
                var d = Array.IndexOf(grid.neighbourOffset, cells[i] - cells[i - 1]);
                Assert.True(d >= 0 && (grid.links[cells[i - 1]] & (1 << d)) != 0, "step " + i + " is not an allowed move");
                // Directions 0 to 3 are straight and the rest diagonal, so cost counts cells, not
                // metres: two straight steps and a diagonal make 3.414.
                walked += d < 4 ? 1f : NavGrid.Sqrt2;
            }
            Assert.Equal(finder.Cost, walked, 1e-2f);
        }
    }

    [Fact]
    public void An_enclosed_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var (tw, _) = NavFixtures.World(NavFixtures.RoomMap());
        using var _tw = tw;
        var path = new NavMeshPath();

        // A partial path still returns true; only the status tells a caller that the goal wasn't
        // reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 10f), path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        // outside the room, just beyond the margin of its wall nearest the start
        Assert.True(NavFixtures.DistanceToRect(end, 7.5f, 7.5f, 12.5f, 12.5f) is > 0.4f and < 1.2f, "ends at " + end);
        Assert.Equal(0, tw.World.Log.ErrorCount);
    }

    [Theory]
    // start, goal
    [InlineData(60f, 0f, 0f, 0f)]     // the start is far off the grid
    [InlineData(0f, 0f, 0f, 60f)]     // so is the goal
    public void A_path_with_an_end_off_the_grid_is_invalid(float sx, float sz, float gx, float gz)
    {
        var (tw, _) = NavFixtures.World(NavFixtures.Ground());
        using var _tw = tw;
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(sx, 0f, sz), new Vector3(gx, 0f, gz), path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        // A failed query leaves an empty array rather than null, so callers can loop over corners
        // without a check.
        Assert.Empty(path.corners);
    }

    [Fact]
    public void A_goal_inside_a_crate_is_moved_to_the_floor_beside_it()
    {
        // a crate too narrow to stand on
        var (tw, _) = NavFixtures.World(NavFixtures.Ground().Block(4.5f, -1f, 5.5f, 1f, 1.5f));
        using var _tw = tw;
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-4f, 0f, 0f), new Vector3(5f, 0.7f, 0f), path));
        // Unlike the closed room, a goal inside a solid is first moved to open floor, and a path
        // to that point counts as complete.
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var end = path.corners[^1];
        Assert.InRange(NavFixtures.DistanceToRect(end, 4.5f, -1f, 5.5f, 1f), 0.4f, 0.6f);
        Assert.Equal(0f, end.Y, 3);
    }

    [Fact]
    public void Raycast_reports_where_a_straight_walk_is_stopped()
    {
        var (tw, _) = NavFixtures.World(NavFixtures.WallMap());
        using var _tw = tw;
        // True means blocked, the reverse of Segment. On a clear line the hit still carries a
        // position, the target itself.
        Assert.False(NavMesh.Raycast(new Vector3(-5f, 0f, 9f), new Vector3(5f, 0f, 9f), out var clear, NavMesh.AllAreas));
        Assert.Equal(new Vector3(5f, 0f, 9f), clear.position);
        Assert.True(NavMesh.Raycast(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), out var blocked, NavMesh.AllAreas));
        Assert.True(blocked.hit);
        Assert.InRange(blocked.position.X, -1.1f, -0.9f);
        // The normal points back at the walker, who comes from the -X side.
        Assert.Equal(-1f, blocked.normal.X, 3);
    }

    [Fact]
    public void A_reused_path_object_gets_the_same_answer_each_time()
    {
        // The added block ends at z = 4, and the straight line would pass x = -2 at z of about
        // 3.9, so the path has to bend and there are more than two corners to compare.
        var (tw, _) = NavFixtures.World(NavFixtures.RoomMap().Block(-3f, -10f, -2f, 4f));
        using var _tw = tw;
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(-8f, 0f, 0f), new Vector3(15f, 0f, 15f), path);
        var first = path.corners;
        for (var i = 0; i < 3; i++)
        {
            NavMesh.CalculatePath(new Vector3(-8f, 0f, 0f), new Vector3(15f, 0f, 15f), path);
            Assert.Equal(first, path.corners);
        }
        var buffer = new Vector3[2];
        // The return value is the number of corners written, which the two-slot buffer caps at 2.
        Assert.Equal(2, path.GetCornersNonAlloc(buffer));
        Assert.Equal(first[0], buffer[0]);
    }
}
