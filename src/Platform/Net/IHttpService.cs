namespace Platform.Net;

/// <summary>What came back from one POST: the status and body, or why nothing usable came.</summary>
public sealed record HttpReply(int Status, string Text, string? Error)
{
    /// <summary>A 200 reply read whole.</summary>
    public bool Ok => Error is null && Status == 200;

    public static HttpReply Failed(string error) => new(0, "", error);
}

/// <summary>A background POST in flight; poll <see cref="IsDone"/> from a frame-stepped task.</summary>
public interface IPendingReply
{
    /// <summary>Set once, from any thread; the reply is then readable.</summary>
    bool IsDone { get; }

    /// <summary>The reply once <see cref="IsDone"/>; null before.</summary>
    HttpReply? Reply { get; }
}

/// <summary>
/// HTTP POSTs to the game server. The blocking call holds the main thread; the background call
/// returns at once and is polled. Neither throws: failures come back as a reply with an error.
/// </summary>
public interface IHttpService
{
    /// <summary>Main thread, blocking: POSTs <paramref name="json"/> as application/json and waits at most <paramref name="timeout"/>.</summary>
    HttpReply PostJson(string url, string json, TimeSpan timeout);

    /// <summary>Main thread, returns at once: POSTs the fields form-encoded; the reply arrives later.</summary>
    IPendingReply PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout);
}

/// <summary>A reply that is there from the start (fakes, refused addresses).</summary>
public sealed class ReadyReply(HttpReply reply) : IPendingReply
{
    public bool IsDone => true;

    public HttpReply? Reply { get; } = reply;
}
