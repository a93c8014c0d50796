/*
 * Sends POST requests through one shared HttpClient and turns the outcome into an HttpReply, with
 * transport failures reported in its Error. Both calls pass the address through CheckAddress
 * before anything is sent. PostJson then blocks its caller, while PostForm hands the work to the
 * thread pool and returns a Pending that the caller polls. Both read the body through ReadLimited
 * and build the result with Reply, or with Describe when a caught exception ends the call.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Platform.Net;

/// <summary>
/// HTTP over .NET's client. Plain http:// only to a loopback address; anything else must be
/// https:// with the system's certificate checks, so the server key never crosses a network in clear.
/// </summary>
public sealed class NetHttpService : IHttpService, IDisposable
{
    /// <summary>Longest reply read; a larger one is a failure.</summary>
    public const int MaxReplyBytes = 4 * 1024 * 1024;

    private readonly HttpClient _client;

    public NetHttpService()
    {
        // Redirects are not followed because the new address would not have passed CheckAddress; a
        // 302 comes back as a reply with the error "HTTP 302".
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
            UseProxy = false,
        };
        // The client's own timeout is off so that each call's token alone sets the limit. The
        // buffer cap bounds PostForm, whose PostAsync buffers the whole body; PostJson streams its
        // body, so there ReadLimited does the bounding.
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxReplyBytes };
    }

    /// <summary>Null when the address may be used; otherwise why not, naming it.</summary>
    public static string? CheckAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return $"'{url}' is not an absolute address";
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri))
        {
            return null;
        }

        // Other schemes end here too. The message leaves out the path and query.
        return $"'{uri.GetLeftPart(UriPartial.Authority)}' is refused: plain http is only for this machine (127.0.0.1, ::1, localhost); use https";
    }

    public HttpReply PostJson(string url, string json, TimeSpan timeout)
    {
        if (CheckAddress(url) is { } refused)
        {
            return HttpReply.Failed(refused);
        }

        try
        {
            using var cts = new CancellationTokenSource(timeout);
            using var request = new HttpRequestMessage(HttpMethod.Post, url)
            {
                Content = new StringContent(json, Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
            };
            // Returns once the headers are in, so ReadLimited can stop an oversized body midway;
            // the same token covers both stages.
            using var response = _client.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            using var stream = response.Content.ReadAsStream(cts.Token);
            var text = ReadLimited(stream, cts.Token);
            return Reply(response.StatusCode, text);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidDataException)
        {
            return HttpReply.Failed(Describe(e, timeout));
        }
    }

    public IPendingReply PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
    {
        if (CheckAddress(url) is { } refused)
        {
            return new ReadyReply(HttpReply.Failed(refused));
        }

        var pending = new Pending();
        var content = new FormUrlEncodedContent(fields);
        // The task owns the content and disposes it when the request ends, so the caller must not
        // wait for it here.
        _ = Task.Run(async () =>
        {
            try
            {
                using var cts = new CancellationTokenSource(timeout);
                using var response = await _client.PostAsync(url, content, cts.Token).ConfigureAwait(false);
                await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                pending.Complete(Reply(response.StatusCode, ReadLimited(stream, cts.Token)));
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidDataException)
            {
                pending.Complete(HttpReply.Failed(Describe(e, timeout)));
            }
            finally
            {
                content.Dispose();
            }
        });
        return pending;
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Names are not looked up: a host that is neither a loopback name nor a loopback IP literal is
    /// refused.
    /// </summary>
    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>
    /// Any status but 200 sets Error yet keeps the body, so a 204 is not Ok.
    /// </summary>
    private static HttpReply Reply(HttpStatusCode status, string text) =>
        status == HttpStatusCode.OK ? new HttpReply(200, text, null) : new HttpReply((int)status, text, $"HTTP {(int)status}");

    private static string ReadLimited(Stream stream, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.ReadAsync(chunk, token).AsTask().GetAwaiter().GetResult()) > 0)
        {
            // Checked before writing: exactly 4,194,304 bytes pass, one more throws, and both
            // callers turn that into a failed reply.
            if (buffer.Length + read > MaxReplyBytes)
            {
                throw new InvalidDataException($"the reply is over {MaxReplyBytes} bytes");
            }

            buffer.Write(chunk, 0, read);
        }

        // GetBuffer returns the whole backing array, which may be longer than the data, so the
        // length must be given.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static string Describe(Exception e, TimeSpan timeout) =>
        e is OperationCanceledException ? $"no reply within {timeout.TotalMilliseconds:0} ms" : e.GetType().Name + ": " + e.Message;

    private sealed class Pending : IPendingReply
    {
        /// <summary>
        /// Written by the pool thread and read by the poller. IsDone derives from this one field,
        /// so a true IsDone means Reply is already readable.
        /// </summary>
        private volatile HttpReply? _reply;

        public bool IsDone => _reply is not null;

        public HttpReply? Reply => _reply;

        public void Complete(HttpReply reply) => _reply = reply;
    }
}
