/*
 * Hosts the real server inside the test process and acts as its client. Start builds the app on a
 * free port with a manual clock and returns once it listens. Call enciphers a request and passes
 * it to Post, which wraps it as JSON or form fields, and PostContent sends it and turns the reply
 * into an Answer. Tests can also reach the server's own store and clock directly to set up state.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.AspNetCore.Hosting;
using OrvUtil;
using Server.Storage;

namespace Server.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualTime(long unixSeconds) : TimeProvider
{
    /// <summary>
    /// Unix time in seconds. It stands still until a test sets it, even while the server runs.
    /// </summary>
    public long Now { get; set; } = unixSeconds;

    /// <summary>
    /// Only the wall clock is replaced; timers and timestamps from the base class still follow the
    /// system.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(Now);
}

/// <summary>What one request came back with: the status and the deciphered text (empty unless 200).</summary>
public sealed record Answer(HttpStatusCode Status, string Text, string Raw)
{
    /// <summary>
    /// Parses anew on each access and throws on an empty Text, so for a status other than 200 look
    /// at Status or Raw instead.
    /// </summary>
    public JsonElement Json => JsonDocument.Parse(Text).RootElement;
}

/// <summary>
/// The real server on 127.0.0.1 and a free port, over the given storage, with a client that speaks the
/// game's envelope as a JSON body or as form fields.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string Key = "test-key-0123456789";

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    private readonly WebApplication _app;

    private TestServer(WebApplication app, string baseUrl, string connectionString, ManualTime time)
    {
        _app = app;
        BaseUrl = baseUrl;
        ConnectionString = connectionString;
        Time = time;
    }

    public string BaseUrl { get; }

    public string ConnectionString { get; }

    public ManualTime Time { get; }

    public static async Task<TestServer> Start(string connectionString, ManualTime? time = null, string initData = "")
    {
        time ??= new ManualTime(1_700_000_000);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = GameServerApp.Build(builder, new GameServerOptions
        {
            Key = Key,
            ConnectionString = connectionString,
            InitDataPath = initData.Length > 0 ? initData : Path.Combine(AppContext.BaseDirectory, "assets", "Tables", "InitData.csv"),
            Time = time,
        });
        await app.StartAsync();
        // The port is chosen when the server binds, so the address can be read only after
        // StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TestServer(app, address.TrimEnd('/') + "/", connectionString, time);
    }

    /// <summary>
    /// The instance the running server uses, so changes made here count for the next request.
    /// </summary>
    public GameStore Store => _app.Services.GetRequiredService<GameStore>();

    /// <summary>Enciphers the request, posts it and deciphers a 200 reply.</summary>
    public Task<Answer> Call(string service, string plain, bool form = false, string key = Key, string? cipherKey = null) =>
        Post(service, MyCrypt.AESEncrypt256(plain, cipherKey ?? key, 32), key, form);

    /// <summary>
    /// A string argument binds to the overload above and is sent as it is; other objects are
    /// serialized to JSON here.
    /// </summary>
    public Task<Answer> Call(string service, object request, bool form = false) => Call(service, JsonSerializer.Serialize(request), form);

    /// <summary>Posts an envelope as it is.</summary>
    public async Task<Answer> Post(string service, string data, string key = Key, bool form = false)
    {
        HttpContent content = form
            ? new FormUrlEncodedContent([new("data", data), new("key", key)])
            : new StringContent(JsonSerializer.Serialize(new { data, key }), Encoding.UTF8, "application/json");
        return await PostContent(service, content);
    }

    public async Task<Answer> PostContent(string service, HttpContent content)
    {
        using var response = await Http.PostAsync(BaseUrl + service + ".php", content);
        var raw = await response.Content.ReadAsStringAsync();
        if (response.StatusCode != HttpStatusCode.OK)
        {
            return new Answer(response.StatusCode, "", raw);
        }

        // A 200 reply must open with the server's key; if it doesn't, the test fails here and not
        // later on unreadable text.
        Assert.Equal(OpenResult.Ok, MyCrypt.Open(raw, Key, 32, out var plain));
        return new Answer(response.StatusCode, plain.TrimEnd('\0'), raw);
    }

    /// <summary>Stops the server; a second call does nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_stopped)
        {
            return;
        }

        // Set before the first await, so a call that comes while the server is stopping returns as
        // well.
        _stopped = true;
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private bool _stopped;
}
