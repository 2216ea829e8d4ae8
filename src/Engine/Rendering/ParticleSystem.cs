namespace DeadshotOps.Engine;

public enum ParticleShape { Cone, Sphere }

public enum ParticleSpace { World, Local }

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>
/// Billboard particles simulated on game time (they slow and stop with the time scale). Particles live in a fixed
/// pool of <see cref="maxParticles"/>; emitting into a full pool drops the new ones. Emission uses a random source
/// of its own, so effects never shift the game's random sequence.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    // emission
    public bool playOnAwake = true;
    public bool loop = true;

    /// <summary>Length of one cycle in seconds (a non-looping system stops emitting after it).</summary>
    public float duration = 5f;

    public float rateOverTime = 10f;

    /// <summary>Particles emitted at once when the system starts playing.</summary>
    public int burstCount;

    public int maxParticles = 200;

    // particles
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.2f;

    /// <summary>Size multiplier at the end of life (size over life, linear from 1).</summary>
    public float endSizeMultiplier = 1f;

    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Multiple of the world's gravity (9.81 down).</summary>
    public float gravityModifier;

    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees (around the transform's forward).</summary>
    public float coneAngle = 25f;

    /// <summary>Radius particles start within.</summary>
    public float radius = 0.1f;

    public ParticleSpace simulationSpace = ParticleSpace.World;

    /// <summary>Additive blending (flames, flashes) instead of alpha blending (smoke, dust).</summary>
    public bool additive;

    private Particle[] pool = Array.Empty<Particle>();
    private int count;
    private bool playing;
    private float playTime;
    private float emitDebt;
    private RandomSource? rng;
    private RenderRegistry? registry;

    public bool isPlaying => playing;
    public bool isStopped => !playing && count == 0;
    public int particleCount => count;

    /// <summary>The live particles are the first <see cref="particleCount"/> entries.</summary>
    public ReadOnlySpan<Particle> particles => pool.AsSpan(0, count);

    /// <summary>Size of a particle at a point of its life.</summary>
    public float SizeAt(float normalizedAge) => startSize * Mathf.LerpUnclamped(1f, endSizeMultiplier, normalizedAge);

    public Color ColorAt(float normalizedAge) => Color.Lerp(startColor, endColor, normalizedAge);

    protected internal override void Awake()
    {
        rng = new RandomSource(unchecked((int)sequence * 7919 + 17));
        EnsurePool();
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.Of(gameObject);
        registry.Add(this);
    }

    protected internal override void OnDisable() => registry?.Remove(this);

    private void EnsurePool()
    {
        var max = Math.Max(0, maxParticles);
        if (pool.Length == max) return;
        var next = new Particle[max];
        count = Math.Min(count, max);
        Array.Copy(pool, next, count);
        pool = next;
    }

    public void Play()
    {
        if (playing) return;
        playing = true;
        playTime = 0f;
        emitDebt = 0f;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        if (pool.Length != Math.Max(0, maxParticles)) EnsurePool();
        rng ??= new RandomSource(unchecked((int)sequence * 7919 + 17));
        var t = transform;
        var world = simulationSpace == ParticleSpace.World;
        var origin = world ? t.position : Vector3.Zero;
        var rot = world ? t.rotation : Quaternion.Identity;
        for (var i = 0; i < n && count < pool.Length; i++)
        {
            Vector3 dir, offset;
            if (shape == ParticleShape.Sphere)
            {
                dir = OnSphere();
                offset = dir * radius * rng.NextFloatInclusive();
            }
            else
            {
                // uniform direction within the cone around +Z
                var cosMax = MathF.Cos(Mathf.Clamp(coneAngle, 0f, 180f) * Mathf.Deg2Rad);
                var cosT = 1f - rng.NextFloatInclusive() * (1f - cosMax);
                var sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                var phi = rng.NextFloatInclusive() * MathF.PI * 2f;
                dir = new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
                var r = radius * MathF.Sqrt(rng.NextFloatInclusive());
                var a = rng.NextFloatInclusive() * MathF.PI * 2f;
                offset = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
            }
            pool[count++] = new Particle
            {
                position = origin + Vector3.Transform(offset, rot),
                velocity = Vector3.Transform(dir, rot) * startSpeed,
                age = 0f,
                lifetime = MathF.Max(startLifetime, 1e-3f),
            };
        }
    }

    private Vector3 OnSphere()
    {
        while (true)
        {
            var v = new Vector3(rng!.NextFloatInclusive() * 2f - 1f, rng.NextFloatInclusive() * 2f - 1f, rng.NextFloatInclusive() * 2f - 1f);
            var l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds of game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (playing)
        {
            playTime += dt;
            if (rateOverTime > 0f)
            {
                emitDebt += rateOverTime * dt;
                var n = (int)emitDebt;
                emitDebt -= n;
                Emit(n);
            }
            if (!loop && playTime >= duration) playing = false;
            else if (loop && duration > 0f && playTime >= duration)
            {
                playTime -= duration;
                if (burstCount > 0) Emit(burstCount);
            }
        }
        var g = new Vector3(0f, -9.81f * gravityModifier * dt, 0f);
        var k = 0;
        for (var i = 0; i < count; i++)
        {
            var p = pool[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += g;
            p.position += p.velocity * dt;
            pool[k++] = p;
        }
        count = k;
    }
}
