using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Platform.Services;

/// <summary>Opens a web address or a mail composer with the system's handler. Main thread.</summary>
public interface IUriOpener
{
    /// <summary>False when no handler could be started.</summary>
    bool Open(string uri);
}

/// <summary>The desktop's own handler: xdg-open on Linux, open on macOS, the shell on Windows.</summary>
public sealed class SystemUriOpener : IUriOpener
{
    public bool Open(string uri)
    {
        try
        {
            // The address goes as one argument, never through a shell command line.
            var start = RuntimeInformation.IsOSPlatform(OSPlatform.Windows)
                ? new ProcessStartInfo(uri) { UseShellExecute = true }
                : new ProcessStartInfo(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open") { UseShellExecute = false };
            if (!start.UseShellExecute)
            {
                start.ArgumentList.Add(uri);
            }

            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("no handler could open the address: " + e.Message);
            return false;
        }
    }
}

/// <summary>Keeps what it was asked to open, for tests.</summary>
public sealed class RecordingUriOpener : IUriOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string uri)
    {
        Opened.Add(uri);
        return true;
    }
}
