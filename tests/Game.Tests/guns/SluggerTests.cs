/*
 * Reloads the slug gun from one round and records each change of its clip until the reload ends.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The slug gun: two slugs a stroke.
public sealed class SluggerTests
{
    [Fact]
    public void The_slug_gun_feeds_two_slugs_a_stroke()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<slugger>(tw);
        gun.currentammo = 1;
        GunFixtures.Press(tw, "Reload");
        var seen = new List<int> { gun.currentammo };
        Assert.True(tw.StepUntil(() =>
        {
            if (gun.currentammo != seen[^1]) seen.Add(gun.currentammo);
            return !gun.isreloading;
        }, 1000));
        // Two strokes add two slugs each; the last adds one, stopping at 6 instead of running over
        // to 7.
        Assert.Equal(new[] { 1, 3, 5, 6 }, seen);
    }
}
