using static DeadshotOps.Engine.AudioSynth;

namespace DeadshotOps.Game;

/// <summary>
/// The enemies' materials, one instance each: every limb of every soldier and zombie shares them (and the unit
/// primitives), so the renderer draws each look in one instanced call however many enemies stand in the level.
/// Per-enemy variety comes from renderer tints, which keep the batches.
/// </summary>
internal static class EnemyMaterials
{
    private static readonly Lazy<Material> uniform = new(() => new Material("EnemyUniform", new Color(0.36f, 0.38f, 0.27f))
    {
        pattern = SurfacePattern.Noise,
        patternScale = 6f,
        patternColor = new Color(0.22f, 0.24f, 0.16f),
    });
    private static readonly Lazy<Material> vest = new(() => new Material("EnemyVest", new Color(0.24f, 0.22f, 0.18f))
    {
        pattern = SurfacePattern.Stripes,
        patternScale = 10f,
        patternColor = new Color(0.18f, 0.17f, 0.14f),
    });
    private static readonly Lazy<Material> balaclava = new(() => new Material("EnemyBalaclava", new Color(0.08f, 0.08f, 0.09f)));
    private static readonly Lazy<Material> skin = new(() => new Material("EnemySkin", new Color(0.72f, 0.55f, 0.42f)));
    private static readonly Lazy<Material> boots = new(() => new Material("EnemyBoots", new Color(0.1f, 0.09f, 0.08f)));
    private static readonly Lazy<Material> rifle = new(() => new Material("EnemyRifle", new Color(0.12f, 0.12f, 0.13f)));
    private static readonly Lazy<Material> rifleWood = new(() => new Material("EnemyRifleWood", new Color(0.42f, 0.26f, 0.14f)));

    private static readonly Lazy<Material> rot = new(() => new Material("ZombieSkin", new Color(0.47f, 0.58f, 0.36f))
    {
        pattern = SurfacePattern.Noise,
        patternScale = 5f,
        patternColor = new Color(0.34f, 0.42f, 0.27f),
    });
    private static readonly Lazy<Material> rags = new(() => new Material("ZombieRags", new Color(0.42f, 0.38f, 0.33f))
    {
        pattern = SurfacePattern.Noise,
        patternScale = 9f,
        patternColor = new Color(0.26f, 0.2f, 0.17f),
    });
    private static readonly Lazy<Material> trousers = new(() => new Material("ZombieTrousers", new Color(0.2f, 0.22f, 0.3f))
    {
        pattern = SurfacePattern.Noise,
        patternScale = 7f,
        patternColor = new Color(0.14f, 0.13f, 0.14f),
    });
    private static readonly Lazy<Material> wound = new(() => new Material("ZombieWound", new Color(0.42f, 0.06f, 0.05f)));
    private static readonly Lazy<Material> eyes = new(() => new Material("ZombieEyes", new Color(1f, 0.85f, 0.3f), MaterialMode.Unlit) { emission = new Color(1f, 0.7f, 0.2f) });

    private static readonly Lazy<Material> tracer = new(() => new Material("EnemyTracer", new Color(1f, 0.62f, 0.25f), MaterialMode.Unlit) { emission = new Color(1f, 0.5f, 0.15f) });

    public static Material Uniform => uniform.Value;
    public static Material Vest => vest.Value;
    public static Material Balaclava => balaclava.Value;
    public static Material Skin => skin.Value;
    public static Material Boots => boots.Value;
    public static Material Rifle => rifle.Value;
    public static Material RifleWood => rifleWood.Value;
    public static Material Rot => rot.Value;
    public static Material Rags => rags.Value;
    public static Material Trousers => trousers.Value;
    public static Material Wound => wound.Value;
    public static Material Eyes => eyes.Value;
    public static Material Tracer => tracer.Value;
}

/// <summary>The enemies' sounds, synthesised once per run on first use.</summary>
internal static class EnemyAudio
{
    private static readonly Lazy<AudioClip> shot = new(() => RifleCrack("enemyShot", 301));

    /// <summary>A soldier's rifle crack, short enough to be heard whole before its bullet lands.</summary>
    public static AudioClip Shot => shot.Value;

    private static AudioClip RifleCrack(string name, int seed)
    {
        const float seconds = 0.24f;
        var crack = LowPass(ExpDecay(Noise(seconds, seed, 1f), 0.03f), 3200f);
        var snap = HighPass(ExpDecay(Noise(seconds, seed + 1, 0.7f), 0.01f), 2200f);
        var thump = ExpDecay(Sweep(Waveform.Sine, 180f, 70f, seconds, 0.8f), 0.05f);
        return ToClip(name, Normalize(SoftClip(Mix(crack, snap, thump), 2f), 0.9f));
    }
}
