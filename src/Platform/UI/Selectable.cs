using System.Numerics;
using Platform.Backend;

namespace Platform.UI;

/// <summary>
/// A control the pointer works: interactable or not, pressed or not, shown by tinting (or swapping
/// the sprite of) its target graphic and optionally by a scale punch while pressed. The state look is
/// refreshed every late frame, so a change of an enclosing <see cref="CanvasGroup"/> shows too.
/// </summary>
public abstract class Selectable : UIComponent, IPressHandler
{
    private UIGraphic? _target;
    private bool _targetSet;
    private bool _punched;
    private Vector2 _restScale;

    /// <summary>False: the control takes no pointer events and shows its disabled look.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; by default the first graphic on the same node.</summary>
    public UIGraphic? TargetGraphic
    {
        get => _targetSet ? _target : Node.GetComponent<UIGraphic>();
        set
        {
            _target = value;
            _targetSet = true;
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(200, 200, 200);

    public Color DisabledColor { get; set; } = new(160, 160, 160, 128);

    /// <summary>When set (and the target is an image), the sprites for each state replace the tints' job.</summary>
    public Sprite? NormalSprite { get; set; }

    public Sprite? PressedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    /// <summary>The node's scale factor while pressed; 1 for no punch.</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>True between a press on this control and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and no enclosing canvas group says otherwise.</summary>
    public bool IsInteractable() => Interactable && EventSystem.GroupsAllowInteraction(Node);

    void IPressHandler.OnPress(in PointerEvent e)
    {
        IsPressed = true;
        if (PressedScale != 1f && !_punched)
        {
            _punched = true;
            _restScale = Transform.LocalScale;
            Transform.LocalScale = _restScale * PressedScale;
        }

        RefreshLook();
        Pressed(e);
    }

    void IPressHandler.OnRelease(in PointerEvent e)
    {
        EndPress();
        Released(e);
    }

    void IPressHandler.OnClick(in PointerEvent e) => Clicked(e);

    /// <summary>The pointer went down on this control (in the pointer phase).</summary>
    protected virtual void Pressed(in PointerEvent e)
    {
    }

    /// <summary>The press ended, over the control or not.</summary>
    protected virtual void Released(in PointerEvent e)
    {
    }

    /// <summary>Released over the control that took the press.</summary>
    protected virtual void Clicked(in PointerEvent e)
    {
    }

    protected internal override void OnLateFrame() => RefreshLook();

    protected internal override void OnHidden()
    {
        // A control hidden while held must not come back pressed or shrunk.
        EndPress();
    }

    /// <summary>Applies the tint or sprite of the current state to the target graphic.</summary>
    public void RefreshLook()
    {
        if (TargetGraphic is not { } target)
        {
            return;
        }

        var interactable = IsInteractable();
        var state = !interactable ? 2 : IsPressed ? 1 : 0;
        var sprites = NormalSprite is not null || PressedSprite is not null || DisabledSprite is not null;
        if (sprites && target is UIImage image)
        {
            var sprite = state switch
            {
                2 => DisabledSprite ?? NormalSprite,
                1 => PressedSprite ?? NormalSprite,
                _ => NormalSprite,
            };
            if (sprite is not null)
            {
                image.Sprite = sprite;
            }

            target.StateTint = Color.White;
            return;
        }

        target.StateTint = state switch
        {
            2 => DisabledColor,
            1 => PressedColor,
            _ => NormalColor,
        };
    }

    private void EndPress()
    {
        IsPressed = false;
        if (_punched)
        {
            _punched = false;
            Transform.LocalScale = _restScale;
        }

        RefreshLook();
    }
}

/// <summary>
/// A push button. Two listener lists: <see cref="SceneListeners"/>, wired by the scene's builder, and
/// <see cref="Listeners"/>, added by code; <see cref="RemoveCodeListeners"/> clears only the latter.
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>Listeners the scene builder wired; they run first.</summary>
    public UIEvent SceneListeners { get; } = new();

    /// <summary>Listeners added by code at run time.</summary>
    public UIEvent Listeners { get; } = new();

    /// <summary>Raised when the pointer goes down on the button (interactable only).</summary>
    public UIEvent PointerDown { get; } = new();

    /// <summary>Raised when a press on the button ends, over it or not.</summary>
    public UIEvent PointerUp { get; } = new();

    /// <summary>Removes every listener added by code; the scene's stay.</summary>
    public void RemoveCodeListeners() => Listeners.Clear();

    /// <summary>Runs the click: scene listeners, then code listeners. Also for tests and scripts; it does not look at interactable.</summary>
    public void Click()
    {
        SceneListeners.Invoke();
        Listeners.Invoke();
    }

    protected override void Pressed(in PointerEvent e) => PointerDown.Invoke();

    protected override void Released(in PointerEvent e) => PointerUp.Invoke();

    protected override void Clicked(in PointerEvent e) => Click();
}
