using Jitter2.Collision.Shapes;

namespace DeadshotOps.Engine;

/// <summary>
/// Base of every collider. Tag and layer come from the object; the shape scales with the transform's lossy scale.
/// Enabled and active, it takes part in the simulation and in queries; disabled, deactivated or destroyed, it leaves
/// both, and the triggers it was inside see it exit.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool trigger;

    internal PhysicsSystem? system;
    internal PhysicsBody? body;
    // a kinematic body kept, shapes out of the world, while the collider is switched off: a pooled enemy's limb
    // comes back on the body it had instead of a new one
    internal PhysicsBody? kept;
    internal int keptIndex = -1;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal Rigidbody? boundRigidbody;
    internal int physicsId;
    internal bool bindQueued;
    internal int queryStamp;
    internal int queryIndex;
    private bool sizeWarned;

    /// <summary>A trigger reports overlaps (enter / stay / exit) and blocks nothing.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            system?.OnColliderChanged(this);
        }
    }

    /// <summary>The enabled rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody => body != null ? boundRigidbody : FindRigidbody();

    /// <summary>The world-space box around the collider.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The point on (or in) the collider nearest to <paramref name="position"/>; a point inside is returned as is.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>Casts a ray against this collider alone (triggers included).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (system == null || body == null) return false;
        system.EnsureReady();
        return system.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hitInfo);
    }

    internal Rigidbody? FindRigidbody()
    {
        if (this is CharacterController) return null;
        for (var t = transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.isActiveAndEnabled) return rb;
        }
        return null;
    }

    internal int Layer => gameObject.layer;

    protected internal override void OnEnable()
    {
        system ??= gameObject.World.GetSystem<PhysicsSystem>();
        system.AddCollider(this);
    }

    protected internal override void OnDisable() => system?.RemoveCollider(this, true, keep: true);

    protected internal override void OnDestroy() => system?.RemoveCollider(this, true);

    /// <summary>A size, centre or shape setting changed: rebuild the shape.</summary>
    private protected void ShapeChanged() => system?.OnColliderChanged(this);

    // ---- shape building, used by the physics system ----

    /// <summary>Adds this collider's shapes, sized for the given world scale, in the collider's body frame.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Resizes the built shapes in place for a new scale; false when they must be rebuilt.</summary>
    internal virtual bool TryResize(Vector3 scale) => false;

    /// <summary>The shape's centre in the object's local space.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>The shape's rotation relative to the object (a capsule along X or Z).</summary>
    internal virtual Quaternion LocalShapeRotation => Quaternion.Identity;

    /// <summary>Where the collider's own body sits in the world.</summary>
    internal virtual void GetBodyPose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        position = t.TransformPoint(LocalCenter);
        rotation = Quaternion.Normalize(t.rotation * LocalShapeRotation);
    }

    /// <summary>A usable size: bad or zero values are logged once and replaced by a tiny positive one.</summary>
    private protected float Positive(float value, string what)
    {
        if (float.IsFinite(value) && value > 1e-4f) return value;
        if (!sizeWarned)
        {
            sizeWarned = true;
            Debug.LogWarning(GetType().Name + " on '" + name + "' has an unusable " + what + " (" + value + "); using 0.0001.");
        }
        return 1e-4f;
    }

    private protected static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The axis-aligned box around an oriented box.</summary>
    private protected static Bounds OrientedBounds(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return new Bounds(center, e * 2f);
    }

    /// <summary>Nearest point of segment a-b to p.</summary>
    private protected static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}

/// <summary>One point where two colliders touch, as the receiving collider sees it.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    public Vector3 point { get; }

    /// <summary>Points away from the other collider, towards this one.</summary>
    public Vector3 normal { get; }

    /// <summary>Negative while the shapes overlap.</summary>
    public float separation { get; }

    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
}

/// <summary>What a collision callback receives: the other collider and how the two met.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] points;

    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint[] points)
    {
        collider = other;
        rigidbody = other.attachedRigidbody;
        this.relativeVelocity = relativeVelocity;
        this.points = points;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    /// <summary>The other rigid body's transform, or the other collider's when it has none.</summary>
    public Transform transform => rigidbody != null ? rigidbody.transform : collider.transform;

    public Rigidbody? rigidbody { get; }

    /// <summary>The other body's velocity relative to this one's, just before they met.</summary>
    public Vector3 relativeVelocity { get; }

    public ContactPoint[] contacts => points;

    public int contactCount => points.Length;

    public ContactPoint GetContact(int index) => points[index];
}
