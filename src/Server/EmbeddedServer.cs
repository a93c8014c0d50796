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

    private readonly WebApplication _app;

    private EmbeddedServer(WebApplication app, string baseUrl, string key)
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
        Directory.CreateDirectory(dataDirectory);
        var key = ReadOrMakeKey(Path.Combine(dataDirectory, KeyFile));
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
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = GameServerApp.Build(builder, options);
        // Started off the caller's thread so no synchronisation context of the caller is captured.
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, address.TrimEnd('/') + "/", key);
    }

    /// <summary>Stops serving; requests in flight get up to two seconds.</summary>
    public void Dispose()
    {
        Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _app.StopAsync(cts.Token).ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
        }).GetAwaiter().GetResult();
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
