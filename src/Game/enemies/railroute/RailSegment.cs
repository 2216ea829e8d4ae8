namespace DeadshotOps.Game;

/// <summary>
/// One stretch of track between two points of the network: a smooth curve, and at its end either a junction
/// (with the two stretches that leave it) or a station.
/// </summary>
public sealed class RailSegment
{
    public RailSegment(string name, params Vector3[] points)
    {
        this.name = name;
        curve = new CatmullRomPath(points);
    }

    public readonly string name;
    public readonly CatmullRomPath curve;

    /// <summary>The junction at the end; null where the line ends at a station.</summary>
    public RailJunction? junction;

    public RailSegment? left;
    public RailSegment? right;

    /// <summary>The station at the end of a line without a junction.</summary>
    public string destination = "";

    public float length => curve.Length;

    public Vector3 PointAt(float distance) => curve.Evaluate(length > 0f ? distance / length : 0f);

    /// <summary>The direction of travel at a distance along (the last stretch's direction at the far end).</summary>
    public Vector3 DirectionAt(float distance)
    {
        const float step = 0.5f;
        var a = Math.Clamp(distance - step, 0f, length);
        var b = Math.Clamp(distance + step, 0f, length);
        var d = PointAt(b) - PointAt(a);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>The stretch that leaves this one's junction on a side (0 left, 1 right).</summary>
    public RailSegment? Branch(int side) => side == 0 ? left : right;
}
