using Raylib_cs;
using EngineKey = DeadshotOps.Engine.KeyCode;
using EnginePad = DeadshotOps.Engine.GamepadButton;
using RlPad = Raylib_cs.GamepadButton;

namespace DeadshotOps.Engine.Desktop;

/// <summary>
/// Keyboard, mouse and the first gamepad through raylib. Key presses come from raylib's queue as well as its
/// down/up states, so a key pressed and released inside one frame is still seen. The pointer is locked (hidden,
/// relative motion) while the game asks for it and the window has focus; losing focus releases it, and the
/// mouse motion of the frames right after a lock change is dropped (raylib reports a jump there).
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (EngineKey key, KeyboardKey rl)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, EngineKey> ByRaylibKey = BuildReverse();
    private static readonly (EnginePad pad, RlPad rl)[] PadMap =
    {
        (EnginePad.South, RlPad.RightFaceDown),
        (EnginePad.East, RlPad.RightFaceRight),
        (EnginePad.West, RlPad.RightFaceLeft),
        (EnginePad.North, RlPad.RightFaceUp),
        (EnginePad.LeftShoulder, RlPad.LeftTrigger1),
        (EnginePad.RightShoulder, RlPad.RightTrigger1),
        (EnginePad.Back, RlPad.MiddleLeft),
        (EnginePad.Start, RlPad.MiddleRight),
        (EnginePad.LeftStick, RlPad.LeftThumb),
        (EnginePad.RightStick, RlPad.RightThumb),
        (EnginePad.DPadUp, RlPad.LeftFaceUp),
        (EnginePad.DPadDown, RlPad.LeftFaceDown),
        (EnginePad.DPadLeft, RlPad.LeftFaceLeft),
        (EnginePad.DPadRight, RlPad.LeftFaceRight),
    };

    private readonly bool[] queuedDown = new bool[Enum.GetValues<EngineKey>().Length + 1];
    private CursorLockMode wantedLock = CursorLockMode.None;
    private bool wantedVisible = true;
    private bool locked;
    private int ignoreDeltaFrames = 2;
    private bool wasFocused = true;
    private int padIndex = -1;

    /// <summary>The pad in use (the first one plugged in), or -1; pads can come and go mid-game.</summary>
    public int GamepadIndex => padIndex;

    /// <summary>True while the pointer is captured by the game.</summary>
    public bool PointerLocked => locked;

    public void Sample(InputSample sample)
    {
        var focused = Raylib.IsWindowFocused();
        if (!focused && locked) Unlock();
        if (focused && !wasFocused) ignoreDeltaFrames = 2;
        wasFocused = focused;

        Array.Clear(queuedDown);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (ByRaylibKey.TryGetValue((KeyboardKey)k, out var key)) queuedDown[(int)key] = true;
        }
        // drain the text queue too, so it does not fill up while nothing reads it
        while (Raylib.GetCharPressed() != 0) { }

        foreach (var (key, rl) in KeyMap)
        {
            var down = Raylib.IsKeyDown(rl);
            var pressed = Raylib.IsKeyPressed(rl) || queuedDown[(int)key];
            var released = Raylib.IsKeyReleased(rl) || (pressed && !down);
            if (down || pressed || released) sample.SetKey(key, down, pressed, released);
        }

        // a click that went down and up between two frames is kept, as keys are by the key queue
        MouseClickQueue.Install();
        for (var b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            MouseClickQueue.Take(b, out var wentDown, out var wentUp);
            var down = Raylib.IsMouseButtonDown(mb);
            var pressed = Raylib.IsMouseButtonPressed(mb) || wentDown;
            var released = Raylib.IsMouseButtonReleased(mb) || wentUp || (pressed && !down);
            if (down || pressed || released) sample.SetKey(EngineKey.Mouse0 + b, down, pressed, released);
        }
        // back in the window with the game wanting the pointer: a click takes it again
        if (!locked && focused && wantedLock == CursorLockMode.Locked && Raylib.IsMouseButtonPressed(MouseButton.Left)) Lock();

        var h = Raylib.GetScreenHeight();
        var pos = Raylib.GetMousePosition();
        sample.PointerPosition = new Vector2(pos.X, h - pos.Y);
        sample.PointerPresent = !locked && focused && Raylib.IsCursorOnScreen();
        var delta = Raylib.GetMouseDelta();
        if (ignoreDeltaFrames > 0)
        {
            ignoreDeltaFrames--;
            delta = Vector2.Zero;
        }
        sample.MouseDelta = new Vector2(delta.X, -delta.Y);
        sample.ScrollDelta = Raylib.GetMouseWheelMoveV();

        if (!FindGamepad()) return;
        sample.GamepadConnected = true;
        foreach (var (pad, rl) in PadMap)
        {
            var down = Raylib.IsGamepadButtonDown(padIndex, rl);
            var pressed = Raylib.IsGamepadButtonPressed(padIndex, rl);
            var released = Raylib.IsGamepadButtonReleased(padIndex, rl);
            if (down || pressed || released) sample.SetGamepadButton(pad, down, pressed, released);
        }
        sample.SetGamepadAxis(GamepadAxis.LeftStickX, Raylib.GetGamepadAxisMovement(padIndex, Raylib_cs.GamepadAxis.LeftX));
        sample.SetGamepadAxis(GamepadAxis.LeftStickY, -Raylib.GetGamepadAxisMovement(padIndex, Raylib_cs.GamepadAxis.LeftY));
        sample.SetGamepadAxis(GamepadAxis.RightStickX, Raylib.GetGamepadAxisMovement(padIndex, Raylib_cs.GamepadAxis.RightX));
        sample.SetGamepadAxis(GamepadAxis.RightStickY, -Raylib.GetGamepadAxisMovement(padIndex, Raylib_cs.GamepadAxis.RightY));
        // raylib reports triggers -1 (released) .. 1 (pulled)
        sample.SetGamepadAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(padIndex, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        sample.SetGamepadAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(padIndex, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    // hot-plug: keep the pad we have while it stays, else take the first one there is
    private bool FindGamepad()
    {
        if (padIndex >= 0 && Raylib.IsGamepadAvailable(padIndex)) return true;
        var was = padIndex;
        padIndex = -1;
        for (var i = 0; i < 4; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            padIndex = i;
            break;
        }
        if (padIndex >= 0) Debug.Log("Gamepad connected: " + (Raylib.GetGamepadName_(padIndex) ?? "pad " + padIndex) + ".");
        else if (was >= 0) Debug.Log("Gamepad disconnected.");
        return padIndex >= 0;
    }

    public void ApplyCursor(CursorLockMode lockMode, bool visible)
    {
        wantedLock = lockMode;
        wantedVisible = visible;
        if (lockMode == CursorLockMode.Locked)
        {
            if (Raylib.IsWindowFocused()) Lock();
        }
        else
        {
            if (locked) Unlock();
            if (wantedVisible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }

    private void Lock()
    {
        if (locked) return;
        Raylib.DisableCursor();
        locked = true;
        ignoreDeltaFrames = 2;
    }

    private void Unlock()
    {
        if (!locked) return;
        Raylib.EnableCursor();
        locked = false;
        ignoreDeltaFrames = 2;
        if (!wantedVisible) Raylib.HideCursor();
    }

    private static (EngineKey, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(EngineKey, KeyboardKey)>();
        for (var i = 0; i < 26; i++) list.Add((EngineKey.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((EngineKey.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((EngineKey.F1 + i, KeyboardKey.F1 + i));
        list.Add((EngineKey.UpArrow, KeyboardKey.Up));
        list.Add((EngineKey.DownArrow, KeyboardKey.Down));
        list.Add((EngineKey.LeftArrow, KeyboardKey.Left));
        list.Add((EngineKey.RightArrow, KeyboardKey.Right));
        list.Add((EngineKey.Space, KeyboardKey.Space));
        list.Add((EngineKey.Escape, KeyboardKey.Escape));
        list.Add((EngineKey.Return, KeyboardKey.Enter));
        list.Add((EngineKey.Tab, KeyboardKey.Tab));
        list.Add((EngineKey.Backspace, KeyboardKey.Backspace));
        list.Add((EngineKey.Delete, KeyboardKey.Delete));
        list.Add((EngineKey.LeftShift, KeyboardKey.LeftShift));
        list.Add((EngineKey.RightShift, KeyboardKey.RightShift));
        list.Add((EngineKey.LeftControl, KeyboardKey.LeftControl));
        list.Add((EngineKey.RightControl, KeyboardKey.RightControl));
        list.Add((EngineKey.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((EngineKey.RightAlt, KeyboardKey.RightAlt));
        return list.ToArray();
    }

    private static Dictionary<KeyboardKey, EngineKey> BuildReverse()
    {
        var d = new Dictionary<KeyboardKey, EngineKey>();
        foreach (var (key, rl) in KeyMap) d[rl] = key;
        return d;
    }
}
