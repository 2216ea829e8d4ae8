using DeadshotOps.Engine.Testing;
using static DeadshotOps.Engine.Tests.PhysicsFixtures;

namespace DeadshotOps.Engine.Tests;

/// <summary>
/// Kinematic pieces moved by their transforms between physics steps (an animated enemy's limbs): every kind of
/// query sees them where they are drawn, however far they went, and triggers still meet them.
/// </summary>
public sealed class PhysicsMovingBodyTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    public enum Query { Ray, OverlapSphere, CheckSphere, SphereCast }

    /// <summary>An enemy root with a kinematic body and a 1 m box limb at its origin, 1 m up.</summary>
    private (Transform root, BoxCollider limb) Enemy()
    {
        return tw.Build(() =>
        {
            Ground();
            var enemy = new GameObject("Enemy");
            enemy.AddComponent<Rigidbody>().isKinematic = true;
            var limb = new GameObject("Limb", enemy.transform);
            limb.transform.localPosition = new Vector3(0f, 1f, 0f);
            var box = limb.AddComponent<BoxCollider>();
            return (enemy.transform, box);
        });
    }

    /// <summary>
    /// Whether the query, made just outside the face that lies at <paramref name="x"/> and faces
    /// <paramref name="side"/> (+1 or -1 along X), finds the limb.
    /// </summary>
    private static bool Finds(Query q, BoxCollider limb, float x, float side = 1f)
    {
        var mask = 1 << limb.gameObject.layer;
        var outward = new Vector3(side, 0f, 0f);
        var face = new Vector3(x, 1f, 0f);
        switch (q)
        {
            case Query.Ray:
                return Physics.Raycast(face + outward * 0.05f, -outward, out var hit, 0.1f, mask) && hit.collider == limb;
            case Query.OverlapSphere:
                return Array.IndexOf(Physics.OverlapSphere(face + outward * 0.05f, 0.1f, mask), limb) >= 0;
            case Query.CheckSphere:
                return Physics.CheckSphere(face + outward * 0.05f, 0.1f, mask);
            default:
                return Physics.SphereCast(face + outward * 0.15f, 0.1f, -outward, out var cast, 0.1f, mask) && cast.collider == limb;
        }
    }

    [Theory]
    [InlineData(Query.Ray, 0.3f)]
    [InlineData(Query.Ray, 12f)]
    [InlineData(Query.OverlapSphere, 0.3f)]
    [InlineData(Query.OverlapSphere, 12f)]
    [InlineData(Query.CheckSphere, 0.3f)]
    [InlineData(Query.CheckSphere, 12f)]
    [InlineData(Query.SphereCast, 0.3f)]
    [InlineData(Query.SphereCast, 12f)]
    public void A_limb_moved_between_steps_is_found_where_it_is_and_not_where_it_was(Query q, float jump)
    {
        var (root, limb) = Enemy();
        tw.Step(3);
        Assert.True(Finds(q, limb, 0.5f), "not found at rest");
        Assert.True(Finds(q, limb, -0.5f, -1f), "back face not found at rest");

        // a short sway stays inside what the broad phase allowed for it; a long jump leaves it
        root.position = new Vector3(jump, 0f, 0f);
        Assert.True(Finds(q, limb, jump + 0.5f), "not found after the move, before a step");
        Assert.False(Finds(q, limb, -0.5f, -1f), "still found at the old place");

        // the step drives the body there and lands it on the drawn pose
        tw.Step();
        Assert.True(Finds(q, limb, jump + 0.5f), "not found after the step");
        Assert.False(Finds(q, limb, -0.5f, -1f), "found at the old place after the step");
    }

    [Fact]
    public void A_limb_swaying_every_frame_is_found_every_frame_with_queries_between_steps()
    {
        var (root, limb) = Enemy();
        tw.Step();
        for (var frame = 1; frame <= 60; frame++)
        {
            // walks off along X while it sways; several frames a step, a query each frame
            var x = frame * 0.07f + 0.2f * MathF.Sin(frame * 0.9f);
            root.position = new Vector3(x, 0f, 0f);
            Assert.True(Finds(Query.OverlapSphere, limb, x + 0.5f), "overlap missed on frame " + frame);
            Assert.True(Finds(Query.Ray, limb, x + 0.5f), "ray missed on frame " + frame);
            if (frame % 3 != 0) tw.Step();
        }
    }

    /// <summary>Which of the two bodies is the trigger, and whether each has a kinematic rigid body.</summary>
    public enum Pair { KinematicTriggerMeetsKinematic, KinematicTriggerMeetsStatic, StaticTriggerMeetsKinematic }

    [Theory]
    [InlineData(Pair.KinematicTriggerMeetsKinematic)]
    [InlineData(Pair.KinematicTriggerMeetsStatic)]
    [InlineData(Pair.StaticTriggerMeetsKinematic)]
    public void Triggers_meet_bodies_that_the_solver_never_moves(Pair pair)
    {
        var triggerKinematic = pair != Pair.StaticTriggerMeetsKinematic;
        var otherKinematic = pair != Pair.KinematicTriggerMeetsStatic;
        var (zone, ball, mover) = tw.Build(() =>
        {
            var zoneBox = Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
            if (triggerKinematic) zoneBox.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            var ballGo = new GameObject("Ball");
            ballGo.transform.position = new Vector3(-3f, 0f, 0f);
            ballGo.AddComponent<SphereCollider>().radius = 0.25f;
            if (otherKinematic) ballGo.AddComponent<Rigidbody>().isKinematic = true;
            // the kinematic one of the two travels; a static one stays put
            var moving = otherKinematic ? ballGo.transform : zoneBox.transform;
            return (zoneBox.gameObject.AddComponent<ContactRecorder>(), ballGo.AddComponent<ContactRecorder>(), moving);
        });
        var sign = ReferenceEquals(mover, ball.transform) ? 1f : -1f;
        tw.Step(2);
        Assert.Equal(0, zone.enters);

        for (var i = 0; i < 60; i++)
        {
            mover.position += new Vector3(0.1f * sign, 0f, 0f);
            // a query between steps, as the enemies' sight rays do every frame
            Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 1f);
            tw.Step();
        }
        Assert.Equal(1, zone.enters);
        Assert.Equal(1, zone.exits);
        Assert.Equal(1, ball.enters);
        Assert.Equal(1, ball.exits);
        Assert.True(zone.stays > 10, "stays: " + zone.stays);
    }

    public enum Mover
    {
        Nothing, Root, Joint, LookOnly, OtherEnemy, RootTwiceWithAQueryBetween, NewLimbThenRoot,
        JointMovedToOtherEnemyThenItsRoot, JointMovedToOtherEnemyThenOldRoot,
        // an agent moves the root, then the pose driver turns the joint: the second walk stops at once
        RootThenJoint, JointThenRootThenJoint, RootThenJointWithAQueryBetween, RootThenStepThenJoint,
    }

    /// <summary>
    /// Two enemies, each a root with a kinematic body, a joint, a limb on the joint and a look (no collider) on the
    /// root. Before a query only the bodies whose transforms (or parents) moved since the last one are put at their
    /// new poses, and the ray finds each limb where its transform is.
    /// </summary>
    [Theory]
    [InlineData(Mover.Nothing, 0, 0)]
    [InlineData(Mover.Root, 1, 0)]
    [InlineData(Mover.Joint, 1, 0)]
    [InlineData(Mover.LookOnly, 0, 0)]
    [InlineData(Mover.OtherEnemy, 1, 0)]
    [InlineData(Mover.RootTwiceWithAQueryBetween, 2, 0)]
    [InlineData(Mover.NewLimbThenRoot, 2, 0)]
    [InlineData(Mover.JointMovedToOtherEnemyThenItsRoot, 2, 0)]
    [InlineData(Mover.JointMovedToOtherEnemyThenOldRoot, 1, 0)]
    [InlineData(Mover.RootThenJoint, 1, 0)]
    [InlineData(Mover.JointThenRootThenJoint, 1, 0)]
    [InlineData(Mover.RootThenJointWithAQueryBetween, 2, 0)]
    [InlineData(Mover.RootThenStepThenJoint, 1, 0)]
    // among a standing crowd: a few moved of many
    [InlineData(Mover.Nothing, 0, 16)]
    [InlineData(Mover.Root, 1, 16)]
    [InlineData(Mover.Joint, 1, 16)]
    [InlineData(Mover.RootTwiceWithAQueryBetween, 2, 16)]
    [InlineData(Mover.NewLimbThenRoot, 2, 16)]
    [InlineData(Mover.RootThenJoint, 1, 16)]
    [InlineData(Mover.RootThenStepThenJoint, 1, 16)]
    public void Before_a_query_only_the_bodies_that_moved_are_synced(Mover mover, int synced, int crowd)
    {
        var physics = tw.World.GetSystem<PhysicsSystem>();
        var (a, b) = tw.Build(() =>
        {
            for (var i = 0; i < crowd; i++) Rig("Crowd" + i, -3f - 2f * i);
            return (Rig("A", 0f), Rig("B", 5f));
        });
        tw.Step(3);
        var aAt = a.limb.transform.position;
        Assert.True(LimbAt(a.limb, aAt));
        var before = physics.SyncedBodyCount;
        BoxCollider? added = null;
        switch (mover)
        {
            case Mover.Root:
                a.root.position += new Vector3(1f, 0f, 0f);
                break;
            case Mover.Joint:
                a.joint.localEulerAngles = new Vector3(0f, 0f, 90f);
                break;
            case Mover.LookOnly:
                a.look.localPosition += new Vector3(1f, 0f, 0f);
                break;
            case Mover.OtherEnemy:
                b.root.position += new Vector3(0f, 0f, 1f);
                break;
            case Mover.RootTwiceWithAQueryBetween:
                a.root.position += new Vector3(1f, 0f, 0f);
                Assert.True(LimbAt(a.limb, a.limb.transform.position));
                a.root.position += new Vector3(1f, 0f, 0f);
                break;
            case Mover.JointMovedToOtherEnemyThenItsRoot:
                a.joint.SetParent(b.root, false);
                a.joint.localPosition = new Vector3(0f, 1f, 1f);
                b.root.position += new Vector3(0f, 0f, 1f);
                break;
            case Mover.JointMovedToOtherEnemyThenOldRoot:
                a.joint.SetParent(b.root, false);
                a.joint.localPosition = new Vector3(0f, 1f, 1f);
                Assert.True(LimbAt(a.limb, a.limb.transform.position));
                a.root.position += new Vector3(1f, 0f, 0f);
                break;
            case Mover.RootThenJoint:
                a.root.position += new Vector3(1f, 0f, 0f);
                a.joint.localEulerAngles = new Vector3(0f, 0f, 90f);
                break;
            case Mover.JointThenRootThenJoint:
                a.joint.localEulerAngles = new Vector3(0f, 0f, 45f);
                a.root.position += new Vector3(1f, 0f, 0f);
                a.joint.localEulerAngles = new Vector3(0f, 0f, 90f);
                break;
            case Mover.RootThenJointWithAQueryBetween:
                a.root.position += new Vector3(1f, 0f, 0f);
                Assert.True(LimbAt(a.limb, a.limb.transform.position));
                a.joint.localEulerAngles = new Vector3(0f, 0f, 90f);
                break;
            case Mover.RootThenStepThenJoint:
                // the step drives the limb to the moved root and reads its version; the turn after must be seen
                a.root.position += new Vector3(1f, 0f, 0f);
                tw.Step();
                a.joint.localEulerAngles = new Vector3(0f, 0f, 90f);
                break;
            case Mover.NewLimbThenRoot:
                var second = new GameObject("Second", a.joint);
                second.transform.localPosition = new Vector3(0f, 0f, 1f);
                added = second.AddComponent<BoxCollider>();
                added.size = new Vector3(0.3f);
                // the query binds the new limb where it stands
                Assert.True(LimbAt(added, added.transform.position));
                a.root.position += new Vector3(1f, 0f, 0f);
                break;
        }
        Assert.True(LimbAt(a.limb, a.limb.transform.position), "limb A not where its transform is");
        Assert.True(LimbAt(b.limb, b.limb.transform.position), "limb B not where its transform is");
        if (added != null) Assert.True(LimbAt(added, added.transform.position), "the new limb not where its transform is");
        var moved = Vector3.Distance(aAt, a.limb.transform.position) > 0.5f;
        if (moved) Assert.False(LimbAt(a.limb, aAt), "limb A still found where it was");
        Assert.Equal(synced, physics.SyncedBodyCount - before);
    }

    private static (Transform root, Transform joint, Transform look, BoxCollider limb) Rig(string name, float x)
    {
        var enemy = new GameObject(name);
        enemy.transform.position = new Vector3(x, 0f, 0f);
        enemy.AddComponent<Rigidbody>().isKinematic = true;
        var joint = new GameObject("Joint", enemy.transform);
        joint.transform.localPosition = new Vector3(0f, 1f, 0f);
        var limb = new GameObject("Limb", joint.transform);
        limb.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        var box = limb.AddComponent<BoxCollider>();
        box.size = new Vector3(0.3f);
        var look = new GameObject("Look", enemy.transform);
        look.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        return (enemy.transform, joint.transform, look.transform, box);
    }

    /// <summary>Whether a short ray straight down onto <paramref name="at"/> meets <paramref name="limb"/> first.</summary>
    private static bool LimbAt(BoxCollider limb, Vector3 at) =>
        Physics.Raycast(at + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var hit, 1.1f) && hit.collider == limb;

    [Fact]
    public void A_crate_dropped_on_a_limb_that_jumped_there_lands_on_it()
    {
        Transform root = null!;
        Rigidbody crate = null!;
        tw.Build(() =>
        {
            Ground();
            var enemy = new GameObject("Enemy");
            enemy.transform.position = new Vector3(-20f, 0f, 0f);
            enemy.AddComponent<Rigidbody>().isKinematic = true;
            var limb = new GameObject("Back", enemy.transform);
            limb.transform.localPosition = new Vector3(0f, 1f, 0f);
            limb.AddComponent<BoxCollider>().size = new Vector3(2f, 0.4f, 2f);
            root = enemy.transform;
            crate = DynamicBox("Crate", new Vector3(0f, 3f, 0f), 0.5f);
            return 0;
        });
        tw.Step(2);
        // the enemy jumps under the falling crate between two steps, a query seeing it there first
        root.position = Vector3.Zero;
        Assert.True(Physics.Raycast(new Vector3(0f, 1.5f, 0f), -Vector3.UnitY, 1f));
        tw.StepSeconds(2f);
        // resting on the limb's top (y = 1.2) rather than the ground
        Assert.True(Near(1.45f, crate.position.Y, 0.05f), "crate at " + crate.position);
    }
}

/// <summary>
/// Rays keep up with colliders that come and go in any number and order (bullets, enemies, shells, ragdolls),
/// whatever mix of static, kinematic and dynamic bodies they are.
/// </summary>
public sealed class PhysicsChurnTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    private enum Kind { Static, Kinematic, Dynamic, DynamicWithChild }

    private sealed class Thing
    {
        public GameObject root = null!;
        public Collider hitBy = null!; // what a ray from straight above its cell meets first
        public Vector3 top;
        public bool live;
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    [InlineData(3, 40)]
    public void Every_live_collider_is_hit_and_no_gone_one_is(int seed, int actionsPerCheck)
    {
        var rnd = new System.Random(seed);
        tw.World.GetSystem<PhysicsSystem>().gravity = Vector3.Zero;
        var things = new Thing?[64];
        tw.Step();
        for (var round = 0; round < 400; round++)
        {
            var cell = rnd.Next(things.Length);
            var t = things[cell];
            var at = new Vector3(cell % 8 * 3f, 0f, cell / 8 * 3f);
            switch (t == null ? 0 : rnd.Next(6))
            {
                case 0:
                    if (t != null && !t.root.IsDestroyed) Component.DestroyImmediate(t.root);
                    things[cell] = Make(at, (Kind)rnd.Next(4));
                    break;
                case 1:
                    Component.DestroyImmediate(t!.root);
                    t.live = false;
                    break;
                case 2:
                    t!.root.SetActive(!t.root.activeSelf);
                    t.live = t.root.activeSelf && !t.root.IsDestroyed;
                    break;
                case 3:
                    // a kinematic body turned dynamic or back (an enemy falling as a ragdoll)
                    var rb = t!.root.GetComponent<Rigidbody>();
                    if (rb != null) rb.isKinematic = !rb.isKinematic;
                    break;
                case 4:
                    t!.root.transform.position = at + new Vector3(0f, (float)rnd.NextDouble(), 0f);
                    t.top = t.hitBy.bounds.max;
                    break;
                default:
                    tw.Step();
                    break;
            }
            if (round % actionsPerCheck != 0) continue;
            for (var i = 0; i < things.Length; i++)
            {
                var th = things[i];
                if (th == null) continue;
                th.live = th.live && !th.root.IsDestroyed && th.root.activeInHierarchy;
                var from = new Vector3(i % 8 * 3f, 10f, i / 8 * 3f);
                var hit = Physics.Raycast(from, -Vector3.UnitY, out var h, 20f);
                var all = Physics.RaycastAll(from, -Vector3.UnitY, 20f);
                if (th.live)
                {
                    Assert.True(hit, $"round {round}: live {th.root.name} missed");
                    Assert.Same(th.hitBy, h.collider);
                    Assert.Contains(all, x => x.collider == th.hitBy);
                }
                else
                {
                    Assert.False(hit, $"round {round}: gone {th.root.name} still hit ({h.collider?.name})");
                    Assert.Empty(all);
                }
            }
        }
    }

    private static Thing Make(Vector3 at, Kind kind)
    {
        var root = new GameObject(kind + "@" + at);
        root.transform.position = at;
        var box = root.AddComponent<BoxCollider>();
        Collider top = box;
        if (kind == Kind.DynamicWithChild)
        {
            var head = new GameObject("Head", root.transform);
            head.transform.localPosition = new Vector3(0f, 0.75f, 0f);
            top = head.AddComponent<SphereCollider>();
            ((SphereCollider)top).radius = 0.25f;
        }
        if (kind != Kind.Static)
        {
            var rb = root.AddComponent<Rigidbody>();
            rb.isKinematic = kind == Kind.Kinematic;
            rb.useGravity = false;
        }
        return new Thing { root = root, hitBy = top, live = true };
    }
}
