namespace DeadshotOps.Engine;

/// <summary>
/// A smooth curve through every given point (Catmull-Rom), walked by arc length so a tween along it keeps an even
/// pace and its easing means the same as on a straight move.
/// </summary>
public sealed class CatmullRomPath
{
    private const int SamplesPerSegment = 16;

    private readonly Vector3[] nodes;
    private readonly float[] cumulative;

    /// <param name="points">At least one point; the curve starts at the first and ends at the last.</param>
    public CatmullRomPath(IReadOnlyList<Vector3> points)
    {
        if (points == null || points.Count == 0)
        {
            Debug.LogWarning("A tween path needs at least one point; using the origin.");
            points = new[] { Vector3.Zero };
        }
        nodes = new Vector3[points.Count];
        for (var i = 0; i < nodes.Length; i++) nodes[i] = points[i];
        var segments = Math.Max(1, nodes.Length - 1);
        cumulative = new float[segments * SamplesPerSegment + 1];
        var prev = Point(0, 0f);
        for (var k = 1; k < cumulative.Length; k++)
        {
            var p = PointAt(k);
            cumulative[k] = cumulative[k - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public int PointCount => nodes.Length;

    public Vector3 this[int index] => nodes[index];

    /// <summary>Approximate length of the curve.</summary>
    public float Length => cumulative[^1];

    /// <summary>The point at fraction <paramref name="t"/> (0..1) of the way along, by distance.</summary>
    public Vector3 Evaluate(float t)
    {
        if (nodes.Length == 1) return nodes[0];
        if (t <= 0f) return nodes[0];
        if (t >= 1f) return nodes[^1];
        var total = cumulative[^1];
        float sample;
        if (total <= 1e-9f) sample = t * (cumulative.Length - 1);
        else
        {
            var target = t * total;
            int lo = 0, hi = cumulative.Length - 1;
            while (hi - lo > 1)
            {
                var mid = (lo + hi) >> 1;
                if (cumulative[mid] <= target) lo = mid;
                else hi = mid;
            }
            var span = cumulative[hi] - cumulative[lo];
            sample = lo + (span > 1e-12f ? (target - cumulative[lo]) / span : 0f);
        }
        var segment = Math.Min((int)(sample / SamplesPerSegment), nodes.Length - 2);
        var u = sample / SamplesPerSegment - segment;
        return Point(segment, u);
    }

    /// <summary>The fraction of the way along at which the curve passes point <paramref name="index"/>.</summary>
    public float KnotParameter(int index)
    {
        if (nodes.Length == 1 || cumulative[^1] <= 1e-9f) return nodes.Length == 1 ? 0f : (float)index / (nodes.Length - 1);
        index = Math.Clamp(index, 0, nodes.Length - 1);
        return cumulative[index * SamplesPerSegment] / cumulative[^1];
    }

    private Vector3 PointAt(int sampleIndex)
    {
        var segment = Math.Min(sampleIndex / SamplesPerSegment, Math.Max(0, nodes.Length - 2));
        var u = (float)(sampleIndex - segment * SamplesPerSegment) / SamplesPerSegment;
        return Point(segment, u);
    }

    // the segment from node i to i+1; the curve's ends continue straight through mirrored neighbours
    private Vector3 Point(int i, float u)
    {
        if (nodes.Length == 1) return nodes[0];
        var p1 = nodes[i];
        var p2 = nodes[i + 1];
        var p0 = i > 0 ? nodes[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 < nodes.Length ? nodes[i + 2] : 2f * p2 - p1;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
