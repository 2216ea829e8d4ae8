/*
 * Pins the exact text of the keys and the default numbers in PrefKeys, because saved profiles
 * depend on that text. Indexed keys go through Build, which turns a builder name from the test
 * data into a call on PrefKeys, so one test body serves four key shapes. Fixed keys are compared
 * with literal strings, and the last test finds the constants by reflection, so a newly added one
 * is checked without editing it.
 */
using System.Globalization;

namespace DeadshotOps.Game.Tests;

public sealed class PrefKeysTests
{
    /// <summary>
    /// GunPurchased puts the index in the middle, so 4 gives Gun4Purchased, while the other
    /// builders append it. The int.MaxValue row shows that large numbers get no group separators.
    /// </summary>
    [Theory]
    [InlineData("LevelsUnlocked", 0, "LevelsUnlocked0")]
    [InlineData("LevelsUnlocked", 2, "LevelsUnlocked2")]
    [InlineData("LevelsUnlocked", 3, "LevelsUnlocked3")]
    [InlineData("GunUnlocked", 0, "GunUnlocked0")]
    [InlineData("GunUnlocked", 10, "GunUnlocked10")]
    [InlineData("GunUnlocked", 12, "GunUnlocked12")]
    [InlineData("GunUnlocked", 63, "GunUnlocked63")]
    [InlineData("GunUnlocked", 64, "GunUnlocked64")]
    [InlineData("GunUnlocked", int.MaxValue, "GunUnlocked2147483647")]
    [InlineData("PlayerUnlocked", 0, "PlayerUnlocked0")]
    [InlineData("PlayerUnlocked", 100, "PlayerUnlocked100")]
    [InlineData("GunPurchased", 4, "Gun4Purchased")]
    [InlineData("GunPurchased", 12, "Gun12Purchased")]
    [InlineData("GunPurchased", 1000, "Gun1000Purchased")]
    public void Composite_keys_are_the_prefix_and_the_plain_decimal_index(string builder, int index, string expected)
    {
        Assert.Equal(expected, Build(builder, index));
    }

    /// <summary>
    /// Attribute arguments must be constants, so rows carry a name instead of a delegate. An
    /// unknown name throws, which makes a mistyped row fail.
    /// </summary>
    private static string Build(string builder, int index) => builder switch
    {
        "LevelsUnlocked" => PrefKeys.LevelsUnlocked(index),
        "GunUnlocked" => PrefKeys.GunUnlocked(index),
        "PlayerUnlocked" => PrefKeys.PlayerUnlocked(index),
        "GunPurchased" => PrefKeys.GunPurchased(index),
        _ => throw new ArgumentOutOfRangeException(nameof(builder)),
    };

    [Theory]
    [InlineData("LevelsUnlocked", "LevelsUnlocked", "")]
    [InlineData("GunUnlocked", "GunUnlocked", "")]
    [InlineData("PlayerUnlocked", "PlayerUnlocked", "")]
    [InlineData("GunPurchased", "Gun", "Purchased")]
    public void Cached_and_built_keys_agree_and_cached_ones_are_shared(string builder, string prefix, string suffix)
    {
        // Running to three times the cached count crosses the boundary at CachedIndexCount, so a
        // mismatch between the two ways of getting a key shows up here.
        for (var i = 0; i < 3 * PrefKeys.CachedIndexCount; i++)
            Assert.Equal(prefix + i.ToString(CultureInfo.InvariantCulture) + suffix, Build(builder, i));

        // Per-frame reads must not allocate a new key each time.
        Assert.Same(Build(builder, 0), Build(builder, 0));
        // The last cached index, where an off-by-one in the cache size would show. Assert.Same
        // compares references, so equal text in two separate strings fails.
        Assert.Same(Build(builder, PrefKeys.CachedIndexCount - 1), Build(builder, PrefKeys.CachedIndexCount - 1));
    }

    [Fact]
    public void Negative_index_builds_a_key_of_its_own_instead_of_touching_index_zero()
    {
        // Swedish writes U+2212 as its minus sign; the key text must not depend on the player's culture.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        try
        {
            Assert.Equal("LevelsUnlocked-1", PrefKeys.LevelsUnlocked(-1));
            Assert.Equal("Gun-5Purchased", PrefKeys.GunPurchased(-5));
            // int.MinValue has no positive int counterpart, so code that negated the index before
            // formatting would go wrong here.
            Assert.Equal("PlayerUnlocked-2147483648", PrefKeys.PlayerUnlocked(int.MinValue));
        }
        finally
        {
            // Restored even when an assertion throws, so later tests don't run under Swedish
            // formatting.
            CultureInfo.CurrentCulture = saved;
        }
    }

    public static TheoryData<string, string> KeyTexts => new()
    {
        // The odd spellings are part of saved profiles; "fixing" one would orphan players' data.
        { PrefKeys.Gernade, "Gernade" },
        { PrefKeys.shoter, "shoter" },
        { PrefKeys.Level_No, "Level_No" },
        { PrefKeys.Mode_no, "Mode_no" },
        { PrefKeys.sysString, "sysString" },
        { PrefKeys.musicSlider, "musicSlider" },
        { PrefKeys.soundSlider, "soundSlider" },
        { PrefKeys.mode2free, "mode2free" },
        { PrefKeys.mode3free, "mode3free" },
        { PrefKeys.LevelNo, "LevelNo" },
        { PrefKeys.ModeSelected, "ModeSelected" },
        { PrefKeys.SelectedMode, "SelectedMode" },
        { PrefKeys.LevelsUnlockedWithoutMode, "LevelsUnlocked" },
        { PrefKeys.FromGamePlayHome, "FromGamePlayHome" },
    };

    [Theory]
    [MemberData(nameof(KeyTexts))]
    public void Key_texts_are_kept_exactly(string key, string expected)
    {
        Assert.Equal(expected, key);
    }

    [Fact]
    public void Notable_defaults()
    {
        Assert.Equal(1, PrefKeys.SoundDefault);
        Assert.Equal(1, PrefKeys.MusicDefault);
        Assert.Equal(1, PrefKeys.GernadeDefault);
        Assert.Equal(1, PrefKeys.shoterDefault);
        Assert.Equal(1, PrefKeys.LevelsUnlockedProgressBarDefault);
        Assert.Equal(1, PrefKeys.AutoShootDefaultAutoFire);
        Assert.Equal(0, PrefKeys.AutoShootDefaultManual);
    }

    [Fact]
    public void Every_key_is_distinct_except_the_bare_progress_prefix()
    {
        // Only public constants pass: IsLiteral drops static readonly fields. Names ending in
        // Prefix or Suffix are skipped, so a whole key named that way would go unchecked.
        var keys = typeof(PrefKeys).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (Name: f.Name, Text: (string)f.GetRawConstantValue()!))
            .Where(f => !f.Name.EndsWith("Prefix", StringComparison.Ordinal) && !f.Name.EndsWith("Suffix", StringComparison.Ordinal))
            .ToList();

        Assert.Equal(keys.Count, keys.Select(k => k.Text).Distinct(StringComparer.Ordinal).Count());
        // LevelsUnlockedWithoutMode holds "LevelsUnlocked", so it is excused from matching its
        // name, but it still counts in the distinctness check above.
        Assert.All(keys.Where(k => k.Name != nameof(PrefKeys.LevelsUnlockedWithoutMode)), k => Assert.Equal(k.Name, k.Text));
    }
}
