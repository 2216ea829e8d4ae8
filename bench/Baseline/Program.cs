/*
 * Times how fast a fixed scene can be drawn: Main reads the options, opens an uncapped window and
 * prints the average rate that Run returns. Run loads shaders, meshes and instance matrices once,
 * then redraws the scene for some untimed frames and the requested timed ones. Instance fixes the
 * matrix layout that the culling in Draw relies on. The lit draws share one material, so Pattern
 * has to run before a draw that needs another look. Within a frame the order is sky, solid props,
 * see-through things, gun and HUD, because depth and culling state is switched between them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DeadshotOps.Engine.Desktop;
using Raylib_cs;

namespace DeadshotOps.Baseline;

/// <summary>
/// The yardstick for the engine renderer: the LookAround room drawn with bare raylib calls and the game's own lit
/// shader, the best way raylib allows (room and props instanced, particles in raylib's batch), no engine in between.
/// Run under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Baseline -- --objects 1500
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var objects = 1500;
        var frames = 300;
        var cull = args.Contains("--cull");
        // The flag is taken out first, wherever it stands, so what remains can be read as pairs of
        // name and value.
        args = args.Where(static a => a != "--cull").ToArray();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            // NumberStyles.None takes digits only, so a sign, a space or a number too big for an
            // int makes ok false and leads to the usage text. Zero objects is accepted, while
            // --frames 5 is raised to 20.
            var ok = int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v);
            if (args[i] == "--objects" && ok) objects = v;
            else if (args[i] == "--frames" && ok) frames = Math.Max(v, 20);
            else
            {
                Console.Error.WriteLine("usage: DeadshotOps.Baseline [--objects N] [--frames N] [--cull]");
                return 2;
            }
        }
        // The loop stops short of a name without a value, so an odd count is caught here.
        if (args.Length % 2 != 0)
        {
            Console.Error.WriteLine("usage: DeadshotOps.Baseline [--objects N] [--frames N]");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Deadshot Ops baseline");
        // Zero means no frame cap; with one, the result would show the limit and not the drawing
        // speed.
        Raylib.SetTargetFPS(0);
        // Run loads shaders and uploads meshes, which need the graphics context that InitWindow
        // creates and CloseWindow destroys.
        var fps = Run(objects, frames, cull);
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"baseline{(cull ? " (frustum-culled)" : "")}: {objects} props, {frames} frames = {fps:0.0} fps at 1280x720"));
        return 0;
    }

    private static unsafe double Run(int objects, int frames, bool cull)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("lit shader failed to compile");
        // DrawMeshInstanced feeds its matrices to the vertex attribute whose location is in this
        // slot, so the shader's instanceTransform input has to be registered before the first
        // instanced draw.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        var mat = Raylib.LoadMaterialDefault();
        mat.Shader = shader;
        var skyMat = Raylib.LoadMaterialDefault();
        skyMat.Shader = sky;
        Uniform(shader, "lightDir", Vector3.Normalize(new Vector3(0.4f, -0.75f, 0.5f)));
        Uniform(shader, "lightColor", new Vector3(1.1f, 1.05f, 0.97f));
        Uniform(shader, "ambient", new Vector3(0.36f, 0.38f, 0.44f));
        Uniform(shader, "fogColor", new Vector3(0.78f, 0.82f, 0.86f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogDensity"), 0.012f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lit"), 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "patternScale"), 1f, ShaderUniformDataType.Float);
        Uniform(sky, "skyTop", new Vector3(0.22f, 0.42f, 0.75f));
        Uniform(sky, "skyHorizon", new Vector3(0.78f, 0.82f, 0.86f));
        Uniform(sky, "skyBottom", new Vector3(0.30f, 0.28f, 0.25f));
        Raylib.SetShaderValue(sky, Raylib.GetShaderLocation(sky, "skyExponent"), 0.7f, ShaderUniformDataType.Float);
        var locPattern = Raylib.GetShaderLocation(shader, "pattern");
        var locView = Raylib.GetShaderLocation(shader, "viewPos");

        // the engine's own shapes (same vertex counts as the LookAround scene), uploaded with bare raylib calls
        var cube = Upload(DeadshotOps.Engine.Mesh.Cube);
        var cylinder = Upload(DeadshotOps.Engine.Mesh.Cylinder);
        var sphere = Upload(DeadshotOps.Engine.Mesh.Sphere);
        var dome = Raylib.GenMeshSphere(1f, 10, 16);

        // The fixed seed gives the same room on each run. Each R call moves the sequence on, so
        // adding or reordering one changes what is placed after it, down to the smoke and sparks.
        var rng = new Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        // Rounds up so the fullest kind fits: 1500 objects give 500 slots each, while 1501 give
        // 501, which the crates fill and the other two leave one short. The counts nc, nb and nr
        // say how much of each array is in use.
        var perKind = (objects + 2) / 3;
        var crates = new Matrix4x4[perKind];
        var barrels = new Matrix4x4[perKind];
        var rocks = new Matrix4x4[perKind];
        // Scratch space for Draw, one array per kind and as long as the full set, so culling needs
        // no new array per frame and can't run past the end.
        var visible = new[] { new Matrix4x4[perKind], new Matrix4x4[perKind], new Matrix4x4[perKind] };
        int nc = 0, nb = 0, nr = 0;
        for (var i = 0; i < objects; i++)
        {
            var x = R(-37, 37);
            var z = R(-37, 37);
            var tint = R(0.7f, 1f);
            switch (i % 3)
            {
                case 0: crates[nc++] = Instance(Matrix4x4.CreateRotationY(R(0, 1.5f)) * Matrix4x4.CreateTranslation(x, 0.5f, z), tint); break;
                case 1: barrels[nb++] = Instance(Matrix4x4.CreateScale(0.8f, 0.6f, 0.8f) * Matrix4x4.CreateTranslation(x, 0.6f, z), tint); break;
                default:
                    // The centre follows the scale, so smaller rocks sit lower: s = 0.5 gives a
                    // vertical scale of 0.4 and a centre at 0.2.
                    var s = R(0.3f, 0.9f);
                    rocks[nr++] = Instance(Matrix4x4.CreateScale(s, s * 0.8f, s) * Matrix4x4.CreateTranslation(x, s * 0.4f, z), tint);
                    break;
            }
        }
        var room = new List<Matrix4x4>
        {
            Instance(Matrix4x4.CreateScale(80, 0.5f, 80) * Matrix4x4.CreateTranslation(0, -0.25f, 0), 1),
            Instance(Matrix4x4.CreateScale(80, 6, 1) * Matrix4x4.CreateTranslation(0, 3, 40), 1),
            Instance(Matrix4x4.CreateScale(80, 6, 1) * Matrix4x4.CreateTranslation(0, 3, -40), 1),
            Instance(Matrix4x4.CreateScale(1, 6, 80) * Matrix4x4.CreateTranslation(40, 3, 0), 1),
            Instance(Matrix4x4.CreateScale(1, 3, 80) * Matrix4x4.CreateTranslation(-40, 1.5f, 0), 1),
        };
        for (var i = 0; i < 6; i++) room.Add(Instance(Matrix4x4.CreateScale(1.2f, 6, 1.2f) * Matrix4x4.CreateTranslation(-25 + i * 10, 3, 12), 1));
        var roomArr = room.ToArray();
        var spinner = new Matrix4x4[1];
        var gun = new Matrix4x4[3];

        // as in the scene: ~75 growing smoke puffs, ~50 sparks, a glass pane
        var particles = new Vector3[75];
        for (var i = 0; i < particles.Length; i++) particles[i] = new Vector3(R(-4.5f, -3.5f), R(0.2f, 4f), R(7.5f, 8.5f));
        var sparks = new Vector3[50];
        for (var i = 0; i < sparks.Length; i++) sparks[i] = new Vector3(R(3f, 5f), R(0f, 2f), R(7f, 9f));
        var glass = new[] { Instance(Matrix4x4.CreateScale(1.5f, 3f, 0.2f) * Matrix4x4.CreateTranslation(3, 1.5f, 4), 1) };
        // Instance writes 1 here, so the pane's own value has to be set after that call.
        glass[0].M44 = 0.35f;

        var clock = Stopwatch.StartNew();
        var start = 0.0;
        const int warmup = 10;
        for (var f = 0; f < frames + warmup; f++)
        {
            // The clock is read at the start of frame 10, which keeps the warm-up out of the
            // result: with 300 frames asked for, 310 are drawn and the last 300 are timed.
            if (f == warmup) start = clock.Elapsed.TotalSeconds;
            var t = (float)clock.Elapsed.TotalSeconds;
            // The camera turns with real time, 0.1 radians a second, and not by frame number, so
            // how far it sweeps depends on how long the run lasts.
            var yaw = t * 0.1f;
            var eye = new Vector3(0, 1.7f, -8);
            var fwd = new Vector3(MathF.Sin(yaw), -0.08f, MathF.Cos(yaw));
            var cam = new Camera3D(eye, eye + fwd, Vector3.UnitY, 65f, CameraProjection.Perspective);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(198, 209, 219, 255));
            Raylib.BeginMode3D(cam);
            // The dome is centred on the eye and drawn without depth test or depth writes, so
            // whatever comes later covers it at any distance. Culling is off because the camera is
            // inside the sphere. The depth state must be back on before the room is drawn, or
            // nearer surfaces would not hide farther ones.
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(dome, skyMat, Matrix4x4.Transpose(Matrix4x4.CreateScale(150f) * Matrix4x4.CreateTranslation(eye)));
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Uniform(shader, "viewPos", eye);
            Pattern(ref mat, locPattern, 1, new Color(140, 140, 133, 255));
            Raylib.DrawMeshInstanced(cube, mat, roomArr, roomArr.Length);
            // Must match the eye, direction and 65 degree angle given to cam, or Draw could drop
            // props that are on screen. It is built in both modes, and Draw ignores it when cull
            // is false. The camera takes degrees and this projection radians, hence the
            // conversion.
            var frustum = DeadshotOps.Engine.Frustum.FromViewProjection(
                Matrix4x4.CreateLookAt(eye, eye + fwd, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(65f * MathF.PI / 180f, 1280f / 720f, 0.1f, 300f));
            Pattern(ref mat, locPattern, 2, new Color(158, 117, 66, 255));
            // The last argument is one bounding radius for the whole kind, so it must cover the
            // largest instance; rocks, for example, are scaled by up to 0.9.
            Draw(cube, mat, crates, nc, visible[0], cull, frustum, 0.9f);
            Pattern(ref mat, locPattern, 3, new Color(64, 107, 71, 255));
            Draw(cylinder, mat, barrels, nb, visible[1], cull, frustum, 1.2f);
            Pattern(ref mat, locPattern, 3, new Color(128, 128, 128, 255));
            Draw(sphere, mat, rocks, nr, visible[2], cull, frustum, 0.6f);
            // Scale, then spin, then move: with the translation before the rotation, the cube
            // would swing around the origin instead of turning in place.
            spinner[0] = Instance(Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateFromYawPitchRoll(t, t * 0.4f, 0) * Matrix4x4.CreateTranslation(0, 2, 6), 1);
            Pattern(ref mat, locPattern, 0, new Color(230, 191, 51, 255));
            Raylib.DrawMeshInstanced(cube, mat, spinner, 1);
            // particles and the laser through raylib's batch
            Rlgl.DisableDepthMask();
            // Depth writes stay off until the laser is drawn, so see-through pieces are still
            // hidden by solid ones but don't hide each other. With culling off, the flat quads
            // show from either side.
            Rlgl.DisableBackfaceCulling();
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(160, 160, 165, 90);
            foreach (var p in particles)
            {
                // Half the puff's width, growing with height: 0.25 at y = 0.2 and 1.01 at y = 4.
                var h = 0.25f + (p.Y - 0.2f) * 0.2f;
                Rlgl.Vertex3f(p.X - h, p.Y - h, p.Z);
                Rlgl.Vertex3f(p.X + h, p.Y - h, p.Z);
                Rlgl.Vertex3f(p.X + h, p.Y + h, p.Z);
                Rlgl.Vertex3f(p.X - h, p.Y + h, p.Z);
            }
            Rlgl.Color4ub(255, 200, 80, 255);
            foreach (var p in sparks)
            {
                Rlgl.Vertex3f(p.X - 0.04f, p.Y - 0.04f, p.Z);
                Rlgl.Vertex3f(p.X + 0.04f, p.Y - 0.04f, p.Z);
                Rlgl.Vertex3f(p.X + 0.04f, p.Y + 0.04f, p.Z);
                Rlgl.Vertex3f(p.X - 0.04f, p.Y + 0.04f, p.Z);
            }
            Rlgl.End();
            // The vertices above are only queued and take the depth and culling state in force at
            // the flush, so it has to come before culling is turned back on for the glass.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            // No other Pattern call comes before the gun, so this colour and pattern number carry
            // over to it.
            Pattern(ref mat, locPattern, 0, new Color(128, 204, 255, 255));
            Raylib.DrawMeshInstanced(cube, mat, glass, 1);
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawLine3D(new Vector3(-10, 1.2f, 20), new Vector3(10, 1.8f, 3), Color.Red);
            // Flushes the laser while depth writes and culling are still off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            // the gun over everything after a depth-only clear
            Rlgl.DrawRenderBatchActive();
            // ClearScreenBuffers clears colour as well as depth. Masking the colour channels keeps
            // the picture, and with the depth gone the gun can't be hidden by a wall close to the
            // eye. The mask must be lifted again or nothing later would show.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            // The gun has its own camera at the origin, so its coordinates are relative to the
            // view and it stays put while the main camera turns. Looking along +Z with Y up,
            // negative x is on the right of the screen.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 32f, CameraProjection.Perspective));
            gun[0] = Instance(Matrix4x4.CreateScale(0.09f, 0.12f, 0.5f) * Matrix4x4.CreateTranslation(-0.28f, -0.25f, 0.7f), 0.2f);
            gun[1] = Instance(Matrix4x4.CreateScale(0.04f, 0.04f, 0.4f) * Matrix4x4.CreateTranslation(-0.28f, -0.22f, 1.1f), 0.2f);
            gun[2] = Instance(Matrix4x4.CreateScale(0.07f, 0.18f, 0.08f) * Matrix4x4.CreateTranslation(-0.28f, -0.37f, 0.62f), 0.2f);
            Raylib.DrawMeshInstanced(cube, mat, gun, 3);
            Raylib.EndMode3D();
            // a HUD corner and a panel of widgets like the scene's
            Raylib.DrawRectangle(10, 10, 260, 70, new Color(0, 0, 0, 128));
            Raylib.DrawText("BASELINE", 20, 16, 24, Color.White);
            Raylib.DrawText(Raylib.GetFPS().ToString(CultureInfo.InvariantCulture), 20, 48, 20, Color.White);
            // Positions are fixed pixels for a 1280 pixel wide window: the panel ends at 957 + 307
            // = 1264, 16 pixels from the right edge.
            Raylib.DrawRectangle(957, 16, 307, 253, new Color(18, 28, 51, 217));
            Raylib.DrawRectangle(984, 76, 253, 43, new Color(217, 140, 31, 255));
            Raylib.DrawRectangle(984, 193, 253, 17, new Color(64, 71, 89, 255));
            Raylib.DrawRectangle(984, 193, 68, 17, new Color(89, 179, 242, 255));
            Raylib.DrawRectangle(1045, 180, 15, 27, Color.White);
            Raylib.DrawRectangle(984, 222, 27, 27, new Color(64, 71, 89, 255));
            Raylib.DrawText("RENDERER CHECK", 1010, 30, 22, Color.White);
            Raylib.DrawText("SPIN FASTER", 1050, 88, 20, Color.White);
            Raylib.DrawText("Clicks: 0", 1070, 130, 18, Color.White);
            Raylib.DrawText("Fog density 0.012", 1040, 160, 16, Color.White);
            Raylib.DrawText("Smoke", 1024, 226, 18, Color.White);
            Raylib.DrawRectangle(630, 359, 20, 2, Color.White);
            Raylib.DrawRectangle(639, 350, 2, 20, Color.White);
            Raylib.EndDrawing();
        }
        var seconds = clock.Elapsed.TotalSeconds - start;
        return frames / seconds;
    }

    /// <summary>Copies an engine mesh into raylib's buffers (raylib frees them, so they come from its allocator).</summary>
    private static unsafe Mesh Upload(DeadshotOps.Engine.Mesh m)
    {
        // Sizes below are in bytes: a position or normal is three floats (12), a texture
        // coordinate two (8), an index one ushort (2). The engine mesh must have a normal and a uv
        // for each vertex, since the loop reads them by vertex number.
        var n = m.vertexCount;
        var rl = new Mesh { VertexCount = n, TriangleCount = m.triangleCount };
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        rl.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        rl.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        rl.Indices = (ushort*)Raylib.MemAlloc((uint)(m.triangles.Length * 2));
        for (var i = 0; i < n; i++)
        {
            rl.Vertices[i * 3] = m.vertices[i].X;
            rl.Vertices[i * 3 + 1] = m.vertices[i].Y;
            rl.Vertices[i * 3 + 2] = m.vertices[i].Z;
            rl.Normals[i * 3] = m.normals[i].X;
            rl.Normals[i * 3 + 1] = m.normals[i].Y;
            rl.Normals[i * 3 + 2] = m.normals[i].Z;
            rl.TexCoords[i * 2] = m.uv[i].X;
            rl.TexCoords[i * 2 + 1] = m.uv[i].Y;
        }
        // Indices are cut to 16 bits, so the highest usable one is 65,535; 65,536 would wrap to 0.
        for (var i = 0; i < m.triangles.Length; i++) rl.Indices[i] = (ushort)m.triangles[i];
        // Passed by reference because the upload stores the buffer ids in rl, so the struct may
        // only be returned after this call.
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    /// <summary>Draws the instances, or only those whose bounding sphere is in view (the same test the engine makes).</summary>
    private static void Draw(Mesh mesh, Material mat, Matrix4x4[] all, int n, Matrix4x4[] scratch, bool cull, DeadshotOps.Engine.Frustum f, float radius)
    {
        if (!cull)
        {
            // Uses n and not the array length, as the end of the array may be unfilled.
            Raylib.DrawMeshInstanced(mesh, mat, all, n);
            return;
        }
        var k = 0;
        for (var i = 0; i < n; i++)
        {
            // Instance transposes the matrix, so the position is in the fourth column: a crate at
            // x = 5, z = -3 has M14 = 5, M24 = 0.5 and M34 = -3.
            if (f.Intersects(new Vector3(all[i].M14, all[i].M24, all[i].M34), radius)) scratch[k++] = all[i];
        }
        if (k > 0) Raylib.DrawMeshInstanced(mesh, mat, scratch, k);
    }

    /// <summary>raylib's layout with the tint (grey level) in the spare row our shader reads.</summary>
    private static Matrix4x4 Instance(Matrix4x4 world, float tint)
    {
        // System.Numerics keeps the translation in the fourth row and raylib expects it in the
        // fourth column. After the transpose, the fourth row of a scale, rotation and translation
        // matrix is just 0, 0, 0, 1, so it can carry the tint without losing anything.
        var x = Matrix4x4.Transpose(world);
        x.M41 = tint;
        x.M42 = tint;
        x.M43 = tint;
        x.M44 = 1f;
        return x;
    }

    private static unsafe void Pattern(ref Material mat, int loc, int pattern, Color color)
    {
        // Maps is a pointer, so the colour is written to memory that copies of this material
        // share. Both settings last until the next call.
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.SetShaderValue(mat.Shader, loc, pattern, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Looks the location up by name on each call; a name the shader doesn't have gives -1 and the
    /// value is dropped without an error.
    /// </summary>
    private static void Uniform(Shader s, string name, Vector3 v) =>
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
}
