namespace DeadshotOps.Game;

/// <summary>
/// An enemy's steps, heard from where he walks (panned and fading with distance), so a player can tell where an
/// unseen one comes from. Paced by how fast he really moves, louder at a run; each step sounds like the ground
/// it lands on. It only listens to the body's movement and never touches it.
/// </summary>
public sealed class EnemyFootsteps : Behaviour, IPooledEnemyPart
{
    /// <summary>Metres per step.</summary>
    public const float Stride = 1.1f;

    /// <summary>Slower than this (m/s) he stands, and makes no sound.</summary>
    public const float StandStill = 0.4f;

    public const float RunSpeed = 3f;

    private AudioSource? voice;
    private Vector3 last;
    private bool started;
    private float travelled;

    /// <summary>The clip of the last step (for tests and the curious).</summary>
    public AudioClip? lastStep { get; private set; }

    public static EnemyFootsteps Attach(GameObject enemy)
    {
        var go = new GameObject("Footsteps", enemy.transform);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = 1f;
        s.minDistance = 3f;
        s.maxDistance = 40f;
        s.volume = 0.7f;
        var f = go.AddComponent<EnemyFootsteps>();
        f.voice = s;
        return f;
    }

    protected override void Awake() => voice ??= GetComponent<AudioSource>();

    protected override void OnEnable() => started = false;

    void IPooledEnemyPart.OnRespawn()
    {
        travelled = 0f;
        lastStep = null;
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var here = transform.position;
        if (!started)
        {
            started = true;
            last = here;
            return;
        }
        var dx = here.X - last.X;
        var dz = here.Z - last.Z;
        last = here;
        if (dt <= 0f) return;
        var moved = MathF.Sqrt(dx * dx + dz * dz);
        var speed = moved / dt;
        // a teleport (a spawn, a respawn) is no walk
        if (speed < StandStill || speed > 20f) return;
        travelled += moved;
        if (travelled < Stride) return;
        travelled -= Stride;
        if (!FeedbackOptions.Footsteps || !PlayerSfx.On || voice == null) return;
        lastStep = FeedbackAudio.Step(SurfaceFootsteps.Below(here, 0.5f, 1.5f));
        voice.PlayOneShot(lastStep, Mathf.Clamp01(0.45f + 0.55f * speed / RunSpeed));
    }
}
