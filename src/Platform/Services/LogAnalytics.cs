using System.Globalization;
using System.Text;

namespace Platform.Services;

/// <summary>The desktop stand-in: there is no analytics service, so each event becomes a debug log line.</summary>
public sealed class LogAnalytics : IAnalytics
{
    public void SendEvent(string name, IReadOnlyDictionary<string, object> members)
    {
        if (!Log.IsEnabled(LogLevel.Debug))
        {
            return;
        }

        Log.Debug(Describe(name, members));
    }

    /// <summary>"name {a=1, b=x}", numbers in the invariant culture.</summary>
    public static string Describe(string name, IReadOnlyDictionary<string, object> members)
    {
        var line = new StringBuilder("analytics: ").Append(name).Append(" {");
        var first = true;
        foreach (var (key, value) in members)
        {
            line.Append(first ? "" : ", ").Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
            first = false;
        }

        return line.Append('}').ToString();
    }
}
