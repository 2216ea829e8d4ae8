namespace DeadshotOps.Game;

/// <summary>
/// Holds a ragdoll's loose limbs together: ball joints between pairs of rigid bodies, solved as velocity impulses
/// before every physics step, so the body folds at the joints instead of falling apart. The joints are soft (a
/// part of the gap is closed per step) and capped, so a hard push bends a body rather than blowing it up.
/// </summary>
public sealed class RagdollBody : Behaviour
{
    /// <summary>Passes over all joints per physics step.</summary>
    public int iterations = 6;

    /// <summary>The share of a joint's gap closed per step.</summary>
    public float stiffness = 0.3f;

    /// <summary>The fastest a joint pulls its ends together, units per second.</summary>
    public float maxCorrection = 4f;

    private readonly List<Rigidbody> parents = new();
    private readonly List<Rigidbody> children = new();
    private readonly List<Vector3> anchors = new();
    private Vector3[] localA = Array.Empty<Vector3>();
    private Vector3[] localB = Array.Empty<Vector3>();
    private float[] invMassA = Array.Empty<float>();
    private float[] invMassB = Array.Empty<float>();
    private float[] invInertiaA = Array.Empty<float>();
    private float[] invInertiaB = Array.Empty<float>();

    /// <summary>Joins two limbs at a point given in this ragdoll's own space (as built, before it is placed).</summary>
    public void Connect(Rigidbody parent, Rigidbody child, Vector3 localAnchor)
    {
        parents.Add(parent);
        children.Add(child);
        anchors.Add(localAnchor);
    }

    public int jointCount => parents.Count;

    protected override void Start()
    {
        var n = parents.Count;
        // a ragdoll back from the pool starts again from the same built pose: its arrays fit already
        if (localA.Length != n)
        {
            localA = new Vector3[n];
            localB = new Vector3[n];
            invMassA = new float[n];
            invMassB = new float[n];
            invInertiaA = new float[n];
            invInertiaB = new float[n];
        }
        for (var i = 0; i < n; i++)
        {
            var world = transform.TransformPoint(anchors[i]);
            localA[i] = ToLocal(parents[i], world);
            localB[i] = ToLocal(children[i], world);
            (invMassA[i], invInertiaA[i]) = Inverses(parents[i]);
            (invMassB[i], invInertiaB[i]) = Inverses(children[i]);
        }
    }

    private static Vector3 ToLocal(Rigidbody body, Vector3 world)
    {
        var t = body.transform;
        return Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
    }

    // The limb as a rod along its longest side: a little less inertia than it has, so the joint never overshoots.
    private static (float mass, float inertia) Inverses(Rigidbody body)
    {
        var m = body.mass;
        var collider = body.GetComponent<Collider>();
        var length = 0.3f;
        if (collider != null)
        {
            var size = collider.bounds.size;
            length = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
        var inertia = m * MathF.Max(length * length, 0.01f) / 12f;
        return (1f / m, 1f / inertia);
    }

    protected override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        if (dt <= 0f) return;
        var n = localA.Length;
        for (var pass = 0; pass < iterations; pass++)
        {
            for (var i = 0; i < n; i++) Solve(i, dt);
        }
    }

    private void Solve(int i, float dt)
    {
        var a = parents[i];
        var b = children[i];
        if (a == null || b == null) return;
        var posA = a.position;
        var posB = b.position;
        var ra = Vector3.Transform(localA[i], a.rotation);
        var rb = Vector3.Transform(localB[i], b.rotation);
        var pa = posA + ra;
        var pb = posB + rb;
        var va = a.velocity + Vector3.Cross(a.angularVelocity, ra);
        var vb = b.velocity + Vector3.Cross(b.angularVelocity, rb);

        var bias = (pb - pa) * (stiffness / dt);
        var biasLength = bias.Length();
        if (biasLength > maxCorrection) bias *= maxCorrection / biasLength;

        var k = invMassA[i] + invMassB[i] + ra.LengthSquared() * invInertiaA[i] + rb.LengthSquared() * invInertiaB[i];
        if (k <= 1e-6f) return;
        var impulse = -(vb - va + bias) / k;
        if (!float.IsFinite(impulse.X) || !float.IsFinite(impulse.Y) || !float.IsFinite(impulse.Z)) return;
        b.AddForceAtPosition(impulse, pb, ForceMode.Impulse);
        a.AddForceAtPosition(-impulse, pa, ForceMode.Impulse);
    }
}
