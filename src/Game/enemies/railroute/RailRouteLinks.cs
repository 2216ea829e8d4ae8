namespace DeadshotOps.Game;

/// <summary>
/// Where the rail route reaches the gameplay sound: the button click of the scene's gameplay sound component.
/// Until that component is in the game, the route clicks through a source of its own, under the same rule (only
/// while "soundSlider" is above 0).
/// </summary>
public static class RailRouteLinks
{
    /// <summary>The stand-in click source; set by the rail-route scene.</summary>
    [ResetOnNewWorld, ThreadStatic] public static AudioSource? clickSource;

    public static void ButtonSound()
    {
        if (clickSource == null || Prefs.GetFloat(PrefKeys.soundSlider) <= 0f) return;
        clickSource.Play();
    }
}
