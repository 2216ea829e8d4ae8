namespace DeadshotOps.Engine;

/// <summary>
/// The clip player for gun and grenade motions: named <see cref="AnimationClip"/>s, each with an
/// <see cref="AnimationState"/>. Playing states advance on game time (the time scale applies) once per frame after
/// Update, delayed calls and routines, and write the local position and rotation of the children their tracks name.
/// <para>A state started in a frame already advances in that frame's pass, so a clip of length L at speed s reports
/// <see cref="isPlaying"/> for L / s seconds, rounded up to whole frames. A <see cref="WrapMode.Once"/> state ends on the
/// clip's last pose and rewinds to 0.</para>
/// <para>Turning the component off (or hiding its object) stops every state. With <see cref="playAutomatically"/> the
/// default <see cref="clip"/> plays each time the component is turned on.</para>
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly List<AnimationState> states = new();
    private AnimationClip? defaultClip;
    internal int registryIndex = -1;

    public bool playAutomatically { get; set; } = true;

    /// <summary>The default clip, played by <see cref="Play()"/>; setting it also adds it under its name.</summary>
    public AnimationClip? clip
    {
        get => defaultClip;
        set
        {
            defaultClip = value;
            if (value != null && Find(value.name) == null) states.Add(new AnimationState(this, value, value.name));
        }
    }

    /// <summary>True while any state plays and the component is on.</summary>
    public bool isPlaying
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            for (var i = 0; i < states.Count; i++)
            {
                if (states[i].enabled) return true;
            }
            return false;
        }
    }

    public int GetClipCount() => states.Count;

    public void AddClip(AnimationClip clip) => AddClip(clip, clip?.name ?? "");

    /// <summary>Adds a clip under a name; a clip already under that name is replaced.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        if (clip == null || string.IsNullOrEmpty(newName))
        {
            Debug.LogWarning("Animation on '" + name + "': AddClip needs a clip and a name; nothing added.");
            return;
        }
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].name != newName) continue;
            states[i] = new AnimationState(this, clip, newName);
            return;
        }
        states.Add(new AnimationState(this, clip, newName));
    }

    public void RemoveClip(string clipName)
    {
        for (var i = states.Count - 1; i >= 0; i--)
        {
            if (states[i].name == clipName) states.RemoveAt(i);
        }
    }

    public AnimationClip? GetClip(string clipName) => Find(clipName)?.clip;

    /// <summary>The state of a clip by name. An unknown name logs a warning and gives a loose state that plays nothing.</summary>
    public AnimationState this[string clipName]
    {
        get
        {
            var s = Find(clipName);
            if (s != null) return s;
            WarnUnknown(clipName);
            return new AnimationState(null, new AnimationClip(clipName ?? "missing"), clipName ?? "");
        }
    }

    /// <summary>Every state, in the order the clips were added.</summary>
    public IReadOnlyList<AnimationState> clipStates => states;

    private AnimationState? Find(string? clipName)
    {
        if (clipName == null) return null;
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].name == clipName) return states[i];
        }
        return null;
    }

    private void WarnUnknown(string? clipName) =>
        Debug.LogWarning("Animation on '" + name + "' has no clip named '" + clipName + "'.");

    public bool IsPlaying(string clipName)
    {
        var s = Find(clipName);
        return s != null && s.enabled && isActiveAndEnabled;
    }

    // ---- playing ----

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play()
    {
        if (defaultClip == null)
        {
            Debug.LogWarning("Animation on '" + name + "' has no default clip to play.");
            return false;
        }
        return Play(defaultClip.name);
    }

    /// <summary>Plays a clip from its start and stops every other state; false (with a warning) for an unknown name.</summary>
    public bool Play(string clipName)
    {
        var s = Find(clipName);
        if (s == null)
        {
            WarnUnknown(clipName);
            return false;
        }
        StopOthers(s);
        s.time = 0f;
        s.fadeLength = 0f;
        s.enabled = true;
        return true;
    }

    /// <summary>Blends from the current pose into the clip over <paramref name="fadeLength"/> seconds; other states stop.</summary>
    public bool CrossFade(string clipName, float fadeLength = 0.3f)
    {
        if (!(fadeLength > 0f)) return Play(clipName);
        var s = Find(clipName);
        if (s == null)
        {
            WarnUnknown(clipName);
            return false;
        }
        StopOthers(s);
        if (!s.enabled) s.time = 0f;
        Bind(s);
        for (var i = 0; i < s.bindings.Length; i++)
        {
            var b = s.bindings[i];
            if (b is null) continue;
            s.fromPositions[i] = b.localPosition;
            s.fromRotations[i] = b.localRotation;
        }
        s.fadeLength = fadeLength;
        s.fadeElapsed = 0f;
        s.enabled = true;
        return true;
    }

    private void StopOthers(AnimationState keep)
    {
        for (var i = 0; i < states.Count; i++)
        {
            var o = states[i];
            if (ReferenceEquals(o, keep) || !o.enabled) continue;
            o.enabled = false;
            o.time = 0f;
        }
    }

    /// <summary>Stops and rewinds every state; the pose stays where it is.</summary>
    public void Stop()
    {
        for (var i = 0; i < states.Count; i++)
        {
            states[i].enabled = false;
            states[i].time = 0f;
        }
    }

    public void Stop(string clipName)
    {
        var s = Find(clipName);
        if (s == null) return;
        s.enabled = false;
        s.time = 0f;
    }

    public void Rewind()
    {
        for (var i = 0; i < states.Count; i++) states[i].time = 0f;
    }

    /// <summary>Writes the pose of every playing state at its current time, without advancing.</summary>
    public void Sample()
    {
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.enabled) Apply(s, WrappedTime(s, out _));
        }
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        gameObject.World.GetSystem<AnimationSystem>().Register(this);
        if (playAutomatically && defaultClip != null) Play(defaultClip.name);
    }

    protected internal override void OnDisable()
    {
        Stop();
        gameObject.World.FindSystem<AnimationSystem>()?.Unregister(this);
    }

    // ---- the frame pass ----

    internal void Tick(float deltaTime)
    {
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled) continue;
            s.time += deltaTime * s.speed;
            if (s.fadeLength > 0f)
            {
                s.fadeElapsed += deltaTime;
                if (s.fadeElapsed >= s.fadeLength) s.fadeLength = 0f;
            }
            var t = WrappedTime(s, out var ended);
            Apply(s, t);
            if (!ended) continue;
            s.enabled = false;
            s.time = 0f;
            s.fadeLength = 0f;
        }
    }

    private static float WrappedTime(AnimationState s, out bool ended)
    {
        ended = false;
        var length = s.clip.length;
        var t = s.time;
        switch (s.wrapMode)
        {
            case WrapMode.Loop:
                return length > 0f ? Mathf.Repeat(t, length) : 0f;
            case WrapMode.PingPong:
                return length > 0f ? Mathf.PingPong(t, length) : 0f;
            case WrapMode.ClampForever:
                return Mathf.Clamp(t, 0f, length);
            default:
                // frame times summed in floats land a hair short of round figures
                if (s.speed >= 0f ? t >= length - 1e-5f : t <= 1e-5f) ended = true;
                return Mathf.Clamp(t, 0f, length);
        }
    }

    // resolves the clip's child paths once per clip version; a missing path is warned about once and skipped
    private void Bind(AnimationState s)
    {
        var clipVersion = s.clip.version;
        if (s.boundVersion == clipVersion) return;
        s.boundVersion = clipVersion;
        var tracks = s.clip.tracks;
        if (s.bindings.Length != tracks.Count)
        {
            s.bindings = new Transform?[tracks.Count];
            s.fromPositions = new Vector3[tracks.Count];
            s.fromRotations = new Quaternion[tracks.Count];
        }
        var root = transform;
        for (var i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].path;
            var b = path.Length == 0 ? root : root.Find(path);
            if (b == null)
            {
                Debug.LogWarning("Animation on '" + name + "': clip '" + s.clip.name + "' animates '" + path +
                                 "', which is not below this object; that track is skipped.");
            }
            s.bindings[i] = b;
        }
    }

    private void Apply(AnimationState s, float t)
    {
        Bind(s);
        var tracks = s.clip.tracks;
        var fading = s.fadeLength > 0f;
        var w = fading ? Mathf.Clamp01(s.fadeElapsed / s.fadeLength) : 1f;
        for (var i = 0; i < tracks.Count; i++)
        {
            var b = s.bindings[i];
            if (b is null || b.IsDestroyed) continue;
            var track = tracks[i];
            var hasPos = track.positionCount > 0;
            var hasRot = track.rotationCount > 0;
            if (hasPos && hasRot)
            {
                var p = track.SamplePosition(t);
                var q = track.SampleRotation(t);
                if (fading)
                {
                    p = Vector3.Lerp(s.fromPositions[i], p, w);
                    q = Quaternion.Slerp(s.fromRotations[i], q, w);
                }
                b.SetLocalPositionAndRotation(p, q);
            }
            else if (hasPos)
            {
                var p = track.SamplePosition(t);
                b.localPosition = fading ? Vector3.Lerp(s.fromPositions[i], p, w) : p;
            }
            else if (hasRot)
            {
                var q = track.SampleRotation(t);
                b.localRotation = fading ? Quaternion.Slerp(s.fromRotations[i], q, w) : q;
            }
        }
    }
}
