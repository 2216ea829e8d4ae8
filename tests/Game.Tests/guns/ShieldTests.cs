/*
 * Bashes a loose crate with the shield and checks, once strikeDelay has passed, that it moves
 * away.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// The riot shield: its bash shoves what it meets.
public sealed class ShieldTests
{
    [Fact]
    public void The_shields_bash_shoves_what_it_meets()
    {
        using var tw = new TestWorld();
        var (_, gun) = GunFixtures.Holding<shield>(tw);
        var crate = tw.Build(() =>
        {
            var go = new GameObject("Crate");
            // With a depth of 0.6 the crate's near face is 1 unit ahead. Gravity is off, so it
            // waits there at eye height until struck.
            go.transform.position = new Vector3(0f, 1.75f, 1.3f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            return rb;
        });
        GunFixtures.Press(tw, "Fire1");
        tw.StepSeconds(gun.strikeDelay + 0.1f);
        Assert.True(crate.velocity.Z > 0.5f);
    }
}
