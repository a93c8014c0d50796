/*
 * Checks the choice of data folder for each platform without touching the real environment:
 * DataPaths.Resolve gets its variables and special folders from two local functions, fed by the
 * rows of Cases.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public class DataPathsTests
{
    /// <summary>
    /// The override wins on each system tried and is used as it stands, with no folder added. A
    /// relative XDG_DATA_HOME is ignored in favour of the default under the home folder.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Cases => new()
    {
        // os, BOMBLANES_DATA_DIR, XDG_DATA_HOME, expected
        { "Linux", null, null, "/home/p/.local/share/BombLanes" },
        { "Linux", null, "/data/xdg", "/data/xdg/BombLanes" },
        { "Linux", null, "relative/xdg", "/home/p/.local/share/BombLanes" },
        { "Linux", "/tmp/override", "/data/xdg", "/tmp/override" },
        { "MacOS", null, null, "/home/p/Library/Application Support/BombLanes" },
        { "Windows", null, null, "/appdata/BombLanes" },
        { "Windows", "/tmp/override", null, "/tmp/override" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_data_folder_follows_the_platform_and_the_override(string os, string? dataDir, string? xdg, string expected)
    {
        string? Env(string name) => name switch
        {
            DataPaths.DataDirVariable => dataDir,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };
        string Folder(Environment.SpecialFolder f) => f == Environment.SpecialFolder.ApplicationData ? "/appdata" : "/home/p";

        var resolved = DataPaths.Resolve(Env, Enum.Parse<DataPaths.Os>(os), Folder);

        // Path separators depend on the machine that runs the test, so they are made equal before
        // comparing.
        Assert.Equal(expected, resolved.Replace('\\', '/'));
    }
}
