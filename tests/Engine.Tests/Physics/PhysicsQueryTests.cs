/*
 * Checks the static Physics queries (rays, lines, sphere casts and overlaps) against small scenes
 * with positions simple enough to work out the expected hit by hand. A TestWorld is held for each
 * test, made current in the constructor so that the static calls reach it, and disposed
 * afterwards. Tests build colliders, often through tw.Build, then query and compare the collider,
 * distance, point or normal. Many move, relayer or switch off a collider and query again with no
 * tw.Step between, because queries must see such changes at once; a step comes first where a
 * destroyed object or collider has to be gone.
 */
using DeadshotOps.Engine.Testing;
using static DeadshotOps.Engine.Tests.PhysicsFixtures;

namespace DeadshotOps.Engine.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so tw and its scene are not shared between
/// tests or between the rows of a theory.
/// </summary>
public sealed class PhysicsQueryTests : IDisposable
{
    private readonly TestWorld tw = new();

    /// <summary>
    /// Physics calls name no world, so this must run before a test body makes its first query.
    /// </summary>
    public PhysicsQueryTests() => tw.World.MakeCurrent();

    public void Dispose() => tw.Dispose();

    [Fact]
    public void A_ray_reports_point_normal_distance_and_what_it_hit()
    {
        // The wall is 1 deep and centred at z = 5, so its near face is at 4.5. The ray direction
        // below has length 2, yet the expected distance is still 4.5: distances are in world
        // units, not in multiples of the direction vector.
        var wall = tw.Build(() => Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 1f)));
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 2f), out var hit));
        Assert.Same(wall, hit.collider);
        Assert.Same(wall.transform, hit.transform);
        // The wall has no Rigidbody, so the hit reports none and hit.transform falls to the
        // collider's own transform.
        Assert.Null(hit.rigidbody);
        Assert.True(Near(4.5f, hit.distance, 1e-3f), "distance " + hit.distance);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 4.5f), hit.point) < 1e-3f, "point " + hit.point);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.normal) < 1e-3f, "normal " + hit.normal);

        // The limits bracket the face at 4.5: a ray of length 4 falls short and one of length 5
        // reaches it. The two Linecasts do the same with end points at z = 6 and z = 4.
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 4f));
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 1f, 0f), Vector3.UnitZ), 5f));
        Assert.True(Physics.Linecast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 6f)));
        Assert.False(Physics.Linecast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 4f)));
    }

    [Fact]
    public void Bad_rays_hit_nothing()
    {
        // The ground lies under these rays, so each miss comes from the bad argument and not from
        // an empty scene.
        tw.Build(() => Ground());
        // A zero direction, a NaN origin and a negative length must each give a plain false,
        // without an exception. RaycastAll answers the same kind of input with an empty result,
        // which callers can loop over.
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.Zero));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 1f, 0f), -Vector3.UnitY));
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, -1f));
        Assert.Empty(Physics.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.Zero));
        // from inside a collider, that collider is not hit
        Assert.False(Physics.Raycast(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, 5f));
    }

    /// <summary>
    /// Zone (a trigger at z = 3) stands in front of Wall (solid, z = 6), so the name of the first
    /// hit shows whether triggers counted. The first row has Ignore winning over a global switch
    /// that is on; the two UseGlobal rows differ only in that switch.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Wall")]
    [InlineData(QueryTriggerInteraction.Collide, true, "Zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Wall")]
    public void Rays_see_triggers_only_when_asked(QueryTriggerInteraction q, bool queriesHitTriggers, string expected)
    {
        tw.Build(() =>
        {
            Box("Zone", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 1f), trigger: true);
            return Box("Wall", new Vector3(0f, 1f, 6f), new Vector3(4f, 2f, 1f));
        });
        // Matters only to the UseGlobal rows; the explicit modes do not follow it.
        Physics.queriesHitTriggers = queriesHitTriggers;
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit, 100f, Physics.DefaultRaycastLayers, q));
        Assert.Equal(expected, hit.collider!.name);
    }

    [Fact]
    public void Rays_default_to_ignoring_triggers()
    {
        // The trigger is the only collider here, so a hit of any kind could only come from it.
        // Rays called without a trigger mode skip it even though the global switch is on.
        tw.Build(() => Box("Zone", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 1f), trigger: true));
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ));
        Assert.Empty(Physics.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.UnitZ));
        // overlaps follow the global switch, which is on
        Assert.Single(Physics.OverlapSphere(new Vector3(0f, 1f, 3f), 0.5f));
    }

    /// <summary>
    /// Near (z = 3) hides Far (z = 6) unless its layer is masked out. Excluding Enemy leaves a
    /// Default box in the way but lets the ray through an Enemy one; the last row shows that
    /// DefaultRaycastLayers leaves out the Ignore Raycast layer.
    /// </summary>
    [Theory]
    [InlineData("Default", "Enemy", "Near")]
    [InlineData("Enemy", "Enemy", "Far")]
    [InlineData("Ignore Raycast", "", "Far")]
    public void Layer_masks_pick_what_a_ray_can_hit(string nearLayer, string excluded, string expected)
    {
        tw.Build(() =>
        {
            Box("Near", new Vector3(0f, 1f, 3f), Vector3.One).gameObject.layer = LayerMask.NameToLayer(nearLayer);
            return Box("Far", new Vector3(0f, 1f, 6f), Vector3.One);
        });
        // GetMask gives the bits of the named layer, and ~ turns that into every layer except it.
        // A zero-length name selects the default mask instead.
        var mask = excluded.Length == 0 ? Physics.DefaultRaycastLayers : ~LayerMask.GetMask(excluded);
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit, 100f, mask));
        Assert.Equal(expected, hit.collider!.name);
    }

    [Fact]
    public void A_layer_change_takes_effect_at_once()
    {
        var head = tw.Build(() => Box("Head", new Vector3(0f, 1f, 3f), Vector3.One));
        // The mask holds the box's layer at first but not HeadShotDone, so the relayered box must
        // drop out of the second query. Nothing else changes between the two rays, and no step
        // runs.
        var mask = LayerMask.GetMask("Default", "HeadShotNow");
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, mask));
        head.gameObject.layer = LayerMask.NameToLayer("HeadShotDone");
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f, mask));
    }

    [Fact]
    public void Raycast_all_returns_every_collider_on_the_ray_nearest_first()
    {
        tw.Build(() =>
        {
            // built out of order on purpose
            Box("C", new Vector3(0f, 1f, 9f), Vector3.One);
            Box("A", new Vector3(0f, 1f, 3f), Vector3.One);
            Box("B", new Vector3(0f, 1f, 6f), Vector3.One);
            // Spans x = 4.5 to 5.5, so the ray along x = 0 never meets it and it must not appear
            // in the results.
            Box("Aside", new Vector3(5f, 1f, 6f), Vector3.One);
            return 0;
        });
        var hits = Physics.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.UnitZ);
        Assert.Equal(new[] { "A", "B", "C" }, hits.Select(h => h.collider!.name));
        Assert.True(hits[0].distance < hits[1].distance && hits[1].distance < hits[2].distance);
        // The near faces are at 2.5, 5.5 and 8.5, so a length of 7 takes in A and B only.
        Assert.Equal(2, Physics.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 7f).Length);

        // Smaller than the three hits available: the call must return the number written, 2, and
        // keep the nearest two in order.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(new Vector3(0f, 1f, 0f), Vector3.UnitZ), buffer));
        Assert.Equal("A", buffer[0].collider!.name);
        Assert.Equal("B", buffer[1].collider!.name);
    }

    /// <summary>
    /// The collider sits on a child bone while the Rigidbody sits on the root, the usual shape of
    /// an animated character. A query must therefore follow movement of the root and of the bone
    /// within it.
    /// </summary>
    [Fact]
    public void A_body_part_moved_by_animation_is_hit_where_it_is_drawn()
    {
        Transform root = null!;
        Transform headBone = null!;
        SphereCollider head = null!;
        tw.Build(() =>
        {
            var enemy = new GameObject("Enemy");
            root = enemy.transform;
            enemy.AddComponent<Rigidbody>().isKinematic = true;
            var bone = new GameObject("HeadBone", root);
            headBone = bone.transform;
            headBone.localPosition = new Vector3(0f, 1.7f, 0f);
            head = bone.AddComponent<SphereCollider>();
            head.radius = 0.15f;
            return 0;
        });
        tw.Step();
        Assert.True(Physics.Raycast(new Vector3(0f, 1.7f, -5f), Vector3.UnitZ, out var hit));
        Assert.Same(head, hit.collider);

        // the enemy walks and the animation tilts the head, between two physics steps
        for (var frame = 1; frame <= 20; frame++)
        {
            // Both transforms change after the last step and before the ray, so the ray can only
            // hit if the query itself brings the collider up to date. At frame 20 the root is at
            // (2, 0, 1).
            root.position = new Vector3(frame * 0.1f, 0f, frame * 0.05f);
            headBone.localPosition = new Vector3(0.3f * MathF.Sin(frame * 0.3f), 1.7f, 0f);
            var drawn = headBone.position;
            Assert.True(Physics.Raycast(drawn + new Vector3(0f, 0f, -5f), Vector3.UnitZ, out hit), "missed on frame " + frame);
            Assert.Same(head, hit.collider);
            // The ray travels along +Z through the head's centre, so it meets the sphere one
            // radius early: with drawn.Z = 1 the hit is at 0.85.
            Assert.True(Near(drawn.Z - 0.15f, hit.point.Z, 0.01f), $"frame {frame}: hit at {hit.point}, head at {drawn}");
            tw.Step();
        }
        // hit.collider is the sphere on the bone, but hit.transform is that of the object carrying
        // the Rigidbody.
        Assert.Same(root, hit.transform);

        // a jump between steps leaves nothing behind at the old place
        var before = headBone.position;
        // A move of 2 is far more than the radius of 0.15, so a hit at the old place could only
        // come from stale collision data.
        root.position += new Vector3(2f, 0f, 0f);
        Assert.False(Physics.Raycast(before + new Vector3(0f, 0f, -5f), Vector3.UnitZ, 10f));
        Assert.True(Physics.Raycast(headBone.position + new Vector3(0f, 0f, -5f), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void Rays_keep_finding_bodies_that_scatter_across_the_level()
    {
        // The boxes start 0.1 apart and overlapping, then spread out, so whatever structure serves
        // the queries has to cope with bodies that end up far from where they were added.
        var boxes = tw.Build(() =>
        {
            var list = new List<BoxCollider>();
            for (var i = 0; i < 30; i++)
            {
                var b = Box("Box" + i, new Vector3(i * 0.1f, 0f, 0f), new Vector3(0.5f));
                b.gameObject.AddComponent<Rigidbody>().isKinematic = true;
                list.Add(b);
            }
            return list;
        });
        tw.Step();
        for (var frame = 1; frame <= 10; frame++)
        {
            for (var i = 0; i < boxes.Count; i++)
            {
                var a = i * 0.7f;
                // Puts box i on a spiral at radius frame * 10 + i: 10 to 39 in the first frame,
                // 100 to 129 in the last. Radii differ by at least 1, so centres are at least 1
                // apart and boxes 0.5 wide cannot overlap, which the check for the exact collider
                // below needs.
                boxes[i].transform.position = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (frame * 10f + i);
            }
            // Only even frames step, so odd frames query positions that no step has seen.
            if (frame % 2 == 0) tw.Step();
            foreach (var b in boxes)
            {
                var at = b.transform.position;
                // Starts 5 above the centre and points down, meeting the top face after 4.75, well
                // within the limit of 10.
                Assert.True(Physics.Raycast(at + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f), $"{b.name} missed on frame {frame}");
                Assert.Same(b, hit.collider);
            }
        }
    }

    /// <summary>
    /// Bodies moved one, a few or all at a time among hundreds of others, by nudges, jumps and trips far away: every
    /// ray finds each where it went and not where it was, frame after frame, with steps between.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(60)]
    [InlineData(400)]
    public void A_few_bodies_moved_among_many_are_found_where_they_went_and_not_where_they_were(int movedPerRound)
    {
        // Gives 400 boxes, 2 apart on a 20 by 20 grid, matching the largest InlineData row, where
        // all of them move in each round.
        const int side = 20;
        var boxes = tw.Build(() =>
        {
            var list = new List<BoxCollider>();
            for (var i = 0; i < side * side; i++)
            {
                var b = Box("Box" + i, new Vector3(i % side * 2f, 0f, i / side * 2f), new Vector3(0.5f));
                b.gameObject.AddComponent<Rigidbody>().isKinematic = true;
                list.Add(b);
            }
            return list;
        });
        tw.Step();
        // Holds where each box stood before this round's move, at the same k that the checking
        // loop uses.
        var old = new Vector3[movedPerRound];
        for (var round = 0; round < 12; round++)
        {
            for (var k = 0; k < movedPerRound; k++)
            {
                // 13 shares no factor with 400, so the values of k in one round pick different
                // boxes; none moves twice and old[k] stays its true earlier place. The round * 37
                // term shifts the choice from round to round. The checking loop repeats this
                // formula and must stay in line with it.
                var index = (round * 37 + k * 13) % boxes.Count;
                var b = boxes[index];
                old[k] = b.transform.position;
                // a small nudge (back and forth), a jump to a row beside the field, or a trip far outside it; no two
                // boxes ever share a place
                var to = ((round + k) % 3) switch
                {
                    0 => old[k] + new Vector3(round % 2 == 0 ? 0.3f : -0.3f, 0f, 0f),
                    1 => new Vector3(index * 2f + 1f, 0f, -10f - round * 2f),
                    _ => new Vector3(index * 2f, 0f, 500f + round * 2f),
                };
                b.transform.position = to;
            }
            // Steps after rounds 3, 7 and 11 only, so moves from several rounds pile up between
            // steps and are seen by queries alone.
            if (round % 4 == 3) tw.Step();
            for (var k = 0; k < movedPerRound; k++)
            {
                var b = boxes[(round * 37 + k * 13) % boxes.Count];
                var at = b.transform.position;
                Assert.True(Physics.Raycast(at + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f), $"{b.name} missed in round {round}");
                Assert.Same(b, hit.collider);
                // Lets the 0.3 nudges through unchecked and tests only the jumps and trips.
                if (Vector3.Distance(at, old[k]) > 0.6f)
                {
                    // Only a hit on b itself counts as stale; the ray may meet something else
                    // there without failing the test.
                    var stale = Physics.Raycast(old[k] + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var there, 10f) && there.collider == b;
                    Assert.False(stale, $"{b.name} still found where it was in round {round}");
                }
            }
        }
        // Also covers boxes the rounds left alone. With one move per round only 12 of the 400 are
        // touched, and the rest must still be found on the grid.
        foreach (var b in boxes)
        {
            var at = b.transform.position;
            Assert.True(Physics.Raycast(at + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f), b.name + " missed at the end");
        }
    }

    /// <summary>
    /// Walks one wall through each way of leaving the world. Hits in between prove it came back, so
    /// each miss has a single cause.
    /// </summary>
    [Fact]
    public void Disabled_and_deactivated_colliders_are_not_hit()
    {
        var wall = tw.Build(() => Box("Wall", new Vector3(0f, 1f, 3f), Vector3.One));
        // Changes to enabled and SetActive are expected to show in the very next query, with no
        // step.
        wall.enabled = false;
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ));
        wall.enabled = true;
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ));
        wall.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ));
        // Reactivated first, so that the final miss is due to the destruction and not to the
        // object being inactive. The step after Destroy gives the removal time to take effect.
        wall.gameObject.SetActive(true);
        Component.Destroy(wall.gameObject);
        tw.Step();
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ));
    }

    [Fact]
    public void Overlap_sphere_finds_colliders_touching_it_only()
    {
        tw.Build(() =>
        {
            // Its near face is at x = 1.9, just inside the radius of 2 used below.
            Box("Touching", new Vector3(2.4f, 0f, 0f), Vector3.One);
            // Its nearest edge passes through (2.1, 0, 2.1), about 2.97 from the centre, so it
            // stays out.
            Box("Outside", new Vector3(2.6f, 0f, 2.6f), Vector3.One);
            var ball = new GameObject("Ball");
            // The centre is 2.9 away, outside the query, but the radius of 1 brings the surface to
            // 1.9: touching is what counts, not the centre.
            ball.transform.position = new Vector3(0f, 0f, -2.9f);
            ball.AddComponent<SphereCollider>().radius = 1f;
            return 0;
        });
        // Sorted by name because the query's own order is not part of what is tested.
        var found = Physics.OverlapSphere(Vector3.Zero, 2f).Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Ball", "Touching" }, found);
        // Two colliders qualify but there is room for one, so the returned count is capped at the
        // buffer's length.
        var buffer = new Collider[1];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer));
        Assert.True(Physics.CheckSphere(Vector3.Zero, 2f));
        Assert.False(Physics.CheckSphere(new Vector3(0f, 10f, 0f), 2f));
    }

    [Fact]
    public void Sphere_cast_stops_where_the_ball_first_touches()
    {
        tw.Build(() => Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 1f)));
        // The distance is how far the ball's centre travels, 4.5 - 0.5 = 4, while the point is
        // where the surfaces meet, on the wall at z = 4.5. A limit of 3.9 therefore stops just
        // short.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 10f));
        Assert.True(Near(4f, hit.distance, 0.01f), "distance " + hit.distance);
        Assert.True(Near(4.5f, hit.point.Z, 0.01f), "point " + hit.point);
        Assert.True(hit.normal.Z < -0.99f, "normal " + hit.normal);
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 3.9f));
    }

    [Fact]
    public void Mesh_colliders_are_hit_on_their_front_faces()
    {
        var floor = tw.Build(() =>
        {
            var go = new GameObject("Floor");
            go.transform.position = new Vector3(0f, 1f, 0f);
            var mesh = go.AddComponent<MeshCollider>();
            // one quad facing up: front faces wind so that Cross(b - a, c - a) points out
            mesh.SetTriangles(
                new[] { new Vector3(-2f, 0f, -2f), new Vector3(-2f, 0f, 2f), new Vector3(2f, 0f, 2f), new Vector3(2f, 0f, -2f) },
                new[] { 0, 1, 2, 0, 2, 3 });
            return mesh;
        });
        // The quad's two triangles share the diagonal x = z. This ray comes down on the x > z side
        // and the RaycastAll below on the other, so both triangles are tested, and the latter must
        // give one hit for the collider.
        Assert.True(Physics.Raycast(new Vector3(0.5f, 5f, -0.7f), -Vector3.UnitY, out var hit));
        Assert.Same(floor, hit.collider);
        Assert.True(Near(1f, hit.point.Y, 1e-3f));
        Assert.True(hit.normal.Y > 0.99f);
        Assert.Single(Physics.RaycastAll(new Vector3(-0.3f, 5f, 0.6f), -Vector3.UnitY));
        Assert.True(Near(1f, floor.bounds.center.Y, 1e-4f));

        // the same quad from a drawing mesh, turned over: now its front faces look down
        var quad = new Mesh("Quad")
        {
            vertices = new[] { new Vector3(-2f, 0f, -2f), new Vector3(-2f, 0f, 2f), new Vector3(2f, 0f, 2f), new Vector3(2f, 0f, -2f) },
            triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        // Assigning sharedMesh replaces the triangles set before. The vertices are the same but
        // each triangle has two indices swapped, which reverses its normal: the ray from above now
        // passes through the back, and only the one from below hits.
        floor.sharedMesh = quad;
        Assert.False(Physics.Raycast(new Vector3(0.5f, 5f, -0.7f), -Vector3.UnitY));
        Assert.True(Physics.Raycast(new Vector3(0.5f, -5f, -0.7f), Vector3.UnitY, out hit));
        Assert.True(hit.normal.Y < -0.99f);

        // Indices 1 and 2 point past the single vertex. The call is expected to log the problem
        // and leave nothing to hit, without throwing.
        floor.SetTriangles(new[] { Vector3.Zero }, new[] { 0, 1, 2 });
        Assert.True(tw.Logged("outside"));
        Assert.False(Physics.Raycast(new Vector3(0.5f, 5f, -0.7f), -Vector3.UnitY));
    }

    [Theory]
    // a capsule 3 long (radius 0.5) at the origin along each axis, shot at from 10 away along X
    [InlineData(0, 8.5f)] // along X: the ray meets an end ball
    [InlineData(1, 9.5f)] // along Y: the side
    [InlineData(2, 9.5f)] // along Z: the side
    public void Capsules_are_hit_on_their_surface_whatever_their_axis(int direction, float expected)
    {
        var capsule = tw.Build(() =>
        {
            var c = new GameObject("Capsule").AddComponent<CapsuleCollider>();
            // The height includes the end balls, so the tip lies 1.5 from the centre: 10 - 1.5
            // gives 8.5 along the axis, and 10 - 0.5 gives 9.5 against the side.
            c.height = 3f;
            c.direction = direction;
            return c;
        });
        Assert.True(Physics.Raycast(new Vector3(-10f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(capsule, hit.collider);
        Assert.True(Near(expected, hit.distance, 1e-3f), "distance " + hit.distance);
        Assert.True(hit.normal.X < -0.99f, "normal " + hit.normal);
        // a ray grazing past the side at 0.6 from the axis misses; one down the axis meets the end ball
        Assert.False(Physics.Raycast(new Vector3(-10f, 0.6f, 0.6f), Vector3.UnitX));
        var axis = direction == 0 ? Vector3.UnitX : direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        // The start is 10 back along the axis and 0.01 off it in the other two directions;
        // subtracting axis * 0.01 cancels the offset along the axis itself. For X that is (-10,
        // 0.01, 0.01).
        Assert.True(Physics.Raycast(axis * -10f + new Vector3(0.01f, 0.01f, 0.01f) - axis * 0.01f, axis, out hit));
        Assert.True(Near(8.5f, hit.distance, 0.01f), "along the axis " + hit.distance);
        var bounds = capsule.bounds;
        // Along its own axis the bounding box must span the full height, which shows that bounds
        // follow direction too.
        Assert.True(Near(3f, Vector3.Dot(bounds.size, axis), 1e-4f), "bounds " + bounds.size);
    }

    [Fact]
    public void Scale_and_centre_shape_the_collider()
    {
        var box = tw.Build(() =>
        {
            var b = Box("Crate", new Vector3(0f, 0f, 5f), Vector3.One);
            b.center = new Vector3(0f, 0f, 1f);
            b.transform.localScale = new Vector3(2f, 2f, 2f);
            return b;
        });
        // centre (0, 0, 1) scaled by 2 puts the box at z = 7, its near face at 6
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.True(Near(6f, hit.distance, 1e-3f), "distance " + hit.distance);
        Assert.True(Near(7f, box.bounds.center.Z, 1e-4f));
        // The scaled box covers x from -1 to 1 and z from 6 to 8, so clamping (3, 0, 0) to it
        // gives (1, 0, 6).
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 6f), box.ClosestPoint(new Vector3(3f, 0f, 0f))) < 1e-4f);

        // At scale 1 the centre offset shrinks as well as the size: the box is centred at z = 6
        // with its face at 5.5. No step runs before the ray.
        box.transform.localScale = Vector3.One;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.True(Near(5.5f, hit.distance, 1e-3f), "after rescale " + hit.distance);
    }
}

/// <summary>Queries see every body whose transform moved, however it moved, without a step in between.</summary>
public sealed class PhysicsMovedBodyTests : IDisposable
{
    private readonly TestWorld tw = new();

    public PhysicsMovedBodyTests() => tw.World.MakeCurrent();

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// Each row names one way for the collider's world position to change; the strings are compared
    /// in the body, so rewording one here changes which branch runs.
    /// </summary>
    [Theory]
    [InlineData("own transform")]
    [InlineData("parent")]
    [InlineData("grandparent")]
    [InlineData("second collider on the object")]
    [InlineData("first of two colliders removed")]
    [InlineData("moved twice between queries")]
    public void A_ray_finds_a_collider_where_its_transform_went(string how)
    {
        var root = new GameObject("Root");
        var mid = new GameObject("Mid");
        mid.transform.SetParent(root.transform, false);
        var box = new GameObject("Box");
        box.transform.SetParent(mid.transform, false);
        box.transform.position = new Vector3(0f, 1f, 5f);
        var first = box.AddComponent<BoxCollider>();
        // Only the two rows about a pair of colliders get the sphere; second is null in the
        // others.
        var second = how.Contains("two colliders", StringComparison.Ordinal) || how.StartsWith("second", StringComparison.Ordinal)
            ? box.AddComponent<SphereCollider>()
            : null;
        tw.Step();
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out _, 10f));

        if (how == "first of two colliders removed")
        {
            // Leaves the sphere as the object's only collider, so the later hit proves that the
            // survivor still follows the transform after its sibling has gone.
            Component.Destroy(first);
            tw.Step();
        }
        // Far enough sideways that the rays at x = 0 and x = 20 cannot both meet the box.
        var shift = new Vector3(20f, 0f, 0f);
        switch (how)
        {
            case "parent": mid.transform.position += shift; break;
            case "grandparent": root.transform.position += shift; break;
            case "moved twice between queries":
                // The query between the halves brings the body to x = 10, so the second half tests
                // that a move is noticed again after an earlier one was taken in.
                box.transform.position += shift * 0.5f;
                Assert.True(Physics.Raycast(new Vector3(10f, 1f, 0f), Vector3.UnitZ, out _, 10f));
                box.transform.position += shift * 0.5f;
                break;
            default: box.transform.position += shift; break;
        }
        // no step: the query itself must bring the body along
        Assert.False(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f));
        Assert.True(Physics.Raycast(new Vector3(20f, 1f, 0f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(box.transform, hit.transform);
        if (second != null && how.StartsWith("second", StringComparison.Ordinal))
        {
            // With the box gone, the ray must find the sphere at the new place, showing that the
            // second collider moved along with the first.
            Component.Destroy(first);
            tw.Step();
            Assert.True(Physics.Raycast(new Vector3(20f, 1f, 0f), Vector3.UnitZ, out hit, 10f));
            Assert.Same(second, hit.collider);
        }
    }
}
