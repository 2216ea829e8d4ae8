namespace DeadshotOps.Engine;

public enum BindingKind : byte
{
    /// <summary>A keyboard key or mouse button; held gives the binding's scale.</summary>
    Key,
    GamepadButton,
    /// <summary>An analog gamepad value taken as it is (after dead zones).</summary>
    GamepadAxis,
    /// <summary>A gamepad stick turned into a per-frame delta (look with the right stick).</summary>
    GamepadAxisRate,
    /// <summary>Mouse motion: code 0 = X, 1 = Y (pixels), 2 = the wheel (a tenth per notch).</summary>
    MouseMotion,
    /// <summary>One wheel notch in the binding's direction counts as a press and release in that frame.</summary>
    Wheel,
}

/// <summary>One way a device drives a named axis or button.</summary>
public readonly record struct InputBinding(BindingKind Kind, int Code, float Scale)
{
    public static InputBinding Key(KeyCode key, float scale = 1f) => new(BindingKind.Key, (int)key, scale);
    public static InputBinding Pad(GamepadButton button, float scale = 1f) => new(BindingKind.GamepadButton, (int)button, scale);
    public static InputBinding PadAxis(GamepadAxis axis, float scale = 1f) => new(BindingKind.GamepadAxis, (int)axis, scale);
    public static InputBinding PadAxisRate(GamepadAxis axis, float scale = 1f) => new(BindingKind.GamepadAxisRate, (int)axis, scale);
    public static InputBinding Mouse(int axis, float scale = 1f) => new(BindingKind.MouseMotion, axis, scale);
    public static InputBinding Wheel(float direction) => new(BindingKind.Wheel, 0, direction);
}

public enum InputAxisKind
{
    /// <summary>A value that is held (movement, triggers, buttons): digital parts ramp for GetAxis, analog parts pass through.</summary>
    Button,
    /// <summary>A motion per frame (look): every contribution is summed and nothing is smoothed.</summary>
    Delta,
}

/// <summary>A named axis or button and the devices that drive it.</summary>
public sealed class InputAxisDefinition
{
    public InputAxisDefinition(string name, InputAxisKind kind = InputAxisKind.Button)
    {
        this.name = name;
        this.kind = kind;
    }

    public string name { get; }
    public InputAxisKind kind { get; }
    public List<InputBinding> bindings { get; } = new();

    /// <summary>Units per second the smoothed value moves towards a held digital value.</summary>
    public float sensitivity = 1000f;

    /// <summary>Units per second the smoothed value falls back to 0 once released.</summary>
    public float gravity = 1000f;

    /// <summary>Reversing direction jumps the smoothed value to 0 first.</summary>
    public bool snap = true;

    /// <summary>Keys give the walking value unless a run modifier is held (movement axes).</summary>
    public bool walkWithoutRun;

    public InputAxisDefinition Add(InputBinding binding)
    {
        bindings.Add(binding);
        return this;
    }

    public InputAxisDefinition Keys(KeyCode positive, KeyCode negative = KeyCode.None)
    {
        if (positive != KeyCode.None) bindings.Add(InputBinding.Key(positive));
        if (negative != KeyCode.None) bindings.Add(InputBinding.Key(negative, -1f));
        return this;
    }

    public InputAxisDefinition Pad(params GamepadButton[] buttons)
    {
        foreach (var b in buttons) bindings.Add(InputBinding.Pad(b));
        return this;
    }

    public InputAxisDefinition Smoothing(float sensitivityPerSecond, float gravityPerSecond, bool snapping = true)
    {
        sensitivity = sensitivityPerSecond;
        gravity = gravityPerSecond;
        snap = snapping;
        return this;
    }
}

/// <summary>
/// The game's default binding table. Movement keys give the walking value (0.6, below the run threshold of 0.95)
/// unless Shift is held; the left stick runs at full deflection or when clicked.
/// </summary>
public static class DefaultBindings
{
    public static IEnumerable<InputAxisDefinition> Create()
    {
        yield return new InputAxisDefinition("Horizontal") { walkWithoutRun = true }
            .Keys(KeyCode.D, KeyCode.A).Keys(KeyCode.RightArrow, KeyCode.LeftArrow)
            .Add(InputBinding.PadAxis(GamepadAxis.LeftStickX))
            .Smoothing(3f, 3f);
        yield return new InputAxisDefinition("Vertical") { walkWithoutRun = true }
            .Keys(KeyCode.W, KeyCode.S).Keys(KeyCode.UpArrow, KeyCode.DownArrow)
            .Add(InputBinding.PadAxis(GamepadAxis.LeftStickY))
            .Smoothing(3f, 3f);

        yield return new InputAxisDefinition("Mouse X", InputAxisKind.Delta)
            .Add(InputBinding.Mouse(0))
            .Add(InputBinding.PadAxisRate(GamepadAxis.RightStickX));
        yield return new InputAxisDefinition("Mouse Y", InputAxisKind.Delta)
            .Add(InputBinding.Mouse(1))
            .Add(InputBinding.PadAxisRate(GamepadAxis.RightStickY));
        yield return new InputAxisDefinition("Mouse ScrollWheel", InputAxisKind.Delta)
            .Add(InputBinding.Mouse(2));

        yield return new InputAxisDefinition("Fire1")
            .Keys(KeyCode.Mouse0)
            .Add(InputBinding.PadAxis(GamepadAxis.RightTrigger));
        yield return new InputAxisDefinition("Aim")
            .Keys(KeyCode.Mouse1)
            .Add(InputBinding.PadAxis(GamepadAxis.LeftTrigger));
        yield return new InputAxisDefinition("Reload").Keys(KeyCode.R).Pad(GamepadButton.West);
        yield return new InputAxisDefinition("ThrowGrenade").Keys(KeyCode.G).Pad(GamepadButton.LeftShoulder);
        yield return new InputAxisDefinition("Melee").Keys(KeyCode.V).Pad(GamepadButton.RightStick);
        yield return new InputAxisDefinition("Jump").Keys(KeyCode.Space).Pad(GamepadButton.South);
        yield return new InputAxisDefinition("Crouch").Keys(KeyCode.C).Pad(GamepadButton.East);
        yield return new InputAxisDefinition("NextGun")
            .Keys(KeyCode.E).Pad(GamepadButton.North, GamepadButton.RightShoulder, GamepadButton.DPadRight)
            .Add(InputBinding.Wheel(-1f));
        yield return new InputAxisDefinition("PrevGun")
            .Keys(KeyCode.Q).Pad(GamepadButton.DPadLeft)
            .Add(InputBinding.Wheel(1f));
        yield return new InputAxisDefinition("Submit").Keys(KeyCode.Return).Pad(GamepadButton.South);
        yield return new InputAxisDefinition("Cancel").Keys(KeyCode.Escape).Pad(GamepadButton.Back);
        yield return new InputAxisDefinition("Pause").Keys(KeyCode.Escape).Pad(GamepadButton.Start);
    }
}
