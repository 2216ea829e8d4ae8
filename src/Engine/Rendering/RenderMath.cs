namespace DeadshotOps.Engine;

/// <summary>
/// View and projection maths. The world is left-handed (+X right, +Y up, +Z forward); OpenGL's eye space is
/// right-handed and looks down −Z, so the GL view matrix mirrors Z. Mirroring keeps every point where it was on
/// screen but turns the engine's clockwise front faces into what GL calls back faces: the backend culls GL's front
/// faces. All matrices are System.Numerics row-vector matrices (p' = p × M); transpose them for raylib.
/// </summary>
public static class RenderMath
{
    /// <summary>World to camera space (+Z ahead).</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>Camera space to GL eye space: the Z mirror.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to GL eye space (looking down −Z).</summary>
    public static Matrix4x4 GlViewMatrix(Vector3 position, Quaternion rotation) => ViewMatrix(position, rotation) * MirrorZ;

    /// <summary>The GL perspective projection (clip depth −1 at the near plane, +1 at the far plane).</summary>
    public static Matrix4x4 GlPerspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>Camera-space point to viewport (0..1 from the bottom-left) plus its distance ahead.</summary>
    public static Vector3 CameraToViewport(Vector3 local, float fovYDegrees, float aspect)
    {
        var tan = MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        var z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = z < 0f ? -1e-6f : 1e-6f;
        var x = local.X / (z * tan * aspect);
        var y = local.Y / (z * tan);
        return new Vector3(0.5f + 0.5f * x, 0.5f + 0.5f * y, local.Z);
    }

    /// <summary>Viewport point (x, y, distance ahead) to camera space.</summary>
    public static Vector3 ViewportToCamera(Vector3 viewport, float fovYDegrees, float aspect)
    {
        var tan = MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        var z = viewport.Z;
        return new Vector3((viewport.X * 2f - 1f) * tan * aspect * z, (viewport.Y * 2f - 1f) * tan * z, z);
    }

    /// <summary>Projects a world point with a view-projection matrix to normalised device coordinates.</summary>
    public static Vector3 ToNdc(Vector3 world, in Matrix4x4 viewProjection)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var w = MathF.Abs(c.W) < 1e-9f ? 1e-9f : c.W;
        return new Vector3(c.X / w, c.Y / w, c.Z / w);
    }

    /// <summary>Scale of a transform's largest axis (for bounding spheres).</summary>
    /// <summary>
    /// The largest scale <paramref name="m"/> gives any of the local axes picked by <paramref name="axes"/> (a
    /// non-zero part picks an axis); all three is <see cref="MaxScale"/>.
    /// </summary>
    public static float MaxScaleAlong(in Matrix4x4 m, Vector3 axes)
    {
        var x = axes.X != 0f ? m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 : 0f;
        var y = axes.Y != 0f ? m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23 : 0f;
        var z = axes.Z != 0f ? m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33 : 0f;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    public static float MaxScale(in Matrix4x4 m)
    {
        var x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        var y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        var z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}

/// <summary>The six planes of a view volume, for skipping what a camera cannot see.</summary>
public struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>From a row-vector view-projection matrix (GL clip space).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // columns of the row-vector matrix are the rows of the usual column-vector one
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Norm(c4 + c1),
            p1 = Norm(c4 - c1),
            p2 = Norm(c4 + c2),
            p3 = Norm(c4 - c2),
            p4 = Norm(c4 + c3),
            p5 = Norm(c4 - c3),
        };
    }

    private static Vector4 Norm(Vector4 p)
    {
        var len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public readonly bool Intersects(Vector3 centre, float radius)
    {
        var c = new Vector4(centre, 1f);
        return Vector4.Dot(p0, c) >= -radius && Vector4.Dot(p1, c) >= -radius && Vector4.Dot(p2, c) >= -radius &&
               Vector4.Dot(p3, c) >= -radius && Vector4.Dot(p4, c) >= -radius && Vector4.Dot(p5, c) >= -radius;
    }
}
