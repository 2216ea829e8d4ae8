namespace DeadshotOps.Engine;

/// <summary>How one voice sounds: volume 0..1 (listener volume not included), pitch as a speed factor, pan -1 (left) to 1 (right).</summary>
public readonly record struct VoiceSettings(float volume, float pitch, float pan, bool loop);

/// <summary>
/// Where sound goes. The engine keeps all playback state itself (what plays, for how long, paused or not), so an
/// output only makes noise: it is told when a voice starts, changes, pauses, resumes and stops.
/// <para>Clips are uploaded once (<see cref="LoadClip"/> copies the PCM) and then played any number of times at once:
/// each <see cref="StartVoice"/> is a separate playing instance with its own handle. A voice handle belongs to the
/// engine until it calls <see cref="StopVoice"/>, also after the sound has run out by itself, so a backend must not
/// hand the same number out again before that (stale handles are then harmless to ignore).</para>
/// <para>Handles are positive; 0 means "none" (no device, clip could not be loaded, no voice free) and the engine
/// carries on silently.</para>
/// </summary>
public interface IAudioOutput
{
    /// <summary>Takes a copy of the clip's samples; returns a clip handle, or 0 when it cannot be used.</summary>
    int LoadClip(AudioClip clip);

    void UnloadClip(int clipHandle);

    /// <summary>Starts a new playing instance of a loaded clip from its beginning; returns a voice handle or 0.</summary>
    int StartVoice(int clipHandle, in VoiceSettings settings);

    /// <summary>Volume, pitch or pan changed (loop is fixed at start).</summary>
    void UpdateVoice(int voiceHandle, in VoiceSettings settings);

    void PauseVoice(int voiceHandle);

    void ResumeVoice(int voiceHandle);

    /// <summary>Ends the voice and frees its handle.</summary>
    void StopVoice(int voiceHandle);

    /// <summary>The listener's overall volume, 0..1.</summary>
    void SetMasterVolume(float volume);
}

/// <summary>Silence, with a record of what would have played (for tests and machines without sound).</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private int nextClip;
    private int nextVoice;
    private readonly Dictionary<int, (int clip, VoiceSettings settings, bool paused)> voices = new();
    private readonly HashSet<int> clips = new();

    public int LoadedClips => clips.Count;
    public int ClipLoads { get; private set; }
    public int VoicesStarted { get; private set; }
    public int LiveVoices => voices.Count;
    public float MasterVolume { get; private set; } = 1f;

    public bool IsLive(int voice) => voices.ContainsKey(voice);

    public bool IsPaused(int voice) => voices.TryGetValue(voice, out var v) && v.paused;

    public VoiceSettings SettingsOf(int voice) => voices.TryGetValue(voice, out var v) ? v.settings : default;

    public int LoadClip(AudioClip clip)
    {
        ClipLoads++;
        clips.Add(++nextClip);
        return nextClip;
    }

    public void UnloadClip(int clipHandle) => clips.Remove(clipHandle);

    public int StartVoice(int clipHandle, in VoiceSettings settings)
    {
        if (!clips.Contains(clipHandle)) return 0;
        VoicesStarted++;
        voices[++nextVoice] = (clipHandle, settings, false);
        return nextVoice;
    }

    public void UpdateVoice(int voiceHandle, in VoiceSettings settings)
    {
        if (voices.TryGetValue(voiceHandle, out var v)) voices[voiceHandle] = (v.clip, settings, v.paused);
    }

    public void PauseVoice(int voiceHandle)
    {
        if (voices.TryGetValue(voiceHandle, out var v)) voices[voiceHandle] = (v.clip, v.settings, true);
    }

    public void ResumeVoice(int voiceHandle)
    {
        if (voices.TryGetValue(voiceHandle, out var v)) voices[voiceHandle] = (v.clip, v.settings, false);
    }

    public void StopVoice(int voiceHandle) => voices.Remove(voiceHandle);

    public void SetMasterVolume(float volume) => MasterVolume = volume;
}
