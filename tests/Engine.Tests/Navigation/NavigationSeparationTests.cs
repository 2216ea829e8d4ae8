using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

/// <summary>The separation through the neighbour grid pushes exactly as comparing every pair does.</summary>
public sealed class NavigationSeparationTests
{
    [Theory]
    // crowd size, how tightly they start (metres between neighbours), radii mixed, crates in the yard
    [InlineData(40, 0.3f, false, false)]
    [InlineData(60, 0.05f, true, false)]
    [InlineData(90, 0.6f, true, true)]
    [InlineData(30, 0f, false, true)]
    public void The_grid_pass_moves_every_agent_exactly_as_the_all_pairs_pass(int crowd, float spacing, bool mixedRadii, bool crates)
    {
        var byPairs = Play(crowd, spacing, mixedRadii, crates, int.MaxValue);
        var byCells = Play(crowd, spacing, mixedRadii, crates, 0);
        Assert.Equal(byPairs.Count, byCells.Count);
        for (var i = 0; i < byPairs.Count; i++)
        {
            // bit for bit: the same pairs met in the same order
            Assert.True(byPairs[i] == byCells[i], "sample " + i + ": " + byPairs[i] + " against " + byCells[i]);
        }
    }

    private static List<Vector3> Play(int crowd, float spacing, bool mixedRadii, bool crates, int gridFrom)
    {
        var geometry = NavFixtures.Ground();
        if (crates) geometry = geometry.Block(-1f, 2f, 1f, 3f).Block(3f, -4f, 4f, 1f);
        var (tw, nav) = NavFixtures.World(geometry);
        using var _ = tw;
        nav.separationGridFrom = gridFrom;
        var agents = new List<NavMeshAgent>();
        var side = (int)MathF.Ceiling(MathF.Sqrt(crowd));
        for (var k = 0; k < crowd; k++)
        {
            var at = new Vector3(-8f + k % side * spacing, 0f, -8f + k / side * spacing);
            var radius = mixedRadii ? 0.3f + k % 3 * 0.15f : NavFixtures.Radius;
            agents.Add(tw.Agent(at, "A" + k, a => a.radius = radius));
        }
        tw.Step();
        // two groups heading at each other through one point, then home again: crowds form, press and part
        var samples = new List<Vector3>();
        for (var round = 0; round < 2; round++)
        {
            for (var k = 0; k < agents.Count; k++)
            {
                var target = round == 0 ? new Vector3(k % 2 == 0 ? 2f : -2f, 0f, 0f) : new Vector3(-8f, 0f, -8f);
                agents[k].SetDestination(target);
            }
            for (var f = 0; f < 240; f++)
            {
                tw.Step();
                if (f % 20 != 0) continue;
                foreach (var a in agents) samples.Add(a.transform.position);
            }
        }
        return samples;
    }
}
