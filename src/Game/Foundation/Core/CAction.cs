namespace Game.Foundation.Core;

/// <summary>A named parameterless event.</summary>
public class CAction
{
    // Delegates are immutable, so a listener added or removed during Invoke joins the next one.
    private Action? listeners;

    /// <summary>Set by scene data for the editor's sake; code never reads it.</summary>
    public string name = "";

    public void AddListener(Action listener) => listeners += listener;

    public void RemoveAllListeners() => listeners = null;

    public void Invoke() => listeners?.Invoke();
}
