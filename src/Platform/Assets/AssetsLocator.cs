namespace Platform;

/// <summary>Finds the game's assets folder.</summary>
public static class AssetsLocator
{
    /// <summary>
    /// assets/ next to the binary; else the first folder holding an assets/ folder walking up from
    /// the working directory, then from the binary's folder. Throws when there is none.
    /// </summary>
    public static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside))
        {
            return Path.GetFullPath(beside);
        }

        return WalkUp(Directory.GetCurrentDirectory()) ?? WalkUp(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException(
                $"No assets folder next to {AppContext.BaseDirectory} or above {Directory.GetCurrentDirectory()}.");
    }

    private static string? WalkUp(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
