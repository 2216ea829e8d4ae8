/*
 * Copies the stored volumes into the music and click sources on enable and again on start.
 * Playback uses whatever volume was applied last, so a later change to the stored values is heard
 * only after another ApplyVolumes call.
 */
namespace DeadshotOps.Game;

/// <summary>A level's music, button click and level-failed jingle at the stored volumes.</summary>
public sealed class GamePlaySound : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static GamePlaySound? instance;

    public AudioSource? music;
    public AudioSource? sound;
    public AudioSource? levelFailed;

    protected override void OnEnable()
    {
        instance = this;
        ApplyVolumes();
    }

    protected override void OnDisable()
    {
        // If another instance was enabled in the meantime, its registration stays.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start() => ApplyVolumes();

    /// <summary>A silent music level silences the click source as well.</summary>
    public void ApplyVolumes()
    {
        var m = Prefs.GetFloat(PrefKeys.musicSlider);
        var on = m > 0f;
        if (music != null) music.volume = on ? m : 0f;
        // Music 0 with effects 0.5 gives 0 here; music 0.3 with effects 0.5 gives 0.5.
        if (sound != null) sound.volume = on ? Prefs.GetFloat(PrefKeys.soundSlider) : 0f;
    }

    public void BGSound()
    {
        music?.Play();
        sound?.Play();
    }

    public void StopLevelCompleteBGSound() => music?.Stop();

    public void StopLevelFailedBGSound()
    {
        music?.Stop();
        // ApplyVolumes leaves this source alone, so the stored music level decides whether the
        // jingle plays, not how loud.
        if (levelFailed == null) return;
        if (Prefs.GetFloat(PrefKeys.musicSlider) != 0f) levelFailed.Play();
        else levelFailed.Stop();
    }

    public void Btn_Sounds()
    {
        if (sound != null && Prefs.GetFloat(PrefKeys.soundSlider) > 0f) sound.Play();
    }
}
