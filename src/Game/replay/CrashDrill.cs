namespace DeadshotOps.Game;

/// <summary>
/// For maintainers: checks that a crash leaves its report and the replay beside it. With the environment variable
/// <see cref="Variable"/> set to a number of seconds, the game crashes on purpose that long into every level, on a
/// thread of its own while the frame waits, the way a fault on one of the game's own threads ends it. Players never
/// set it; the game says so in its log when it is on.
/// </summary>
public sealed class CrashDrill : WorldSystem
{
    public const string Variable = "DEADSHOTOPS_CRASH_DRILL";

    private float after = -1f;
    private bool fired;

    // after everything else at the end of a frame: the recorder has kept the frame
    public override int Order => 10_000;

    /// <summary>Seconds into a level the drill crashes at; below zero it is off.</summary>
    public float After => after;

    /// <summary>Arms the drill when <see cref="Variable"/> holds a number of seconds; anything else leaves it off.</summary>
    public static void ArmFromEnvironment(World world, Func<string, string?>? environment = null)
    {
        var text = (environment ?? Environment.GetEnvironmentVariable)(Variable);
        if (string.IsNullOrWhiteSpace(text)) return;
        if (!float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            || !float.IsFinite(seconds) || seconds < 0f)
        {
            Debug.LogWarning(Variable + " must be a number of seconds, not '" + text + "'; no crash drill.");
            return;
        }
        world.GetSystem<CrashDrill>().after = seconds;
        Debug.LogWarning("Crash drill on: the game will crash on purpose " + seconds + " s into the next level (" + Variable + ").");
    }

    protected override void OnSceneBuilt() => fired = false;

    protected override void OnEndOfFrame()
    {
        if (after < 0f || fired || GameManager.instance == null || Time.timeSinceLevelLoad < after) return;
        fired = true;
        Debug.LogError("Crash drill: crashing on purpose now (" + Variable + ").");
        var thread = new Thread(static () => throw new CrashDrillException()) { Name = "Crash drill" };
        thread.Start();
        // the process ends with the thread's crash; until then nothing else touches the game
        thread.Join();
    }
}

/// <summary>The crash the drill makes.</summary>
public sealed class CrashDrillException() : Exception("Crash drill: a crash made on purpose to check the crash report and its replay.");
