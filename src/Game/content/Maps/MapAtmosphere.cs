namespace DeadshotOps.Game;

/// <summary>The sky, fog and ambient light of a map, applied when the map is switched on.</summary>
public sealed class MapAtmosphere : Behaviour
{
    public bool fog = true;
    public Color fogColor = Color.gray;
    public float fogDensity = 0.01f;
    public Color ambientLight = new(0.4f, 0.4f, 0.45f);

    /// <summary>The map's own track, handed to the level's music source before the level starts it.</summary>
    public AudioClip? music;
    public AudioSource? musicSource;

    protected override void OnEnable()
    {
        if (music != null && musicSource != null) musicSource.clip = music;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogDensity = fogDensity;
        RenderSettings.ambientLight = ambientLight;
    }
}
