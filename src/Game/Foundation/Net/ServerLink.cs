using Platform;
using Platform.Net;

namespace Game.Foundation.Net;

/// <summary>The game server's base address (ending with a slash) and its key. The key is never logged.</summary>
public sealed record ServerLink(string Url, string Key)
{
    /// <summary>Setting naming a shared server; unset, the game runs its own on this machine.</summary>
    public const string UrlVariable = "BOMBLANES_SERVER_URL";

    /// <summary>Setting holding the shared server's key.</summary>
    public const string KeyVariable = "BOMBLANES_SERVER_KEY";

    /// <summary>Hides the key from logs and exception messages.</summary>
    public override string ToString() => $"ServerLink {{ Url = {Url} }}";

    /// <summary>
    /// The configured shared server, or null with a logged error when the settings cannot be used:
    /// a key is required, and plain http only reaches this machine. Null without an error when no
    /// address is set at all (<paramref name="configured"/> false).
    /// </summary>
    public static ServerLink? FromSettings(Func<string, string?> env, out bool configured)
    {
        var url = env(UrlVariable)?.Trim();
        configured = !string.IsNullOrEmpty(url);
        if (!configured)
        {
            return null;
        }

        var key = env(KeyVariable);
        if (string.IsNullOrEmpty(key))
        {
            Log.Error($"{UrlVariable} is set but {KeyVariable} is not: the game plays offline.");
            return null;
        }

        if (!url!.EndsWith('/'))
        {
            url += "/";
        }

        if (NetHttpService.CheckAddress(url) is { } refused)
        {
            Log.Error($"{UrlVariable}: {refused}; the game plays offline.");
            return null;
        }

        return new ServerLink(url, key);
    }
}

/// <summary>The support mail address and web page that the options panel opens.</summary>
public sealed record SupportLinks(string Mail, string Page)
{
    public const string MailVariable = "BOMBLANES_SUPPORT_MAIL";
    public const string PageVariable = "BOMBLANES_SUPPORT_PAGE";

    public static readonly SupportLinks Default = new("bomblanes.support@example.org", "https://example.org/bomblanes");

    /// <summary>The settings, each falling back to its default (with a logged error) when it is not a plain address or an https page.</summary>
    public static SupportLinks FromSettings(Func<string, string?> env)
    {
        var mail = env(MailVariable)?.Trim();
        var page = env(PageVariable)?.Trim();
        if (!string.IsNullOrEmpty(mail) && !IsMailAddress(mail))
        {
            Log.Error($"{MailVariable} is not a plain mail address; the default is used.");
            mail = null;
        }

        if (!string.IsNullOrEmpty(page) && !IsHttpsPage(page))
        {
            Log.Error($"{PageVariable} is not an https:// address; the default is used.");
            page = null;
        }

        return new SupportLinks(string.IsNullOrEmpty(mail) ? Default.Mail : mail, string.IsNullOrEmpty(page) ? Default.Page : page);
    }

    // Only the characters an address needs: nothing that could add mailto: fields.
    public static bool IsMailAddress(string text) =>
        text.Length <= 254 && text.Count(c => c == '@') == 1 && text[0] != '@' && text[^1] != '@'
        && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '@' or '.' or '-' or '_');

    public static bool IsHttpsPage(string text) =>
        System.Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == System.Uri.UriSchemeHttps && uri.Host.Length > 0;
}
