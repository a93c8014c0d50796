namespace Game.Foundation.Widgets;

/// <summary>A row of a culled scroll list: the list shows it only near the scroll position.</summary>
public interface IScrollItem
{
    void Hide();

    void Show();
}
