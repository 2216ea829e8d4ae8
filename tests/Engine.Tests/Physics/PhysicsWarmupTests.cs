using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class PhysicsWarmupTests
{
    // A box dropped on a floor, stepped for a while; the warm-up plays in the middle of it or not at all.
    private static List<string> Drop(bool warmUpMidway)
    {
        using var tw = new TestWorld();
        var box = tw.Build(() =>
        {
            PhysicsFixtures.Ground();
            var rb = PhysicsFixtures.DynamicBox("Box", new Vector3(0f, 2f, 0f));
            rb.angularVelocity = new Vector3(1f, 0.5f, 0f);
            return rb;
        });
        var trace = new List<string>();
        for (var f = 0; f < 90; f++)
        {
            if (warmUpMidway && f == 30) PhysicsWarmup.Play();
            tw.Step();
            trace.Add(f + ": " + box.position + " " + box.rotation);
        }
        return trace;
    }

    [Fact]
    public void The_physics_warm_up_leaves_a_running_world_as_it_was()
    {
        Assert.Equal(Drop(warmUpMidway: false), Drop(warmUpMidway: true));
    }
}
