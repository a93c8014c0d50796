namespace Platform.Services;

/// <summary>Custom analytics events with named members. Main thread; never on a battle frame.</summary>
public interface IAnalytics
{
    /// <summary>Sends the event <paramref name="name"/> with its members (names to numbers or texts).</summary>
    void SendEvent(string name, IReadOnlyDictionary<string, object> members);
}
