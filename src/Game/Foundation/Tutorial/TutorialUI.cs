using System.Numerics;
using Platform;
using Platform.Backend;
using Platform.Tweening;
using Platform.UI;

namespace Game.Foundation.Tutorial;

/// <summary>
/// The tutorial's overlay: the dimming layer, the narrator with the typed line, and the pointing
/// arrow. It sits on the overlay's root node, whose children are laid out in canvas units from the
/// top-left (the overlay fills the canvas). Built by the overlay builder of the scenes.
/// </summary>
public sealed class TutorialUI : Component
{
    /// <summary>Real seconds a line takes to type.</summary>
    public const float TYPE_SECONDS = 1f;

    /// <summary>Canvas units between a control's top and the arrow's tip (one world unit, at most).</summary>
    public const float ARROW_LIFT = 100f;

    /// <summary>Canvas units between a control's top edge and the arrow's tip.</summary>
    public const float ARROW_GAP = 8f;

    private const string NewLineMark = "#nline";

    public UIText? _tellText;

    /// <summary>The narrator and the speech panel.</summary>
    public Node? _tellGroup;

    /// <summary>The dimming layer; a press on it is the overlay's press.</summary>
    public UIImage? _backgroundImage;

    /// <summary>The arrow's rectangle; its pivot is the tip.</summary>
    public RectTransform? _arrow;

    /// <summary>The arrow's image, clickable only while an arrow action is pending.</summary>
    public UIImage? arrowBtn;

    public UIImage? _characterImage;

    /// <summary>The sprites of each narrator.</summary>
    public List<Sprite>[] _charSpriteArray = [];

    /// <summary>The narrator.</summary>
    public int currentIndex;

    /// <summary>Where copies of target controls go: above the dimming layer, below the arrow.</summary>
    public Node? liftHolder;

    /// <summary>Where the arrow waits, shrunk, while a line is shown (the "press on" mark of the panel).</summary>
    public Vector2 tellArrowPosition;

    public float tellArrowScale = 1f;

    /// <summary>The dialogue's parts (panel, narrator) and where each goes at the bottom and at the top.</summary>
    public (RectTransform Part, Vector2 Bottom, Vector2 Top)[] dialogueParts = [];

    /// <summary>The arrow's waiting place while a line is shown with the dialogue at the top.</summary>
    public Vector2 tellArrowTopPosition;

    /// <summary>The dialogue stands at the top of the screen (it would hide what the line is about).</summary>
    public bool DialogueAtTop { get; private set; }

    internal TweenHandle _textTween;

    private Action? _arrowCallBack;
    private Color? _dimColor;
    private string _fullText = "";
    private float _typed;
    private int _shownChars;

    /// <summary>The whole line being typed or shown.</summary>
    public string FullText => _fullText;

    /// <summary>True while an arrow action waits for the arrow's press.</summary>
    public bool ArrowPending => _arrowCallBack is not null;

    /// <summary>Shows the line, typed over one real second; the manager hears when it is complete.</summary>
    public void Tell(string tell)
    {
        SetOverlay(true);
        SetActiveBackground(true);
        SetActiveTellGroup(true);
        PlaceArrow(DialogueAtTop ? tellArrowTopPosition : tellArrowPosition, tellArrowScale);
        _textTween.Kill();
        _fullText = tell.Replace(NewLineMark, "\r\n", StringComparison.Ordinal);
        _typed = 0f;
        _shownChars = 0;
        if (_tellText is not null)
        {
            _tellText.Text = "";
        }

        _textTween = Engine.Tweens.To(Node, () => _typed, SetTyped, 1f, TYPE_SECONDS)
            .SetEase(Ease.Linear)
            .SetClock(TimeKind.Real)
            .OnComplete(TypingDone);
        Log.Debug("tell");
    }

    /// <summary>Ends the typing at once; the manager's state becomes NEXT unless a waiting step holds it at WAIT.</summary>
    public void Complete()
    {
        if (_textTween.IsActive)
        {
            // Its completion runs TypingDone.
            _textTween.Complete();
            return;
        }

        TypingDone();
    }

    /// <summary>Shows the overlay and points the arrow one world unit above a node.</summary>
    public void ArrowTarget(Node tr)
    {
        SetOverlay(true);
        Vector2 tip;
        if (tr.GetComponent<RectTransform>() is { } rt)
        {
            tip = rt.CanvasPivot - new Vector2(0f, ARROW_LIFT);
        }
        else
        {
            tip = Engine.Camera.WorldToCanvas(tr.Transform.Position + new Vector2(0f, 1f));
        }

        PlaceArrow(tip, 1f);
    }

    /// <summary>Points the arrow above a UI element, without showing the overlay.</summary>
    public void ArrowTarget(RectTransform rect)
    {
        var r = rect.CanvasRect;

        // Just above the control's top edge: a tip a whole unit up landed on the control above it
        // in a column of buttons, and pointed there.
        var tipY = r.Y - ARROW_GAP;
        PlaceArrow(new Vector2(r.X + (r.Width / 2f), tipY), 1f);
    }

    /// <summary>As <see cref="ArrowTarget(Node)"/>, and the arrow's press runs <paramref name="callBack"/> once.</summary>
    public void ArrowTarget(Node tr, Action callBack)
    {
        ArrowTarget(tr);
        _arrowCallBack = callBack;
        if (arrowBtn is not null)
        {
            arrowBtn.RaycastTarget = true;
        }
    }

    /// <summary>The arrow's press: runs the pending arrow action once and hides the overlay.</summary>
    public void ArrowInvoke()
    {
        if (_arrowCallBack is not { } callback)
        {
            return;
        }

        _arrowCallBack = null;
        if (arrowBtn is not null)
        {
            arrowBtn.RaycastTarget = false;
        }

        SetOverlay(false);
        callback();
    }

    public void SetActiveTellGroup(bool active) => _tellGroup?.SetActive(active);

    /// <summary>Puts the dialogue at the top of the screen or back at the bottom.</summary>
    public void PlaceDialogue(bool top)
    {
        DialogueAtTop = top;
        foreach (var (part, bottom, topPosition) in dialogueParts)
        {
            part.AnchoredPosition = top ? topPosition : bottom;
        }
    }

    /// <summary>Whether the dimming shows; its layer may stay without it, to take a press.</summary>
    public bool Dimmed => _backgroundImage is { } b && b.Node.ActiveSelf && b.Color.A > 0;

    /// <summary>Whether the layer that takes the overlay's press is there (dimmed or not).</summary>
    public bool PressLayerShown => _backgroundImage is { } b && b.Node.ActiveSelf;

    public void SetActiveBackground(bool active)
    {
        if (_backgroundImage is not { } b)
        {
            return;
        }

        if (active && _dimColor is { } dim)
        {
            b.Color = dim;
        }

        b.Node.SetActive(active);
    }

    /// <summary>Hides the dimming layer and keeps the dialogue.</summary>
    public void RemainDialogue() => SetActiveBackground(false);

    /// <summary>
    /// The dimming goes, but its layer stays to take the press the step waits for: with the layer
    /// gone nothing could ever go on.
    /// </summary>
    public void ClearBackground()
    {
        if (_backgroundImage is not { } b)
        {
            return;
        }

        _dimColor ??= b.Color;
        b.Color = new Color(b.Color.R, b.Color.G, b.Color.B, 0);
        b.Node.SetActive(true);
    }

    public void PlayChar(int index) => currentIndex = index;

    /// <summary>Shows sprite <paramref name="index"/> of the current narrator.</summary>
    public void GetSprite(int index)
    {
        if (_characterImage is null)
        {
            return;
        }

        if ((uint)currentIndex >= (uint)_charSpriteArray.Length || (uint)index >= (uint)_charSpriteArray[currentIndex].Count)
        {
            Log.Error($"TutorialUI: narrator {currentIndex} has no sprite {index}.");
            return;
        }

        _characterImage.Sprite = _charSpriteArray[currentIndex][index];
    }

    /// <summary>Shows or hides the whole overlay; hiding it drops a line still being typed.</summary>
    public void SetOverlay(bool active)
    {
        if (!active)
        {
            // A hidden line's typing must not end later and hold the game clock again.
            _textTween.Kill();
        }

        Node.SetActive(active);
    }

    private void PlaceArrow(Vector2 tip, float scale)
    {
        if (_arrow is null)
        {
            return;
        }

        _arrow.Node.SetActive(true);
        _arrow.AnchoredPosition = tip;
        _arrow.Transform.LocalScale = new Vector2(scale);
    }

    private void SetTyped(float v)
    {
        _typed = v;
        var count = Math.Clamp((int)MathF.Round(v * _fullText.Length), 0, _fullText.Length);
        if (count > 0 && count < _fullText.Length && char.IsHighSurrogate(_fullText[count - 1]))
        {
            count++;
        }

        if (count == _shownChars || _tellText is null)
        {
            return;
        }

        _shownChars = count;
        _tellText.Text = count == _fullText.Length ? _fullText : _fullText[..count];
    }

    private void TypingDone()
    {
        SetTyped(1f);
        TutorialManager.GetInstance?.TellComplete();
    }
}

/// <summary>The dimming layer's press: the overlay's press for the tutorial.</summary>
public sealed class TutorialPressArea : Component, IPressHandler
{
    void IPressHandler.OnPress(in PointerEvent e) => TutorialManager.GetInstance?.PressDown();

    void IPressHandler.OnRelease(in PointerEvent e)
    {
    }

    void IPressHandler.OnClick(in PointerEvent e)
    {
    }
}

/// <summary>The arrow's press.</summary>
public sealed class TutorialArrowPress : Component, IPressHandler
{
    public TutorialUI? ui;

    void IPressHandler.OnPress(in PointerEvent e)
    {
    }

    void IPressHandler.OnRelease(in PointerEvent e)
    {
    }

    void IPressHandler.OnClick(in PointerEvent e) => ui?.ArrowInvoke();
}
