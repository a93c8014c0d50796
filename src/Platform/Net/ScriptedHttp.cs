namespace Platform.Net;

/// <summary>One request a <see cref="ScriptedHttp"/> was sent.</summary>
public sealed record HttpCall(string Url, string ContentType, string Body, IReadOnlyList<KeyValuePair<string, string>> Fields);

/// <summary>
/// HTTP for tests: every request is recorded and answered by <see cref="Handler"/> (by default a
/// refused connection). A background reply is done at once, so its task takes it the next frame.
/// </summary>
public sealed class ScriptedHttp : IHttpService
{
    public Func<HttpCall, HttpReply> Handler { get; set; } = _ => HttpReply.Failed("connection refused");

    public List<HttpCall> Calls { get; } = [];

    public HttpReply PostJson(string url, string json, TimeSpan timeout)
    {
        var call = new HttpCall(url, "application/json", json, []);
        Calls.Add(call);
        return Handler(call);
    }

    public IPendingReply PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
    {
        var call = new HttpCall(url, "application/x-www-form-urlencoded", "", [.. fields]);
        Calls.Add(call);
        return new ReadyReply(Handler(call));
    }
}
