using Jitter2.Collision.Shapes;

namespace DeadshotOps.Engine;

/// <summary>Which sides of a character body touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// A walking body: an upright capsule moved only by <see cref="Move"/>, sliding along walls, stepping up ledges
/// lower than <see cref="stepOffset"/>, walking up slopes up to <see cref="slopeLimit"/> and stopping at walls.
/// Triggers see it but never block it; dynamic bodies in its way are pushed lightly. Disabled, it leaves the world
/// (others pass through it, rays miss it) and does not move.
/// </summary>
public sealed class CharacterController : Collider
{
    // how hard it shoves a dynamic body: as if it weighed this much
    private const float PushMass = 80f;

    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private float stepOffsetValue = 0.3f;
    private float slopeLimitValue = 45f;
    private float skinWidthValue = 0.08f;
    private float fallSpeed;
    private bool inactiveWarned;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            if (!PhysicsMath.Finite(value)) { Debug.LogWarning("CharacterController.center must be finite."); return; }
            centerValue = value;
            Resized();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Debug.LogWarning("CharacterController.radius must be positive (got " + value + ")."); return; }
            radiusValue = value;
            Resized();
        }
    }

    /// <summary>Full height, caps included; never less than twice the radius.</summary>
    public float height
    {
        get => heightValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Debug.LogWarning("CharacterController.height must be positive (got " + value + ")."); return; }
            heightValue = value;
            Resized();
        }
    }

    /// <summary>The tallest ledge it walks up without jumping.</summary>
    public float stepOffset
    {
        get => stepOffsetValue;
        set => stepOffsetValue = float.IsFinite(value) ? MathF.Max(0f, value) : stepOffsetValue;
    }

    /// <summary>The steepest slope, in degrees, it walks up; steeper ones act as walls.</summary>
    public float slopeLimit
    {
        get => slopeLimitValue;
        set => slopeLimitValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 180f) : slopeLimitValue;
    }

    /// <summary>The shell kept around the capsule; a quarter of it is the gap kept from surfaces.</summary>
    public float skinWidth
    {
        get => skinWidthValue;
        set => skinWidthValue = float.IsFinite(value) ? MathF.Max(0.0001f, value) : skinWidthValue;
    }

    /// <summary>The velocity of the last move (its displacement over the frame time).</summary>
    public Vector3 velocity { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>True when the last move touched something below.</summary>
    public bool isGrounded => (collisionFlags & CollisionFlags.Below) != 0;

    private void Resized()
    {
        if (system != null && body != null) system.RefreshSingle(this);
    }

    private void Dims(Vector3 scale, out float r, out float halfCylinder)
    {
        var s = Abs(scale);
        r = radiusValue * MathF.Max(s.X, s.Z);
        halfCylinder = MathF.Max(0f, heightValue * s.Y * 0.5f - r);
    }

    private float Gap => Math.Clamp(skinWidthValue * 0.25f, 0.001f, 0.05f);

    internal override Vector3 LocalCenter => centerValue;

    internal override void GetBodyPose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        // the capsule stays upright whatever way the body faces
        position = t.TransformPoint(centerValue);
        rotation = Quaternion.Identity;
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        Dims(scale, out var r, out var half);
        into.Add(new ColliderCapsuleShape(this, Positive(r, "radius"), MathF.Max(half * 2f, 1e-4f)));
    }

    internal override bool TryResize(Vector3 scale)
    {
        if (shapes.Count != 1 || shapes[0] is not ColliderCapsuleShape c) return false;
        Dims(scale, out var r, out var half);
        c.Radius = Positive(r, "radius");
        c.Length = MathF.Max(half * 2f, 1e-4f);
        return true;
    }

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            Dims(t.lossyScale, out var r, out var half);
            return new Bounds(t.TransformPoint(centerValue), new Vector3(r * 2f, (half + r) * 2f, r * 2f));
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        Dims(t.lossyScale, out var r, out var half);
        var c = t.TransformPoint(centerValue);
        var s = ClosestOnSegment(c - Vector3.UnitY * half, c + Vector3.UnitY * half, position);
        var d = position - s;
        var len = d.Length();
        return len <= r ? position : s + d * (r / len);
    }

    // ---- moving ----

    /// <summary>Moves by <paramref name="motion"/> with collision and returns what was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled || system == null)
        {
            if (!inactiveWarned)
            {
                inactiveWarned = true;
                Debug.LogWarning("CharacterController.Move called on the inactive controller of '" + name + "'.");
            }
            return CollisionFlags.None;
        }
        if (!PhysicsMath.Finite(motion))
        {
            Debug.LogWarning("CharacterController.Move on '" + name + "': motion is not finite; not moving.");
            motion = Vector3.Zero;
        }
        var sys = system;
        sys.EnsureReady();
        var t = transform;
        var start = t.position;
        var offset = t.TransformPoint(centerValue) - start;
        Dims(t.lossyScale, out var r, out var half);
        var gap = Gap;
        var c = start + offset;
        c += sys.Depenetrate(this, r, half, c, gap);

        var wasGrounded = isGrounded;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var stepUp = horizontal.LengthSquared() > 1e-12f && wasGrounded ? MathF.Min(stepOffsetValue, half * 2f + r) : 0f;
        var from = c;
        var flags = Travel(sys, r, half, ref c, motion, stepUp, gap, out var steppedOntoSteep);
        if (steppedOntoSteep)
        {
            // the step put us on an edge or a slope too steep to stand on: walk without stepping instead
            c = from;
            flags = Travel(sys, r, half, ref c, motion, 0f, gap, out _);
        }

        var end = c - offset;
        t.position = end;
        if (body != null) sys.PlaceCharacter(body, c);
        var dt = gameObject.World.Time.deltaTime;
        velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        collisionFlags = flags;
        return flags;
    }

    /// <summary>One up / sides / down pass; <paramref name="steppedOntoSteep"/> tells a step that ended on unwalkable ground.</summary>
    private CollisionFlags Travel(PhysicsSystem sys, float r, float half, ref Vector3 c, Vector3 motion, float stepUp, float gap,
        out bool steppedOntoSteep)
    {
        steppedOntoSteep = false;
        var flags = CollisionFlags.None;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var hLen = horizontal.Length();
        var up = MathF.Max(motion.Y, 0f);
        var down = MathF.Max(-motion.Y, 0f);
        var startY = c.Y;

        // up: the upward part of the motion plus the step height
        var raised = 0f;
        if (up + stepUp > 0f)
        {
            var moved = Cast(sys, r, half, c, Vector3.UnitY, up + stepUp, gap, out var hit, out _, out _);
            c.Y += moved;
            if (hit && up > 0f) flags |= CollisionFlags.Above;
            raised = MathF.Max(0f, moved - up);
        }

        // sides: slide along what is in the way
        if (hLen > 1e-6f) flags |= Slide(sys, r, half, ref c, horizontal, hLen, gap);

        // down: back off the step, the downward part of the motion, and a short probe for the ground
        var want = raised + down;
        var probe = motion.Y <= 0f ? gap * 2f + 0.01f : 0f;
        if (want + probe > 0f)
        {
            var moved = Cast(sys, r, half, c, -Vector3.UnitY, want + probe, gap, out var hit, out var n, out _);
            if (hit && n.Y > 1e-3f) flags |= CollisionFlags.Below;
            c.Y -= MathF.Min(moved, want);
            steppedOntoSteep = raised > 0f && hit && c.Y > startY + 1e-4f && n.Y < MathF.Cos(slopeLimitValue * Mathf.Deg2Rad);
        }
        return flags;
    }

    /// <summary>Walks at <paramref name="speed"/> (its y is ignored) with gravity; true when grounded afterwards.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!PhysicsMath.Finite(speed))
        {
            Debug.LogWarning("CharacterController.SimpleMove on '" + name + "': speed is not finite.");
            speed = Vector3.Zero;
        }
        var dt = gameObject.World.Time.deltaTime;
        var g = system?.gravity.Y ?? -9.81f;
        fallSpeed = isGrounded ? g * dt : fallSpeed + g * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        if (isGrounded) fallSpeed = 0f;
        return isGrounded;
    }

    /// <summary>How far the capsule can travel along a direction before it keeps only the gap from a surface.</summary>
    private float Cast(PhysicsSystem sys, float r, float half, Vector3 c, Vector3 dir, float distance, float gap,
        out bool hit, out Vector3 normal, out Collider? other)
    {
        hit = sys.SweepCharacter(this, r, half, c, dir, distance + gap, out var lambda, out normal, out _, out other);
        if (!hit) return distance;
        return Math.Clamp(lambda - gap, 0f, distance);
    }

    private CollisionFlags Slide(PhysicsSystem sys, float r, float half, ref Vector3 c, Vector3 horizontal, float hLen, float gap)
    {
        var flags = CollisionFlags.None;
        var cosLimit = MathF.Cos(slopeLimitValue * Mathf.Deg2Rad);
        var rem = horizontal;
        for (var i = 0; i < 4; i++)
        {
            var len = rem.Length();
            if (len < 1e-6f) break;
            var dir = rem / len;
            var moved = Cast(sys, r, half, c, dir, len, gap, out var hit, out var n, out var other);
            c += dir * moved;
            if (!hit) break;
            rem = dir * (len - moved);
            if (n.Y < cosLimit)
            {
                // too steep to walk: a wall, whatever its tilt
                n.Y = 0f;
                var nl = n.Length();
                if (nl < 1e-5f) break;
                n /= nl;
                flags |= CollisionFlags.Sides;
                if (other != null) Push(other, -n, hLen);
            }
            rem -= n * Vector3.Dot(rem, n);
            // in a corner the slide turns back on itself: stop rather than jitter
            if (Vector3.Dot(rem, horizontal) <= 0f) break;
        }
        return flags;
    }

    /// <summary>A light shove of a dynamic body in the way: up to the walking speed, less the heavier it is.</summary>
    private void Push(Collider other, Vector3 dir, float hLen)
    {
        var b = other.body;
        if (b == null || b.kind != BodyKind.Dynamic || b.rigidbody == null) return;
        var dt = gameObject.World.Time.deltaTime;
        if (dt <= 0f) return;
        var rb = b.rigidbody;
        var target = hLen / dt * (PushMass / (PushMass + rb.mass));
        var current = Vector3.Dot(rb.velocity, dir);
        if (current < target) rb.AddForce(dir * (target - current), ForceMode.VelocityChange);
    }
}
