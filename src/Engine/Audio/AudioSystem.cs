namespace DeadshotOps.Engine;

/// <summary>
/// Keeps the playback clocks of every sounding <see cref="AudioSource"/> and talks to the world's
/// <see cref="IAudioOutput"/> (<c>world.GetService&lt;IAudioOutput&gt;()</c>, taken on first use; without one the
/// world is silent). Clocks run on real time, so sound neither slows with the time scale nor stops at 0, the way a
/// player hears it; they advance at the start of each frame by the real time since the previous one.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private IAudioOutput? output;
    private readonly Dictionary<AudioClip, (int handle, int version)> clipHandles = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> active = new();
    private readonly List<AudioListener> listeners = new();
    private double lastRealTime = -1;
    private float masterVolume = 1f;
    private bool listenerPaused;

    public IAudioOutput Output => output ??= world.GetService<IAudioOutput>() ?? new NullAudioOutput();

    /// <summary>Sources playing, delayed or paused (for diagnostics and tests).</summary>
    public int SoundingSources => active.Count;

    internal AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    // ---- listener ----

    internal float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (!float.IsFinite(value))
            {
                Debug.LogWarning("AudioListener.volume " + value + " ignored.");
                return;
            }
            masterVolume = Mathf.Clamp01(value);
            Output.SetMasterVolume(masterVolume);
        }
    }

    internal bool ListenerPaused
    {
        get => listenerPaused;
        set
        {
            if (listenerPaused == value) return;
            listenerPaused = value;
            for (var i = 0; i < active.Count; i++) active[i].OnListenerPause(value);
        }
    }

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    // ---- clips and sources ----

    internal int ClipHandle(AudioClip clip)
    {
        if (clipHandles.TryGetValue(clip, out var h) && h.version == clip.version) return h.handle;
        var o = Output;
        if (h.handle > 0) o.UnloadClip(h.handle);
        var handle = 0;
        try { handle = o.LoadClip(clip); }
        catch (Exception e) { Debug.LogWarning("Audio output could not take clip '" + clip.name + "': " + e.Message); }
        clipHandles[clip] = (handle, clip.version);
        return handle;
    }

    internal void Activate(AudioSource s)
    {
        if (s.systemIndex >= 0) return;
        // the clock starts with the first sound, so that frame's play time counts from now
        if (lastRealTime < 0) lastRealTime = world.Time.unscaledTimeD;
        s.systemIndex = active.Count;
        active.Add(s);
    }

    internal void Deactivate(AudioSource s)
    {
        var i = s.systemIndex;
        if (i < 0 || i >= active.Count || !ReferenceEquals(active[i], s)) return;
        var last = active.Count - 1;
        if (i != last)
        {
            active[i] = active[last];
            active[i].systemIndex = i;
        }
        active.RemoveAt(last);
        s.systemIndex = -1;
    }

    // ---- the frame ----

    protected internal override void OnFrameStart()
    {
        var now = world.Time.unscaledTimeD;
        var dt = lastRealTime < 0 ? 0f : (float)(now - lastRealTime);
        lastRealTime = now;
        if (!(dt > 0f) || active.Count == 0) return;
        // backwards so a source that falls silent can swap itself out of the list
        for (var i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue;
            var s = active[i];
            try { s.Advance(listenerPaused && !s.ignoreListenerPause ? 0f : dt); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>After the frame's movement: 3-D sources follow the listener.</summary>
    protected internal override void OnEndOfFrame()
    {
        if (active.Count == 0) return;
        var listener = Listener;
        for (var i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (s.spatialBlend > 0f) s.UpdateSpatial(listener);
        }
    }

    protected internal override void OnWorldDisposed()
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            if (i < active.Count) active[i].StopAllVoices();
        }
        active.Clear();
        if (output == null) return;
        foreach (var h in clipHandles.Values)
        {
            if (h.handle > 0) output.UnloadClip(h.handle);
        }
        clipHandles.Clear();
    }
}
