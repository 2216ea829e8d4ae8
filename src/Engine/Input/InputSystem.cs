namespace DeadshotOps.Engine;

/// <summary>
/// The input state of one world. At the start of every frame it samples the backend source and the scripted source,
/// lets the UI handle the pointer (buttons, sliders, on-screen touch controls), then resolves every named axis and
/// button once, so every reader sees the same values for the whole frame.
/// <para>
/// Two views of the named inputs: <see cref="Input"/> is the engine's own (keyboard, mouse, gamepad; "Mouse X"/"Mouse Y"
/// are raw pointer motion × <see cref="PointerAxisScale"/>), <see cref="TouchInput"/> adds the on-screen controls and is
/// what gameplay reads: there "Mouse X"/"Mouse Y" are the look pad's drag, plus mouse motion × <see cref="MouseLookScale"/>
/// while the cursor is locked, plus the right stick, all times <see cref="LookSensitivity"/>. With the cursor free the
/// mouse acts as a finger on the on-screen controls instead of turning the view.
/// </para>
/// </summary>
public sealed partial class InputSystem : WorldSystem
{
    private const byte EndHeld = 1, Down = 2, Up = 4;

    private readonly InputSample sample = new();
    private readonly byte[] keyBits = new byte[InputCodes.KeyCount];
    private readonly bool[] keyPrev = new bool[InputCodes.KeyCount];
    private readonly byte[] padBits = new byte[InputCodes.PadButtonCount];
    private readonly bool[] padPrev = new bool[InputCodes.PadButtonCount];
    private readonly float[] padAxes = new float[InputCodes.PadAxisCount];
    private readonly bool[] keySwallowed = new bool[InputCodes.KeyCount];
    private readonly bool[] padSwallowed = new bool[InputCodes.PadButtonCount];

    private readonly Touch[] touches = new Touch[InputSample.MaxTouches];
    private int touchCount;
    private readonly (int id, Vector2 position)[] lastTouches = new (int, Vector2)[InputSample.MaxTouches];
    private int lastTouchCount;

    private readonly Dictionary<string, VirtualInput> byName = new(StringComparer.Ordinal);
    private readonly List<VirtualInput> entries = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly List<TouchControl> touchControls = new();

    private UISystem? ui;
    private bool sourceFailed, warnedMouseButton, warnedTouchIndex;
    private CursorLockMode lockState;
    private bool cursorVisible = true;
    private bool cursorDirty = true;
    private float lookSensitivity = 1f;
    private float aimLookSensitivity = 1f;
    private float walkValue = 0.6f;
    private VirtualInput? lookY, aimEntry;
    private bool aimHeldLastFrame;

    public InputSystem()
    {
        foreach (var def in DefaultBindings.Create()) Add(def);
    }

    public override int Order => -1000;

    /// <summary>The device backend; when unset, a registered <see cref="IInputSource"/> service is used.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Everything the devices reported this frame (replays record it); valid until the next frame starts.</summary>
    public InputSample FrameSample => sample;

    /// <summary>Code-driven device sampled after <see cref="Source"/> every frame (tests, bots).</summary>
    public ScriptedInputSource Scripted { get; } = new();

    // ---- tuning ----

    /// <summary>Mouse pixels to look units for gameplay ("Mouse X", "Mouse Y" through <see cref="TouchInput"/>).
    /// The look components were tuned for finger drags (yaw 6, pitch 1 degree per unit), so pitch gets a larger share.</summary>
    public Vector2 MouseLookScale { get; set; } = new(0.012f, 0.05f);

    /// <summary>The player's own look multiplier (settings), applied to mouse, look pad and right stick alike.</summary>
    public float LookSensitivity
    {
        get => lookSensitivity;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Debug.LogWarning("Look sensitivity must be a positive number, not " + value + "; keeping " + lookSensitivity + ".");
                return;
            }
            lookSensitivity = Math.Clamp(value, 0.05f, 20f);
        }
    }

    /// <summary>The look multiplier used instead of <see cref="LookSensitivity"/> while "Aim" is held (zoomed).</summary>
    public float AimLookSensitivity
    {
        get => aimLookSensitivity;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Debug.LogWarning("Aim look sensitivity must be a positive number, not " + value + "; keeping " + aimLookSensitivity + ".");
                return;
            }
            aimLookSensitivity = Math.Clamp(value, 0.05f, 20f);
        }
    }

    /// <summary>Turns the gameplay "Mouse Y" upside down for every look device (mouse, right stick, look pad).</summary>
    public bool InvertLookY { get; set; }

    /// <summary>The key that turns walking keys into running; the right Shift also runs while this is the left one.</summary>
    public KeyCode RunKey { get; set; } = KeyCode.LeftShift;

    /// <summary>The device the player used last (any press, motion past the dead zone, a touch).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.KeyboardMouse;

    /// <summary>The device that turned the view last: the mouse while locked, the right stick, or the look pad.</summary>
    public InputDevice LastLookDevice { get; private set; } = InputDevice.KeyboardMouse;

    /// <summary>Look units per second of the right stick at full deflection.</summary>
    public Vector2 GamepadLookSpeed { get; set; } = new(25f, 50f);

    /// <summary>Mouse pixels to units for the engine's own "Mouse X"/"Mouse Y" (<see cref="Input"/>).</summary>
    public float PointerAxisScale { get; set; } = 0.1f;

    /// <summary>What a movement key gives without the run modifier; kept below the game's run threshold of 0.95.</summary>
    public float WalkValue
    {
        get => walkValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f)
            {
                Debug.LogWarning("Walk value must lie in 0..1, not " + value + "; keeping " + walkValue + ".");
                return;
            }
            walkValue = value;
        }
    }

    public float StickDeadZone { get; set; } = 0.15f;
    public float TriggerDeadZone { get; set; } = 0.05f;

    /// <summary>An analog value at or above this holds the button of its name (a trigger pulled halfway).</summary>
    public float ButtonThreshold { get; set; } = 0.5f;

    // ---- cursor ----

    /// <summary>Locked: hidden and held at the window centre, the mouse turns the view. The host applies it.</summary>
    public CursorLockMode CursorLockState
    {
        get => lockState;
        set
        {
            if ((uint)value > (uint)CursorLockMode.Confined)
            {
                Debug.LogWarning("Unknown cursor lock mode " + (int)value + "; using None.");
                value = CursorLockMode.None;
            }
            if (lockState == value) return;
            lockState = value;
            cursorDirty = true;
        }
    }

    public bool CursorVisible
    {
        get => cursorVisible;
        set
        {
            if (cursorVisible == value) return;
            cursorVisible = value;
            cursorDirty = true;
        }
    }

    // ---- bindings ----

    /// <summary>Adds or replaces a named axis or button; returns the definition to bind devices to.</summary>
    public InputAxisDefinition Define(string name, InputAxisKind kind = InputAxisKind.Button)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An input needs a name.", nameof(name));
        var def = new InputAxisDefinition(name, kind);
        Add(def);
        return def;
    }

    /// <summary>Puts a finished definition in place of the one of the same name (rebinding); its state starts over.</summary>
    public void Redefine(InputAxisDefinition def)
    {
        ArgumentNullException.ThrowIfNull(def);
        Add(def);
    }

    public InputAxisDefinition? GetDefinition(string name) =>
        !string.IsNullOrEmpty(name) && byName.TryGetValue(name, out var e) ? e.def : null;

    private VirtualInput Add(InputAxisDefinition def)
    {
        if (byName.TryGetValue(def.name, out var e))
        {
            e.def = def;
            lookY = aimEntry = null;
            e.Reset();
            return e;
        }
        e = new VirtualInput(def);
        byName[def.name] = e;
        entries.Add(e);
        return e;
    }

    internal VirtualInput GetOrCreate(string name, InputAxisKind kind) =>
        byName.TryGetValue(name, out var e) ? e : Add(new InputAxisDefinition(name, kind));

    // ---- holding gameplay off ----

    /// <summary>
    /// While set, the gameplay view (<see cref="TouchInput"/>) reads every named input as released and 0: the game
    /// holds it while paused or while the level is over. What was pressed meanwhile stays out after the hold ends:
    /// a button still held then counts again only once it has been let go. The engine's own view is untouched.
    /// </summary>
    public bool GameplayBlocked { get; set; }

    // ---- test and bot injection ----

    /// <summary>Holds a named axis at a value from the next frame on (through <see cref="Scripted"/>).</summary>
    public void InjectAxis(string name, float value) => Scripted.SetAxis(name, value);

    /// <summary>Holds or releases a named button from the next frame on (through <see cref="Scripted"/>).</summary>
    public void InjectButton(string name, bool down) => Scripted.SetButton(name, down);

    // ---- the frame ----

    protected internal override void OnFrameStart()
    {
        KeepCarriedState();
        var src = Source ??= world.GetService<IInputSource>();
        sample.Clear();
        if (src != null)
        {
            try { src.Sample(sample); }
            catch (Exception e)
            {
                if (!sourceFailed) Debug.LogError("Input device failed; its input is ignored until it recovers: " + e);
                sourceFailed = true;
                sample.Clear();
            }
        }
        Scripted.Sample(sample);

        DeriveButtons(sample.keys, keyBits, keyPrev);
        DeriveButtons(sample.padButtons, padBits, padPrev);
        Mute(keyBits, keySwallowed);
        Mute(padBits, padSwallowed);
        ReadGamepadAxes();
        ReadTouches();

        ui ??= world.FindSystem<UISystem>();
        if (ui != null)
        {
            try { ui.ProcessPointers(this); }
            catch (Exception e) { Debug.LogException(e); }
        }
        else
        {
            mouseOwnedByUI = false;
        }

        Resolve(world.Time.unscaledDeltaTime);
        TrackDevices();
    }

    // which device the player is on: the on-screen controls' auto mode, the aim assist and the prompts follow it
    private void TrackDevices()
    {
        var touched = touchCount > 0;
        if (!touched && !PointerLocked && (keyBits[(int)KeyCode.Mouse0] & Down) != 0)
        {
            // a click on an on-screen control with the pointer free counts as a touch
            for (var i = 0; i < touchControls.Count; i++)
            {
                if (touchControls[i].isPressed) { touched = true; break; }
            }
        }
        var lookPad = false;
        for (var i = 0; i < touchControls.Count; i++)
        {
            if (touchControls[i] is LookPad lp && lp.lastDelta != Vector2.Zero) { lookPad = true; break; }
        }
        var pad = false;
        for (var i = 0; i < padBits.Length && !pad; i++) pad = (padBits[i] & Down) != 0;
        for (var i = 0; i < padAxes.Length && !pad; i++) pad = padAxes[i] != 0f;
        var keys = sample.ScrollDelta != Vector2.Zero || (PointerLocked && sample.MouseDelta != Vector2.Zero);
        for (var i = 1; i < keyBits.Length && !keys && !touched; i++) keys = (keyBits[i] & Down) != 0;

        if (touched || lookPad) LastDevice = InputDevice.Touch;
        else if (pad) LastDevice = InputDevice.Gamepad;
        else if (keys) LastDevice = InputDevice.KeyboardMouse;

        if (lookPad) LastLookDevice = InputDevice.Touch;
        else if (padAxes[(int)GamepadAxis.RightStickX] != 0f || padAxes[(int)GamepadAxis.RightStickY] != 0f) LastLookDevice = InputDevice.Gamepad;
        else if (PointerLocked && sample.MouseDelta != Vector2.Zero) LastLookDevice = InputDevice.KeyboardMouse;
    }

    protected internal override void OnEndOfFrame()
    {
        if (!cursorDirty) return;
        var src = Source;
        if (src == null) return;
        cursorDirty = false;
        try { src.ApplyCursor(lockState, cursorVisible); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// Takes every key and pad button that went down this frame away from everyone else: it reads as released until
    /// it is let go, so a press that closed a prompt or an ad does not also act on what lies beneath. The UI calls
    /// it while a modal panel takes the keys, after the panel has seen them. Function keys (fullscreen, screenshot,
    /// the frame counter) are left alone.
    /// </summary>
    public void SwallowPresses()
    {
        for (var i = 1; i < keyBits.Length; i++)
        {
            if ((keyBits[i] & Down) == 0 || IsFunctionKey(i)) continue;
            keySwallowed[i] = true;
            keyBits[i] = 0;
        }
        for (var i = 0; i < padBits.Length; i++)
        {
            if ((padBits[i] & Down) == 0) continue;
            padSwallowed[i] = true;
            padBits[i] = 0;
        }
    }

    private static bool IsFunctionKey(int code) => code >= (int)KeyCode.F1 && code <= (int)KeyCode.F12;

    // a swallowed button stays silent, its release included, until the device lets it go
    private static void Mute(byte[] bits, bool[] swallowed)
    {
        for (var i = 0; i < bits.Length; i++)
        {
            if (!swallowed[i]) continue;
            if ((bits[i] & EndHeld) == 0) swallowed[i] = false;
            bits[i] = 0;
        }
    }

    private static void DeriveButtons(byte[] raw, byte[] bits, bool[] prev)
    {
        for (var i = 0; i < raw.Length; i++)
        {
            var f = raw[i];
            var held = (f & InputSample.Held) != 0;
            var down = (f & InputSample.WentDown) != 0 || (held && !prev[i]);
            var up = (f & InputSample.WentUp) != 0 || (!held && prev[i]);
            bits[i] = (byte)((held ? EndHeld : 0) | (down ? Down : 0) | (up ? Up : 0));
            prev[i] = held;
        }
    }

    private void ReadGamepadAxes()
    {
        Array.Clear(padAxes);
        if (!sample.GamepadConnected) return;
        var run = (padBits[(int)GamepadButton.LeftStick] & (EndHeld | Down)) != 0;
        Stick(GamepadAxis.LeftStickX, GamepadAxis.LeftStickY, run);
        Stick(GamepadAxis.RightStickX, GamepadAxis.RightStickY, false);
        Trigger(GamepadAxis.LeftTrigger);
        Trigger(GamepadAxis.RightTrigger);
    }

    // A radial dead zone keeps diagonals honest; a clicked stick reads full length so it always runs.
    private void Stick(GamepadAxis ax, GamepadAxis ay, bool toFull)
    {
        var v = new Vector2(sample.padAxes[(int)ax], sample.padAxes[(int)ay]);
        var m = v.Length();
        var dz = Math.Clamp(StickDeadZone, 0f, 0.95f);
        if (m <= dz || m < 1e-6f) return;
        var length = toFull ? 1f : MathF.Min(1f, (m - dz) / (1f - dz));
        v *= length / m;
        padAxes[(int)ax] = v.X;
        padAxes[(int)ay] = v.Y;
    }

    private void Trigger(GamepadAxis a)
    {
        var t = Math.Clamp(sample.padAxes[(int)a], 0f, 1f);
        var dz = Math.Clamp(TriggerDeadZone, 0f, 0.95f);
        padAxes[(int)a] = t <= dz ? 0f : (t - dz) / (1f - dz);
    }

    private void ReadTouches()
    {
        touchCount = sample.touchCount;
        for (var i = 0; i < touchCount; i++)
        {
            var r = sample.touches[i];
            var delta = Vector2.Zero;
            var known = false;
            for (var j = 0; j < lastTouchCount; j++)
            {
                if (lastTouches[j].id != r.id) continue;
                delta = r.position - lastTouches[j].position;
                known = true;
                break;
            }
            var phase = r.ended ? TouchPhase.Ended
                : r.began || !known ? TouchPhase.Began
                : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            touches[i] = new Touch(r.id, r.position, delta, phase);
        }
        lastTouchCount = 0;
        for (var i = 0; i < touchCount; i++)
        {
            if (touches[i].phase != TouchPhase.Ended) lastTouches[lastTouchCount++] = (touches[i].fingerId, touches[i].position);
        }
    }

    private void Resolve(float dt)
    {
        for (var i = 0; i < entries.Count; i++) entries[i].ClearFrameInputs();

        var named = sample.named;
        for (var i = 0; i < named.Count; i++)
        {
            var r = named[i];
            var e = GetOrCreate(r.name, InputAxisKind.Button);
            e.injAxis = MaxAbs(e.injAxis, r.axis);
            e.injFlags |= r.flags;
        }

        for (var i = 0; i < touchControls.Count; i++) touchControls[i].Contribute(this);

        var runKey = RunKey;
        var run = KeyHeldNow(runKey) || (runKey == KeyCode.LeftShift && KeyHeldNow(KeyCode.RightShift));
        var walk = run ? 1f : walkValue;
        var locked = lockState == CursorLockMode.Locked;
        // zoomed look uses the aim multiplier; the "Aim" state of the frame before is the one the player feels
        var look = aimHeldLastFrame ? aimLookSensitivity : lookSensitivity;
        for (var i = 0; i < entries.Count; i++) Compute(entries[i], dt, walk, locked, look);

        if (InvertLookY && (lookY ??= byName.GetValueOrDefault("Mouse Y")) is { } y)
        {
            y.gameRaw = -y.gameRaw;
            y.gameValue = -y.gameValue;
        }
        aimHeldLastFrame = (aimEntry ??= byName.GetValueOrDefault("Aim")) is { } aim && (aim.game.held || aim.gameValue > 0.1f);
    }

    private void Compute(VirtualInput e, float dt, float walk, bool locked, float look)
    {
        var def = e.def;
        var list = def.bindings;
        float digPos = 0f, digNeg = 0f, analog = 0f, engineDelta = 0f, gameDelta = 0f;
        bool endHeld = false, pressed = false, released = false, analogHeld = false;
        var mouse = sample.MouseDelta;
        var wheel = sample.ScrollDelta.Y;

        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            byte bits = 0;
            switch (b.Kind)
            {
                case BindingKind.Key:
                    if ((uint)b.Code < (uint)keyBits.Length && !(b.Code == (int)KeyCode.Mouse0 && mouseOwnedByUI)) bits = keyBits[b.Code];
                    break;
                case BindingKind.GamepadButton:
                    if ((uint)b.Code < (uint)padBits.Length) bits = padBits[b.Code];
                    break;
                case BindingKind.Wheel:
                    if (wheel * b.Scale > 0f) bits = Down | Up;
                    break;
                case BindingKind.GamepadAxis:
                    if ((uint)b.Code < (uint)padAxes.Length)
                    {
                        var v = padAxes[b.Code] * b.Scale;
                        analog = MaxAbs(analog, v);
                        if (v >= ButtonThreshold) analogHeld = true;
                    }
                    continue;
                case BindingKind.GamepadAxisRate:
                    if ((uint)b.Code < (uint)padAxes.Length)
                    {
                        var speed = b.Code == (int)GamepadAxis.RightStickY || b.Code == (int)GamepadAxis.LeftStickY
                            ? GamepadLookSpeed.Y : GamepadLookSpeed.X;
                        var d = padAxes[b.Code] * b.Scale * speed * look * dt;
                        engineDelta += d;
                        gameDelta += d;
                    }
                    continue;
                case BindingKind.MouseMotion:
                    if (b.Code == 2)
                    {
                        var s = wheel * 0.1f * b.Scale;
                        engineDelta += s;
                        gameDelta += s;
                    }
                    else if (b.Code is 0 or 1)
                    {
                        var m = (b.Code == 0 ? mouse.X : mouse.Y) * b.Scale;
                        engineDelta += m * PointerAxisScale;
                        if (locked) gameDelta += m * (b.Code == 0 ? MouseLookScale.X : MouseLookScale.Y) * look;
                    }
                    continue;
            }
            if (bits == 0) continue;
            if ((bits & (EndHeld | Down)) != 0)
            {
                if (b.Scale >= 0f) digPos = MathF.Max(digPos, b.Scale);
                else digNeg = MathF.Max(digNeg, -b.Scale);
            }
            endHeld |= (bits & EndHeld) != 0;
            pressed |= (bits & Down) != 0;
            released |= (bits & Up) != 0;
        }

        var inj = e.injFlags;
        var injHeld = (inj & InputSample.Held) != 0;
        pressed |= (inj & InputSample.WentDown) != 0;
        released |= (inj & InputSample.WentUp) != 0;

        if (def.kind == InputAxisKind.Delta)
        {
            e.engineRaw = e.engineValue = engineDelta + e.injAxis;
            e.gameRaw = e.gameValue = gameDelta + e.touchDelta + e.injAxis;
        }
        else
        {
            var digital = Math.Clamp(digPos - digNeg, -1f, 1f) * (def.walkWithoutRun ? walk : 1f);
            e.keySmoothed = Smooth(e.keySmoothed, digital, def, dt);
            e.engineRaw = MaxAbs(MaxAbs(digital, analog), e.injAxis);
            e.engineValue = MaxAbs(MaxAbs(e.keySmoothed, analog), e.injAxis);
            e.gameRaw = MaxAbs(e.engineRaw, e.touchAxis);
            e.gameValue = MaxAbs(e.engineValue, e.touchAxis);
        }

        var deviceHeld = endHeld || analogHeld || injHeld;
        e.engine.Step(deviceHeld, pressed, released);
        if (GameplayBlocked)
        {
            e.gameRaw = e.gameValue = 0f;
            e.game.Step(false, false, false);
            e.heldThroughBlock = deviceHeld || e.touchHeld || pressed;
            return;
        }
        if (e.heldThroughBlock)
        {
            // pressed while gameplay was held off: it does not reach the game until it has been released
            if (deviceHeld || e.touchHeld)
            {
                e.gameRaw = e.gameValue = 0f;
                e.game.Step(false, false, false);
                return;
            }
            e.heldThroughBlock = false;
        }
        if (e.devicesLocked)
        {
            // a disabled on-screen button speaks for its name: nothing gets through the game view
            e.gameRaw = e.gameValue = 0f;
            e.game.Step(false, false, false);
        }
        else
        {
            e.game.Step(deviceHeld || e.touchHeld, pressed, released);
        }
    }

    private static float Smooth(float current, float target, InputAxisDefinition def, float dt)
    {
        if (target != 0f)
        {
            if (def.snap && current != 0f && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
            return Mathf.MoveTowards(current, target, MathF.Max(def.sensitivity, 0f) * dt);
        }
        return Mathf.MoveTowards(current, 0f, MathF.Max(def.gravity, 0f) * dt);
    }

    private static float MaxAbs(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    // ---- reading (the facades forward here) ----

    internal VirtualInput? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            if (warned.Add("")) Debug.LogWarning("Input read with an empty axis or button name; it reads as 0.");
            return null;
        }
        if (byName.TryGetValue(name, out var e)) return e;
        if (warned.Add(name)) Debug.LogWarning("Input axis or button '" + name + "' is not set up; it reads as 0 and released.");
        return null;
    }

    public float GetAxis(string name, bool withTouch = true) =>
        Find(name) is { } e ? (withTouch ? e.gameValue : e.engineValue) : 0f;

    public float GetAxisRaw(string name, bool withTouch = true) =>
        Find(name) is { } e ? (withTouch ? e.gameRaw : e.engineRaw) : 0f;

    public bool GetButton(string name, bool withTouch = true) =>
        Find(name) is { } e && (withTouch ? e.game.held : e.engine.held);

    public bool GetButtonDown(string name, bool withTouch = true) =>
        Find(name) is { } e && (withTouch ? e.game.down : e.engine.down);

    public bool GetButtonUp(string name, bool withTouch = true) =>
        Find(name) is { } e && (withTouch ? e.game.up : e.engine.up);

    /// <summary>Held now; a tap that started and ended inside the frame counts as held for that frame.</summary>
    public bool GetKey(KeyCode key) => (KeyBits(key) & (EndHeld | Down)) != 0;

    public bool GetKeyDown(KeyCode key) => (KeyBits(key) & Down) != 0;

    public bool GetKeyUp(KeyCode key) => (KeyBits(key) & Up) != 0;

    private byte KeyBits(KeyCode key) => (uint)key < (uint)keyBits.Length ? keyBits[(int)key] : (byte)0;

    private bool KeyHeldNow(KeyCode key) => (keyBits[(int)key] & (EndHeld | Down)) != 0;

    public bool GetMouseButton(int button) => GetKey(MouseKey(button));
    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));
    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    private KeyCode MouseKey(int button)
    {
        if (button is >= 0 and <= 2) return KeyCode.Mouse0 + button;
        if (!warnedMouseButton) Debug.LogWarning("There is no mouse button " + button + " (0 left, 1 right, 2 middle); it reads as released.");
        warnedMouseButton = true;
        return KeyCode.None;
    }

    public bool GetGamepadButton(GamepadButton button) =>
        (uint)button < (uint)padBits.Length && (padBits[(int)button] & (EndHeld | Down)) != 0;

    public bool GetGamepadButtonDown(GamepadButton button) =>
        (uint)button < (uint)padBits.Length && (padBits[(int)button] & Down) != 0;

    /// <summary>After dead zones; 0 without a gamepad.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)padAxes.Length ? padAxes[(int)axis] : 0f;

    public bool GamepadConnected => sample.GamepadConnected;

    /// <summary>The first key or mouse button that went down this frame ("press a key" capture).</summary>
    public bool TryGetPressedKey(out KeyCode key)
    {
        for (var i = 1; i < keyBits.Length; i++)
        {
            if ((keyBits[i] & Down) == 0) continue;
            key = (KeyCode)i;
            return true;
        }
        key = KeyCode.None;
        return false;
    }

    /// <summary>The first pad button that went down, or a trigger pulled past the button threshold, this frame.</summary>
    public bool TryGetPressedPadControl(out InputBinding control)
    {
        for (var i = 0; i < padBits.Length; i++)
        {
            if ((padBits[i] & Down) == 0) continue;
            control = InputBinding.Pad((GamepadButton)i);
            return true;
        }
        if (padAxes[(int)GamepadAxis.RightTrigger] >= ButtonThreshold)
        {
            control = InputBinding.PadAxis(GamepadAxis.RightTrigger);
            return true;
        }
        if (padAxes[(int)GamepadAxis.LeftTrigger] >= ButtonThreshold)
        {
            control = InputBinding.PadAxis(GamepadAxis.LeftTrigger);
            return true;
        }
        control = default;
        return false;
    }

    public bool AnyKey
    {
        get
        {
            for (var i = 1; i < keyBits.Length; i++)
            {
                if ((keyBits[i] & (EndHeld | Down)) != 0) return true;
            }
            return false;
        }
    }

    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < keyBits.Length; i++)
            {
                if ((keyBits[i] & Down) != 0) return true;
            }
            return false;
        }
    }

    /// <summary>Pixels from the bottom-left of the window.</summary>
    public Vector2 MousePosition => sample.PointerPosition;
    public bool MousePresent => sample.PointerPresent;
    public Vector2 MouseDelta => sample.MouseDelta;
    public Vector2 MouseScrollDelta => sample.ScrollDelta;

    public int TouchCount => touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index < (uint)touchCount) return touches[index];
        if (!warnedTouchIndex) Debug.LogWarning("Touch " + index + " does not exist (" + touchCount + " touches); reading an empty touch.");
        warnedTouchIndex = true;
        return default;
    }

    // ---- for the UI and the touch controls ----

    internal InputSample CurrentSample => sample;

    /// <summary>Set by the UI: the current mouse press began on a UI element, so it is not also "Fire1".</summary>
    internal bool mouseOwnedByUI;

    internal bool PointerLocked => lockState == CursorLockMode.Locked;

    /// <summary>The look multiplier of this frame: the aim one while "Aim" was held, else the normal one.</summary>
    internal float CurrentLookMultiplier => aimHeldLastFrame ? aimLookSensitivity : lookSensitivity;

    internal bool MouseButtonBits(out bool held, out bool down, out bool up)
    {
        var bits = keyBits[(int)KeyCode.Mouse0];
        held = (bits & EndHeld) != 0;
        down = (bits & Down) != 0;
        up = (bits & Up) != 0;
        return bits != 0;
    }

    internal void Register(TouchControl control)
    {
        if (!touchControls.Contains(control)) touchControls.Add(control);
    }

    internal void Unregister(TouchControl control) => touchControls.Remove(control);
}

/// <summary>The kinds of device a player can be on.</summary>
public enum InputDevice { KeyboardMouse, Gamepad, Touch }

/// <summary>The per-frame state of one named axis or button.</summary>
internal sealed class VirtualInput
{
    public InputAxisDefinition def;
    public float keySmoothed;
    public float engineRaw, engineValue, gameRaw, gameValue;
    public ButtonState engine, game;

    // filled every frame before resolving
    public float touchAxis, touchDelta;
    public bool touchHeld, devicesLocked;
    public bool heldThroughBlock;
    public float injAxis;
    public byte injFlags;

    public VirtualInput(InputAxisDefinition def) => this.def = def;

    public void Reset()
    {
        keySmoothed = engineRaw = engineValue = gameRaw = gameValue = 0f;
        engine = default;
        game = default;
    }

    public void ClearFrameInputs()
    {
        touchAxis = touchDelta = injAxis = 0f;
        touchHeld = devicesLocked = false;
        injFlags = 0;
    }

    public void LockDevices() => devicesLocked = true;

    public void AddTouchAxis(float v)
    {
        if (MathF.Abs(v) > MathF.Abs(touchAxis)) touchAxis = v;
    }
}

internal struct ButtonState
{
    public bool held, down, up;
    private bool prevEnd;

    /// <summary>Packed into three bits and back, for a replay's start.</summary>
    internal byte Bits
    {
        readonly get => (byte)((held ? 1 : 0) | (down ? 2 : 0) | (up ? 4 : 0) | (prevEnd ? 8 : 0));
        set
        {
            held = (value & 1) != 0;
            down = (value & 2) != 0;
            up = (value & 4) != 0;
            prevEnd = (value & 8) != 0;
        }
    }

    /// <summary>
    /// <paramref name="endHeld"/>: some device holds it at the end of the frame; <paramref name="pressed"/>/<paramref name="released"/>:
    /// edges seen inside the frame. A tap inside one frame reads held, down and up together.
    /// </summary>
    public void Step(bool endHeld, bool pressed, bool released)
    {
        var h = endHeld || pressed;
        var repress = pressed && released && prevEnd && endHeld;
        down = (h && !prevEnd) || repress;
        up = (!endHeld && (prevEnd || h)) || repress;
        held = h;
        prevEnd = endHeld;
    }
}
