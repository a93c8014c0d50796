using System.Globalization;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Widgets;
using Platform;
using Platform.UI;

namespace Game.Progression.Mail;

/// <summary>
/// One row of the mail list. The list culls only <see cref="root"/>; a row left out of the list (no
/// mail, or a forced one) hides as a whole and stays hidden whatever the culling does.
/// </summary>
public sealed class MailUI : Component, IScrollItem
{
    public Node? root;
    public UIText? titleText;
    public UIText? dailyText;
    public UIImage? _mainIcon;
    public Button? readBtn;

    public bool Listed { get; private set; } = true;

    public void Init(JsonObject mail)
    {
        if (titleText is not null)
        {
            titleText.Text = Convert.ToString(mail.GetValueOrDefault("title"), CultureInfo.InvariantCulture) ?? "";
        }

        if (dailyText is not null)
        {
            var seconds = mail.GetValueOrDefault("createTime") switch
            {
                int i => i,
                long l => l,
                _ => 0L,
            };
            var date = NetworkManager.LongToTime(seconds);
            dailyText.Text = string.Create(CultureInfo.InvariantCulture, $"{date.Year}/{date.Month}/{date.Day}");
        }
    }

    public void SetIcon(Sprite? img)
    {
        if (_mainIcon is not null)
        {
            _mainIcon.Sprite = img;
        }
    }

    /// <summary>In or out of the list as a whole.</summary>
    public void SetListed(bool listed)
    {
        Listed = listed;
        Node.SetActive(listed);
    }

    public void Hide() => root?.SetActive(false);

    public void Show() => root?.SetActive(true);
}
