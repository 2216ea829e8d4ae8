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
            rotationX = 0f;
        }
        else
        {
            tRotation = originalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * Mathf.Deg2Rad);
        }

        var t = Mathf.Clamp01(25f * Time.deltaTime / smoothFactor);
        transform.localRotation = Quaternion.Normalize(Quaternion.Slerp(transform.localRotation, tRotation, t));
    }
}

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

/// <summary>A plain free-look camera on the pointer axes; kept for test scenes, not used in play.</summary>
public sealed class PlayerCamControler : Behaviour
{
    public float speedH = 2f;
    public float speedV = 2f;
    public float yaw;
    public float pitch;

    protected override void Update()
    {
        pitch -= speedV * Input.GetAxis("Mouse Y");
        yaw += speedH * Input.GetAxis("Mouse X");
        pitch = Mathf.Clamp(pitch, -90f, 90f);
        if (yaw < 0f) yaw += 360f;
        else if (yaw >= 360f) yaw -= 360f;
        transform.eulerAngles = new Vector3(pitch, yaw, 0f);
    }
}

/// <summary>Shared bits of the two look components.</summary>
internal static class LookInput
{
    /// <summary>"Aim" counts as held when its button is down or its axis passes 0.1.</summary>
    public static bool AimHeld() => TouchInput.GetButton("Aim") || TouchInput.GetAxis("Aim") > 0.1f;

    public static float WrapAndClamp(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}

/// <summary>
/// The pointer lock of the look. The back key toggles a free pointer; while the game is stopped (pause, a message,
/// the outcome panels after input is taken away) the pointer is always free so the panels can be clicked.
/// </summary>
internal static class LookCursor
{
    public static bool Update(bool stop)
    {
        var body = playercontroller.instance;
        if (Time.timeScale <= 0f || (body != null && !body.respondstoInput))
        {
            // the panel that stopped play owns the pointer; the lock comes back when play goes on
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = true;
            return false;
        }
        // one flip per press: a held key would otherwise flip it every frame and land anywhere
        if (TouchInput.GetKeyDown(KeyCode.Escape)) stop = !stop;
        if (stop)
        {
            Cursor.lockState = CursorLockMode.Confined;
            Cursor.visible = true;
        }
        else
        {
            Cursor.lockState = CursorLockMode.Locked;
            Cursor.visible = false;
        }
        return stop;
    }
}
