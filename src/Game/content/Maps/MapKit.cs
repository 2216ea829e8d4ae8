namespace DeadshotOps.Game;

/// <summary>What kind of pickup a map places at a point.</summary>
public enum MapPickup { Health, Ammo, Grenade, Cash }

/// <summary>One built map and the parts the level controller is wired to.</summary>
public sealed class MapRefs
{
    public GameObject root = null!;
    public SkyMaterial sky = null!;

    /// <summary>Parent of the five start points (modes 0 to 2).</summary>
    public Transform starts = null!;

    /// <summary>The single start point of mode 3 (the first start point on the other maps).</summary>
    public GameObject singleStart = null!;

    public SpawnPointsGetter spawns = null!;

    /// <summary>The map's pre-placed enemies, switched on at set-up.</summary>
    public GameObject enemies = null!;

    /// <summary>Where pickups go, with their kind.</summary>
    public readonly List<(Vector3 position, MapPickup kind)> pickups = new();

    /// <summary>Where explosive props stand.</summary>
    public readonly List<Vector3> explosives = new();

    public MapAtmosphere atmosphere = null!;

    /// <summary>Where the pre-placed enemies stand, and whether they are soldiers (else zombies).</summary>
    public readonly List<(Vector3 position, float yaw, bool soldier)> guards = new();
}

/// <summary>
/// Builds a map from boxes and cylinders: static level geometry with colliders and surface tags, and the
/// footprints of everything solid so start and spawn points can be kept on open, walkable ground.
/// </summary>
public sealed class MapBuilder
{
    /// <summary>Half the playable square: the maps are 120 × 120 units inside their boundary.</summary>
    public const float Half = 60f;

    private readonly List<(float minX, float minZ, float maxX, float maxZ)> footprints = new();

    public MapBuilder(string name)
    {
        root = new GameObject(name);
        root.SetActive(false);
        refs.root = root;
    }

    public readonly GameObject root;
    public readonly MapRefs refs = new();

    public Transform transform => root.transform;

    // ---- geometry ----

    /// <summary>A static box with its collider; <paramref name="yaw"/> turns it about the vertical.</summary>
    public GameObject Box(string name, Vector3 center, Vector3 size, Material material, string surface, float yaw = 0f,
        Transform? parent = null, Color? tint = null, bool solid = true)
    {
        var go = Solid(name, center, size, material, surface, yaw, parent, Mesh.Cube, tint);
        if (solid)
        {
            go.AddComponent<BoxCollider>();
            Footprint(center, size, yaw);
        }
        return go;
    }

    /// <summary>A static upright cylinder (posts, tanks, barrels); its collider is the box around it.</summary>
    public GameObject Cylinder(string name, Vector3 baseCenter, float radius, float height, Material material, string surface,
        Transform? parent = null, Color? tint = null)
    {
        var size = new Vector3(radius * 2f, height, radius * 2f);
        var center = baseCenter + new Vector3(0f, height * 0.5f, 0f);
        // the built-in cylinder is 2 tall
        var go = Solid(name, center, new Vector3(size.X, height * 0.5f, size.Z), material, surface, 0f, parent, Mesh.Cylinder, tint);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 2f, 1f);
        Footprint(center, size, 0f);
        return go;
    }

    /// <summary>Something to look at that blocks nothing (lamp heads, markings, water surfaces).</summary>
    public GameObject Decor(string name, Vector3 center, Vector3 size, Material material, float yaw = 0f, Transform? parent = null,
        Mesh? mesh = null, Color? tint = null)
    {
        var go = Solid(name, center, size, material, SurfaceTags.NoDecal, yaw, parent, mesh ?? Mesh.Cube, tint);
        return go;
    }

    private GameObject Solid(string name, Vector3 center, Vector3 size, Material material, string surface, float yaw, Transform? parent,
        Mesh mesh, Color? tint)
    {
        var go = new GameObject(name, parent ?? root.transform) { tag = surface };
        go.transform.SetLocalPositionAndRotation(center, Mathf.Euler(0f, yaw, 0f));
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        if (tint.HasValue) r.color = tint.Value;
        r.isStatic = true;
        return go;
    }

    private void Footprint(Vector3 center, Vector3 size, float yaw)
    {
        // only what reaches into walking height blocks a point on the ground
        if (center.Y - size.Y * 0.5f > 2.2f || center.Y + size.Y * 0.5f < 0.3f) return;
        var rad = yaw * MathF.PI / 180f;
        var c = MathF.Abs(MathF.Cos(rad));
        var s = MathF.Abs(MathF.Sin(rad));
        var hx = (size.X * c + size.Z * s) * 0.5f;
        var hz = (size.X * s + size.Z * c) * 0.5f;
        footprints.Add((center.X - hx, center.Z - hz, center.X + hx, center.Z + hz));
    }

    /// <summary>The ground slab (top at y = 0) and the boundary walls round the playable square.</summary>
    public void GroundAndBounds(Material ground, string groundSurface, Material wall, string wallSurface, float wallHeight, Color? wallTint = null)
    {
        Box("Ground", new Vector3(0f, -0.25f, 0f), new Vector3(Half * 2f + 4f, 0.5f, Half * 2f + 4f), ground, groundSurface);
        footprints.Clear();
        var y = wallHeight * 0.5f;
        Box("BoundN", new Vector3(0f, y, Half + 1f), new Vector3(Half * 2f + 4f, wallHeight, 2f), wall, wallSurface, tint: wallTint);
        Box("BoundS", new Vector3(0f, y, -Half - 1f), new Vector3(Half * 2f + 4f, wallHeight, 2f), wall, wallSurface, tint: wallTint);
        Box("BoundE", new Vector3(Half + 1f, y, 0f), new Vector3(2f, wallHeight, Half * 2f + 4f), wall, wallSurface, tint: wallTint);
        Box("BoundW", new Vector3(-Half - 1f, y, 0f), new Vector3(2f, wallHeight, Half * 2f + 4f), wall, wallSurface, tint: wallTint);
    }

    /// <summary>True when a body standing at (x, z) keeps <paramref name="clearance"/> from every solid and the boundary.</summary>
    public bool IsOpen(float x, float z, float clearance)
    {
        if (MathF.Abs(x) > Half - clearance || MathF.Abs(z) > Half - clearance) return false;
        foreach (var f in footprints)
        {
            if (x > f.minX - clearance && x < f.maxX + clearance && z > f.minZ - clearance && z < f.maxZ + clearance) return false;
        }
        return true;
    }

    // ---- common props ----

    public static Material Mat(string name, Color color, SurfacePattern pattern = SurfacePattern.None, float scale = 1f, Color? second = null) =>
        new(name, color) { pattern = pattern, patternScale = scale, patternColor = second ?? color * 0.75f };

    /// <summary>A shipping container, 12 × 2.6 × 2.5, its floor at <paramref name="baseY"/>.</summary>
    public GameObject Container(Vector3 center, float baseY, float yaw, Material material, Color tint) =>
        Box("Container", new Vector3(center.X, baseY + 1.3f, center.Z), new Vector3(12f, 2.6f, 2.5f), material, SurfaceTags.Metal, yaw, tint: tint);

    /// <summary>A stack of wooden crates: <paramref name="count"/> side by side, every other one with one on top.</summary>
    public void Crates(Vector3 at, int count, float yaw, Material material)
    {
        var rad = yaw * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(rad), 0f, -MathF.Sin(rad));
        for (var i = 0; i < count; i++)
        {
            var p = at + dir * (i * 1.7f);
            Box("Crate", p + new Vector3(0f, 0.8f, 0f), new Vector3(1.6f, 1.6f, 1.6f), material, SurfaceTags.Wood, yaw);
            if (i % 2 == 0) Box("Crate", p + new Vector3(0f, 2.4f, 0f), new Vector3(1.6f, 1.6f, 1.6f), material, SurfaceTags.Wood, yaw + 12f);
        }
    }

    /// <summary>A low wall of sandbags along a line: soft cover that takes no bullet holes.</summary>
    public void Sandbags(Vector3 from, Vector3 to, Material material)
    {
        var d = to - from;
        var len = d.Length();
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        Box("Sandbags", (from + to) * 0.5f + new Vector3(0f, 0.55f, 0f), new Vector3(1f, 1.1f, len), material, SurfaceTags.NoDecal, yaw);
        Decor("SandbagsTop", (from + to) * 0.5f + new Vector3(0f, 1.2f, 0f), new Vector3(0.8f, 0.2f, len * 0.96f), material, yaw);
    }

    // ---- climbing, props and markers ----

    /// <summary>
    /// A ladder against a face, from the ground up to <paramref name="height"/>, facing along <paramref name="yaw"/>
    /// (a climber looks the other way, at the rungs): rails and rungs, a trigger volume and its two end markers.
    /// </summary>
    public GameObject Ladder(string name, Vector3 foot, float height, float yaw, Material material)
    {
        var ladder = new GameObject(name, root.transform);
        ladder.transform.SetLocalPositionAndRotation(foot, Mathf.Euler(0f, yaw, 0f));
        var t = ladder.transform;
        Decor("RailL", new Vector3(-0.35f, height * 0.5f, 0f), new Vector3(0.08f, height, 0.08f), material, 0f, t);
        Decor("RailR", new Vector3(0.35f, height * 0.5f, 0f), new Vector3(0.08f, height, 0.08f), material, 0f, t);
        for (var y = 0.3f; y < height; y += 0.35f) Decor("Rung", new Vector3(0f, y, 0f), new Vector3(0.7f, 0.05f, 0.05f), material, 0f, t);
        var volume = new GameObject("Volume", t);
        volume.transform.localPosition = new Vector3(0f, height * 0.5f + 0.5f, 0.45f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.size = new Vector3(1f, height + 1f, 0.9f);
        trigger.isTrigger = true;
        var bottom = new GameObject("ladderBottom", t);
        bottom.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        var top = new GameObject("ladderTop", t);
        top.transform.localPosition = new Vector3(0f, height + 0.8f, 0.5f);
        var climb = volume.AddComponent<Ladder>();
        climb.ladderTop = top.transform;
        climb.ladderBottom = bottom.transform;
        return ladder;
    }

    public void Pickup(Vector3 position, MapPickup kind) => refs.pickups.Add((position, kind));

    /// <summary>An explosive prop stands here: a solid barrel that points keep clear of.</summary>
    public void Explosive(Vector3 position)
    {
        refs.explosives.Add(position);
        Footprint(position + new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 1.2f, 0.8f), 0f);
    }

    public void Guard(Vector3 position, float yaw, bool soldier) => refs.guards.Add((position, yaw, soldier));


    /// <summary>Five start points (facing <paramref name="yaw"/>) under one parent; the first is also the single start.</summary>
    public void Starts(float yaw, params Vector3[] points)
    {
        var parent = new GameObject("PlayerPositions", root.transform);
        for (var i = 0; i < points.Length; i++)
        {
            var s = new GameObject("Start" + i, parent.transform);
            s.transform.SetLocalPositionAndRotation(points[i], Mathf.Euler(0f, yaw, 0f));
        }
        refs.starts = parent.transform;
        refs.singleStart = parent.transform.GetChild(0).gameObject;
    }

    /// <summary>
    /// Spawn points on a grid over a region, keeping only those on open ground (at least
    /// <paramref name="clearance"/> from any solid), each nudged by a fixed jitter so the grid does not show.
    /// </summary>
    public void SpawnGrid(float minX, float minZ, float maxX, float maxZ, float step, float clearance = 1.2f)
    {
        var parent = SpawnRoot();
        var i = 0;
        for (var z = minZ; z <= maxZ + 1e-3f; z += step)
        {
            for (var x = minX; x <= maxX + 1e-3f; x += step)
            {
                // fixed jitter from the cell index: the same map every time
                var jx = ((i * 37) % 11 - 5) * 0.12f * step / 5f;
                var jz = ((i * 53) % 13 - 6) * 0.1f * step / 6f;
                i++;
                var px = x + jx;
                var pz = z + jz;
                if (!IsOpen(px, pz, clearance)) continue;
                var p = new GameObject("SpawnPoint", parent);
                p.transform.localPosition = new Vector3(px, 0.05f, pz);
            }
        }
    }

    private Transform SpawnRoot()
    {
        if (refs.spawns != null) return refs.spawns.transform;
        var go = new GameObject("SpawnPoints", root.transform);
        refs.spawns = go.AddComponent<SpawnPointsGetter>();
        refs.spawns.minRange = GameManager.SpawnMinDistance;
        refs.spawns.maxRange = GameManager.SpawnMaxDistance;
        return go.transform;
    }

    /// <summary>The directional light of the map and its atmosphere.</summary>
    public void Atmosphere(SkyMaterial sky, Vector3 sunEuler, Color sunColor, float intensity, Color ambient, Color fogColor, float fogDensity)
    {
        refs.sky = sky;
        var sun = new GameObject("Sun", root.transform);
        sun.transform.rotation = Mathf.Euler(sunEuler.X, sunEuler.Y, sunEuler.Z);
        var light = sun.AddComponent<Light>();
        light.color = sunColor;
        light.intensity = intensity;
        var a = root.AddComponent<MapAtmosphere>();
        a.ambientLight = ambient;
        a.fogColor = fogColor;
        a.fogDensity = fogDensity;
        a.fog = fogDensity > 0f;
        refs.atmosphere = a;
    }
}
