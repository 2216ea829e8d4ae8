namespace DeadshotOps.Engine;

/// <summary>An entry of the build list: a name, its build index, other names that reach it, and the code that builds it.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<World> build, params string[] aliases)
    {
        this.name = name;
        this.build = build;
        this.aliases = aliases;
    }

    public string name { get; }
    public IReadOnlyList<string> aliases { get; }
    internal Action<World> build { get; }
    public int buildIndex { get; internal set; } = -1;

    public bool Answers(string n)
    {
        if (n == name) return true;
        foreach (var a in aliases)
        {
            if (a == n) return true;
        }
        return false;
    }
}

/// <summary>The active scene as components see it.</summary>
public readonly record struct Scene(string name, int buildIndex)
{
    public bool IsValid() => buildIndex >= 0;
}

/// <summary>A scene load in progress. While activation is held, <see cref="progress"/> stops at 0.9 and the load is not done.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal readonly SceneDefinition scene;

    internal AsyncOperation(SceneDefinition scene) => this.scene = scene;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once the new scene is active.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>The build list and the loading of scenes for one world.</summary>
public sealed class SceneRegistry
{
    private readonly World world;
    private readonly List<SceneDefinition> build = new();
    private readonly List<AsyncOperation> pendingAsync = new();
    private SceneDefinition? pendingImmediate;

    internal SceneRegistry(World world) => this.world = world;

    /// <summary>Frames a load takes to get ready (so loading bars show motion); 0.9 is reached on the last.</summary>
    public int simulatedLoadFrames { get; set; } = 3;

    public Scene activeScene { get; private set; } = new("", -1);

    public int sceneCountInBuildSettings => build.Count;

    public IReadOnlyList<SceneDefinition> buildList => build;

    /// <summary>Appends a scene to the build list; its build index is its position.</summary>
    public SceneDefinition Register(SceneDefinition def)
    {
        foreach (var existing in build)
        {
            if (existing.Answers(def.name)) throw new ArgumentException("Scene name already registered: " + def.name);
        }
        def.buildIndex = build.Count;
        build.Add(def);
        return def;
    }

    public SceneDefinition? Resolve(string name)
    {
        foreach (var d in build)
        {
            if (d.Answers(name)) return d;
        }
        return null;
    }

    public SceneDefinition? Resolve(int index) => index >= 0 && index < build.Count ? build[index] : null;

    // the scene a load asks for, or null with the error logged
    private SceneDefinition? Known(string name)
    {
        var def = Resolve(name);
        if (def == null) Debug.LogError("Scene '" + name + "' couldn't be loaded because it has not been added to the build list.");
        return def;
    }

    private SceneDefinition? Known(int buildIndex)
    {
        var def = Resolve(buildIndex);
        if (def == null) Debug.LogError("Cannot load scene: invalid scene build index " + buildIndex + ".");
        return def;
    }

    /// <summary>Loads at the start of the next frame. An unknown name logs an error and changes nothing.</summary>
    public void LoadScene(string name)
    {
        if (Known(name) is { } def) pendingImmediate = def;
    }

    public void LoadScene(int buildIndex)
    {
        if (Known(buildIndex) is { } def) pendingImmediate = def;
    }

    /// <summary>Starts a load in the background; null (with an error logged) for an unknown name.</summary>
    public AsyncOperation? LoadSceneAsync(string name) => Known(name) is { } def ? Queue(def) : null;

    public AsyncOperation? LoadSceneAsync(int buildIndex) => Known(buildIndex) is { } def ? Queue(def) : null;

    private AsyncOperation Queue(SceneDefinition def)
    {
        var op = new AsyncOperation(def);
        pendingAsync.Add(op);
        return op;
    }

    /// <summary>Loads now, inside the current call (used at start-up and by tests).</summary>
    public bool LoadSceneNow(string name) => ActivateNow(Known(name));

    public bool LoadSceneNow(int buildIndex) => ActivateNow(Known(buildIndex));

    private bool ActivateNow(SceneDefinition? def)
    {
        if (def == null) return false;
        Activate(def);
        return true;
    }

    /// <summary>The frame's scene step: an immediate load first, else the oldest background load moves on.</summary>
    internal void ProcessPending()
    {
        if (pendingImmediate != null)
        {
            var def = pendingImmediate;
            pendingImmediate = null;
            // background loads waiting on the old scene's gates would never be allowed on: drop them
            if (pendingAsync.Count > 0)
            {
                Debug.LogWarning("Dropping " + pendingAsync.Count + " background scene load(s) for the load of '" + def.name + "'.");
                pendingAsync.Clear();
            }
            Activate(def);
            return;
        }
        if (pendingAsync.Count == 0) return;
        var op = pendingAsync[0];
        if (op.progress < 0.9f)
        {
            var step = 0.9f / Math.Max(1, simulatedLoadFrames);
            op.progress = MathF.Min(0.9f, op.progress + step);
            if (0.9f - op.progress < 1e-4f) op.progress = 0.9f;
            return;
        }
        if (!op.allowSceneActivation) return;
        pendingAsync.RemoveAt(0);
        Activate(op.scene);
        op.Complete();
    }

    private void Activate(SceneDefinition def)
    {
        world.UnloadSceneObjects();
        activeScene = new Scene(def.name, def.buildIndex);
        world.Time.MarkLevelLoaded();
        world.BuildScene(def);
    }

    internal void Reset()
    {
        pendingAsync.Clear();
        pendingImmediate = null;
    }
}

/// <summary>The scene facade of the current world.</summary>
public static class SceneManager
{
    private static SceneRegistry R => World.Current.Scenes;

    public static void LoadScene(string name) => R.LoadScene(name);
    public static void LoadScene(int buildIndex) => R.LoadScene(buildIndex);
    public static AsyncOperation? LoadSceneAsync(string name) => R.LoadSceneAsync(name);
    public static AsyncOperation? LoadSceneAsync(int buildIndex) => R.LoadSceneAsync(buildIndex);
    public static Scene GetActiveScene() => R.activeScene;
    public static int sceneCountInBuildSettings => R.sceneCountInBuildSettings;
}
