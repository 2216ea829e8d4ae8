namespace DeadshotOps.Game;

/// <summary>
/// A climbable trigger volume. While the player stands inside, it feeds the body the point on the ladder line at
/// the body's height, the climbing direction and the way to face.
/// </summary>
public sealed class Ladder : Behaviour
{
    public Transform? ladderTop;
    public Transform? ladderBottom;

    private Vector3 direction;
    private Quaternion myrotation;
    public bool test;
    private float ControllerY;
    private float lengthDiagonal;
    private float lengthB;
    private Vector3 delta;
    private float wantedX;
    private float wantedZ;
    private Vector3 wantedLadderposition;

    /// <summary>Unit vector from the bottom end to the top end (set on the first frame).</summary>
    public Vector3 climbDirection => direction;

    // the volume is invisible: it must never stop a bullet or the crosshair test
    protected override void Awake() => gameObject.layer = PlayerLayers.IgnoreRaycast;

    protected override void Start()
    {
        myrotation = transform.rotation;
        if (ladderTop == null || ladderBottom == null)
        {
            Debug.LogWarning("Ladder '" + name + "' is missing its top or bottom marker; it cannot be climbed.");
            return;
        }
        direction = Mathf.Normalized(ladderTop.position - ladderBottom.position);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            test = false;
            return;
        }
        if (ladderTop == null || ladderBottom == null) return;
        var p = other.transform.position;
        var top = ladderTop.position;
        var bottom = ladderBottom.position;
        ControllerY = p.Y;
        test = true;
        delta = top - bottom;
        lengthDiagonal = MathF.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
        if (lengthDiagonal == 0f)
        {
            wantedZ = bottom.Z;
            wantedX = bottom.X;
        }
        else
        {
            var rise = top.Y - bottom.Y;
            lengthB = rise != 0f ? lengthDiagonal * (p.Y - bottom.Y) / rise : 0f;
            wantedZ = bottom.Z + (top.Z - bottom.Z) * lengthB / lengthDiagonal;
            wantedX = bottom.X + (top.X - bottom.X) * lengthB / lengthDiagonal;
        }
        wantedLadderposition = new Vector3(wantedX, ControllerY, wantedZ);
        var body = other.GetComponent<playercontroller>();
        if (body == null) return;
        body.climbladder = true;
        body.climbdirection = direction;
        body.ladderposition = wantedLadderposition;
        body.ladderforward = -transform.forward;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            var body = other.GetComponent<playercontroller>();
            if (body != null) body.climbladder = false;
        }
        test = false;
    }
}
