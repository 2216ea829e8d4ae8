#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>The view's pitch from vertical drags, plus recoil kicks and a slow idle sway.</summary>
public sealed class camerarotate : Behaviour
{
    public float normalSens = 1f;
    public float aimSens = 2f;
    public float sensitivityY = 6f;
    public float minimumY = -70f;
    public float maximumY = 70f;
    public float rotationY;
    public float idleSway = 0.01f;
    public float smoothFactor = 2f;
    public Quaternion originalRotation = Quaternion.Identity;
    public Quaternion tRotation = Quaternion.Identity;
    public bool stop;

    private static readonly Vector3 pitchAxis = new(-1f, 0f, 0f);

    protected override void Start() => originalRotation = transform.localRotation;

    protected override void Update()
    {
        stop = LookCursor.Update(stop);

        if (LookInput.AimHeld())
        {
            sensitivityY = aimSens;
            idleSway = 0f;
        }
        else
        {
            sensitivityY = normalSens;
            idleSway = 0.01f;
        }

        rotationY += TouchInput.GetAxis("Mouse Y") * sensitivityY;
        rotationY = LookInput.WrapAndClamp(rotationY, minimumY, maximumY);
        // stored, so the sway drifts the pitch slowly up and down
        rotationY += MathF.Sin(Time.time) * idleSway;

        tRotation = originalRotation * Quaternion.CreateFromAxisAngle(pitchAxis, rotationY * Mathf.Deg2Rad);
        var t = Mathf.Clamp01(25f * Time.deltaTime / smoothFactor);
        var q = Quaternion.Slerp(transform.localRotation, tRotation, t);
        // only the pitch is ours: the aim assist may have turned the rig's yaw
        var current = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(Mathf.ToEuler(q).X, current.Y, current.Z);
    }

    /// <summary>A kick upwards (damage, some guns); clamped by the next frame's pitch step.</summary>
    public void dorecoil(float amount) => rotationY += amount * Time.deltaTime * 20f;

    /// <summary>The pitch actually applied, in degrees, positive looking up.</summary>
    public float appliedPitch
    {
        get
        {
            var x = transform.localEulerAngles.X;
            return x > 180f ? 360f - x : -x;
        }
    }
}
