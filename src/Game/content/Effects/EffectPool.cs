using System.Collections.Concurrent;

namespace DeadshotOps.Game;

/// <summary>
/// Keeps the short-lived shot effects (cases, tracers, impacts, blood, enemy rounds, kill pop-ups) for reuse:
/// a fight makes and drops dozens a second, and building each from its template and tearing it down again is most
/// of what a frame of shooting would allocate. A spent instance is switched off and parked at the top of the
/// scene; the next spawn of the same template switches it back on where it is wanted, with its motion, particles,
/// trail and sound reset. An instance is only handed out again once it has been given back, and one that somebody
/// else destroyed (it was stuck to an enemy that died, the scene changed) is simply forgotten. Only templates
/// marked <see cref="Reusable"/> are kept; any other goes through plain Instantiate and Destroy.
/// </summary>
public sealed class EffectPool : WorldSystem
{
    /// <summary>Spent instances kept per template; beyond that they are destroyed (a burst of fire that will not come back).</summary>
    public const int MaxFreePerTemplate = 96;

    [ThreadStatic] private static bool building;

    // shared by every world (templates are): written once per template, read on every spawn
    private static readonly ConcurrentDictionary<Prefab, byte> reusable = new(ReferenceEqualityComparer.Instance);

    static EffectPool()
    {
        // the enemies' own effect templates live with the enemy looks
        Reusable(EnemyTemplates.Bullet);
        Reusable(EnemyTemplates.KillPopup);
    }

    /// <summary>
    /// Marks <paramref name="prefab"/> as safe to reuse: its instances reset through <see cref="IPooledEffect"/>,
    /// <see cref="EffectLife"/> and the pool's own resets (pose, motion, particles, trails), and nothing counts on
    /// a fresh build per spawn.
    /// </summary>
    public static Prefab Reusable(Prefab prefab)
    {
        reusable[prefab] = 0;
        return prefab;
    }

    public static bool IsReusable(Prefab? prefab) => prefab != null && reusable.ContainsKey(prefab);

    private readonly Dictionary<Prefab, Stack<PooledEffect>> free = new(ReferenceEqualityComparer.Instance);
    private readonly List<PooledEffect> timed = new(128);
    private double clock;

    /// <summary>True while the pool builds a fresh instance (its <see cref="EffectLife"/> then leaves the timing to the pool).</summary>
    internal static bool Building => building;

    /// <summary>Instances made so far (each spawn that found nothing to reuse).</summary>
    public int Created { get; private set; }

    /// <summary>Spawns served by a spent instance.</summary>
    public int Reused { get; private set; }

    /// <summary>Spent instances waiting, over all templates.</summary>
    public int FreeCount
    {
        get
        {
            var n = 0;
            foreach (var s in free.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>An instance of <paramref name="prefab"/> at the given pose, from the current world's pool.</summary>
    public static GameObject Spawn(Prefab prefab, Vector3 position, Quaternion rotation) =>
        World.Current.GetSystem<EffectPool>().Take(prefab, position, rotation);

    /// <summary>
    /// Gives <paramref name="go"/> back after <paramref name="delay"/> game seconds (at the end of this frame when 0).
    /// An object the pool did not make is destroyed instead, so callers need not know where an effect came from.
    /// </summary>
    public static void Release(GameObject? go, float delay = 0f)
    {
        if (go is null || go.IsDestroyed) return;
        var entry = go.GetComponent<PooledEffect>();
        if (entry == null || entry.pool == null)
        {
            World.Current.Destroy(go, delay);
            return;
        }
        entry.pool.Give(entry, delay);
    }

    /// <summary>True when <paramref name="go"/> came from a pool and is out in the game (not given back).</summary>
    public static bool IsLive(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return false;
        var entry = go.GetComponent<PooledEffect>();
        return entry != null && entry.live;
    }

    public GameObject Take(Prefab prefab, Vector3 position, Quaternion rotation)
    {
        if (!reusable.ContainsKey(prefab)) return world.Instantiate(prefab, position, rotation);
        if (free.TryGetValue(prefab, out var stack))
        {
            while (stack.Count > 0)
            {
                var entry = stack.Pop();
                if (entry.IsDestroyed || entry.gameObject.IsDestroyed) continue;
                Reuse(entry, position, rotation);
                Reused++;
                return entry.gameObject;
            }
        }
        return Create(prefab, position, rotation);
    }

    /// <summary>
    /// Builds switched-off instances of a reusable <paramref name="prefab"/> until <paramref name="count"/> wait, so
    /// the first shots of a level build nothing (a level's load).
    /// </summary>
    public void Prewarm(Prefab prefab, int count)
    {
        if (!reusable.ContainsKey(prefab)) return;
        if (!free.TryGetValue(prefab, out var stack))
        {
            stack = new Stack<PooledEffect>(16);
            free[prefab] = stack;
        }
        while (stack.Count < count)
        {
            GameObject go = null!;
            // built switched off: nothing in it wakes, plays or counts down until it is first used
            world.Build(() =>
            {
                go = world.Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
                go.SetActive(false);
            });
            Created++;
            var entry = Track(go, prefab);
            entry.live = false;
            entry.woken = false;
            stack.Push(entry);
        }
    }

    private GameObject Create(Prefab prefab, Vector3 position, Quaternion rotation)
    {
        GameObject go;
        building = true;
        try { go = world.Instantiate(prefab, position, rotation); }
        finally { building = false; }
        Created++;
        var entry = Track(go, prefab);
        if (entry.life != null) Give(entry, entry.life.seconds);
        return go;
    }

    private PooledEffect Track(GameObject go, Prefab prefab)
    {
        var entry = go.AddComponent<PooledEffect>();
        entry.pool = this;
        entry.prefab = prefab;
        entry.live = true;
        entry.scale = go.transform.localScale;
        entry.layer = go.layer;
        go.GetComponentsInChildren(entry.particles, true);
        go.GetComponentsInChildren(entry.bodies, true);
        go.GetComponentsInChildren(entry.resets, true);
        entry.life = go.GetComponent<EffectLife>();
        return entry;
    }

    private void Reuse(PooledEffect entry, Vector3 position, Quaternion rotation)
    {
        var go = entry.gameObject;
        var t = go.transform;
        t.localScale = entry.scale;
        t.SetPositionAndRotation(position, rotation);
        go.layer = entry.layer;
        entry.live = true;
        entry.due = -1;
        if (entry.woken) go.SetActive(true);
        else
        {
            // its first wake: the pool times it, as it does a fresh build's
            entry.woken = true;
            building = true;
            try { go.SetActive(true); }
            finally { building = false; }
        }
        for (var i = 0; i < entry.bodies.Count; i++)
        {
            var rb = entry.bodies[i];
            if (rb.IsDestroyed) continue;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        for (var i = 0; i < entry.particles.Count; i++)
        {
            var ps = entry.particles[i];
            if (ps.IsDestroyed) continue;
            // a fresh burst from where the effect now is, not the tail of the last one
            ps.Stop();
            ps.Clear();
            if (ps.playOnAwake) ps.Play();
        }
        for (var i = 0; i < entry.resets.Count; i++) entry.resets[i].OnReuse();
        if (entry.life != null) Give(entry, entry.life.seconds);
    }

    // Given back at the end of the frame it falls due, as a destroy would be: never in the middle of the physics
    // callbacks or the update pass that let it go. A later call with an earlier time wins.
    private void Give(PooledEffect entry, float delay)
    {
        if (!entry.live) return;
        var due = delay > 0f && float.IsFinite(delay) ? clock + delay - 1e-5 : clock;
        if (entry.due < 0 || due < entry.due) entry.due = due;
        if (entry.queued) return;
        entry.queued = true;
        timed.Add(entry);
    }

    private void Park(PooledEffect entry)
    {
        entry.live = false;
        entry.due = -1;
        var go = entry.gameObject;
        if (go.IsDestroyed) return;
        go.SetActive(false);
        // off whatever it was stuck to, so that thing's removal does not take a parked instance with it
        if (go.transform.parent != null) go.transform.SetParent(null, true);
        if (!free.TryGetValue(entry.prefab!, out var stack))
        {
            stack = new Stack<PooledEffect>(16);
            free[entry.prefab!] = stack;
        }
        if (stack.Count >= MaxFreePerTemplate)
        {
            entry.pool = null;
            world.Destroy(go, 0f);
            return;
        }
        stack.Push(entry);
    }

    protected override void OnFrameStart() => clock += world.Time.deltaTime;

    protected override void OnEndOfFrame()
    {
        for (var i = timed.Count - 1; i >= 0; i--)
        {
            var entry = timed[i];
            if (entry.IsDestroyed || entry.gameObject.IsDestroyed || !entry.live || entry.due < 0)
            {
                entry.queued = false;
                RemoveAt(i);
                continue;
            }
            if (clock < entry.due) continue;
            entry.queued = false;
            RemoveAt(i);
            Park(entry);
        }
    }

    // order does not matter here: swap the last one in
    private void RemoveAt(int i)
    {
        var last = timed.Count - 1;
        timed[i] = timed[last];
        timed.RemoveAt(last);
    }

    protected override void OnSceneUnloading() => Forget();

    protected override void OnWorldDisposed() => Forget();

    // the scene's objects go with it, parked ones included
    private void Forget()
    {
        free.Clear();
        timed.Clear();
    }
}

/// <summary>A pooled effect's part that must start over when the instance is used again (Start runs only once).</summary>
public interface IPooledEffect
{
    void OnReuse();
}

/// <summary>How long a template's effect stays before it is removed (destroyed, or given back when pooled).</summary>
public sealed class EffectLife : Behaviour
{
    public float seconds = 1f;

    protected override void Awake()
    {
        // made by the pool, the pool times it; made by Instantiate, it removes itself as it always did
        if (!EffectPool.Building) Destroy(gameObject, seconds);
    }
}

/// <summary>The pool's record on one instance it made.</summary>
public sealed class PooledEffect : Component
{
    internal EffectPool? pool;
    internal Prefab? prefab;
    internal bool live;
    internal bool queued;
    internal bool woken = true;
    internal double due = -1;
    internal Vector3 scale = Vector3.One;
    internal int layer;
    internal EffectLife? life;
    internal readonly List<ParticleSystem> particles = new(4);
    internal readonly List<Rigidbody> bodies = new(1);
    internal readonly List<IPooledEffect> resets = new(2);
}
