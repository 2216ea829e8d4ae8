namespace DeadshotOps.Game;

/// <summary>
/// Ragdolls from the same skeleton and looks as the live enemies: each hit piece becomes a loose rigid body of its
/// own (children of one root, so the physics writes each one's pose freely), joined at the body's joints by a
/// <see cref="RagdollBody"/>. Every piece weighs the same, so the one push the damage model gives them all moves
/// the body as a whole and leaves the joints to fold it.
/// </summary>
internal static class RagdollBuilder
{
    public const float PieceMass = 9f;

    /// <summary>
    /// Builds a ragdoll dressed by <paramref name="dress"/>, its joints first turned by <paramref name="pose"/>
    /// (the build's standing skeleton, before the pieces are cut loose).
    /// </summary>
    public static GameObject Build(string name, Action<HumanoidRig> dress, Action<HumanoidRig>? pose = null)
    {
        // ragdolls do not collide with each other or themselves: touching pieces would fight their joints
        Physics.IgnoreLayerCollision(Humanoid.RagdollLayer, Humanoid.RagdollLayer);

        var root = new GameObject(name) { layer = Humanoid.RagdollLayer };
        var rig = Humanoid.Skeleton(root);
        dress(rig);
        pose?.Invoke(rig);

        var nodes = rig.Pieces;
        var bodies = new Rigidbody[nodes.Length];
        var loose = new List<Transform>();
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            var shape = Humanoid.Pieces[i];
            var piece = new GameObject(shape.name, root.transform) { layer = Humanoid.RagdollLayer };
            piece.transform.SetPositionAndRotation(node.TransformPoint(shape.center), node.rotation);
            Humanoid.AddCollider(piece, shape, true);
            var rb = piece.AddComponent<Rigidbody>();
            rb.mass = PieceMass;
            rb.drag = 0.15f;
            rb.angularDrag = 2.5f;
            bodies[i] = rb;

            // the piece takes its joint's looks; the hips' go with the torso
            loose.Clear();
            CollectLooks(node, loose);
            if (i == 0) CollectLooks(rig.hips, loose);
            foreach (var look in loose) look.SetParent(piece.transform, true);
        }

        var joints = root.AddComponent<RagdollBody>();
        for (var i = 0; i < nodes.Length; i++)
        {
            var parent = Humanoid.ParentPiece[i];
            if (parent < 0) continue;
            joints.Connect(bodies[parent], bodies[i], root.transform.InverseTransformPoint(nodes[i].position));
        }

        // what is left of the skeleton is bare pivots
        rig.body.gameObject.SetActive(false);
        return root;
    }

    private static void CollectLooks(Transform node, List<Transform> into)
    {
        for (var c = 0; c < node.childCount; c++)
        {
            var child = node.GetChild(c);
            if (!IsJoint(child)) into.Add(child);
        }
    }

    private static bool IsJoint(Transform t)
    {
        foreach (var shape in Humanoid.Pieces)
        {
            if (t.name == shape.name) return true;
        }
        return t.name == "Hips";
    }
}
