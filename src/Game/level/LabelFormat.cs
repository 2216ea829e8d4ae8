using System.Globalization;

namespace DeadshotOps.Game;

/// <summary>
/// The level's number formats: counters "07/12", the clock "02:05", plain integers. Common values come from
/// prebuilt tables so labels that change every frame (the clock, the star count-up) allocate nothing.
/// </summary>
public static class LabelFormat
{
    private const int CachedNumbers = 1024;

    private static readonly string[] Plain = BuildPlain();
    private static readonly string[] Padded = BuildPadded();

    /// <summary>Plain decimal integer ("7", "300").</summary>
    public static string Number(int value) =>
        (uint)value < CachedNumbers ? Plain[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Zero-padded to at least two digits ("07", "12", "100"; "-01" below zero).</summary>
    public static string TwoDigits(int value) =>
        (uint)value < CachedNumbers ? Padded[value] : value.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Kill and head-shot counters: "00/12", "03/05".</summary>
    public static string Counter(int count, int target) => string.Concat(TwoDigits(count), "/", TwoDigits(target));

    /// <summary>The level clock: "01:29".</summary>
    public static string Clock(int minutes, int seconds) => string.Concat(TwoDigits(minutes), ":", TwoDigits(seconds));

    private static string[] BuildPlain()
    {
        var t = new string[CachedNumbers];
        for (var i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    private static string[] BuildPadded()
    {
        var t = new string[CachedNumbers];
        for (var i = 0; i < t.Length; i++) t[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return t;
    }
}
