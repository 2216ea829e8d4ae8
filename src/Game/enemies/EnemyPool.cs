namespace DeadshotOps.Game;

/// <summary>
/// Keeps dead enemies and spent ragdolls for the next spawn: building a fighter from its template (some sixty
/// objects, their renderers, colliders and brains) is most of what a respawn would allocate. A dead one is switched
/// off where its destroy would have removed it and parked; the next spawn of the same template puts back the
/// template's state (every pose, flag, layer and tag, each component's own through <see cref="IPooledEnemyPart"/>)
/// and brings it back as if it had just been built, so a level plays the same from a seed with or without the pool.
/// A level builds the instances it will need while it loads (<see cref="Prewarm"/>), so no spawn builds one.
/// </summary>
public sealed partial class EnemyPool : WorldSystem
{
    private readonly Dictionary<Prefab, Stack<PooledEnemy>> free = new(ReferenceEqualityComparer.Instance);

    /// <summary>Instances built so far (spawns that found none to reuse, and pre-warmed ones).</summary>
    public int Created { get; private set; }

    /// <summary>Spawns served by a parked instance.</summary>
    public int Reused { get; private set; }

    /// <summary>Parked instances of <paramref name="prefab"/>.</summary>
    public int FreeCount(Prefab prefab) => free.TryGetValue(prefab, out var s) ? s.Count : 0;

    /// <summary>An instance of <paramref name="prefab"/> at a pose: a parked one when there is one, else a new build.</summary>
    public static GameObject Spawn(Prefab prefab, Vector3 position, Quaternion rotation) =>
        World.Current.GetSystem<EnemyPool>().Take(prefab, position, rotation);

    /// <summary>
    /// Removes <paramref name="go"/> at the end of this frame, or after <paramref name="delay"/> game seconds:
    /// parked when the pool made it, destroyed otherwise (an enemy placed in the map).
    /// </summary>
    public static void Release(GameObject? go, float delay = 0f)
    {
        if (go is null || go.IsDestroyed) return;
        var entry = go.GetComponent<PooledEnemy>();
        if (entry == null || entry.pool == null) World.Current.Destroy(go, delay);
        else World.Current.Park(go, delay);
    }

    private readonly List<(Prefab prefab, int count)> reserved = new();

    /// <summary>Enemies and ragdolls a level's waves bring at once: the most a wave holds.</summary>
    public const int WaveReserve = 4;

    /// <summary>
    /// Has <paramref name="count"/> parked instances of <paramref name="prefab"/> (and of the ragdoll it leaves)
    /// built at the end of the next frame: a level asks on its first frame, which is on screen as soon as it can be.
    /// </summary>
    public void Reserve(Prefab? prefab, int count)
    {
        if (prefab == null || count <= 0) return;
        reserved.Add((prefab, count));
    }

    protected override void OnEndOfFrame()
    {
        if (reserved.Count == 0)
        {
            ExpireCarried();
            return;
        }
        // the first frame of the request goes by untouched
        if (!reservedSeen)
        {
            reservedSeen = true;
            return;
        }
        reservedSeen = false;
        for (var i = 0; i < reserved.Count; i++)
        {
            var (prefab, count) = reserved[i];
            Prewarm(prefab, count);
            var sample = free.TryGetValue(prefab, out var s) && s.Count > 0 ? s.Peek() : null;
            var ragdoll = sample != null ? sample.GetComponent<EnemyDamageController>()?.DeadbodyReplacement : null;
            Prewarm(ragdoll, Math.Min(count, WaveReserve));
        }
        reserved.Clear();
        DropCarried();
        WarmFirstEvents();
    }

    private bool reservedSeen;
    private bool warmed;

    // What a level's first kill, first head-shot and first grenade build, built now: the kill's pop-up, blood and
    // head-shot burst parked in the effect pool, one of each pickup and the grenade's blast built once (their
    // meshes, materials and code made ready), the hit marks drawn over a kill.
    private void WarmFirstEvents()
    {
        if (warmed) return;
        warmed = true;
        var effects = world.GetSystem<EffectPool>();
        effects.Prewarm(EnemyTemplates.KillPopup, 2);
        effects.Prewarm(EffectsPrefabs.BloodSplash, 2);
        effects.Prewarm(EffectsPrefabs.HeadShotBurst, 1);
        foreach (var blood in EffectsPrefabs.ImpactBlood())
        {
            if (blood != null) effects.Prewarm(blood, 2);
        }
        foreach (var drop in EnemyTemplates.Drops) BuildOnce(drop);
        BuildOnce(EffectsPrefabs.Explosion);
        BuildOnce(PickupsPrefabs.ThrownGrenade);
        // the first shot's tracer and case, the soldiers' bullet, the head-shot bullet
        effects.Prewarm(EffectsPrefabs.Tracer, 2);
        effects.Prewarm(EffectsPrefabs.Shell, 2);
        BuildOnce(EnemyTemplates.Bullet);
        BuildOnce(EffectsPrefabs.Bullet);
        // the first ragdoll's contacts, and what the first hits and the gun's first calls look up
        PhysicsWarmup.Run();
        world.PrepareMessages(FirstMessages);
        _ = FeedbackArt.HitMark;
        _ = FeedbackArt.SoftDot;
    }

    private static readonly (string, Type?)[] FirstMessages =
    {
        ("Damage", typeof(float)), ("dorecoil", typeof(float)), ("pickAmmo", typeof(int)),
        ("doNormal", null), ("doRetract", null), ("throwstuff", null), ("melee", null),
    };

    private void BuildOnce(Prefab prefab)
    {
        GameObject go = null!;
        world.Build(() =>
        {
            go = world.Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
            go.SetActive(false);
        });
        world.DestroyImmediate(go);
    }

    /// <summary>Builds parked instances of <paramref name="prefab"/> until <paramref name="count"/> wait (a level's load).</summary>
    public void Prewarm(Prefab? prefab, int count)
    {
        if (prefab == null) return;
        var stack = Stack(prefab);
        AdoptCarried(stack);
        var physics = world.GetSystem<PhysicsSystem>();
        while (stack.Count < count)
        {
            var go = Build(prefab, prefab.position, prefab.rotation, parked: true);
            // its limbs' bodies too, so its first life builds none either
            physics.PrebuildBodies(go);
            stack.Push(go.GetComponent<PooledEnemy>()!);
        }
        physics.ReserveForKept();
    }

    public GameObject Take(Prefab prefab, Vector3 position, Quaternion rotation)
    {
        var stack = Stack(prefab);
        while (stack.Count > 0)
        {
            var entry = stack.Pop();
            var go = entry.IsDestroyed ? null : entry.gameObject;
            if (go == null || go.IsDestroyed) continue;
            // a parked instance that somebody switched on or hung somewhere is no longer the pool's to hand out
            if (go.activeSelf || go.transform.parent != null) continue;
            Claim(entry);
            entry.Restore();
            if (!world.Revive(go, position, rotation)) continue;
            Reused++;
            return go;
        }
        return Build(prefab, position, rotation, parked: false);
    }

    private Stack<PooledEnemy> Stack(Prefab prefab)
    {
        if (!free.TryGetValue(prefab, out var stack))
        {
            stack = new Stack<PooledEnemy>(8);
            free[prefab] = stack;
        }
        return stack;
    }

    private GameObject Build(Prefab prefab, Vector3 position, Quaternion rotation, bool parked)
    {
        GameObject go = null!;
        // a pre-warmed instance is built switched off, so nothing in it wakes until it is spawned
        world.Build(() =>
        {
            go = world.Instantiate(prefab, position, rotation);
            if (parked) go.SetActive(false);
        });
        Created++;
        var entry = go.AddComponent<PooledEnemy>();
        made.Add(entry);
        entry.pool = this;
        entry.prefab = prefab;
        entry.Record();
        if (!parked) entry.lives = 1;
        return go;
    }

    // Parked instances come back to their stack as they are switched off.
    internal void Parked(PooledEnemy entry)
    {
        if (entry.prefab != null) Stack(entry.prefab).Push(entry);
    }

    protected override void OnSceneUnloading()
    {
        free.Clear();
        CarryOver();
        reserved.Clear();
        reservedSeen = false;
        warmed = false;
    }

    protected override void OnWorldDisposed()
    {
        free.Clear();
        made.Clear();
        carried.Clear();
    }
}

/// <summary>
/// One life of an enemy or ragdoll as something that keeps a piece of it saw it (a head-shot bullet its head, the
/// bot its target). A new build leaves such a reference holding a destroyed object once the enemy dies; the pool
/// brings the very same objects back as the next enemy, so a reference kept from before would follow the new one.
/// Taken when the reference is taken, it says when that enemy is gone for good.
/// </summary>
public readonly struct EnemyLife
{
    private readonly PooledEnemy? entry;
    private readonly int lives;

    private EnemyLife(PooledEnemy? entry)
    {
        this.entry = entry;
        lives = entry != null ? entry.lives : 0;
    }

    /// <summary>The life <paramref name="piece"/>'s enemy (or ragdoll) is living now.</summary>
    public static EnemyLife Of(GameObject? piece) => new(piece != null ? piece.GetComponentInParent<PooledEnemy>(true) : null);

    /// <summary>
    /// True once the pool has handed the instance out again as another enemy, or destroyed it. Never for one the
    /// pool did not make (its destroy ends it for its holders already) nor for one not taken from anything.
    /// </summary>
    public bool Ended => entry is not null && (entry.IsDestroyed || entry.lives != lives);
}

/// <summary>A component of a pooled enemy or ragdoll that keeps state between lives and puts the template's back.</summary>
public interface IPooledEnemyPart
{
    /// <summary>Called while the instance is still switched off, just before it comes back; Start runs again after.</summary>
    void OnRespawn();
}

/// <summary>The pool's record on one instance: the template's state of its whole tree, taken as it was built.</summary>
public sealed class PooledEnemy : Behaviour
{
    internal EnemyPool? pool;
    internal Prefab? prefab;
    internal bool carried;

    private Transform[] transforms = Array.Empty<Transform>();
    private Vector3[] positions = Array.Empty<Vector3>();
    private Quaternion[] rotations = Array.Empty<Quaternion>();
    private Vector3[] scales = Array.Empty<Vector3>();
    private bool[] active = Array.Empty<bool>();
    private int[] layers = Array.Empty<int>();
    private string[] tags = Array.Empty<string>();
    private Behaviour[] behaviours = Array.Empty<Behaviour>();
    private bool[] enabledFlags = Array.Empty<bool>();
    private MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    private Color[] colors = Array.Empty<Color>();
    private Rigidbody[] bodies = Array.Empty<Rigidbody>();
    private NavMeshAgent[] agents = Array.Empty<NavMeshAgent>();
    private Animator[] animators = Array.Empty<Animator>();
    private IPooledEnemyPart[] parts = Array.Empty<IPooledEnemyPart>();
    private int[] childCounts = Array.Empty<int>();
    private HashSet<Transform> own = new(ReferenceEqualityComparer.Instance);

    /// <summary>Times this instance has come back from the pool.</summary>
    public int lives { get; internal set; }

    internal void Record()
    {
        var all = GetComponentsInChildren<Transform>(true);
        transforms = all;
        childCounts = new int[all.Length];
        own = new HashSet<Transform>(all, ReferenceEqualityComparer.Instance);
        for (var i = 0; i < all.Length; i++) childCounts[i] = all[i].childCount;
        positions = new Vector3[all.Length];
        rotations = new Quaternion[all.Length];
        scales = new Vector3[all.Length];
        active = new bool[all.Length];
        layers = new int[all.Length];
        tags = new string[all.Length];
        for (var i = 0; i < all.Length; i++)
        {
            var t = all[i];
            positions[i] = t.localPosition;
            rotations[i] = t.localRotation;
            scales[i] = t.localScale;
            active[i] = t.gameObject.activeSelf;
            layers[i] = t.gameObject.layer;
            tags[i] = t.gameObject.tag;
        }
        // the root's own switch is the spawn's to set
        active[0] = true;
        behaviours = GetComponentsInChildren<Behaviour>(true);
        enabledFlags = new bool[behaviours.Length];
        for (var i = 0; i < behaviours.Length; i++) enabledFlags[i] = behaviours[i].enabled;
        renderers = GetComponentsInChildren<MeshRenderer>(true);
        colors = new Color[renderers.Length];
        for (var i = 0; i < renderers.Length; i++) colors[i] = renderers[i].color;
        bodies = GetComponentsInChildren<Rigidbody>(true);
        agents = GetComponentsInChildren<NavMeshAgent>(true);
        animators = GetComponentsInChildren<Animator>(true);
        parts = GetComponentsInChildren<IPooledEnemyPart>(true);
    }

    /// <summary>Puts the template's state back on the switched-off tree.</summary>
    internal void Restore()
    {
        for (var i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            if (t.IsDestroyed) continue;
            var go = t.gameObject;
            // anything hung on the body since (a dart, a decal) leaves with it: only the template's tree is kept
            if (i > 0 && t.parent == null) continue;
            t.SetLocalPositionAndRotation(positions[i], rotations[i]);
            if (t.localScale != scales[i]) t.localScale = scales[i];
            if (i > 0 && go.activeSelf != active[i]) go.SetActive(active[i]);
            if (go.layer != layers[i]) go.layer = layers[i];
            if (go.tag != tags[i]) go.tag = tags[i];
        }
        for (var i = 0; i < behaviours.Length; i++)
        {
            var b = behaviours[i];
            if (!b.IsDestroyed && b.enabled != enabledFlags[i]) b.enabled = enabledFlags[i];
        }
        for (var i = 0; i < renderers.Length; i++)
        {
            if (!renderers[i].IsDestroyed) renderers[i].color = colors[i];
        }
        for (var i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb.IsDestroyed) continue;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        for (var i = 0; i < agents.Length; i++)
        {
            if (!agents[i].IsDestroyed) agents[i].ResetState();
        }
        for (var i = 0; i < animators.Length; i++)
        {
            if (!animators[i].IsDestroyed) animators[i].ResetParameters();
        }
        for (var i = 0; i < parts.Length; i++) parts[i].OnRespawn();
        lives++;
    }

    protected override void OnDisable()
    {
        // switched off by the world's park (not by a parent: a pooled tree is a root), so it waits in its pool
        if (pool == null || transform.parent != null || gameObject.activeSelf) return;
        DropStrangers();
        pool.Parked(this);
    }

    // What was hung on the body in its life (a blood splash, a stuck effect) goes as it would have gone with the body.
    private void DropStrangers()
    {
        for (var i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            if (t.IsDestroyed || t.childCount <= childCounts[i]) continue;
            for (var c = t.childCount - 1; c >= 0; c--)
            {
                var child = t.GetChild(c);
                if (!own.Contains(child)) World.Current.Destroy(child.gameObject, 0f);
            }
        }
    }
}
