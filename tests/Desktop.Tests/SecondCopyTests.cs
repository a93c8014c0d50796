/*
 * Holds the data folder's lock in this process, runs the desktop program on the same folder, and
 * checks that it exits with a notice and leaves the save alone.
 */
using Platform.Storage;

namespace Desktop.Tests;

public sealed class SecondCopyTests
{
    [Fact]
    public void A_second_copy_on_a_held_save_says_so_and_quits_without_touching_it()
    {
        // Once the second copy opened the store as usual and, quitting last, wrote its stale state
        // over the whole session of the first.
        var data = Directory.CreateTempSubdirectory("bomblanes-held-").FullName;
        try
        {
            var prefs = Path.Combine(data, "prefs.db");
            using (var store = new SqlitePreferenceStore(prefs))
            {
                store.SetInt("BESTLEVEL", 9);
            }

            var before = File.ReadAllBytes(prefs);
            // Declared inside the try, so the lock is held through the child's run and the
            // assertions, then released before the finally deletes the folder.
            using var firstCopy = DataFolderLock.TryAcquire(data, out var outcome, out _);
            Assert.Equal(DataFolderLock.Outcome.Taken, outcome);

            var run = DesktopProcess.Run(
                ["--headless"],
                withoutDisplay: true,
                environment: new Dictionary<string, string> { [DataPaths.DataDirVariable] = data });

            Assert.Equal(1, run.ExitCode);
            Assert.Single(run.Output.Split('\n'), line => line.Contains("already running", StringComparison.Ordinal));
            Assert.Equal(before, File.ReadAllBytes(prefs));
            // SQLite can keep new writes in a -wal file beside the database, so unchanged bytes in
            // prefs.db alone would not prove that nothing was written.
            Assert.False(File.Exists(prefs + "-wal"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
