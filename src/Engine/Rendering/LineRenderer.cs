namespace DeadshotOps.Engine;

/// <summary>A strip through a list of points, drawn as a camera-facing ribbon (tracers, laser sights).</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] points = new Vector3[2];
    private int pointCount = 2;

    public float startWidth = 0.05f;
    public float endWidth = 0.05f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>Points are world positions; otherwise they are in this object's space.</summary>
    public bool useWorldSpace = true;

    public int positionCount
    {
        get => pointCount;
        set
        {
            if (value < 0)
            {
                Debug.LogWarning("LineRenderer '" + name + "': position count " + value + " treated as 0.");
                value = 0;
            }
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            pointCount = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)pointCount)
        {
            Debug.LogError("LineRenderer '" + name + "': index " + index + " is outside its " + pointCount + " positions.");
            return;
        }
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)pointCount ? points[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : transform.TransformPoint(p);
    }

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Of(gameObject);
        registry.Add(this);
    }

    protected internal override void OnDisable() => registry?.Remove(this);
}

/// <summary>A fading ribbon left behind a moving object (the head-shot bullet), recorded on game time.</summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] points = new Vector3[64];
    private float[] times = new float[64];
    private int head;
    private int pointCount;
    private float clock;

    /// <summary>Seconds a point of the trail lives.</summary>
    public float time = 0.5f;

    public float startWidth = 0.08f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>A new point is recorded once the object has moved this far.</summary>
    public float minVertexDistance = 0.1f;

    public bool emitting = true;

    /// <summary>Points currently in the trail.</summary>
    public int positionCount => pointCount;

    /// <summary>Point <paramref name="i"/>, newest first, and its age in seconds.</summary>
    public Vector3 GetPosition(int i, out float age)
    {
        if ((uint)i >= (uint)pointCount)
        {
            age = 0f;
            return Vector3.Zero;
        }
        var k = (head - 1 - i + points.Length) % points.Length;
        age = clock - times[k];
        return points[k];
    }

    public void Clear() => pointCount = 0;

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Of(gameObject);
        registry.Add(this);
        Clear();
    }

    protected internal override void OnDisable() => registry?.Remove(this);

    protected internal override void LateUpdate()
    {
        clock += Time.deltaTime;
        // drop points older than the trail's time from the tail
        while (pointCount > 0)
        {
            var tail = (head - pointCount + points.Length) % points.Length;
            if (clock - times[tail] <= time) break;
            pointCount--;
        }
        if (!emitting) return;
        var pos = transform.position;
        if (pointCount > 0)
        {
            var last = points[(head - 1 + points.Length) % points.Length];
            if (Vector3.DistanceSquared(last, pos) < minVertexDistance * minVertexDistance) return;
        }
        if (pointCount == points.Length) Grow();
        points[head] = pos;
        times[head] = clock;
        head = (head + 1) % points.Length;
        pointCount++;
    }

    private void Grow()
    {
        var n = points.Length * 2;
        var p = new Vector3[n];
        var t = new float[n];
        for (var i = 0; i < pointCount; i++)
        {
            var k = (head - pointCount + i + points.Length) % points.Length;
            p[i] = points[k];
            t[i] = times[k];
        }
        points = p;
        times = t;
        head = pointCount;
    }
}
