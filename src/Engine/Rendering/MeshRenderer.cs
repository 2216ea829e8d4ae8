namespace DeadshotOps.Engine;

/// <summary>Base of everything that draws in the 3-D pass; switch it off with <see cref="Behaviour.enabled"/>.</summary>
public abstract class Renderer : Behaviour
{
    private protected RenderRegistry? registry;
}

/// <summary>
/// Draws a mesh with a material at its transform. Renderers sharing a mesh and a material are drawn together in
/// one instanced call; <see cref="isStatic"/> ones (level geometry that never moves) are merged into a few big
/// meshes per material whenever the set of static renderers changes (in practice once, after a scene loads).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? meshRef;
    private Material? materialRef;
    private bool staticFlag;
    private Color tint = Color.white;

    internal RenderBatch? batch;
    internal int slot = -1;

    public Mesh? mesh
    {
        get => meshRef;
        set
        {
            if (ReferenceEquals(meshRef, value)) return;
            meshRef = value;
            registry?.Rebatch(this);
        }
    }

    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>The shared material (not a copy: changing it changes every renderer that holds it).</summary>
    public Material? material
    {
        get => materialRef;
        set
        {
            if (ReferenceEquals(materialRef, value)) return;
            materialRef = value;
            registry?.Rebatch(this);
        }
    }

    public Material? sharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>Per-object tint multiplied with the material colour; keeps the object in its batch.</summary>
    public Color color
    {
        get => tint;
        set
        {
            if (tint == value) return;
            tint = value;
            if (staticFlag && registry != null && slot >= 0) registry.MarkStaticDirty();
        }
    }

    /// <summary>Level geometry that never moves; set by scene builders before the scene wakes.</summary>
    public bool isStatic
    {
        get => staticFlag;
        set
        {
            if (staticFlag == value) return;
            if (registry != null && slot >= 0)
            {
                registry.Remove(this);
                staticFlag = value;
                registry.Add(this);
            }
            else staticFlag = value;
        }
    }

    /// <summary>The mesh's box moved into the world (a loose fit under rotation).</summary>
    public Bounds bounds
    {
        get
        {
            if (meshRef == null) return new Bounds(transform.position, Vector3.Zero);
            var m = transform.localToWorldMatrix;
            var b = meshRef.bounds;
            var c = Vector3.Transform(b.center, m);
            var e = b.extents;
            var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13));
            var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23));
            var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33));
            return new Bounds(c, (ax * e.X + ay * e.Y + az * e.Z) * 2f);
        }
    }

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Of(gameObject);
        registry.Add(this);
    }

    protected internal override void OnDisable() => registry?.Remove(this);
}
