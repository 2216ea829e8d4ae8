/*
 * Checks that a longer draw gives a faster, more damaging arrow, and that running cancels the draw
 * without spending it. An arrow leaves when the fire button is released, so the tests control the
 * draw by how long they hold it.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The bow: the longer the draw, the faster and harder the arrow; running lets the string down.
public sealed class BowTests
{
    [Fact]
    public void The_bows_arrow_flies_faster_and_harder_the_longer_the_draw()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<bow>(tw);
        var speeds = new List<(float speed, float damage)>();
        // Compares a brief draw with one held 0.2 seconds past the full draw time.
        foreach (var hold in new[] { 0.1f, gun.drawTime + 0.2f })
        {
            // The second pass must wait until the bow is loaded again.
            Assert.True(tw.StepUntil(() => !gun.isreloading && gun.currentammo == 1, 500));
            tw.StepSeconds(0.2f);
            tw.Input.InjectButton("Fire1", true);
            tw.StepSeconds(hold);
            Assert.True(gun.isDrawing);
            tw.Input.InjectButton("Fire1", false);
            tw.Step();
            var a = tw.World.FindObjectsOfType<arrow>().Single(x => !x.hasLanded);
            speeds.Add((a.speed, a.damage));
            // The arrow is removed so that the next pass finds just its own in flight.
            Component.Destroy(a.gameObject);
            tw.Step();
        }
        Assert.True(speeds[1].speed > speeds[0].speed * 1.5f);
        Assert.True(speeds[1].damage > speeds[0].damage * 1.5f);
    }

    [Fact]
    public void Running_with_the_string_drawn_lets_it_down_without_a_shot()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<bow>(tw);
        tw.Input.InjectButton("Fire1", true);
        tw.StepSeconds(0.3f);
        Assert.True(gun.isDrawing);
        // The fire button stays down, so only the forward movement can end the draw.
        tw.Input.InjectAxis("Vertical", 1f);
        tw.StepSeconds(0.5f);
        Assert.False(gun.isDrawing);
        Assert.Equal(1, gun.currentammo);
        Assert.Equal(0, GunScene.Count<arrow>(tw.World));
    }
}
