using System.Globalization;
using System.Numerics;
using Game.Battle.Modes;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Loadout.Friends;
using Platform.Backend;
using Platform.Tweening;
using Platform.UI;

namespace Game.Progression.MainScreen;

/// <summary>A panel of the main screen with its place in the left-to-right order.</summary>
public sealed class MainUI
{
    public string name = string.Empty;
    public RectTransform? _rect;
    public int index;
}

/// <summary>
/// The main screen: full-screen panels shown one at a time and switched by a horizontal slide, a
/// shared panel (allies and items) moved into the panel shown, feature buttons locked until the best
/// stage reaches their level, and the stage texts of the start and training buttons.
/// </summary>
public sealed class MainUIManager : SingleTon<MainUIManager>
{
    public const string LOCKED_NOTICE = "아직 이용할수 없는 시설입니다";
    public const float SLIDE_SECONDS = 0.5f;
    public const float SLIDE_DISTANCE = 1280f;

    public RectTransform? g_current_UI;
    public RectTransform? g_FriendandItemPanel;
    public RectTransform? g_itemPannel;
    public RectTransform? g_ringPannel;
    public RectTransform? g_Main_UI;
    public RectTransform? g_Hard_UI;
    public RectTransform? g_Town_UI;
    public TweenHandle g_tween_ChangeUI;
    public UIText? _stageText;
    public UIText? _previousText;
    public MainUI[] _ui = [];
    public int _currentIndex;
    public UIImage?[] _contentBtn = [];
    public Button?[] _contentLock = [];
    public int[] _releaseLevel = [];
    public Color disableColor = new(120, 120, 120, 255);
    public int siblingIndex;

    private TweenHandle _incoming;

    // Where the scene put the shared panel's parts: the per-panel places are offsets from there, with
    // y up as the panels were laid out, so the item button stays on screen in every panel.
    private Vector2[]? _rest;

    protected override void OnStarted() => siblingIndex = g_FriendandItemPanel?.Node.SiblingIndex ?? 0;

    /// <summary>Slides to <paramref name="rectObj"/>; the panel shown already stays, and a running slide is finished first.</summary>
    public void ChangeUI(RectTransform rectObj)
    {
        if (g_tween_ChangeUI.IsActive || _incoming.IsActive)
        {
            _incoming.Complete();
            g_tween_ChangeUI.Complete();
        }

        if (rectObj == g_current_UI)
        {
            return;
        }

        CallPanel(rectObj);
        _rest ??= [Rest(g_FriendandItemPanel), Rest(g_itemPannel), Rest(g_ringPannel)];
        if (rectObj == g_Main_UI)
        {
            Place(g_FriendandItemPanel, _rest[0], Vector2.Zero);
            Place(g_itemPannel, _rest[1], Vector2.Zero);
            Place(g_ringPannel, _rest[2], Vector2.Zero);
            HardModeUI.GetInstance?.SetPos(-1);
        }
        else if (rectObj == g_Hard_UI)
        {
            Place(g_FriendandItemPanel, _rest[0], new Vector2(0f, 20f));
            Place(g_itemPannel, _rest[1], new Vector2(20f, 0f));
            Place(g_ringPannel, _rest[2], new Vector2(100f, 10f));
        }

        var target = 0;
        foreach (var ui in _ui)
        {
            if (ui._rect == rectObj)
            {
                target = ui.index;
            }
        }

        var fromRight = target > _currentIndex;
        var start = new Vector2(fromRight ? SLIDE_DISTANCE : -SLIDE_DISTANCE, 0f);
        var exit = new Vector2(fromRight ? -SLIDE_DISTANCE : SLIDE_DISTANCE, 0f);
        rectObj.Node.SetActive(true);
        rectObj.AnchoredPosition = start;
        var tweens = Engine.Tweens;
        _incoming = tweens.To(rectObj.Node, () => rectObj.AnchoredPosition, v => rectObj.AnchoredPosition = v, Vector2.Zero, SLIDE_SECONDS);
        var old = g_current_UI;
        if (old is null)
        {
            Arrive(null, rectObj, target);
            return;
        }

        g_tween_ChangeUI = tweens.To(old.Node, () => old.AnchoredPosition, v => old.AnchoredPosition = v, exit, SLIDE_SECONDS)
            .OnComplete(() => Arrive(old, rectObj, target));
    }

    private void Arrive(RectTransform? old, RectTransform rectObj, int target)
    {
        old?.Node.SetActive(false);
        g_current_UI = rectObj;
        if (rectObj == g_Main_UI)
        {
            GameModeUI.GetInstance?.BackGround(0);
        }
        else if (rectObj == g_Hard_UI)
        {
            GameModeUI.GetInstance?.BackGround(1);
        }

        _currentIndex = target;
    }

    private static Vector2 Rest(RectTransform? rect) => rect?.AnchoredPosition ?? Vector2.Zero;

    private static void Place(RectTransform? rect, Vector2 rest, Vector2 offset)
    {
        if (rect is not null)
        {
            rect.AnchoredPosition = rest + new Vector2(offset.X, -offset.Y);
        }
    }

    /// <summary>Makes the shared panel a child of <paramref name="targetCanvas"/> at its sibling place.</summary>
    public void CallPanel(RectTransform targetCanvas) => g_FriendandItemPanel?.Node.SetParent(targetCanvas.Node, siblingIndex);

    /// <summary>The start button's stage text, the ally list, and the feature locks by the best stage.</summary>
    public void SetStageUI(string str)
    {
        if (_stageText is not null)
        {
            _stageText.Text = str;
        }

        // Only the normal screen follows the best stage; the hard-mode slots are all open.
        FriendManager.GetInstance?.normalUiParent?.Init();
        var best = PlayerStat.GetInstance?.g_BestStage ?? 0;
        for (var i = 0; i < _contentBtn.Length; i++)
        {
            if (_contentBtn[i] is not { } image)
            {
                continue;
            }

            var release = i < _releaseLevel.Length ? _releaseLevel[i] : 0;
            var lockButton = i < _contentLock.Length ? _contentLock[i] : null;
            var locked = best < release;
            image.Color = locked ? disableColor : Color.White;
            if (image.Node.GetComponent<Selectable>() is { } control)
            {
                control.Interactable = !locked;
            }

            image.RaycastTarget = !locked;
            lockButton?.Node.Parent?.SetActive(locked);
            if (locked && lockButton is not null)
            {
                // One listener, replaced on every refresh, so a press never shows the notice twice.
                lockButton.RemoveCodeListeners();
                var level = release.ToString(CultureInfo.InvariantCulture) + UIStringData.GetString(PlayerStat.STAGE_TEXT_INDEX);
                lockButton.Listeners.Add(() => NoticeOpenLevel(LOCKED_NOTICE, level, NoticeManager.IconType.WAVE));
            }
        }
    }

    /// <summary>The training button's stage text.</summary>
    public void PreviousStageUI(string str)
    {
        if (_previousText is not null)
        {
            _previousText.Text = str;
        }
    }

    public void NoticeOpenLevel(string str, string amount, NoticeManager.IconType ic) => NoticeManager.GetInstance?.PopupIcon(str, amount, ic);
}
