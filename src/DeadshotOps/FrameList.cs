using System.Numerics;
using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;

namespace DeadshotOps;

/// <summary>
/// The benchmark's frame list: per frame the lights, the cameras and every instanced draw (mesh, material, the
/// instance matrices), so the baseline can draw the very same frames. Buffers are taken once up front; when they are
/// full, recording stops (the frames kept are whole) and the game run goes on unaffected.
/// </summary>
public sealed class FrameList : IFrameRecorder
{
    public struct Frame
    {
        public Vector3 lightDir, lightColor, ambient, fogColor;
        public int firstCamera, cameraCount;
    }

    public struct CameraEntry
    {
        public RecordedCamera camera;
        public int firstDraw, drawCount;

        /// <summary>Draws of this camera that come before its sky (-1: no sky).</summary>
        public int skyAfter;
    }

    public struct DrawEntry
    {
        public Mesh mesh;
        public Material material;
        public int firstInstance, count;
    }

    private readonly Frame[] frames;
    private readonly CameraEntry[] cameras;
    private readonly DrawEntry[] draws;
    private readonly Matrix4x4[] instances;
    private int frameCount, cameraCount, drawCount, instanceCount;
    private Frame current;
    private bool overflow;

    public FrameList(int maxFrames, int maxDraws, int maxInstances)
    {
        frames = new Frame[Math.Max(1, maxFrames)];
        cameras = new CameraEntry[Math.Max(1, maxFrames * 3)];
        draws = new DrawEntry[Math.Max(1, maxDraws)];
        instances = new Matrix4x4[Math.Max(1, maxInstances)];
    }

    /// <summary>False while frames are not being kept (before the warm-up ends, or after the buffers filled).</summary>
    public bool Recording { get; set; }

    public bool Full { get; private set; }

    public int Count => frameCount;

    public ReadOnlySpan<Frame> Frames => frames.AsSpan(0, frameCount);
    public ReadOnlySpan<CameraEntry> Cameras => cameras.AsSpan(0, cameraCount);
    public ReadOnlySpan<DrawEntry> Draws => draws.AsSpan(0, drawCount);
    public ReadOnlySpan<Matrix4x4> Instances => instances.AsSpan(0, instanceCount);

    public void BeginFrame()
    {
        overflow = false;
        current = new Frame { firstCamera = cameraCount };
    }

    public void Lights(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 fogColor)
    {
        current.lightDir = direction;
        current.lightColor = color;
        current.ambient = ambient;
        current.fogColor = fogColor;
    }

    public void Camera(in RecordedCamera camera)
    {
        if (!Recording || Full) return;
        if (cameraCount == cameras.Length)
        {
            overflow = true;
            return;
        }
        cameras[cameraCount++] = new CameraEntry { camera = camera, firstDraw = drawCount, skyAfter = -1 };
        current.cameraCount++;
    }

    public void Sky()
    {
        if (!Recording || Full || current.cameraCount == 0) return;
        ref var c = ref cameras[cameraCount - 1];
        c.skyAfter = c.drawCount;
    }

    public void Draw(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> batch)
    {
        if (!Recording || Full || current.cameraCount == 0) return;
        if (drawCount == draws.Length || instanceCount + batch.Length > instances.Length)
        {
            overflow = true;
            return;
        }
        batch.CopyTo(instances.AsSpan(instanceCount));
        draws[drawCount++] = new DrawEntry { mesh = mesh, material = material, firstInstance = instanceCount, count = batch.Length };
        instanceCount += batch.Length;
        cameras[cameraCount - 1].drawCount++;
    }

    public void EndFrame()
    {
        if (!Recording || Full) return;
        if (overflow || frameCount == frames.Length)
        {
            // the partial frame is dropped: nothing refers to its entries
            Full = true;
            return;
        }
        frames[frameCount++] = current;
    }
}
