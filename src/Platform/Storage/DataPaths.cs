using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataPaths
{
    /// <summary>The setting that puts the data folder elsewhere (tests point it at a temp dir).</summary>
    public const string DataDirVariable = "BOMBLANES_DATA_DIR";

    private const string AppFolder = "BombLanes";

    /// <summary>At start-up: the data folder (not created here).</summary>
    public static string DataDirectory() =>
        Resolve(Environment.GetEnvironmentVariable, CurrentOs(), Environment.GetFolderPath);

    /// <summary>At start-up: the preference file inside <see cref="DataDirectory"/>.</summary>
    public static string PreferencesFile() => Path.Combine(DataDirectory(), "prefs.db");

    internal enum Os { Linux, Windows, MacOS }

    internal static string Resolve(Func<string, string?> env, Os os, Func<Environment.SpecialFolder, string> folder)
    {
        var overridden = env(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        var home = folder(Environment.SpecialFolder.UserProfile);
        switch (os)
        {
            case Os.Windows:
                return Path.Combine(folder(Environment.SpecialFolder.ApplicationData), AppFolder);
            case Os.MacOS:
                return Path.Combine(home, "Library", "Application Support", AppFolder);
            default:
                // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
                var xdg = env("XDG_DATA_HOME");
                var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(root, AppFolder);
        }
    }

    private static Os CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? Os.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? Os.MacOS
        : Os.Linux;
}
