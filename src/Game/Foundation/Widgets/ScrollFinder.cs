using Platform;

namespace Game.Foundation.Widgets;

/// <summary>A list that can scroll so that a given line is in view.</summary>
public interface IItemGroupViewer
{
    void GoLine(int line);
}

/// <summary>On an equipment-slot toggle: switching it on scrolls the item list to the slot's line.</summary>
public sealed class ScrollFinder : Component
{
    public IItemGroupViewer? _targetViewer;
    public int line;

    public void SetLine(int iVal) => line = iVal;

    /// <summary>Bound to the toggle's value-changed event.</summary>
    public void GoViewer(bool IsOn)
    {
        if (IsOn)
        {
            _targetViewer?.GoLine(line);
        }
    }
}
