/*
 * Checks the engine's clock, random numbers, logging, saved preferences, and quit and link
 * handling through small worlds. Each test opens its own TestWorld in a using statement, advances
 * it with Step where frames matter, and then reads results through static entry points such as
 * Random, Prefs and Debug or through tw.World. FixedCounter records what a component sees during
 * fixed steps, and CarriedState holds static fields for the reset test.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class WorldTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int fixedSteps;
        public float fixedDelta;
        protected internal override void FixedUpdate()
        {
            fixedSteps++;
            // Inside a fixed step Time.deltaTime must read the step length, not the frame length,
            // so the value is copied here where the test can see it.
            fixedDelta = Time.deltaTime;
        }
    }

    /// <summary>
    /// Expected counts are frames * frame * scale / 0.02: ten frames of 0.05 s make 0.5 s, so 25
    /// steps. In the last row 1/3 s would hold 16 whole steps, but the cap leaves 8 per frame, so
    /// 24 over three frames.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.05f, 1f, 10, 25)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 0f, 10, 0)]
    [InlineData(1f, 1f, 3, 24)]        // each long frame is cut to 1/3 s and at most 8 catch-up steps
    public void Fixed_steps_follow_scaled_time_with_a_catch_up_cap(float frame, float scale, int frames, int expected)
    {
        using var tw = new TestWorld(frameTime: frame);
        var c = new GameObject("c").AddComponent<FixedCounter>();
        tw.World.Time.timeScale = scale;
        tw.Step(frames);
        Assert.Equal(expected, c.fixedSteps);
        // At time scale 0 no fixed step runs and fixedDelta keeps its initial 0, hence the guard.
        if (expected > 0) Assert.Equal(0.02f, c.fixedDelta);
    }

    [Fact]
    public void Delta_time_is_scaled_and_clamped_and_the_clocks_advance()
    {
        using var tw = new TestWorld(frameTime: 2f);
        tw.World.Time.timeScale = 0.5f;
        tw.Step();
        var t = tw.World.Time;
        // The 2 s frame is cut to 1/3 s before scaling, giving about 0.1667. The real-time clock
        // below still advances by the full 2 s.
        Assert.Equal(1f / 3f * 0.5f, t.deltaTime, 5);
        Assert.Equal(1f / 3f, t.unscaledDeltaTime, 5);
        Assert.Equal(2f, t.realtimeSinceStartup, 5);
        Assert.Equal(1, t.frameCount);
        t.timeScale = -3f;
        Assert.Equal(0f, t.timeScale);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 4)]
    [InlineData(-5, 5)]
    public void Integer_range_never_returns_the_top(int min, int max)
    {
        using var tw = new TestWorld(seed: 7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(Random.Range(min, max));
        // Set equality checks both sides: the top is absent and every lower value turned up. For
        // -5 to 5 that means the ten values -5 to 4, which 2000 draws cover with ease.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void Float_range_stays_inside_both_ends_and_an_empty_int_range_gives_min()
    {
        using var tw = new TestWorld(seed: 3);
        for (var i = 0; i < 5000; i++) Assert.InRange(Random.Range(1f, 2f), 1f, 2f);
        Assert.Equal(4, Random.Range(4, 4));
        Assert.InRange(Random.insideUnitSphere.Length(), 0f, 1f);
    }

    [Fact]
    public void The_same_seed_repeats_the_same_numbers()
    {
        float[] Draw(int seed)
        {
            using var tw = new TestWorld(seed: seed);
            // ToArray forces the lazy query to draw its numbers while this seeded world is still
            // open.
            return Enumerable.Range(0, 20).Select(_ => Random.value).ToArray();
        }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }

    /// <summary>
    /// The two marked fields should be cleared by the next world, while untouched has no attribute
    /// and shows that other statics are left alone.
    /// </summary>
    private static class CarriedState
    {
        [ResetOnNewWorld] public static int gunCycle;
        [ResetOnNewWorld] public static object? instance;
        public static int untouched;
    }

    [Fact]
    public void A_new_world_resets_class_wide_game_state()
    {
        using (new TestWorld())
        {
            CarriedState.gunCycle = 3;
            CarriedState.instance = new object();
            CarriedState.untouched = 9;
        }
        using var tw = new TestWorld();
        Assert.Equal(0, CarriedState.gunCycle);
        Assert.Null(CarriedState.instance);
        Assert.Equal(9, CarriedState.untouched);
    }

    [Fact]
    public void Log_lines_reach_the_log_file_and_the_capture()
    {
        // Declared outside the using block because the last assertion needs the path after the
        // world is disposed, when the folder must be gone.
        string dir;
        using (var tw = new TestWorld())
        {
            dir = tw.DataDirectory;
            Debug.Log("Scene Name is : MainMenu");
            Debug.LogWarning("careful");
            Debug.LogError("broken");
            // One info line, one warning and one error were written, so a count of 1 shows that
            // warnings are not counted as errors.
            Assert.Equal(1, tw.World.Log.ErrorCount);
            Assert.True(tw.Logged("Scene Name is : MainMenu", LogLevel.Info));
            var text = File.ReadAllText(Path.Combine(dir, "log.txt"));
            Assert.Contains("Scene Name is : MainMenu", text);
            Assert.Contains("warning: careful", text);
        }
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void The_profile_outlives_the_world_like_a_relaunch()
    {
        using var tw = new TestWorld();
        Prefs.SetInt("TotalCash", 300);
        Prefs.SetFloat("musicSlider", 0.6f);
        Prefs.SetString("sysString", "-8585000000000000000");
        tw.Relaunch();
        Assert.Equal(300, Prefs.GetInt("TotalCash"));
        Assert.Equal(0.6f, Prefs.GetFloat("musicSlider"));
        Assert.Equal("-8585000000000000000", Prefs.GetString("sysString"));
        Assert.False(Prefs.HasKey("ModeSelected"));
        // The key was never stored, so the fallback passed as the second argument comes back.
        Assert.Equal(1, Prefs.GetInt("Sound", 1));
    }

    [Fact]
    public void Quit_requests_are_seen_by_the_host()
    {
        using var tw = new TestWorld();
        Application.Quit();
        Assert.True(tw.World.QuitRequested);
    }

    [Theory]
    [InlineData("https://example.com/game", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a link", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Only_web_and_store_links_are_opened(string url, bool opened)
    {
        using var tw = new TestWorld();
        Application.OpenURL(url);
        Assert.Equal(opened, ((NullPlatform)tw.World.Platform).OpenedUrls.Count == 1);
    }
}
