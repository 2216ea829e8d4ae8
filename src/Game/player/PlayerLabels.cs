using System.Globalization;

namespace DeadshotOps.Game;

/// <summary>Number labels that change rarely but are set every frame: texts are built once per value.</summary>
internal static class PlayerLabels
{
    private const int Low = -200;
    private const int High = 1200;
    private static readonly string?[] cache = new string?[High - Low + 1];

    public static string Of(int value)
    {
        if (value < Low || value > High) return value.ToString(CultureInfo.InvariantCulture);
        return cache[value - Low] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    public static string Of(float value) => value.ToString(CultureInfo.InvariantCulture);
}
