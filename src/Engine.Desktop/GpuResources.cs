using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace DeadshotOps.Engine.Desktop;

/// <summary>An engine mesh uploaded to the GPU, re-uploaded when the mesh's version moves on.</summary>
internal sealed class GpuMesh
{
    public RlMesh mesh;
    public int version = -1;
    public bool valid;
    public int lastUsedFrame;

    /// <summary>This mesh's own instance buffer (0 until first drawn), its size in instances, and the attribute it feeds.</summary>
    public uint instanceVbo;
    public int instanceCapacity;
    public int instanceLoc = -1;
}

internal sealed class GpuTexture
{
    public RlTexture texture;
    public int version = -1;
}

/// <summary>Uploads engine meshes and textures once and keeps them until they go unused for a while.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // keyed by the engine's objects, which hold nothing of ours; kept until evicted or released, so the GL
    // buffers are always freed by us and never left to a collected key
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> evicted = new();
    private int frame;

    /// <summary>Frames a dynamic mesh may go undrawn before its GPU copy is dropped.</summary>
    private const int EvictAfterFrames = 1800;

    public void BeginFrame()
    {
        frame++;
        if (frame % 600 == 0) Evict();
    }

    /// <summary>The GPU copy of <paramref name="m"/>, or null when it cannot be drawn (logged once).</summary>
    public GpuMesh? Get(Mesh m)
    {
        if (!meshes.TryGetValue(m, out var gpu))
        {
            gpu = new GpuMesh();
            meshes.Add(m, gpu);
        }
        gpu.lastUsedFrame = frame;
        if (gpu.version != m.version) Upload(m, gpu);
        return gpu.valid ? gpu : null;
    }

    /// <summary>Frees a mesh now (merged static geometry being replaced).</summary>
    public void Release(Mesh m)
    {
        if (!meshes.Remove(m, out var gpu)) return;
        Free(gpu);
    }

    /// <summary>Frees a mesh's GL buffers, its instance buffer too.</summary>
    internal static void Free(GpuMesh gpu)
    {
        if (gpu.instanceVbo != 0) InstancedMeshes.UnloadVertexBuffer(gpu.instanceVbo);
        gpu.instanceVbo = 0;
        gpu.instanceCapacity = 0;
        gpu.instanceLoc = -1;
        if (gpu.mesh.VaoId != 0 || gpu.mesh.Vertices != null) Raylib.UnloadMesh(gpu.mesh);
        gpu.mesh = default;
        gpu.valid = false;
    }

    private static void Upload(Mesh m, GpuMesh gpu)
    {
        Free(gpu);
        gpu.version = m.version;
        if (m.vertexCount == 0 || m.triangleCount == 0) return;
        if (m.vertexCount > ushort.MaxValue)
        {
            Debug.LogError("Mesh '" + m.name + "' has " + m.vertexCount + " vertices; at most 65535 can be drawn. Split it.");
            return;
        }
        if (!m.IsValid(out var problem))
        {
            Debug.LogError("Mesh '" + m.name + "' is not drawn: " + problem);
            return;
        }
        var n = m.vertexCount;
        var rl = new RlMesh { VertexCount = n, TriangleCount = m.triangleCount };
        // raylib frees these with its own allocator in UnloadMesh, so they must come from it
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rl.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rl.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        rl.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        rl.Indices = (ushort*)Raylib.MemAlloc((uint)(m.triangles.Length * sizeof(ushort)));
        var v = m.vertices;
        var nn = m.normals;
        var uv = m.uv;
        var c = m.colors;
        var hasN = nn.Length == n;
        var hasUv = uv.Length == n;
        var hasC = c.Length == n;
        for (var i = 0; i < n; i++)
        {
            rl.Vertices[i * 3] = v[i].X;
            rl.Vertices[i * 3 + 1] = v[i].Y;
            rl.Vertices[i * 3 + 2] = v[i].Z;
            var ni = hasN ? nn[i] : Vector3.UnitY;
            rl.Normals[i * 3] = ni.X;
            rl.Normals[i * 3 + 1] = ni.Y;
            rl.Normals[i * 3 + 2] = ni.Z;
            var t = hasUv ? uv[i] : Vector2.Zero;
            rl.TexCoords[i * 2] = t.X;
            rl.TexCoords[i * 2 + 1] = t.Y;
            var col = hasC ? c[i] : Color.white;
            rl.Colors[i * 4] = ToByte(col.r);
            rl.Colors[i * 4 + 1] = ToByte(col.g);
            rl.Colors[i * 4 + 2] = ToByte(col.b);
            rl.Colors[i * 4 + 3] = ToByte(col.a);
        }
        var tris = m.triangles;
        for (var i = 0; i < tris.Length; i++) rl.Indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref rl, false);
        gpu.mesh = rl;
        gpu.valid = rl.VaoId != 0 || rl.VboId != null;
    }

    public static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    // ---- textures ----

    public RlTexture? Get(Texture2D t)
    {
        if (!textures.TryGetValue(t, out var gpu))
        {
            gpu = new GpuTexture();
            textures.Add(t, gpu);
        }
        if (gpu.version != t.version)
        {
            if (gpu.texture.Id != 0) Raylib.UnloadTexture(gpu.texture);
            gpu.version = t.version;
            var px = t.pixels;
            var bytes = new byte[px.Length * 4];
            for (var i = 0; i < px.Length; i++)
            {
                // engine rows run from the bottom, GL texture rows are read the same way by our UVs
                bytes[i * 4] = ToByte(px[i].r);
                bytes[i * 4 + 1] = ToByte(px[i].g);
                bytes[i * 4 + 2] = ToByte(px[i].b);
                bytes[i * 4 + 3] = ToByte(px[i].a);
            }
            fixed (byte* p = bytes)
            {
                var img = new RlImage { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu.texture = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(gpu.texture, t.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(gpu.texture, TextureWrap.Repeat);
        }
        return gpu.texture.Id != 0 ? gpu.texture : null;
    }

    private void Evict()
    {
        evicted.Clear();
        foreach (var (owner, gpu) in meshes)
        {
            if (frame - gpu.lastUsedFrame < EvictAfterFrames) continue;
            Free(gpu);
            evicted.Add(owner);
        }
        foreach (var owner in evicted) meshes.Remove(owner);
        evicted.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) Free(gpu);
        meshes.Clear();
        foreach (var gpu in textures.Values)
        {
            if (gpu.texture.Id != 0) Raylib.UnloadTexture(gpu.texture);
        }
        textures.Clear();
    }
}
