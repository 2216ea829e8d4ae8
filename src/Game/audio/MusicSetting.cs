/*
 * Keeps the stored volumes as the single source of truth: a change is written there first, then
 * UpdateUI reads both values back into the sliders and sources.
 */
namespace DeadshotOps.Game;

/// <summary>The settings page's volume sliders for music and effects.</summary>
public sealed class MusicSetting : Behaviour
{
    public Slider? musicSlider;
    public Slider? soundSlider;
    public AudioSource? music;
    public AudioSource? sound;

    protected override void Start() => UpdateUI();

    /// <summary>Sets both sliders and both sources from the stored volumes.</summary>
    public void UpdateUI()
    {
        var m = Prefs.GetFloat(PrefKeys.musicSlider);
        var s = Prefs.GetFloat(PrefKeys.soundSlider);
        // Setting without notifying keeps this refresh from raising the slider's change event,
        // which could lead back into musicVolume.
        musicSlider?.SetValueWithoutNotify(m);
        soundSlider?.SetValueWithoutNotify(s);
        if (music != null) music.volume = m;
        if (sound != null) sound.volume = s;
    }

    public void musicVolume(float vol)
    {
        Prefs.SetFloat(PrefKeys.musicSlider, vol);
        UpdateUI();
    }

    public void soundVolume(float vol)
    {
        Prefs.SetFloat(PrefKeys.soundSlider, vol);
        UpdateUI();
    }

    /// <summary>
    /// Plays through the registered menu instance, and does nothing while there is none.
    /// </summary>
    public void BtnSound() => MainMenuSound.instance?.BtnSoundPlay();
}
