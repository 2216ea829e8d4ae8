using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DeadshotOps.Engine;

/// <summary>How a force call changes a body: over the next step (mass-scaled or not) or at once.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over the next step (mass matters).</summary>
    Force,
    /// <summary>An acceleration over the next step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a simulated body. Every collider on it and on its children (down to another rigid body)
/// belongs to it. A kinematic body is not simulated: it follows its transform and pushes what it meets.
/// Dynamic bodies write their pose back to the transform after every physics step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    internal PhysicsSystem? system;
    internal PhysicsBody? body;
    internal bool bindQueued;

    private float massValue = 1f;
    private bool kinematic;
    private bool gravity = true;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private RigidbodyConstraints constraintsValue;
    // kept while the body does not exist yet (or is kinematic)
    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;
    // forces act over the next step: gathered here, applied just before it
    internal Vector3 pendingForce;
    internal Vector3 pendingTorque;
    internal Vector3 pendingAngularAcceleration;
    internal bool hasPendingForces;

    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Debug.LogWarning("Rigidbody mass on '" + name + "' must be positive (got " + value + "); keeping " + massValue + ".");
                return;
            }
            massValue = value;
            if (body != null) body.massDirty = true;
            system?.RequestMassUpdate(this);
        }
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            if (body != null)
            {
                storedVelocity = body.jb.Velocity;
                storedAngularVelocity = body.jb.AngularVelocity;
            }
            kinematic = value;
            if (isActiveAndEnabled) system?.OnRigidbodyChanged(this);
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (body != null) body.jb.AffectedByGravity = value;
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (body != null) body.jb.AllowedMotion = ToAxes(value);
        }
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get
        {
            var b = LiveBody();
            return b != null ? (Vector3)b.jb.Velocity : storedVelocity;
        }
        set
        {
            if (!Finite(value, "velocity")) return;
            storedVelocity = value;
            var b = LiveBody();
            if (b != null) b.jb.Velocity = value;
        }
    }

    public Vector3 angularVelocity
    {
        get
        {
            var b = LiveBody();
            return b != null ? (Vector3)b.jb.AngularVelocity : storedAngularVelocity;
        }
        set
        {
            if (!Finite(value, "angularVelocity")) return;
            storedAngularVelocity = value;
            var b = LiveBody();
            if (b != null) b.jb.AngularVelocity = value;
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    public Vector3 position
    {
        get
        {
            var b = LiveBody();
            return b != null ? (Vector3)b.jb.Position : transform.position;
        }
        set
        {
            if (!Finite(value, "position")) return;
            transform.position = value;
            var b = LiveBody();
            if (b != null) system!.TeleportDynamic(b, value, b.jb.Orientation);
        }
    }

    public Quaternion rotation
    {
        get
        {
            var b = LiveBody();
            return b != null ? (Quaternion)b.jb.Orientation : transform.rotation;
        }
        set
        {
            var q = PhysicsMath.SafeRotation(value);
            transform.rotation = q;
            var b = LiveBody();
            if (b != null) system!.TeleportDynamic(b, b.jb.Position, q);
        }
    }

    /// <summary>The body's origin (shapes are placed around the transform's origin).</summary>
    public Vector3 worldCenterOfMass => position;

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, "force")) return;
        var b = LiveBody();
        if (b == null) return;
        var jb = b.jb;
        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force: Accumulate(force, Vector3.Zero, Vector3.Zero); break;
            case ForceMode.Acceleration: Accumulate(force * massValue, Vector3.Zero, Vector3.Zero); break;
            case ForceMode.Impulse: jb.ApplyImpulse(f); break;
            default: jb.ApplyImpulse(f * massValue); break;
        }
    }

    private void Accumulate(Vector3 force, Vector3 torque, Vector3 angularAcceleration)
    {
        pendingForce += force;
        pendingTorque += torque;
        pendingAngularAcceleration += angularAcceleration;
        hasPendingForces = true;
    }

    /// <summary>Turns the forces gathered since the last step into the velocity change they make over this one.</summary>
    internal void ApplyPendingForces(RigidBody jb, float dt)
    {
        if (!hasPendingForces) return;
        hasPendingForces = false;
        JVector impulse = pendingForce * dt;
        if (impulse.LengthSquared() > 0f) jb.ApplyImpulse(impulse);
        if (pendingTorque.LengthSquared() > 0f || pendingAngularAcceleration.LengthSquared() > 0f)
        {
            JVector angularImpulse = pendingTorque * dt;
            jb.AngularVelocity += JVector.Transform(angularImpulse, jb.Data.InverseInertiaWorld) + (JVector)(pendingAngularAcceleration * dt);
            if (!jb.IsActive) jb.SetActivationState(true);
        }
        pendingForce = Vector3.Zero;
        pendingTorque = Vector3.Zero;
        pendingAngularAcceleration = Vector3.Zero;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque, "torque")) return;
        var b = LiveBody();
        if (b == null) return;
        var jb = b.jb;
        JVector t = torque;
        switch (mode)
        {
            case ForceMode.Force:
                Accumulate(Vector3.Zero, torque, Vector3.Zero);
                return;
            case ForceMode.Acceleration:
                Accumulate(Vector3.Zero, Vector3.Zero, torque);
                return;
            case ForceMode.Impulse:
                jb.AngularVelocity += JVector.Transform(t, jb.Data.InverseInertiaWorld);
                break;
            default:
                jb.AngularVelocity += t;
                break;
        }
        if (!jb.IsActive) jb.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, "force") || !Finite(worldPosition, "position")) return;
        var b = LiveBody();
        if (b == null) return;
        var jb = b.jb;
        JVector f = force;
        JVector p = worldPosition;
        var arm = worldPosition - (Vector3)jb.Position;
        switch (mode)
        {
            case ForceMode.Force: Accumulate(force, Vector3.Cross(arm, force), Vector3.Zero); break;
            case ForceMode.Acceleration: Accumulate(force * massValue, Vector3.Cross(arm, force * massValue), Vector3.Zero); break;
            case ForceMode.Impulse: jb.ApplyImpulse(f, p); break;
            default: jb.ApplyImpulse(f * massValue, p); break;
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>: full strength at the centre,
    /// falling linearly to nothing at <paramref name="explosionRadius"/> (measured to the body's nearest collider
    /// point); a radius of 0 means full strength everywhere. A positive <paramref name="upwardsModifier"/> lowers
    /// the apparent centre so the push also lifts.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !Finite(explosionPosition, "explosion position") || !float.IsFinite(explosionRadius)) return;
        var b = LiveBody();
        if (b == null) return;
        var center = (Vector3)b.jb.Position;
        var distance = system!.DistanceToBody(b, explosionPosition);
        float strength;
        if (explosionRadius <= 0f) strength = explosionForce;
        else if (distance >= explosionRadius) return;
        else strength = explosionForce * (1f - distance / explosionRadius);

        var origin = explosionPosition;
        origin.Y -= upwardsModifier;
        var dir = center - origin;
        var len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * strength, mode);
    }

    // ---- moving kinematic and dynamic bodies ----

    /// <summary>
    /// Moves the body to a position. A kinematic body travels there over the next step and pushes what is in the
    /// way; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!Finite(target, "position")) return;
        if (kinematic || body == null) transform.position = target;
        else position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        var q = PhysicsMath.SafeRotation(target);
        if (kinematic || body == null) transform.rotation = q;
        else rotation = q;
    }

    public void Sleep()
    {
        var b = LiveBody();
        if (b == null) return;
        b.jb.Velocity = JVector.Zero;
        b.jb.AngularVelocity = JVector.Zero;
        b.jb.SetActivationState(false);
    }

    public void WakeUp() => LiveBody()?.jb.SetActivationState(true);

    public bool IsSleeping()
    {
        var b = LiveBody();
        return b == null || !b.jb.IsActive;
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        system ??= gameObject.World.GetSystem<PhysicsSystem>();
        system.OnRigidbodyChanged(this);
    }

    protected internal override void OnDisable() => system?.OnRigidbodyRemoved(this);

    protected internal override void OnDestroy() => system?.OnRigidbodyRemoved(this);

    // ---- internals ----

    /// <summary>The simulated body, binding pending colliders first; null when kinematic, disabled or not yet bound.</summary>
    private PhysicsBody? LiveBody()
    {
        if (kinematic || system == null || !isActiveAndEnabled) return null;
        if (body == null || bindQueued) system.EnsureReady();
        return body;
    }

    internal void ApplySettings(RigidBody jb)
    {
        jb.AffectedByGravity = gravity;
        jb.AllowedMotion = ToAxes(constraintsValue);
        jb.Velocity = storedVelocity;
        jb.AngularVelocity = storedAngularVelocity;
        ApplyDamping(jb);
    }

    internal void StoreVelocities(RigidBody jb)
    {
        storedVelocity = jb.Velocity;
        storedAngularVelocity = jb.AngularVelocity;
    }

    private void ApplyDamping()
    {
        if (body != null) ApplyDamping(body.jb);
    }

    internal void RefreshDamping(RigidBody jb) => ApplyDamping(jb);

    private void ApplyDamping(RigidBody jb)
    {
        // per-second drag turned into the per-step fraction the solver takes off
        var dt = system?.StepSeconds ?? 0.02f;
        var linear = 1f - 1f / (1f + dragValue * dt);
        var angular = 1f - 1f / (1f + angularDragValue * dt);
        jb.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Debug.LogWarning("Rigidbody on '" + name + "': ignoring a " + what + " that is not finite.");
        return false;
    }
}
