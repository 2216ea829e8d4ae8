using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// What only the drawn frame sees: the camera's shake after a blast (by distance) and the flash of light a shot
/// throws on its surroundings. Both are put on after the frame's logic and taken off again once it is drawn,
/// so no aim, ray or movement ever reads a shaken camera or a brightened scene.
/// </summary>
public sealed class FrameEffects : Behaviour
{
    /// <summary>Blasts farther than this (metres) are not felt.</summary>
    public const float ShakeReach = 30f;

    /// <summary>Offset of the camera at the heart of a blast, in metres.</summary>
    public const float MaxShake = 0.18f;

    public const float ShakeSeconds = 0.6f;

    private static readonly Color flashLight = new(1f, 0.8f, 0.5f);
    private const float FlashIntensity = 0.45f;

    private float shakeStrength;
    private float shakeStartedAt = float.NegativeInfinity;
    private bool flashPending;

    // what is on now, to take off after drawing
    private Transform? shaken;
    private Vector3 shakeOffset;
    private Vector3 shakenAt;
    private bool flashed;
    private Color ambientBefore;

    private static readonly WaitForEndOfFrame endOfFrame = new();

    /// <summary>0..1 strength of the shake a blast <paramref name="distance"/> metres away gives.</summary>
    public static float ShakeFor(float distance) => Mathf.Clamp01(1f - distance / ShakeReach);

    public void Blast(float distance)
    {
        if (!FeedbackOptions.CameraShake) return;
        var s = ShakeFor(distance);
        if (s <= 0f) return;
        var now = Time.unscaledTime;
        // a new blast adds to what is left of the last one, never past the full shake
        shakeStrength = MathF.Min(1f, s + Remaining(now));
        shakeStartedAt = now;
    }

    public void MuzzleFlash() => flashPending = true;

    /// <summary>The shake left at <paramref name="now"/>, 0..1.</summary>
    public float Remaining(float now)
    {
        var t = (now - shakeStartedAt) / ShakeSeconds;
        return t >= 1f || t < 0f ? 0f : shakeStrength * (1f - t) * (1f - t);
    }

    protected override void Start() => StartCoroutine(TakeOff());

    protected override void LateUpdate()
    {
        Restore();
        var now = Time.unscaledTime;
        var left = Remaining(now);
        var cam = Camera.main;
        if (left > 0f && cam != null)
        {
            var t = now - shakeStartedAt;
            shaken = cam.transform;
            shakeOffset = new Vector3(MathF.Sin(t * 47f), MathF.Sin(t * 61f + 1.3f), 0f) * (MaxShake * left);
            shakenAt = shaken.localPosition + shakeOffset;
            shaken.localPosition = shakenAt;
        }
        if (flashPending)
        {
            flashPending = false;
            flashed = true;
            ambientBefore = RenderSettings.ambientLight;
            RenderSettings.ambientLight = new Color(
                ambientBefore.r + flashLight.r * FlashIntensity, ambientBefore.g + flashLight.g * FlashIntensity, ambientBefore.b + flashLight.b * FlashIntensity, ambientBefore.a);
        }
    }

    private IEnumerator TakeOff()
    {
        while (true)
        {
            yield return endOfFrame;
            Restore();
        }
    }

    private void Restore()
    {
        if (shaken != null)
        {
            // put back exactly what was there, unless somebody moved it since (then only take our part off)
            var lp = shaken.localPosition;
            shaken.localPosition = lp == shakenAt ? shakenAt - shakeOffset : lp - shakeOffset;
            shaken = null;
        }
        if (flashed)
        {
            RenderSettings.ambientLight = ambientBefore;
            flashed = false;
        }
    }
}
