using Game.Battle.Modes;
using Platform;
using Platform.UI;

namespace Game.Foundation.Widgets;

/// <summary>
/// On a closable panel: registers the panel as open while it is shown, so the back key closes it
/// before offering to quit, and closes it through its own toggle or button.
/// </summary>
public sealed class ExitMethod : Component
{
    public Toggle? toggle;
    public Button? button;

    /// <summary>Raises the toggle's change with false (its state stays), then the button's click. Bound to close controls.</summary>
    public void Close()
    {
        toggle?.ValueChanged.Invoke(false);
        button?.Click();
    }

    protected override void OnShown()
    {
        GameModeUI.GetInstance?.AddManage(Node);
    }

    protected override void OnHidden()
    {
        // Also runs while the scene unloads, when the panel may already be gone.
        try
        {
            GameModeUI.GetInstance?.RemoveManage(Node);
        }
        catch (Exception e)
        {
            Log.Debug("closing panel not deregistered: " + e.Message);
        }
    }
}
