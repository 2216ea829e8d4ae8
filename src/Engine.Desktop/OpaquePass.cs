using System.Runtime.CompilerServices;
using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// One camera's opaque meshes and its sky: instanced dynamic batches (meshes with a coarse stand-in drawn with it when small on screen),
/// then the merged scenery near to far, then the sky dome in what is left. Transparent things met on the way go
/// to the transparent pass.
/// </summary>
internal sealed class OpaquePass(FrameDrawState state, TransparentPass transparent)
{
    private const int RlCullFront = 0;

    private readonly Mesh skyDome = MeshBuilder.Sphere("SkyDome", 1f, Shaders.SkyRings, Shaders.SkySlices);
    private readonly List<OpaqueItem> opaque = new();
    private readonly Matrix4x4[] single = new Matrix4x4[1];

    // the instance buffers of each batch, gone with the batch
    private readonly ConditionalWeakTable<RenderBatch, BatchBuffer> buffers = new();

    /// <summary>Bounding radius on screen, in pixels, below which a mesh with a coarse stand-in is drawn with it.</summary>
    private const float LowDetailPixels = 16f;

    /// <summary>Below this radius on screen the coarse stand-in's own stand-in draws, where it has one (a crowd far off).</summary>
    private const float TinyDetailPixels = 6f;

    private readonly record struct OpaqueItem(float key, StaticGroup group);

    /// <summary>True when a bounding sphere of <paramref name="radius"/> at <paramref name="distance"/> has a radius of fewer than <see cref="LowDetailPixels"/> pixels on screen.</summary>
    internal static bool IsSmallOnScreen(float radius, float distance, float pixelsPerUnit) =>
        radius * pixelsPerUnit < LowDetailPixels * distance;

    /// <summary>Which of a mesh's stand-ins a bounding sphere of <paramref name="radius"/> at <paramref name="distance"/> draws with: 0 the mesh itself, 1 its coarse one, 2 the coarsest.</summary>
    internal static int DetailLevel(float radius, float distance, float pixelsPerUnit)
    {
        var onScreen = radius * pixelsPerUnit;
        return onScreen >= LowDetailPixels * distance ? 0 : onScreen >= TinyDetailPixels * distance ? 1 : 2;
    }

    /// <summary>Pixels per world unit at distance 1 for a window <paramref name="height"/> pixels high.</summary>
    internal static float PixelsPerUnit(int height, float fieldOfView) => height / (2f * MathF.Tan(fieldOfView * (MathF.PI / 360f)));

    /// <summary>The merged scenery the camera sees, nearest and smallest first, so the early depth test spares the pixels they hide.</summary>
    public void DrawStatics(IReadOnlyList<StaticGroup> statics, int mask)
    {
        opaque.Clear();
        for (var i = 0; i < statics.Count; i++)
        {
            var g = statics[i];
            if (!LayerMask.Contains(mask, g.layer)) continue;
            var b = g.bounds;
            var radius = b.extents.Length();
            if (!state.frustum.Intersects(b.center, radius)) continue;
            var distance = Vector3.Distance(b.center, state.camPos);
            if (g.material.isTransparent)
            {
                transparent.AddStatic(g, distance * distance);
                continue;
            }
            opaque.Add(new OpaqueItem(distance + radius, g));
        }
        SortNearFirst(opaque);
        for (var i = 0; i < opaque.Count; i++)
        {
            var g = opaque[i].group;
            var gm = state.Gpu.Get(g.mesh);
            if (gm == null) continue;
            single[0] = FrameDrawState.InstanceMatrix(Matrix4x4.Identity, Color.white);
            state.Draw(gm, g.mesh, g.material, single, 1);
        }
    }

    /// <summary>Insertion sort, smallest key first: stable and without a delegate; the list is a few dozen scenery cells.</summary>
    private static void SortNearFirst(List<OpaqueItem> items)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var x = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].key > x.key)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }

    public void DrawSky(RenderSettingsState s, Camera cam)
    {
        var shaders = state.Shaders;
        if (!shaders.SkyOk) return;
        var dome = state.Gpu.Get(skyDome);
        if (dome == null) return;
        state.EndMeshes();
        s.GetSky(out var top, out var horizon, out var bottom);
        shaders.SetSky(top, horizon, bottom, MathF.Max(0.05f, s.skybox?.exponent ?? 0.7f));
        var radius = Math.Clamp((cam.nearClipPlane + cam.farClipPlane) * 0.5f, cam.nearClipPlane * 2f, 500f);
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(state.camPos);
        state.Recorder?.Sky();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(dome.mesh, shaders.SkyMaterial, Matrix4x4.Transpose(model));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullFront);
        state.DrawCalls++;
    }

    public void DrawBatch(RenderBatch batch, int mask)
    {
        var n = batch.Count;
        if (n == 0) return;
        var mesh = batch.mesh;
        var mat = batch.material;
        if (mat.isTransparent && mat.blendsInAnyOrder)
        {
            DrawAnyOrder(batch, mask);
            return;
        }
        if (mat.isTransparent)
        {
            for (var i = 0; i < n; i++)
            {
                var r = batch[i];
                if (!LayerMask.Contains(mask, r.gameObject.layer)) continue;
                var m = r.transform.localToWorldMatrix;
                var c = Vector3.Transform(mesh.bounds.center, m);
                if (!state.frustum.Intersects(c, mesh.bounds.extents.Length() * RenderMath.MaxScale(m))) continue;
                transparent.AddMesh(r, Vector3.DistanceSquared(c, state.camPos));
            }
            return;
        }
        var buffer = BufferOf(batch, n);
        var data = buffer.data;
        var count = 0;
        var bc = mesh.bounds.center;
        var be = mesh.bounds.extents.Length();
        var coarse = mesh.lowDetail;
        var tiny = coarse?.lowDetail;
        Matrix4x4[]? far = null, farther = null;
        int farCount = 0, fartherCount = 0;
        if (coarse != null)
        {
            if (buffer.far.Length < n) buffer.far = new Matrix4x4[Math.Max(n, buffer.far.Length * 2)];
            far = buffer.far;
        }
        if (tiny != null)
        {
            if (buffer.farther.Length < n) buffer.farther = new Matrix4x4[Math.Max(n, buffer.farther.Length * 2)];
            farther = buffer.farther;
        }
        for (var i = 0; i < n; i++)
        {
            var r = batch[i];
            if (!LayerMask.Contains(mask, r.gameObject.layer)) continue;
            var m = r.transform.localToWorldMatrix;
            var c = Vector3.Transform(bc, m);
            var scale = RenderMath.MaxScale(m);
            if (!state.frustum.Intersects(c, be * scale)) continue;
            // a few pixels across, a shape loses nothing with a fraction of its triangles
            // by the round outline: a limb by its thickness, a merged piece by its largest round part
            var level = far == null ? 0 : DetailLevel(mesh.DetailRadiusIn(m), Vector3.Distance(c, state.camPos), state.pixelsPerUnit);
            if (level == 2 && farther != null) farther[fartherCount++] = FrameDrawState.InstanceMatrix(m, r.color);
            else if (level > 0) far![farCount++] = FrameDrawState.InstanceMatrix(m, r.color);
            else data[count++] = FrameDrawState.InstanceMatrix(m, r.color);
        }
        if (count > 0 && state.Gpu.Get(mesh) is { } gm) state.Draw(gm, mesh, mat, data, count);
        if (farCount > 0 && state.Gpu.Get(coarse!) is { } gc) state.Draw(gc, coarse!, mat, far!, farCount);
        if (fartherCount > 0 && state.Gpu.Get(tiny!) is { } gt) state.Draw(gt, tiny!, mat, farther!, fartherCount);
    }

    /// <summary>See-through copies that blend the same in any order: the ones in view go to the transparent pass as one instanced draw.</summary>
    private void DrawAnyOrder(RenderBatch batch, int mask)
    {
        var n = batch.Count;
        var mesh = batch.mesh;
        var buffer = BufferOf(batch, n);
        var data = buffer.data;
        var count = 0;
        var bc = mesh.bounds.center;
        var be = mesh.bounds.extents.Length();
        for (var i = 0; i < n; i++)
        {
            var r = batch[i];
            if (!LayerMask.Contains(mask, r.gameObject.layer)) continue;
            var m = r.transform.localToWorldMatrix;
            if (!state.frustum.Intersects(Vector3.Transform(bc, m), be * RenderMath.MaxScale(m))) continue;
            data[count++] = FrameDrawState.InstanceMatrix(m, r.color);
        }
        if (count > 0) transparent.AddAnyOrder(mesh, batch.material, data, count);
    }

    private BatchBuffer BufferOf(RenderBatch batch, int n)
    {
        if (!buffers.TryGetValue(batch, out var buffer))
        {
            buffer = new BatchBuffer();
            buffers.Add(batch, buffer);
        }
        if (buffer.data.Length < n) buffer.data = new Matrix4x4[Math.Max(n, buffer.data.Length * 2)];
        return buffer;
    }

    private sealed class BatchBuffer
    {
        public Matrix4x4[] data = new Matrix4x4[8];
        public Matrix4x4[] far = [];
        public Matrix4x4[] farther = [];
    }
}
