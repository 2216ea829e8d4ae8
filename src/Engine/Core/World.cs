/*
 * Runs one game world frame by frame on the thread that steps it. Step moves the clock, lets scene
 * changes happen, runs queued Start calls, fixed steps, updates and rendering, and carries out the
 * frame's queued destroys near its end. A behaviour passes from Wake to EnableBehaviour, which
 * lists it for its callbacks and queues its Start; RunStarts marks it started, and Dispatch calls
 * only behaviours that are both enabled and started. Creation numbers order the object list and
 * the tag index, so searches give the oldest match first. Callbacks of behaviours and systems run
 * inside a catch that logs, so one failure does not stop the frame.
 */
namespace DeadshotOps.Engine;

/// <summary>How a world is set up: where its data lives, its seed, its backends.</summary>
public sealed class WorldOptions
{
    /// <summary>The data folder (profile, log); null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// A world built without options starts its random source from this same number on every run.
    /// </summary>
    public int Seed { get; init; } = 12345;
    public bool EchoLogToConsole { get; init; } = true;
    public bool CaptureLog { get; init; }
    /// <summary>
    /// Null is replaced in the constructor by NullRenderer, and a null Platform by a NullPlatform,
    /// so the frame code calls both without checking.
    /// </summary>
    public IRenderer? Renderer { get; init; }
    public IPlatform? Platform { get; init; }
}

/// <summary>
/// Everything of one running game: objects, scenes, clocks, routines, the profile, the log, randomness and
/// the world services. The static facades (<see cref="Time"/>, <see cref="Prefs"/>, <see cref="SceneManager"/>, ...)
/// forward to <see cref="Current"/>, the world of the calling thread.
/// </summary>
public sealed partial class World : IDisposable
{
    /// <summary>
    /// Each thread has its own slot: a thread that has not built, stepped or been given a world
    /// through MakeCurrent finds null here, and Current throws.
    /// </summary>
    [ThreadStatic] private static World? current;

    public static World Current => current ?? throw new InvalidOperationException("No World is running on this thread.");
    public static World? CurrentOrNull => current;

    /// <summary>
    /// Kept in rising creation number, because Register appends with a fresh one. Destroyed objects
    /// stay in it until CompactObjects runs, which is why the loops over it test for null and
    /// IsDestroyed.
    /// </summary>
    private readonly List<GameObject?> objects = new();
    // what this world's transforms count their changes by (see Transform)
    internal readonly TransformClock transformClock = new();
    /// <summary>
    /// Counts objects destroyed since the last compaction; Step weighs it against the length of the
    /// list.
    /// </summary>
    private int deadObjects;

    // objects of each tag (Untagged aside) in creation order, the order a scan of every object gives: the
    // per-frame tag searches then walk a few hundred enemies instead of every limb, bullet and prop
    private readonly Dictionary<string, List<GameObject>> tagged = new(StringComparer.Ordinal);
    /// <summary>
    /// The last number handed out. NextSequence increments before returning, so the first is 1, and
    /// sequence + 1 is the number the next caller will get.
    /// </summary>
    private long sequence;

    private readonly DispatchList fixedUpdates = new(1);
    private readonly DispatchList updates = new(2);
    private readonly DispatchList lateUpdates = new(4);
    private readonly DispatchList guis = new(8);
    /// <summary>
    /// Two lists, because a Start may enable other behaviours: those join pendingStarts while
    /// startBatch is being walked.
    /// </summary>
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Behaviour> startBatch = new();

    /// <summary>
    /// Number of builds open inside one another; while it is above zero, Wake and OnBehaviourAdded
    /// only collect behaviours in pendingWake.
    /// </summary>
    private int buildDepth;
    private readonly List<Behaviour> pendingWake = new();

    /// <summary>
    /// Holds parks as well as destroys. pendingDestroy on the object keeps it from being queued
    /// twice, and parkPending tells DestroyNow which of the two is meant.
    /// </summary>
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(EngineObject target, double due, bool park)> timedDestroys = new();

    private WorldSystem[] systems = Array.Empty<WorldSystem>();
    private readonly Dictionary<Type, object> services = new();
    private bool disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        StaticStateReset.ResetAll();
        current = this;
        DataDirectory = options.DataDirectory;
        // Made before Prefs, which is handed this log in its constructor.
        Log = new LogSink { EchoToConsole = options.EchoLogToConsole, Capture = options.CaptureLog };
        if (DataDirectory != null) Log.OpenFile(Path.Combine(DataDirectory, "log.txt"));
        Time = new TimeState();
        Random = new RandomSource(options.Seed);
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Renderer = options.Renderer ?? NullRenderer.Instance;
        Platform = options.Platform ?? new NullPlatform();
        Prefs = new PreferenceStore(DataDirectory, Log);
        Notices = new NoticeBoard(() => Time.unscaledTimeD);
        Prefs.SaveProblem = Notices.Post;
    }

    public string? DataDirectory { get; }
    public LogSink Log { get; }
    public TimeState Time { get; }
    public RandomSource Random { get; }
    public SceneRegistry Scenes { get; }
    public PreferenceStore Prefs { get; }

    /// <summary>Lines the engine shows the player over every scene (progress that can't be saved, ...).</summary>
    public NoticeBoard Notices { get; }
    public IRenderer Renderer { get; set; }
    public IPlatform Platform { get; set; }

    /// <summary>Work other threads hand to the main thread; drained at the start of every frame.</summary>
    public MainThreadQueue MainThread { get; } = new();
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }

    public bool QuitRequested { get; private set; }
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Live timed routines (for benchmarks and diagnostics).</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>Makes this the world the static facades reach on this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Only raises a flag. Step does not look at it, so the frame in progress runs to its end.
    /// </summary>
    public void RequestQuit() => QuitRequested = true;

    internal long NextSequence() => ++sequence;

    // ---- services and systems ----

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        // The test accepts derived types, so asking for a base type returns a matching system that
        // already exists instead of making another.
        foreach (var s in systems)
        {
            if (s is T t) return t;
        }
        var created = new T { world = this };
        // The array is replaced, not edited. A loop in RunHook or RunFixedSteps that holds the old
        // array is undisturbed when a callback asks for a new system, which then joins from the
        // next loop on.
        var list = new List<WorldSystem>(systems) { created };
        list.Sort(BySystemOrder);
        systems = list.ToArray();
        return created;
    }

    // Systems of one order run in a fixed order, not in the order they were first asked for: that depends on the
    // scenes played before, and a level must run the same whatever came before it (a replay starts it cold). The
    // engine's own go in the order a level has always created them, the rest by name.
    private static readonly Type[] EngineSystemOrder =
        [typeof(PhysicsSystem), typeof(RenderRegistry), typeof(NavigationSystem), typeof(AnimationSystem), typeof(AudioSystem)];

    /// <summary>
    /// List.Sort does not keep equal elements in place, so ties have to be settled here. With equal
    /// Order, PhysicsSystem (index 0) goes before AudioSystem (index 4); a type outside the table
    /// has index -1, is treated as int.MaxValue and goes last, and two such types compare by full
    /// name.
    /// </summary>
    private static int BySystemOrder(WorldSystem a, WorldSystem b)
    {
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        int ra = Array.IndexOf(EngineSystemOrder, a.GetType()), rb = Array.IndexOf(EngineSystemOrder, b.GetType());
        if (ra != rb) return (ra < 0 ? int.MaxValue : ra).CompareTo(rb < 0 ? int.MaxValue : rb);
        return string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName);
    }

    /// <summary>
    /// Unlike GetSystem this creates nothing: null means no such system has been asked for yet.
    /// </summary>
    public T? FindSystem<T>() where T : WorldSystem
    {
        foreach (var s in systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    /// <summary>Backends and other per-world singletons that are not systems (audio output, input devices).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>
    /// The key is the type argument used in SetService, so a service stored under an interface is
    /// not found under its class.
    /// </summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        // Another world may have run on this thread since the last frame; the static facades must
        // reach this one before any callback runs.
        current = this;
        try { Renderer.BeginFrame(); }
        catch (Exception e) { Debug.LogException(e); }
        Time.BeginFrame(realDeltaSeconds);
        MainThread.Drain();
        RunHook(Hook.FrameStart);

        Scenes.ProcessPending();
        // Starts run twice a frame: here for behaviours enabled during the last frame or by a
        // scene load, and again after the fixed steps for those enabled there, so they are started
        // before Update. One enabled during Update waits for the next frame, and Dispatch skips it
        // until then.
        RunStarts();
        RunFixedSteps();
        RunStarts();

        Dispatch(updates, Callbacks.Update);
        Invokes.Run();
        Routines.RunFramePhase();
        RunHook(Hook.AfterUpdate);
        Dispatch(lateUpdates, Callbacks.LateUpdate);

        try { Renderer.Render(this); }
        catch (Exception e) { Debug.LogException(e); }

        Routines.RunEndOfFramePhase();
        // Comes after rendering, so an object passed to Destroy in Update still gets its
        // LateUpdate and is still in the world when the frame is drawn.
        ProcessDestroys();
        RunHook(Hook.EndOfFrame);
        Prefs.Tick(Time.unscaledTimeD);
        // Both limits must be passed, which keeps small worlds from compacting often. With 400
        // entries, dead ones included, 100 dead are not enough and 101 are; with 200 entries it
        // takes 65.
        if (deadObjects > 64 && deadObjects > objects.Count / 4) CompactObjects();
    }

    /// <summary>
    /// Turns the frame's game time into whole steps and carries the rest over: with a step of 0.02
    /// and a frame of 0.05, two steps run and 0.01 stays for the next frame. When the step limit is
    /// reached with more than one step still owed, the rest is cut to half a step, 0.01 here. A
    /// step length of zero or less runs nothing.
    /// </summary>
    private void RunFixedSteps()
    {
        var fixedDt = Time.fixedDeltaTime;
        if (fixedDt <= 0f) return;
        Time.fixedAccumulator += Time.deltaTime;
        var steps = 0;
        // The small tolerance lets a step run when rounding has left the accumulator a hair short
        // of it.
        while (Time.fixedAccumulator >= fixedDt - 1e-7 && steps < Time.maxFixedStepsPerFrame)
        {
            Time.inFixedStep = true;
            try
            {
                Dispatch(fixedUpdates, Callbacks.FixedUpdate);
                var sys = systems;
                for (var i = 0; i < sys.Length; i++)
                {
                    try { sys[i].OnFixedStep(fixedDt); }
                    catch (Exception e) { Debug.LogException(e); }
                }
            }
            finally { Time.inFixedStep = false; }
            // These routines run after the behaviours and systems of the same step, with
            // inFixedStep already false again.
            Routines.RunFixedPhase();
            Time.fixedAccumulator -= fixedDt;
            steps++;
        }
        // a long stall drops the backlog instead of replaying it next frame
        if (steps == Time.maxFixedStepsPerFrame && Time.fixedAccumulator > fixedDt) Time.fixedAccumulator = fixedDt * 0.5;
    }

    /// <summary>
    /// Each value needs its case in RunHook's switch; a value without one would call nothing and
    /// report nothing.
    /// </summary>
    private enum Hook { FrameStart, AfterUpdate, EndOfFrame, SceneBuilt, SceneUnloading, Disposed }

    // A switch rather than delegates: the per-frame hooks must not allocate.
    private void RunHook(Hook hook)
    {
        var sys = systems;
        for (var i = 0; i < sys.Length; i++)
        {
            // The catch sits inside the loop, so a system that throws does not keep the later ones
            // from their hook.
            try
            {
                switch (hook)
                {
                    case Hook.FrameStart: sys[i].OnFrameStart(); break;
                    case Hook.AfterUpdate: sys[i].OnAfterUpdate(); break;
                    case Hook.EndOfFrame: sys[i].OnEndOfFrame(); break;
                    case Hook.SceneBuilt: sys[i].OnSceneBuilt(); break;
                    case Hook.SceneUnloading: sys[i].OnSceneUnloading(); break;
                    case Hook.Disposed: sys[i].OnWorldDisposed(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static void Dispatch(DispatchList list, Callbacks which)
    {
        list.Prepare();
        // Read once after Prepare, so behaviours enabled by the callbacks do not lengthen this
        // pass.
        var n = list.Count;
        var sweep = false;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            // A behaviour switched off, even by an earlier callback of this pass, is skipped but
            // keeps its place until the sweep after the loop; removing it here would shift the
            // indexes.
            if (!b.enabledActive) { sweep = true; continue; }
            if (!b.started) continue;
            try
            {
                switch (which)
                {
                    case Callbacks.Update: b.Update(); break;
                    case Callbacks.LateUpdate: b.LateUpdate(); break;
                    case Callbacks.FixedUpdate: b.FixedUpdate(); break;
                    case Callbacks.OnGUI: b.OnGUI(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (sweep) list.MarkSweep();
        list.Sweep();
    }

    /// <summary>The immediate-mode pass; the renderer calls it once a frame inside its 2-D drawing.</summary>
    public void RunOnGUI()
    {
        Dispatch(guis, Callbacks.OnGUI);
        // Drawn after the behaviours' OnGUI, so the notices come on top of it.
        Notices.Draw(Platform.ScreenWidth, Platform.ScreenHeight);
    }

    private void RunStarts()
    {
        // Repeats until nothing is queued, so a behaviour enabled by another's Start is started in
        // the same call.
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            // Puts the batch in the dispatch lists' own order, whatever order the behaviours were
            // enabled in.
            if (startBatch.Count > 1) startBatch.Sort(DispatchList.Compare);
            foreach (var b in startBatch)
            {
                // Cleared before the checks: a behaviour that is switched off now and skipped can
                // then be queued again by its next EnableBehaviour.
                b.startQueued = false;
                if (b.started || !b.enabledActive || b.IsDestroyed) continue;
                // Set before the call, so a Start that throws is logged once and not tried again,
                // and the behaviour gets its updates from then on.
                b.started = true;
                try { b.Start(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    // ---- lifecycle ----

    internal void Register(GameObject go)
    {
        go.sequence = NextSequence();
        objects.Add(go);
    }

    /// <summary>
    /// A behaviour added to a switched-off object is not woken here; PropagateActive wakes it when
    /// the object is switched on.
    /// </summary>
    internal void OnBehaviourAdded(Behaviour b)
    {
        if (buildDepth > 0) pendingWake.Add(b);
        else if (b.gameObject.activeInHierarchy) Wake(b);
    }

    private void Wake(Behaviour b)
    {
        if (b.awakened || b.IsDestroyed) return;
        if (buildDepth > 0)
        {
            pendingWake.Add(b);
            return;
        }
        // Set before Awake, so an Awake that toggles its own object cannot run a second time.
        b.awakened = true;
        try { b.Awake(); }
        catch (Exception e) { Debug.LogException(e); }
        // Everything is checked again because Awake may have disabled or destroyed the behaviour,
        // switched its object off, or already caused it to be enabled.
        if (b.enabled && !b.enabledActive && !b.IsDestroyed && b.gameObject.activeInHierarchy) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        // Set before OnEnable, so that if OnEnable switches the behaviour off again,
        // DisableBehaviour sees it as enabled and gives it its OnDisable.
        b.enabledActive = true;
        var info = b.info;
        if (info.Has(Callbacks.Update)) updates.Add(b);
        if (info.Has(Callbacks.LateUpdate)) lateUpdates.Add(b);
        if (info.Has(Callbacks.FixedUpdate)) fixedUpdates.Add(b);
        if (info.Has(Callbacks.OnGUI)) guis.Add(b);
        // Enabled, disabled and enabled again before the next RunStarts, a behaviour is still
        // queued once. One that has started is not started again unless a revival clears its
        // started flag.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStarts.Add(b);
        }
        try { b.OnEnable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledActive) return;
        // Only the flag changes at once. The behaviour stays in the dispatch lists until their
        // next sweep, and Dispatch passes over it by this flag.
        b.enabledActive = false;
        MarkSweeps();
        try { b.OnDisable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    private void MarkSweeps()
    {
        updates.MarkSweep();
        lateUpdates.MarkSweep();
        fixedUpdates.MarkSweep();
        guis.MarkSweep();
    }

    /// <summary>
    /// Works from the parent down, setting the object's flag before its components hear of it. The
    /// component and child counts are read again on each turn, since callbacks may remove
    /// components or move children.
    /// </summary>
    internal void PropagateActive(GameObject go, bool active)
    {
        go.SetHierarchyFlag(active);
        var n = go.ComponentCount;
        for (var i = 0; i < n && i < go.ComponentCount; i++)
        {
            if (go.ComponentAt(i) is not Behaviour b || b.IsDestroyed) continue;
            if (active)
            {
                // HierarchyFlag is read again because an earlier component's callback may have
                // switched this object off in the meantime.
                if (!b.awakened) Wake(b);
                else if (b.enabled && !b.enabledActive && go.HierarchyFlag) EnableBehaviour(b);
            }
            else if (b.enabledActive)
            {
                DisableBehaviour(b);
            }
        }
        // Only routines stop here. Delayed calls are left alone by a plain switch-off; parking and
        // destroying cancel those themselves.
        if (!active) Routines.StopAllOn(go);
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            // A child switched off on its own account keeps its whole subtree off, and one whose
            // flag already matches is not told twice.
            if (child.activeSelf && child.HierarchyFlag != active) PropagateActive(child, active);
        }
    }

    // ---- building scenes and templates ----

    /// <summary>Builds objects with their wake-up held back until the whole build is wired (nested builds allowed).</summary>
    public void Build(Action build)
    {
        buildDepth++;
        // In a finally, so a build that throws still closes its level; otherwise the depth would
        // stay above zero and nothing would wake again.
        try { build(); }
        finally { EndBuild(); }
    }

    private void EndBuild()
    {
        if (--buildDepth > 0) return;
        // An Awake that instantiates something opens and closes a build of its own, which reaches
        // depth zero and walks this same list. Take A, B and C waiting: if A's Awake makes D, then
        // B, C and D wake before that call returns, and the emptied list ends this loop. Entries
        // already awake are skipped by Wake.
        for (var i = 0; i < pendingWake.Count; i++)
        {
            var b = pendingWake[i];
            if (!b.IsDestroyed && b.gameObject.activeInHierarchy) Wake(b);
        }
        pendingWake.Clear();
    }

    internal void BuildScene(SceneDefinition def)
    {
        Build(() =>
        {
            // Caught inside the build, so whatever was made before the failure still goes through
            // the hook and wakes.
            try { def.build(this); }
            catch (Exception e)
            {
                Debug.LogError("Scene '" + def.name + "' failed to build: " + e);
            }
            // Still inside the build, so systems see the wired scene before its behaviours wake.
            RunHook(Hook.SceneBuilt);
        });
        SceneLoaded?.Invoke(Scenes.activeScene);
    }

    /// <summary>Raised after a scene is built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public GameObject Instantiate(Prefab prefab) => Place(prefab, prefab.position, prefab.rotation, null, true);

    /// <summary>
    /// Here the prefab's pose is local to the parent; the other overloads treat the pose as world
    /// space.
    /// </summary>
    public GameObject Instantiate(Prefab prefab, Transform? parent) => Place(prefab, prefab.position, prefab.rotation, parent, false);

    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Place(prefab, position, rotation, parent, true);

    /// <summary>
    /// Parent and pose are set inside the build, so Awake already sees them. Under an unrotated,
    /// unscaled parent at (10, 0, 0), a position of (1, 0, 0) ends at (11, 0, 0) in the world when
    /// worldSpace is false, and at (1, 0, 0) when it is true.
    /// </summary>
    private GameObject Place(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent, bool worldSpace)
    {
        GameObject root = null!;
        Build(() =>
        {
            root = prefab.BuildTree();
            var t = root.transform;
            if (parent != null) t.SetParent(parent, false);
            if (worldSpace) t.SetPositionAndRotation(position, rotation);
            else t.SetLocalPositionAndRotation(position, rotation);
        });
        return root;
    }

    // ---- destroying ----

    public void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            // Due slightly early, so a frame whose time comes out a hair short still counts: asked
            // at 2.0 with a delay of 0.5, it is due at 2.49999. It is acted on at the end of the
            // first frame to reach that time.
            timedDestroys.Add((obj, Time.timeD + delaySeconds - 1e-5, false));
            return;
        }
        switch (obj)
        {
            case GameObject go:
                // a destroy beats a park queued for the same frame
                go.parkPending = false;
                // An object queued by Park is already in destroyQueue; with parkPending cleared,
                // that same entry now destroys it.
                if (go.pendingDestroy) return;
                go.pendingDestroy = true;
                destroyQueue.Add(go);
                break;
            case Transform:
                Debug.LogError("Destroying a Transform is not permitted. Destroy the GameObject instead.");
                break;
            case Component c:
                // Queued without a flag, so a component can be in here twice; DestroyComponentNow
                // ignores the second because it is destroyed by then.
                componentDestroyQueue.Add(c);
                break;
        }
    }

    /// <summary>
    /// Works inside the call instead of through the queues, so the callbacks it causes run before
    /// it returns.
    /// </summary>
    public void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case GameObject go:
                DestroyNow(go);
                break;
            case Transform:
                Debug.LogError("Destroying a Transform is not permitted. Destroy the GameObject instead.");
                break;
            case Component c:
                DestroyComponentNow(c);
                break;
        }
    }

    public void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        if (go.transform.parent != null)
        {
            Debug.LogWarning("DontDestroyOnLoad only works for root GameObjects or components on root GameObjects.");
            // The mark goes on the root because UnloadSceneObjects looks only at roots; the whole
            // tree is kept with it.
            go = go.transform.root.gameObject;
        }
        go.survivesLoad = true;
    }

    private void ProcessDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            var now = Time.timeD;
            // Walks backwards so RemoveAt does not shift entries still to be visited. Entries due
            // in the same frame are therefore queued last added first, and a target destroyed in
            // the meantime is simply dropped.
            for (var i = timedDestroys.Count - 1; i >= 0; i--)
            {
                if (now < timedDestroys[i].due) continue;
                var (target, _, park) = timedDestroys[i];
                timedDestroys.RemoveAt(i);
                if (park && target is GameObject parked) Park(parked, 0f);
                else Destroy(target, 0f);
            }
        }
        // destroying may queue more (OnDestroy destroying others): drain until quiet
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                // Copied and cleared first, because OnDisable and OnDestroy may queue more while
                // the batch is worked through. In each round components go before objects.
                var comps = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (destroyQueue.Count > 0)
            {
                var gos = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var go in gos) DestroyNow(go);
            }
        }
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.parkPending)
        {
            ParkNow(go);
            return;
        }
        // The whole tree gets OnDisable before any OnDestroy runs in it, and the tree leaves its
        // parent only after both.
        if (go.HierarchyFlag) PropagateActive(go, false);
        DestroyTree(go);
        go.transform.DetachFromParentForDestroy();
    }

    /// <summary>
    /// Goes depth first, the last child first, so children get OnDestroy before their parent. A
    /// behaviour that never woke gets none.
    /// </summary>
    private void DestroyTree(GameObject go)
    {
        var t = go.transform;
        for (var i = t.childCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).gameObject);
        Routines.StopAllOn(go);
        var n = go.ComponentCount;
        for (var i = 0; i < n; i++)
        {
            var c = go.ComponentAt(i);
            if (c is Behaviour b)
            {
                Invokes.Cancel(b, null);
                if (b.awakened && !b.IsDestroyed)
                {
                    try { b.OnDestroy(); }
                    catch (Exception e) { Debug.LogException(e); }
                }
            }
            // Marked only after its own OnDestroy, so during that callback the component does not
            // yet count as destroyed.
            c.MarkDestroyed();
        }
        go.MarkDestroyed();
        deadObjects++;
        MarkSweeps();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c is Transform) return;
        if (c is Behaviour b)
        {
            if (b.enabledActive) DisableBehaviour(b);
            Routines.StopAll(b);
            Invokes.Cancel(b, null);
            if (b.awakened)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        c.MarkDestroyed();
        // The object lives on here, so its component list must lose the entry; DestroyTree can
        // skip this because the object goes too.
        c.gameObject.RemoveComponentEntry(c);
        MarkSweeps();
    }

    /// <summary>Destroys every object that is not marked to survive loads (a scene change).</summary>
    internal void UnloadSceneObjects()
    {
        Prefs.SaveSoon();
        RunHook(Hook.SceneUnloading);
        // Gathered first because the callbacks of a destroy may create objects, and the list
        // cannot change while foreach walks it.
        var roots = new List<GameObject>();
        foreach (var go in objects)
        {
            // Children go with their root. Parked trees have no parent, so a load removes them too
            // unless they are marked to survive or be carried.
            if (go != null && !go.IsDestroyed && go.transform.parent == null && !go.survivesLoad) roots.Add(go);
        }
        foreach (var go in roots)
        {
            if (go.carryOnLoad) CarryNow(go);
            else DestroyNow(go);
        }
        // Drops timers whose target is gone; those of surviving objects keep running into the next
        // scene.
        timedDestroys.RemoveAll(static d => d.target.IsDestroyed);
        CompactObjects();
    }

    private void CompactObjects()
    {
        objects.RemoveAll(static o => o == null || o.IsDestroyed);
        // Like the object list, these keep their relative order, which the binary search in
        // IndexIn relies on.
        foreach (var list in tagged.Values) list.RemoveAll(static o => o.IsDestroyed);
        deadObjects = 0;
    }

    /// <summary>Keeps the tag index in step with an object's new tag.</summary>
    internal void OnTagChanged(GameObject go, string? before, string? after)
    {
        if (before != null && before != Tags.Untagged && tagged.TryGetValue(before, out var old))
        {
            // Finds the object by its present number, so it must leave the index before being
            // renumbered. That is why QueueTree calls this with a null new tag before PlaceQueued
            // hands out new places.
            var i = IndexIn(old, go.sequence);
            if (i < old.Count && ReferenceEquals(old[i], go)) old.RemoveAt(i);
        }
        if (after == null || after == Tags.Untagged) return;
        if (!tagged.TryGetValue(after, out var list))
        {
            list = new List<GameObject>();
            tagged[after] = list;
        }
        // new objects are tagged as they are built, so this is nearly always the end
        if (list.Count == 0 || list[^1].sequence < go.sequence) list.Add(go);
        else list.Insert(IndexIn(list, go.sequence), go);
    }

    /// <summary>The first place in a creation-ordered list whose object is not older than <paramref name="sequence"/>.</summary>
    private static int IndexIn(List<GameObject> list, long sequence)
    {
        // With numbers 3, 7, 9, looking for 7 gives 1 and looking for 10 gives 3, one past the
        // end, so a caller must check the bound before reading.
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (list[mid].sequence < sequence) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The index's objects of a tag, or null when the tag must be searched for among all objects.</summary>
    private List<GameObject>? TaggedList(string tag, out bool none)
    {
        // Three outcomes: a list to walk; null with none set, when nothing has been indexed under
        // the tag; and null with none clear, when the caller must scan all objects, since Untagged
        // is not indexed.
        none = false;
        if (tag == null || tag == Tags.Untagged) return null;
        if (tagged.TryGetValue(tag, out var list)) return list;
        none = true;
        return null;
    }

    // ---- finding ----

    /// <summary>Live objects in creation order (destroyed ones skipped).</summary>
    public IEnumerable<GameObject> AllObjects
    {
        get
        {
            // An index loop with the count read each time, so objects may be created during the
            // walk; they come at the end and are visited too.
            for (var i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go != null && !go.IsDestroyed) yield return go;
            }
        }
    }

    /// <summary>An active object by name, or by a path from a root ("Canvas/Panel/Label").</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // A leading slash limits the search to roots: "/Canvas" matches only a parentless
            // object, while "Canvas" matches one at any depth.
            var trimmed = name.TrimStart('/');
            var slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var go in objects)
            {
                if (go == null || go.IsDestroyed || go.transform.parent != null || go.name != rootName) continue;
                var found = slash < 0 ? go.transform : go.transform.Find(trimmed[(slash + 1)..]);
                // An inactive match does not end the search; a later root of the same name may
                // hold an active one.
                if (found != null && found.gameObject.activeInHierarchy) return found.gameObject;
            }
            return null;
        }
        foreach (var go in objects)
        {
            if (go != null && !go.IsDestroyed && go.activeInHierarchy && go.name == name) return go;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        var list = TaggedList(tag, out var none);
        if (none) return null;
        if (list != null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var go = list[i];
                if (!go.IsDestroyed && go.activeInHierarchy) return go;
            }
            return null;
        }
        foreach (var go in objects)
        {
            if (go != null && !go.IsDestroyed && go.activeInHierarchy && go.tag == tag) return go;
        }
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the active objects of a tag (no allocation: per-frame searches).</summary>
    public int FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        // Cleared before anything else, so a reused list never keeps old matches, even when the
        // tag is unknown.
        results.Clear();
        var list = TaggedList(tag, out var none);
        if (none) return 0;
        if (list != null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var go = list[i];
                if (!go.IsDestroyed && go.activeInHierarchy) results.Add(go);
            }
            return results.Count;
        }
        foreach (var go in objects)
        {
            if (go != null && !go.IsDestroyed && go.activeInHierarchy && go.tag == tag) results.Add(go);
        }
        return results.Count;
    }

    /// <summary>
    /// Takes the first match in creation order. Only the object's active state is checked here, not
    /// whether the component itself is enabled.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in objects)
        {
            if (go == null || go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var buffer = new List<T>();
        foreach (var go in objects)
        {
            if (go == null || go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            go.GetComponents(buffer);
            list.AddRange(buffer);
        }
        return list.ToArray();
    }

    // ---- application focus ----

    /// <summary>False while the window is in the background (the host reports changes).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// The host's report that the window gained or lost focus: sends "OnApplicationFocus" with the new state to every
    /// live object, so a level can pause itself when the player switches away.
    /// </summary>
    public void NotifyFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        current = this;
        // A copy, since handlers may create or destroy objects; the check in the loop skips those
        // destroyed by an earlier handler.
        var snapshot = new List<GameObject>(AllObjects);
        foreach (var go in snapshot)
        {
            if (!go.IsDestroyed) MessageDispatcher.Send(go, "OnApplicationFocus", focused);
        }
    }

    // ---- shutting down ----

    /// <summary>Writes the profile out now (also done on scene loads and on dispose).</summary>
    public void Flush() => Prefs.Flush();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Systems hear of the end first, while the profile, routines and log still work. The log
        // closes after the rest, so trouble met while they shut down can still be written.
        RunHook(Hook.Disposed);
        Prefs.Dispose();
        Routines.Clear();
        Invokes.Clear();
        Log.Dispose();
        // Another world may have become current on this thread; it is left in place.
        if (ReferenceEquals(current, this)) current = null;
    }
}
