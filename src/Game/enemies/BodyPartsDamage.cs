using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// One hit collider of an enemy's body. A "Damage" message costs the enemy 50 × <see cref="DamageMultiplayer"/>
/// (nothing on the head, which dies only to the head-shot bullet); anything else entering the part's trigger costs
/// 10 × the factor, except the head-shot bullet, whose arrival ends the bullet camera and deals the kill.
/// </summary>
public sealed class BodyPartsDamage : Behaviour, IPooledEnemyPart
{
    /// <summary>Health lost per "Damage" message, times the factor.</summary>
    public const float HitDamage = 50f;

    /// <summary>Health lost when something other than the head-shot bullet enters the part, times the factor.</summary>
    public const float TouchDamage = 10f;

    /// <summary>What the head-shot bullet deals on arrival.</summary>
    public const float HeadShotDamage = 500f;

    /// <summary>Game seconds after the arrival before the fire button shows again.</summary>
    public const float FireButtonDelay = 0.8f;

    /// <summary>The part's damage factor.</summary>
    public float DamageMultiplayer = 1f;

    /// <summary>The health holder, found among the part's parents on the first frame.</summary>
    public EnemyDamageController? controller;

    private bool warnedNoController;

    // The bullet may touch two pieces of its enemy in one step (the head's solid and its trigger, a shoulder on the
    // way in); it is caught once, or the second catch would leave the head-shot flag set for somebody else's death.
    [ResetOnNewWorld, ThreadStatic] private static GameObject? caughtBullet;

    [ThreadStatic] private static List<Collider>? scratch;

    protected override void Start() => controller = GetComponentInParent<EnemyDamageController>();

    void IPooledEnemyPart.OnRespawn() => warnedNoController = false;

    private bool HasOwnVolume()
    {
        var own = scratch ??= new List<Collider>(4);
        gameObject.GetComponents(own);
        var found = false;
        foreach (var c in own) found |= c.isTrigger && c.enabled;
        own.Clear();
        return found;
    }

    private EnemyDamageController? Holder()
    {
        // harm may come in before this part's first frame
        controller ??= GetComponentInParent<EnemyDamageController>();
        if (controller == null && !warnedNoController)
        {
            warnedNoController = true;
            Debug.LogWarning("BodyPartsDamage on '" + name + "' has no EnemyDamageController above it; its damage goes nowhere.");
        }
        return controller;
    }

    /// <summary>The "Damage" message: the argument does not matter, only the part does.</summary>
    public void Damage(float damage)
    {
        if (CompareTag("Head")) return;
        Holder()?.DamageMain(DamageMultiplayer * HitDamage);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // a solid piece walking into somebody else's volume (a pickup, a blocker) has not been entered itself
        if (other.isTrigger && !HasOwnVolume()) return;
        if (!other.CompareTag("ActionBullet"))
        {
            Holder()?.DamageMain(DamageMultiplayer * TouchDamage);
            return;
        }
        if (ReferenceEquals(caughtBullet, other.gameObject)) return;
        caughtBullet = other.gameObject;
        HeadShotArrived();
    }

    // The slow-motion bullet reached this enemy: the player gets his view and his body back, and the kill is dealt.
    private void HeadShotArrived()
    {
        Debug.Log("PlayerShould Die");
        var bullet = GameObject.FindWithTag("ActionBullet");
        if (bullet != null) Destroy(bullet);

        var main = GameObject.FindWithTag("MainCamera");
        var view = main != null ? main.GetComponent<Camera>() : null;
        if (view != null) view.enabled = true;
        var player = GameObject.FindWithTag("Player");
        var body = player != null ? player.GetComponent<playercontroller>() : null;
        if (body != null) body.enabled = true;

        Time.timeScale = 1f;
        raycastfire.GunCameraState = true;
        EnemyDamageController.isHeadSot = true;

        var shots = main != null ? main.GetComponent<raycastfire>() : null;
        if (shots != null) shots.enabled = true;

        Holder()?.DamageMain(HeadShotDamage);

        // a hidden button is not found by its tag; the shot side keeps it too
        var fireButton = GameObject.FindWithTag("FireButton");
        if (fireButton == null && shots != null) fireButton = shots.FireButton;
        var touch = fireButton != null ? fireButton.GetComponent<TouchButton>() : null;
        if (touch != null) touch.enabled = true;

        // the kill removes this enemy at the end of the frame, and its routines with it: the two follow-ups run on
        // the shot component, which outlives it
        Behaviour host = shots != null && shots.isActiveAndEnabled ? shots : this;
        host.StartCoroutine(raycastfire.AutoShootActive());
        host.StartCoroutine(falseBulletClonned(fireButton));
    }

    /// <summary>Shows the fire button again 0.8 s after the arrival and clears the shot side's cloned-bullet flag.</summary>
    public IEnumerator falseBulletClonned(GameObject? fireButton)
    {
        yield return new WaitForSeconds(FireButtonDelay);
        if (fireButton != null) fireButton.SetActive(true);
        raycastfire.BulletClonned = false;
    }
}
