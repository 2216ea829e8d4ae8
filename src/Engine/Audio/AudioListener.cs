namespace DeadshotOps.Engine;

/// <summary>
/// The ears of the scene, usually on the main camera: 3-D sources fade and pan relative to the most recently enabled
/// listener. The static <see cref="volume"/> and <see cref="pause"/> act on the whole world's sound.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static AudioSystem Sys => World.Current.GetSystem<AudioSystem>();

    /// <summary>Overall volume 0..1.</summary>
    public static float volume
    {
        get => Sys.MasterVolume;
        set => Sys.MasterVolume = value;
    }

    /// <summary>
    /// Holds every sound where it is (except sources with <see cref="AudioSource.ignoreListenerPause"/>); their clocks
    /// stop too, and <see cref="AudioSource.isPlaying"/> stays true, as the sound resumes on release.
    /// </summary>
    public static bool pause
    {
        get => Sys.ListenerPaused;
        set => Sys.ListenerPaused = value;
    }

    protected internal override void OnEnable() => gameObject.World.GetSystem<AudioSystem>().AddListener(this);

    protected internal override void OnDisable() => gameObject.World.FindSystem<AudioSystem>()?.RemoveListener(this);
}
