namespace DeadshotOps.Engine;

/// <summary>Where the player's profile, log and screenshots live when no folder is given.</summary>
public static class DataFolders
{
    public const string AppFolder = "DeadshotOps";

    /// <summary>The per-user data folder of this machine (not created here).</summary>
    public static string Default() => Default(OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux",
        Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The folder for an operating system ("linux", "windows", "macos") given its environment and home folder:
    /// $XDG_DATA_HOME/DeadshotOps or ~/.local/share/DeadshotOps; %APPDATA%\DeadshotOps;
    /// ~/Library/Application Support/DeadshotOps. A relative XDG_DATA_HOME is ignored, as the XDG rules say.
    /// </summary>
    public static string Default(string os, Func<string, string?> environment, string home)
    {
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        switch (os)
        {
            case "windows":
                {
                    var appData = environment("APPDATA");
                    return Path.Combine(string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData, AppFolder);
                }
            case "macos":
                return Path.Combine(home, "Library", "Application Support", AppFolder);
            default:
                {
                    var xdg = environment("XDG_DATA_HOME");
                    if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
                    return Path.Combine(home, ".local", "share", AppFolder);
                }
        }
    }
}
