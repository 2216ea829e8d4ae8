namespace DeadshotOps.Game;

/// <summary>A music slider and toggle on its own audio source, and the auto-shoot switch.</summary>
public sealed class SoundsControl : Behaviour
{
    public Slider? musicslider;
    public AudioSource? music;

    protected override void Start() => music = GetComponent<AudioSource>();

    public void SliderMusic()
    {
        if (musicslider == null) return;
        var v = musicslider.value;
        Debug.Log("music Value:" + v);
        if (music != null) music.volume = v;
        Prefs.SetFloat(PrefKeys.MusicValue, v);
    }

    public void ToggleMusic()
    {
        if (music != null) music.enabled = !music.enabled;
    }

    /// <summary>1 becomes 0 and 0 becomes 1; any other stored value stays.</summary>
    public void AutoHeadShot()
    {
        var v = Prefs.GetInt(PrefKeys.AutoShoot, PrefKeys.AutoShootDefaultManual);
        if (v == 1) Prefs.SetInt(PrefKeys.AutoShoot, 0);
        else if (v == 0) Prefs.SetInt(PrefKeys.AutoShoot, 1);
    }
}
