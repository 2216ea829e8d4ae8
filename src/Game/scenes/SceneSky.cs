namespace DeadshotOps.Game;

/// <summary>The sky, fog, ambient light and sun a scene opens with.</summary>
public static class SceneSky
{
    /// <summary>Sets the scene's sky and fog and puts up its "Sun", turned to <paramref name="sunEuler"/> degrees.</summary>
    public static Light Outdoor(SkyMaterial sky, Color fogColor, float fogDensity, Color ambient, Vector3 sunEuler, float sunIntensity)
    {
        RenderSettings.skybox = sky;
        RenderSettings.fog = true;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogDensity = fogDensity;
        RenderSettings.ambientLight = ambient;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathf.Euler(sunEuler.X, sunEuler.Y, sunEuler.Z);
        var light = sun.AddComponent<Light>();
        light.intensity = sunIntensity;
        return light;
    }
}
