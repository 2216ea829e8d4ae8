namespace DeadshotOps.Engine;

/// <summary>Renderers that share one mesh and one material: drawn in one instanced call.</summary>
public sealed class RenderBatch
{
    internal readonly List<MeshRenderer> members = new();

    internal RenderBatch(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }

    public Mesh mesh { get; }
    public Material material { get; }
    public int Count => members.Count;
    public MeshRenderer this[int i] => members[i];
}

/// <summary>Merged static geometry of one material and layer in one region of the level.</summary>
public sealed class StaticGroup
{
    internal StaticGroup(Material material, int layer, Mesh mesh)
    {
        this.material = material;
        this.layer = layer;
        this.mesh = mesh;
    }

    public Material material { get; }
    public int layer { get; }
    public Mesh mesh { get; }

    /// <summary>World-space box of the merged mesh.</summary>
    public Bounds bounds => mesh.bounds;
}

/// <summary>
/// Everything the backend draws, kept up to date by the drawing components as they are enabled and disabled:
/// cameras, lights, mesh batches, merged static geometry, particles, lines and trails; and the scene's
/// <see cref="RenderSettingsState"/>. Pure data: runs the same headless.
/// </summary>
public sealed class RenderRegistry : WorldSystem
{
    /// <summary>Static geometry is merged per material in cells of this size, so off-screen parts can be skipped.</summary>
    public const float StaticCellSize = 48f;

    /// <summary>Raylib's meshes use 16-bit indices: a merged piece never exceeds this many vertices.</summary>
    public const int MaxMergedVertices = 65000;

    internal static RenderRegistry Of(GameObject go) => go.World.GetSystem<RenderRegistry>();

    public static RenderRegistry Current => World.Current.GetSystem<RenderRegistry>();

    public RenderSettingsState settings { get; } = new();

    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<RenderBatch> batches = new();
    private readonly Dictionary<(Mesh, Material), RenderBatch> batchIndex = new();
    private readonly List<MeshRenderer> statics = new();
    private readonly List<MeshRenderer> incomplete = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<TrailRenderer> trails = new();
    private readonly List<StaticGroup> staticGroups = new();
    private bool staticDirty;

    private int cameraVersion;
    private int mainCacheVersion = -1;
    private int mainCacheTags = -1;
    private Camera? mainCache;

    internal readonly GuiRecorder gui = new();

    private FrameView? view;

    /// <summary>The read-only frame the backend draws.</summary>
    public FrameView View => view ??= new FrameView(world, this);

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<RenderBatch> Batches => batches;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<TrailRenderer> Trails => trails;

    /// <summary>Bumped each time the merged static geometry is rebuilt; the backend re-uploads then.</summary>
    public int staticVersion { get; private set; }

    /// <summary>Static renderers currently enabled.</summary>
    public int StaticRendererCount => statics.Count;

    /// <summary>Renderers enabled but missing a mesh or a material: not drawn.</summary>
    public int IncompleteRendererCount => incomplete.Count;

    // ---- cameras ----

    internal void Add(Camera c)
    {
        // kept in creation order, so "the first main camera" does not depend on enable order
        var i = cameras.Count;
        while (i > 0 && cameras[i - 1].sequence > c.sequence) i--;
        cameras.Insert(i, c);
        cameraVersion++;
    }

    internal void Remove(Camera c)
    {
        if (cameras.Remove(c)) cameraVersion++;
    }

    internal void CameraChanged() => cameraVersion++;

    /// <summary>The first enabled camera tagged "MainCamera", cached until a camera or a tag changes.</summary>
    public Camera? main
    {
        get
        {
            if (mainCacheVersion == cameraVersion && mainCacheTags == GameObject.tagChanges) return mainCache;
            mainCache = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].gameObject.tag == Tags.MainCamera)
                {
                    mainCache = cameras[i];
                    break;
                }
            }
            mainCacheVersion = cameraVersion;
            mainCacheTags = GameObject.tagChanges;
            return mainCache;
        }
    }

    /// <summary>Enabled cameras ordered by depth (ties by creation), the order they draw in.</summary>
    public void GetCamerasByDepth(List<Camera> result)
    {
        result.Clear();
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = result.Count;
            while (j > 0 && result[j - 1].depth > c.depth) j--;
            result.Insert(j, c);
        }
    }

    // ---- lights ----

    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);

    /// <summary>The light the lit shader uses: the first enabled directional light.</summary>
    public Light? sun
    {
        get
        {
            for (var i = 0; i < lights.Count; i++)
            {
                if (lights[i].type == LightType.Directional) return lights[i];
            }
            return null;
        }
    }

    // ---- mesh renderers ----

    internal void Add(MeshRenderer r)
    {
        if (r.slot >= 0) return;
        if (r.isStatic)
        {
            r.slot = statics.Count;
            statics.Add(r);
            staticDirty = true;
            return;
        }
        var mesh = r.mesh;
        var mat = r.material;
        if (mesh == null || mat == null)
        {
            r.slot = incomplete.Count;
            incomplete.Add(r);
            return;
        }
        if (!batchIndex.TryGetValue((mesh, mat), out var batch))
        {
            batch = new RenderBatch(mesh, mat);
            batchIndex.Add((mesh, mat), batch);
            batches.Add(batch);
        }
        r.batch = batch;
        r.slot = batch.members.Count;
        batch.members.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.slot < 0) return;
        List<MeshRenderer> home;
        if (r.batch != null) home = r.batch.members;
        else if (r.isStatic)
        {
            home = statics;
            staticDirty = true;
        }
        else home = incomplete;
        SwapRemove(home, r.slot);
        r.slot = -1;
        r.batch = null;
    }

    private static void SwapRemove(List<MeshRenderer> list, int slot)
    {
        var last = list.Count - 1;
        if (slot < last)
        {
            var moved = list[last];
            list[slot] = moved;
            moved.slot = slot;
        }
        list.RemoveAt(last);
    }

    internal void Rebatch(MeshRenderer r)
    {
        if (r.slot < 0) return;
        Remove(r);
        Add(r);
    }

    internal void MarkStaticDirty() => staticDirty = true;

    /// <summary>
    /// The merged static geometry: one mesh per material, layer and level cell (split further at
    /// <see cref="MaxMergedVertices"/>). Rebuilt here when static renderers came or went since the last call.
    /// </summary>
    public IReadOnlyList<StaticGroup> GetStaticGroups()
    {
        if (staticDirty) RebuildStatic();
        return staticGroups;
    }

    private void RebuildStatic()
    {
        staticDirty = false;
        staticGroups.Clear();
        staticVersion++;
        var groups = new Dictionary<(Material, int, int, int), List<CombineInstance>>();
        var order = new List<(Material, int, int, int)>();
        foreach (var r in statics)
        {
            var mesh = r.mesh;
            var mat = r.material;
            if (mesh == null || mat == null) continue;
            if (!mesh.IsValid(out var problem))
            {
                Debug.LogError("Static mesh '" + mesh.name + "' on " + r.gameObject.name + " is not drawn: " + problem);
                continue;
            }
            var m = r.transform.localToWorldMatrix;
            var centre = Vector3.Transform(mesh.bounds.center, m);
            var key = (mat, r.gameObject.layer, (int)MathF.Floor(centre.X / StaticCellSize), (int)MathF.Floor(centre.Z / StaticCellSize));
            if (!groups.TryGetValue(key, out var list))
            {
                list = new List<CombineInstance>();
                groups.Add(key, list);
                order.Add(key);
            }
            list.Add(new CombineInstance(mesh, m, r.color));
        }
        var chunk = new List<CombineInstance>();
        foreach (var key in order)
        {
            var parts = groups[key];
            chunk.Clear();
            var verts = 0;
            foreach (var part in parts)
            {
                var n = part.mesh!.vertexCount;
                if (verts + n > MaxMergedVertices && chunk.Count > 0)
                {
                    Emit(key.Item1, key.Item2, chunk);
                    chunk.Clear();
                    verts = 0;
                }
                chunk.Add(part);
                verts += n;
            }
            if (chunk.Count > 0) Emit(key.Item1, key.Item2, chunk);
        }

        void Emit(Material mat, int layer, List<CombineInstance> parts) =>
            staticGroups.Add(new StaticGroup(mat, layer, Mesh.Combine(parts, "Static " + mat.name)));
    }

    // ---- effects ----

    internal void Add(ParticleSystem p) => particles.Add(p);
    internal void Remove(ParticleSystem p) => particles.Remove(p);
    internal void Add(LineRenderer l) => lines.Add(l);
    internal void Remove(LineRenderer l) => lines.Remove(l);
    internal void Add(TrailRenderer t) => trails.Add(t);
    internal void Remove(TrailRenderer t) => trails.Remove(t);

    // ---- named textures (UI sprites, raw images) ----

    private readonly Dictionary<string, Texture2D> textures = new();

    /// <summary>Makes a texture findable by its name (UI images name their sprite); a later one of the same name wins.</summary>
    public void AddTexture(Texture2D texture) => textures[texture.name] = texture;

    public Texture2D? FindTexture(string? name) => name != null && textures.TryGetValue(name, out var t) ? t : null;

    // ---- immediate-mode pass ----

    /// <summary>The backend starts recording <see cref="GUI"/> calls, runs the world's OnGUI pass, then reads them.</summary>
    public void BeginGuiRecording() => gui.Begin();

    public IReadOnlyList<GuiCommand> EndGuiRecording() => gui.End();

    // ---- scene changes ----

    protected internal override void OnSceneUnloading() => settings.Reset();

    protected internal override void OnSceneBuilt()
    {
        // batches left empty by the old scene go; live ones keep their place
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (b.members.Count > 0) continue;
            batchIndex.Remove((b.mesh, b.material));
            batches.RemoveAt(i);
        }
    }
}
