/*
 * Checks which data folder is the default on each operating system, given an environment lookup
 * and a home folder that are passed in, so the machine running the test does not matter.
 */
namespace DeadshotOps.Engine.Tests;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("linux", "XDG_DATA_HOME", "/data/xdg", "/home/ann", "/data/xdg/DeadshotOps")]
    [InlineData("linux", "XDG_DATA_HOME", "relative/dir", "/home/ann", "/home/ann/.local/share/DeadshotOps")]
    [InlineData("linux", null, null, "/home/ann", "/home/ann/.local/share/DeadshotOps")]
    [InlineData("macos", null, null, "/Users/ann", "/Users/ann/Library/Application Support/DeadshotOps")]
    [InlineData("windows", "APPDATA", "/c/Users/ann/AppData/Roaming", "/c/Users/ann", "/c/Users/ann/AppData/Roaming/DeadshotOps")]
    public void Default_is_the_per_user_folder_of_each_system(string os, string? variable, string? value, string home, string expected)
    {
        // The lookup knows only the row's variable and returns null for other names. A relative
        // XDG_DATA_HOME is passed over in favour of the home folder.
        var path = DataFolders.Default(os, name => name == variable ? value : null, home);
        // Separators are unified so that one expected string fits either slash style.
        Assert.Equal(expected, path.Replace('\\', '/'));
    }
}
