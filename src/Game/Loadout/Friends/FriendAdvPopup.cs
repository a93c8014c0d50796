using System.Globalization;
using Game.Foundation.Core;
using Platform;
using Platform.UI;

namespace Game.Loadout.Friends;

/// <summary>Asks before an advancement changes between grades; the confirm button runs the change.</summary>
public sealed class FriendAdvPopup : Component
{
    public CAction action = new() { name = "FriendAdvPopup" };

    /// <summary>The price label (the scene's).</summary>
    public UIText? priceText;

    /// <summary>Keeps only <paramref name="callback"/> as the confirm action and shows the popup.</summary>
    public void AddSubscribe(CAction callback, int price)
    {
        action.RemoveAllListeners();
        action = callback;
        if (priceText is not null)
        {
            priceText.Text = price.ToString(CultureInfo.InvariantCulture);
        }

        Node.SetActive(true);
    }

    /// <summary>The confirm button.</summary>
    public void Action()
    {
        var run = action;
        action = new CAction { name = "FriendAdvPopup" };
        Node.SetActive(false);
        run.Invoke();
    }

    /// <summary>The cancel button: nothing changes.</summary>
    public void Cancel()
    {
        action.RemoveAllListeners();
        Node.SetActive(false);
    }
}
