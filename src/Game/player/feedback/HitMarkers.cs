namespace DeadshotOps.Game;

/// <summary>What a shot did to an enemy, in rising order: a kill outranks a head hit, a head hit a body hit.</summary>
public enum HitKind { None = 0, Body = 1, Head = 2, Kill = 3 }

/// <summary>
/// The crosshair's hit mark: the latest hit shows for a moment, a stronger kind replacing a weaker one still on
/// screen. Runs on the real clock, so it fades at the same pace under the bullet camera's slow motion.
/// </summary>
public sealed class HitMarkers
{
    public const float BodySeconds = 0.25f;
    public const float HeadSeconds = 0.4f;
    public const float KillSeconds = 0.6f;

    private HitKind kind;
    private float shownAt = float.NegativeInfinity;

    public HitKind Kind(float now) => now - shownAt < Seconds(kind) ? kind : HitKind.None;

    /// <summary>0..1, how strongly the current mark shows.</summary>
    public float Strength(float now)
    {
        var k = Kind(now);
        return k == HitKind.None ? 0f : 1f - (now - shownAt) / Seconds(k);
    }

    /// <summary>Shows a mark of <paramref name="hit"/>; true when it is shown (not outranked by one still fresh).</summary>
    public bool Report(HitKind hit, float now)
    {
        if (hit == HitKind.None) return false;
        var current = Kind(now);
        // a body hit landing in the same burst as a kill must not turn the kill mark back into a plain one
        if (current > hit && now - shownAt < Seconds(current) * 0.5f) return false;
        kind = hit;
        shownAt = now;
        return true;
    }

    public static float Seconds(HitKind k) => k switch
    {
        HitKind.Body => BodySeconds,
        HitKind.Head => HeadSeconds,
        HitKind.Kill => KillSeconds,
        _ => 0f,
    };
}
