namespace DeadshotOps.Game;

/// <summary>
/// Keeps the maps a level never switched on through a load of the same scene: a restart or the next level would
/// build all four maps again, with their pre-placed enemies and props, only to show one. A map nothing of which
/// ever woke stands exactly as its builder left it, so the new level takes it back where it would have built it
/// (its objects take the creation places a new build would) instead of building it. The map that was played is
/// built anew, as is everything on another scene's load.
/// </summary>
public sealed class LevelKeep : WorldSystem
{
    private sealed class KeptMap
    {
        public int mode;
        public MapRefs map = null!;
        public GameObject props = null!;
        public bool taken, contentsTaken;
    }

    private readonly List<KeptMap> built = new();
    private readonly List<KeptMap> kept = new();
    private int keptScene = -1;

    /// <summary>Off, every load builds every map (a test compares the two).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Maps kept through the last load and not taken back by the new level.</summary>
    public int KeptCount
    {
        get
        {
            var n = 0;
            foreach (var k in kept)
            {
                if (!k.contentsTaken) n++;
            }
            return n;
        }
    }

    /// <summary>The scene builder notes each map it built (or took back), with the parent of its props.</summary>
    public void Remember(int mode, MapRefs map, GameObject props)
    {
        foreach (var k in kept)
        {
            if (ReferenceEquals(k.map, map))
            {
                built.Add(k);
                return;
            }
        }
        built.Add(new KeptMap { mode = mode, map = map, props = props });
    }

    /// <summary>
    /// The kept map of <paramref name="mode"/>, its ground and buildings now the new scene's own as a build of
    /// them here would place them; its pre-placed enemies and props come with <see cref="TakeContents"/>. Null
    /// when there is none: build it.
    /// </summary>
    public MapRefs? TakeMap(int mode)
    {
        var k = Find(mode);
        if (k == null || k.taken || k.map.root.IsDestroyed || k.map.enemies.IsDestroyed || k.props.IsDestroyed) return null;
        k.taken = true;
        world.AdoptCarried(k.map.root);
        return k.map;
    }

    /// <summary>
    /// Puts a taken map's pre-placed enemies and props back under it, where and in the order the scene builder
    /// would add them now; false when the map was not kept (build them).
    /// </summary>
    public bool TakeContents(MapRefs map, out GameObject props)
    {
        props = null!;
        foreach (var k in kept)
        {
            if (!ReferenceEquals(k.map, map) || !k.taken || k.contentsTaken) continue;
            k.contentsTaken = true;
            var root = map.root.transform;
            map.enemies.transform.SetParent(root, true);
            world.AdoptCarried(map.enemies);
            k.props.transform.SetParent(root, true);
            // switched on again under the map that is still off: nothing wakes
            k.props.SetActive(true);
            world.AdoptCarried(k.props);
            props = k.props;
            return true;
        }
        return false;
    }

    private KeptMap? Find(int mode)
    {
        if (world.Scenes.activeScene.buildIndex != keptScene) return null;
        foreach (var k in kept)
        {
            if (k.mode == mode) return k;
        }
        return null;
    }

    protected override void OnSceneUnloading()
    {
        DropKept();
        if (Enabled)
        {
            foreach (var k in built)
            {
                var root = k.map.root;
                if (root == null || root.IsDestroyed || k.props.IsDestroyed || k.map.enemies == null || k.map.enemies.IsDestroyed) continue;
                if (!world.NeverWoke(root)) continue;
                // the enemies and the props leave the map while they are kept, so the map's own objects can be taken
                // back first, where the builder makes them, and these after, where it adds them
                k.props.SetActive(false);
                k.props.transform.SetParent(null, true);
                k.map.enemies.transform.SetParent(null, true);
                // one the load removes after all (on its way out already) leaves the others to be dropped
                world.CarryOverLoad(root);
                world.CarryOverLoad(k.map.enemies);
                world.CarryOverLoad(k.props);
                k.taken = false;
                k.contentsTaken = false;
                kept.Add(k);
            }
            keptScene = world.Scenes.activeScene.buildIndex;
        }
        built.Clear();
    }

    // What the new scene did not take back goes.
    protected override void OnSceneBuilt() => DropKept();

    private void DropKept()
    {
        foreach (var k in kept)
        {
            if (k.contentsTaken) continue;
            if (!k.taken) world.Destroy(k.map.root, 0f);
            world.Destroy(k.map.enemies, 0f);
            world.Destroy(k.props, 0f);
        }
        kept.Clear();
    }

    protected override void OnWorldDisposed()
    {
        built.Clear();
        kept.Clear();
    }
}
