using System.Numerics;
using DeadshotOps.Engine;
using DeadshotOps.Engine.Desktop;

namespace DeadshotOps;

/// <summary>
/// The benchmark's frame list: per frame the lights, the cameras and every instanced draw (mesh, material, the
/// instance matrices), and the HUD's widgets as the UI drawer drew them, so the baseline can draw the very same frames. It holds one chunk of the run: the buffers
/// are taken once up front and <see cref="Reset"/> empties them for the next chunk. A frame that does not fit is
/// dropped whole and the chunk takes no more frames until the reset (the frames kept are whole and in order); the
/// game run goes on unaffected.
/// </summary>
public sealed class FrameList : IFrameRecorder, IUiRecorder, IGuiRecorder
{
    public struct Frame
    {
        public Vector3 lightDir, lightColor, ambient, fogColor;
        public int firstCamera, cameraCount;
        public int firstUi, uiCount, firstGui, guiCount;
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
    private readonly RecordedUiItem[] ui;
    private readonly GuiCommand[] gui;
    private int frameCount, cameraCount, drawCount, instanceCount, uiCount, guiCount;
    private int frameFirstDraw, frameFirstInstance;
    private Frame current;
    private bool overflow;

    /// <param name="maxUi">Widgets, and separately immediate-mode commands, all the frames of a chunk may hold (0: the HUD is not kept).</param>
    public FrameList(int maxFrames, int maxDraws, int maxInstances, int maxUi = 0)
    {
        ui = new RecordedUiItem[Math.Max(0, maxUi)];
        gui = new GuiCommand[Math.Max(0, maxUi)];
        frames = new Frame[Math.Max(1, maxFrames)];
        cameras = new CameraEntry[Math.Max(1, maxFrames * 3)];
        draws = new DrawEntry[Math.Max(1, maxDraws)];
        instances = new Matrix4x4[Math.Max(1, maxInstances)];
    }

    /// <summary>False while frames are not being kept (before the warm-up ends); set it between frames.</summary>
    public bool Recording { get; set; }

    /// <summary>A frame of this chunk did not fit: the chunk keeps no more frames until <see cref="Reset"/>.</summary>
    public bool Full { get; private set; }

    /// <summary>Frames kept in this chunk.</summary>
    public int Count => frameCount;

    /// <summary>Frames recorded in this chunk that were not kept (the one that did not fit and those after it).</summary>
    public int Dropped { get; private set; }

    /// <summary>The most draws and instance matrices one chunk held since the list was made (how full the buffers got).</summary>
    public int MostDraws { get; private set; }

    public int MostInstances { get; private set; }

    public int FrameCapacity => frames.Length;
    public int DrawCapacity => draws.Length;
    public int InstanceCapacity => instances.Length;

    public ReadOnlySpan<Frame> Frames => frames.AsSpan(0, frameCount);
    public ReadOnlySpan<CameraEntry> Cameras => cameras.AsSpan(0, cameraCount);
    public ReadOnlySpan<DrawEntry> Draws => draws.AsSpan(0, drawCount);
    public ReadOnlySpan<Matrix4x4> Instances => instances.AsSpan(0, instanceCount);
    public ReadOnlySpan<RecordedUiItem> Ui => ui.AsSpan(0, uiCount);
    public ReadOnlySpan<GuiCommand> Gui => gui.AsSpan(0, guiCount);

    /// <summary>The most widgets one chunk held since the list was made.</summary>
    public int MostUi { get; private set; }

    public int UiCapacity => ui.Length;

    /// <summary>Empties the list for the next chunk; the buffers are kept. Call it between frames.</summary>
    public void Reset()
    {
        // the entries still name meshes and materials: cleared, so a chunk does not keep the last one's alive
        Array.Clear(draws, 0, drawCount);
        Array.Clear(ui, 0, uiCount);
        Array.Clear(gui, 0, guiCount);
        frameCount = cameraCount = drawCount = instanceCount = uiCount = guiCount = 0;
        Full = false;
        Dropped = 0;
    }

    public void BeginFrame()
    {
        overflow = false;
        frameFirstDraw = drawCount;
        frameFirstInstance = instanceCount;
        current = new Frame { firstCamera = cameraCount, firstUi = uiCount, firstGui = guiCount };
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
        if (!Recording || Full || overflow) return;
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
        if (!Recording || Full || overflow || current.cameraCount == 0) return;
        ref var c = ref cameras[cameraCount - 1];
        c.skyAfter = c.drawCount;
    }

    public void Draw(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> batch)
    {
        if (!Recording || Full || overflow || current.cameraCount == 0) return;
        if (drawCount == draws.Length || batch.Length > instances.Length - instanceCount)
        {
            overflow = true;
            return;
        }
        batch.CopyTo(instances.AsSpan(instanceCount));
        draws[drawCount++] = new DrawEntry { mesh = mesh, material = material, firstInstance = instanceCount, count = batch.Length };
        instanceCount += batch.Length;
        cameras[cameraCount - 1].drawCount++;
    }

    public void UiItem(in UIDrawItem item, Texture2D? texture)
    {
        if (!Recording || Full || overflow || ui.Length == 0) return;
        if (uiCount == ui.Length)
        {
            overflow = true;
            return;
        }
        ui[uiCount++] = new RecordedUiItem(item, texture);
        current.uiCount++;
    }

    public void GuiCommand(in GuiCommand command)
    {
        if (!Recording || Full || overflow || gui.Length == 0) return;
        if (guiCount == gui.Length)
        {
            overflow = true;
            return;
        }
        gui[guiCount++] = command;
        current.guiCount++;
    }

    public void EndFrame()
    {
        if (!Recording) return;
        if (Full)
        {
            Dropped++;
            return;
        }
        if (overflow || frameCount == frames.Length)
        {
            // the partial frame is taken back, so the spans hold whole frames only
            Array.Clear(draws, frameFirstDraw, drawCount - frameFirstDraw);
            Array.Clear(ui, current.firstUi, uiCount - current.firstUi);
            uiCount = current.firstUi;
            Array.Clear(gui, current.firstGui, guiCount - current.firstGui);
            guiCount = current.firstGui;
            cameraCount = current.firstCamera;
            drawCount = frameFirstDraw;
            instanceCount = frameFirstInstance;
            Full = true;
            Dropped++;
            return;
        }
        frames[frameCount++] = current;
        if (drawCount > MostDraws) MostDraws = drawCount;
        if (instanceCount > MostInstances) MostInstances = instanceCount;
        if (uiCount > MostUi) MostUi = uiCount;
    }
}
