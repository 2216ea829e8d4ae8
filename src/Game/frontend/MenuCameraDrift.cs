namespace DeadshotOps.Game;

/// <summary>
/// Swings the menu camera slowly to and fro in front of the character, keeping the character right of centre
/// so the menu's buttons on the left stay clear.
/// </summary>
public sealed class MenuCameraDrift : Behaviour
{
    public Vector3 focus;
    public float distance = 4.6f;
    public float height = 0.25f;

    /// <summary>Middle of the swing, in degrees round the character from its front.</summary>
    public float centerAngle = 18f;

    public float swingDegrees = 14f;

    /// <summary>Seconds for one full swing.</summary>
    public float period = 40f;

    /// <summary>How far left of the character the camera looks, in world units.</summary>
    public float leftShift = 1.3f;

    protected override void Start() => Place(0f);

    protected override void LateUpdate() => Place(Time.unscaledTime);

    public void Place(float t)
    {
        var a = (centerAngle + swingDegrees * MathF.Sin(t * MathF.Tau / period)) * Mathf.Deg2Rad;
        var offset = new Vector3(MathF.Sin(a) * distance, height, MathF.Cos(a) * distance);
        var pos = focus + offset;
        // the camera's left, flat on the ground
        var left = Vector3.Normalize(new Vector3(offset.Z, 0f, -offset.X));
        transform.position = pos;
        transform.LookAt(focus + left * leftShift);
    }
}
