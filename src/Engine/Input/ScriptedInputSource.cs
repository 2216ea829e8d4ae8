namespace DeadshotOps.Engine;

/// <summary>
/// A device driven by code: tests, bots and replays press keys, move the pointer, touch the screen, tilt sticks and
/// set named axes here, and the next frame sees it exactly as if a real device had done it. Every world's input
/// system samples one of these after its backend source, so injection also works beside a real window.
/// Edges (a tap, a wheel notch, pointer movement) are reported once, in the next frame.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly bool[] keysHeld = new bool[InputCodes.KeyCount];
    private readonly byte[] keyEdges = new byte[InputCodes.KeyCount];
    private readonly bool[] padHeld = new bool[InputCodes.PadButtonCount];
    private readonly byte[] padEdges = new byte[InputCodes.PadButtonCount];
    private readonly float[] padAxes = new float[InputCodes.PadAxisCount];
    private readonly List<ScriptedTouch> touches = new();
    private readonly Dictionary<string, NamedState> named = new(StringComparer.Ordinal);
    private readonly List<string> namedOrder = new();

    private bool pointerKnown;
    private Vector2 pointer;
    private Vector2 mouseDelta;
    private Vector2 scroll;

    public bool GamepadConnected { get; set; }

    /// <summary>True once the pointer has been placed; until then the scripted source reports no mouse over the window.</summary>
    public bool PointerPresent => pointerKnown;

    public Vector2 PointerPosition => pointer;

    // ---- keys and mouse buttons ----

    public void Press(KeyCode key)
    {
        if (!Valid(key) || keysHeld[(int)key]) return;
        keysHeld[(int)key] = true;
        keyEdges[(int)key] |= InputSample.WentDown;
    }

    public void Release(KeyCode key)
    {
        if (!Valid(key) || !keysHeld[(int)key]) return;
        keysHeld[(int)key] = false;
        keyEdges[(int)key] |= InputSample.WentUp;
    }

    /// <summary>Down and up again before the next frame: that frame sees both edges.</summary>
    public void Tap(KeyCode key)
    {
        if (!Valid(key)) return;
        keyEdges[(int)key] |= InputSample.WentDown | InputSample.WentUp;
    }

    public bool IsHeld(KeyCode key) => Valid(key) && keysHeld[(int)key];

    private static bool Valid(KeyCode key) => key != KeyCode.None && (uint)key < (uint)InputCodes.KeyCount;

    // ---- pointer ----

    /// <summary>Puts the pointer at a screen position; the movement since the last placement counts as mouse motion.</summary>
    public void MovePointer(Vector2 position)
    {
        if (pointerKnown) mouseDelta += position - pointer;
        pointer = position;
        pointerKnown = true;
    }

    /// <summary>Mouse motion without moving the reported position, as with a locked cursor.</summary>
    public void MoveMouse(Vector2 delta) => mouseDelta += delta;

    /// <summary>Moves the pointer there and holds the left button.</summary>
    public void PointerDown(Vector2 position)
    {
        MovePointer(position);
        Press(KeyCode.Mouse0);
    }

    public void PointerUp() => Release(KeyCode.Mouse0);

    /// <summary>A left click at a position that starts and ends within the next frame.</summary>
    public void Click(Vector2 position)
    {
        MovePointer(position);
        Tap(KeyCode.Mouse0);
    }

    /// <summary>The pointer leaves the window.</summary>
    public void RemovePointer() => pointerKnown = false;

    public void Scroll(float notches) => scroll.Y += notches;

    // ---- touches ----

    public void TouchDown(int fingerId, Vector2 position)
    {
        var i = FindTouch(fingerId);
        if (i >= 0 && !touches[i].ended) return;
        if (i >= 0) touches.RemoveAt(i);
        touches.Add(new ScriptedTouch { id = fingerId, position = position, began = true });
    }

    public void TouchMove(int fingerId, Vector2 position)
    {
        var i = FindTouch(fingerId);
        if (i < 0) return;
        var t = touches[i];
        t.position = position;
        touches[i] = t;
    }

    public void TouchUp(int fingerId)
    {
        var i = FindTouch(fingerId);
        if (i < 0) return;
        var t = touches[i];
        t.ended = true;
        touches[i] = t;
    }

    /// <summary>A finger that touches and lifts within the next frame.</summary>
    public void TouchTap(int fingerId, Vector2 position)
    {
        TouchDown(fingerId, position);
        TouchUp(fingerId);
    }

    private int FindTouch(int id)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].id == id) return i;
        }
        return -1;
    }

    // ---- gamepad ----

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= (uint)padAxes.Length || !float.IsFinite(value)) return;
        padAxes[(int)axis] = Math.Clamp(value, -1f, 1f);
        GamepadConnected = true;
    }

    public void SetLeftStick(Vector2 value)
    {
        SetGamepadAxis(GamepadAxis.LeftStickX, value.X);
        SetGamepadAxis(GamepadAxis.LeftStickY, value.Y);
    }

    public void SetRightStick(Vector2 value)
    {
        SetGamepadAxis(GamepadAxis.RightStickX, value.X);
        SetGamepadAxis(GamepadAxis.RightStickY, value.Y);
    }

    public void PressGamepad(GamepadButton button)
    {
        if ((uint)button >= (uint)padHeld.Length || padHeld[(int)button]) return;
        padHeld[(int)button] = true;
        padEdges[(int)button] |= InputSample.WentDown;
        GamepadConnected = true;
    }

    public void ReleaseGamepad(GamepadButton button)
    {
        if ((uint)button >= (uint)padHeld.Length || !padHeld[(int)button]) return;
        padHeld[(int)button] = false;
        padEdges[(int)button] |= InputSample.WentUp;
    }

    public void TapGamepad(GamepadButton button)
    {
        if ((uint)button >= (uint)padHeld.Length) return;
        padEdges[(int)button] |= InputSample.WentDown | InputSample.WentUp;
        GamepadConnected = true;
    }

    // ---- named axes and buttons ----

    /// <summary>Holds a named axis at a value until changed (for a delta axis such as "Mouse X": that much every frame).</summary>
    public void SetAxis(string name, float value)
    {
        var s = Named(name);
        if (s == null) return;
        s.axis = float.IsFinite(value) ? value : 0f;
    }

    public void SetButton(string name, bool held)
    {
        var s = Named(name);
        if (s == null || s.held == held) return;
        s.held = held;
        s.edges |= held ? InputSample.WentDown : InputSample.WentUp;
    }

    public void TapButton(string name)
    {
        var s = Named(name);
        if (s != null) s.edges |= InputSample.WentDown | InputSample.WentUp;
    }

    private NamedState? Named(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogWarning("Input injection with an empty axis or button name is ignored.");
            return null;
        }
        if (!named.TryGetValue(name, out var s))
        {
            s = new NamedState();
            named[name] = s;
            namedOrder.Add(name);
        }
        return s;
    }

    /// <summary>Lets go of everything: keys, buttons, touches, sticks and named inputs (releases are reported next frame).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < keysHeld.Length; i++)
        {
            if (keysHeld[i]) Release((KeyCode)i);
        }
        for (var i = 0; i < padHeld.Length; i++)
        {
            if (padHeld[i]) ReleaseGamepad((GamepadButton)i);
        }
        Array.Clear(padAxes);
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            t.ended = true;
            touches[i] = t;
        }
        foreach (var name in namedOrder)
        {
            SetButton(name, false);
            named[name].axis = 0f;
        }
    }

    public void Sample(InputSample sample)
    {
        for (var i = 1; i < keysHeld.Length; i++)
        {
            var e = keyEdges[i];
            if (keysHeld[i] || e != 0)
                sample.SetKey((KeyCode)i, keysHeld[i], (e & InputSample.WentDown) != 0, (e & InputSample.WentUp) != 0);
        }
        Array.Clear(keyEdges);

        if (pointerKnown)
        {
            sample.PointerPosition = pointer;
            sample.PointerPresent = true;
        }
        sample.MouseDelta += mouseDelta;
        sample.ScrollDelta += scroll;
        mouseDelta = default;
        scroll = default;

        if (GamepadConnected)
        {
            sample.GamepadConnected = true;
            for (var i = 0; i < padHeld.Length; i++)
            {
                var e = padEdges[i];
                if (padHeld[i] || e != 0)
                    sample.SetGamepadButton((GamepadButton)i, padHeld[i], (e & InputSample.WentDown) != 0, (e & InputSample.WentUp) != 0);
            }
            for (var i = 0; i < padAxes.Length; i++) sample.SetGamepadAxis((GamepadAxis)i, padAxes[i]);
        }
        Array.Clear(padEdges);

        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            sample.AddTouch(t.id, t.position, t.began, t.ended);
        }
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.ended) touches.RemoveAt(i);
            else
            {
                t.began = false;
                touches[i] = t;
            }
        }

        foreach (var name in namedOrder)
        {
            var s = named[name];
            if (!s.held && s.edges == 0 && s.axis == 0f) continue;
            sample.SetNamed(name, s.axis, s.held, (s.edges & InputSample.WentDown) != 0, (s.edges & InputSample.WentUp) != 0);
            s.edges = 0;
        }
    }

    private struct ScriptedTouch
    {
        public int id;
        public Vector2 position;
        public bool began, ended;
    }

    private sealed class NamedState
    {
        public float axis;
        public bool held;
        public byte edges;
    }
}
