/*
 * Moves and rolls the transform around the local position saved in Start, driven by the animator's
 * speed, grounded and jump values. Each Pose call eases the stored amounts, advances the clocks
 * and rebuilds the offset from rest, so offsets never pile up.
 */
namespace DeadshotOps.Game;

/// <summary>The view model's sway: a lagging bob while walking, a slow breath standing, a drop on jumps.</summary>
public sealed class WeaponSway : PoseDriver
{
    public float bob = 0.012f;
    public float breath = 0.0025f;
    public float fullSpeed = 8f;

    private float phase;
    private float amount;
    private float time;
    private float lift;
    private Vector3 rest;

    protected override void Start() => rest = transform.localPosition;

    protected override void Pose(Animator animator, float deltaTime)
    {
        var speed = animator.GetFloat(BodyAnimator.Speed);
        var grounded = animator.GetBool(BodyAnimator.Grounded);
        var jumping = animator.GetBool(BodyAnimator.Jump);
        amount = Mathf.Lerp(amount, grounded ? Mathf.Clamp01(speed / fullSpeed) : 0f, deltaTime * 5f);
        phase += deltaTime * (1.2f + speed * 0.45f) * MathF.PI * 2f;
        // Wraps at 4 pi because the sines below use half the phase; wrapping at 2 pi would flip
        // their sign and make the gun jump.
        if (phase > MathF.PI * 4f) phase -= MathF.PI * 4f;
        time += deltaTime;
        lift = Mathf.Lerp(lift, jumping || !grounded ? -0.02f : 0f, deltaTime * 7f);
        var x = MathF.Sin(phase * 0.5f) * bob * amount;
        // The absolute value dips the gun twice per side swing. Breath is not scaled by amount, so
        // it goes on at standstill.
        var y = -MathF.Abs(MathF.Sin(phase * 0.5f)) * bob * 0.7f * amount + MathF.Sin(time * 1.3f) * breath + lift;
        transform.localPosition = rest + new Vector3(x, y, 0f);
        transform.localRotation = Mathf.Euler(0f, 0f, MathF.Sin(phase * 0.5f) * 1.2f * amount);
    }
}
