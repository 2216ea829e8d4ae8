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

    /// <summary>Triangles drawn this frame (instances times their mesh's triangles).</summary>
    public int Triangles;

    /// <summary>The material whose uniforms its lit variant holds; null after a camera change (raylib's own path only).</summary>
    public Material? boundMaterial;

    private Raylib_cs.Material boundProgram;

    // the lean path's state: the program in use, the camera's matrix, the texture bound, a buffer for GL's order
    private ShaderSet.LitProgram? current;
    private uint boundTexture;
    private int cameraStamp;
    private int compilesSeen;
    private Matrix4x4 mvp;
    private Matrix4x4[] glOrder = new Matrix4x4[64];

    /// <summary>
    /// A camera starts: its view and projection are raylib's matrices now. Every program takes the camera's matrix
    /// at its first draw, and every material's uniforms are set again (a material may have changed since).
    /// </summary>
    public void BeginCamera()
    {
        EndMeshes();
        boundMaterial = null;
        cameraStamp++;
        // raylib's own product, so the programs see the very matrix its DrawMeshInstanced gave them
        mvp = InstancedMeshes.CameraMatrix();
        if (Shaders.LitOk) Shaders.ForgetBoundMaterials();
    }

    /// <summary>
    /// Leaves GL as raylib expects it (no program, vertex array or texture of ours bound): before anything raylib
    /// draws itself, and at the end of a camera.
    /// </summary>
    public void EndMeshes()
    {
        if (current == null) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        if (boundTexture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            boundTexture = 0;
        }
        Rlgl.DisableShader();
        current = null;
    }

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
        Triangles += count * gm.mesh.TriangleCount;
        Recorder?.Draw(mesh, mat, instances.AsSpan(0, count));
        if (!Shaders.LitOk)
        {
            DrawFallback(gm, mat, instances, count);
            return;
        }
        if (gm.mesh.VaoId != 0)
        {
            DrawLean(gm, mat, instances, count);
            return;
        }
        EndMeshes();
        if (!ReferenceEquals(boundMaterial, mat))
        {
            boundMaterial = mat;
            boundProgram = Shaders.BindMaterial(mat, Gpu);
        }
        Raylib.DrawMeshInstanced(gm.mesh, boundProgram, instances, count);
        DrawCalls++;
    }

    private unsafe void DrawLean(GpuMesh gm, Material mat, Matrix4x4[] instances, int count)
    {
        var p = Shaders.ProgramFor(mat);
        // a program made just now was bound to set its values: ours is not bound any more
        if (Shaders.LateCompiles != compilesSeen)
        {
            compilesSeen = Shaders.LateCompiles;
            current = null;
        }
        if (!ReferenceEquals(current, p))
        {
            Rlgl.EnableShader(p.shader.Id);
            current = p;
        }
        if (p.cameraStamp != cameraStamp)
        {
            p.cameraStamp = cameraStamp;
            if (p.locMvp >= 0) Rlgl.SetUniformMatrix(p.locMvp, mvp);
        }
        if (!ReferenceEquals(p.boundMaterial, mat)) Shaders.SetMaterialUniforms(p, mat, Gpu);
        if (p.textured && p.textureId != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(p.textureId);
            boundTexture = p.textureId;
        }
        if (glOrder.Length < count) glOrder = new Matrix4x4[InstancedMeshes.CapacityFor(count)];
        InstancedMeshes.ToGlOrder(instances.AsSpan(0, count), glOrder);
        fixed (Matrix4x4* data = glOrder) InstancedMeshes.Draw(gm, p.locInstance, data, count);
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
