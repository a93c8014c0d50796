using System.Numerics;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Game.Progression.Achievements;

/// <summary>
/// One row of the achievement list: icon, level, name, description, progress gauge, and the claim
/// button with the gems of the next step (greyed and locked until the step is reached; a "MAX" badge
/// once every step is claimed). The row draws its achievement only while it is on screen.
/// </summary>
public sealed class AchieveUI : Component, IScrollItem
{
    public const string CLAIM_SOUND = "levelUp";

    /// <summary>How far the "+gems" note rises and how long it takes to fade.</summary>
    public const float GAINED_RISE = 84f;
    public const float GAINED_SECONDS = 0.9f;

    public UIText? nameText;
    public UIImage? icon;
    public UIText? gemText;
    public UIText? progressText;
    public GaugeBar? progressBar;
    public UIText? DescText;
    public UIText? levelText;

    /// <summary>Shown while nothing can be claimed.</summary>
    public Node? lockObj;

    public Button? claimButton;

    /// <summary>Takes the claim button's place once every step is claimed.</summary>
    public Node? maxObj;

    /// <summary>The "+gems" note that rises from the claim button after a claim; hidden between claims.</summary>
    public Node? gainedObj;

    /// <summary>The amount on the note.</summary>
    public UIText? gainedText;

    /// <summary>The achievement's table id.</summary>
    public string id = string.Empty;

    private AchieveData? _data;
    private bool _dirty;
    private CanvasGroup? _gainedGroup;
    private Vector2 _gainedRest;
    private Func<float>? _getGained;
    private Action<float>? _setGained;
    private Action? _gainedEnded;
    private TweenHandle _gainedTween;

    /// <summary>The achievement drawn, once <see cref="MarkDirty"/> has been given it.</summary>
    public AchieveData? Data => _data;

    /// <summary>The row waits to be drawn the next frame it is on screen.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Remembers the achievement and draws it when next on screen; allocates nothing, so battle frames may call it.</summary>
    public void MarkDirty(AchieveData data)
    {
        _data = data;
        _dirty = true;
    }

    public void SetName(string text) => SetText(nameText, text);

    public void SetDesc(string text) => SetText(DescText, text);

    public void SetIcon(Platform.Sprite? sprite)
    {
        if (icon is not null)
        {
            icon.Sprite = sprite;
        }
    }

    public void SetRewad(string text) => SetText(gemText, text);

    public void SetLevel(int lvl) => SetText(levelText, AchieveData.LEVEL_PREFIX + lvl.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetProgress(float f, string amount)
    {
        progressBar?.SetAmount(f);
        SetText(progressText, amount);
    }

    public void SwitchLock(bool IsLock)
    {
        lockObj?.SetActive(IsLock);
        if (claimButton is not null)
        {
            claimButton.Interactable = !IsLock;
            claimButton.RefreshLook();
        }
    }

    public void SetId(string value) => id = value;

    /// <summary>The claim button: claims the next step, and on a payment plays the sound and shows the gems.</summary>
    public void Reward()
    {
        // The manager's record, not the one last drawn: a table read again makes new records.
        if (AchieveManager.GetInstance is not { } manager || !manager.acheievements.TryGetValue(id, out var data) || !data.CanGetReward())
        {
            return;
        }

        var step = data.NextReward;
        var gems = data.GetReward(step);
        manager.Reward(id);
        if (data.NextReward == step)
        {
            return;
        }

        SoundManager.GetInstance?.PlaySfx(CLAIM_SOUND);
        ShowGained(gems);
    }

    /// <summary>Draws the achievement now: every text, the icon, the gauge and the claim state.</summary>
    public void Draw()
    {
        if (_data is not { } data)
        {
            return;
        }

        _dirty = false;
        SetId(data.acheieveId);
        SetDesc(data.GetDescText());
        SetName(data.GetCurrentName());
        SetLevel(data.NextReward);
        SetIcon(SpriteCollector.GetInstance?.GetUISprite(data.IconName()));
        SetRewad(data.StrReward(data.NextReward));
        SetProgress(data.GetProgress(), data.StrProgress());
        SwitchLock(data.IsLocked());
        claimButton?.Node.SetActive(!data.IsMax);
        maxObj?.SetActive(data.IsMax);
    }

    public void Hide() => Node.SetActive(false);

    public void Show() => Node.SetActive(true);

    protected override void OnCreated()
    {
        _getGained = () => _gainedGroup?.Alpha ?? 0f;
        _setGained = SetGained;
        _gainedEnded = () => gainedObj?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_dirty)
        {
            Draw();
        }
    }

    protected override void OnHidden()
    {
        // A note left half-faded would come back frozen when the row scrolls in again.
        if (_gainedTween.IsActive)
        {
            _gainedTween.Kill();
        }

        gainedObj?.SetActive(false);
    }

    private void ShowGained(int gems)
    {
        if (gainedObj is not { } node || node.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        if (_gainedGroup is null)
        {
            _gainedGroup = node.GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();
            _gainedRest = rect.AnchoredPosition;
        }

        SetText(gainedText, "+" + gems.ToString(System.Globalization.CultureInfo.InvariantCulture));
        node.SetActive(true);
        if (_gainedTween.IsActive)
        {
            _gainedTween.Kill();
        }

        SetGained(1f);

        // Real time: the note must fade even while the game clock is paused behind the screen.
        _gainedTween = Engine.Tweens.To(node, _getGained!, _setGained!, 0f, GAINED_SECONDS)
            .SetEase(Ease.OutQuad)
            .SetClock(TimeKind.Real)
            .OnComplete(_gainedEnded!);
    }

    // 1 is the note at rest and opaque; 0 risen and gone.
    private void SetGained(float t)
    {
        if (_gainedGroup is { } group && group.Node.GetComponent<RectTransform>() is { } rect)
        {
            group.Alpha = t;
            rect.AnchoredPosition = _gainedRest - new Vector2(0f, (1f - t) * GAINED_RISE);
        }
    }

    private static void SetText(UIText? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
