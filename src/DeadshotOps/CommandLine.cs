/*
 * Turns the words of the command line into one immutable LaunchOptions, or into an error text.
 * CommandLine.Parse walks the arguments once, left to right, and each option it knows replaces the
 * options record with a changed copy, so whatever is not mentioned keeps the default set on its
 * property. The first bad word ends the walk with a ParseResult that holds only the error. Rules
 * that tie several options together are checked after the walk, so the order of the words does not
 * matter to them. A new option needs a property, a case in the switch and a line in Usage; one
 * that takes no value also belongs in IsFlag.
 */
using System.Globalization;

namespace DeadshotOps;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// --trace is refused without this, and --baseline is refused with it.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>True for --fullscreen, false for --windowed, null for the stored setting.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>
    /// Parse sets Width and Height only as a pair and only within 160 to 16384 by 120 to 16384. The
    /// default 1280x720 counts as not asked for, which is why SizeGiven exists: typing --size
    /// 1280x720 gives the same numbers but sets that flag.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>--size was given: it wins over the window size remembered from the last run.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>
    /// Null when the option was not given. Parse refuses a blank value but does not look at the
    /// disk, so the folder may not exist.
    /// </summary>
    public string? DataDirectory { get; init; }
    /// <summary>
    /// Null when not given. Parse only refuses a blank name; whether such a scene exists is not
    /// checked here.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Null when not given, otherwise at least 1, so 0 never stands for "no limit".
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// May be negative: --seed is the one number option whose parser takes a sign.
    /// </summary>
    public int Seed { get; init; } = 12345;
    /// <summary>
    /// Allows --baseline, and --trace when headless too; excludes --demo and --replay.
    /// </summary>
    public bool Benchmark { get; init; }

    /// <summary>Length of the benchmark run in seconds of play.</summary>
    public double BenchmarkSeconds { get; init; } = DefaultBenchmarkSeconds;

    /// <summary>
    /// Stays in effect when --benchmark comes without a length. The same number is written out by
    /// hand in Usage.
    /// </summary>
    public const double DefaultBenchmarkSeconds = 30;

    /// <summary>Live enemies the benchmark keeps in play.</summary>
    public int Enemies { get; init; } = 8;

    /// <summary>
    /// --render-scale: the 3-D picture's size in percent of the window's (50..100) for this run, the stored setting
    /// left alone; null keeps the setting (a benchmark then draws at 100).
    /// </summary>
    public int? RenderScale { get; init; }

    /// <summary>After the benchmark, replay its frames through bare raylib calls for the overhead ratio.</summary>
    public bool Baseline { get; init; }

    /// <summary>Attract mode: the bot plays on a throw-away profile until a key or click.</summary>
    public bool Demo { get; init; }

    /// <summary>Repeated props in the LookAround scene (for benchmarks).</summary>
    public int? Props { get; init; }

    /// <summary>Kills of a saving child for the profile's kill trial (maintainers); null for a normal run.</summary>
    public int? KillTrials { get; init; }

    /// <summary>--record: the next level played is recorded to this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>--replay: play this recorded level back and check it.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>--trace: a headless benchmark writes one line per frame of where its simulation stands to this file.</summary>
    public string? TracePath { get; init; }

    /// <summary>--trace-frames A-B: the frames whose enemies and bodies the trace also lists; none by default.</summary>
    public int TraceFrom { get; init; }

    /// <summary>
    /// The default -1 does two jobs: with TraceFrom at 0 it makes an empty range, and it tells
    /// Parse that --trace-frames was not given, since a parsed range always ends at 1 or later.
    /// </summary>
    public int TraceTo { get; init; } = -1;

    /// <summary>
    /// Parse does not stop at --help: the remaining words and the cross-checks still run, so
    /// "--help --bogus" gives an error and not the help.
    /// </summary>
    public bool ShowHelp { get; init; }
}

/// <summary>The parsed command line, or why it could not be parsed.</summary>
public sealed record ParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of Options and Error, so Options is not null when this is true. The
    /// compiler cannot see that link, and the constructor does not enforce it.
    /// </summary>
    public bool Ok => Error == null;
}

/// <summary>Parses the executable's arguments. Pure: no console, no files, so tests can feed it anything.</summary>
public static class CommandLine
{
    /// <summary>
    /// The defaults and limits below are plain text, not built from LaunchOptions or the checks in
    /// Parse, so change both together. The indentation of the closing quotes is stripped from every
    /// line.
    /// </summary>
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
          --benchmark [SECS]   a seeded run (default 30 s) of the bot on the heaviest map: no vsync,
                               no sound, a throw-away profile; prints a summary and a JSON line.
                               With --scene, only the frame rate of that scene
          --enemies N          live enemies kept in play during --benchmark (default 8)
          --baseline           with --benchmark: replay the recorded frames through bare raylib
                               and print its JSON line too (the renderer's overhead)
          --trace FILE         with --benchmark --headless: one line per frame of where the run
                               stands (random numbers, player, enemies, bodies, tallies) to FILE;
                               two builds' files of one seed part at the first frame they differ
          --trace-frames A-B   with --trace: also list every enemy and body of frames A to B
          --render-scale P     draw the 3-D picture at P % of the window's width and height
                               (50 to 100) and stretch it, the HUD at full size; for this run
                               only (a benchmark draws at 100 unless given, its replay the same)
          --demo               attract mode: the bot plays on a throw-away profile; any key ends it
          --props N            repeated props in the LookAround scene (benchmarks)
          --kill-trial N       kill a child process N times while it saves a profile, check that
                               every profile and its backup survive, print a summary (maintainers)
          --record FILE        record the next level played (its start, every frame's input and
                               checksums) to FILE; send FILE with a fault report
          --replay FILE        play a recorded level back on a throw-away profile and check it
                               against its checksums (in a window: Space pauses, 1-4 pick 1/2x 1x 2x 4x)
          --help               show this text

        Exit codes: 0 done, 1 no display (use --headless, or run under xvfb-run), 2 bad arguments,
        3 another Deadshot Ops is already running on this data folder (--demo and --benchmark
        use folders of their own and never meet it), 4 the game crashed (a crash-*.txt report
        is in the data folder) or a kill trial lost a profile, 5 a replay played differently from
        its recording (the line says the frame and what differed), 6 a replay file that cannot be
        played (another game version, truncated or not a replay).
        """;

    /// <summary>
    /// Returns at the first error, so later mistakes go unreported. When a value option is repeated
    /// the last one wins: "--seed 1 --seed 2" gives 2.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // The index also moves inside the body: Value and the --benchmark case step over the word
        // they consume, so it is not read again as an option.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Splits "--size=800x600" into "--size" and "800x600". Only the first '=' counts, so
            // "--data-dir=a=b" keeps "a=b" as the folder. Requiring eq > 2 leaves "--=x" whole, as
            // there is no name before the sign, and a word without two dashes is never split.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // The value of the current option: the part after '=', even when empty, or else the
            // next word, or null when there is none. Call it once per option, because taking the
            // next word advances i.
            string? Value()
            {
                if (inline != null) return inline;
                // Only a double dash stops a word from being taken, so "--seed -5" works while
                // "--frames --headless" leaves --frames without a value. A value that itself
                // begins with "--" has to be joined with '='.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            // Guards the plain flags: "--headless=1" fails its case and falls to default, which
            // reports that the flag takes no value.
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
                    // Checked at once because both flags write the same property, and afterwards
                    // the first would be lost. Repeating the same flag is harmless.
                    if (o.Fullscreen == true) return Fail("--windowed and --fullscreen exclude each other");
                    o = o with { Fullscreen = false };
                    break;
                case "--fullscreen" when NoValue():
                    if (o.Fullscreen == false) return Fail("--windowed and --fullscreen exclude each other");
                    o = o with { Fullscreen = true };
                    break;
                case "--benchmark":
                    {
                        o = o with { Benchmark = true };
                        // the length is optional: take the next word only when it is a number
                        var v = inline;
                        if (v == null && i + 1 < args.Count && LooksNumeric(args[i + 1])) v = args[++i];
                        // No length given: BenchmarkSeconds keeps what it had, the default or a
                        // length from an earlier --benchmark.
                        if (v == null) break;
                        // The style allows digits and a point but no sign or exponent, and the
                        // invariant culture reads "2.5" alike on every system. The range is
                        // written as a negated match so that NaN, which compares false with
                        // everything, is refused too; 0 is refused as well.
                        if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var secs) || !(secs is > 0 and <= 86_400))
                            return Fail("--benchmark takes a length in seconds from 0 to 86400 (got '" + v + "')");
                        o = o with { BenchmarkSeconds = secs };
                        break;
                    }
                case "--baseline" when NoValue():
                    o = o with { Baseline = true };
                    break;
                case "--demo" when NoValue():
                    o = o with { Demo = true };
                    break;
                case "--enemies":
                    {
                        var v = Value();
                        // NumberStyles.None admits digits only, so "-1", "+1" and " 1" fail and
                        // only the upper limit needs a test. A null value or one too large for an
                        // int also makes TryParse return false.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 1000)
                            return Fail("--enemies needs a whole number from 0 to 1000 (got '" + v + "')");
                        o = o with { Enemies = n };
                        break;
                    }
                case "--render-scale":
                    {
                        var v = Value();
                        // A bare number is wanted: "75" passes, "75%" and "0.75" do not.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var p) || p is < 50 or > 100)
                            return Fail("--render-scale needs a whole percentage from 50 to 100 (got '" + v + "')");
                        o = o with { RenderScale = p };
                        break;
                    }
                case "--size":
                    {
                        var v = Value();
                        if (!TryParseSize(v, out var w, out var h)) return Fail("--size needs WIDTHxHEIGHT, e.g. 1280x720 (got '" + v + "')");
                        o = o with { Width = w, Height = h, SizeGiven = true };
                        break;
                    }
                case "--data-dir":
                    {
                        var v = Value();
                        // Catches both a missing value (null) and an empty one, as in
                        // "--data-dir=".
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
                case "--kill-trial":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n is < 1 or > 100_000)
                            return Fail("--kill-trial needs a whole number from 1 to 100000 (got '" + v + "')");
                        o = o with { KillTrials = n };
                        break;
                    }
                case "--record":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail("--record needs a file path");
                        o = o with { RecordPath = v };
                        break;
                    }
                case "--replay":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail("--replay needs a replay file");
                        o = o with { ReplayPath = v };
                        break;
                    }
                case "--trace":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail("--trace needs a file path");
                        o = o with { TracePath = v };
                        break;
                    }
                case "--trace-frames":
                    {
                        var v = Value();
                        if (!TryParseRange(v, out var from, out var to))
                            return Fail("--trace-frames needs two frame numbers from 1 up, the first no later than the second, as A-B (got '" + v + "')");
                        o = o with { TraceFrom = from, TraceTo = to };
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        // A number outside the int range is an error; it is not wrapped.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                            return Fail("--seed needs a whole number (got '" + v + "')");
                        o = o with { Seed = n };
                        break;
                    }
                default:
                    // Reached by unknown options, stray words and flags given a value. No case has
                    // consumed anything here, so args[i] is still the word as typed, with its
                    // "=value" part.
                    return Fail(inline != null && IsFlag(arg) ? arg + " takes no value" : "unknown argument '" + args[i] + "'");
            }
        }
        // From here on the checks need the finished options: "--baseline --benchmark" is as good
        // as the reverse.
        if (o.Baseline && !o.Benchmark) return Fail("--baseline needs --benchmark");
        if (o.Baseline && o.Headless) return Fail("--baseline draws, so it cannot run with --headless");
        if (o.Demo && o.Benchmark) return Fail("--demo and --benchmark exclude each other");
        if (o.TracePath != null && !(o.Benchmark && o.Headless)) return Fail("--trace needs --benchmark --headless");
        // TraceTo is still -1 unless --trace-frames was given.
        if (o.TraceTo >= 0 && o.TracePath == null) return Fail("--trace-frames needs --trace");
        if (o.ReplayPath != null && (o.RecordPath != null || o.Demo || o.Benchmark))
            return Fail("--replay plays a recording alone: not with --record, --demo or --benchmark");
        return new ParseResult(o, null);

        static ParseResult Fail(string why) => new(null, why);
    }

    /// <summary>
    /// Must name the long options guarded by NoValue. One left out still works, but with a value it
    /// would be reported as unknown. "-h" is not needed, since single-dash words are never split at
    /// '='.
    /// </summary>
    private static bool IsFlag(string arg) => arg is "--help" or "--headless" or "--windowed" or "--fullscreen" or "--baseline" or "--demo";

    /// <summary>
    /// Looks at the first character only. "--benchmark 5x" therefore takes "5x" and fails as a bad
    /// length, while in "--benchmark -5" the "-5" is left for the next round and reported as an
    /// unknown argument.
    /// </summary>
    private static bool LooksNumeric(string s) => s.Length > 0 && (char.IsAsciiDigit(s[0]) || s[0] == '.');

    /// <summary>
    /// Reads "100-120" as 100 and 120, both ends included in the check, so "5-5" is valid. Use the
    /// out values only when it returns true; after a failure they may hold half a result.
    /// </summary>
    private static bool TryParseRange(string? v, out int from, out int to)
    {
        from = to = 0;
        if (string.IsNullOrEmpty(v)) return false;
        var dash = v.IndexOf('-');
        // Covers no dash (-1) and nothing before it (0), as in "-20".
        if (dash <= 0) return false;
        // Digits only on both sides, so "3-" and "1-2-3" fail at the second number.
        return int.TryParse(v.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out from) &&
               int.TryParse(v.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out to) &&
               from >= 1 && to >= from;
    }

    private static bool TryParseSize(string? v, out int w, out int h)
    {
        // Set first because && may skip the second parse, and both out values must be assigned on
        // every path.
        w = h = 0;
        if (string.IsNullOrEmpty(v)) return false;
        // Splits at the first x of either case: "1280X720" gives 1280 and 720, while "800x600x2"
        // fails because "600x2" is not a number.
        var x = v.IndexOfAny(new[] { 'x', 'X' });
        if (x <= 0) return false;
        return int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w) &&
               int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h) &&
               w is >= 160 and <= 16384 && h is >= 120 and <= 16384;
    }
}
