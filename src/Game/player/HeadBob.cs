namespace DeadshotOps.Game;

/// <summary>
/// Walking bob of the head (the camera rides on it) from the body's animator: "speed" sets the stride, "grounded"
/// stops it in the air and gives a small dip on landing.
/// </summary>
public sealed class HeadBob : PoseDriver
{
    public float strideFrequency = 1.7f;
    public float bobHeight = 0.035f;
    public float bobSide = 0.02f;
    public float fullSpeed = 8f;

    private float phase;
    private float amount;
    private float dip;
    private bool wasGrounded = true;
    private Vector3 rest;

    protected override void Start() => rest = transform.localPosition;

    protected override void Pose(Animator animator, float deltaTime)
    {
        var speed = animator.GetFloat(BodyAnimator.Speed);
        var grounded = animator.GetBool(BodyAnimator.Grounded);
        var wanted = grounded ? Mathf.Clamp01(speed / fullSpeed) : 0f;
        amount = Mathf.Lerp(amount, wanted, deltaTime * 6f);
        phase += deltaTime * strideFrequency * (0.6f + speed * 0.25f) * MathF.PI * 2f;
        if (phase > MathF.PI * 4f) phase -= MathF.PI * 4f;
        if (grounded && !wasGrounded) dip = 0.06f;
        wasGrounded = grounded;
        dip = Mathf.Lerp(dip, 0f, deltaTime * 8f);
        var y = MathF.Abs(MathF.Sin(phase)) * bobHeight * amount - dip;
        var x = MathF.Sin(phase * 0.5f) * bobSide * amount;
        transform.localPosition = rest + new Vector3(x, y, 0f);
    }
}
