using System.Diagnostics;

namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>Runs the built game executable (the DeadshotOps.dll copied next to this test assembly) and captures its output.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, bool TimedOut);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "DeadshotOps.dll");

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Starts the game; under <c>xvfb-run</c> when asked and no display is set.</summary>
    public static Result Run(IEnumerable<string> args, bool window = false, bool withoutDisplay = false, int timeoutMs = 50_000,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        ProcessStartInfo psi;
        if (window && !HasDisplay)
        {
            psi = new ProcessStartInfo(FindOnPath("xvfb-run") ?? "xvfb-run");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet }) psi.ArgumentList.Add(a);
        }
        else psi = new ProcessStartInfo(dotnet);
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        if (environment != null)
        {
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        }
        if (withoutDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var proc = Process.Start(psi)!;
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(timeoutMs))
        {
            try { proc.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            return new Result(-1, stdout.Result, stderr.Result, true);
        }
        proc.WaitForExit();
        return new Result(proc.ExitCode, stdout.Result, stderr.Result, false);
    }
}

/// <summary>A test that moves the real mouse: needs a virtual display (xvfb-run) and xdotool.</summary>
public sealed class MouseFactAttribute : FactAttribute
{
    public MouseFactAttribute()
    {
        if (GameProcess.FindOnPath("xvfb-run") == null || GameProcess.FindOnPath("xdotool") == null)
            Skip = "Needs xvfb-run and xdotool (apt-get install xvfb xdotool) to drive the mouse in a virtual display.";
    }
}

/// <summary>A test that needs a real window: skipped, saying why, only when there is neither a display nor xvfb-run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.HasDisplay && GameProcess.FindOnPath("xvfb-run") == null) Skip = NoWindow;
    }

    internal const string NoWindow = "No display and no xvfb-run: install xvfb (apt-get install xvfb) to run the window smoke test.";
}

/// <summary>A table of cases that each need a real window, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!GameProcess.HasDisplay && GameProcess.FindOnPath("xvfb-run") == null) Skip = WindowFactAttribute.NoWindow;
    }
}
