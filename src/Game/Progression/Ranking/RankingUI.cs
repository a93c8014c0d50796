using Game.Foundation.Widgets;
using Platform;
using Platform.UI;

namespace Game.Progression.Ranking;

/// <summary>One ranking row. The list culls only <see cref="root"/>; a row beyond the reply hides as a whole.</summary>
public sealed class RankingUI : Component, IScrollItem
{
    public Node? root;
    public UIText? _idText;
    public UIText? _rankText;
    public UIText? _scoreText;

    public void SetText(string a, string b, string c)
    {
        Write(_idText, a);
        Write(_rankText, b);
        Write(_scoreText, c);
    }

    public void SetListed(bool listed) => Node.SetActive(listed);

    public void Hide() => root?.SetActive(false);

    public void Show() => root?.SetActive(true);

    private static void Write(UIText? text, string value)
    {
        if (text is not null && text.Text != value)
        {
            text.Text = value;
        }
    }
}
