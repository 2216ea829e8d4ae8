namespace DeadshotOps.Engine;

/// <summary>The look of one scene: sky, fog and ambient light. Put back to these defaults whenever a scene loads.</summary>
public sealed class RenderSettingsState
{
    public Color skyTop = new(0.32f, 0.52f, 0.82f);
    public Color skyHorizon = new(0.72f, 0.80f, 0.88f);
    public Color skyBottom = new(0.36f, 0.34f, 0.31f);

    /// <summary>A sky that overrides the three gradient colours above (the per-mode skies).</summary>
    public SkyMaterial? skybox;

    public bool fog;
    public Color fogColor = new(0.72f, 0.80f, 0.88f);

    /// <summary>Exponential fog: visibility falls as exp(−density × distance).</summary>
    public float fogDensity = 0.01f;

    public Color ambientLight = new(0.38f, 0.40f, 0.45f);
    public float ambientIntensity = 1f;

    internal void Reset()
    {
        var d = new RenderSettingsState();
        skyTop = d.skyTop;
        skyHorizon = d.skyHorizon;
        skyBottom = d.skyBottom;
        skybox = null;
        fog = d.fog;
        fogColor = d.fogColor;
        fogDensity = d.fogDensity;
        ambientLight = d.ambientLight;
        ambientIntensity = d.ambientIntensity;
    }

    /// <summary>The sky colours in effect (the sky material's when one is set).</summary>
    public void GetSky(out Color top, out Color horizon, out Color bottom)
    {
        if (skybox != null)
        {
            top = skybox.top;
            horizon = skybox.horizon;
            bottom = skybox.bottom;
        }
        else
        {
            top = skyTop;
            horizon = skyHorizon;
            bottom = skyBottom;
        }
    }
}

/// <summary>The current scene's sky, fog and ambient light.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => RenderRegistry.Current.settings;

    public static SkyMaterial? skybox
    {
        get => S.skybox;
        set => S.skybox = value;
    }

    public static bool fog
    {
        get => S.fog;
        set => S.fog = value;
    }

    public static Color fogColor
    {
        get => S.fogColor;
        set => S.fogColor = value;
    }

    public static float fogDensity
    {
        get => S.fogDensity;
        set => S.fogDensity = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    public static Color ambientLight
    {
        get => S.ambientLight;
        set => S.ambientLight = value;
    }

    public static float ambientIntensity
    {
        get => S.ambientIntensity;
        set => S.ambientIntensity = value;
    }

    public static Color skyTop
    {
        get => S.skyTop;
        set => S.skyTop = value;
    }

    public static Color skyHorizon
    {
        get => S.skyHorizon;
        set => S.skyHorizon = value;
    }

    public static Color skyBottom
    {
        get => S.skyBottom;
        set => S.skyBottom = value;
    }
}

public enum LightType { Directional, Point, Spot }

/// <summary>A light. The renderer shades with the first enabled directional light (it shines along the transform's forward).</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public float range = 10f;

    public Vector3 direction => transform.forward;

    private RenderRegistry? registry;

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Of(gameObject);
        registry.Add(this);
    }

    protected internal override void OnDisable() => registry?.Remove(this);
}
