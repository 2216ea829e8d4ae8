namespace DeadshotOps.Game;

/// <summary>
/// A zombie's brain: it notices the player only within its own distance (the soldiers' alert means nothing to
/// it), runs at him, and once close and in sight stands and strikes him every 2 s of time spent striking.
/// </summary>
public sealed class ZombieAI : Behaviour, IPooledEnemyPart
{
    /// <summary>Seconds of striking between two blows.</summary>
    public const float StrikeInterval = 2f;

    // ---- scene-configured ----

    /// <summary>Receives "isRun" and "Shoot" (both bools).</summary>
    public Animator? thisAnimator;

    public float PlayerDetectDistance;

    /// <summary>Base strike distance; the first frame draws the real one between it and twice it.</summary>
    public float shootRange = 10f;

    /// <summary>What one blow costs the player.</summary>
    public float damage;

    /// <summary>Turned to face the player while striking.</summary>
    public Transform? LookAter;

    // ---- working state ----

    internal NavMeshAgent? thisAgent;
    internal float tempDistance => senses.distance;
    internal float shootDelay;
    internal float shootDelayTemp;
    internal Transform? PlayerTransform => senses.player;
    internal bool isPlayerOnFront;
    internal bool isPlayerDetected;
    internal RaycastHit hit => senses.hit;

    private EnemySenses senses;
    private playercontroller? playerBody;
    private float baseShootRange = float.NaN;

    private static readonly int IsRun = Animator.StringToHash("isRun");
    private static readonly int Strike = Animator.StringToHash("Shoot");

    protected override void Start()
    {
        shootDelay = StrikeInterval;
        if (float.IsNaN(baseShootRange)) baseShootRange = shootRange;
        shootRange = Random.Range(baseShootRange, 2f * baseShootRange);
        thisAgent = GetComponent<NavMeshAgent>();
        senses.FindPlayer(this, "hunt");
    }

    protected override void Update()
    {
        if (!senses.FindPlayer(this, "hunt")) return;

        if (EnemyStandDown.Now())
        {
            if (thisAgent != null) thisAgent.isStopped = true;
            SetBool(IsRun, false);
            SetBool(Strike, false);
            return;
        }

        // a ray that hits nothing sees nothing; beyond its own distance a zombie acts on nothing a ray could tell it,
        // so it casts none there (a crowd far off costs no rays)
        if (senses.Measure(transform) > PlayerDetectDistance) isPlayerOnFront = false;
        else senses.Look(transform, out isPlayerOnFront);
        var target = senses.player!.position;

        if (tempDistance > PlayerDetectDistance)
        {
            // "Shoot" keeps whatever it had
            if (thisAgent != null) thisAgent.isStopped = true;
            SetBool(IsRun, false);
        }
        else if (tempDistance <= shootRange && isPlayerOnFront)
        {
            if (thisAgent != null) thisAgent.isStopped = true;
            SetBool(IsRun, false);
            SetBool(Strike, true);
            Shoot();
            if (LookAter != null) LookAter.LookAt(target);
        }
        else
        {
            // a head-shot switches the agent off while its bullet flies: the zombie stands frozen, not chasing
            if (thisAgent != null && thisAgent.isActiveAndEnabled)
            {
                thisAgent.isStopped = false;
                thisAgent.SetDestination(target);
            }
            SetBool(IsRun, true);
            SetBool(Strike, false);
        }
    }

    void IPooledEnemyPart.OnRespawn()
    {
        shootDelayTemp = 0f;
        isPlayerOnFront = false;
        isPlayerDetected = false;
        senses = default;
        playerBody = null;
    }

    private void SetBool(int id, bool value)
    {
        if (thisAnimator != null) thisAnimator.SetBool(id, value);
    }

    /// <summary>
    /// The strike clock: it runs only while striking and is not reset on leaving, so a zombie pulled away 1.5 s
    /// into its wait strikes 0.5 s after it is back.
    /// </summary>
    public void Shoot()
    {
        shootDelayTemp += Time.deltaTime;
        if (shootDelayTemp < shootDelay) return;
        if (playerBody == null && PlayerTransform != null) playerBody = PlayerTransform.GetComponent<playercontroller>();
        if (playerBody != null) playerBody.Damage(damage);
        else if (PlayerTransform != null) PlayerTransform.gameObject.SendMessage("Damage", damage); // a body of another kind
        CombatFeedback.PlayerHurtFrom(transform.position);
        shootDelayTemp = 0f;
    }
}
