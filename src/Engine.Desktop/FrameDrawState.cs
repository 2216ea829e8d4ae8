using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// What the renderer's passes share while a frame draws: the GPU copies, the programs, the current camera's view,
/// the folded-in screen tint, the counters and the recorder; and the one instanced mesh draw they all go through.
/// </summary>
internal sealed class FrameDrawState(GpuResources gpu, ShaderSet shaders)
{
    public GpuResources Gpu { get; } = gpu;
    public ShaderSet Shaders { get; } = shaders;
    public IFrameRecorder? Recorder;

    /// <summary>Draw calls issued this frame (mesh draws plus 2-D/effect batch flushes, roughly).</summary>
    public int DrawCalls;

    /// <summary>Objects drawn this frame (instances counted one by one).</summary>
    public int DrawnObjects;

    // the camera drawing now
    public Vector3 camPos, camRight, camUp;
    public float pixelsPerUnit;
    public Frustum frustum;

    /// <summary>The material whose uniforms its lit variant holds; null after a camera change.</summary>
    public Material? boundMaterial;

    private Raylib_cs.Material boundProgram;

    public Color screenTint;
    public bool tintApplied;

    /// <summary>A colour as the folded-in screen tint leaves it.</summary>
    public Color Tinted(Color c) => new(
        Mathf.Lerp(c.r, screenTint.r, screenTint.a), Mathf.Lerp(c.g, screenTint.g, screenTint.a), Mathf.Lerp(c.b, screenTint.b, screenTint.a), c.a);

    /// <summary>raylib's layout of a world matrix, with the tint in the spare bottom row the shader reads.</summary>
    public static Matrix4x4 InstanceMatrix(in Matrix4x4 world, Color tint)
    {
        var x = Matrix4x4.Transpose(world);
        x.M41 = tint.r;
        x.M42 = tint.g;
        x.M43 = tint.b;
        x.M44 = tint.a;
        return x;
    }

    public void Draw(GpuMesh gm, Mesh mesh, Material mat, Matrix4x4[] instances, int count)
    {
        DrawnObjects += count;
        Recorder?.Draw(mesh, mat, instances.AsSpan(0, count));
        if (!Shaders.LitOk)
        {
            DrawFallback(gm, mat, instances, count);
            return;
        }
        if (!ReferenceEquals(boundMaterial, mat))
        {
            boundMaterial = mat;
            boundProgram = Shaders.BindMaterial(mat, Gpu);
        }
        Raylib.DrawMeshInstanced(gm.mesh, boundProgram, instances, count);
        DrawCalls++;
    }

    /// <summary>Without our shader: raylib's own, one draw per object, colour through the material.</summary>
    private unsafe void DrawFallback(GpuMesh gm, Material mat, Matrix4x4[] instances, int count)
    {
        ref var fallback = ref Shaders.FallbackMaterial;
        for (var i = 0; i < count; i++)
        {
            var x = instances[i];
            var tint = new Color(x.M41, x.M42, x.M43, x.M44);
            x.M41 = 0f;
            x.M42 = 0f;
            x.M43 = 0f;
            x.M44 = 1f;
            fallback.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibRenderer.ToRl(mat.color * tint);
            Raylib.DrawMesh(gm.mesh, fallback, x);
            DrawCalls++;
        }
    }
}
