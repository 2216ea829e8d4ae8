/*
 * Covers the command line from parsing to exit codes. CommandLineTests calls CommandLine.Parse
 * directly, which returns either options or an error text, and Program.Run with StringWriters for
 * the cases that print and stop at once; it also checks display detection and the link opener
 * without opening anything. ExecutableTests starts the game through GameProcess with the display
 * taken away and judges it by exit code, standard error and the files it leaves. The codes checked
 * are 0 for success, 1 for no display and 2 for bad arguments or an unknown scene.
 */
using DeadshotOps.Engine.Desktop;

namespace DeadshotOps.Engine.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Mixes both spellings, a value as the next word and one after an equals sign. The -7 must
        // be read as the seed's value although it begins with a dash, and --benchmark stands
        // without a length because the next word is another option.
        var r = CommandLine.Parse(new[]
        {
            "--fullscreen", "--size", "1920x1080", "--data-dir", "/tmp/x", "--scene", "LookAround", "--frames", "5",
            "--screenshot", "/tmp/s.png", "--seed", "-7", "--headless", "--benchmark", "--props=1500", "--render-scale", "75",
        });
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.True(o.Fullscreen);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.Equal("LookAround", o.Scene);
        Assert.Equal(5, o.Frames);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Headless && o.Benchmark);
        Assert.Equal(1500, o.Props);
        Assert.Equal(75, o.RenderScale);
    }

    [Fact]
    public void Defaults_are_a_1280x720_window_with_the_stored_fullscreen_setting()
    {
        var o = CommandLine.Parse(Array.Empty<string>()).Options!;
        Assert.Equal((1280, 720), (o.Width, o.Height));
        // Fullscreen has three states: null leaves the choice to the stored setting, while
        // --fullscreen and --windowed override it with true or false.
        Assert.Null(o.Fullscreen);
        Assert.Null(o.Frames);
        Assert.Null(o.Scene);
        Assert.False(o.Headless);
        Assert.Null(o.RenderScale); // the stored setting holds (a benchmark draws at 100)
        Assert.False(CommandLine.Parse(new[] { "--windowed" }).Options!.Fullscreen);
    }

    /// <summary>
    /// The 30 seconds and 8 enemies are the defaults when no value is given. The last row puts
    /// --enemies first, so the order of options must not matter, and shows that 0 enemies is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--benchmark" }, 30.0, 8, false)]
    [InlineData(new[] { "--benchmark", "12.5", "--enemies", "50" }, 12.5, 50, false)]
    [InlineData(new[] { "--benchmark=300", "--baseline" }, 300.0, 8, true)]
    [InlineData(new[] { "--enemies", "0", "--benchmark", "--headless" }, 30.0, 0, false)]
    public void Benchmark_length_enemies_and_baseline_are_read(string[] args, double seconds, int enemies, bool baseline)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.True(o.Benchmark);
        Assert.Equal(seconds, o.BenchmarkSeconds);
        Assert.Equal(enemies, o.Enemies);
        Assert.Equal(baseline, o.Baseline);
        Assert.False(o.Demo);
    }

    [Fact]
    public void Benchmark_takes_the_next_word_only_when_it_is_a_number()
    {
        var o = CommandLine.Parse(new[] { "--benchmark", "--scene", "LookAround" }).Options!;
        Assert.True(o.Benchmark);
        // The word after --benchmark is not a number, so it is left for the parser to read as the
        // next option and the length stays at its default.
        Assert.Equal(LaunchOptions.DefaultBenchmarkSeconds, o.BenchmarkSeconds);
        Assert.Equal("LookAround", o.Scene);
        Assert.True(CommandLine.Parse(new[] { "--demo" }).Options!.Demo);
    }

    /// <summary>
    /// Rows cover missing values, values that don't parse, numbers out of range, unknown words, and
    /// options that conflict or need another. 1e9 is a number but too long a run; --baseline needs
    /// --benchmark and refuses --headless; 49 and 101 lie just outside the accepted render scales.
    /// </summary>
    [Theory]
    [InlineData("--benchmark", "0")]
    [InlineData("--benchmark", "-5")]
    [InlineData("--benchmark=ten")]
    [InlineData("--benchmark", "1e9")]
    [InlineData("--enemies")]
    [InlineData("--enemies", "-1")]
    [InlineData("--enemies", "5000")]
    [InlineData("--baseline")]
    [InlineData("--benchmark", "--baseline", "--headless")]
    [InlineData("--demo", "--benchmark")]
    [InlineData("--demo=1")]
    [InlineData("--frobnicate")]
    [InlineData("level1")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "--headless")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "x720")]
    [InlineData("--size", "12x7")]
    [InlineData("--seed", "1.5")]
    [InlineData("--scene")]
    [InlineData("--data-dir", "")]
    [InlineData("--headless=yes")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--render-scale")]
    [InlineData("--render-scale", "49")]
    [InlineData("--render-scale", "101")]
    [InlineData("--render-scale", "0.75")]
    public void Malformed_arguments_are_rejected_with_a_reason(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
    }

    [Fact]
    public void Bad_arguments_print_the_usage_and_exit_with_code_2()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(new[] { "--nope" }, stdout, stderr));
        Assert.Contains("unknown argument '--nope'", stderr.ToString());
        Assert.Contains("usage: DeadshotOps", stderr.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_with_code_0()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--help" }, stdout, new StringWriter()));
        Assert.Contains("--headless", stdout.ToString());
        Assert.Contains("--screenshot PATH", stdout.ToString());
        Assert.Contains("--render-scale P", stdout.ToString());
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    public void A_display_is_either_X11_or_Wayland(string? x11, string? wayland, bool expected)
    {
        // Stands in for the process environment, so the rows give the same result whatever display
        // the test machine has.
        string? Env(string name) => name == "DISPLAY" ? x11 : name == "WAYLAND_DISPLAY" ? wayland : null;
        // Only Linux depends on the two variables, where an empty value counts as unset. On other
        // systems HasDisplay must be true for each row, including those that expect false.
        Assert.Equal(expected || !OperatingSystem.IsLinux(), DesktopHost.HasDisplay(Env));
    }

    [Fact]
    public void Links_go_to_the_system_opener_as_one_argument_without_a_shell()
    {
        // The space, ampersand, semicolon and $( ) would be split or expanded by a shell. The URL
        // must come through as a single, unchanged entry in ArgumentList.
        var url = "https://example.com/a b?x=1&y=$(rm -rf ~);";
        var psi = DesktopPlatform.LinkOpener(url);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { url }, psi.ArgumentList);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", psi.FileName);
    }
}

/// <summary>The executable as a separate process: headless runs, the no-display message, unknown scenes.</summary>
public sealed class ExecutableTests : IDisposable
{
    /// <summary>
    /// Not created here: the game has to make the data folder itself when it starts.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "deadshot-exe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { } // includes a folder that was never made
    }

    [Theory]
    [InlineData("LookAround")]
    [InlineData(null)]
    public void Headless_runs_exit_0_and_save_the_profile(string? scene)
    {
        var args = new List<string> { "--headless", "--frames", "60", "--data-dir", dir };
        // The null row leaves --scene out, so the game picks its own starting scene.
        if (scene != null) args.AddRange(new[] { "--scene", scene });
        var r = GameProcess.Run(args, withoutDisplay: true);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_1()
    {
        // Leaves out --headless, so the game needs a window it can't open. Demanding a single line
        // also rules out a stack trace, and that line must name both ways round the problem.
        var r = GameProcess.Run(new[] { "--frames", "1", "--data-dir", dir }, withoutDisplay: true);
        Assert.Equal(1, r.ExitCode);
        var lines = r.Stderr.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_exits_2()
    {
        var r = GameProcess.Run(new[] { "--headless", "--scene", "Atlantis", "--data-dir", dir }, withoutDisplay: true);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Unknown scene 'Atlantis'", r.Stderr);
        // The message also has to list a scene that does exist, so the user can correct the name.
        Assert.Contains("LookAround", r.Stderr);
    }
}
