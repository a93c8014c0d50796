/*
 * Checks that a win's settlement survives sudden process death as one unit. Run seeds a store,
 * lets a child finish on a copy to learn the write count and the final values, then kills further
 * children on their own copies and compares what Read finds with those values. Child starts the
 * process and gives back its last marker line, so the field order of that line and the tuple order
 * in Read must agree. Cases run four at a time and share one Tally under a lock.
 */
using System.Diagnostics;
using System.Globalization;
using Platform.Storage;

namespace Fuzz;

/// <summary>
/// The game-level kill child (StoreKiller win) on a fresh seeded store, killed at a random moment of
/// its run (start-up, battle or settlement), then at each store write of the win in turn. After each
/// kill the store must open cleanly and hold the win whole or not at all.
/// </summary>
internal static class Kills
{
    public static Tally Run(Random random, int n)
    {
        var t = new Tally();
        var folder = Directory.CreateTempSubdirectory("bomblanes-fuzz-kills-").FullName;
        try
        {
            var seed = Path.Combine(folder, "seed.db");
            Seed(seed);
            // This run must reach its "done" line, since fields 1 to 6 are taken from it: the
            // write count, three values, the mission key and the mission's value. Field 5 is the
            // key, which is why the tuple skips from 4 to 6.
            var full = Child(seed, Path.Combine(folder, "full.db"), 0, null).Split(' ');
            var writes = int.Parse(full[1], CultureInfo.InvariantCulture);
            var after = (full[2], full[3], full[4], full[6]);
            var mission = full[5];
            var watch = Stopwatch.StartNew();
            // Timed apart from the first run; the result sets the upper bound of the random
            // delays.
            Child(seed, Path.Combine(folder, "timing.db"), 0, null);
            var runMs = (int)watch.ElapsedMilliseconds;

            long damaged = 0, half = 0, whole = 0, none = 0;
            // With n = 120 and 8 writes this gives 128 cases: 120 delays from 50 ms to runMs + 199
            // ms, some of them past a normal finish, then stops at writes 1 to 8. ToArray draws
            // the delays before the workers start, because Random is not thread-safe.
            var cases = Enumerable.Range(0, n).Select(i => (Path.Combine(folder, "r" + i.ToString(CultureInfo.InvariantCulture) + ".db"), 0, (int?)random.Next(50, runMs + 200)))
                .Concat(Enumerable.Range(1, writes).Select(w => (Path.Combine(folder, "w" + w.ToString(CultureInfo.InvariantCulture) + ".db"), w, (int?)null)))
                .ToArray();
            Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
            {
                Child(seed, c.Item1, c.Item2, c.Item3);
                var state = Read(c.Item1, mission, out var ok);
                // Child and Read stay outside the lock, so the four workers overlap; the counters
                // and the Tally have no locking of their own.
                lock (t)
                {
                    t.Cases++;
                    if (!ok)
                    {
                        damaged++;
                        t.Mismatch("damaged store after a kill: " + c.Item1);
                    }
                    else if (state == after)
                    {
                        whole++;
                    }
                    else if (state.Item1 == "0" && state.Item2 == "30" && state.Item3.Length == 0 && state.Item4 is "0" or "")
                    {
                        // Gem has been written here, yet the four values still equal the starting
                        // ones, so nothing of the win was kept.
                        none++;
                    }
                    else if (state.Item1 == "?" )
                    {
                        // Killed before the first commit of the run: the seed as it was.
                        none++;
                    }
                    else
                    {
                        half++;
                        t.Mismatch($"half-kept settlement {state} (whole: {after})");
                    }
                }
            });

            t.Extra = string.Create(CultureInfo.InvariantCulture,
                $", {n} kills at random moments (run {runMs} ms) + {writes} at each write: {damaged} damaged stores, {half} half-kept, {whole} whole, {none} none");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return t;
    }

    private static (string, string, string, string) Read(string path, string mission, out bool ok)
    {
        var errors = new List<string>();
        using var store = new SqlitePreferenceStore(path, new PreferenceStoreOptions { Error = errors.Add, Warning = _ => { } });
        // Judged right after opening: a store that had to recover, or that reported an error,
        // counts as damaged.
        ok = store.Condition == StoreCondition.Healthy && errors.Count == 0;
        // Seed writes BESTLEVEL but not Gem, so an untouched copy gives "?" here.
        var best = store.HasKey("BESTLEVEL") && store.HasKey("Gem") ? store.GetInt("BESTLEVEL", -1).ToString(CultureInfo.InvariantCulture) : "?";
        return (best, store.GetInt("Gem", 30).ToString(CultureInfo.InvariantCulture), store.GetString("stGold", ""),
            store.HasKey(mission) ? store.GetInt(mission, 0).ToString(CultureInfo.InvariantCulture) : "");
    }

    private static void Seed(string path)
    {
        using var store = new SqlitePreferenceStore(path);
        store.SetInt("BESTLEVEL", 0);
        for (var k = 1; k <= 11; k++)
        {
            store.SetBool("TutoComplete" + k.ToString(CultureInfo.InvariantCulture), true);
        }
    }

    // Runs the child; kills it at its "at" line, or after the delay, or lets it finish. Returns its last marker line.
    private static string Child(string seed, string path, int killAt, int? delayMs)
    {
        File.Copy(seed, path, overwrite: true);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StoreKiller.dll"));
        start.ArgumentList.Add("win");
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(killAt.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, _) => { };
        // Stderr is redirected, so it has to be drained, or a full pipe would block the child.
        child.BeginErrorReadLine();
        var marker = "";
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("at ", StringComparison.Ordinal) || line.StartsWith("done ", StringComparison.Ordinal))
                {
                    marker = line;
                    if (line.StartsWith("at ", StringComparison.Ordinal))
                    {
                        // Ends the reader at once, which wakes the wait below and leads straight
                        // to the kill. After "done" the loop reads on until the child closes its
                        // output.
                        return;
                    }
                }
            }
        });
        if (delayMs is { } delay)
        {
            // Returns early if the reader ends first, so a delay longer than the run costs no
            // extra time.
            reader.Wait(delay);
        }
        else
        {
            reader.Wait(TimeSpan.FromSeconds(60));
        }

        if (!child.HasExited)
        {
            child.Kill(entireProcessTree: true);
        }

        // The process must be gone before the caller opens the store or deletes the folder.
        child.WaitForExit();
        return marker;
    }
}
