namespace DeadshotOps.Game;

/// <summary>
/// The interface switches of the fight's feedback, read from the profile (1 = on, the default). Reads come from
/// memory, so they are cheap every frame.
/// </summary>
public static class FeedbackOptions
{
    public const string HitMarkersKey = "Ui.HitMarkers";
    public const string DamageArcsKey = "Ui.DamageArcs";
    public const string ShadowsKey = "Ui.Shadows";
    public const string FootstepsKey = "Ui.Footsteps";
    public const string CameraShakeKey = "Ui.CameraShake";
    public const string MuzzleLightKey = "Ui.MuzzleLight";

    public static bool HitMarkers => On(HitMarkersKey);
    public static bool DamageArcs => On(DamageArcsKey);
    public static bool Shadows => On(ShadowsKey);
    public static bool Footsteps => On(FootstepsKey);
    public static bool CameraShake => On(CameraShakeKey);
    public static bool MuzzleLight => On(MuzzleLightKey);

    private static bool On(string key) => World.CurrentOrNull == null || Prefs.GetInt(key, 1) != 0;
}
