using Game.Foundation.App;
using Game.Foundation.Resources;
using Platform;
using Platform.UI;

namespace Game.Scenes;

/// <summary>Puts a UI string into the label on its node once the strings have loaded at start-up.</summary>
public sealed class LocalizedLabel : Component
{
    public int index;
    public bool newLine = true;
    private bool _done;

    protected override void OnFrame()
    {
        if (_done || InitManager.GetInstance is not { Finished: true })
        {
            return;
        }

        _done = true;
        if (Node.GetComponent<UIText>() is { } text)
        {
            text.Text = UIStringData.GetString(index, newLine);
        }
    }
}
