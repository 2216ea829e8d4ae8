using System.Runtime.InteropServices;

namespace DeadshotOps.Engine;

/// <summary>
/// Where the walkable grid gets its solids from. The bake asks for the overall box, then lets the source drop
/// vertical solid spans into the grid's columns.
/// </summary>
internal interface INavGeometrySource
{
    /// <summary>The box around every solid; false when there is nothing to bake.</summary>
    bool TryGetBounds(out Bounds bounds);

    /// <summary>Adds, for every column whose centre line crosses a solid, the height range it covers.</summary>
    void Rasterize(NavSpanField field);
}

/// <summary>
/// Solid height ranges per grid column, gathered during a bake. Spans of one column are kept in a linked list
/// over pooled arrays, so thousands of solids cost a few array growths, not a list per column.
/// </summary>
internal sealed class NavSpanField
{
    public readonly int width;
    public readonly int depth;
    public readonly float cellSize;
    public readonly float originX;
    public readonly float originZ;

    private readonly int[] head;
    private int[] next = new int[1024];
    private float[] bottoms = new float[1024];
    private float[] tops = new float[1024];
    private int count;

    public NavSpanField(int width, int depth, float cellSize, float originX, float originZ)
    {
        this.width = width;
        this.depth = depth;
        this.cellSize = cellSize;
        this.originX = originX;
        this.originZ = originZ;
        head = new int[width * depth];
        Array.Fill(head, -1);
    }

    public float CenterX(int cx) => originX + (cx + 0.5f) * cellSize;
    public float CenterZ(int cz) => originZ + (cz + 0.5f) * cellSize;

    /// <summary>The columns whose centres lie inside the XZ range, clamped to the field; false when none.</summary>
    public bool ColumnRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        // a centre at originX + (cx + 0.5) * cellSize lies inside [minX, maxX]
        x0 = Math.Max(0, (int)MathF.Ceiling((minX - originX) / cellSize - 0.5f));
        z0 = Math.Max(0, (int)MathF.Ceiling((minZ - originZ) / cellSize - 0.5f));
        x1 = Math.Min(width - 1, (int)MathF.Floor((maxX - originX) / cellSize - 0.5f));
        z1 = Math.Min(depth - 1, (int)MathF.Floor((maxZ - originZ) / cellSize - 0.5f));
        return x0 <= x1 && z0 <= z1;
    }

    public void Add(int cx, int cz, float bottom, float top)
    {
        if ((uint)cx >= (uint)width || (uint)cz >= (uint)depth) return;
        if (!float.IsFinite(bottom) || !float.IsFinite(top)) return;
        if (top < bottom) (bottom, top) = (top, bottom);
        if (count == next.Length)
        {
            Array.Resize(ref next, count * 2);
            Array.Resize(ref bottoms, count * 2);
            Array.Resize(ref tops, count * 2);
        }
        var column = cz * width + cx;
        next[count] = head[column];
        bottoms[count] = bottom;
        tops[count] = top;
        head[column] = count++;
    }

    /// <summary>Copies a column's spans into the buffers (growing them), returns how many.</summary>
    public int Read(int column, ref float[] bottomBuffer, ref float[] topBuffer)
    {
        var n = 0;
        for (var s = head[column]; s >= 0; s = next[s])
        {
            if (n == bottomBuffer.Length)
            {
                Array.Resize(ref bottomBuffer, n * 2);
                Array.Resize(ref topBuffer, n * 2);
            }
            bottomBuffer[n] = bottoms[s];
            topBuffer[n] = tops[s];
            n++;
        }
        return n;
    }
}

/// <summary>
/// Solids described directly: oriented boxes, spheres, capsules and triangle meshes. The static colliders of a
/// scene are turned into one of these; tests and tools fill one by hand.
/// </summary>
internal sealed class NavGeometry : INavGeometrySource
{
    private readonly List<Matrix4x4> boxes = new();           // unit cube [-0.5, 0.5]^3 to world
    private readonly List<(Vector3 center, float radius)> spheres = new();
    private readonly List<(Vector3[] vertices, int[] triangles)> meshes = new();
    private Bounds bounds;
    private bool hasBounds;

    /// <summary>An axis-aligned box, optionally turned by a rotation about its centre.</summary>
    public NavGeometry AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
                Matrix4x4.CreateTranslation(center);
        return AddBox(m);
    }

    /// <summary>A box given as the matrix that takes the unit cube (centre 0, size 1) to the world.</summary>
    public NavGeometry AddBox(Matrix4x4 unitCubeToWorld)
    {
        if (!IsFinite(unitCubeToWorld)) return this;
        boxes.Add(unitCubeToWorld);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            Grow(Vector3.Transform(corner, unitCubeToWorld));
        }
        return this;
    }

    public NavGeometry AddSphere(Vector3 center, float radius)
    {
        if (!float.IsFinite(radius) || radius <= 0f || !IsFinite(center)) return this;
        spheres.Add((center, radius));
        Grow(center - new Vector3(radius));
        Grow(center + new Vector3(radius));
        return this;
    }

    /// <summary>A capsule as overlapping spheres along its segment: exact enough for a grid of half a unit.</summary>
    public NavGeometry AddCapsule(Vector3 pointA, Vector3 pointB, float radius)
    {
        if (!float.IsFinite(radius) || radius <= 0f || !IsFinite(pointA) || !IsFinite(pointB)) return this;
        var length = Vector3.Distance(pointA, pointB);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (radius * 0.25f)));
        steps = Math.Min(steps, 256);
        for (var i = 0; i <= steps; i++) AddSphere(Vector3.Lerp(pointA, pointB, i / (float)steps), radius);
        return this;
    }

    /// <summary>World-space triangles. Closed meshes fill between entry and exit; an open surface is a thin floor.</summary>
    public NavGeometry AddMesh(Vector3[] worldVertices, int[] triangles)
    {
        if (worldVertices.Length == 0 || triangles.Length < 3) return this;
        meshes.Add((worldVertices, triangles));
        foreach (var v in worldVertices)
        {
            if (IsFinite(v)) Grow(v);
        }
        return this;
    }

    /// <summary>Empties the solids, keeping the lists' room.</summary>
    public void Clear()
    {
        boxes.Clear();
        spheres.Clear();
        meshes.Clear();
        bounds = default;
        hasBounds = false;
    }

    /// <summary>A hash of every solid, bit for bit: equal solids bake equal grids.</summary>
    public ulong Fingerprint()
    {
        var h = Hash(14695981039346656037UL, (ulong)boxes.Count << 40 | (ulong)spheres.Count << 20 | (uint)meshes.Count);
        h = Hash(h, MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(boxes)));
        foreach (var (center, radius) in spheres)
        {
            h = Hash(h, BitConverter.SingleToUInt32Bits(center.X) | (ulong)BitConverter.SingleToUInt32Bits(center.Y) << 32);
            h = Hash(h, BitConverter.SingleToUInt32Bits(center.Z) | (ulong)BitConverter.SingleToUInt32Bits(radius) << 32);
        }
        foreach (var (vertices, triangles) in meshes)
        {
            h = Hash(h, MemoryMarshal.AsBytes(vertices.AsSpan()));
            h = Hash(h, MemoryMarshal.AsBytes(triangles.AsSpan()));
        }
        return h;
    }

    private static ulong Hash(ulong h, ulong v)
    {
        h ^= v;
        h *= 1099511628211UL;
        return h ^ (h >> 29);
    }

    private static ulong Hash(ulong h, ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var w in words) h = Hash(h, w);
        for (var i = words.Length * 8; i < bytes.Length; i++) h = Hash(h, bytes[i]);
        return Hash(h, (ulong)bytes.Length);
    }

    public bool TryGetBounds(out Bounds result)
    {
        result = bounds;
        return hasBounds;
    }

    public void Rasterize(NavSpanField field)
    {
        foreach (var m in boxes) RasterizeBox(field, m);
        foreach (var (center, radius) in spheres) RasterizeSphere(field, center, radius);
        if (meshes.Count > 0)
        {
            var hits = new List<(int column, float y)>();
            foreach (var (vertices, triangles) in meshes) RasterizeMesh(field, vertices, triangles, hits);
        }
    }

    private static void RasterizeBox(NavSpanField field, Matrix4x4 m)
    {
        if (!Matrix4x4.Invert(m, out var inv)) return;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), m);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        if (!field.ColumnRange(lo.X, lo.Z, hi.X, hi.Z, out var x0, out var z0, out var x1, out var z1)) return;
        // the vertical line (x, y, z) in box space is o + y * d
        var d = Vector3.TransformNormal(Vector3.UnitY, inv);
        for (var cz = z0; cz <= z1; cz++)
        {
            for (var cx = x0; cx <= x1; cx++)
            {
                var o = Vector3.Transform(new Vector3(field.CenterX(cx), 0f, field.CenterZ(cz)), inv);
                float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
                if (!Slab(o.X, d.X, ref t0, ref t1) || !Slab(o.Y, d.Y, ref t0, ref t1) || !Slab(o.Z, d.Z, ref t0, ref t1)) continue;
                field.Add(cx, cz, t0, t1);
            }
        }
    }

    private static bool Slab(float o, float d, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= -0.5f && o <= 0.5f;
        var a = (-0.5f - o) / d;
        var b = (0.5f - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    private static void RasterizeSphere(NavSpanField field, Vector3 c, float r)
    {
        if (!field.ColumnRange(c.X - r, c.Z - r, c.X + r, c.Z + r, out var x0, out var z0, out var x1, out var z1)) return;
        for (var cz = z0; cz <= z1; cz++)
        {
            for (var cx = x0; cx <= x1; cx++)
            {
                var dx = field.CenterX(cx) - c.X;
                var dz = field.CenterZ(cz) - c.Z;
                var h2 = r * r - dx * dx - dz * dz;
                if (h2 < 0f) continue;
                var h = MathF.Sqrt(h2);
                field.Add(cx, cz, c.Y - h, c.Y + h);
            }
        }
    }

    private const float ThinFloor = 0.05f;

    private static void RasterizeMesh(NavSpanField field, Vector3[] v, int[] tris, List<(int column, float y)> hits)
    {
        hits.Clear();
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            if ((uint)ia >= (uint)v.Length || (uint)ib >= (uint)v.Length || (uint)ic >= (uint)v.Length) continue;
            var a = v[ia];
            var b = v[ib];
            var c = v[ic];
            var minX = MathF.Min(a.X, MathF.Min(b.X, c.X));
            var maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
            var minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
            var maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            if (!field.ColumnRange(minX, minZ, maxX, maxZ, out var x0, out var z0, out var x1, out var z1)) continue;
            var area = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
            if (MathF.Abs(area) < 1e-9f) continue; // seen edge-on from above: no floor in it
            for (var cz = z0; cz <= z1; cz++)
            {
                for (var cx = x0; cx <= x1; cx++)
                {
                    var px = field.CenterX(cx);
                    var pz = field.CenterZ(cz);
                    var w0 = ((b.X - px) * (c.Z - pz) - (c.X - px) * (b.Z - pz)) / area;
                    var w1 = ((c.X - px) * (a.Z - pz) - (a.X - px) * (c.Z - pz)) / area;
                    var w2 = 1f - w0 - w1;
                    const float e = -1e-5f;
                    if (w0 < e || w1 < e || w2 < e) continue;
                    hits.Add((cz * field.width + cx, w0 * a.Y + w1 * b.Y + w2 * c.Y));
                }
            }
        }
        if (hits.Count == 0) return;
        hits.Sort(static (p, q) => p.column != q.column ? p.column.CompareTo(q.column) : q.y.CompareTo(p.y));
        var i = 0;
        while (i < hits.Count)
        {
            var column = hits[i].column;
            var end = i;
            while (end < hits.Count && hits[end].column == column) end++;
            var cx = column % field.width;
            var cz = column / field.width;
            // from the top down: entry then exit; a lone last hit is an open surface.
            // A shared edge between two triangles reports one height twice: keep it once.
            var pendingTop = float.NaN;
            var last = float.NaN;
            for (var k = i; k < end; k++)
            {
                var y = hits[k].y;
                if (k > i && last - y < 1e-4f) continue;
                last = y;
                if (float.IsNaN(pendingTop))
                {
                    pendingTop = y;
                }
                else
                {
                    field.Add(cx, cz, y, pendingTop);
                    pendingTop = float.NaN;
                }
            }
            if (!float.IsNaN(pendingTop)) field.Add(cx, cz, pendingTop - ThinFloor, pendingTop);
            i = end;
        }
    }

    private void Grow(Vector3 p)
    {
        if (!hasBounds)
        {
            bounds = new Bounds(p, Vector3.Zero);
            hasBounds = true;
        }
        else
        {
            bounds.Encapsulate(p);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M21) &&
        float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M31) && float.IsFinite(m.M32) &&
        float.IsFinite(m.M33) && float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43);
}
