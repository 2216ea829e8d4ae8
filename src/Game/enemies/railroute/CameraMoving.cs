namespace DeadshotOps.Game;

/// <summary>
/// The opening camera move: on its first frame the object flies a short fixed path (in its parent's space, so it
/// rides along with the train) in <see cref="FlightSeconds"/>, with the tween's default easing.
/// </summary>
public sealed class CameraMoving : Behaviour
{
    public const float FlightSeconds = 5f;

    /// <summary>The path, in the parent's space.</summary>
    public static readonly Vector3[] Path =
    {
        new(-0.335f, 0.267f, 0.999f),
        new(0.184f, 0.046f, -0.98f),
        new(-0.059f, 0.21f, -1.156f),
    };

    // configured beside the path; only the fixed path is flown
    public float speed = 2f;
    public float smoothFactor = 0.5f;
    public List<Transform> WayPoints = new();
    public Transform? targetObject;
    public Vector3 cameraOffset;

    protected override void Start() =>
        Tween.MovePath(gameObject, Path, new TweenOptions { time = FlightSeconds, easeType = Tween.DefaultEase, isLocal = true });
}
