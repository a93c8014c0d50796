namespace Platform.Services;

/// <summary>Keeps every event in order, for tests that check what was sent.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<(string Name, IReadOnlyDictionary<string, object> Members)> _events = [];

    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, object> Members)> Events => _events;

    public void SendEvent(string name, IReadOnlyDictionary<string, object> members) =>
        _events.Add((name, new Dictionary<string, object>(members, StringComparer.Ordinal)));
}
