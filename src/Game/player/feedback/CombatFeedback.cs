namespace DeadshotOps.Game;

/// <summary>
/// The fight's feedback on screen and in the ears: the hit mark on the crosshair with its tick, and the arcs at
/// the edge of the view that point at whatever hurt the player. Shots, strikes and blasts report here through
/// the static calls; none of it feeds back into the fight (it draws no random numbers and moves nothing).
/// </summary>
public sealed class CombatFeedback : Behaviour
{
    /// <summary>Radius of the ring the arcs sit on, as a share of the screen's height.</summary>
    public const float ArcRing = 0.36f;

    /// <summary>Half the arc's sweep, in degrees.</summary>
    public const float ArcHalfSweep = 18f;

    private const int ArcDots = 13;

    private static readonly Color bodyTint = new(1f, 1f, 1f, 1f);
    private static readonly Color headTint = new(1f, 0.78f, 0.15f, 1f);
    private static readonly Color killTint = new(1f, 0.15f, 0.1f, 1f);
    private static readonly Color arcTint = new(0.95f, 0.08f, 0.05f, 1f);

    [ResetOnNewWorld, ThreadStatic] private static CombatFeedback? instance;

    public readonly HitMarkers markers = new();
    public readonly DamageArcs arcs = new();
    private AudioSource? ticks;
    private FrameEffects? frame;
    private SpatialVoices impacts = null!;

    public static CombatFeedback? Instance => instance is { IsDestroyed: false } i ? i : null;

    /// <summary>Puts the feedback into the scene being built.</summary>
    public static CombatFeedback Build()
    {
        FeedbackAudio.Warm();
        var go = new GameObject("CombatFeedback");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0f;
        var f = go.AddComponent<CombatFeedback>();
        f.ticks = source;
        f.frame = go.AddComponent<FrameEffects>();
        f.impacts = new SpatialVoices(go.transform, "Impact", 6, 0.8f);
        return f;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>A shot or strike of the player's met an enemy.</summary>
    public static void EnemyHit(HitKind kind)
    {
        var f = Instance;
        if (f == null || !FeedbackOptions.HitMarkers) return;
        if (!f.markers.Report(kind, Time.unscaledTime)) return;
        if (f.ticks != null && PlayerSfx.On) f.ticks.PlayOneShot(FeedbackAudio.Tick(kind), kind == HitKind.Body ? 0.6f : 0.9f);
    }

    /// <summary>The player was hurt by something at <paramref name="source"/>.</summary>
    public static void PlayerHurtFrom(Vector3 source)
    {
        var f = Instance;
        if (f == null || !FeedbackOptions.DamageArcs) return;
        // the dead and the winners take no harm, so nothing points anywhere
        if (playercontroller.instance is { isDead: true } || GameManager.instance is { levelDone: true }) return;
        f.arcs.Report(source, Time.unscaledTime);
    }

    /// <summary>A blast at <paramref name="at"/>, <paramref name="distance"/> from the player: an arc when he is within its reach.</summary>
    public static void Explosion(Vector3 at, float distance, float radius)
    {
        if (distance < radius) PlayerHurtFrom(at);
        Instance?.frame?.Blast(distance);
    }

    /// <summary>The player's gun fired: its flash lights the scene for the frame.</summary>
    public static void MuzzleFlash()
    {
        if (!FeedbackOptions.MuzzleLight) return;
        Instance?.frame?.MuzzleFlash();
    }

    /// <summary>A bullet of the player's met a surface tagged <paramref name="tag"/> (untagged and flesh make no ping).</summary>
    public static void BulletImpact(string tag, Vector3 point)
    {
        var f = Instance;
        if (f == null || !PlayerSfx.On) return;
        if (tag is not ("concrete" or "metal" or "wood" or "water" or "glass")) return;
        f.impacts.Play(FeedbackAudio.Impact(FeedbackAudio.SurfaceOf(tag)), point);
    }

    protected override void OnGUI()
    {
        var now = Time.unscaledTime;
        var h = (float)Screen.height;
        var cx = Screen.width * 0.5f;
        var cy = h * 0.5f;
        var scale = h / 1080f;

        var kind = markers.Kind(now);
        if (kind != HitKind.None)
        {
            var a = markers.Strength(now);
            var size = (kind == HitKind.Kill ? 88f : kind == HitKind.Head ? 76f : 60f) * scale * (1f + 0.15f * a);
            var tint = kind == HitKind.Kill ? killTint : kind == HitKind.Head ? headTint : bodyTint;
            GUI.color = tint.WithAlpha(Mathf.Clamp01(a * 1.5f));
            GUI.DrawTexture(new Rect(cx - size * 0.5f, cy - size * 0.5f, size, size), FeedbackArt.HitMark);
        }

        if (arcs.LiveCount(now) == 0) return;
        var cam = Camera.main;
        if (cam == null) return;
        var view = cam.transform;
        var eye = view.position;
        var forward = view.forward;
        var right = view.right;
        var ring = ArcRing * h;
        var dot = 30f * scale;
        for (var i = 0; i < DamageArcs.Capacity; i++)
        {
            var strength = arcs.Strength(i, now);
            if (strength <= 0f) continue;
            var bearing = DamageArcs.Bearing(eye, forward, right, arcs[i].source);
            for (var d = 0; d < ArcDots; d++)
            {
                var t = d / (float)(ArcDots - 1) * 2f - 1f;
                var deg = (bearing + t * ArcHalfSweep) * (MathF.PI / 180f);
                // strongest in the middle, thinning to the ends
                var taper = 1f - t * t * 0.8f;
                var x = cx + MathF.Sin(deg) * ring;
                var y = cy - MathF.Cos(deg) * ring;
                var s = dot * (0.6f + 0.4f * taper);
                GUI.color = arcTint.WithAlpha(0.75f * strength * taper);
                GUI.DrawTexture(new Rect(x - s * 0.5f, y - s * 0.5f, s, s), FeedbackArt.SoftDot);
            }
        }
    }
}
