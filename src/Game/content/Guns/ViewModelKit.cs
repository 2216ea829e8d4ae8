using System.Collections.Concurrent;
using static DeadshotOps.Game.PlayerBuild;

namespace DeadshotOps.Game;

/// <summary>
/// Builds one view model from primitives. Parts are collected per moving node and per look, and each group becomes
/// a single merged mesh when <see cref="Bake"/> runs, so a whole gun draws in a handful of calls: its body, each part
/// that moves on its own (slide, pump, magazine, barrels), the hands (the rig's arm look, which the level recolours)
/// and any glow. Merged meshes are made once per run and shared by every later build of the same gun.
/// </summary>
internal sealed class ViewModelKit
{
    private static readonly ConcurrentDictionary<string, Mesh> Baked = new();

    private readonly struct Group
    {
        public readonly Transform node;
        public readonly Material material;
        public readonly List<CombineInstance> parts;

        public Group(Transform node, Material material)
        {
            this.node = node;
            this.material = material;
            parts = new List<CombineInstance>();
        }
    }

    private readonly List<Group> groups = new();
    private readonly string key;

    public readonly GameObject root;
    public readonly Transform model;
    public readonly Material arms;
    public readonly Material sleeves;

    public ViewModelKit(string name, Material arms, Material sleeves)
    {
        key = name;
        this.arms = arms;
        this.sleeves = sleeves;
        root = new GameObject(name) { layer = WeaponLayer };
        model = Node(GunModels.Model, root.transform, Vector3.Zero);
    }

    /// <summary>A node that moves on its own (animated by a clip or turned by the gun).</summary>
    public Transform Node(string name, Transform parent, Vector3 at, Vector3? euler = null) =>
        PlayerBuild.Node(name, parent, at, euler, WeaponLayer).transform;

    private Group For(Transform node, Material material)
    {
        for (var i = 0; i < groups.Count; i++)
        {
            if (ReferenceEquals(groups[i].node, node) && ReferenceEquals(groups[i].material, material)) return groups[i];
        }
        var g = new Group(node, material);
        groups.Add(g);
        return g;
    }

    private static Matrix4x4 Place(Vector3 at, Vector3 size, Vector3? euler, Vector3? pre = null)
    {
        var m = Matrix4x4.CreateScale(size);
        if (pre is { } p) m *= Matrix4x4.CreateFromQuaternion(Mathf.FromEuler(p));
        if (euler is { } e) m *= Matrix4x4.CreateFromQuaternion(Mathf.FromEuler(e));
        return m * Matrix4x4.CreateTranslation(at);
    }

    /// <summary>A painted part merged into its node's mesh.</summary>
    public void Add(Transform node, Mesh mesh, Color paint, Vector3 at, Vector3 size, Vector3? euler = null) =>
        For(node, GunLooks.Paint).parts.Add(new CombineInstance(mesh, Place(at, size, euler), paint));

    public void Box(Transform node, Color paint, Vector3 at, Vector3 size, Vector3? euler = null) =>
        Add(node, Mesh.Cube, paint, at, size, euler);

    /// <summary>A cylinder along the node's +Z (then turned by <paramref name="euler"/>).</summary>
    public void Tube(Transform node, Color paint, Vector3 at, float diameter, float length, Vector3? euler = null) =>
        For(node, GunLooks.Paint).parts.Add(new CombineInstance(Mesh.Cylinder, Place(at, new Vector3(diameter, length * 0.5f, diameter), euler, new Vector3(90f, 0f, 0f)), paint));

    /// <summary>A cylinder standing along the node's +Y.</summary>
    public void Post(Transform node, Color paint, Vector3 at, float diameter, float height, Vector3? euler = null) =>
        Add(node, Mesh.Cylinder, paint, at, new Vector3(diameter, height * 0.5f, diameter), euler);

    public void Ball(Transform node, Color paint, Vector3 at, Vector3 size, Vector3? euler = null) =>
        Add(node, Mesh.Sphere, paint, at, size, euler);

    /// <summary>A part in one of the shared looks (glows, glass), merged with the node's other parts of that look.</summary>
    public void Look(Transform node, Material look, Mesh mesh, Vector3 at, Vector3 size, Vector3? euler = null) =>
        For(node, look).parts.Add(new CombineInstance(mesh, Place(at, size, euler), Color.white));

    /// <summary>A hand in the rig's arm look.</summary>
    public void Hand(Transform node, Vector3 at, Vector3 size, Vector3? euler = null) =>
        For(node, arms).parts.Add(new CombineInstance(Mesh.Cube, Place(at, size, euler), Color.white));

    /// <summary>A forearm running out of the view, in the sleeve look.</summary>
    public void Forearm(Transform node, Vector3 at, Vector3? euler = null, float thickness = 0.07f, float length = 0.13f) =>
        For(node, sleeves).parts.Add(new CombineInstance(Mesh.Capsule, Place(at, new Vector3(thickness, length, thickness), euler), Color.white));

    // The rotation that turns the unit meshes' long axis (+Y) onto a direction.
    private static Quaternion AlongY(Vector3 dir)
    {
        var d = Mathf.Normalized(dir);
        var dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Mathf.Normalized(Vector3.Cross(Vector3.UnitY, d)), MathF.Acos(dot));
    }

    private static Matrix4x4 Between(Vector3 from, Vector3 to, float thickness, float lengthScale)
    {
        var length = Vector3.Distance(from, to);
        return Matrix4x4.CreateScale(new Vector3(thickness, length * lengthScale, thickness))
               * Matrix4x4.CreateFromQuaternion(AlongY(to - from))
               * Matrix4x4.CreateTranslation((from + to) * 0.5f);
    }

    /// <summary>A painted bar (a box) from one point to another.</summary>
    public void Bar(Transform node, Color paint, Vector3 from, Vector3 to, float thickness) =>
        For(node, GunLooks.Paint).parts.Add(new CombineInstance(Mesh.Cube, Between(from, to, thickness, 1f), paint));

    /// <summary>A forearm from the wrist back to the elbow (which may lie outside the view), in the sleeve look.</summary>
    public void Arm(Transform node, Vector3 wrist, Vector3 elbow, float thickness = 0.07f) =>
        For(node, sleeves).parts.Add(new CombineInstance(Mesh.Capsule, Between(wrist, elbow, thickness, 0.5f), Color.white));

    /// <summary>
    /// Iron sights: a rear notch (two posts either side of the sight line) and a front post whose top is the sight
    /// line, at height <paramref name="line"/>; the aiming pose puts the eye on that line.
    /// </summary>
    public void IronSights(Transform node, Color paint, float line, float rearZ, float frontZ, float rearBase, float frontBase)
    {
        const float post = 0.005f;
        const float gap = 0.009f;
        var rearH = line + 0.004f - rearBase;
        Box(node, paint, new Vector3(-(gap + post) * 0.5f, rearBase + rearH * 0.5f, rearZ), new Vector3(post, rearH, 0.006f));
        Box(node, paint, new Vector3((gap + post) * 0.5f, rearBase + rearH * 0.5f, rearZ), new Vector3(post, rearH, 0.006f));
        Box(node, paint, new Vector3(0f, rearBase + 0.002f, rearZ), new Vector3(gap + 2f * post, 0.004f, 0.006f));
        var frontH = line - frontBase;
        Box(node, paint, new Vector3(0f, frontBase + frontH * 0.5f, frontZ), new Vector3(0.004f, frontH, 0.006f));
    }

    /// <summary>
    /// An open sight: a rectangular frame around the sight line at height <paramref name="line"/>, with a glowing
    /// dot in its middle (the aiming pose centres it), standing on a base at <paramref name="baseY"/>.
    /// </summary>
    public void OpenSight(Transform node, Color paint, Material? dot, float line, float z, float baseY, float width = 0.034f, float height = 0.03f, float x = 0f)
    {
        const float t = 0.003f;
        var bottom = line - height * 0.5f;
        Box(node, paint, new Vector3(x, (baseY + bottom) * 0.5f, z), new Vector3(width, Math.Max(0.002f, bottom - baseY), 0.05f));
        Box(node, paint, new Vector3(x - (width - t) * 0.5f, line, z), new Vector3(t, height, 0.03f));
        Box(node, paint, new Vector3(x + (width - t) * 0.5f, line, z), new Vector3(t, height, 0.03f));
        Box(node, paint, new Vector3(x, line + (height - t) * 0.5f, z), new Vector3(width, t, 0.03f));
        if (dot != null) Look(node, dot, Mesh.Cube, new Vector3(x, line, z - 0.01f), new Vector3(0.0022f, 0.0022f, 0.001f));
    }

    /// <summary>
    /// The muzzle flash: crossed glowing blades facing forward, hidden until a shot (the gun spins it and shows it
    /// for 50 ms).
    /// </summary>
    public Transform Muzzle(Transform node, Vector3 at, float size)
    {
        var muzzle = Node("muzzle", node, at);
        var flash = PlayerMaterials.Flash;
        Look(muzzle, flash, Mesh.Sphere, new Vector3(0f, 0f, size * 0.25f), new Vector3(size * 0.45f, size * 0.45f, size * 0.9f));
        Look(muzzle, flash, Mesh.Cube, new Vector3(0f, 0f, size * 0.35f), new Vector3(size, size * 0.08f, size * 0.5f));
        Look(muzzle, flash, Mesh.Cube, new Vector3(0f, 0f, size * 0.35f), new Vector3(size * 0.08f, size, size * 0.5f));
        Look(muzzle, flash, Mesh.Cube, new Vector3(0f, 0f, size * 0.3f), new Vector3(size * 0.7f, size * 0.07f, size * 0.4f), new Vector3(0f, 0f, 45f));
        muzzle.gameObject.SetActive(false);
        return muzzle;
    }

    /// <summary>A puff of smoke at the muzzle, one particle per shot.</summary>
    public ParticleSystem Smoke(Transform node, Vector3 at, float size = 0.035f) => MuzzleSmoke(node, at, size);

    /// <summary>The muzzle's puff of smoke, for a view model built with or without a kit.</summary>
    public static ParticleSystem MuzzleSmoke(Transform node, Vector3 at, float size = 0.035f)
    {
        var go = PlayerBuild.Node("muzzleSmoke", node, at, null, WeaponLayer);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.rateOverTime = 0f;
        ps.startLifetime = 0.35f;
        ps.startSpeed = 0.25f;
        ps.startSize = size;
        ps.endSizeMultiplier = 3f;
        ps.startColor = new Color(0.8f, 0.8f, 0.78f, 0.35f);
        ps.endColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        ps.coneAngle = 12f;
        ps.maxParticles = 24;
        ps.simulationSpace = ParticleSpace.Local;
        return ps;
    }

    /// <summary>An empty marker (case port, projectile start).</summary>
    public Transform Marker(string name, Transform node, Vector3 at, Vector3? euler = null) => Node(name, node, at, euler);

    /// <summary>Turns every group into one renderer on its node; call once, after the last part.</summary>
    public void Bake()
    {
        var count = new Dictionary<Transform, int>();
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.parts.Count == 0) continue;
            count.TryGetValue(g.node, out var k);
            count[g.node] = k + 1;
            var meshKey = key + "/" + Path(g.node) + "/" + g.material.name;
            var parts = g.parts;
            var mesh = Baked.GetOrAdd(meshKey, _ => Mesh.Combine(parts, meshKey));
            // a node with several looks keeps one renderer per look on children of its own
            var host = k == 0 ? g.node.gameObject : PlayerBuild.Node(g.material.name, g.node, Vector3.Zero, null, WeaponLayer);
            var r = host.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = g.material;
        }
        groups.Clear();
        SetLayer(root, WeaponLayer);
    }

    private string Path(Transform t)
    {
        var s = t.name;
        for (var p = t.parent; p != null && p != root.transform; p = p.parent) s = p.name + "/" + s;
        return s;
    }
}
