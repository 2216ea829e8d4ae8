/*
 * Tests the settings apart from a level: applying, storing, reading back bad values, the frame
 * counter, aim assist per device and the sound pause. Install() puts the settings on a bare test
 * world, with a recording display where a test wants to see the calls. Stored values written
 * before Install act as an old profile, and Relaunch followed by a second Install acts as a new
 * start of the game. Anything that works per frame, such as the counter or the sound pause, is
 * checked only after a Step.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public class SettingsTests
{
    /// <summary>A display that records what the settings asked of it.</summary>
    private sealed class FakeDisplay : IDisplayControl
    {
        public bool IsFullscreen { get; private set; }
        public (int w, int h) Size;
        public bool VSyncOn = true;
        /// <summary>
        /// Starts at a value that is neither unlimited (0) nor a cap, so the 30 checked later can
        /// only come from a SetFrameCap call.
        /// </summary>
        public int Cap = -1;
        public float Brightness { get; set; } = 1f;
        public float RenderScale { get; set; } = 1f;
        public (int width, int height) DesktopSize => (2560, 1440);
        public bool SupportsVibration => false;
        public void SetFullscreen(bool on) => IsFullscreen = on;
        public void SetWindowSize(int width, int height) => Size = (width, height);
        public void SetVSync(bool on) => VSyncOn = on;
        public void SetFrameCap(int framesPerSecond) => Cap = framesPerSecond;
        public void Vibrate(float strength, float seconds) { }
    }

    /// <summary>
    /// The display goes in before the settings so that they can find it when they apply their
    /// values. It is optional: without one the settings still load and store.
    /// </summary>
    private static GameSettings Install(TestWorld tw, FakeDisplay? display = null)
    {
        if (display != null) tw.World.SetService<IDisplayControl>(display);
        tw.World.MakeCurrent();
        return GameSettings.Install(tw.World);
    }

    [Fact]
    public void Settings_are_applied_at_once_and_come_back_after_a_relaunch()
    {
        using var tw = new TestWorld();
        var display = new FakeDisplay();
        var s = Install(tw, display);

        // Each call moves a setting one step from its default: the window goes from 1280x720 to
        // 1366x768, vsync from on to off, and brightness from 1 to 0.95.
        s.Step(s.WindowMode, 1);
        s.Step(s.WindowSize, 1);
        s.Step(s.VSync, 1);
        s.Step(s.FrameCap, 1); // unlimited -> 30
        s.Step(s.Brightness, -1);
        // Three steps of 5 degrees from the default 65 give the 80 expected after the relaunch.
        for (var i = 0; i < 3; i++) s.Step(s.FieldOfView, 1);
        s.Step(s.LookSensitivity, 1);
        s.Step(s.InvertY, 1);
        s.Step(s.DeadZone, 1);
        s.Step(s.TouchControls, 1);

        Assert.True(display.IsFullscreen);
        Assert.Equal((1366, 768), display.Size);
        Assert.False(display.VSyncOn);
        Assert.Equal(30, display.Cap);
        Assert.Equal(0.95f, display.Brightness, 3);
        Assert.Equal(1.1f, tw.Input.LookSensitivity, 3);
        Assert.True(tw.Input.InvertLookY);
        Assert.Equal(0.2f, tw.Input.StickDeadZone, 3);

        // The second Install gets no display, so what it reports can come only from the stored
        // preferences.
        tw.Relaunch();
        var again = Install(tw);
        Assert.Equal(1, again.WindowMode.Value);
        Assert.Equal((1366, 768), (again.WindowSize.Width, again.WindowSize.Height));
        Assert.False(again.VSync.IsOn);
        Assert.Equal(30, again.FrameCap.Value);
        Assert.Equal(80f, again.FieldOfView.Value);
        Assert.Equal(TouchControlsMode.Always, (TouchControlsMode)again.TouchControls.Value);
        Assert.Equal(1.1f, tw.Input.LookSensitivity, 3);
        Assert.True(tw.Input.InvertLookY);
        // the keys sit beside the game's own ones under their namespaces
        Assert.Equal(80, tw.World.Prefs.GetInt("Display.Fov"));
        Assert.Equal(1, tw.World.Prefs.GetInt("Ui.TouchControls"));
    }

    /// <summary>
    /// The cases cover a number outside the range (300, 59, -2), a value that is not one of the
    /// choices (75, 7, 2), text where a number belongs, and NaN. The last column is the default
    /// that each must fall back to.
    /// </summary>
    [Theory]
    [InlineData("Display.Fov", "int", "300", 65f)]
    [InlineData("Display.Fov", "int", "59", 65f)]
    [InlineData("Display.Fov", "string", "wide", 65f)]
    [InlineData("Display.FrameCap", "int", "75", 0f)]
    [InlineData("Display.Brightness", "float", "NaN", 1f)]
    [InlineData("Input.LookSensitivity", "float", "-2", 1f)]
    [InlineData("Input.LookSensitivity", "string", "fast", 1f)]
    [InlineData("Ui.TouchControls", "int", "7", 0f)]
    [InlineData("Input.InvertY", "int", "2", 0f)]
    public void A_bad_stored_value_reads_as_the_default_with_a_log_line(string key, string type, string text, float expected)
    {
        using var tw = new TestWorld();
        var prefs = tw.World.Prefs;
        // The value is stored under the type named by the case, so text can land on a key that the
        // settings read as a number.
        switch (type)
        {
            case "int": prefs.SetInt(key, int.Parse(text, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "float": prefs.SetFloat(key, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: prefs.SetString(key, text); break;
        }
        var s = Install(tw);
        // Single also fails the test if two settings share a key.
        var setting = s.All.Single(x => x.Key == key);
        // A setting of any other kind yields NaN, which matches none of the expected defaults, so
        // it fails the test.
        var value = setting switch
        {
            ChoiceSetting c => c.Value,
            RangeSetting r => r.Value,
            _ => float.NaN,
        };
        Assert.Equal(expected, value, 3);
        Assert.True(tw.Logged("Setting " + key, LogLevel.Warning));
        // the stored value is left alone until the player changes it
        Assert.True(prefs.HasKey(key));
    }

    [Fact]
    public void A_whole_float_for_an_int_setting_and_a_window_size_out_of_bounds()
    {
        using var tw = new TestWorld();
        // A float without a fraction is accepted for a whole-number setting: 90.0 reads as 90,
        // with no fall back to 65.
        tw.World.Prefs.SetFloat("Display.Fov", 90f);
        // Width and height are judged as a pair. 50x50 is out of bounds, so both return to
        // 1280x720, and one log line under the width's key names the pair.
        tw.World.Prefs.SetInt(DisplayKeys.Width, 50);
        tw.World.Prefs.SetInt(DisplayKeys.Height, 50);
        var s = Install(tw);
        Assert.Equal(90f, s.FieldOfView.Value);
        Assert.Equal((1280, 720), (s.WindowSize.Width, s.WindowSize.Height));
        Assert.True(tw.Logged("Setting Display.Width = 50x50 is out of range"));
    }

    [Fact]
    public void F3_flips_the_frame_counter_and_it_reports_fps_and_frame_time()
    {
        using var tw = new TestWorld(frameTime: 0.02f);
        var s = Install(tw);
        Assert.False(s.FpsCounter.IsOn);
        tw.Devices.Tap(KeyCode.F3);
        tw.Step();
        Assert.True(s.FpsCounter.IsOn);
        Assert.Equal(1, tw.World.Prefs.GetInt("Ui.FpsCounter"));
        // Frames of 0.02 s give 1 / 0.02 = 50 fps and 20 ms. The counter gets over a second of
        // them before it is read.
        tw.StepSeconds(1.1f);
        var counter = tw.World.FindObjectOfType<FpsCounter>()!;
        Assert.Equal(50f, counter.Fps, 0);
        Assert.Equal(20f, counter.FrameMilliseconds, 1);
        Assert.Equal("50 FPS  20.0 ms", counter.Text);
        tw.Devices.Tap(KeyCode.F3);
        tw.Step();
        Assert.False(s.FpsCounter.IsOn);
    }

    [Theory]
    [InlineData(InputDevice.KeyboardMouse, false)]
    [InlineData(InputDevice.Gamepad, true)]
    [InlineData(InputDevice.Touch, true)]
    public void Aim_assist_is_on_by_default_for_the_pad_and_the_on_screen_controls_and_off_for_the_mouse(InputDevice device, bool on)
    {
        using var tw = new TestWorld();
        var s = Install(tw);
        var look = AssistRig(tw);
        tw.Step(2);
        var enemy = tw.Build(() =>
        {
            // Puts the enemy 10 units ahead and left of the centre (0.35 against 0.5), so that a
            // pull towards it shows as a turn. Its height is set to 0 to stand on the floor.
            var p = look.camera.ViewportToWorldPoint(new Vector3(0.35f, 0.5f, 10f));
            var e = new GameObject("Enemy") { tag = "Enemy" };
            e.transform.position = new Vector3(p.X, 0f, p.Z);
            return e;
        });
        // The look comes first because the assist setting in force depends on the device last used
        // to look.
        Look(tw, device);
        Assert.Equal(device, tw.Input.LastLookDevice);
        Assert.Equal(on, s.AimAssistOn);
        // The direction is taken after the look's own turn, so a change of more than half a degree
        // over the next ten frames comes from the assist alone.
        var before = Flat(look.camera.transform.forward);
        tw.Step(10);
        Assert.Equal(on, Mathf.Angle(before, Flat(look.camera.transform.forward)) > 0.5f);

        // and the player can turn it the other way for that device
        s.Step(device switch { InputDevice.Gamepad => s.AimAssistGamepad, InputDevice.Touch => s.AimAssistTouch, _ => s.AimAssistMouse }, 1);
        Assert.Equal(!on, s.AimAssistOn);
        Assert.NotNull(enemy);
    }

    // one frame of horizontal look from the device, which leaves "Mouse Y" at 0 as the assist wants
    private static void Look(TestWorld tw, InputDevice device)
    {
        switch (device)
        {
            case InputDevice.Gamepad:
                tw.Devices.GamepadConnected = true;
                tw.Devices.SetGamepadAxis(GamepadAxis.RightStickX, 0.6f);
                tw.Step();
                // The stick goes back to 0 so that it does not keep turning the view during the
                // frames that the test measures.
                tw.Devices.SetGamepadAxis(GamepadAxis.RightStickX, 0f);
                break;
            case InputDevice.Touch:
                // A transparent image of 1920x1080 takes the touch wherever it lands. The finger
                // goes down, moves 4 pixels sideways and lifts, with a frame between, since a drag
                // needs an earlier position to be measured from.
                var pad = tw.Build(() =>
                {
                    var c = HudKit.Canvas("Touch", 0);
                    var img = HudKit.Image(c.transform, "LookPad", HudKit.Center, Vector2.Zero, new Vector2(1920f, 1080f), new Color(1f, 1f, 1f, 0f), true);
                    return img.gameObject.AddComponent<LookPad>();
                });
                tw.Step();
                tw.Devices.TouchDown(3, new Vector2(900f, 500f));
                tw.Step();
                tw.Devices.TouchMove(3, new Vector2(904f, 500f));
                tw.Step();
                tw.Devices.TouchUp(3);
                Assert.NotNull(pad);
                break;
            default:
                tw.Input.CursorLockState = CursorLockMode.Locked;
                tw.Devices.MoveMouse(new Vector2(3f, 0f));
                tw.Step();
                break;
        }
    }

    /// <summary>
    /// Drops the height so that looking up or down does not count as a turn.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private sealed record AssistLook(Camera camera, myPlayerAi assist);

    /// <summary>
    /// Builds the least that the assist needs: a floor, a tagged body with a controller, and a
    /// camera at 1.75 as its child, so that turning the body turns the view. fpcamera is assigned
    /// before a frame is stepped, so the assist has its camera from its first update.
    /// </summary>
    private static AssistLook AssistRig(TestWorld tw) => tw.Build(() =>
    {
        PlayerFixtures.Floor();
        var body = new GameObject("playerController") { tag = "Player", layer = LayerMask.NameToLayer("Player") };
        body.AddComponent<CharacterController>().center = new Vector3(0f, 1f, 0f);
        var camGo = new GameObject("Main Camera", body.transform) { tag = "MainCamera" };
        camGo.transform.localPosition = new Vector3(0f, 1.75f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        var assist = body.AddComponent<myPlayerAi>();
        assist.fpcamera = camGo;
        return new AssistLook(cam, assist);
    });

    [Fact]
    public void Sound_pauses_while_the_window_is_away_or_an_ad_shows_and_goes_on_after()
    {
        using var tw = new TestWorld();
        Install(tw);
        tw.Step();
        Assert.False(AudioListener.pause);
        // Each reason to pause is switched on and off alone, with a frame after each change
        // because the sound state is worked out per frame.
        tw.World.NotifyFocus(false);
        tw.Step();
        Assert.True(AudioListener.pause);
        tw.World.NotifyFocus(true);
        tw.Step();
        Assert.False(AudioListener.pause);
        // The flag is static and set by hand in place of a real ad. It must go back to false, or
        // the sound would stay paused for the checks below.
        AudioPause.adShowing = true;
        tw.Step();
        Assert.True(AudioListener.pause);
        AudioPause.adShowing = false;
        tw.Step();
        Assert.False(AudioListener.pause);

        // a house ad on screen holds the sound until it is closed
        var card = tw.Build(() => HouseAdCard.Open(HouseAdKind.Interstitial, HouseCreative.Pick(0), false, () => { }));
        tw.Step();
        Assert.True(AudioListener.pause);
        card.Close();
        tw.Step(2);
        Assert.False(AudioListener.pause);
    }
}
