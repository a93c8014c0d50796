using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built program as a child process, the way a player or CI starts it.</summary>
internal static class DesktopProcess
{
    private static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(60);

    internal sealed record Result(int ExitCode, string Output);

    /// <param name="environment">Variables to set for the program, over those of the tests.</param>
    public static Result Run(IEnumerable<string> args, bool withoutDisplay = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(DesktopDll());
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Keep whatever the game saves away from the developer's own data.
        var data = Directory.CreateTempSubdirectory("bomblanes-data-").FullName;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(data, "share");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(data, "config");
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeOut))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                Assert.Fail($"The program did not finish within {TimeOut.TotalSeconds:0} s.\n{stdout.Result}\n{stderr.Result}");
            }

            return new Result(process.ExitCode, stderr.Result + stdout.Result);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string DesktopDll()
    {
        // The build copies the program with its deps and runtime files beside the tests.
        var dll = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        Assert.True(
            File.Exists(dll) && File.Exists(Path.ChangeExtension(dll, ".deps.json")),
            $"The program is not built beside the tests at {dll}.");
        return dll;
    }
}
