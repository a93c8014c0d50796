using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Platform.Storage;

namespace Server;

/// <summary>
/// The game server inside the game's own process, for a player with no server configured: bound to
/// 127.0.0.1 on a free port, SQLite and a random key (server.key, owner-only) in the data folder.
/// Requests are served on the server's threads, never the game's main thread.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string KeyFile = "server.key";
    public const string DatabaseFile = "server.db";

    private readonly Task<WebApplication?> _app;
    private bool _disposed;

    private EmbeddedServer(Task<WebApplication?> app, string baseUrl, string key)
    {
        _app = app;
        BaseUrl = baseUrl;
        Key = key;
    }

    /// <summary>The base address the game posts to, ending with a slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The server key; never logged.</summary>
    public string Key { get; }

    /// <summary>Starts a server on the data folder; throws when it cannot bind or open its storage.</summary>
    public static EmbeddedServer Start(string dataDirectory, string initDataPath, Action<LogLevel, string>? log = null, TimeProvider? time = null)
    {
        var key = PrepareFolder(dataDirectory);
        var app = Create(dataDirectory, initDataPath, key, log, time, web => web.UseUrls("http://127.0.0.1:0"));
        // Started off the caller's thread so no synchronisation context of the caller is captured.
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(Task.FromResult<WebApplication?>(app), address.TrimEnd('/') + "/", key);
    }

    /// <summary>
    /// Binds the port at once and builds and starts the server on a worker thread, so the caller
    /// does not wait for it: a request sent meanwhile waits in the socket's queue until the server
    /// takes it. Throws when the folder or the port cannot be had; a later failure to start is
    /// logged through <paramref name="log"/>, the port is closed and requests fail as offline ones.
    /// Where a bound socket cannot be handed over (Windows) it starts as <see cref="Start"/> does.
    /// </summary>
    public static EmbeddedServer StartInBackground(string dataDirectory, string initDataPath, Action<LogLevel, string>? log = null)
    {
        if (OperatingSystem.IsWindows())
        {
            return Start(dataDirectory, initDataPath, log);
        }

        var key = PrepareFolder(dataDirectory);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        ulong handle;
        int port;
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            port = ((IPEndPoint)socket.LocalEndPoint!).Port;
            handle = (ulong)socket.SafeHandle.DangerousGetHandle();
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        // From here the descriptor belongs to the server, which closes it when it stops.
        socket.SafeHandle.SetHandleAsInvalid();
        var app = Task.Run(async () =>
        {
            try
            {
                var app = Create(dataDirectory, initDataPath, key, log, null, web => web.ConfigureKestrel(k => k.ListenHandle(handle)));
                await app.StartAsync().ConfigureAwait(false);
                return app;
            }
            catch (Exception e)
            {
                log?.Invoke(LogLevel.Error, "the game's own server could not start, the game plays offline: " + e.Message);
                // Refused at once rather than left waiting until the requests time out.
                new SafeSocketHandle((IntPtr)handle, ownsHandle: true).Dispose();
                return null;
            }
        });
        return new EmbeddedServer(app, $"http://127.0.0.1:{port.ToString(System.Globalization.CultureInfo.InvariantCulture)}/", key);
    }

    /// <summary>Stops serving (once it has started); requests in flight get up to two seconds.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Task.Run(async () =>
        {
            if (await _app.ConfigureAwait(false) is not { } app)
            {
                return;
            }

            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await app.StopAsync(cts.Token).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }).GetAwaiter().GetResult();
    }

    private static string PrepareFolder(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        return ReadOrMakeKey(Path.Combine(dataDirectory, KeyFile));
    }

    private static WebApplication Create(string dataDirectory, string initDataPath, string key, Action<LogLevel, string>? log, TimeProvider? time, Action<IWebHostBuilder> listen)
    {
        var options = new GameServerOptions
        {
            Key = key,
            ConnectionString = "Data Source=" + Path.Combine(dataDirectory, DatabaseFile),
            InitDataPath = initDataPath,
            Time = time ?? TimeProvider.System,
        };
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (log is not null)
        {
            builder.Logging.AddProvider(new ForwardingLoggerProvider(log));
        }

        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        listen(builder.WebHost);
        return GameServerApp.Build(builder, options);
    }

    private static string ReadOrMakeKey(string path)
    {
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length >= 16)
            {
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }

                return stored;
            }
        }

        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_');
        AtomicFile.WriteAllText(path, key, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return key;
    }
}

/// <summary>Hands the server's log lines to the game's logger.</summary>
internal sealed class ForwardingLoggerProvider(Action<LogLevel, string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Forwarder(sink);

    public void Dispose()
    {
    }

    private sealed class Forwarder(Action<LogLevel, string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            sink(logLevel, "server: " + formatter(state, exception));
    }
}
