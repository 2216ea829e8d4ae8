/*
 * Checks that reading a profile without opening it for play gives the right values and leaves the
 * folder alone. Each case lays out files through the paths of ProfileFolder, lists them, calls
 * PreferenceStore.Peek, then lists them again after the peek is disposed. A folder that is null,
 * malformed or missing must give an empty profile.
 */
namespace DeadshotOps.Engine.Tests;

public sealed class PreferencePeekTests : ProfileFolder
{
    public PreferencePeekTests() : base("peek-") { }

    /// <summary>
    /// A real store in the subfolder "made" writes the profile when its using block ends, so the
    /// copy has to come after that block.
    /// </summary>
    private void Save(string file, int width)
    {
        var other = Path.Combine(dir, "made");
        using (var store = Open(other))
        {
            store.SetInt("WindowWidth", width);
            store.SetString("Name", "kept");
        }
        File.Copy(Path.Combine(other, "prefs.json"), file, overwrite: true);
    }

    /// <summary>
    /// Sorting makes two listings comparable whatever order the file system returns; a file added,
    /// removed, renamed or changed in length shows up.
    /// </summary>
    private string[] Files() => Directory.GetFiles(dir).Select(f => Path.GetFileName(f) + ":" + new FileInfo(f).Length).Order().ToArray();

    // what the window reads before the world is made: the profile as it stands, with no file touched
    [Theory]
    [InlineData("good", 1600)]
    [InlineData("corrupt with a backup", 1024)]
    [InlineData("corrupt without a backup", 0)]
    [InlineData("only a backup", 1024)]
    [InlineData("nothing", 0)]
    public void A_peek_reads_the_profile_as_it_stands_and_changes_no_file(string state, int width)
    {
        if (state == "good") Save(PrefsPath, 1600);
        if (state.StartsWith("corrupt", StringComparison.Ordinal)) File.WriteAllText(PrefsPath, "{ not a profile");
        if (state is "corrupt with a backup" or "only a backup") Save(BakPath, 1024);
        if (Directory.Exists(Path.Combine(dir, "made"))) Directory.Delete(Path.Combine(dir, "made"), recursive: true);
        var before = Files();

        var peek = PreferenceStore.Peek(dir);
        Assert.Equal(width, peek.GetInt("WindowWidth"));
        // A width of 0 marks the cases with nothing readable, where GetString falls back to "".
        Assert.Equal(width > 0 ? "kept" : "", peek.GetString("Name"));
        // what the peek is told stays in memory
        peek.SetInt("WindowWidth", 99);
        peek.Dispose();
        Assert.Equal(before, Files());
    }

    [Fact]
    public void A_peek_at_no_folder_or_a_bad_one_is_an_empty_profile()
    {
        Assert.False(PreferenceStore.Peek(null).HasKey("WindowWidth"));
        // A path may not contain a NUL character, so this one cannot name a folder.
        Assert.False(PreferenceStore.Peek("\0bad").HasKey("WindowWidth"));
        Assert.False(PreferenceStore.Peek(Path.Combine(dir, "missing")).HasKey("WindowWidth"));
    }
}
