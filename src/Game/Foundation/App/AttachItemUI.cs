using Platform;
using Platform.UI;

namespace Game.Foundation.App;

/// <summary>One reward cell: an icon and an amount. The notice popup and the mail popup use it.</summary>
public sealed class AttachItemUI : Component
{
    public UIText? _itemText;
    public UIImage? _itemImage;

    /// <summary>Sets the amount when it is not null, then the icon (null clears it).</summary>
    public void Init(Sprite? image, string? amount)
    {
        if (amount is not null && _itemText is not null)
        {
            _itemText.Text = amount;
        }

        if (_itemImage is not null)
        {
            _itemImage.Sprite = image;
        }
    }

    /// <summary>Sets the amount only.</summary>
    public void Init(string amount)
    {
        if (_itemText is not null)
        {
            _itemText.Text = amount;
        }
    }

    /// <summary>Sizes the icon to its sprite's own pixels.</summary>
    public void SetNavtiveSize() => _itemImage?.SetNativeSize();
}
