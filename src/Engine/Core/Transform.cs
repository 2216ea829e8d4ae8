namespace DeadshotOps.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale in a parent/child hierarchy. Axes: +Z forward, +Y up, +X right;
/// Euler angles in degrees, applied Z, then X, then Y. World values are cached and worked out when read: a change
/// marks only the transform itself, and a read finds a stale cache by comparing stamps up the hierarchy, so moving
/// a parent never walks the children it carries (an enemy's dozens of looks are never touched headless).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;
    private readonly List<Transform> children = new();

    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRot = Quaternion.Identity;
    // made on the first inverse use: most transforms (an enemy's joints and looks) never need one
    private InverseCache? inverse;

    internal Transform(TransformClock clock) => this.clock = clock;

    // the world's count of transform changes: every transform of a world shares it, and one world runs on one thread
    private readonly TransformClock clock;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parentTransform == null) return;
        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.gameObject.name == part) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Debug.LogError("Cannot parent " + name + " under its own child " + newParent.name);
            return;
        }
        var pos = position;
        var rot = rotation;
        var scl = lossyScale;
        var wasActive = gameObject.activeInHierarchy;

        parentTransform?.children.Remove(this);
        if (bodiesBelow > 0)
        {
            parentTransform?.BodyBranchChanged(this, false);
            AddBodiesAbove(parentTransform, -bodiesBelow);
        }
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (bodiesBelow > 0)
        {
            newParent?.BodyBranchChanged(this, true);
            AddBodiesAbove(newParent, bodiesBelow);
        }

        if (worldPositionStays)
        {
            var parentRot = newParent?.rotation ?? Quaternion.Identity;
            var parentScl = newParent?.lossyScale ?? Vector3.One;
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentRot) * rot);
            localPos = newParent == null ? pos : newParent.InverseTransformPoint(pos);
            localScl = new Vector3(SafeDiv(scl.X, parentScl.X), SafeDiv(scl.Y, parentScl.Y), SafeDiv(scl.Z, parentScl.Z));
        }
        MarkDirty();
        gameObject.OnParentChanged(wasActive);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ---- local values ----

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(localRot);
        set => localRotation = Mathf.FromEuler(value);
    }

    // ---- world values ----

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return worldMatrix.Translation;
        }
        set
        {
            localPos = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get
        {
            EnsureWorld();
            return worldRot;
        }
        set
        {
            localRot = parentTransform == null
                ? value
                : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentTransform; p != null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            var c = inverse ??= new InverseCache();
            if (c.builtFrom != worldStamp)
            {
                if (!Matrix4x4.Invert(worldMatrix, out c.matrix)) c.matrix = Matrix4x4.Identity;
                c.builtFrom = worldStamp;
            }
            return c.matrix;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Mathf.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Mathf.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Mathf.FromToRotation(Vector3.UnitX, value);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPos = pos;
        localRot = rot;
        MarkDirty();
    }

    // ---- operations ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Mathf.FromEuler(eulers);
        if (relativeTo == Space.Self) localRotation = Quaternion.Normalize(localRot * q);
        else rotation = Quaternion.Normalize(q * rotation);
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Mathf.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = Quaternion.Normalize(localRot * q);
        else rotation = Quaternion.Normalize(q * rotation);
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Mathf.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = Quaternion.Normalize(q * rotation);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Mathf.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    internal void DetachFromParentForDestroy()
    {
        parentTransform?.children.Remove(this);
        if (bodiesBelow > 0)
        {
            parentTransform?.BodyBranchChanged(this, false);
            AddBodiesAbove(parentTransform, -bodiesBelow);
        }
        parentTransform = null;
    }

    public void DetachChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    // ---- cache ----


    // set by each change of this transform's local values or its parent, cleared by the rebuild
    private bool localDirty = true;
    // bumped by each rebuild of the world cache: a child compares it with the one its own cache was built on
    private int worldStamp;
    private int builtParent;
    private long validAt = -1;

    /// <summary>The physics bodies that follow this transform, chained; each is noted as moved when it changes.</summary>
    internal PhysicsBody? physicsBodies;

    // bodies on this transform and below it: a change walks down only into the branches that carry some, chained
    // apart (no list to allocate) so the walk never touches the looks and other children without bodies
    private int bodiesBelow;
    private Transform? firstBodyChild;
    private Transform? nextBodySibling;
    private int versionValue;
    private int notedAt = -1;

    /// <summary>
    /// Bumped when this transform's world placement may have changed (it or a parent moved); kept for transforms
    /// that carry physics bodies (the only ones that read it).
    /// </summary>
    internal int version
    {
        get
        {
            clock.versionReads++;
            return versionValue;
        }
    }

    /// <summary>A body was linked to (+1) or unlinked from (-1) this transform.</summary>
    internal void AddBodies(int delta)
    {
        bodiesBelow += delta;
        if (bodiesBelow == delta || bodiesBelow == 0) parentTransform?.BodyBranchChanged(this, bodiesBelow > 0);
        AddBodiesAbove(parentTransform, delta);
    }

    private void AddBodiesAbove(Transform? from, int delta)
    {
        for (var t = from; t != null; t = t.parentTransform)
        {
            t.bodiesBelow += delta;
            // the count crossed zero: the parent gains or loses a branch with bodies
            if (t.bodiesBelow == delta || t.bodiesBelow == 0) t.parentTransform?.BodyBranchChanged(t, t.bodiesBelow > 0);
        }
        // a branch noted before the body came did not note it
        clock.versionReads++;
    }

    private void BodyBranchChanged(Transform child, bool carries)
    {
        if (carries)
        {
            child.nextBodySibling = firstBodyChild;
            firstBodyChild = child;
            return;
        }
        // a joint has a handful of such branches at most
        if (ReferenceEquals(firstBodyChild, child)) firstBodyChild = child.nextBodySibling;
        else
        {
            for (var c = firstBodyChild; c != null; c = c.nextBodySibling)
            {
                if (!ReferenceEquals(c.nextBodySibling, child)) continue;
                c.nextBodySibling = child.nextBodySibling;
                break;
            }
        }
        child.nextBodySibling = null;
    }

    private void MarkDirty()
    {
        clock.changes++;
        localDirty = true;
        if (bodiesBelow > 0) NoteBodiesMoved();
    }

    /// <summary>
    /// Bumps the version and notes the bodies of this transform and of every branch below it that carries some.
    /// A walk stops at once at a transform that has walked its branch since any version was last read: its bodies
    /// and everything below are noted already (taking a body off the moved list counts as a read), and nobody has
    /// read a version since it was bumped, so a further bump could tell no one anything. A crowd's pose driver
    /// turning every joint after the agent moved the root then costs one comparison a joint.
    /// </summary>
    private void NoteBodiesMoved()
    {
        // the low bits are enough: the count would have to come round 2^32 reads to the same value unseen
        var reads = (int)clock.versionReads;
        if (notedAt == reads) return;
        notedAt = reads;
        versionValue++;
        for (var b = physicsBodies; b != null; b = b.nextOnTransform) b.NoteMoved();
        for (var c = firstBodyChild; c != null; c = c.nextBodySibling) c.NoteBodiesMoved();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void EnsureWorld()
    {
        if (validAt != clock.changes) Validate();
    }

    private void Validate()
    {
        var p = parentTransform;
        if (p != null)
        {
            p.EnsureWorld();
            if (builtParent != p.worldStamp || localDirty) Recompute(p);
        }
        else if (localDirty)
        {
            Recompute(null);
        }
        validAt = clock.changes;
    }

    private void Recompute(Transform? p)
    {
        // scale × rotation × translation written out: the rows of the rotation scaled, the translation as the last
        // row (the same numbers the three products give, without their 128 multiplications)
        var local = Matrix4x4.CreateFromQuaternion(localRot);
        var s = localScl;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = localPos.X; local.M42 = localPos.Y; local.M43 = localPos.Z;
        if (p == null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            worldMatrix = local * p.worldMatrix;
            worldRot = Quaternion.Normalize(p.worldRot * localRot);
            builtParent = p.worldStamp;
        }
        localDirty = false;
        worldStamp++;
    }
}

/// <summary>The counts one world's transforms share (see <see cref="Transform"/>'s cache).</summary>
internal sealed class TransformClock
{
    /// <summary>
    /// Bumped by every change to any transform of the world. A cache found up to date at the current count needs no
    /// look up the hierarchy; the physics layer compares it to skip re-syncing bodies before a query when nothing
    /// has moved.
    /// </summary>
    public long changes;

    /// <summary>
    /// Bumped whenever a body's owner reads a transform's version or takes bodies off its moved list, so the next
    /// change walks its branch in full again.
    /// </summary>
    public long versionReads;
}

/// <summary>A transform's inverse world matrix, kept with the world cache stamp it was worked out from.</summary>
internal sealed class InverseCache
{
    public Matrix4x4 matrix;
    public int builtFrom = -1;
}
