namespace Game.Foundation.Core;

/// <summary>Outside text (a saved value, a server reply) as it may appear in a log line.</summary>
public static class LogText
{
    /// <summary>Characters of outside text a log line quotes at most.</summary>
    public const int MAX_QUOTED = 200;

    /// <summary>The text itself when short, else its start with the full length noted; control characters shown as escapes.</summary>
    public static string Quote(string? text)
    {
        if (text is null)
        {
            return "null";
        }

        var shown = text.Length <= MAX_QUOTED ? text : text[..MAX_QUOTED];
        // A line break inside outside text would forge a log line of its own.
        shown = shown.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        return text.Length <= MAX_QUOTED
            ? shown
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{shown}... ({text.Length} characters)");
    }
}
