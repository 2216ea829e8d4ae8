namespace DeadshotOps.Engine;

/// <summary>What a clip does when its time runs past its length.</summary>
public enum WrapMode
{
    /// <summary>Stops at the end, leaving the last pose.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Holds the last pose and keeps playing until stopped.</summary>
    ClampForever,
}

public enum KeyInterpolation
{
    Linear,
    /// <summary>Cubic through the keys (Catmull-Rom tangents), so motion has no corners at the keys.</summary>
    Smooth,
}

/// <summary>The keys of one animated child, named by its path below the clip player ("" is the player's own object).</summary>
public sealed class AnimationTrack
{
    internal float[] positionTimes = Array.Empty<float>();
    internal Vector3[] positions = Array.Empty<Vector3>();
    internal int positionCount;
    internal float[] rotationTimes = Array.Empty<float>();
    internal Quaternion[] rotations = Array.Empty<Quaternion>();
    internal int rotationCount;

    internal AnimationTrack(string path) => this.path = path;

    public string path { get; }

    public KeyInterpolation interpolation { get; set; } = KeyInterpolation.Linear;

    public int positionKeyCount => positionCount;
    public int rotationKeyCount => rotationCount;

    internal float LastKeyTime
    {
        get
        {
            var t = 0f;
            if (positionCount > 0) t = positionTimes[positionCount - 1];
            if (rotationCount > 0) t = MathF.Max(t, rotationTimes[rotationCount - 1]);
            return t;
        }
    }

    internal void AddPosition(float time, Vector3 value) =>
        Insert(ref positionTimes, ref positions, ref positionCount, time, value);

    internal void AddRotation(float time, Quaternion value) =>
        Insert(ref rotationTimes, ref rotations, ref rotationCount, time, Quaternion.Normalize(value));

    // keys stay sorted by time; a key at an existing time replaces it
    private static void Insert<T>(ref float[] times, ref T[] values, ref int count, float time, T value)
    {
        var i = 0;
        while (i < count && times[i] < time) i++;
        if (i < count && times[i] == time)
        {
            values[i] = value;
            return;
        }
        if (count == times.Length)
        {
            var n = Math.Max(4, count * 2);
            Array.Resize(ref times, n);
            Array.Resize(ref values, n);
        }
        Array.Copy(times, i, times, i + 1, count - i);
        Array.Copy(values, i, values, i + 1, count - i);
        times[i] = time;
        values[i] = value;
        count++;
    }

    internal Vector3 SamplePosition(float t)
    {
        var n = positionCount;
        var times = positionTimes;
        if (n == 1 || t <= times[0]) return positions[0];
        if (t >= times[n - 1]) return positions[n - 1];
        var i = Segment(times, n, t);
        var t0 = times[i];
        var t1 = times[i + 1];
        var u = (t - t0) / (t1 - t0);
        var p0 = positions[i];
        var p1 = positions[i + 1];
        if (interpolation == KeyInterpolation.Linear) return Vector3.Lerp(p0, p1, u);
        var dt = t1 - t0;
        var m0 = Tangent(times, positions, n, i) * dt;
        var m1 = Tangent(times, positions, n, i + 1) * dt;
        return Hermite(p0, m0, p1, m1, u);
    }

    internal Quaternion SampleRotation(float t)
    {
        var n = rotationCount;
        var times = rotationTimes;
        if (n == 1 || t <= times[0]) return rotations[0];
        if (t >= times[n - 1]) return rotations[n - 1];
        var i = Segment(times, n, t);
        var t0 = times[i];
        var t1 = times[i + 1];
        var u = (t - t0) / (t1 - t0);
        var q0 = rotations[i];
        var q1 = Hemisphere(q0, rotations[i + 1]);
        if (interpolation == KeyInterpolation.Linear) return Quaternion.Slerp(q0, q1, u);
        // cubic on the components, then renormalised: good for the modest turns of keyed gun motions
        var dt = t1 - t0;
        var m0 = RotationTangent(i) * dt;
        var m1 = RotationTangent(i + 1) * dt;
        var a = Hermite(ToVector(q0), m0, ToVector(q1), m1, u);
        return Quaternion.Normalize(new Quaternion(a.X, a.Y, a.Z, a.W));
    }

    private static int Segment(float[] times, int n, float t)
    {
        int lo = 0, hi = n - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    // velocity at key k: the slope through its neighbours, zero at the ends so clips ease in and out
    private static Vector3 Tangent(float[] times, Vector3[] values, int n, int k)
    {
        if (k <= 0 || k >= n - 1) return Vector3.Zero;
        return (values[k + 1] - values[k - 1]) / (times[k + 1] - times[k - 1]);
    }

    private Vector4 RotationTangent(int k)
    {
        var n = rotationCount;
        if (k <= 0 || k >= n - 1) return Vector4.Zero;
        var mid = rotations[k];
        var prev = Hemisphere(mid, rotations[k - 1]);
        var next = Hemisphere(mid, rotations[k + 1]);
        return (ToVector(next) - ToVector(prev)) / (rotationTimes[k + 1] - rotationTimes[k - 1]);
    }

    private static Quaternion Hemisphere(Quaternion reference, Quaternion q) =>
        Quaternion.Dot(reference, q) < 0f ? new Quaternion(-q.X, -q.Y, -q.Z, -q.W) : q;

    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * p0 + (u3 - 2f * u2 + u) * m0 + (-2f * u3 + 3f * u2) * p1 + (u3 - u2) * m1;
    }

    private static Vector4 Hermite(Vector4 p0, Vector4 m0, Vector4 p1, Vector4 m1, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * p0 + (u3 - 2f * u2 + u) * m0 + (-2f * u3 + 3f * u2) * p1 + (u3 - u2) * m1;
    }
}

/// <summary>
/// A named keyframe motion for the clip player (<see cref="Animation"/>): tracks of local position and rotation keys on
/// named child paths. Its <see cref="length"/> is the time of its last key unless set explicitly.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> trackList = new();
    private float explicitLength = -1f;

    public AnimationClip(string name = "clip") => this.name = string.IsNullOrEmpty(name) ? "clip" : name;

    public string name { get; set; }

    public WrapMode wrapMode { get; set; } = WrapMode.Once;

    /// <summary>Interpolation given to tracks this clip creates from now on.</summary>
    public KeyInterpolation interpolation { get; set; } = KeyInterpolation.Linear;

    /// <summary>Seconds; the last key's time unless set. Setting a negative value goes back to the last key's time.</summary>
    public float length
    {
        get
        {
            if (explicitLength >= 0f) return explicitLength;
            var t = 0f;
            foreach (var tr in trackList) t = MathF.Max(t, tr.LastKeyTime);
            return t;
        }
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value))
            {
                Debug.LogWarning("AnimationClip '" + name + "': length " + value + " is not a number of seconds; kept " + length + ".");
                return;
            }
            explicitLength = value < 0f ? -1f : value;
        }
    }

    public IReadOnlyList<AnimationTrack> tracks => trackList;

    /// <summary>Bumped on every change, so players re-resolve their cached bindings.</summary>
    internal int version;

    /// <summary>The track of a child path, created on first use.</summary>
    public AnimationTrack Track(string path)
    {
        path ??= "";
        foreach (var t in trackList)
        {
            if (t.path == path) return t;
        }
        var created = new AnimationTrack(path) { interpolation = interpolation };
        trackList.Add(created);
        version++;
        return created;
    }

    public AnimationClip AddPositionKey(string path, float time, Vector3 localPosition)
    {
        if (!ValidKey(path, time)) return this;
        Track(path).AddPosition(time, localPosition);
        version++;
        return this;
    }

    public AnimationClip AddRotationKey(string path, float time, Quaternion localRotation)
    {
        if (!ValidKey(path, time)) return this;
        Track(path).AddRotation(time, localRotation);
        version++;
        return this;
    }

    /// <summary>A rotation key from Euler angles in degrees (Z, then X, then Y, as everywhere in the engine).</summary>
    public AnimationClip AddEulerKey(string path, float time, Vector3 localEulerDegrees) =>
        AddRotationKey(path, time, Mathf.FromEuler(localEulerDegrees));

    private bool ValidKey(string path, float time)
    {
        if (float.IsFinite(time) && time >= 0f) return true;
        Debug.LogWarning("AnimationClip '" + name + "': key at time " + time + " on '" + path + "' ignored (times are seconds from 0).");
        return false;
    }
}
