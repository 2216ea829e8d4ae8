namespace DeadshotOps.Engine.Testing;

/// <summary>
/// A fresh world for a test: a temporary data folder, a fixed frame time, a seeded random source,
/// captured log lines and frame stepping. Dispose removes the folder.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly bool ownsDirectory;

    public TestWorld(int seed = 1, float frameTime = 0.02f, string? dataDirectory = null, Action<SceneRegistry>? scenes = null)
    {
        ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "deadshot-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        FrameTime = frameTime;
        Seed = seed;
        registerScenes = scenes;
        World = Create();
    }

    private readonly Action<SceneRegistry>? registerScenes;

    public World World { get; private set; }
    public string DataDirectory { get; }
    public float FrameTime { get; set; }
    public int Seed { get; }

    public InputSystem Input => World.GetSystem<InputSystem>();

    /// <summary>The scripted keyboard, mouse, touch screen and gamepad: what is done here shows in the next frame.</summary>
    public ScriptedInputSource Devices => Input.Scripted;

    public IReadOnlyList<LogLine> Log => World.Log.Lines;

    private World Create()
    {
        var w = new World(new WorldOptions
        {
            DataDirectory = DataDirectory,
            Seed = Seed,
            EchoLogToConsole = false,
            CaptureLog = true,
        });
        registerScenes?.Invoke(w.Scenes);
        return w;
    }

    /// <summary>Ends this world (flushing its profile) and starts a new one on the same data folder, like a relaunch.</summary>
    public World Relaunch()
    {
        World.Dispose();
        World = Create();
        return World;
    }

    public void Step(int frames = 1)
    {
        World.MakeCurrent();
        for (var i = 0; i < frames; i++) World.Step(FrameTime);
    }

    /// <summary>Steps whole frames until at least this much real time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling((double)seconds / FrameTime - 1e-3);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Builds objects inside a build scope: their Awake/OnEnable run once the whole lambda has wired them.</summary>
    public T Build<T>(Func<T> build)
    {
        World.MakeCurrent();
        T result = default!;
        World.Build(() => result = build());
        return result;
    }

    public bool Logged(string text, LogLevel? level = null)
    {
        foreach (var l in World.Log.Lines)
        {
            if (l.Text.Contains(text, StringComparison.Ordinal) && (level == null || l.Level == level)) return true;
        }
        return false;
    }

    public int CountLogged(string text)
    {
        var n = 0;
        foreach (var l in World.Log.Lines)
        {
            if (l.Text.Contains(text, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Dispose()
    {
        World.Dispose();
        if (!ownsDirectory) return;
        try { Directory.Delete(DataDirectory, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
