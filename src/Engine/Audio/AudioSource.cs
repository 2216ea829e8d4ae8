namespace DeadshotOps.Engine;

/// <summary>
/// Plays clips. What plays and for how long is tracked by the engine from each clip's length and the pitch, on real
/// time (see <see cref="AudioSystem"/>), so <see cref="isPlaying"/> means the same headless as with a sound device:
/// a 1-s clip at pitch 2 plays for 0.5 s, a looping clip plays until stopped.
/// <para><see cref="isPlaying"/> covers the main clip and any <see cref="PlayOneShot"/> still sounding; it is false once
/// they end, after <see cref="Stop"/>, while paused, and while the component is off or its object hidden (turning it
/// off stops everything). Giving the source another <see cref="clip"/> stops the main clip; one-shots go on.</para>
/// <para><see cref="playOnAwake"/> (on by default) plays the clip each time the component is turned on.</para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const int MaxOneShots = 8;

    // frame times summed in floats land a hair short of round figures
    private const float EndSlack = 1e-5f;

    private struct OneShot
    {
        public AudioClip clip;
        public int voice;
        public float position;
        public float volumeScale;
    }

    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private bool loopValue;
    private bool muteValue;
    private float spatial;

    private AudioClip? mainClip;
    private bool mainActive;
    private int mainVoice;
    private float mainPosition;
    private float mainDelay;
    private bool paused;
    private OneShot[] oneShots = Array.Empty<OneShot>();
    private int oneShotCount;

    private float spatialGain = 1f;
    private float pan;
    private bool warnedNoClip;
    private bool warnedOff;

    internal int systemIndex = -1;
    private AudioSystem? system;

    private AudioSystem System => system ??= gameObject.World.GetSystem<AudioSystem>();

    // ---- settings ----

    /// <summary>The main clip. Setting a different one stops the main clip if it plays.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            clipValue = value;
            if (mainActive) StopMain();
            if (systemIndex >= 0 && oneShotCount == 0) System.Deactivate(this);
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            if (!Finite(value, "volume")) return;
            volumeValue = Mathf.Clamp01(value);
            PushSettings();
        }
    }

    /// <summary>Speed factor, -3..3; the clock uses its size (the output plays it forwards).</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            if (!Finite(value, "pitch")) return;
            pitchValue = Mathf.Clamp(value, -3f, 3f);
            PushSettings();
        }
    }

    public bool loop
    {
        get => loopValue;
        set
        {
            if (loopValue == value) return;
            loopValue = value;
            PushSettings();
        }
    }

    /// <summary>Silent but still playing (the clock runs on).</summary>
    public bool mute
    {
        get => muteValue;
        set
        {
            if (muteValue == value) return;
            muteValue = value;
            PushSettings();
        }
    }

    public bool playOnAwake { get; set; } = true;

    /// <summary>0 plays flat (music, the player's own sounds); 1 fades with distance and pans around the listener.</summary>
    public float spatialBlend
    {
        get => spatial;
        set
        {
            if (!Finite(value, "spatialBlend")) return;
            spatial = Mathf.Clamp01(value);
            if (spatial == 0f)
            {
                spatialGain = 1f;
                pan = 0f;
                PushSettings();
            }
        }
    }

    /// <summary>Full volume up to this distance; beyond it the volume falls as minDistance / distance.</summary>
    public float minDistance { get; set; } = 1f;

    /// <summary>Past this distance the volume falls no further.</summary>
    public float maxDistance { get; set; } = 500f;

    /// <summary>Keeps playing through <see cref="AudioListener.pause"/> (menu sounds over a paused game).</summary>
    public bool ignoreListenerPause { get; set; }

    // ---- state ----

    public bool isPlaying => Live && !paused && (mainActive || oneShotCount > 0);

    /// <summary>Seconds into the main clip (0 when it does not play).</summary>
    public float time => mainActive && mainDelay <= 0f ? mainPosition : 0f;

    private bool Live => enabled && !IsDestroyed && gameObject.activeInHierarchy;

    private bool Finite(float value, string what)
    {
        if (float.IsFinite(value)) return true;
        Debug.LogWarning("AudioSource on '" + name + "': " + what + " " + value + " ignored.");
        return false;
    }

    private bool CanPlay(string what)
    {
        if (Live) return true;
        if (!warnedOff)
        {
            warnedOff = true;
            Debug.LogWarning("AudioSource on '" + name + "' is off or its object hidden; " + what + " ignored.");
        }
        return false;
    }

    // ---- playing ----

    /// <summary>Plays the clip from its start (a paused source starts over).</summary>
    public void Play() => StartMain(0f);

    /// <summary>Plays the clip after this many seconds of real time; <see cref="isPlaying"/> is true meanwhile.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (!float.IsFinite(delaySeconds) || delaySeconds < 0f) delaySeconds = 0f;
        StartMain(delaySeconds);
    }

    private void StartMain(float delay)
    {
        if (!CanPlay("Play")) return;
        if (clipValue == null)
        {
            if (!warnedNoClip)
            {
                warnedNoClip = true;
                Debug.LogWarning("AudioSource on '" + name + "' has no clip to play.");
            }
            return;
        }
        StopMain();
        if (paused) SetPaused(false);
        mainClip = clipValue;
        mainActive = true;
        mainPosition = 0f;
        mainDelay = delay;
        var sys = System;
        sys.Activate(this);
        if (spatial > 0f) UpdateSpatial(sys.Listener, false);
        if (delay <= 0f) StartMainVoice();
    }

    private void StartMainVoice()
    {
        var sys = System;
        var handle = sys.ClipHandle(mainClip!);
        mainVoice = handle > 0 ? sys.Output.StartVoice(handle, MainSettings()) : 0;
        if (mainVoice > 0 && sys.ListenerPaused && !ignoreListenerPause) sys.Output.PauseVoice(mainVoice);
    }

    /// <summary>
    /// Plays a clip once over whatever plays, at <paramref name="volumeScale"/> × <see cref="volume"/> and the source's pitch.
    /// Up to eight overlap on one source; a ninth replaces the one nearest its end.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (oneShotClip == null)
        {
            if (!warnedNoClip)
            {
                warnedNoClip = true;
                Debug.LogWarning("AudioSource on '" + name + "': PlayOneShot was given no clip.");
            }
            return;
        }
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        if (paused) SetPaused(false);
        int slot;
        if (oneShotCount < oneShots.Length) slot = oneShotCount++;
        else if (oneShots.Length < MaxOneShots)
        {
            Array.Resize(ref oneShots, Math.Max(2, oneShots.Length * 2));
            slot = oneShotCount++;
        }
        else
        {
            slot = 0;
            for (var i = 1; i < oneShotCount; i++)
            {
                if (Remaining(oneShots[i]) < Remaining(oneShots[slot])) slot = i;
            }
            StopVoice(oneShots[slot].voice);
        }
        var sys = System;
        sys.Activate(this);
        if (spatial > 0f) UpdateSpatial(sys.Listener, false);
        var handle = sys.ClipHandle(oneShotClip);
        var scale = MathF.Max(0f, volumeScale);
        var voice = handle > 0 ? sys.Output.StartVoice(handle, Settings(scale, false)) : 0;
        if (voice > 0 && sys.ListenerPaused && !ignoreListenerPause) sys.Output.PauseVoice(voice);
        oneShots[slot] = new OneShot { clip = oneShotClip, voice = voice, position = 0f, volumeScale = scale };
    }

    private static float Remaining(in OneShot o) => o.clip.length - o.position;

    public void Pause()
    {
        if (paused || (!mainActive && oneShotCount == 0)) return;
        SetPaused(true);
    }

    public void UnPause()
    {
        if (paused) SetPaused(false);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopAllVoices();
        if (systemIndex >= 0) System.Deactivate(this);
    }

    internal void StopAllVoices()
    {
        StopMain();
        for (var i = 0; i < oneShotCount; i++)
        {
            StopVoice(oneShots[i].voice);
            oneShots[i] = default;
        }
        oneShotCount = 0;
        paused = false;
    }

    private void StopMain()
    {
        if (!mainActive) return;
        mainActive = false;
        mainPosition = 0f;
        mainDelay = 0f;
        mainClip = null;
        StopVoice(mainVoice);
        mainVoice = 0;
    }

    private void StopVoice(int voice)
    {
        if (voice > 0) System.Output.StopVoice(voice);
    }

    private void SetPaused(bool value)
    {
        paused = value;
        var sys = System;
        // voices already held by a paused listener stay held
        if (!value && sys.ListenerPaused && !ignoreListenerPause) return;
        ApplyVoicePause(value);
    }

    private void ApplyVoicePause(bool value)
    {
        var o = System.Output;
        if (mainVoice > 0)
        {
            if (value) o.PauseVoice(mainVoice);
            else o.ResumeVoice(mainVoice);
        }
        for (var i = 0; i < oneShotCount; i++)
        {
            var v = oneShots[i].voice;
            if (v <= 0) continue;
            if (value) o.PauseVoice(v);
            else o.ResumeVoice(v);
        }
    }

    internal void OnListenerPause(bool listenerPaused)
    {
        if (ignoreListenerPause || paused) return;
        ApplyVoicePause(listenerPaused);
    }

    // ---- clock ----

    internal void Advance(float dt)
    {
        if (!Live)
        {
            Stop();
            return;
        }
        if (paused || dt <= 0f) return;
        var rate = MathF.Abs(pitchValue);
        if (mainActive)
        {
            if (mainDelay > 0f)
            {
                mainDelay -= dt;
                if (mainDelay <= EndSlack)
                {
                    mainPosition = MathF.Max(0f, -mainDelay) * rate;
                    mainDelay = 0f;
                    StartMainVoice();
                    WrapOrEnd();
                }
            }
            else
            {
                mainPosition += dt * rate;
                WrapOrEnd();
            }
        }
        for (var i = oneShotCount - 1; i >= 0; i--)
        {
            ref var o = ref oneShots[i];
            o.position += dt * rate;
            if (o.position < o.clip.length - EndSlack) continue;
            StopVoice(o.voice);
            oneShots[i] = oneShots[oneShotCount - 1];
            oneShots[--oneShotCount] = default;
        }
        if (!mainActive && oneShotCount == 0) System.Deactivate(this);
    }

    private void WrapOrEnd()
    {
        var length = mainClip!.length;
        if (mainPosition < length - EndSlack) return;
        if (loopValue)
        {
            mainPosition = length > 0f ? MathF.Max(0f, mainPosition - length) % length : 0f;
            return;
        }
        StopMain();
    }

    // ---- output settings ----

    private VoiceSettings MainSettings() => Settings(1f, loopValue);

    private VoiceSettings Settings(float scale, bool loops) =>
        new(muteValue ? 0f : volumeValue * scale * spatialGain, MathF.Abs(pitchValue), pan, loops);

    private void PushSettings()
    {
        if (systemIndex < 0) return;
        var o = System.Output;
        if (mainVoice > 0) o.UpdateVoice(mainVoice, MainSettings());
        for (var i = 0; i < oneShotCount; i++)
        {
            if (oneShots[i].voice > 0) o.UpdateVoice(oneShots[i].voice, Settings(oneShots[i].volumeScale, false));
        }
    }

    internal void UpdateSpatial(AudioListener? listener, bool push = true)
    {
        float gain = 1f, p = 0f;
        if (listener != null)
        {
            var lt = listener.transform;
            var offset = transform.position - lt.position;
            var d = offset.Length();
            var min = MathF.Max(minDistance, 1e-3f);
            var max = MathF.Max(maxDistance, min);
            gain = min / Mathf.Clamp(d, min, max);
            if (d > 1e-4f) p = Vector3.Dot(offset / d, lt.right);
        }
        gain = Mathf.LerpUnclamped(1f, gain, spatial);
        p *= spatial;
        if (MathF.Abs(gain - spatialGain) < 1e-3f && MathF.Abs(p - pan) < 1e-3f) return;
        spatialGain = gain;
        pan = p;
        if (push) PushSettings();
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        if (playOnAwake && clipValue != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
