/*
 * Checks the scale choice on plain numbers, then the measurement itself by stepping a level whose
 * frames all have a set length. Level() builds the world, the fake display and the settings and
 * starts the measurement; each test then steps past the skipped and sampled frames and reads the
 * setting, the stored preference, the display and the log. The last test takes away one condition
 * at a time and expects no stored scale.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>The render scale: chosen once from the first level's frame times, then the player's to change.</summary>
public sealed class RenderScaleTests
{
    /// <summary>
    /// Keeps the RenderScale given to it so a test can read back what the settings applied. The
    /// setters do nothing, since these tests look at no other display call.
    /// </summary>
    private sealed class Display : IDisplayControl
    {
        public bool IsFullscreen => false;
        public float Brightness { get; set; } = 1f;
        public float RenderScale { get; set; } = 1f;
        public (int width, int height) DesktopSize => (1920, 1080);
        public bool SupportsVibration => false;
        public void SetFullscreen(bool on) { }
        public void SetWindowSize(int width, int height) { }
        public void SetVSync(bool on) { }
        public void SetFrameCap(int framesPerSecond) { }
        public void Vibrate(float strength, float seconds) { }
    }

    /// <summary>
    /// Without a cap the target is 17.5 ms, so a frame of exactly 17.5 still gets 100. Results go
    /// in tens and stop at 50, and a frame time that is not a number leaves the full picture.
    /// </summary>
    [Theory]
    [InlineData(5f, 100)]
    [InlineData(17.5f, 100)] // 60 fps, or vsync at 60 Hz: the full picture
    [InlineData(20f, 90)]
    [InlineData(30f, 60)]
    [InlineData(40f, 50)]
    [InlineData(200f, 50)] // the fixed part alone is past the target: as small as it goes
    [InlineData(float.NaN, 100)]
    public void The_scale_is_the_largest_step_that_brings_the_frame_to_60_fps(float frameMs, int percent) =>
        Assert.Equal(percent, RenderScaleChoice.Choose(frameMs));

    /// <summary>
    /// Both targets are 5 % above the nominal frame: 1000 / 60 x 1.05 = 17.5 and 1000 / 30 x 1.05 =
    /// 35. No cap (0) and a cap above 60 share the 60 fps target.
    /// </summary>
    [Theory]
    [InlineData(0, 17.5f)]
    [InlineData(144, 17.5f)]
    [InlineData(30, 35f)] // a frame held to 30 fps is not a slow one
    public void A_frame_cap_moves_the_target(int cap, float targetMs) =>
        Assert.Equal(targetMs, RenderScaleChoice.TargetFor(cap), 3);

    /// <summary>
    /// The display is registered before the settings are installed and measuring starts, because
    /// without one nothing is measured. The caller must dispose the returned world.
    /// </summary>
    private static (TestWorld tw, GameSettings settings, Display display) Level(float frameTime)
    {
        var tw = GameplayLevel.Start(0, 0);
        tw.FrameTime = frameTime;
        var display = new Display();
        tw.World.SetService<IDisplayControl>(display);
        var settings = GameSettings.Install(tw.World);
        settings.MeasureRenderScale();
        return (tw, settings, display);
    }

    /// <summary>
    /// The skipped and the sampled frames, plus two to spare so the result is in when the steps
    /// end.
    /// </summary>
    private const int Enough = RenderScaleChoice.SkipFrames + RenderScaleChoice.SampleFrames + 2;

    [Fact]
    public void A_new_profile_gets_its_scale_from_the_first_level_stores_it_and_says_so()
    {
        var (tw, settings, display) = Level(0.03f);
        using (tw)
        {
            tw.Step(RenderScaleChoice.SkipFrames);
            Assert.False(tw.World.Prefs.HasKey(DisplayKeys.RenderScale));
            tw.Step(Enough - RenderScaleChoice.SkipFrames);
            Assert.Equal(60, settings.RenderScale.Value);
            Assert.Equal(60, tw.World.Prefs.GetInt(DisplayKeys.RenderScale));
            Assert.Equal(0.6f, display.RenderScale, 3);
            Assert.Equal(1, tw.CountLogged("Render scale set to 60 % from the first level's frame time of 30.0 ms"));

            // chosen once: a later start measures nothing
            settings.MeasureRenderScale();
            tw.Step(Enough);
            Assert.Equal(1, tw.CountLogged("Render scale set to"));
        }
    }

    [Fact]
    public void The_players_own_choice_ends_the_measurement_and_is_applied_at_once()
    {
        var (tw, settings, display) = Level(0.04f);
        using (tw)
        {
            // Stops ten frames past the skipped ones, so the player's step lands before a scale is
            // chosen. Left alone, 40 ms would have given 50.
            tw.Step(RenderScaleChoice.SkipFrames + 10);
            settings.Step(settings.RenderScale, -1); // 100 -> 90
            tw.Step(Enough);
            Assert.Equal(90, settings.RenderScale.Value);
            Assert.Equal(0.9f, display.RenderScale, 3);
            Assert.Equal(0, tw.CountLogged("Render scale set to"));
        }
    }

    [Fact]
    public void Outside_a_level_or_without_a_window_nothing_is_measured()
    {
        // This world has a display but no level; the headless one below has a level but no
        // display. At 50 ms a frame either would get a low scale if it were measured.
        using (var menu = new TestWorld())
        {
            menu.FrameTime = 0.05f;
            menu.World.SetService<IDisplayControl>(new Display());
            menu.World.MakeCurrent();
            GameSettings.Install(menu.World).MeasureRenderScale();
            menu.Step(Enough);
            Assert.False(menu.World.Prefs.HasKey(DisplayKeys.RenderScale));
        }
        using var headless = GameplayLevel.Start(0, 0);
        headless.FrameTime = 0.05f;
        GameSettings.Install(headless.World).MeasureRenderScale();
        headless.Step(Enough);
        Assert.False(headless.World.Prefs.HasKey(DisplayKeys.RenderScale));
    }
}
