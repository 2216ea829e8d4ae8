namespace DeadshotOps.Game;

/// <summary>
/// A soft dark disc on the ground under its parent (a fighter, a pickup, a thrown grenade), so height and
/// distance read at a glance. One shared quad and material; it casts one short ray down only when its parent
/// has moved, shrinks and fades as the parent rises, and hides over nothing or when shadows are switched off.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Farthest the ground may lie below before the shadow goes.</summary>
    public const float Reach = 6f;

    private const float Lift = 0.03f;
    private const float MovedSq = 0.0004f;

    public float radius = 0.4f;

    /// <summary>Where the downward ray starts, above (or, for a small body, below) the parent's origin.</summary>
    public float rayStart = 0.3f;

    private MeshRenderer look = null!;
    private Vector3 lastFrom = new(float.NaN);
    private bool grounded;
    private Vector3 groundPoint;
    private Vector3 groundNormal = Vector3.UnitY;
    private float height;

    private static readonly int GroundMask = 1 << LayerMask.NameToLayer("Default");
    private static readonly Lazy<Mesh> disc = new(() => MeshBuilder.Plane("BlobShadow", 1f, 1f, 1));

    /// <summary>Gives <paramref name="owner"/> a shadow of <paramref name="radius"/> metres.</summary>
    public static BlobShadow Attach(GameObject owner, float radius, float rayStart = 0.3f)
    {
        var go = new GameObject("BlobShadow", owner.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = disc.Value;
        r.material = FeedbackArt.ShadowMaterial;
        var s = go.AddComponent<BlobShadow>();
        s.radius = radius;
        s.rayStart = rayStart;
        s.look = r;
        return s;
    }

    protected override void Awake() => look ??= GetComponent<MeshRenderer>()!;

    protected override void OnEnable() => lastFrom = new Vector3(float.NaN);

    protected override void LateUpdate()
    {
        var parent = transform.parent;
        if (look == null || parent == null) return;
        if (!FeedbackOptions.Shadows)
        {
            if (look.enabled) look.enabled = false;
            return;
        }
        var from = parent.position + Vector3.UnitY * rayStart;
        if (!(Vector3.DistanceSquared(from, lastFrom) < MovedSq))
        {
            lastFrom = from;
            grounded = Physics.Raycast(from, -Vector3.UnitY, out var hit, Reach + rayStart, GroundMask, QueryTriggerInteraction.Ignore);
            if (grounded)
            {
                groundPoint = hit.point;
                groundNormal = hit.normal;
                height = MathF.Max(0f, hit.distance - rayStart);
            }
        }
        if (look.enabled != grounded) look.enabled = grounded;
        if (!grounded) return;
        // higher up, the shadow is smaller and paler
        var t = Mathf.Clamp01(height / Reach);
        var size = radius * 2f * (1f - 0.5f * t);
        var world = Mathf.FromToRotation(Vector3.UnitY, groundNormal);
        transform.SetPositionAndRotation(groundPoint + groundNormal * Lift, world);
        var ps = parent.lossyScale;
        transform.localScale = new Vector3(size / Safe(ps.X), 1f, size / Safe(ps.Z));
        var tint = new Color(1f, 1f, 1f, 1f - 0.8f * t);
        if (look.color != tint) look.color = tint;
    }

    private static float Safe(float s) => MathF.Abs(s) > 1e-4f ? s : 1f;
}
