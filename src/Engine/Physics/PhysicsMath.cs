namespace DeadshotOps.Engine;

internal static class PhysicsMath
{
    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A unit rotation; a zero or broken quaternion becomes the identity.</summary>
    public static Quaternion SafeRotation(Quaternion q)
    {
        var len2 = q.LengthSquared();
        if (!float.IsFinite(len2) || len2 < 1e-12f) return Quaternion.Identity;
        return Quaternion.Normalize(q);
    }

    /// <summary>The angular velocity (radians per second, world axes) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0f) delta = -delta;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        if (s < 1e-6f) return Vector3.Zero;
        var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        return new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
    }

    public static bool SamePose(Vector3 a, Vector3 b, Quaternion qa, Quaternion qb) =>
        Vector3.DistanceSquared(a, b) < 1e-10f && MathF.Abs(Quaternion.Dot(qa, qb)) > 1f - 1e-7f;
}
