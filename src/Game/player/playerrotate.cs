/*
 * Turns the body about its vertical axis by the horizontal drag, and lets a ladder take the
 * heading over. Update adds the drag to rotationX, builds tRotation from it on top of
 * originalRotation, and eases the transform towards that. playercontroller writes climbing and
 * ladderforward.
 */
#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>The body's yaw from horizontal drags; faces the ladder while climbing.</summary>
public sealed class playerrotate : Behaviour
{
    public float normalSens = 6f;
    public float aimSens = 2f;
    private float sensitivityX = 6f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float rotationX;
    private readonly float smoothFactor = 2f;
    public Quaternion originalRotation = Quaternion.Identity;
    public Quaternion tRotation = Quaternion.Identity;
    public bool climbing;
    public Vector3 ladderforward;
    public Quaternion ladderrotation = Quaternion.Identity;
    public bool stop;

    [ResetOnNewWorld, ThreadStatic] public static playerrotate? instance;

    /// <summary>The horizontal sensitivity in use this frame.</summary>
    public float currentSensitivity => sensitivityX;

    protected override void Awake() => instance = this;

    protected override void Start() => originalRotation = transform.localRotation;

    protected override void Update()
    {
        stop = LookCursor.Update(stop);

        sensitivityX = LookInput.AimHeld() ? aimSens : normalSens;

        rotationX += TouchInput.GetAxis("Mouse X") * sensitivityX;
        rotationX = LookInput.WrapAndClamp(rotationX, minimumX, maximumX);

        if (climbing)
        {
            // face the ladder and keep that heading once off it
            ladderrotation = tRotation = originalRotation = Mathf.LookRotation(ladderforward, Vector3.UnitY);
            // originalRotation now holds the ladder's heading, so an old drag angle left here
            // would be added to it.
            rotationX = 0f;
        }
        else
        {
            tRotation = originalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * Mathf.Deg2Rad);
        }

        // At 60 frames a second this is 25 * 0.0167 / 2, about 0.21 of the remaining turn; from
        // 0.08 s a frame the clamp makes it the whole turn.
        var t = Mathf.Clamp01(25f * Time.deltaTime / smoothFactor);
        transform.localRotation = Quaternion.Normalize(Quaternion.Slerp(transform.localRotation, tRotation, t));
    }
}
