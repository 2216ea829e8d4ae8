/*
 * Covers changing which key or gamepad control belongs to an action, and a few input features that
 * a settings screen relies on. ControlBindings is edited on its own with BindKey, BindPad,
 * SwapKey, SwapPad and ClearKey, and Apply then hands the result to tw.Input, where button names
 * show the effect. Save and Load carry the same table through the profile. The last tests skip
 * ControlBindings and check the last used device, the shaping of look input and the capture of a
 * pressed control.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public class RebindingTests
{
    /// <summary>
    /// Turns an action id into the index the binding methods take, so the tests do not depend on
    /// the order of the actions. Ids are not button names: the id Grenade drives the button
    /// ThrowGrenade, and Fire drives Fire1.
    /// </summary>
    private static int A(string id) => ControlBindings.IndexOf(id);

    [Fact]
    public void A_taken_key_is_a_conflict_naming_the_other_action_and_a_swap_trades_the_keys()
    {
        var b = new ControlBindings();
        // BindKey only reports the clash and the index of the owner. The caller then decides
        // whether to go on with SwapKey.
        Assert.Equal(BindOutcome.Conflict, b.BindKey(A("Jump"), KeyCode.R, out var other));
        Assert.Equal(A("Reload"), other);
        // nothing changed yet
        Assert.Equal(KeyCode.Space, b.GetKey(A("Jump")));
        Assert.Equal(KeyCode.R, b.GetKey(A("Reload")));

        b.SwapKey(A("Jump"), KeyCode.R);
        Assert.Equal(KeyCode.R, b.GetKey(A("Jump")));
        Assert.Equal(KeyCode.Space, b.GetKey(A("Reload")));

        Assert.Equal(BindOutcome.Conflict, b.BindPad(A("Jump"), InputBinding.Pad(GamepadButton.West), out other));
        Assert.Equal(A("Reload"), other);
        b.SwapPad(A("Jump"), InputBinding.Pad(GamepadButton.West));
        // West went to Jump, so Reload receives what Jump had before, the South button. A swap
        // leaves neither action without a control.
        Assert.Equal(InputBinding.Pad(GamepadButton.South), b.GetPad(A("Reload")));

        // One call restores both keys and gamepad controls, undoing the two swaps above.
        b.ResetToDefaults();
        Assert.Equal(KeyCode.Space, b.GetKey(A("Jump")));
        Assert.Equal(InputBinding.Pad(GamepadButton.West), b.GetPad(A("Reload")));
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.F11)]
    [InlineData(KeyCode.F12)]
    public void Escape_and_the_window_keys_cannot_be_given_to_an_action(KeyCode key)
    {
        var b = new ControlBindings();
        Assert.Equal(BindOutcome.Refused, b.BindKey(A("Jump"), key, out _));
        // SwapKey gives no result to check, so the key is read back: a reserved key must leave the
        // binding unchanged by this route too.
        b.SwapKey(A("Jump"), key);
        Assert.Equal(KeyCode.Space, b.GetKey(A("Jump")));
    }

    [Fact]
    public void Applied_bindings_drive_the_game_and_escape_still_pauses()
    {
        using var tw = new TestWorld();
        var b = new ControlBindings();
        b.SwapKey(A("Jump"), KeyCode.R); // Reload gets Space
        // P belongs to no action, so the result is Bound without a swap.
        Assert.Equal(BindOutcome.Bound, b.BindKey(A("Pause"), KeyCode.P, out _));
        b.ClearKey(A("Grenade"));
        b.Apply(tw.Input);

        // After the swap R must fire Jump and no longer Reload. Checking both catches a rebuild
        // that adds the new key but keeps the old one.
        tw.Devices.Tap(KeyCode.R);
        tw.Step();
        Assert.True(TouchInput.GetButtonDown("Jump"));
        Assert.False(TouchInput.GetButtonDown("Reload"));

        tw.Devices.Tap(KeyCode.Space);
        tw.Step();
        Assert.True(TouchInput.GetButtonDown("Reload"));
        Assert.False(TouchInput.GetButtonDown("Jump"));

        // Grenade was cleared, so its former key must do nothing.
        tw.Devices.Tap(KeyCode.G);
        tw.Step();
        Assert.False(TouchInput.GetButtonDown("ThrowGrenade"));

        // Pause was moved to P, yet Escape has to keep working, so that a player cannot lose the
        // way into the pause menu by rebinding.
        foreach (var key in new[] { KeyCode.Escape, KeyCode.P })
        {
            tw.Devices.Tap(key);
            tw.Step();
            Assert.True(Input.GetButtonDown("Pause"));
        }
    }

    [Fact]
    public void A_fixed_extra_given_to_another_action_leaves_its_old_place()
    {
        using var tw = new TestWorld();
        var b = new ControlBindings();
        // UpArrow is an extra key for walking forward, not the key listed for an action. Taking it
        // is therefore Bound rather than Conflict.
        Assert.Equal(BindOutcome.Bound, b.BindKey(A("Jump"), KeyCode.UpArrow, out _));
        b.Apply(tw.Input);
        tw.Devices.Press(KeyCode.UpArrow);
        tw.Step();
        Assert.True(TouchInput.GetButton("Jump"));
        // The arrow is held but no longer moves the axis. If it stayed there, each jump would also
        // walk the player forward.
        Assert.Equal(0f, TouchInput.GetAxisRaw("Vertical"));
        tw.Devices.Release(KeyCode.UpArrow);
        // W still walks forward, and the walking value and smoothing of the axis survive the rebuild
        tw.Devices.Press(KeyCode.W);
        tw.Step();
        Assert.Equal(0.6f, TouchInput.GetAxisRaw("Vertical"), 4);
    }

    [Fact]
    public void A_rebound_run_key_and_a_trigger_on_a_button_action_work()
    {
        using var tw = new TestWorld();
        var b = new ControlBindings();
        b.SwapKey(A("Run"), KeyCode.LeftControl);
        // Jump had South and Fire had the right trigger, so the swap leaves Fire on South.
        b.SwapPad(A("Jump"), InputBinding.PadAxis(GamepadAxis.RightTrigger)); // fire gets A
        b.Apply(tw.Input);
        tw.Devices.GamepadConnected = true;

        tw.Devices.Press(KeyCode.LeftControl);
        tw.Devices.Press(KeyCode.W);
        // A full pull must now act as a press of Jump, so an analogue control has to work as a
        // button for an action that normally has a plain one.
        tw.Devices.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        tw.Step();
        Assert.Equal(1f, TouchInput.GetAxisRaw("Vertical"), 4);
        Assert.True(TouchInput.GetButton("Jump"));
        Assert.False(TouchInput.GetButton("Fire1"));

        tw.Devices.Release(KeyCode.LeftControl);
        // The old run key is held with W still down. Only the walking value 0.6 may result, since
        // running moved to LeftControl.
        tw.Devices.Press(KeyCode.LeftShift);
        tw.Devices.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        tw.Devices.PressGamepad(GamepadButton.South);
        tw.Step();
        Assert.Equal(0.6f, TouchInput.GetAxisRaw("Vertical"), 4);
        Assert.True(TouchInput.GetButton("Fire1"));
    }

    [Fact]
    public void Bindings_round_trip_through_the_profile_and_bad_entries_fall_back_with_a_log_line()
    {
        using var tw = new TestWorld();
        var b = new ControlBindings();
        b.SwapKey(A("Jump"), KeyCode.F);
        b.SwapPad(A("Fire"), InputBinding.Pad(GamepadButton.RightShoulder));
        // A cleared key must come back as None after loading. It must not be mistaken for a
        // missing entry and replaced by the default.
        b.ClearKey(A("Melee"));
        b.Save(tw.World.Prefs);
        tw.Relaunch();

        // A new object starts without the edits made above, so the values checked next can only
        // come from the profile.
        var loaded = new ControlBindings();
        loaded.Load(tw.World.Prefs);
        Assert.Equal(KeyCode.F, loaded.GetKey(A("Jump")));
        Assert.Equal(InputBinding.Pad(GamepadButton.RightShoulder), loaded.GetPad(A("Fire")));
        Assert.Equal(KeyCode.None, loaded.GetKey(A("Melee")));

        var prefs = tw.World.Prefs;
        prefs.SetString("Input.Key.Jump", "Banana");
        // Enum parsing in .NET accepts plain numbers, so a digit needs its own check to make sure
        // it is not taken for a key.
        prefs.SetString("Input.Key.Reload", "3");
        // Escape is a real key name but is reserved, so a profile cannot assign it any more than
        // BindKey can.
        prefs.SetString("Input.Key.Crouch", "Escape");
        prefs.SetString("Input.Pad.Aim", "LeftStickX");
        prefs.SetString("Input.Key.Grenade", "F"); // repeats nothing now: Jump fell back to Space
        prefs.SetString("Input.Key.PrevGun", "F"); // repeats Grenade's F
        // The same object is loaded again. Jump held F from the first load and must end at its
        // default Space, so a bad entry falls back to the default and not to the previous value.
        loaded.Load(prefs);
        Assert.Equal(KeyCode.Space, loaded.GetKey(A("Jump")));
        Assert.Equal(KeyCode.R, loaded.GetKey(A("Reload")));
        Assert.Equal(KeyCode.C, loaded.GetKey(A("Crouch")));
        Assert.Equal(InputBinding.PadAxis(GamepadAxis.LeftTrigger), loaded.GetPad(A("Aim")));
        Assert.Equal(KeyCode.F, loaded.GetKey(A("Grenade")));
        // Grenade keeps F and the later claim by PrevGun loses, so PrevGun returns to its default
        // Q and no key serves two actions.
        Assert.Equal(KeyCode.Q, loaded.GetKey(A("PrevGun")));
        Assert.True(tw.Logged("Input.Key.Jump = 'Banana' is not a key", LogLevel.Warning));
        Assert.True(tw.Logged("Input.Pad.Aim = 'LeftStickX' is not a gamepad control"));
        Assert.True(tw.Logged("Input.Key.PrevGun repeats F"));
    }

    [Fact]
    public void The_last_device_follows_what_the_player_touches_last()
    {
        using var tw = new TestWorld();
        tw.Step();
        Assert.Equal(InputDevice.KeyboardMouse, tw.Input.LastDevice);

        tw.Devices.GamepadConnected = true;
        // A push of 0.8 counts both as use of the pad and as turning the view, so both trackers
        // change together.
        tw.Devices.SetGamepadAxis(GamepadAxis.RightStickX, 0.8f);
        tw.Step();
        Assert.Equal(InputDevice.Gamepad, tw.Input.LastDevice);
        Assert.Equal(InputDevice.Gamepad, tw.Input.LastLookDevice);

        // a stick resting inside the dead zone is no use of the pad
        tw.Devices.SetGamepadAxis(GamepadAxis.RightStickX, 0.05f);
        tw.Devices.Tap(KeyCode.W);
        tw.Step();
        Assert.Equal(InputDevice.KeyboardMouse, tw.Input.LastDevice);
        // the keyboard did not turn the view: the pad is still what aims
        Assert.Equal(InputDevice.Gamepad, tw.Input.LastLookDevice);

        // Mouse motion turns the view only with a locked cursor, so the lock comes before the move
        // that should make the mouse the look device.
        tw.Input.CursorLockState = CursorLockMode.Locked;
        tw.Devices.MoveMouse(new Vector2(12f, 0f));
        tw.Step();
        Assert.Equal(InputDevice.KeyboardMouse, tw.Input.LastLookDevice);

        tw.Devices.TouchDown(1, new Vector2(100f, 100f));
        tw.Step();
        Assert.Equal(InputDevice.Touch, tw.Input.LastDevice);
    }

    [Fact]
    public void Invert_y_and_the_zoomed_sensitivity_shape_the_gameplay_look()
    {
        using var tw = new TestWorld();
        tw.Input.CursorLockState = CursorLockMode.Locked;
        tw.Step();
        // The same motion of 10 is repeated three times with one setting changed each time, so the
        // later results can be compared with normal directly.
        tw.Devices.MoveMouse(new Vector2(0f, 10f));
        tw.Step();
        var normal = TouchInput.GetAxis("Mouse Y");
        Assert.True(normal > 0f);

        tw.Input.InvertLookY = true;
        tw.Devices.MoveMouse(new Vector2(0f, 10f));
        tw.Step();
        Assert.Equal(-normal, TouchInput.GetAxis("Mouse Y"), 4);
        // the engine's own pointer axis is raw motion and stays as it is
        Assert.True(Input.GetAxis("Mouse Y") > 0f);

        // Inversion is switched off again so that only the aiming factor separates the next result
        // from normal.
        tw.Input.InvertLookY = false;
        tw.Input.AimLookSensitivity = 0.5f;
        tw.Input.InjectButton("Aim", true);
        // An injected button arrives with the next frame, so aiming has to be active before the
        // mouse moves.
        tw.Step(2);
        tw.Devices.MoveMouse(new Vector2(0f, 10f));
        tw.Step();
        Assert.Equal(normal * 0.5f, TouchInput.GetAxis("Mouse Y"), 4);
    }

    [Fact]
    public void Capture_reads_the_first_key_or_pad_control_of_the_frame()
    {
        using var tw = new TestWorld();
        tw.Devices.GamepadConnected = true;
        tw.Step();
        Assert.False(tw.Input.TryGetPressedKey(out _));
        // Mouse buttons are key codes as well, so they can be captured as keys. The trigger pulled
        // in the same frame is reported by the other method, and neither hides the other.
        tw.Devices.Tap(KeyCode.Mouse1);
        tw.Devices.SetGamepadAxis(GamepadAxis.LeftTrigger, 0.9f);
        tw.Step();
        Assert.True(tw.Input.TryGetPressedKey(out var key));
        Assert.Equal(KeyCode.Mouse1, key);
        Assert.True(tw.Input.TryGetPressedPadControl(out var pad));
        Assert.Equal(InputBinding.PadAxis(GamepadAxis.LeftTrigger), pad);
    }
}
