using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// A soldier's brain: each frame it stands idle, chases the player, or holds a shooting stance (backing off when
/// the player gets closer than 5), and while it sees the player it fires bursts of physical bullets. Any hit on
/// any enemy raises the shared alert, which sends every soldier after the player whatever the distance.
/// </summary>
public sealed class EnemyAIController : Behaviour, IPooledEnemyPart
{
    /// <summary>Closer than this in the shooting stance, the soldier walks back to <see cref="BackwardsPoint"/>.</summary>
    public const float BackOffDistance = 5f;

    /// <summary>The push that sends a bullet off along the muzzle.</summary>
    public const float BulletImpulse = 100f;

    // ---- scene-configured ----

    /// <summary>Turned to face the player while shooting.</summary>
    public Transform? LookAter;

    /// <summary>Receives "isRun", "isBackward" (bools) and "Shoot" (float).</summary>
    public Animator? thisAnimator;

    /// <summary>Kept for the template; the brain does not drive it.</summary>
    public GameObject? MuzzleFlash;

    /// <summary>The bullet: a rigid body with an <see cref="EnemyBullet"/>.</summary>
    public Prefab? BulletObj;

    /// <summary>A point behind the soldier: where it retreats to.</summary>
    public Transform? BackwardsPoint;

    /// <summary>The muzzle; without it the soldier goes through the motions but fires nothing.</summary>
    public Transform? BulletInitializePoint;

    public float PlayerDetectDistance;

    /// <summary>Base shooting distance; the first frame draws the real one between it and twice it.</summary>
    public float shootRange = 10f;

    // ---- class-wide ----

    /// <summary>The shared alert: cleared by every soldier's first frame, raised by any damage to any enemy.</summary>
    [ResetOnNewWorld, ThreadStatic] public static bool isPlayerDetected;

    // ---- working state ----

    internal NavMeshAgent? thisAgent;
    internal Rigidbody? thisRigidbody;
    internal float tempDistance => senses.distance;
    internal int burst;
    internal float shootDelay;
    internal float burstWait;
    internal float shootDelayTemp;
    internal Transform? PlayerTransform => senses.player;
    internal bool isShoot;
    internal bool flag;
    internal bool isPlayerOnFront;
    internal RaycastHit hit => senses.hit;

    private EnemySenses senses;
    private WaitForSeconds? shotWait;
    private float baseShootRange = float.NaN;

    private static readonly int IsRun = Animator.StringToHash("isRun");
    private static readonly int IsBackward = Animator.StringToHash("isBackward");
    private static readonly int ShootBlend = Animator.StringToHash("Shoot");

    protected override void Start()
    {
        // a new soldier quiets the alert for everyone: a fresh wave starts unaware
        isPlayerDetected = false;
        burst = 3;
        shootDelay = Random.Range(1f, 2f);
        burstWait = 0.2f;
        // a soldier back from the pool draws from its template's range again, not from its last draw
        if (float.IsNaN(baseShootRange)) baseShootRange = shootRange;
        shootRange = Random.Range(baseShootRange, 2f * baseShootRange);
        thisAgent = GetComponent<NavMeshAgent>();
        thisRigidbody = GetComponent<Rigidbody>();
        senses.FindPlayer(this, "fight");
    }

    protected override void Update()
    {
        if (!senses.FindPlayer(this, "fight")) return;

        if (EnemyStandDown.Now())
        {
            // the level is over (won, or the player down): the soldier holds still and holds its fire
            if (thisAgent != null) thisAgent.isStopped = true;
            SetBool(IsRun, false);
            isShoot = false;
            return;
        }

        // a ray that hits nothing leaves the last answer standing
        if (senses.Look(transform, out var seen)) isPlayerOnFront = seen;
        var target = senses.player!.position;

        if (tempDistance <= PlayerDetectDistance || isPlayerDetected)
        {
            if (tempDistance <= shootRange && isPlayerOnFront)
            {
                SetBool(IsRun, false);
                isShoot = true;
                if (LookAter != null) LookAter.LookAt(target);
                if (tempDistance < BackOffDistance)
                {
                    if (thisAgent != null && BackwardsPoint != null)
                    {
                        thisAgent.isStopped = false;
                        thisAgent.SetDestination(BackwardsPoint.position);
                    }
                    else if (thisAgent != null) thisAgent.isStopped = true;
                    SetBool(IsBackward, true);
                }
                else
                {
                    if (thisAgent != null) thisAgent.isStopped = true;
                    SetBool(IsBackward, false);
                }
            }
            else
            {
                if (thisAgent != null)
                {
                    thisAgent.isStopped = false;
                    thisAgent.SetDestination(target);
                }
                SetBool(IsRun, true);
                isShoot = false;
            }
            if (isPlayerOnFront) Shoot();
        }
        else
        {
            if (thisAgent != null) thisAgent.isStopped = true;
            SetBool(IsRun, false);
            isShoot = false;
        }
    }

    void IPooledEnemyPart.OnRespawn()
    {
        shootDelayTemp = 0f;
        isShoot = false;
        flag = false;
        isPlayerOnFront = false;
        senses = default;
    }

    private void SetBool(int id, bool value)
    {
        if (thisAnimator != null) thisAnimator.SetBool(id, value);
    }

    /// <summary>Aims the muzzle and gathers time towards the next burst; several bursts may overlap.</summary>
    public void Shoot()
    {
        shootDelayTemp += Time.deltaTime;
        if (BulletInitializePoint != null && PlayerTransform != null)
        {
            BulletInitializePoint.LookAt(PlayerTransform.position + Vector3.UnitY * Random.Range(1f, 1.2f));
        }
        if (shootDelayTemp >= shootDelay)
        {
            StartCoroutine(Shooting());
            shootDelayTemp = 0f;
        }
    }

    /// <summary>One burst: the first one also raises the "Shoot" blend; then <see cref="burst"/> shots.</summary>
    public IEnumerator Shooting()
    {
        if (!flag)
        {
            var t = 0f;
            SetShootBlend(0f);
            yield return null;
            while (true)
            {
                t += 2f * Time.deltaTime;
                if (t > 1f) break;
                SetShootBlend(t);
                yield return null;
            }
            flag = true;
        }
        for (var i = 0; i < burst; i++)
        {
            if (shotWait == null || shotWait.seconds != burstWait) shotWait = new WaitForSeconds(burstWait);
            yield return shotWait;
            if (BulletInitializePoint != null) Fire();
            yield return null;
        }
    }

    private void SetShootBlend(float value)
    {
        if (thisAnimator != null) thisAnimator.SetFloat(ShootBlend, value);
    }

    /// <summary>One bullet from the muzzle, pushed along it.</summary>
    public void Fire()
    {
        var muzzle = BulletInitializePoint;
        // a burst under way when the level ended stops there
        if (muzzle == null || EnemyStandDown.Now()) return;
        if (BulletObj == null)
        {
            Debug.LogWarning("EnemyAIController on '" + name + "' has no BulletObj to fire.");
            return;
        }
        var bullet = EffectPool.Spawn(BulletObj, muzzle.position, muzzle.rotation);
        var body = bullet.GetComponent<Rigidbody>();
        if (body != null) body.AddForce(muzzle.forward * BulletImpulse, ForceMode.Impulse);
    }
}
