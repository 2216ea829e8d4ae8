using System.Globalization;

namespace DeadshotOps;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>True for --fullscreen, false for --windowed, null for the stored setting.</summary>
    public bool? Fullscreen { get; init; }

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? DataDirectory { get; init; }
    public string? Scene { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Seed { get; init; } = 12345;
    public bool Benchmark { get; init; }

    /// <summary>Repeated props in the LookAround scene (for benchmarks).</summary>
    public int? Props { get; init; }

    public bool ShowHelp { get; init; }
}

/// <summary>The parsed command line, or why it could not be parsed.</summary>
public sealed record ParseResult(LaunchOptions? Options, string? Error)
{
    public bool Ok => Error == null;
}

/// <summary>Parses the executable's arguments. Pure: no console, no files, so tests can feed it anything.</summary>
public static class CommandLine
{
    public const string Usage = """
        usage: DeadshotOps [options]

          --windowed           start in a window (overrides the stored setting)
          --fullscreen         start as a borderless fullscreen window (F11 toggles)
          --size WxH           window size in pixels (default 1280x720)
          --data-dir DIR       where the profile, log and screenshots go
                               (default: the per-user data folder)
          --scene NAME         start in this scene instead of the first one;
                               an unknown name is an error (exit code 2)
          --frames N           run N frames, then quit cleanly (the profile is saved)
          --screenshot PATH    write the last frame drawn to PATH as PNG
          --seed N             seed of the game's random numbers (default 12345)
          --headless           no window, no sound: the game runs without a display
          --benchmark          no vsync or frame cap; print the frame rate at the end
          --props N            repeated props in the LookAround scene (benchmarks)
          --help               show this text

        Exit codes: 0 done, 1 no display (use --headless, or run under xvfb-run), 2 bad arguments.
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            bool NoValue() => inline == null;

            switch (arg)
            {
                case "--help" or "-h" when NoValue():
                    o = o with { ShowHelp = true };
                    break;
                case "--headless" when NoValue():
                    o = o with { Headless = true };
                    break;
                case "--windowed" when NoValue():
                    if (o.Fullscreen == true) return Fail("--windowed and --fullscreen exclude each other");
                    o = o with { Fullscreen = false };
                    break;
                case "--fullscreen" when NoValue():
                    if (o.Fullscreen == false) return Fail("--windowed and --fullscreen exclude each other");
                    o = o with { Fullscreen = true };
                    break;
                case "--benchmark" when NoValue():
                    o = o with { Benchmark = true };
                    break;
                case "--size":
                {
                    var v = Value();
                    if (!TryParseSize(v, out var w, out var h)) return Fail("--size needs WIDTHxHEIGHT, e.g. 1280x720 (got '" + v + "')");
                    o = o with { Width = w, Height = h };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a folder");
                    o = o with { DataDirectory = v };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--scene needs a scene name");
                    o = o with { Scene = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file path");
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return Fail("--frames needs a whole number of at least 1 (got '" + v + "')");
                    o = o with { Frames = n };
                    break;
                }
                case "--props":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 100_000)
                        return Fail("--props needs a whole number from 0 to 100000 (got '" + v + "')");
                    o = o with { Props = n };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                        return Fail("--seed needs a whole number (got '" + v + "')");
                    o = o with { Seed = n };
                    break;
                }
                default:
                    return Fail(inline != null && IsFlag(arg) ? arg + " takes no value" : "unknown argument '" + args[i] + "'");
            }
        }
        return new ParseResult(o, null);

        static ParseResult Fail(string why) => new(null, why);
    }

    private static bool IsFlag(string arg) => arg is "--help" or "--headless" or "--windowed" or "--fullscreen" or "--benchmark";

    private static bool TryParseSize(string? v, out int w, out int h)
    {
        w = h = 0;
        if (string.IsNullOrEmpty(v)) return false;
        var x = v.IndexOfAny(new[] { 'x', 'X' });
        if (x <= 0) return false;
        return int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w) &&
               int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h) &&
               w is >= 160 and <= 16384 && h is >= 120 and <= 16384;
    }
}
