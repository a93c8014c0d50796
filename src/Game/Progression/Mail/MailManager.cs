/*
 * Turns mail replies from the server into list rows, an opened mail and granted rewards. Connect
 * asks for the list, and ConnectSuccess stores it in dicList, where a mail's position is at once
 * its row number and the index sent in a read request. OpenPopup sets currentIndex, which Acquire
 * then hands to MailRead. A read ends in ReadCallBack, which grants the items, or in Watch, which
 * gives up after the time-out. Reads of both kinds share _reading, keyed by that same index, so
 * replacing dicList changes what an index means.
 */
using System.Globalization;
using Game.Battle.Flow;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Net;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Platform;
using Platform.UI;

namespace Game.Progression.Mail;

/// <summary>
/// The mailbox: the server's mails for the player in rows, one mail opened with its attachments,
/// accepted through the reward grant; a forced mail is claimed as soon as it is seen. Every request
/// is a background call: offline or on failure nothing changes. A read is bound to the mail it was
/// sent for, one in flight per mail, and the accept button stays off until its reply (or its loss).
/// </summary>
public sealed class MailManager : SingleTon<MailManager>
{
    public const string SERVICE = "mailApi";
    /// <summary>
    /// The attachment strip is cells times this width plus ACCEPT_STRIP_PAD: three cells give 3 *
    /// 130 + 140 = 530, none gives 140.
    /// </summary>
    public const float ACCEPT_CELL_WIDTH = 130f;
    public const float ACCEPT_STRIP_PAD = 140f;

    /// <summary>
    /// Row i shows mail i of dicList. Entries may be null and are skipped; mails past the last row
    /// stay in dicList without a row.
    /// </summary>
    public MailUI?[] mailUIArr = [];
    public ScrollDrawCallManager? drawCallManager;
    public ScrollView? scrollBar;
    public Node? popup;
    public UIText? popupTitle;
    public UIText? popupDesc;
    public RectTransform? itemScrollBar;
    public AttachItemUI[] attachUIArr = [];
    public UIText? acceptBtnText;
    public Button? accepteBtn;
    public List<JsonObject> dicList = new();
    /// <summary>
    /// Position in dicList of the mail opened last, -1 before the first; Acquire does nothing while
    /// it is out of range.
    /// </summary>
    public int currentIndex = -1;
    public Node? alarmObj;
    public Sprite? openSprite;
    public Sprite? closeSprite;

    /// <summary>The mailbox panel (scene data); shown by the list reply.</summary>
    public Node? mailPanel;

    /// <summary>The mail list's scroll view (scene data).</summary>
    public ScrollView? listScroll;

    /// <summary>Shown while the list has no mail to show.</summary>
    public Node? emptyText;

    /// <summary>
    /// Indices of mails with a read in flight, forced ones included. A reply, a failed send or the
    /// time-out takes the index out again; while it is in, a second read of that mail is dropped
    /// and its accept button is off.
    /// </summary>
    private readonly HashSet<int> _reading = new();
    /// <summary>
    /// Connect numbers its requests with _listAsked, and _listAnswered takes the number of the
    /// request a reply belongs to. Once request 2 is answered, the wait of request 1 finds 2 &lt; 1
    /// false and stays quiet too.
    /// </summary>
    private int _listAsked;
    private int _listAnswered;

    /// <summary>The mailbox button: asks for the list; offline, or with no answer in time, the player is told.</summary>
    public void Connect()
    {
        if (!GameServices.Device.IsNetworkReachable)
        {
            OfflineNotice();
            return;
        }

        // A local copy, because both the reply and the waiting task need the number of this
        // request, not of a later one.
        var asked = ++_listAsked;
        if (Send(Request("getAll"), reply =>
            {
                // Set before the reply is parsed, so a reply that ConnectSuccess rejects still
                // counts as an answer and brings no offline notice.
                _listAnswered = asked;
                ConnectSuccess(reply);
            }))
        {
            // Send returning true only means the request was handed over, so the missing answer
            // has to be watched for separately.
            StartTask(NoAnswer(() => _listAnswered < asked));
        }
        else
        {
            OfflineNotice();
        }
    }

    /// <summary>The red-dot check of the return to the main screen.</summary>
    public void ConfirmAlarm() => Send(Request("getAll"), Alarm);

    public void ClosePanel()
    {
        popup?.SetActive(false);
        mailPanel?.SetActive(false);
    }

    public void ClosePopup() => popup?.SetActive(false);

    /// <summary>
    /// A reply with another result than 0, or with an unreadable list, changes nothing: the old
    /// dicList stays and the panel is not opened.
    /// </summary>
    public void ConnectSuccess(string reply)
    {
        if (!TryList(reply, "mail", out var mails))
        {
            return;
        }

        dicList = mails;
        for (var i = 0; i < mailUIArr.Length; i++)
        {
            if (mailUIArr[i] is not { } row)
            {
                continue;
            }

            // The mere presence of "type" marks a forced mail; its value is not looked at. Such a
            // mail gets no visible row, and it is claimed only if it also has "item".
            if (i < mails.Count && mails[i].ContainsKey("type"))
            {
                if (mails[i].ContainsKey("item"))
                {
                    ForceMail(i, "");
                }

                // The row is hidden rather than given to the next mail, which keeps row number and
                // mail index equal.
                row.SetListed(false);
            }
            else if (i < mails.Count)
            {
                ShowRow(row, mails[i]);
            }
            else
            {
                row.SetListed(false);
            }
        }

        // Must follow the loop: Cull counts the rows by the Listed flag set there.
        Cull();
        mailPanel?.SetActive(true);
    }

    /// <summary>Opens mail <paramref name="index"/> with its attachments; a wrongly typed attachment leaves it closed.</summary>
    public void OpenPopup(int index)
    {
        if (index < 0 || index >= dicList.Count)
        {
            return;
        }

        var m = dicList[index];
        // Built before any field or widget changes, so a rejected mail leaves the popup and
        // currentIndex as they were.
        var cells = AttachmentCells(m);
        if (cells is null)
        {
            Log.Error("MailManager: mail " + index.ToString(CultureInfo.InvariantCulture) + " has attachments of the wrong form; it stays closed.");
            return;
        }

        currentIndex = index;
        if (popupTitle is not null)
        {
            popupTitle.Text = Text(m, "title");
        }

        if (popupDesc is not null)
        {
            popupDesc.Text = Text(m, "desc");
        }

        // Also covers a mail reopened while its read is still in flight: the button shows but
        // stays off.
        ShowAccept(m, index);
        scrollBar?.SetNormalizedPosition(new System.Numerics.Vector2(0.1f, 0f));
        foreach (var cell in attachUIArr)
        {
            cell.Node.SetActive(false);
        }

        // Counts the cells really shown. Attachments beyond the length of attachUIArr are not
        // drawn, and the strip width below follows this count.
        var filled = 0;
        foreach (var (sprite, amount) in cells)
        {
            if (filled >= attachUIArr.Length)
            {
                break;
            }

            var cell = attachUIArr[filled++];
            cell.Init(sprite, amount);
            cell.Node.SetActive(true);
        }

        if (itemScrollBar is not null)
        {
            itemScrollBar.SetSize(new System.Numerics.Vector2((filled * ACCEPT_CELL_WIDTH) + ACCEPT_STRIP_PAD, itemScrollBar.Size.Y));
        }

        popup?.SetActive(true);
    }

    /// <summary>The accept button: the attachments are checked before the mail is read, so a broken one is never used up.</summary>
    public void Acquire()
    {
        if (currentIndex < 0 || currentIndex >= dicList.Count)
        {
            return;
        }

        var item = ItemText(dicList[currentIndex]);
        // A mail without attachments skips the check and goes straight to being read.
        if (item is not null && !InappManager.Check(item, out var why))
        {
            Log.Error("MailManager: the attachments cannot be granted (" + why + "); the mail is left unread.");
            return;
        }

        MailRead(currentIndex);
    }

    public void MailRead(int index)
    {
        // Add returns false when the index is already there, so a repeated press sends no second
        // request.
        if (!_reading.Add(index))
        {
            return;
        }

        var request = ReadRequest(index);
        // Only the open mail owns the accept button; a read of another mail must not switch it
        // off.
        if (index == currentIndex && accepteBtn is not null)
        {
            accepteBtn.Interactable = false;
        }

        if (!Send(request, reply => ReadCallBack(reply, index)))
        {
            // Nothing was sent, so no reply will undo the mark and the disabled button; ReadLost
            // does both at once.
            ReadLost(index);
            return;
        }

        // The background call says nothing on failure: a read with no reply by then is taken as lost.
        StartTask(Watch(index));
    }

    /// <summary>Claims forced mail <paramref name="index"/>; <paramref name="json"/> is not used.</summary>
    public void ForceMail(int index, string json)
    {
        _ = json;
        // Shares the marks with MailRead. The list reply and the alarm check can both meet the
        // same forced mail, and the second finds it in flight.
        if (!_reading.Add(index))
        {
            return;
        }

        if (!Send(ReadRequest(index), reply => ForceReadCallBack(reply, index)))
        {
            // Only the mark is undone, since this path never switched the accept button off.
            _reading.Remove(index);
            return;
        }

        StartTask(Watch(index));
    }

    public void DeleteAllMail() => Send(Request("delete"), DeleteCallBack);

    /// <summary>A read reply, for the mail it was sent for.</summary>
    public void ReadCallBack(string reply, int index)
    {
        // Comes before Refresh, because ShowAccept turns the button on only when the index is no
        // longer in _reading.
        _reading.Remove(index);
        var obj = SimpleJson.Read(reply);
        // Success needs the whole number 0 as result, a mail object, and an index still inside
        // dicList, which may have been replaced by a shorter list while the read was in flight.
        if (obj?.GetValueOrDefault("result") is not int result || result != 0
            || obj.GetValueOrDefault("mail") is not JsonObject mail || index >= dicList.Count)
        {
            ReadLost(index);
            // A mail read before: nothing is granted, but it shows as read from now on.
            if (obj?.GetValueOrDefault("mail") is JsonObject seen && index < dicList.Count && IsRead(seen))
            {
                dicList[index] = seen;
                Refresh(seen, index);
            }

            return;
        }

        dicList[index] = mail;
        // The grant uses the item in the reply, not the copy that was shown in the popup.
        if (ItemText(mail) is { } item)
        {
            InappManager.GetInstance?.GetItmeFromJson(item);
        }

        Refresh(mail, index);
    }

    /// <summary>
    /// Brings the accept button and the row icon in line with a changed mail; the button only if
    /// that mail is the open one, the icon only if the index has a row.
    /// </summary>
    private void Refresh(JsonObject mail, int index)
    {
        if (index == currentIndex)
        {
            ShowAccept(mail, index);
        }

        if (index < mailUIArr.Length)
        {
            mailUIArr[index]?.SetIcon(IsRead(mail) ? openSprite : closeSprite);
        }
    }

    /// <summary>
    /// Grants the reply's item on result 0 and otherwise ends silently. Neither dicList nor a
    /// widget is touched, as a forced mail has no visible row.
    /// </summary>
    public void ForceReadCallBack(string reply, int index)
    {
        _reading.Remove(index);
        var obj = SimpleJson.Read(reply);
        if (obj?.GetValueOrDefault("result") is int result && result == 0
            && obj.GetValueOrDefault("mail") is JsonObject mail && ItemText(mail) is { } item)
        {
            InappManager.GetInstance?.GetItmeFromJson(item);
        }
    }

    public void DeleteCallBack(string reply)
    {
        var obj = SimpleJson.Read(reply);
        // Results 0 and 2 are both accepted, provided the reply carries a readable mail list;
        // anything else keeps the current list.
        if (obj?.GetValueOrDefault("result") is not (0 or 2) || !TryMails(obj, out var mails))
        {
            return;
        }

        dicList = mails;
        // The marks are positions in the old list. Left in, a mark for index 3 would block reading
        // whichever mail is now at 3.
        _reading.Clear();
        for (var i = 0; i < mailUIArr.Length; i++)
        {
            if (mailUIArr[i] is not { } row)
            {
                continue;
            }

            if (i < mails.Count)
            {
                ShowRow(row, mails[i]);
            }
            else
            {
                row.SetListed(false);
            }
        }

        Cull();
    }

    /// <summary>The red dot: on at the first unread mail; a forced unread mail on the way is claimed.</summary>
    public void Alarm(string reply)
    {
        var obj = SimpleJson.Read(reply);
        // A refused or unreadable reply turns the dot off, whereas a good result with an
        // unreadable list, below, leaves the dot as it was.
        if (obj?.GetValueOrDefault("result") is not int result || result != 0)
        {
            alarmObj?.SetActive(false);
            return;
        }

        if (!TryMails(obj, out var mails))
        {
            return;
        }

        for (var i = 0; i < mails.Count; i++)
        {
            var unread = !IsRead(mails[i]);
            if (mails[i].ContainsKey("type") && mails[i].ContainsKey("item"))
            {
                // The loop ends at the first unread mail, so one check claims at most one forced
                // mail, and that mail also lights the dot.
                if (unread)
                {
                    ForceMail(i, "");
                }

                if (i < mailUIArr.Length)
                {
                    mailUIArr[i]?.SetListed(false);
                }
            }

            if (unread)
            {
                alarmObj?.SetActive(true);
                return;
            }
        }

        // Reached only when no mail is unread, which includes an empty list.
        alarmObj?.SetActive(false);
    }

    /// <summary>The cells of a mail's attachments in grant order; null when one has the wrong form.</summary>
    public static List<(Sprite? Sprite, string? Amount)>? AttachmentCells(JsonObject mail)
    {
        var cells = new List<(Sprite?, string?)>();
        var item = ItemText(mail);
        // No attachments gives an empty list, not null: the mail still opens, just without cells.
        if (item is null)
        {
            return cells;
        }

        var reward = SimpleJson.Read(item);
        if (reward is null)
        {
            return null;
        }

        var ui = SpriteCollector.GetInstance;
        try
        {
            // The order comes from KEYS, not from the mail's text, and a key of the mail that KEYS
            // lacks gets no cell.
            foreach (var key in InappManager.KEYS)
            {
                if (!reward.TryGetValue(key, out var value))
                {
                    continue;
                }

                switch (key)
                {
                    case "gold":
                        // The mail holds a factor, as text or number, applied to the gold of the
                        // player's best stage: 2.5 on a stage gold of 1000 makes 2500. If either
                        // manager is missing, the amount is left blank.
                        var factor = value is string s ? float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture) : Convert.ToSingle(Number(value), CultureInfo.InvariantCulture);
                        var gold = LevelManager.GetInstance is { } levels && PlayerStat.GetInstance is { } stat
                            ? (levels.GetCurrentGold(stat.g_BestStage) * factor).ToString()
                            : "";
                        cells.Add((ui?.GetUISprite("gold0"), gold));
                        break;
                    // Whole hours, wrapped at 24: 7200 seconds show 2, 90000 seconds are 25 hours
                    // and show 1.
                    case "auto":
                        // The hour of the day the seconds reach, as the mail has always shown it.
                        cells.Add((ui?.GetUISprite("auto"), (Seconds(value) / 3600 % 24).ToString(CultureInfo.InvariantCulture)));
                        break;
                    // Whole minutes, wrapped at 60: 1800 seconds show 30, and so do 5400.
                    case "speed":
                        cells.Add((ui?.GetUISprite("speed"), (Seconds(value) / 60 % 60).ToString(CultureInfo.InvariantCulture)));
                        break;
                    case "friend":
                        // The value is a JSON text inside the JSON, so it is parsed a second time;
                        // the cell then shows the first frame, if there is one, and the level.
                        var ally = SimpleJson.Read(value as string ?? throw new FormatException("\"friend\" is not a text"))
                            ?? throw new FormatException("\"friend\" is not an object");
                        var index = Whole(ally.GetValueOrDefault("friIndex"));
                        var frames = ui?.GetFriendSprite(index, 0).sprite;
                        cells.Add((frames is { Length: > 0 } ? frames[0] : null, Whole(ally.GetValueOrDefault("friLevel")).ToString(CultureInfo.InvariantCulture)));
                        break;
                    case "item":
                        cells.Add((ui?.GetItemSprite(Whole(value), -1), null));
                        break;
                    case "adFree":
                        // Evaluated only for its throw: a value that is not a bool rejects the
                        // whole mail.
                        _ = value is bool ? 0 : throw new FormatException("\"adFree\" is not true or false");
                        cells.Add((ui?.GetUISprite("ad"), null));
                        break;
                    default:
                        // The key doubles as the sprite name except for the two mapped here, and
                        // the amount must be a whole number.
                        var sprite = key switch
                        {
                            "gem" => "jem0",
                            "st_wood" => "wood",
                            _ => key,
                        };
                        cells.Add((ui?.GetUISprite(sprite), Whole(value).ToString(CultureInfo.InvariantCulture)));
                        break;
                }
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            // One bad value discards the cells already built, so a mail is never shown with part
            // of its attachments. The helpers below signal bad values with the exception types
            // caught here.
            Log.Error("MailManager: attachment: " + e.Message);
            return null;
        }

        return cells;
    }

    private void ShowRow(MailUI row, JsonObject mail)
    {
        // Rows are reused from list to list, so one hidden earlier has to be listed again.
        row.SetListed(true);
        row.Init(mail);
        row.SetIcon(IsRead(mail) ? openSprite : closeSprite);
    }

    private void ShowAccept(JsonObject mail, int index)
    {
        if (accepteBtn is null)
        {
            return;
        }

        // Two separate states: the button is visible while the mail is unread, and can be pressed
        // while no read of it is in flight.
        accepteBtn.Node.SetActive(!IsRead(mail));
        accepteBtn.Interactable = !_reading.Contains(index);
    }

    /// <summary>
    /// Frees the mail for another try. Called after a failed send, a rejected reply or a time-out;
    /// removing an index that is already gone does no harm.
    /// </summary>
    private void ReadLost(int index)
    {
        _reading.Remove(index);
        if (index == currentIndex && accepteBtn is not null)
        {
            accepteBtn.Interactable = true;
        }
    }

    private IEnumerator<Wait> Watch(int index)
    {
        // One second beyond the network time-out, so the call is over before its mark is judged.
        yield return Wait.RealSeconds(NetworkManager.Timeout.TotalSeconds + 1);
        if (_reading.Contains(index))
        {
            ReadLost(index);
            // If the player has opened another mail meanwhile, the mark is freed without a notice.
            if (index == currentIndex)
            {
                OfflineNotice();
            }
        }
    }

    // The background call says nothing when it fails: no answer by the time-out means none is coming.
    private IEnumerator<Wait> NoAnswer(Func<bool> unanswered)
    {
        yield return Wait.RealSeconds(NetworkManager.Timeout.TotalSeconds + 1);
        if (unanswered())
        {
            OfflineNotice();
        }
    }

    private static void OfflineNotice() =>
        NoticeManager.GetInstance?.Popup(UIStringData.GetString(NetworkManager.OFFLINE_TEXT_INDEX));

    private void Cull()
    {
        var listed = 0;
        foreach (var row in mailUIArr)
        {
            if (row is { Listed: true })
            {
                listed++;
            }
        }

        // Depends on listed rows, not on the number of mails: a list holding only forced mails
        // shows the empty text too.
        emptyText?.SetActive(listed == 0);
        if (drawCallManager is null)
        {
            return;
        }

        // The rows are handed over first; then the scroll view and the culling get the same
        // position, so both start from the same place.
        drawCallManager.DrawCallSet([.. mailUIArr]);
        listScroll?.SetNormalizedPosition(new System.Numerics.Vector2(0f, 1f));
        drawCallManager.ValueChanged(new System.Numerics.Vector2(0f, 1f));
    }

    /// <summary>
    /// False means the request never left: no NetworkManager, or an exception, which is logged and
    /// not passed on. True promises no reply, so callers that must notice silence start a task of
    /// their own.
    /// </summary>
    private static bool Send(Dictionary<string, object?> request, Action<string> callback)
    {
        try
        {
            if (NetworkManager.GetInstance is not { } net)
            {
                return false;
            }

            net.Connect(SERVICE, SimpleJson.Write(request), callback);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("MailManager: the request could not be sent: " + e.Message);
            return false;
        }
    }

    private static Dictionary<string, object?> Request(string service)
    {
        var request = SimpleJson.NewDic();
        request["id"] = PlayerId;
        request["service"] = service;
        return request;
    }

    /// <summary>
    /// The index is the mail's position in the list the server sent, which is why dicList is never
    /// sorted or filtered here.
    /// </summary>
    private static Dictionary<string, object?> ReadRequest(int index)
    {
        var request = SimpleJson.NewDic();
        request["id"] = PlayerId;
        request["index"] = index;
        request["service"] = "read";
        return request;
    }

    private static bool TryList(string reply, string member, out List<JsonObject> mails)
    {
        mails = [];
        var obj = SimpleJson.Read(reply);
        return obj?.GetValueOrDefault("result") is int result && result == 0 && TryMails(obj, out mails);
    }

    /// <summary>
    /// In a list reply "mail" is a text holding a JSON array, unlike the object in a read reply. On
    /// false the out list may hold the entries read so far, so callers must not use it.
    /// </summary>
    private static bool TryMails(JsonObject reply, out List<JsonObject> mails)
    {
        mails = [];
        if (reply.GetValueOrDefault("mail") is not string text || SimpleJson.ListRead(text) is not { } list)
        {
            Log.Error("MailManager: the reply's mail list is not a JSON array text.");
            return false;
        }

        foreach (var entry in list)
        {
            // One bad entry rejects the whole reply; skipping it would shift the index of each
            // mail after it.
            if (entry is not JsonObject mail)
            {
                Log.Error("MailManager: a mail of the reply is not an object; the reply is ignored.");
                return false;
            }

            mails.Add(mail);
        }

        return true;
    }

    /// <summary>
    /// Brings both forms of "item" to JSON text, the form the check and the grant take; null means
    /// no attachments, and any other type throws.
    /// </summary>
    private static string? ItemText(JsonObject mail) => mail.GetValueOrDefault("item") switch
    {
        null => null,
        string s => s,
        var other => SimpleJson.Write(other as System.Collections.IDictionary ?? throw new FormatException("\"item\" is neither a text nor an object")),
    };

    /// <summary>
    /// Only the boolean true counts; a missing value, 1 or "true" leaves the mail unread.
    /// </summary>
    private static bool IsRead(JsonObject mail) => mail.GetValueOrDefault("isRead") is true;

    private static string Text(JsonObject mail, string key) => Convert.ToString(mail.GetValueOrDefault(key), CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Accepts int alone: a long or a double such as 3.0 throws.
    /// </summary>
    private static int Whole(object? value) => value is int i ? i : throw new FormatException($"\"{value}\" is not a whole number");

    private static object Number(object? value) => value is int or long or double ? value : throw new FormatException($"\"{value}\" is not a number");

    /// <summary>
    /// Fractions round half to even, so 90.5 becomes 90 and 91.5 becomes 92. NaN and infinity fall
    /// through to the throw, true counts as 1, and text is trimmed and must be a whole number.
    /// </summary>
    private static long Seconds(object? value) => value switch
    {
        int i => i,
        long l => l,
        double d when double.IsFinite(d) => (long)Math.Round(d, MidpointRounding.ToEven),
        bool b => b ? 1 : 0,
        string s => long.Parse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture),
        _ => throw new FormatException($"\"{value}\" is not a number of seconds"),
    };

    // The player as every server request names them.
    private static string PlayerId => SocialManager.GetInstance?.GetID() ?? GameServices.Device.InstallId;
}
