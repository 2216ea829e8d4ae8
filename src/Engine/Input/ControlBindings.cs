using System.Globalization;

namespace DeadshotOps.Engine;

/// <summary>
/// One action of the controls table the player can rebind: a keyboard/mouse slot and a gamepad slot that drive the
/// named input <see cref="InputName"/> with <see cref="Scale"/> (-1 for the negative half of an axis). Bindings of the
/// default table that are not slots (the arrow keys, the wheel, the sticks, the d-pad) stay as fixed extras.
/// </summary>
public sealed class RebindableAction
{
    public RebindableAction(string id, string label, string? inputName, float scale, KeyCode defaultKey, InputBinding? defaultPad,
        string? fixedKeyLabel = null, string? fixedPadLabel = null)
    {
        Id = id;
        Label = label;
        InputName = inputName;
        Scale = scale;
        DefaultKey = defaultKey;
        DefaultPad = defaultPad;
        FixedKeyLabel = fixedKeyLabel;
        FixedPadLabel = fixedPadLabel;
    }

    /// <summary>Stable name in the profile ("Input.Key." + id).</summary>
    public string Id { get; }
    public string Label { get; }

    /// <summary>The named axis or button it drives; null for the run modifier, which the input system reads itself.</summary>
    public string? InputName { get; }
    public float Scale { get; }
    public KeyCode DefaultKey { get; }
    public InputBinding? DefaultPad { get; }

    /// <summary>What always drives it besides the slots, shown beside them ("ESC" for pause, "LEFT STICK" for moving).</summary>
    public string? FixedKeyLabel { get; }
    public string? FixedPadLabel { get; }

    public string KeyPrefKey => "Input.Key." + Id;
    public string PadPrefKey => "Input.Pad." + Id;
}

/// <summary>The outcome of asking for a binding.</summary>
public enum BindOutcome
{
    Bound,
    /// <summary>Another action has that control; nothing changed (<see cref="ControlBindings.SwapKey"/> resolves it).</summary>
    Conflict,
    /// <summary>The control cannot take that role (Escape and the window's F-keys, or a pad control that is no button or trigger).</summary>
    Refused,
}

/// <summary>
/// The player's bindings of the controls table: loaded from and saved to the profile ("Input.Key.*", "Input.Pad.*"),
/// checked for conflicts, and applied to the input system by rebuilding the named inputs from the default table.
/// Escape always stays on back and pause and cannot be given to another action.
/// </summary>
public sealed class ControlBindings
{
    public const string RunId = "Run";
    public const string PauseId = "Pause";

    public static readonly IReadOnlyList<RebindableAction> Actions = new RebindableAction[]
    {
        new("MoveForward", "MOVE FORWARD", "Vertical", 1f, KeyCode.W, null, "UP", "LEFT STICK"),
        new("MoveBack", "MOVE BACK", "Vertical", -1f, KeyCode.S, null, "DOWN", "LEFT STICK"),
        new("MoveLeft", "MOVE LEFT", "Horizontal", -1f, KeyCode.A, null, "LEFT", "LEFT STICK"),
        new("MoveRight", "MOVE RIGHT", "Horizontal", 1f, KeyCode.D, null, "RIGHT", "LEFT STICK"),
        new(RunId, "RUN", null, 1f, KeyCode.LeftShift, null, null, "FULL TILT / L-STICK"),
        new("Fire", "FIRE", "Fire1", 1f, KeyCode.Mouse0, InputBinding.PadAxis(GamepadAxis.RightTrigger)),
        new("Aim", "AIM", "Aim", 1f, KeyCode.Mouse1, InputBinding.PadAxis(GamepadAxis.LeftTrigger)),
        new("Reload", "RELOAD", "Reload", 1f, KeyCode.R, InputBinding.Pad(GamepadButton.West)),
        new("Grenade", "GRENADE", "ThrowGrenade", 1f, KeyCode.G, InputBinding.Pad(GamepadButton.LeftShoulder)),
        new("Melee", "MELEE", "Melee", 1f, KeyCode.V, InputBinding.Pad(GamepadButton.RightStick)),
        new("Jump", "JUMP", "Jump", 1f, KeyCode.Space, InputBinding.Pad(GamepadButton.South)),
        new("Crouch", "CROUCH", "Crouch", 1f, KeyCode.C, InputBinding.Pad(GamepadButton.East)),
        new("NextGun", "NEXT GUN", "NextGun", 1f, KeyCode.E, InputBinding.Pad(GamepadButton.North), "WHEEL", "RB / D-PAD"),
        new("PrevGun", "PREVIOUS GUN", "PrevGun", 1f, KeyCode.Q, InputBinding.Pad(GamepadButton.DPadLeft), "WHEEL", null),
        new(PauseId, "PAUSE / BACK", "Pause", 1f, KeyCode.None, InputBinding.Pad(GamepadButton.Start), "ESC", null),
    };

    private readonly KeyCode[] keys = new KeyCode[Actions.Count];
    private readonly InputBinding?[] pads = new InputBinding?[Actions.Count];

    public ControlBindings() => ResetToDefaults();

    public static int IndexOf(string id)
    {
        for (var i = 0; i < Actions.Count; i++)
        {
            if (Actions[i].Id == id) return i;
        }
        return -1;
    }

    public KeyCode GetKey(int action) => keys[action];
    public InputBinding? GetPad(int action) => pads[action];

    public void ResetToDefaults()
    {
        for (var i = 0; i < Actions.Count; i++)
        {
            keys[i] = Actions[i].DefaultKey;
            pads[i] = Actions[i].DefaultPad;
        }
    }

    /// <summary>The other action whose keyboard/mouse slot holds <paramref name="key"/>, or -1.</summary>
    public int KeyOwner(KeyCode key, int except = -1)
    {
        if (key == KeyCode.None) return -1;
        for (var i = 0; i < keys.Length; i++)
        {
            if (i != except && keys[i] == key) return i;
        }
        return -1;
    }

    public int PadOwner(InputBinding pad, int except = -1)
    {
        for (var i = 0; i < pads.Length; i++)
        {
            if (i != except && pads[i] is { } p && SameControl(p, pad)) return i;
        }
        return -1;
    }

    /// <summary>Puts <paramref name="key"/> in the action's keyboard slot unless another action has it (see <paramref name="conflictWith"/>).</summary>
    public BindOutcome BindKey(int action, KeyCode key, out int conflictWith)
    {
        conflictWith = -1;
        if (IsReservedKey(key)) return BindOutcome.Refused;
        conflictWith = KeyOwner(key, action);
        if (conflictWith >= 0) return BindOutcome.Conflict;
        keys[action] = key;
        return BindOutcome.Bound;
    }

    public BindOutcome BindPad(int action, InputBinding pad, out int conflictWith)
    {
        conflictWith = -1;
        if (!IsPadSlotControl(pad)) return BindOutcome.Refused;
        conflictWith = PadOwner(pad, action);
        if (conflictWith >= 0) return BindOutcome.Conflict;
        pads[action] = Normalised(pad);
        return BindOutcome.Bound;
    }

    /// <summary>The conflict's way out: the action takes the key and the other action gets the action's old one.</summary>
    public void SwapKey(int action, KeyCode key)
    {
        if (IsReservedKey(key)) return;
        var other = KeyOwner(key, action);
        if (other >= 0) keys[other] = keys[action];
        keys[action] = key;
    }

    public void SwapPad(int action, InputBinding pad)
    {
        if (!IsPadSlotControl(pad)) return;
        var other = PadOwner(pad, action);
        if (other >= 0) pads[other] = pads[action];
        pads[action] = Normalised(pad);
    }

    /// <summary>Empties a slot (the action keeps its fixed extras; Escape stays on pause).</summary>
    public void ClearKey(int action) => keys[action] = KeyCode.None;
    public void ClearPad(int action) => pads[action] = null;

    // ---- profile ----

    /// <summary>Reads every slot; an unknown or duplicate value falls back to the default with a log line.</summary>
    public void Load(PreferenceStore prefs)
    {
        ResetToDefaults();
        for (var i = 0; i < Actions.Count; i++)
        {
            var a = Actions[i];
            if (prefs.HasKey(a.KeyPrefKey))
            {
                var text = prefs.GetString(a.KeyPrefKey, "");
                if (TryParseKey(text, out var key) && !IsReservedKey(key)) keys[i] = key;
                else Debug.LogWarning("Setting " + a.KeyPrefKey + " = '" + text + "' is not a key; using the default " + KeyName(a.DefaultKey) + ".");
            }
            if (prefs.HasKey(a.PadPrefKey))
            {
                var text = prefs.GetString(a.PadPrefKey, "");
                if (TryParsePad(text, out var pad)) pads[i] = pad;
                else Debug.LogWarning("Setting " + a.PadPrefKey + " = '" + text + "' is not a gamepad control; using the default " + PadName(a.DefaultPad) + ".");
            }
        }
        // a hand-edited profile may give one key to two actions: the later one loses it
        for (var i = 0; i < Actions.Count; i++)
        {
            if (KeyOwner(keys[i], i) is var k and >= 0 && k < i)
            {
                Debug.LogWarning("Setting " + Actions[i].KeyPrefKey + " repeats " + KeyName(keys[i]) + " of " + Actions[k].Id + "; using the default.");
                keys[i] = KeyOwner(Actions[i].DefaultKey, i) < 0 ? Actions[i].DefaultKey : KeyCode.None;
            }
            if (pads[i] is { } p && PadOwner(p, i) is var o and >= 0 && o < i)
            {
                Debug.LogWarning("Setting " + Actions[i].PadPrefKey + " repeats " + PadName(p) + " of " + Actions[o].Id + "; using the default.");
                pads[i] = Actions[i].DefaultPad is { } d && PadOwner(d, i) < 0 ? d : null;
            }
        }
    }

    public void Save(PreferenceStore prefs)
    {
        for (var i = 0; i < Actions.Count; i++)
        {
            prefs.SetString(Actions[i].KeyPrefKey, keys[i].ToString());
            prefs.SetString(Actions[i].PadPrefKey, pads[i] is { } p ? PadCode(p) : "None");
        }
    }

    // ---- applying ----

    /// <summary>Rebuilds the named inputs of the table from the defaults with the player's slots in place of the default ones.</summary>
    public void Apply(InputSystem input)
    {
        foreach (var def in DefaultBindings.Create())
        {
            if (!DrivenHere(def.name)) continue;
            var rebuilt = new InputAxisDefinition(def.name, def.kind)
            {
                sensitivity = def.sensitivity,
                gravity = def.gravity,
                snap = def.snap,
                walkWithoutRun = def.walkWithoutRun,
            };
            foreach (var b in def.bindings)
            {
                if (IsDefaultSlot(def.name, b) || TakenBySlot(b)) continue;
                rebuilt.Add(b);
            }
            for (var i = 0; i < Actions.Count; i++)
            {
                if (Actions[i].InputName != def.name) continue;
                if (keys[i] != KeyCode.None) rebuilt.Add(InputBinding.Key(keys[i], Actions[i].Scale));
                if (pads[i] is { } p) rebuilt.Add(p with { Scale = Actions[i].Scale });
            }
            input.Redefine(rebuilt);
        }
        var run = keys[IndexOf(RunId)];
        input.RunKey = run;
    }

    private static bool DrivenHere(string inputName)
    {
        for (var i = 0; i < Actions.Count; i++)
        {
            if (Actions[i].InputName == inputName) return true;
        }
        return false;
    }

    private static bool IsDefaultSlot(string inputName, InputBinding b)
    {
        for (var i = 0; i < Actions.Count; i++)
        {
            var a = Actions[i];
            if (a.InputName != inputName) continue;
            if (b.Kind == BindingKind.Key && a.DefaultKey != KeyCode.None && b.Code == (int)a.DefaultKey && b.Scale == a.Scale) return true;
            if (a.DefaultPad is { } p && SameControl(p, b) && b.Scale == a.Scale) return true;
        }
        return false;
    }

    // a fixed extra that the player has given to some action leaves its old place
    private bool TakenBySlot(InputBinding b)
    {
        if (b.Kind == BindingKind.Key) return (KeyCode)b.Code != KeyCode.Escape && KeyOwner((KeyCode)b.Code) >= 0;
        if (b.Kind is BindingKind.GamepadButton or BindingKind.GamepadAxis) return PadOwner(b) >= 0;
        return false;
    }

    // ---- names ----

    /// <summary>Escape is back and pause; F3 the frame counter, F11 fullscreen, F12 the screenshot.</summary>
    public static bool IsReservedKey(KeyCode key) => key is KeyCode.Escape or KeyCode.F3 or KeyCode.F11 or KeyCode.F12;

    private static bool SameControl(InputBinding a, InputBinding b) => a.Kind == b.Kind && a.Code == b.Code;

    /// <summary>Pad slots take buttons and the two triggers (sticks move and look).</summary>
    public static bool IsPadSlotControl(InputBinding b) =>
        (b.Kind == BindingKind.GamepadButton && Enum.IsDefined((GamepadButton)b.Code))
        || (b.Kind == BindingKind.GamepadAxis && (GamepadAxis)b.Code is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger);

    private static InputBinding Normalised(InputBinding b) => b with { Scale = 1f };

    public static bool TryParseKey(string text, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrEmpty(text) || char.IsDigit(text[0]) || text[0] == '-') return false;
        return Enum.TryParse(text, false, out key) && Enum.IsDefined(key);
    }

    /// <summary>"None" is a valid, empty slot (pad null).</summary>
    public static bool TryParsePad(string text, out InputBinding? pad)
    {
        pad = null;
        if (text == "None") return true;
        if (string.IsNullOrEmpty(text) || char.IsDigit(text[0]) || text[0] == '-') return false;
        if (text is "LeftTrigger" or "RightTrigger")
        {
            pad = InputBinding.PadAxis(text == "LeftTrigger" ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger);
            return true;
        }
        if (Enum.TryParse<GamepadButton>(text, false, out var button) && Enum.IsDefined(button))
        {
            pad = InputBinding.Pad(button);
            return true;
        }
        return false;
    }

    private static string PadCode(InputBinding b) =>
        b.Kind == BindingKind.GamepadAxis ? ((GamepadAxis)b.Code).ToString() : ((GamepadButton)b.Code).ToString();

    /// <summary>How a key is shown to the player.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.Mouse0 => "LEFT MOUSE",
        KeyCode.Mouse1 => "RIGHT MOUSE",
        KeyCode.Mouse2 => "MIDDLE MOUSE",
        KeyCode.Escape => "ESC",
        KeyCode.Return => "ENTER",
        KeyCode.LeftShift => "L-SHIFT",
        KeyCode.RightShift => "R-SHIFT",
        KeyCode.LeftControl => "L-CTRL",
        KeyCode.RightControl => "R-CTRL",
        KeyCode.LeftAlt => "L-ALT",
        KeyCode.RightAlt => "R-ALT",
        KeyCode.UpArrow => "UP",
        KeyCode.DownArrow => "DOWN",
        KeyCode.LeftArrow => "LEFT",
        KeyCode.RightArrow => "RIGHT",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>How a pad control is shown: the position with the common face-button letters.</summary>
    public static string PadName(InputBinding? pad)
    {
        if (pad is not { } b) return "-";
        if (b.Kind == BindingKind.GamepadAxis) return (GamepadAxis)b.Code == GamepadAxis.LeftTrigger ? "LT" : "RT";
        return (GamepadButton)b.Code switch
        {
            GamepadButton.South => "A",
            GamepadButton.East => "B",
            GamepadButton.West => "X",
            GamepadButton.North => "Y",
            GamepadButton.LeftShoulder => "LB",
            GamepadButton.RightShoulder => "RB",
            GamepadButton.Back => "BACK",
            GamepadButton.Start => "START",
            GamepadButton.LeftStick => "L-STICK",
            GamepadButton.RightStick => "R-STICK",
            GamepadButton.DPadUp => "D-UP",
            GamepadButton.DPadDown => "D-DOWN",
            GamepadButton.DPadLeft => "D-LEFT",
            GamepadButton.DPadRight => "D-RIGHT",
            _ => "?",
        };
    }
}
