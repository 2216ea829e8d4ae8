using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DeadshotOps.Engine;

/// <summary>A Jitter shape that knows which collider it was built for (filters and queries go shape → collider).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>Where the <see cref="RayTree"/> keeps this shape since its last build (-1: not there).</summary>
    int RaySlot { get; set; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;

    public int RaySlot { get; set; } = -1;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;

    public int RaySlot { get; set; } = -1;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;

    public int RaySlot { get; set; } = -1;

    /// <summary>
    /// Exact ray test (Jitter's general one iterates): the first entry into the side of the cylinder or either
    /// end ball. Like Jitter's own tests, a ray starting inside reports distance 0 and no normal.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        var r = Radius;
        var h = Length * 0.5f;
        var r2 = r * r;
        Vector3 o = origin;
        Vector3 d = direction;

        var axisY = Math.Clamp(o.Y, -h, h);
        var fromAxis = o - new Vector3(0f, axisY, 0f);
        if (fromAxis.LengthSquared() <= r2)
        {
            lambda = 0f;
            return true;
        }

        var best = float.MaxValue;
        var bestNormal = Vector3.Zero;

        // the side of the cylinder
        var a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            var b = o.X * d.X + o.Z * d.Z;
            var c = o.X * o.X + o.Z * o.Z - r2;
            var disc = b * b - a * c;
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f)
                {
                    var y = o.Y + t * d.Y;
                    if (y >= -h && y <= h)
                    {
                        best = t;
                        bestNormal = new Vector3(o.X + t * d.X, 0f, o.Z + t * d.Z) / r;
                    }
                }
            }
        }

        // the two end balls
        var dd = d.LengthSquared();
        for (var end = -1; end <= 1; end += 2)
        {
            var center = new Vector3(0f, end * h, 0f);
            var oc = o - center;
            var b = Vector3.Dot(oc, d);
            var c = oc.LengthSquared() - r2;
            var disc = b * b - dd * c;
            if (disc < 0f) continue;
            var t = (-b - MathF.Sqrt(disc)) / dd;
            if (t < 0f || t >= best) continue;
            best = t;
            bestNormal = (oc + d * t) / r;
        }

        if (best == float.MaxValue) return false;
        lambda = best;
        normal = bestNormal;
        return true;
    }
}

/// <summary>A collider's shape placed inside a compound (a child collider of a dynamic rigid body).</summary>
internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;

    public int RaySlot { get; set; } = -1;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    public int RaySlot { get; set; } = -1;
}

internal enum BodyKind
{
    /// <summary>No rigid body: follows its transform by teleporting.</summary>
    Static,
    /// <summary>A kinematic rigid body's collider: driven by velocity towards its transform each step.</summary>
    Kinematic,
    /// <summary>A character body: kinematic, moved by its own sweeps.</summary>
    Character,
    /// <summary>A simulated rigid body with every collider under it as a compound.</summary>
    Dynamic,
}

/// <summary>One Jitter body and what drives it.</summary>
internal sealed class PhysicsBody
{
    public int id;
    public readonly BodyKind kind;
    public readonly RigidBody jb;
    /// <summary>Whose pose the body takes: the collider's object for single bodies, the rigid body's for dynamic ones.</summary>
    public readonly Transform transform;
    /// <summary>The one collider of a static, kinematic or character body.</summary>
    public readonly Collider? single;
    public readonly Rigidbody? rigidbody;
    /// <summary>Colliders of a dynamic compound.</summary>
    public readonly List<Collider> colliders = new(1);
    public int listIndex;

    // what was last applied from (or written to) the transform
    public Matrix4x4 syncedMatrix;
    public int syncedVersion;
    public int stepVersion;
    public Vector3 syncedScale;
    public Vector3 writtenPosition;
    public Quaternion writtenRotation;

    // the body pose worked out at transform version poseVersion (by a query's sync or the step), so the step does
    // not work it out again
    public Vector3 posePosition;
    public Quaternion poseRotation;
    public int poseVersion = int.MinValue;

    // kinematic drive: the pose at the end of the last step
    public Vector3 stepPosition;
    public Quaternion stepRotation;
    public bool driven;

    public Vector3 preStepVelocity;
    public bool massDirty;

    /// <summary>A single body built for a trigger (fixed for the body's life: a flag change rebuilds it).</summary>
    public bool trigger;

    public PhysicsBody(int id, BodyKind kind, RigidBody jb, Transform transform, Collider? single, Rigidbody? rigidbody)
    {
        this.id = id;
        this.kind = kind;
        this.jb = jb;
        this.transform = transform;
        this.single = single;
        this.rigidbody = rigidbody;
    }

    public bool IsDynamic => kind == BodyKind.Dynamic;

    // the moved list: a single body's transform notes it there as it changes, so a sync visits only moved bodies
    internal PhysicsSystem? owner;
    internal PhysicsBody? nextOnTransform;
    internal bool queued;

    /// <summary>Called by the transform as it (or a parent) changes.</summary>
    internal void NoteMoved()
    {
        if (queued || owner == null) return;
        queued = true;
        owner.NoteMoved(this);
    }
}
