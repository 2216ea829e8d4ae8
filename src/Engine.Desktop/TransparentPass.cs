/*
 * Gathers the see-through things one camera shows and draws them over a scene whose depth they
 * test but do not write. A pass runs in order: Clear, then the Add methods and CollectEffects fill
 * two lists, then Draw sorts and issues them. Squared distances order the main list, while the
 * any-order list keeps its insertion order and goes first. Draw switches between instanced meshes,
 * through the shared FrameDrawState, and batched effects, through the EffectDrawer, closing one
 * before opening the other.
 */
using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// One camera's transparent things, back to front without writing depth: see-through scenery and meshes, and the
/// particles, lines and trails, which batch together between the meshes.
/// </summary>
internal sealed class TransparentPass(FrameDrawState state, EffectDrawer effects)
{
    private enum TransparentKind { Static, Mesh, Particles, Line, Trail }

    /// <summary>
    /// The kind tells Draw which type to cast target to, so the two must agree. Squared distance
    /// sorts like distance and saves the root.
    /// </summary>
    private readonly record struct TransparentItem(float distanceSq, TransparentKind kind, object target);

    private readonly record struct AnyOrderBatch(Mesh mesh, Material material, Matrix4x4[] instances, int count);

    private readonly List<TransparentItem> transparent = new();
    private readonly List<AnyOrderBatch> anyOrder = new();
    /// <summary>
    /// One slot reused by each single mesh draw, so its matrix holds only until the next DrawMesh
    /// call.
    /// </summary>
    private readonly Matrix4x4[] transparentBuffer = new Matrix4x4[1];

    /// <summary>
    /// Draw leaves both lists filled; without this call the next camera would repeat these items,
    /// sorted by the old distances.
    /// </summary>
    public void Clear()
    {
        transparent.Clear();
        anyOrder.Clear();
    }

    /// <summary>Copies that blend the same in any order (the ground's shadows), drawn in one call before the sorted things; the array is read at <see cref="Draw"/>.</summary>
    public void AddAnyOrder(Mesh mesh, Material material, Matrix4x4[] instances, int count) => anyOrder.Add(new AnyOrderBatch(mesh, material, instances, count));

    public void AddStatic(StaticGroup g, float distanceSq) => transparent.Add(new TransparentItem(distanceSq, TransparentKind.Static, g));

    /// <summary>
    /// The renderer needs a mesh and a material: DrawMesh reads both without a null check, along
    /// with transform and colour, at draw time rather than here.
    /// </summary>
    public void AddMesh(MeshRenderer r, float distanceSq) => transparent.Add(new TransparentItem(distanceSq, TransparentKind.Mesh, r));

    /// <summary>Insertion sort, farthest first: the list is short and nearly sorted frame to frame, and List.Sort allocates a delegate.</summary>
    private static void SortFarFirst(List<TransparentItem> items)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var x = items[i];
            var j = i - 1;
            // Nearer items shift one place right until x fits: 4, 9, 1 becomes 9, 4, 1. The strict
            // comparison keeps equal distances in the order they were added.
            while (j >= 0 && items[j].distanceSq < x.distanceSq)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }

    public void CollectEffects(FrameView frame, int mask)
    {
        var camPos = state.camPos;
        var ps = frame.ParticleSystems;
        for (var i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            // The count test also guards the read of particles[0] below.
            if (p.particleCount == 0 || !LayerMask.Contains(mask, p.gameObject.layer)) continue;
            // One point stands for the whole system: its first particle in world space, otherwise
            // its transform.
            var centre = p.simulationSpace == ParticleSpace.World ? p.particles[0].position : p.transform.position;
            transparent.Add(new TransparentItem(Vector3.DistanceSquared(centre, camPos), TransparentKind.Particles, p));
        }
        var lines = frame.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.positionCount < 2 || !LayerMask.Contains(mask, l.gameObject.layer)) continue;
            // Only the end points count: ends at (0,0,0) and (4,0,2) sort by (2,0,1), whatever
            // lies between.
            var mid = (l.GetWorldPosition(0) + l.GetWorldPosition(l.positionCount - 1)) * 0.5f;
            transparent.Add(new TransparentItem(Vector3.DistanceSquared(mid, camPos), TransparentKind.Line, l));
        }
        var trails = frame.Trails;
        for (var i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (tr.positionCount < 1 || !LayerMask.Contains(mask, tr.gameObject.layer)) continue;
            transparent.Add(new TransparentItem(Vector3.DistanceSquared(tr.transform.position, camPos), TransparentKind.Trail, tr));
        }
    }

    public void Draw()
    {
        if (transparent.Count == 0 && anyOrder.Count == 0) return;
        SortFarFirst(transparent);
        // raylib's batch ends with no program bound: ours must know it is not bound any more
        state.EndMeshes();
        // Vertices still queued in raylib's batch must go out before the depth mask changes, or
        // they would be drawn without writing depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var inBatch = false;
        try
        {
            // on the ground under everything else see-through, in whatever order: one call per kind
            for (var i = 0; i < anyOrder.Count; i++)
            {
                var b = anyOrder[i];
                if (state.Gpu.Get(b.mesh) is { } gm) state.Draw(gm, b.mesh, b.material, b.instances, b.count);
            }
            for (var i = 0; i < transparent.Count; i++)
            {
                var item = transparent[i];
                switch (item.kind)
                {
                    case TransparentKind.Static:
                    case TransparentKind.Mesh:
                        if (inBatch)
                        {
                            effects.End();
                            inBatch = false;
                        }
                        DrawMesh(item);
                        break;
                    default:
                        // Neighbouring effects share one batch: for mesh, line, trail, mesh, Begin
                        // runs once before the line and End once before the second mesh.
                        if (!inBatch)
                        {
                            state.EndMeshes();
                            effects.Begin();
                            inBatch = true;
                        }
                        if (item.kind == TransparentKind.Particles) effects.DrawParticles((ParticleSystem)item.target);
                        else if (item.kind == TransparentKind.Line) effects.DrawLine((LineRenderer)item.target);
                        else effects.DrawTrail((TrailRenderer)item.target);
                        break;
                }
            }
            // Closes the batch when the farthest-first list ends on an effect, as no mesh follows
            // to do it.
            if (inBatch) effects.End();
        }
        finally
        {
            // Runs even if a draw throws, so later drawing finds alpha blending and depth writes
            // on.
            state.EndMeshes();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawMesh(TransparentItem item)
    {
        Mesh mesh;
        Material mat;
        Matrix4x4 m;
        Color tint;
        if (item.target is StaticGroup g)
        {
            mesh = g.mesh;
            mat = g.material;
            m = Matrix4x4.Identity;
            tint = Color.white;
        }
        else
        {
            var r = (MeshRenderer)item.target;
            mesh = r.mesh!;
            mat = r.material!;
            m = r.transform.localToWorldMatrix;
            tint = r.color;
        }
        var gm = state.Gpu.Get(mesh);
        // A mesh with no GPU copy is skipped and the rest still draw.
        if (gm == null) return;
        transparentBuffer[0] = FrameDrawState.InstanceMatrix(m, tint);
        state.Draw(gm, mesh, mat, transparentBuffer, 1);
    }
}
