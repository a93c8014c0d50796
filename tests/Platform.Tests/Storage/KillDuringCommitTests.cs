/*
 * Checks that a killed writer process leaves a whole transaction in the file. Each round,
 * RunAndKill starts the helper, reads counter values from its output and kills it; the test then
 * opens the same file itself and compares all keys. The file and lastSeen carry over between
 * rounds, so the counter has to keep growing across kills.
 */
using System.Diagnostics;
using System.Globalization;
using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>
/// A child process commits a counter to many keys in a tight loop and is killed mid-stream; the file
/// must open cleanly with one whole transaction's values, never a mix, and never less than was reported.
/// </summary>
public sealed class KillDuringCommitTests : IDisposable
{
    private const int KeyCount = 40;
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Killing_the_writer_at_any_moment_leaves_the_last_committed_transaction()
    {
        var path = _folder.File("prefs.db");
        long lastSeen = 0;

        // Several rounds, so later ones also start on a file whose log was left hot by a kill.
        foreach (var linesBeforeKill in new[] { 50, 400, 1, 2000 })
        {
            var reported = await RunAndKill(path, linesBeforeKill);
            // Strictly greater proves that the new child went on from the stored counter instead
            // of starting again.
            Assert.True(reported > lastSeen, $"the writer resumes after {lastSeen}, reported {reported}");

            var errors = new List<string>();
            // Disposed at the end of each round, so the next child does not share the file with
            // this store.
            using var store = new SqlitePreferenceStore(path, new PreferenceStoreOptions { Error = errors.Add });
            Assert.True(store.IsPersistent);
            Assert.Null(store.MovedAsidePath);
            Assert.Empty(errors);

            var a = store.GetLong("a", -1);
            // The stored counter may be ahead of the reported one, because the child can commit
            // again before the kill lands: reported 400 with 403 in the file is fine, 399 is a
            // lost commit.
            Assert.True(a >= reported, $"counter {a} is behind the committed {reported}");
            Assert.Equal(a, store.GetLong("b", -1));
            Assert.Equal(a.ToString(CultureInfo.InvariantCulture), store.GetString("text", ""));
            for (var i = 0; i < KeyCount; i++)
            {
                Assert.Equal(a, store.GetLong("k" + i, -1));
            }

            lastSeen = a;
        }
    }

    private static async Task<long> RunAndKill(string path, int linesBeforeKill)
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "StoreKiller.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(helper);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(KeyCount.ToString(CultureInfo.InvariantCulture));

        using var child = Process.Start(start)!;
        long last = 0;
        try
        {
            for (var lines = 0; lines < linesBeforeKill; lines++)
            {
                // A new timeout for each line, so a long round may take its time while a child
                // that hangs still fails the test.
                using var timeout = new CancellationTokenSource(LineTimeout);
                var line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                // A null line means the output was closed before the kill, so the child ended by
                // itself.
                if (line is null)
                {
                    var stderr = await child.StandardError.ReadToEndAsync();
                    Assert.Fail($"the writer stopped early (exit {child.ExitCode}): {stderr}");
                }

                last = long.Parse(line, CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            // Kill only requests the end; waiting makes sure the process is gone before the caller
            // opens the file.
            await child.WaitForExitAsync();
        }

        return last;
    }
}
