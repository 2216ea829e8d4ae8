/*
 * Checks how PreferenceStore keeps typed values in memory and in prefs.json, with the backup
 * beside it. Most tests follow one path: put files in the folder from ProfileFolder, open a store,
 * read or write, and let disposal or Flush save. They then open a second store, or parse the file,
 * to see what a relaunch would find. The captured log is part of the contract: a normal load must
 * log nothing, and trouble must give one warning. The stopped clock makes the names of files set
 * aside predictable.
 */
using System.Text;
using System.Text.Json;

namespace DeadshotOps.Engine.Tests;

public sealed class PreferenceStoreTests : ProfileFolder
{
    /// <summary>
    /// 900 differs from the 300 used in the damaged files, so the value read tells which file was
    /// loaded.
    /// </summary>
    private const string GoodBackup = """{"int": {"TotalCash": 900}}""";

    public PreferenceStoreTests() : base("deadshot-prefs-") { }

    /// <summary>
    /// The store appends the time from its clock, which ProfileFolder holds still, so the name can
    /// be worked out beforehand.
    /// </summary>
    private string CorruptPath => PrefsPath + ".corrupt-" + Stamp;

    // ---- round trips ----

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(300)]
    public void Ints_survive_a_relaunch(int value)
    {
        // Disposing the store at the end of the using statement is what writes the file; there is
        // no Flush here.
        using (var store = Open()) store.SetInt("TotalCash", value);

        using var again = Open();
        // The default 12345 is not one of the cases, so a lost value cannot pass for a kept one,
        // not even 0.
        Assert.Equal(value, again.GetInt("TotalCash", 12345));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The cases carry bit patterns because comparing floats would hide a loss: -0 equals 0 as a
    /// float, but its sign bit is set.
    /// </summary>
    public static TheoryData<string, int> FloatBits => new()
    {
        { "0.1", BitConverter.SingleToInt32Bits(0.1f) },
        { "0.6", BitConverter.SingleToInt32Bits(0.6f) },
        { "1/3", BitConverter.SingleToInt32Bits(1f / 3f) },
        { "-0", BitConverter.SingleToInt32Bits(-0f) },
        { "smallest subnormal", BitConverter.SingleToInt32Bits(float.Epsilon) },
        { "largest", BitConverter.SingleToInt32Bits(float.MaxValue) },
        { "most negative", BitConverter.SingleToInt32Bits(float.MinValue) },
        { "2^24 - 1", BitConverter.SingleToInt32Bits(16777215f) },
        { "NaN", BitConverter.SingleToInt32Bits(float.NaN) },
        { "+infinity", BitConverter.SingleToInt32Bits(float.PositiveInfinity) },
        { "-infinity", BitConverter.SingleToInt32Bits(float.NegativeInfinity) },
    };

    [Theory]
    [MemberData(nameof(FloatBits))]
    public void Floats_survive_a_relaunch_bit_for_bit(string name, int bits)
    {
        // The name only labels the case in the test list.
        _ = name;
        using (var store = Open()) store.SetFloat("musicSlider", BitConverter.Int32BitsToSingle(bits));

        using var again = Open();
        // 42 is not among the cases, so falling back to the default would show as different bits.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(again.GetFloat("musicSlider", 42f)));
        Assert.Empty(log.Lines);
    }

    // Looked up by name so that the test runner never has to display control characters.
    private static readonly Dictionary<string, string> OddStrings = new()
    {
        ["empty"] = "",
        ["quotes and backslashes"] = "say \"hi\" \\ C:\\path\\",
        ["control characters"] = "nul\0 bell\a tab\t cr\r lf\n esc\u001b del\u007f",
        ["accents and CJK"] = "Élan café 中文 Ωμέγα",
        ["emoji"] = "😀🔫",
        ["line separators"] = "\u2028\u2029",
        ["markup"] = "</script><b>&amp;'",
        ["JSON injection"] = "\"}, \"int\": {\"TotalCash\": 999999}, \"x\": {\"",
        ["packed date-time"] = "-8584989467214525808",
        ["long"] = new string('x', 100_000),
    };

    /// <summary>
    /// Only the names go to the runner; the test looks the text up again in OddStrings.
    /// </summary>
    public static TheoryData<string> OddStringNames => new(OddStrings.Keys);

    [Theory]
    [MemberData(nameof(OddStringNames))]
    public void Strings_survive_a_relaunch_as_values_and_as_keys(string name)
    {
        var text = OddStrings[name];
        using (var store = Open())
        {
            // The same text goes in as a value and as a key, so the escaping of both sides of a
            // JSON property is tried, including an empty key.
            store.SetString("sysString", text);
            store.SetInt(text, 7);
        }

        using var again = Open();
        Assert.Equal(text, again.GetString("sysString", "default"));
        Assert.Equal(7, again.GetInt(text));
        // If the "JSON injection" text were written unescaped, its quotes would close the string
        // and add a TotalCash of 999999.
        Assert.False(again.HasKey("TotalCash"));
        Assert.Empty(log.Lines);
    }

    // ---- reads and writes in memory ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writes_are_visible_at_once_and_keys_compare_exactly(bool memoryOnly)
    {
        // A store made with a null folder lives in memory only and has no FilePath.
        using var store = memoryOnly ? new PreferenceStore(null, log) : Open();

        Assert.False(store.HasKey("LevelNo"));
        Assert.Equal(5, store.GetInt("LevelNo", 5));
        Assert.Equal("dflt", store.GetString("sysString", "dflt"));

        store.SetInt("LevelNo", 3);
        store.SetFloat("soundSlider", 0.25f);
        store.SetString("sysString", "x");
        Assert.Equal(3, store.GetInt("LevelNo", 5));
        Assert.Equal(0.25f, store.GetFloat("soundSlider", 1f));
        Assert.Equal("x", store.GetString("sysString", "dflt"));
        Assert.True(store.HasKey("LevelNo") && store.HasKey("soundSlider") && store.HasKey("sysString"));

        // A second write of the same type replaces the first without a warning.
        store.SetInt("LevelNo", 4);
        Assert.Equal(4, store.GetInt("LevelNo"));

        // One extra underscore or a different case makes another key, and asking for it gives the
        // default rather than LevelNo's 4.
        Assert.False(store.HasKey("Level_No"));
        Assert.False(store.HasKey("levelno"));
        Assert.Equal(0, store.GetInt("Level_No"));
        Assert.Equal(memoryOnly, store.FilePath == null);
        // After the same writes only the store with a file has something to save; the one in
        // memory never reports unsaved changes here.
        Assert.Equal(!memoryOnly, store.HasUnsavedChanges);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Stands for the three value types, so that one theory can pair each written type with each
    /// other type read.
    /// </summary>
    public enum Kind { Int, Float, String }

    /// <summary>
    /// The values written differ from the defaults in DefaultOf (7 against -3, 7.5 against -3.5),
    /// so a read shows whether it found the stored value.
    /// </summary>
    private static void WriteAs(PreferenceStore store, Kind kind, string key)
    {
        switch (kind)
        {
            case Kind.Int: store.SetInt(key, 7); break;
            case Kind.Float: store.SetFloat(key, 7.5f); break;
            default: store.SetString(key, "seven"); break;
        }
    }

    /// <summary>
    /// The defaults passed here must stay equal to those in DefaultOf, because the tests compare
    /// the two.
    /// </summary>
    private static object ReadAs(PreferenceStore store, Kind kind, string key) => kind switch
    {
        Kind.Int => store.GetInt(key, -3),
        Kind.Float => store.GetFloat(key, -3.5f),
        _ => store.GetString(key, "default"),
    };

    private static object DefaultOf(Kind kind) => kind switch
    {
        Kind.Int => -3,
        Kind.Float => -3.5f,
        _ => "default",
    };

    [Theory]
    [InlineData(Kind.Int, Kind.Float)]
    [InlineData(Kind.Int, Kind.String)]
    [InlineData(Kind.Float, Kind.Int)]
    [InlineData(Kind.Float, Kind.String)]
    [InlineData(Kind.String, Kind.Int)]
    [InlineData(Kind.String, Kind.Float)]
    public void Reading_another_type_returns_the_default_and_warns_once_per_key(Kind written, Kind read)
    {
        using var store = Open();
        WriteAs(store, written, "Gernade");
        WriteAs(store, written, "Sound");

        // Game code may read a key every frame, so three reads of the wrong type must still leave
        // a single warning.
        for (var frame = 0; frame < 3; frame++) Assert.Equal(DefaultOf(read), ReadAs(store, read, "Gernade"));
        Assert.Contains("\"Gernade\"", Assert.Single(Warnings));

        // A second key gets its own warning, which shows that the limit is counted per key and not
        // per store.
        ReadAs(store, read, "Sound");
        Assert.Equal(2, Warnings.Length);
        Assert.Contains("\"Sound\"", Warnings[1]);

        // The stored value itself is untouched.
        Assert.True(store.HasKey("Gernade"));
        // Read by the type it was written with, the key gives its value and not that type's
        // default.
        Assert.NotEqual(DefaultOf(written), ReadAs(store, written, "Gernade"));
    }

    [Fact]
    public void Writing_another_type_replaces_the_value_and_warns_once()
    {
        using (var store = Open())
        {
            store.SetInt("musicSlider", 1);
            store.SetFloat("musicSlider", 0.6f);
            // The key already holds a float by now, so this write is an ordinary change; only the
            // step from int to float warns.
            store.SetFloat("musicSlider", 0.7f);
            Assert.Equal(0.7f, store.GetFloat("musicSlider"));
            // The int was replaced, not kept beside the float, so reading it gives the default.
            // This read adds no second warning for the key, as the count after the block shows.
            Assert.Equal(-1, store.GetInt("musicSlider", -1));
        }
        Assert.Single(Warnings);

        using var again = Open();
        Assert.Equal(0.7f, again.GetFloat("musicSlider"));
    }

    // ---- loading ----

    [Fact]
    public void Missing_folder_is_a_fresh_profile_and_is_made_when_saving()
    {
        // Two levels of the path are missing, so saving has to create the parents too.
        var folder = Path.Combine(dir, "DeadshotOps", "profile");
        using var store = Open(folder);
        Assert.False(store.HasKey("TotalCash"));
        Assert.Equal(1, store.GetInt("Sound", 1));

        store.SetInt("TotalCash", 300);
        store.Flush();
        Assert.Equal(300, SavedInt(Path.Combine(folder, "prefs.json"), "TotalCash"));

        // The folder vanishing while the game runs is the same case.
        Directory.Delete(folder, recursive: true);
        // The value differs from the saved 300, so there is a change to write when Flush makes the
        // folder again.
        store.SetInt("TotalCash", 600);
        store.Flush();
        Assert.Equal(600, SavedInt(Path.Combine(folder, "prefs.json"), "TotalCash"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each entry is rejected as a whole file. That includes "section is a number", where the "int"
    /// section is fine but "float" is 5: a section of the wrong shape spoils the file, while a
    /// single entry of the wrong type is only left out, as a later test shows.
    /// </summary>
    private static readonly Dictionary<string, byte[]> UnusableFiles = new()
    {
        ["empty"] = [],
        ["truncated"] = Encoding.UTF8.GetBytes("""{"int": {"TotalCash": 300, "LevelNo"""),
        ["cut inside a number"] = Encoding.UTF8.GetBytes("""{"int": {"TotalCash": 3"""),
        ["half written, rest zeros"] = [.. Encoding.UTF8.GetBytes("""{"int": {"TotalCash": 300,"""), .. new byte[64]],
        ["not JSON"] = Encoding.UTF8.GetBytes("TotalCash=300\n"),
        ["top level array"] = Encoding.UTF8.GetBytes("""[{"int": {"TotalCash": 300}}]"""),
        ["top level null"] = Encoding.UTF8.GetBytes("null"),
        ["section is an array"] = Encoding.UTF8.GetBytes("""{"int": [300], "float": {}, "string": {}}"""),
        ["section is a number"] = Encoding.UTF8.GetBytes("""{"int": {"TotalCash": 300}, "float": 5}"""),
        ["invalid UTF-8"] = [.. "{\"string\": {\"s\": \""u8, 0xFF, 0xFE, .. "\"}}"u8],
    };

    /// <summary>
    /// Crosses the ten damaged files with three states of the backup, giving 30 cases.
    /// </summary>
    public static TheoryData<string, string> UnusableCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in UnusableFiles.Keys)
            foreach (var backup in new[] { "good backup", "no backup", "unusable backup" })
                data.Add(name, backup);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnusableCases))]
    public void Unusable_file_is_set_aside_and_the_backup_or_a_fresh_profile_is_used(string name, string backup)
    {
        // Kept as bytes, because some cases are not valid text and the copy must match them
        // exactly.
        var original = UnusableFiles[name];
        File.WriteAllBytes(PrefsPath, original);
        if (backup == "good backup") File.WriteAllText(BakPath, GoodBackup);
        if (backup == "unusable backup") File.WriteAllText(BakPath, "{\"int\": {");

        using (var store = Open())
        {
            // The damaged file is already under its new name when the constructor returns, before
            // any value is read or saved.
            Assert.Equal(original, File.ReadAllBytes(CorruptPath));
            // One warning has to tell the whole story: where the damaged file went and what was
            // loaded in its place.
            var warning = Assert.Single(Warnings);
            Assert.Contains(CorruptPath, warning);
            if (backup == "good backup")
            {
                Assert.Equal(900, store.GetInt("TotalCash"));
                Assert.Contains("loaded the backup", warning);
            }
            else
            {
                Assert.False(store.HasKey("TotalCash"));
                Assert.Contains("fresh profile", warning);
            }
            if (backup == "unusable backup")
            {
                // An unusable backup is kept aside as well, under its own name with the same
                // stamp, and the same warning names it.
                Assert.Equal("{\"int\": {", File.ReadAllText(BakPath + ".corrupt-" + Stamp));
                Assert.Contains(BakPath + ".corrupt-" + Stamp, warning);
            }
        }

        // The closing flush left a good file behind: the next launch loads quietly.
        log.ClearCaptured();
        // 900 must come back when the backup was good. In the other cases the profile stayed
        // fresh, so GetInt gives 0.
        using var again = Open();
        Assert.Equal(backup == "good backup" ? 900 : 0, again.GetInt("TotalCash"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Setting_aside_never_overwrites_an_earlier_copy()
    {
        // The plain name and the one ending in "-1" are both taken, so the new copy must move on
        // to "-2".
        File.WriteAllText(CorruptPath, "from an earlier launch");
        File.WriteAllText(CorruptPath + "-1", "and another");
        File.WriteAllText(PrefsPath, "{ broken");

        using var store = Open();

        Assert.Equal("from an earlier launch", File.ReadAllText(CorruptPath));
        Assert.Equal("and another", File.ReadAllText(CorruptPath + "-1"));
        Assert.Equal("{ broken", File.ReadAllText(CorruptPath + "-2"));
        Assert.Contains(CorruptPath + "-2", Assert.Single(Warnings));
    }

    [Fact]
    public void Missing_file_beside_a_good_backup_is_restored_from_the_backup()
    {
        // With no prefs.json and no backup the store starts fresh without a word; a backup on its
        // own means that a profile was there, so this load warns.
        File.WriteAllText(BakPath, GoodBackup);

        using var store = Open();

        Assert.Equal(900, store.GetInt("TotalCash"));
        var warning = Assert.Single(Warnings);
        Assert.Contains("missing", warning);
        Assert.Contains("loaded the backup", warning);
    }

    [Fact]
    public void Wrong_typed_entries_are_left_out_the_rest_is_kept_and_the_original_is_copied_aside()
    {
        // Each bad entry fails for its own reason: "3" is a string, 1.5 is not whole, 3000000000
        // is above int.MaxValue (2147483647), and 1e39 is beyond the range of a float (about
        // 3.4e38). TotalCash under "float" repeats a key already read as an int, and "bool" is not
        // a section the store knows.
        const string text = """
            {
              "int": {"TotalCash": 300, "LevelNo": "3", "Sound": 1.5, "Big": 3000000000, "Obj": {}},
              "float": {"musicSlider": 0.6, "soundSlider": true, "Huge": 1e39, "TotalCash": 1.0},
              "string": {"sysString": "-8585", "Name": 12, "Nothing": null},
              "bool": {"x": true}
            }
            """;
        File.WriteAllText(PrefsPath, text);

        using (var store = Open())
        {
            // The first TotalCash, the int, wins over the repeated one under "float".
            Assert.Equal(300, store.GetInt("TotalCash"));
            Assert.Equal(0.6f, store.GetFloat("musicSlider"));
            Assert.Equal("-8585", store.GetString("sysString"));
            foreach (var key in new[] { "LevelNo", "Sound", "Big", "Obj", "soundSlider", "Huge", "Name", "Nothing", "x" })
                Assert.False(store.HasKey(key), key);

            var warning = Assert.Single(Warnings);
            // The unknown section is reported by its own name, so "bool" stands in this list where
            // "x" stood in the one above.
            foreach (var key in new[] { "LevelNo", "Sound", "Big", "Obj", "soundSlider", "Huge", "Name", "Nothing", "bool" })
                Assert.Contains("\"" + key + "\"", warning);
            Assert.Contains("\"TotalCash\" (repeated key)", warning);
            Assert.Contains(CorruptPath, warning);

            // The file stays in place until a clean one replaces it, so a crash now loses nothing more.
            Assert.Equal(text, File.ReadAllText(PrefsPath));
            Assert.Equal(text, File.ReadAllText(CorruptPath));
            // Leaving entries out counts as a change, so closing the store writes the cleaned
            // profile without any Set call.
            Assert.True(store.HasUnsavedChanges);
        }

        log.ClearCaptured();
        using var again = Open();
        Assert.Equal(300, again.GetInt("TotalCash"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// These are slips and habits of people who edit the file by hand. A number counts as an int
    /// when its value is whole, so 5.0 gives 5 and 5e2 gives 500, while the 1.5 of the test above
    /// is refused. A null total means the key must be absent.
    /// </summary>
    public static TheoryData<string, string, int?> HandEdits => new()
    {
        { "byte-order mark", "\uFEFF{\"int\": {\"TotalCash\": 5}}", 5 },
        { "comments and trailing commas", "// my save\n{\"int\": {\"TotalCash\": 5, /* was 4 */},}", 5 },
        { "only one section", "{\"int\": {\"TotalCash\": 5}}", 5 },
        { "whole number with a fraction", "{\"int\": {\"TotalCash\": 5.0}}", 5 },
        { "whole number with an exponent", "{\"int\": {\"TotalCash\": 5e2}}", 500 },
        { "empty object", "{}", null },
        { "empty sections", "{\"int\": {}, \"float\": {}, \"string\": {}}", null },
    };

    [Theory]
    [MemberData(nameof(HandEdits))]
    public void Hand_edited_files_load_without_complaint(string name, string text, int? totalCash)
    {
        _ = name;
        File.WriteAllText(PrefsPath, text);

        using var store = Open();

        // HasKey is asked first because GetInt alone gives 0 for a missing key, which would look
        // like a stored 0.
        Assert.Equal(totalCash, store.HasKey("TotalCash") ? store.GetInt("TotalCash") : null);
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(CorruptPath));
        // Loading a tolerated file does not mark it as changed, so opening it is no reason to
        // rewrite it.
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Stale_temp_file_is_ignored_and_removed()
    {
        File.WriteAllText(PrefsPath, """{"int": {"TotalCash": 5}}""");
        // The temp file is cut short and holds 7 instead of 5, so it would be noticed if the store
        // read it.
        File.WriteAllText(PrefsPath + ".tmp", """{"int": {"TotalCash": 7""");

        using var store = Open();

        Assert.Equal(5, store.GetInt("TotalCash"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(log.Lines);
    }

    // ---- saving ----

    [Fact]
    public void Saved_file_is_sectioned_sorted_and_readable()
    {
        using (var store = Open())
        {
            store.SetString("sysString", "café");
            store.SetFloat("soundSlider", 0.1f);
            store.SetInt("b", 2);
            store.SetInt("a", 1);
            store.SetInt("C", 3);
        }

        var text = File.ReadAllText(PrefsPath);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(["int", "float", "string"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        // Keys sort by character code, so the capital C comes before a and b although it was set
        // last.
        Assert.Equal(["C", "a", "b"], doc.RootElement.GetProperty("int").EnumerateObject().Select(p => p.Name));
        // The raw text is checked because a parser would hide the layout: two-space indents, "\n"
        // line ends on every platform, 0.1 in its short form, and é as itself rather than as an
        // escape.
        Assert.Contains("\n  \"int\": {\n    \"C\": 3,\n", text);
        Assert.Contains("\"soundSlider\": 0.1\n", text);
        Assert.Contains("\"sysString\": \"café\"", text);
    }

    [Fact]
    public void Flush_keeps_the_previous_file_as_the_backup()
    {
        using var store = Open();
        store.SetInt("TotalCash", 100);
        store.Flush();
        // The first save finds no earlier file, so there is nothing to keep as a backup.
        Assert.False(File.Exists(BakPath));

        store.SetInt("TotalCash", 300);
        store.Flush();
        // The backup trails the file by one save: with 300 saved it holds 100, and after 600 it
        // holds 300.
        Assert.Equal(300, SavedInt(PrefsPath, "TotalCash"));
        Assert.Equal(100, SavedInt(BakPath, "TotalCash"));

        store.SetInt("TotalCash", 600);
        store.Flush();
        Assert.Equal(600, SavedInt(PrefsPath, "TotalCash"));
        Assert.Equal(300, SavedInt(BakPath, "TotalCash"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// The age of a write counts from the first Tick that sees it. The write after Tick(10.0) is
    /// seen at 10.1, so it is 0.4 s old at 10.5 and not yet due, and 0.6 s old at 10.7, when it is
    /// saved.
    /// </summary>
    [Fact]
    public void Tick_saves_only_once_the_first_unsaved_write_is_half_a_second_old()
    {
        using var store = Open();
        store.Tick(10.0);
        store.SetInt("TotalCash", 1);
        store.Tick(10.1);
        store.Tick(10.5);
        Assert.False(File.Exists(PrefsPath));

        store.Tick(10.7);
        Assert.Equal(1, SavedInt(PrefsPath, "TotalCash"));

        // A later write does not push the save back.
        store.SetInt("TotalCash", 2);
        store.Tick(10.8);
        store.SetInt("TotalCash", 3);
        store.Tick(11.0);
        Assert.Equal(1, SavedInt(PrefsPath, "TotalCash"));
        // The 2 was seen at 10.8, so at 11.35 the wait is over and the current value, 3, is saved.
        // Had the second write restarted the wait at 11.0, only 0.35 s would have passed.
        store.Tick(11.35);
        Assert.Equal(3, SavedInt(PrefsPath, "TotalCash"));

        // Storing the value already held is not a change.
        store.SetInt("TotalCash", 3);
        // Were this counted as a change, code that sets the same value every frame would keep
        // causing saves.
        Assert.False(store.HasUnsavedChanges);

        store.SetInt("TotalCash", 4);
        // Flush saves at once, without a Tick and without waiting out the half second.
        store.Flush();
        Assert.Equal(4, SavedInt(PrefsPath, "TotalCash"));
    }

    [Fact]
    public void Save_failure_warns_once_keeps_the_values_and_a_later_flush_retries()
    {
        // A regular file where the folder should be: no save can succeed, whoever runs the tests.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        // Opening a store on a path that cannot be a folder does not throw; the trouble shows only
        // when it saves.
        using var store = Open(blocker);

        store.SetInt("TotalCash", 300);
        store.Flush();
        store.Flush();
        // The times are far enough apart for the unsaved write to be long due, so the store has
        // every chance to warn again.
        store.Tick(100.0);
        store.Tick(200.0);

        Assert.Contains(blocker, Assert.Single(Warnings));
        Assert.Equal(300, store.GetInt("TotalCash"));
        // A failed save leaves the change marked as unsaved, and that is what makes the later
        // Flush write it.
        Assert.True(store.HasUnsavedChanges);

        File.Delete(blocker);
        // With the blocker gone the store creates the folder itself and saves the value it has
        // held all along.
        store.Flush();
        Assert.Equal(300, SavedInt(Path.Combine(blocker, "prefs.json"), "TotalCash"));
        Assert.False(store.HasUnsavedChanges);
        // Still the one warning from the first failure: success after a failure is not logged as a
        // warning.
        Assert.Single(Warnings);
    }
}
