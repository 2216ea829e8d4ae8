namespace DeadshotOps.Game;

/// <summary>
/// Where harm came from: one arc per source at the edge of the view, turning with the view and fading out in
/// <see cref="Lifetime"/> seconds. A fixed pool: a source close to a live arc refreshes it, a new one takes a free
/// slot or the oldest.
/// </summary>
public sealed class DamageArcs
{
    public const float Lifetime = 1f;
    public const int Capacity = 8;

    /// <summary>Sources nearer each other than this (metres) share one arc (a soldier's burst is one arc).</summary>
    public const float SameSource = 1.5f;

    public struct Arc
    {
        public Vector3 source;
        public float startedAt;
    }

    private readonly Arc[] arcs = new Arc[Capacity];

    public DamageArcs()
    {
        for (var i = 0; i < Capacity; i++) arcs[i].startedAt = float.NegativeInfinity;
    }

    public void Report(Vector3 source, float now)
    {
        var slot = -1;
        var oldest = 0;
        for (var i = 0; i < Capacity; i++)
        {
            if (Live(i, now) && Vector3.DistanceSquared(arcs[i].source, source) < SameSource * SameSource)
            {
                slot = i;
                break;
            }
            if (slot < 0 && !Live(i, now)) slot = i;
            if (arcs[i].startedAt < arcs[oldest].startedAt) oldest = i;
        }
        if (slot < 0) slot = oldest;
        arcs[slot].source = source;
        arcs[slot].startedAt = now;
    }

    public bool Live(int i, float now) => now - arcs[i].startedAt < Lifetime;

    public ref readonly Arc this[int i] => ref arcs[i];

    /// <summary>0..1 strength of arc <paramref name="i"/>.</summary>
    public float Strength(int i, float now) => Live(i, now) ? 1f - (now - arcs[i].startedAt) / Lifetime : 0f;

    public int LiveCount(float now)
    {
        var n = 0;
        for (var i = 0; i < Capacity; i++) if (Live(i, now)) n++;
        return n;
    }

    /// <summary>
    /// Bearing of <paramref name="source"/> seen from a view at <paramref name="eye"/>, in degrees on the ground plane:
    /// 0 straight ahead (the top of the screen), 90 to the right, -90 to the left, ±180 behind (the bottom).
    /// </summary>
    public static float Bearing(Vector3 eye, Vector3 forward, Vector3 right, Vector3 source)
    {
        var dx = source.X - eye.X;
        var dz = source.Z - eye.Z;
        // the view may look up or down: only its heading on the ground counts
        var f = Flat(forward);
        var r = Flat(right);
        var ahead = dx * f.X + dz * f.Y;
        var side = dx * r.X + dz * r.Y;
        if (ahead * ahead + side * side < 1e-8f) return 0f;
        return MathF.Atan2(side, ahead) * (180f / MathF.PI);
    }

    private static Vector2 Flat(Vector3 v)
    {
        var l = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        return l > 1e-6f ? new Vector2(v.X / l, v.Z / l) : Vector2.Zero;
    }
}
