/*
 * Plays out a gacha draw as a tap-driven state machine and hands its items to ItemManager for
 * granting. ItemManager calls ResultAdd and then ReadyBox; from there PressButton picks the step
 * by _currentState, and tween callbacks carry each card on to FinishResult. That method advances
 * g_resultIndex and, after the last item, fills the slots, empties g_ResultData and calls
 * GrantPending. g_ResultData thus holds what is still owed, which GrantLeft relies on at quit or
 * when a new draw arrives. IsGetBonus lets the free draw from WatchBonus join the finished layout
 * until Close resets it.
 */
using System.Numerics;
using Game.Foundation.Core;
using Game.Foundation.Resources;
using Game.Foundation.Tutorial;
using Game.Loadout.Items;
using Game.Progression.Ads;
using Platform;
using Platform.Animation;
using Platform.Backend;
using Platform.Tweening;
using Platform.UI;

namespace Game.Loadout.Gacha;

/// <summary>
/// Reveals a draw: a closed box, a tap opens it, the items come out one card at a time (move in,
/// grow, turn, glow), then all are laid out and granted together. A gold draw may offer one free
/// extra draw for a bonus video. What a kill leaves pending is granted at the next start.
/// </summary>
public sealed class ItemGotchaResult : SingleTon<ItemGotchaResult>
{
    public const string NORMAL_CLOSE_BOX_KEY = "box_normal_closed";
    public const string NORMAL_OPEN_BOX_KEY = "box_normal_open";
    public const string PREMIUM_CLOSE_BOX_KEY = "box_premium_closed";
    public const string PREMIUM_OPEN_BOX_KEY = "box_premium_open";
    public const string AD_BOUNS_KEY = "gotcha_Bonus";
    public const string NEW_TEXT = "New!";
    public const string OPEN_SOUND = "gacha_open";
    public const float MOVE_SECONDS = 0.5f;
    public const float SCALE_SECONDS = 0.3f;

    /// <summary>
    /// PressButton maps these to what the next tap does. FINISH and BONUS have no case there: the
    /// items are already laid out, and the slots' own buttons take over.
    /// </summary>
    public enum BoxState
    {
        READY = 0,
        OPEN = 1,
        PROCESS = 2,
        /// <summary>
        /// Held only for a moment: it is set right before FinishResult, which replaces it with
        /// REMAIN, BONUS or FINISH.
        /// </summary>
        NEXT = 3,
        REMAIN = 4,
        FINISH = 5,
        BONUS = 6,
    }

    /// <summary>One layout of item slots.</summary>
    public sealed class GResult
    {
        public Node? root;
        public ItemUI[] _UI = [];
    }

    public readonly List<ItemData> g_ResultData = [];
    /// <summary>
    /// Index of the item on the card. FinishResult moves it on, so in REMAIN it already points at
    /// the item the next tap will show.
    /// </summary>
    public int g_resultIndex;
    public BoxState _currentState;
    public EGotchaMode _currentMode;
    /// <summary>
    /// True from WatchBonus until Close. It makes ResultAdd keep the earlier layout, rules out a
    /// second offer and sends the free item to the last slot.
    /// </summary>
    public bool IsGetBonus;
    public bool IsOpen;
    /// <summary>
    /// The one large card, shared by the reveal and by the stat view of a tapped slot, which is why
    /// OpenItmeStat waits until the reveal is over.
    /// </summary>
    public ItemUI? currentItemUI;
    public Vector2 _startCurrentPos;
    public Vector2 _endCurrentPos;
    public float _startScale = 0.3f;
    public float _fUiRotate = 720f;
    public Ease EaseUiRotate = Ease.OutQuad;
    public Color[] gradeEffectColor = [Color.White, Color.White, Color.White, Color.White, Color.White];
    /// <summary>
    /// Holds the move and later the turn. The scale-up between them is in rotater, so a tap or Skip
    /// has to look at both handles.
    /// </summary>
    public TweenHandle tween;
    public TweenHandle rotater;
    public Animator? _boxAnim;
    public UIImage? _boxImage;
    public Node? _openBoxMessage;
    public Node? _noticeText;
    public Node? _resultUI;
    public Node? _root;
    public Node? resultBackGround;
    public Node? _reulstBg;
    public Node? _shareCanvas;
    public Button? _skipBtn;
    public Button? m_Close_Btn;
    public Button? _pressDownBtn;
    public UIText? _nOnePriceTxt;
    public UIText? _nTenPriceTxt;
    public Node? popup;
    /// <summary>
    /// A single draw shows its item on currentItemUI; these slots are only reset by ResultAdd.
    /// </summary>
    public GResult oneTime = new();
    /// <summary>
    /// The last slot is reserved for the video offer and the free item. Eleven drawn items
    /// therefore need twelve slots; items beyond the slots are still granted, just not laid out.
    /// </summary>
    public GResult tenTime = new();

    private EngineHost? _quitHost;

    protected override void OnCreated()
    {
        base.OnCreated();
        _boxImage ??= _boxAnim?.Node.GetComponent<UIImage>();
        // The host is remembered so that OnDestroyed detaches from the same object it was attached
        // to.
        _quitHost = Engine;
        _quitHost.Quitting += GrantLeft;
    }

    // The box's frame animation runs on real time, like the menus around it.
    protected override void OnFrame()
    {
        if (_boxAnim is { Node.ActiveInHierarchy: true } anim)
        {
            anim.Step(Engine.Time.RealDelta);
        }
    }

    protected override void OnDestroyed()
    {
        if (_quitHost is not null)
        {
            _quitHost.Quitting -= GrantLeft;
            _quitHost = null;
        }
    }

    // Quitting mid-reveal loses nothing: whatever is still to come is granted now.
    private void GrantLeft()
    {
        if (g_ResultData.Count > 0 && ItemManager.GetInstance is { } items)
        {
            // The keys are copied before the list is emptied. GrantPending takes one pending entry
            // off per key, so if the old and the new draw both hold item 5, the list goes from 5,5
            // to 5 and the new one stays owed.
            var keys = g_ResultData.Select(i => i._index).ToArray();
            g_ResultData.Clear();
            items.GrantPending(keys);
        }
    }

    public void ResultAdd(ItemData[] result, EGotchaMode mode)
    {
        _currentMode = mode;
        // The free draw: FinishResult has already emptied the list and set the index to 0, so the
        // item is simply added. The other ten-layout slots are not reset, because they return with
        // the earlier items.
        if (IsGetBonus)
        {
            if (tenTime._UI.Length > 0)
            {
                var last = tenTime._UI[^1];
                // Replaces the offer's handler, so tapping this slot again opens the item's stats
                // instead of another video.
                last.ClearEvent();
                last.SetEventButton(() => OpenItmeStat(last));
            }

            g_ResultData.AddRange(result);
            tenTime.root?.SetActive(false);
            m_Close_Btn?.Node.SetActive(false);
        }
        else
        {
            // A reveal that never finished is granted before the new one replaces it.
            GrantLeft();
            g_resultIndex = 0;
            // GrantLeft leaves the list filled when there is no ItemManager; without this the old
            // items would be revealed as part of the new draw.
            g_ResultData.Clear();
            g_ResultData.AddRange(result);
            if (result.Length > 1)
            {
                tenTime.root?.SetActive(true);
                oneTime.root?.SetActive(false);
                foreach (var slot in tenTime._UI)
                {
                    slot.ResetDeactive();
                    slot.SetGradeText(string.Empty);
                }
            }
            else
            {
                tenTime.root?.SetActive(false);
                oneTime.root?.SetActive(true);
                foreach (var slot in oneTime._UI)
                {
                    slot.ResetDeactive();
                }
            }

            _root?.SetActive(true);
            m_Close_Btn?.Node.SetActive(false);
        }

        _shareCanvas?.SetActive(false);
        _noticeText?.SetActive(true);
        resultBackGround?.SetActive(false);
        _skipBtn?.Node.SetActive(true);
        _reulstBg?.SetActive(false);
    }

    /// <summary>
    /// Call after ResultAdd: the box picture depends on the mode stored there. State and IsOpen are
    /// reset together, since OpenBox decides by IsOpen alone.
    /// </summary>
    public void ReadyBox()
    {
        _resultUI?.SetActive(true);
        _openBoxMessage?.SetActive(true);
        currentItemUI?.Node.SetActive(false);
        SetBox(_currentMode == EGotchaMode.PREMIUM ? PREMIUM_CLOSE_BOX_KEY : NORMAL_CLOSE_BOX_KEY);
        _currentState = BoxState.READY;
        _boxImage?.Node.SetActive(true);
        IsOpen = false;
    }

    private void SetBox(string key)
    {
        // With no collector or no such sprite, the box keeps its present picture.
        if (_boxImage is not null && SpriteCollector.GetInstance?.GetUISprite(key) is { } sprite)
        {
            _boxImage.Sprite = sprite;
        }
    }

    /// <summary>The tap area: steps the reveal.</summary>
    public void PressButton()
    {
        switch (_currentState)
        {
            case BoxState.READY:
            case BoxState.OPEN:
                OpenBox();
                break;
            case BoxState.PROCESS:
                ShowTweenCallBack();
                break;
            case BoxState.NEXT:
                FinishResult();
                break;
            case BoxState.REMAIN:
                FirstShow();
                break;
        }
    }

    /// <summary>
    /// Needs two calls. The first starts the box moving and only sets IsOpen; the second swaps in
    /// the open picture and starts the first card.
    /// </summary>
    public void OpenBox()
    {
        if (!IsOpen)
        {
            _boxAnim?.SetTrigger("GoMove");
            _openBoxMessage?.SetActive(false);
            IsOpen = true;
            _currentState = BoxState.OPEN;
            return;
        }

        _boxAnim?.SetTrigger("GoIdle");
        _noticeText?.SetActive(false);
        SetBox(_currentMode == EGotchaMode.PREMIUM ? PREMIUM_OPEN_BOX_KEY : NORMAL_OPEN_BOX_KEY);
        FirstShow();
    }

    /// <summary>The box animation's hook: the same picture and trigger changes, without a reveal.</summary>
    public void OpeningBox()
    {
        if (IsOpen)
        {
            _boxAnim?.SetTrigger("GoIdle");
            _noticeText?.SetActive(false);
            SetBox(_currentMode == EGotchaMode.PREMIUM ? PREMIUM_OPEN_BOX_KEY : NORMAL_OPEN_BOX_KEY);
        }
        else
        {
            _boxAnim?.SetTrigger("GoMove");
            // _currentState stays as it is, but PressButton sends READY and OPEN alike to OpenBox,
            // which goes by IsOpen, so the next tap opens the box at once.
            IsOpen = true;
        }
    }

    /// <summary>
    /// Needs a filled list: with no items the upper bound is -1, below the lower bound 0, and
    /// Math.Clamp throws. Callers must use it before FinishResult empties the list.
    /// </summary>
    private ItemData Current => g_ResultData[Math.Clamp(g_resultIndex, 0, g_ResultData.Count - 1)];

    /// <summary>
    /// Starts one card's chain: the move ends in ShowItem, its scale-up in ShowTweenCallBack, and
    /// the turn in FinishResult. Used for the first card and, from REMAIN, for each later one.
    /// </summary>
    public void FirstShow()
    {
        if (currentItemUI is not { } card || g_ResultData.Count == 0)
        {
            return;
        }

        var rect = card.Node.GetComponent<RectTransform>()!;
        card.Transform.LocalScale = new Vector2(_startScale);
        rect.AnchoredPosition = _startCurrentPos;
        // The same card serves all items, so a turn left from the previous one must be undone
        // first.
        ResetTurn(card);
        card.OffEffect();
        card.Node.SetActive(true);
        tween = Engine.Tweens.To(card.Node, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, _endCurrentPos, MOVE_SECONDS)
            .OnComplete(() =>
            {
                tween = default;
                ShowItem();
            });
        ShowOnCard(card, Current);
        // The stat text and the background stay hidden while the card moves; ShowTweenCallBack or
        // Land brings them back.
        card.SetActiveStatText(false);
        if (card.backgroundImage is not null)
        {
            card.backgroundImage.Enabled = false;
        }

        _noticeText?.SetActive(false);
        _currentState = BoxState.PROCESS;
    }

    private static void ResetTurn(ItemUI card)
    {
        if (card.backgroundImage is not null)
        {
            card.backgroundImage.RectTransform.TurnY = 0f;
        }

        if (card._itemImage is not null)
        {
            card._itemImage.RectTransform.TurnY = 0f;
        }
    }

    private static void ShowOnCard(ItemUI card, ItemData item)
    {
        card.SetGradeText(ItemData.GetGradeUI(item._grade));
        card.SetStatText(ItemData.GetItemStr(item._statIndex, item.GetItemStat()));
        card.SetItemImage(item._index, item._socket);
        card.ChangeIconColor(true);
    }

    public void ShowItem()
    {
        tween = default;
        if (currentItemUI is not { } card)
        {
            return;
        }

        // Drops the scale used during the move, so the card grows from nothing to 2. Land and
        // OpenItmeStat set the same 2 and must be changed with it.
        card.Transform.LocalScale = Vector2.Zero;
        rotater = Engine.Tweens.Scale(card.Transform, 2f, SCALE_SECONDS).OnComplete(() =>
        {
            // Cleared before the call, so that ShowTweenCallBack cannot take the scale-up for one
            // still running and land the card instead of turning it.
            rotater = default;
            ShowTweenCallBack();
        });
    }

    /// <summary>
    /// Reached in two ways: from the finished scale-up, when no tween runs and the turn starts, and
    /// from a tap in PROCESS, when the running step is cut short and the card lands.
    /// </summary>
    public void ShowTweenCallBack()
    {
        if (currentItemUI is not { } card)
        {
            return;
        }

        if (card.backgroundImage is not null)
        {
            card.backgroundImage.Enabled = true;
        }

        if (rotater.IsActive)
        {
            // A tap during the scale-up: land it now, without running its callback a second way.
            rotater.CompleteSilently();
            rotater = default;
            Land(card);
            return;
        }

        if (tween.IsActive)
        {
            // A tap during the move or the turn: land it now; its own callback would advance again.
            tween.CompleteSilently();
            tween = default;
            Land(card);
            return;
        }

        rotater = default;
        tween = card.ItemDoRotate(_fUiRotate, EaseUiRotate, () =>
        {
            tween = default;
            card.SetActiveStatText(true);
            Glow(card);
            _currentState = BoxState.NEXT;
            FinishResult();
        });
    }

    /// <summary>
    /// Sets scale, position and turn outright, because a tap can interrupt the card at any stage.
    /// Glow has to come before FinishResult, which changes the index and may empty the list that
    /// Current reads.
    /// </summary>
    private void Land(ItemUI card)
    {
        card.Transform.LocalScale = new Vector2(2f);
        if (card.Node.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = _endCurrentPos;
        }

        ResetTurn(card);
        card.SetActiveStatText(true);
        Glow(card);
        _currentState = BoxState.NEXT;
        FinishResult();
    }

    private void Glow(ItemUI card)
    {
        card.ShowGradeEffect(GradeColor(Current._grade));
        SoundManager.GetInstance?.PlaySfx(OPEN_SOUND);
    }

    /// <summary>
    /// The cast covers both bounds in one test: grade -1 becomes 4294967295, which is not below the
    /// array length, and so gives white.
    /// </summary>
    private Color GradeColor(int grade) => (uint)grade < (uint)gradeEffectColor.Length ? gradeEffectColor[grade] : Color.White;

    /// <summary>
    /// Ends one card. With 11 items, index 3 becomes 4 and waits in REMAIN; index 10 becomes 11,
    /// which is past the end, so layout and grant follow.
    /// </summary>
    public void FinishResult()
    {
        g_resultIndex++;
        if (g_resultIndex < g_ResultData.Count)
        {
            _currentState = BoxState.REMAIN;
            return;
        }

        // Every item is shown: the notice that items wait would be stale.
        _noticeText?.SetActive(false);
        var last = tenTime._UI.Length > 0 ? tenTime._UI[^1] : null;
        // Only a gold draw whose free item has not been taken can get the offer, at about one
        // chance in two.
        if (_currentMode == EGotchaMode.NORMAL && Engine.Random.Value() > 0.5f && !IsGetBonus)
        {
            _currentState = BoxState.BONUS;
            if (last is not null)
            {
                last.SetItemImage(SpriteCollector.GetInstance?.GetUISprite(AD_BOUNS_KEY));
                last.ResetActive();
                last.ToggleIgnoreImage(false);
                last.ChangeIconColor(true);
                last.SetStatText(string.Empty);
                last.SetGradeText(string.Empty);
                last.SetEventButton(() => AdsManager.GetInstance?.RewardAd(WatchBonus));
            }

            // The free draw's branch in ResultAdd does not reset the index, so it is made ready
            // here.
            g_resultIndex = 0;
        }
        else
        {
            _currentState = BoxState.FINISH;
            last?.ResetDeactive();
        }

        var items = ItemManager.GetInstance;
        if (g_ResultData.Count > 1)
        {
            // Stops before the last slot, which holds the offer or has just been deactivated.
            for (var k = 0; k < tenTime._UI.Length - 1 && k < g_ResultData.Count; k++)
            {
                var slot = tenTime._UI[k];
                var item = g_ResultData[k];
                ShowSlot(slot, item, items);
            }

            var keys = g_ResultData.Select(i => i._index).ToArray();
            // Emptied before the grant: GrantPending acquires whatever keys it gets, so a list
            // left filled would be granted again by GrantLeft.
            g_ResultData.Clear();
            items?.GrantPending(keys);
            currentItemUI?.Node.SetActive(false);
            resultBackGround?.SetActive(true);
        }
        else if (g_ResultData.Count == 1)
        {
            var item = g_ResultData[0];
            if (IsGetBonus && last is not null)
            {
                // The free item takes the offer's slot in the ten layout, which shows again for it.
                ShowSlot(last, item, items);
                tenTime.root?.SetActive(true);
                resultBackGround?.SetActive(true);
                currentItemUI?.Node.SetActive(false);
            }
            else if (currentItemUI is { } card)
            {
                // Skip hides the card and its background before it comes here, so a single item
                // has to be shown again.
                card.Node.SetActive(true);
                if (card.backgroundImage is not null)
                {
                    card.backgroundImage.Enabled = true;
                }

                card.SetActiveStatText(true);
                if (_currentState == BoxState.BONUS)
                {
                    // The offer sits in the ten layout's last slot: shown with only that slot live.
                    tenTime.root?.SetActive(true);
                    for (var k = 0; k < tenTime._UI.Length - 1; k++)
                    {
                        // ResultAdd does not reset these slots for a single draw, so they could
                        // still show items of an earlier ten draw.
                        tenTime._UI[k].ResetDeactive();
                    }
                }
            }

            g_ResultData.Clear();
            items?.GrantPending([item._index]);
        }

        m_Close_Btn?.Node.SetActive(true);
        _skipBtn?.Node.SetActive(false);
        // The box has given everything: the laid-out items stand alone (the next draw shows it again).
        _boxImage?.Node.SetActive(false);
    }

    /// <summary>
    /// Fills one slot and must run before GrantPending for the whole draw. Two copies of an item
    /// not yet owned therefore both read as new.
    /// </summary>
    private void ShowSlot(ItemUI slot, ItemData item, ItemManager? items)
    {
        slot.ResetActive();
        slot.SetItemImage(item._index, item._socket);
        slot.ChangeIconColor(true);
        slot.ToggleIgnoreImage(false);
        slot.SetIndex(item._index);
        slot.SetStatText(ItemData.GetAmount(item._statIndex, item.GetItemStat()));
        // Grade 0, the C pool, gets no glow in the layout, although Glow lights the large card for
        // it.
        if (item._grade > 0)
        {
            slot.ShowGradeEffect(GradeColor(item._grade));
        }

        // Decided before the grant: it marks what was new before this draw.
        slot.SetGradeText(items is not null && !items.GetItem(item._index).IsHave ? NEW_TEXT : string.Empty);
        slot.SetEventButton(() => OpenItmeStat(slot));
    }

    public void WatchBonus()
    {
        // Must be set before GotchaWatch, which reaches ResultAdd within the same call; otherwise
        // the free item would be handled as a new draw and wipe the layout's place.
        IsGetBonus = true;
        ItemManager.GetInstance?.GotchaWatch();
        m_Close_Btn?.Node.SetActive(false);
        if (tenTime._UI.Length > 0)
        {
            tenTime._UI[^1].ToggleIgnoreImage(false);
        }
    }

    /// <summary>
    /// Jumps to the layout without showing the remaining cards; every item is still granted by
    /// FinishResult.
    /// </summary>
    public void Skip()
    {
        tween.Kill();
        tween = default;
        // A scale-up left running would start a turn and advance once more after the layout.
        rotater.Kill();
        rotater = default;
        _openBoxMessage?.SetActive(false);
        if (currentItemUI is { } card && g_ResultData.Count > 0)
        {
            ShowOnCard(card, Current);
            card.SetActiveStatText(false);
            if (card.backgroundImage is not null)
            {
                card.backgroundImage.Enabled = false;
            }
        }

        // FinishResult adds one before it compares: with 11 items, 10 becomes 11 and the end
        // branch runs at once.
        g_resultIndex = g_ResultData.Count - 1;
        currentItemUI?.Node.SetActive(false);
        FinishResult();
    }

    /// <summary>
    /// Shows the slot's item on the large card, placed as Land would leave it. The item is looked
    /// up by the index ShowSlot stored, since g_ResultData is empty by now.
    /// </summary>
    public void OpenItmeStat(ItemUI ui)
    {
        if (_currentState is not (BoxState.FINISH or BoxState.BONUS) || currentItemUI is not { } card || ItemManager.GetInstance is not { } items)
        {
            return;
        }

        card.Transform.LocalScale = new Vector2(2f);
        if (card.Node.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = _endCurrentPos;
        }

        ResetTurn(card);
        card.Node.SetActive(true);
        ShowOnCard(card, items.GetItem(ui.m_index));
        card.SetActiveStatText(true);
        if (card.backgroundImage is not null)
        {
            card.backgroundImage.Enabled = true;
        }

        _reulstBg?.SetActive(true);
    }

    public void CloseItemStat()
    {
        if (_currentState is not (BoxState.FINISH or BoxState.BONUS))
        {
            return;
        }

        currentItemUI?.Node.SetActive(false);
        _reulstBg?.SetActive(false);
    }

    /// <summary>
    /// Grants nothing itself: FinishResult has done that by the time it shows the close button.
    /// </summary>
    public void Close()
    {
        _resultUI?.SetActive(false);
        oneTime.root?.SetActive(false);
        tenTime.root?.SetActive(false);
        _root?.SetActive(false);
        // Left true, this would make the next draw join the old layout as if it were the free one.
        IsGetBonus = false;
        _shareCanvas?.SetActive(true);
    }

    public void SetPriceText(BigInt price, BigInt tenPrice)
    {
        if (_nOnePriceTxt is not null)
        {
            _nOnePriceTxt.Text = price.ToString();
        }

        if (_nTenPriceTxt is not null)
        {
            _nTenPriceTxt.Text = tenPrice.ToString();
        }
    }

    /// <summary>The tutorial's step: reveals item 2 as a gold draw and leads on to the close button.</summary>
    public void TutoItem()
    {
        if (ItemManager.GetInstance is not { } items || !items.Has(2))
        {
            return;
        }

        var item = items.GetItem(2);
        // Saved as pending before the reveal starts, so a kill in the middle still gives the item
        // at the next start.
        items.KeepPendingForTutorial(item);
        ResultAdd([item], EGotchaMode.NORMAL);
        ReadyBox();
        if (_pressDownBtn is { } tap)
        {
            tap.Listeners.Add(TutoTapped);
        }

        if (m_Close_Btn is { } close)
        {
            close.Listeners.Add(TutoClosed);
        }
    }

    private void TutoTapped()
    {
        TutorialManager.GetInstance?.CompleteWait();
        // Removes the listener, so that only the first tap completes the tutorial's wait and later
        // taps just step the reveal.
        _pressDownBtn?.RemoveCodeListeners();
        if (m_Close_Btn is not null && TutorialManager.GetInstance?._tutorialUI is { } ui)
        {
            ui.ArrowTarget(m_Close_Btn.RectTransform);
        }
    }

    private void TutoClosed()
    {
        TutorialManager.GetInstance?.CompleteWait();
        popup?.SetActive(false);
        m_Close_Btn?.RemoveCodeListeners();
    }
}
