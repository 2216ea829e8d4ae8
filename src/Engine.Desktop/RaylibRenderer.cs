using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace DeadshotOps.Engine.Desktop;

/// <summary>A 2-D layer the renderer draws after the 3-D pass and before the immediate-mode pass (the UI model).</summary>
public interface IOverlayDrawer
{
    /// <summary>
    /// Builds the frame's UI before the 3-D pass and returns the plain full-window tint it starts with (a damage
    /// flash), or a colour with zero alpha when it starts with none.
    /// </summary>
    Color Prepare(World world);

    /// <summary>Draws the UI prepared this frame; <paramref name="tintApplied"/>: the 3-D pass already folded the tint in.</summary>
    void Draw(World world, bool tintApplied);
}

/// <summary>
/// Draws the world with raylib: every enabled camera in depth order (from the last one that clears the colour) with
/// its clear mode and culling mask, instanced dynamic batches, merged static geometry near to far, the sky behind
/// them, then transparent meshes, particles, lines and trails back to front, then the UI and the OnGUI pass.
/// Must be created after the window is open.
/// </summary>
/// <summary>What a camera looked like when it drew (GL-layout view and projection, as the renderer uses them).</summary>
public readonly record struct RecordedCamera(
    Matrix4x4 view, Matrix4x4 projection, Vector3 position, float fogDensity, CameraClearFlags clear,
    Color background, Color skyTop, Color skyBottom, float skyExponent, float skyRadius);

/// <summary>Receives a frame as the renderer draws it: its lights, each camera, then each instanced draw in order.</summary>
public interface IFrameRecorder
{
    void BeginFrame();
    void Lights(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 fogColor);
    void Camera(in RecordedCamera camera);

    /// <summary>The camera's sky goes in here, after the draws recorded so far.</summary>
    void Sky();

    /// <summary>One instanced draw: instances in raylib's layout with the tint in the bottom row.</summary>
    void Draw(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> instances);
    void EndFrame();
}

public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int RlCullFront = 0;
    private const int RlCullBack = 1;

    private readonly GpuResources gpu = new();
    private readonly Shader litShader;
    private readonly bool litOk;
    private RlMaterial litMaterial;
    private readonly RlTexture defaultTexture;
    private readonly Shader skyShader;
    private readonly Shader flatShader;
    private readonly bool flatOk;
    private readonly bool skyOk;
    private RlMaterial skyMaterial;
    private RlMaterial fallbackMaterial;
    private readonly Mesh skyDome = MeshBuilder.Sphere("SkyDome", 1f, Shaders.SkyRings, Shaders.SkySlices);
    private readonly Mesh sphereMesh = Mesh.Sphere, capsuleMesh = Mesh.Capsule, cylinderMesh = Mesh.Cylinder;
    private readonly Mesh coarseSphere = MeshBuilder.Sphere("Sphere (coarse)", 0.5f, 6, 8);
    private readonly Mesh coarseCapsule = MeshBuilder.Capsule("Capsule (coarse)", 0.5f, 2f, 8, 2);
    private readonly Mesh coarseCylinder = MeshBuilder.Cylinder("Cylinder (coarse)", 0.5f, 2f, 8);

    private readonly int locLightDir, locLightColor, locAmbient, locFogColor, locFogDensity, locViewPos;
    private readonly int locPattern, locPatternScale, locPatternColor, locEmission, locLit;
    private readonly int locSkyTop, locSkyHorizon, locSkyBottom, locSkyExponent;
    private readonly int locScreenTint, locSkyTint, locFlatTint, locFlatAdditive;
    private Color screenTint;
    private bool tintApplied;

    private readonly List<Camera> cameraOrder = new();
    private readonly List<TransparentItem> transparent = new();
    private readonly List<OpaqueItem> opaque = new();
    private readonly List<Mesh> uploadedStatic = new();
    private int staticVersionSeen = -1;
    private readonly Matrix4x4[] single = new Matrix4x4[1];
    private readonly Matrix4x4[] transparentBuffer = new Matrix4x4[1];
    private readonly GuiDrawer guiDrawer;
    private readonly FontCache fonts;
    private Camera3D dummy = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);

    // per-camera state used while drawing
    private Vector3 camPos, camRight, camUp;
    private float pixelsPerUnit;
    private Frustum frustum;
    private Material? boundMaterial;

    private string? screenshotPath;
    private readonly HashSet<string> reportedFailures = new();

    public RaylibRenderer(FontCache fonts)
    {
        this.fonts = fonts;
        guiDrawer = new GuiDrawer(fonts, gpu);
        defaultTexture = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        fallbackMaterial = Raylib.LoadMaterialDefault();

        litShader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        litOk = Raylib.IsShaderValid(litShader) && litShader.Id != Rlgl.GetShaderIdDefault();
        if (litOk)
        {
            var instLoc = Raylib.GetShaderLocationAttrib(litShader, "instanceTransform");
            if (instLoc < 0)
            {
                Debug.LogError("Lit shader has no instanceTransform attribute; drawing unlit.");
                litOk = false;
            }
            else litShader.Locs[(int)ShaderLocationIndex.MatrixModel] = instLoc;
        }
        else Debug.LogError("The lit shader failed to compile (see the GL log above); falling back to raylib's unlit shader.");

        if (litOk)
        {
            litMaterial = Raylib.LoadMaterialDefault();
            litMaterial.Shader = litShader;
            locLightDir = Raylib.GetShaderLocation(litShader, "lightDir");
            locLightColor = Raylib.GetShaderLocation(litShader, "lightColor");
            locAmbient = Raylib.GetShaderLocation(litShader, "ambient");
            locFogColor = Raylib.GetShaderLocation(litShader, "fogColor");
            locFogDensity = Raylib.GetShaderLocation(litShader, "fogDensity");
            locViewPos = Raylib.GetShaderLocation(litShader, "viewPos");
            locPattern = Raylib.GetShaderLocation(litShader, "pattern");
            locPatternScale = Raylib.GetShaderLocation(litShader, "patternScale");
            locPatternColor = Raylib.GetShaderLocation(litShader, "patternColor");
            locEmission = Raylib.GetShaderLocation(litShader, "emission");
            locLit = Raylib.GetShaderLocation(litShader, "lit");
            locScreenTint = Raylib.GetShaderLocation(litShader, "screenTint");
        }

        flatShader = Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragment);
        flatOk = Raylib.IsShaderValid(flatShader) && flatShader.Id != Rlgl.GetShaderIdDefault();
        if (!flatOk) Debug.LogWarning("The flat effects shader failed to compile; particles use raylib's own.");
        else
        {
            locFlatTint = Raylib.GetShaderLocation(flatShader, "screenTint");
            locFlatAdditive = Raylib.GetShaderLocation(flatShader, "additive");
        }

        skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        skyOk = Raylib.IsShaderValid(skyShader) && skyShader.Id != Rlgl.GetShaderIdDefault();
        if (skyOk)
        {
            skyMaterial = Raylib.LoadMaterialDefault();
            skyMaterial.Shader = skyShader;
            locSkyTop = Raylib.GetShaderLocation(skyShader, "skyTop");
            locSkyHorizon = Raylib.GetShaderLocation(skyShader, "skyHorizon");
            locSkyBottom = Raylib.GetShaderLocation(skyShader, "skyBottom");
            locSkyExponent = Raylib.GetShaderLocation(skyShader, "skyExponent");
            locSkyTint = Raylib.GetShaderLocation(skyShader, "screenTint");
        }
        else Debug.LogError("The sky shader failed to compile; skies are drawn as their horizon colour.");
    }

    /// <summary>GPU copies of meshes and textures (shared with the UI drawer).</summary>
    internal GpuResources Resources => gpu;

    /// <summary>The UI model's drawer, set once the UI layer is wired.</summary>
    public IOverlayDrawer? Overlay { get; set; }

    /// <summary>Draw calls issued in the last frame (mesh draws plus 2-D/effect batch flushes, roughly).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Objects drawn in the last frame (instances counted one by one).</summary>
    public int DrawnObjects { get; private set; }

    /// <summary>Sees every camera and instanced draw of a frame (the benchmark's frame list); null records nothing.</summary>
    public IFrameRecorder? Recorder { get; set; }

    public bool LitShaderAvailable => litOk;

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
        DrawCalls++;
    }

    public void Render(World world)
    {
        Raylib.BeginDrawing();
        try
        {
            DrawCalls = 0;
            DrawnObjects = 0;
            Recorder?.BeginFrame();
            gpu.BeginFrame();
            var reg = world.GetSystem<RenderRegistry>();
            reg.GetCamerasByDepth(cameraOrder);
            var statics = reg.GetStaticGroups();
            if (reg.staticVersion != staticVersionSeen)
            {
                staticVersionSeen = reg.staticVersion;
                foreach (var m in uploadedStatic) gpu.Release(m);
                uploadedStatic.Clear();
                foreach (var g in statics) uploadedStatic.Add(g.mesh);
            }
            if (cameraOrder.Count == 0) Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            // a full-window tint costs a blend over every pixel; the 3-D shaders can apply it as they draw instead
            var tint = Overlay?.Prepare(world) ?? default;
            var first = FirstVisibleCamera();
            tintApplied = tint.a > 0.001f && litOk && skyOk && flatOk && cameraOrder.Count > 0
                && cameraOrder[first].clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
            screenTint = tintApplied ? tint : default;
            try
            {
                SetFrameUniforms(reg);
                for (var i = first; i < cameraOrder.Count; i++) DrawCamera(world, reg, cameraOrder[i], statics);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // the UI and the OnGUI pass still run; one log line per kind of failure, not one per frame
                if (reportedFailures.Add(e.GetType().FullName + e.Message)) Debug.LogError("3-D pass failed: " + e);
            }

            DrawBrightness();

            // panels and text from one texture: the 2-D layers batch into a few draws
            fonts.BeginShapes();
            try
            {
                Overlay?.Draw(world, tintApplied);
                reg.BeginGuiRecording();
                IReadOnlyList<GuiCommand> cmds;
                try { world.RunOnGUI(); }
                finally { cmds = reg.EndGuiRecording(); }
                DrawCalls += guiDrawer.Draw(cmds, world.Platform.ScreenHeight);
                Rlgl.DrawRenderBatchActive();
            }
            finally { fonts.EndShapes(); }

            if (screenshotPath != null)
            {
                var path = screenshotPath;
                screenshotPath = null;
                Capture(path);
            }
        }
        finally
        {
            Recorder?.EndFrame();
            Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// Cameras fill the whole window, so one that clears the colour (a sky or a solid colour) hides everything drawn
    /// before it: the frame starts at the last such camera (the head-shot camera would otherwise pay for the scene twice).
    /// </summary>
    private int FirstVisibleCamera() => FirstVisibleCamera(cameraOrder);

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

    private void SetFrameUniforms(RenderRegistry reg)
    {
        if (!litOk) return;
        var s = reg.settings;
        var sun = reg.sun;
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
        var tint = new Vector4(screenTint.r, screenTint.g, screenTint.b, screenTint.a);
        Raylib.SetShaderValue(litShader, locScreenTint, tint, ShaderUniformDataType.Vec4);
        if (skyOk) Raylib.SetShaderValue(skyShader, locSkyTint, tint, ShaderUniformDataType.Vec4);
        if (flatOk) Raylib.SetShaderValue(flatShader, locFlatTint, tint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(litShader, locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locLightColor, col, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locAmbient, amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locFogColor, new Vector3(s.fogColor.r, s.fogColor.g, s.fogColor.b), ShaderUniformDataType.Vec3);
        Recorder?.Lights(dir, col, amb, new Vector3(s.fogColor.r, s.fogColor.g, s.fogColor.b));
    }

    // ---- one camera ----

    private void DrawCamera(World world, RenderRegistry reg, Camera cam, IReadOnlyList<StaticGroup> statics)
    {
        var t = cam.transform;
        camPos = t.position;
        var rot = t.rotation;
        camRight = Vector3.Transform(Vector3.UnitX, rot);
        camUp = Vector3.Transform(Vector3.UnitY, rot);
        var w = Math.Max(1, world.Platform.ScreenWidth);
        var h = Math.Max(1, world.Platform.ScreenHeight);
        var view = RenderMath.GlViewMatrix(camPos, rot);
        var proj = RenderMath.GlPerspective(cam.fieldOfView, (float)w / h, cam.nearClipPlane, cam.farClipPlane);
        frustum = Frustum.FromViewProjection(view * proj);
        pixelsPerUnit = PixelsPerUnit(h, cam.fieldOfView);
        var s = reg.settings;

        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                s.GetSky(out _, out var horizon, out _);
                Raylib.ClearBackground(ToRl(tintApplied ? Tinted(horizon) : horizon));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(tintApplied ? Tinted(cam.backgroundColor) : cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                // clear depth only: colour writes off while clearing
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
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
            if (litOk)
            {
                Raylib.SetShaderValue(litShader, locViewPos, camPos, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(litShader, locFogDensity, fogged ? s.fogDensity : 0f, ShaderUniformDataType.Float);
            }
            boundMaterial = null;
            if (Recorder != null)
            {
                s.GetSky(out var skyTop, out var skyHorizon, out var skyBottom);
                Recorder.Camera(new RecordedCamera(view, proj, camPos, fogged ? s.fogDensity : 0f, cam.clearFlags,
                    cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : skyHorizon, skyTop, skyBottom,
                    MathF.Max(0.05f, s.skybox?.exponent ?? 0.7f), Math.Clamp((cam.nearClipPlane + cam.farClipPlane) * 0.5f, cam.nearClipPlane * 2f, 500f)));
            }
            var mask = cam.cullingMask;
            transparent.Clear();

            // small dynamic things first, then the merged scenery nearest and smallest first, so the early depth
            // test spares the pixels they hide (the ground, drawn last, is hidden wherever something stands on it)
            var batches = reg.Batches;
            for (var i = 0; i < batches.Count; i++) DrawBatch(batches[i], mask);

            opaque.Clear();
            for (var i = 0; i < statics.Count; i++)
            {
                var g = statics[i];
                if (!LayerMask.Contains(mask, g.layer)) continue;
                var b = g.bounds;
                var radius = b.extents.Length();
                if (!frustum.Intersects(b.center, radius)) continue;
                var distance = Vector3.Distance(b.center, camPos);
                if (g.material.isTransparent)
                {
                    transparent.Add(new TransparentItem(distance * distance, TransparentKind.Static, g, 0));
                    continue;
                }
                opaque.Add(new OpaqueItem(distance + radius, g));
            }
            SortNearFirst(opaque);
            for (var i = 0; i < opaque.Count; i++)
            {
                var g = opaque[i].group;
                var gm = gpu.Get(g.mesh);
                if (gm == null) continue;
                single[0] = InstanceMatrix(Matrix4x4.Identity, Color.white);
                Draw(gm, g.mesh, g.material, single, 1);
            }

            // the sky goes in after the opaque pass, at the far plane: the depth test keeps it to the uncovered pixels
            if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(s, cam);

            CollectEffects(reg, mask);
            DrawTransparent();
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(RlCullBack);
            Raylib.EndMode3D();
        }
    }

    private void DrawSky(RenderSettingsState s, Camera cam)
    {
        if (!skyOk) return;
        var dome = gpu.Get(skyDome);
        if (dome == null) return;
        s.GetSky(out var top, out var horizon, out var bottom);
        Raylib.SetShaderValue(skyShader, locSkyTop, new Vector3(top.r, top.g, top.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, locSkyHorizon, new Vector3(horizon.r, horizon.g, horizon.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, locSkyBottom, new Vector3(bottom.r, bottom.g, bottom.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, locSkyExponent, MathF.Max(0.05f, s.skybox?.exponent ?? 0.7f), ShaderUniformDataType.Float);
        var radius = Math.Clamp((cam.nearClipPlane + cam.farClipPlane) * 0.5f, cam.nearClipPlane * 2f, 500f);
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(camPos);
        Recorder?.Sky();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(dome.mesh, skyMaterial, Matrix4x4.Transpose(model));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullFront);
        DrawCalls++;
    }

    private void DrawBatch(RenderBatch batch, int mask)
    {
        var n = batch.Count;
        if (n == 0) return;
        var mesh = batch.mesh;
        var mat = batch.material;
        if (mat.isTransparent)
        {
            for (var i = 0; i < n; i++)
            {
                var r = batch[i];
                if (!LayerMask.Contains(mask, r.gameObject.layer)) continue;
                var m = r.transform.localToWorldMatrix;
                var c = Vector3.Transform(mesh.bounds.center, m);
                if (!frustum.Intersects(c, mesh.bounds.extents.Length() * RenderMath.MaxScale(m))) continue;
                transparent.Add(new TransparentItem(Vector3.DistanceSquared(c, camPos), TransparentKind.Mesh, r, 0));
            }
            return;
        }
        var buffer = batch.gpu as BatchBuffer;
        if (buffer == null)
        {
            buffer = new BatchBuffer();
            batch.gpu = buffer;
        }
        if (buffer.data.Length < n) buffer.data = new Matrix4x4[Math.Max(n, buffer.data.Length * 2)];
        var data = buffer.data;
        var count = 0;
        var bc = mesh.bounds.center;
        var be = mesh.bounds.extents.Length();
        var coarse = LowDetail(mesh);
        Matrix4x4[]? far = null;
        var farCount = 0;
        if (coarse != null)
        {
            if (buffer.far.Length < n) buffer.far = new Matrix4x4[Math.Max(n, buffer.far.Length * 2)];
            far = buffer.far;
        }
        for (var i = 0; i < n; i++)
        {
            var r = batch[i];
            if (!LayerMask.Contains(mask, r.gameObject.layer)) continue;
            var m = r.transform.localToWorldMatrix;
            var c = Vector3.Transform(bc, m);
            var radius = be * RenderMath.MaxScale(m);
            if (!frustum.Intersects(c, radius)) continue;
            // a few pixels across, the round shapes lose nothing with a fraction of their triangles
            if (far != null && IsSmallOnScreen(radius, Vector3.Distance(c, camPos), pixelsPerUnit)) far[farCount++] = InstanceMatrix(m, r.color);
            else data[count++] = InstanceMatrix(m, r.color);
        }
        if (count > 0 && gpu.Get(mesh) is { } gm) Draw(gm, mesh, mat, data, count);
        if (farCount > 0 && gpu.Get(coarse!) is { } gc) Draw(gc, coarse!, mat, far!, farCount);
    }

    /// <summary>Bounding radius on screen, in pixels, below which a built-in round shape is drawn coarse.</summary>
    private const float LowDetailPixels = 16f;

    /// <summary>True when a bounding sphere of <paramref name="radius"/> at <paramref name="distance"/> has a radius of fewer than <see cref="LowDetailPixels"/> pixels on screen.</summary>
    internal static bool IsSmallOnScreen(float radius, float distance, float pixelsPerUnit) =>
        radius * pixelsPerUnit < LowDetailPixels * distance;

    /// <summary>Pixels per world unit at distance 1 for a window <paramref name="height"/> pixels high.</summary>
    internal static float PixelsPerUnit(int height, float fieldOfView) => height / (2f * MathF.Tan(fieldOfView * (MathF.PI / 360f)));

    /// <summary>The coarse stand-in for a built-in sphere, capsule or cylinder (their triangles are most of a crowd's).</summary>
    private Mesh? LowDetail(Mesh m) =>
        ReferenceEquals(m, sphereMesh) ? coarseSphere
        : ReferenceEquals(m, capsuleMesh) ? coarseCapsule
        : ReferenceEquals(m, cylinderMesh) ? coarseCylinder
        : null;

    /// <summary>raylib's layout of a world matrix, with the tint in the spare bottom row the shader reads.</summary>
    private static Matrix4x4 InstanceMatrix(in Matrix4x4 world, Color tint)
    {
        var x = Matrix4x4.Transpose(world);
        x.M41 = tint.r;
        x.M42 = tint.g;
        x.M43 = tint.b;
        x.M44 = tint.a;
        return x;
    }

    private void Draw(GpuMesh gm, Mesh mesh, Material mat, Matrix4x4[] instances, int count)
    {
        DrawnObjects += count;
        Recorder?.Draw(mesh, mat, instances.AsSpan(0, count));
        if (!litOk)
        {
            DrawFallback(gm, mat, instances, count);
            return;
        }
        if (!ReferenceEquals(boundMaterial, mat)) BindMaterial(mat);
        Raylib.DrawMeshInstanced(gm.mesh, litMaterial, instances, count);
        DrawCalls++;
    }

    private void BindMaterial(Material mat)
    {
        boundMaterial = mat;
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.color);
        RlTexture? tex = mat.mainTexture != null ? gpu.Get(mat.mainTexture) : null;
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? defaultTexture;
        Raylib.SetShaderValue(litShader, locPattern, (int)mat.pattern, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(litShader, locPatternScale, mat.patternScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(litShader, locPatternColor, new Vector3(mat.patternColor.r, mat.patternColor.g, mat.patternColor.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locEmission, new Vector3(mat.emission.r, mat.emission.g, mat.emission.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locLit, mat.isLit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Without our shader: raylib's own, one draw per object, colour through the material.</summary>
    private void DrawFallback(GpuMesh gm, Material mat, Matrix4x4[] instances, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var x = instances[i];
            var tint = new Color(x.M41, x.M42, x.M43, x.M44);
            x.M41 = 0f;
            x.M42 = 0f;
            x.M43 = 0f;
            x.M44 = 1f;
            fallbackMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.color * tint);
            Raylib.DrawMesh(gm.mesh, fallbackMaterial, x);
            DrawCalls++;
        }
    }

    // ---- transparent things, back to front ----

    private enum TransparentKind { Static, Mesh, Particles, Line, Trail }

    private readonly record struct OpaqueItem(float key, StaticGroup group);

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

    private readonly record struct TransparentItem(float distanceSq, TransparentKind kind, object target, int unused);

    /// <summary>Insertion sort, farthest first: the list is short and nearly sorted frame to frame, and List.Sort allocates a delegate.</summary>
    private static void SortFarFirst(List<TransparentItem> items)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var x = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].distanceSq < x.distanceSq)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }

    private void CollectEffects(RenderRegistry reg, int mask)
    {
        var ps = reg.ParticleSystems;
        for (var i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            if (p.particleCount == 0 || !LayerMask.Contains(mask, p.gameObject.layer)) continue;
            var centre = p.simulationSpace == ParticleSpace.World ? p.particles[0].position : p.transform.position;
            transparent.Add(new TransparentItem(Vector3.DistanceSquared(centre, camPos), TransparentKind.Particles, p, 0));
        }
        var lines = reg.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.positionCount < 2 || !LayerMask.Contains(mask, l.gameObject.layer)) continue;
            var mid = (l.GetWorldPosition(0) + l.GetWorldPosition(l.positionCount - 1)) * 0.5f;
            transparent.Add(new TransparentItem(Vector3.DistanceSquared(mid, camPos), TransparentKind.Line, l, 0));
        }
        var trails = reg.Trails;
        for (var i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (tr.positionCount < 1 || !LayerMask.Contains(mask, tr.gameObject.layer)) continue;
            transparent.Add(new TransparentItem(Vector3.DistanceSquared(tr.transform.position, camPos), TransparentKind.Trail, tr, 0));
        }
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        SortFarFirst(transparent);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var inBatch = false;
        try
        {
            for (var i = 0; i < transparent.Count; i++)
            {
                var item = transparent[i];
                switch (item.kind)
                {
                    case TransparentKind.Static:
                    case TransparentKind.Mesh:
                        if (inBatch)
                        {
                            EndImmediate();
                            inBatch = false;
                        }
                        DrawTransparentMesh(item);
                        break;
                    default:
                        if (!inBatch)
                        {
                            BeginImmediate();
                            inBatch = true;
                        }
                        if (item.kind == TransparentKind.Particles) DrawParticles((ParticleSystem)item.target);
                        else if (item.kind == TransparentKind.Line) DrawLine((LineRenderer)item.target);
                        else DrawTrail((TrailRenderer)item.target);
                        break;
                }
            }
            if (inBatch) EndImmediate();
        }
        finally
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawTransparentMesh(TransparentItem item)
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
        var gm = gpu.Get(mesh);
        if (gm == null) return;
        transparentBuffer[0] = InstanceMatrix(m, tint);
        Draw(gm, mesh, mat, transparentBuffer, 1);
    }

    /// <summary>A colour as the folded-in screen tint leaves it.</summary>
    private Color Tinted(Color c) => new(
        Mathf.Lerp(c.r, screenTint.r, screenTint.a), Mathf.Lerp(c.g, screenTint.g, screenTint.a), Mathf.Lerp(c.b, screenTint.b, screenTint.a), c.a);

    private void SetAdditive(bool on)
    {
        if (flatOk) Raylib.SetShaderValue(flatShader, locFlatAdditive, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void BeginImmediate()
    {
        Rlgl.DisableBackfaceCulling();
        // particles, lines and trails are untextured: spare the texture fetch on every pixel of a smoke cloud
        if (flatOk) Raylib.BeginShaderMode(flatShader);
    }

    private void EndImmediate()
    {
        Rlgl.DrawRenderBatchActive();
        if (flatOk) Raylib.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        SetAdditive(false);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullFront);
        DrawCalls++;
    }

    private void DrawParticles(ParticleSystem p)
    {
        // the mode change flushes what went before, so the flag set after it applies to these particles only
        Rlgl.SetBlendMode(p.additive ? BlendMode.Additive : BlendMode.Alpha);
        SetAdditive(p.additive);
        var local = p.simulationSpace == ParticleSpace.Local;
        var m = local ? p.transform.localToWorldMatrix : Matrix4x4.Identity;
        var parts = p.particles;
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var age = part.normalizedAge;
            var half = p.SizeAt(age) * 0.5f;
            var col = p.ColorAt(age);
            var pos = local ? Vector3.Transform(part.position, m) : part.position;
            var r = camRight * half;
            var u = camUp * half;
            Rlgl.Color4f(col.r, col.g, col.b, col.a);
            Vertex(pos - r - u);
            Vertex(pos + r - u);
            Vertex(pos + r + u);
            Vertex(pos - r + u);
        }
        Rlgl.End();
        DrawnObjects += parts.Length;
    }

    private void DrawLine(LineRenderer l)
    {
        var n = l.positionCount;
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i + 1 < n; i++)
        {
            var t0 = (float)i / (n - 1);
            var t1 = (float)(i + 1) / (n - 1);
            Ribbon(l.GetWorldPosition(i), l.GetWorldPosition(i + 1),
                Mathf.LerpUnclamped(l.startWidth, l.endWidth, t0) * l.widthMultiplier,
                Mathf.LerpUnclamped(l.startWidth, l.endWidth, t1) * l.widthMultiplier,
                Color.Lerp(l.startColor, l.endColor, t0), Color.Lerp(l.startColor, l.endColor, t1));
        }
        Rlgl.End();
        DrawnObjects++;
    }

    private void DrawTrail(TrailRenderer tr)
    {
        var n = tr.positionCount;
        var life = MathF.Max(tr.time, 1e-3f);
        Rlgl.Begin((int)DrawMode.Quads);
        var prev = tr.transform.position;
        var prevT = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = tr.GetPosition(i, out var age);
            var t = Mathf.Clamp01(age / life);
            if (Vector3.DistanceSquared(prev, p) > 1e-8f)
            {
                Ribbon(prev, p, Mathf.LerpUnclamped(tr.startWidth, tr.endWidth, prevT), Mathf.LerpUnclamped(tr.startWidth, tr.endWidth, t),
                    Color.Lerp(tr.startColor, tr.endColor, prevT), Color.Lerp(tr.startColor, tr.endColor, t));
            }
            prev = p;
            prevT = t;
        }
        Rlgl.End();
        DrawnObjects++;
    }

    /// <summary>A segment as a quad turned to face the camera.</summary>
    private void Ribbon(Vector3 a, Vector3 b, float wa, float wb, Color ca, Color cb)
    {
        var along = b - a;
        var toCam = camPos - (a + b) * 0.5f;
        var side = Vector3.Cross(along, toCam);
        var len = side.Length();
        if (len < 1e-8f) return;
        side /= len;
        var sa = side * (wa * 0.5f);
        var sb = side * (wb * 0.5f);
        Rlgl.Color4f(ca.r, ca.g, ca.b, ca.a);
        Vertex(a - sa);
        Vertex(a + sa);
        Rlgl.Color4f(cb.r, cb.g, cb.b, cb.a);
        Vertex(b + sb);
        Vertex(b - sb);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    internal static RlColor ToRl(Color c) =>
        new(GpuResources.ToByte(c.r), GpuResources.ToByte(c.g), GpuResources.ToByte(c.b), GpuResources.ToByte(c.a));

    private sealed class BatchBuffer
    {
        public Matrix4x4[] data = new Matrix4x4[8];
        public Matrix4x4[] far = [];
    }

    public void Dispose()
    {
        gpu.Dispose();
        if (litOk) Raylib.UnloadShader(litShader);
        if (skyOk) Raylib.UnloadShader(skyShader);
        if (flatOk) Raylib.UnloadShader(flatShader);
    }
}
