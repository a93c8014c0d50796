/*
 * Draws one item cell by writing to whichever of its widgets are assigned. Each widget is checked
 * for null first, because ItemManager.Load also registers bare cells for keys that no grid shows,
 * and calls on those must pass without effect. Ownership reaches the cell through SetStar (mask)
 * and ChangeIconColor (picture tint), equipment through Equip and SetState (background). The mask
 * and background calls meet in ShowMask and ShowBackground, which read the state held in the
 * fields. ResetActive and ResetDeactive show or hide the whole cell and drop its click actions, so
 * attach actions after them.
 */
using Game.Foundation.Resources;
using Platform;
using Platform.Backend;
using Platform.Tweening;
using Platform.UI;

namespace Game.Loadout.Items;

/// <summary>
/// One item cell of a grid (and a card of the gacha result): picture, amount, the mask of an
/// unavailable item and the background that marks equipment. Mask and mark switches do nothing
/// until a row has set the cell up.
/// </summary>
public sealed class ItemUI : Component
{
    /// <summary>Picture tint of an item the player does not own.</summary>
    public static readonly Color DarkIcon = new(43, 43, 43, 255);

    public UIText? _amountText;
    public UIText? _gradeText;
    public UIImage? _itemImage;
    public Button? btns;
    public ItemGroupUI? m_Parent;
    public EGrade m_grade;
    public int m_index;
    public bool IsEquip;
    /// <summary>
    /// Gates SetStar, Equip and SetState: while it is false they return without storing or drawing
    /// anything.
    /// </summary>
    public bool Isinit;
    public UIImage? ignoreImage;
    public UIImage? backgroundImage;
    public UIParticles? _gradeEffect;
    public bool IsBonus;

    /// <summary>Amount colour over the mask: the dark ink of the light plate is lost on it.</summary>
    public static readonly Color AmountOnMask = new(250, 244, 230, 255);

    /// <summary>
    /// The amount text's own colour, taken the first time the mask is switched; null until then.
    /// </summary>
    private Color? _amountInk;

    public void SetStar(bool IsHave)
    {
        if (Isinit)
        {
            ShowMask(!IsHave);
        }
    }

    private void ShowMask(bool shown)
    {
        if (ignoreImage is null)
        {
            return;
        }

        ignoreImage.Node.SetActive(shown);
        if (_amountText is not null)
        {
            // Captured only once: a second call with the mask already up would otherwise store
            // AmountOnMask as the normal colour.
            _amountInk ??= _amountText.Color;
            _amountText.Color = shown ? AmountOnMask : _amountInk.Value;
        }
    }

    public void ChangeIconColor(bool IsHave)
    {
        if (_itemImage is not null)
        {
            _itemImage.Color = IsHave ? Color.White : DarkIcon;
        }
    }

    public void Equip(bool IsActive)
    {
        if (!Isinit)
        {
            return;
        }

        IsEquip = IsActive;
        ShowBackground(IsActive);
    }

    /// <summary>
    /// Redraws the background like Equip but leaves IsEquip unchanged, so the picture can differ
    /// from the recorded state.
    /// </summary>
    public void SetState(bool IsState)
    {
        if (Isinit)
        {
            ShowBackground(IsState);
        }
    }

    /// <summary>
    /// Equipment outranks grade: an equipped SS item shows g_BonusEquip or g_ImgEquip, depending on
    /// IsBonus, and returns to g_ImgSS when it is taken off. The sprites belong to the parent row,
    /// so without m_Parent nothing changes.
    /// </summary>
    private void ShowBackground(bool equipped)
    {
        if (backgroundImage is null || m_Parent is not { } row)
        {
            return;
        }

        backgroundImage.Sprite = equipped
            ? IsBonus ? row.g_BonusEquip : row.g_ImgEquip
            : m_grade == EGrade.SS ? row.g_ImgSS : row.g_ImgNormal;
    }

    /// <summary>
    /// Only stores the flag; the background follows at the next Equip or SetState.
    /// </summary>
    public void SetBonusUI(bool bonus) => IsBonus = bonus;

    public void SetIndex(int index) => m_index = index;

    public void SetItemImage(int itemIndex, int itemSocket)
    {
        if (_itemImage is not null)
        {
            _itemImage.Sprite = SpriteCollector.GetInstance?.GetItemSprite(itemIndex, itemSocket);
        }
    }

    public void SetItemImage(Sprite? spr)
    {
        if (_itemImage is not null)
        {
            _itemImage.Sprite = spr;
        }
    }

    public void SetStatText(string str)
    {
        if (_amountText is not null)
        {
            // The marker is deleted, not turned into a line break: "10#nline%" becomes "10%".
            _amountText.Text = str.Replace("#nline", string.Empty, StringComparison.Ordinal);
        }
    }

    public void SetGradeText(string str)
    {
        if (_gradeText is not null)
        {
            _gradeText.Text = str;
        }
    }

    public void SetActiveStatText(bool IsActive)
    {
        if (_amountText is not null)
        {
            _amountText.Enabled = IsActive;
        }
    }

    /// <summary>
    /// Works without Isinit, and true means masked, the reverse of SetStar's argument.
    /// </summary>
    public void ToggleIgnoreImage(bool IsToggle) => ShowMask(IsToggle);

    public void ResetActive() => SetDrawing(true);

    public void ResetDeactive()
    {
        SetDrawing(false);
        _gradeEffect?.Node.SetActive(false);
    }

    /// <summary>
    /// Switches Enabled on the widgets, not their nodes, so the mask's active state set by ShowMask
    /// survives hiding and showing.
    /// </summary>
    private void SetDrawing(bool on)
    {
        if (ignoreImage is not null)
        {
            ignoreImage.Enabled = on;
        }

        if (backgroundImage is not null)
        {
            backgroundImage.Enabled = on;
        }

        if (_itemImage is not null)
        {
            _itemImage.Enabled = on;
        }

        if (_amountText is not null)
        {
            _amountText.Enabled = on;
        }

        ClearEvent();
    }

    /// <summary>
    /// Adds to the actions already there; call ClearEvent first to replace them.
    /// </summary>
    public void SetEventButton(Action action) => btns?.Listeners.Add(action);

    public void ClearEvent() => btns?.RemoveCodeListeners();

    public void ShowGradeEffect(Color startColor)
    {
        if (_gradeEffect is not { } effect)
        {
            return;
        }

        effect.StartColor = startColor;
        effect.Node.SetActive(true);
        effect.Play();
    }

    public void OffEffect() => _gradeEffect?.Node.SetActive(false);

    /// <summary>Background and picture turn together about the vertical axis to f degrees in 0.5 s, whole turns allowed.</summary>
    public SequenceHandle ItemDoRotate(float f, Ease ease) => ItemDoRotate(f, ease, null);

    public SequenceHandle ItemDoRotate(float f, Ease ease, Action? callback)
    {
        var tweens = Engine.Tweens;
        var seq = tweens.Sequence(Node);
        if (backgroundImage is not null)
        {
            seq.Join(tweens.TurnY(backgroundImage.RectTransform, f, 0.5f).SetEase(ease));
        }

        if (_itemImage is not null)
        {
            var pic = tweens.TurnY(_itemImage.RectTransform, f, 0.5f).SetEase(ease);
            if (callback is not null)
            {
                // The callback hangs on the picture's turn, so it needs _itemImage to be set.
                pic.OnComplete(callback);
            }

            seq.Join(pic);
        }

        return seq;
    }
}
