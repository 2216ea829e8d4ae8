namespace DeadshotOps.Game;

/// <summary>The effects switch every player-side sound obeys.</summary>
internal static class PlayerSfx
{
    /// <summary>True while the "Sound" preference is 1 (read from memory, so cheap every frame).</summary>
    public static bool On => Prefs.GetInt(PrefKeys.Sound, PrefKeys.SoundDefault) == 1;

    /// <summary>Pitch 0.9 plus up to 0.1, so repeated shots and steps never sound identical.</summary>
    public static float VariedPitch() => 0.9f + 0.1f * Random.Range(0f, 1f);

    /// <summary>
    /// Draws a clip that is not the one played last: slot 0 keeps the clip just played and is never drawn, so one
    /// clip never plays twice in a row. With a single clip there is nothing to rotate: it simply plays every time.
    /// </summary>
    public static AudioClip? DrawWithoutRepeat(AudioClip?[] clips)
    {
        if (clips.Length == 0) return null;
        if (clips.Length == 1) return clips[0];
        var i = Random.Range(1, clips.Length);
        var picked = clips[i];
        clips[i] = clips[0];
        clips[0] = picked;
        return picked;
    }
}
