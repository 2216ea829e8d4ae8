/*
 * Checks how rigid bodies move, take forces, collide and answer queries in a stepped test world. A
 * typical test creates its objects inside tw.Build, advances time with Step or StepSeconds, then
 * reads the body, its transform, a raycast or a contact log. Most expectations are ranges worked
 * out from simple mechanics with 0.02 s steps, wide enough for solver error; exact comparisons
 * mark values that the simulation must not touch at all.
 */
using DeadshotOps.Engine.Testing;
using static DeadshotOps.Engine.Tests.PhysicsFixtures;

namespace DeadshotOps.Engine.Tests;

public sealed class PhysicsBodyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this world is never shared
    /// and Dispose ends it after the case.
    /// </summary>
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    [Fact]
    public void A_dropped_box_falls_rests_on_the_ground_and_sleeps()
    {
        var rb = tw.Build(() =>
        {
            Ground();
            return DynamicBox("Crate", new Vector3(0f, 3f, 0f));
        });
        // Free fall for 0.3 s covers about 0.44 m, which puts the box near 2.56 at roughly 2.9
        // m/s; the limits below allow for step rounding and drag.
        tw.StepSeconds(0.3f);
        var falling = rb.transform.position.Y;
        Assert.True(falling < 2.7f && falling > 0.6f, "after 0.3 s at " + falling);
        Assert.True(rb.velocity.Y < -2f);

        tw.StepSeconds(4f);
        var p = rb.transform.position;
        Assert.True(Near(0.5f, p.Y, 0.03f), "rests at " + p.Y);
        Assert.True(Near(0f, p.X, 0.01f) && Near(0f, p.Z, 0.01f), "drifted to " + p);
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping());
        // No tolerance here: once the body is asleep, its own position and its transform's must be
        // identical.
        Assert.Equal(p, rb.position);
    }

    [Theory]
    // mass 2, one 0.02 s step: a force changes velocity by F / m * dt, an acceleration by a * dt,
    // an impulse by J / m, a velocity change by itself
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_the_expected_amount(ForceMode mode, float expected)
    {
        var rb = tw.Build(() =>
        {
            var body = DynamicBox("Body", new Vector3(0f, 10f, 0f), 1f, 2f);
            body.useGravity = false;
            // Without drag or gravity the velocity can only change through the force, which the
            // last check relies on.
            body.drag = 0f;
            return body;
        });
        tw.Step();
        // With a push of 10 on mass 2 the cases give 10 / 2 * 0.02 = 0.1, 10 * 0.02 = 0.2, 10 / 2
        // = 5 and 10.
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        tw.Step();
        Assert.True(Near(expected, rb.velocity.X, expected * 0.02f), $"{mode}: {rb.velocity.X}");
        // forces last one step only; velocity stays
        tw.Step();
        // A force that was kept for a second step would show as double the amount, 0.2 instead of
        // 0.1 in the first case.
        Assert.True(Near(expected, rb.velocity.X, expected * 0.02f), $"{mode} next step: {rb.velocity.X}");
    }

    [Fact]
    public void Relative_forces_follow_the_body_and_torque_turns_it()
    {
        var rb = tw.Build(() =>
        {
            var body = DynamicBox("Body", new Vector3(0f, 10f, 0f));
            body.useGravity = false;
            body.transform.rotation = Mathf.Euler(0f, 90f, 0f);
            return body;
        });
        tw.Step();
        rb.AddRelativeForce(Vector3.UnitZ, ForceMode.VelocityChange);
        tw.Step();
        // the body faces +X, so its forward is +X
        Assert.True(Near(1f, rb.velocity.X, 0.02f) && Near(0f, rb.velocity.Z, 0.02f), "velocity " + rb.velocity);

        rb.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
        tw.Step();
        Assert.True(Near(2f, rb.angularVelocity.Y, 0.1f), "spin " + rb.angularVelocity);
        tw.StepSeconds(0.5f);
        // A spin of 2 rad/s for half a second is about 57 degrees; asking for 30 leaves room for
        // damping.
        Assert.True(Mathf.Angle(Mathf.Euler(0f, 90f, 0f), rb.transform.rotation) > 30f);
    }

    [Fact]
    public void An_explosion_pushes_near_bodies_harder_than_far_ones_and_nothing_beyond_its_radius()
    {
        Rigidbody near = null!, far = null!, outside = null!;
        tw.Build(() =>
        {
            near = DynamicBox("Near", new Vector3(1.5f, 5f, 0f));
            far = DynamicBox("Far", new Vector3(3.5f, 5f, 0f));
            outside = DynamicBox("Outside", new Vector3(8f, 5f, 0f));
            // Gravity would add downward speed in the steps around the blast and spoil both the
            // exact zero for the outside body and the level push on the near one.
            foreach (var rb in new[] { near, far, outside }) rb.useGravity = false;
            return 0;
        });
        tw.Step();
        // Strength falls off in a straight line with the distance from the blast to the body's
        // nearest face. The outside box has its face at 7.5, past the radius of 5, and so gets
        // nothing.
        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(20f, new Vector3(0f, 5f, 0f), 5f, 0f, ForceMode.Impulse);
        tw.Step();
        Assert.True(near.velocity.X > far.velocity.X, $"near {near.velocity} far {far.velocity}");
        Assert.True(far.velocity.X > 0.5f, "far " + far.velocity);
        Assert.Equal(Vector3.Zero, outside.velocity);
        // distances to the nearest face: 1 and 3 of 5, so strengths 0.8 and 0.4 of 20
        Assert.True(Near(16f, near.velocity.X, 0.5f), "near " + near.velocity);
        Assert.True(Near(8f, far.velocity.X, 0.5f), "far " + far.velocity);
        Assert.True(MathF.Abs(near.velocity.Y) < 0.01f);
    }

    [Fact]
    public void The_upwards_modifier_lifts_a_body_level_with_the_blast()
    {
        var rb = tw.Build(() =>
        {
            var body = DynamicBox("Body", new Vector3(2f, 5f, 0f));
            body.useGravity = false;
            return body;
        });
        tw.Step();
        rb.AddExplosionForce(10f, new Vector3(0f, 5f, 0f), 10f, 2f, ForceMode.VelocityChange);
        // Read without a step in between: a velocity change shows in velocity at once. The blast
        // is level with the body, so any upward part comes from the modifier.
        Assert.True(rb.velocity.Y > 0.3f * rb.velocity.X && rb.velocity.X > 0f, "velocity " + rb.velocity);
    }

    [Fact]
    public void A_landing_reports_collision_enter_once_on_both_sides()
    {
        ContactRecorder groundLog = null!;
        ContactRecorder crateLog = null!;
        BoxCollider ground = null!;
        tw.Build(() =>
        {
            ground = Ground();
            // Both recorders are attached before the first step, so neither can miss the landing.
            groundLog = ground.gameObject.AddComponent<ContactRecorder>();
            crateLog = DynamicBox("Crate", new Vector3(0f, 2f, 0f)).gameObject.AddComponent<ContactRecorder>();
            return 0;
        });
        tw.StepSeconds(2f);
        // Single also proves that lying on the ground for the rest of the two seconds doesn't
        // report further enters.
        var hit = Assert.Single(crateLog.collisions);
        Assert.Same(ground, hit.collider);
        // The ground is a bare collider, so the hit carries no rigid body; the ground's own log
        // does get one, from the crate.
        Assert.Null(hit.rigidbody);
        // dropped 1.5 m: about 5.4 m/s at impact; the ground rises towards the box at that speed
        Assert.True(hit.relativeVelocity.Y > 4.5f && hit.relativeVelocity.Y < 6f, "relative " + hit.relativeVelocity);
        Assert.True(hit.contactCount > 0);
        Assert.True(hit.GetContact(0).normal.Y > 0.9f, "normal " + hit.GetContact(0).normal);
        Assert.True(Near(0f, hit.GetContact(0).point.Y, 0.15f), "contact at " + hit.GetContact(0).point);

        var seen = Assert.Single(groundLog.collisions);
        Assert.Equal("Crate", seen.gameObject.name);
        Assert.NotNull(seen.rigidbody);
        // Each side sees the contact from its own view: the normal points towards the object that
        // records it, and the relative velocity is the other's minus its own. Both therefore
        // change sign between the logs.
        Assert.True(seen.GetContact(0).normal.Y < -0.9f);
        Assert.True(seen.relativeVelocity.Y < -4.5f);
    }

    [Fact]
    public void Child_colliders_join_their_rigid_body_and_move_with_it()
    {
        Rigidbody rb = null!;
        SphereCollider head = null!;
        tw.Build(() =>
        {
            Ground();
            var root = new GameObject("Body");
            root.transform.position = new Vector3(0f, 3f, 0f);
            root.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 0.5f);
            var child = new GameObject("Head", root.transform);
            child.transform.localPosition = new Vector3(0f, 0.75f, 0f);
            head = child.AddComponent<SphereCollider>();
            head.radius = 0.25f;
            // The body is added after both colliders exist, so it has to pick up those already on
            // its object and its children.
            rb = root.AddComponent<Rigidbody>();
            // Kept upright, so that the head stays on top and the heights below hold.
            rb.freezeRotation = true;
            return 0;
        });
        tw.StepSeconds(3f);
        Assert.Same(rb, head.attachedRigidbody);
        Assert.True(Near(0.5f, rb.transform.position.Y, 0.05f), "rests at " + rb.transform.position.Y);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(head, hit.collider);
        Assert.Same(rb, hit.rigidbody);
        // The hit names the head as collider but gives the body's transform, not that of the child
        // that was struck.
        Assert.Same(rb.transform, hit.transform);
        // The root rests at 0.5, the head's centre sits 0.75 above it and its radius is 0.25,
        // which makes 1.5.
        Assert.True(Near(1.5f, hit.point.Y, 0.06f), "head top at " + hit.point.Y);
    }

    [Fact]
    public void Kinematic_bodies_are_not_simulated_and_turn_dynamic_on_request()
    {
        var rb = tw.Build(() =>
        {
            Ground();
            var body = DynamicBox("Limb", new Vector3(0f, 3f, 0f));
            body.isKinematic = true;
            return body;
        });
        tw.StepSeconds(1f);
        // Exact, as even one step of gravity would move it.
        Assert.Equal(3f, rb.transform.position.Y);
        rb.AddForce(Vector3.UnitX * 100f, ForceMode.VelocityChange);
        // A push on a kinematic body is dropped and leaves no velocity.
        Assert.Equal(Vector3.Zero, rb.velocity);

        rb.isKinematic = false;
        rb.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        tw.StepSeconds(2f);
        Assert.True(rb.transform.position.Y < 0.6f, "still up at " + rb.transform.position.Y);
        // The fall of 2.5 m takes about 0.7 s, so at 1 m/s the box is some 0.7 m along before
        // friction with the ground can slow it.
        Assert.True(rb.transform.position.X > 0.5f);
    }

    [Fact]
    public void A_kinematic_body_moved_each_frame_pushes_a_crate_out_of_its_way()
    {
        Rigidbody pusher = null!, crate = null!;
        tw.Build(() =>
        {
            Ground();
            // At a height of 0.6 the unit box hangs 0.1 above the ground, so it touches nothing
            // but the crate.
            pusher = DynamicBox("Door", new Vector3(-2f, 0.6f, 0f), 1f);
            pusher.isKinematic = true;
            crate = DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), 1f, 2f);
            return 0;
        });
        tw.StepSeconds(1f);
        for (var i = 0; i < 50; i++)
        {
            // Each target is worked out from the current position, so a step has to follow each
            // call for the 50 moves of 0.04 to add up.
            pusher.MovePosition(pusher.position + new Vector3(0.04f, 0f, 0f));
            tw.Step();
        }
        // the door travelled 2 m at 2 m/s; the crate in front of it went along
        Assert.True(Near(0f, pusher.transform.position.X, 1e-3f));
        Assert.True(crate.position.X > 0.7f, "crate at " + crate.position);
        // Two unit boxes side by side have centres 1 apart; 0.9 accepts a slight overlap from the
        // solver.
        Assert.True(crate.position.X > pusher.transform.position.X + 0.9f, "door went into the crate");
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_teleports_it()
    {
        var rb = tw.Build(() =>
        {
            Ground();
            return DynamicBox("Crate", new Vector3(0f, 0.5f, 0f));
        });
        // The crate comes to rest first, so the move has to reach a body that has stopped moving.
        tw.StepSeconds(2f);
        rb.transform.position = new Vector3(10f, 0.5f, 0f);
        tw.Step();
        Assert.True(Near(10f, rb.position.X, 0.01f), "body at " + rb.position);
        // The ray shows that scene queries find the body at its new place too, not just that its
        // position reads back.
        Assert.True(Physics.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.rigidbody);
    }

    [Fact]
    public void Bad_values_are_logged_and_ignored()
    {
        var rb = tw.Build(() => DynamicBox("Crate", new Vector3(0f, 5f, 0f), 1f, 3f));
        tw.Step();
        rb.mass = -1f;
        // A refused mass leaves the old one in force, here the 3 given at creation.
        Assert.Equal(3f, rb.mass);
        rb.AddForce(new Vector3(float.NaN, 0f, 0f), ForceMode.Impulse);
        // One NaN in the velocity would spread to the position with the next step, so the whole
        // force must be refused.
        Assert.True(float.IsFinite(rb.velocity.X));
        Assert.True(tw.Logged("mass"));
        Assert.True(tw.Logged("not finite"));
    }
}
