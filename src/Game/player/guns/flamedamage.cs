#pragma warning disable CS8981 // the game's component names are lower case by design
namespace DeadshotOps.Game;

/// <summary>
/// The harm of a flame system: each of its particles, the first time it touches something on <see cref="mask"/>,
/// sends "Damage" with <see cref="damage"/> to that object alone, and an <see cref="EnemyDamageController"/> on it
/// also loses <see cref="damage"/> health directly. A particle hurts once and is spent, as if it had burst on what it
/// met. The flamethrower emits through <see cref="Emit"/>, which is how each particle is known.
/// </summary>
public sealed class flamedamage : Behaviour
{
    public float damage = 5f;

    /// <summary>What flame can touch: the shot mask without the player's own body.</summary>
    public int mask = ProjectileFlight.DefaultMask;

    /// <summary>Reach of a particle, as a share of its drawn size.</summary>
    public float touchScale = 0.5f;

    private ParticleSystem? flame;
    private bool[] spent = Array.Empty<bool>();
    private long emitted;
    private long seenUpTo;
    private readonly Collider[] touched = new Collider[8];

    /// <summary>Particles that have touched something so far.</summary>
    public int hits { get; private set; }

    /// <summary>Particles emitted so far.</summary>
    public long emittedCount => emitted;

    protected override void Awake()
    {
        flame = GetComponent<ParticleSystem>();
        if (flame == null) Debug.LogWarning("flamedamage on '" + name + "' has no ParticleSystem beside it; it does nothing.");
        else spent = new bool[Math.Max(1, flame.maxParticles)];
    }

    /// <summary>Emits <paramref name="n"/> flame particles and keeps count of them.</summary>
    public void Emit(int n)
    {
        if (flame == null || n <= 0) return;
        var before = flame.particleCount;
        flame.Emit(n);
        emitted += flame.particleCount - before;
    }

    // After the particles have moved this frame. Every particle lives equally long and new ones go to the back,
    // so the live ones are the last particleCount emitted, in order.
    protected override void LateUpdate()
    {
        if (flame == null) return;
        var parts = flame.particles;
        var count = parts.Length;
        if (count == 0) return;
        if (spent.Length < flame.maxParticles) Array.Resize(ref spent, flame.maxParticles);
        var first = emitted - count;
        if (first < 0) first = 0;
        for (var i = 0; i < count; i++)
        {
            var serial = first + i;
            var slot = (int)(serial % spent.Length);
            if (serial >= seenUpTo)
            {
                spent[slot] = false;
                seenUpTo = serial + 1;
            }
            if (spent[slot]) continue;
            var p = parts[i];
            var reach = flame.SizeAt(p.normalizedAge) * touchScale;
            var n = Physics.OverlapSphereNonAlloc(p.position, reach, touched, mask, QueryTriggerInteraction.Ignore);
            if (n == 0) continue;
            spent[slot] = true;
            hits++;
            for (var k = 0; k < n; k++)
            {
                var c = touched[k];
                touched[k] = null!;
                if (c == null) continue;
                Burn(c.gameObject);
            }
        }
    }

    private void Burn(GameObject target)
    {
        target.SendMessage("Damage", damage);
        var holder = target.GetComponent<EnemyDamageController>();
        if (holder != null) holder.DamageMain(damage);
    }
}
