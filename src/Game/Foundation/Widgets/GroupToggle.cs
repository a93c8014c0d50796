using Platform;
using Platform.UI;

namespace Game.Foundation.Widgets;

/// <summary>A tab strip: each toggle or button has a target image that shows one of two sprites.</summary>
public sealed class GroupToggle : Component
{
    public Toggle[] _toggles = [];
    public Button[] _buttons = [];

    /// <summary>One per toggle or button, in the same order.</summary>
    public UIImage?[] _targets = [];

    /// <summary>Two sprites; toggles and buttons use them in opposite senses.</summary>
    public Sprite?[] _changeState = new Sprite?[2];

    public int currentSelect;

    /// <summary>Toggles: on shows sprite 1, off sprite 0. Buttons: the selected one shows sprite 0, the others sprite 1.</summary>
    public void ChangeTargetImage()
    {
        for (var i = 0; i < _toggles.Length; i++)
        {
            SetTarget(i, _toggles[i].IsOn ? 1 : 0);
        }

        for (var i = 0; i < _buttons.Length; i++)
        {
            SetTarget(i, i == currentSelect ? 0 : 1);
        }
    }

    /// <summary>Switches toggle index on when there is one and remembers the choice; the images wait for <see cref="ChangeTargetImage"/>.</summary>
    public void Select(int index)
    {
        if (index >= 0 && index < _toggles.Length)
        {
            _toggles[index].IsOn = true;
        }

        currentSelect = index;
    }

    private void SetTarget(int i, int state)
    {
        if (i < _targets.Length && _targets[i] is { } image && state < _changeState.Length)
        {
            image.Sprite = _changeState[state];
        }
    }
}
