using System.Globalization;
using DeadshotOps.Engine;

namespace DeadshotOps.Game;

/// <summary>
/// One player setting kept in the profile under its key: a typed default, the values it may take, and how the
/// settings pages show and step it. A stored value of the wrong type or out of range reads as the default, with
/// one log line; nothing is written back until the player changes it.
/// </summary>
public abstract class Setting
{
    protected Setting(string key, string label)
    {
        Key = key;
        Label = label;
    }

    public string Key { get; }

    /// <summary>The caption on the settings pages.</summary>
    public string Label { get; }

    /// <summary>The value as the pages show it.</summary>
    public abstract string Text { get; }

    /// <summary>Reads the stored value (or the default); called once when the settings start.</summary>
    public abstract void Load(PreferenceStore prefs);

    /// <summary>Moves to the next (+1) or previous (-1) allowed value and stores it.</summary>
    public abstract void Step(int direction, PreferenceStore prefs);

    public abstract void ResetToDefault(PreferenceStore prefs);

    /// <summary>Reads an int that may be absent, of the wrong type or any number; null when absent or unreadable.</summary>
    protected int? ReadInt(PreferenceStore prefs)
    {
        if (!prefs.HasKey(Key)) return null;
        var v = prefs.GetInt(Key, int.MinValue);
        if (v != int.MinValue) return v;
        // a hand-edited profile may hold 1.0 for 1: take a whole float
        var f = prefs.GetFloat(Key, float.NaN);
        if (float.IsFinite(f) && MathF.Abs(f - MathF.Round(f)) < 1e-4f && MathF.Abs(f) < int.MaxValue) return (int)MathF.Round(f);
        Debug.LogWarning("Setting " + Key + " holds a value of the wrong type; using the default " + DefaultText + ".");
        return null;
    }

    protected float? ReadFloat(PreferenceStore prefs)
    {
        if (!prefs.HasKey(Key)) return null;
        var f = prefs.GetFloat(Key, float.NaN);
        if (!float.IsNaN(f)) return f;
        var v = prefs.GetInt(Key, int.MinValue);
        if (v != int.MinValue) return v;
        Debug.LogWarning("Setting " + Key + " holds a value of the wrong type; using the default " + DefaultText + ".");
        return null;
    }

    protected void WarnOutOfRange(string value, string range) =>
        Debug.LogWarning("Setting " + Key + " = " + value + " is out of range (" + range + "); using the default " + DefaultText + ".");

    protected abstract string DefaultText { get; }
}

/// <summary>A setting that takes one of a few whole-number values (a switch, a mode, a frame cap).</summary>
public sealed class ChoiceSetting : Setting
{
    private readonly int[] values;
    private readonly string[] labels;

    public ChoiceSetting(string key, string label, int defaultValue, int[] values, string[] labels) : base(key, label)
    {
        if (values.Length != labels.Length || Array.IndexOf(values, defaultValue) < 0) throw new ArgumentException("Bad choice table for " + key);
        this.values = values;
        this.labels = labels;
        Default = defaultValue;
        Value = defaultValue;
    }

    /// <summary>An off/on switch stored as 0/1.</summary>
    public static ChoiceSetting Switch(string key, string label, bool defaultOn) =>
        new(key, label, defaultOn ? 1 : 0, new[] { 0, 1 }, new[] { "OFF", "ON" });

    public int Default { get; }
    public int Value { get; private set; }
    public bool IsOn => Value != 0;
    public IReadOnlyList<int> Values => values;

    public override string Text => labels[Math.Max(0, Array.IndexOf(values, Value))];
    protected override string DefaultText => labels[Array.IndexOf(values, Default)];

    public override void Load(PreferenceStore prefs)
    {
        Value = Default;
        if (ReadInt(prefs) is not { } v) return;
        if (Array.IndexOf(values, v) >= 0) Value = v;
        else WarnOutOfRange(v.ToString(CultureInfo.InvariantCulture), string.Join("/", values));
    }

    public void Set(int value, PreferenceStore prefs)
    {
        if (Array.IndexOf(values, value) < 0)
        {
            WarnOutOfRange(value.ToString(CultureInfo.InvariantCulture), string.Join("/", values));
            value = Default;
        }
        Value = value;
        prefs.SetInt(Key, value);
    }

    public override void Step(int direction, PreferenceStore prefs)
    {
        var i = Array.IndexOf(values, Value);
        var n = values.Length;
        Set(values[((i + Math.Sign(direction)) % n + n) % n], prefs);
    }

    public override void ResetToDefault(PreferenceStore prefs) => Set(Default, prefs);
}

/// <summary>A number in a range, stepped by the pages (sensitivities, field of view, brightness).</summary>
public sealed class RangeSetting : Setting
{
    private readonly string format;

    public RangeSetting(string key, string label, float defaultValue, float min, float max, float step, string format = "0.00", bool whole = false)
        : base(key, label)
    {
        Default = defaultValue;
        Min = min;
        Max = max;
        StepSize = step;
        Whole = whole;
        this.format = format;
        Value = defaultValue;
    }

    public float Default { get; }
    public float Min { get; }
    public float Max { get; }
    public float StepSize { get; }

    /// <summary>Stored as an int (the field of view in degrees).</summary>
    public bool Whole { get; }

    public float Value { get; private set; }

    public override string Text => Value.ToString(format, CultureInfo.InvariantCulture);
    protected override string DefaultText => Default.ToString(format, CultureInfo.InvariantCulture);

    public override void Load(PreferenceStore prefs)
    {
        Value = Default;
        if ((Whole ? ReadInt(prefs) : ReadFloat(prefs)) is not { } v) return;
        if (float.IsFinite(v) && v >= Min - 1e-4f && v <= Max + 1e-4f) Value = Math.Clamp(v, Min, Max);
        else WarnOutOfRange(v.ToString(CultureInfo.InvariantCulture), Min.ToString(CultureInfo.InvariantCulture) + ".." + Max.ToString(CultureInfo.InvariantCulture));
    }

    public void Set(float value, PreferenceStore prefs)
    {
        if (!float.IsFinite(value)) value = Default;
        value = Math.Clamp(value, Min, Max);
        if (Whole) value = MathF.Round(value);
        Value = value;
        if (Whole) prefs.SetInt(Key, (int)value);
        else prefs.SetFloat(Key, value);
    }

    public override void Step(int direction, PreferenceStore prefs)
    {
        // snap onto the step grid so repeated steps land on round values
        var steps = MathF.Round((Value - Min) / StepSize) + Math.Sign(direction);
        Set(Min + steps * StepSize, prefs);
    }

    public override void ResetToDefault(PreferenceStore prefs) => Set(Default, prefs);
}

/// <summary>The window size: common sizes and the desktop's own, kept as two ints.</summary>
public sealed class WindowSizeSetting : Setting
{
    private static readonly (int w, int h)[] Common =
    {
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    };

    private readonly List<(int w, int h)> sizes = new();

    public WindowSizeSetting() : base(DisplayKeys.Width, "WINDOW SIZE") => Offer(1920, 1080);

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    public IReadOnlyList<(int w, int h)> Sizes => sizes;

    public override string Text => Width.ToString(CultureInfo.InvariantCulture) + " x " + Height.ToString(CultureInfo.InvariantCulture);
    protected override string DefaultText => "1280 x 720";

    /// <summary>The list the pages step through: the common sizes that fit the desktop, and the desktop's own.</summary>
    public void Offer(int desktopWidth, int desktopHeight)
    {
        sizes.Clear();
        foreach (var s in Common)
        {
            if (s.w <= desktopWidth && s.h <= desktopHeight) sizes.Add(s);
        }
        if (!sizes.Contains((desktopWidth, desktopHeight))) sizes.Add((desktopWidth, desktopHeight));
        if (sizes.Count == 0) sizes.Add((1280, 720));
    }

    public override void Load(PreferenceStore prefs)
    {
        Width = 1280;
        Height = 720;
        if (!prefs.HasKey(DisplayKeys.Width) && !prefs.HasKey(DisplayKeys.Height)) return;
        var w = prefs.GetInt(DisplayKeys.Width, 0);
        var h = prefs.GetInt(DisplayKeys.Height, 0);
        if (w >= DisplayKeys.MinWidth && h >= DisplayKeys.MinHeight && w <= DisplayKeys.MaxSide && h <= DisplayKeys.MaxSide)
        {
            Width = w;
            Height = h;
        }
        else WarnOutOfRange(w + "x" + h, DisplayKeys.MinWidth + "x" + DisplayKeys.MinHeight + " to " + DisplayKeys.MaxSide + "x" + DisplayKeys.MaxSide);
    }

    public void Set(int w, int h, PreferenceStore prefs)
    {
        Width = Math.Clamp(w, DisplayKeys.MinWidth, DisplayKeys.MaxSide);
        Height = Math.Clamp(h, DisplayKeys.MinHeight, DisplayKeys.MaxSide);
        prefs.SetInt(DisplayKeys.Width, Width);
        prefs.SetInt(DisplayKeys.Height, Height);
    }

    public override void Step(int direction, PreferenceStore prefs)
    {
        var i = sizes.IndexOf((Width, Height));
        int next;
        if (i < 0)
        {
            // a dragged window size: step to the nearest listed size on that side
            next = direction > 0 ? sizes.FindIndex(s => s.w * s.h > Width * Height) : sizes.FindLastIndex(s => s.w * s.h < Width * Height);
            if (next < 0) next = direction > 0 ? 0 : sizes.Count - 1;
        }
        else next = ((i + Math.Sign(direction)) % sizes.Count + sizes.Count) % sizes.Count;
        Set(sizes[next].w, sizes[next].h, prefs);
    }

    public override void ResetToDefault(PreferenceStore prefs) => Set(1280, 720, prefs);
}
