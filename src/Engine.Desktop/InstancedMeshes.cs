using System.Runtime.InteropServices;
using Raylib_cs;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// Instanced mesh draws through rlgl, without raylib's per-call set-up: the software rasterizer pays some 25 µs
/// for every program switch, texture rebind and fresh instance buffer that raylib's DrawMeshInstanced makes on
/// each call, more than the triangles of most of our draws. Here a program stays bound from one draw to the next,
/// its camera matrix is set once per camera, its material's uniforms only when the material changes, and each mesh
/// keeps its own instance buffer, wired into its vertex array once and refilled per draw. The values reaching the
/// programs are exactly raylib's.
/// </summary>
internal static unsafe class InstancedMeshes
{
    private const int RlFloat = 0x1406;

    /// <summary>Bytes of one instance: a 4x4 float matrix.</summary>
    public const int InstanceBytes = 64;

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlSetVertexAttributeDivisor")]
    private static extern void SetVertexAttributeDivisor(uint index, int divisor);

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlDrawVertexArrayElementsInstanced")]
    private static extern void DrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances);

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlUnloadVertexBuffer")]
    public static extern void UnloadVertexBuffer(uint vboId);

    /// <summary>
    /// The instance capacity a buffer is made with for <paramref name="count"/> instances: a power of two from 16 up, so a
    /// crowd that grows by one now and then does not make a new buffer each time.
    /// </summary>
    public static int CapacityFor(int count)
    {
        var c = 16;
        while (c < count) c *= 2;
        return c;
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances (in raylib's column order, see <see cref="ToGlOrder"/>) of
    /// <paramref name="gm"/> with the program bound now, whose instance matrix attribute sits at <paramref name="instanceLoc"/>.
    /// </summary>
    public static void Draw(GpuMesh gm, int instanceLoc, Matrix4x4* instances, int count)
    {
        var vao = gm.mesh.VaoId;
        if (gm.instanceVbo == 0 || gm.instanceCapacity < count || gm.instanceLoc != instanceLoc)
        {
            if (gm.instanceVbo != 0) UnloadVertexBuffer(gm.instanceVbo);
            var capacity = CapacityFor(count);
            Rlgl.EnableVertexArray(vao);
            gm.instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * InstanceBytes, true);
            gm.instanceCapacity = capacity;
            gm.instanceLoc = instanceLoc;
            for (var i = 0; i < 4; i++)
            {
                var loc = (uint)(instanceLoc + i);
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttribute(loc, 4, RlFloat, false, InstanceBytes, i * 16);
                SetVertexAttributeDivisor(loc, 1);
            }
        }
        else Rlgl.EnableVertexArray(vao);
        Rlgl.UpdateVertexBuffer(gm.instanceVbo, instances, count * InstanceBytes, 0);
        DrawVertexArrayElementsInstanced(0, gm.mesh.TriangleCount * 3, null, count);
    }

    /// <summary>The camera's matrix as raylib's DrawMeshInstanced hands it to a program: transform, then view, then projection.</summary>
    public static Matrix4x4 CameraMatrix() =>
        Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());

    /// <summary>The instance matrices as raylib hands them to GL: each one's columns in a row (raylib's MatrixToFloatV).</summary>
    public static void ToGlOrder(ReadOnlySpan<Matrix4x4> instances, Span<Matrix4x4> gl)
    {
        for (var i = 0; i < instances.Length; i++) gl[i] = Matrix4x4.Transpose(instances[i]);
    }
}
