/*
 * Checks transforms: Euler angles, parent and child placement, LookAt, Rotate, path search and
 * cached world poses. Most tests build a small hierarchy, set local or world values and compare
 * vectors through Near, which allows a small rounding error. Forward is +Z, and a yaw of 90
 * degrees turns it to +X, which explains many of the expected numbers. The last test works out the
 * world pose independently from the local values and compares it with what the transform reports
 * after a change higher up.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// Compares by distance, since rotations leave small float errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // yaw right turns forward to +X
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // positive pitch looks down
    [InlineData(-45f, 0f, 0f, 0f, 0.70710677f, 0.70710677f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 270f, 5f)]
    [InlineData(0f, 359f, 0f)]
    [InlineData(80f, 45f, 0f)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var e = t.eulerAngles;
        var back = Mathf.FromEuler(e);
        // Compares the rotations and not the angles, because different Euler triples can describe
        // the same turn. The ranges are then checked for X and Y.
        Assert.True(Mathf.Angle(back, Mathf.Euler(x, y, z)) < 0.01f, $"{e}");
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
    }

    [Fact]
    public void Child_follows_parent_position_rotation_and_scale()
    {
        var parent = new GameObject("parent").transform;
        var child = new GameObject("child", parent).transform;
        child.localPosition = new Vector3(0, 0, 2);
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        // The local offset of 2 along Z is doubled by the scale and turned to +X by the yaw,
        // giving 4, and 10 + 4 = 14.
        Near(new Vector3(14, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        Near(new Vector3(0, 0, 2), child.localPosition);
        Near(new Vector3(0, 0, 2), parent.InverseTransformPoint(child.position));
        // A direction is turned but not scaled: the result has length 1 although the parent's
        // scale is 2.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));

        child.position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0, 4, 0). The yaw leaves it alone and the scale
        // halves it to 2.
        Near(new Vector3(0, 2, 0), child.localPosition);
    }

    [Fact]
    public void SetParent_keeps_world_placement_unless_told_otherwise()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(5, 0, 0);
        parent.eulerAngles = new Vector3(0, 45, 0);
        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 1, 1);
        // With true the world position is kept and the local one is worked out anew. With false,
        // as for b below, the local position is kept and the world one changes.
        a.SetParent(parent, true);
        Near(new Vector3(1, 1, 1), a.position);

        var b = new GameObject("b").transform;
        b.localPosition = new Vector3(1, 0, 0);
        b.SetParent(parent, false);
        Near(new Vector3(1, 0, 0), b.localPosition);
        Assert.Equal(new[] { a, b }, parent.Children);
        b.SetSiblingIndex(0);
        Assert.Same(b, parent.GetChild(0));
    }

    [Fact]
    public void Parenting_a_transform_under_its_own_child_is_refused()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b", a).transform;
        // Accepting this would make a loop of parents, and a walk up to the root, like the one in
        // the last test here, would never end.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.True(tw.Logged("own child", LogLevel.Error));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.forward);
        t.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);
        // The target is straight overhead, so the direction is parallel to the usual up vector and
        // cannot fix a sideways axis with it. Only forward is checked for this case.
        t.LookAt(new Vector3(1, 11, 1));
        Near(Vector3.UnitY, t.forward);
    }

    [Fact]
    public void Rotate_in_self_space_differs_from_world_space()
    {
        var self = new GameObject("self").transform;
        var world = new GameObject("world").transform;
        // At a yaw of 90 degrees the object's own right axis points along -Z, so turning about it
        // and about world X give different results.
        self.eulerAngles = world.eulerAngles = new Vector3(0, 90, 0);
        self.Rotate(new Vector3(90, 0, 0), Space.Self);
        world.Rotate(new Vector3(90, 0, 0), Space.World);
        Near(new Vector3(0, -1, 0), self.forward);    // pitched down about its own right axis
        Near(new Vector3(1, 0, 0), world.forward);    // rolled about world X: forward unchanged
    }

    [Fact]
    public void Find_walks_child_paths()
    {
        var root = new GameObject("Canvas").transform;
        var panel = new GameObject("Panel", root).transform;
        var label = new GameObject("Label", panel).transform;
        // A path on a transform starts below it and leaves out its own name, while the path given
        // to GameObject.Find begins with the root's name.
        Assert.Same(label, root.Find("Panel/Label"));
        Assert.Null(root.Find("Panel/Missing"));
        Assert.Same(label.gameObject, GameObject.Find("Canvas/Panel/Label"));
        Assert.Same(root, label.root);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, which C# does not allow with a
    /// less accessible type.
    /// </summary>
    public enum Change { MoveRoot, TurnMiddle, ScaleRoot, MoveRootTwice, ReparentMiddle, DetachLeaf, MoveRootAfterReadingMiddleOnly }

    /// <summary>
    /// A leaf read once (so its world pose is cached), then a change somewhere above it: every world value read
    /// afterwards is the product of the local poses as they are now, however the change came.
    /// </summary>
    [Theory]
    [InlineData(Change.MoveRoot)]
    [InlineData(Change.TurnMiddle)]
    [InlineData(Change.ScaleRoot)]
    [InlineData(Change.MoveRootTwice)]
    [InlineData(Change.ReparentMiddle)]
    [InlineData(Change.DetachLeaf)]
    [InlineData(Change.MoveRootAfterReadingMiddleOnly)]
    public void A_cached_world_pose_follows_any_change_above_it(Change change)
    {
        var other = new GameObject("other").transform;
        other.position = new Vector3(-3, 2, 1);
        other.eulerAngles = new Vector3(0, 45, 0);
        var root = new GameObject("root").transform;
        root.position = new Vector3(1, 0, 0);
        var middle = new GameObject("middle", root).transform;
        middle.localPosition = new Vector3(0, 1, 0);
        var leaf = new GameObject("leaf", middle).transform;
        leaf.localPosition = new Vector3(0, 0, 2);
        leaf.localEulerAngles = new Vector3(10, 0, 0);
        // The discarded reads are needed: they fill the cached poses that the change below must
        // make out of date. Without them the test would pass even if changes were never passed
        // down.
        _ = leaf.position;
        _ = other.position;

        switch (change)
        {
            case Change.MoveRoot:
                root.position = new Vector3(5, 0, 0);
                break;
            case Change.TurnMiddle:
                middle.localEulerAngles = new Vector3(0, 90, 0);
                break;
            case Change.ScaleRoot:
                root.localScale = new Vector3(2, 3, 2);
                break;
            case Change.MoveRootTwice:
                root.position = new Vector3(5, 0, 0);
                // Refreshes the leaf between the two moves, so the second one has to mark it out
                // of date again.
                _ = leaf.position;
                root.position = new Vector3(7, 1, 0);
                break;
            case Change.ReparentMiddle:
                middle.SetParent(other, false);
                break;
            case Change.DetachLeaf:
                leaf.SetParent(null, false);
                break;
            default:
                root.position = new Vector3(5, 0, 0);
                // Brings only the middle up to date and leaves the leaf stale. The turn of the
                // root that follows must still reach the leaf through a middle that was just
                // refreshed.
                _ = middle.position;
                root.eulerAngles = new Vector3(0, 0, 30);
                break;
        }

        var expected = Matrix4x4.Identity;
        var turn = Quaternion.Identity;
        for (var t = leaf; t != null; t = t.parent)
        {
            // System.Numerics uses row vectors, so a point is scaled, turned and moved from left
            // to right, and each parent is multiplied on the right. For MoveRoot the offsets (0,
            // 0, 2), (0, 1, 0) and (5, 0, 0) add up to (5, 1, 2).
            expected *= Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) *
                Matrix4x4.CreateTranslation(t.localPosition);
            // Quaternions compose the other way round: the parent goes on the left, so the child's
            // turn is applied first.
            turn = t.localRotation * turn;
        }
        Near(expected.Translation, leaf.position);
        // TransformNormal leaves out the translation but keeps the scale, as TransformVector must.
        // The forward check below uses the turn alone, so ScaleRoot tells the two apart.
        Near(Vector3.TransformNormal(Vector3.UnitZ, expected), leaf.TransformVector(Vector3.UnitZ));
        Near(Vector3.Transform(Vector3.UnitZ, turn), leaf.forward);
        // Invert returns false for a matrix that cannot be undone, such as one with a zero scale.
        // The scales set here are not zero.
        Assert.True(Matrix4x4.Invert(expected, out var inverse));
        Near(Vector3.Transform(Vector3.One, inverse), leaf.InverseTransformPoint(Vector3.One));
    }
}
