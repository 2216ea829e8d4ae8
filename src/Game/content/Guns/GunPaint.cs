/*
 * Gives names to the fixed colours that view-model code picks from, as red, green and blue values
 * between 0 and 1. Nothing here computes them, and the fields are shared and read-only, so editing
 * one changes the colour for whatever is built from it afterwards.
 */
namespace DeadshotOps.Game;

/// <summary>The paint of the view models: colours carried in the merged meshes' vertices.</summary>
internal static class GunPaint
{
    public static readonly Color Gunmetal = new(0.3f, 0.31f, 0.33f);
    public static readonly Color Dark = new(0.13f, 0.13f, 0.14f);
    public static readonly Color Polymer = new(0.17f, 0.17f, 0.18f);
    public static readonly Color Steel = new(0.5f, 0.51f, 0.53f);
    public static readonly Color Chrome = new(0.72f, 0.74f, 0.77f);
    public static readonly Color Tan = new(0.5f, 0.43f, 0.3f);
    public static readonly Color Olive = new(0.3f, 0.34f, 0.2f);
    public static readonly Color Wood = new(0.44f, 0.27f, 0.13f);
    public static readonly Color DarkWood = new(0.3f, 0.18f, 0.09f);
    public static readonly Color Brass = new(0.83f, 0.63f, 0.24f);
    public static readonly Color Copper = new(0.68f, 0.38f, 0.2f);
    public static readonly Color Red = new(0.62f, 0.1f, 0.08f);
    public static readonly Color Orange = new(0.85f, 0.42f, 0.1f);
    public static readonly Color Yellow = new(0.85f, 0.7f, 0.12f);
    public static readonly Color White = new(0.88f, 0.88f, 0.86f);
    public static readonly Color Glass = new(0.55f, 0.72f, 0.62f);
    /// <summary>
    /// The darkest entry, at 0.08 in all three channels; Dark (about 0.13) and Polymer (about 0.17)
    /// are the next greys up.
    /// </summary>
    public static readonly Color Rubber = new(0.08f, 0.08f, 0.08f);
    public static readonly Color Canvas = new(0.55f, 0.5f, 0.38f);
    public static readonly Color Blue = new(0.16f, 0.26f, 0.42f);
}
