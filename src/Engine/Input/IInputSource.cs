namespace DeadshotOps.Engine;

/// <summary>
/// A device backend (the desktop window, a bot, a test script). The input system calls <see cref="Sample"/> once at
/// the start of every frame with a cleared <see cref="InputSample"/>; the source writes everything that happened
/// since its previous call. Coordinates are screen pixels with the origin at the bottom-left and +Y up, so a
/// backend whose window reports top-left positions flips them (y = height - y) and negates vertical deltas.
/// </summary>
public interface IInputSource
{
    void Sample(InputSample sample);

    /// <summary>The game's wanted cursor state, passed on whenever it changes (the desktop host hides and locks the pointer).</summary>
    void ApplyCursor(CursorLockMode lockMode, bool visible) { }
}

/// <summary>
/// What the devices did during one frame. Keys and buttons are reported as three separate facts: held at the end
/// of the frame, went down during the frame, went up during the frame, so a press and release that both fall inside
/// one frame are still seen. Every setter merges with what is already there, so several sources can share one sample.
/// </summary>
public sealed class InputSample
{
    internal const byte Held = 1, WentDown = 2, WentUp = 4;
    public const int MaxTouches = 10;

    internal readonly byte[] keys = new byte[InputCodes.KeyCount];
    internal readonly byte[] padButtons = new byte[InputCodes.PadButtonCount];
    internal readonly float[] padAxes = new float[InputCodes.PadAxisCount];
    internal readonly TouchRecord[] touches = new TouchRecord[MaxTouches];
    internal int touchCount;
    internal readonly List<NamedRecord> named = new();
    private bool touchOverflowWarned;

    /// <summary>Pointer (mouse) position in pixels from the bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>False when the window has no mouse over it; the UI then ignores the mouse.</summary>
    public bool PointerPresent { get; set; }

    /// <summary>Mouse movement in pixels since the last sample (+Y up); keeps counting while the cursor is locked.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel movement in notches since the last sample (+Y away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Reports a key or mouse button (<see cref="KeyCode.Mouse0"/>..<see cref="KeyCode.Mouse2"/>).</summary>
    public void SetKey(KeyCode key, bool isDown, bool wentDown = false, bool wentUp = false)
    {
        var i = (int)key;
        if ((uint)i >= (uint)keys.Length || key == KeyCode.None) return;
        keys[i] |= Flags(isDown, wentDown, wentUp);
    }

    public void SetGamepadButton(GamepadButton button, bool isDown, bool wentDown = false, bool wentUp = false)
    {
        var i = (int)button;
        if ((uint)i >= (uint)padButtons.Length) return;
        padButtons[i] |= Flags(isDown, wentDown, wentUp);
    }

    /// <summary>Raw stick (-1..1, +Y up) or trigger (0..1) value; dead zones are applied by the input system.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        var i = (int)axis;
        if ((uint)i >= (uint)padAxes.Length || !float.IsFinite(value)) return;
        if (MathF.Abs(value) > MathF.Abs(padAxes[i])) padAxes[i] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>A finger: <paramref name="began"/> when it touched down during the frame, <paramref name="ended"/> when it lifted.</summary>
    public void AddTouch(int fingerId, Vector2 position, bool began = false, bool ended = false)
    {
        if (touchCount >= touches.Length)
        {
            if (!touchOverflowWarned) Debug.LogWarning("More than " + MaxTouches + " touches at once; the extra ones are ignored.");
            touchOverflowWarned = true;
            return;
        }
        touches[touchCount++] = new TouchRecord(fingerId, position, began, ended);
    }

    /// <summary>Drives a named axis or button directly (bots, tests, replays): a virtual device beside the real ones.</summary>
    public void SetNamed(string name, float axis, bool held, bool wentDown = false, bool wentUp = false)
    {
        if (string.IsNullOrEmpty(name)) return;
        named.Add(new NamedRecord(name, float.IsFinite(axis) ? axis : 0f, Flags(held, wentDown, wentUp)));
    }

    public bool IsKeyHeld(KeyCode key) => (uint)key < (uint)keys.Length && (keys[(int)key] & Held) != 0;

    internal void Clear()
    {
        Array.Clear(keys);
        Array.Clear(padButtons);
        Array.Clear(padAxes);
        touchCount = 0;
        named.Clear();
        PointerPosition = default;
        PointerPresent = false;
        MouseDelta = default;
        ScrollDelta = default;
        GamepadConnected = false;
    }

    private static byte Flags(bool isDown, bool wentDown, bool wentUp) =>
        (byte)((isDown ? Held : 0) | (wentDown ? WentDown : 0) | (wentUp ? WentUp : 0));

    internal readonly record struct TouchRecord(int id, Vector2 position, bool began, bool ended);

    internal readonly record struct NamedRecord(string name, float axis, byte flags);
}
