using System.Collections.Concurrent;

namespace DeadshotOps.Game;

/// <summary>The joints of a built humanoid, each a pivot whose local rotation the pose driver sets.</summary>
internal sealed class HumanoidRig
{
    public required GameObject root;

    /// <summary>Carries the whole visible body; the brains turn it to face the player (their LookAter).</summary>
    public required Transform body;

    public required Transform hips;
    public required Transform torso;
    public required Transform head;
    public required Transform upperArmL;
    public required Transform upperArmR;
    public required Transform forearmL;
    public required Transform forearmR;
    public required Transform thighL;
    public required Transform thighR;
    public required Transform shinL;
    public required Transform shinR;

    /// <summary>The ten hit pieces in a fixed order (see <see cref="Humanoid.Pieces"/>).</summary>
    public Transform[] Pieces => new[] { torso, head, upperArmL, upperArmR, forearmL, forearmR, thighL, thighR, shinL, shinR };
}

/// <summary>The shape of one hit piece of the body, in its joint's space.</summary>
internal readonly record struct PieceShape(string name, PieceKind kind, Vector3 center, Vector3 size, float factor, string tag);

internal enum PieceKind { Box, Sphere, Capsule }

/// <summary>
/// Humanoids made of primitives: a skeleton of pivots at the joints (feet at the origin, facing +Z), the hit
/// pieces' shapes, and the two ways of fitting them out: a live body (kinematic colliders that follow the animated
/// joints, one <see cref="BodyPartsDamage"/> each) and a ragdoll (loose rigid bodies held together by
/// <see cref="RagdollBody"/>).
/// </summary>
internal static class Humanoid
{
    public const float HipHeight = 0.9f;
    public const float ShoulderHeight = 1.44f;
    public const float ShoulderWidth = 0.25f;
    public const float HipWidth = 0.1f;
    public const float UpperArm = 0.29f;
    public const float Thigh = 0.43f;

    /// <summary>The head's trigger volume: a little wider than the head, clear of the shoulders.</summary>
    public const float HeadTriggerRadius = 0.17f;

    public static readonly int EnemyLayer = LayerMask.NameToLayer("Enemy");
    public static readonly int HeadLayer = LayerMask.NameToLayer("HeadShotNow");
    public static readonly int HeadDoneLayer = LayerMask.NameToLayer("HeadShotDone");
    public static readonly int RagdollLayer = LayerMask.NameToLayer("Ragdoll");

    // Limbs are worth less than the torso; the head dies only to the head-shot bullet (its factor is for touches).
    private const float TorsoFactor = 1f;
    private const float UpperLimbFactor = 0.5f;
    private const float LowerLimbFactor = 0.35f;

    /// <summary>The hit pieces in the order of <see cref="HumanoidRig.Pieces"/>.</summary>
    public static readonly PieceShape[] Pieces =
    {
        new("Torso", PieceKind.Box, new Vector3(0f, 0.28f, 0f), new Vector3(0.4f, 0.64f, 0.24f), TorsoFactor, "Body"),
        new("Head", PieceKind.Sphere, new Vector3(0f, 0.16f, 0f), new Vector3(0.24f), 1f, "Head"),
        new("UpperArmL", PieceKind.Capsule, new Vector3(0f, -0.145f, 0f), new Vector3(0.11f, 0.3f, 0.11f), UpperLimbFactor, "flesh"),
        new("UpperArmR", PieceKind.Capsule, new Vector3(0f, -0.145f, 0f), new Vector3(0.11f, 0.3f, 0.11f), UpperLimbFactor, "flesh"),
        new("ForearmL", PieceKind.Capsule, new Vector3(0f, -0.16f, 0f), new Vector3(0.1f, 0.34f, 0.1f), LowerLimbFactor, "flesh"),
        new("ForearmR", PieceKind.Capsule, new Vector3(0f, -0.16f, 0f), new Vector3(0.1f, 0.34f, 0.1f), LowerLimbFactor, "flesh"),
        // thighs end at the hip joint: the soldier's sight ray from one unit up passes above them
        new("ThighL", PieceKind.Capsule, new Vector3(0f, -0.215f, 0f), new Vector3(0.15f, 0.43f, 0.15f), UpperLimbFactor, "flesh"),
        new("ThighR", PieceKind.Capsule, new Vector3(0f, -0.215f, 0f), new Vector3(0.15f, 0.43f, 0.15f), UpperLimbFactor, "flesh"),
        new("ShinL", PieceKind.Capsule, new Vector3(0f, -0.22f, 0f), new Vector3(0.12f, 0.44f, 0.12f), LowerLimbFactor, "flesh"),
        new("ShinR", PieceKind.Capsule, new Vector3(0f, -0.22f, 0f), new Vector3(0.12f, 0.44f, 0.12f), LowerLimbFactor, "flesh"),
    };

    /// <summary>Which piece each piece hangs from in the ragdoll (-1: none).</summary>
    public static readonly int[] ParentPiece = { -1, 0, 0, 0, 2, 3, 0, 0, 6, 7 };

    /// <summary>A bare skeleton under <paramref name="root"/>: pivots only, standing, arms down.</summary>
    public static HumanoidRig Skeleton(GameObject root)
    {
        var body = Node("Body", root.transform, Vector3.Zero);
        var hips = Node("Hips", body, new Vector3(0f, HipHeight, 0f));
        var torso = Node("Torso", hips, Vector3.Zero);
        var head = Node("Head", torso, new Vector3(0f, 0.62f, 0f));
        var armL = Node("UpperArmL", torso, new Vector3(-ShoulderWidth, ShoulderHeight - HipHeight, 0f));
        var armR = Node("UpperArmR", torso, new Vector3(ShoulderWidth, ShoulderHeight - HipHeight, 0f));
        var foreL = Node("ForearmL", armL, new Vector3(0f, -UpperArm, 0f));
        var foreR = Node("ForearmR", armR, new Vector3(0f, -UpperArm, 0f));
        var thighL = Node("ThighL", hips, new Vector3(-HipWidth, 0f, 0f));
        var thighR = Node("ThighR", hips, new Vector3(HipWidth, 0f, 0f));
        var shinL = Node("ShinL", thighL, new Vector3(0f, -Thigh, 0f));
        var shinR = Node("ShinR", thighR, new Vector3(0f, -Thigh, 0f));
        return new HumanoidRig
        {
            root = root,
            body = body,
            hips = hips,
            torso = torso,
            head = head,
            upperArmL = armL,
            upperArmR = armR,
            forearmL = foreL,
            forearmR = foreR,
            thighL = thighL,
            thighR = thighR,
            shinL = shinL,
            shinR = shinR,
        };
    }

    /// <summary>
    /// Makes the rig's pieces hit volumes: a kinematic body each (so a hit names the piece itself), a collider, a
    /// <see cref="BodyPartsDamage"/>; the head also gets its trigger volume for the head-shot bullet.
    /// </summary>
    public static void MakeHittable(HumanoidRig rig)
    {
        // the head's trigger is for the head-shot bullet, not for the enemy's own limbs or its neighbours'
        Physics.IgnoreLayerCollision(HeadLayer, EnemyLayer);
        Physics.IgnoreLayerCollision(HeadDoneLayer, EnemyLayer);
        var pieces = rig.Pieces;
        for (var i = 0; i < pieces.Length; i++)
        {
            var shape = Pieces[i];
            var go = pieces[i].gameObject;
            go.tag = shape.tag;
            go.layer = shape.tag == "Head" ? HeadLayer : EnemyLayer;
            AddCollider(go, shape, false);
            if (shape.tag == "Head")
            {
                var catcher = go.AddComponent<SphereCollider>();
                catcher.center = shape.center;
                catcher.radius = HeadTriggerRadius;
                catcher.isTrigger = true;
            }
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<BodyPartsDamage>().DamageMultiplayer = shape.factor;
        }
    }

    public static Collider AddCollider(GameObject go, in PieceShape shape, bool centred)
    {
        var center = centred ? Vector3.Zero : shape.center;
        switch (shape.kind)
        {
            case PieceKind.Box:
                var box = go.AddComponent<BoxCollider>();
                box.center = center;
                box.size = shape.size;
                return box;
            case PieceKind.Sphere:
                var sphere = go.AddComponent<SphereCollider>();
                sphere.center = center;
                sphere.radius = shape.size.X * 0.5f;
                return sphere;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.center = center;
                capsule.radius = shape.size.X * 0.5f;
                capsule.height = shape.size.Y;
                return capsule;
        }
    }

    /// <summary>A pose driver for the rig, reading the animator on its root.</summary>
    public static HumanoidPose Pose(HumanoidRig rig, HumanoidStyle style)
    {
        var pose = rig.root.AddComponent<HumanoidPose>();
        pose.style = style;
        pose.body = rig.body;
        pose.hips = rig.hips;
        pose.torso = rig.torso;
        pose.head = rig.head;
        pose.upperArmL = rig.upperArmL;
        pose.upperArmR = rig.upperArmR;
        pose.forearmL = rig.forearmL;
        pose.forearmR = rig.forearmR;
        pose.thighL = rig.thighL;
        pose.thighR = rig.thighR;
        pose.shinL = rig.shinL;
        pose.shinR = rig.shinR;
        return pose;
    }

    public static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>A drawn primitive under a joint (no collider); <paramref name="size"/> is the unit mesh's scale.</summary>
    public static MeshRenderer Look(Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 size, Vector3? euler = null)
    {
        var go = new GameObject("look", parent);
        go.transform.localPosition = position;
        go.transform.localScale = size;
        if (euler is { } e) go.transform.localEulerAngles = e;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    /// <summary>A capsule of a given length and diameter along the joint's Y axis.</summary>
    public static MeshRenderer Limb(Transform parent, Material material, float top, float length, float diameter, float depth = -1f) =>
        Look(parent, Mesh.Capsule, material, new Vector3(0f, top - length * 0.5f, 0f),
            new Vector3(diameter, length * 0.5f, depth > 0f ? depth : diameter));
}

/// <summary>One drawn primitive of a look: a shared mesh placed in its joint's space.</summary>
internal readonly record struct LookPart(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 size)
{
    /// <summary>The placement as a transform with these local values would make it.</summary>
    public Matrix4x4 local => Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}

/// <summary>
/// A humanoid's drawn parts, gathered per joint and material and built as one renderer each: a soldier is some
/// forty primitives but half as many renderers and transforms. Every build of a look gets the very same merged
/// meshes, so a crowd still draws in one instanced call per merged piece; a part alone on its joint in its
/// material keeps its shared primitive (and its batch with every other such part).
/// </summary>
internal sealed class LookSet
{
    // merged geometry by the parts it was made of: every soldier's torso is the same mesh
    private static readonly ConcurrentDictionary<PartsKey, Mesh> merged = new();

    private readonly List<Group> groups = new();

    private sealed class Group(Transform joint, Material material)
    {
        public readonly Transform joint = joint;
        public readonly Material material = material;
        public readonly List<LookPart> parts = new();
    }

    /// <summary>A primitive under a joint; <paramref name="size"/> is the unit mesh's scale (as <see cref="Humanoid.Look"/>).</summary>
    public void Add(Transform joint, Mesh mesh, Material material, Vector3 position, Vector3 size, Vector3? euler = null)
    {
        var rotation = euler is { } e ? Mathf.FromEuler(e) : Quaternion.Identity;
        GroupOf(joint, material).parts.Add(new LookPart(mesh, position, rotation, size));
    }

    /// <summary>
    /// A capsule of a given length and diameter along the joint's Y axis (as <see cref="Humanoid.Limb"/>), with the
    /// primitive's outline but half its rings in the ends, which sit inside the next limb or the body: a crowd up
    /// close is mostly limbs, and half its triangles were in ends nobody sees.
    /// </summary>
    public void Limb(Transform joint, Material material, float top, float length, float diameter, float depth = -1f) =>
        Add(joint, LimbCapsule, material, new Vector3(0f, top - length * 0.5f, 0f),
            new Vector3(diameter, length * 0.5f, depth > 0f ? depth : diameter));

    private static readonly Lazy<Mesh> limbCapsule = new(() =>
    {
        var m = MeshBuilder.Capsule("Limb", 0.5f, 2f, 12, 3);
        // far off it is the primitive capsule's stand-ins: those have few rings already
        m.lowDetail = Mesh.Capsule.lowDetail;
        m.detailRadius = Mesh.Capsule.detailRadius;
        m.detailAxes = Mesh.Capsule.detailAxes;
        m.MarkReadOnly();
        return m;
    });

    /// <summary>The capsule every limb is made of, shared so limbs alone on their joint still batch together.</summary>
    internal static Mesh LimbCapsule => limbCapsule.Value;

    /// <summary>Makes the renderers, in the order their joint and material first came, and forgets the parts.</summary>
    public void Build()
    {
        foreach (var g in groups)
        {
            var go = new GameObject("look", g.joint);
            var r = go.AddComponent<MeshRenderer>();
            if (g.parts.Count == 1)
            {
                // placed exactly as a lone primitive always was
                var only = g.parts[0];
                go.transform.SetLocalPositionAndRotation(only.position, only.rotation);
                go.transform.localScale = only.size;
                r.mesh = only.mesh;
            }
            else r.mesh = Merged(g.parts, g.material.name + " " + g.joint.name);
            r.material = g.material;
        }
        groups.Clear();
    }

    /// <summary>The one mesh of these parts in their joint's space, made on first use; with a coarse stand-in when any part has one.</summary>
    internal static Mesh Merged(List<LookPart> parts, string name)
    {
        var key = new PartsKey(parts.ToArray());
        if (merged.TryGetValue(key, out var mesh)) return mesh;
        return merged.GetOrAdd(key, k => Combine(k.parts, name));
    }

    private static Mesh Combine(LookPart[] parts, string name)
    {
        var mesh = Level(parts, name, 0);
        // the stand-ins, made of the parts' own, as long as any part has one that far down
        var coarser = mesh;
        for (var level = 1; level <= 2 && parts.Any(p => StandIn(p.mesh, level) != StandIn(p.mesh, level - 1)); level++)
        {
            var next = Level(parts, name + (level == 1 ? " (coarse)" : " (tiny)"), level);
            coarser.lowDetail = next;
            coarser = next;
        }
        // each level picks its stand-in by its largest part that has one (the others look the same at every level),
        // measured as that part alone was when it picked its own: by its round outline
        // (a piece with no stand-ins keeps its largest part's, for what it is worth)
        float largest = 0f, largestRound = 0f;
        foreach (var p in parts)
        {
            var r = p.mesh.DetailRadiusIn(p.local);
            largest = MathF.Max(largest, r);
            if (p.mesh.lowDetail != null) largestRound = MathF.Max(largestRound, r);
        }
        if (largestRound > 0f) largest = largestRound;
        for (var m = mesh; m != null; m = m.lowDetail)
        {
            m.detailRadius = largest;
            m.MarkReadOnly();
        }
        return mesh;
    }

    /// <summary>The mesh a part draws with at a level of detail: its own stand-in that far down, or the last it has.</summary>
    private static Mesh StandIn(Mesh mesh, int level)
    {
        var m = mesh;
        for (var i = 0; i < level && m.lowDetail != null; i++) m = m.lowDetail;
        return m;
    }

    private static Mesh Level(LookPart[] parts, string name, int level)
    {
        var placed = new CombineInstance[parts.Length];
        for (var i = 0; i < parts.Length; i++) placed[i] = new CombineInstance(StandIn(parts[i].mesh, level), parts[i].local, Color.white);
        return Plain(Mesh.Combine(placed, name));
    }

    // white vertex colours are what no colours draw as: one attribute less for every vertex
    private static Mesh Plain(Mesh m)
    {
        m.colors = Array.Empty<Color>();
        return m;
    }

    private Group GroupOf(Transform joint, Material material)
    {
        foreach (var g in groups)
        {
            if (ReferenceEquals(g.joint, joint) && ReferenceEquals(g.material, material)) return g;
        }
        var added = new Group(joint, material);
        groups.Add(added);
        return added;
    }

    private sealed class PartsKey : IEquatable<PartsKey>
    {
        public readonly LookPart[] parts;
        private readonly int hash;

        public PartsKey(LookPart[] parts)
        {
            this.parts = parts;
            var h = new HashCode();
            foreach (var p in parts) h.Add(p);
            hash = h.ToHashCode();
        }

        public bool Equals(PartsKey? other) => other != null && hash == other.hash && parts.AsSpan().SequenceEqual(other.parts);
        public override bool Equals(object? obj) => Equals(obj as PartsKey);
        public override int GetHashCode() => hash;
    }
}
