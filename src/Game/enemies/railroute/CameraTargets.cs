namespace DeadshotOps.Game;

/// <summary>
/// A camera's pointer to the part of the train it should frame. Shortly after it starts or is enabled it asks for
/// "TrainComponent", which nothing on it answers, so it stays where the scene put it.
/// </summary>
public sealed class CameraTarget : Behaviour
{
    public const float AskDelay = 0.3f;

    public string ParentTargetName = "";
    public string TargetName = "";
    public Transform? target;

    protected override void OnEnable() => StartCoroutine(CameraTargetAsk.After(this, AskDelay));

    protected override void Start() => StartCoroutine(CameraTargetAsk.After(this, AskDelay));
}

/// <summary>The free-look camera's pointer to the train; asks for "TrainComponent" like <see cref="CameraTarget"/>.</summary>
public sealed class FreeLookCameraTarget : Behaviour
{
    public const float AskDelay = 0.2f;

    public string ParentTargetName = "";
    public string TargetName = "";
    public Transform? target;
    public Transform? cameraTransform;

    protected override void OnEnable() => StartCoroutine(CameraTargetAsk.After(this, AskDelay));

    protected override void Start() => StartCoroutine(CameraTargetAsk.After(this, AskDelay));
}

/// <summary>A camera switch with nothing of its own to do.</summary>
public sealed class CameraSwitching : Behaviour
{
}

internal static class CameraTargetAsk
{
    public const string Operation = "TrainComponent";

    // a named message with no receiver is no error: the ask simply goes unanswered
    public static System.Collections.IEnumerator After(Behaviour owner, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        owner.SendMessage(Operation);
    }
}
