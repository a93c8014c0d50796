using Platform;
using Platform.UI;

namespace Game.Foundation.Resources;

/// <summary>Puts one UI string into its text when it starts; the language never changes while running.</summary>
public sealed class LocalizeText : Component
{
    /// <summary>When left empty, the text on the same node.</summary>
    public UIText? text;

    public int num;

    /// <summary>Turn "#nline" into line breaks.</summary>
    public bool _newLine;

    protected override void OnStarted()
    {
        text ??= Node.GetComponent<UIText>();
        if (text is null)
        {
            Log.Warning($"LocalizeText on {Node.Path}: no text to localise.");
            return;
        }

        text.Text = UIStringData.GetString(num, _newLine);
    }
}
