using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// Draws the world with raylib: every enabled camera in depth order (from the last one that clears the colour) with
/// its clear mode and culling mask, instanced dynamic batches, merged static geometry near to far, the sky behind
/// them (<see cref="OpaquePass"/>), then transparent meshes, particles, lines and trails back to front
/// (<see cref="TransparentPass"/>, <see cref="EffectDrawer"/>), then the UI and the OnGUI pass.
/// Must be created after the window is open.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int RlCullFront = 0;
    private const int RlCullBack = 1;

    private readonly GpuResources gpu = new();
    private readonly ShaderSet shaders;
    private readonly FrameDrawState state;
    private readonly OpaquePass opaquePass;
    private readonly TransparentPass transparentPass;
    private readonly SceneTarget sceneTarget = new();

    private readonly List<Mesh> uploadedStatic = new();
    private int staticVersionSeen = -1;
    private readonly GuiDrawer guiDrawer;
    private readonly FontCache fonts;
    private Camera3D dummy = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);

    private string? screenshotPath;
    private readonly HashSet<string> reportedFailures = new();

    public RaylibRenderer(FontCache fonts)
    {
        this.fonts = fonts;
        guiDrawer = new GuiDrawer(fonts, gpu);
        shaders = new ShaderSet();
        state = new FrameDrawState(gpu, shaders);
        transparentPass = new TransparentPass(state, new EffectDrawer(state));
        opaquePass = new OpaquePass(state, transparentPass);
    }

    /// <summary>GPU copies of meshes and textures (shared with the UI drawer).</summary>
    internal GpuResources Resources => gpu;

    /// <summary>The UI model's drawer, set once the UI layer is wired.</summary>
    public IOverlayDrawer? Overlay { get; set; }

    /// <summary>Draw calls issued in the last frame (mesh draws plus 2-D/effect batch flushes, roughly).</summary>
    public int DrawCalls => state.DrawCalls;

    /// <summary>Objects drawn in the last frame (instances counted one by one).</summary>
    public int DrawnObjects => state.DrawnObjects;

    /// <summary>Mesh triangles drawn in the last frame (each instance's counted).</summary>
    public int Triangles => state.Triangles;

    /// <summary>Sees every immediate-mode command drawn (the benchmark's frame list); null records nothing.</summary>
    public IGuiRecorder? GuiRecorder
    {
        get => guiDrawer.Recorder;
        set => guiDrawer.Recorder = value;
    }

    /// <summary>Sees every camera and instanced draw of a frame (the benchmark's frame list); null records nothing.</summary>
    public IFrameRecorder? Recorder
    {
        get => state.Recorder;
        set => state.Recorder = value;
    }

    public bool LitShaderAvailable => shaders.LitOk;

    /// <summary>The share of the window's width and height the 3-D pass is drawn at (0.5..1); the HUD is always drawn at full size.</summary>
    public float RenderScale
    {
        get => sceneTarget.Scale;
        set => sceneTarget.Scale = value;
    }

    /// <summary>Captures the next frame as a PNG at this exact path.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>Raised after a screenshot was written (true) or failed (false).</summary>
    public event Action<string, bool>? ScreenshotTaken;

    private float brightness = 1f;

    /// <summary>The player's brightness, 0.5..1.5; 1 draws nothing extra.</summary>
    public float Brightness
    {
        get => brightness;
        set => brightness = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1.5f) : 1f;
    }

    // one blended rectangle over the 3-D picture: black to darken, added grey to lift it
    private void DrawBrightness()
    {
        var b = brightness;
        if (MathF.Abs(b - 1f) < 0.01f) return;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (b < 1f)
        {
            Raylib.DrawRectangle(0, 0, w, h, new RlColor(0, 0, 0, (int)((1f - b) * 255f)));
        }
        else
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            var v = (int)((b - 1f) * 160f);
            Raylib.DrawRectangle(0, 0, w, h, new RlColor(v, v, v, 255));
            Raylib.EndBlendMode();
        }
        state.DrawCalls++;
    }

    /// <summary>How a frame's picture reaches the window: handed to the rasterizer at the frame's end, shown before the next one draws.</summary>
    public FramePresenter Presenter { get; } = new(new RaylibPresentTarget());

    /// <summary>The frame's one event poll, before its input is read (see <see cref="FramePresenter"/>).</summary>
    public void BeginFrame() => Presenter.BeginFrame();

    public void Render(World world)
    {
        Raylib.BeginDrawing();
        try
        {
            state.DrawCalls = 0;
            state.DrawnObjects = 0;
            state.Triangles = 0;
            state.Recorder?.BeginFrame();
            gpu.BeginFrame();
            var frame = FrameView.Of(world);
            frame.Begin();
            var cameraOrder = frame.Cameras;
            var statics = frame.StaticScenery;
            if (frame.StaticVersion != staticVersionSeen)
            {
                staticVersionSeen = frame.StaticVersion;
                foreach (var m in uploadedStatic) gpu.Release(m);
                uploadedStatic.Clear();
                foreach (var g in statics) uploadedStatic.Add(g.mesh);
            }
            // a full-window tint costs a blend over every pixel; the 3-D shaders can apply it as they draw instead
            var tint = Overlay?.Prepare(frame) ?? default;
            // the last picture goes up here, once this frame's drawing into the window is about to start: the work
            // above, none of it drawn, still runs beside the rasterizer
            Presenter.BeforeDrawing();
            if (cameraOrder.Count == 0) Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            var first = FirstVisibleCamera(cameraOrder);
            state.tintApplied = tint.a > 0.001f && shaders.LitOk && shaders.SkyOk && shaders.FlatOk && cameraOrder.Count > 0
                && cameraOrder[first].clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
            state.screenTint = state.tintApplied ? tint : default;
            var windowW = Math.Max(1, frame.ScreenWidth);
            var windowH = Math.Max(1, frame.ScreenHeight);
            // with no camera the cleared window is the picture
            var (w, h) = cameraOrder.Count > 0 ? sceneTarget.Begin(windowW, windowH) : (windowW, windowH);
            try
            {
                SetFrameUniforms(frame);
                for (var i = first; i < cameraOrder.Count; i++) DrawCamera(frame, cameraOrder[i], w, h);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // the UI and the OnGUI pass still run; one log line per kind of failure, not one per frame
                if (reportedFailures.Add(e.GetType().FullName + e.Message)) Debug.LogError("3-D pass failed: " + e);
            }
            finally { sceneTarget.End(windowW, windowH); }

            DrawBrightness();

            // panels and text from one texture: the 2-D layers batch into a few draws
            fonts.BeginShapes();
            // a screen other than the window (a replay plays at its recorded size) is drawn scaled to the window
            var scaled = frame.ScreenWidth != Raylib.GetScreenWidth() || frame.ScreenHeight != Raylib.GetScreenHeight();
            if (scaled)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.PushMatrix();
                Rlgl.Scalef(Raylib.GetScreenWidth() / (float)Math.Max(1, frame.ScreenWidth), Raylib.GetScreenHeight() / (float)Math.Max(1, frame.ScreenHeight), 1f);
            }
            try
            {
                Overlay?.Draw(frame, state.tintApplied);
                var cmds = frame.RunOnGui();
                state.DrawCalls += guiDrawer.Draw(cmds, frame.ScreenHeight);
                Rlgl.DrawRenderBatchActive();
            }
            finally
            {
                if (scaled) Rlgl.PopMatrix();
                fonts.EndShapes();
            }

            if (screenshotPath != null)
            {
                var path = screenshotPath;
                screenshotPath = null;
                Capture(path);
            }
        }
        finally
        {
            state.Recorder?.EndFrame();
            Presenter.AfterDrawing();
        }
    }

    /// <summary>
    /// Cameras fill the whole window, so one that clears the colour (a sky or a solid colour) hides everything drawn
    /// before it: the frame starts at the last such camera (the head-shot camera would otherwise pay for the scene twice).
    /// </summary>
    internal static int FirstVisibleCamera(IReadOnlyList<Camera> camerasByDepth)
    {
        for (var i = camerasByDepth.Count - 1; i > 0; i--)
        {
            if (camerasByDepth[i].clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor) return i;
        }
        return 0;
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var ok = false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromScreen();
            ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("Screenshot " + path + " failed: " + e.Message);
        }
        if (ok) Debug.Log("Screenshot saved to " + path);
        else Debug.LogError("Screenshot could not be written to " + path);
        ScreenshotTaken?.Invoke(path, ok);
    }

    private void SetFrameUniforms(FrameView frame)
    {
        if (!shaders.LitOk) return;
        var s = frame.Settings;
        var sun = frame.Sun;
        Vector3 dir, col;
        if (sun != null)
        {
            dir = Vector3.Normalize(sun.direction);
            col = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        else
        {
            dir = -Vector3.UnitY;
            col = Vector3.Zero;
        }
        var amb = new Vector3(s.ambientLight.r, s.ambientLight.g, s.ambientLight.b) * s.ambientIntensity;
        var t = state.screenTint;
        var fogColor = new Vector3(s.fogColor.r, s.fogColor.g, s.fogColor.b);
        shaders.SetFrame(dir, col, amb, fogColor, new Vector4(t.r, t.g, t.b, t.a));
        state.Recorder?.Lights(dir, col, amb, fogColor);
    }

    // ---- one camera ----

    /// <summary>Draws one camera into a picture <paramref name="w"/> by <paramref name="h"/> pixels (the window, or the scaled target).</summary>
    private void DrawCamera(FrameView frame, Camera cam, int w, int h)
    {
        var t = cam.transform;
        var camPos = state.camPos = t.position;
        var rot = t.rotation;
        state.camRight = Vector3.Transform(Vector3.UnitX, rot);
        state.camUp = Vector3.Transform(Vector3.UnitY, rot);
        var view = RenderMath.GlViewMatrix(camPos, rot);
        var proj = RenderMath.GlPerspective(cam.fieldOfView, (float)w / h, cam.nearClipPlane, cam.farClipPlane);
        state.frustum = Frustum.FromViewProjection(view * proj);
        state.pixelsPerUnit = OpaquePass.PixelsPerUnit(h, cam.fieldOfView);
        var s = frame.Settings;

        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                s.GetSky(out _, out var horizon, out _);
                Raylib.ClearBackground(ToRl(state.tintApplied ? state.Tinted(horizon) : horizon));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(state.tintApplied ? state.Tinted(cam.backgroundColor) : cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                DepthClear.Now();
                break;
        }

        Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        try
        {
            // our fronts wind clockwise on screen: GL's front faces are our back faces
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(RlCullFront);
            // overlays (the weapon camera) are not fogged
            var fogged = s.fog && cam.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
            if (shaders.LitOk) shaders.SetCamera(camPos, fogged ? s.fogDensity : 0f);
            state.BeginCamera();
            if (state.Recorder != null)
            {
                s.GetSky(out var skyTop, out var skyHorizon, out var skyBottom);
                state.Recorder.Camera(new RecordedCamera(view, proj, camPos, fogged ? s.fogDensity : 0f, cam.clearFlags,
                    cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : skyHorizon, skyTop, skyBottom,
                    MathF.Max(0.05f, s.skybox?.exponent ?? 0.7f), Math.Clamp((cam.nearClipPlane + cam.farClipPlane) * 0.5f, cam.nearClipPlane * 2f, 500f)));
            }
            var mask = cam.cullingMask;
            transparentPass.Clear();

            // small dynamic things first, then the merged scenery nearest and smallest first, so the early depth
            // test spares the pixels they hide (the ground, drawn last, is hidden wherever something stands on it)
            var batches = frame.Batches;
            for (var i = 0; i < batches.Count; i++) opaquePass.DrawBatch(batches[i], mask);
            opaquePass.DrawStatics(frame.StaticScenery, mask);

            // the sky goes in after the opaque pass, at the far plane: the depth test keeps it to the uncovered pixels
            if (cam.clearFlags == CameraClearFlags.Skybox) opaquePass.DrawSky(s, cam);

            transparentPass.CollectEffects(frame, mask);
            transparentPass.Draw();
        }
        finally
        {
            state.EndMeshes();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(RlCullBack);
            Raylib.EndMode3D();
        }
    }

    internal static RlColor ToRl(Color c) =>
        new(GpuResources.ToByte(c.r), GpuResources.ToByte(c.g), GpuResources.ToByte(c.b), GpuResources.ToByte(c.a));

    public void Dispose()
    {
        sceneTarget.Dispose();
        gpu.Dispose();
        shaders.Dispose();
    }
}
