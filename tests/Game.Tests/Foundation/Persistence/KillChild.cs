/*
 * Starts a helper process and reads its output line by line until it reports where it stands. The
 * finally block then ends the process if it is still running, so the caller gets the line only
 * after the child is gone.
 */
using System.Diagnostics;

namespace Game.Tests.Foundation.Persistence;

/// <summary>Runs the StoreKiller child and returns its first "at ..." or "done ..." line, killing it if it waits.</summary>
internal static class KillChild
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public static async Task<string> Run(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StoreKiller.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var child = Process.Start(start)!;
        // Read alongside stdout, so a child that writes many errors cannot block on a full pipe.
        var stderr = child.StandardError.ReadToEndAsync();
        try
        {
            while (true)
            {
                // A new limit for each line, not one for the whole run.
                using var timeout = new CancellationTokenSource(Timeout);
                var line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                if (line is null)
                {
                    await child.WaitForExitAsync();
                    Assert.Fail($"the child ended early (exit {child.ExitCode}): {await stderr}");
                }

                if (line.StartsWith("at ", StringComparison.Ordinal) || line.StartsWith("done ", StringComparison.Ordinal))
                {
                    return line;
                }
            }
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }

            // Kill does not wait for the exit. The caller opens the child's store file next, so
            // the process must have ended first.
            await child.WaitForExitAsync();
        }
    }
}
