using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// The renderer's programs (the lit one in a variant per kind of material, the sky dome, flat effects) with their
/// uniform locations, and raylib's own material for when the lit one does not compile. Must be created after the
/// window is open.
/// </summary>
internal sealed unsafe class ShaderSet : IDisposable
{
    /// <summary>One compiled variant of the lit program, with its own material (albedo colour and texture) and uniform locations.</summary>
    internal sealed class LitProgram
    {
        public Shader shader;
        public RlMaterial material;
        public int locLightDir, locLightColor, locAmbient, locFogColor, locFogDensity, locViewPos;
        public int locPatternScale, locPatternColor, locEmission, locLit, locScreenTint;
        public int locMvp, locColDiffuse, locInstance;
        public bool textured, patterned;

        /// <summary>The material whose values the program's uniforms hold now; null when unknown.</summary>
        public Material? boundMaterial;

        /// <summary>The texture a textured material of this program draws with (set with its uniforms).</summary>
        public uint textureId;

        /// <summary>The camera whose view the program's matrix uniform holds.</summary>
        public int cameraStamp = -1;
    }

    // the per-pixel fogged variants are made up front; the per-vertex fogged ones when first asked for
    private readonly LitProgram?[] lit = new LitProgram?[LitVariant.Count];
    private readonly bool[] failed = new bool[LitVariant.Count];

    // the frame's and the camera's values, for a program made in the middle of a frame
    private Vector3 frameDir, frameCol, frameAmb, frameFog, cameraPos;
    private Vector4 frameTint;
    private float cameraFog;
    private readonly RlTexture defaultTexture;
    private readonly Shader skyShader;
    private readonly Shader flatShader;
    private RlMaterial skyMaterial;
    private RlMaterial fallbackMaterial;

    private readonly int locSkyTop, locSkyHorizon, locSkyBottom, locSkyExponent;
    private readonly int locSkyTint, locFlatTint, locFlatAdditive;

    public ShaderSet()
    {
        defaultTexture = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        fallbackMaterial = Raylib.LoadMaterialDefault();

        LitOk = true;
        for (var i = 0; i < LitVariant.PixelFogCount && LitOk; i++)
        {
            LitOk = Load(LitVariant.FromIndex(i), out var p);
            lit[i] = p;
        }
        if (!LitOk)
        {
            for (var i = 0; i < LitVariant.Count; i++)
            {
                if (lit[i] is { } p && p.shader.Id != 0 && p.shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(p.shader);
                lit[i] = null;
            }
        }

        flatShader = Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragment);
        FlatOk = Raylib.IsShaderValid(flatShader) && flatShader.Id != Rlgl.GetShaderIdDefault();
        if (!FlatOk) Debug.LogWarning("The flat effects shader failed to compile; particles use raylib's own.");
        else
        {
            locFlatTint = Raylib.GetShaderLocation(flatShader, "screenTint");
            locFlatAdditive = Raylib.GetShaderLocation(flatShader, "additive");
        }

        skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        SkyOk = Raylib.IsShaderValid(skyShader) && skyShader.Id != Rlgl.GetShaderIdDefault();
        if (SkyOk)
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

    private bool Load(LitVariant v, out LitProgram program)
    {
        program = new LitProgram { textured = v.textured, patterned = v.pattern != SurfacePattern.None };
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertexFor(v), Shaders.LitFragmentFor(v));
        program.shader = shader;
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.LogError("The lit shader (" + v + ") failed to compile (see the GL log above); falling back to "
                + (v.vertexFog ? "the same program fogged per pixel." : "raylib's unlit shader."));
            return false;
        }
        var instLoc = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        if (instLoc < 0)
        {
            Debug.LogError("Lit shader has no instanceTransform attribute; drawing unlit.");
            return false;
        }
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instLoc;
        program.locInstance = instLoc;
        program.locMvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        program.locColDiffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        program.material = Raylib.LoadMaterialDefault();
        program.material.Shader = shader;
        program.material.Maps[(int)MaterialMapIndex.Albedo].Texture = defaultTexture;
        program.locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        program.locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        program.locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        program.locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        program.locFogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        program.locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        program.locPatternScale = Raylib.GetShaderLocation(shader, "patternScale");
        program.locPatternColor = Raylib.GetShaderLocation(shader, "patternColor");
        program.locEmission = Raylib.GetShaderLocation(shader, "emission");
        program.locLit = Raylib.GetShaderLocation(shader, "lit");
        program.locScreenTint = Raylib.GetShaderLocation(shader, "screenTint");
        return true;
    }

    public bool LitOk { get; }
    public bool SkyOk { get; }
    public bool FlatOk { get; }

    public RlMaterial SkyMaterial => skyMaterial;

    /// <summary>raylib's own material: one draw per object, colour through the material.</summary>
    public ref RlMaterial FallbackMaterial => ref fallbackMaterial;

    /// <summary>The frame's light, fog colour and full-window tint, in every variant.</summary>
    public void SetFrame(Vector3 dir, Vector3 col, Vector3 amb, Vector3 fogColor, Vector4 tint)
    {
        (frameDir, frameCol, frameAmb, frameFog, frameTint) = (dir, col, amb, fogColor, tint);
        foreach (var p in lit)
        {
            if (p == null) continue;
            Raylib.SetShaderValue(p.shader, p.locScreenTint, tint, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(p.shader, p.locLightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.shader, p.locLightColor, col, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.shader, p.locAmbient, amb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.shader, p.locFogColor, fogColor, ShaderUniformDataType.Vec3);
        }
        if (SkyOk) Raylib.SetShaderValue(skyShader, locSkyTint, tint, ShaderUniformDataType.Vec4);
        if (FlatOk) Raylib.SetShaderValue(flatShader, locFlatTint, tint, ShaderUniformDataType.Vec4);
    }

    /// <summary>Where the camera stands (for the fog) and how dense its fog is, in every variant.</summary>
    public void SetCamera(Vector3 viewPos, float fogDensity)
    {
        (cameraPos, cameraFog) = (viewPos, fogDensity);
        foreach (var p in lit)
        {
            if (p == null) continue;
            Raylib.SetShaderValue(p.shader, p.locViewPos, viewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.shader, p.locFogDensity, fogDensity, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The variant that draws <paramref name="mat"/>.</summary>
    public LitProgram ProgramFor(Material mat) => Program(LitVariant.For(mat));

    /// <summary>Bumped each time a program is made after start-up: GL's program in use has changed then.</summary>
    public int LateCompiles { get; private set; }

    /// <summary>
    /// The program of <paramref name="v"/>, made on first use (with the frame's and the camera's values set on it);
    /// one that does not compile is drawn by its per-pixel fogged twin, and the failure is logged once.
    /// </summary>
    private LitProgram Program(LitVariant v)
    {
        var i = v.Index;
        if (lit[i] is { } p) return p;
        if (!failed[i])
        {
            LateCompiles++;
            if (Load(v, out var made))
            {
                lit[i] = made;
                Raylib.SetShaderValue(made.shader, made.locScreenTint, frameTint, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(made.shader, made.locLightDir, frameDir, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(made.shader, made.locLightColor, frameCol, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(made.shader, made.locAmbient, frameAmb, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(made.shader, made.locFogColor, frameFog, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(made.shader, made.locViewPos, cameraPos, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(made.shader, made.locFogDensity, cameraFog, ShaderUniformDataType.Float);
                return made;
            }
            failed[i] = true;
            if (made.shader.Id != 0 && made.shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(made.shader);
        }
        return lit[v.PixelFogged.Index]!;
    }

    /// <summary>Forgets which material each variant's uniforms hold (a material may have changed since).</summary>
    public void ForgetBoundMaterials()
    {
        foreach (var p in lit)
        {
            if (p != null) p.boundMaterial = null;
        }
    }

    /// <summary>
    /// Sets <paramref name="mat"/>'s colour, pattern and light switch on <paramref name="p"/>, which must be the
    /// program in use, with the very values raylib's material path gives them (the colour in 8-bit steps).
    /// </summary>
    public void SetMaterialUniforms(LitProgram p, Material mat, GpuResources gpu)
    {
        p.boundMaterial = mat;
        var c = RaylibRenderer.ToRl(mat.color);
        var diffuse = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (p.locColDiffuse >= 0) Rlgl.SetUniform(p.locColDiffuse, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        if (p.textured)
        {
            RlTexture? tex = mat.mainTexture != null ? gpu.Get(mat.mainTexture) : null;
            p.textureId = (tex ?? defaultTexture).Id;
        }
        if (p.patterned)
        {
            var scale = mat.patternScale;
            var second = new Vector3(mat.patternColor.r, mat.patternColor.g, mat.patternColor.b);
            if (p.locPatternScale >= 0) Rlgl.SetUniform(p.locPatternScale, &scale, (int)ShaderUniformDataType.Float, 1);
            if (p.locPatternColor >= 0) Rlgl.SetUniform(p.locPatternColor, &second, (int)ShaderUniformDataType.Vec3, 1);
        }
        var emission = new Vector3(mat.emission.r, mat.emission.g, mat.emission.b);
        var lit = mat.isLit ? 1f : 0f;
        if (p.locEmission >= 0) Rlgl.SetUniform(p.locEmission, &emission, (int)ShaderUniformDataType.Vec3, 1);
        if (p.locLit >= 0) Rlgl.SetUniform(p.locLit, &lit, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Sets <paramref name="mat"/>'s colour, texture and pattern on the variant that draws it; returns that variant's material.</summary>
    public RlMaterial BindMaterial(Material mat, GpuResources gpu)
    {
        var p = ProgramFor(mat);
        p.boundMaterial = mat;
        p.material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibRenderer.ToRl(mat.color);
        if (p.textured)
        {
            RlTexture? tex = mat.mainTexture != null ? gpu.Get(mat.mainTexture) : null;
            p.material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? defaultTexture;
        }
        if (p.patterned)
        {
            Raylib.SetShaderValue(p.shader, p.locPatternScale, mat.patternScale, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(p.shader, p.locPatternColor, new Vector3(mat.patternColor.r, mat.patternColor.g, mat.patternColor.b), ShaderUniformDataType.Vec3);
        }
        Raylib.SetShaderValue(p.shader, p.locEmission, new Vector3(mat.emission.r, mat.emission.g, mat.emission.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.locLit, mat.isLit ? 1f : 0f, ShaderUniformDataType.Float);
        return p.material;
    }

    public void SetSky(Color top, Color horizon, Color bottom, float exponent)
    {
        Raylib.SetShaderValue(skyShader, locSkyTop, new Vector3(top.r, top.g, top.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, locSkyHorizon, new Vector3(horizon.r, horizon.g, horizon.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, locSkyBottom, new Vector3(bottom.r, bottom.g, bottom.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, locSkyExponent, exponent, ShaderUniformDataType.Float);
    }

    /// <summary>Particles, lines and trails are untextured: the flat program spares the texture fetch on every pixel.</summary>
    public void BeginFlat()
    {
        if (FlatOk) Raylib.BeginShaderMode(flatShader);
    }

    public void EndFlat()
    {
        if (FlatOk) Raylib.EndShaderMode();
    }

    public void SetAdditive(bool on)
    {
        if (FlatOk) Raylib.SetShaderValue(flatShader, locFlatAdditive, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (LitOk)
        {
            foreach (var p in lit)
            {
                if (p != null) Raylib.UnloadShader(p.shader);
            }
        }
        if (SkyOk) Raylib.UnloadShader(skyShader);
        if (FlatOk) Raylib.UnloadShader(flatShader);
    }
}
