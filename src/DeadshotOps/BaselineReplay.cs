using System.Numerics;
using DeadshotOps.Engine.Desktop;
using Raylib_cs;
using EngineColor = DeadshotOps.Engine.Color;
using EngineMaterial = DeadshotOps.Engine.Material;
using EngineMesh = DeadshotOps.Engine.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace DeadshotOps;

/// <summary>
/// The yardstick for the renderer: draws a recorded frame list with bare raylib calls and the game's own shaders:
/// the same meshes, materials, instance matrices and camera path, no engine in between (no culling, sorting or
/// scene walk: the list already holds what was drawn). Meshes go through the same lean instanced draw as the game's
/// (<see cref="InstancedMeshes"/>), so the yardstick pays no per-call set-up that the game has learnt to skip. The benchmark plays it a chunk at a time, between chunks of
/// the game, so both see the same machine; the shaders load once and each mesh uploads once, before the clock of
/// the first chunk that draws it. Needs the window to be open.
/// A chunk can also be played with the HUD the game drew (<see cref="Hud"/>): the recorded widgets and OnGUI commands
/// drawn after the 3-D picture with the very calls the game's drawers draw them with, timed apart from the 3-D-only play.
/// </summary>
public sealed unsafe class BaselineReplay : IDisposable
{
    private readonly Shader sky;
    private readonly Shader[] lit = new Shader[LitVariant.Count];
    private RlMaterial skyMat;
    private RlMesh dome;
    // per variant, as the game has them
    private readonly int[] locLightDir = new int[LitVariant.Count], locLightColor = new int[LitVariant.Count], locAmbient = new int[LitVariant.Count];
    private readonly int[] locFogColor = new int[LitVariant.Count], locFog = new int[LitVariant.Count], locView = new int[LitVariant.Count];
    private readonly int[] locPatternScale = new int[LitVariant.Count], locPatternColor = new int[LitVariant.Count];
    private readonly int[] locEmission = new int[LitVariant.Count], locLit = new int[LitVariant.Count];
    private readonly int[] locMvp = new int[LitVariant.Count], locColDiffuse = new int[LitVariant.Count], locInstance = new int[LitVariant.Count];
    private readonly int locTop, locHorizon, locBottom, locExp;
    private readonly Camera3D dummy = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
    private readonly Dictionary<EngineMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private Matrix4x4[] buffer = new Matrix4x4[1024];
    private long drawTicks, hudTicks;
    private bool disposed;
    private readonly SceneTarget target = new();
    private readonly bool[] mvpSet = new bool[LitVariant.Count];

    /// <param name="frames">How many frames all the chunks together will replay (the timings' buffers are sized once).</param>
    /// <param name="renderScale">The share of the window's width and height the game draws its 3-D picture at: the replay draws at the same.</param>
    public BaselineReplay(int frames, float renderScale = 1f)
    {
        Timings = new FrameTimings(frames);
        HudTimings = new FrameTimings(frames);
        target.Scale = renderScale;
        for (var i = 0; i < LitVariant.Count; i++)
        {
            var v = LitVariant.FromIndex(i);
            var s = lit[i] = Raylib.LoadShaderFromMemory(Shaders.LitVertexFor(v), Shaders.LitFragmentFor(v));
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = locInstance[i] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
            locMvp[i] = s.Locs[(int)ShaderLocationIndex.MatrixMvp];
            locColDiffuse[i] = s.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            locLightDir[i] = L(s, "lightDir");
            locLightColor[i] = L(s, "lightColor");
            locAmbient[i] = L(s, "ambient");
            locFogColor[i] = L(s, "fogColor");
            locFog[i] = L(s, "fogDensity");
            locView[i] = L(s, "viewPos");
            locPatternScale[i] = L(s, "patternScale");
            locPatternColor[i] = L(s, "patternColor");
            locEmission[i] = L(s, "emission");
            locLit[i] = L(s, "lit");
        }
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        skyMat = Raylib.LoadMaterialDefault();
        skyMat.Shader = sky;
        dome = Raylib.GenMeshSphere(1f, Shaders.SkyRings, Shaders.SkySlices);
        locTop = L(sky, "skyTop");
        locHorizon = L(sky, "skyHorizon");
        locBottom = L(sky, "skyBottom");
        locExp = L(sky, "skyExponent");
    }

    private static int L(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    /// <summary>Every replayed frame's time, all of it drawing.</summary>
    public FrameTimings Timings { get; }

    /// <summary>Real time the replayed frames took, all chunks together (uploads not included).</summary>
    public double Seconds => drawTicks / (double)Stopwatch.Frequency;

    /// <summary>Draws the recorded HUD when a chunk is played with it; null: chunks play without.</summary>
    public UiDrawer? Hud { get; init; }

    /// <summary>
    /// How the replayed pictures reach the window: the game's own presenter, so a replayed frame polls, shows and
    /// hands off exactly as the game's frames do; null ends each frame with raylib's own frame end.
    /// </summary>
    public FramePresenter? Presenter { get; init; }

    /// <summary>Every frame's time when played with the HUD (see <see cref="Play"/>).</summary>
    public FrameTimings HudTimings { get; }

    /// <summary>Real time the frames played with the HUD took, all chunks together.</summary>
    public double HudSeconds => hudTicks / (double)Stopwatch.Frequency;

    /// <summary>Chunks played so far.</summary>
    public int Chunks { get; private set; }

    /// <summary>Meshes uploaded so far (a mesh changed since its upload counts again).</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// Uploads the meshes of <paramref name="list"/> not seen before, or changed since, then draws every frame of it
    /// once: the 3-D picture only, or with <paramref name="withHud"/> the recorded HUD over it too (timed apart).
    /// </summary>
    public void Play(FrameList list, bool withHud = false)
    {
        if (disposed || list.Count == 0) return;
        var hud = withHud ? Hud : null;
        if (withHud && hud == null) return;
        var draws = list.Draws;
        for (var i = 0; i < draws.Length; i++) Prepare(draws[i].mesh);
        if (!withHud) Chunks++;
        var timings = withHud ? HudTimings : Timings;
        var ui = list.Ui;
        var gui = list.Gui;

        var frames = list.Frames;
        var cameras = list.Cameras;
        var instances = list.Instances;
        var presenter = Presenter;
        var total = Stopwatch.GetTimestamp();
        var start = total;
        for (var f = 0; f < frames.Length; f++)
        {
            // a frame is start to start, as the game's are: with a late present it holds the last frame's swap
            if (f > 0)
            {
                var now = Stopwatch.GetTimestamp();
                var frameMs = (now - start) * 1000.0 / Stopwatch.Frequency;
                timings.Add(frameMs, 0, frameMs);
                start = now;
            }
            ref readonly var fr = ref frames[f];
            presenter?.BeginFrame();
            presenter?.BeforeDrawing();
            Raylib.BeginDrawing();
            var windowW = Raylib.GetScreenWidth();
            var windowH = Raylib.GetScreenHeight();
            target.Begin(windowW, windowH);
            for (var v = 0; v < LitVariant.Count; v++)
            {
                Raylib.SetShaderValue(lit[v], locLightDir[v], fr.lightDir, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(lit[v], locLightColor[v], fr.lightColor, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(lit[v], locAmbient[v], fr.ambient, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(lit[v], locFogColor[v], fr.fogColor, ShaderUniformDataType.Vec3);
            }
            for (var c = fr.firstCamera; c < fr.firstCamera + fr.cameraCount; c++)
            {
                ref readonly var ce = ref cameras[c];
                var cam = ce.camera;
                switch (cam.clear)
                {
                    case Engine.CameraClearFlags.Skybox or Engine.CameraClearFlags.SolidColor:
                        Raylib.ClearBackground(Rl(cam.background));
                        break;
                    case Engine.CameraClearFlags.Depth:
                        DepthClear.Now();
                        break;
                }
                Raylib.BeginMode3D(dummy);
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.projection));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.view));
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
                for (var v = 0; v < LitVariant.Count; v++)
                {
                    Raylib.SetShaderValue(lit[v], locView[v], cam.position, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(lit[v], locFog[v], cam.fogDensity, ShaderUniformDataType.Float);
                }
                // the draws go through the lean instanced path the game's meshes take: a program stays bound from
                // one draw to the next and takes the camera's matrix at its first draw, so the yardstick pays no
                // per-call set-up the game does not
                var mvp = InstancedMeshes.CameraMatrix();
                Array.Fill(mvpSet, false);
                var program = -1;
                EngineMaterial? bound = null;
                for (var k = ce.firstDraw; k <= ce.firstDraw + ce.drawCount; k++)
                {
                    // the sky where the game drew it: after the opaque draws, at the far plane
                    if (k - ce.firstDraw == ce.skyAfter && cam.clear == Engine.CameraClearFlags.Skybox)
                    {
                        Raylib.SetShaderValue(sky, locTop, V(cam.skyTop), ShaderUniformDataType.Vec3);
                        Raylib.SetShaderValue(sky, locHorizon, V(cam.background), ShaderUniformDataType.Vec3);
                        Raylib.SetShaderValue(sky, locBottom, V(cam.skyBottom), ShaderUniformDataType.Vec3);
                        Raylib.SetShaderValue(sky, locExp, cam.skyExponent, ShaderUniformDataType.Float);
                        EndLean(ref program);
                        Rlgl.DisableDepthMask();
                        Rlgl.DisableBackfaceCulling();
                        Raylib.DrawMesh(dome, skyMat, Matrix4x4.Transpose(Matrix4x4.CreateScale(cam.skyRadius) * Matrix4x4.CreateTranslation(cam.position)));
                        Rlgl.EnableDepthMask();
                        Rlgl.EnableBackfaceCulling();
                        Rlgl.SetCullFace(0);
                    }
                    if (k == ce.firstDraw + ce.drawCount) break;
                    ref readonly var d = ref draws[k];
                    if (!ReferenceEquals(bound, d.material))
                    {
                        bound = d.material;
                        var m = d.material;
                        var v = LitVariant.For(m);
                        var i = v.Index;
                        if (program != i)
                        {
                            Rlgl.EnableShader(lit[i].Id);
                            program = i;
                            if (!mvpSet[i] && locMvp[i] >= 0) Rlgl.SetUniformMatrix(locMvp[i], mvp);
                            mvpSet[i] = true;
                            if (v.textured)
                            {
                                // the replay draws no texture of the game's: raylib's white one, as its material did
                                Rlgl.ActiveTextureSlot(0);
                                Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
                            }
                        }
                        var rc = Rl(m.color);
                        var diffuse = new Vector4(rc.R / 255f, rc.G / 255f, rc.B / 255f, rc.A / 255f);
                        if (locColDiffuse[i] >= 0) Rlgl.SetUniform(locColDiffuse[i], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
                        if (v.pattern != Engine.SurfacePattern.None)
                        {
                            Raylib.SetShaderValue(lit[i], locPatternScale[i], m.patternScale, ShaderUniformDataType.Float);
                            Raylib.SetShaderValue(lit[i], locPatternColor[i], V(m.patternColor), ShaderUniformDataType.Vec3);
                        }
                        Raylib.SetShaderValue(lit[i], locEmission[i], V(m.emission), ShaderUniformDataType.Vec3);
                        Raylib.SetShaderValue(lit[i], locLit[i], m.isLit ? 1f : 0f, ShaderUniformDataType.Float);
                    }
                    if (d.material.isTransparent) Rlgl.DisableDepthMask();
                    if (buffer.Length < d.count) buffer = new Matrix4x4[InstancedMeshes.CapacityFor(d.count)];
                    InstancedMeshes.ToGlOrder(instances.Slice(d.firstInstance, d.count), buffer);
                    var gm = meshes[d.mesh];
                    if (gm.mesh.VaoId != 0)
                    {
                        fixed (Matrix4x4* data = buffer) InstancedMeshes.Draw(gm, locInstance[program], data, d.count);
                    }
                    if (d.material.isTransparent) Rlgl.EnableDepthMask();
                }
                EndLean(ref program);
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
            }
            target.End(windowW, windowH);
            // the HUD at full size over the picture, as the game draws it
            hud?.DrawRecorded(ui.Slice(fr.firstUi, fr.uiCount), gui.Slice(fr.firstGui, fr.guiCount), windowH);
            if (presenter != null) presenter.AfterDrawing();
            else Raylib.EndDrawing();
        }
        // the chunk's last picture goes up on the replay's clock, and the game's next frame starts with none waiting
        presenter?.ShowPending();
        var lastMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        timings.Add(lastMs, 0, lastMs);
        if (withHud) hudTicks += Stopwatch.GetTimestamp() - total;
        else drawTicks += Stopwatch.GetTimestamp() - total;
    }

    // GL left as raylib expects it before it draws itself: no program, vertex array or texture of the lean path bound
    private static void EndLean(ref int program)
    {
        if (program < 0) return;
        program = -1;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void Prepare(EngineMesh m)
    {
        if (meshes.TryGetValue(m, out var u))
        {
            if (u.version == m.version) return;
            // changed since its upload (a mesh the game rebuilt): the replay draws it as the game drew it now
            GpuResources.Free(u);
        }
        meshes[m] = new GpuMesh { mesh = Upload(m), version = m.version, valid = true };
        Uploads++;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        target.Dispose();
        foreach (var u in meshes.Values) GpuResources.Free(u);
        meshes.Clear();
        Raylib.UnloadMesh(dome);
        foreach (var s in lit) Raylib.UnloadShader(s);
        Raylib.UnloadShader(sky);
        // the materials' shaders went above; their map arrays are raylib's to free
        Raylib.MemFree(skyMat.Maps);
    }

    private static Vector3 V(EngineColor c) => new(c.r, c.g, c.b);

    private static Raylib_cs.Color Rl(EngineColor c) =>
        new((byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));

    /// <summary>Copies an engine mesh into raylib's buffers (raylib frees them, so they come from its allocator).</summary>
    private static RlMesh Upload(EngineMesh m)
    {
        var n = m.vertexCount;
        var rl = new RlMesh { VertexCount = n, TriangleCount = m.triangleCount };
        if (n == 0 || n > ushort.MaxValue) return rl;
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        rl.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        rl.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        rl.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        rl.Indices = (ushort*)Raylib.MemAlloc((uint)(m.triangles.Length * 2));
        var v = m.vertices;
        var nn = m.normals;
        var uv = m.uv;
        var c = m.colors;
        for (var i = 0; i < n; i++)
        {
            rl.Vertices[i * 3] = v[i].X;
            rl.Vertices[i * 3 + 1] = v[i].Y;
            rl.Vertices[i * 3 + 2] = v[i].Z;
            var ni = nn.Length == n ? nn[i] : Vector3.UnitY;
            rl.Normals[i * 3] = ni.X;
            rl.Normals[i * 3 + 1] = ni.Y;
            rl.Normals[i * 3 + 2] = ni.Z;
            var t = uv.Length == n ? uv[i] : Vector2.Zero;
            rl.TexCoords[i * 2] = t.X;
            rl.TexCoords[i * 2 + 1] = t.Y;
            var col = Rl(c.Length == n ? c[i] : EngineColor.white);
            rl.Colors[i * 4] = col.R;
            rl.Colors[i * 4 + 1] = col.G;
            rl.Colors[i * 4 + 2] = col.B;
            rl.Colors[i * 4 + 3] = col.A;
        }
        var tris = m.triangles;
        for (var i = 0; i < tris.Length; i++) rl.Indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }
}
