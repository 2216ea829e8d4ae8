/*
 * Checks when trigger volumes report enter, stay and exit, and to whom, using ContactRecorder
 * components that count the callbacks and keep the colliders involved. Each test builds a scene in
 * its own TestWorld, then advances it with Step or StepSeconds and compares the counts. Callbacks
 * come from stepping, so a change such as disabling a collider is followed by steps before its
 * effect is checked. Scene supplies the common pair of a trigger cube and a kinematic ball; the
 * tests with falling, sleeping or thrown bodies build their own.
 */
using DeadshotOps.Engine.Testing;
using static DeadshotOps.Engine.Tests.PhysicsFixtures;

namespace DeadshotOps.Engine.Tests;

public sealed class PhysicsTriggerTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    /// <summary>A 2 m trigger cube at the origin with a recorder, and a kinematic ball with its own recorder.</summary>
    private (ContactRecorder zone, ContactRecorder ball) Scene(Vector3 ballStart)
    {
        // The cube reaches 1 from the origin and the ball's radius is 0.25, so they touch when the
        // ball's centre is within 1.25 along an axis. Both recorders are returned because each
        // side of a contact is told about it.
        return tw.Build(() =>
        {
            var zone = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true).gameObject.AddComponent<ContactRecorder>();
            var ball = new GameObject("Ball");
            ball.transform.position = ballStart;
            ball.AddComponent<SphereCollider>().radius = 0.25f;
            ball.AddComponent<Rigidbody>().isKinematic = true;
            return (zone, ball.AddComponent<ContactRecorder>());
        });
    }

    [Fact]
    public void Enter_once_stay_every_step_inside_exit_once()
    {
        // Sixty steps of 0.1 carry the ball from x = -3 to x = 3, right through the cube and clear
        // of it on the far side.
        var (zone, ball) = Scene(new Vector3(-3f, 0f, 0f));
        var t = ball.transform;
        tw.Step(2);
        Assert.Equal(0, zone.enters);

        // 0.1 m a step: the ball (radius 0.25) overlaps the cube from x = -1.25 to 1.25
        var inside = 0;
        for (var i = 0; i < 60; i++)
        {
            t.position += new Vector3(0.1f, 0f, 0f);
            tw.Step();
            // The limit is just under 1.25 so that rounding cannot change the count at the edge.
            // The positions from -1.2 to 1.2 give 25.
            if (MathF.Abs(t.position.X) < 1.24f) inside++;
        }
        Assert.Equal(1, zone.enters);
        Assert.Equal(1, zone.exits);
        Assert.Equal(1, ball.enters);
        Assert.Equal(1, ball.exits);
        // With 25 steps inside this accepts 23 to 26, leaving open whether the entering and
        // leaving steps also count as stays. The next line still requires both sides to agree
        // exactly.
        Assert.InRange(zone.stays, inside - 2, inside + 1);
        Assert.Equal(zone.stays, ball.stays);
        Assert.Equal("Ball", zone.entered[0].name);
        Assert.Equal("Zone", ball.entered[0].name);
    }

    public enum Leave { DisableCollider, DeactivateObject, DestroyCollider, DestroyObject }

    [Theory]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DestroyCollider)]
    [InlineData(Leave.DestroyObject)]
    public void A_collider_that_leaves_the_world_inside_a_trigger_exits_it(Leave how)
    {
        // The ball starts at the cube's centre, so the enter comes from being there at the first
        // steps and not from crossing the surface.
        var (zone, ball) = Scene(Vector3.Zero);
        tw.Step(3);
        Assert.Equal(1, zone.enters);
        var staysBefore = zone.stays;
        // Fetched before the change, because afterwards the component may be gone, and the exit
        // must still name this same collider.
        var collider = ball.GetComponent<SphereCollider>()!;
        switch (how)
        {
            case Leave.DisableCollider: collider.enabled = false; break;
            case Leave.DeactivateObject: ball.gameObject.SetActive(false); break;
            case Leave.DestroyCollider: Component.Destroy(collider); break;
            case Leave.DestroyObject: Component.Destroy(ball.gameObject); break;
        }
        tw.Step(3);
        Assert.Equal(1, zone.exits);
        Assert.Same(collider, zone.exited[0]);
        // At most one more stay is allowed after the collider leaves, although three steps were
        // run.
        Assert.InRange(zone.stays, staysBefore, staysBefore + 1);
        Assert.Equal(1, zone.enters);

        if (how == Leave.DisableCollider)
        {
            // Coming back while still inside counts as a fresh entry, so the total rises to 2.
            collider.enabled = true;
            tw.Step(2);
            Assert.Equal(2, zone.enters);
        }
    }

    [Fact]
    public void Disabling_the_trigger_itself_sends_the_exit_to_what_was_inside()
    {
        var (zone, ball) = Scene(Vector3.Zero);
        tw.Step(2);
        // Here the trigger goes and the ball remains, so the exit is checked on the ball's
        // recorder.
        zone.GetComponent<BoxCollider>()!.enabled = false;
        tw.Step(2);
        Assert.Equal(1, ball.exits);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside()
    {
        ContactRecorder zone = null!;
        Rigidbody crate = null!;
        tw.Build(() =>
        {
            Ground();
            zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true).gameObject.AddComponent<ContactRecorder>();
            crate = DynamicBox("Crate", new Vector3(0f, 1f, 0f));
            return 0;
        });
        // Time for the crate to drop, settle and fall asleep; the check on IsSleeping guards the
        // point of the test.
        tw.StepSeconds(4f);
        Assert.True(crate.IsSleeping());
        var stays = zone.stays;
        tw.StepSeconds(1f);
        Assert.Equal(1, zone.enters);
        Assert.Equal(0, zone.exits);
        // One second must add exactly 50 stays, one for each 0.02 s step, even though the crate
        // does not move.
        Assert.Equal(stays + 50, zone.stays);

        // woken and knocked out, it leaves
        crate.AddForce(new Vector3(0f, 0f, 8f), ForceMode.VelocityChange);
        tw.StepSeconds(2f);
        Assert.Equal(1, zone.exits);
    }

    [Fact]
    public void Ignored_layer_pairs_neither_trigger_nor_collide()
    {
        ContactRecorder zone = null!;
        Rigidbody crate = null!;
        tw.Build(() =>
        {
            Ground().gameObject.layer = LayerMask.NameToLayer("Ground");
            zone = Box("Zone", new Vector3(0f, 3f, 0f), new Vector3(2f), trigger: true).gameObject.AddComponent<ContactRecorder>();
            crate = DynamicBox("Ragdoll limb", new Vector3(0f, 5f, 0f), 0.5f);
            crate.gameObject.layer = LayerMask.NameToLayer("Ragdoll");
            return 0;
        });
        // Layer 0 is the zone's layer, so this pair silences the trigger, while the next one lets
        // the crate fall through the ground.
        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Ragdoll"), 0);
        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Ragdoll"), LayerMask.NameToLayer("Ground"));
        // Asked with the layers in the opposite order from the call that set them: the pair has no
        // direction.
        Assert.True(Physics.GetIgnoreLayerCollision(0, LayerMask.NameToLayer("Ragdoll")));
        tw.StepSeconds(2f);
        Assert.Equal(0, zone.enters);
        // The crate started at y = 5, so being below -2 means it passed through both the zone, at
        // 2 to 4, and the ground.
        Assert.True(crate.position.Y < -2f, "the ground held it at " + crate.position.Y);

        // An out-of-range layer is expected to be logged, not thrown.
        Physics.IgnoreLayerCollision(40, 0);
        Assert.True(tw.Logged("layers must be 0..31"));
    }

    [Fact]
    public void A_thrown_dynamic_body_triggers_a_static_volume_on_its_way()
    {
        ContactRecorder head = null!;
        Rigidbody bullet = null!;
        tw.Build(() =>
        {
            head = Box("Head", new Vector3(0f, 1.7f, 5f), new Vector3(0.3f), trigger: true).gameObject.AddComponent<ContactRecorder>();
            var b = new GameObject("Bullet") { tag = "ActionBullet" };
            b.transform.position = new Vector3(0f, 1.7f, 0f);
            b.AddComponent<SphereCollider>().radius = 0.05f;
            bullet = b.AddComponent<Rigidbody>();
            // Keeps the flight level at y = 1.7, in line with the head.
            bullet.useGravity = false;
            return 0;
        });
        tw.Step();
        // At 5 units a second the ball moves 0.1 per 0.02 s step. It overlaps the head from z =
        // 4.8 to 5.2, about four steps, and 1.2 s takes it to about z = 6.
        bullet.AddForce(new Vector3(0f, 0f, 5f), ForceMode.VelocityChange);
        tw.StepSeconds(1.2f);
        Assert.Equal(1, head.enters);
        Assert.True(head.entered[0].CompareTag("ActionBullet"));
    }
}
