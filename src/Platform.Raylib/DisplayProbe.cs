/*
 * Decides whether a display is reachable by connecting to it, not just by reading environment
 * variables. The public HasDisplay gathers the Linux settings and passes them to the overload,
 * which tries the X server first and the Wayland socket second. X names are parsed into host and
 * number, then tried over Unix sockets or TCP. Parse and connection failures count as no display.
 */
using System.Globalization;
using System.Net.Sockets;

namespace Platform.RaylibBackend;

/// <summary>
/// Tells whether a window can be opened. Opening one without a live display kills the process in
/// native code, past any exception handler, so the program asks first.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage =
        "No display found: run under a desktop session or with xvfb-run, or pass --headless.";

    private const string X11SocketDirectory = "/tmp/.X11-unix";
    /// <summary>
    /// Display n listens on TCP port 6000 + n, so host:10 means port 6010.
    /// </summary>
    private const int X11TcpBasePort = 6000;
    private static readonly TimeSpan TcpTimeout = TimeSpan.FromSeconds(2);

    /// <summary>True where a window can open: always off Linux; on Linux, a display named in the environment that answers.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        return HasDisplay(
            Environment.GetEnvironmentVariable("DISPLAY"),
            Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"),
            X11SocketDirectory);
    }

    /// <summary>
    /// Takes its settings as arguments and reads no environment itself. An X display that fails to
    /// answer still leaves Wayland to be tried.
    /// </summary>
    internal static bool HasDisplay(string? display, string? waylandDisplay, string? runtimeDir, string x11SocketDir)
    {
        if (!string.IsNullOrEmpty(display) && XServerAnswers(display, x11SocketDir))
        {
            return true;
        }

        if (!string.IsNullOrEmpty(waylandDisplay))
        {
            // A relative name lives in the runtime directory: wayland-0 with /run/user/1000 gives
            // /run/user/1000/wayland-0. A rooted path is used as it stands.
            var path = Path.IsPathRooted(waylandDisplay) || string.IsNullOrEmpty(runtimeDir)
                ? waylandDisplay
                : Path.Combine(runtimeDir, waylandDisplay);
            return UnixSocketAnswers(path);
        }

        return false;
    }

    /// <summary>Splits "[host]:display[.screen]"; host is empty (or "unix") for the local socket.</summary>
    internal static bool TryParseDisplay(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        // The last colon is the separator, because an IPv6 host has colons of its own: [::1]:10.0
        // gives host ::1 and number 10.
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }

        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            rest = rest[..dot];
        }

        // NumberStyles.None refuses signs and spaces, and the limit of 59535 keeps the TCP port
        // within 65535.
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number > 65535 - X11TcpBasePort)
        {
            return false;
        }

        host = display[..colon];
        if (host == "unix")
        {
            host = "";
        }
        else if (host.Length > 2 && host[0] == '[' && host[^1] == ']')
        {
            host = host[1..^1];
        }

        return true;
    }

    private static bool XServerAnswers(string display, string x11SocketDir)
    {
        if (!TryParseDisplay(display, out var host, out var number))
        {
            return false;
        }

        if (host.Length == 0)
        {
            // Display :0 becomes the socket X0 in that directory; a leading null character selects
            // the abstract namespace.
            var path = Path.Combine(x11SocketDir, "X" + number.ToString(CultureInfo.InvariantCulture));
            // Servers listen on the file socket, the abstract one, or both.
            return UnixSocketAnswers(path) || UnixSocketAnswers("\0" + path);
        }

        return TcpAnswers(host, X11TcpBasePort + number);
    }

    private static bool UnixSocketAnswers(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            // Only a listening server accepts, so a socket file left behind by a dead one does not
            // count.
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            // The endpoint constructor throws this for a path it cannot hold, such as one that is
            // too long.
            return false;
        }
    }

    private static bool TcpAnswers(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            // Wait returns false on timeout and wraps a failed connection in an
            // AggregateException, caught below.
            return client.ConnectAsync(host, port).Wait(TcpTimeout) && client.Connected;
        }
        catch (AggregateException)
        {
            return false;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
