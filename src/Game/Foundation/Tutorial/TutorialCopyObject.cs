using System.Numerics;
using Game.Foundation.Core;
using Platform;
using Platform.UI;

namespace Game.Foundation.Tutorial;

/// <summary>
/// Marks a control that a tutorial step may copy above the overlay, and says how the copy behaves.
/// The scene builder that makes the control sets every field.
/// </summary>
public sealed class TutorialCopyObject : Component
{
    /// <summary>Closing the copy also hides <see cref="_mParent"/>.</summary>
    public bool _IsAutoOff;

    /// <summary>The copy's own listeners are switched off and replaced while the step runs.</summary>
    public bool _IsOrigin;

    public bool IsCustomPos;

    /// <summary>Where the copy sits when <see cref="IsCustomPos"/> is set, in canvas units (y down).</summary>
    public Vector2 customPos;

    public Toggle? _mToggle;

    public Button? _mButton;

    /// <summary>The panel the control belongs to.</summary>
    public Node? _mParent;

    /// <summary>What using the copy does.</summary>
    public CAction action = new();

    /// <summary>Key of the callback in the tutorial's button callbacks that a press of the copy runs.</summary>
    public int eventKey;

    public bool HaveToggle() => _mToggle is not null;

    public bool HaveBtn() => _mButton is not null;

    public void Open() => _mParent?.SetActive(true);

    public void Close()
    {
        if (_IsAutoOff)
        {
            _mParent?.SetActive(false);
        }
    }

    /// <summary>Takes the settings of another marker; the button and toggle are the copy's own.</summary>
    internal void CopySettings(TutorialCopyObject from, Button? button, Toggle? toggle)
    {
        _IsAutoOff = from._IsAutoOff;
        _IsOrigin = from._IsOrigin;
        IsCustomPos = from.IsCustomPos;
        customPos = from.customPos;
        _mParent = from._mParent;
        // Shared, so what listens to the original's action hears the copy too.
        action = from.action;
        eventKey = from.eventKey;
        _mButton = button;
        _mToggle = toggle;
    }
}
