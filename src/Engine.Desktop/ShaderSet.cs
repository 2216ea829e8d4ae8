using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// The renderer's three programs (lit meshes, the sky dome, flat effects) with their uniform locations, and raylib's
/// own material for when the lit one does not compile. Must be created after the window is open.
/// </summary>
internal sealed unsafe class ShaderSet : IDisposable
{
    private readonly Shader litShader;
    private RlMaterial litMaterial;
    private readonly RlTexture defaultTexture;
    private readonly Shader skyShader;
    private readonly Shader flatShader;
    private RlMaterial skyMaterial;
    private RlMaterial fallbackMaterial;

    private readonly int locLightDir, locLightColor, locAmbient, locFogColor, locFogDensity, locViewPos;
    private readonly int locPattern, locPatternScale, locPatternColor, locEmission, locLit;
    private readonly int locSkyTop, locSkyHorizon, locSkyBottom, locSkyExponent;
    private readonly int locScreenTint, locSkyTint, locFlatTint, locFlatAdditive;

    public ShaderSet()
    {
        defaultTexture = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        fallbackMaterial = Raylib.LoadMaterialDefault();

        litShader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        LitOk = Raylib.IsShaderValid(litShader) && litShader.Id != Rlgl.GetShaderIdDefault();
        if (LitOk)
        {
            var instLoc = Raylib.GetShaderLocationAttrib(litShader, "instanceTransform");
            if (instLoc < 0)
            {
                Debug.LogError("Lit shader has no instanceTransform attribute; drawing unlit.");
                LitOk = false;
            }
            else litShader.Locs[(int)ShaderLocationIndex.MatrixModel] = instLoc;
        }
        else Debug.LogError("The lit shader failed to compile (see the GL log above); falling back to raylib's unlit shader.");

        if (LitOk)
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

    public bool LitOk { get; }
    public bool SkyOk { get; }
    public bool FlatOk { get; }

    /// <summary>The lit program as a raylib material, with the albedo of the last bound material.</summary>
    public RlMaterial LitMaterial => litMaterial;

    public RlMaterial SkyMaterial => skyMaterial;

    /// <summary>raylib's own material: one draw per object, colour through the material.</summary>
    public ref RlMaterial FallbackMaterial => ref fallbackMaterial;

    /// <summary>The frame's light, fog colour and full-window tint.</summary>
    public void SetFrame(Vector3 dir, Vector3 col, Vector3 amb, Vector3 fogColor, Vector4 tint)
    {
        Raylib.SetShaderValue(litShader, locScreenTint, tint, ShaderUniformDataType.Vec4);
        if (SkyOk) Raylib.SetShaderValue(skyShader, locSkyTint, tint, ShaderUniformDataType.Vec4);
        if (FlatOk) Raylib.SetShaderValue(flatShader, locFlatTint, tint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(litShader, locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locLightColor, col, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locAmbient, amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
    }

    /// <summary>Where the camera stands (for the fog) and how dense its fog is.</summary>
    public void SetCamera(Vector3 viewPos, float fogDensity)
    {
        Raylib.SetShaderValue(litShader, locViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locFogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    public void BindMaterial(Material mat, GpuResources gpu)
    {
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibRenderer.ToRl(mat.color);
        RlTexture? tex = mat.mainTexture != null ? gpu.Get(mat.mainTexture) : null;
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? defaultTexture;
        Raylib.SetShaderValue(litShader, locPattern, (int)mat.pattern, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(litShader, locPatternScale, mat.patternScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(litShader, locPatternColor, new Vector3(mat.patternColor.r, mat.patternColor.g, mat.patternColor.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locEmission, new Vector3(mat.emission.r, mat.emission.g, mat.emission.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locLit, mat.isLit ? 1f : 0f, ShaderUniformDataType.Float);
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
        if (LitOk) Raylib.UnloadShader(litShader);
        if (SkyOk) Raylib.UnloadShader(skyShader);
        if (FlatOk) Raylib.UnloadShader(flatShader);
    }
}
