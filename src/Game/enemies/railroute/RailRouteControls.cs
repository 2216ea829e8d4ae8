namespace DeadshotOps.Game;

/// <summary>
/// The rail route's keys and gamepad: while a junction prompt waits, left and right (arrow keys, A/D, D-pad,
/// shoulders or the left stick) answer it; otherwise they throw the switch. 1 to 3 (or the gamepad's Y, which
/// steps through them) pick the camera view.
/// </summary>
public sealed class RailRouteControls : Behaviour
{
    public const float StickThreshold = 0.6f;

    public CameraChaing? cameras;
    public SwtichController? switcher;

    private int view;
    private bool stickHeld;

    protected override void Update()
    {
        var dir = Direction();
        if (dir >= 0)
        {
            var prompt = TrainIndicator.waiting;
            if (prompt != null) prompt.ArrowButton(dir);
            else switcher?.Left_Right_Switching(dir);
        }
        for (var i = 0; i < 3; i++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) View(i);
        }
        if (Input.GetGamepadButtonDown(GamepadButton.North)) View((view + 1) % 3);
    }

    /// <summary>The way pressed this frame: 0 left, 1 right, -1 none.</summary>
    private int Direction()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A)
            || Input.GetGamepadButtonDown(GamepadButton.DPadLeft) || Input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) return 0;
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D)
            || Input.GetGamepadButtonDown(GamepadButton.DPadRight) || Input.GetGamepadButtonDown(GamepadButton.RightShoulder)) return 1;
        // the stick counts once per push past the threshold
        var x = Input.GetGamepadAxis(GamepadAxis.LeftStickX);
        if (MathF.Abs(x) < StickThreshold * 0.5f) stickHeld = false;
        if (stickHeld || MathF.Abs(x) < StickThreshold) return -1;
        stickHeld = true;
        return x < 0f ? 0 : 1;
    }

    private void View(int v)
    {
        view = v;
        cameras?.CameraSwitching(v);
    }
}

/// <summary>
/// The on-screen switch pad: its own button stands for the pad (the junction prompt makes it non-interactable
/// while it waits), and the pad's left and right buttons follow it and go grey once the points are locked.
/// </summary>
public sealed class RailSwitchPad : Behaviour
{
    public Button? pad;
    public CanvasGroup? group;

    protected override void LateUpdate()
    {
        if (group == null) return;
        group.interactable = (pad == null || pad.interactable) && ControllChecker.train_Trigger;
    }
}

/// <summary>The overhead view: keeps high above and a little behind the train, looking down on it.</summary>
public sealed class RailOverheadCamera : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 70f, -30f);

    protected override void LateUpdate()
    {
        if (target == null) return;
        transform.position = target.position + offset;
        transform.LookAt(target.position);
    }
}
