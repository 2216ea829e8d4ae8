namespace DeadshotOps.Game;

/// <summary>
/// Aim assist: picks the nearest enemy near the middle of the view and, while the player is not dragging
/// vertically, eases the first-person camera towards it. The target is dropped once a second.
/// </summary>
public sealed class myPlayerAi : Behaviour
{
    public GameObject? fpcamera;
    public GameObject? currentTarget;
    public bool allowTargetAim;

    [ResetOnNewWorld, ThreadStatic] public static myPlayerAi? instance;

    /// <summary>Beyond this distance an enemy is never tracked.</summary>
    public const float AssistRange = 16f;

    private Camera? view;
    private readonly List<GameObject> enemies = new(32);

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        view = fpcamera != null ? fpcamera.GetComponent<Camera>() : null;
        Invoke(nameof(disableTarget), 1f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Forgets the target; reschedules itself a second later.</summary>
    public void disableTarget()
    {
        currentTarget = null;
        Invoke(nameof(disableTarget), 1f);
    }

    protected override void Update()
    {
        if (fpcamera == null) return;
        // the player's aim-assist setting for the device that aims now; off, the assist holds no target
        if (GameSettings.Current is { AimAssistOn: false })
        {
            currentTarget = null;
            return;
        }
        var me = transform.position;

        // a dead enemy kept for reuse is switched off, not destroyed: it is no target either
        if (currentTarget != null && !currentTarget.activeInHierarchy) currentTarget = null;
        if (currentTarget == null)
        {
            GameObject? nearest = null;
            var best = float.PositiveInfinity;
            World.Current.FindGameObjectsWithTag("Enemy", enemies);
            for (var i = 0; i < enemies.Count; i++)
            {
                var e = enemies[i];
                if (ReferenceEquals(e, gameObject)) continue;
                var d = Vector3.DistanceSquared(e.transform.position, me);
                if (d < best)
                {
                    best = d;
                    nearest = e;
                }
            }
            enemies.Clear();
            if (nearest != null)
            {
                currentTarget = nearest;
                view ??= fpcamera.GetComponent<Camera>();
                var vp = view != null ? view.WorldToViewportPoint(nearest.transform.position) : Vector3.Zero;
                if (vp.Z > 0f && vp.X > 0.2f && vp.X < 0.6f)
                {
                    if (instance != null) instance.allowTargetAim = true;
                }
                else currentTarget = null;
            }
        }

        if (TouchInput.GetAxis("Mouse Y") == 0f && currentTarget != null)
        {
            var target = currentTarget.transform.position;
            var toTarget = target - me;
            var dist = toTarget.Length();
            var n = Mathf.Normalized(toTarget);
            if (allowTargetAim
                && Physics.Raycast(target + Vector3.UnitY - n, -n, out var hit, float.PositiveInfinity, LayerMask.Everything, QueryTriggerInteraction.UseGlobal)
                && hit.collider != null && hit.collider.CompareTag("Player")
                && dist < AssistRange)
            {
                var cam = fpcamera.transform;
                var look = Mathf.LookRotation(target - cam.position, Vector3.UnitY);
                var turned = Quaternion.Slerp(cam.rotation, look, Mathf.Clamp01(3f * Time.deltaTime));
                // a slerp between two upright views can lean a little; the view is kept level
                cam.rotation = Mathf.LookRotation(Vector3.Transform(Vector3.UnitZ, turned), Vector3.UnitY);
                return;
            }
        }

        currentTarget = null;
    }
}
