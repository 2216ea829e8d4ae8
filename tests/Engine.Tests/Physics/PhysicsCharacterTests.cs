/*
 * Drives a CharacterController through small scenes and checks where it ends up, what it touches
 * and what rays see of it. Each test builds its objects inside tw.Build, then moves the body
 * through Walk or SimpleMove, stepping the world before each move so that physics and controller
 * advance together. The outcome is read from the feet position, isGrounded, the collision flags of
 * the last move, or ray hits. Distances follow from speed × 0.02 s × frames, so changing a speed
 * or a frame count shifts the limits asserted after it.
 */
using DeadshotOps.Engine.Testing;
using static DeadshotOps.Engine.Tests.PhysicsFixtures;

namespace DeadshotOps.Engine.Tests;

public sealed class PhysicsCharacterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so no objects carry over from
    /// one case to the next; Dispose then closes that case's world.
    /// </summary>
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    /// <summary>Walks the body like the player does: a horizontal velocity plus a falling speed that grows in the air.</summary>
    private static void Walk(TestWorld tw, CharacterController cc, Vector3 horizontalVelocity, int frames, float gravity = 20f)
    {
        // Starting at -1 rather than 0 presses a standing body 0.02 m down each frame, so the move
        // keeps finding the floor. The value restarts with each call.
        var fall = -1f;
        for (var i = 0; i < frames; i++)
        {
            tw.Step();
            var dt = 0.02f;
            // Reads the grounded state left by the previous move. In the air each frame adds 0.4
            // m/s, so the first three moves fall at 1.4, 1.8 and 2.2 m/s. Landing stops the growth
            // but does not reset the speed.
            if (!cc.isGrounded) fall -= gravity * dt;
            cc.Move(new Vector3(horizontalVelocity.X * dt, fall * dt, horizontalVelocity.Z * dt));
        }
    }

    [Fact]
    public void Falls_lands_on_the_ground_and_reports_grounded()
    {
        var cc = tw.Build(() =>
        {
            Ground();
            return Character(new Vector3(0f, 3f, 0f));
        });
        tw.Step();
        // A 0.1 m drop from 3 m ends far above the floor, so this move must report no contact at
        // all.
        cc.Move(new Vector3(0f, -0.1f, 0f));
        Assert.False(cc.isGrounded);
        Assert.Equal(CollisionFlags.None, cc.collisionFlags);

        // The remaining 2.9 m take about 25 frames; the others let the body rest under the full
        // landing speed, which would show any sinking.
        Walk(tw, cc, Vector3.Zero, 80);
        Assert.True(cc.isGrounded);
        Assert.True(Near(0f, cc.transform.position.Y, 0.05f), "feet at " + cc.transform.position.Y);
        // standing still with the fall speed pressing down stays grounded, frame after frame
        Walk(tw, cc, Vector3.Zero, 10);
        Assert.True(cc.isGrounded);
        Assert.True(Near(0f, cc.transform.position.Y, 0.05f));
    }

    [Fact]
    public void Walks_up_a_ramp_and_stays_on_it()
    {
        var cc = tw.Build(() =>
        {
            Ground();
            // a 20 degree ramp rising towards +Z, its foot at z = 2
            var ramp = Box("Ramp", Vector3.Zero, new Vector3(4f, 0.2f, 10f));
            ramp.transform.rotation = Mathf.Euler(-20f, 0f, 0f);
            var foot = new Vector3(0f, 0f, 2f);
            // The box is placed by its centre: half its length (5) along the slope and half its
            // thickness (0.1) below it, which puts the lower edge of the top face exactly at the
            // foot.
            ramp.transform.position = foot + ramp.transform.forward * 5f - ramp.transform.up * 0.1f;
            return Character(Vector3.Zero);
        });
        Walk(tw, cc, Vector3.Zero, 5);
        Walk(tw, cc, new Vector3(0f, 0f, 3f), 100); // 6 m forward: well up the slope
        var p = cc.transform.position;
        // Height of the surface under the body's centre: at z = 5 it is 3 × tan 20°, about 1.09.
        var rampTop = (p.Z - 2f) * MathF.Tan(20f * Mathf.Deg2Rad);
        Assert.True(p.Z > 5f, "stopped at z " + p.Z);
        // A round capsule bottom touches a slope beside its lowest point, so the feet hover about
        // 0.5 × (1 / cos 20° - 1) = 0.03 above the surface here. The tolerance has to cover that.
        Assert.True(Near(rampTop, p.Y, 0.12f), $"feet at {p.Y}, ramp surface at {rampTop}");
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Stops_at_a_wall_and_slides_along_an_angled_one()
    {
        var cc = tw.Build(() =>
        {
            Ground();
            Box("Wall", new Vector3(0f, 1f, 3f), new Vector3(10f, 2f, 0.5f));
            return Character(Vector3.Zero);
        });
        Walk(tw, cc, Vector3.Zero, 5);
        // Asks for 4 m where only about 2.25 are free, so the body is still pushing at the wall in
        // the last frame and the flags below describe that contact.
        Walk(tw, cc, new Vector3(0f, 0f, 4f), 50);
        var p = cc.transform.position;
        // the wall's face is at z = 2.75; the capsule's radius keeps the body 0.5 off it
        Assert.True(p.Z < 2.25f + 0.01f && p.Z > 2.1f, "z " + p.Z);
        Assert.True(Near(0f, p.X, 0.01f), "pushed sideways to x " + p.X);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);

        // a wall turned 45 degrees: walking straight at it slides along it, to -X
        var angled = tw.Build(() =>
        {
            var w = Box("Angled", new Vector3(20f, 1f, 3f), new Vector3(10f, 2f, 0.5f));
            w.transform.rotation = Mathf.Euler(0f, 45f, 0f);
            return Character(new Vector3(20f, 0f, 0f));
        });
        Walk(tw, angled, Vector3.Zero, 5);
        Walk(tw, angled, new Vector3(0f, 0f, 3f), 120);
        var q = angled.transform.position;
        // The input has no X part, so leaving x = 20 can only come from sliding.
        Assert.True(q.X < 18f, "did not slide: x " + q.X);
        // and it never went through the wall: its distance to the wall's plane stays at least the radius
        var normal = Vector3.Transform(-Vector3.UnitZ, Mathf.Euler(0f, 45f, 0f));
        var centre = q + new Vector3(0f, 1f, 0f);
        // The dot product measures from the wall's middle plane; taking off half the thickness,
        // 0.25, gives the distance to its face. The limit of 0.45 allows 0.05 of slack on the 0.5
        // radius.
        var distance = Vector3.Dot(centre - new Vector3(20f, 1f, 3f), normal) - 0.25f;
        Assert.True(distance > 0.45f, "inside the wall: " + distance);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Steps_up_a_low_ledge_but_not_a_high_one(float ledge, bool climbs)
    {
        var cc = tw.Build(() =>
        {
            Ground();
            // Centred at half its height, the ledge stands on the floor with its top at y = ledge,
            // and its near face is at z = 2.
            Box("Ledge", new Vector3(0f, ledge * 0.5f, 4f), new Vector3(6f, ledge, 4f));
            return Character(Vector3.Zero);
        });
        Walk(tw, cc, Vector3.Zero, 5);
        // Free walking would cover 3.6 m. A blocked body stops near z = 1.5, one radius short of
        // the face, which is why the two branches test 3 and 1.55.
        Walk(tw, cc, new Vector3(0f, 0f, 3f), 60);
        var p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.Z > 3f, "did not get onto the ledge: z " + p.Z);
            Assert.True(Near(ledge, p.Y, 0.05f), "feet at " + p.Y);
            Assert.True(cc.isGrounded);
        }
        else
        {
            Assert.True(p.Z < 1.55f, "went over the ledge: z " + p.Z);
            Assert.True(Near(0f, p.Y, 0.05f), "feet at " + p.Y);
        }
    }

    [Fact]
    public void Crouching_changes_the_capsule_at_once()
    {
        var cc = tw.Build(() =>
        {
            Ground();
            return Character(Vector3.Zero);
        });
        tw.Step();
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitY * -1f, out var hit));
        Assert.True(Near(2f, hit.point.Y, 0.01f), "standing top " + hit.point.Y);

        cc.height = 1f;
        // Centre and height change together: 0.5 - 1 / 2 keeps the capsule's bottom at the feet
        // while its top drops to 1. No step follows, so the next ray must already see the new
        // shape.
        cc.center = new Vector3(0f, 0.5f, 0f);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.True(Near(1f, hit.point.Y, 0.01f), "crouched top " + hit.point.Y);
        Assert.Same(cc, hit.collider);
    }

    [Fact]
    public void Disabled_it_neither_blocks_rays_nor_moves()
    {
        var cc = tw.Build(() =>
        {
            Ground();
            return Character(Vector3.Zero);
        });
        tw.Step();
        // At y = 1 the ray passes above the floor and can meet only the controller, so a miss
        // means that the controller is out of the queries.
        var from = new Vector3(0f, 1f, -5f);
        Assert.True(Physics.Raycast(from, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(cc, hit.collider);

        cc.enabled = false;
        Assert.False(Physics.Raycast(from, Vector3.UnitZ, 10f));
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, cc.transform.position);
        Assert.True(tw.Logged("inactive controller"));

        cc.enabled = true;
        Assert.True(Physics.Raycast(from, Vector3.UnitZ, 10f));
    }

    [Fact]
    public void Walks_through_triggers_and_they_see_it()
    {
        ContactRecorder zone = null!;
        var cc = tw.Build(() =>
        {
            Ground();
            zone = Box("Zone", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 1f), trigger: true).gameObject.AddComponent<ContactRecorder>();
            return Character(Vector3.Zero);
        });
        Walk(tw, cc, Vector3.Zero, 5);
        // Covers 6 m past a zone spanning z 2.5 to 3.5, so the body leaves it completely and both
        // enter and exit are due, once each.
        Walk(tw, cc, new Vector3(0f, 0f, 3f), 100);
        Assert.True(cc.transform.position.Z > 5f, "blocked at z " + cc.transform.position.Z);
        Assert.Equal(1, zone.enters);
        Assert.Equal(1, zone.exits);
        Assert.Same(cc, zone.entered[0]);
    }

    [Fact]
    public void Pushes_a_light_box_out_of_its_way()
    {
        Rigidbody crate = null!;
        var cc = tw.Build(() =>
        {
            Ground();
            crate = DynamicBox("Crate", new Vector3(0f, 0.25f, 2f), 0.5f, 5f);
            return Character(Vector3.Zero);
        });
        Walk(tw, cc, Vector3.Zero, 10);
        // Taken after the settling frames, so the crate's own settling does not count as a push.
        var before = crate.position;
        // The walk ends near z = 2 with the capsule's front at 2.5, which puts a crate of half
        // size 0.25 near 2.75: about 0.75 of travel against the 0.5 required.
        Walk(tw, cc, new Vector3(0f, 0f, 2f), 50);
        Assert.True(crate.position.Z > before.Z + 0.5f, "crate at " + crate.position);
    }

    [Fact]
    public void Simple_move_falls_with_gravity_and_lands()
    {
        var cc = tw.Build(() =>
        {
            Ground();
            return Character(new Vector3(0f, 2f, 0f));
        });
        for (var i = 0; i < 100; i++)
        {
            tw.Step();
            // SimpleMove takes a speed, not a distance, and applies gravity itself. The upward 5
            // must be ignored, or the body would not land; 100 steps at 1 m/s give the 2 m checked
            // below.
            cc.SimpleMove(new Vector3(1f, 5f, 0f));
        }
        Assert.True(cc.isGrounded);
        Assert.True(Near(0f, cc.transform.position.Y, 0.05f), "feet at " + cc.transform.position.Y);
        Assert.True(Near(2f, cc.transform.position.X, 0.1f), "x " + cc.transform.position.X);
        Assert.True(Near(1f, cc.velocity.X, 0.01f), "velocity " + cc.velocity);
    }
}
