/*
 * Maps a tween's linear progress to eased progress and turns curve names into enum values.
 * Evaluate pins both ends first, then picks one closed-form curve by EaseType; the bounce family
 * shares OutBounce, and several others share Sq. TryParse is the text route, which TweenArgs.Set
 * uses for its "easetype" argument. No state is kept, so calls may come in any order and equal
 * inputs give equal results.
 */
namespace DeadshotOps.Engine;

/// <summary>Easing curves by name; the names are also the "easetype" strings of <see cref="TweenArgs"/> (any case).</summary>
public enum EaseType
{
    /// <summary>
    /// Being first makes this the zero value, so default(TweenOptions) eases linearly, while new
    /// TweenOptions() takes Tween.DefaultEase. TryParse matches these member names, so renaming one
    /// changes the strings it accepts.
    /// </summary>
    linear,
    spring,
    easeInQuad, easeOutQuad, easeInOutQuad,
    easeInCubic, easeOutCubic, easeInOutCubic,
    easeInQuart, easeOutQuart, easeInOutQuart,
    easeInQuint, easeOutQuint, easeInOutQuint,
    easeInSine, easeOutSine, easeInOutSine,
    easeInExpo, easeOutExpo, easeInOutExpo,
    easeInCirc, easeOutCirc, easeInOutCirc,
    easeInBack, easeOutBack, easeInOutBack,
    easeInElastic, easeOutElastic, easeInOutElastic,
    easeInBounce, easeOutBounce, easeInOutBounce,
}

/// <summary>What a tween does when it reaches its end.</summary>
public enum LoopType
{
    /// <summary>
    /// Zero value, so default(TweenOptions) does not loop.
    /// </summary>
    none,
    /// <summary>Starts over from the beginning.</summary>
    loop,
    /// <summary>Runs back to the beginning, then forth again.</summary>
    pingPong,
}

/// <summary>The easing curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1; back, elastic and spring overshoot between).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: this value gives about 10%, so easeInBack dips to
    /// roughly -0.1 near t = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(EaseType ease, float t)
    {
        // The end values are returned outright because some formulas only come close: easeInExpo
        // at 0 would give 2^-10, about 0.001. This also keeps t inside 0..1, without which the
        // circ square roots could go negative and yield NaN.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case EaseType.linear: return t;
            // A decaying cosine; 4.5 half turns bring it to zero at t = 1, so the curve lands on
            // 1. It peaks near 1.26 around t = 0.22.
            case EaseType.spring: return 1f - MathF.Cos(t * MathF.PI * 4.5f) * MathF.Exp(-6f * t);

            case EaseType.easeInQuad: return t * t;
            case EaseType.easeOutQuad: return 1f - (1f - t) * (1f - t);
            // The halves meet at 0.5; t = 0.75 gives 1 - 0.5² / 2 = 0.875.
            case EaseType.easeInOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;

            case EaseType.easeInCubic: return t * t * t;
            case EaseType.easeOutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case EaseType.easeInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;

            case EaseType.easeInQuart: return t * t * t * t;
            case EaseType.easeOutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case EaseType.easeInOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;

            case EaseType.easeInQuint: return t * t * t * t * t;
            case EaseType.easeOutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case EaseType.easeInOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f;

            case EaseType.easeInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.easeOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.easeInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

            case EaseType.easeInExpo: return MathF.Pow(2f, 10f * t - 10f);
            case EaseType.easeOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case EaseType.easeInOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

            case EaseType.easeInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.easeOutCirc: return MathF.Sqrt(1f - Sq(t - 1f));
            case EaseType.easeInOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - Sq(2f * t))) / 2f : (MathF.Sqrt(1f - Sq(-2f * t + 2f)) + 1f) / 2f;

            case EaseType.easeInBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case EaseType.easeOutBack:
                {
                    var u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }
            case EaseType.easeInOutBack:
                {
                    // Each half is scaled by 1/2, so a larger constant is needed to keep the
                    // overshoot near 10% of the whole move.
                    const float c = BackOvershoot * 1.525f;
                    return t < 0.5f
                        ? Sq(2f * t) * ((c + 1f) * 2f * t - c) / 2f
                        : (Sq(2f * t - 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
                }

            case EaseType.easeInElastic:
                // At t = 1 the sine's angle is -π/2, so the leading minus makes the result 1.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case EaseType.easeOutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case EaseType.easeInOutElastic:
                {
                    // With this factor the sine is -1 at t = 0.5, so both branches give 0.5 there.
                    const float c = 2f * MathF.PI / 4.5f;
                    return t < 0.5f
                        ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
                        : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
                }

            // The out curve reversed in both time and value.
            case EaseType.easeInBounce: return 1f - OutBounce(1f - t);
            case EaseType.easeOutBounce: return OutBounce(t);
            case EaseType.easeInOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;

            // A number cast to EaseType that matches no member moves linearly.
            default: return t;
        }
    }

    private static float Sq(float x) => x * x;

    /// <summary>
    /// Four parabolas of equal steepness. As n equals d², each piece reaches 1 at its edges, so
    /// they join without a jump; the added constants are the low points of the rebounds. For t =
    /// 0.5 the second piece gives 7.5625 * 0.0455² + 0.75, about 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    public static bool TryParse(string? text, out EaseType ease)
    {
        ease = Tween.DefaultEase;
        // Use ease only when this returns true: Enum.TryParse overwrites the default set above
        // even when it fails. It also accepts numeric text, so "1" gives spring, while IsDefined
        // rejects "99".
        return !string.IsNullOrEmpty(text) && Enum.TryParse(text, true, out ease) && Enum.IsDefined(ease);
    }
}
