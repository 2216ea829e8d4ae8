/*
 * Generates the vertices and triangles of boxes, spheres, cylinders, capsules, planes and quads.
 * Each shape method fills a fresh Parts with positions, normals and texture coordinates, adds
 * triangles by vertex index, then has Build turn the lists into a Mesh. Vertices must be added
 * before the triangles that use them, because Tri reads their positions and normals to choose the
 * winding. The sphere, capsule, plane and cylinder wall lay their vertices in regular rows and
 * share Grid to join them. Nothing static is kept, so calls do not affect one another.
 */
namespace DeadshotOps.Engine;

/// <summary>
/// Procedural shapes. Every triangle is wound so its front faces outward (the engine's clockwise rule),
/// checked against the shape's analytic normal, so a slip in the index order cannot turn a face inside out.
/// </summary>
public static class MeshBuilder
{
    /// <summary>
    /// Geometry under construction. The first three lists run in parallel, one entry per vertex,
    /// and stay in step because vertices enter through Add; t holds indices into them, three per
    /// triangle.
    /// </summary>
    private sealed class Parts
    {
        public readonly List<Vector3> v = new();
        public readonly List<Vector3> n = new();
        public readonly List<Vector2> uv = new();
        public readonly List<int> t = new();

        public int Add(Vector3 p, Vector3 normal, Vector2 texcoord)
        {
            v.Add(p);
            n.Add(normal);
            uv.Add(texcoord);
            return v.Count - 1;
        }

        /// <summary>Adds a triangle facing along its vertices' normals.</summary>
        public void Tri(int a, int b, int c)
        {
            // The cross product points out of the front face, so its sign against the normals
            // shows whether the order is right. On a box's +X face the edges give Z × Y = -X,
            // against the normal, so b and c swap.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // A tolerance rather than a test for zero: sin(π) in floats is slightly off zero, so
            // the vertices of a sphere's lower pole nearly coincide without being equal.
            if (face.LengthSquared() < 1e-14f) return; // degenerate (pole of a sphere)
            var outward = n[a] + n[b] + n[c];
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            t.Add(a);
            t.Add(b);
            t.Add(c);
        }

        public Mesh Build(string name) => Mesh.FromArrays(name, v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }

    /// <summary>A box of the given size centred on the origin, flat-shaded (4 vertices per face).</summary>
    public static Mesh Box(string name, Vector3 size)
    {
        var p = new Parts();
        var h = size * 0.5f;
        Face(p, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(p, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(p, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(p, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(p, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(p, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return p.Build(name);

        static void Face(Parts p, Vector3 n, Vector3 u, Vector3 w, Vector3 half)
        {
            // Component-wise products pick the half extent along each axis: for size (2, 4, 6) and
            // n = +Y, c is (0, 2, 0), du (1, 0, 0) and dw (0, 0, 3).
            var c = n * half;
            var du = u * half;
            var dw = w * half;
            var a = p.Add(c - du - dw, n, new Vector2(0, 0));
            var b = p.Add(c + du - dw, n, new Vector2(1, 0));
            var d = p.Add(c + du + dw, n, new Vector2(1, 1));
            var e = p.Add(c - du + dw, n, new Vector2(0, 1));
            p.Tri(a, b, d);
            p.Tri(a, d, e);
        }
    }

    public static Mesh Sphere(string name, float radius, int rings, int slices)
    {
        rings = Math.Max(rings, 3);
        slices = Math.Max(slices, 3);
        var p = new Parts();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // Runs to slices inclusive: the last column repeats the first one's position with U =
            // 1 instead of 0, so the texture does not run backwards across the closing slice.
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                p.Add(n * radius, n, new Vector2((float)s / slices, 1f - (float)r / rings));
            }
        }
        Grid(p, 0, rings, slices);
        return p.Build(name);
    }

    /// <summary>Quads between consecutive rows of (slices + 1) vertices, starting at <paramref name="first"/>.</summary>
    private static void Grid(Parts p, int first, int rows, int slices)
    {
        // Needs rows + 1 rows of vertices already added. With first 0 and 16 slices, the quad at r
        // = 1, s = 0 joins 17 and 18 to 34 and 35.
        var stride = slices + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = first + r * stride + s;
                var b = a + 1;
                var c = a + stride;
                var d = c + 1;
                p.Tri(a, c, b);
                p.Tri(b, c, d);
            }
        }
    }

    /// <summary>A capped cylinder along Y, centred on the origin.</summary>
    public static Mesh Cylinder(string name, float radius, float height, int slices)
    {
        slices = Math.Max(slices, 3);
        var p = new Parts();
        var h = height * 0.5f;
        var first = p.v.Count;
        for (var row = 0; row <= 1; row++)
        {
            var y = row == 0 ? h : -h;
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                p.Add(new Vector3(n.X * radius, y, n.Z * radius), n, new Vector2((float)s / slices, 1 - row));
            }
        }
        Grid(p, first, 1, slices);
        // The caps add rim vertices of their own, since the wall's carry sideways normals; sharing
        // them would shade the edge as if it were rounded.
        Cap(p, radius, h, slices, Vector3.UnitY);
        Cap(p, radius, -h, slices, -Vector3.UnitY);
        return p.Build(name);
    }

    /// <summary>
    /// A fan around a centre vertex. Its flat texture mapping has no seam, so the rim repeats no
    /// vertex and the modulo closes it: with 16 slices, the last triangle joins rim vertices 15 and
    /// 0.
    /// </summary>
    private static void Cap(Parts p, float radius, float y, int slices, Vector3 n)
    {
        var centre = p.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var ring = p.v.Count;
        for (var s = 0; s < slices; s++)
        {
            var theta = 2f * MathF.PI * s / slices;
            var c = MathF.Cos(theta);
            var sn = MathF.Sin(theta);
            p.Add(new Vector3(c * radius, y, sn * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (var s = 0; s < slices; s++) p.Tri(centre, ring + s, ring + (s + 1) % slices);
    }

    /// <summary>A capsule along Y: total height <paramref name="height"/> including both half-sphere ends.</summary>
    public static Mesh Capsule(string name, float radius, float height, int slices, int capRings)
    {
        slices = Math.Max(slices, 3);
        capRings = Math.Max(capRings, 1);
        var p = new Parts();
        // Half the straight section: height 2 and radius 0.5 give 0.5. A height below twice the
        // radius gives 0, leaving a sphere of that radius, taller than asked.
        var half = MathF.Max(height * 0.5f - radius, 0f);
        var rows = 0;
        // top cap rows (pole to equator), then bottom cap (equator to pole), one continuous grid
        for (var r = 0; r <= capRings * 2 + 1; r++)
        {
            float phi;
            float yOffset;
            if (r <= capRings)
            {
                phi = MathF.PI * 0.5f * r / capRings;
                yOffset = half;
            }
            else
            {
                // The extra -1 repeats the equator: with capRings 6, rows 6 and 7 are both at 90°,
                // one at +half and one at -half, and the quads between them form the straight
                // wall.
                phi = MathF.PI * 0.5f + MathF.PI * 0.5f * (r - capRings - 1) / capRings;
                yOffset = -half;
            }
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var pos = n * radius + new Vector3(0, yOffset, 0);
                p.Add(pos, n, new Vector2((float)s / slices, 0.5f + pos.Y / MathF.Max(height, 1e-3f)));
            }
            rows++;
        }
        Grid(p, 0, rows - 1, slices);
        return p.Build(name);
    }

    /// <summary>A flat square in XZ facing up, split into a few cells so fog and lighting vary across it.</summary>
    public static Mesh Plane(string name, float width, float depth, int cells = 4)
    {
        cells = Math.Max(cells, 1);
        var p = new Parts();
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var w = (float)z / cells;
                p.Add(new Vector3((u - 0.5f) * width, 0f, (w - 0.5f) * depth), Vector3.UnitY, new Vector2(u, w));
            }
        }
        // Cells stand in for slices, as each row has cells + 1 vertices; 4 cells make 25 vertices
        // and 32 triangles.
        Grid(p, 0, cells, cells);
        return p.Build(name);
    }

    /// <summary>A 1×1 square in XY facing −Z.</summary>
    public static Mesh Quad(string name)
    {
        var p = new Parts();
        var n = -Vector3.UnitZ;
        var a = p.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        var b = p.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        var c = p.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        var d = p.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        p.Tri(a, d, b);
        p.Tri(d, a, c);
        return p.Build(name);
    }
}
