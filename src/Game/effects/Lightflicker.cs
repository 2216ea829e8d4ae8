/*
 * Start draws a random noise row and finds the light; Update then moves along that row with time.
 */
namespace DeadshotOps.Game;

/// <summary>Flickers its light's intensity with smooth noise.</summary>
public sealed class Lightflicker : Behaviour
{
    public float minFlickerIntensity = 0.5f;
    public float maxFlickerIntensity = 2.5f;
    private float randomizer;
    private Light? lamp;

    protected override void Start()
    {
        randomizer = Random.Range(0f, 6f);
        lamp = GetComponent<Light>();
    }

    protected override void Update()
    {
        if (lamp == null) return;
        // Noise of 0 gives the minimum and 1 the maximum; 0.5 gives 1.5 with the defaults.
        lamp.intensity = minFlickerIntensity + (maxFlickerIntensity - minFlickerIntensity) * Noise.Perlin(randomizer, Time.time);
    }
}
