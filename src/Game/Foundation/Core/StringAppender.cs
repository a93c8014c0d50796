using System.Text;

namespace Game.Foundation.Core;

/// <summary>
/// Joins label parts ("Lv." + level, "3 / 10") through one reused builder. Found on first use:
/// its creation step does not register it.
/// </summary>
public sealed class StringAppender : SingleTon<StringAppender>
{
    /// <summary>The builder of the last join.</summary>
    public StringBuilder appender { get; } = new();

    /// <summary>Joins the six texts in order; callers pass "" for the places they do not need.</summary>
    public string Append(string s1, string s2, string s3, string s4, string s5, string s6)
    {
        appender.Clear();
        appender.Append(s1).Append(s2).Append(s3).Append(s4).Append(s5).Append(s6);
        return appender.ToString();
    }

    protected override void OnCreated()
    {
    }
}
