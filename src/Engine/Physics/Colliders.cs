/*
 * Turns local box, ball, capsule and triangle settings into Jitter shapes, and answers bounds and
 * nearest-point questions about them. A setter stores its value and calls ShapeChanged, which
 * tells the physics system once the collider has one. BuildShapes then makes shapes that carry
 * scale only; centre and capsule axis reach the body through LocalCenter and LocalShapeRotation.
 * TryResize edits a lone primitive shape in place, while the triangle collider keeps the base
 * answer of false and so needs a rebuild. Bounds and ClosestPoint work from the fields and the
 * current transform, not from the built shapes, so they need no body.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DeadshotOps.Engine;

/// <summary>A box: <see cref="center"/> and full <see cref="size"/> in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        // Before the first OnEnable there is no physics system, so the value is only stored;
        // BuildShapes reads it later.
        set { centerValue = value; ShapeChanged(); }
    }

    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => centerValue;

    /// <summary>
    /// Mirrored (negative) scales count by their magnitude, and Positive lifts flat sides: size (1,
    /// 2, 0) at scale (-2, 1, 1) gives (2, 2, 0.0001).
    /// </summary>
    private JVector ScaledSize(Vector3 scale)
    {
        var s = Abs(sizeValue * scale);
        return new JVector(Positive(s.X, "size"), Positive(s.Y, "size"), Positive(s.Z, "size"));
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into) => into.Add(new ColliderBoxShape(this, ScaledSize(scale)));

    internal override bool TryResize(Vector3 scale)
    {
        // Only a single bare box can be edited in place. With no shape built, or with a wrapped
        // one, false asks the caller for a rebuild.
        if (shapes.Count != 1 || shapes[0] is not ColliderBoxShape box) return false;
        box.Size = ScaledSize(scale);
        return true;
    }

    /// <summary>
    /// Skips the minimum that ScaledSize applies, so a zero side stays exactly flat in bounds and
    /// ClosestPoint.
    /// </summary>
    private Vector3 HalfExtents => Abs(sizeValue * transform.lossyScale) * 0.5f;

    public override Bounds bounds => OrientedBounds(transform.TransformPoint(centerValue), transform.rotation, HalfExtents);

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = transform.TransformPoint(centerValue);
        var r = transform.rotation;
        // Undoes rotation and position but not scale, so the local point is in world units and
        // matches HalfExtents, which are already scaled.
        var local = Vector3.Transform(position - c, Quaternion.Inverse(r));
        var h = HalfExtents;
        // A point inside passes through unchanged. With half extents (1, 1, 1), local (3, 0.5, 0)
        // becomes (1, 0.5, 0).
        local = Vector3.Clamp(local, -h, h);
        return c + Vector3.Transform(local, r);
    }
}

/// <summary>A ball: <see cref="center"/> and <see cref="radius"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; ShapeChanged(); }
    }

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => centerValue;

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>
    /// A ball can't stretch into an ellipsoid, so one factor serves all axes: radius 0.5 at scale
    /// (1, -3, 2) gives 1.5.
    /// </summary>
    private float ScaledRadius(Vector3 scale) => Positive(radiusValue * MaxAbs(scale), "radius");

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into) => into.Add(new ColliderSphereShape(this, ScaledRadius(scale)));

    internal override bool TryResize(Vector3 scale)
    {
        if (shapes.Count != 1 || shapes[0] is not ColliderSphereShape s) return false;
        s.Radius = ScaledRadius(scale);
        return true;
    }

    public override Bounds bounds
    {
        get
        {
            var r = MathF.Abs(radiusValue * MaxAbs(transform.lossyScale));
            return new Bounds(transform.TransformPoint(centerValue), new Vector3(r * 2f));
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = transform.TransformPoint(centerValue);
        var r = MathF.Abs(radiusValue * MaxAbs(transform.lossyScale));
        var d = position - c;
        var len = d.Length();
        // Testing len against r first also protects the division: past it len is greater than r,
        // which is not negative, so len can't be zero.
        return len <= r ? position : c + d * (r / len);
    }
}

/// <summary>
/// A capsule: <see cref="center"/>, <see cref="radius"/>, full <see cref="height"/> (caps included) along
/// <see cref="direction"/> 0 = X, 1 = Y, 2 = Z.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// The built capsule runs along its own Y axis. These turns carry +Y onto +X and +Y onto +Z.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; ShapeChanged(); }
    }

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; ShapeChanged(); }
    }

    public float height
    {
        get => heightValue;
        set { heightValue = value; ShapeChanged(); }
    }

    /// <summary>The axis the capsule runs along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            // A rejected value leaves the old axis and triggers no rebuild, so the switches below
            // meet only 0, 1 or 2.
            if (value is < 0 or > 2)
            {
                Debug.LogWarning("CapsuleCollider.direction must be 0, 1 or 2 (got " + value + "); keeping " + directionValue + ".");
                return;
            }
            directionValue = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => centerValue;

    internal override Quaternion LocalShapeRotation => directionValue switch
    {
        0 => AlongX,
        2 => AlongZ,
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// The axis scale stretches the height and the larger of the other two scales the radius. With
    /// radius 0.5, height 2, direction Y and scale (1, 3, 2), r is 1 and halfCylinder is 2 * 3 *
    /// 0.5 - 1 = 2. A height shorter than the two caps gives 0, which makes a ball of radius r.
    /// </summary>
    private void Scaled(Vector3 scale, out float r, out float halfCylinder)
    {
        var s = Abs(scale);
        float axis, radial;
        switch (directionValue)
        {
            case 0: axis = s.X; radial = MathF.Max(s.Y, s.Z); break;
            case 2: axis = s.Z; radial = MathF.Max(s.X, s.Y); break;
            default: axis = s.Y; radial = MathF.Max(s.X, s.Z); break;
        }
        r = MathF.Abs(radiusValue) * radial;
        halfCylinder = MathF.Max(0f, MathF.Abs(heightValue) * axis * 0.5f - r);
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        Scaled(scale, out var r, out var half);
        // The length passed on is the cylinder between the cap centres, without the caps. A
        // ball-like capsule is a valid setting, so its zero length is raised quietly instead of
        // through Positive's warning.
        into.Add(new ColliderCapsuleShape(this, Positive(r, "radius"), MathF.Max(half * 2f, 1e-4f)));
    }

    internal override bool TryResize(Vector3 scale)
    {
        if (shapes.Count != 1 || shapes[0] is not ColliderCapsuleShape c) return false;
        Scaled(scale, out var r, out var half);
        c.Radius = Positive(r, "radius");
        c.Length = MathF.Max(half * 2f, 1e-4f);
        return true;
    }

    /// <summary>
    /// Gives the world centres of the two end caps and the radius; the capsule is every point
    /// within r of that segment. Bounds and ClosestPoint both rest on this.
    /// </summary>
    private void WorldSegment(out Vector3 a, out Vector3 b, out float r)
    {
        var t = transform;
        Scaled(t.lossyScale, out r, out var half);
        var c = t.TransformPoint(centerValue);
        var axis = Vector3.Transform(Vector3.UnitY, t.rotation * LocalShapeRotation);
        a = c - axis * half;
        b = c + axis * half;
    }

    public override Bounds bounds
    {
        get
        {
            WorldSegment(out var a, out var b, out var r);
            // A ball reaches r along each world axis whatever its rotation, so growing the
            // segment's box by r fits the capsule exactly.
            var lo = Vector3.Min(a, b) - new Vector3(r);
            var hi = Vector3.Max(a, b) + new Vector3(r);
            return Bounds.FromMinMax(lo, hi);
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        WorldSegment(out var a, out var b, out var r);
        var s = ClosestOnSegment(a, b, position);
        var d = position - s;
        var len = d.Length();
        return len <= r ? position : s + d * (r / len);
    }
}

/// <summary>
/// A static triangle mesh given in local space by <see cref="SetTriangles"/> or <see cref="sharedMesh"/>; front faces
/// are those <c>Vector3.Cross(b - a, c - a)</c> points out of, as for drawing, and rays hit only those. On a
/// non-kinematic rigid body it stays static (moving triangle meshes are not simulated).
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>
    /// The two arrays are replaced together and only after checking: the index count is a multiple
    /// of three and each index lies within vertices. The loops below rely on this and don't check
    /// again.
    /// </summary>
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();

    private Mesh? mesh;

    public int triangleCount => indices.Length / 3;

    /// <summary>
    /// The drawing mesh whose triangles this collider takes (read when assigned: assign it again after editing
    /// the mesh). Null clears the collider.
    /// </summary>
    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            if (value == null) SetTriangles(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetTriangles(value.vertices, value.triangles);
        }
    }

    /// <summary>Sets the triangles (three indices each, local space); bad data is logged and leaves the mesh empty.</summary>
    public void SetTriangles(Vector3[]? vertices, int[]? indices)
    {
        if (vertices == null || indices == null || indices.Length % 3 != 0)
        {
            Debug.LogError("MeshCollider.SetTriangles on '" + name + "': needs vertices and a multiple of three indices.");
            Clear();
            return;
        }
        for (var i = 0; i < indices.Length; i++)
        {
            // The unsigned cast catches both ends in one test: -1 becomes 4294967295, which is
            // beyond any array length.
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                Debug.LogError("MeshCollider.SetTriangles on '" + name + "': index " + indices[i] + " is outside the " + vertices.Length + " vertices.");
                Clear();
                return;
            }
        }
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                Debug.LogError("MeshCollider.SetTriangles on '" + name + "': vertex " + i + " is not a finite point.");
                Clear();
                return;
            }
        }
        // Copies are kept, so a caller who edits its arrays afterwards can't break the checked
        // indices or move triangles without a rebuild.
        this.vertices = (Vector3[])vertices.Clone();
        this.indices = (int[])indices.Clone();
        ShapeChanged();
    }

    private void Clear()
    {
        vertices = Array.Empty<Vector3>();
        indices = Array.Empty<int>();
        ShapeChanged();
    }

    /// <summary>
    /// Scale is baked into the vertices here, so a new scale means a new mesh. An empty collider
    /// adds no shapes.
    /// </summary>
    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (indices.Length == 0) return;
        var scaled = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++) scaled[i] = vertices[i] * scale;
        TriangleMesh mesh;
        // Data that Jitter refuses is logged and leaves the collider without shapes, instead of
        // throwing into the caller.
        try { mesh = new TriangleMesh(scaled, indices, true); }
        catch (ArgumentException e)
        {
            Debug.LogError("MeshCollider on '" + name + "': " + e.Message);
            return;
        }
        // The count comes from the built mesh, not from triangleCount, so each shape's index is
        // valid in the mesh they share.
        var n = mesh.Indices.Length;
        for (var i = 0; i < n; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }

    public override Bounds bounds
    {
        get
        {
            if (vertices.Length == 0) return new Bounds(transform.position, Vector3.Zero);
            var m = transform.localToWorldMatrix;
            // Starts from a real vertex, because a default box would also take in the world
            // origin.
            var b = new Bounds(Vector3.Transform(vertices[0], m), Vector3.Zero);
            for (var i = 1; i < vertices.Length; i++) b.Encapsulate(Vector3.Transform(vertices[i], m));
            return b;
        }
    }

    /// <summary>
    /// Tries each triangle in world space and keeps the nearest result, so the cost grows with the
    /// triangle count. With no triangles it returns the object's position.
    /// </summary>
    public override Vector3 ClosestPoint(Vector3 position)
    {
        if (indices.Length == 0) return transform.position;
        var m = transform.localToWorldMatrix;
        var best = position;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var q = ClosestOnTriangle(position, Vector3.Transform(vertices[indices[i]], m),
                Vector3.Transform(vertices[indices[i + 1]], m), Vector3.Transform(vertices[indices[i + 2]], m));
            var d = Vector3.DistanceSquared(q, position);
            if (d < bestD)
            {
                bestD = d;
                best = q;
            }
        }
        return best;
    }

    /// <summary>
    /// The order matters: corners and edges are ruled out one by one, and the last lines are right
    /// only for a point above or below the face. For a (0,0,0), b (1,0,0), c (0,1,0) and p (0.25,
    /// 0.25, 1), va is 0.5 and vb and vc are 0.25, giving (0.25, 0.25, 0).
    /// </summary>
    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // regions of the triangle (vertex, edge, face), as in the usual Voronoi-region test
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        // Nearest to edge ab, at the fraction d1 / (d1 - d3) along it. In the same triangle p
        // (0.5, -1, 0) has d1 = 0.5 and d3 = -0.5, so it lands halfway.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + d5 - d6));
        // Scales the weights to a sum of 1; a's share is implied by starting from a.
        var denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
