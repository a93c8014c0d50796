using System.Globalization;
using System.Numerics;
using System.Text;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Persistence;
using Game.Foundation.Resources;
using Game.Progression.Mail;
using Platform;
using Platform.UI;

namespace Game.Foundation.App;

/// <summary>
/// The options panel: the sound-effect and music switches, the player's server identifier, backup
/// and restore (restores at most once in three days of server time), coupons, the support mail and
/// the support page. Set up by <see cref="SocialManager.Init"/> during start-up.
/// </summary>
public sealed class OptionManager : SingleTon<OptionManager>
{
    public const string SFX_KEY = "SfxToggle";
    public const string BGM_KEY = "BgmToggle";
    public const string LOAD_COOL_KEY = "loadCoolTime";

    public const int SAVE_DONE_TEXT_INDEX = 643;
    public const int LOAD_DONE_TEXT_INDEX = 644;

    // The fixed texts, with the UI strings that show them in the player's language.
    public const string USED_COUPON_TEXT = "이미 사용한 쿠폰입니다";
    public const string UNKNOWN_COUPON_TEXT = "존재하지 않는 쿠폰입니다";
    public const string LOAD_WAIT_TEXT = "로드 까지 남은 시간 : ";
    public const int USED_COUPON_TEXT_INDEX = 2771;
    public const int UNKNOWN_COUPON_TEXT_INDEX = 2772;
    public const int LOAD_WAIT_TEXT_INDEX = 2773;

    public const string MAIL_SUBJECT = "버그 리포트 / 기타 문의사항";
    public const string MAIL_BODY_HEAD = "이 곳에 내용을 작성해주세요. User ID를 입력해주시면 더욱 빠른 확인이 가능합니다.\n\n\n\n________Device Model : ";

    /// <summary>Knob x of a switch that is on, and of one that is off.</summary>
    public const float KNOB_ON_X = 5f;
    public const float KNOB_OFF_X = 50f;

    public Toggle? sfxToggle;
    public Toggle? bgmToggle;
    public RectTransform? sfxBall;
    public RectTransform? bgmBall;
    public UIText? userId;

    /// <summary>The coupon code typed so far.</summary>
    public string input = "";

    public Node? optionPanel;
    public Node? savePanel;
    public Node? loadPanel;

    /// <summary>Least server seconds between two restores: three days.</summary>
    public long loadCoolTime = 259200;

    /// <summary>Server time of the last restore; 0 when there was none.</summary>
    public long lastLoadTime;

    private bool _wired;

    /// <summary>The switches take their stored state (saved back at once), the identifier shows, and the restore clock loads.</summary>
    public void Init()
    {
        if (!_wired)
        {
            _wired = true;
            sfxToggle?.ValueChanged.Add(SfxChange);
            bgmToggle?.ValueChanged.Add(BgmChange);
        }

        TakeStoredSwitches();
        SetID(SocialManager.GetInstance?.GetPlayerID() ?? SocialManager.LoginText);
        lastLoadTime = SaveManager.Load(LOAD_COOL_KEY, 0L);
    }

    // The switches show the stored state, the sound follows it, and it is saved back.
    private void TakeStoredSwitches()
    {
        var sfx = SaveManager.Load(SFX_KEY, true);
        var bgm = SaveManager.Load(BGM_KEY, true);
        sfxToggle?.SetIsOnWithoutNotify(sfx);
        bgmToggle?.SetIsOnWithoutNotify(bgm);
        SfxChange(sfx);
        BgmChange(bgm);
    }

    public void SfxChange(bool IsToggle)
    {
        MoveKnob(sfxBall, IsToggle);
        SoundManager.GetInstance?.ControllSfx(IsToggle);
        SaveManager.Save(SFX_KEY, IsToggle);
    }

    public void BgmChange(bool IsToggle)
    {
        MoveKnob(bgmBall, IsToggle);
        SoundManager.GetInstance?.ControllBGM(IsToggle);
        SaveManager.Save(BGM_KEY, IsToggle);
    }

    public void OpenOptionPanel() => optionPanel?.SetActive(!(optionPanel?.ActiveSelf ?? true));

    public void SetID(string id)
    {
        if (userId is not null)
        {
            Engine.Resources.AddFontCharacters(id);
            userId.Font = null;
            userId.Text = id;
        }
    }

    public void ServerSave() => NetworkManager.GetInstance?.TryConnect(() => SaveManager.GetInstance?.SaveToServer());

    public void ServerLoad() => NetworkManager.GetInstance?.TryConnect(() => SaveManager.GetInstance?.LoadToServer());

    /// <summary>The restore button: the confirmation opens when three days have passed since the last restore, else the time left shows.</summary>
    public void OpenLoad() => NetworkManager.GetInstance?.TryConnect(CheckCoolTime);

    /// <summary>After a backup's reply.</summary>
    public void SaveCB()
    {
        savePanel?.SetActive(false);
        NoticeManager.GetInstance?.Popup(UIStringData.GetString(SAVE_DONE_TEXT_INDEX));
    }

    /// <summary>After a restore: the switches take the restored state and the restore clock starts at the server time now; without one the previous stays.</summary>
    public void LoadCB(long time)
    {
        // The restore re-saved the switches but the options panel is in no load chain: it takes them here,
        // so the switches and the sound follow the restored save at once, not at the next start.
        TakeStoredSwitches();
        loadPanel?.SetActive(false);
        NoticeManager.GetInstance?.Popup(UIStringData.GetString(LOAD_DONE_TEXT_INDEX));
        var now = NetworkManager.GetInstance?.GetCurrentTime() ?? 0;
        if (now <= 0)
        {
            // Written back as well: the restore put the backup's older clock in the store.
            Log.Warning("OptionManager: no server time after the restore; the restore clock keeps its last start.");
        }
        else
        {
            lastLoadTime = now;
        }

        SaveManager.Save(LOAD_COOL_KEY, lastLoadTime);
    }

    public void SetCoupon(string coupon) => input = coupon;

    /// <summary>Sends the typed coupon; offline nothing happens.</summary>
    public void SendCoupon()
    {
        var code = input.Trim();
        if (code.Length == 0)
        {
            Log.Debug("OptionManager: no coupon typed, nothing is sent.");
            return;
        }

        var request = SimpleJson.Write(new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["service"] = "use",
            ["coupon"] = code,
            ["id"] = PlayerId(),
        });
        NetworkManager.GetInstance?.Connect("couponApi", request, CouponConfirm);
    }

    /// <summary>The coupon reply: 0 grants and shows the reward, 1 and anything else say why not.</summary>
    public void CouponConfirm(string json)
    {
        if (SimpleJson.Read(json) is not { } reply || reply.GetValueOrDefault("result") is not (int or long))
        {
            Log.Error("OptionManager: the coupon reply has no whole-number result; nothing is granted.");
            return;
        }

        switch (Convert.ToInt64(reply["result"], CultureInfo.InvariantCulture))
        {
            case 0:
                if (reply.GetValueOrDefault("item") is not string item)
                {
                    Log.Error("OptionManager: the coupon reply's item is not a text; nothing is granted.");
                    return;
                }

                if (InappManager.GetInstance?.GetItmeFromJson(item) == true)
                {
                    NoticeManager.GetInstance?.PopupAttachItem(item);
                }

                break;
            case 1:
                Notice(SocialManager.Localized(USED_COUPON_TEXT_INDEX, USED_COUPON_TEXT));
                break;
            default:
                Notice(SocialManager.Localized(UNKNOWN_COUPON_TEXT_INDEX, UNKNOWN_COUPON_TEXT));
                break;
        }
    }

    /// <summary>Opens a mail to the support address, with the device and the player's id in the body.</summary>
    public void OpenMail()
    {
        var body = MAIL_BODY_HEAD + GameServices.Device.DeviceModel
            + "\n\nDevice OS : " + GameServices.Device.OperatingSystem
            + "\n\nPlayer ID : " + PlayerId() + "________";
        var support = GameServices.Support;
        if (!SupportLinks.IsMailAddress(support.Mail))
        {
            Log.Error("OptionManager: the support mail setting is no plain address; no mail opens.");
            return;
        }

        GameServices.Uri.Open("mailto:" + support.Mail + "?subject=" + EscapeURL(MAIL_SUBJECT) + "&body=" + EscapeURL(body));
    }

    /// <summary>Form escaping (a space becomes "+"), then every "+" as "%20"; a typed "+" was escaped as "%2B" and stays a plus.</summary>
    public static string EscapeURL(string url) =>
        FormEscape(url).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>Opens the support web page.</summary>
    public void OpenFaceBook()
    {
        var page = GameServices.Support.Page;
        if (!SupportLinks.IsHttpsPage(page))
        {
            Log.Error("OptionManager: the support page setting is not an https address; nothing opens.");
            return;
        }

        GameServices.Uri.Open(page);
    }

    /// <summary>The restore's time check, online: the confirmation, or the notice of the time left.</summary>
    public void CheckCoolTime()
    {
        var now = NetworkManager.GetInstance?.GetCurrentTime() ?? 0;
        if (now <= 0)
        {
            // No server time is no proof of three days: say the server cannot be reached.
            Notice(UIStringData.GetString(NetworkManager.OFFLINE_TEXT_INDEX));
            return;
        }

        if (now - lastLoadTime >= loadCoolTime)
        {
            loadPanel?.SetActive(true);
            return;
        }

        var remaining = loadCoolTime + lastLoadTime - now;
        Notice(SocialManager.Localized(LOAD_WAIT_TEXT_INDEX, LOAD_WAIT_TEXT)
            + string.Format(CultureInfo.InvariantCulture, "{0}:{1}", remaining / 3600, remaining / 60 % 60));
    }

    private static string PlayerId() => SocialManager.GetInstance?.GetID() ?? GameServices.Device.InstallId;

    private static void Notice(string text) => NoticeManager.GetInstance?.Popup(text);

    private static void MoveKnob(RectTransform? knob, bool on)
    {
        if (knob is not null)
        {
            knob.AnchoredPosition = new Vector2(on ? KNOB_ON_X : KNOB_OFF_X, knob.AnchoredPosition.Y);
        }
    }

    // The form encoding of a URL query: unreserved characters stay, a space is "+", the rest %XX of UTF-8.
    private static string FormEscape(string text)
    {
        var result = new StringBuilder(text.Length * 2);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '*')
            {
                result.Append(c);
            }
            else if (c == ' ')
            {
                result.Append('+');
            }
            else
            {
                result.Append('%').Append(Convert.ToHexString([b]));
            }
        }

        return result.ToString();
    }
}
