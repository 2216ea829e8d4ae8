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
