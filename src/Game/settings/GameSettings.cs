using DeadshotOps.Engine;

namespace DeadshotOps.Game;

/// <summary>On-screen controls: shown only while the player plays by touch (auto), always, or never.</summary>
public enum TouchControlsMode { Auto = 0, Always = 1, Never = 2 }

/// <summary>
/// The player's settings, kept in the profile under "Display.*", "Input.*" and "Ui.*" beside the game's own keys,
/// and applied the moment they change: the window through <see cref="IDisplayControl"/>, look and pad tuning and the
/// bindings through the input system, the field of view on the level's cameras and guns. It also runs the
/// desktop glue that follows the settings every frame: F3 and the frame counter, the on-screen controls' auto mode
/// and the sound pause while the game is paused, in the background or behind an ad.
/// <para>One per world: <see cref="Install"/> it once the world exists; a world without it plays with the defaults.</para>
/// </summary>
public sealed class GameSettings : WorldSystem
{
    // ---- video ----
    public readonly ChoiceSetting WindowMode = new(DisplayKeys.Fullscreen, "DISPLAY MODE", 0, new[] { 0, 1 }, new[] { "WINDOWED", "BORDERLESS" });
    public readonly WindowSizeSetting WindowSize = new();
    public readonly ChoiceSetting VSync = ChoiceSetting.Switch(DisplayKeys.VSync, "VSYNC", true);
    public readonly ChoiceSetting FrameCap = new(DisplayKeys.FrameCap, "FRAME CAP", 0, new[] { 30, 60, 120, 144, 0 }, new[] { "30", "60", "120", "144", "UNLIMITED" });
    public readonly RangeSetting FieldOfView = new("Display.Fov", "FIELD OF VIEW", 65f, 60f, 110f, 5f, "0", whole: true);
    public readonly RangeSetting Brightness = new("Display.Brightness", "BRIGHTNESS", 1f, 0.5f, 1.5f, 0.05f);

    /// <summary>The 3-D picture's size in percent of the window's; unset until the first level has been measured.</summary>
    public readonly ChoiceSetting RenderScale = new(DisplayKeys.RenderScale, "RENDER SCALE", 100,
        new[] { 50, 60, 70, 80, 90, 100 }, new[] { "50 %", "60 %", "70 %", "80 %", "90 %", "100 %" });

    // ---- mouse and gamepad ----
    public readonly RangeSetting LookSensitivity = new("Input.LookSensitivity", "LOOK SENSITIVITY", 1f, 0.1f, 5f, 0.1f, "0.0");
    public readonly RangeSetting AimSensitivity = new("Input.AimSensitivity", "AIM (ZOOMED) SENSITIVITY", 1f, 0.1f, 5f, 0.1f, "0.0");
    public readonly ChoiceSetting InvertY = ChoiceSetting.Switch("Input.InvertY", "INVERT Y", false);
    public readonly RangeSetting PadLookSpeed = new("Input.PadLookSpeed", "GAMEPAD LOOK SPEED", 1f, 0.25f, 3f, 0.25f);
    public readonly RangeSetting DeadZone = new("Input.DeadZone", "STICK DEAD ZONE", 0.15f, 0.05f, 0.5f, 0.05f);
    public readonly ChoiceSetting Vibration = ChoiceSetting.Switch("Input.Vibration", "VIBRATION", true);
    public readonly ChoiceSetting AimAssistMouse = ChoiceSetting.Switch("Input.AimAssist.Mouse", "AIM ASSIST (MOUSE)", false);
    public readonly ChoiceSetting AimAssistGamepad = ChoiceSetting.Switch("Input.AimAssist.Gamepad", "AIM ASSIST (GAMEPAD)", true);
    public readonly ChoiceSetting AimAssistTouch = ChoiceSetting.Switch("Input.AimAssist.Touch", "AIM ASSIST (ON-SCREEN)", true);

    // ---- interface ----
    public readonly ChoiceSetting FpsCounter = ChoiceSetting.Switch("Ui.FpsCounter", "FPS COUNTER (F3)", false);
    public readonly ChoiceSetting TouchControls = new("Ui.TouchControls", "ON-SCREEN CONTROLS", 0, new[] { 0, 1, 2 }, new[] { "AUTO", "ALWAYS", "NEVER" });

    // the fight's feedback, read straight from the profile where it is used
    public readonly ChoiceSetting HitMarkers = ChoiceSetting.Switch(FeedbackOptions.HitMarkersKey, "HIT MARKERS", true);
    public readonly ChoiceSetting DamageArcs = ChoiceSetting.Switch(FeedbackOptions.DamageArcsKey, "DAMAGE DIRECTION", true);
    public readonly ChoiceSetting Shadows = ChoiceSetting.Switch(FeedbackOptions.ShadowsKey, "GROUND SHADOWS", true);
    public readonly ChoiceSetting Footsteps = ChoiceSetting.Switch(FeedbackOptions.FootstepsKey, "SURFACE FOOTSTEPS", true);
    public readonly ChoiceSetting CameraShake = ChoiceSetting.Switch(FeedbackOptions.CameraShakeKey, "CAMERA SHAKE", true);
    public readonly ChoiceSetting MuzzleLight = ChoiceSetting.Switch(FeedbackOptions.MuzzleLightKey, "MUZZLE LIGHT", true);

    /// <summary>The level's own auto-fire switch, set here as the default a level starts with.</summary>
    public readonly ChoiceSetting AutoFire = ChoiceSetting.Switch(PrefKeys.AutoShoot, "AUTO-FIRE", PrefKeys.AutoShootDefaultAutoFire == 1);

    public readonly ControlBindings Bindings = new();

    /// <summary>Goes up with every change of the bindings (prompts that name keys redraw on it).</summary>
    public int BindingsVersion { get; private set; }

    private readonly List<CanvasGroup> touchGroups = new();
    private readonly List<genericShooter> guns = new();
    private bool touchShown = true;
    private bool touchDirty = true;
    private bool audioPausedByUs;
    private bool fovPending;
    private RenderScaleChoice? renderScaleChoice;

    public Setting[] VideoPage => new Setting[] { WindowMode, WindowSize, VSync, FrameCap, RenderScale, FieldOfView, Brightness };

    public Setting[] ControlsPage => new Setting[]
    {
        LookSensitivity, AimSensitivity, InvertY, PadLookSpeed, DeadZone, Vibration, AimAssistMouse, AimAssistGamepad, AimAssistTouch,
    };

    public Setting[] InterfacePage => new Setting[] { FpsCounter, TouchControls, AutoFire, HitMarkers, DamageArcs, Shadows, Footsteps, CameraShake, MuzzleLight };

    public IEnumerable<Setting> All => VideoPage.Concat(ControlsPage).Concat(InterfacePage);

    /// <summary>The live settings of the current world, or null when none were installed (tests, tools).</summary>
    public static GameSettings? Current => World.CurrentOrNull?.FindSystem<GameSettings>();

    /// <summary>Loads every setting and the bindings from the profile, applies them and puts up the frame counter.</summary>
    public static GameSettings Install(World world)
    {
        var existing = world.FindSystem<GameSettings>();
        if (existing != null) return existing;
        var s = world.GetSystem<GameSettings>();
        s.Load();
        return s;
    }

    /// <summary>
    /// Set by the game's own window: on a profile that has no render scale yet, the first level's frame times choose
    /// one (stored and logged). Replays, demos and benchmarks leave it off and draw at the scale they were given.
    /// </summary>
    public void MeasureRenderScale()
    {
        if (Prefs.HasKey(DisplayKeys.RenderScale) || Display == null) return;
        renderScaleChoice = new RenderScaleChoice();
    }

    private PreferenceStore Prefs => world.Prefs;
    private InputSystem InputState => world.GetSystem<InputSystem>();
    private IDisplayControl? Display => world.GetService<IDisplayControl>();

    private void Load()
    {
        if (Display is { } d) WindowSize.Offer(d.DesktopSize.width, d.DesktopSize.height);
        foreach (var s in All) s.Load(Prefs);
        Bindings.Load(Prefs);
        ApplyInput();
        Bindings.Apply(InputState);
        var previous = World.CurrentOrNull;
        world.MakeCurrent();
        var counter = new GameObject("FpsCounter");
        counter.AddComponent<FpsCounter>();
        world.DontDestroyOnLoad(counter);
        previous?.MakeCurrent();
    }

    /// <summary>The pages' way to change a setting: step it, store it and apply it now.</summary>
    public void Step(Setting s, int direction)
    {
        s.Step(direction, Prefs);
        Apply(s);
    }

    public void ResetToDefault(Setting s)
    {
        s.ResetToDefault(Prefs);
        Apply(s);
    }

    /// <summary>Stores the bindings after an edit and puts them into effect.</summary>
    public void SaveBindings()
    {
        BindingsVersion++;
        Bindings.Save(Prefs);
        Bindings.Apply(InputState);
    }

    public void ResetBindings()
    {
        Bindings.ResetToDefaults();
        SaveBindings();
    }

    /// <summary>Re-reads what is also changed outside the pages (F11, the level's auto-fire switch).</summary>
    public void Refresh()
    {
        WindowMode.Load(Prefs);
        AutoFire.Load(Prefs);
        if (Display is { } d) WindowSize.Offer(d.DesktopSize.width, d.DesktopSize.height);
    }

    /// <summary>Applies the window settings to a window that has just opened (the host reads the rest at start).</summary>
    public void ApplyDisplay()
    {
        if (Display is not { } d) return;
        WindowSize.Offer(d.DesktopSize.width, d.DesktopSize.height);
        d.Brightness = Brightness.Value;
        d.RenderScale = RenderScale.Value / 100f;
        // the host read the raw keys at start; a value the settings refused runs as its default here too
        d.SetVSync(VSync.IsOn);
        d.SetFrameCap(FrameCap.Value);
    }

    private void Apply(Setting s)
    {
        var d = Display;
        if (ReferenceEquals(s, WindowMode)) d?.SetFullscreen(WindowMode.IsOn);
        else if (ReferenceEquals(s, WindowSize)) d?.SetWindowSize(WindowSize.Width, WindowSize.Height);
        else if (ReferenceEquals(s, VSync)) d?.SetVSync(VSync.IsOn);
        else if (ReferenceEquals(s, FrameCap)) d?.SetFrameCap(FrameCap.Value);
        else if (ReferenceEquals(s, Brightness)) { if (d != null) d.Brightness = Brightness.Value; }
        else if (ReferenceEquals(s, RenderScale))
        {
            // a choice of the player's own ends the first-start measurement
            renderScaleChoice = null;
            if (d != null) d.RenderScale = RenderScale.Value / 100f;
        }
        else if (ReferenceEquals(s, FieldOfView)) ApplyFieldOfView();
        else if (ReferenceEquals(s, TouchControls)) touchDirty = true;
        else ApplyInput();
    }

    private void ApplyInput()
    {
        var input = InputState;
        input.LookSensitivity = LookSensitivity.Value;
        input.AimLookSensitivity = AimSensitivity.Value;
        input.InvertLookY = InvertY.IsOn;
        input.GamepadLookSpeed = new System.Numerics.Vector2(25f, 50f) * PadLookSpeed.Value;
        input.StickDeadZone = DeadZone.Value;
    }

    /// <summary>The aim assist follows the device that turned the view last: off for the mouse, on for pads and touch by default.</summary>
    public bool AimAssistOn => InputState.LastLookDevice switch
    {
        InputDevice.Gamepad => AimAssistGamepad.IsOn,
        InputDevice.Touch => AimAssistTouch.IsOn,
        _ => AimAssistMouse.IsOn,
    };

    /// <summary>True when the on-screen controls should be drawn now.</summary>
    public bool TouchControlsShown => (TouchControlsMode)TouchControls.Value switch
    {
        TouchControlsMode.Always => true,
        TouchControlsMode.Never => false,
        _ => InputState.LastDevice == InputDevice.Touch,
    };

    /// <summary>Prompts show pad buttons while the pad was the last device used.</summary>
    public bool PadPrompts => InputState.LastDevice == InputDevice.Gamepad;

    // ---- every frame ----

    protected override void OnSceneBuilt()
    {
        // the level's cameras and guns are built but not started: they start at the player's field of view
        touchGroups.Clear();
        foreach (var c in world.FindObjectsOfType<TouchControl>(true))
        {
            var g = c.GetComponent<CanvasGroup>() ?? c.gameObject.AddComponent<CanvasGroup>();
            touchGroups.Add(g);
        }
        touchDirty = true;
        ApplyFieldOfView();
        // the camera joins the tag index when the scene wakes: its view is set again after the first frame
        fovPending = true;
    }

    private void ApplyFieldOfView()
    {
        var fov = FieldOfView.Value;
        guns.Clear();
        guns.AddRange(world.FindObjectsOfType<genericShooter>(true));
        foreach (var g in guns)
        {
            // the zoom keeps its own narrower view; only the hip view follows the setting
            g.normalFOV = fov;
        }
        var cam = world.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (cam != null) cam.fieldOfView = fov;
        guns.Clear();
    }

    protected override void OnAfterUpdate()
    {
        var input = InputState;
        if (input.GetKeyDown(KeyCode.F3)) FpsCounter.Step(1, Prefs);
        if (fovPending)
        {
            fovPending = false;
            ApplyFieldOfView();
        }

        if (renderScaleChoice != null) MeasureFrame(renderScaleChoice);

        var shown = TouchControlsShown;
        if (shown != touchShown || touchDirty)
        {
            touchShown = shown;
            touchDirty = false;
            // hidden, not switched off: a disabled fire button must still hold the mouse back, and a click on a
            // hidden control with the pointer free brings them back
            for (var i = 0; i < touchGroups.Count; i++)
            {
                if (touchGroups[i] is { IsDestroyed: false } g) g.alpha = shown ? 1f : 0f;
            }
        }

        var pause = AudioPause.ShouldPause(world);
        if (pause != audioPausedByUs)
        {
            audioPausedByUs = pause;
            AudioListener.pause = pause;
        }
    }

    // the level's frames only: the menu draws far less than a level does
    private void MeasureFrame(RenderScaleChoice choice)
    {
        if (GameManager.instance == null || !world.HasFocus) return;
        var chosen = choice.Add(world.Time.unscaledDeltaTime, RenderScaleChoice.TargetFor(FrameCap.Value));
        if (chosen is not { } percent) return;
        renderScaleChoice = null;
        RenderScale.Set(percent, Prefs);
        Display?.RenderScale = percent / 100f;
        Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Render scale set to {percent} % from the first level's frame time of {choice.MedianMs:0.0} ms (change it under VIDEO)."));
    }

    protected override void OnWorldDisposed() => touchGroups.Clear();
}

/// <summary>
/// Sound stops while the pause panel is up, while the window is in the background and while a full-screen ad shows,
/// and goes on where it was on return. The house ads' card is seen by itself; any other full-screen ad can be
/// reported through <see cref="adShowing"/>.
/// </summary>
public static class AudioPause
{
    /// <summary>Set by the ad manager while a full-screen ad covers the game.</summary>
    [ResetOnNewWorld, ThreadStatic] public static bool adShowing;

    public static bool ShouldPause(World world)
    {
        if (!world.HasFocus || adShowing || HouseAdCard.Current != null) return true;
        var pausePanel = GameManager.instance?.PausePanel;
        return pausePanel != null && pausePanel.activeInHierarchy;
    }
}
