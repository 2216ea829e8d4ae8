namespace DeadshotOps.Engine;

/// <summary>
/// The engine's own input: keyboard, mouse and gamepad through the binding table, raw keys and the pointer.
/// "Mouse X"/"Mouse Y" here are raw pointer motion (pixels × 0.1), for free-look tools. Gameplay reads
/// <see cref="TouchInput"/>, which adds the on-screen controls. Values are sampled once at the start of the frame.
/// </summary>
public static class Input
{
    [ThreadStatic] private static World? cachedWorld;
    [ThreadStatic] private static InputSystem? cachedSystem;

    internal static InputSystem S
    {
        get
        {
            var w = World.Current;
            if (!ReferenceEquals(w, cachedWorld))
            {
                cachedSystem = w.GetSystem<InputSystem>();
                cachedWorld = w;
            }
            return cachedSystem!;
        }
    }

    public static float GetAxis(string axisName) => S.GetAxis(axisName, false);
    public static float GetAxisRaw(string axisName) => S.GetAxisRaw(axisName, false);
    public static bool GetButton(string buttonName) => S.GetButton(buttonName, false);
    public static bool GetButtonDown(string buttonName) => S.GetButtonDown(buttonName, false);
    public static bool GetButtonUp(string buttonName) => S.GetButtonUp(buttonName, false);

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>Pointer position in pixels, origin at the bottom-left of the window (z is 0).</summary>
    public static Vector3 mousePosition
    {
        get
        {
            var p = S.MousePosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    public static bool mousePresent => S.MousePresent;

    /// <summary>Wheel notches this frame; +Y rolls away from the user.</summary>
    public static Vector2 mouseScrollDelta => S.MouseScrollDelta;

    public static bool anyKey => S.AnyKey;
    public static bool anyKeyDown => S.AnyKeyDown;

    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);

    public static bool GetGamepadButton(GamepadButton button) => S.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => S.GetGamepadButtonDown(button);
    public static float GetGamepadAxis(GamepadAxis axis) => S.GetGamepadAxis(axis);
}

/// <summary>
/// What gameplay reads: the on-screen touch controls (stick, look pad, touch buttons) together with the desktop
/// devices mapped onto the same names, so "Horizontal", "Fire1" or "Mouse X" come from one place whatever the player
/// holds. Keys read through here are the device keys (the back key is <see cref="KeyCode.Escape"/>).
/// </summary>
public static class TouchInput
{
    public static float GetAxis(string axisName) => Input.S.GetAxis(axisName, true);
    public static float GetAxisRaw(string axisName) => Input.S.GetAxisRaw(axisName, true);
    public static bool GetButton(string buttonName) => Input.S.GetButton(buttonName, true);
    public static bool GetButtonDown(string buttonName) => Input.S.GetButtonDown(buttonName, true);
    public static bool GetButtonUp(string buttonName) => Input.S.GetButtonUp(buttonName, true);

    public static bool GetKey(KeyCode key) => Input.S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => Input.S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => Input.S.GetKeyUp(key);

    /// <summary>Holds every named gameplay input off (pause, a finished level); see <see cref="InputSystem.GameplayBlocked"/>.</summary>
    public static bool blocked
    {
        get => Input.S.GameplayBlocked;
        set => Input.S.GameplayBlocked = value;
    }
}

/// <summary>The pointer's lock and visibility; the desktop host applies them after each frame.</summary>
public static class Cursor
{
    /// <summary>Locked hides the pointer and holds it at the window centre whatever <see cref="visible"/> says.</summary>
    public static CursorLockMode lockState
    {
        get => Input.S.CursorLockState;
        set => Input.S.CursorLockState = value;
    }

    public static bool visible
    {
        get => Input.S.CursorVisible;
        set => Input.S.CursorVisible = value;
    }
}
