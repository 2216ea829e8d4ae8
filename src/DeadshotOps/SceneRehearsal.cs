using DeadshotOps.Engine;
using DeadshotOps.Game;

namespace DeadshotOps;

/// <summary>
/// Builds a throw-away, headless copy of the first scene on a thread of its own and plays one frame of it while the
/// main thread opens the window. The first build of a scene in a process costs many times the later ones (the code
/// is loaded, class constructors run, handler tables and shared caches filled); after the rehearsal the real world
/// builds and plays the scene warm. Nothing is shared with the real world: the rehearsal's world has no data folder,
/// no window and no sound, and the class-wide state it sets lives on its own thread.
/// <para>
/// The real world waits for two points: the rehearsal's world being made before its own (making a world resets the
/// class-wide fields, and the real world sets some right after its own), and the rehearsal's end before the real
/// scene is built (physics bodies draw their ids from one counter for the whole process, so the real world's must come after
/// all of the rehearsal's, in the same order every run).
/// </para>
/// </summary>
public sealed class SceneRehearsal
{
    private readonly ManualResetEventSlim made = new();
    private readonly ManualResetEventSlim resolved = new();
    private volatile bool known;
    private volatile bool wanted;
    private readonly Thread thread;
    private readonly string? sceneName;
    private readonly int sceneIndex;
    private readonly int seed;
    private readonly Action<World>? prepare;
    private Exception? failure;

    private SceneRehearsal(string? sceneName, int sceneIndex, int seed, Action<World>? prepare)
    {
        this.sceneName = sceneName;
        this.sceneIndex = sceneIndex;
        this.seed = seed;
        this.prepare = prepare;
        thread = new Thread(Run) { IsBackground = true, Name = "scene rehearsal" };
    }

    /// <summary>The scene rehearsed, by name, or by build index when no name was given.</summary>
    public string Scene => sceneName ?? "#" + sceneIndex;

    /// <summary>Frames the rehearsal plays after building the scene, unless joined before it gets to them.</summary>
    public const int Frames = 1;

    /// <summary>
    /// Starts rehearsing <paramref name="sceneName"/> (or build index <paramref name="sceneIndex"/>) and returns at
    /// once; <paramref name="prepare"/> sets its profile up before the scene loads. Make the real world only after
    /// <see cref="WaitForItsWorld"/> or <see cref="Join"/>.
    /// </summary>
    public static SceneRehearsal Start(string? sceneName, int sceneIndex = 0, int seed = 12345, Action<World>? prepare = null)
    {
        var r = new SceneRehearsal(sceneName, sceneIndex, seed, prepare);
        r.thread.Start();
        return r;
    }

    /// <summary>Waits until the rehearsal's world is made: a world made after it keeps the class-wide values it sets.</summary>
    public void WaitForItsWorld() => made.Wait();

    /// <summary>Whether the scene asked for is one of the game's (waits for the rehearsal to know).</summary>
    public bool KnowsScene()
    {
        resolved.Wait();
        return known;
    }

    /// <summary>
    /// Waits for the rehearsal to end; returns what stopped it early, or null. A scene that fails here fails again,
    /// with its own message and crash report, when the real world builds it.
    /// </summary>
    public Exception? Join()
    {
        // the real world is ready for its scene: a rehearsal still to play its frame stops after the build instead
        // (on a slow or busy machine the window opens before the rehearsal is through)
        wanted = true;
        thread.Join();
        return failure;
    }

    /// <summary>Joins, and leaves a line in the real world's log when the rehearsal stopped early.</summary>
    public void JoinAndReport()
    {
        if (Join() is { } e) Debug.LogWarning("The start-up rehearsal of scene " + Scene + " stopped early: " + e.GetType().Name + ": " + e.Message);
    }

    private void Run()
    {
        World? world = null;
        try
        {
            world = new World(new WorldOptions { DataDirectory = null, Seed = seed, EchoLogToConsole = false });
            made.Set();
            GameScenes.Register(world.Scenes);
            // the settings and the input tables the real world makes next, while its window opens
            GameSettings.Install(world);
            world.GetSystem<ReplayRecorder>();
            prepare?.Invoke(world);
            known = sceneName != null ? world.Scenes.Resolve(sceneName) != null : sceneIndex >= 0 && sceneIndex < world.Scenes.buildList.Count;
            resolved.Set();
            if (!known) return;
            if (sceneName != null) world.Scenes.LoadSceneNow(sceneName);
            else world.Scenes.LoadSceneNow(sceneIndex);
            for (var i = 0; i < Frames && !wanted; i++) world.Step(1f / 60f);
        }
        catch (Exception e)
        {
            failure = e;
        }
        finally
        {
            try { world?.Dispose(); }
            catch (Exception e) { failure ??= e; }
            made.Set();
            resolved.Set();
        }
    }
}
