namespace DeadshotOps.Game;

/// <summary>The effects switch every player-side sound obeys.</summary>
internal static class PlayerSfx
{
    /// <summary>True while the "Sound" preference is 1 (read from memory, so cheap every frame).</summary>
    public static bool On => Prefs.GetInt(PrefKeys.Sound, PrefKeys.SoundDefault) == 1;

    /// <summary>Pitch 0.9 plus up to 0.1, so repeated shots and steps never sound identical.</summary>
    public static float VariedPitch() => 0.9f + 0.1f * Random.Range(0f, 1f);
}
