namespace DeadshotOps.Game;

/// <summary>Plays its own object's audio source only while sound is switched on.</summary>
public sealed class SoundController : Behaviour
{
    public AudioSource? thisSource;

    protected override void OnEnable()
    {
        thisSource = GetComponent<AudioSource>();
        if (thisSource == null) return;
        if (Prefs.GetInt(PrefKeys.Sound, PrefKeys.SoundDefault) == 1) thisSource.Play();
        else thisSource.Stop();
    }
}
