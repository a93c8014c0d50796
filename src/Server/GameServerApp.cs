/*
 * Turns a builder into the game's HTTP endpoint and takes each request from envelope to enciphered
 * reply. Build sets the limits, opens the store, registers it with the options and handlers, and
 * maps the POST route to Serve. Serve checks in a fixed order: service name, envelope, key,
 * cipher; only then does ServiceHandlers see the text. A failed check throws RequestError, and
 * Serve's catch clauses turn it into a bare status, so the reading helpers never touch the
 * response.
 */
using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using OrvUtil;
using Server.Storage;

namespace Server;

/// <summary>
/// The game server: POST /{service}.php with "data" (the enciphered request) and "key", as a JSON
/// body or form fields. A served request answers 200 with one enciphered text; a refused one 4xx
/// with an empty body; a storage failure 500; the server serves on either way.
/// </summary>
public static class GameServerApp
{
    /// <summary>Largest request body accepted.</summary>
    public const long MaxBodyBytes = 1024 * 1024;

    /// <summary>Address a standalone server binds when not told otherwise.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Builds the app on the given builder's settings; the caller starts it.</summary>
    public static WebApplication Build(WebApplicationBuilder builder, GameServerOptions options)
    {
        // Checked before the store is opened, so a missing key leaves nothing to clean up.
        if (string.IsNullOrEmpty(options.Key))
        {
            throw new InvalidOperationException("GameServer:Key is not set; the server will not run without a key.");
        }

        // Adds to whatever Kestrel settings the caller already made, such as its listening socket.
        // Reading a body past the limit throws BadHttpRequestException, which Serve answers with
        // that exception's own status.
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.AddServerHeader = false;
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueLengthLimit = (int)MaxBodyBytes;
            f.MultipartBodyLengthLimit = MaxBodyBytes;
            f.ValueCountLimit = 16;
        });
        // Opened here and not on first use, so a storage failure surfaces from Build, before any
        // port is served.
        var store = GameStore.Open(options.ConnectionString);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<ServiceHandlers>();

        var app = builder.Build();
        // The container does not dispose an instance it was handed, so the store is closed here,
        // once the server has stopped and handlers no longer need it.
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        app.MapPost("/{service}.php", (HttpContext context, string service, ServiceHandlers services) => Serve(context, service, services, options));
        app.MapFallback(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        return app;
    }

    private static async Task Serve(HttpContext context, string service, ServiceHandlers services, GameServerOptions options)
    {
        var log = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("GameServer");
        try
        {
            // Comes before the body is read, so an unknown name costs no parsing.
            if (!services.Knows(service))
            {
                throw new RequestError(StatusCodes.Status404NotFound, "unknown service");
            }

            var (data, key) = await ReadEnvelope(context.Request).ConfigureAwait(false);
            // The time taken does not depend on where the bytes differ; keys of unequal length
            // simply compare as false.
            if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(options.Key)))
            {
                throw new RequestError(StatusCodes.Status403Forbidden, "wrong key");
            }

            // Deciphered with the server's own key, never the one sent; a space is a '+' that a form lost.
            var opened = MyCrypt.Open(data.Replace(' ', '+'), options.Key, MyCrypt.BLOCK_SIZE, out var plain);
            if (opened != OpenResult.Ok)
            {
                throw RequestError.Bad(opened == OpenResult.BadTag ? "tag mismatch" : "malformed envelope");
            }

            // Trailing zero characters are cut first, so "abc\0\0" reaches the handler as "abc".
            // The two out values serve only the log line.
            var reply = services.Handle(service, plain.TrimEnd('\0'), out var operation, out var result);
            log.LogInformation("{Service} {Operation} {Result}", service, operation, result);
            // Set only after Handle has returned: until the reply is written, a catch clause can
            // still replace the status.
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync(MyCrypt.AESEncrypt256(reply, options.Key, MyCrypt.BLOCK_SIZE)).ConfigureAwait(false);
        }
        catch (RequestError e)
        {
            log.LogInformation("{Service} refused {Status}: {Reason}", Clip(service), e.Status, e.Message);
            context.Response.StatusCode = e.Status;
        }
        catch (BadHttpRequestException e)
        {
            // BadHttpRequestException is an IOException, so this clause must stay above the
            // storage one, or an oversized body would be answered 500 instead of 413.
            log.LogInformation("{Service} refused {Status}: {Reason}", Clip(service), e.StatusCode, e.Message);
            context.Response.StatusCode = e.StatusCode;
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or IOException or TimeoutException)
        {
            log.LogError("{Service} failed in storage: {Error}", service, e.Message);
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            // Whatever else: an empty 500, never a page with the error's details.
            log.LogError("{Service} failed: {Error}", Clip(service), e.GetType().Name);
            // The filter lets the exception pass to the host once the reply has begun, because the
            // status can no longer change then.
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        }
    }

    private static async Task<(string Data, string Key)> ReadEnvelope(HttpRequest request)
    {
        if (request.HasFormContentType)
        {
            var form = await request.ReadFormAsync().ConfigureAwait(false);
            return (Single(form["data"]), Single(form["key"]));
        }

        // A prefix match, so "application/json; charset=utf-8" is accepted too.
        if (request.ContentType is { } type && type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                // Nesting deeper than four levels throws JsonException and ends in the same
                // refusal as broken JSON.
                using var document = await JsonDocument.ParseAsync(request.Body, new JsonDocumentOptions { MaxDepth = 4 }).ConfigureAwait(false);
                var root = document.RootElement;
                if (root.ValueKind == JsonValueKind.Object
                    && root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.String
                    && root.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String)
                {
                    // These are strings of their own, so they stay valid after the document is
                    // disposed.
                    return (data.GetString()!, key.GetString()!);
                }
            }
            catch (JsonException)
            {
            }

            // Reached both by unparsable text and by valid JSON of the wrong shape, such as [] or
            // {"data": 1}.
            throw RequestError.Bad("the body is not {\"data\": text, \"key\": text}");
        }

        throw new RequestError(StatusCodes.Status415UnsupportedMediaType, "neither a form nor JSON");
    }

    /// <summary>
    /// An absent field has count 0 and "data=a&amp;data=b" has count 2, so both are refused;
    /// "data=" passes as an empty string.
    /// </summary>
    private static string Single(Microsoft.Extensions.Primitives.StringValues values) =>
        values.Count == 1 && values[0] is { } value ? value : throw RequestError.Bad("a field is missing or repeated");

    // Only the known service names are logged whole.
    private static string Clip(string service) => service.Length <= 16 ? service : service[..16] + "...";
}
