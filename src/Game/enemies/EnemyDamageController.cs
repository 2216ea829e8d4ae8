namespace DeadshotOps.Game;

/// <summary>
/// An enemy's health. Its body parts pass harm in through <see cref="DamageMain"/>; at 0 or less the enemy dies
/// once: a kill popup unless it was a head-shot, a ragdoll in its place, the kill reported to the level, a pickup
/// dropped, and the enemy gone.
/// </summary>
public sealed class EnemyDamageController : Behaviour, IPooledEnemyPart
{
    /// <summary>The push on each ragdoll limb, times the enemy's forward and one random factor in [-2, 2].</summary>
    public const float RagdollImpulse = 25f;

    public const float RagdollLifetime = 3f;
    public const float PopupLifetime = 1f;
    public const float PickupLifetime = 10f;

    /// <summary>Height above the enemy's feet at which its pickup drops.</summary>
    public const float PickupHeight = 0.5f;

    // ---- scene-configured ----

    public float Health = 100f;

    /// <summary>The ragdoll that takes the body's place; its children carry rigid bodies.</summary>
    public Prefab? DeadbodyReplacement;

    /// <summary>The pickups one of which drops at death.</summary>
    public List<Prefab?> RewardSpawnOnDeath = new();

    /// <summary>The popup over a kill that was not a head-shot.</summary>
    public Prefab? Kill;

    /// <summary>Set once at death; later harm is ignored.</summary>
    public bool isDead;

    // ---- class-wide ----

    /// <summary>Set just before a head-shot's kill is dealt, so the death it causes counts as one; cleared by every death.</summary>
    [ResetOnNewWorld, ThreadStatic] public static bool isHeadSot;

    /// <summary>Kept for the damage model's shape; nothing reads it.</summary>
    [ResetOnNewWorld, ThreadStatic] public static float DamageData;

    [ThreadStatic] private static List<Rigidbody>? limbs;

    private static readonly Quaternion PopupTilt = Mathf.Euler(45f, 0f, 0f);

    private float spawnHealth = float.NaN;

    protected override void Awake() => spawnHealth = Health;

    void IPooledEnemyPart.OnRespawn()
    {
        if (!float.IsNaN(spawnHealth)) Health = spawnHealth;
        isDead = false;
    }

    /// <summary>Takes <paramref name="value"/> off the health (and alerts every soldier); kills at 0 or less.</summary>
    public void DamageMain(float value)
    {
        // once the level is over (won, or the player down) the fight is frozen: no enemy dies uncounted
        if (isDead || EnemyStandDown.Now()) return;
        EnemyAIController.isPlayerDetected = true;
        Health -= value;
        if (Health > 0f) return;
        isDead = true;
        CombatFeedback.EnemyHit(HitKind.Kill);

        var self = transform;
        var position = self.position;
        if (!isHeadSot) ShowPopup(position);
        SpawnRagdoll(position, self.rotation, self.forward);

        var gm = GameManager.instance;
        if (gm != null) gm.CountDead(isHeadSot);
        isHeadSot = false;

        GenerateItem();
        EnemyPool.Release(gameObject);
    }

    private void ShowPopup(Vector3 position)
    {
        if (Kill == null) return;
        var popup = EffectPool.Spawn(Kill, position, PopupTilt);
        var canvas = GameObject.FindWithTag("CanvasToChild");
        if (canvas != null) popup.transform.SetParent(canvas.transform, true);
        EffectPool.Release(popup, PopupLifetime);
    }

    private void SpawnRagdoll(Vector3 position, Quaternion rotation, Vector3 forward)
    {
        if (DeadbodyReplacement == null) return;
        var body = EnemyPool.Spawn(DeadbodyReplacement, position, rotation);
        // one factor for the whole body, so it falls together, forwards or back
        var push = forward * (RagdollImpulse * Random.Range(-2f, 2f));
        var list = limbs ??= new List<Rigidbody>(16);
        body.GetComponentsInChildren(list);
        for (var i = 0; i < list.Count; i++) list[i].AddForce(push, ForceMode.Impulse);
        list.Clear();
        EnemyPool.Release(body, RagdollLifetime);
    }

    /// <summary>Drops one of <see cref="RewardSpawnOnDeath"/>, picked at random, half a unit above the enemy, for 10 s.</summary>
    public void GenerateItem()
    {
        if (RewardSpawnOnDeath.Count == 0)
        {
            Debug.LogWarning("EnemyDamageController on '" + name + "' has no RewardSpawnOnDeath; nothing dropped.");
            return;
        }
        var item = RewardSpawnOnDeath[Random.Range(0, RewardSpawnOnDeath.Count)];
        if (item == null)
        {
            Debug.LogWarning("EnemyDamageController on '" + name + "' drew an empty RewardSpawnOnDeath entry; nothing dropped.");
            return;
        }
        var drop = Instantiate(item, transform.position + Vector3.UnitY * PickupHeight, Quaternion.Identity);
        Destroy(drop, PickupLifetime);
    }
}
