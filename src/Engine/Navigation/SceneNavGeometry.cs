using Jitter2.Collision.Shapes;

namespace DeadshotOps.Engine;

/// <summary>
/// The solids of a scene's static colliders, for the automatic bake: enabled, solid (not triggers) colliders on
/// active objects with no rigid body. Boxes, spheres and capsules are taken exactly from their shape settings;
/// meshes from their triangles as physics placed them. Whatever walks (agents, the player's body) and the layers
/// left out of <see cref="NavigationSystem.bakeLayerMask"/> are no floor and no wall.
/// </summary>
internal static class SceneNavGeometry
{
    /// <summary>Fills <paramref name="geometry"/> (cleared first, so its lists keep their size across loads).</summary>
    public static INavGeometrySource Collect(World world, int layerMask, NavGeometry? geometry = null)
    {
        geometry ??= new NavGeometry();
        geometry.Clear();
        var found = new List<Collider>();
        var mine = new List<Collider>();
        foreach (var go in world.AllObjects)
        {
            if (!go.activeInHierarchy || !LayerMask.Contains(layerMask, go.layer)) continue;
            go.GetComponents(mine);
            foreach (var c in mine)
            {
                if (IsStaticSolid(c)) found.Add(c);
            }
        }
        foreach (var c in found)
        {
            try { Add(geometry, c); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                Debug.LogWarning("Navigation: collider on '" + c.name + "' left out of the bake: " + e.Message);
            }
        }
        return geometry;
    }

    private static bool IsStaticSolid(Collider c)
    {
        if (!c.isActiveAndEnabled || c.isTrigger || c is CharacterController) return false;
        if (c.attachedRigidbody != null) return false;
        // the walkers themselves: their hit boxes move with them
        return c.GetComponentInParent<NavMeshAgent>(true) == null && c.GetComponentInParent<CharacterController>(true) == null;
    }

    private static void Add(NavGeometry g, Collider c)
    {
        var t = c.transform;
        switch (c)
        {
            case BoxCollider box:
                g.AddBox(Matrix4x4.CreateScale(box.size) * Matrix4x4.CreateTranslation(box.center) * t.localToWorldMatrix);
                break;
            case SphereCollider sphere:
                {
                    var s = Vector3.Abs(t.lossyScale);
                    g.AddSphere(t.TransformPoint(sphere.center), MathF.Abs(sphere.radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
                    break;
                }
            case CapsuleCollider capsule:
                AddCapsule(g, capsule, t);
                break;
            case MeshCollider mesh:
                AddMesh(g, mesh);
                break;
            default:
                // an unknown shape: its box is the best guess
                var b = c.bounds;
                g.AddBox(b.center, b.size);
                break;
        }
    }

    private static void AddCapsule(NavGeometry g, CapsuleCollider capsule, Transform t)
    {
        var s = Vector3.Abs(t.lossyScale);
        float axisScale, radialScale;
        Vector3 axis;
        switch (capsule.direction)
        {
            case 0: axisScale = s.X; radialScale = MathF.Max(s.Y, s.Z); axis = Vector3.UnitX; break;
            case 2: axisScale = s.Z; radialScale = MathF.Max(s.X, s.Y); axis = Vector3.UnitZ; break;
            default: axisScale = s.Y; radialScale = MathF.Max(s.X, s.Z); axis = Vector3.UnitY; break;
        }
        var r = MathF.Abs(capsule.radius) * radialScale;
        var half = MathF.Max(0f, MathF.Abs(capsule.height) * axisScale * 0.5f - r);
        var c = t.TransformPoint(capsule.center);
        var dir = Vector3.Transform(axis, t.rotation);
        g.AddCapsule(c - dir * half, c + dir * half, r);
    }

    private static void AddMesh(NavGeometry g, MeshCollider mesh)
    {
        // the triangles physics built, placed where the static body stands now
        mesh.system?.EnsureReady();
        var vertices = new List<Vector3>();
        foreach (var shape in mesh.shapes)
        {
            if (shape is not TriangleShape tri) continue;
            tri.GetWorldVertices(out var a, out var b, out var c);
            vertices.Add(a);
            vertices.Add(b);
            vertices.Add(c);
        }
        if (vertices.Count == 0) return;
        var indices = new int[vertices.Count];
        for (var i = 0; i < indices.Length; i++) indices[i] = i;
        g.AddMesh(vertices.ToArray(), indices);
    }
}
