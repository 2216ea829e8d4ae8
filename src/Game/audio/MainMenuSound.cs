namespace DeadshotOps.Game;

/// <summary>The menu's button click, and the first-run volumes of music and effects.</summary>
public sealed class MainMenuSound : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static MainMenuSound? instance;

    /// <summary>The first-run music volume.</summary>
    public const float FirstMusicVolume = 0.6f;

    /// <summary>The first-run effects volume.</summary>
    public const float FirstSoundVolume = 0.5f;

    public AudioSource? music;
    public AudioSource? sound;

    protected override void Awake()
    {
        instance = this;
        // only a profile that never held a volume gets the first-run values: a volume the player set to 0 stays 0
        if (!Prefs.HasKey(PrefKeys.musicSlider)) Prefs.SetFloat(PrefKeys.musicSlider, FirstMusicVolume);
        if (!Prefs.HasKey(PrefKeys.soundSlider)) Prefs.SetFloat(PrefKeys.soundSlider, FirstSoundVolume);
        ApplyVolumes();
    }

    protected override void OnEnable() => instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Sets both sources from the stored volumes (the settings sliders call it after a change).</summary>
    public void ApplyVolumes()
    {
        if (music != null) music.volume = Prefs.GetFloat(PrefKeys.musicSlider);
        if (sound != null) sound.volume = Prefs.GetFloat(PrefKeys.soundSlider);
    }

    /// <summary>Plays the click when effects are not silent.</summary>
    public void BtnSoundPlay()
    {
        if (sound == null || Prefs.GetFloat(PrefKeys.soundSlider) <= 0f) return;
        sound.volume = Prefs.GetFloat(PrefKeys.soundSlider);
        sound.Play();
    }
}
