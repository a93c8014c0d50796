using System.Globalization;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Resources;
using Platform;
using Platform.UI;

namespace Game.Loadout.Items;

/// <summary>The crafting panel of the item screen: the toggle, the price list, the crafting popup and the duplicate notice.</summary>
public sealed class ItemMakeUI : SingleTon<ItemMakeUI>
{
    public const int TOGGLE_OFF_TEXT = 124;
    public const int TOGGLE_ON_TEXT = 125;
    public const int MADE_TEXT = 641;
    public const string SHORTAGE = "조각이 부족합니다";

    public Node? _makeUI;
    public Node? _overlapUI;
    public UIText? _overlapAmountText;
    public UIText? _toggleText;
    public Node? _popupObj;
    public Button? _acceptBtn;
    public UIText? _priceText;
    public UIText? _gradeC_Require_Text;
    public UIText? _gradeB_Require_Text;
    public UIText? _gradeA_Require_Text;
    public UIText? _gradeS_Require_Text;
    public UIText? _gradeSS_Require_Text;
    public Toggle? makeImage;

    /// <summary>The toggle's picture while crafting is off, and while it is on.</summary>
    public Sprite? makeSpr;
    public Sprite? equipSpr;

    /// <summary>The popup's picture and stat line of the item it would craft.</summary>
    public UIImage? _popupItemImage;
    public UIText? _popupStatText;

    protected override void OnStarted() => SetText(_toggleText, UIStringData.GetString(TOGGLE_OFF_TEXT));

    public void InitText(int cRequire, int bRequire, int aRequire, int sRequire, int ssRequire)
    {
        SetText(_gradeC_Require_Text, Num(cRequire));
        SetText(_gradeB_Require_Text, Num(bRequire));
        SetText(_gradeA_Require_Text, Num(aRequire));
        SetText(_gradeS_Require_Text, Num(sRequire));
        SetText(_gradeSS_Require_Text, Num(ssRequire));
    }

    public void OpenOverLap(int amount)
    {
        // A notice over whatever screen is up when the duplicate arrives.
        _overlapUI?.SetAsLastSibling();
        _overlapUI?.SetActive(true);
        SetText(_overlapAmountText, Num(amount));
    }

    public void ChangeUI(bool IsMake)
    {
        _makeUI?.SetActive(IsMake);
        SetText(_toggleText, UIStringData.GetString(IsMake ? TOGGLE_ON_TEXT : TOGGLE_OFF_TEXT));
        if (makeImage?.TargetGraphic is UIImage image)
        {
            image.Sprite = IsMake ? equipSpr : makeSpr;
        }
    }

    /// <summary>Ends crafting when the toggle is no longer on screen (its screen was closed).</summary>
    public void Close(bool close)
    {
        if (!close || makeImage is null || makeImage.Node.ActiveInHierarchy)
        {
            return;
        }

        ItemManager.GetInstance?.MakeMode(false);
        makeImage.SetIsOnWithoutNotify(false);
        ChangeUI(false);
    }

    /// <summary>Opens the crafting popup for <paramref name="data"/>; a second item replaces the first.</summary>
    public void TakeData(ItemData data)
    {
        _popupObj?.SetActive(true);
        if (_popupItemImage is not null)
        {
            _popupItemImage.Sprite = SpriteCollector.GetInstance?.GetItemSprite(data._index, data._socket);
        }

        SetText(_popupStatText, ItemData.GetGradeUI(data._grade) + "  " + ItemData.GetItemStr(data._statIndex, data.GetItemStat()).Replace("#nline", string.Empty, StringComparison.Ordinal));
        SetText(_priceText, Num(ItemData.GetRequire((EGrade)data._grade)));
        if (_acceptBtn is { } accept)
        {
            accept.RemoveCodeListeners();
            accept.Listeners.Add(() => Accept(data));
        }
    }

    private void Accept(ItemData data)
    {
        if (ItemManager.GetInstance is not { } items || items.GetItem(data._index).IsHave)
        {
            // Owned since the popup opened (a draw, a reward): nothing to craft and nothing spent.
            return;
        }

        if (items.MakeItem(data))
        {
            _popupObj?.SetActive(false);
            NoticeManager.GetInstance?.Popup(UIStringData.GetString(MADE_TEXT));
        }
        else
        {
            NoticeManager.GetInstance?.Popup(SHORTAGE);
        }
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
