/*
 * Checks the on-screen controls: TouchButton, VirtualStick and LookPad. Each test builds its
 * controls inside tw.Build, moves simulated fingers or the mouse pointer, calls Step and reads the
 * outcome through TouchInput. A press belongs to the control it began on until it ends, and this
 * rule also decides whether a mouse click may fire the gun. Layout is given in units of a 1920
 * wide screen while touches are in screen pixels, so tests at other sizes multiply by width /
 * 1920.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public class TouchControlTests
{
    /// <summary>
    /// Builds a box from (1600, 200) with sides of 200, so its centre is (1700, 300), the point the
    /// tests press. buttonName picks the button it drives, which is not always Fire1.
    /// </summary>
    private static TouchButton FireButton(TestWorld tw, string buttonName = "Fire1") => tw.Build(() =>
    {
        var canvas = UiKit.Canvas();
        var rt = UiKit.Box(canvas, "FireButton", 1600, 200, 200, 200);
        rt.Add<Image>();
        var b = rt.Add<TouchButton>();
        b.buttonName = buttonName;
        return b;
    });

    [Fact]
    public void Touch_button_is_held_while_the_press_lasts()
    {
        using var tw = new TestWorld();
        var button = FireButton(tw, "Jump");

        tw.Devices.TouchDown(3, new Vector2(1700, 300));
        tw.Step();
        Assert.True(button.isPressed);
        Assert.True(TouchInput.GetButtonDown("Jump"));
        // A held touch button must also count for code that reads the button as an axis with a
        // small threshold.
        Assert.True(TouchInput.GetAxis("Jump") > 0.1f);

        // sliding off does not let go: the press belongs to the button until the finger lifts
        tw.Devices.TouchMove(3, new Vector2(1000, 300));
        tw.Step();
        Assert.True(TouchInput.GetButton("Jump"));

        tw.Devices.TouchUp(3);
        tw.Step();
        Assert.False(button.isPressed);
        Assert.True(TouchInput.GetButtonUp("Jump"));
        // the engine's own view knows nothing of on-screen controls
        Assert.False(Input.GetButton("Jump"));
    }

    /// <summary>
    /// The first two ways leave the button on the screen, the third takes it away. That difference
    /// decides whether the mouse may still fire, as a later test shows.
    /// </summary>
    public enum Off { ComponentDisabled, NotInteractable, ObjectHidden }

    [Theory]
    [InlineData(Off.ComponentDisabled)]
    [InlineData(Off.NotInteractable)]
    [InlineData(Off.ObjectHidden)]
    public void Switched_off_touch_button_releases_a_held_press_and_ignores_new_ones(Off how)
    {
        using var tw = new TestWorld();
        var button = FireButton(tw);
        void Set(bool on)
        {
            switch (how)
            {
                case Off.ComponentDisabled: button.enabled = on; break;
                case Off.NotInteractable: button.interactable = on; break;
                case Off.ObjectHidden: button.gameObject.SetActive(on); break;
            }
        }

        tw.Devices.TouchDown(1, new Vector2(1700, 300));
        tw.Step();
        Assert.True(TouchInput.GetButton("Fire1"));

        Set(false);
        // Checked before Step on purpose: the control drops its press at once, while TouchInput
        // reports the release and its up edge in the next frame.
        Assert.False(button.isPressed);
        tw.Step();
        Assert.False(TouchInput.GetButton("Fire1"));
        Assert.True(TouchInput.GetButtonUp("Fire1"));

        // switched back on under the same finger: still released until a new press
        Set(true);
        tw.Step();
        Assert.False(TouchInput.GetButton("Fire1"));

        // The finger is lifted before the control is switched off again, so the next press starts
        // on a control that is already off.
        tw.Devices.TouchUp(1);
        tw.Step();
        Set(false);
        tw.Devices.TouchDown(2, new Vector2(1700, 300));
        tw.Step();
        Assert.False(button.isPressed);
        Assert.False(TouchInput.GetButton("Fire1"));

        // Finger 2 went down while the button was off, so it is lifted first. Finger 4 then makes
        // a press that the button sees from its start.
        tw.Devices.TouchUp(2);
        tw.Step();
        Set(true);
        tw.Devices.TouchDown(4, new Vector2(1700, 300));
        tw.Step();
        Assert.True(TouchInput.GetButtonDown("Fire1"));
    }

    /// <summary>
    /// A visible but disabled fire button means that firing is not allowed now, so the mouse
    /// binding must not get round it. A hidden button, as on a desktop layout, says nothing and
    /// lets the mouse fire.
    /// </summary>
    [Theory]
    [InlineData(Off.ComponentDisabled, false)]
    [InlineData(Off.NotInteractable, false)]
    [InlineData(Off.ObjectHidden, true)]
    public void A_shown_but_disabled_touch_button_also_holds_back_the_mouse_binding(Off how, bool mouseFires)
    {
        using var tw = new TestWorld();
        var button = FireButton(tw);
        switch (how)
        {
            case Off.ComponentDisabled: button.enabled = false; break;
            case Off.NotInteractable: button.interactable = false; break;
            case Off.ObjectHidden: button.gameObject.SetActive(false); break;
        }
        // A locked cursor is not a pointer on the UI, so the result depends only on the state of
        // the button and not on where the click landed.
        Cursor.lockState = CursorLockMode.Locked;
        tw.Devices.Press(KeyCode.Mouse0);
        tw.Step();

        Assert.Equal(mouseFires, TouchInput.GetButton("Fire1"));
        // The block applies to the gameplay view only; the engine's own view keeps reporting the
        // mouse.
        Assert.True(Input.GetButton("Fire1"));
        Assert.True(Input.GetMouseButton(0));
    }

    [Theory]
    [InlineData(false, false, true)]  // free cursor, press on empty screen: the mouse fires
    [InlineData(false, true, false)]  // free cursor, press on the touch button: only the button
    [InlineData(true, true, true)]    // locked cursor: the mouse is not a pointer on the UI
    public void A_mouse_press_that_starts_on_a_touch_control_does_not_fire(bool locked, bool onButton, bool fires)
    {
        using var tw = new TestWorld();
        // The control drives Reload, while the mouse itself is bound to Fire1, so the two effects
        // of one click can be told apart.
        var button = FireButton(tw, "Reload");
        if (locked) Cursor.lockState = CursorLockMode.Locked;

        tw.Devices.PointerDown(onButton ? new Vector2(1700, 300) : new Vector2(400, 600));
        tw.Step();
        Assert.Equal(fires, TouchInput.GetButton("Fire1"));
        Assert.Equal(fires, TouchInput.GetButtonDown("Fire1"));
        Assert.Equal(onButton && !locked, button.isPressed);
        Assert.Equal(onButton && !locked, TouchInput.GetButton("Reload"));
        Assert.True(Input.GetMouseButton(0));

        // In the second frame the press is no longer new. Whether it fires was settled when it
        // began and must not change while it lasts.
        tw.Step();
        Assert.Equal(fires, TouchInput.GetButton("Fire1"));
        tw.Devices.PointerUp();
        tw.Step();
        Assert.False(TouchInput.GetButton("Fire1"));
        Assert.False(TouchInput.GetButton("Reload"));
    }

    [Fact]
    public void A_click_on_a_plain_panel_is_taken_by_the_ui_and_does_not_fire()
    {
        using var tw = new TestWorld();
        tw.Build(() =>
        {
            var canvas = UiKit.Canvas();
            // The panel has an image but no control, so being drawn under the pointer is enough to
            // take the click. It spans 0 to 800 both ways, which includes (100, 100).
            UiKit.Box(canvas, "Panel", 0, 0, 800, 800).Add<Image>();
            return canvas;
        });
        tw.Devices.PointerDown(new Vector2(100, 100));
        tw.Step();
        Assert.False(TouchInput.GetButton("Fire1"));
        Assert.True(tw.World.GetSystem<UISystem>().IsPointerOverUI(new Vector2(100, 100)));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void Stick_turns_the_press_offset_into_axes_within_the_unit_circle(int width, int height)
    {
        using var tw = new TestWorld();
        tw.SetScreen(width, height);
        // Pixels per layout unit: 1 at 1920 and about 0.667 at 1280. The expected axes are the
        // same for both sizes, which shows that the stick works in layout units.
        var k = width / 1920f;
        var stick = tw.Build(() =>
        {
            var canvas = UiKit.Canvas();
            var area = UiKit.Box(canvas, "Stick", 100, 100, 300, 300);
            area.Add<Image>();
            var s = area.Add<VirtualStick>();
            s.knob = UiKit.Box(area, "Knob", 100, 100, 100, 100);
            return s;
        });
        // The box starts at 100 and is 300 wide and high, so its middle is at 250 in both
        // directions.
        var centre = new Vector2(250, 250) * k;

        tw.Devices.TouchDown(0, centre);
        tw.Step();
        Assert.Equal(0f, TouchInput.GetAxisRaw("Vertical"));

        // A move of 100 units from the centre is full deflection, which must pass the 0.95 run
        // limit. The 50 units used further down give half of it.
        tw.Devices.TouchMove(0, centre + new Vector2(0, 100) * k);
        tw.Step();
        Assert.Equal(1f, TouchInput.GetAxisRaw("Vertical"), 3);
        Assert.True(TouchInput.GetAxisRaw("Vertical") >= 0.95f);
        // The knob moves in layout units, so it stands at (0, 100) at either screen size.
        Assert.Equal(new Vector2(0, 100), stick.knob!.anchoredPosition);

        tw.Devices.TouchMove(0, centre + new Vector2(-50, 0) * k);
        tw.Step();
        Assert.Equal(-0.5f, TouchInput.GetAxisRaw("Horizontal"), 3);
        Assert.Equal(0f, TouchInput.GetAxisRaw("Vertical"), 3);

        // An offset of (300, 300) is far outside the range. It is cut to length 1 with its
        // direction kept, so each axis reads 0.7071 and diagonals are no faster.
        tw.Devices.TouchMove(0, centre + new Vector2(300, 300) * k);
        tw.Step();
        Assert.Equal(1f, stick.value.Length(), 3);
        Assert.Equal(0.7071f, TouchInput.GetAxisRaw("Horizontal"), 3);

        tw.Devices.TouchUp(0);
        tw.Step();
        Assert.Equal(0f, TouchInput.GetAxisRaw("Horizontal"));
        // Letting go puts the knob back in the middle as well as clearing the axes.
        Assert.Equal(Vector2.Zero, stick.knob.anchoredPosition);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(960, 540)]
    public void Look_pad_drag_gives_mouse_deltas_for_the_frame_it_moved_in(int width, int height)
    {
        using var tw = new TestWorld();
        tw.SetScreen(width, height);
        var k = width / 1920f;
        var pad = tw.Build(() =>
        {
            var canvas = UiKit.Canvas();
            var rt = UiKit.Box(canvas, "Look", 960, 0, 960, 1080);
            // The image is fully transparent, and the pad must still take the touch.
            rt.Add<Image>().color = Color.clear;
            return rt.Add<LookPad>();
        });

        tw.Devices.TouchDown(5, new Vector2(1400, 500) * k);
        tw.Step();
        // The first contact has no earlier position to compare with, so it must not turn the view.
        Assert.Equal(0f, TouchInput.GetAxis("Mouse X"));

        // The finger moves by (100, -50) units. At a width of 960 that is only (50, -25) pixels,
        // yet the same turn is expected, so a swipe feels alike on both screens.
        tw.Devices.TouchMove(5, new Vector2(1500, 450) * k);
        tw.Step();
        Assert.Equal(100 * pad.sensitivity, TouchInput.GetAxis("Mouse X"), 3);
        Assert.Equal(-50 * pad.sensitivity, TouchInput.GetAxis("Mouse Y"), 3);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        tw.Step();
        Assert.Equal(0f, TouchInput.GetAxis("Mouse X"));
    }

    [Fact]
    public void Stick_and_look_pad_take_two_fingers_at_once_and_the_mouse_drags_the_pad_when_free()
    {
        using var tw = new TestWorld();
        tw.Build(() =>
        {
            var canvas = UiKit.Canvas();
            // This stick has no knob and no image, so it must work without either.
            UiKit.Box(canvas, "Stick", 0, 0, 400, 400).Add<VirtualStick>();
            UiKit.Box(canvas, "Look", 960, 0, 960, 1080).Add<LookPad>();
            return canvas;
        });

        tw.Devices.TouchDown(0, new Vector2(200, 200));
        tw.Devices.TouchDown(1, new Vector2(1200, 500));
        tw.Step();
        tw.Devices.TouchMove(0, new Vector2(200, 300));
        tw.Devices.TouchMove(1, new Vector2(1250, 500));
        tw.Step();
        Assert.Equal(1f, TouchInput.GetAxisRaw("Vertical"), 3);
        // The finger moved 50 units and the axis reads 1, so the default sensitivity is 0.02.
        Assert.Equal(1f, TouchInput.GetAxis("Mouse X"), 3);

        tw.Devices.TouchUp(0);
        tw.Devices.TouchUp(1);
        tw.Devices.PointerDown(new Vector2(1300, 500));
        // A frame passes between the press and the move, so that the pad has a starting point to
        // measure the drag from.
        tw.Step();
        tw.Devices.MovePointer(new Vector2(1350, 500));
        tw.Step();
        Assert.Equal(1f, TouchInput.GetAxis("Mouse X"), 3);
        // The pointer press began on the pad, so dragging the view with the mouse must not fire.
        Assert.False(TouchInput.GetButton("Fire1"));
    }

    [Fact]
    public void A_finger_the_device_stops_reporting_lets_go()
    {
        using var tw = new TestWorld();
        var src = new OneTouch();
        // Set before the first Step, so the button sees no finger except the one this source
        // reports.
        tw.Input.Source = src;
        var button = FireButton(tw, "Melee");
        src.touching = true;
        tw.Step();
        Assert.True(TouchInput.GetButton("Melee"));
        // The finger just vanishes from the sample, with no report of its end. The press must
        // still be dropped, or the button would stay stuck down.
        src.touching = false;
        tw.Step();
        Assert.False(button.isPressed);
        Assert.True(TouchInput.GetButtonUp("Melee"));
    }

    /// <summary>
    /// Reports finger 9 at the centre of the box made by FireButton for as long as touching is
    /// true, and nothing otherwise.
    /// </summary>
    private sealed class OneTouch : IInputSource
    {
        public bool touching;

        public void Sample(InputSample sample)
        {
            // no "began" edge on purpose: a finger seen for the first time still presses
            if (touching) sample.AddTouch(9, new Vector2(1700, 300));
        }
    }
}
