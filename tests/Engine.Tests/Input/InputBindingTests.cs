/*
 * Pins down how keys, gamepad, mouse and injected values turn into named axes and buttons. Two
 * static views are compared: TouchInput, which gameplay reads, and Input, the engine's own view. A
 * test changes tw.Devices, or puts a hand-written source into tw.Input.Source, then calls Step,
 * because the views show the state gathered for the latest frame. Down and up edges last a single
 * frame, so they have to be read before the next Step. EdgeSource and ThrowingSource at the bottom
 * stand for devices with unusual or failing reports.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public class InputBindingTests
{
    /// <summary>
    /// A key alone gives 0.6 and either Shift raises it to 1, with the sign taken from the
    /// direction. Arrow keys and letters share the same axis, so both are listed.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.W, KeyCode.None, "Vertical", 0.6f)]
    [InlineData(KeyCode.UpArrow, KeyCode.None, "Vertical", 0.6f)]
    [InlineData(KeyCode.W, KeyCode.LeftShift, "Vertical", 1f)]
    [InlineData(KeyCode.UpArrow, KeyCode.RightShift, "Vertical", 1f)]
    [InlineData(KeyCode.S, KeyCode.None, "Vertical", -0.6f)]
    [InlineData(KeyCode.A, KeyCode.None, "Horizontal", -0.6f)]
    [InlineData(KeyCode.D, KeyCode.LeftShift, "Horizontal", 1f)]
    public void Movement_keys_walk_below_the_run_threshold_and_run_with_shift(KeyCode key, KeyCode modifier, string axis, float expected)
    {
        using var tw = new TestWorld();
        if (modifier != KeyCode.None) tw.Devices.Press(modifier);
        tw.Devices.Press(key);
        tw.Step();

        // raw is immediate: the player controller reads it to choose walking or running (run at >= 0.95)
        Assert.Equal(expected, TouchInput.GetAxisRaw(axis), 4);
        Assert.Equal(expected, Input.GetAxisRaw(axis), 4);
        // 0.6 stays below the 0.95 run limit and 1 passes it, so the comparison is true exactly in
        // the rows that hold a Shift key.
        Assert.Equal(modifier != KeyCode.None, MathF.Abs(TouchInput.GetAxisRaw(axis)) >= 0.95f);
    }

    [Fact]
    public void Smoothed_axis_ramps_up_and_falls_back_while_raw_jumps()
    {
        // With frames of 0.05 s, a ramp of 3 units per second moves the smoothed axis by 0.15 a
        // frame, and the numbers below all follow from that.
        using var tw = new TestWorld(frameTime: 0.05f);
        tw.Devices.Press(KeyCode.LeftShift);
        tw.Devices.Press(KeyCode.W);
        tw.Step();
        Assert.Equal(1f, TouchInput.GetAxisRaw("Vertical"), 4);
        Assert.Equal(0.15f, TouchInput.GetAxis("Vertical"), 3); // 3 units per second

        // Five more frames make six in all: 6 * 0.15 = 0.9.
        tw.Step(5);
        Assert.Equal(0.9f, TouchInput.GetAxis("Vertical"), 3);
        // Another five would reach 1.65 without a limit, so this also checks that the ramp stops
        // at the raw value of 1.
        tw.Step(5);
        Assert.Equal(1f, TouchInput.GetAxis("Vertical"), 4);

        tw.Devices.Release(KeyCode.W);
        tw.Step();
        Assert.Equal(0f, TouchInput.GetAxisRaw("Vertical"));
        // Releasing the key drops raw to 0 at once, while the smoothed value loses one step: 1 -
        // 0.15 = 0.85.
        Assert.Equal(0.85f, TouchInput.GetAxis("Vertical"), 3);

        // reversing snaps through zero instead of crawling back
        tw.Devices.Press(KeyCode.S);
        tw.Step();
        // From 0.85 a plain ramp would give 0.7. The change of sign first sets the value to 0 and
        // then takes one step the other way, giving -0.15.
        Assert.Equal(-0.15f, TouchInput.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void Opposite_keys_cancel_and_a_second_key_for_the_same_direction_does_not_add()
    {
        using var tw = new TestWorld();
        tw.Devices.Press(KeyCode.W);
        tw.Devices.Press(KeyCode.UpArrow);
        tw.Step();
        // Two keys held for the same direction still give 0.6, not 1.2.
        Assert.Equal(0.6f, TouchInput.GetAxisRaw("Vertical"), 4);

        // W and UpArrow are still held here, so one S against two forward keys must still come out
        // as 0. Directions are weighed, not the number of keys.
        tw.Devices.Press(KeyCode.S);
        tw.Step();
        Assert.Equal(0f, TouchInput.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void A_tap_inside_one_frame_reads_down_held_and_up_in_that_frame_only()
    {
        using var tw = new TestWorld();
        // Tap presses and releases before the frame is gathered, so the key is already up when
        // Step runs. The press must still be reported, or quick taps would be lost at low frame
        // rates.
        tw.Devices.Tap(KeyCode.C);
        tw.Step();
        Assert.True(TouchInput.GetButtonDown("Crouch"));
        Assert.True(TouchInput.GetButton("Crouch"));
        Assert.True(TouchInput.GetButtonUp("Crouch"));
        Assert.True(Input.GetKeyDown(KeyCode.C));
        Assert.True(Input.GetKeyUp(KeyCode.C));

        tw.Step();
        Assert.False(TouchInput.GetButtonDown("Crouch"));
        Assert.False(TouchInput.GetButton("Crouch"));
        Assert.False(TouchInput.GetButtonUp("Crouch"));
    }

    [Fact]
    public void Held_button_gives_one_down_edge_then_one_up_edge()
    {
        using var tw = new TestWorld();
        var downs = 0;
        var ups = 0;
        var heldFrames = 0;
        // Must run once after each Step: edges live for one frame, so a skipped call misses one
        // and a doubled call counts it twice.
        void Read()
        {
            if (TouchInput.GetButtonDown("Jump")) downs++;
            if (TouchInput.GetButtonUp("Jump")) ups++;
            if (TouchInput.GetButton("Jump")) heldFrames++;
        }

        tw.Devices.Press(KeyCode.Space);
        for (var i = 0; i < 4; i++) { tw.Step(); Read(); }
        tw.Devices.Release(KeyCode.Space);
        // The first of these frames carries the up edge and no longer counts as held, which keeps
        // heldFrames at 4. The other two would expose a repeated edge.
        for (var i = 0; i < 3; i++) { tw.Step(); Read(); }

        Assert.Equal((1, 1, 4), (downs, ups, heldFrames));
    }

    [Fact]
    public void A_second_device_pressing_a_held_button_gives_no_new_edge()
    {
        // Reload is bound to both R and the pad's West button. Edges belong to the combined state
        // of the button, not to each device, so only the first press and the last release may
        // show.
        using var tw = new TestWorld();
        tw.Devices.Press(KeyCode.R);
        tw.Step();
        Assert.True(TouchInput.GetButtonDown("Reload"));

        tw.Devices.PressGamepad(GamepadButton.West);
        tw.Step();
        Assert.False(TouchInput.GetButtonDown("Reload"));

        tw.Devices.Release(KeyCode.R);
        tw.Step();
        // R is up but West still holds the action, so the button stays held and gives no up edge.
        Assert.True(TouchInput.GetButton("Reload"));
        Assert.False(TouchInput.GetButtonUp("Reload"));

        tw.Devices.ReleaseGamepad(GamepadButton.West);
        tw.Step();
        Assert.True(TouchInput.GetButtonUp("Reload"));
    }

    [Fact]
    public void Release_and_press_again_inside_one_frame_reads_both_edges()
    {
        using var tw = new TestWorld();
        // The fake source sets held, down and up independently, which lets the test build a frame
        // that holds both edges.
        var src = new EdgeSource();
        tw.Input.Source = src;
        src.Set(KeyCode.G, held: true, down: true, up: false);
        tw.Step();
        // The source repeats its last report each frame, so the down flag is cleared by hand to
        // leave a plain held frame before the next edges.
        src.Set(KeyCode.G, held: true, down: false, up: false);
        tw.Step();
        Assert.False(TouchInput.GetButtonDown("ThrowGrenade"));

        // Held with both edges means the key was let go and pressed again between two frames.
        // Comparing held states alone would show no change and lose the second press.
        src.Set(KeyCode.G, held: true, down: true, up: true);
        tw.Step();
        Assert.True(TouchInput.GetButtonUp("ThrowGrenade"));
        Assert.True(TouchInput.GetButtonDown("ThrowGrenade"));
        Assert.True(TouchInput.GetButton("ThrowGrenade"));
    }

    [Fact]
    public void A_source_that_reports_only_held_states_still_gives_edges()
    {
        using var tw = new TestWorld();
        var src = new EdgeSource();
        tw.Input.Source = src;
        // Neither edge flag is set, so the down and up edges must be worked out from the change in
        // the held state between frames.
        src.Set(KeyCode.V, held: true, down: false, up: false);
        tw.Step();
        Assert.True(TouchInput.GetButtonDown("Melee"));
        src.Set(KeyCode.V, held: false, down: false, up: false);
        tw.Step();
        Assert.True(TouchInput.GetButtonUp("Melee"));
    }

    /// <summary>
    /// The 0.529 row matches a linear rescale with a dead zone of 0.15: (0.6 - 0.15) / 0.85.
    /// Rescaling lets the output grow from 0 at the edge of the dead zone and still reach 1 at full
    /// push.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, false)]   // inside the dead zone
    [InlineData(0.6f, 0.529f, false)] // rescaled past the dead zone
    [InlineData(1f, 1f, false)]
    [InlineData(0.5f, 1f, true)]      // a clicked stick reads full length, so it runs
    public void Left_stick_drives_vertical_with_dead_zone_and_click_to_run(float push, float expected, bool click)
    {
        using var tw = new TestWorld();
        tw.Devices.SetLeftStick(new Vector2(0f, push));
        if (click) tw.Devices.PressGamepad(GamepadButton.LeftStick);
        tw.Step();
        Assert.Equal(expected, TouchInput.GetAxisRaw("Vertical"), 2);
        // The smoothed axis already equals the raw one after a single frame, so the stick is not
        // ramped the way keys are.
        Assert.Equal(expected, TouchInput.GetAxis("Vertical"), 2);
    }

    [Fact]
    public void Triggers_read_as_fire_and_aim_axes_and_hold_the_buttons_past_halfway()
    {
        using var tw = new TestWorld();
        // The pull of 0.3 moves the axis but is too small to hold the button, while 0.9 does both.
        // Code that reads the axis therefore reacts to a lighter pull than code that reads the
        // button.
        tw.Devices.SetGamepadAxis(GamepadAxis.RightTrigger, 0.3f);
        tw.Devices.SetGamepadAxis(GamepadAxis.LeftTrigger, 0.9f);
        tw.Step();

        Assert.True(TouchInput.GetAxis("Fire1") > 0.1f);
        Assert.False(TouchInput.GetButton("Fire1"));
        Assert.True(TouchInput.GetAxis("Aim") > 0.1f);
        Assert.True(TouchInput.GetButton("Aim"));
        Assert.True(TouchInput.GetButtonDown("Aim"));
    }

    [Fact]
    public void Mouse_turns_the_game_view_only_while_the_cursor_is_locked_but_always_moves_the_engine_pointer_axes()
    {
        using var tw = new TestWorld();
        tw.Devices.MoveMouse(new Vector2(100f, -50f));
        tw.Step();
        Assert.Equal(0f, TouchInput.GetAxis("Mouse X"));
        // The engine's pointer axes read a tenth of the motion, so 100 becomes 10 and -50 becomes
        // -5, whatever the cursor lock is.
        Assert.Equal(10f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-5f, Input.GetAxis("Mouse Y"), 4);

        Cursor.lockState = CursorLockMode.Locked;
        tw.Devices.MoveMouse(new Vector2(100f, -50f));
        tw.Step();
        // The scale is read from the input object rather than written as a number, so tuning the
        // look speed does not break the test.
        var scale = tw.Input.MouseLookScale;
        Assert.Equal(100f * scale.X, TouchInput.GetAxis("Mouse X"), 4);
        Assert.Equal(-50f * scale.Y, TouchInput.GetAxis("Mouse Y"), 4);

        tw.Input.LookSensitivity = 2f;
        tw.Devices.MoveMouse(new Vector2(100f, 0f));
        tw.Step();
        // The same 100 units of motion with sensitivity 2 give 100 * 2 * scale.X.
        Assert.Equal(200f * scale.X, TouchInput.GetAxis("Mouse X"), 4);

        // deltas do not linger into a frame without motion
        tw.Step();
        Assert.Equal(0f, TouchInput.GetAxis("Mouse X"));
    }

    [Fact]
    public void Right_stick_looks_at_a_rate_per_second()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        tw.Devices.SetRightStick(new Vector2(1f, 0f));
        tw.Step();
        // A held stick is a rate, so it is multiplied by the 0.1 s frame time. Mouse motion is
        // already a distance and must not be.
        Assert.Equal(tw.Input.GamepadLookSpeed.X * 0.1f, TouchInput.GetAxis("Mouse X"), 3);
    }

    [Fact]
    public void Wheel_notches_step_guns_as_one_frame_presses()
    {
        using var tw = new TestWorld();
        // A wheel has no release, so a notch has to appear as a press that ends by itself in the
        // next frame. Scrolling down picks NextGun and must leave PrevGun alone.
        tw.Devices.Scroll(-1f);
        tw.Step();
        Assert.True(TouchInput.GetButtonDown("NextGun"));
        Assert.False(TouchInput.GetButtonDown("PrevGun"));
        Assert.Equal(new Vector2(0f, -1f), Input.mouseScrollDelta);
        tw.Step();
        Assert.False(TouchInput.GetButton("NextGun"));
    }

    [Fact]
    public void Unknown_names_read_as_zero_and_warn_once()
    {
        using var tw = new TestWorld();
        tw.Step();
        // The same unknown name is asked for once as an axis and once as a button, yet only one
        // warning is expected, so a call repeated in every frame cannot flood the log.
        Assert.Equal(0f, TouchInput.GetAxis("Fire9"));
        Assert.False(TouchInput.GetButton("Fire9"));
        Assert.False(Input.GetButtonDown(""));
        // An index with no mouse button behind it returns false and logs a warning instead of
        // throwing.
        Assert.False(Input.GetMouseButton(7));
        Assert.Equal(1, tw.CountLogged("'Fire9' is not set up"));
        Assert.True(tw.Logged("empty axis or button name", LogLevel.Warning));
        Assert.True(tw.Logged("no mouse button 7", LogLevel.Warning));
    }

    [Fact]
    public void Injected_axes_and_buttons_arrive_in_the_next_frame_through_both_views()
    {
        using var tw = new TestWorld();
        tw.Input.InjectAxis("Horizontal", -0.7f);
        tw.Input.InjectButton("Fire1", true);
        // Read before any Step, the axis is still 0, because injected values wait for the next
        // frame.
        Assert.Equal(0f, TouchInput.GetAxis("Horizontal"));

        tw.Step();
        Assert.Equal(-0.7f, TouchInput.GetAxisRaw("Horizontal"), 4);
        // The full -0.7 is there after one frame, so injected axes skip the smoothing that keys
        // get.
        Assert.Equal(-0.7f, Input.GetAxis("Horizontal"), 4);
        Assert.True(TouchInput.GetButtonDown("Fire1"));

        // Nothing is injected again, yet the button stays held: an injected state lasts until it
        // is changed, and only its edge fades.
        tw.Step();
        Assert.True(TouchInput.GetButton("Fire1"));
        Assert.False(TouchInput.GetButtonDown("Fire1"));

        tw.Input.InjectButton("Fire1", false);
        tw.Step();
        Assert.True(TouchInput.GetButtonUp("Fire1"));
    }

    [Fact]
    public void A_failing_device_is_logged_once_and_the_frame_goes_on()
    {
        using var tw = new TestWorld();
        tw.Input.Source = new ThrowingSource();
        // The press goes through tw.Devices while Source throws, which shows that the failure of
        // one does not take the other's input with it.
        tw.Devices.Press(KeyCode.Space);
        tw.Step(3);
        Assert.True(TouchInput.GetButton("Jump"));
        // Three frames ran with the broken source, but a single log line is expected.
        Assert.Equal(1, tw.CountLogged("Input device failed"));
    }

    [Fact]
    public void Cursor_changes_reach_the_device_once_after_the_frame()
    {
        using var tw = new TestWorld();
        var src = new EdgeSource();
        tw.Input.Source = src;
        // This frame delivers the initial cursor state, so the change below counts as a second
        // call.
        tw.Step();
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        // Three frames rather than one, so that sending the cursor state every frame would push
        // the count past 2.
        tw.Step(3);
        Assert.Equal((CursorLockMode.Locked, false), src.LastCursor);
        Assert.Equal(2, src.CursorCalls); // the initial state, then the change
    }

    /// <summary>
    /// Reports the last state given to Set for each key in every frame, edge flags included, until
    /// Set is called again. It also keeps the latest cursor state and the number of times it was
    /// applied.
    /// </summary>
    private sealed class EdgeSource : IInputSource
    {
        private readonly Dictionary<KeyCode, (bool held, bool down, bool up)> keys = new();

        public (CursorLockMode, bool) LastCursor { get; private set; }
        public int CursorCalls { get; private set; }

        public void Set(KeyCode key, bool held, bool down, bool up) => keys[key] = (held, down, up);

        public void Sample(InputSample sample)
        {
            foreach (var (k, s) in keys) sample.SetKey(k, s.held, s.down, s.up);
        }

        public void ApplyCursor(CursorLockMode lockMode, bool visible)
        {
            LastCursor = (lockMode, visible);
            CursorCalls++;
        }
    }

    /// <summary>
    /// Reports one key and then throws, so the failure comes in the middle of a sample. ApplyCursor
    /// can be left out because the interface supplies a default body for it.
    /// </summary>
    private sealed class ThrowingSource : IInputSource
    {
        public void Sample(InputSample sample)
        {
            sample.SetKey(KeyCode.Escape, true);
            throw new InvalidOperationException("device unplugged");
        }
    }

    [Fact]
    public void Gameplay_held_off_sees_nothing_and_a_button_pressed_meanwhile_counts_only_after_release()
    {
        using var tw = new TestWorld();
        tw.Step();
        TouchInput.blocked = true;
        // G stays down beyond the blocked time, while R is tapped and finished inside it, so the
        // two ways a press can meet the block are both covered.
        tw.Devices.Press(KeyCode.G);
        tw.Devices.Tap(KeyCode.R);
        tw.Step();
        Assert.False(TouchInput.GetButton("ThrowGrenade"));
        Assert.False(TouchInput.GetButtonDown("ThrowGrenade"));
        Assert.False(TouchInput.GetButtonDown("Reload"));
        // the engine's own view still sees the keys (the pause key works while paused)
        Assert.True(Input.GetButton("ThrowGrenade"));
        Assert.True(Input.GetButtonDown("Reload"));

        TouchInput.blocked = false;
        // G is still physically held here. Without the rule that it must first be released,
        // closing a menu would throw a grenade straight away.
        tw.Step(3);
        Assert.False(TouchInput.GetButton("ThrowGrenade"));
        Assert.False(TouchInput.GetButtonDown("Reload"));
        tw.Devices.Release(KeyCode.G);
        tw.Step();
        // Gameplay never saw the press, so it must not see a release for it either.
        Assert.False(TouchInput.GetButtonUp("ThrowGrenade"));
        tw.Devices.Press(KeyCode.G);
        tw.Step();
        Assert.True(TouchInput.GetButtonDown("ThrowGrenade"));
        Assert.True(TouchInput.GetButton("ThrowGrenade"));
    }
}
