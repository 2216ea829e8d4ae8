namespace DeadshotOps.Engine;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, vertex colours and indices.
/// Front faces wind clockwise seen from the front (left-handed world, +Z forward): for a triangle
/// (a, b, c), <c>Vector3.Cross(b - a, c - a)</c> points out of the surface.
/// </summary>
/// <remarks>
/// Arrays handed in are kept, not copied; reassign them (or call <see cref="MarkChanged"/>) after editing so the
/// backend uploads the new data. The built-in shapes (<see cref="Cube"/>, ...) are shared by every world and
/// read-only: edits to them are refused with an error.
/// </remarks>
public sealed class Mesh
{
    private Vector3[] verts = Array.Empty<Vector3>();
    private Vector3[] norms = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[] cols = Array.Empty<Color>();
    private int[] tris = Array.Empty<int>();
    private Bounds localBounds;

    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }

    /// <summary>Bumped on every change; the backend re-uploads when it differs from what it has.</summary>
    public int version { get; private set; }

    /// <summary>Built-in shapes refuse edits.</summary>
    public bool isReadOnly { get; private set; }

    public int vertexCount => verts.Length;
    public int triangleCount => tris.Length / 3;

    public Vector3[] vertices
    {
        get => verts;
        set
        {
            if (!Writable()) return;
            verts = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
            version++;
        }
    }

    public Vector3[] normals
    {
        get => norms;
        set { if (Writable()) { norms = value ?? Array.Empty<Vector3>(); version++; } }
    }

    public Vector2[] uv
    {
        get => uvs;
        set { if (Writable()) { uvs = value ?? Array.Empty<Vector2>(); version++; } }
    }

    public Color[] colors
    {
        get => cols;
        set { if (Writable()) { cols = value ?? Array.Empty<Color>(); version++; } }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles
    {
        get => tris;
        set { if (Writable()) { tris = value ?? Array.Empty<int>(); version++; } }
    }

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds bounds => localBounds;

    /// <summary>
    /// The same shape with fewer triangles, drawn instead when the mesh is only a few pixels across on screen;
    /// null draws this mesh at every size.
    /// </summary>
    public Mesh? lowDetail { get; set; }

    /// <summary>
    /// The radius whose size on screen picks between this mesh and its stand-ins; 0 takes the bounds'. A round shape
    /// gives the radius of its round outline (a capsule its thickness, see <see cref="detailAxes"/>); a mesh merged
    /// from many small parts gives its largest round part's, so it goes coarse where that part alone would have.
    /// </summary>
    public float detailRadius { get; set; }

    /// <summary>
    /// The local axes whose scale scales <see cref="detailRadius"/> on screen: all three for a sphere, X and Z for a
    /// shape round about its Y axis (a capsule, a cylinder), whose outline loses its roundness by its thickness, not
    /// its length; a long thin limb would otherwise keep every slice of its circle long after they stopped showing.
    /// </summary>
    public Vector3 detailAxes { get; set; } = Vector3.One;

    /// <summary>The radius, in the units of <paramref name="placement"/>'s space, whose size on screen picks this mesh's detail there.</summary>
    public float DetailRadiusIn(in Matrix4x4 placement) =>
        (detailRadius > 0f ? detailRadius : localBounds.extents.Length()) * RenderMath.MaxScaleAlong(placement, detailAxes);

    /// <summary>Refuses edits from now on: for a mesh many renderers share, which one of them must not change for all.</summary>
    public void MarkReadOnly() => isReadOnly = true;

    public void MarkChanged()
    {
        if (!Writable()) return;
        RecalculateBounds();
        version++;
    }

    private bool Writable()
    {
        if (!isReadOnly) return true;
        Debug.LogError("Mesh '" + name + "' is a shared built-in shape and cannot be edited; build your own Mesh instead.");
        return false;
    }

    public void RecalculateBounds()
    {
        if (verts.Length == 0)
        {
            localBounds = default;
            return;
        }
        var lo = verts[0];
        var hi = verts[0];
        for (var i = 1; i < verts.Length; i++)
        {
            lo = Vector3.Min(lo, verts[i]);
            hi = Vector3.Max(hi, verts[i]);
        }
        localBounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals from the triangles (faces weighted by area).</summary>
    public void RecalculateNormals()
    {
        if (!Writable()) return;
        var n = new Vector3[verts.Length];
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = Mathf.Normalized(n[i]);
        norms = n;
        version++;
    }

    /// <summary>Indices outside the vertex array, or a count not divisible by three, make the mesh unusable.</summary>
    public bool IsValid(out string problem)
    {
        if (tris.Length % 3 != 0)
        {
            problem = "index count " + tris.Length + " is not a multiple of 3";
            return false;
        }
        for (var i = 0; i < tris.Length; i++)
        {
            if ((uint)tris[i] >= (uint)verts.Length)
            {
                problem = "index " + tris[i] + " is outside the " + verts.Length + " vertices";
                return false;
            }
        }
        problem = "";
        return true;
    }

    public override string ToString() => name;

    // ---- merging ----

    /// <summary>
    /// One mesh from many placed copies: positions and normals are moved into the given space, each part's
    /// vertices take its colour (times any vertex colours it has).
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombineInstance> parts, string name = "Combined")
    {
        var vCount = 0;
        var iCount = 0;
        for (var p = 0; p < parts.Count; p++)
        {
            var m = parts[p].mesh;
            if (m == null) continue;
            vCount += m.vertexCount;
            iCount += m.tris.Length;
        }
        var v = new Vector3[vCount];
        var n = new Vector3[vCount];
        var uv = new Vector2[vCount];
        var c = new Color[vCount];
        var t = new int[iCount];
        int vo = 0, io = 0;
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var m = part.mesh;
            if (m == null) continue;
            var mat = part.transform;
            // normals need the inverse transpose so non-uniform scale keeps them perpendicular
            if (!Matrix4x4.Invert(mat, out var inv)) inv = Matrix4x4.Identity;
            var normalMat = Matrix4x4.Transpose(inv);
            // a mirrored placement flips the winding; swap two indices to keep fronts outward
            var mirrored = Determinant3(mat) < 0f;
            var hasN = m.norms.Length == m.verts.Length;
            var hasUv = m.uvs.Length == m.verts.Length;
            var hasC = m.cols.Length == m.verts.Length;
            for (var i = 0; i < m.verts.Length; i++)
            {
                v[vo + i] = Vector3.Transform(m.verts[i], mat);
                n[vo + i] = hasN ? Mathf.Normalized(Vector3.TransformNormal(m.norms[i], normalMat)) : Vector3.UnitY;
                uv[vo + i] = hasUv ? m.uvs[i] : Vector2.Zero;
                c[vo + i] = hasC ? m.cols[i] * part.color : part.color;
            }
            for (var i = 0; i + 2 < m.tris.Length; i += 3)
            {
                t[io + i] = m.tris[i] + vo;
                t[io + i + 1] = (mirrored ? m.tris[i + 2] : m.tris[i + 1]) + vo;
                t[io + i + 2] = (mirrored ? m.tris[i + 1] : m.tris[i + 2]) + vo;
            }
            vo += m.verts.Length;
            io += m.tris.Length;
        }
        var result = new Mesh(name) { verts = v, norms = n, uvs = uv, cols = c, tris = t };
        result.RecalculateBounds();
        return result;
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    // ---- built-in shapes (unit sized, centred on the origin) ----

    // Lazy so parallel worlds (tests) always see one instance per shape: batching compares by reference.
    private static readonly Lazy<Mesh> cube = new(() => Shared(MeshBuilder.Box("Cube", Vector3.One)));
    // the round shapes carry coarse stand-ins: their triangles are most of a crowd's
    // each picks its detail by the radius of its round outline
    private static readonly Lazy<Mesh> sphere = new(() => Round(Shared(MeshBuilder.Sphere("Sphere", 0.5f, 12, 16),
        MeshBuilder.Sphere("Sphere (coarse)", 0.5f, 6, 8), MeshBuilder.Sphere("Sphere (tiny)", 0.5f, 4, 6)), Vector3.One));
    private static readonly Lazy<Mesh> cylinder = new(() => Round(Shared(MeshBuilder.Cylinder("Cylinder", 0.5f, 2f, 16),
        MeshBuilder.Cylinder("Cylinder (coarse)", 0.5f, 2f, 8), MeshBuilder.Cylinder("Cylinder (tiny)", 0.5f, 2f, 6)), AboutY));
    private static readonly Lazy<Mesh> capsule = new(() => Round(Shared(MeshBuilder.Capsule("Capsule", 0.5f, 2f, 12, 6),
        MeshBuilder.Capsule("Capsule (coarse)", 0.5f, 2f, 8, 2), MeshBuilder.Capsule("Capsule (tiny)", 0.5f, 2f, 6, 1)), AboutY));
    private static readonly Lazy<Mesh> plane = new(() => Shared(MeshBuilder.Plane("Plane", 10f, 10f)));
    private static readonly Lazy<Mesh> quad = new(() => Shared(MeshBuilder.Quad("Quad")));

    /// <summary>A 1×1×1 box.</summary>
    public static Mesh Cube => cube.Value;

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => sphere.Value;

    /// <summary>A cylinder of diameter 1 and height 2 along Y.</summary>
    public static Mesh Cylinder => cylinder.Value;

    /// <summary>A capsule of diameter 1 and height 2 along Y.</summary>
    public static Mesh Capsule => capsule.Value;

    /// <summary>A 10×10 ground square in XZ facing up.</summary>
    public static Mesh Plane => plane.Value;

    /// <summary>A 1×1 square in XY facing −Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad => quad.Value;

    /// <summary>The axes of a shape round about its Y axis (see <see cref="detailAxes"/>).</summary>
    public static readonly Vector3 AboutY = new(1f, 0f, 1f);

    /// <summary>A unit round shape of radius 0.5 and its stand-ins pick their detail by that radius along <paramref name="axes"/>.</summary>
    internal static Mesh Round(Mesh m, Vector3 axes)
    {
        for (var x = m; x != null; x = x.lowDetail)
        {
            x.detailRadius = 0.5f;
            x.detailAxes = axes;
        }
        return m;
    }

    private static Mesh Shared(Mesh m, Mesh? coarse = null, Mesh? tiny = null)
    {
        if (coarse != null)
        {
            coarse.lowDetail = tiny;
            if (tiny != null) tiny.isReadOnly = true;
            coarse.isReadOnly = true;
            m.lowDetail = coarse;
        }
        m.isReadOnly = true;
        return m;
    }

    internal static Mesh FromArrays(string name, Vector3[] v, Vector3[] n, Vector2[] uv, int[] t)
    {
        var m = new Mesh(name) { verts = v, norms = n, uvs = uv, tris = t };
        m.RecalculateBounds();
        return m;
    }
}

/// <summary>One placed copy for <see cref="Mesh.Combine"/>.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public Matrix4x4 transform;
    public Color color;

    public CombineInstance(Mesh mesh, Matrix4x4 transform, Color color)
    {
        this.mesh = mesh;
        this.transform = transform;
        this.color = color;
    }
}
