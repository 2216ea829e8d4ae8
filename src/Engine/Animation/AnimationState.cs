namespace DeadshotOps.Engine;

/// <summary>The playback of one clip inside a clip player: its time, speed, wrap mode and whether it plays.</summary>
public sealed class AnimationState
{
    internal readonly Animation? owner;
    internal Transform?[] bindings = Array.Empty<Transform?>();
    internal int boundVersion = -1;
    internal float fadeLength;
    internal float fadeElapsed;
    internal Vector3[] fromPositions = Array.Empty<Vector3>();
    internal Quaternion[] fromRotations = Array.Empty<Quaternion>();
    private float speedValue = 1f;
    private float timeValue;

    internal AnimationState(Animation? owner, AnimationClip clip, string name)
    {
        this.owner = owner;
        this.clip = clip;
        this.name = name;
        wrapMode = clip.wrapMode;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Playing. Setting it true plays from the current time without stopping other states.</summary>
    public bool enabled { get; set; }

    /// <summary>Factor on game time; 2 plays the clip in half its length, negative plays it backwards.</summary>
    public float speed
    {
        get => speedValue;
        set
        {
            if (float.IsFinite(value)) speedValue = value;
            else Debug.LogWarning("AnimationState '" + name + "': speed " + value + " ignored.");
        }
    }

    /// <summary>Seconds into the clip (may run past the length on looping states).</summary>
    public float time
    {
        get => timeValue;
        set
        {
            if (float.IsFinite(value)) timeValue = value;
            else Debug.LogWarning("AnimationState '" + name + "': time " + value + " ignored.");
        }
    }

    public float length => clip.length;

    public float normalizedTime
    {
        get
        {
            var l = clip.length;
            return l > 0f ? timeValue / l : 0f;
        }
        set => time = value * clip.length;
    }

    public WrapMode wrapMode { get; set; }

    /// <summary>1 unless a cross-fade into this state is under way.</summary>
    public float weight => fadeLength > 0f ? Mathf.Clamp01(fadeElapsed / fadeLength) : 1f;
}
