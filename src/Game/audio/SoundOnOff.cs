namespace DeadshotOps.Game;

/// <summary>
/// The sound on/off pair of buttons. The first time it runs in a scene (the settings page opens) it switches
/// sound on, which resets both volumes to 0.6.
/// </summary>
public sealed class SoundOnOff : Behaviour
{
    public const float OnVolume = 0.6f;

    public AudioSource? music;
    public AudioSource? sound;
    public Button? SoundOn;
    public Button? SoundOff;

    /// <summary>Called after the volumes change, so sliders on the same page follow.</summary>
    public event Action? changed;

    protected override void Start() => SoundON();

    public void SoundON()
    {
        music?.Play();
        sound?.Play();
        Show(SoundOn, true);
        Show(SoundOff, false);
        Prefs.SetFloat(PrefKeys.musicSlider, OnVolume);
        Prefs.SetFloat(PrefKeys.soundSlider, OnVolume);
        changed?.Invoke();
    }

    public void SoundOFF()
    {
        music?.Pause();
        sound?.Pause();
        Show(SoundOff, true);
        Show(SoundOn, false);
        Prefs.SetFloat(PrefKeys.musicSlider, 0f);
        Prefs.SetFloat(PrefKeys.soundSlider, 0f);
        changed?.Invoke();
    }

    private static void Show(Button? b, bool on)
    {
        if (b != null) b.gameObject.SetActive(on);
    }
}
