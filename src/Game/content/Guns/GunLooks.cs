/*
 * Keeps seven shared materials, each built the first time its property is read and handed out as
 * the same object on later reads. Since all users hold that one object, changing its colour or
 * emission for one gun shows on every gun that uses it, so a gun that needs its own shade needs
 * its own material.
 */
namespace DeadshotOps.Game;

/// <summary>The view models' own looks beside the paint, one instance each so they batch.</summary>
internal static class GunLooks
{
    private static readonly Lazy<Material> paint = new(() => new Material("GunPaint", Color.white));
    private static readonly Lazy<Material> energy = new(() => new Material("EnergyGlow", new Color(0.35f, 0.85f, 1f), MaterialMode.Unlit) { emission = new Color(0.3f, 0.8f, 1f) });
    private static readonly Lazy<Material> ember = new(() => new Material("PilotFlame", new Color(1f, 0.55f, 0.15f, 0.9f), MaterialMode.Transparent) { emission = new Color(1f, 0.5f, 0.1f) });
    private static readonly Lazy<Material> lens = new(() => new Material("TorchLens", new Color(1f, 0.97f, 0.85f), MaterialMode.Unlit) { emission = new Color(1f, 0.95f, 0.8f) });
    /// <summary>
    /// The alpha of 0.11 is what makes the beam faint, and it relies on the transparent mode; the
    /// lens shares the colour but is unlit and has no alpha set.
    /// </summary>
    private static readonly Lazy<Material> beam = new(() => new Material("TorchBeam", new Color(1f, 0.97f, 0.85f, 0.11f), MaterialMode.Transparent) { emission = new Color(0.45f, 0.42f, 0.33f) });
    private static readonly Lazy<Material> scopeGlass = new(() => new Material("ScopeGlass", new Color(0.12f, 0.2f, 0.28f, 0.55f), MaterialMode.Transparent) { emission = new Color(0.02f, 0.05f, 0.08f) });
    private static readonly Lazy<Material> blink = new(() => new Material("ChargeLight", new Color(1f, 0.15f, 0.1f), MaterialMode.Unlit) { emission = new Color(1f, 0.1f, 0.05f) });

    /// <summary>White, lit: the merged parts' vertex colours give the paint.</summary>
    public static Material Paint => paint.Value;

    public static Material Energy => energy.Value;
    public static Material Ember => ember.Value;
    public static Material Lens => lens.Value;
    public static Material Beam => beam.Value;
    public static Material ScopeGlass => scopeGlass.Value;
    public static Material Blink => blink.Value;
}
