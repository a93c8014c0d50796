/*
 * Draws one advert row; which mission is current and how long the wait lasts are kept in
 * AdsManager. AdsManager.MissionSetUp makes the row and gives it its index, reward text and icons,
 * and MissionUISet picks its state when the popup opens. After a watched video the manager moves
 * the row on through SetState and feeds SetTimeText during the wait, while SubscribeAd passes a
 * watch request back. Scene references may be null, and the setters then skip that part.
 */
using System.Globalization;
using Game.Foundation.Core;
using Game.Foundation.Resources;
using Platform;
using Platform.UI;

namespace Game.Progression.Ads;

/// <summary>One advert mission row: its icons and reward, and by state the watch button, the cool-down, the lock or the acquired mark.</summary>
public sealed class AdsMissonUI : Component
{
    public enum EAdsMissionState
    {
        READY = 0,
        WAIT = 1,
        LOCKED = 2,
        CURRENT = 3,
        ACQUIRED = 4,
    }

    public int myIndex;
    public Node? lockObj;
    public Node? acquiredObj;
    public Node? adObj;
    public UIText? timeText;
    public UIImage? mainIcon;
    public UIImage? itemIcon;
    public UIText? itemText;
    public UIText? indexText;
    public Node? adIcon;
    public Button? watchBtn;
    public CAction adCompleteCallback = new() { name = "adCompleteCallback" };
    public EAdsMissionState mState;

    /// <summary>
    /// The index is passed on, but MissionWatch does not use it: the manager's current mission and
    /// cool-down decide what happens, not this row's state.
    /// </summary>
    public void SubscribeAd() => AdsManager.GetInstance?.MissionWatch(myIndex);

    public void SetState(EAdsMissionState state)
    {
        switch (state)
        {
            case EAdsMissionState.READY:
                SetInteractable(true);
                adObj?.SetActive(true);
                adIcon?.SetActive(true);
                timeText?.Node.SetActive(false);
                lockObj?.SetActive(false);
                acquiredObj?.SetActive(false);
                break;
            case EAdsMissionState.WAIT:
                SetInteractable(false);
                adObj?.SetActive(true);
                adIcon?.SetActive(false);
                timeText?.Node.SetActive(true);
                lockObj?.SetActive(false);
                acquiredObj?.SetActive(false);
                break;
            // LOCKED and ACQUIRED leave the button's Interactable, adIcon and timeText as they
            // were; the next READY or WAIT sets all three again.
            case EAdsMissionState.LOCKED:
                adObj?.SetActive(false);
                lockObj?.SetActive(true);
                acquiredObj?.SetActive(false);
                break;
            case EAdsMissionState.CURRENT:
                adObj?.SetActive(true);
                lockObj?.SetActive(false);
                acquiredObj?.SetActive(false);
                break;
            case EAdsMissionState.ACQUIRED:
                adObj?.SetActive(false);
                lockObj?.SetActive(false);
                acquiredObj?.SetActive(true);
                break;
        }

        mState = state;
    }

    public void SetItemUI(int index, string item)
    {
        myIndex = index;
        SetItemText(item);
        itemIcon?.Node.SetActive(false);
    }

    /// <summary>
    /// A null sprite hides the icon node instead of leaving an empty image; a later call with a
    /// sprite shows it again.
    /// </summary>
    public void SetItemUI(int index, string item, Sprite? iconImage)
    {
        myIndex = index;
        SetItemText(item);
        if (itemIcon is not null)
        {
            itemIcon.Sprite = iconImage;
            itemIcon.Node.SetActive(iconImage is not null);
        }
    }

    public void SetItemText(string item)
    {
        if (itemText is { } text)
        {
            // The callback receives the text and the width for this font size; only the width is
            // applied, the height stays as it was.
            UIStringData.SetTextWidth(item, text.FontSize, (t, w) =>
            {
                text.Text = t;
                text.RectTransform.SetSize(new System.Numerics.Vector2(w, text.RectTransform.Size.Y));
            });
        }
    }

    public void SetMainIcon(Sprite? icon)
    {
        if (mainIcon is not null)
        {
            mainIcon.Sprite = icon;
        }
    }

    /// <summary>"m:ss" of the seconds left.</summary>
    public void SetTimeText(float waitTime)
    {
        if (timeText is null)
        {
            return;
        }

        // The cast drops fractions, so CoolDown rounds up before it calls: 59.3 seconds left
        // arrives as 60 and reads "1:00", and 9 reads "0:09".
        var whole = (int)waitTime;
        timeText.Text = (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("D2", CultureInfo.InvariantCulture);
    }

    private void SetInteractable(bool on)
    {
        if (watchBtn is not null)
        {
            watchBtn.Interactable = on;
        }
    }
}
