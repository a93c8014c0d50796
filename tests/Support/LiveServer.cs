using Game.Foundation.App;
using Game.Foundation.Net;
using Platform.Net;
using Server;
using Server.Storage;

namespace Support;

/// <summary>
/// The real game server in this process on a throwaway folder, on a clock the test sets, with its
/// storage open beside it for operator work (mail, ranking rows, the clock offset). A game wired to
/// it posts over real HTTP; <see cref="Stop"/> takes the server down mid-test.
/// </summary>
public sealed class LiveServer : IDisposable
{
    private readonly ManualTime _time;
    private readonly NetHttpService _http = new();
    private EmbeddedServer? _server;

    public LiveServer(long startSeconds = 1_900_000_000)
    {
        Folder = Directory.CreateTempSubdirectory("bl-live-").FullName;
        _time = new ManualTime(startSeconds);
        _server = EmbeddedServer.Start(Folder, Path.Combine(AppContext.BaseDirectory, "assets", "Tables", "InitData.csv"), time: _time);
        Link = new ServerLink(_server.BaseUrl, _server.Key);
        Storage = GameStore.Open("Data Source=" + Path.Combine(Folder, EmbeddedServer.DatabaseFile));
    }

    public string Folder { get; }

    public ServerLink Link { get; }

    /// <summary>The server's storage, for the operator's commands.</summary>
    public GameStore Storage { get; }

    /// <summary>The server's seconds since 1970 before the clock offset.</summary>
    public long Seconds
    {
        get => _time.Seconds;
        set => _time.Seconds = value;
    }

    /// <summary>What the server answers to "time" now.</summary>
    public long Now => Seconds + Storage.ClockOffset();

    /// <summary>Points the fixture's game at this server.</summary>
    public void Wire(GameFixture game)
    {
        GameServices.Http = _http;
        GameServices.Server = Link;
    }

    /// <summary>Takes the server down; requests fail from now on.</summary>
    public void Stop()
    {
        _server?.Dispose();
        _server = null;
    }

    public void Dispose()
    {
        Stop();
        Storage.Dispose();
        _http.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class ManualTime(long seconds) : TimeProvider
    {
        public long Seconds { get; set; } = seconds;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(Seconds);
    }
}
