namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>The real game in a real window (a virtual one under xvfb-run): it starts, draws, writes its screenshot and quits cleanly.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "deadshot-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    [WindowTheory]
    [InlineData(100)]
    [InlineData(50)] // the 3-D picture at half size stretched over the window: the same checks hold, the HUD as sharp
    public void LookAround_draws_the_3d_scene_and_the_hud_and_quits_with_code_0(int renderScale)
    {
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run(new[]
        {
            "--scene", "LookAround", "--frames", "120", "--screenshot", shot, "--data-dir", dir, "--render-scale", renderScale.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, window: true);

        Assert.False(r.TimedOut, "the game did not quit within the time limit");
        Assert.True(r.ExitCode == 0, "exit code " + r.ExitCode + "\n" + r.Stdout + "\n" + r.Stderr);
        Assert.True(File.Exists(shot), "no screenshot\n" + r.Stderr);
        var png = Png.Read(shot);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);

        // 3-D: a lit, patterned, fogged room has thousands of shades; the sky above is blue-ish
        Assert.True(png.DistinctColours(0, 0, png.Width, png.Height) > 2000, "too few colours: blank or flat frame");
        Assert.True(png.DistinctColours(0, 400, png.Width, 320) > 500, "the floor and props are missing");
        var (sr, sg, sb) = png[640, 20];
        Assert.True(sb > sr && sb > 120, $"sky at the top is rgb({sr},{sg},{sb})");
        // the scaled picture fills the window the right way up: sky in the top-right corner, grey floor in the bottom-left
        var (cr, cg, cb) = png[1270, 12];
        Assert.True(cb > cr && cb > 120, $"sky at the top-right is rgb({cr},{cg},{cb})");
        var (fr, fg, fb) = png[4, 715];
        Assert.True(Math.Abs(fr - fg) < 24 && Math.Abs(fg - fb) < 24 && (fr + fg + fb) / 3 is > 40 and < 235, $"floor at the bottom-left is rgb({fr},{fg},{fb})");

        // UI: the HUD panel in the top-left is dark with light text on it
        int dark = 0, light = 0;
        for (var y = 12; y < 78; y++)
        {
            for (var x = 12; x < 268; x++)
            {
                var (r0, g0, b0) = png[x, y];
                var lum = (r0 + g0 + b0) / 3;
                if (lum < 110) dark++;
                else if (lum > 200) light++;
            }
        }
        Assert.True(dark > 5000, "HUD panel missing (" + dark + " dark pixels)");
        Assert.True(light > 150, "HUD text missing (" + light + " light pixels)");

        // UI model: the dark blue panel in the top-right, with its orange button
        int panel = 0, orange = 0;
        for (var y = 110; y < 190; y++)
        {
            for (var x = 962; x < 978; x++)
            {
                var (r0, g0, b0) = png[x, y];
                if (b0 > r0 + 15 && r0 < 80) panel++;
            }
        }
        for (var x = 990; x < 1230; x++)
        {
            var (r0, g0, b0) = png[x, 85];
            if (r0 > 180 && g0 > 100 && b0 < 80) orange++;
        }
        Assert.True(panel > 1000, "UI panel missing (" + panel + " panel pixels)");
        Assert.True(orange > 100, "UI button missing (" + orange + " button pixels)");

        // the profile was flushed on the way out and the log kept
        Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
    }
}

/// <summary>The mouse through the desktop input backend: clicks on the test room's panel reach its widgets.</summary>
public sealed class WindowMouseTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "deadshot-mouse-" + Guid.NewGuid().ToString("N"));

    public WindowMouseTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    [MouseFact]
    public void Clicks_on_the_panel_press_the_button_and_flip_the_toggle()
    {
        // one shell inside one virtual display: the game, then xdotool clicking where the 1280x720 layout puts the
        // widgets (no window manager: the window sits at 0,0), then a SIGTERM, which must quit cleanly
        var script = Path.Combine(dir, "click.sh");
        var log = Path.Combine(dir, "log.txt");
        File.WriteAllText(script, $$"""
            #!/bin/sh
            "$1" "{{GameProcess.GameDll}}" --scene LookAround --frames 1000000 --data-dir "{{dir}}" &
            G=$!
            W=$(xdotool search --sync --name '^Deadshot Ops$' | head -1)
            i=0
            while [ $i -lt 300 ] && ! grep -q "Window ready" "{{log}}" 2>/dev/null; do sleep 0.1; i=$((i+1)); done
            sleep 0.5
            click() { xdotool mousemove --window "$W" $1 $2; sleep 0.25; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.25; }
            click 1110 97
            click 997 235
            i=0
            while [ $i -lt 150 ] && ! grep -q "smoke off" "{{log}}" 2>/dev/null; do sleep 0.1; i=$((i+1)); done
            kill -TERM $G
            wait $G
            """.Replace("\r", ""));
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(GameProcess.FindOnPath("xvfb-run")!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", script, dotnet }) psi.ArgumentList.Add(a);
        using var proc = System.Diagnostics.Process.Start(psi)!;
        var stderr = proc.StandardError.ReadToEndAsync();
        _ = proc.StandardOutput.ReadToEndAsync();
        if (!proc.WaitForExit(50_000))
        {
            proc.Kill(entireProcessTree: true);
            Assert.Fail("the mouse session did not finish in time");
        }

        var lines = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(proc.ExitCode == 0, "exit " + proc.ExitCode + "\n" + stderr.Result);
        Assert.Contains("spin button clicked (1)", lines);
        Assert.Contains("LookAround: smoke off", lines);
        Assert.DoesNotContain("clicked (2)", lines);
    }
}
