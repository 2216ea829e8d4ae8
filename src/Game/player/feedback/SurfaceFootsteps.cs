namespace DeadshotOps.Game;

/// <summary>
/// The player's steps sound like what he walks on: a few times a second it looks at the ground's tag and gives
/// the body the walk, run and crouch loops of that surface (running louder, crouching quieter, as the loops are
/// made). The body swaps a loop and restarts it within its own step, so its playing state never changes.
/// </summary>
public sealed class SurfaceFootsteps : Behaviour
{
    public const float LookEvery = 0.25f;

    private playercontroller? body;
    private AudioClip? ownWalk;
    private AudioClip? ownRun;
    private AudioClip? ownCrouch;
    private float nextLook;
    private bool usingSurface;

    /// <summary>The surface under the feet at the last look.</summary>
    public Surface ground { get; private set; } = Surface.Concrete;

    private static readonly int GroundMask = 1 << LayerMask.NameToLayer("Default");

    protected override void Start()
    {
        body = GetComponent<playercontroller>();
        if (body == null) return;
        ownWalk = body.walkloop;
        ownRun = body.runloop;
        ownCrouch = body.crouchloop;
    }

    protected override void Update()
    {
        if (body == null || Time.time < nextLook) return;
        nextLook = Time.time + LookEvery;
        // with the sound off a swapped loop would not restart: leave the body's loops alone then
        if (!PlayerSfx.On) return;
        if (!FeedbackOptions.Footsteps)
        {
            if (usingSurface) Give(ownWalk, ownRun, ownCrouch);
            usingSurface = false;
            return;
        }
        ground = Below(transform.position, 0.5f, 1.5f);
        Give(FeedbackAudio.WalkLoop(ground), FeedbackAudio.RunLoop(ground), FeedbackAudio.CrouchLoop(ground));
        usingSurface = true;
    }

    private void Give(AudioClip? walk, AudioClip? run, AudioClip? crouch)
    {
        body!.walkloop = walk;
        body.runloop = run;
        body.crouchloop = crouch;
    }

    /// <summary>The surface under <paramref name="feet"/> (concrete when nothing tagged is there).</summary>
    public static Surface Below(Vector3 feet, float above, float reach)
    {
        if (!Physics.Raycast(feet + Vector3.UnitY * above, -Vector3.UnitY, out var hit, above + reach, GroundMask, QueryTriggerInteraction.Ignore))
            return Surface.Concrete;
        return FeedbackAudio.SurfaceOf(hit.collider!.tag);
    }
}
